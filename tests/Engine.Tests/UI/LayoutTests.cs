/*
 * Checks how layout groups, grids and size fitters place and size nodes. Tests build a tree, often
 * a scroll list from List filled through Item, run Frames so that the layout pass happens, and
 * compare rectangles read through FromTopLeft. Sizes flow both ways: children ask for a size, the
 * group adds padding and spacing, the fitter gives the content that total, and the group then
 * hands each child its place. After any change Frames has to run again before rectangles are read.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutTests : UiFixture
{
    /// <summary>A scroll list's content: under a viewport of the given size, growing from the top (vertical) or
    /// from the left (horizontal), with a group and a fitter on the scroll axis.</summary>
    private (RectTransform content, HorizontalOrVerticalLayoutGroup group) List(bool horizontal, Vector2 viewport, float spacing)
    {
        var view = Box(root, "Viewport", Vector2.Zero, viewport);
        // The content is stretched across the viewport on the cross axis, where a size delta of
        // zero means the viewport's full size. On the scroll axis it is pinned to one edge and its
        // pivot lies there, so it grows away from that edge.
        var content = horizontal
            ? Node(view, "Content", Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero)
            : Node(view, "Content", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        HorizontalOrVerticalLayoutGroup group = horizontal
            ? content.GameObject.AddComponent<HorizontalLayoutGroup>()
            : content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = spacing;
        group.padding = new RectOffset(16, 16, 16, 16);
        group.childControlWidth = group.childControlHeight = true;
        // Expansion is on for the cross axis only: rows fill the list's width but keep the height
        // they ask for, and cards the other way round.
        group.childForceExpandWidth = !horizontal;
        group.childForceExpandHeight = horizontal;
        group.childAlignment = horizontal ? TextAnchor.MiddleLeft : TextAnchor.UpperCenter;
        var fitter = content.GameObject.AddComponent<ContentSizeFitter>();
        // Fitting the stretched axis as well would override the viewport's size there.
        if (horizontal) fitter.horizontalFit = FitMode.PreferredSize;
        else fitter.verticalFit = FitMode.PreferredSize;
        return (content, group);
    }

    /// <summary>
    /// A width or height of 0 leaves that axis unset on the layout element, so something else on
    /// the node, such as a text, can answer for it. Minimum and preferred size are set alike, so
    /// the item does not shrink below its given size.
    /// </summary>
    private static RectTransform Item(RectTransform parent, string name, float w, float h)
    {
        var rt = Node(parent, name, Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var le = rt.GameObject.AddComponent<LayoutElement>();
        if (w > 0) le.preferredWidth = le.minWidth = w;
        if (h > 0) le.preferredHeight = le.minHeight = h;
        return rt;
    }

    /// <summary>A child's rectangle in its parent's space measured from the parent's upper-left corner:
    /// (left, top, width, height) with top growing downwards.</summary>
    private static (float left, float top, float w, float h) FromTopLeft(RectTransform child)
    {
        // The child must have a parent. Rect is relative to a node's own pivot, so adding the
        // local position gives the child's edges in the parent's space, whatever the two pivots
        // are. Rotation and scale are not considered.
        var parent = (RectTransform)child.Parent!;
        var pr = parent.Rect;
        var r = child.Rect;
        var lp = child.LocalPosition;
        float left = lp.X + r.XMin - pr.XMin, top = pr.YMax - (lp.Y + r.YMax);
        return (left, top, r.Width, r.Height);
    }

    [Fact]
    public void VerticalListStacksRowsWithPaddingAndSpacingAndFitsItsHeight()
    {
        var (content, _) = List(horizontal: false, new Vector2(600, 400), spacing: 10);
        var section = Item(content, "Section", 0, 44);
        var row0 = Item(content, "Row0", 0, 104);
        var row1 = Item(content, "Row1", 0, 104);
        Frames();
        // The sum is 304. Each top is the previous one plus row height plus spacing: 16, then 16 +
        // 44 + 10 = 70, then 70 + 104 + 10 = 184. The width is 600 - 2 * 16 = 568.
        Assert.Equal(16 + 44 + 10 + 104 + 10 + 104 + 16, content.Height, 3);
        Assert.Equal(600, content.Width, 3);
        Assert.Equal((16f, 16f, 568f, 44f), FromTopLeft(section));
        Assert.Equal((16f, 70f, 568f, 104f), FromTopLeft(row0));
        Assert.Equal((16f, 184f, 568f, 104f), FromTopLeft(row1));
    }

    [Fact]
    public void HorizontalListPlacesCardsLeftToRightAndFitsItsWidth()
    {
        var (content, _) = List(horizontal: true, new Vector2(1360, 648), spacing: 20);
        var cards = new List<RectTransform>();
        for (int i = 0; i < 4; i++) cards.Add(Item(content, "Card" + i, 300, 0));
        Frames();
        Assert.Equal(16 * 2 + 4 * 300 + 3 * 20, content.Width, 3);
        Assert.Equal(648, content.Height, 3);
        // Cards are 300 + 20 = 320 apart. They asked for no height, so they take 648 - 2 * 16 =
        // 616.
        for (int i = 0; i < 4; i++) Assert.Equal((16f + i * 320f, 16f, 300f, 616f), FromTopLeft(cards[i]));
    }

    [Fact]
    public void InactiveChildrenAreSkippedAndTogglingRelaysOut()
    {
        var (content, _) = List(horizontal: false, new Vector2(600, 400), spacing: 10);
        var a = Item(content, "A", 0, 50);
        var b = Item(content, "B", 0, 50);
        var c = Item(content, "C", 0, 50);
        b.GameObject.SetActive(false);
        Frames();
        Assert.Equal(16 + 50 + 10 + 50 + 16, content.Height, 3);
        // A hidden child takes neither height nor spacing, so C starts at 16 + 50 + 10 = 76. Once
        // B is back it adds 60, giving 136.
        Assert.Equal(76, FromTopLeft(c).top, 3);
        b.GameObject.SetActive(true);
        Frames();
        Assert.Equal(136, FromTopLeft(c).top, 3);
        b.SetAsFirstSibling();
        Frames();
        Assert.Equal(16, FromTopLeft(b).top, 3);
        Assert.Equal(76, FromTopLeft(a).top, 3);
    }

    [Fact]
    public void LayoutElementsOverrideWhatATextWouldAsk()
    {
        var (content, _) = List(horizontal: false, new Vector2(600, 400), spacing: 0);
        // With both sizes 0 the layout element asks for nothing, so the row's height comes from
        // the label until a preferred height is set on the element.
        var label = Item(content, "Text", 0, 0);
        var text = label.GameObject.AddComponent<Label>();
        text.text = "Hello";
        text.fontSize = 40;
        Frames();
        float textHeight = Engine.Text.FontMetrics.Approximate.LineHeight(40);
        Assert.Equal(textHeight, label.Height, 2);
        label.GameObject.GetComponent<LayoutElement>()!.preferredHeight = 80;
        Frames();
        Assert.Equal(80, label.Height, 3);
    }

    [Fact]
    public void ForceExpandSharesSpareSpaceAndChildAlignmentPlacesTheRest()
    {
        var row = Box(root, "Row", Vector2.Zero, new Vector2(500, 100));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.childForceExpandWidth = false;
        group.childForceExpandHeight = false;
        group.childAlignment = TextAnchor.MiddleCenter;
        group.spacing = 10;
        var a = Item(row, "A", 100, 40);
        var b = Item(row, "B", 100, 60);
        Frames();
        // 210 of content centred in 500: starts at 145; heights kept and centred.
        Assert.Equal((145f, 30f, 100f, 40f), FromTopLeft(a));
        Assert.Equal((255f, 20f, 100f, 60f), FromTopLeft(b));
        group.childForceExpandWidth = true;
        Frames();
        // The spare 500 - 210 = 290 is shared equally, so each child grows by 145 to 245 and B
        // starts at 245 + 10 = 255. Height expansion stays off, so the tops do not move.
        Assert.Equal((0f, 30f, 245f, 40f), FromTopLeft(a));
        Assert.Equal((255f, 20f, 245f, 60f), FromTopLeft(b));
    }

    [Fact]
    public void ChildrenWhoseSizeIsNotControlledKeepTheirSize()
    {
        var col = Box(root, "Col", Vector2.Zero, new Vector2(300, 500));
        var group = col.GameObject.AddComponent<VerticalLayoutGroup>();
        // The group now only positions its children, so A keeps its own 120 by 30. Aligned right,
        // it starts at 300 - 120 = 180.
        group.childControlWidth = group.childControlHeight = false;
        group.childForceExpandWidth = group.childForceExpandHeight = false;
        group.childAlignment = TextAnchor.UpperRight;
        var a = Box(col, "A", Vector2.Zero, new Vector2(120, 30));
        Frames();
        Assert.Equal((180f, 0f, 120f, 30f), FromTopLeft(a));
    }

    [Fact]
    public void GridFillsRowsWithAsManyColumnsAsFitTheWidth()
    {
        // The index window's grid: 200×230 cells, 12 apart, centred at the top, in a 1328-wide content.
        var (content, _) = List(horizontal: false, new Vector2(1360, 600), spacing: 10);
        // The layout element fixes the height at 484, so the column count is tested apart from the
        // grid's own height request.
        var gridRt = Item(content, "Grid", 0, 2 * 242);
        var grid = gridRt.GameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(200, 230);
        grid.spacing = new Vector2(12, 12);
        grid.childAlignment = TextAnchor.UpperCenter;
        var cells = new List<RectTransform>();
        for (int i = 0; i < 8; i++) cells.Add(Node(gridRt, "Cell" + i, Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, Vector2.Zero));
        Frames();
        Assert.Equal(1328, gridRt.Width, 3);
        // Six columns need 6 * 200 + 5 * 12 = 1260, while a seventh would need 1472, more than
        // 1328. The spare 68 is split, so rows start at 34, and the seventh cell opens the second
        // row at 230 + 12 = 242.
        float start = (1328 - (6 * 200 + 5 * 12)) / 2f;
        Assert.Equal((start, 0f, 200f, 230f), FromTopLeft(cells[0]));
        Assert.Equal((start + 5 * 212, 0f, 200f, 230f), FromTopLeft(cells[5]));
        Assert.Equal((start, 242f, 200f, 230f), FromTopLeft(cells[6]));
        Assert.Equal(2 * 242, gridRt.Height, 3);
    }

    [Fact]
    public void GridWithoutAHeightAsksForItsRows()
    {
        var gridRt = Node(root, "Grid", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(430, 0));
        var grid = gridRt.GameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(200, 100);
        grid.spacing = new Vector2(10, 10);
        grid.padding = new RectOffset(10, 10, 5, 5);
        gridRt.GameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        // These children carry no layout element; the height follows from their number and the
        // cell size alone. Five cells in two columns make three rows, the last one half full.
        for (int i = 0; i < 5; i++) RectTransform.Create("C" + i, gridRt);
        Frames();
        // 2 columns fit in 430 - 20; 3 rows.
        Assert.Equal(10 + 3 * 100 + 2 * 10, gridRt.Height, 3);
    }

    [Fact]
    public void ATextFitterTakesThePreferredSizeOfItsText()
    {
        var rt = Box(root, "Tag", Vector2.Zero, new Vector2(10, 10));
        var label = rt.GameObject.AddComponent<Label>();
        label.text = "NEW!";
        label.fontSize = 50;
        label.margin = new Vector4(8, 0, 8, 0);
        var fitter = rt.GameObject.AddComponent<ContentSizeFitter>();
        // No layout group is involved here: the fitter takes the label's own preferred width,
        // which includes the side margins of 8 + 8.
        fitter.horizontalFit = FitMode.PreferredSize;
        Frames();
        var m = Engine.Text.FontMetrics.Approximate;
        float width = m.Advance('N', 50) + m.Advance('E', 50) + m.Advance('W', 50) + m.Advance('!', 50) + 16;
        Assert.Equal(width, rt.Width, 2);
    }

    [Fact]
    public void IgnoredChildrenAreLeftWhereTheyAre()
    {
        var (content, _) = List(horizontal: false, new Vector2(600, 400), spacing: 10);
        Item(content, "A", 0, 50);
        var badge = Box(content, "Badge", new Vector2(100, -30), new Vector2(40, 40));
        // An ignored child keeps its own position and adds neither height nor spacing, so the
        // content measures 16 + 50 + 16 = 82.
        badge.GameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        Frames();
        Assert.Equal(new Vector2(100, -30), badge.AnchoredPosition);
        Assert.Equal(16 + 50 + 16, content.Height, 3);
    }
}
