namespace Engine.UI;

/// <summary>Sizes set by hand, overriding the sizes a node's text, image or own layout group would offer.</summary>
public sealed class LayoutElement : UIBehaviour, ILayoutElement
{
    public bool ignoreLayout;
    public float minWidth = -1, minHeight = -1;
    public float preferredWidth = -1, preferredHeight = -1;
    public float flexibleWidth = -1, flexibleHeight = -1;
    public int layoutPriority = 1;

    public float MinWidth => minWidth;
    public float PreferredWidth => preferredWidth;
    public float FlexibleWidth => flexibleWidth;
    public float MinHeight => minHeight;
    public float PreferredHeight => preferredHeight;
    public float FlexibleHeight => flexibleHeight;
    public int LayoutPriority => layoutPriority;

    private protected override void Register(RectTransform rt, bool on) => Slot(ref rt.layoutElement, this, on);
}
