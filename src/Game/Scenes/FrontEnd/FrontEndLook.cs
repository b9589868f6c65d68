using Engine.UI;
using static ZOQ.UIKit;

namespace ZOQ;

/// <summary>What every front-end screen shares, in the in-game interface's style: the sky-and-hills backdrop, the
/// game's title, the three steps of the loop as badges, the loading panel with its bar, a labelled slider and a
/// gently bobbing motion. Sprites are drawn once per run.</summary>
public static class FrontEndLook
{
    public static readonly Color Ink = new(0.14f, 0.15f, 0.22f, 0.96f);
    public static readonly Color Sky = new(0.36f, 0.66f, 0.95f);
    public static readonly Color Gold = new(1f, 0.84f, 0.29f);

    private static Sprite? sky, hills;

    /// <summary>The screen's canvas with the kit's look applied, the backdrop drawn and the safe area inside.</summary>
    public static RectTransform Canvas(string name)
    {
        UiLook.ApplyToKit();
        var root = Engine.UI.Canvas.Create(name).RectTransform;
        Backdrop(root);
        return root;
    }

    public static void Backdrop(RectTransform root)
    {
        var skyImage = Stretch(root, "Sky").GameObject.AddComponent<Image>();
        skyImage.sprite = sky ??= Gradient(new Color(0.3f, 0.6f, 0.93f), new Color(0.74f, 0.9f, 1f));
        skyImage.raycastTarget = false;
        var sun = Anchored(root, "Sun", new Vector2(0.84f, 0.8f), Vector2.Zero, new Vector2(220, 220));
        Img(sun, new Color(1f, 0.93f, 0.55f, 0.9f), UiLook.Circle, raycast: false);
        var land = Rect(root, "Hills", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 420));
        var landImage = land.GameObject.AddComponent<Image>();
        landImage.sprite = hills ??= Hills();
        landImage.raycastTarget = false;
    }

    /// <summary>"RANCH THROW" in gold with the loop's motto under it.</summary>
    public static void Title(RectTransform parent, Vector2 anchor, Vector2 pos, float size = 150)
    {
        var box = Anchored(parent, "Title", anchor, pos, new Vector2(1400, size * 1.6f));
        var title = Text(box, "Name", "RANCH THROW", size, Gold);
        AddOutline(title.GameObject, new Color(0.35f, 0.2f, 0.05f, 1f), 6);
        var motto = TextAt(box, "Motto", "Train  ·  Throw  ·  Collect", size * 0.32f, Color.White, new Vector2(0.5f, 0),
            new Vector2(0, -size * 0.18f), new Vector2(1400, size * 0.45f));
        motto.raycastTarget = false;
    }

    /// <summary>The loop's steps, each with its icon; the one numbered <paramref name="current"/> (from 1) stands out.</summary>
    public static RectTransform LoopBadges(RectTransform parent, Vector2 anchor, Vector2 pos, int current = 0, float size = 150)
    {
        var steps = IntroPages.All;
        float gap = size * 1.5f;
        var row = Anchored(parent, "Loop", anchor, pos, new Vector2(gap * steps.Count, size * 1.5f));
        for (int i = 0; i < steps.Count; i++)
        {
            bool on = current == 0 || current == i + 1;
            var badge = Anchored(row, "Step" + (i + 1), new Vector2(0, 0.5f), new Vector2(gap * (i + 0.5f), size * 0.15f), new Vector2(size, size));
            badge.Pivot = new Vector2(0.5f);
            var disc = Img(badge, on ? steps[i].Color : UIManager.Gray, UiLook.Circle, raycast: false);
            disc.color = on ? steps[i].Color : UIManager.Gray with { A = 0.8f };
            AddOutline(badge.GameObject, Color.White with { A = on ? 0.95f : 0.4f }, current == i + 1 ? 6 : 3);
            var icon = Anchored(badge, "Icon", new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.58f, size * 0.58f));
            Img(icon, Color.White with { A = on ? 1f : 0.6f }, steps[i].Icon, raycast: false);
            TextAt(badge, "Word", steps[i].Word, size * 0.24f, on ? Color.White : new Color(0.85f, 0.87f, 0.92f),
                new Vector2(0.5f, 0), new Vector2(0, -size * 0.32f), new Vector2(gap, size * 0.34f));
            if (current == 0) Bob(badge, 8f, 1.6f, i * 0.7f);
        }
        return row;
    }

    /// <summary>The loading panel (hidden): a dimmed screen, a card with the bar and a tip. Its first showing starts
    /// the load of whatever scene the caller named.</summary>
    public static Loading LoadingPanel(RectTransform parent, string tip)
    {
        var root = Stretch(parent, "LoadingPanel");
        root.GameObject.SetActive(false);
        var dim = Img(root, new Color(0.05f, 0.07f, 0.12f, 0.82f));
        dim.sprite = null;
        dim.type = ImageType.Simple;
        var card = Anchored(root, "Card", new Vector2(0.5f), Vector2.Zero, new Vector2(1100, 420));
        Img(card, Ink);
        AddOutline(card.GameObject, UIManager.Green with { A = 0.9f }, 4);
        TextAt(card, "Heading", "Loading…", 72, Color.White, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(1000, 90));
        var bar = Anchored(card, "Bar", new Vector2(0.5f), new Vector2(0, -10), new Vector2(900, 64));
        Img(bar, new Color(0.06f, 0.07f, 0.1f, 1f), raycast: false);
        var fill = Stretch(bar, "Fill", 8);
        var fillImage = Img(fill, UIManager.Green, raycast: false);
        fillImage.sprite = null;
        fillImage.type = ImageType.Filled;
        fillImage.fillAmount = 0;
        var tipText = TextAt(card, "Tip", tip, 38, new Color(0.8f, 0.9f, 1f), new Vector2(0.5f, 0), new Vector2(0, 60),
            new Vector2(980, 110));
        tipText.wordWrap = true;
        var loading = root.GameObject.AddComponent<Loading>();
        loading.LoadingIMG = fillImage;
        return loading;
    }

    /// <summary>A settings slider from 0 to 1 with its caption.</summary>
    public static Slider Slider(RectTransform parent, string name, string caption, Vector2 pos, Color color)
    {
        var row = Anchored(parent, name + "Row", new Vector2(0.5f), pos, new Vector2(900, 110));
        TextAt(row, "Caption", caption, 46, Color.White, new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(260, 80), TextAlign.Left)
            .RectTransform.Pivot = new Vector2(0, 0.5f);
        var root = Rect(row, name, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(280, 0), new Vector2(600, 64));
        var track = Stretch(root, "Track");
        track.OffsetMin = new Vector2(0, 16);
        track.OffsetMax = new Vector2(0, -16);
        Img(track, new Color(0.06f, 0.07f, 0.11f, 0.9f));
        var fillArea = Stretch(root, "FillArea");
        fillArea.OffsetMin = new Vector2(6, 22);
        fillArea.OffsetMax = new Vector2(-6, -22);
        var fill = Stretch(fillArea, "Fill");
        Img(fill, color, raycast: false);
        var handleArea = Stretch(root, "HandleArea");
        var handle = Anchored(handleArea, "Handle", new Vector2(0.5f), Vector2.Zero, new Vector2(64, 64));
        handle.Pivot = new Vector2(0.5f);
        Img(handle, Color.White, UiLook.Circle);
        AddOutline(handle.GameObject, color, 3);
        var slider = root.GameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.targetGraphic = handle.GameObject.GetComponent<Image>();
        return slider;
    }

    /// <summary>Moves the widget up and down a little, for life on a still screen.</summary>
    public static void Bob(RectTransform rt, float height, float period, float phase = 0) =>
        rt.GameObject.AddComponent<Bobbing>().Set(height, period, phase);

    private static Sprite Gradient(Color top, Color bottom)
    {
        var c = new SpriteCanvas(4, 64);
        c.Fill(_ => -10, p => Color.Lerp(top, bottom, p.Y / 64f));
        return c.ToSprite("FrontEndSky");
    }

    private static Sprite Hills()
    {
        var c = new SpriteCanvas(512, 112);
        c.Fill(p => MathF.Min(SpriteCanvas.Circle(p, new(70, 190), 130), SpriteCanvas.Circle(p, new(400, 200), 150)), new Color(0.5f, 0.78f, 0.42f));
        c.Fill(p => MathF.Min(SpriteCanvas.Circle(p, new(240, 250), 175), SpriteCanvas.RoundedBox(p, new(256, 104), new(256, 10), 0)), new Color(0.38f, 0.66f, 0.32f));
        c.Fill(Fence, new Color(0.58f, 0.4f, 0.24f));
        return c.ToSprite("FrontEndHills");
    }

    // A ranch fence along the front: a post every 34 pixels and a rail, in one pass over the sprite.
    private static float Fence(Vector2 p)
    {
        float nearestPost = MathF.Round((p.X - 12) / 34f) * 34f + 12;
        float post = SpriteCanvas.RoundedBox(p, new(nearestPost, 88), new(3, 13), 1);
        return MathF.Min(post, SpriteCanvas.RoundedBox(p, new(256, 84), new(256, 2), 1));
    }
}

/// <summary>A gentle up-and-down motion on real time (keeps going while the game clock stands still).</summary>
public sealed class Bobbing : Component
{
    public float height = 8f;
    public float period = 1.6f;
    public float phase;
    private Vector2 rest;
    private RectTransform? rt;

    public Bobbing Set(float h, float p, float ph)
    {
        height = h;
        period = MathF.Max(0.1f, p);
        phase = ph;
        return this;
    }

    protected override void Start()
    {
        rt = GameObject.GetComponent<RectTransform>();
        if (rt != null) rest = rt.AnchoredPosition;
    }

    protected override void Update()
    {
        if (rt == null) return;
        float t = Time.UnscaledTime * MathF.Tau / period + phase;
        rt.AnchoredPosition = rest + new Vector2(0, MathF.Sin(t) * height);
    }
}
