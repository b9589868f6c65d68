using Engine.Rendering;

namespace ZOQ;

/// <summary>A text on a world object (owner names, incomes, bar and animal names) that faces the camera and shows
/// only within a band of distances. Rewriting it with the same text costs nothing. Labels give way to each other
/// on screen (a nearer one keeps its place), keep clear of the interface and of what stands in front of them.</summary>
public sealed class WorldLabel : Component
{
    public WorldText? tmp;
    public float maxDistance = 70f;
    public float minDistance = 4f;
    /// <summary>Turns to face the camera; off for a name painted on something (a gate's beam), which turning would
    /// push into what it is painted on.</summary>
    public bool faceCamera = true;

    /// <summary>A label grows so that its letters stay at least this many screen pixels tall (a small window would
    /// otherwise shrink it to specks), up to <see cref="MaxGrowth"/> times its size, but only as it would at
    /// <see cref="GrowthDistance"/>: beyond that it keeps its size in the world, so far labels (other bases') shrink
    /// with distance and fade instead of piling up at a fixed letter size.</summary>
    public const float MinEmPixels = 20f;
    public const float MaxGrowth = 2.5f;
    public const float GrowthDistance = 25f;
    private float growth = 1f;

    /// <summary>When a number: the height, in the parent's frame, of the label's lowest line's foot. The label then
    /// stands on it whatever its line count and growth (a label over a sign grows upwards off the sign instead of
    /// hanging down into it); otherwise it is centred where it was placed.</summary>
    public float standOn = float.NaN;

    /// <summary>The main camera's transform, found on first use and shared by every label.</summary>
    public static Transform? cam
    {
        get => GameServices.I.LabelCamera;
        set => GameServices.I.LabelCamera = value;
    }

    /// <summary>The text last shown (made into a string on first read after <see cref="Set(ReadOnlySpan{char})"/>).</summary>
    public string? last => lastSet ?? (tmp.IsAlive() ? tmp.Text : null);

    private string? lastSet;

    /// <summary>The game's world font and its material, set by the game manager when it wakes.</summary>
    public static string? DefaultFont
    {
        get => GameServices.I.WorldFont;
        set => GameServices.I.WorldFont = value;
    }

    public static Material? DefaultMaterial
    {
        get => GameServices.I.WorldFontMaterial;
        set => GameServices.I.WorldFontMaterial = value;
    }

    /// <summary>A new label named "Label" under <paramref name="parent"/> at <paramref name="localPos"/>.</summary>
    public static WorldLabel Create(Transform parent, Vector3 localPos, float size, Color color, string? font = null)
    {
        var go = new GameObject("Label");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPos;
        var label = go.AddComponent<WorldLabel>();
        var text = go.AddComponent<WorldText>();
        label.tmp = text;
        var useFont = font ?? DefaultFont;
        if (useFont != null) text.FontName = useFont;
        text.Alignment = TextAlignment.Center;
        text.FontSize = size;
        text.Color = color;
        text.RectSize = new Vector2(10, 2);
        text.RichText = true;
        text.Declutter = true;
        if (DefaultMaterial != null && (font == null || font == DefaultFont)) text.SharedMaterial = DefaultMaterial;
        return label;
    }

    /// <summary>Shows <paramref name="s"/>; the text renderer is touched only when the text changes.</summary>
    public void Set(string s)
    {
        if (s == lastSet) return;
        lastSet = s;
        if (tmp.IsAlive()) tmp.Text = s;
        Stand();
    }

    /// <summary>Stands the label on <paramref name="height"/> in its parent's frame (see <see cref="standOn"/>).</summary>
    public WorldLabel StandOn(float height)
    {
        standOn = height;
        Stand();
        return this;
    }

    // Lifts the label so that its lowest line's foot is at standOn; its text and growth set how far.
    private void Stand()
    {
        if (float.IsNaN(standOn) || !tmp.IsAlive()) return;
        var p = Transform.LocalPosition;
        float y = standOn + tmp.Extent.Y * Transform.LocalScale.Y * 0.5f;
        if (MathF.Abs(p.Y - y) > 1e-4f) Transform.LocalPosition = p with { Y = y };
    }

    /// <summary>Shows these characters (a text formatted into a stack buffer) without a string; the text renderer
    /// lays nothing out again when they are the ones shown.</summary>
    public void Set(ReadOnlySpan<char> s)
    {
        lastSet = null;
        if (tmp.IsAlive()) tmp.SetText(s);
        Stand();
    }

    protected override void LateUpdate()
    {
        var services = GameServices.I;
        var cam = services.LabelCamera;
        if (!cam.IsAlive())
        {
            var main = Camera.Main;
            if (main == null) return;
            services.LabelCamera = cam = main.Transform;
        }
        if (!tmp.IsAlive()) return;
        // The text's own band lets the screen layout fade it out before the far limit.
        if (tmp.MaxDistance != maxDistance) tmp.MaxDistance = maxDistance;
        if (tmp.MinDistance != minDistance) tmp.MinDistance = minDistance;
        var camPos = cam.Position;
        var pos = Transform.Position;
        float d2 = Vector3.DistanceSquared(pos, camPos);
        bool visible = d2 > minDistance * minDistance && d2 < maxDistance * maxDistance;
        if (tmp.Enabled != visible) tmp.Enabled = visible;
        if (!visible || d2 <= 0.001f) return;
        if (faceCamera) Transform.Rotation = Mathx.LookRotation(pos - camPos, Vector3.UnitY);
        KeepReadable(MathF.Min(MathF.Sqrt(d2), GrowthDistance));
    }

    private void KeepReadable(float distance)
    {
        var camera = Camera.Main;
        if (camera == null || tmp == null) return;
        float pixelsPerMetre = Screen.Height / (2f * distance * MathF.Tan(camera.FieldOfView * (MathF.PI / 360f)));
        // The letters' height on screen at the label's own size (its parents' scale included, its growth not).
        float em = tmp.EmSize * (Transform.LossyScale.Y / growth) * pixelsPerMetre;
        float wanted = em <= 0 ? 1f : Mathx.Clamp(MinEmPixels / em, 1f, MaxGrowth);
        // Rescaling moves the text's transform: only for a change worth seeing.
        if (MathF.Abs(wanted - growth) < 0.02f * growth) return;
        growth = wanted;
        Transform.LocalScale = new Vector3(wanted, wanted, wanted);
        Stand();
    }
}
