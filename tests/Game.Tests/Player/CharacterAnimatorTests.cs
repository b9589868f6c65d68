/*
 * Checks how CharacterAnimator turns calls such as SetSpeed, BeginPullUp and HoldFood into
 * animator parameters, hand placement, body lift and a food copy in the hand. A test builds a
 * character with Character(), calls the wrapper, advances the engine with Runtime.Step, and then
 * reads the wrapper's fields, the animator's parameters or the rig's bones. The objects live in
 * the engine's static state, so that state is reset before and after each test. Effects that ease
 * or fade need a known number of frames before they are read, and the expected values follow from
 * those frame counts.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using ZOQ;

namespace Game.Tests.Player;

public sealed class CharacterAnimatorTests : IDisposable
{
    /// <summary>
    /// At this step frame counts read as time: 12 frames are 0.2 s and 60 frames are 1 s.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// xUnit makes a new instance for each test, so this reset runs before each one and no test
    /// depends on what ran earlier.
    /// </summary>
    public CharacterAnimatorTests() => Runtime.Reset();

    public void Dispose() => Runtime.Reset();

    /// <summary>Calls SetSpeed every frame, as the player controller does.</summary>
    private sealed class SpeedDriver : Component
    {
        /// <summary>
        /// Must be set before the first frame, because Update uses it without a null check.
        /// </summary>
        public CharacterAnimator? target;
        public float value;
        protected override void Update() => target!.SetSpeed(value);
    }

    /// <summary>A character as the scene has it: the wrapper on the root, the rig and its animator on a model
    /// below. With <paramref name="wrapperFirst"/> the wrapper is added before the model, and everything wakes
    /// together in the order it was added, as in a loaded scene.</summary>
    private static (CharacterAnimator visual, Animator anim, HumanoidRig rig) Character(float scale = 1,
        bool withController = true, bool wrapperFirst = false)
    {
        var root = new GameObject("Hero");
        root.Transform.LocalScale = new Vector3(scale);
        // Keeps the wrapper from waking as soon as it is added, while there is no model below it
        // to find.
        if (wrapperFirst) root.SetActive(false);
        CharacterAnimator? visual = wrapperFirst ? root.AddComponent<CharacterAnimator>() : null;
        var model = new GameObject("Model", null, root.Transform);
        var rig = model.AddComponent<HumanoidRig>();
        rig.Build();
        var anim = model.AddComponent<Animator>();
        if (withController) anim.controller = new HumanoidController();
        // Without wrapperFirst the wrapper comes last, when the rig is built and the animator
        // already has its controller.
        visual ??= root.AddComponent<CharacterAnimator>();
        // Wakes wrapper, rig and animator together in the wrapperFirst case; otherwise the root is
        // already active and this changes nothing.
        root.SetActive(true);
        return (visual, anim, rig);
    }

    /// <summary>Two grips 0.5 m apart at <paramref name="height"/>, in front of the character.</summary>
    private static (Transform left, Transform right) Grips(float height)
    {
        var l = new GameObject("GripL").Transform;
        l.Position = new Vector3(-0.25f, height, 0.1f);
        var r = new GameObject("GripR").Transform;
        r.Position = new Vector3(0.25f, height, 0.1f);
        return (l, r);
    }

    /// <summary>
    /// A switched-off food model with one collider on its root and one on a child, so a test can
    /// tell whether colliders are removed at both levels.
    /// </summary>
    private static GameObject FoodTemplate(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        MeshRenderer.AddTo(go, Primitives.Sphere(0.2f), new Material(Color.White));
        go.AddComponent<SphereCollider>().Radius = 0.2f;
        var bite = new GameObject("Bite", null, go.Transform);
        bite.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>
    /// World height, so it includes both the root's scale and the lift of a pull-up.
    /// </summary>
    private static float HipsY(HumanoidRig rig) => rig.GetBone(HumanBone.Hips)!.Position.Y;

    // ---- speed ----------------------------------------------------------------------------------

    [Theory]
    [InlineData(1f, 11, 55f / 60f)]
    [InlineData(1f, 12, 1f)]      // from rest to full speed in 0.2 s
    [InlineData(3f, 12, 1f)]      // clamped first
    [InlineData(-2f, 12, 0f)]
    [InlineData(0.5f, 6, 0.5f)]
    public void The_walking_speed_eases_toward_its_target_by_five_a_second(float target, int frames, float expected)
    {
        // Five a second is 1/12 a frame: 11 frames give 11/12, which is 55/60, and 6 frames reach
        // 0.5. A target of -2 counts as 0, so the speed stays at rest.
        var (visual, anim, _) = Character();
        // Its Update calls SetSpeed once a frame, so the number of frames stepped is the number of
        // easing steps.
        var driver = new GameObject("Driver").AddComponent<SpeedDriver>();
        (driver.target, driver.value) = (visual, target);
        Runtime.Step(frames, Dt);
        Assert.Equal(expected, visual.speed, 4);
        Assert.Equal(expected, anim.GetFloat(CharacterAnimator.SpeedId), 4);
    }

    /// <summary>
    /// The wrapper's own state must still change (pulling, speed) while the animator's parameters
    /// keep their defaults. No frame runs after SetSpeed, so the speed above zero comes from the
    /// call itself.
    /// </summary>
    [Fact]
    public void A_model_without_a_controller_takes_every_call_but_writes_no_parameter()
    {
        var (visual, anim, _) = Character(withController: false);
        var (l, r) = Grips(2.7f);
        Runtime.Step(Dt);
        visual.SetSpeed(1);
        visual.BeginPullUp(l, r);
        visual.PlayThrow();
        visual.SetDance(true);
        Assert.True(visual.IsPulling);
        Assert.True(visual.speed > 0);
        Assert.Equal(0, anim.GetFloat(CharacterAnimator.SpeedId));
        Assert.False(anim.GetBool(CharacterAnimator.PullUpId));
        Assert.False(anim.GetBool(CharacterAnimator.DanceId));
        Assert.False(anim.IsTriggerSet(CharacterAnimator.ThrowId));
    }

    /// <summary>
    /// Both calls set their parameter at once; no frame is stepped between a call and its check.
    /// </summary>
    [Fact]
    public void Throw_and_dance_reach_the_animator()
    {
        var (visual, anim, _) = Character();
        visual.SetDance(true);
        Assert.True(anim.GetBool(CharacterAnimator.DanceId));
        visual.PlayThrow();
        Assert.True(anim.IsTriggerSet(CharacterAnimator.ThrowId));
    }

    // ---- pull-up --------------------------------------------------------------------------------

    [Fact]
    public void Hanging_puts_the_hands_on_the_grips_and_lifts_the_body_to_them()
    {
        // One second is well past the sixth of a second the hand weight needs, so the weight is
        // exactly 1 when the hands are measured. The hips stand at about 0.95 without a lift, so
        // passing 1.4 needs at least 0.45 m of it.
        var (visual, anim, rig) = Character();
        var (l, r) = Grips(2.7f);
        visual.BeginPullUp(l, r);
        Assert.True(anim.GetBool(CharacterAnimator.PullUpId));
        Runtime.Step(60, Dt);
        Assert.Equal(1, visual.ikWeight);
        var left = rig.GetBone(HumanBone.LeftHand)!.Position;
        var right = rig.GetBone(HumanBone.RightHand)!.Position;
        // The lift leaves the animated hands 4 cm short; the hang pose's bent elbows give the arm solver the slack
        // to close it.
        Assert.True(Vector3.Distance(l.Position, left) < 0.01f, $"left hand at {left}");
        Assert.True(Vector3.Distance(r.Position, right) < 0.01f, $"right hand at {right}");
        Assert.True(HipsY(rig) > 1.4f, $"hips at {HipsY(rig)}: the body hangs below the bar");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void At_half_a_rep_the_body_stands_half_the_pull_height_above_the_hang(float scale)
    {
        // Grip height and expected rise both grow with the root's scale, since pullHeight is in
        // the character's own units: at scale 2 half a rep lifts the hips by pullHeight * 0.5 * 2
        // world units.
        var (visual, _, rig) = Character(scale);
        var (l, r) = Grips(2.7f * scale);
        visual.BeginPullUp(l, r);
        Runtime.Step(60, Dt);
        // Measured once the hang has settled, so the later difference holds only the lift of the
        // rep and not the fade-in.
        float hanging = HipsY(rig);
        visual.SetPullPhase(0.5f);
        Runtime.Step(2, Dt);
        Assert.Equal(visual.pullHeight * 0.5f * scale, HipsY(rig) - hanging, 3);
        // Phases above 1 are clamped when they are set, so the field can be read back without a
        // frame.
        visual.SetPullPhase(1.7f);
        Assert.Equal(1, visual.pullPhase);
    }

    [Fact]
    public void The_hand_placement_fades_in_and_out_over_a_sixth_of_a_second()
    {
        // The weight moves by 6 a second, or 0.1 a frame: 5 frames give 0.5 and 10 give 1.
        // EndPullUp runs the same ramp down. The hips get 30 more frames to come back to standing
        // height, near 0.95.
        var (visual, _, rig) = Character();
        var (l, r) = Grips(2.7f);
        visual.BeginPullUp(l, r);
        Runtime.Step(5, Dt);
        Assert.Equal(0.5f, visual.ikWeight, 3);
        Runtime.Step(5, Dt);
        Assert.Equal(1, visual.ikWeight, 3);
        visual.EndPullUp();
        Runtime.Step(10, Dt);
        Assert.Equal(0, visual.ikWeight, 3);
        Runtime.Step(30, Dt);
        Assert.InRange(HipsY(rig), 0.93f, 0.97f);
    }

    [Fact]
    public void A_pull_up_without_both_grips_places_no_hands_and_lifts_nothing()
    {
        // The parameter is still set, so the pull-up animation plays, but a single missing grip
        // keeps the weight at 0 and the hips at their standing 0.95.
        var (visual, anim, rig) = Character();
        var (l, _) = Grips(2.7f);
        visual.BeginPullUp(l, null);
        Runtime.Step(30, Dt);
        Assert.True(anim.GetBool(CharacterAnimator.PullUpId));
        Assert.Equal(0, visual.ikWeight);
        Assert.Equal(0.95f, HipsY(rig), 3);
    }

    [Fact]
    public void Only_an_animator_below_the_wrapper_gets_a_relay()
    {
        // The animator is on the child model here, so it needs a relay whose target is the wrapper
        // on the root.
        var (visual, anim, _) = Character();
        var relay = anim.GetComponent<IKRelay>();
        Assert.NotNull(relay);
        Assert.Same(visual, relay.target);

        // Here animator and wrapper share one object and no relay is added. The wrapper goes on
        // last so that the animator is there for it to find.
        var same = new GameObject("Same");
        same.AddComponent<HumanoidRig>().Build();
        var own = same.AddComponent<Animator>();
        own.controller = new HumanoidController();
        same.AddComponent<CharacterAnimator>();
        Assert.Null(own.GetComponent<IKRelay>());
    }

    // ---- held food ------------------------------------------------------------------------------

    [Fact]
    public void Held_food_sits_in_the_right_hand_without_colliders_and_a_new_one_replaces_it()
    {
        // No frame is stepped until after ClearFood, so parenting, placement, collider removal and
        // the swap must all be complete when HoldFood returns.
        var (visual, _, rig) = Character();
        var hand = rig.GetBone(HumanBone.RightHand)!;
        visual.HoldFood(FoodTemplate("Apple"));
        var first = visual.heldFood!;
        Assert.Same(hand, first.Transform.Parent);
        Assert.True(first.ActiveInHierarchy, "the template is switched off, the copy in the hand is not");
        Assert.Equal(new Vector3(0, 0.08f, 0.05f), first.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.55f), first.Transform.LocalScale);
        Assert.Empty(first.GetComponentsInChildren<Collider>(true));

        // Kept in a variable because the copy is reused per template: the later calls must pass
        // this same object to get the same copy back.
        var cake = FoodTemplate("Cake");
        visual.HoldFood(cake);
        Assert.False(first.ActiveSelf);
        Assert.NotSame(first, visual.heldFood);
        Assert.Equal(1, CountFood(hand));
        visual.ClearFood();
        Assert.Null(visual.heldFood);
        Runtime.Step(Dt);
        Assert.Equal(0, CountFood(hand));

        // The next throw of a food takes the copy kept from the last one: the hand holds one of each at most.
        visual.HoldFood(cake);
        // The cake is held three times in all, yet the hand ends with two food children: the
        // apple, switched off, and one cake.
        var again = visual.heldFood!;
        visual.HoldFood(cake);
        Assert.Same(again, visual.heldFood);
        Assert.True(again.ActiveSelf);
        Assert.Equal(1, CountFood(hand));
        Assert.Equal(2, hand.Children.Count(c => c.Name.StartsWith("Apple") || c.Name.StartsWith("Cake")));
    }

    // The food shown in the hand (copies kept for the next throw are switched off).
    private static int CountFood(Transform hand)
    {
        // Matches by the start of the name, so the hand's other children are skipped and a suffix
        // on a copy's name does no harm.
        int n = 0;
        foreach (var c in hand.Children)
            if (c.GameObject.ActiveSelf && (c.Name.StartsWith("Apple") || c.Name.StartsWith("Cake"))) n++;
        return n;
    }

    [Fact]
    public void Food_on_a_hand_of_world_scale_two_gets_half_the_local_scale()
    {
        // The hand inherits the root's scale of 2, so the local scale is 0.55 / 2 = 0.275 and the
        // food keeps its world size of 0.55.
        var (visual, _, _) = Character(scale: 2);
        visual.HoldFood(FoodTemplate("Apple"));
        Assert.Equal(0.275f, visual.heldFood!.Transform.LocalScale.X, 5);
        Assert.Equal(0.55f, visual.heldFood.Transform.LossyScale.X, 5);
    }

    [Fact]
    public void A_wrapper_added_before_its_model_still_finds_the_hand()
    {
        // The wrapper is added when there is no rig yet, so this fails if it looks for the hand
        // before the whole hierarchy wakes.
        var (visual, _, rig) = Character(wrapperFirst: true);
        visual.HoldFood(FoodTemplate("Apple"));
        Assert.Same(rig.GetBone(HumanBone.RightHand), visual.heldFood!.Transform.Parent);
        Assert.Equal(rig.GetBone(HumanBone.RightHand)!.Position, visual.HandPosition);
    }

    [Fact]
    public void Without_a_humanoid_rig_the_food_is_held_at_the_root_and_the_hand_is_estimated()
    {
        // The quarter turn shows that the estimate follows the root's rotation: world X is now the
        // root's own Z axis, and the hand is expected 0.4 along it at height 1.6, at (2.4, 1.6,
        // 1).
        var root = new GameObject("Blob");
        root.Transform.Position = new Vector3(2, 0, 1);
        root.Transform.Rotation = Mathx.Euler(0, 90, 0);
        var visual = root.AddComponent<CharacterAnimator>();
        visual.HoldFood(FoodTemplate("Apple"));
        Assert.Same(root.Transform, visual.heldFood!.Transform.Parent);
        Assert.Equal(new Vector3(0.4f, 1.2f, 0.3f), visual.heldFood.Transform.LocalPosition);
        var expected = new Vector3(2, 1.6f, 1) + 0.4f * Vector3.UnitX;
        Assert.True(Vector3.Distance(expected, visual.HandPosition) < 1e-4f);
        // Nothing is asserted after these calls; the test passes if none of them throws without an
        // animator, a rig or grips.
        visual.SetSpeed(1);
        visual.BeginPullUp(null, null);
        visual.OnIK();
    }
}
