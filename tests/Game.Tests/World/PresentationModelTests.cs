/*
 * Checks the models that content ids resolve to, using the shipped configuration. ModelLibrary
 * hands out an inactive template for an id, and the tests either inspect that template or
 * instantiate it and look at bounds, rig and meshes. CrossbarSearch repeats the geometric rule by
 * which a pull-up bar finds its crossbar, so the bar models can be tested against it. The
 * constructor resets the engine and selects the configuration before each test.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using ZOQ;

namespace Game.Tests.World;

public class PresentationModelTests
{
    /// <summary>
    /// Static because BarIds needs the content while test cases are being listed, before an
    /// instance of the class exists.
    /// </summary>
    private static readonly GameConfig Shipped = ContentLoader.LoadShipped();

    public PresentationModelTests()
    {
        Runtime.Reset();
        GameConfig.Use(Shipped);
    }

    public static TheoryData<string> BarIds()
    {
        var data = new TheoryData<string>();
        foreach (var b in Shipped.bars) data.Add(b.prefab);
        data.Add(Shipped.specialBar!.prefab);
        return data;
    }

    [Fact]
    public void Every_species_food_and_bar_of_the_content_resolves_to_a_template()
    {
        // Failures are gathered first, so one run names all the unresolved prefabs instead of
        // stopping at the first.
        var missing = new List<string>();
        foreach (var a in Shipped.allAnimals) if (ModelLibrary.Animal(a) == null) missing.Add(a.prefab);
        foreach (var f in Shipped.foods) if (ModelLibrary.Food(f) == null) missing.Add(f.prefab);
        foreach (var b in Shipped.bars) if (ModelLibrary.Bar(b) == null) missing.Add(b.prefab);
        if (ModelLibrary.Bar(Shipped.specialBar) == null) missing.Add(Shipped.specialBar!.prefab);
        Assert.Empty(missing);
        Assert.All(ModelLibrary.KnownIds, id => Assert.NotNull(ModelLibrary.Get(id)));
    }

    /// <summary>
    /// An unknown animal or food still gets a model, while a bare category, an empty name or an
    /// unknown building gives null. For scenery the object decides: a tree resolves under "moon",
    /// but a castle does not resolve under "meadow".
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("animals", false)]
    [InlineData("animals/", false)]
    [InlineData("stations/shop", false)]
    [InlineData("ranch/castle", false)]
    [InlineData("scenery/meadow/castle", false)]
    [InlineData("animals/river_otter", true)]
    [InlineData("foods/mystery_berry", true)]
    [InlineData("scenery/moon/tree", true)]
    public void Ids_outside_the_library_give_nothing_and_new_content_gets_a_fitting_stand_in(string id, bool resolves) =>
        Assert.Equal(resolves, ModelLibrary.Get(id) != null);

    [Fact]
    public void Templates_are_kept_inactive_out_of_the_scene_and_rebuilt_after_the_engine_is_reset()
    {
        var bunny = ModelLibrary.Get("animals/cotton_bunny")!;
        // A second request returns the same object, so a template must not be altered by its
        // users.
        Assert.Same(bunny, ModelLibrary.Get("animals/cotton_bunny"));
        Assert.Equal("Cotton Bunny", bunny.Name);
        Assert.False(bunny.ActiveInHierarchy);
        Assert.True(Runtime.Scenes.IsPersistent(bunny.Transform.Root.GameObject));
        // The true argument includes inactive objects; without it the search would find nothing
        // under a switched-off template.
        var mesh = bunny.GetComponentsInChildren<MeshFilter>(true)[0].SharedMesh;

        Runtime.Reset();
        var again = ModelLibrary.Get("animals/cotton_bunny")!;
        Assert.NotSame(bunny, again);
        Assert.True(again.IsAlive());
        // The reset replaces the template objects but not the mesh, which is kept and used again.
        Assert.Same(mesh, again.GetComponentsInChildren<MeshFilter>(true)[0].SharedMesh);
    }

    [Fact]
    public void Copies_of_a_template_share_its_meshes_and_are_active()
    {
        var template = ModelLibrary.Get("animals/bramble_fox")!;
        var a = EngineObject.Instantiate(template, new Vector3(1, 0, 0), Quaternion.Identity);
        var b = EngineObject.Instantiate(template, new Vector3(2, 0, 0), Quaternion.Identity);
        // The template is inactive, yet its copy comes out active without a further call.
        Assert.True(a.ActiveInHierarchy);
        var ma = a.GetComponentsInChildren<MeshFilter>().Select(f => f.SharedMesh).ToList();
        var mb = b.GetComponentsInChildren<MeshFilter>().Select(f => f.SharedMesh).ToList();
        // The lists are compared element by element, so the parts must also come in the same
        // order.
        Assert.Equal(ma, mb);
        // The four legs draw one mesh between them.
        var anim = a.GetComponent<WalkCycleAnimator>()!;
        Assert.Single(anim.legs.Select(l => l!.GameObject.GetComponent<MeshFilter>()!.SharedMesh).Distinct());
    }

    [Fact]
    public void Every_animal_carries_its_rig_and_its_legs_swing_when_it_walks()
    {
        foreach (var def in Shipped.allAnimals)
        {
            var copy = EngineObject.Instantiate(ModelLibrary.Animal(def)!);
            var info = copy.GetComponent<AnimalModel>();
            Assert.NotNull(info);
            Assert.Equal("Model", info!.model!.GameObject.Name);
            // The model has to be a direct child of the copy, not nested deeper.
            Assert.Same(copy.Transform, info.model.Parent);
            Assert.Same(copy.GetComponent<WalkCycleAnimator>(), info.anim);
            Assert.NotNull(info.anim!.body);
            Assert.True(info.walkSpeed > 1f, def.id);
            Assert.True(info.labelHeight is > 0.8f and < 4.5f, $"{def.id} label at {info.labelHeight}");
            Assert.True(Renderer.TryGetHierarchyBounds(copy, out var bounds));
            // Bats and moths hover; everything else stands on the ground.
            float lowest = info.family is "bat" or "moth" ? 1f : 0.6f;
            Assert.True(bounds.Min.Y > -0.05f && bounds.Min.Y < lowest, $"{def.id} stands at {bounds.Min.Y}");
            // The label height must lie between the top of the model and 1.2 units above it, so
            // the text neither sinks into the animal nor floats far away.
            Assert.InRange(info.labelHeight, bounds.Max.Y, bounds.Max.Y + 1.2f);

            // Leg slots may be null. Species with no legs at all leave the loop here, as there is
            // no swing to measure.
            var swinging = info.anim.legs.Where(l => l != null).ToList();
            if (swinging.Count == 0) continue;
            Assert.All(swinging, l => Assert.True(l!.IsChildOf(copy.Transform), def.id));
            // The resting rotation has to be read before walking starts, as it is the reference
            // for the swing.
            var rest = swinging[0]!.LocalRotation;
            info.anim.SetBool("IsMoving", true);
            // Twelve frames are 0.2 s of walking, after which the first leg must have turned by
            // more than 1 from rest.
            Runtime.Step(12, 1f / 60f);
            Assert.True(Mathx.Angle(rest, swinging[0]!.LocalRotation) > 1f, def.id);
            EngineObject.Destroy(copy);
        }
    }

    /// <summary>
    /// The last word known decides for longer names: moon_rabbit becomes a bunny and
    /// tiny_fire_dragon a dragon. With no word known, as in river_otter, the result is the general
    /// "critter".
    /// </summary>
    [Theory]
    [InlineData("cotton_bunny", "bunny")]
    [InlineData("river_otter", "critter")]
    [InlineData("moon_rabbit", "bunny")]
    [InlineData("tiny_fire_dragon", "dragon")]
    [InlineData("leviathan", "serpent")]
    public void A_species_takes_its_family_from_its_own_entry_or_the_last_word_it_knows(string id, string family) =>
        Assert.Equal(family, AnimalLooks.FamilyOf(id));

    [Fact]
    public void The_pen_is_one_mesh_of_the_size_the_bases_expect()
    {
        var pen = ModelLibrary.Get(ModelLibrary.Pen)!;
        // One renderer means that fence, posts and gate are merged into a single mesh.
        Assert.Single(pen.GetComponentsInChildren<MeshRenderer>(true));
        var size = pen.GetComponent<MeshFilter>()!.SharedMesh!.Bounds.Size;
        // The fence runs along 15 × 19; posts and the gate's lanterns stand a little proud of that line.
        Assert.Equal(15f, size.X, 0.45f);
        Assert.Equal(19f, size.Z, 0.45f);
        Assert.Equal(new Vector2(15, 19), RanchModels.PenSize);
    }

    [Theory]
    [MemberData(nameof(BarIds))]
    public void Every_bar_is_one_mesh_with_a_crossbar_the_fitting_finds(string prefab)
    {
        var template = ModelLibrary.Get(prefab)!;
        Assert.Single(template.GetComponentsInChildren<MeshRenderer>(true));

        // Fit it as the bar does: under the bar at its origin, scaled to 2.8 units tall.
        var bar = new GameObject("Bar").Transform;
        var model = EngineObject.Instantiate(template, bar);
        model.Transform.LocalPosition = Vector3.Zero;
        Assert.True(Renderer.TryGetHierarchyBounds(model, out var b));
        // Measured before scaling; since the scale is uniform, the ratio of depth to width stays
        // the same afterwards.
        Assert.True(b.Size.Z <= 1.2f * b.Size.X, "deeper than wide: the fitting would turn it");
        // Uniform scale from the height: a model 1.4 units tall is doubled to reach 2.8.
        model.Transform.LocalScale = Vector3.One * (2.8f / b.Size.Y);

        Assert.True(CrossbarSearch.Find(model, out var center, out float halfWidth), prefab);
        Assert.Equal(0f, center.X, 0.05f);
        // The crossbar must sit in the top fifth, between 2.24 and 2.8 units.
        Assert.InRange(center.Y, 2.8f * 0.8f, 2.8f);
        Assert.Equal(0f, center.Z, 0.05f);
        // 0.32 is the upper limit of the search's clamp. It is reached once the crossbar is about
        // 1.07 units wide, because 0.3 times that width is 0.32.
        Assert.Equal(0.32f, halfWidth, 3);
    }

    /// <summary>
    /// Each part fails a different way. The model is about 2.5 units tall, so the search starts
    /// near 0.75: the plate ends at 0.1, the cone's sides start below that and are too tall, and
    /// the posts at -1 and 1 never reach the middle plane.
    /// </summary>
    [Fact]
    public void The_crossbar_rule_ignores_a_base_plate_and_tall_parts_across_the_middle()
    {
        var plate = new ModelKit()
            .Box(new Vector3(0, 0.05f, 0), new Vector3(2.4f, 0.1f, 0.5f), Color.White)
            .Cone(new Vector3(0, 0.1f, 0), new Vector3(0, 2.4f, 0), 0.2f, Color.White)
            .Post(new Vector3(-1, 0, 0), 0.05f, 2.5f, Color.White)
            .Post(new Vector3(1, 0, 0), 0.05f, 2.5f, Color.White)
            .ToMesh("NoCrossbar");
        var go = new GameObject("Model");
        MeshRenderer.AddTo(go, plate, ModelLibrary.SharedMaterial);
        Assert.False(CrossbarSearch.Find(go, out _, out _));
    }
}

/// <summary>The pull-up bar's crossbar search, as its fitting runs it on a model's world-space triangles: the lowest
/// triangles above the bottom 30 % that cross the model's middle plane along the bar's right axis and are less
/// than 0.6 units tall.</summary>
internal static class CrossbarSearch
{
    /// <summary>
    /// Returns false when a filter has no mesh, when there are no triangles, or when none
    /// qualifies; the out values are then the zero vector and 0.3. The steps are to gather
    /// world-space triangles, box them, keep those crossing the middle, and measure the lowest
    /// group.
    /// </summary>
    public static bool Find(GameObject model, out Vector3 center, out float halfWidth)
    {
        center = Vector3.Zero;
        halfWidth = 0.3f;
        // The axis comes from the parent, which is the bar, so a turn of the model itself does not
        // change it. A model without a parent uses world X.
        var r = model.Transform.Parent?.Right ?? Vector3.UnitX;
        var tris = new List<(Vector3 a, Vector3 b, Vector3 c)>();
        foreach (var f in model.GetComponentsInChildren<MeshFilter>())
        {
            var mesh = f.SharedMesh;
            if (mesh == null) return false;
            var m = f.Transform.LocalToWorldMatrix;
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            // Three consecutive indices form one triangle; its corners go to world space so that
            // parts with different transforms can be compared.
            for (int i = 0; i < t.Length; i += 3)
                tris.Add((Vector3.Transform(v[t[i]], m), Vector3.Transform(v[t[i + 1]], m), Vector3.Transform(v[t[i + 2]], m)));
        }
        if (tris.Count == 0) return false;
        // Starting from the opposite extremes lets the first triangle set both corners of the box.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (a, b, c) in tris)
        {
            min = Vector3.Min(min, Vector3.Min(a, Vector3.Min(b, c)));
            max = Vector3.Max(max, Vector3.Max(a, Vector3.Max(b, c)));
        }
        var box = Bounds.FromMinMax(min, max);
        float cx = Vector3.Dot(box.Center, r);
        // For a model standing on zero and 2.8 units tall, only triangles lying wholly above 0.84
        // remain.
        float floorY = box.Min.Y + 0.3f * box.Size.Y;
        var spanning = new List<((Vector3, Vector3, Vector3) tri, float lo)>();
        foreach (var tri in tris)
        {
            float lo = MathF.Min(tri.a.Y, MathF.Min(tri.b.Y, tri.c.Y));
            float hi = MathF.Max(tri.a.Y, MathF.Max(tri.b.Y, tri.c.Y));
            // Signed distances of the corners from the middle plane, measured along the right
            // axis.
            float da = Vector3.Dot(tri.a, r) - cx, db = Vector3.Dot(tri.b, r) - cx, dc = Vector3.Dot(tri.c, r) - cx;
            // Distances on both sides of zero, or touching it, mean that the triangle crosses the
            // plane. The height limit removes upright shafts that also run through the middle.
            if (MathF.Min(da, MathF.Min(db, dc)) <= 0 && MathF.Max(da, MathF.Max(db, dc)) >= 0 && lo > floorY && hi - lo < 0.6f)
                spanning.Add((tri, lo));
        }
        if (spanning.Count == 0) return false;
        float lowest = spanning.Min(s => s.lo);
        var mn = new Vector3(float.MaxValue);
        var mx = new Vector3(float.MinValue);
        foreach (var ((a, b, c), lo) in spanning)
        {
            // Keeps the group that starts within 0.45 units of the lowest triangle: with the
            // lowest at 2.2, one starting at 2.7 is left out and does not shift the centre.
            if (lo > lowest + 0.45f) continue;
            mn = Vector3.Min(mn, Vector3.Min(a, Vector3.Min(b, c)));
            mx = Vector3.Max(mx, Vector3.Max(a, Vector3.Max(b, c)));
        }
        // X comes from the whole model, so an uneven crossbar cannot pull the centre sideways; Y
        // and Z come from the crossbar alone.
        center = new Vector3(box.Center.X, (mn.Y + mx.Y) / 2, (mn.Z + mx.Z) / 2);
        // Three tenths of the crossbar's width, within limits: 1.0 wide gives 0.3, 0.5 wide gives
        // 0.2 rather than 0.15, and 2.0 wide gives 0.32. The absolute value covers an axis
        // pointing the negative way.
        halfWidth = Math.Clamp(MathF.Abs(Vector3.Dot(mx - mn, r)) * 0.3f, 0.2f, 0.32f);
        return true;
    }
}
