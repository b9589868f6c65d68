namespace Engine.Text;

/// <summary>How big a font's glyphs are at a given size (in whatever unit the size is given: canvas units for
/// the interface, metres for world labels). Layout asks only this, so it runs the same with or without a window.</summary>
public interface IFontMetrics
{
    /// <summary>Height of the tallest letters above the baseline.</summary>
    float Ascent(float size);

    /// <summary>Depth below the baseline (a positive number).</summary>
    float Descent(float size);

    /// <summary>Distance from one baseline to the next.</summary>
    float LineHeight(float size);

    /// <summary>Horizontal advance of one character; a character the font lacks advances like '?', which is
    /// what gets drawn in its place.</summary>
    float Advance(int codepoint, float size);

    bool HasGlyph(int codepoint);
}

/// <summary>The metrics text layout uses. Without a window this is the built-in approximation of the UI font;
/// a backend that loads the real font replaces it.</summary>
public static class FontMetrics
{
    public static IFontMetrics Approximate { get; } = new ApproximateFontMetrics();

    public static IFontMetrics Current { get; set; } = Approximate;
}
