namespace Engine.Rendering;

public enum ShadowQuality { Disable, HardOnly }

/// <summary>Graphics quality switches the game applies from its settings. The frame rate and vertical sync live on
/// <see cref="Application"/> (forwarded here for one place to set them all).</summary>
public static class QualitySettings
{
    static QualitySettings() => RenderRegistry.Touch();

    private static float renderScale = 1f;
    private static float shadowDistance = 60f;
    private static int antiAliasing = 4;

    public static ShadowQuality Shadows { get; set; } = ShadowQuality.HardOnly;

    /// <summary>True: this renderer offers a render scale and a shadow distance (the settings code checks).</summary>
    public static bool SupportsRenderScale => true;

    /// <summary>The 3D view is drawn at this fraction of the window's resolution and scaled up (0.25 to 1).</summary>
    public static float RenderScale
    {
        get => renderScale;
        set => renderScale = float.IsFinite(value) ? Mathx.Clamp(value, 0.25f, 1f) : 1f;
    }

    /// <summary>Shadows are drawn up to this distance from the camera; 0 draws none.</summary>
    public static float ShadowDistance
    {
        get => shadowDistance;
        set => shadowDistance = float.IsFinite(value) ? MathF.Max(0, value) : 0f;
    }

    /// <summary>Samples per pixel of the 3D view: 4 smooths its edges (multisampling), 0 or 1 draws without.</summary>
    public static int AntiAliasing
    {
        get => antiAliasing;
        set => antiAliasing = value >= 8 ? 8 : value >= 4 ? 4 : value >= 2 ? 2 : 0;
    }

    /// <summary>Side of the square shadow map in texels.</summary>
    public static int ShadowResolution { get; set; } = 2048;

    /// <summary>Shadows are drawn this frame (a sun with shadows, shadows on, a distance above 0).</summary>
    public static bool ShadowsActive(Light? sun) =>
        Shadows != ShadowQuality.Disable && shadowDistance > 0 && sun != null && sun.Shadows != LightShadows.None;

    public static int TargetFrameRate
    {
        get => Application.TargetFrameRate;
        set => Application.TargetFrameRate = value;
    }

    public static int VSyncCount
    {
        get => Application.VSyncCount;
        set => Application.VSyncCount = Math.Clamp(value, 0, 4);
    }

    internal static void Reset()
    {
        Shadows = ShadowQuality.HardOnly;
        renderScale = 1f;
        shadowDistance = 60f;
        ShadowResolution = 2048;
        antiAliasing = 4;
    }
}
