/*
 * Checks the flight of a thrown food from launch to reuse: the arc, the shortest flight time, the
 * single landing, the spin, the trail and the recycling of its object. Tests launch through one
 * helper that counts landings, then step Runtime by fixed times, so progress at a given step is
 * known in advance. A landed food stays where it is until its owner recycles it, and the next
 * launch of the same food takes that object again.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Rendering;
using Game.Tests.Core;
using ZOQ;
using Color = Engine.Color;

namespace Game.Tests.Ranch;

public sealed class FoodProjectileTests : IDisposable
{
    /// <summary>
    /// The ends differ on all three axes, so a mixed-up or ignored axis shows in the expected
    /// positions.
    /// </summary>
    private static readonly Vector3 From = new(1, 2, 0), To = new(3, 0, 40);
    private readonly FxManager fx;
    /// <summary>
    /// Raised by the callback the Launch helper passes; it tells both that a food landed and that
    /// it did so once.
    /// </summary>
    private int landings;

    public FoodProjectileTests()
    {
        TestContent.Use(RanchWorld.MakeConfig());
        fx = TestEffects.Make();
    }

    public void Dispose() => Runtime.Reset();

    private FoodProjectile Launch(float duration = 2, float apex = 5, GameObject? model = null, Material? trail = null) =>
        FoodProjectile.Launch(model, From, To, duration, apex, () => landings++, trail);

    [Fact]
    public void At_mid_flight_the_food_is_the_apex_height_above_the_straight_line()
    {
        var p = Launch(duration: 2, apex: 5);
        // Four steps of 0.25 s are half of the two seconds. The straight line is at (2, 1, 20)
        // there, and the food 5 above it at (2, 6, 20).
        Runtime.Step(4, 0.25f);
        Assert.Equal(0.5f, p.Progress, 5);
        var line = (From + To) / 2;
        Assert.Equal(line + new Vector3(0, 5, 0), p.Transform.Position);
        Assert.Equal(From, p.Evaluate(0));
        Assert.Equal(To, p.Evaluate(1));
        // The height over the line is 4 * apex * t * (1 - t). At t = 0.25 that is 4 * 5 * 0.25 *
        // 0.75 = 3.75, added to the line's point (1.5, 1.5, 10).
        Assert.Equal(From + 0.25f * (To - From) + new Vector3(0, 4 * 5 * 0.25f * 0.75f, 0), p.Evaluate(0.25f));
    }

    /// <summary>
    /// NaN is listed because every ordering comparison with it is false, so a plain "shorter than
    /// 0.3" test would let it through and the flight would never progress.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void A_flight_shorter_than_three_tenths_of_a_second_takes_three_tenths(float duration)
    {
        var p = Launch(duration);
        Assert.Equal(0.3f, p.duration);
        Runtime.Step(0.15f);
        Assert.Equal(0.5f, p.Progress);
        Assert.Equal(0, landings);
        Runtime.Step(0.15f);
        Assert.Equal(1, landings);
    }

    [Fact]
    public void The_food_lands_once_in_the_frame_its_flight_ends_and_rests_upright_above_the_landing_point()
    {
        // A fixed seed makes the run repeatable.
        Rng.Seed(4);
        var p = Launch(duration: 1);
        // Three steps reach 0.75 s of a one-second flight, the fourth ends it. The food then rests
        // 0.25 above the target, while the landing effect plays at the target itself.
        Runtime.Step(3, 0.25f);
        Assert.Equal(0, landings);
        Assert.True(p.Flying);
        Runtime.Step(0.25f);
        Assert.Equal(1, landings);
        Assert.False(p.Flying);
        Assert.Equal(To + new Vector3(0, 0.25f, 0), p.Transform.Position);
        Assert.True(Vector3.Distance(Vector3.UnitY, p.Transform.Up) < 1e-4f);
        Assert.Equal([To], TestEffects.Played(fx, "land"));
        Assert.Single(fx.live);

        var rest = (p.Transform.Position, p.Transform.Rotation);
        // Five more seconds must change nothing: the callback is not repeated and neither position
        // nor rotation drifts.
        Runtime.Step(20, 0.25f);
        Assert.Equal(1, landings);
        Assert.Equal(rest, (p.Transform.Position, p.Transform.Rotation));
        Assert.True(p.IsAlive());   // the thrower removes it
    }

    [Fact]
    public void The_food_spins_in_flight()
    {
        var p = Launch();
        var before = p.Transform.Rotation;
        // 54 degrees in 0.1 s are 540 a second. The step is kept short because the angle between
        // two rotations never exceeds 180: after half a second, a turn of 270 would be measured as
        // 90.
        Runtime.Step(0.1f);
        Assert.Equal(54, Mathx.Angle(before, p.Transform.Rotation), 1);
    }

    [Fact]
    public void At_time_scale_zero_the_food_hangs_in_the_air_until_time_runs_again()
    {
        var p = Launch(duration: 1);
        Runtime.Step(2, 0.25f);
        var at = p.Transform.Position;
        Time.TimeScale = 0;
        // 25 seconds of frozen frames fall in the middle of the flight. The 0.5 s still missing
        // are then enough to land, so the frozen time was neither counted nor saved up.
        Runtime.Step(100, 0.25f);
        Assert.Equal(at, p.Transform.Position);
        Assert.Equal(0, landings);
        Time.TimeScale = 1;
        Runtime.Step(2, 0.25f);
        Assert.Equal(1, landings);
    }

    [Fact]
    public void The_food_model_is_copied_small_under_the_flying_object_and_leaves_a_fading_trail()
    {
        var food = new GameObject("Carrot");
        // The template is switched off and its copy must still be visible, so launching has to
        // switch the copy on. The scale 0.9 applies when Launch is given no size.
        food.SetActive(false);
        MeshRenderer.AddTo(food, Primitives.Sphere(0.3f), new Material(new Color(1, 0.5f, 0)));
        var trailMaterial = new Material(Color.White);
        var p = Launch(duration: 1, model: food, trail: trailMaterial);

        Assert.Equal("FoodProjectile", p.GameObject.Name);
        var copy = p.Transform.GetChild(0);
        Assert.True(copy.GameObject.ActiveInHierarchy);
        Assert.Equal(Vector3.Zero, copy.LocalPosition);
        Assert.Equal(new Vector3(0.9f), copy.LocalScale);

        var trail = p.GetComponent<TrailRenderer>()!;
        Assert.Same(trail, p.trail);
        Assert.Same(trailMaterial, trail.SharedMaterial);
        Assert.Equal((0.45f, 0.3f, false), (trail.Time, trail.MinVertexDistance, trail.CastShadows));
        Assert.Equal((0.5f, 0f), (trail.WidthAt(0), trail.WidthAt(1)));
        Assert.Equal(new Color(1, 1, 1, 0.9f), trail.ColorGradient.Evaluate(0));
        Assert.Equal(new Color(1, 0.95f, 0.6f, 0), trail.ColorGradient.Evaluate(1));

        // The trail stops emitting once the one-second flight is over; what it has drawn can then
        // fade out.
        Runtime.Step(4, 0.25f);
        Assert.False(trail.Emitting);
    }

    /// <summary>The room a food's copy is kept in is made with the copy, so the first food of its kind to be put
    /// away after its landing (a rival's catch) allocates nothing.</summary>
    [Fact]
    public void The_first_food_of_its_kind_is_put_away_after_its_landing_without_allocating()
    {
        FoodProjectile.Recycle(Launch(model: new GameObject("Pie"))); // another food was thrown before
        var food = new GameObject("Carrot");
        food.SetActive(false);
        MeshRenderer.AddTo(food, Primitives.Sphere(0.3f), new Material(new Color(1, 0.5f, 0)));
        var p = Launch(duration: 1, model: food, trail: new Material(Color.White));
        Runtime.Step(6, 0.25f);
        Assert.Equal(1, landings);
        // Only Recycle lies between the two readings. The counter covers this thread alone, so
        // work on other threads does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        FoodProjectile.Recycle(p);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(p.GameObject.ActiveSelf);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_recycled_food_flies_again_from_the_start_for_the_next_throw_and_allocates_nothing()
    {
        var food = new GameObject("Carrot");
        food.SetActive(false);
        MeshRenderer.AddTo(food, Primitives.Sphere(0.3f), new Material(new Color(1, 0.5f, 0)));
        var trailMaterial = new Material(Color.White);
        var first = Launch(duration: 1, model: food, trail: trailMaterial);
        Runtime.Step(6, 0.25f);
        Assert.Equal(1, landings);
        // A disabled component gets no frames, so the next launch has to enable it again; this is
        // checked further down.
        first.Enabled = false; // held still, as a test of a throw that never lands does
        FoodProjectile.Recycle(first);
        Assert.False(first.GameObject.ActiveSelf);

        // This first reuse is a rehearsal that keeps one-time costs out of the measured launch. It
        // also leaves the object a quarter into its flight, so the next launch has something to
        // reset. The landing callback is null because the helper's lambda captures this test and
        // would allocate at each call.
        var again = FoodProjectile.Launch(food, From, To, 1, 5, null, trailMaterial, 0.5f);
        Assert.Same(first, again);
        Runtime.Step(0.25f);
        FoodProjectile.Recycle(again);
        Runtime.Step(0.25f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        again = FoodProjectile.Launch(food, From, To, 1, 5, null, trailMaterial, 0.5f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(first, again);
        Assert.Equal(0, bytes);
        // What the earlier flight left must be gone: progress, position, size and trail points.
        // Old points would draw a streak from the last flight to the new start, and a second child
        // would mean the model was copied again.
        Assert.True(again.Enabled && again.GameObject.ActiveInHierarchy && again.Flying);
        Assert.Equal((0f, From), (again.Progress, again.Transform.Position));
        Assert.Equal(new Vector3(0.5f), again.Transform.GetChild(0).LocalScale);
        Assert.Equal(1, again.Transform.ChildCount);
        Assert.True(again.trail!.Emitting);
        Assert.Equal(0, again.trail.PositionCount);

        // Another food is another object.
        var other = new GameObject("Pie");
        other.SetActive(false);
        Assert.NotSame(again, Launch(model: other));
    }

    [Fact]
    public void Without_a_model_or_trail_material_the_food_flies_bare()
    {
        var p = Launch();
        Assert.Equal(0, p.Transform.ChildCount);
        Assert.Null(p.GetComponent<TrailRenderer>());
        // 2.5 seconds, more than the helper's default flight of two, so the landing works without
        // model and trail too.
        Runtime.Step(10, 0.25f);
        Assert.Equal(1, landings);
    }

    [Fact]
    public void Flight_time_and_arc_height_come_from_the_economy()
    {
        Assert.Equal(Economy.FlightTime(100), FoodProjectile.FlightTime(100));
        Assert.Equal(Economy.ArcHeight(100), FoodProjectile.ApexHeight(100));
    }
}
