using Engine.UI;

namespace ZOQ;

/// <summary>The training overlay: level bar, reps, XP per rep, the stop button and the x2 offer.</summary>
public partial class TrainingUI : Component
{
    public RectTransform? root;
    public Button? stopButton;

    /// <summary>Makes the overlay's widgets under its own rectangle.</summary>
    public void Build(RectTransform parent) { }

    /// <summary>Follows the player's trainer.</summary>
    public void Bind(Trainer trainer) { }
}
