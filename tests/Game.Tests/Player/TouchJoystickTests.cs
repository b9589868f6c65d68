/*
 * Checks how the on-screen stick turns a finger's position into a movement value and a knob
 * position. Each test queues pointer events on the fixture's simulator, steps frames to deliver
 * them, then reads the stick. With a base set, offsets count in half widths of 150 px, so length 1
 * is the rim.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Player;

public sealed class TouchJoystickTests : TouchFixture
{
    private static readonly Vector2 Press = new(400, 350);

    /// <summary>
    /// Leaves finger 1 down, since a release would zero the value under test; four frames cover the
    /// press and three steps.
    /// </summary>
    private void Hold(Vector2 offset)
    {
        Sim.Drag(Press, Press + offset, steps: 3, pointerId: 1, release: false);
        Frames(4);
    }

    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]        // inside the dead zone (0.12): no movement, but the knob follows
    [InlineData(0.11f, 0.02f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0.5f, 0f)]
    [InlineData(0f, -0.8f, 0f, -0.8f)]
    [InlineData(2f, 0f, 1f, 0f)]          // beyond the rim: length 1
    [InlineData(3f, 4f, 0.6f, 0.8f)]
    public void The_stick_reads_the_finger_against_the_base_with_a_dead_zone(float x, float y, float vx, float vy)
    {
        var v = new Vector2(x, y);
        Hold(v * StickHalf);
        Assert.Equal(vx, stick.Value.X, 3);
        Assert.Equal(vy, stick.Value.Y, 3);
        Assert.True(stick.Value.Length() <= 1.0001f);
        // The knob ignores the dead zone but not the rim: (3, 4) has length 5, is cut to (0.6,
        // 0.8) and puts the knob at (58.5, 78).
        var shown = v.Length() > 1 ? Vector2.Normalize(v) : v;
        var knob = stickKnob.AnchoredPosition;
        Assert.Equal(shown.X * StickHalf * 0.65f, knob.X, 2);
        Assert.Equal(shown.Y * StickHalf * 0.65f, knob.Y, 2);
    }

    [Fact]
    public void The_base_jumps_under_the_finger_and_returns_on_release()
    {
        Sim.Press(Press, 1);
        Frames();
        Assert.Equal(Press.X, ScreenPos(stickBase).X, 2);
        Assert.Equal(Press.Y, ScreenPos(stickBase).Y, 2);
        // The base's centre is now under the finger, so a press alone reads zero.
        Assert.Equal(Vector2.Zero, stick.Value);
        Sim.MoveTo(Press + new Vector2(0, 120), 1);
        Frames();
        Assert.Equal(0.8f, stick.Value.Y, 3);
        Sim.Release(1);
        Frames();
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.Equal(Vector2.Zero, stickKnob.AnchoredPosition);
        Assert.Equal(StickRest, stickBase.AnchoredPosition);
    }

    [Fact]
    public void Without_floating_the_base_stays_put()
    {
        stick.floating = false;
        var rest = ScreenPos(stickBase);
        // Pressing 20 px off centre tells the origins apart: 75 / 150 = 0.5 from the base, but 55
        // / 150 = 0.37 from the press.
        Sim.Drag(rest + new Vector2(20, 0), rest + new Vector2(75, 0), steps: 2, pointerId: 1, release: false);
        Frames(3);
        Assert.Equal(StickRest, stickBase.AnchoredPosition);
        Assert.Equal(0.5f, stick.Value.X, 3);
    }

    [Fact]
    public void Without_a_base_the_stick_measures_against_its_zone()
    {
        stick.background = null;
        stick.knob = null;
        var zone = (Engine.UI.RectTransform)stick.Transform;
        var centre = ScreenPos(zone);
        // A quarter of the zone's width is half its half width, hence 0.5.
        Sim.Drag(centre, centre + new Vector2(zone.Width / 4, 0), steps: 2, pointerId: 1, release: false);
        Frames(3);
        Assert.Equal(0.5f, stick.Value.X, 3);
        Assert.Equal(StickRest, stickBase.AnchoredPosition);
    }

    [Fact]
    public void Disabling_the_stick_stops_the_movement_and_centres_the_knob()
    {
        Hold(new Vector2(100, 0));
        Assert.NotEqual(Vector2.Zero, stick.Value);
        // No frame follows, so the reset must happen during deactivation, with the finger still
        // down.
        stick.GameObject.SetActive(false);
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.Equal(Vector2.Zero, stickKnob.AnchoredPosition);
    }
}
