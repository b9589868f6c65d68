namespace Engine.Text;

/// <summary>The interface font's metrics without the font file: the printable ASCII advances of DejaVu Sans Bold
/// (in ems) and one typical width for everything else. Headless layout, and so every test, sees the same
/// numbers on every machine.</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    private const float AscentEm = 0.9282f, DescentEm = 0.2358f, LineHeightEm = 1.1641f, OtherEm = 0.70f;

    // Advances of U+0020 to U+007E.
    private static readonly float[] Ascii =
    [
        0.3481f, 0.4561f, 0.521f, 0.8379f, 0.6958f, 1.002f, 0.8721f, 0.3062f, 0.457f, 0.457f, 0.5229f, 0.8379f,
        0.3799f, 0.415f, 0.3799f, 0.3652f, 0.6958f, 0.6958f, 0.6958f, 0.6958f, 0.6958f, 0.6958f, 0.6958f, 0.6958f,
        0.6958f, 0.6958f, 0.3999f, 0.3999f, 0.8379f, 0.8379f, 0.8379f, 0.5801f, 1f, 0.7739f, 0.7622f, 0.7339f,
        0.8301f, 0.6831f, 0.6831f, 0.8208f, 0.8369f, 0.3721f, 0.3721f, 0.7749f, 0.6372f, 0.9951f, 0.8369f, 0.8501f,
        0.7329f, 0.8501f, 0.77f, 0.7202f, 0.6821f, 0.812f, 0.7739f, 1.103f, 0.771f, 0.7241f, 0.7251f, 0.457f,
        0.3652f, 0.457f, 0.8379f, 0.5f, 0.5f, 0.6748f, 0.7158f, 0.5928f, 0.7158f, 0.6782f, 0.4351f, 0.7158f,
        0.7119f, 0.3428f, 0.3428f, 0.665f, 0.3428f, 1.042f, 0.7119f, 0.687f, 0.7158f, 0.7158f, 0.4932f, 0.5952f,
        0.478f, 0.7119f, 0.6519f, 0.9238f, 0.645f, 0.6519f, 0.582f, 0.7119f, 0.3652f, 0.7119f, 0.8379f,
    ];

    public float Ascent(float size) => AscentEm * size;
    public float Descent(float size) => DescentEm * size;
    public float LineHeight(float size) => LineHeightEm * size;
    public bool HasGlyph(int codepoint) => codepoint >= 32;

    public float Advance(int codepoint, float size)
    {
        if (codepoint is >= 32 and < 127) return Ascii[codepoint - 32] * size;
        return codepoint switch
        {
            0xA0 => Ascii[0] * size,
            0x202F or 0x2009 => 0.2f * size,
            0x2026 or 0x2014 => 1f * size,
            0x2212 or 0xD7 => 0.8379f * size,
            _ => codepoint < 32 ? 0 : OtherEm * size,
        };
    }
}
