/*
 * Checks scrolling of a vertical list by drag, flick, wheel and direct position, and how it shares
 * pointer input with the buttons inside. The constructor builds the list and runs one frame, so
 * that layout has given the content its height before a test starts. The tests then send input
 * through Sim and read the content's anchored Y, which is 0 at the top of the list and 600 at its
 * end.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ScrollViewTests : UiFixture
{
    private readonly ScrollView scroll;
    private readonly RectTransform content;
    private readonly Button firstButton;
    private int clicks;

    /// <summary>A vertical list 600×400 at the canvas centre holding 10 rows of 100 with a button in each.</summary>
    public ScrollViewTests()
    {
        var rootRt = Box(root, "Scroll", Vector2.Zero, new Vector2(600, 400));
        scroll = rootRt.GameObject.AddComponent<ScrollView>();
        var viewport = Fill(rootRt, "Viewport");
        viewport.GameObject.AddComponent<Mask>();
        AddImage(viewport, alpha: 0.001f);
        // Anchored and pivoted at the viewport's top edge, so a positive Y moves the content up
        // and shows later rows.
        content = Node(viewport, "Content", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.childForceExpandHeight = false;
        // Sets the content height from its rows, 10 × 100 = 1000, since the node itself is created
        // with zero size.
        content.GameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 10; i++)
        {
            var row = Node(content, "Row" + i, Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            row.GameObject.AddComponent<LayoutElement>().preferredHeight = 100;
            var b = Box(row, "Button", Vector2.Zero, new Vector2(200, 80));
            AddImage(b);
            var button = b.GameObject.AddComponent<Button>();
            if (i == 0)
            {
                firstButton = button;
                button.onClick.AddListener(() => clicks++);
            }
        }
        // The first pass of the loop has already set the field; this only satisfies the null
        // analysis, which cannot see that.
        firstButton ??= null!;
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.scrollSensitivity = 30;
        Frames();
    }

    // The first row's button is at canvas (960, 740 - 50) with the list at rest.
    private static readonly Vector2 FirstButton = new(960, 690);

    [Fact]
    public void ATapOnAButtonInTheListClicksIt()
    {
        Sim.Tap(FirstButton, pointerId: 1);
        Frames(2);
        Assert.Equal(1, clicks);
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void DraggingFromAButtonScrollsTheListAndCancelsTheClick()
    {
        // TapLog handles no drags, so they still reach the scroll view above it. An EventLog on
        // the button would take them itself.
        var log = firstButton.GameObject.AddComponent<TapLog>();
        // A slanted drag: the list scrolls along its own axis only.
        Sim.Drag(FirstButton, FirstButton + new Vector2(40, 150), steps: 5, pointerId: 1, release: false);
        Frames(6);
        Assert.Equal(150, content.AnchoredPosition.Y, 2);
        Assert.Equal(0, content.AnchoredPosition.X);
        // The up comes while the finger is still down: once the list takes over the drag, the
        // button's press is ended without a click. The real release below must not add a second
        // up.
        Assert.Equal("down,up", log.Taps);
        Assert.False(firstButton.IsPressed);
        Sim.Release(1);
        Frames(2);
        Assert.Equal(0, clicks);
        Assert.Equal("down,up", log.Taps);
    }

    [Fact]
    public void AMoveBelowTheThresholdIsStillAClick()
    {
        Sim.Drag(FirstButton, FirstButton + new Vector2(0, 6), steps: 2, pointerId: 1);
        Frames(4);
        Assert.Equal(1, clicks);
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void PullingPastTheEdgeResistsAndSpringsBack()
    {
        // Pull the list down by 200 at its top: it moves less than the finger.
        Sim.Drag(new Vector2(960, 600), new Vector2(960, 400), steps: 4, pointerId: 1, release: false);
        Frames(6);
        float pulled = content.AnchoredPosition.Y;
        // The list must follow the pull, but by less than the finger's 200.
        Assert.InRange(pulled, -199, -20);
        Sim.Release(1);
        Frames(90);
        Assert.Equal(0, content.AnchoredPosition.Y, 0);
    }

    [Fact]
    public void AFlickKeepsGlidingAndSlowsDown()
    {
        // Releases while still moving, so the list keeps a velocity to glide with.
        Sim.Drag(new Vector2(960, 400), new Vector2(960, 600), steps: 4, pointerId: 1);
        Frames(6);
        float atRelease = content.AnchoredPosition.Y;
        Frames(2);
        float soon = content.AnchoredPosition.Y;
        Frames(20);
        float later = content.AnchoredPosition.Y;
        Assert.True(soon > atRelease);
        Assert.True(later > soon);
        float speedSoon = scroll.Velocity.Y;
        Frames(20);
        Assert.True(scroll.Velocity.Y < speedSoon);
        // Content 1000 high in a 400 view: it never rests beyond 600.
        Frames(300);
        Assert.InRange(content.AnchoredPosition.Y, 0, 600.5f);
    }

    [Fact]
    public void TheWheelScrollsBySensitivityPerNotch()
    {
        // The pointer must be over the list before the wheel turns, because the wheel acts on what
        // lies under it.
        Sim.MoveTo(new Vector2(960, 540));
        Frames();
        Sim.Wheel(-2);
        Frames();
        // Two notches × the sensitivity of 30 = 60; a negative wheel value moves towards the end
        // of the list.
        Assert.Equal(60, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void ContentSmallerThanTheViewDoesNotScroll()
    {
        // Leaves three rows, 300 high in a view of 400, so there is nothing to scroll.
        for (int i = 9; i >= 3; i--) content.GetChild(i).GameObject.SetActive(false);
        Frames();
        Sim.Drag(new Vector2(960, 500), new Vector2(960, 650), steps: 3, pointerId: 1);
        Frames(60);
        Assert.Equal(0, content.AnchoredPosition.Y, 0);
        Assert.Equal(0, scroll.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void NormalizedPositionRunsFromBottomToTop()
    {
        Canvas.ForceUpdateCanvases();
        // 0 is the end of the list and 1 its start, so 0 gives the full scroll range of 1000 - 400
        // = 600.
        scroll.NormalizedPosition = new Vector2(0, 0);
        Assert.Equal(600, content.AnchoredPosition.Y, 2);
        scroll.NormalizedPosition = new Vector2(0, 1);
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(0.5f, scroll.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void RowsScrolledOutOfTheViewportAreNotHit()
    {
        Canvas.ForceUpdateCanvases();
        // Half of the range is 300, which puts row 2 at y 740 to 840 and its button at 750 to 830.
        // The point tested below would hit that button if the mask did not cut it off.
        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        Frames();
        // Row 2 now sits above the viewport's top edge (y 740); a tap there hits nothing in the list.
        Assert.Null(TopHit(new Vector2(960, 760)));
    }
}
