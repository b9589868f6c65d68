using Engine.UI;

namespace ZOQ;

/// <summary>The throw overlay: meter, rating, zone banner, distance, odds roll and reveal card.</summary>
public partial class ThrowUI : Component
{
    public Button? tapCatcher, cancelButton;

    /// <summary>Any part of the overlay shows (meter, roll, distance or reveal).</summary>
    public virtual bool Visible => false;

    /// <summary>Makes the overlay's widgets under its own rectangle.</summary>
    public void Build(RectTransform parent) { }
}
