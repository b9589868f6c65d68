/*
 * Checks how a PullUpBar fits a tier's model: scale, facing, grip and stand points, label and
 * rebuilds. Most cases register a template through Tier, hand the definition to SetDefinition on a
 * bar at (5, 1, 3), then compare world positions with hand-computed ones. Others call FindCrossbar
 * directly on an active copy made by Object, so the search is seen without the bar's own
 * placement. The content set in the constructor has to precede the bar, and Dispose resets the
 * shared engine runtime after each case.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Tests.Core;
using ZOQ;
using Color = Engine.Color;

namespace Game.Tests.Ranch;

public sealed class PullUpBarTests : IDisposable
{
    private readonly PullUpBar bar;

    /// <summary>
    /// xUnit builds a new instance for each fact and each inline data row, so a case never sees a
    /// model or label left on this bar by another.
    /// </summary>
    public PullUpBarTests()
    {
        TestContent.Use(RanchWorld.MakeConfig());
        bar = MakeBar(new Vector3(5, 1, 3), Quaternion.Identity);
    }

    public void Dispose() => Runtime.Reset();

    /// <summary>
    /// The grips and stand point start at the bar's own origin, so any offset a test measures
    /// afterwards was put there by SetDefinition.
    /// </summary>
    private static PullUpBar MakeBar(Vector3 at, Quaternion rotation)
    {
        var go = new GameObject("Bar");
        go.Transform.SetPositionAndRotation(at, rotation);
        var b = go.AddComponent<PullUpBar>();
        b.gripL = RanchWorld.Child("GripL", go.Transform, Vector3.Zero);
        b.gripR = RanchWorld.Child("GripR", go.Transform, Vector3.Zero);
        b.standPoint = RanchWorld.Child("Stand", go.Transform, Vector3.Zero);
        b.label = WorldLabel.Create(go.Transform, new Vector3(0, 3.4f, 0), 2.5f, Color.White, null);
        return b;
    }

    /// <summary>
    /// With a model, the tier's id doubles as the template key and prefab name, so tiers with
    /// different models need different ids. Without one, prefab stays empty. The grip fraction only
    /// shows in the result when the model has no crossbar to find.
    /// </summary>
    private static PullUpBarDefinition Tier(string id, GameObject? model, float grip = 0.95f)
    {
        if (model != null) ModelTemplates.Register(id, model);
        return new PullUpBarDefinition { id = id, displayName = "Bar " + id, xpPerRep = 7, prefab = model != null ? id : "", gripHeight01 = grip };
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_tier_model_is_scaled_to_the_target_height_stood_on_the_bar_and_gripped_at_its_crossbar()
    {
        // 1.4 units tall: scaled by 2; the crossbar's middle is 0.07 below the top before scaling.
        bar.SetDefinition(Tier("steel", TestModels.MakeBar(uprightGap: 1.2f, height: 1.4f, crossbarWidth: 1.2f)), null);

        var model = bar.model!;
        Assert.Equal("Model_steel", model.Name);
        Assert.Same(bar.Transform, model.Transform.Parent);
        Assert.True(model.ActiveInHierarchy);
        // The target height is 2.8, so a 1.4 tall model gets 2.8 / 1.4 = 2.
        Assert.Equal(new Vector3(2), model.Transform.LocalScale);
        var b = Util.RendererBounds(model);
        Assert.Equal(2.8f, b.Size.Y, 3);
        Assert.Equal(1f, b.Min.Y, 3);
        Assert.Equal(5f, b.Center.X, 3);

        // The bar stands at y = 1, so the crossbar's middle ends at 1 + 1.33 * 2 = 3.66.
        float gripY = 1 + (1.4f - 0.07f) * 2;
        AssertNear(new Vector3(5 - 0.32f, gripY, 3), bar.gripL!.Position);
        AssertNear(new Vector3(5 + 0.32f, gripY, 3), bar.gripR!.Position);
        AssertNear(new Vector3(5, 1, 3 - 0.34f), bar.standPoint!.Position);
        Assert.Equal(bar.standPoint.Position, bar.HangPosition);
        Assert.Equal("<color=#FFD54A>Bar steel</color>\n+7 XP / rep", bar.label!.last);
    }

    /// <summary>
    /// The half width is 0.3 of the crossbar's width, held between 0.2 and 0.32: 1.2 gives 0.36 and
    /// is cut to 0.32, 0.8 gives 0.24 unchanged, and 0.5 gives 0.15 and is raised to 0.2.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 0.32f)]
    [InlineData(0.8f, 0.24f)]
    [InlineData(0.5f, 0.2f)]
    public void The_grip_half_width_follows_the_crossbar_within_its_limits(float crossbarWidth, float halfWidth)
    {
        var model = Object(TestModels.MakeBar(uprightGap: 1.2f, height: 2.8f, crossbarWidth: crossbarWidth));
        Assert.True(PullUpBar.FindCrossbar(model, out var center, out float w));
        Assert.Equal(halfWidth, w, 4);
        AssertNear(new Vector3(0, 2.8f - 0.07f, 0), center);
    }

    /// <summary>
    /// The box is 1 wide and 2 tall. A depth of 2 turns it, while 1.1 is deeper than wide but not
    /// by enough. The scale is 2.8 / 2 = 1.4 either way, as the turn leaves the height alone.
    /// </summary>
    [Theory]
    [InlineData(2.0f, true)]
    [InlineData(1.1f, false)]
    public void A_model_much_deeper_than_wide_is_turned_a_quarter_turn(float depthPerWidth, bool turned)
    {
        var box = new GameObject("Box");
        box.SetActive(false);
        MeshRenderer.AddTo(box, Primitives.Box(1, 2, depthPerWidth), new Material(Color.White));
        bar.SetDefinition(Tier("box", box), null);
        var rotation = bar.model!.Transform.LocalRotation;
        Assert.Equal(turned, Mathx.Angle(rotation, Quaternion.Identity) > 89);
        Assert.Equal(new Vector3(1.4f), bar.model.Transform.LocalScale);
    }

    [Fact]
    public void A_model_without_a_crossbar_is_gripped_near_its_top()
    {
        var noBar = TestModels.MakeBar(uprightGap: 1.2f, height: 2.8f, crossbarWidth: 0, withCrossbar: false);
        Assert.False(PullUpBar.FindCrossbar(Object(noBar), out var c, out float w));
        // A failed search still sets its outputs, to zero and 0.3. The bar does not grip there:
        // the positions below come from the model's height and width instead.
        Assert.Equal((Vector3.Zero, 0.3f), (c, w));

        bar.SetDefinition(Tier("posts", noBar), null);
        // The fallback height is the grip fraction of 2.8, less 0.06: 1 + 2.66 - 0.06 = 3.6. The
        // posts span 1.3, and 0.65 * 0.6 = 0.39 is cut to 0.32.
        float y = 1 + 2.8f * 0.95f - 0.06f;
        AssertNear(new Vector3(5 - 0.32f, y, 3), bar.gripL!.Position);
        AssertNear(new Vector3(5 + 0.32f, y, 3), bar.gripR!.Position);

        var low = MakeBar(Vector3.Zero, Quaternion.Identity);
        low.SetDefinition(Tier("posts80", TestModels.MakeBar(0.6f, 2.8f, 0, withCrossbar: false), grip: 0.8f), null);
        // Half the model's width (0.35) times 0.6 is below the 0.32 limit.
        AssertNear(new Vector3(-0.21f, 2.8f * 0.8f - 0.06f, 0), low.gripL!.Position);
    }

    /// <summary>
    /// Both the plate and the panel cross x = 0, so crossing the middle is not enough: the plate
    /// fails for lying at the bottom, the panel for being 0.7 tall although its top is near the
    /// model's.
    /// </summary>
    [Fact]
    public void Parts_that_cross_the_middle_only_low_down_or_as_tall_panels_are_no_crossbar()
    {
        // Posts, the ground plate, and a sign panel 0.7 units tall hung between the posts.
        var mb = new MeshBuilder();
        mb.BoxMinMax(new Vector3(-0.65f, 0, -0.05f), new Vector3(-0.55f, 2.8f, 0.05f), Color.White);
        mb.BoxMinMax(new Vector3(0.55f, 0, -0.05f), new Vector3(0.65f, 2.8f, 0.05f), Color.White);
        mb.BoxMinMax(new Vector3(-0.6f, 0, -0.3f), new Vector3(0.6f, 0.05f, 0.3f), Color.White);
        mb.Quad(new Vector3(-0.6f, 2.7f, 0), new Vector3(0.6f, 2.7f, 0), new Vector3(0.6f, 2.0f, 0), new Vector3(-0.6f, 2.0f, 0), Color.White);
        var model = new GameObject("Panel");
        MeshRenderer.AddTo(model, mb.ToMesh(), new Material(Color.White));
        Assert.False(PullUpBar.FindCrossbar(model, out _, out _));
    }

    [Fact]
    public void A_model_without_a_mesh_fails_the_search()
    {
        var model = Object(TestModels.MakeBar(1.2f, 2.8f, 1.2f));
        // The copy has a findable crossbar, so this one mesh filter without a mesh is what makes
        // the whole search fail.
        RanchWorld.Child("Empty", model.Transform, Vector3.Zero).GameObject.AddComponent<MeshFilter>();
        Assert.False(PullUpBar.FindCrossbar(model, out _, out _));
    }

    [Fact]
    public void On_a_turned_bar_the_grips_run_along_its_right_axis_and_the_stand_point_lies_behind()
    {
        var turned = MakeBar(new Vector3(-4, 0, 10), Mathx.Euler(0, 90, 0));
        turned.SetDefinition(Tier("steel", TestModels.MakeBar(1.2f, 2.8f, 1.2f)), null);
        var right = turned.Transform.Right;
        var grip = (turned.gripL!.Position + turned.gripR!.Position) / 2;
        // The grips lie 0.32 to each side, hence 0.64 from left to right. The order matters:
        // swapped grips would give the opposite vector.
        AssertNear(right * 0.64f, turned.gripR.Position - turned.gripL.Position);
        AssertNear(new Vector3(-4, 2.8f - 0.07f, 10), grip);
        AssertNear(new Vector3(-4, 0, 10) - turned.Transform.Forward * 0.34f, turned.standPoint!.Position);
    }

    [Fact]
    public void Showing_the_same_model_again_does_not_rebuild_it_and_a_tier_without_a_model_tints_it()
    {
        var template = TestModels.MakeBar(1.2f, 2.8f, 1.2f);
        bar.SetDefinition(Tier("a", template), null);
        var first = bar.model;
        var b = Tier("b", null);
        // Tier b now names the template already shown, so the instance is kept and only the label
        // changes.
        b.prefab = "a";
        bar.SetDefinition(b, null);
        Assert.Same(first, bar.model);
        Assert.Equal("<color=#FFD54A>Bar b</color>\n+7 XP / rep", bar.label!.last);

        // An empty prefab keeps the current model and recolours it rather than removing it.
        var plain = Tier("plain", null);
        plain.color = new Color(0.9f, 0.2f, 0.1f);
        bar.SetDefinition(plain, null);
        Assert.Same(first, bar.model);
        Assert.Equal(plain.color, first!.GetComponent<MeshRenderer>()!.EffectiveColor);

        // The shape equals the first one, but it is registered under another name, and that is
        // enough to replace the instance and destroy the old one.
        bar.SetDefinition(Tier("c", TestModels.MakeBar(1.2f, 2.8f, 1.2f)), null);
        Assert.NotSame(first, bar.model);
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void A_special_bar_keeps_its_authored_label()
    {
        bar.label!.Set("Golden bar: watch 3 ads");
        var special = Tier("gold", null);
        special.isSpecial = true;
        bar.SetDefinition(special, null);
        Assert.Equal("Golden bar: watch 3 ads", bar.label.last);
    }

    [Fact]
    public void Without_a_stand_point_the_bar_hangs_its_trainer_from_its_own_position()
    {
        bar.standPoint = null;
        Assert.Equal(bar.Transform.Position, bar.HangPosition);
        Assert.Equal(bar.Transform.Rotation, bar.HangRotation);
    }

    // An active copy of a template at the origin, with no parent.
    private static GameObject Object(GameObject template)
    {
        // Templates are inactive, so the copy is switched on before it is searched; the template
        // itself stays untouched for a later SetDefinition.
        var copy = EngineObject.Instantiate(template);
        copy.SetActive(true);
        return copy;
    }
}
