/*
 * Checks that a busy HUD-like screen allocates no managed memory once it is warm. BuildScreen puts
 * a scrolling list, a grid, a bar and a toast on the fixture's canvas, and an Animator then
 * changes three widgets on each update. Both tests follow one order: build, repeat the work until
 * one-time allocations are over, read the thread's allocation counter, repeat the work and
 * compare. One covers hovering, wheel scrolling and drawing, the other taps and drags without
 * drawing.
 */
using System.Numerics;
using Engine.Text;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class SteadyStateTests : UiFixture
{
    private sealed class CountingTarget : IUiRenderTarget
    {
        /// <summary>
        /// Plain counters, because a target that stored its calls in lists would allocate while
        /// they grew and spoil the measurement.
        /// </summary>
        public int Quads, Glyphs;
        public void SetClip(Rect? screenRect) { }
        public void Quad(Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Rect uv, Sprite? sprite, Color color) => Quads++;
        public void Glyph(int codepoint, float size, Vector2 origin, Vector2 unitX, Vector2 unitY, Color color, bool outline) => Glyphs++;
    }

    /// <summary>Changes a few widgets every frame the way a HUD does: a fill, a scale, a text from a fixed set.</summary>
    private sealed class Animator : Component
    {
        public Image? fill;
        public RectTransform? pulse;
        public Label? counter;
        private static readonly string[] Texts = ["31/50", "32/50", "33/50"];

        /// <summary>
        /// Reads all three fields without null checks, so BuildScreen has to assign them before the
        /// first step runs this.
        /// </summary>
        protected override void Update()
        {
            float t = Time.UnscaledTime;
            fill!.fillAmount = 0.5f + 0.4f * MathF.Sin(t);
            pulse!.LocalScale = new Vector3(1 + 0.05f * MathF.Sin(t * 10));
            // Each text holds for ten frames: frames 0 to 9 give index 0, 10 to 19 give 1, 20 to
            // 29 give 2, and frame 30 is back at 0.
            counter!.text = Texts[Time.FrameCount / 10 % 3];
        }
    }

    private Label Label(RectTransform parent, string text, float size)
    {
        var rt = Fill(parent, "Label");
        var label = rt.GameObject.AddComponent<Label>();
        label.text = text;
        label.fontSize = size;
        label.autoSize = true;
        label.fontSizeMin = 12;
        label.fontSizeMax = size;
        label.overflow = TextOverflow.Ellipsis;
        label.material = new TextMaterial();
        // Otherwise a label that fills its button would be the topmost hit, over the button's own
        // image.
        label.raycastTarget = false;
        return label;
    }

    /// <summary>
    /// Returns a hand-kept tally, not a count read from the canvas: 2 for the list, 25 × 8 for its
    /// rows, 21 × 3 for the grid and 5 for the rest give 270. New widgets must be added to it by
    /// hand.
    /// </summary>
    private int BuildScreen(out Animator animator)
    {
        int widgets = 0;
        var list = Box(root, "List", new Vector2(-300, 0), new Vector2(700, 900));
        var scroll = list.GameObject.AddComponent<ScrollView>();
        var viewport = Fill(list, "Viewport");
        viewport.GameObject.AddComponent<Mask>();
        AddImage(viewport, alpha: 0.001f);
        // Hangs from the viewport's top edge at full width, with its height left to the size
        // fitter. Rows of 104 with 24 gaps of 10 and 32 of padding ask for 2872 units against a
        // viewport of 900, so there is enough to scroll.
        var content = Node(viewport, "Content", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 10;
        group.padding = new RectOffset(16, 16, 16, 16);
        group.childForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        widgets += 2;
        for (int i = 0; i < 25; i++)
        {
            var row = Node(content, "Row" + i, Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            row.GameObject.AddComponent<LayoutElement>().preferredHeight = 104;
            var bg = AddImage(row, raycast: true);
            bg.sprite = UiSprites.RoundedRect;
            bg.type = ImageType.Sliced;
            row.GameObject.AddComponent<Outline>();
            Label(Box(row, "Name", new Vector2(-100, 0), new Vector2(250, 96)), $"Animal <color=#7CFF6B>{i}</color>\n<size=75%>$1{i}/s</size>", 30);
            for (int b = 0; b < 2; b++)
            {
                var buttonRt = Box(row, "Button" + b, new Vector2(200, b == 0 ? 24 : -26), new Vector2(150, 44));
                var img = AddImage(buttonRt);
                img.sprite = UiSprites.RoundedRect;
                img.type = ImageType.Sliced;
                buttonRt.GameObject.AddComponent<Button>().onClick.AddListener(static () => { });
                AddImage(Box(buttonRt, "Shade", new Vector2(0, -17), new Vector2(142, 10)), raycast: false);
                Label(buttonRt, b == 0 ? "EQUIP" : "SELL $120", 24);
                widgets += 3;
            }
            widgets += 2;
        }
        var grid = Box(root, "Grid", new Vector2(500, 0), new Vector2(640, 900));
        var gridGroup = grid.GameObject.AddComponent<GridLayoutGroup>();
        // Three columns need 620 of the 640 units and a fourth would need 830, so 21 cells make
        // seven rows, and 7 × 120 + 6 × 10 = 900 is the grid's exact height.
        gridGroup.cellSize = new Vector2(200, 120);
        gridGroup.spacing = new Vector2(10, 10);
        for (int i = 0; i < 21; i++)
        {
            var cell = RectTransform.Create("Cell" + i, grid);
            AddImage(cell).sprite = UiSprites.RoundedRect;
            var icon = AddImage(Box(cell, "Icon", new Vector2(0, 10), new Vector2(80, 80)), raycast: false);
            icon.sprite = UiSprites.Paw;
            icon.preserveAspect = true;
            Label(Box(cell, "Name", new Vector2(0, -40), new Vector2(190, 30)), "???", 26);
            widgets += 3;
        }
        var bar = Box(root, "Bar", new Vector2(0, -480), new Vector2(900, 76));
        AddImage(bar);
        var fill = AddImage(Fill(bar, "Fill"));
        fill.type = ImageType.Filled;
        var counter = Label(Box(bar, "Reps", new Vector2(350, 0), new Vector2(200, 70)), "31/50", 44);
        var toast = Box(root, "Toast", new Vector2(0, 300), new Vector2(900, 54));
        AddImage(toast);
        toast.GameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        widgets += 5;
        animator = root.GameObject.AddComponent<Animator>();
        animator.fill = fill;
        animator.pulse = bar;
        animator.counter = counter;
        return widgets;
    }

    [Fact]
    public void SteadyFramesOfAFullScreenAllocateNothing()
    {
        int widgets = BuildScreen(out _);
        Assert.InRange(widgets, 250, 400);
        var target = new CountingTarget();
        var painter = new UiPainter();
        // The mouse hovers over the list and the wheel scrolls it while the HUD animates.
        void Step(int frame)
        {
            // The x runs from 660, the list's centre (960 − 300), to 699. The wheel turns every
            // seventh frame with alternating sign, so the list moves back and forth instead of
            // running to one end.
            Sim.MoveTo(new Vector2(660 + frame % 40, 540));
            if (frame % 7 == 0) Sim.Wheel(frame % 14 == 0 ? 1 : -1);
            Runtime.Step(Dt);
            canvas.Draw(target, painter);
        }
        // Two seconds of warm-up, in which the counter goes through its 30-frame cycle of texts
        // four times.
        for (int f = 0; f < 120; f++) Step(f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 120; f < 240; f++) Step(f);
        // Taken before the assertions, whose own allocations would otherwise count.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(canvas.GraphicCount >= 250);
        Assert.True(target.Quads > 0 && target.Glyphs > 0);
    }

    [Fact]
    public void TapsAndDragsAllocateNothingOnceWarm()
    {
        BuildScreen(out _);
        void Gesture()
        {
            Sim.Tap(new Vector2(860, 900), pointerId: 1);
            Sim.Drag(new Vector2(700, 500), new Vector2(700, 700), steps: 6, pointerId: 2);
            Runtime.Step(12, Dt);
        }
        // Two unmeasured rounds absorb one-time allocations; the third repeats the same input, so
        // whatever it allocates is a cost of the gesture itself.
        Gesture();
        Gesture();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Gesture();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
