/*
 * Checks the presentation helpers that change with each frame: floating texts, world labels, the
 * safe-area fit and the spinner. Floating texts come from a ring, where Spawn takes the next
 * usable entry and stepping the runtime then moves, scales, fades and hides it. Labels look for
 * the main camera themselves and use it to decide whether they show, which way they face and how
 * large they are. The tests set up a scene by hand, step it, and compare the result with numbers
 * worked out from the timing or the geometry. Most of these helpers act only when the runtime is
 * stepped, so a change made by a test shows after the next step.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using ZOQ;

namespace Game.Tests.World;

public class PresentationTextTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Starts from an empty runtime, as some tests need there to be no text pool or no main camera.
    /// </summary>
    public PresentationTextTests() => Runtime.Reset();

    private static FloatingTextPool Pool(int n) => ServicePrefabs.CreateFloatingTexts(n);

    /// <summary>
    /// The tag is what lets labels and texts find this camera. Its rotation is left alone, and the
    /// tests vary only its position.
    /// </summary>
    private static Camera MainCamera(Vector3 at)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = at;
        return go.AddComponent<Camera>();
    }

    // ---- floating texts -------------------------------------------------------------------------

    [Fact]
    public void The_pool_starts_hidden_and_hands_out_idle_texts_round_the_ring()
    {
        var pool = Pool(3);
        Assert.All(pool.items, i => Assert.False(i!.GameObject.ActiveSelf));
        FloatingText.Spawn(Vector3.Zero, "a", Color.White);
        FloatingText.Spawn(Vector3.Zero, "b", Color.White);
        Assert.Equal(2, pool.next);
        // 100 frames, 1.67 s, outlast a text's 1.3 s, so all three are idle again. The cursor
        // stood at 2, so the ring hands out entry 2, wraps to entry 0 and stops at 1.
        Runtime.Step(100, Dt);
        Assert.Same(pool.items[2], FloatingTextPool.Next());
        Assert.Same(pool.items[0], FloatingTextPool.Next());
        Assert.Equal(1, pool.next);
    }

    /// <summary>
    /// Three spawns bring the cursor back to entry 0, which is then the oldest. Taking it over must
    /// reset its age, text and velocity, or the new text would start half a second into its life. X
    /// may differ from the asked position by up to 0.3, while Y is exact.
    /// </summary>
    [Fact]
    public void With_every_text_showing_the_next_spawn_takes_over_the_one_at_the_cursor()
    {
        var pool = Pool(3);
        for (int i = 0; i < 3; i++) FloatingText.Spawn(Vector3.Zero, "n" + i, Color.White);
        Runtime.Step(30, Dt);
        var oldest = pool.items[0]!;
        Assert.True(oldest.t > 0.4f);
        FloatingText.Spawn(new Vector3(5, 2, 5), "again", Color.Red);
        Assert.Equal(0f, oldest.t);
        Assert.Equal("again", oldest.tmp!.Text);
        Assert.Equal(new Vector3(0, 1.8f, 0), oldest.velocity);
        Assert.Equal(2f, oldest.Transform.Position.Y);
        Assert.InRange(oldest.Transform.Position.X, 4.7f, 5.3f);
        Assert.Equal(1, pool.next);
    }

    /// <summary>
    /// Entry 0 is destroyed and entry 1 is null, so the search passes over both and returns entry 2
    /// although it is still showing, then wraps the cursor to 0. With entry 2 gone as well, the
    /// search has to end with null instead of circling, and Spawn must accept that.
    /// </summary>
    [Fact]
    public void The_pool_never_hands_out_an_entry_that_no_longer_exists()
    {
        var pool = Pool(3);
        for (int i = 0; i < 3; i++) FloatingText.Spawn(Vector3.Zero, "n", Color.White);
        EngineObject.Destroy(pool.items[0]!.GameObject);
        pool.items[1] = null;
        Runtime.Step(Dt);
        pool.next = 0;
        Assert.Same(pool.items[2], FloatingTextPool.Next());
        Assert.Equal(0, pool.next);

        EngineObject.Destroy(pool.items[2]!.GameObject);
        Runtime.Step(Dt);
        Assert.Null(FloatingTextPool.Next());
        FloatingText.Spawn(Vector3.Zero, "nobody", Color.White);
    }

    /// <summary>
    /// A missing pool and a pool of size zero must both give null, and Spawn must then do nothing.
    /// </summary>
    [Fact]
    public void Without_a_pool_or_with_an_empty_one_there_is_no_text()
    {
        Assert.Null(FloatingTextPool.Next());
        FloatingText.Spawn(Vector3.Zero, "x", Color.White);
        Pool(0);
        Assert.Null(FloatingTextPool.Next());
    }

    [Theory]
    [InlineData(0.0001f, 0.05f)]
    [InlineData(0.075f, 1.0877f)]
    [InlineData(0.15f, 1f)]
    [InlineData(0.6f, 1f)]
    public void A_text_pops_in_with_an_overshoot_then_holds_its_size(float t, float scale)
    {
        // The pop takes 0.15 s. Halfway, at 0.075 s, the usual back ease-out gives 1 - 2.70158 ×
        // 0.125 + 1.70158 × 0.25 = 1.0877, the overshoot expected here. Right at the start the
        // curve is almost zero, and the scale is held at 0.05 instead.
        var pool = Pool(1);
        FloatingText.Spawn(Vector3.Zero, "x", Color.White);
        Runtime.Step(t);
        Assert.Equal(scale, pool.items[0]!.Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.9f, 1f)]
    [InlineData(1.1f, 0.5f)]
    [InlineData(1.25f, 0.125f)]
    public void A_text_is_opaque_until_its_last_four_tenths_of_a_second_then_fades(float t, float alpha)
    {
        // A text lives 1.3 s and fades over the last 0.4 s, so alpha is (1.3 - t) / 0.4, at most
        // 1: at 1.1 s it is 0.5 and at 1.25 s 0.125. Green is checked too, because the fade must
        // change alpha alone.
        var pool = Pool(1);
        FloatingText.Spawn(Vector3.Zero, "x", new Color(0.2f, 0.4f, 0.6f));
        int frames = (int)MathF.Round(t / 0.05f);
        Runtime.Step(frames, 0.05f);
        var c = pool.items[0]!.tmp!.Color;
        Assert.Equal(alpha, c.A, 3);
        Assert.Equal(0.4f, c.G);
    }

    /// <summary>
    /// The speed starts at 1.8, so one frame lifts the text by almost 1.8 / 60 = 0.03. It is still
    /// there after 78 frames, 1.3 s, and gone after 80, which leaves a little room for rounding in
    /// the summed time.
    /// </summary>
    [Fact]
    public void A_text_rises_fast_then_drifts_and_is_gone_after_its_life()
    {
        var pool = Pool(1);
        FloatingText.Spawn(Vector3.Zero, "x", Color.White);
        var ft = pool.items[0]!;
        Runtime.Step(Dt);
        Assert.True(ft.velocity.Y < 1.8f && ft.velocity.Y > 0.4f);
        Assert.True(ft.Transform.Position.Y > 0.029f);
        Runtime.Step(77, Dt);
        Assert.True(ft.GameObject.ActiveSelf);
        Runtime.Step(2, Dt);
        Assert.False(ft.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The pause begins at 1 s, inside the fade, so a fade that went on would be seen. The two
    /// paused seconds are also longer than the 0.3 s of life remaining.
    /// </summary>
    [Fact]
    public void While_the_game_is_paused_texts_neither_rise_nor_fade()
    {
        var pool = Pool(1);
        FloatingText.Spawn(Vector3.Zero, "x", Color.White);
        Runtime.Step(60, Dt);
        var ft = pool.items[0]!;
        var pos = ft.Transform.Position;
        var alpha = ft.tmp!.Color.A;
        Time.TimeScale = 0;
        Runtime.Step(120, Dt);
        Assert.Equal(pos, ft.Transform.Position);
        Assert.Equal(alpha, ft.tmp.Color.A);
        Assert.True(ft.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Forward has to point from the camera towards the text, that is, away from the viewer, for
    /// the text to read the right way round.
    /// </summary>
    [Fact]
    public void A_text_turns_to_read_from_the_camera()
    {
        MainCamera(new Vector3(0, 0, -10));
        var pool = Pool(1);
        FloatingText.Spawn(new Vector3(10, 0, 0), "x", Color.White);
        Runtime.Step(Dt);
        var forward = pool.items[0]!.Transform.Forward;
        var expected = Vector3.Normalize(pool.items[0]!.Transform.Position - new Vector3(0, 0, -10));
        Assert.True(Vector3.Dot(forward, expected) > 0.999f);
    }

    // ---- world labels ---------------------------------------------------------------------------

    [Theory]
    [InlineData(70f, false)]
    [InlineData(69.9f, true)]
    [InlineData(4f, false)]
    [InlineData(5f, true)]
    [InlineData(3f, false)]
    [InlineData(80f, false)]
    public void A_label_shows_only_strictly_inside_its_distance_band(float distance, bool shown)
    {
        // The default band runs from 4 to 70, and a label exactly on either limit is hidden. The
        // camera sits at the origin, so the label's Z is its distance.
        MainCamera(Vector3.Zero);
        var label = WorldLabel.Create(new GameObject("Owner").Transform, new Vector3(0, 0, distance), 2.4f, Color.White);
        Runtime.Step(Dt);
        Assert.Equal(shown, label.tmp!.Enabled);
    }

    /// <summary>
    /// At first the label is about 14 away and turns to the camera. From X = 200 it is far beyond
    /// 70 and is hidden, and moving the camera on to 300 must leave its rotation alone: a hidden
    /// label is not turned.
    /// </summary>
    [Fact]
    public void A_label_switches_its_renderer_only_when_its_visibility_changes_and_faces_the_camera()
    {
        var cam = MainCamera(Vector3.Zero);
        var label = WorldLabel.Create(new GameObject("Owner").Transform, new Vector3(10, 0, 10), 2.4f, Color.White);
        Runtime.Step(Dt);
        Assert.True(label.tmp!.Enabled);
        Assert.True(Vector3.Dot(label.Transform.Forward, Vector3.Normalize(new Vector3(1, 0, 1))) > 0.999f);
        cam.Transform.Position = new Vector3(200, 0, 0);
        Runtime.Step(Dt);
        Assert.False(label.tmp.Enabled);
        var rotation = label.Transform.Rotation;
        cam.Transform.Position = new Vector3(300, 0, 0);
        Runtime.Step(Dt);
        Assert.Equal(rotation, label.Transform.Rotation);
    }

    /// <summary>
    /// The label compares with the text it was last given, not with what the renderer holds. That
    /// is why the text changed directly on the renderer survives a repeated Set, and only a
    /// different string overwrites it.
    /// </summary>
    [Fact]
    public void Setting_a_label_to_the_text_it_shows_does_not_touch_the_renderer()
    {
        var label = WorldLabel.Create(new GameObject("Owner").Transform, Vector3.Zero, 2.4f, Color.White);
        label.Set("$5/s");
        Assert.Equal("$5/s", label.tmp!.Text);
        label.tmp.Text = "changed elsewhere";
        int version = label.tmp.Version;
        label.Set("$5/s");
        Assert.Equal("changed elsewhere", label.tmp.Text);
        Assert.Equal(version, label.tmp.Version);
        label.Set("$6/s");
        Assert.Equal("$6/s", label.tmp.Text);
    }

    /// <summary>
    /// Growth is 20 divided by the pixel height from the formula below, kept between 1 and 2.5. For
    /// 720 and 20 m the letters are 172.8 / 23.09 = 7.5 pixels, which would need 2.67 and is cut to
    /// 2.5. Beyond 25 m the growth for 25 m is kept.
    /// </summary>
    [Theory]
    [InlineData(720, 5f, 1f)]      // near: its own size (30 pixel letters)
    [InlineData(1080, 15f, 1.34f)] // farther: grown so its letters keep 20 pixels (15 at its own size)
    [InlineData(720, 20f, 2.5f)]   // far in a small window: grown at most two and a half times
    [InlineData(1080, 25f, 2.23f)] // at the growth distance: 9 pixel letters grown to 20
    [InlineData(1080, 50f, 2.23f)] // beyond it: no more growth, so its letters shrink to 10 pixels with distance
    [InlineData(720, 80f, 2.5f)]
    public void A_label_grows_to_stay_readable_only_out_to_the_growth_distance(int screenHeight, float distance, float growth)
    {
        // Multiplying before dividing keeps the integer width exact: 720 gives 1280 and 1080 gives
        // 1920.
        Screen.SetSize(screenHeight * 16 / 9, screenHeight);
        var label = WorldLabel.Create(new GameObject("Animal").Transform, new Vector3(0, 0, distance), 2.4f, Color.White);
        var camera = MainCamera(Vector3.Zero);
        camera.FieldOfView = 60f;
        // Raised from the default 70 so that the row at 80 m lies inside the label's band.
        label.maxDistance = 100f;
        Runtime.Step(2, Dt);
        // Letters of 0.24 m at the distance, in pixels: 0.24 · height / (2 · d · tan 30°).
        Assert.Equal(growth, label.Transform.LocalScale.X, 2);
    }

    /// <summary>
    /// Without a camera the label leaves its renderer as it was, which is hidden here. The first
    /// camera is 190 away, too far to show it. Once that one is destroyed the label must find the
    /// new one, 10 away, rather than hold on to the old reference.
    /// </summary>
    [Fact]
    public void A_label_finds_a_new_main_camera_when_the_old_one_is_gone_and_waits_without_one()
    {
        var label = WorldLabel.Create(new GameObject("Owner").Transform, new Vector3(0, 0, 10), 2.4f, Color.White);
        label.tmp!.Enabled = false;
        Runtime.Step(Dt);
        Assert.False(label.tmp.Enabled);
        var first = MainCamera(new Vector3(0, 0, 200));
        Runtime.Step(Dt);
        Assert.False(label.tmp.Enabled);
        EngineObject.Destroy(first.GameObject);
        MainCamera(Vector3.Zero);
        Runtime.Step(2, Dt);
        Assert.True(label.tmp.Enabled);
    }

    [Fact]
    public void A_created_label_is_a_centred_rich_text_under_its_parent_with_the_default_font_and_material()
    {
        var material = new Material(Color.White, "WorldFont");
        // The defaults are static and have to be set before Create, which gives them to the new
        // label.
        WorldLabel.DefaultFont = "world";
        WorldLabel.DefaultMaterial = material;

        var parent = new GameObject("Animal").Transform;
        parent.Position = new Vector3(3, 0, 3);
        var label = WorldLabel.Create(parent, new Vector3(0, 2.2f, 0), 2.4f, Color.Green);
        Assert.Equal("Label", label.GameObject.Name);
        Assert.Same(parent, label.Transform.Parent);
        // The offset is applied in the parent's space, so it stays (0, 2.2, 0) although the parent
        // stands at (3, 0, 3).
        Assert.Equal(new Vector3(0, 2.2f, 0), label.Transform.LocalPosition);
        var t = label.tmp!;
        Assert.Equal("world", t.FontName);
        Assert.Same(material, t.SharedMaterial);
        Assert.Equal(2.4f, t.FontSize);
        Assert.Equal(Color.Green, t.Color);
        Assert.Equal(TextAlignment.Center, t.Alignment);
        Assert.Equal(new Vector2(10, 2), t.RectSize);
        Assert.True(t.RichText);
        Assert.True(t.Declutter); // labels give way to nearer ones on screen (a bar's name and a rival's nameplate)
        Assert.Equal(70f, label.maxDistance);
        Assert.Equal(4f, label.minDistance);

        // With a font named explicitly the default material is not applied, so the label's own
        // material stays null.
        var other = WorldLabel.Create(parent, Vector3.Zero, 2f, Color.White, "signs");
        Assert.Equal("signs", other.tmp!.FontName);
        Assert.Null(other.tmp.SharedMaterial);
    }

    // ---- safe area ------------------------------------------------------------------------------

    [Fact]
    public void The_safe_area_sets_its_rectangle_s_anchors_and_refits_only_when_the_area_changes()
    {
        Screen.SetSize(1000, 500);
        var rect = RectTransform.Create("Safe");
        // A non-zero offset to begin with, so that the check for zero below shows the fit clears
        // it.
        rect.OffsetMin = new Vector2(5, 5);
        var safe = rect.GameObject.AddComponent<SafeArea>();
        // Anchors are fractions of the screen: 50 / 1000 and 25 / 500 both give 0.05, and the far
        // corner (950, 475) gives 0.95 on both axes.
        Screen.SafeArea = new Rect(50, 25, 900, 450);
        Runtime.Step(Dt);
        Assert.Equal(new Vector2(0.05f, 0.05f), rect.AnchorMin);
        Assert.Equal(new Vector2(0.95f, 0.95f), rect.AnchorMax);
        Assert.Equal(Vector2.Zero, rect.OffsetMin);
        Assert.Equal(Vector2.Zero, rect.OffsetMax);
        Assert.Equal(new Rect(50, 25, 900, 450), safe.last);

        // Spoils an anchor on purpose. It stays spoilt after a step because the area equals the
        // remembered one, so the fit does not run again.
        rect.AnchorMin = Vector2.Zero;
        Runtime.Step(Dt);
        Assert.Equal(Vector2.Zero, rect.AnchorMin);

        // A changed area brings the fit back: the top is now 450 / 500 = 0.9, and the lower corner
        // is zero by calculation this time.
        Screen.SafeArea = new Rect(0, 0, 1000, 450);
        Runtime.Step(Dt);
        Assert.Equal(Vector2.Zero, rect.AnchorMin);
        Assert.Equal(new Vector2(1f, 0.9f), rect.AnchorMax);
    }

    // ---- spinner --------------------------------------------------------------------------------

    [Fact]
    public void A_spinner_turns_about_the_vertical_bobs_round_its_start_and_stands_still_while_paused()
    {
        var go = new GameObject("Coin");
        go.Transform.LocalPosition = new Vector3(1, 2, 3);
        var spinner = go.AddComponent<ZOQ.Spinner>();
        spinner.degreesPerSecond = 90;
        spinner.bobAmplitude = 0.5f;
        // Half a second at 90 degrees a second gives 45 degrees. The bob follows the game's scaled
        // time, not the spinner's own age: at 0.5 s the height is 2 + sin(1) × 0.5, about 2.42.
        Runtime.Step(30, Dt);
        // The start position is remembered once and the bob is added to it, so the height does not
        // drift from frame to frame.
        Assert.Equal(new Vector3(1, 2, 3), spinner.basePos);
        Assert.Equal(45f, go.Transform.EulerAngles.Y, 1);
        Assert.Equal(2 + MathF.Sin(Time.ScaledTime * 2) * 0.5f, go.Transform.LocalPosition.Y, 4);
        var rotation = go.Transform.Rotation;
        var position = go.Transform.LocalPosition;
        // Both the turn and the bob depend on scaled time, so another half second at scale zero
        // must leave the rotation and the position exactly equal.
        Time.TimeScale = 0;
        Runtime.Step(30, Dt);
        Assert.Equal(rotation, go.Transform.Rotation);
        Assert.Equal(position, go.Transform.LocalPosition);
    }
}
