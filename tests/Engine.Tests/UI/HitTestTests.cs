/*
 * Checks which node a pointer lands on when boxes overlap, are masked, grouped, hidden, rotated,
 * scaled or spread over several canvases. Each test builds boxes under the fixture's root and asks
 * Hit or HitOrNull for the topmost target at a window position. Both helpers first bring the
 * canvases up to date, so a test may move or switch a node and query again at once. Except in the
 * last test, window pixels and canvas units coincide and the centre is (960, 540).
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class HitTestTests : UiFixture
{
    /// <summary>
    /// For points where a target is expected. A miss still returns null, which then fails in the
    /// caller's Assert.Same.
    /// </summary>
    private GameObject Hit(float x, float y)
    {
        Canvas.ForceUpdateCanvases();
        return TopHit(At(x, y))!;
    }

    /// <summary>
    /// For points where a miss is a valid answer, so that the test can assert null.
    /// </summary>
    private GameObject? HitOrNull(float x, float y)
    {
        Canvas.ForceUpdateCanvases();
        return TopHit(At(x, y));
    }

    [Fact]
    public void TheLastSiblingIsHitFirst()
    {
        var a = Box(root, "A", Vector2.Zero, new Vector2(200, 200));
        AddImage(a);
        var b = Box(root, "B", new Vector2(50, 0), new Vector2(200, 200));
        AddImage(b);
        // A spans x 860 to 1060 and B 910 to 1110. 960 lies in both, 870 only in A and 1100 only
        // in B.
        Assert.Same(b.GameObject, Hit(960, 540));
        Assert.Same(a.GameObject, Hit(870, 540));
        b.SetAsFirstSibling();
        Assert.Same(a.GameObject, Hit(960, 540));
        Assert.Same(b.GameObject, Hit(1100, 540));
    }

    [Fact]
    public void ChildrenLieOverTheirParent()
    {
        var parent = Box(root, "Button", Vector2.Zero, new Vector2(200, 100));
        AddImage(parent);
        var shade = Box(parent, "Shade", Vector2.Zero, new Vector2(100, 50));
        AddImage(shade, raycast: false);
        // The icon spans x 1000 to 1040, so 1020 falls on it and on the parent; the child wins.
        var icon = Box(parent, "Icon", new Vector2(60, 0), new Vector2(40, 40));
        AddImage(icon);
        Assert.Same(parent.GameObject, Hit(960, 540));   // the shade is not a target
        Assert.Same(icon.GameObject, Hit(1020, 540));
    }

    [Fact]
    public void NonTargetsLetPointersThroughAndANearlyInvisibleTargetStillCatchesThem()
    {
        var below = Box(root, "Below", Vector2.Zero, new Vector2(400, 400));
        AddImage(below);
        var label = Box(root, "Label", Vector2.Zero, new Vector2(400, 400));
        var text = label.GameObject.AddComponent<Label>();
        text.text = "HUD";
        text.raycastTarget = false;
        Assert.Same(below.GameObject, Hit(960, 540));
        var catcher = Fill(root, "TapCatcher");
        // Alpha 0.001 is nearly invisible, yet the image must still catch pointers. At (10, 10) it
        // is the sole candidate, since Below starts at x 760.
        AddImage(catcher, alpha: 0.001f);
        Assert.Same(catcher.GameObject, Hit(960, 540));
        Assert.Same(catcher.GameObject, Hit(10, 10));
    }

    [Fact]
    public void AMaskClipsHitTestingAndNestedMasksClipToTheOverlap()
    {
        var viewport = Box(root, "Viewport", Vector2.Zero, new Vector2(400, 200));
        viewport.GameObject.AddComponent<Mask>();
        // The viewport spans y 440..640; the row 590..690, half above it.
        var row = Box(viewport, "Row", new Vector2(0, 100), new Vector2(400, 100));
        AddImage(row);
        Assert.Same(row.GameObject, Hit(960, 620));
        Assert.Null(HitOrNull(960, 670));      // the part outside the mask
        // Inner spans x 910 to 1010 and y 590 to 690, and Wide is a strip at y 620 to 660 running
        // far past it. With the viewport ending at y 640, Wide can be hit only at x 910 to 1010
        // and y 620 to 640.
        var inner = Box(row, "Inner", Vector2.Zero, new Vector2(100, 100));
        inner.GameObject.AddComponent<Mask>();
        var wide = Box(inner, "Wide", Vector2.Zero, new Vector2(1000, 40));
        AddImage(wide);
        Assert.Same(wide.GameObject, Hit(1000, 630));
        Assert.Same(row.GameObject, Hit(1080, 630));   // outside the inner mask: the row beneath
        Assert.Null(HitOrNull(1000, 650));             // inside the inner mask but outside the outer one
    }

    [Fact]
    public void ACanvasGroupThatDoesNotBlockLetsPointersPassToWhatLiesBeneath()
    {
        var zone = Fill(root, "LookArea");
        AddImage(zone, alpha: 0.001f);
        var toast = Box(root, "Toast", Vector2.Zero, new Vector2(900, 54));
        AddImage(toast);
        var group = toast.GameObject.AddComponent<CanvasGroup>();
        Assert.Same(toast.GameObject, Hit(960, 540));
        group.blocksRaycasts = false;
        Assert.Same(zone.GameObject, Hit(960, 540));
        // A fully transparent group still blocks when it says so.
        group.blocksRaycasts = true;
        // Alpha plays no part in blocking; blocksRaycasts decides. A group at alpha 0 draws
        // nothing but still catches pointers.
        group.alpha = 0;
        Assert.Same(toast.GameObject, Hit(960, 540));
    }

    [Fact]
    public void InactiveAndDisabledGraphicsAreNotHit()
    {
        var a = Box(root, "A", Vector2.Zero, new Vector2(100, 100));
        var img = AddImage(a);
        // Nothing else lies on the canvas, so null shows that the box itself was passed over.
        a.GameObject.SetActive(false);
        Assert.Null(HitOrNull(960, 540));
        a.GameObject.SetActive(true);
        img.Enabled = false;
        Assert.Null(HitOrNull(960, 540));
    }

    [Fact]
    public void RotatedAndScaledRectanglesAreHitWhereTheyAreDrawn()
    {
        var badge = Box(root, "Badge", Vector2.Zero, new Vector2(200, 20));
        // A quarter turn makes the 200 by 20 box cover x 950 to 970 and y 440 to 640. (1040, 540)
        // would lie inside the unrotated box.
        badge.RotationZ = 90;
        AddImage(badge);
        Assert.Same(badge.GameObject, Hit(960, 620));
        Assert.Null(HitOrNull(1040, 540));
        badge.RotationZ = 0;
        // At half scale the box covers x 910 to 1010. 1050 lies inside the unscaled width, so the
        // miss shows that scale is applied.
        badge.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Null(HitOrNull(1050, 540));
        Assert.Same(badge.GameObject, Hit(1000, 540));
    }

    [Fact]
    public void AHigherSortOrderCanvasIsOnTop()
    {
        var low = Fill(root, "Low");
        AddImage(low);
        var top = Canvas.Create("Overlay", sortOrder: 10);
        var high = Box(top.RectTransform, "High", Vector2.Zero, new Vector2(100, 100));
        AddImage(high);
        Assert.Same(high.GameObject, Hit(960, 540));
        Assert.Same(low.GameObject, Hit(100, 100));
        // Sort order outranks creation order: below the first canvas's order, the overlay loses
        // the centre to Low.
        top.sortOrder = -1;
        Assert.Same(low.GameObject, Hit(960, 540));
    }

    [Fact]
    public void HitsUseWindowPixelsThroughTheCanvasScale()
    {
        // A window two thirds of the reference size gives 1.5 canvas units per pixel. The box is
        // anchored at the lower-left corner and is 300 units wide, so its edge falls at pixel 200.
        Screen.SetSize(1280, 720);
        var corner = Node(root, "Corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 300));
        AddImage(corner);
        Assert.Same(corner.GameObject, Hit(190, 190));   // 285 canvas units
        Assert.Null(HitOrNull(210, 210));                // 315 canvas units
    }
}
