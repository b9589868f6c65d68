/*
 * Checks TrailRenderer by moving its object between frames and counting the points laid behind it.
 * MakeTrail sets up a trail that keeps points for 0.45 s, spaces them at least 0.3 units apart,
 * and narrows and fades toward its oldest end. Points are laid and dropped during Runtime.Step, so
 * the tests set the position first and then step. Ageing follows scaled time.
 */
using System.Numerics;
using Engine;
using Engine.Effects;

namespace Engine.Tests.Effects;

public class TrailRendererTests
{
    private const float Dt = 1f / 60f;

    public TrailRendererTests() => Runtime.Reset();

    private static TrailRenderer MakeTrail()
    {
        var t = new GameObject("Food").AddComponent<TrailRenderer>();
        t.Time = 0.45f;
        t.MinVertexDistance = 0.3f;
        t.WidthCurve = AnimationCurve.Linear(0, 0.5f, 1, 0);
        t.ColorGradient = new Gradient([new ColorKey(0, new Color(1, 1, 1)), new ColorKey(1, new Color(1, 0.95f, 0.6f))],
            [new AlphaKey(0, 0.9f), new AlphaKey(1, 0)]);
        return t;
    }

    [Fact]
    public void Points_are_laid_only_after_moving_the_minimum_distance()
    {
        var t = MakeTrail();
        Runtime.Step(Dt);
        // The first frame lays a point where the object stands, without any movement.
        Assert.Equal(1, t.PositionCount);
        t.Transform.Position = new Vector3(0.2f, 0, 0);
        Runtime.Step(Dt);
        Assert.Equal(1, t.PositionCount);
        // The distance is measured from the last point laid, at the origin, and not from the
        // previous frame's position: 0.35 is enough, though this move is just 0.15.
        t.Transform.Position = new Vector3(0.35f, 0, 0);
        Runtime.Step(Dt);
        Assert.Equal(2, t.PositionCount);
        Assert.Equal(new Vector3(0.35f, 0, 0), t.GetPosition(1));
    }

    [Fact]
    public void Points_fade_after_the_trail_time_and_a_stopped_trail_empties()
    {
        var t = MakeTrail();
        for (int i = 0; i < 20; i++)
        {
            // Half a unit per frame exceeds the minimum distance, so each of the 20 frames lays a
            // point.
            t.Transform.Position = new Vector3(i * 0.5f, 0, 0);
            Runtime.Step(Dt);
        }
        // 0.45 s at 60 frames a second keeps the last 27 frames; all 20 are younger.
        Assert.Equal(20, t.PositionCount);
        t.Emitting = false;
        // After ten more frames the first point is 29 frames old, past the limit of 27, while the
        // last is 10 frames old; so some points are gone and some remain.
        Runtime.Step(10, Dt);
        Assert.InRange(t.PositionCount, 1, 19);
        Runtime.Step(30, Dt);
        Assert.Equal(0, t.PositionCount);
    }

    [Fact]
    public void Width_and_colour_run_from_the_object_to_the_oldest_end()
    {
        var t = MakeTrail();
        Assert.Equal(0.5f, t.WidthAt(0), 4);
        Assert.Equal(0f, t.WidthAt(1), 4);
        Assert.Equal(0.9f, t.ColorAt(0).A, 4);
        Assert.Equal(0f, t.ColorAt(1).A, 4);
        Assert.Equal(0.6f, t.ColorAt(1).B, 4);
    }

    [Fact]
    public void At_time_scale_zero_the_trail_holds()
    {
        var t = MakeTrail();
        Runtime.Step(Dt);
        t.Transform.Position = Vector3.UnitX;
        Runtime.Step(Dt);
        Time.TimeScale = 0;
        // Two seconds of frames are over four times the trail time, so both points would have
        // vanished if they aged by unscaled time.
        Runtime.Step(120, Dt);
        Assert.Equal(2, t.PositionCount);
        // Clear takes effect at once, without a step and with time stopped.
        t.Clear();
        Assert.Equal(0, t.PositionCount);
    }
}
