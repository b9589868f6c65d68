using System.Runtime.InteropServices;

namespace Engine.Text;

/// <summary>One placed character. <see cref="X"/> is from the start of its line, <see cref="Baseline"/> is measured
/// down from the top of the text block; both in the size's unit.</summary>
public struct LaidGlyph
{
    public int Codepoint;
    public int Line;
    public float X;
    public float Advance;
    public float Baseline;
    public float Size;
    public Color Color;
    public bool HasColor;

    public readonly bool IsVisible => Codepoint > 32 && Codepoint != 0xA0 && Codepoint != 0x202F && Codepoint != 0x2009;
}

/// <summary>A laid-out line: its glyphs, its width without trailing spaces, and where it sits in the block.</summary>
public struct TextLine
{
    public int FirstGlyph;
    public int GlyphCount;
    public float Width;
    public float Top;
    public float Height;
    public float Ascent;
}

public struct TextLayoutSettings
{
    public float FontSize;
    public bool Wrap;
    /// <summary>Width lines wrap at (when <see cref="Wrap"/>) and the ellipsis cuts at; infinity for none.</summary>
    public float MaxWidth;
    /// <summary>Height the ellipsis cuts at; infinity for none.</summary>
    public float MaxHeight;
    public bool Ellipsis;
    public IFontMetrics? Metrics;

    public static TextLayoutSettings Unbounded(float fontSize) => new()
    {
        FontSize = fontSize, MaxWidth = float.PositiveInfinity, MaxHeight = float.PositiveInfinity,
    };
}

/// <summary>Breaks styled text into lines and places every character: word wrapping at spaces (a word longer
/// than the line is broken between letters), forced breaks at '\n', a line as tall as its largest character,
/// and an optional ellipsis where the text is cut. Shared by interface labels and world labels; it knows
/// nothing of either. Reuses its lists, so rebuilding allocates nothing in steady state.</summary>
public sealed class TextLayout
{
    public const int Ellipsis = 0x2026;
    private const float Slack = 0.01f;

    private readonly List<LaidGlyph> glyphs = new(16);
    private readonly List<TextLine> lines = new(2);

    public IReadOnlyList<LaidGlyph> Glyphs => glyphs;
    public IReadOnlyList<TextLine> Lines => lines;
    public ReadOnlySpan<LaidGlyph> GlyphSpan => CollectionsMarshal.AsSpan(glyphs);
    public ReadOnlySpan<TextLine> LineSpan => CollectionsMarshal.AsSpan(lines);

    /// <summary>Widest line.</summary>
    public float Width { get; private set; }
    public float Height { get; private set; }
    public float FontSize { get; private set; }

    /// <summary>Text was cut and ends in an ellipsis.</summary>
    public bool Truncated { get; private set; }

    public bool Fits(float maxWidth, float maxHeight) => Width <= maxWidth + Slack && Height <= maxHeight + Slack;

    /// <summary>The characters of the layout as a string (tests and tools).</summary>
    public string VisibleText
    {
        get
        {
            var sb = new System.Text.StringBuilder(glyphs.Count);
            int line = 0;
            foreach (var g in glyphs)
            {
                if (g.Line != line) { sb.Append('\n'); line = g.Line; }
                sb.Append(char.ConvertFromUtf32(g.Codepoint));
            }
            return sb.ToString();
        }
    }

    public void Build(RichText text, in TextLayoutSettings settings)
    {
        var metrics = settings.Metrics ?? FontMetrics.Current;
        float size = MathF.Max(0, settings.FontSize);
        FontSize = size;
        glyphs.Clear();
        lines.Clear();
        Truncated = false;

        var chars = text.Chars;
        float maxWidth = settings.Wrap ? settings.MaxWidth : float.PositiveInfinity;
        float x = 0;
        int lineStart = 0, breakAfter = -1;
        var runs = text.Runs;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            float glyphSize = size * run.Scale;
            for (int i = run.Start; i < run.End; i++)
            {
                int cp = chars[i];
                if (char.IsHighSurrogate(chars[i]) && i + 1 < run.End && char.IsLowSurrogate(chars[i + 1]))
                    cp = char.ConvertToUtf32(chars[i], chars[++i]);
                if (cp == '\r') continue;
                if (cp == '\n')
                {
                    EndLine(lineStart, glyphs.Count, size, metrics);
                    lineStart = glyphs.Count;
                    breakAfter = -1;
                    x = 0;
                    continue;
                }
                if (cp == '\t') cp = ' ';
                float advance = metrics.Advance(cp, glyphSize);
                bool isSpace = cp == ' ';
                if (!isSpace && x + advance > maxWidth + Slack && glyphs.Count > lineStart)
                {
                    if (breakAfter >= lineStart)
                    {
                        // Move the word after the last space down to a new line.
                        int moveFrom = breakAfter + 1;
                        EndLine(lineStart, moveFrom, size, metrics);
                        float shift = moveFrom < glyphs.Count ? glyphs[moveFrom].X : x;
                        var span = CollectionsMarshal.AsSpan(glyphs);
                        for (int g = moveFrom; g < span.Length; g++) span[g].X -= shift;
                        x -= shift;
                        lineStart = moveFrom;
                    }
                    else
                    {
                        EndLine(lineStart, glyphs.Count, size, metrics);
                        lineStart = glyphs.Count;
                        x = 0;
                    }
                    breakAfter = -1;
                }
                glyphs.Add(new LaidGlyph
                {
                    Codepoint = cp, X = x, Advance = advance, Size = glyphSize, Color = run.Color ?? default, HasColor = run.Color.HasValue,
                    Line = lines.Count,
                });
                x += advance;
                if (isSpace) breakAfter = glyphs.Count - 1;
            }
        }
        EndLine(lineStart, glyphs.Count, size, metrics);
        PlaceLines();

