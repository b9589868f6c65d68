/*
 * Checks the physics queries (ray, ray-all, sphere cast and sphere overlap) against colliders
 * placed at known positions. Most tests put shapes on the z axis and cast from the origin along
 * it, so an expected distance is the shape's centre less its half depth. The queries read the
 * colliders' current state directly: no frame is stepped between placing or changing one and
 * asking about it. Methods that return several results write into the caller's buffer and return
 * how many entries they filled.
 */
namespace Engine.Tests.Physics;

using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tests.Core;
using static Scenery;

public class QueryTests : EngineTestBase
{
    /// <summary>
    /// Starts at the origin with unit direction, so a hit distance equals the z of the point that
    /// was hit.
    /// </summary>
    private static readonly Ray AlongZ = new(Vector3.Zero, Vector3.UnitZ);

    [Fact]
    public void Raycast_ReportsTheNearestHit_WithPointNormalAndDistance()
    {
        // The farther box is created first, so returning the first collider found would fail. The
        // near box's front face is at 5 - 0.5 = 4.5.
        Box("far", new Vector3(0, 0, 10), Vector3.One);
        var near = Box("near", new Vector3(0, 0, 5), Vector3.One);

        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        // The limit of 4.4 ends just before the face at 4.5, so the ray must miss even though a
        // box lies ahead.
        Assert.False(Physics.Raycast(AlongZ, out _, maxDistance: 4.4f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Raycast_KeepsTheNearestHit_OfTwoCollidersInOneGridCell(bool nearFirst)
    {
        // Both boxes lie in the grid cell z 0..4, so the cell's list order decides which one is met first.
        if (nearFirst) Box("near", new Vector3(0, 0, 1.5f), new Vector3(1, 1, 0.5f));
        Box("far", new Vector3(0, 0, 3.2f), new Vector3(1, 1, 0.5f));
        if (!nearFirst) Box("near", new Vector3(0, 0, 1.5f), new Vector3(1, 1, 0.5f));

        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Equal("near", hit.Collider.Name);
        // The near box is 0.5 deep, so its face is at 1.5 - 0.25 = 1.25; the far one's is at 2.95.
        // The result must be the same in either creation order.
        Assert.Equal(1.25f, hit.Distance, 4);
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out var sweep));
        Assert.Equal("near", sweep.Collider.Name);
    }

    /// <summary>
    /// Distances to the surface for a shape centred at z = 5. The turned box presents a vertical
    /// edge, half a diagonal from its centre: 5 - 0.707 = 4.293. The scaled box has half depth 0.5
    /// * 2 = 1, which gives 4, and the flat mesh has no depth, which gives 5.
    /// </summary>
    public static TheoryData<string, float> Shapes => new()
    {
        { "box", 4.5f },
        { "turned box", 5f - MathF.Sqrt(2) * 0.5f },
        { "scaled box", 4f },
        { "sphere", 4.25f },
        { "capsule", 4.6f },
        { "mesh", 5f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Raycast_HitsEachShapeAtItsSurface(string kind, float expected)
    {
        var at = new Vector3(0, 0, 5);
        switch (kind)
        {
            case "box": Box(kind, at, Vector3.One); break;
            case "turned box": Box(kind, at, Vector3.One, rotation: Mathx.Euler(0, 45, 0)); break;
            case "scaled box":
                // The scale is changed after the collider exists, so this also checks that the
                // collider follows a later change to its transform.
                Box(kind, at, Vector3.One).Transform.LocalScale = new Vector3(1, 1, 2);
                break;
            case "sphere": Sphere(kind, at, 0.75f); break;
            case "capsule":
            {
                var go = new GameObject(kind);
                go.Transform.Position = at;
                var cap = go.AddComponent<CapsuleCollider>();
                cap.Radius = 0.4f;
                cap.Height = 3;
                break;
            }
            case "mesh":
            {
                // A quad stood up to face the ray.
                var go = new GameObject(kind);
                go.Transform.Position = at;
                go.Transform.Rotation = Mathx.Euler(-90, 0, 0);
                go.AddComponent<MeshCollider>().Mesh = Quad(2);
                break;
            }
        }
        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Equal(expected, hit.Distance, 3);
        // A box turned by 45 degrees has face normals with z = -0.7071, so the limit is -0.7
        // rather than something nearer -1.
        Assert.True(hit.Normal.Z < -0.7f, $"normal {hit.Normal} should face the ray");
    }

    [Fact]
    public void RaycastAll_SortsNearestFirst_AndCounts()
    {
        // The spheres are created out of order, so the sorted result cannot come from creation
        // order. Each is met at z - 0.5, for example 3 gives 2.5.
        foreach (float z in new[] { 9f, 3f, 15f, 6f, 12f }) Sphere("s" + z, new Vector3(0, 0, z), 0.5f);
        var hits = new RaycastHit[8];

        int n = Physics.RaycastAll(AlongZ, hits);

        Assert.Equal(5, n);
        Assert.Equal([2.5f, 5.5f, 8.5f, 11.5f, 14.5f], hits[..n].Select(h => MathF.Round(h.Distance, 3)));
    }

    [Fact]
    public void RaycastAll_WithMoreHitsThanRoom_KeepsTheNearest()
    {
        // Twenty thin plates inside one grid cell, filed farthest first, so the buffer fills with far ones first.
        for (int i = 19; i >= 0; i--) Box("plate" + i, new Vector3(0, 0, 0.5f + i * 0.15f), new Vector3(1, 1, 0.05f));
        var hits = new RaycastHit[16];

        // Twenty plates lie on the ray but the result is limited to the buffer's 16 places. A
        // nearer plate met later has to push out a farther one already stored.
        int n = Physics.RaycastAll(AlongZ, hits, 80);

        Assert.Equal(16, n);
        // Plates 0..15 must remain, in order of distance; the four farthest are dropped.
        for (int i = 0; i < n; i++) Assert.Equal("plate" + i, hits[i].Collider.Name);
    }

    [Theory]
    [InlineData(TriggerInteraction.Collide, "zone")]
    [InlineData(TriggerInteraction.Ignore, "wall")]
    public void Triggers_AreReportedOrPassedThrough_AsTheQueryAsks(TriggerInteraction triggers, string expected)
    {
        // The zone covers z 2..4, in front of the wall's face at 7.5, so the trigger setting
        // decides which of the two comes first.
        Box("zone", new Vector3(0, 0, 3), new Vector3(2, 2, 2), trigger: true);
        Box("wall", new Vector3(0, 0, 8), new Vector3(4, 4, 1));
        var hits = new RaycastHit[4];

        Assert.True(Physics.Raycast(AlongZ, out var hit, triggers: triggers));
        Assert.Equal(expected, hit.Collider.Name);
        int n = Physics.RaycastAll(AlongZ, hits, triggers: triggers);
        Assert.Equal(expected, hits[0].Collider.Name);
        // A reported trigger does not end the ray: with Collide both the zone and the wall are
        // counted, with Ignore just the wall.
        Assert.Equal(triggers == TriggerInteraction.Collide ? 2 : 1, n);
    }

    [Fact]
    public void LayerMasks_SelectWhichLayersAreHit()
    {
        Box("on 3", new Vector3(0, 0, 3), Vector3.One, layer: 3);
        Box("on 0", new Vector3(0, 0, 6), Vector3.One, layer: 0);

        Assert.True(Physics.Raycast(AlongZ, out var all));
        Assert.Equal("on 3", all.Collider.Name);
        // The complement selects every layer but 3, so the ray passes through the nearer box and
        // meets the one behind it.
        Assert.True(Physics.Raycast(AlongZ, out var skip3, layerMask: ~LayerMask.Of(3)));
        Assert.Equal("on 0", skip3.Collider.Name);
        Assert.False(Physics.Raycast(AlongZ, out _, layerMask: LayerMask.Of(5, 7)));
    }

    [Fact]
    public void CastsStartingInsideACollider_DoNotReportIt()
    {
        // The box covers -1..1 on each axis and the casts start at its centre. A solid shape that
        // holds the start is skipped, and its far side is not reported either.
        Box("around", Vector3.Zero, new Vector3(2, 2, 2));
        Box("ahead", new Vector3(0, 0, 5), Vector3.One);

        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Equal("ahead", hit.Collider.Name);
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, out var sweep));
        Assert.Equal("ahead", sweep.Collider.Name);
    }

    /// <summary>
    /// A mesh is a set of surfaces, not a solid, so the rule for box colliders does not apply: the
    /// ray meets the far face at z = 1. The normal is turned to face the ray and so points back
    /// along -z, opposite to the shell's outward side.
    /// </summary>
    [Fact]
    public void CastsStartingInsideAClosedMesh_HitItsFaceFromWithin()
    {
        var shell = new GameObject("shell");
        shell.AddComponent<MeshCollider>().Mesh = Primitives.Box(2, 2, 2);
        Box("ahead", new Vector3(0, 0, 5), Vector3.One);

        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Equal("shell", hit.Collider.Name);
        Assert.Equal(1, hit.Distance, 4);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
    }

    /// <summary>
    /// Touching or overlapping at the start is not a hit; a gap is needed. With gap 0.01 the near
    /// side is at 0.51, the sphere's front is at 0.5, and the cast reports 0.01. Sphere and box
    /// must agree on this, although their shapes need different sums.
    /// </summary>
    [Theory]
    [InlineData("sphere", 0f, false, 0f)]
    [InlineData("box", 0f, false, 0f)]
    [InlineData("sphere", -0.01f, false, 0f)]
    [InlineData("box", -0.01f, false, 0f)]
    [InlineData("sphere", 0.01f, true, 0.01f)]
    [InlineData("box", 0.01f, true, 0.01f)]
    public void SphereCast_StartingAgainstACollider_FollowsOneTouchingRule(string kind, float gap, bool hits, float distance)
    {
        // The swept sphere (radius 0.5) starts `gap` away from the collider's near side at z = 0.5.
        if (kind == "box") Box(kind, new Vector3(0, 0, 1 + gap), Vector3.One);
        else Sphere(kind, new Vector3(0, 0, 1 + gap), 0.5f);

        bool hit = Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var h, 10);

        Assert.Equal(hits, hit);
        if (hits) Assert.Equal(distance, h.Distance, 3);
    }

