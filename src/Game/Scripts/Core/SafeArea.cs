using Engine.UI;

namespace ZOQ;

/// <summary>Fits its interface rectangle to the screen's safe area (clear of notches and rounded corners), less
/// fixed margins, and refits it only when the safe area changes.</summary>
public sealed class SafeArea : Component
{
    /// <summary>The safe-area rectangle last applied, in pixels.</summary>
    public Rect last;

    /// <summary>Edge offsets kept inside the safe area, in canvas units (lower left, upper right).</summary>
    public Vector2 marginMin, marginMax;

    protected override void Update()
    {
        var safe = Screen.SafeArea;
        int w = Screen.Width, h = Screen.Height;
        if (safe == last || w <= 0 || h <= 0) return;
        if (Transform is not RectTransform rect) return;
        last = safe;
        rect.AnchorMin = new Vector2(safe.X / w, safe.Y / h);
        rect.AnchorMax = new Vector2((safe.X + safe.Width) / w, (safe.Y + safe.Height) / h);
        rect.OffsetMin = marginMin;
        rect.OffsetMax = marginMax;
    }
}
