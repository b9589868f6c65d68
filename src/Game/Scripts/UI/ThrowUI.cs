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

    // What the throw tells the overlay, in the order it tells it (the overlay's own code fills these in).
    public void ShowMeter(bool on) { }
    public void SetMeter(float meter, int bonus) { }
    public void ShowRating(ThrowRating r) { }
    public void ShowZone(string zoneName, float luck, Color c) { }
    public void SetDistance(float d) { }
    public void BeginRoll() { }
    public void SetRoll(double oneIn) { }
    public void ShowReveal(ThrowOutcome o, bool isNew) { }
    public void HideReveal() { }
}
