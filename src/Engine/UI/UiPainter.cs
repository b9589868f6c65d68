namespace Engine.UI;

/// <summary>Turns a graphic's geometry in its own local space into window geometry: applies the node's
/// placement, the colour multipliers (button tint, canvas-group alpha) and the outline effect's offset
/// and colour.</summary>
public sealed class UiPainter
{
    private IUiRenderTarget target = NullTarget.Instance;
    private Matrix3x2 toScreen = Matrix3x2.Identity;
    private Color multiplier = Color.White;
    private Vector2 offset;
    private bool overrideColor;
    private Color effectColor;

    internal void Begin(IUiRenderTarget renderTarget) => target = renderTarget;

    internal void SetItem(in Matrix3x2 matrix, Color colorMultiplier)
    {
        toScreen = matrix;
        multiplier = colorMultiplier;
        offset = Vector2.Zero;
        overrideColor = false;
    }

    /// <summary>Following geometry is an effect copy: moved by a local offset, in one colour.</summary>
    internal void SetEffect(Vector2 localOffset, Color color)
    {
        offset = localOffset;
        overrideColor = true;
        effectColor = color;
    }

    internal void ClearEffect()
    {
        offset = Vector2.Zero;
        overrideColor = false;
    }

    internal IUiRenderTarget Target => target;

    public Color Finish(Color c)
    {
        c *= multiplier;
        return overrideColor ? effectColor with { A = effectColor.A * c.A } : c;
    }

    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local + offset, toScreen);

    /// <summary>An axis-aligned local rectangle showing part <paramref name="uv"/> of a sprite.</summary>
    public void Quad(Rect local, Rect uv, Sprite? sprite, Color color)
    {
        if (local.Width <= 0 || local.Height <= 0) return;
        var c = Finish(color);
        if (c.A <= 0) return;
        target.Quad(ToScreen(new Vector2(local.XMin, local.YMin)), ToScreen(new Vector2(local.XMax, local.YMin)),
            ToScreen(new Vector2(local.XMax, local.YMax)), ToScreen(new Vector2(local.XMin, local.YMax)), uv, sprite, c);
    }

    public void Glyph(int codepoint, float size, Vector2 localOrigin, Color color, bool outline)
    {
        var c = Finish(color);
        if (c.A <= 0) return;
        var origin = ToScreen(localOrigin);
        var unitX = Vector2.TransformNormal(Vector2.UnitX, toScreen);
        var unitY = Vector2.TransformNormal(Vector2.UnitY, toScreen);
        target.Glyph(codepoint, size, origin, unitX, unitY, c, outline);
    }

    private sealed class NullTarget : IUiRenderTarget
    {
        public static readonly NullTarget Instance = new();
        public void SetClip(Rect? screenRect) { }
        public void Quad(Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Rect uv, Sprite? sprite, Color color) { }
        public void Glyph(int codepoint, float size, Vector2 origin, Vector2 unitX, Vector2 unitY, Color color, bool outline) { }
    }
}
