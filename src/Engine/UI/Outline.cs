namespace Engine.UI;

/// <summary>Draws the node's graphic four more times beneath it, moved by (±x, ±y) of
/// <see cref="effectDistance"/>, in <see cref="effectColor"/> (times the graphic's own alpha): an outline.</summary>
public sealed class Outline : UIBehaviour
{
    public Color effectColor = new(0, 0, 0, 0.5f);
    public Vector2 effectDistance = new(1, -1);

    private protected override void Register(RectTransform rt, bool on) => Slot(ref rt.outline, this, on);
}
