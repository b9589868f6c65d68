namespace Engine.UI;

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own node to the node's minimum or preferred size along each axis (typically the size
/// its layout group asks for), keeping the anchors.</summary>
public sealed class ContentSizeFitter : UIBehaviour
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    private protected override void Register(RectTransform rt, bool on) => Slot(ref rt.fitter, this, on);

    internal void SetLayout(int axis)
    {
        var fit = axis == 0 ? horizontalFit : verticalFit;
        if (fit == FitMode.Unconstrained) return;
        var rt = RectTransform;
        float size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, (Axis)axis) : LayoutUtility.GetPreferredSize(rt, (Axis)axis);
        rt.SetSizeWithCurrentAnchors((Axis)axis, size);
    }
}
