namespace Engine.UI;

/// <summary>Clips the drawing and the hit-testing of everything below this node to its rectangle (to the
/// rectangle's screen bounds when rotated). Masks inside masks clip to the overlap.</summary>
public sealed class Mask : UIBehaviour
{
    private protected override void Register(RectTransform rt, bool on) => Slot(ref rt.mask, this, on);
}
