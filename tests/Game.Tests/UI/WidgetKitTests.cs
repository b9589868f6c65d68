/*
 * Builds widgets with the static UIKit functions on an empty canvas and checks their child order,
 * sizes and scrolling, then presses them with the simulated pointer to check the shrink, the click
 * and its sound. Input only takes effect as frames run, so each test queues it on the simulator
 * and then steps the runtime. The constructor resets the runtime, applies the look and wakes an
 * audio service holding a silent click clip; Dispose clears the simulator and resets the runtime,
 * since both are shared statics. Clicks are counted by the handler given to each button, and
 * sounds by the position of the audio service's next source.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.UI;
using ZOQ;
using static ZOQ.UIKit;

namespace Game.Tests.UI;

/// <summary>The widget kit and the buttons' press feedback on a bare canvas, one unit per pixel.</summary>
public sealed class WidgetKitTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly RectTransform root;
    private readonly AudioManager audio;

    public WidgetKitTests()
    {
        Runtime.Reset();
        Screen.SetSize(1920, 1080);
        // The kit's look is static and one test below clears CloseIcon, so it is applied anew
        // before each test.
        UiLook.ApplyToKit();
        InputSystem.EnsureRegistered();
        root = Canvas.Create("Canvas").RectTransform;
        var audioGo = new GameObject("Audio");
        // The object is inactive while the click clip is set, so the service wakes with it in
        // place.
        audioGo.SetActive(false);
        audio = audioGo.AddComponent<AudioManager>();
        // 441 zero samples at 44100 a second make 10 ms of silence, enough for a click to count as
        // played.
        audio.click = AudioClip.Create("click", new float[441], 44100);
        audioGo.SetActive(true);
    }

    public void Dispose()
    {
        InputSystem.Simulator.Clear();
        Runtime.Reset();
    }

    private static InputSimulator Sim => InputSystem.Simulator;

    private int clicks;
    /// <summary>
    /// The audio service moves to its next source with each effect it plays, so this equals the
    /// number of sounds. It wraps to 0 after eight, so a test must play fewer than that.
    /// </summary>
    private int Sounds => audio.next;

    /// <summary>
    /// Every button made here adds to the same counter, so a test with several rows sees a click on
    /// any of them.
    /// </summary>
    private Button MakeButton(Transform parent, Vector2 pos) =>
        Button(parent, "B", "Go", UIManager.Green, new Vector2(0.5f), pos, new Vector2(200, 80), 40, () => clicks++);

    private static Vector2 Centre(Component c) => UiWorld.Centre(c.Transform);

    // ---- building -----------------------------------------------------------------------------------

    [Fact]
    public void AButton_HasItsShadeAndLabel_ButNoLabelWhenItsLabelIsEmpty()
    {
        var labelled = MakeButton(root, Vector2.Zero);
        Assert.Equal(["Shade", "Label"], Names(labelled.Transform));
        Assert.NotNull(labelled.GameObject.GetComponent<ButtonPop>());
        var bare = Button(root, "Bare", "", UIManager.Gray, new Vector2(0.5f), Vector2.Zero, new Vector2(80, 80));
        Assert.Equal(["Shade"], Names(bare.Transform));
        // Setting a label on a button that has none must neither fail nor create one.
        SetLabel(bare, "changed");
        Assert.Null(bare.GetComponentInChildren<Label>(includeInactive: true));
    }

    [Fact]
    public void SetLabel_WithTheTextShown_LeavesTheWidgetUntouched()
    {
        var b = MakeButton(root, Vector2.Zero);
        var label = b.GetComponentInChildren<Label>()!;
        Runtime.Step(Dt);
        // Reading Layout makes any outstanding text layout happen now, so the count taken next is
        // settled and a later rise comes from SetLabel alone.
        _ = label.Layout;
        int builds = label.LayoutBuilds;
        SetLabel(b, "Go");
        _ = label.Layout;
        Assert.Equal(builds, label.LayoutBuilds);
        SetLabel(b, "Stop");
        _ = label.Layout;
        Assert.Equal("Stop", label.text);
        Assert.True(label.LayoutBuilds > builds);
    }

    [Fact]
    public void Layout_LeavesAnAxisGivenNoSizeAsItWas()
    {
        var go = Rect(root, "R", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero).GameObject;
        Layout(go, 300, 44);
        // Zero and negative both mean no size given, so the 300 by 44 set above stays, as
        // preferred and as minimum size.
        var le = Layout(go, 0, -5);
        Assert.Equal((300f, 300f, 44f, 44f), (le.preferredWidth, le.minWidth, le.preferredHeight, le.minHeight));
        // The existing layout element is returned, not a second one; the width becomes 120 and the
        // height stays 44.
        Assert.Same(le, Layout(go, 120, 0));
        Assert.Equal((120f, 44f), (le.preferredWidth, le.preferredHeight));
    }

    [Fact]
    public void Clear_RemovesEveryChild_LastFirst_AndNothingWithoutChildren()
    {
        var parent = Stretch(root, "P");
        // The first call has nothing to remove and must simply do nothing.
        Clear(parent, immediate: true);
        Assert.Equal(0, parent.ChildCount);
        var order = new List<string>();
        // Each child records its name as it is destroyed, so the list shows the order: the last
        // child goes first.
        for (int i = 0; i < 3; i++) Stretch(parent, "C" + i).GameObject.AddComponent<DestroyRecorder>().log = order;
        Clear(parent, immediate: true);
        Assert.Equal(0, parent.ChildCount);
        Assert.Equal(["C2", "C1", "C0"], order);
    }

    [Fact]
    public void AHorizontalScroll_PadsBy16_AndLaysItsChildrenLeftToRight()
    {
        var area = Anchored(root, "Area", new Vector2(0.5f), Vector2.Zero, new Vector2(800, 300));
        Scroll(area, "Scroll", Vector2.Zero, Vector2.One, horizontal: true, out var content, spacing: 20);
        var group = content.GameObject.GetComponent<HorizontalLayoutGroup>()!;
        Assert.Equal((16, 16, 16, 16), (group.padding.left, group.padding.right, group.padding.top, group.padding.bottom));
        var cards = new List<RectTransform>();
        for (int i = 0; i < 4; i++)
        {
            var card = Rect(content, "Card" + i, Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            // The cards have no size of their own; the width of 300 comes from the layout element,
            // and the height is left unset.
            Layout(card.GameObject, 300, 0);
            cards.Add(card);
        }
        Runtime.Step(Dt);
        // The content grows to fit: 16 + 1200 + 60 + 16 = 1292 units.
        Assert.Equal(16 + 4 * 300 + 3 * 20 + 16, content.Rect.Width, 1);
        // Neighbours lie one card and one gap apart, 300 + 20 = 320.
        for (int i = 1; i < 4; i++) Assert.Equal(320, cards[i].LocalPosition.X - cards[i - 1].LocalPosition.X, 1);
    }

    [Fact]
    public void TheWheel_ScrollsAListUnderThePointer()
    {
        var area = Anchored(root, "Area", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 300));
        var scroll = Scroll(area, "Scroll", Vector2.Zero, Vector2.One, horizontal: false, out var content);
        // Ten rows of 100 overflow the 300-unit area, so there is something to scroll.
        for (int i = 0; i < 10; i++) Layout(Rect(content, "Row" + i, Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, Vector2.Zero).GameObject, 0, 100);
        Runtime.Step(Dt);
        // 1 is the top of the list and the value falls towards 0 on the way down, so a negative
        // wheel step must lower it.
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 3);
        Sim.MoveTo(UiWorld.Centre(area)).Wheel(-3);
        Runtime.Step(30, Dt);
        Assert.True(scroll.NormalizedPosition.Y < 0.95f, $"scrolled to {scroll.NormalizedPosition.Y}");
    }

    [Fact]
    public void AWindow_HasItsFrameInOrder_AndAnXWithoutACloseIcon()
    {
        var w = Window(root, "W", "Title", new Vector2(900, 560), UIManager.Green, out var close, out var body);
        Assert.Equal(["Shadow", "Window"], Names(w));
        Assert.Equal(["TitleBar", "Body"], Names(w.Find("Window")!));
        Assert.Equal(["Stripe", "Title", "Close"], Names(w.Find("Window/TitleBar")!));
        Assert.NotNull(close.Transform.Find("Icon"));
        // Without an icon sprite the close button falls back to a text label. The look is applied
        // again for the next test, so nothing needs restoring here.
        CloseIcon = null;
        Window(root, "W2", "Title", new Vector2(900, 560), UIManager.Green, out var plain, out _);
        Assert.Equal("X", plain.GetComponentInChildren<Label>()!.text);
        Assert.Null(plain.Transform.Find("Icon"));
        Assert.True(w.GameObject.GetComponent<Image>()!.raycastTarget, "the dimmer blocks what lies beneath");
        _ = body;
    }

    // ---- press feedback -------------------------------------------------------------------------------

    [Fact]
    public void APress_Shrinks_TheReleaseSpringsBack_AndTheClickSounds()
    {
        var b = MakeButton(root, Vector2.Zero);
        var pop = b.GameObject.GetComponent<ButtonPop>()!;
        Sim.Press(Centre(b));
        // Half a second lets the shrink settle at 0.9, so the check does not depend on the speed
        // of the animation.
        Runtime.Step(30, Dt);
        Assert.Equal(0.9f, pop.current, 2);
        Assert.Equal(0.9f, b.Transform.LocalScale.X, 2);
        // Neither the sound nor the click comes with the press; both wait for the release.
        Assert.Equal(0, Sounds);
        Sim.Release();
        Runtime.Step(30, Dt);
        Assert.Equal(1f, b.Transform.LocalScale.X, 3);
        Assert.Equal((1, 1), (clicks, Sounds));
    }

    [Fact]
    public void ADisabledButton_NeitherShrinksNorClicks()
    {
        var b = MakeButton(root, Vector2.Zero);
        b.interactable = false;
        Sim.Press(Centre(b));
        Runtime.Step(10, Dt);
        // No tolerance is used: the scale must not have moved at all.
        Assert.Equal(1f, b.Transform.LocalScale.X);
        Sim.Release();
        Runtime.Step(10, Dt);
        Assert.Equal((0, 0), (clicks, Sounds));
    }

    [Fact]
    public void ADragThatScrollsAList_EndsThePressWithoutAClick()
    {
        var area = Anchored(root, "Area", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 300));
        Scroll(area, "Scroll", Vector2.Zero, Vector2.One, horizontal: false, out var content);
        var rows = new List<Button>();
        for (int i = 0; i < 10; i++)
        {
            var b = MakeButton(content, Vector2.Zero);
            // The row's height comes from the layout element, so the ten rows overflow the area
            // and the list can be dragged.
            Layout(b.GameObject, 0, 100);
            rows.Add(b);
        }
        Runtime.Step(Dt);
        var row = rows[1];
        var from = Centre(row);
        // The pointer moves 120 pixels up in six steps, more than a row's height, so the scroll
        // list takes over the press and the button must let go.
        Sim.Drag(from, from + new Vector2(0, 120), steps: 6);
        // The frames play out the queued drag and leave time for the row to spring back to full
        // size.
        Runtime.Step(40, Dt);
        Assert.Equal((0, 0), (clicks, Sounds));
        Assert.Equal(1f, row.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void AButtonHiddenMidPress_IsBackAtFullSizeWhenItShows()
    {
        var b = MakeButton(root, Vector2.Zero);
        Sim.Press(Centre(b));
        Runtime.Step(20, Dt);
        Assert.True(b.Transform.LocalScale.X < 0.95f);
        b.GameObject.SetActive(false);
        // The release happens while the button is hidden, so the button cannot count on receiving
        // it to end the press.
        Sim.Release();
        Runtime.Step(Dt);
        b.GameObject.SetActive(true);
        // No frame runs between showing and checking, so the scale must be restored by the hiding
        // or the showing itself, not by the animation.
        Assert.Equal(1f, b.Transform.LocalScale.X);
    }

    [Fact]
    public void PressFeedback_RunsWhileTheGameIsPaused()
    {
        var b = MakeButton(root, Vector2.Zero);
        // With scaled time stopped, the shrink and the spring back can only move on unscaled time.
        Time.TimeScale = 0;
        Sim.Press(Centre(b));
        Runtime.Step(30, Dt);
        Assert.Equal(0.9f, b.Transform.LocalScale.X, 2);
        Sim.Release();
        Runtime.Step(30, Dt);
        Assert.Equal(1f, b.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// Direct children only, in sibling order, which is what the frame checks compare.
    /// </summary>
    private static List<string> Names(Transform t)
    {
        var names = new List<string>();
        for (int i = 0; i < t.ChildCount; i++) names.Add(t.GetChild(i).Name);
        return names;
    }
}

/// <summary>Notes its object's name when it is destroyed.</summary>
internal sealed class DestroyRecorder : Component
{
    public List<string>? log;
    /// <summary>
    /// The log is null until a test assigns one, and then nothing is noted.
    /// </summary>
    protected override void OnDestroy() => log?.Add(Name);
}
