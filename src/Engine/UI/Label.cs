using Engine.Text;

namespace Engine.UI;

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>Overflow: text may run past its box. Ellipsis: text that does not fit is cut and ends in "…".</summary>
public enum TextOverflow { Overflow, Ellipsis }

/// <summary>A text widget. Size is in canvas units; margins (left, top, right, bottom) shrink the box the text
/// is aligned, wrapped and fitted in. With auto-size the largest size between the minimum and maximum that
/// fits is used, and at the minimum the text is cut with an ellipsis when overflow says so. Rich-text tags
/// colour and size parts of the text. The layout is kept until the text, its settings or its box change.</summary>
public sealed class Label : Graphic, ILayoutElement
{
    /// <summary>The text shown, with rich-text tags. Setting the characters it already holds changes nothing. After
    /// <see cref="SetText"/> the first read makes a string of the characters, so per-frame code should not read it.</summary>
    public string text
    {
        get => textString ??= new string(textChars, 0, textLength);
        set
        {
            value ??= "";
            if (ReferenceEquals(value, textString)) return;
            if (!value.AsSpan().SequenceEqual(Chars)) textChanged = true;
            textString = value;
        }
    }

    /// <summary>Shows these characters without making a string of them (a number formatted into a stack buffer):
    /// they are copied into a buffer the label keeps, and nothing is laid out again when they are the ones shown.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Chars)) return;
        // Room to spare: a number that gains a digit does not grow it again.
        if (textChars.Length < value.Length) textChars = new char[Math.Max(2 * value.Length, Math.Max(32, textChars.Length * 2))];
        value.CopyTo(textChars);
        textLength = value.Length;
        textString = null;
        textChanged = true;
    }

    /// <summary>The characters of the text as set, by either way.</summary>
    private ReadOnlySpan<char> Chars => textString != null ? textString.AsSpan() : textChars.AsSpan(0, textLength);

    // The text is the string when there is one, else the kept characters (clones copy both).
    [Serialized] private string? textString = "";
    [Serialized] private char[] textChars = [];
    [Serialized] private int textLength;
    private bool textChanged = true;
    public float fontSize = 36;
    public FontAsset? font;

    /// <summary>Shared material: with one, letters get its outline.</summary>
    public TextMaterial? material;

    public TextAlign alignment = TextAlign.Center;

    /// <summary>Left, top, right, bottom.</summary>
    public Vector4 margin;

    public bool wordWrap;
    public TextOverflow overflow = TextOverflow.Overflow;
    public bool autoSize;
    public float fontSizeMin = 18;
    public float fontSizeMax = 72;
    public bool richText = true;

    private readonly RichText parsed = new();
    private bool parsedRich;
    private readonly TextLayout layout = new();
    private readonly TextLayout measure = new();
    private LayoutKey layoutKey, widthKey, heightKey;
    private float preferredWidth, preferredHeight;

    private readonly record struct LayoutKey(float Size, bool Auto, float Min, float Max, bool Wrap, TextOverflow Overflow,
        float BoxWidth, float BoxHeight, IFontMetrics? Metrics, int TextVersion);

    private int textVersion;

    /// <summary>How many times the layout was rebuilt (it is rebuilt only when something it depends on changes).</summary>
    public int LayoutBuilds { get; private set; }

    /// <summary>The current layout for the node's rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout(RectTransform.Rect);
            return layout;
        }
    }

    /// <summary>The size the text is drawn at (differs from <see cref="fontSize"/> with auto-size).</summary>
    public float FontSizeUsed => Layout.FontSize;

    public bool IsTruncated => Layout.Truncated;

    private IFontMetrics Metrics => font?.Metrics ?? FontMetrics.Current;

    private Rect Inner(Rect rect) => new(rect.X + margin.X, rect.Y + margin.W,
        MathF.Max(0, rect.Width - margin.X - margin.Z), MathF.Max(0, rect.Height - margin.Y - margin.W));

    private void EnsureParsed()
    {
        if (!textChanged && parsedRich == richText) return;
        parsed.Parse(Chars, richText);
        textChanged = false;
        parsedRich = richText;
        textVersion++;
    }

    private void EnsureLayout(Rect rect)
    {
        EnsureParsed();
        var inner = Inner(rect);
        var key = new LayoutKey(fontSize, autoSize, fontSizeMin, fontSizeMax, wordWrap, overflow, inner.Width, inner.Height,
            Metrics, textVersion);
        if (key == layoutKey && LayoutBuilds > 0) return;
        layoutKey = key;
        LayoutBuilds++;
        var settings = new TextLayoutSettings
        {
            FontSize = fontSize, Wrap = wordWrap, MaxWidth = inner.Width, MaxHeight = inner.Height,
            Ellipsis = overflow == TextOverflow.Ellipsis, Metrics = Metrics,
        };
        if (autoSize) layout.BuildAutoSized(parsed, settings, fontSizeMin, fontSizeMax);
        else layout.Build(parsed, settings);
    }

    protected internal override void Draw(UiPainter painter, Rect rect)
    {
        EnsureLayout(rect);
        drawnArea = TextArea(rect);
        drawnRect = rect;
        drawn = true;
        if (layout.Glyphs.Count == 0) return;
        var inner = Inner(rect);
        var (ax, ay) = AlignmentFactors(alignment);
        float top = TextTop(inner, ay);
        var lines = layout.LineSpan;
        var glyphs = layout.GlyphSpan;
        if (material != null)
        {
            var oc = material.outlineColor;
            for (int i = 0; i < glyphs.Length; i++)
            {
                ref readonly var g = ref glyphs[i];
                if (!g.IsVisible) continue;
                var c = GlyphColor(g);
                painter.Glyph(g.Codepoint, g.Size, Origin(g, lines, inner, ax, top), oc with { A = oc.A * c.A }, true);
            }
        }
        for (int i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            if (!g.IsVisible) continue;
            painter.Glyph(g.Codepoint, g.Size, Origin(g, lines, inner, ax, top), GlyphColor(g), false);
        }
    }

    /// <summary>Where the laid-out text stands in the node's local rectangle (empty without text).</summary>
    public Rect TextRect
    {
        get
        {
            var rect = RectTransform.Rect;
            EnsureLayout(rect);
            return TextArea(rect);
        }
    }

    private Rect drawnArea, drawnRect;
    private bool drawn;

    /// <summary>The letters' box as last drawn (the layout is built by drawing, so asking lays nothing out); the
    /// whole rectangle before the first draw or once the rectangle has changed since, nothing without text.</summary>
    protected internal override Rect DrawnArea(Rect rect) =>
        drawn && drawnRect == rect ? drawnArea : Chars.IsEmpty ? default : rect;

    /// <summary>The box of the laid-out text inside the rectangle, placed as <see cref="Draw"/> places it.</summary>
    private Rect TextArea(Rect rect)
    {
        if (layout.Glyphs.Count == 0) return default;
        var inner = Inner(rect);
        var (ax, ay) = AlignmentFactors(alignment);
        float top = TextTop(inner, ay);
        float x = inner.X + (inner.Width - layout.Width) * ax;
        return new Rect(x, top - layout.Height, layout.Width, layout.Height);
    }

    private Color GlyphColor(in LaidGlyph g) => g.HasColor ? g.Color with { A = g.Color.A * color.A } : color;

    private static Vector2 Origin(in LaidGlyph g, ReadOnlySpan<TextLine> lines, Rect inner, float ax, float top)
    {
        float lineX = inner.X + (inner.Width - lines[g.Line].Width) * ax;
        return new Vector2(lineX + g.X, top - g.Baseline);
    }

    /// <summary>Horizontal factor (0 left, 0.5 centre, 1 right) and vertical kind (0 top, 1 bottom, 2 middle).</summary>
    // Where the first line's top stands for a vertical alignment (0 top, 1 bottom, else middle).
    private float TextTop(Rect inner, int ay) => ay switch
    {
        0 => inner.YMax,
        1 => inner.YMin + layout.Height,
        _ => inner.Center.Y + layout.Height * 0.5f,
    };

    private static (float, int) AlignmentFactors(TextAlign a) => a switch
    {
        TextAlign.TopLeft => (0, 0),
        TextAlign.Top => (0.5f, 0),
        TextAlign.TopRight => (1, 0),
        TextAlign.Left => (0, 2),
        TextAlign.Center => (0.5f, 2),
        TextAlign.Right => (1, 2),
        TextAlign.BottomLeft => (0, 1),
        TextAlign.Bottom => (0.5f, 1),
        _ => (1, 1),
    };

    // ---- layout element: the text's own size ---------------------------------------------------

    public float MinWidth => 0;
    public float MinHeight => 0;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    /// <summary>Width of the longest line without wrapping, margins included.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureParsed();
            float size = autoSize ? fontSizeMax : fontSize;
            var key = new LayoutKey(size, false, 0, 0, false, TextOverflow.Overflow, 0, 0, Metrics, textVersion);
            if (key != widthKey)
            {
                widthKey = key;
                measure.Build(parsed, TextLayoutSettings.Unbounded(size) with { Metrics = Metrics });
                preferredWidth = measure.Width + margin.X + margin.Z;
            }
            return preferredWidth;
        }
    }

    /// <summary>Height of the text wrapped (when wrapping) at the current width, margins included.</summary>
    public float PreferredHeight
    {
        get
        {
            EnsureParsed();
            float size = autoSize ? fontSizeMax : fontSize;
            float width = Inner(RectTransform.Rect).Width;
            var key = new LayoutKey(size, false, 0, 0, wordWrap, TextOverflow.Overflow, wordWrap ? width : 0, 0, Metrics, textVersion);
            if (key != heightKey)
            {
                heightKey = key;
                measure.Build(parsed, TextLayoutSettings.Unbounded(size) with { Wrap = wordWrap, MaxWidth = width, Metrics = Metrics });
                preferredHeight = measure.Height + margin.Y + margin.W;
            }
            return preferredHeight;
        }
    }
}
