/*
 * Tests the helpers in Util: flat distances, easing, ground lookup, layers, renderer bounds and
 * random picks. The small test configuration is made current and given a simple sloping lane,
 * which the ground tests use as the fallback when no collider is hit. Colliders are created in the
 * shared engine state, so Dispose resets the Runtime after each test.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using ZOQ;

namespace Game.Tests.Core;

public class UtilTests : IDisposable
{
    private readonly GameConfig config = TestContent.Use();

    /// <summary>
    /// Two samples 10 apart with heights 0 and 2 make a plain slope: z = 5 lies halfway, so the
    /// lane ground there is 1.
    /// </summary>
    public UtilTests()
    {
        config.laneGroundStartZ = 0;
        config.laneGroundStep = 10;
        config.laneGroundY = [0, 2];
    }

    public void Dispose() => Runtime.Reset();

    [Fact]
    public void Flat_distance_ignores_height()
    {
        // The flat offsets 3 and 4 give 5; the height difference of 107 must not count.
        Assert.Equal(5, Util.FlatDistance(new Vector3(0, 100, 0), new Vector3(3, -7, 4)));
        Assert.Equal(new Vector3(3, 0, 4), Util.Flat(new Vector3(3, 9, 4)));
    }

    /// <summary>
    /// Halfway through, the value is already above 1, which is the overshoot. The results are
    /// compared to four decimals.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1.0877f)]
    [InlineData(1f, 1f)]
    public void Ease_out_back_overshoots_then_settles(float t, float eased) =>
        Assert.Equal(eased, Util.EaseOutBack(t), 4);

    [Fact]
    public void Lane_ground_puts_a_point_on_the_lane_and_leaves_it_without_a_configuration()
    {
        Assert.Equal(new Vector3(3, 1, 5), Util.LaneGround(new Vector3(3, 40, 5)));
        // With no current configuration the point comes back untouched, height 40 included.
        GameConfig.Use((GameConfig?)null);
        Assert.Equal(new Vector3(3, 40, 5), Util.LaneGround(new Vector3(3, 40, 5)));
    }

    private static BoxCollider Slab(Vector3 centre, bool trigger = false)
    {
        var go = new GameObject("slab");
        go.Transform.Position = centre;
        var box = go.AddComponent<BoxCollider>();
        // The slab is 0.5 high, so its top lies 0.25 above the centre.
        box.Size = new Vector3(2, 0.5f, 2);
        box.IsTrigger = trigger;
        return box;
    }

    [Theory]
    [InlineData(1.0f, 1.25f)]   // a slab below the point: its top
    [InlineData(8.5f, 8.75f)]   // above the point but under the probe's start (4 m up): still found
    [InlineData(-24.5f, -24.25f)] // near the end of the reach (34 m down from 9 m)
    [InlineData(-25.5f, 1f)]    // out of reach: the lane ground (1 m at z = 5)
    public void Ground_probe_stands_on_the_nearest_solid_surface_within_reach(float slabCentreY, float groundY)
    {
        Slab(new Vector3(2, slabCentreY, 5));
        // This trigger's top is at 3.25, inside the probe's reach, so standing on it would show
        // that triggers are not skipped.
        Slab(new Vector3(2, 3, 5), trigger: true);
        // The probe starts at 5 + 4 = 9 and reaches down to 9 - 34 = -25. A top at -24.25 is
        // therefore found, while one at -25.25 is missed and the lane height of 1 is used.
        Assert.Equal(new Vector3(2, groundY, 5), Util.GroundAt(new Vector3(2, 5, 5), 4));
    }

    [Fact]
    public void Ground_probe_without_colliders_uses_the_lane_ground_or_zero()
    {
        Assert.Equal(new Vector3(2, 1, 5), Util.GroundAt(new Vector3(2, 7, 5), 4));
        GameConfig.Use((GameConfig?)null);
        // Without a configuration the probe gives height 0, whereas LaneGround keeps the point's
        // own height.
        Assert.Equal(new Vector3(2, 0, 5), Util.GroundAt(new Vector3(2, 7, 5), 4));
    }

    [Fact]
    public void Layers_reach_every_descendant_also_inactive_ones()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        var grandchild = new GameObject("grandchild");
        child.Transform.SetParent(root.Transform, false);
        grandchild.Transform.SetParent(child.Transform, false);
        // The inactive object sits in the middle of the chain, so the walk must pass through it to
        // reach the grandchild.
        child.SetActive(false);
        Util.SetLayerRecursive(root, 7);
        Assert.Equal([7, 7, 7], new[] { root.Layer, child.Layer, grandchild.Layer });
        // A null root must be accepted without throwing.
        Util.SetLayerRecursive(null, 3);
    }

    [Fact]
    public void Renderer_bounds_of_an_object_without_renderers_is_the_empty_box_at_its_position()
    {
        var go = new GameObject("thing");
        go.Transform.Position = new Vector3(1, 2, 3);
        var b = Util.RendererBounds(go);
        Assert.Equal(new Vector3(1, 2, 3), b.Center);
        Assert.Equal(Vector3.Zero, b.Size);
        // Neither call has a renderer to work on; the test is that they do not throw.
        Util.Tint(go, Color.Red);
        Util.ClearTint(null);
    }

    [Fact]
    public void Pick_draws_one_element_and_gives_the_default_for_an_empty_list()
    {
        Assert.Null(Util.Pick(new List<string>()));
        Assert.Equal(0, Util.Pick(Array.Empty<int>()));
        // Seeding makes the draws repeatable, so whether 100 picks reach all three items does not
        // change from run to run.
        Rng.Seed(5);
        var seen = new HashSet<string>();
        string[] items = ["a", "b", "c"];
        for (int i = 0; i < 100; i++) seen.Add(Util.Pick(items)!);
        Assert.Equal(3, seen.Count);
    }
}
