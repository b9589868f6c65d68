namespace Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Space kept free inside a layout group's rectangle.</summary>
public sealed class RectOffset(int left = 0, int right = 0, int top = 0, int bottom = 0)
{
    public int left = left, right = right, top = top, bottom = bottom;
    public int Horizontal => left + right;
    public int Vertical => top + bottom;
}

/// <summary>Places the active children of its node. The canvas runs every group each frame before drawing
/// and hit-testing: sizes are gathered from the deepest groups up, then applied from the top down, first
/// across then down (so wrapped text knows its width before it is asked for its height). Inactive children
/// and children whose layout element ignores layout are left alone. Placed children are anchored to the
/// group's upper-left corner.</summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    protected readonly List<RectTransform> rectChildren = new(8);
    private readonly float[] totalMin = new float[2], totalPreferred = new float[2], totalFlexible = new float[2];

    private protected sealed override void Register(RectTransform rt, bool on) => Slot(ref rt.layoutGroup, this, on);

    public float MinWidth => totalMin[0];
    public float PreferredWidth => totalPreferred[0];
    public float FlexibleWidth => totalFlexible[0];
    public float MinHeight => totalMin[1];
    public float PreferredHeight => totalPreferred[1];
    public float FlexibleHeight => totalFlexible[1];
    public int LayoutPriority => 0;

    /// <summary>Gathers this group's sizes along an axis from its children (which were gathered first).</summary>
    internal void CalculateLayoutInput(int axis)
    {
        if (axis == 0) CollectChildren();
        CalculateAxis(axis);
    }

    internal void SetLayout(int axis) => SetAxis(axis);

    protected abstract void CalculateAxis(int axis);
    protected abstract void SetAxis(int axis);

    private void CollectChildren()
    {
        rectChildren.Clear();
        var t = RectTransform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i) is not RectTransform child || !child.GameObject.ActiveSelf || child.IsDestroyed) continue;
            if (!LayoutUtility.TakesPart(child)) continue;
            rectChildren.Add(child);
        }
    }

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        totalMin[axis] = min;
        totalPreferred[axis] = preferred;
        totalFlexible[axis] = flexible;
    }

    protected float GetTotalMinSize(int axis) => totalMin[axis];
    protected float GetTotalPreferredSize(int axis) => totalPreferred[axis];
    protected float GetTotalFlexibleSize(int axis) => totalFlexible[axis];

    /// <summary>Where content of the given size starts along an axis, after padding and alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        float available = RectTransform.Rect.Size[axis];
        float surplus = available - required;
        return (axis == 0 ? padding.left : padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>0 at the start (left, top), 0.5 in the middle, 1 at the end.</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        int a = (int)childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>Puts a child <paramref name="pos"/> in from the left (or top) edge with the given size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? Edge.Left : Edge.Top, pos, size);

    /// <summary>Puts a child <paramref name="pos"/> in from the left (or top) edge keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? Edge.Left : Edge.Top, pos, child.SizeDelta[axis]);
}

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
            totalMinSize -= spacing;
            totalPreferredSize -= spacing;
        }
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
                if (controlSize) SetChildAlongAxis(child, axis, startOffset, requiredSpace);
                else SetChildAlongAxis(child, axis, startOffset + (requiredSpace - child.SizeDelta[axis]) * alignmentOnAxis);
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        float itemFlexibleMultiplier = 0;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            if (GetTotalFlexibleSize(axis) == 0)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.Horizontal : padding.Vertical));
            else if (GetTotalFlexibleSize(axis) > 0)
                itemFlexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minMaxLerp = 0;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Mathx.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        foreach (var child in rectChildren)
        {
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float childSize = Mathx.LerpUnclamped(min, preferred, minMaxLerp) + flexible * itemFlexibleMultiplier;
            if (controlSize) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - child.SizeDelta[axis]) * alignmentOnAxis);
            pos += childSize + spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand,
        out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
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
        if (forceExpand) flexible = MathF.Max(flexible, 1);
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Children one below the other, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>Children in equal cells, row by row from the upper-left corner; as many columns as fit the width.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;

    protected override void CalculateAxis(int axis)
    {
        int count = rectChildren.Count;
        if (axis == 0)
        {
            int preferredColumns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count)));
            SetLayoutInputForAxis(padding.Horizontal + cellSize.X, padding.Horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X, -1, 0);
            return;
        }
        int columns = ColumnsFor(RectTransform.Rect.Width);
        int rows = (int)MathF.Ceiling(count / (float)columns);
        float space = padding.Vertical + (cellSize.Y + spacing.Y) * rows - spacing.Y;
        SetLayoutInputForAxis(space, space, -1, 1);
    }

    private int ColumnsFor(float width) =>
        Math.Max(1, (int)MathF.Floor((width - padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));

    protected override void SetAxis(int axis)
    {
        int count = rectChildren.Count;
        if (axis == 0)
        {
            // Sizes first; the positions need the height, which is known in the vertical pass.
            foreach (var child in rectChildren)
            {
                child.AnchorMin = new Vector2(0, 1);
                child.AnchorMax = new Vector2(0, 1);
                child.SizeDelta = cellSize;
            }
            return;
        }
        var rect = RectTransform.Rect;
        int columns = ColumnsFor(rect.Width);
        int rowsFit = Math.Max(1, (int)MathF.Floor((rect.Height - padding.Vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        int usedColumns = Math.Clamp(columns, 1, Math.Max(1, count));
        int usedRows = Math.Clamp(rowsFit, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)columns)));
        float requiredX = usedColumns * cellSize.X + (usedColumns - 1) * spacing.X;
        float requiredY = usedRows * cellSize.Y + (usedRows - 1) * spacing.Y;
        float startX = GetStartOffset(0, requiredX), startY = GetStartOffset(1, requiredY);
        for (int i = 0; i < count; i++)
        {
            int col = i % columns, row = i / columns;
            SetChildAlongAxis(rectChildren[i], 0, startX + (cellSize.X + spacing.X) * col, cellSize.X);
            SetChildAlongAxis(rectChildren[i], 1, startY + (cellSize.Y + spacing.Y) * row, cellSize.Y);
        }
    }
}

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
