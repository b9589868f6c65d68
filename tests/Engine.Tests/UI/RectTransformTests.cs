/*
 * Checks how a RectTransform turns anchors, pivot, position and size into a rectangle, and how the
 * canvas scales to the window. Most layout tests place a node under the fixed parent from Parent
 * and compare the result of Corners, in canvas units with y pointing up. Others change the window
 * size, and with it the canvas scale, or convert points between screen and local space.
 * VectorComparer allows for rounding in the vector comparisons; values that are stored as given
 * are compared exactly.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectTransformTests : UiFixture
{
    /// <summary>
    /// In canvas units its centre is (600, 500) and its upper-right corner (1100, 800). The
    /// expected numbers in the tests are built from these.
    /// </summary>
    private RectTransform Parent()
    {
        // A 1000×600 parent whose lower-left corner is at canvas (100, 200).
        return Node(root, "Parent", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 200), new Vector2(1000, 600));
    }

    /// <summary>Rectangle corners in canvas units.</summary>
    private static (Vector2 min, Vector2 max) Corners(RectTransform rt)
    {
        // Transforms just two opposite corners, so the results are the true minimum and maximum
        // only for a rectangle that is not rotated.
        var m = rt.LocalToCanvasMatrix;
        var r = rt.Rect;
        var a = Vector3.Transform(new Vector3(r.Min, 0), m);
        var b = Vector3.Transform(new Vector3(r.Max, 0), m);
        return (new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }

    [Theory]
    // anchorMin, anchorMax, pivot, position, size  =>  canvas min corner, canvas max corner
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 500, 450, 700, 550)]      // centred box
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 50, 40, 110, 220, 160, 260)]                          // lower-left corner, pivot there
    [InlineData(1, 1, 1, 1, 1, 1, -10, -20, 50, 40, 1040, 740, 1090, 780)]                      // upper-right corner
    [InlineData(0.5f, 1, 0.5f, 1, 0.5f, 1, 0, -44, 760, 64, 220, 692, 980, 756)]                 // top strip (the objective pill)
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -80, -40, 140, 220, 1060, 780)]                    // stretch with a negative size
    [InlineData(0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 96, 100, 704, 1100, 800)]                          // full width, 96 high at the top
    [InlineData(0.38f, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0, 480, 200, 1100, 800)]                    // right 62 %
    public void AnchorsPivotPositionAndSizePlaceTheRectangle(float minX, float minY, float maxX, float maxY, float px, float py,
        float x, float y, float w, float h, float eMinX, float eMinY, float eMaxX, float eMaxY)
    {
        // Size is the anchor span plus the given size, and the pivot sits at the anchor point plus
        // the position. For the stretched case the width is 1000 - 80 = 920 around x 600, which
        // gives 140 to 1060. For the top strip the top edge is 800 - 44 = 756 and the bottom 756 -
        // 64 = 692.
        var rt = Node(Parent(), "R", new(minX, minY), new(maxX, maxY), new(px, py), new(x, y), new(w, h));
        var (min, max) = Corners(rt);
        Assert.Equal(new Vector2(eMinX, eMinY), min, new VectorComparer());
        Assert.Equal(new Vector2(eMaxX, eMaxY), max, new VectorComparer());
    }

    [Fact]
    public void EdgeOffsetsMoveTheCornersOfTheAnchorRectangle()
    {
        var rt = Node(Parent(), "Stretch", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        // The offsets measure each corner from its own anchor corner. Size delta is their
        // difference, (-40 - 40, -120 - 0) = (-80, -120), and the position is the minimum offset
        // plus pivot times size delta, (40 - 40, 0 - 60) = (0, -60).
        rt.OffsetMin = new Vector2(40, 0);
        rt.OffsetMax = new Vector2(-40, -120);
        Assert.Equal(new Vector2(40, 0), rt.OffsetMin);
        Assert.Equal(new Vector2(-40, -120), rt.OffsetMax);
        Assert.Equal(new Vector2(-80, -120), rt.SizeDelta);
        Assert.Equal(new Vector2(0, -60), rt.AnchoredPosition);
        var (min, max) = Corners(rt);
        Assert.Equal(new Vector2(140, 200), min, new VectorComparer());
        Assert.Equal(new Vector2(1060, 680), max, new VectorComparer());
    }

    [Fact]
    public void SettingThePivotAfterThePositionKeepsPositionAndSizeAsValues()
    {
        // A text box anchored at the right middle of a marker, 14 units out, then given a left pivot:
        // its left edge ends up 14 units right of the marker's edge.
        var marker = Box(Parent(), "Marker", Vector2.Zero, new Vector2(130, 30));
        var text = Node(marker, "Bonus", new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(14, 0), new(150, 70));
        // The marker's right edge is at 665, so the pivot point is at 679. With the right pivot
        // the text ran from 529 to 679; now it starts at 679.
        text.Pivot = new Vector2(0, 0.5f);
        Assert.Equal(new Vector2(14, 0), text.AnchoredPosition);
        Assert.Equal(new Vector2(150, 70), text.SizeDelta);
        var (tMin, _) = Corners(text);
        var (_, mMax) = Corners(marker);
        Assert.Equal(mMax.X + 14, tMin.X, 3);
        Assert.Equal(150, text.Width, 3);
    }

    [Fact]
    public void ChangingAnchorsKeepsPositionAndSizeDelta()
    {
        var rt = Node(Parent(), "R", new(0.5f), new(0.5f), new(0.5f), new(10, 20), new(100, 50));
        // The stored values stay and the rectangle changes instead: with stretched anchors the
        // size delta is added to the parent's size, 1000 + 100 and 600 + 50.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        Assert.Equal(new Vector2(10, 20), rt.AnchoredPosition);
        Assert.Equal(new Vector2(100, 50), rt.SizeDelta);
        Assert.Equal(1100, rt.Width, 3);
        Assert.Equal(650, rt.Height, 3);
    }

    [Fact]
    public void StretchedChildrenFollowTheirParentsSize()
    {
        var parent = Parent();
        var child = Fill(parent, "Child");
        Assert.Equal(1000, child.Width, 3);
        // No frame is run here, so the child's rectangle must follow the new parent size as soon
        // as it is read.
        parent.SizeDelta = new Vector2(400, 300);
        Assert.Equal(400, child.Width, 3);
        Assert.Equal(300, child.Height, 3);
        // The child's pivot is its centre, so the maximum corner is half its size.
        Assert.Equal(new Vector2(200, 150), child.Rect.Max, new VectorComparer());
    }

    [Fact]
    public void CanvasRootFillsTheWindowInReferenceUnits()
    {
        Screen.SetSize(1280, 720);
        Assert.Equal(1920, root.Width, 3);
        Assert.Equal(1080, root.Height, 3);
        // 1280 / 1920 and 720 / 1080 are both 2/3, so the canvas keeps its reference size exactly.
        Assert.Equal(2f / 3f, canvas.ScaleFactor, 5);
        var child = Fill(root, "Full");
        Assert.Equal(1920, child.Width, 3);
    }

    [Theory]
    [InlineData(1920, 1080, 1f, 1920, 1080)]
    [InlineData(1280, 720, 0.6667f, 1920, 1080)]
    [InlineData(2400, 1080, 1f, 2400, 1080)]   // a wide phone: wider canvas, same height
    [InlineData(1920, 1440, 1f, 1920, 1440)]   // a tablet: taller canvas, same width
    [InlineData(960, 1080, 0.5f, 1920, 2160)]
    public void ScalerKeepsTheCanvasAtLeastTheReferenceInBothAxes(int w, int h, float scale, float cw, float ch)
    {
        Screen.SetSize(w, h);
        // The scale is the smaller of width / 1920 and height / 1080. For 960 × 1080 that is
        // min(0.5, 1) = 0.5, so the canvas becomes 1920 × 2160: the tighter axis fits and the
        // other gets extra room.
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Assert.Equal(cw, canvas.Size.X, 0);
        Assert.Equal(ch, canvas.Size.Y, 0);
        Assert.True(canvas.Size.X >= 1919.9f && canvas.Size.Y >= 1079.9f);
    }

    [Fact]
    public void SafeAreaIsGivenInCanvasUnits()
    {
        Screen.SetSize(1280, 720);
        // The safe area is set in window pixels and divided by the scale of 2/3: 40 becomes 60,
        // 1200 becomes 1800 and 700 becomes 1050.
        Screen.SafeArea = new Rect(40, 0, 1200, 700);
        var safe = canvas.SafeArea;
        Assert.Equal(60, safe.X, 3);
        Assert.Equal(1800, safe.Width, 3);
        Assert.Equal(1050, safe.Height, 3);
    }

    [Fact]
    public void ScreenPointsConvertToLocalPointsThroughScaleRotationAndCanvasScale()
    {
        Screen.SetSize(1280, 720);
        var box = Box(root, "Box", new Vector2(300, 0), new Vector2(200, 100));
        box.LocalScale = new Vector3(2, 2, 1);
        box.RotationZ = 90;
        // Canvas centre (960, 540) + 300 right = (1260, 540); in window pixels × 2/3.
        Assert.True(box.ScreenPointToLocal(new Vector2(1260, 540) * (2f / 3f), out var centre));
        Assert.Equal(Vector2.Zero, centre, new VectorComparer());
        // A local point (10, 0) is scaled by 2 and turned a quarter counter-clockwise: canvas (1260, 560).
        var screen = box.LocalToScreenPoint(new Vector2(10, 0));
        Assert.Equal(new Vector2(1260, 560) * (2f / 3f), screen, new VectorComparer());
        Assert.True(box.ScreenPointToLocal(screen, out var back));
        Assert.Equal(new Vector2(10, 0), back, new VectorComparer());
        // The test is made in the box's own space, where (10, 0) lies within the half size of
        // (100, 50).
        Assert.True(box.ContainsScreenPoint(screen));
    }

    [Fact]
    public void ScaleActsAboutThePivot()
    {
        var rt = Node(Parent(), "R", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(50, 50));
        // The pivot corner stays at (200, 300) and the far corner moves from 50 to 100 units away.
        // Width still reads 50, because scale is not part of the rectangle.
        rt.LocalScale = new Vector3(2, 2, 1);
        var (min, max) = Corners(rt);
        Assert.Equal(new Vector2(200, 300), min, new VectorComparer());
        Assert.Equal(new Vector2(300, 400), max, new VectorComparer());
        Assert.Equal(50, rt.Width, 3);
    }

    [Fact]
    public void WritingTheLocalPositionMovesTheAnchoredPosition()
    {
        var parent = Parent();
        var knob = Box(parent, "Knob", new Vector2(20, 0), new Vector2(40, 40));
        knob.LocalPosition = new Vector3(-100, 50, 0);
        // Anchor reference is the parent's centre, which is the parent's local origin only for a centred pivot:
        // this parent's pivot is its lower-left corner, so its centre is (500, 300) locally.
        Assert.Equal(new Vector2(-600, -250), knob.AnchoredPosition, new VectorComparer());
        Assert.Equal(new Vector3(-100, 50, 0), knob.LocalPosition);
    }

    [Fact]
    public void SizeWithCurrentAnchorsAndInsetFromEdge()
    {
        var parent = Parent();
        var rt = Node(parent, "R", new(0, 0), new(1, 0), new(0.5f), Vector2.Zero, new Vector2(-20, 10));
        // The anchors span the parent's 1000, so a width of 300 needs a size delta of 300 - 1000 =
        // -700.
        rt.SetSizeWithCurrentAnchors(Axis.Horizontal, 300);
        Assert.Equal(300, rt.Width, 3);
        Assert.Equal(-700, rt.SizeDelta.X, 3);
        // Moves both vertical anchors to the top edge. The rectangle then runs from 16 to 16 + 44
        // = 60 below it.
        rt.SetInsetAndSizeFromParentEdge(Edge.Top, 16, 44);
        Assert.Equal(new Vector2(1, 1), new Vector2(rt.AnchorMin.Y, rt.AnchorMax.Y));
        var (min, max) = Corners(rt);
        Assert.Equal(800 - 16, max.Y, 3);
        Assert.Equal(800 - 60, min.Y, 3);
    }

    [Fact]
    public void ReparentingWithoutKeepingTheWorldPositionPlacesByAnchors()
    {
        var a = Box(root, "A", new Vector2(-400, 0), new Vector2(200, 200));
        var b = Box(root, "B", new Vector2(400, 0), new Vector2(200, 200));
        var child = Box(a, "Child", Vector2.Zero, new Vector2(50, 50));
        // The anchored position is kept, so the child jumps to the centre of B, at x 1360.
        child.SetParent(b, worldPositionStays: false);
        Assert.Equal(Vector2.Zero, child.AnchoredPosition);
        var (min, _) = Corners(child);
        Assert.Equal(960 + 400 - 25, min.X, 3);
        // This time the place on the canvas is kept and the anchored position is recomputed: 1360
        // minus A's centre at 560 gives 800.
        child.SetParent(a, worldPositionStays: true);
        var (kept, _) = Corners(child);
        Assert.Equal(min.X, kept.X, 3);
        Assert.Equal(800, child.AnchoredPosition.X, 3);
    }

    [Fact]
    public void ACopyKeepsItsRectangleValues()
    {
        // Every number is different, so a value copied into the wrong field would show. The copy
        // gets the same parent, because its rectangle depends on the parent's size.
        var rt = Node(Parent(), "R", new(0.2f, 0.3f), new(0.8f, 0.9f), new(0.1f, 0.7f), new(5, 6), new(7, 8));
        var copy = EngineObject.Instantiate(rt.GameObject, rt.Parent).Transform as RectTransform;
        Assert.NotNull(copy);
        Assert.Equal(rt.AnchorMin, copy.AnchorMin);
        Assert.Equal(rt.AnchorMax, copy.AnchorMax);
        Assert.Equal(rt.Pivot, copy.Pivot);
        Assert.Equal(rt.AnchoredPosition, copy.AnchoredPosition);
        Assert.Equal(rt.SizeDelta, copy.SizeDelta);
        Assert.Equal(rt.Rect, copy.Rect);
    }
}

internal sealed class VectorComparer(float tolerance = 0.01f) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal but could hash differently, so one shared hash
    /// keeps the comparer's contract.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
