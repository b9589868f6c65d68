/*
 * Arranges children in fixed-size cells and reports the space those cells need. The horizontal
 * pass has to come first, because the vertical CalculateAxis and SetAxis both derive the column
 * count from the width the node has by then. Cell positions on both axes are set in the vertical
 * SetAxis.
 */
namespace Engine.UI;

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
            // Prefers a roughly square grid: 10 children ask for 4 columns, an empty group for 1.
            int preferredColumns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count)));
            SetLayoutInputForAxis(padding.Horizontal + cellSize.X, padding.Horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X, -1, 0);
            return;
        }
        int columns = ColumnsFor(RectTransform.Rect.Width);
        int rows = (int)MathF.Ceiling(count / (float)columns);
        float space = padding.Vertical + (cellSize.Y + spacing.Y) * rows - spacing.Y;
        SetLayoutInputForAxis(space, space, -1, 1);
    }

    /// <summary>
    /// n columns need only n - 1 gaps, so one spacing is added before dividing: width 320, no
    /// padding, cells of 100 and spacing 10 give 330 / 110 = 3. The 0.001 keeps float rounding from
    /// losing a column that fits exactly.
    /// </summary>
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
        // Only rows that fit count towards the aligned block: with 5 rows and room for 3, the
        // start offset is that of 3 rows and the others run on below.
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
