namespace Engine.Rendering;

/// <summary>The scene's look: sky colour, ambient light, fog toward the far lane, and which light is the sun.</summary>
public static class RenderSettings
{
    static RenderSettings() => RenderRegistry.Touch();

    public static readonly Color DefaultSky = new(0.53f, 0.78f, 0.96f);

    /// <summary>Fills the screen behind everything.</summary>
    public static Color SkyColor { get; set; } = DefaultSky;

    /// <summary>Light that reaches every surface, shadowed or not.</summary>
    public static Color AmbientLight { get; set; } = new(0.45f, 0.48f, 0.55f);

    public static bool Fog { get; set; }
    public static Color FogColor { get; set; } = DefaultSky;

    /// <summary>Linear fog: none nearer than the start, full at the end (distances from the camera).</summary>
    public static float FogStartDistance { get; set; } = 60f;
    public static float FogEndDistance { get; set; } = 300f;

    /// <summary>The light that lights the world; null picks the first directional light.</summary>
    public static Light? Sun { get; set; }

    /// <summary>How much of the fog colour covers a point at this distance from the camera (0 to 1).</summary>
    public static float FogAmount(float distance) =>
        !Fog ? 0f : Mathx.InverseLerp(FogStartDistance, MathF.Max(FogStartDistance + 0.001f, FogEndDistance), distance);

    internal static void Reset()
    {
        SkyColor = DefaultSky;
        AmbientLight = new Color(0.45f, 0.48f, 0.55f);
        Fog = false;
        FogColor = DefaultSky;
        FogStartDistance = 60f;
        FogEndDistance = 300f;
        Sun = null;
    }
}
