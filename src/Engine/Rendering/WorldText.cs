using Engine.Text;

namespace Engine.Rendering;

public enum TextAlignment { Left, Center, Right }

/// <summary>Text drawn in the world in the game's TTF font with an outline. Its size is in points, ten points to a
/// world unit of em height. It can turn to face the camera and show only within a band of distances from it.
/// Rich text comes in as already-parsed runs (<see cref="SetRuns"/>); plain text is one run.</summary>
public sealed class WorldText : Renderer
{
    public const float UnitsPerPoint = 0.1f;

    [Serialized] private string text = "";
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
    private string plain = "";
    private readonly List<TextRun> runs = new(4);
    private Engine.Text.RichText? parser;
    private bool parsed;

    public WorldText()
    {
        RenderRegistry.Texts.Add(this);
        CastShadows = false;
    }

    /// <summary>The text as given (with markup when <see cref="RichText"/> is on).</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text && parsed) return;
            text = value;
            parsed = false;
            Version++;
        }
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
    public bool RichText { get => richText; set { richText = value; parsed = false; } }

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

    /// <summary>Name of a font the backend knows; null for the game's default world font.</summary>
    public string? FontName { get => fontName; set => fontName = value; }

    /// <summary>The characters drawn, markup removed.</summary>
    public string PlainText
    {
        get
        {
            EnsureParsed();
            return plain;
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
        plain = plainText;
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
        runs.Clear();
        if (!richText || text.IndexOf('<') < 0)
        {
            plain = text;
            if (plain.Length > 0) runs.Add(new TextRun(0, plain.Length));
            return;
        }
        parser ??= new RichText();
        parser.Parse(text);
        plain = parser.PlainText;
        foreach (var r in parser.Runs)
            if (r.Length > 0) runs.Add(r);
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
