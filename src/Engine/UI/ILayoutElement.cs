namespace Engine.UI;

/// <summary>Sizes a node offers to the layout group that places it. A negative value means "not set"; among
/// several elements on one node the highest priority that sets a value wins, and equal priorities take the
/// largest value.</summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}
