/*
 * Lays children out one after another along the main axis and individually across the other. For
 * each axis, CalculateAxis combines the children's sizes into the group's own minimum, preferred
 * and flexible totals, and SetAxis then compares those totals with the node's actual size to place
 * the children. CalculateAxis must therefore run before SetAxis on the same axis. Both take child
 * sizes from GetChildSizes with the same flags, so what is measured matches what is placed.
 */
namespace Engine.UI;

/// <summary>Shared by the horizontal and vertical groups: children in a row or a column with spacing; each
/// axis can control the children's sizes and make them expand into free space.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth = true, childControlHeight = true;
    public bool childForceExpandWidth = true, childForceExpandHeight = true;

    protected abstract bool IsVertical { get; }

    protected override void CalculateAxis(int axis)
    {
        float combinedPadding = axis == 0 ? padding.Horizontal : padding.Vertical;
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float totalMinSize = combinedPadding, totalPreferredSize = combinedPadding, totalFlexibleSize = 0;
        // True on the cross axis: for a vertical group that is axis 0, for a horizontal one axis
        // 1. There the largest child decides the totals; on the main axis the children add up.
        bool alongOtherAxis = IsVertical ^ (axis == 1);
        foreach (var child in rectChildren)
        {
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                totalMinSize = MathF.Max(min + combinedPadding, totalMinSize);
                totalPreferredSize = MathF.Max(preferred + combinedPadding, totalPreferredSize);
                totalFlexibleSize = MathF.Max(flexible, totalFlexibleSize);
            }
            else
            {
                totalMinSize += min + spacing;
                totalPreferredSize += preferred + spacing;
                totalFlexibleSize += flexible;
            }
        }
        if (!alongOtherAxis && rectChildren.Count > 0)
        {
            // The loop added a gap after each child, but n children have n - 1 gaps. An empty
            // group added none, hence the count check.
            totalMinSize -= spacing;
            totalPreferredSize -= spacing;
        }
        // A child's preferred size can be below its minimum; raising the total keeps the range
        // that SetAxis interpolates over from being negative.
        totalPreferredSize = MathF.Max(totalMinSize, totalPreferredSize);
        SetLayoutInputForAxis(totalMinSize, totalPreferredSize, totalFlexibleSize, axis);
    }

    protected override void SetAxis(int axis)
    {
        float size = RectTransform.Rect.Size[axis];
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float alignmentOnAxis = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = IsVertical ^ (axis == 1);
        if (alongOtherAxis)
        {
            float innerSize = size - (axis == 0 ? padding.Horizontal : padding.Vertical);
            foreach (var child in rectChildren)
            {
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                float requiredSpace = Math.Clamp(innerSize, min, flexible > 0 ? size : MathF.Max(min, preferred));
                float startOffset = GetStartOffset(axis, requiredSpace);
                // A child that isn't controlled keeps its size and is only shifted inside its
                // space: 40 wide in a space of 100 with alignment 0.5, it moves by 30.
                if (controlSize) SetChildAlongAxis(child, axis, startOffset, requiredSpace);
                else SetChildAlongAxis(child, axis, startOffset + (requiredSpace - child.SizeDelta[axis]) * alignmentOnAxis);
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        float itemFlexibleMultiplier = 0;
        // Space beyond the preferred total goes to flexible children in proportion to their
        // weights, or, if there are none, shifts the whole row by the alignment. With size 500,
        // preferred 300 and weights 1 and 3, the multiplier is 50 and the children gain 50 and
        // 150.
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            if (GetTotalFlexibleSize(axis) == 0)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.Horizontal : padding.Vertical));
            else if (GetTotalFlexibleSize(axis) > 0)
                itemFlexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minMaxLerp = 0;
        // Between minimum and preferred, the children all grow by the same fraction: totals of 100
        // and 300 in a size of 200 give 0.5. Below the minimum it stays 0, so children keep their
        // minimum and overflow. The check avoids dividing by zero when the totals are equal.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Mathx.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        foreach (var child in rectChildren)
        {
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float childSize = Mathx.LerpUnclamped(min, preferred, minMaxLerp) + flexible * itemFlexibleMultiplier;
            if (controlSize) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - child.SizeDelta[axis]) * alignmentOnAxis);
            // Advances by the computed slot, not by the child's own size, so an uncontrolled child
            // smaller than its slot still leaves the slot's full room.
            pos += childSize + spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand,
        out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            // With equal minimum and preferred, the interpolation in SetAxis can't change an
            // uncontrolled child's slot.
            min = child.SizeDelta[axis];
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, (Axis)axis);
            preferred = LayoutUtility.GetPreferredSize(child, (Axis)axis);
            flexible = LayoutUtility.GetFlexibleSize(child, (Axis)axis);
        }
        // Raises the weight to at least 1, so a child with weight 3 keeps it. This also applies to
        // uncontrolled children, whose slots then widen while their own size stays.
        if (forceExpand) flexible = MathF.Max(flexible, 1);
    }
}
