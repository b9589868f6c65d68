/*
 * Merges what a node's layout element, layout group and graphic each offer into one size per axis,
 * zero when none sets it. A group's numbers are those it last stored in its gathering pass, so
 * children must be gathered before their parent asks.
 */
namespace Engine.UI;

/// <summary>Reads a node's layout sizes from the elements registered on it.</summary>
public static class LayoutUtility
{
    private enum Property { Min, Preferred, Flexible }

    public static float GetMinSize(RectTransform rt, Axis axis) => Get(rt, axis, Property.Min);

    /// <summary>Preferred size, never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rt, Axis axis) =>
        MathF.Max(Get(rt, axis, Property.Min), Get(rt, axis, Property.Preferred));

    public static float GetFlexibleSize(RectTransform rt, Axis axis) => Get(rt, axis, Property.Flexible);

    /// <summary>Whether a layout group places this node.</summary>
    public static bool TakesPart(RectTransform rt) => rt.layoutElement is not { ignoreLayout: true };

    private static float Get(RectTransform rt, Axis axis, Property p)
    {
        // Stays 0 when every element is missing or answers negative.
        float value = 0;
        int priority = int.MinValue;
        Consider(rt.layoutElement, axis, p, ref value, ref priority);
        Consider(rt.layoutGroup, axis, p, ref value, ref priority);
        // A graphic that offers no sizes becomes null here and is skipped.
        Consider(rt.graphic as ILayoutElement, axis, p, ref value, ref priority);
        return value;
    }

    private static void Consider(ILayoutElement? e, Axis axis, Property p, ref float value, ref int priority)
    {
        if (e == null) return;
        float v = (axis, p) switch
        {
            (Axis.Horizontal, Property.Min) => e.MinWidth,
            (Axis.Horizontal, Property.Preferred) => e.PreferredWidth,
            (Axis.Horizontal, _) => e.FlexibleWidth,
            (_, Property.Min) => e.MinHeight,
            (_, Property.Preferred) => e.PreferredHeight,
            _ => e.FlexibleHeight,
        };
        // Leaves before priority is raised, so an unset value never hides a lower element:
        // preferred widths of -1 at priority 1 and 80 at priority 0 give 80.
        if (v < 0) return;
        int pr = e.LayoutPriority;
        if (pr > priority)
        {
            priority = pr;
            value = v;
        }
        else if (pr == priority && v > value) value = v;
    }
}
