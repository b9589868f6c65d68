using Engine.Text;

namespace Engine.Rendering;

public enum TextAlignment { Left, Center, Right }

/// <summary>Text drawn in the world in the game's TTF font with an outline. Its size is in points, ten points to a
/// world unit of em height. It can turn to face the camera and show only within a band of distances from it.
/// Rich text comes in as already-parsed runs (<see cref="SetRuns"/>); plain text is one run.</summary>
public sealed class WorldText : Renderer
{
    public const float UnitsPerPoint = 0.1f;

    // The text is the string when there is one, else the kept characters (clones copy both).
    [Serialized] private string? text = "";
    [Serialized] private char[] textChars = [];
    [Serialized] private int textLength;
    [Serialized] private float fontSize = 36f;
    [Serialized] private Color color = Color.White;
    [Serialized] private TextAlignment alignment = TextAlignment.Center;
    [Serialized] private bool richText = true;
    [Serialized] private Vector2 rectSize = new(10, 2);
    [Serialized] private float outlineWidth = 0.15f;
    [Serialized] private Color outlineColor = new(0, 0, 0, 0.85f);
    [Serialized] private bool faceCamera;
    [Serialized] private float minDistance;
    [Serialized] private float maxDistance = float.PositiveInfinity;
    [Serialized] private string? fontName;
    [Serialized] private bool declutter;
    [Serialized] private int priority;
    private bool plainParsed;
    private string? plainString;
    private Vector2 extent;
    private int extentVersion = -1;
    private bool extentParsed;
    private readonly List<TextRun> runs = new(4);
    private Engine.Text.RichText? parser;
    private bool parsed;

    public WorldText()
    {
        RenderRegistry.Texts.Add(this);
        WorldTextLayout.Touch();
        CastShadows = false;
    }

    /// <summary>The text as given (with markup when <see cref="RichText"/> is on).</summary>
    /// <summary>After <see cref="SetText"/> the first read makes a string of the characters, so per-frame code
    /// should not read it.</summary>
    public string Text
    {
        get => text ??= new string(textChars, 0, textLength);
        set
        {
            value ??= "";
            if (parsed && (ReferenceEquals(value, text) || value.AsSpan().SequenceEqual(TextChars)))
            {
                text = value;
                return;
            }
            text = value;
            TextChanged();
        }
    }

