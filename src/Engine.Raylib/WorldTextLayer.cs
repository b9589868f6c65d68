/*
 * Keeps one baked texture per world text and draws the visible ones as quads. Prepare runs first
 * in a frame: it picks the visible texts, bakes those that changed while the time budget lasts,
 * and fills the visible list that Draw then sorts and paints. Bake measures the lines with Measure
 * and paints them with DrawRuns, both working on the shared line arrays. The textures belong to
 * the baked dictionary and are released by Sweep once their text is destroyed, or by Shutdown.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Text;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Draws world texts. Each text is laid out once into its own texture (runs, colours, outline) and baked
/// again only when its characters, runs or colour change; each frame it is one quad facing where the text faces,
/// depth-tested against the world and drawn far to near. Fading (the colour's alpha) needs no new bake. Baking is
/// spread over frames (a couple of milliseconds' worth each), so a scene full of labels does not hold up its first
/// picture: a label not baked yet appears a frame or two later, one whose text changed shows its old bake meanwhile.
/// The very first frame bakes nothing, so loading the text fonts does not delay the first picture either.</summary>
internal sealed unsafe class WorldTextLayer : IWorldLayer
{
    /// <summary>Texture pixels per em.</summary>
    private const int BakeSize = RaylibFonts.LargeSize;
    /// <summary>
    /// Empty pixels around text and outline. The size computed in Bake and the start positions in
    /// DrawRuns and LineStart both count on it, so they must change together.
    /// </summary>
    private const int Pad = 4;

    private sealed class Baked
    {
        public RenderTexture2D Target;
        public int Width, Height; // used part of the target
        /// <summary>
        /// -1 marks an entry that has never been baked; Prepare does not show it.
        /// </summary>
        public int Version = -1;
        public Color Rgb;
        public float Outline;
        public Color OutlineColor;
        public TextAlignment Alignment;
    }

    /// <summary>
    /// Compares by reference, so two texts with the same content still have an entry and a texture
    /// each.
    /// </summary>
    private readonly Dictionary<WorldText, Baked> baked = new(ReferenceEqualityComparer.Instance);
    private readonly List<(float depth, WorldText text, Baked bake)> visible = new(64);
    private readonly List<WorldText> gone = new();
    /// <summary>
    /// Filled by Measure and read by DrawRuns within the same Bake. Their length is the limit on
    /// lines: from the 33rd on, lines are neither measured nor drawn.
    /// </summary>
    private readonly float[] lineWidths = new float[32];
    private readonly float[] lineHeights = new float[32];
    private int sweepCountdown = 120;
    private bool preparedOnce;

    /// <summary>After this much baking in one frame the rest waits (at least one text is baked per frame).</summary>
    private static readonly long BakeBudget = System.Diagnostics.Stopwatch.Frequency * 2 / 1000;

    public int Order => 20;

    public void Shutdown()
    {
        foreach (var b in baked.Values) Raylib.UnloadRenderTexture(b.Target);
        baked.Clear();
    }

    public void Prepare(in WorldView view)
    {
        visible.Clear();
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        // False on the first call only: that frame creates the entries and leaves the baking to
        // later ones.
        bool baking = preparedOnce;
        preparedOnce = true;
        var list = RenderRegistry.Texts.Items;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            // An EmSize of zero must not get through, because DrawQuad divides by a value made
            // from it. Alpha of 0.003 lies below one step of a byte (1/255 is about 0.0039).
            if (!t.IsDrawn || t.EmSize <= 0 || t.Color.A * t.LayoutAlpha <= 0.003f || !t.IsShownFrom(view.Position)) continue;
            if (t.PlainChars.IsEmpty) continue;
            float depth = Vector3.Dot(t.Transform.Position - view.Position, view.Forward);
            // The text's origin may lie up to 2 units behind the camera, since a wide text can
            // still reach into view; its bounds then decide.
            if (depth < -2f || !view.Frustum.Intersects(t.Bounds)) continue;
            if (!baked.TryGetValue(t, out var b)) baked[t] = b = new Baked();
            if (NeedsBake(t, b) && baking)
            {
                Bake(t, b);
                // The clock is read after a bake, never before the first, so even a text that
                // takes longer than the whole budget gets done. Once this is false, the remaining
                // texts keep their old bake for this frame.
                baking = System.Diagnostics.Stopwatch.GetTimestamp() - started < BakeBudget;
            }
            if (b.Version >= 0) visible.Add((depth, t, b));
        }
        // Looks for destroyed texts on every 120th call instead of each frame.
        if (--sweepCountdown <= 0) Sweep();
    }

    public void Draw(in WorldView view)
    {
        if (visible.Count == 0) return;
        // Far to near, so nearer labels blend over farther ones.
        visible.Sort(static (a, b) => b.depth.CompareTo(a.depth));
        // rlgl collects quads and draws them later, so whatever is pending must go out before the
        // depth, culling and blend states change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // The bake holds premultiplied colour; ordinary alpha blending would multiply by alpha a
        // second time and darken the edges.
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        foreach (var (_, text, bake) in visible) DrawQuad(text, bake, view);
        // Sends the labels out while their states still apply; after the lines below they would be
        // drawn with depth writes and culling on.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static bool NeedsBake(WorldText t, Baked b)
    {
        var c = t.Color;
        // Alpha is not compared because DrawQuad applies it. Em size, rectangle and position are
        // missing for the same reason: they move or scale the quad and leave the texture alone.
        return b.Version != t.Version || b.Rgb.R != c.R || b.Rgb.G != c.G || b.Rgb.B != c.B ||
               b.Outline != t.OutlineWidth || b.OutlineColor != t.OutlineColor || b.Alignment != t.Alignment;
    }

    // ---- baking ---------------------------------------------------------------------------------

    private void Bake(WorldText t, Baked b)
    {
        var font = RaylibFonts.Large;
        var plain = t.PlainChars;
        var runs = t.Runs;
        int outline = (int)MathF.Ceiling(t.OutlineWidth * BakeSize);
        // Has to come before any DrawRuns call, which reads the line sizes it leaves behind.
        int lines = Measure(font, plain, runs);
        float width = 0, height = 0;
        for (int i = 0; i < lines; i++)
        {
            width = MathF.Max(width, lineWidths[i]);
            height += lineHeights[i];
        }
        // Room for outline and padding on both sides: a text 100.3 pixels wide with an outline of
        // 2 needs 101 + 2 * (2 + 4) = 113.
        int w = Math.Max(4, (int)MathF.Ceiling(width) + 2 * (outline + Pad));
        int h = Math.Max(4, (int)MathF.Ceiling(height) + 2 * (outline + Pad));
        // The target is kept while the text fits and is never made smaller, so a label whose
        // number changes usually bakes into the same texture.
        if (b.Target.Id == 0 || b.Target.Texture.Width < w || b.Target.Texture.Height < h)
        {
            if (b.Target.Id != 0) Raylib.UnloadRenderTexture(b.Target);
            b.Target = Raylib.LoadRenderTexture(RoundUp(w), RoundUp(h));
        }
        b.Width = w;
        b.Height = h;
        // Records what NeedsBake compares. A property added there must be stored here too, or the
        // text would be baked again and again.
        b.Version = t.Version;
        b.Rgb = t.Color with { A = 1 };
        b.Outline = t.OutlineWidth;
        b.OutlineColor = t.OutlineColor;
        b.Alignment = t.Alignment;

        Raylib.BeginTextureMode(b.Target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Straight alpha in, premultiplied colour out, alpha accumulated correctly over the clear background.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        // Uses the factors set just above, so that call has to come first.
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        if (outline > 0)
        {
            var oc = RaylibSpace.Color(t.OutlineColor);
            // The outline is the whole text stamped in the outline colour around a circle, 30
            // degrees apart, or 22.5 for wide outlines. Above 3 pixels a second ring at half the
            // radius fills the gap: an outline of 8 takes 32 stamps.
            int steps = outline > 6 ? 16 : 12;
            for (int k = 0; k < steps; k++)
            {
                float a = k * MathF.Tau / steps;
                var offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline;
                DrawRuns(font, plain, runs, t, w, outline, offset, oc);
                if (outline > 3) DrawRuns(font, plain, runs, t, w, outline, offset * 0.5f, oc);
            }
        }
        // Painted last, so the text covers the inner part of the stamps; null lets each run use
        // its own colour.
        DrawRuns(font, plain, runs, t, w, outline, Vector2.Zero, null);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        // Made only after the picture is complete, and again after each bake, because trilinear
        // filtering reads the smaller levels when a label is far away.
        Raylib.GenTextureMipmaps(ref b.Target.Texture);
        Raylib.SetTextureFilter(b.Target.Texture, TextureFilter.Trilinear);
    }

    private static int RoundUp(int v)
    {
        // Smallest power of two that holds v, but at least 64: 60 gives 64 and 113 gives 128.
        int p = 64;
        while (p < v) p *= 2;
        return p;
    }

    /// <summary>Fills the widths and heights of each line in pixels; returns the number of lines.</summary>
    private int Measure(Font font, ReadOnlySpan<char> plain, IReadOnlyList<TextRun> runs)
    {
        int line = 0;
        lineWidths[0] = 0;
        // An empty line still has a height. The first starts at scale 1, later ones at the scale
        // of the line break before them, and larger runs raise it.
        lineHeights[0] = BakeSize;
        for (int i = 0; i < plain.Length; i++)
        {
            char ch = plain[i];
            float scale = ScaleAt(runs, i);
            if (ch == '\n')
            {
                if (line + 1 >= lineWidths.Length) break;
                line++;
                lineWidths[line] = 0;
                lineHeights[line] = BakeSize * scale;
                continue;
            }
            lineWidths[line] += Advance(font, ch) * scale;
            lineHeights[line] = MathF.Max(lineHeights[line], BakeSize * scale);
        }
        return line + 1;
    }

    private void DrawRuns(Font font, ReadOnlySpan<char> plain, IReadOnlyList<TextRun> runs, WorldText t, int width, int outline,
        Vector2 offset, Raylib_cs.Color? only)
    {
        // Walks the characters just as Measure does, with the same breaks and advances; if the two
        // differ, text leaves its line or the texture.
        int line = 0;
        float y = Pad + outline;
        float x = LineStart(t.Alignment, width, outline, lineWidths[0]);
        for (int i = 0; i < plain.Length; i++)
        {
            char ch = plain[i];
            if (ch == '\n')
            {
                y += lineHeights[line];
                if (line + 1 >= lineWidths.Length) break;
                line++;
                x = LineStart(t.Alignment, width, outline, lineWidths[line]);
                continue;
            }
            float scale = ScaleAt(runs, i, out var runColor);
            float size = BakeSize * scale;
            // Smaller runs sit on the line's baseline.
            float baseline = y + (lineHeights[line] - size) * 0.8f;
            if (ch != ' ')
            {
                // A given colour overrides all runs, for the outline. Otherwise the run's colour
                // counts, then the text's own at full alpha, as fading is left to DrawQuad.
                var color = only ?? RaylibSpace.Color(runColor ?? t.Color with { A = 1 });
                Raylib.DrawTextCodepoint(font, ch, new Vector2(x, baseline) + offset, size, color);
            }
            x += Advance(font, ch) * scale;
        }
    }

    /// <summary>
    /// In a texture 113 wide with outline 2, a line of 60 starts at 6 when left-aligned, at 47 when
    /// right-aligned and at 26.5 otherwise.
    /// </summary>
    private static float LineStart(TextAlignment alignment, int width, int outline, float lineWidth) => alignment switch
    {
        TextAlignment.Left => Pad + outline,
        TextAlignment.Right => width - Pad - outline - lineWidth,
        _ => (width - lineWidth) * 0.5f,
    };

    private static float ScaleAt(IReadOnlyList<TextRun> runs, int index) => ScaleAt(runs, index, out _);

    private static float ScaleAt(IReadOnlyList<TextRun> runs, int index, out Color? color)
    {
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            // Start is included and End is not. Where runs overlap, the first in the list wins.
            if (index < run.Start || index >= run.End) continue;
            color = run.Color is { } c ? c with { A = 1 } : null;
            return run.Scale > 0 ? run.Scale : 1f;
        }
        color = null;
        return 1f;
    }

    private static float Advance(Font font, int codepoint)
    {
        int index = Raylib.GetGlyphIndex(font, codepoint);
        var g = font.Glyphs[index];
        // A glyph without an advance of its own uses the width of its rectangle. The result is
        // scaled from the font's base size to BakeSize.
        float advance = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[index].Width;
        return advance * BakeSize / font.BaseSize;
    }

    // ---- drawing --------------------------------------------------------------------------------

    private static void DrawQuad(WorldText t, Baked b, in WorldView view)
    {
        var rot = t.DrawRotation(view.Position);
        var scale = t.Transform.LossyScale;
        // World units per texture pixel. With it, right and up become the world steps for one
        // pixel, so sizes below can stay in pixels.
        float unitsPerPixel = t.EmSize / BakeSize;
        var right = Vector3.Transform(Vector3.UnitX, rot) * (scale.X * unitsPerPixel);
        var up = Vector3.Transform(Vector3.UnitY, rot) * (scale.Y * unitsPerPixel);
        float halfW = b.Width * 0.5f, halfH = b.Height * 0.5f;
        // Left and right alignment put the text's edge on the edge of the text's rectangle.
        float rectHalf = t.RectSize.X * 0.5f / unitsPerPixel;
        // In pixels: with a rectangle 200 wide and a quad 120 wide, left alignment shifts by -100
        // + 60 = -40 and right alignment by 40.
        float shift = t.Alignment switch
        {
            TextAlignment.Left => -rectHalf + halfW,
            TextAlignment.Right => rectHalf - halfW,
            _ => 0,
        };
        var center = t.Transform.Position + t.LayoutOffset + right * shift;
        float alpha = Mathx.Clamp01(t.Color.A * t.LayoutAlpha);
        byte a = Color.ToByte(alpha);
        // Only the used part of the target is shown: 113 of 128 pixels gives 0.883. The rest is
        // empty space from rounding up.
        float u1 = b.Width / (float)b.Target.Texture.Width;
        float vTop = 1f, vBottom = 1f - b.Height / (float)b.Target.Texture.Height; // render textures are upside down

        if (FrameRecord.On)
        {
            // Mirrors z just as Vertex does, so the recorded corners are those drawn, in the same
            // order.
            Vector3 M(Vector3 p) => new(p.X, p.Y, -p.Z);
            FrameRecord.Text(b.Target.Texture.Width, b.Target.Texture.Height, a,
                [M(center - right * halfW + up * halfH), M(center - right * halfW - up * halfH),
                 M(center + right * halfW - up * halfH), M(center + right * halfW + up * halfH)],
                [new(0, vTop), new(0, vBottom), new(u1, vBottom), new(u1, vTop)]);
        }
        Rlgl.SetTexture(b.Target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        // With premultiplied colour, fading has to scale red, green and blue along with alpha, so
        // all four get the same value.
        Rlgl.Color4ub(a, a, a, a);
        Vertex(center - right * halfW + up * halfH, 0, vTop);
        Vertex(center - right * halfW - up * halfH, 0, vBottom);
        Vertex(center + right * halfW - up * halfH, u1, vBottom);
        Vertex(center + right * halfW + up * halfH, u1, vTop);
        Rlgl.End();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        // rlgl attaches the current texture coordinate to the next vertex, so it has to be set
        // first. Negating z turns engine space into raylib space.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, -p.Z);
    }

    private void Sweep()
    {
        sweepCountdown = 120;
        // Destroyed texts are gathered first and removed afterwards, so the dictionary does not
        // change while its keys are walked.
        gone.Clear();
        foreach (var t in baked.Keys)
            if (t.IsDestroyed) gone.Add(t);
        foreach (var t in gone)
        {
            Raylib.UnloadRenderTexture(baked[t].Target);
            baked.Remove(t);
        }
        // Emptied again so that the list does not keep destroyed texts alive until the next sweep.
        gone.Clear();
    }
}
