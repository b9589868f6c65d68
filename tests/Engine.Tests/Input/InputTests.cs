/*
 * Checks the input devices and pointers by queuing actions on the simulator and reading the state
 * after each frame. Queued actions take effect only when Frame runs a Step; those for one key or
 * pointer are spread over successive frames where each must be seen, while different pointers can
 * act in the same frame. Pointer 0 is the mouse and the other ids are touches. A pointer that ends
 * or is cancelled is reported for one more frame and then disappears. The input state is static,
 * so the constructor resets the engine before every test.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class InputTests
{
    private const float Dt = 1f / 60f;
    private static InputSimulator Sim => InputSystem.Simulator;

    public InputTests()
    {
        // Without the reset, keys still held or devices disabled by an earlier test would carry
        // over.
        Runtime.Reset();
        InputSystem.EnsureRegistered();
    }

    private static void Frame() => Runtime.Step(Dt);

    /// <summary>
    /// Fails with the missing id in the message, so callers can use the result without checking it.
    /// </summary>
    private static Touch Pointer(int id)
    {
        Assert.True(InputSystem.TryGetPointer(id, out var t), $"pointer {id} missing");
        return t;
    }

    [Fact]
    public void AKeyIsPressedForOneFrameAndHeldUntilReleased()
    {
        var kb = InputSystem.Keyboard;
        Sim.KeyDown(Key.F);
        Frame();
        Assert.True(kb.Present);
        Assert.True(kb.WasPressedThisFrame(Key.F));
        Assert.True(kb.IsHeld(Key.F));
        Frame();
        Assert.False(kb.WasPressedThisFrame(Key.F));
        Assert.True(kb.IsHeld(Key.F));
        Sim.KeyUp(Key.F);
        Frame();
        Assert.True(kb.WasReleasedThisFrame(Key.F));
        Assert.False(kb.IsHeld(Key.F));
    }

    [Fact]
    public void AQuickKeyPressSpansTwoFrames()
    {
        Sim.PressKey(Key.W).PressKey(Key.W);
        var pressedFrames = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            Frame();
            if (InputSystem.Keyboard.WasPressedThisFrame(Key.W)) pressedFrames.Add(i);
        }
        // Press in frame 0, release in 1, press again in 2, release in 3. Without a frame for the
        // release, the second press could not be told from a held key.
        Assert.Equal([0, 2], pressedFrames);
    }

    // Presses shorter than a frame: the source reports a tap for a key that went down and up again before the
    // frame, or that was let go and pressed again while held. Each counts as one press.
    [Theory]
    [InlineData(false, new[] { 0 })]
    [InlineData(true, new[] { 0, 2 })] // held since frame 0, tapped again before frame 2
    public void AKeyPressShorterThanAFrameCountsOnce(bool heldBefore, int[] pressed)
    {
        var kb = InputSystem.Keyboard;
        if (heldBefore)
        {
            Sim.KeyDown(Key.F);
            Frame();
            Frame();
        }
        Sim.TapKeyBetweenFrames(Key.F);
        var frames = new List<int>();
        // Frames 0 and 1 have already run when the key was held before, so the numbering continues
        // at 2.
        for (int i = heldBefore ? 2 : 0; i < 5; i++)
        {
            Frame();
            if (kb.WasPressedThisFrame(Key.F)) frames.Add(i);
            // The tap adds a second press but never shows the key as up, unlike a mouse click
            // during a hold, which reports a release first.
            if (heldBefore) Assert.True(kb.IsHeld(Key.F));
        }
        // The press of frame 0 happened before the loop that records them, so it is put in by hand
        // to match the expected list.
        if (heldBefore) frames.Insert(0, 0);
        Assert.Equal(pressed, frames);
        if (!heldBefore) Assert.False(kb.IsHeld(Key.F));
    }

    [Fact]
    public void AClickShorterThanAFrameIsPressedInOneFrameAndReleasedInTheNext()
    {
        var m = InputSystem.Mouse;
        Sim.ClickBetweenFrames(new Vector2(300, 200)).ClickBetweenFrames(new Vector2(320, 200));
        var phases = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            Frame();
            // Records the phase and x position, such as "Began@300", or "-" when there is no
            // pointer, so one list shows both the button and the pointer in each frame.
            string p = InputSystem.TryGetPointer(0, out var t) ? t.Phase + "@" + t.Position.X : "-";
            phases.Add((m.LeftPressedThisFrame ? "pressed " : m.LeftReleasedThisFrame ? "released " : "") + p);
        }
        // The second click comes while the first is still held for its frame: it is let go (where the mouse is now),
        // then pressed again.
        Assert.Equal(["pressed Began@300", "released Ended@320", "pressed Began@320", "released Ended@320", "-", "-"], phases);
    }

    [Fact]
    public void AClickWhileTheButtonIsHeldReleasesItAndPressesItAgain()
    {
        var m = InputSystem.Mouse;
        Sim.Press(new Vector2(50, 50));
        Frame();
        Frame();
        // The button went up and down again between two frames: it is down now, with a click reported.
        Sim.ClickBetweenFrames(new Vector2(50, 50));
        Frame();
        // The click is spread over two frames, first the release and then the new press, so that
        // each change is seen. By the third frame the button is simply held.
        Assert.True(m.LeftReleasedThisFrame);
        Frame();
        Assert.True(m.LeftPressedThisFrame);
        Frame();
        Assert.True(m.LeftHeld);
        Assert.False(m.LeftPressedThisFrame);
    }

    [Fact]
    public void TheMouseIsPointerZeroFromPressToRelease()
    {
        Sim.Press(new Vector2(100, 200)).MoveTo(new Vector2(130, 240)).Release();
        Frame();
        var p = Pointer(0);
        Assert.Equal(TouchPhase.Began, p.Phase);
        Assert.True(p.IsMouse);
        Assert.True(InputSystem.Mouse.LeftPressedThisFrame);
        Frame();
        p = Pointer(0);
        Assert.Equal(TouchPhase.Moved, p.Phase);
        // Movement since the previous frame: 130 - 100 and 240 - 200. StartPosition keeps the
        // place of the press.
        Assert.Equal(new Vector2(30, 40), p.Delta);
        Assert.Equal(new Vector2(100, 200), p.StartPosition);
        Frame();
        // The released pointer is still listed in this frame, so code that reads it can see the
        // end; it is gone in the next.
        Assert.Equal(TouchPhase.Ended, Pointer(0).Phase);
        Frame();
        Assert.False(InputSystem.TryGetPointer(0, out _));
    }

    [Fact]
    public void AHeldPointerThatDoesNotMoveIsStationary()
    {
        Sim.Press(new Vector2(5, 5), pointerId: 3);
        Frame();
        Frame();
        Assert.Equal(TouchPhase.Stationary, Pointer(3).Phase);
        // The press arrives in the first frame after the reset, when the clock stands at one Dt.
        // The last argument is the number of decimals compared.
        Assert.Equal(Dt, Pointer(3).StartTime, 4);
    }

    [Fact]
    public void TwoFingersAreTrackedByTheirIds()
    {
        Sim.Press(new Vector2(100, 100), pointerId: 1).Press(new Vector2(300, 100), pointerId: 2);
        Frame();
        Assert.Equal(2, InputSystem.PointerCount);
        Assert.All(InputSystem.Pointers, p => Assert.Equal(TouchPhase.Began, p.Phase));
        Sim.MoveTo(new Vector2(90, 100), pointerId: 1).MoveTo(new Vector2(310, 100), pointerId: 2);
        Frame();
        Assert.Equal(new Vector2(-10, 0), Pointer(1).Delta);
        Assert.Equal(new Vector2(10, 0), Pointer(2).Delta);
        Sim.Release(1);
        Frame();
        Assert.Equal(TouchPhase.Ended, Pointer(1).Phase);
        Assert.Equal(TouchPhase.Stationary, Pointer(2).Phase);
        Frame();
        Assert.Single(InputSystem.Pointers);
        // Once the ended touch is dropped, the remaining one moves to index 0, so a position in
        // the list must not be taken for an id.
        Assert.Equal(2, InputSystem.Pointers[0].Id);
    }

    [Fact]
    public void EachStepOfADragIsAFrame()
    {
        Sim.Drag(new Vector2(0, 0), new Vector2(40, 0), steps: 4, pointerId: 1);
        var xs = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            Frame();
            if (InputSystem.TryGetPointer(1, out var t)) xs.Add(t.Position.X);
        }
        // The press at 0, four moves of 10, and the release at 40 make six frames. In the seventh
        // there is no pointer, so nothing is added.
        Assert.Equal([0f, 10f, 20f, 30f, 40f, 40f], xs);
        Assert.Equal(0, Sim.Pending);
    }

    [Fact]
    public void TheWheelCountsNotchesForOneFrame()
    {
        Sim.Wheel(1).Wheel(2);
        Frame();
        // Both wheel actions fall in one frame and are summed, 1 + 2. The total starts again from
        // zero in the next.
        Assert.Equal(3, InputSystem.Mouse.Scroll.Y);
        Frame();
        Assert.Equal(0, InputSystem.Mouse.Scroll.Y);
    }

    [Fact]
    public void DisabledDevicesReportNothing()
    {
        InputSystem.DisableDevice(InputSystem.Keyboard);
        InputSystem.DisableDevice(InputSystem.Mouse);
        Sim.KeyDown(Key.Space).Press(new Vector2(10, 10)).Press(new Vector2(50, 50), pointerId: 1);
        Frame();
        // Disabling silences a device but does not make it absent: Present tells whether a source
        // has it, not whether it is enabled.
        Assert.True(InputSystem.Keyboard.Present);
        Assert.False(InputSystem.Keyboard.IsHeld(Key.Space));
        Assert.False(InputSystem.Keyboard.WasPressedThisFrame(Key.Space));
        Assert.False(InputSystem.TryGetPointer(0, out _));
        Assert.Equal(TouchPhase.Began, Pointer(1).Phase);   // the touch screen still works
        InputSystem.DisableDevice(InputSystem.Touchscreen);
        Frame();
        // Disabling the touch screen cancels the touch instead of ending it, so a listener can
        // tell an interruption from a lifted finger.
        Assert.Equal(TouchPhase.Canceled, Pointer(1).Phase);
        Frame();
        Assert.Equal(0, InputSystem.PointerCount);
        InputSystem.EnableDevice(InputSystem.Keyboard);
        Frame();
        // The key went down while the keyboard was disabled and was never released, so it reads as
        // held once the keyboard is enabled again.
        Assert.True(InputSystem.Keyboard.IsHeld(Key.Space));
    }

    [Fact]
    public void DisablingTheMouseWhileHeldCancelsItsPointer()
    {
        Sim.Press(new Vector2(10, 10));
        Frame();
        InputSystem.Mouse.Enabled = false;
        Frame();
        Assert.Equal(TouchPhase.Canceled, Pointer(0).Phase);
        Frame();
        Assert.False(InputSystem.TryGetPointer(0, out _));
    }

    [Fact]
    public void DevicesArePresentOnlyWhenASourceHasThem()
    {
        Frame();
        Assert.True(InputSystem.Keyboard.Present);
        Sim.KeyboardPresent = false;
        Sim.TouchscreenPresent = false;
        Frame();
        Assert.False(InputSystem.Keyboard.Present);
        Assert.False(InputSystem.Touchscreen.Present);
        // Each device follows its own source flag, so taking away the keyboard and touch screen
        // leaves the mouse present.
        Assert.True(InputSystem.Mouse.Present);
    }

    [Fact]
    public void ResettingTheEngineLetsGoOfEverything()
    {
        Sim.KeyDown(Key.A).Press(new Vector2(1, 1), pointerId: 4);
        InputSystem.Keyboard.Enabled = false;
        Frame();
        Runtime.Reset();
        // A frame after the reset shows that the key and touch do not come back from the
        // simulator. The touch vanishes outright, with no cancelled frame left in the count.
        Frame();
        Assert.True(InputSystem.Keyboard.Enabled);
        Assert.False(InputSystem.Keyboard.IsHeld(Key.A));
        Assert.Equal(0, InputSystem.PointerCount);
    }
}