    [Fact]
    public void MovedDisabledAndDestroyedColliders_AreSeenAsTheyAreNow()
    {
        var box = Box("box", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(Physics.Raycast(AlongZ, out _));

        // Each change below is followed at once by a query, with no step between, so a stale grid
        // entry or cached bounds would show up here.
        box.Transform.Position = new Vector3(30, 0, 5);
        Assert.False(Physics.Raycast(AlongZ, out _));
        box.Transform.Position = new Vector3(0, 0, 40);
        Assert.True(Physics.Raycast(AlongZ, out var moved));
        Assert.Equal(39.5f, moved.Distance, 3);

        box.Enabled = false;
        Assert.False(Physics.Raycast(AlongZ, out _));
        box.Enabled = true;
        box.GameObject.SetActive(false);
        Assert.False(Physics.Raycast(AlongZ, out _));
        box.GameObject.SetActive(true);
        Assert.True(Physics.Raycast(AlongZ, out _));

        box.Size = new Vector3(1, 1, 9);
        Assert.True(Physics.Raycast(AlongZ, out var grown));
        // The centre stays at z = 40 and the depth grows to 9, so the face moves to 40 - 4.5 =
        // 35.5.
        Assert.Equal(35.5f, grown.Distance, 3);

        EngineObject.Destroy(box.GameObject);
        Assert.False(Physics.Raycast(AlongZ, out _));
    }

    [Fact]
    public void DownwardProbe_FindsTheTopOfLargeGround_AndOfAStepOnIt()
    {
        // The ground reaches 200 each way from the origin. The first probe is well inside it and
        // the last, at x = 300, is beyond it.
        Ground(400);
        Box("step", new Vector3(100, 0.25f, 100), new Vector3(2, 0.5f, 2));

        Assert.True(Physics.Raycast(new Vector3(-150, 4, 170), -Vector3.UnitY, out var ground, 34,
            triggers: TriggerInteraction.Ignore));
        Assert.Equal(0, ground.Point.Y, 4);
        Assert.Equal(Vector3.UnitY, ground.Normal);
        Assert.True(Physics.Raycast(new Vector3(100, 4, 100), -Vector3.UnitY, out var step, 34));
        // The step is centred at y = 0.25 and is 0.5 high, so its top at 0.5 is met before the
        // ground.
        Assert.Equal(0.5f, step.Point.Y, 4);
        Assert.False(Physics.Raycast(new Vector3(300, 4, 0), -Vector3.UnitY, out _, 34));
    }

    /// <summary>
    /// The floor lies at y = 1, so the ray from y = 5 travels 4 and the one from y = -5 travels 6.
    /// In both cases the normal points back at the ray, whichever way the triangles wind.
    /// </summary>
    [Fact]
    public void MeshCollider_BlocksFromBothSides_AndFollowsItsMesh()
    {
        var mesh = Quad(4);
        var go = new GameObject("floor");
        go.Transform.Position = new Vector3(0, 1, 0);
        go.AddComponent<MeshCollider>().Mesh = mesh;

        Assert.True(Physics.Raycast(new Vector3(1, 5, 1), -Vector3.UnitY, out var above));
        Assert.Equal(4, above.Distance, 4);
        Assert.Equal(Vector3.UnitY, above.Normal);
        Assert.True(Physics.Raycast(new Vector3(1, -5, 1), Vector3.UnitY, out var below));
        Assert.Equal(6, below.Distance, 4);
        Assert.Equal(-Vector3.UnitY, below.Normal);

        // The mesh is changed in place and is not assigned to the collider again. Its new corners
        // are 1 from the centre, so a ray at 1.5 now passes, provided the collider notices the
        // change.
        mesh.Set([new(-1, 0, -1), new(-1, 0, 1), new(1, 0, 1), new(1, 0, -1)], [0, 1, 2, 0, 2, 3]);
        Assert.False(Physics.Raycast(new Vector3(1.5f, 5, 1.5f), -Vector3.UnitY, out _));
    }

    /// <summary>
    /// The two radii add up to 0.5 + 0.2 = 0.7, so an offset of 0.69 grazes the pole and 0.71
    /// misses it. Head on, the sphere stops at 5 - 0.7 = 4.3. An expected distance of -1 means it
    /// is not checked.
    /// </summary>
    [Theory]
    [InlineData(0.0f, true, 4.3f)]
    [InlineData(0.69f, true, -1)]
    [InlineData(0.71f, false, -1)]
    public void SphereCast_TouchesWhatTheSphereWouldMeet(float sideOffset, bool hits, float expectedDistance)
    {
        // A pole of radius 0.2 at z = 5; the sphere of radius 0.5 passes it at a side offset.
        var pole = new GameObject("pole");
        pole.Transform.Position = new Vector3(sideOffset, 0, 5);
        var cap = pole.AddComponent<CapsuleCollider>();
        cap.Radius = 0.2f;
        cap.Height = 6;

        bool hit = Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var h, 20);

        Assert.Equal(hits, hit);
        if (!hit) return;
        if (expectedDistance >= 0) Assert.Equal(expectedDistance, h.Distance, 3);
        // The point lies on the pole's surface, one sphere radius from the centre where it stopped.
        var centre = h.Distance * Vector3.UnitZ;
        Assert.Equal(0.5f, Vector3.Distance(centre, h.Point), 3);
        // The axis point is taken at the hit's own height, so this measures the sideways distance
        // from the pole's axis, which must equal its radius.
        Assert.Equal(0.2f, Vector3.Distance(new Vector3(sideOffset, h.Point.Y, 5), h.Point), 3);
    }

