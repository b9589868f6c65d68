/*
 * Checks the life of a ranch animal: AnimalFactory spawns it from a species, coat and size,
 * AnimalAgent walks and roams it, and Recycle puts it away for the next spawn of the same kind.
 * Each test starts from the content and models set up in the constructor, spawns through the Spawn
 * helper, gives orders such as MoveTo or SetRoamArea, and steps the engine by chosen times so that
 * distances can be computed. Several tests also measure allocated bytes, reading the counter
 * before asserting so that the assertions' own allocations stay out.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Tests.Core;
using ZOQ;
using Color = Engine.Color;

namespace Game.Tests.Ranch;

public sealed class AnimalAgentTests : IDisposable
{
    /// <summary>
    /// Built in the constructor, and so once per test, because some tests write to it: mouse.prefab
    /// and config.sizeScale are both changed.
    /// </summary>
    private readonly GameConfig config;
    private readonly AnimalDefinition mouse;

    public AnimalAgentTests()
    {
        // The content comes first, then the models: a spawn needs the species from one and the
        // template its prefab names from the other.
        config = TestContent.Use(RanchWorld.MakeConfig());
        TestModels.Register();
        mouse = config.Animal("mouse")!;
    }

    public void Dispose() => Runtime.Reset();

    /// <summary>
    /// Hides the null that AnimalFactory.Spawn returns when the species' model is missing, so a
    /// test that expects null must check the result itself.
    /// </summary>
    private AnimalAgent Spawn(Vector3 at, Mutation m = Mutation.Normal, SizeClass s = SizeClass.Normal, bool label = false) =>
        AnimalFactory.Spawn(mouse, m, s, at, Quaternion.Identity, null, label)!;

    /// <summary>
    /// The colour as drawn, with the renderer's own tint applied; the shared material's colour is
    /// read separately where a test needs it.
    /// </summary>
    private static Color BodyColor(AnimalAgent a) => a.model!.GameObject.GetComponent<MeshRenderer>()!.EffectiveColor;

    [Fact]
    public void Spawning_copies_the_species_model_and_sets_it_up()
    {
        var a = Spawn(new Vector3(1, 0, 2), s: SizeClass.Big);
        Assert.Equal("mouse", a.GameObject.Name);
        Assert.True(a.GameObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(1, 0, 2), a.Transform.Position);
        Assert.Equal(new Vector3(1.3f), a.Transform.LocalScale);
        Assert.Same(mouse, a.def);
        Assert.NotSame(TestModels.Animal.GetComponent<AnimalAgent>()!.model, a.model);
        Assert.Equal(Engine.Animation.AnimatorCullingMode.CullCompletely, a.anim!.cullingMode);
        // Made with the model for the pen the animal may go to, but not shown.
        Assert.False(a.label!.GameObject.ActiveSelf);
    }

    /// <summary>The room a new copy is kept in is made with it, so the first animal of a species and coat to leave
    /// the world (a rival's catch collected, a sale) allocates nothing when it is put away.</summary>
    [Theory]
    [InlineData(Mutation.Normal)]
    [InlineData(Mutation.Rainbow)]
    public void The_first_animal_of_its_kind_to_leave_is_put_away_without_allocating(Mutation m)
    {
        // The new animal has never been recycled, so the measured call is the first for its
        // species and coat. The last spawn must return the same object, which shows that it was
        // kept and not destroyed.
        var a = Spawn(new Vector3(1, 0, 2), m);
        long before = GC.GetAllocatedBytesForCurrentThread();
        AnimalFactory.Recycle(a);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Equal(0, bytes);
        Assert.Same(a, Spawn(Vector3.Zero, m));
    }

    [Fact]
    public void An_animal_that_left_comes_back_as_the_next_of_its_species_and_coat_with_nothing_of_its_last_walk()
    {
        // Gives the animal an id, a walk with an arrival action, a pen and a shown label, so that
        // each of them could leak into its next use.
        var a = Spawn(new Vector3(1, 0, 2), Mutation.Gold, label: true);
        a.uid = 7;
        a.MoveTo(new Vector3(9, 0, 9), () => { });
        a.SetRoamArea(new Rect(-5, -5, 10, 10), 0);
        AnimalFactory.Recycle(a);
        Assert.False(a.GameObject.ActiveSelf);

        Assert.NotSame(a, Spawn(Vector3.Zero)); // another coat is another model

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls the factory directly with another size and place: the kept copy is matched by
        // species and coat only, and takes its scale of 1.3 and its position from this call.
        var again = AnimalFactory.Spawn(mouse, Mutation.Gold, SizeClass.Big, new Vector3(4, 0, 4), Quaternion.Identity, null, false)!;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(a, again);
        Assert.Equal(0, bytes);
        Assert.True(again.GameObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(4, 0, 4), again.Transform.Position);
        Assert.Equal(new Vector3(1.3f), again.Transform.LocalScale);
        // An id of -1 is the state of an animal without one; the 7 from its earlier use must be
        // gone.
        Assert.Equal(-1, again.uid);
        Assert.False(again.IsMoving || again.WalkingIn || again.HasRoam);
        Assert.False(again.label!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Two ways to get null: no species at all, and a species whose prefab names no registered
    /// template.
    /// </summary>
    [Fact]
    public void Spawning_without_a_species_or_its_model_gives_nothing()
    {
        Assert.Null(AnimalFactory.Spawn(null, Mutation.Normal, SizeClass.Normal, Vector3.Zero, Quaternion.Identity, null, true));
        mouse.prefab = "nothing";
        Assert.Null(Spawn(Vector3.Zero));
    }

    [Theory]
    [InlineData(1.2f, 0f)]  // within the pen's margin: the area as given
    [InlineData(6f, 2f)]    // 3 m from its pivot to its nose: 2 m further in than the margin covers
    [InlineData(30f, 4.5f)] // longer than the pen: it still keeps a metre to roam
    public void A_long_animal_keeps_its_pivot_further_from_the_fence(float length, float extraInset)
    {
        // The fence margin covers 1 m from pivot to nose, and the rest of half the length becomes
        // extra inset. A length of 6 gives 3 - 1 = 2 and the area (-3, -3, 6, 6). A length of 30
        // would give 14, but the inset stops at 4.5, which leaves 1 x 1.
        var body = new GameObject("Long");
        body.SetActive(false);
        MeshRenderer.Create("Body", Primitives.Box(0.8f, 1f, length), ModelLibrary.SharedMaterial, body.Transform);
        ModelTemplates.Register("long", body);
        mouse.prefab = "long";
        var a = Spawn(Vector3.Zero);

        a.SetRoamArea(new Rect(-5, -5, 10, 10), 0);

        Assert.Equal(new Rect(-5 + extraInset, -5 + extraInset, 10 - 2 * extraInset, 10 - 2 * extraInset), a.Roam);
        Assert.True(a.HasRoam);
    }

    /// <summary>
    /// The template has no body below it, so the check accepts either no model or a model on the
    /// animal's own object.
    /// </summary>
    [Fact]
    public void A_template_without_an_agent_gets_one()
    {
        var plain = new GameObject("Plain");
        plain.SetActive(false);
        ModelTemplates.Register("plain", plain);
        mouse.prefab = "plain";
        var a = Spawn(Vector3.Zero);
        Assert.NotNull(a);
        Assert.Same(a.GameObject, a.model?.GameObject ?? a.GameObject);
    }

    [Fact]
    public void An_agent_just_short_of_its_target_arrives_on_the_next_frame_whatever_the_height_and_reports_once()
    {
        // The target is 0.14 away on the ground, inside the arrival distance of 0.15. Its height
        // of 5 counts neither for the distance nor for the agent's position, and the ten further
        // frames show that the action does not run again.
        var a = Spawn(Vector3.Zero);
        int calls = 0;
        a.MoveTo(new Vector3(0.14f, 5, 0), () => calls++);
        Runtime.Step(0.02f);
        Assert.Equal(1, calls);
        Assert.False(a.IsMoving);
        Assert.Equal(0, a.Transform.Position.Y);
        Runtime.Step(10, 0.02f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_walk_moves_at_walking_speed_and_turns_toward_the_target()
    {
        // Ten steps of 0.1 s at 3.2 units a second cover 3.2, so turning does not slow the walk.
        // The full 10 units take about 3.1 s, and the walk is over well within the 4 s stepped in
        // all.
        var a = Spawn(Vector3.Zero);
        a.MoveTo(new Vector3(0, 0, -10), null);
        Runtime.Step(10, 0.1f);
        Assert.Equal(-3.2f, a.Transform.Position.Z, 3);
        Assert.True(Vector3.Dot(a.Transform.Forward, -Vector3.UnitZ) > 0.99f);
        Runtime.Step(30, 0.1f);
        Assert.False(a.IsMoving);
        Assert.InRange(a.Transform.Position.Z, -10f, -9.85f);   // arrival counts within 0.15
    }

    /// <summary>
    /// Only one arrival action is held at a time. The 2.5 s stepped are far more than the single
    /// unit to the second target needs, so a surviving first action would have had time to run.
    /// </summary>
    [Fact]
    public void A_new_walk_drops_the_earlier_arrival_action()
    {
        var a = Spawn(Vector3.Zero);
        var calls = new List<string>();
        a.MoveTo(new Vector3(1, 0, 0), () => calls.Add("first"));
        a.MoveTo(new Vector3(-1, 0, 0), () => calls.Add("second"));
        Runtime.Step(50, 0.05f);
        Assert.Equal(["second"], calls);
    }

    /// <summary>
    /// WalkingIn therefore needs the agent to be moving as well as an action to be stored; a stored
    /// action alone does not mean a walk is under way.
    /// </summary>
    [Fact]
    public void Stop_ends_the_walk_in_although_the_action_stays_stored()
    {
        var a = Spawn(Vector3.Zero);
        a.MoveTo(new Vector3(5, 0, 0), () => { });
        Assert.True(a.WalkingIn);
        a.Stop();
        Assert.False(a.WalkingIn);
        Assert.NotNull(a.arrived);
        Assert.False(a.anim!.GetBool("IsMoving"));
    }

    /// <summary>
    /// MoveTo sets the parameter itself, before any frame, while clearing it waits for the arrival
    /// during a step.
    /// </summary>
    [Fact]
    public void Walking_switches_the_walk_cycle_on_and_arriving_switches_it_off()
    {
        var a = Spawn(Vector3.Zero);
        a.MoveTo(new Vector3(1, 0, 0), null);
        Assert.True(a.anim!.GetBool("IsMoving"));
        Runtime.Step(30, 0.05f);
        Assert.False(a.anim.GetBool("IsMoving"));
        Assert.Equal(AnimalAgent.MovingId, a.moveParam);
    }

    [Fact]
    public void A_spawned_animals_first_walk_allocates_nothing()
    {
        // The frame stepped first keeps start-up work out of the measurement, and the null action
        // means no delegate is created inside it.
        var a = Spawn(Vector3.Zero);
        Runtime.Step(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        a.MoveTo(new Vector3(1, 0, 0), null);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(a.anim!.GetBool("IsMoving"));
    }

    [Fact]
    public void An_agent_outside_its_pen_is_put_on_the_nearest_edge_on_the_next_frame()
    {
        // The Rect's second axis is world Z, so this pen spans x from -2 to 2 and z from -3 to 3.
        // The agent at (10, -20) is clamped to (2, -3) and keeps its own height of 0.5.
        var a = Spawn(new Vector3(10, 0.5f, -20));
        a.SetHome(Vector3.Zero, true);
        a.SetRoamArea(new Rect(-2, -3, 4, 6), 0);
        Runtime.Step(0.01f);
        Assert.Equal(new Vector3(2, 0.5f, -3), a.Transform.Position);
    }

    [Fact]
    public void In_its_pen_an_agent_wanders_to_points_inside_at_the_slower_pen_pace()
    {
        // The seed makes the random waits and points the same on each run.
        Rng.Seed(3);
        var a = Spawn(Vector3.Zero);
        // SetRoamArea's second argument is the ground height and replaces the home's 7 with 0.25,
        // so it has to come after SetHome.
        a.SetHome(new Vector3(0, 7, 0), true);
        var pen = new Rect(-5, -5, 10, 10);
        a.SetRoamArea(pen, 0.25f);
        Assert.Equal(0.25f, a.Home.Y);
        // 160 steps of 0.05 s are 8 s, longer than the longest first wait of 7 s.
        Runtime.Step(8 * 20, 0.05f);   // past the first pick (2 to 7 s)
        Assert.True(a.IsMoving || a.Target != Vector3.Zero);
        Assert.True(pen.Contains(new Vector2(a.Target.X, a.Target.Z)));
        Assert.Equal(0.25f, a.Target.Y);
        Assert.Null(a.arrived);

        var before = a.Transform.Position;
        // The pen pace is 0.55 of the walking speed and applies to an ordered walk too: 3.2 * 0.55
        // = 1.76 units a second, or about 0.587 in a third of a second.
        a.MoveTo(new Vector3(before.X + 4, 0.25f, before.Z), null);
        Runtime.Step(1f / 3f);
        Assert.Equal(3.2f * 0.55f / 3f, a.Transform.Position.X - before.X, 3);
    }

    [Fact]
    public void A_pen_half_a_unit_wide_is_not_enforced_and_the_agent_wanders_near_its_home()
    {
        Rng.Seed(11);
        var home = new Vector3(20, 0, 20);
        var a = Spawn(home);
        a.SetHome(home, true);
        // The strip lies far from the home at (20, 20), so an agent held to it would be pulled
        // away at once and fail the distance check below.
        a.SetRoamArea(new Rect(0, 0, 0.5f, 10), 0);
        Assert.False(a.HasRoam);
        // Counts the frames in which the agent is walking. Each of them checks that its target is
        // within 1.1 of home, with a small allowance for rounding.
        int picks = 0;
        for (int i = 0; i < 60 * 20; i++)
        {
            Runtime.Step(0.05f);
            if (!a.IsMoving) continue;
            picks++;
            Assert.True(Util.FlatDistance(a.Target, home) <= 1.1f + 1e-4f);
        }
        Assert.True(picks > 0);
        Assert.True(Util.FlatDistance(a.Transform.Position, home) > 0);
    }

    [Fact]
    public void A_gold_animal_keeps_a_fixed_tint_and_a_rainbow_one_changes_on_every_fourth_frame()
    {
        var gold = Spawn(Vector3.Zero, Mutation.Gold);
        // White moved three quarters of the way to gold (1, 0.82, 0.2), which is (1, 0.865, 0.4).
        var expected = new Color(1 + (1f - 1) * 0.75f, 1 + (0.82f - 1) * 0.75f, 1 + (0.2f - 1) * 0.75f);
        Assert.Equal(expected, BodyColor(gold));
        Assert.Equal(TestModels.Animal.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial,
            gold.model!.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial);   // the shared material is untouched
        Assert.Equal(new Color(0.8f, 0.6f, 0.4f), gold.model.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);

        var rainbow = Spawn(Vector3.Zero, Mutation.Rainbow);
        // Holds absolute frame numbers, so the expected 4, 8, 12 and 16 rely on no frame being
        // stepped before the loop.
        var changes = new List<int>();
        var last = BodyColor(rainbow);
        for (int i = 0; i < 16; i++)
        {
            Runtime.Step(0.1f);
            if (BodyColor(rainbow) != last) changes.Add(Time.FrameCount);
            last = BodyColor(rainbow);
        }
        Assert.Equal([4, 8, 12, 16], changes);
        Assert.Equal(expected, BodyColor(gold));
    }

    [Fact]
    public void A_ranch_label_shows_the_mutation_and_income_and_keeps_its_size_on_a_big_animal()
    {
        // Set before the spawn, which reads the scale. The label must undo the factor of 3 with a
        // local scale of a third to stay at world scale 1.
        config.sizeScale[(int)SizeClass.Godly] = 3;
        var plain = Spawn(Vector3.Zero, label: true);
        var godly = Spawn(Vector3.Zero, Mutation.Gold, SizeClass.Godly, label: true);

        Assert.Equal("$1/s", plain.label!.last);
        Assert.Equal(28, plain.label.maxDistance);
        Assert.Equal(new Vector3(0, 2.2f, 0), plain.label.Transform.LocalPosition);
        // The tag's colour is the same gold that the tint is blended from: 0.82 * 255 is D1 and
        // 0.2 * 255 is 33 in hex.
        Assert.Equal("<color=#FFD133>GOLD</color>\n$50.3K/s", godly.label!.last);
        Assert.Equal(1f, godly.label.Transform.LossyScale.X, 4);
        Assert.Equal(plain.label.Transform.LossyScale, godly.label.Transform.LossyScale);
    }

    [Fact]
    public void Face_turns_the_agent_on_the_ground_plane_only()
    {
        var a = Spawn(Vector3.Zero);
        a.Face(new Vector3(5, 9, 0));
        Assert.True(Vector3.Distance(a.Transform.Forward, Vector3.UnitX) < 1e-4f);
        var before = a.Transform.Rotation;
        // About 0.014 away on the ground, too close to give a direction, so the rotation must stay
        // exactly as it was.
        a.Face(new Vector3(0.01f, 0, 0.01f));
        Assert.Equal(before, a.Transform.Rotation);
    }

    [Fact]
    public void At_time_scale_zero_an_agent_stands_still()
    {
        // The walk is ordered before time stops, so the agent has a target throughout the 100
        // frames and only the zero time scale holds it in place.
        var a = Spawn(Vector3.Zero);
        a.MoveTo(new Vector3(5, 0, 0), null);
        Time.TimeScale = 0;
        Runtime.Step(100, 0.05f);
        Assert.Equal(Vector3.Zero, a.Transform.Position);
    }
}