        if (settings.Ellipsis && !Fits(settings.MaxWidth, settings.MaxHeight))
            CutWithEllipsis(settings.MaxWidth, settings.MaxHeight, metrics);
    }

    /// <summary>Lays the text out at the largest size between <paramref name="minSize"/> and
    /// <paramref name="maxSize"/> at which it fits the box; at the smallest size, text that still does not fit
    /// is cut with an ellipsis when the settings ask for one.</summary>
    public void BuildAutoSized(RichText text, TextLayoutSettings settings, float minSize, float maxSize)
    {
        if (maxSize < minSize) maxSize = minSize;
        bool ellipsis = settings.Ellipsis;
        settings.Ellipsis = false;
        settings.FontSize = maxSize;
        Build(text, settings);
        if (Fits(settings.MaxWidth, settings.MaxHeight)) return;

        settings.FontSize = minSize;
        Build(text, settings);
        if (!Fits(settings.MaxWidth, settings.MaxHeight))
        {
            if (ellipsis) CutWithEllipsis(settings.MaxWidth, settings.MaxHeight, settings.Metrics ?? FontMetrics.Current);
            return;
        }
        // Largest fitting size, to a hundredth of the range (wrapping makes fit non-linear in size).
        float lo = minSize, hi = maxSize;
        for (int step = 0; step < 7 && hi - lo > 0.05f; step++)
        {
            float mid = (lo + hi) * 0.5f;
            settings.FontSize = mid;
            Build(text, settings);
            if (Fits(settings.MaxWidth, settings.MaxHeight)) lo = mid;
            else hi = mid;
        }
        settings.FontSize = MathF.Floor(lo * 100f) / 100f;
        Build(text, settings);
    }

    private void EndLine(int first, int end, float baseSize, IFontMetrics metrics)
    {
        float ascent = 0, height = 0, width = 0;
        if (end == first)
        {
            ascent = metrics.Ascent(baseSize);
            height = metrics.LineHeight(baseSize);
        }
        var span = CollectionsMarshal.AsSpan(glyphs);
        for (int g = first; g < end; g++)
        {
            ascent = MathF.Max(ascent, metrics.Ascent(span[g].Size));
            height = MathF.Max(height, metrics.LineHeight(span[g].Size));
            span[g].Line = lines.Count;
        }
        // Trailing spaces take no width.
        for (int g = end - 1; g >= first; g--)
        {
            if (span[g].Codepoint == ' ') continue;
            width = span[g].X + span[g].Advance;
            break;
        }
        lines.Add(new TextLine { FirstGlyph = first, GlyphCount = end - first, Width = width, Ascent = ascent, Height = height });
    }

    private void PlaceLines()
    {
        var lineSpan = CollectionsMarshal.AsSpan(lines);
        var glyphSpan = CollectionsMarshal.AsSpan(glyphs);
        float y = 0, widest = 0;
        for (int l = 0; l < lineSpan.Length; l++)
        {
            ref var line = ref lineSpan[l];
            line.Top = y;
            float baseline = y + line.Ascent;
            for (int g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++) glyphSpan[g].Baseline = baseline;
            y += line.Height;
            widest = MathF.Max(widest, line.Width);
        }
        Width = widest;
        Height = y;
    }

    /// <summary>Keeps the lines that fit the height (at least one), cuts at the first line that is too wide or
    /// at the last line kept, and ends it with an ellipsis that fits the width.</summary>
    private void CutWithEllipsis(float maxWidth, float maxHeight, IFontMetrics metrics)
    {
        if (glyphs.Count == 0) return;
        int keep = 0;
        float bottom = 0;
        foreach (var line in lines)
        {
            if (keep > 0 && bottom + line.Height > maxHeight + Slack) break;
            bottom += line.Height;
            keep++;
        }
        int cutLine = keep - 1;
        for (int l = 0; l < keep; l++)
            if (lines[l].Width > maxWidth + Slack) { cutLine = l; break; }

        var last = lines[cutLine];
        int end = last.FirstGlyph + last.GlyphCount;
        bool moreAfter = end < glyphs.Count || cutLine < lines.Count - 1;
        if (!moreAfter && last.Width <= maxWidth + Slack) return;

        // The ellipsis takes the style of the last character it follows.
        var style = glyphs[end > 0 ? end - 1 : 0];
        glyphs.RemoveRange(end, glyphs.Count - end);
        lines.RemoveRange(cutLine + 1, lines.Count - cutLine - 1);
        float ellipsisAdvance = metrics.Advance(Ellipsis, style.Size);
        int count = last.GlyphCount;
        while (count > 0)
        {
            var g = glyphs[last.FirstGlyph + count - 1];
            bool trailingSpace = g.Codepoint == ' ';
            if (!trailingSpace && g.X + g.Advance + ellipsisAdvance <= maxWidth + Slack) break;
            count--;
        }
        glyphs.RemoveRange(last.FirstGlyph + count, glyphs.Count - last.FirstGlyph - count);
        float x = count > 0 ? glyphs[^1].X + glyphs[^1].Advance : 0;
        glyphs.Add(new LaidGlyph
        {
            Codepoint = Ellipsis, X = x, Advance = ellipsisAdvance, Size = style.Size, Color = style.Color,
            HasColor = style.HasColor, Line = cutLine,
        });
        lines.RemoveAt(cutLine);
        EndLine(last.FirstGlyph, glyphs.Count, style.Size, metrics);
        PlaceLines();
        Truncated = true;
    }
}
