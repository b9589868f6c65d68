/*
 * Sends simulated presses, drags, wheel turns and keys to the gameplay scene and checks whether
 * the interface or the world reacts, then checks the layout on several screen sizes. Each test
 * loads the world itself, because the layout tests need their own size and safe area. Input is
 * queued on UiWorld.Sim and takes effect over the frames that follow, so each action is followed
 * by some frames before the result is read. Shown and ScreenRect turn interface objects into plain
 * values to compare.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using ZOQ;

namespace Game.Tests.UI;

/// <summary>The pointer and the keys in the gameplay scene: the interface takes what lands on it before the world,
/// and the touch zones sit where the layout puts them, also on a wide screen with a notch.</summary>
public sealed class InterfaceInputTests : IDisposable
{
    private readonly UiWorld world = new();

    public void Dispose() => world.Dispose();

    private static UIManager UI => UiWorld.UI;
    private static TouchLookArea Look => UI.lookArea!.GameObject.GetComponent<TouchLookArea>()!;

    [Fact]
    public void APressOnAHudButton_NeverReachesTheLookArea_ButOneOnAStatPillDoes()
    {
        world.Load();
        world.Seconds(1); // the opening fade-in blocks the pointer while it runs
        UiWorld.Sim.Press(UiWorld.Centre(UI.animalsButton!.Transform));
        world.Frames(2);
        // The count is read while the press is still held, since a release would bring it back to
        // zero and hide a leak.
        Assert.Equal(0, Look.FingerCount);
        UiWorld.Sim.Release();
        world.Frames(2);
        Assert.True(Shown(UI.animalsPanel), "the button opened its window");
        UI.Close(UI.animalsPanel);
        world.Frames();

        // The pills and texts let the pointer through to the camera's area beneath (the objective pill lies over it).
        UI.objectiveText!.text = "Train on your pull-up bar";
        UiWorld.Sim.Press(UiWorld.Centre(UI.objectiveText.Transform));
        world.Frames(2);
        // The same kind of press on a text must be counted, which shows that the zero above is due
        // to the button and not to a dead look area.
        Assert.Equal(1, Look.FingerCount);
        UiWorld.Sim.Release();
        world.Frames();
    }

    [Fact]
    public void TheMouse_ClicksTheContextButton_AndWalksWithTheStick()
    {
        world.Load();
        world.Seconds(1);
        var pc = world.Manager.playerController!;
        var shop = world.Manager.foodShop!;
        // Standing near the food stand makes it the focused station, without which the context
        // button would not be shown.
        pc.Teleport(shop.InteractPosition + new Vector3(0, 0, -1.5f), Quaternion.Identity);
        world.Seconds(0.5f);
        Assert.True(UI.contextButton!.GameObject.ActiveSelf);
        UiWorld.Sim.Tap(UiWorld.Centre(UI.contextButton.Transform));
        world.Frames(3);
        Assert.True(UI.foodPanel!.GameObject.ActiveSelf, "the context button used the food stand");
        // The shop must be closed first, because an open window stops the player from walking.
        UI.Close(UI.foodPanel);
        world.Frames();

        var start = pc.Transform.Position;
        var rest = UiWorld.Centre(UI.joystick!.background!);
        // The drag goes out in two moves from the stick's centre and stays held, so the player
        // keeps walking until the release below.
        UiWorld.Sim.Press(rest).MoveTo(rest + new Vector2(0, -60)).MoveTo(rest + new Vector2(0, -120));
        world.Frames(3);
        Assert.True(UI.joystick.Value.Length() > 0.5f, $"the stick reads {UI.joystick.Value}");
        world.Seconds(0.5f);
        UiWorld.Sim.Release();
        world.Frames();
        Assert.True(Vector3.Distance(start, pc.Transform.Position) > 1f, "the stick walked the player");
    }

    [Fact]
    public void TheWheel_ScrollsTheFoodShopsCards_AndLeavesTheCameraAlone()
    {
        world.Load();
        world.Seconds(1);
        var cam = world.Manager.playerController!.cam!;
        float distance = cam.distance;
        UI.OpenFoodShop();
        world.Frames(2);
        var scroll = UI.foodContent!.GameObject.GetComponentInParent<ScrollView>()!;
        float before = scroll.NormalizedPosition.X;
        // The pointer is placed over the content's parent, since the wheel goes to what lies under
        // it. Turning by -3 must raise the horizontal position by more than 0.05.
        UiWorld.Sim.MoveTo(UiWorld.Centre(UI.foodContent.Parent!)).Wheel(-3);
        world.Seconds(0.5f);
        Assert.True(scroll.NormalizedPosition.X > before + 0.05f, $"the cards scrolled from {before} to {scroll.NormalizedPosition.X}");
        // The comparison is exact: the camera distance may not change at all while the cards take
        // the wheel.
        Assert.Equal(distance, cam.distance);
    }

    [Fact]
    public void AnOpenWindow_HoldsTheWorld_UntilItCloses()
    {
        world.Load();
        world.Seconds(1);
        var pc = world.Manager.playerController!;
        UI.OpenFoodShop();
        world.Frames();
        Assert.True(UIManager.PanelOpenStatic);
        var start = pc.Transform.Position;
        // The key stays down from here until after the window has closed. The player must start
        // walking on the held key, without a new press.
        UiWorld.Sim.KeyDown(Key.W);
        world.Seconds(0.5f);
        Assert.True(Vector3.Distance(start, pc.Transform.Position) < 0.05f, "the player stood still behind the window");
        UI.Close(UI.foodPanel);
        world.Seconds(0.5f);
        UiWorld.Sim.KeyUp(Key.W);
        world.Frames();
        Assert.False(UIManager.PanelOpenStatic);
        Assert.True(Vector3.Distance(start, pc.Transform.Position) > 1f, "the player walks once the window is closed");
    }

    [Theory]
    [InlineData(1920, 1080, 0, 0)]
    [InlineData(1280, 720, 0, 0)]
    [InlineData(2400, 1080, 0, 0)]
    [InlineData(2400, 1080, 110, 60)] // a notch on the left, a rounded corner on the right
    public void TheLookArea_IsTheRight62PercentOfTheSafeArea_AndTheStickStaysInsideIt(int w, int h, int left, int right)
    {
        // The safe area is set in the callback given to Load, so it is part of the loading and not
        // a later change.
        world.Load(w, h, _ => Screen.SafeArea = new Rect(left, 0, w - left - right, h));
        world.Frames(2);
        float scale = UI.Transform is RectTransform rt ? rt.ScaleFactor : 1;
        var safe = Screen.SafeArea;
        // The padding is in layout units and is multiplied by the scale factor to compare it with
        // screen pixels.
        float padding = UIManager.SidePadding * scale;
        float safeLeft = safe.X + padding, safeRight = safe.X + safe.Width - padding;
        var look = ScreenRect(UI.lookArea!);
        // The left 38 percent of the padded width is left free. On the notched screen the safe
        // area runs from 110 to 2340, so with a padding of p pixels the look area starts at 110 +
        // p + 0.38 × (2230 - 2p). Precision 0 compares whole pixels.
        Assert.Equal(safeLeft + 0.38f * (safeRight - safeLeft), look.X, 0);
        Assert.Equal(safeRight, look.XMax, 0);
        var stick = ScreenRect((RectTransform)UI.joystick!.background!);
        Assert.True(stick.X >= safeLeft - 0.5f && stick.Y >= 0, $"the stick's base at {stick} lies inside the safe area");
        // Nothing of the HUD lies over the stick's resting place.
        foreach (var b in new[] { UI.indexButton!, UI.animalsButton!, UI.foodButton!, UI.contextButton! })
        {
            var r = ScreenRect(b.RectTransform);
            // The product is the area of the overlap, so a button that only touches the stick's
            // edge passes.
            Assert.True(r.Intersect(stick).Width * r.Intersect(stick).Height == 0, $"{b.Name} at {r} overlaps the stick at {stick}");
        }
    }

    [Fact]
    public void OnANotchedScreen_AWindowDimsItAll_AndItsFrameStaysInTheSafeArea()
    {
        world.Load(2400, 1080, _ => Screen.SafeArea = new Rect(110, 0, 2400 - 110 - 60, 1080));
        world.Frames(2);
        foreach (var (open, panel) in new (Action, RectTransform)[] { (UI.OpenSettings, UI.settingsPanel!), (UI.OpenAnimals, UI.animalsPanel!) })
        {
            open();
            world.Frames(2);
            var dimmer = ScreenRect(panel);
            // The panel itself is the dimmer and must cover the full 2400 by 1080, notch included;
            // only the frame inside it keeps to the safe area.
            Assert.Equal((0f, 0f, 2400f, 1080f), (MathF.Round(dimmer.X), MathF.Round(dimmer.Y), MathF.Round(dimmer.XMax), MathF.Round(dimmer.YMax)));
            var frame = ScreenRect((RectTransform)panel.Find("Window")!);
            // The left edge must be at 149.5 or more, which is the 110 pixel notch plus a 40 pixel
            // margin with half a pixel of tolerance. The right edge may reach 2339.5.
            Assert.True(frame.X >= 110 + 40 - 0.5f && frame.XMax <= 2400 - 60 - 0.5f, $"{panel.Name}'s frame {frame} lies in the safe area");
        }
    }

    /// <summary>
    /// A panel that is null counts as not shown.
    /// </summary>
    private static bool Shown(Transform? t) => t != null && t.GameObject.ActiveSelf;

    private static Rect ScreenRect(RectTransform rt)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        // Taking the smallest and largest coordinate of the four corners gives an upright
        // rectangle, whatever order the corners come in.
        rt.GetScreenCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.FromMinMax(new Vector2(x0, y0), new Vector2(x1, y1));
    }
}
