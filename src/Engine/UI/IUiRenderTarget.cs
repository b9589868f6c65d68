namespace Engine.UI;

/// <summary>Where the interface's geometry goes: quads of sprites and glyphs of text, in window pixels with the
/// origin at the lower-left corner and y up, in drawing order. The raylib backend draws them; tests record
/// them.</summary>
public interface IUiRenderTarget
{
    /// <summary>Clip what follows to a window rectangle (pixels, y up), or stop clipping (null).</summary>
    void SetClip(Rect? screenRect);

    /// <summary>A quad with corners lower-left, lower-right, upper-right, upper-left; <paramref name="uv"/> is the
    /// part of the sprite to show (0..1, v up); no sprite draws plain colour.</summary>
    void Quad(Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Rect uv, Sprite? sprite, Color color);

    /// <summary>One character at a pen position on the baseline; <paramref name="unitX"/> and
    /// <paramref name="unitY"/> are the window vectors of one local unit to the right and up, and
    /// <paramref name="size"/> the font size in local units. The outline layer is the ring drawn beneath.</summary>
    void Glyph(int codepoint, float size, Vector2 origin, Vector2 unitX, Vector2 unitY, Color color, bool outline);
}
