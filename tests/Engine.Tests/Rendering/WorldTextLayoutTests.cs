using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Rendering;

/// <summary>How much of each world text the screen layout lets show: never under the interface, never through a
/// collider, nearer (or higher-priority) labels keeping their place, far and tiny texts fading. A 1920×1080 window,
/// the camera at the origin looking down +z with a 60° view: a metre at 10 m is 93.5 pixels.</summary>
public class WorldTextLayoutTests
{
    private const float Dt = 1f / 60f;
    private readonly Canvas canvas;

    public WorldTextLayoutTests()
    {
        Runtime.Reset();
        Screen.SetSize(1920, 1080);
        var go = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        go.AddComponent<Camera>().FieldOfView = 60;
        go.Transform.LookAt(Vector3.UnitZ);
        canvas = Canvas.Create();
    }

    private static WorldText Text(Vector3 at, string s = "LABEL", float fontSize = 5f, bool declutter = true)
    {
        var go = new GameObject("Label");
        go.Transform.Position = at;
        var t = go.AddComponent<WorldText>();
        t.Text = s;
        t.FontSize = fontSize;
        t.Declutter = declutter;
        return t;
    }

    // A node of the canvas (window pixels) centred at an offset from the window's centre.
    private RectTransform Box(string name, Vector2 offset, Vector2 size) =>
        RectTransform.Create(name, canvas.RectTransform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), offset, size);

    // Frames as a window runs them: the layout, then the interface drawn (which lays its texts out).
    private void Settle()
    {
        var target = new Engine.Tests.UI.RecordingTarget();
        var painter = new UiPainter();
        for (int i = 0; i < 30; i++)
        {
            Runtime.Step(Dt);
            canvas.Draw(target, painter);
        }
    }

    public enum Cover { PanelOver, PanelBeside, FaintCatcherOver, TextLettersOver, TextBoxOnlyOver, HiddenGroupOver }

    [Theory]
    [InlineData(Cover.PanelOver, 0f)]
    [InlineData(Cover.PanelBeside, 1f)]
    [InlineData(Cover.FaintCatcherOver, 1f)]  // a touch catcher drawn at 0.001 alpha shows nothing
    [InlineData(Cover.TextLettersOver, 0f)]
    [InlineData(Cover.TextBoxOnlyOver, 1f)]   // a wide text box whose letters (as drawn) stand in its corner, away from the label
    [InlineData(Cover.HiddenGroupOver, 1f)]   // under a canvas group faded out
    public void A_text_does_not_show_through_what_the_interface_draws(Cover cover, float shown)
    {
        var label = Text(new Vector3(0, 0, 10));
        switch (cover)
        {
            case Cover.PanelOver: Box("Panel", new Vector2(100, 0), new Vector2(300, 60)).GameObject.AddComponent<Image>(); break;
            case Cover.PanelBeside: Box("Panel", new Vector2(600, 0), new Vector2(300, 60)).GameObject.AddComponent<Image>(); break;
            case Cover.FaintCatcherOver:
                Box("Catcher", Vector2.Zero, new Vector2(1920, 1080)).GameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0.001f);
                break;
            case Cover.TextLettersOver:
                var over = Box("Text", Vector2.Zero, new Vector2(600, 100)).GameObject.AddComponent<Label>();
                over.text = "COVER";
                over.fontSize = 60;
                break;
            case Cover.TextBoxOnlyOver:
                var corner = Box("Text", Vector2.Zero, new Vector2(1600, 800)).GameObject.AddComponent<Label>();
                corner.text = "x";
                corner.fontSize = 30;
                corner.alignment = TextAlign.TopLeft;
                break;
            case Cover.HiddenGroupOver:
                var panel = Box("Panel", Vector2.Zero, new Vector2(600, 200));
                panel.GameObject.AddComponent<Image>();
                panel.GameObject.AddComponent<CanvasGroup>().alpha = 0;
                break;
        }
        Settle();
        Assert.Equal(shown, label.LayoutAlpha, 3);
    }

    [Fact]
    public void A_panel_opening_over_a_text_fades_it_out_and_closing_fades_it_back()
    {
        var label = Text(new Vector3(0, 0, 10));
        Settle();
        Assert.Equal(1f, label.LayoutAlpha, 3);
        var panel = Box("Panel", Vector2.Zero, new Vector2(200, 200));
        panel.GameObject.AddComponent<Image>();
        Runtime.Step(Dt);
        Assert.Equal(1f - Dt / WorldTextLayout.FadeSeconds, label.LayoutAlpha, 3);
        Runtime.Step((int)MathF.Ceiling(WorldTextLayout.FadeSeconds / Dt), Dt);
        Assert.Equal(0f, label.LayoutAlpha, 3);
        panel.GameObject.SetActive(false);
        Settle();
        Assert.Equal(1f, label.LayoutAlpha, 3);
    }

    public enum Blocker { WallBetween, TriggerBetween, WallBehind, OwnSignJustInFront, None }

    [Theory]
    [InlineData(Blocker.WallBetween, 0f)]
    [InlineData(Blocker.TriggerBetween, 1f)]
    [InlineData(Blocker.WallBehind, 1f)]
    [InlineData(Blocker.OwnSignJustInFront, 1f)] // 0.3 m in front of its anchor: the board it is written on
    [InlineData(Blocker.None, 1f)]
    public void A_text_hidden_behind_the_world_is_not_drawn(Blocker blocker, float shown)
    {
        var label = Text(new Vector3(0, 0, 10));
        (float z, float depth, bool trigger)? wall = blocker switch
        {
            Blocker.WallBetween => (5f, 1f, false),
            Blocker.TriggerBetween => (5f, 1f, true),
            Blocker.WallBehind => (14f, 1f, false),
            Blocker.OwnSignJustInFront => (9.65f, 0.1f, false),
            _ => null,
        };
        if (wall is var (z, depth, trigger))
        {
            var go = new GameObject("Wall");
            go.Transform.Position = new Vector3(0, 0, z);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(6, 6, depth);
            box.IsTrigger = trigger;
        }
        Settle();
        Assert.Equal(shown, label.LayoutAlpha, 3);
    }

    public enum Pair { BothDecluttered, FarOneHasPriority, FarOneNotDecluttered, SideBySide, LinesOfOneSign }

    [Theory]
    [InlineData(Pair.BothDecluttered, 1f, 0f)]
    [InlineData(Pair.FarOneHasPriority, 0f, 1f)]
    [InlineData(Pair.FarOneNotDecluttered, 1f, 1f)]
    [InlineData(Pair.SideBySide, 1f, 1f)]
    [InlineData(Pair.LinesOfOneSign, 1f, 1f)] // under one parent: laid out together, they never push each other out
    public void Overlapping_labels_give_way_to_the_nearer_or_higher_priority_one(Pair pair, float nearShown, float farShown)
    {
        var near = Text(new Vector3(0, 0, 10));
        var far = Text(new Vector3(pair == Pair.SideBySide ? 12 : 0.5f, 0.2f, 20), declutter: pair != Pair.FarOneNotDecluttered);
        if (pair == Pair.FarOneHasPriority) far.Priority = 1;
        if (pair == Pair.LinesOfOneSign)
        {
            var sign = new GameObject("Sign").Transform;
            near.Transform.SetParent(sign, true);
            far.Transform.SetParent(sign, true);
        }
        Settle();
        Assert.Equal(nearShown, near.LayoutAlpha, 3);
        Assert.Equal(farShown, far.LayoutAlpha, 3);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(5.4f, 1f)]    // its top 6 pixels under the picture's top edge
    [InlineData(5.8f, 0f)]    // cut by the top edge
    [InlineData(-5.8f, 0f)]   // cut by the bottom edge
    public void A_text_cut_by_the_edge_of_the_picture_is_not_drawn(float height, float shown)
    {
        var label = Text(new Vector3(0, height, 10));
        Settle();
        Assert.Equal(shown, label.LayoutAlpha, 3);
    }

    [Theory]
    [InlineData(50f, 1f)]
    [InlineData(90f, 0.5f)]   // in the last fifth of its band it fades with distance
    [InlineData(99f, 0.05f)]
    public void A_far_text_fades_out_toward_the_end_of_its_band(float distance, float shown)
    {
        var label = Text(new Vector3(0, 0, distance), fontSize: 100);
        label.MaxDistance = 100;
        Settle();
        Assert.Equal(shown, label.LayoutAlpha, 2);
    }

    [Theory]
    [InlineData(10f, 1f)]     // letters of 9.4 pixels
    [InlineData(20f, 0.226f)] // 4.7 pixels: fading
    [InlineData(30f, 0f)]     // 3.1 pixels: not drawn
    public void A_text_too_small_to_read_fades_out(float distance, float shown)
    {
        var label = Text(new Vector3(0, 0, distance), fontSize: 1);
        Settle();
        Assert.Equal(shown, label.LayoutAlpha, 2);
    }

    [Fact]
    public void Laying_out_hundreds_of_labels_allocates_nothing_and_compares_only_neighbours()
    {
        const int columns = 24, rows = 16;
        for (int y = 0; y < rows; y++)
        for (int x = 0; x < columns; x++)
            Text(new Vector3((x - columns / 2) * 1.4f, (y - rows / 2) * 0.9f, 10), "ab", fontSize: 4);
        // Labels piled on one spot too, and panels of a HUD over some of them.
        for (int i = 0; i < 40; i++) Text(new Vector3(0.1f * i, 0, 12 + i), "PILE", fontSize: 4);
        for (int i = 0; i < 12; i++) Box("Panel" + i, new Vector2(-800 + 140 * i, 450), new Vector2(120, 80)).GameObject.AddComponent<Image>();
        // And signs whose lines stack up.
        for (int i = 0; i < 20; i++)
        {
            var sign = new GameObject("Sign" + i).Transform;
            for (int k = 0; k < 3; k++) Text(new Vector3(i - 10, 0.1f * k, 14), "LINE", fontSize: 4).Transform.SetParent(sign, true);
        }
        Runtime.Step(10, Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Runtime.Step(60, Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        int texts = columns * rows + 40;
        Assert.InRange(WorldTextLayout.OverlapChecks, 1, 8 * texts); // pairwise would be about 90,000
    }

    [Theory]
    [InlineData(0f, 3)]
    [InlineData(4.2f, 2)] // the top line, pushed up past the picture's top edge, fades; the two under it stay
    public void The_lines_of_one_sign_stack_up_on_screen_in_their_order(float height, int shown)
    {
        var sign = new GameObject("Sign").Transform;
        WorldText[] lines = new WorldText[3];
        // Drawn where they stand the lines would overlap by most of their height.
        for (int k = 0; k < 3; k++)
        {
            lines[k] = Text(new Vector3(0, height + 0.15f * k, 10), "LINE " + k);
            lines[k].Transform.SetParent(sign, true);
        }
        Settle();
        var camera = Camera.Main!;
        Assert.Equal(Vector3.Zero, lines[0].LayoutOffset);
        for (int k = 0; k < 3; k++)
        {
            var box = lines[k].ScreenBox;
            var drawn = camera.WorldToScreenPoint(lines[k].Transform.Position + lines[k].LayoutOffset);
            Assert.Equal(box.Y + box.Height / 2, drawn.Y, 0.5f);
            Assert.Equal(k < shown ? 1f : 0f, lines[k].LayoutAlpha, 3);
            if (k > 0) Assert.True(box.Y >= lines[k - 1].ScreenBox.YMax - 0.01f, $"line {k} at {box} is not above line {k - 1} at {lines[k - 1].ScreenBox}");
        }
    }
}
