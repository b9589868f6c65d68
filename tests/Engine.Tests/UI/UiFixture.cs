/*
 * Gives UI tests a newly reset engine, a canvas the size of the window, and shorthand for building
 * and probing it. The constructor resets the runtime before it sets the screen size and creates
 * the canvas; the node helpers then hang rectangles below a given parent, usually root. Draw lays
 * the canvas out and plays it into a RecordingTarget, which stores each quad and glyph with the
 * clip rectangle in force at that moment.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A fresh engine with a canvas whose units are window pixels (a 1920×1080 window), and helpers to
/// build nodes, step frames and inject pointers.</summary>
public abstract class UiFixture
{
    protected const float Dt = 1f / 60f;
    protected readonly Canvas canvas;
    protected readonly RectTransform root;

    protected UiFixture()
    {
        Runtime.Reset();
        Screen.SetSize(1920, 1080);
        canvas = Canvas.Create();
        root = canvas.RectTransform;
    }

    protected static InputSimulator Sim => InputSystem.Simulator;

    /// <summary>
    /// Takes the parent before the name, the reverse of RectTransform.Create.
    /// </summary>
    protected static RectTransform Node(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 pos, Vector2 size) =>
        RectTransform.Create(name, parent, anchorMin, anchorMax, pivot, pos, size);

    /// <summary>A fixed-size node centred on a point of its parent (anchors and pivot at the centre).</summary>
    protected static RectTransform Box(Transform parent, string name, Vector2 pos, Vector2 size) =>
        Node(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), pos, size);

    /// <summary>
    /// Anchors at the parent's opposite corners and a size of zero make the node cover its parent
    /// exactly and follow it when it is resized.
    /// </summary>
    protected static RectTransform Fill(Transform parent, string name)
    {
        var rt = Node(parent, name, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        return rt;
    }

    protected static Image AddImage(RectTransform rt, bool raycast = true, float alpha = 1f)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.raycastTarget = raycast;
        img.color = Color.White with { A = alpha };
        return img;
    }

    /// <summary>Window point of a canvas point (the canvas is 1:1 with the window in this fixture).</summary>
    protected static Vector2 At(float x, float y) => new(x, y);

    protected static void Frames(int n = 1) => Runtime.Step(n, Dt);

    /// <summary>
    /// Null when the raycast hits nothing at that point.
    /// </summary>
    protected static GameObject? TopHit(Vector2 screen) => EventSystem.Raycast(screen, out var hit) ? hit.GameObject : null;

    /// <summary>
    /// Forces the layout first, so changes made since the last step show without stepping a frame.
    /// A new target and painter each time keep one recording to one pass.
    /// </summary>
    protected RecordingTarget Draw()
    {
        var target = new RecordingTarget();
        Canvas.ForceUpdateCanvases();
        canvas.Draw(target, new UiPainter());
        return target;
    }
}

/// <summary>Keeps what the canvas draws, in order.</summary>
public sealed class RecordingTarget : IUiRenderTarget
{
    public readonly record struct QuadCall(Vector2 Bl, Vector2 Br, Vector2 Tr, Vector2 Tl, Rect Uv, Sprite? Sprite, Color Color, Rect? Clip);

    public readonly record struct GlyphCall(int Codepoint, float Size, Vector2 Origin, Color Color, bool Outline, Rect? Clip);

    public readonly List<QuadCall> Quads = new();
    public readonly List<GlyphCall> Glyphs = new();
    /// <summary>
    /// Holds quads and glyphs interleaved as drawn, which the two typed lists cannot show.
    /// </summary>
    public readonly List<object> Order = new();
    private Rect? clip;

    /// <summary>
    /// Only remembered here; the quads and glyphs that follow copy it into their records.
    /// </summary>
    public void SetClip(Rect? screenRect) => clip = screenRect;

    public void Quad(Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Rect uv, Sprite? sprite, Color color)
    {
        var q = new QuadCall(bl, br, tr, tl, uv, sprite, color, clip);
        Quads.Add(q);
        Order.Add(q);
    }

    public void Glyph(int codepoint, float size, Vector2 origin, Vector2 unitX, Vector2 unitY, Color color, bool outline)
    {
        var g = new GlyphCall(codepoint, size, origin, color, outline, clip);
        Glyphs.Add(g);
        Order.Add(g);
    }
}