    // The capsule collider and the character controller share their settings: a radius below 0.01 (or negative)
    // becomes 0.01, so even the thinnest capsule is a body that a ray meets rather than a bare segment.
    [Theory]
    [InlineData(false, 0.3f, 0.3f)]
    [InlineData(false, 0f, 0.01f)]
    [InlineData(false, -1f, 0.01f)]
    [InlineData(true, 0.3f, 0.3f)]
    [InlineData(true, 0f, 0.01f)]
    [InlineData(true, 0.004f, 0.01f)]
    public void A_capsules_radius_is_at_least_a_centimetre_and_rays_meet_it(bool characterController, float set, float kept)
    {
        var pole = new GameObject("pole");
        // The object sits one unit below the ray and Center lifts the capsule by one, so the ray
        // crosses it at mid-height. The cast therefore also checks that the offset is applied.
        pole.Transform.Position = new Vector3(0, -1, 5);
        CapsuleBody capsule = characterController ? pole.AddComponent<CharacterController>() : pole.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 1, 0);
        capsule.Height = 3;
        capsule.Radius = set;

        Assert.Equal(kept, capsule.Radius);
        Assert.True(Physics.Raycast(AlongZ, out var hit, 20));
        Assert.Same(capsule, hit.Collider);
        // The kept radius, not the one set, decides the distance: a radius set to 0 becomes 0.01
        // and is met at 4.99.
        Assert.Equal(5 - kept, hit.Distance, 3);
    }

    [Fact]
    public void SphereCast_AgainstABoxEdge_StopsWhereTheSphereTouchesTheEdge()
    {
        // The sphere passes 0.3 to the side of the box's edge line: it touches the edge, not the face.
        Box("crate", new Vector3(0.8f, 0, 5), Vector3.One);
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit));
        // The box's near edge is at x = 0.3, z = 4.5. By Pythagoras the centre stops sqrt(0.25 -
        // 0.09) = 0.4 before the edge, at 4.1. Treating the box as simply grown by the radius
        // would give 4.0.
        float expected = 4.5f - MathF.Sqrt(0.5f * 0.5f - 0.3f * 0.3f);
        Assert.Equal(expected, hit.Distance, 3);
        Assert.Equal(new Vector3(0.3f, 0, 4.5f).X, hit.Point.X, 3);
        Assert.Equal(4.5f, hit.Point.Z, 3);
    }

    /// <summary>
    /// Each start is 4.5 from the plane of the face it approaches, so the rows differ just in how
    /// far back the sphere stops. At the front corner it is 0.2 off in x and y, so 0.25 - 0.08 =
    /// 0.17 remains under the root; at the top back corner it is 0.3 off in x and z, which leaves
    /// 0.07. An expected value of -1 stands for a miss.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> BoxEdges => new()
    {
        // Unit box at (0, 0, 5); a sphere of radius 0.5 passes each edge 0.3 off (it touches 0.4 before the edge's
        // line), or a corner 0.2828 off in both axes.
        { new Vector3(0.8f, 0, 0), Vector3.UnitZ, 4.1f },                      // right vertical edge
        { new Vector3(-0.8f, 0, 0), Vector3.UnitZ, 4.1f },                     // left vertical edge
        { new Vector3(0, 0.8f, 0), Vector3.UnitZ, 4.1f },                      // top front edge
        { new Vector3(0, -0.8f, 0), Vector3.UnitZ, 4.1f },                     // bottom front edge
        { new Vector3(0.7f, 0.7f, 0), Vector3.UnitZ, 4.5f - MathF.Sqrt(0.17f) }, // front corner
        { new Vector3(5, 0.8f, 5), -Vector3.UnitX, 4.1f },                     // top edge along z, from the side
        { new Vector3(0, 5, 5.8f), -Vector3.UnitY, 4.1f },                     // top back edge, from above
        { new Vector3(0.8f, 5, 5.8f), -Vector3.UnitY, 4.5f - MathF.Sqrt(0.07f) }, // top back corner, from above
        { new Vector3(1.01f, 0, 0), Vector3.UnitZ, -1 },                       // just past the edge: a miss
    };

    [Theory]
    [MemberData(nameof(BoxEdges))]
    public void SphereCast_TouchesEachEdgeAndCornerOfABox(Vector3 origin, Vector3 direction, float expected)
    {
        var box = Box("crate", new Vector3(0, 0, 5), Vector3.One);

        bool hit = Physics.SphereCast(origin, 0.5f, direction, out var h, 20);

        Assert.Equal(expected >= 0, hit);
        if (!hit) return;
        Assert.Equal(expected, h.Distance, 3);
        // The touching point is on the box's surface and one radius from where the centre stopped.
        var centre = origin + direction * h.Distance;
        Assert.Equal(0.5f, Vector3.Distance(centre, h.Point), 3);
        // Clamping leaves a point within the bounds unchanged, so a tiny difference shows that the
        // hit lies on the box and not out in the air.
        Assert.True(Vector3.Distance(Vector3.Clamp(h.Point, box.Bounds.Min, box.Bounds.Max), h.Point) < 1e-3f);
    }

    [Fact]
    public void OverlapSphere_FindsTouchingColliders_IntoTheBuffer()
    {
        // The box's near side is at x = 0.7, inside the radius of 1, although its centre is
        // outside. The zone's centre lies right on the radius, and the far box starts at 4.5.
        Box("touching", new Vector3(1.2f, 0, 0), Vector3.One);
        Sphere("inside", new Vector3(0, 0.3f, 0), 0.1f);
        Sphere("zone", new Vector3(0, 0, -1), 0.5f, trigger: true);
        Box("far", new Vector3(5, 0, 0), Vector3.One);
        var found = new Collider[8];

        int n = Physics.OverlapSphere(Vector3.Zero, 1f, found);
        // The names are sorted before comparing because the test does not rely on the order in
        // which overlaps are found.
        Assert.Equal(["inside", "touching", "zone"], found[..n].Select(c => c.Name).Order());
        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 1f, found, triggers: TriggerInteraction.Ignore));
        // Three colliders overlap, but the count is limited to the buffer's length, so a caller
        // can index up to it without running over the end.
        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 1f, new Collider[1]));
    }

    [Fact]
    public void CopiesOfAnObject_KeepTheirCollidersShapes_AndAreHitWhereTheyStand()
    {
        var template = Box("crate", new Vector3(0, 0, 5), new Vector3(2, 2, 3), layer: 4, trigger: true);

        var copy = EngineObject.Instantiate(template.GameObject, new Vector3(0, 0, 20), Quaternion.Identity);

        var box = copy.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(2, 2, 3), box.Size);
        Assert.True(box.IsTrigger);
        var hits = new RaycastHit[4];
        // The mask holds just layer 4, so two hits show that the copy took over the template's
        // layer as well. Both are triggers, which this query reports by default.
        Assert.Equal(2, Physics.RaycastAll(AlongZ, hits, layerMask: LayerMask.Of(4)));
        Assert.Same(box, hits[1].Collider);
        // The copy stands at z = 20 with depth 3, so its face is at 18.5. It comes second because
        // the template's face is at 3.5.
        Assert.Equal(18.5f, hits[1].Distance, 3);
    }

    [Fact]
    public void ColliderBounds_FollowTheTransform()
    {
        var box = Box("box", new Vector3(2, 0, 0), new Vector3(2, 1, 1));
        Assert.Equal(new Vector3(3, 0.5f, 0.5f), box.Bounds.Max);

        box.Transform.Rotation = Mathx.Euler(0, 90, 0);
        var b = box.Bounds;
        // A quarter turn about Y swaps the half sizes: x goes from 1 to 0.5 and z from 0.5 to 1,
        // while the centre stays at x = 2.
        Assert.Equal(0.5f, b.Extents.X, 4);
        Assert.Equal(1f, b.Extents.Z, 4);
        Assert.Equal(2f, b.Center.X, 4);
    }

    [Fact]
    public void Queries_AllocateNothing()
    {
        Ground(200);
        for (int i = 0; i < 40; i++) Box("b" + i, new Vector3(i % 8 * 3 - 12, 0.5f, i / 8 * 3), Vector3.One);
        // The buffers are made once, outside Run, so that the measured pass contains the queries'
        // own allocations and none from the test.
        var hits = new RaycastHit[16];
        var found = new Collider[16];
        void Run()
        {
            for (int i = 0; i < 50; i++)
            {
                Physics.Raycast(new Vector3(i - 25, 4, -5), new Vector3(0.1f, -0.2f, 1), out _, 80);
                Physics.RaycastAll(new Ray(new Vector3(-20, 0.5f, i * 0.2f), Vector3.UnitX), hits, 80);
                Physics.SphereCast(new Vector3(0, 2.2f, -8), 0.3f, Vector3.UnitZ, out _, 8);
                Physics.OverlapSphere(new Vector3(i % 10, 0.5f, 3), 2, found);
            }
        }
        // The first pass takes the one-time costs, such as compiling and any working storage that
        // grows on first use. The second, identical pass must then add nothing.
        Run();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
