namespace Engine.UI;

/// <summary>How canvas units map to window pixels: the reference resolution is scaled to the window so that
/// the canvas is never smaller than the reference in either axis (a wider window gets a wider canvas, a
/// taller one a taller canvas).</summary>
public static class CanvasScaler
{
    public static readonly Vector2 DefaultReference = new(1920, 1080);

    /// <summary>Window pixels per canvas unit.</summary>
    public static float ScaleFor(float screenWidth, float screenHeight, Vector2 reference)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        return MathF.Min(screenWidth / reference.X, screenHeight / reference.Y);
    }
}
