/*
 * Checks how touches on the look area become camera drag, pinch and world taps. Simulated pointer
 * events are delivered as frames are stepped, and the area sums them into a drag and a pinch that
 * stay until consumed or until it is disabled. The number of fingers down decides which sum a
 * movement feeds: one drags, two pinch, a third does neither.
 */
using System.Numerics;
using Engine;
using Engine.Input;

namespace Game.Tests.Player;

public sealed class TouchLookAreaTests : TouchFixture
{
    /// <summary>
    /// 400 px apart, and right of the stick's zone, which is drawn on top and ends at x = 729.6.
    /// </summary>
    private static readonly Vector2 A = new(900, 700), B = new(1300, 700);

    [Fact]
    public void A_one_finger_drag_adds_its_movement_to_the_drag()
    {
        Sim.Drag(new Vector2(1000, 600), new Vector2(1100, 600), steps: 5, pointerId: 1);
        // Seven frames cover the press, five steps and the release; the sum outlives the release.
        Frames(7);
        Assert.Equal(100, look.Delta.X, 3);
        Assert.Equal(0, look.Delta.Y, 3);
        Assert.Equal(0, look.Pinch);
        Assert.Equal(new Vector2(100, 0), look.Consume());
        Assert.Equal(Vector2.Zero, look.Delta);
    }

    [Fact]
    public void The_mouse_drags_like_a_finger()
    {
        Sim.Drag(new Vector2(1000, 600), new Vector2(1000, 680), steps: 4, pointerId: Touch.MouseId);
        Frames(6);
        Assert.Equal(80, look.Delta.Y, 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void With_two_fingers_down_moving_either_one_only_pinches(int moving)
    {
        Sim.Press(A, 1).Press(B, 2);
        Frames();
        var from = moving == 1 ? A : B;
        // Outward for either finger, so the gap grows from 400 to 450 px and the pinch is +50 both
        // times.
        var outward = moving == 1 ? new Vector2(-50, 0) : new Vector2(50, 0);
        Sim.Drag(from, from + outward, steps: 5, pointerId: moving, release: false);
        Frames(6);
        Assert.Equal(50, look.Pinch, 3);
        Assert.Equal(Vector2.Zero, look.Delta);
        Assert.Equal(50, look.ConsumePinch(), 3);
        Assert.Equal(0, look.Pinch);
    }

    [Fact]
    public void Spreading_both_fingers_adds_the_whole_change_of_their_distance()
    {
        Sim.Press(A, 1).Press(B, 2);
        Frames();
        for (int i = 1; i <= 5; i++) Sim.MoveTo(A - new Vector2(5 * i, 0), 1).MoveTo(B + new Vector2(5 * i, 0), 2);
        Frames(5);
        Assert.Equal(50, look.Pinch, 3);
        // Starts where the spread ended and closes the gap from 450 to 350 px. The earlier 50 was
        // not consumed, so the sum is 50 - 100 = -50.
        for (int i = 1; i <= 5; i++) Sim.MoveTo(A + new Vector2(10 * i - 25, 0), 1).MoveTo(B - new Vector2(10 * i - 25, 0), 2);
        Frames(5);
        Assert.Equal(-50, look.Pinch, 3);
    }

    [Fact]
    public void A_third_finger_neither_turns_nor_zooms()
    {
        Sim.Press(A, 1).Press(B, 2).Press(new Vector2(1100, 300), 3);
        Frames();
        Sim.Drag(new Vector2(1100, 300), new Vector2(1300, 300), steps: 4, pointerId: 3, release: false);
        Frames(6);
        Assert.Equal(0, look.Pinch);
        Assert.Equal(Vector2.Zero, look.Delta);
        Assert.Equal(3, look.FingerCount);
    }

    [Fact]
    public void The_mouse_wheel_pinches_a_set_amount_per_notch()
    {
        Sim.MoveTo(new Vector2(1200, 600)).Wheel(2);
        Frames();
        Assert.Equal(2 * look.wheelPinchPixels, look.Pinch, 3);
    }

    [Fact]
    public void Only_the_last_finger_up_can_tap()
    {
        Sim.Press(A, 1);
        Frames(2);
        Sim.Press(B, 2);
        Frames(2);
        // Finger 1 was down for only a few frames and never moved, so it is within the tap limits;
        // finger 2 still being down is what rules it out.
        Sim.Release(1);
        Frames();
        Assert.Empty(taps);
        Sim.Release(2);
        Frames();
        Assert.Equal([B], taps);
    }

    [Fact]
    public void Disabling_clears_pending_input_and_a_release_without_its_press_taps_nothing()
    {
        Sim.MoveTo(A).Press(A, 1).Wheel(1);   // the wheel turns over the look area
        Frames();
        Sim.MoveTo(A + new Vector2(40, 0), 1);
        Frames();
        Assert.NotEqual(0, look.Pinch);
        look.Enabled = false;
        // Read without stepping a frame: disabling itself must clear the sums and forget the
        // finger that is still down.
        Assert.Equal((Vector2.Zero, 0f, 0), (look.Delta, look.Pinch, look.FingerCount));
        look.Enabled = true;
        // Back at the press point and within the time limit, so only the forgotten press keeps the
        // release from being a tap.
        Sim.MoveTo(A, 1);
        Frames();
        Sim.Release(1);
        Frames();
        Assert.Equal(Vector2.Zero, look.Delta);
        Assert.Empty(taps);
    }
}