    /// <summary>Shows these characters (with markup when <see cref="RichText"/> is on) without making a string of
    /// them: they are copied into a buffer the text keeps, and nothing changes when they are the ones shown.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (parsed && value.SequenceEqual(TextChars)) return;
        // Room to spare: a number that gains a digit does not grow it again.
        if (textChars.Length < value.Length) textChars = new char[Math.Max(2 * value.Length, Math.Max(32, textChars.Length * 2))];
        value.CopyTo(textChars);
        textLength = value.Length;
        text = null;
        TextChanged();
    }

    private ReadOnlySpan<char> TextChars => text != null ? text.AsSpan() : textChars.AsSpan(0, textLength);

    private void TextChanged()
    {
        parsed = false;
        Version++;
        // Parsed now, where the caller made its new text, rather than whenever the text first comes into view
        // (a label's first parse makes its parser, which must not happen in the middle of play).
        EnsureParsed();
    }

    /// <summary>Bumped whenever what is drawn changes (text, runs, size, colour).</summary>
    public int Version { get; private set; }

    public float FontSize { get => fontSize; set { fontSize = MathF.Max(0, value); Version++; } }
    /// <summary>The text's colour. A change of alpha alone (a fade) does not count as a new look to bake.</summary>
    public Color Color
    {
        get => color;
        set
        {
            if (value.R != color.R || value.G != color.G || value.B != color.B) Version++;
            color = value;
        }
    }
    public TextAlignment Alignment { get => alignment; set => alignment = value; }
    public bool RichText { get => richText; set { richText = value; parsed = false; extentParsed = false; } }

    /// <summary>The box the text is laid out in (world units): lines are centred vertically in it and aligned
    /// horizontally to its sides. Text is not wrapped.</summary>
    public Vector2 RectSize { get => rectSize; set => rectSize = value; }

    /// <summary>Outline thickness as a fraction of the em (0 = none).</summary>
    public float OutlineWidth { get => outlineWidth; set => outlineWidth = Mathx.Clamp(value, 0, 0.4f); }
    public Color OutlineColor { get => outlineColor; set => outlineColor = value; }

    /// <summary>Turn toward the camera when drawn (the transform itself is left as it is).</summary>
    public bool FaceCamera { get => faceCamera; set => faceCamera = value; }

    /// <summary>Shown only while the camera is farther than this (exclusive).</summary>
    public float MinDistance { get => minDistance; set => minDistance = MathF.Max(0, value); }

    /// <summary>Shown only while the camera is nearer than this (exclusive).</summary>
    public float MaxDistance { get => maxDistance; set => maxDistance = value; }

    /// <summary>Gives way on screen to nearer (or higher-priority) decluttered texts it would overlap, so labels
    /// standing behind each other do not pile into one unreadable patch.</summary>
    public bool Declutter { get => declutter; set => declutter = value; }

    /// <summary>Among decluttered texts, a higher priority keeps its place before a nearer text of lower priority.</summary>
    public int Priority { get => priority; set => priority = value; }

    /// <summary>How much of the text the screen layout lets show this frame (0 to 1), multiplied into its alpha when
    /// drawn: it falls to 0 while the text lies under the interface, behind a collider, under a text that keeps its
    /// place, too far or too small to read. See <see cref="WorldTextLayout"/>.</summary>
    public float LayoutAlpha { get; internal set; } = 1f;

    /// <summary>Where the text stood on the main camera's screen when last laid out (pixels from the bottom left).</summary>
    public Rect ScreenBox { get; internal set; }

    /// <summary>How far the screen layout moves the text from its transform when drawn (world units, along the
    /// camera's up): the lines of one sign are stacked so that none covers the line below it.</summary>
    public Vector3 LayoutOffset { get; internal set; }

    /// <summary>Whether the last look from the camera found a collider in front of the text (checked every few frames).</summary>
    public bool Occluded { get; internal set; }

    /// <summary>Name of a font the backend knows; null for the game's default world font.</summary>
    public string? FontName { get => fontName; set => fontName = value; }

    /// <summary>The characters drawn, markup removed, as a string (made on first read after a change of a rich
    /// text; drawing and layout read <see cref="PlainChars"/>).</summary>
    public string PlainText
    {
        get
        {
            EnsureParsed();
            return plainParsed ? plainString ??= parser!.PlainText : Text;
        }
    }

    /// <summary>The characters drawn, markup removed.</summary>
    public ReadOnlySpan<char> PlainChars
    {
        get
        {
            EnsureParsed();
            return plainParsed ? parser!.Chars : TextChars;
        }
    }

    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureParsed();
            return runs;
        }
    }

    /// <summary>Sets the drawn characters and their styled runs directly (from a rich-text parser). Characters
    /// outside every run are drawn in the text's own style.</summary>
    public void SetRuns(string plainText, IReadOnlyList<TextRun> styledRuns)
    {
        text = plainText;
        plainParsed = false;
        plainString = null;
        runs.Clear();
        for (int i = 0; i < styledRuns.Count; i++)
        {
            var r = styledRuns[i];
            int start = Math.Clamp(r.Start, 0, plainText.Length);
            int end = Math.Clamp(r.End, start, plainText.Length);
            if (end > start) runs.Add(r with { Start = start, Length = end - start });
        }
        parsed = true;
        Version++;
    }

    private void EnsureParsed()
    {
        if (parsed) return;
        parsed = true;
        extentParsed = false;
        runs.Clear();
        plainString = null;
        var chars = TextChars;
        if (!richText || chars.IndexOf('<') < 0)
        {
            plainParsed = false;
            if (chars.Length > 0) runs.Add(new TextRun(0, chars.Length));
            return;
        }
        parser ??= new RichText();
        parser.Parse(chars);
        plainParsed = true;
        var parsedRuns = parser.Runs;
        for (int i = 0; i < parsedRuns.Count; i++)
            if (parsedRuns[i].Length > 0) runs.Add(parsedRuns[i]);
    }

    /// <summary>The width of the widest line and the height of all lines, in world units at scale 1, measured with
    /// the current font metrics (the way the backend lays the text out: one em per line, times its runs' scale).</summary>
    public Vector2 Extent
    {
        get
        {
            var plain = PlainChars;
            if (extentVersion == Version && extentParsed) return extent;
            extentVersion = Version;
            extentParsed = true;
            var metrics = FontMetrics.Current;
            float em = EmSize, width = 0, line = 0, lineHeight = 0, height = 0;
            for (int i = 0; i < plain.Length; i++)
            {
                char ch = plain[i];
                float scale = ScaleAt(i);
                if (ch == '\n')
                {
                    width = MathF.Max(width, line);
                    height += lineHeight > 0 ? lineHeight : em * scale;
                    line = lineHeight = 0;
                    continue;
                }
                line += metrics.Advance(ch, em * scale);
                lineHeight = MathF.Max(lineHeight, em * scale);
            }
            width = MathF.Max(width, line);
            height += lineHeight > 0 ? lineHeight : em;
            extent = new Vector2(width, height);
            return extent;
        }
    }

    private float ScaleAt(int index)
    {
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            if (index >= run.Start && index < run.End) return run.Scale > 0 ? run.Scale : 1f;
        }
        return 1f;
    }

    /// <summary>Size of one em in world units.</summary>
    public float EmSize => fontSize * UnitsPerPoint;

    public override Bounds Bounds
    {
        get
        {
            var s = Transform.LossyScale;
            float r = MathF.Max(rectSize.X * MathF.Abs(s.X), rectSize.Y * MathF.Abs(s.Y)) * 0.5f;
            return new Bounds(Transform.Position, new Vector3(r, r, r) * 2f);
        }
    }

    /// <summary>Drawn for a camera at <paramref name="cameraPosition"/>: inside the distance band.</summary>
    public bool IsShownFrom(Vector3 cameraPosition)
    {
        float d2 = Vector3.DistanceSquared(Transform.Position, cameraPosition);
        return d2 > minDistance * minDistance && d2 < maxDistance * maxDistance;
    }

    /// <summary>The rotation to draw with: its own, or turned to look along the camera-to-text direction.</summary>
    public Quaternion DrawRotation(Vector3 cameraPosition)
    {
        if (!faceCamera) return Transform.Rotation;
        var dir = Transform.Position - cameraPosition;
        return dir.LengthSquared() > 1e-6f ? Mathx.LookRotation(dir, Vector3.UnitY) : Transform.Rotation;
    }
}
