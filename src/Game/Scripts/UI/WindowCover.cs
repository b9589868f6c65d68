using Engine.UI;

namespace ZOQ;

/// <summary>Stretches a window's dimmer over the screen's notch and corners too (the window sits in the safe area,
/// whose insets would otherwise stay bright), while its frame and shadow keep their place in the safe area. A frame
/// that would reach into the HUD's stat column moves right, and narrows if it must, so the cash figure stays
/// readable while the window is open. Refits only when the screen's safe area changes.</summary>
public sealed class WindowCover : Component
{
    /// <summary>The root's edge offsets without any inset (the safe margins undone).</summary>
    public Vector2 baseMin, baseMax;

    /// <summary>Canvas units from the safe area's left edge that the frame keeps clear of (the stat column).</summary>
    public float clearLeft;

    /// <summary>Canvas units from the safe area's right edge that a frame moved right keeps clear of.</summary>
    public float clearRight;

    private Rect fitted = new(-1, -1, -1, -1);
    private Vector2 fittedScreen;
    // The frame's and shadow's placement as built, taken at the first fit.
    private RectTransform? frame, shadow;
    private Vector2 framePos, frameSize, shadowPos, shadowSize;

    protected override void OnEnable() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        var safe = Screen.SafeArea;
        var screen = new Vector2(Screen.Width, Screen.Height);
        if (safe == fitted && screen == fittedScreen) return;
        if (Transform is not RectTransform root) return;
        if (frame == null && !TakeFrame(root)) return;
        fitted = safe;
        fittedScreen = screen;
        float scale = root.ScaleFactor;
        var canvas = screen / scale;
        // Insets (canvas units): left, bottom, right, top.
        var inset = new Vector4(safe.X, safe.Y, screen.X - safe.X - safe.Width, screen.Y - safe.Y - safe.Height) / scale;
        inset = Vector4.Max(inset, Vector4.Zero);
        root.OffsetMin = baseMin - new Vector2(inset.X, inset.Y);
        root.OffsetMax = baseMax + new Vector2(inset.Z, inset.W);

        // The root's edges moved with the insets; move the frame back by as much, into the safe area.
        var a = frame!.AnchorMin;
        var pos = framePos + new Vector2(Mathx.Lerp(inset.X, -inset.Z, a.X), Mathx.Lerp(inset.Y, -inset.W, a.Y));
        float left = a.X * canvas.X + pos.X - frame.Pivot.X * frameSize.X;
        float minLeft = inset.X + clearLeft, maxRight = canvas.X - inset.Z - clearRight;
        float shift = 0, shrink = 0;
        if (left < minLeft)
        {
            shift = minLeft - left;
            shrink = Mathx.Clamp(minLeft + frameSize.X - maxRight, 0, frameSize.X * 0.5f);
        }
        // The frame's left edge moves by the shift; its width loses the shrink on the right.
        frame.AnchoredPosition = pos + new Vector2(shift - frame.Pivot.X * shrink, 0);
        frame.SizeDelta = frameSize - new Vector2(shrink, 0);
        if (shadow != null)
        {
            var sa = shadow.AnchorMin;
            shadow.AnchoredPosition = shadowPos + new Vector2(Mathx.Lerp(inset.X, -inset.Z, sa.X) + shift - shadow.Pivot.X * shrink, Mathx.Lerp(inset.Y, -inset.W, sa.Y));
            shadow.SizeDelta = shadowSize - new Vector2(shrink, 0);
        }
    }

    private bool TakeFrame(RectTransform root)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            if (root.GetChild(i) is not RectTransform child) continue;
            if (child.Name == "Window") frame = child;
            else if (child.Name == "Shadow") shadow = child;
        }
        if (frame == null) return false;
        framePos = frame.AnchoredPosition;
        frameSize = frame.SizeDelta;
        if (shadow != null)
        {
            shadowPos = shadow.AnchoredPosition;
            shadowSize = shadow.SizeDelta;
        }
        return true;
    }
}
