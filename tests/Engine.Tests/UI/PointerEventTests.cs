/*
 * Checks how simulated touches and mouse input become pointer events, and how buttons and sliders
 * react to them. A test builds widgets under the fixture's root, queues input on Sim, and runs
 * frames so that the event system can deliver it. EventLog components write down what arrives, in
 * order, and the tests compare that record or the widget's state. An Image makes a rectangle
 * something a pointer can hit, so the widgets under test get one.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Writes down the pointer events it gets.</summary>
public sealed class EventLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler,
    IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public readonly List<string> events = new();
    public Vector2 dragTotal;
    /// <summary>
    /// -1 means not seen yet; real frame counts never match it.
    /// </summary>
    public int downFrame = -1, updateFrameAfterDown = -1;

    public void OnPointerDown(PointerEventData e) { events.Add("down"); downFrame = Time.FrameCount; }
    public void OnPointerUp(PointerEventData e) => events.Add("up");
    public void OnPointerClick(PointerEventData e) => events.Add("click");
    public void OnBeginDrag(PointerEventData e) => events.Add("begin");
    /// <summary>
    /// Summing the deltas lets a test compare them with the pointer's whole way, however many drag
    /// events it was split into.
    /// </summary>
    public void OnDrag(PointerEventData e) { events.Add("drag"); dragTotal += e.Delta; }
    public void OnEndDrag(PointerEventData e) => events.Add("end");
    public void OnPointerEnter(PointerEventData e) => events.Add("enter");
    public void OnPointerExit(PointerEventData e) => events.Add("exit");

    protected override void Update()
    {
        // Holds only if the press came earlier in this same frame. Had Update run first, downFrame
        // would be one behind on the next call and the field would stay -1.
        if (downFrame == Time.FrameCount && updateFrameAfterDown < 0) updateFrameAfterDown = Time.FrameCount;
    }

    /// <summary>
    /// Leaves out enter and exit, which come from hovering; drag events remain.
    /// </summary>
    public string Taps => string.Join(",", events.Where(e => e is not ("enter" or "exit")));
}

/// <summary>Writes down presses and clicks only (no drag handling, so drags go to whatever is above it).</summary>
public sealed class TapLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public readonly List<string> events = new();
    public void OnPointerDown(PointerEventData e) => events.Add("down");
    public void OnPointerUp(PointerEventData e) => events.Add("up");
    public void OnPointerClick(PointerEventData e) => events.Add("click");
    public string Taps => string.Join(",", events);
}

public sealed class PointerEventTests : UiFixture
{
    /// <summary>
    /// Offsets count from the middle of the parent, so a target at zero under the root lies under
    /// At(960, 540).
    /// </summary>
    private (RectTransform rt, EventLog log) Target(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var rt = Box(parent, name, pos, size);
        AddImage(rt);
        return (rt, rt.GameObject.AddComponent<EventLog>());
    }

    [Fact]
    public void ATapIsDownUpAndClick()
    {
        var (_, log) = Target(root, "Button", Vector2.Zero, new Vector2(200, 100));
        Sim.Tap(At(960, 540));
        Frames(2);
        Assert.Equal("down,up,click", log.Taps);
    }

    [Fact]
    public void AMouseClickShorterThanAFrameIsDownUpAndClick()
    {
        var (_, log) = Target(root, "Button", Vector2.Zero, new Vector2(200, 100));
        // Press and release both fall between two frames, so looking only at the button's state
        // once per frame would miss the click.
        Sim.ClickBetweenFrames(At(960, 540));
        Frames(3);
        Assert.Equal("down,up,click", log.Taps);
    }

    [Fact]
    public void AButtonCallsItsListenersInOrderOnClick()
    {
        var rt = Box(root, "Button", Vector2.Zero, new Vector2(200, 100));
        AddImage(rt);
        var button = rt.GameObject.AddComponent<Button>();
        var calls = new List<int>();
        button.onClick.AddListener(() => calls.Add(1));
        // A failing listener must neither stop the ones after it nor break the frame, hence 1 and
        // 3 are both recorded.
        button.onClick.AddListener(() => throw new InvalidOperationException("listener fails"));
        button.onClick.AddListener(() => calls.Add(3));
        Sim.Tap(At(960, 540), pointerId: 1);
        Frames(2);
        Assert.Equal([1, 3], calls);
    }

    [Fact]
    public void EventsGoToTheNearestHandlerAboveTheHitAndToEveryHandlerThere()
    {
        var (parent, parentLog) = Target(root, "Button", Vector2.Zero, new Vector2(200, 100));
        // Two handlers of the same kind on one object: both must hear the tap.
        var second = parent.GameObject.AddComponent<EventLog>();
        // This is a sibling 500 units to the side, not an ancestor, so nothing may reach it.
        var (_, grandLog) = Target(root, "Far", new Vector2(500, 0), new Vector2(10, 10));
        var label = Box(parent, "Label", Vector2.Zero, new Vector2(100, 50));
        AddImage(label);   // a target without handlers of its own
        // The tap hits the label, which lies on top; having no handlers, it passes the events up
        // to its parent.
        Sim.Tap(At(960, 540));
        Frames(2);
        Assert.Equal("down,up,click", parentLog.Taps);
        Assert.Equal("down,up,click", second.Taps);
        Assert.Empty(grandLog.events);
    }

    [Fact]
    public void ReleasingAwayFromTheButtonIsNoClickButStillAnUp()
    {
        var rt = Box(root, "Button", Vector2.Zero, new Vector2(200, 100));
        AddImage(rt);
        var button = rt.GameObject.AddComponent<Button>();
        var log = rt.GameObject.AddComponent<EventLog>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The button covers 860 to 1060 by 490 to 590, so the release lands well outside it.
        Sim.Press(At(960, 540)).MoveTo(At(1500, 900)).Release();
        Frames(3);
        Assert.Equal(0, clicks);
        Assert.Contains("up", log.events);
        Assert.DoesNotContain("click", log.events);
        // The up still goes to the object that was pressed, after the pointer has left it. Drag
        // events are filtered out because the log handles those too.
        Assert.Equal("enter,down,exit,up", string.Join(",", log.events.Where(e => e is "enter" or "down" or "exit" or "up")));
    }

    [Fact]
    public void DragBeginsPastTheThresholdAndItsDeltasAddUpToTheWholeMove()
    {
        var (_, log) = Target(root, "Zone", Vector2.Zero, new Vector2(800, 800));
        // Six pixels in three steps stay within the threshold, and the pointer is kept down for
        // the next move.
        Sim.Drag(At(960, 540), At(966, 540), steps: 3, pointerId: 1, release: false);
        Frames(4);
        Assert.Equal("down", log.Taps);
        Sim.Drag(At(966, 540), At(1066, 540), steps: 4, pointerId: 1).Release(1);
        Frames(7);
        Assert.StartsWith("down,begin,drag", log.Taps);
        // Whether this release also clicks is left open, so a click is taken out before comparing;
        // the end of the drag must follow the up.
        Assert.EndsWith("drag,up,end", log.Taps.Replace(",click", ""));
        // 6 + 100 = 106: the pixels moved before the drag began are not lost.
        Assert.Equal(new Vector2(106, 0), log.dragTotal, new VectorComparer());
    }

    [Fact]
    public void PointerEventsArriveBeforeTheComponentsUpdate()
    {
        var (_, log) = Target(root, "Zone", Vector2.Zero, new Vector2(100, 100));
        Sim.Press(At(960, 540), pointerId: 2);
        Frames();
        // If no press had arrived in time, the second value would still be -1 and differ.
        Assert.Equal(log.downFrame, log.updateFrameAfterDown);
    }

    [Fact]
    public void ADisabledButtonDoesNotClickAndShowsItsDisabledTint()
    {
        var rt = Box(root, "Button", Vector2.Zero, new Vector2(200, 100));
        var img = AddImage(rt);
        var button = rt.GameObject.AddComponent<Button>();
        button.interactable = false;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Sim.Tap(At(960, 540));
        Frames(3);
        Assert.Equal(0, clicks);
        Assert.Equal(new Color(0.6f, 0.6f, 0.6f, 0.8f), img.tint);
        // The tint's alpha has to reach the drawn quad, not just the property.
        var drawn = Draw().Quads[0].Color;
        Assert.Equal(0.8f, drawn.A, 4);
    }

    [Fact]
    public void APressedButtonFadesToItsPressedTintAndBack()
    {
        var rt = Box(root, "Button", Vector2.Zero, new Vector2(200, 100));
        var img = AddImage(rt);
        img.color = new Color(0.3f, 0.78f, 0.3f);
        rt.GameObject.AddComponent<Button>();
        Frames();
        Sim.Press(At(960, 540), pointerId: 1);
        // Ten frames leave the fade time to finish, so the end value can be compared exactly.
        Frames(10);
        Assert.Equal(new Color(0.85f, 0.85f, 0.85f), img.tint);
        // The tint multiplies the image's own colour when drawn and does not overwrite it: 0.3 *
        // 0.85 = 0.255.
        Assert.Equal(0.3f * 0.85f, Draw().Quads[0].Color.R, 4);
        Sim.Release(1);
        Frames(10);
        Assert.Equal(Color.White, img.tint);
    }

    [Fact]
    public void AButtonWithoutTransitionKeepsItsColour()
    {
        var rt = Fill(root, "TapCatcher");
        // Nearly invisible, yet it must still catch the pointer.
        var img = AddImage(rt, alpha: 0.001f);
        var button = rt.GameObject.AddComponent<Button>();
        button.transition = Transition.None;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Sim.Press(At(200, 200), pointerId: 1);
        Frames(5);
        // Read while the pointer is still down, when a fading button would show its pressed tint.
        Assert.Equal(Color.White, img.tint);
        Sim.Release(1);
        Frames(2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ASliderTakesItsValueFromWhereItIsPressedAndDragged()
    {
        var rt = Box(root, "Slider", Vector2.Zero, new Vector2(400, 40));
        AddImage(rt);
        var fillArea = Fill(rt, "FillArea");
        var fill = Fill(fillArea, "Fill");
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);
        // The slider is 400 wide around 960, so its left edge is at 760 and this press gives 100 /
        // 400 = 0.25.
        Sim.Press(At(760 + 100, 540), pointerId: 1);
        Frames();
        Assert.Equal(0.25f, slider.Value, 3);
        Assert.Equal(0.25f, fill.AnchorMax.X, 3);
        // 300 / 400 = 0.75, then a point far past the right end, which is held at 1.
        Sim.MoveTo(At(760 + 300, 540), pointerId: 1).MoveTo(At(2000, 540), pointerId: 1).Release(1);
        Frames(3);
        Assert.Equal(1f, slider.Value, 3);
        // One call per new value; letting go adds none.
        Assert.Equal([0.25f, 0.75f, 1f], heard.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void IsPointerOverUITellsWidgetsFromTheWorld()
    {
        AddImage(Box(root, "Button", Vector2.Zero, new Vector2(200, 100)));
        // Pointer 1 is on the widget and pointer 2 on empty screen. A plain image is enough to
        // count as interface.
        Sim.Press(At(960, 540), pointerId: 1).Press(At(100, 100), pointerId: 2);
        Frames();
        Assert.True(EventSystem.IsPointerOverUI(1));
        Assert.False(EventSystem.IsPointerOverUI(2));
        // Without an id, one pointer over the interface is enough, even with another beside it.
        Assert.True(EventSystem.IsPointerOverUI());
        Assert.True(EventSystem.IsScreenPointOverUI(At(960, 540)));
        Sim.Release(1).Release(2);
        Frames(2);
        Assert.False(EventSystem.IsPointerOverUI());
    }

    [Fact]
    public void AMouseHoveringAButtonHighlightsIt()
    {
        var rt = Box(root, "Button", Vector2.Zero, new Vector2(200, 100));
        AddImage(rt);
        var button = rt.GameObject.AddComponent<Button>();
        // The mouse only moves here; highlighting needs no press.
        Sim.MoveTo(At(960, 540));
        Frames();
        Assert.True(button.IsHighlighted);
        Assert.True(EventSystem.IsPointerOverUI(Touch.MouseId));
        Sim.MoveTo(At(10, 10));
        Frames();
        Assert.False(button.IsHighlighted);
    }

    [Fact]
    public void WidgetsBuiltWithTheSceneWakeWhenItStartsAndThenTakeEvents()
    {
        EventLog? log = null;
        // Starts as true so that the test fails if the builder never runs.
        bool awakeDuringBuild = true;
        Runtime.Scenes.Register("Menu", 1, () =>
        {
            var c = Canvas.Create("MenuCanvas");
            var rt = Box(c.RectTransform, "Play", Vector2.Zero, new Vector2(300, 120));
            var img = AddImage(rt);
            var button = rt.GameObject.AddComponent<Button>();
            // The log is assigned on the next line; the lambda reads the variable when clicked, by
            // which time it is set.
            button.onClick.AddListener(() => log!.events.Add("play"));
            log = rt.GameObject.AddComponent<EventLog>();
            rt.GameObject.AddComponent<WakeProbe>();
            // Copied while the builder still runs: adding a component must not wake it yet.
            awakeDuringBuild = WakeProbe.Woke;
            // Rectangles already work while building.
            Assert.Equal(300, rt.Width, 3);
            // The canvas, too, is not listed until the scene has started.
            Assert.Equal(0, Canvas.All.Count(x => x.GameObject.Name == "MenuCanvas"));
            _ = img;
        });
        // The flag is static and may still be set from an earlier load.
        WakeProbe.Woke = false;
        Runtime.Scenes.LoadScene("Menu");
        Assert.False(awakeDuringBuild);
        Assert.True(WakeProbe.Woke);
        Sim.Tap(At(960, 540));
        Frames(2);
        Assert.Contains("play", log!.events);
    }

    private sealed class WakeProbe : Component
    {
        /// <summary>
        /// Static because the probe is created inside the builder and the test holds no reference
        /// to it.
        /// </summary>
        public static bool Woke;
        protected override void Awake() => Woke = true;
    }
}
