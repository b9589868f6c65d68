using Engine.UI;

namespace ZOQ;

/// <summary>Stretches a window's dimmer over the screen's notch and corners too (the window sits in the safe area,
/// whose insets would otherwise stay bright), while its frame and shadow keep their place in the safe area.
/// Refits only when the screen's safe area changes.</summary>
public sealed class WindowCover : Component
{
    /// <summary>The root's edge offsets without any inset (the safe margins undone).</summary>
    public Vector2 baseMin, baseMax;

    private Rect fitted = new(-1, -1, -1, -1);
    private Vector2 fittedScreen;
    // Insets (canvas units) applied now: left, bottom, right, top.
    private Vector4 applied;

    protected override void OnEnable() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        var safe = Screen.SafeArea;
        var screen = new Vector2(Screen.Width, Screen.Height);
        if (safe == fitted && screen == fittedScreen) return;
        if (Transform is not RectTransform root) return;
        fitted = safe;
        fittedScreen = screen;
        float scale = root.ScaleFactor;
        var inset = new Vector4(safe.X, safe.Y, screen.X - safe.X - safe.Width, screen.Y - safe.Y - safe.Height) / scale;
        inset = Vector4.Max(inset, Vector4.Zero);
        root.OffsetMin = baseMin - new Vector2(inset.X, inset.Y);
        root.OffsetMax = baseMax + new Vector2(inset.Z, inset.W);
        // A child's anchor point moved with the root's edges; move the frame and shadow back by as much.
        var change = inset - applied;
        applied = inset;
        for (int i = 0; i < root.ChildCount; i++)
        {
            if (root.GetChild(i) is not RectTransform child || child.Name is not ("Window" or "Shadow")) continue;
            var a = child.AnchorMin;
            child.AnchoredPosition += new Vector2(Mathx.Lerp(change.X, -change.Z, a.X), Mathx.Lerp(change.Y, -change.W, a.Y));
        }
    }
}
