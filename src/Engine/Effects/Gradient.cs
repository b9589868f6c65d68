/*
 * Blends a colour from two independent tracks: RGB from the colour keys and alpha from the alpha
 * keys, so the alpha inside a ColorKey does not reach Evaluate's result. The constructor copies
 * and sorts both tracks and gives an empty one a single key, which lets the private evaluators
 * read index 0 without a length check. Evaluate runs both and joins their results.
 */
namespace Engine.Effects;

public readonly record struct ColorKey(float Time, Color Color);

public readonly record struct AlphaKey(float Time, float Alpha);

/// <summary>A colour over 0..1: colour keys and alpha keys blended linearly and separately.</summary>
public sealed class Gradient
{
    private readonly ColorKey[] colorKeys;
    private readonly AlphaKey[] alphaKeys;

    public Gradient(ColorKey[] colorKeys, AlphaKey[] alphaKeys)
    {
        this.colorKeys = colorKeys.Length > 0 ? (ColorKey[])colorKeys.Clone() : [new ColorKey(0, Color.White)];
        this.alphaKeys = alphaKeys.Length > 0 ? (AlphaKey[])alphaKeys.Clone() : [new AlphaKey(0, 1)];
        Array.Sort(this.colorKeys, static (a, b) => a.Time.CompareTo(b.Time));
        Array.Sort(this.alphaKeys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<ColorKey> ColorKeys => colorKeys;
    public IReadOnlyList<AlphaKey> AlphaKeys => alphaKeys;

    /// <summary>From one colour to another, alpha included.</summary>
    public static Gradient Between(Color from, Color to) =>
        new([new ColorKey(0, from), new ColorKey(1, to)], [new AlphaKey(0, from.A), new AlphaKey(1, to.A)]);

    public Color Evaluate(float t)
    {
        var c = EvaluateColor(t);
        return new Color(c.R, c.G, c.B, EvaluateAlpha(t));
    }

    private Color EvaluateColor(float t)
    {
        // A time before the first key holds its colour. A one-key track skips the loop and returns
        // that same key below.
        if (t <= colorKeys[0].Time) return colorKeys[0].Color;
        for (int i = 1; i < colorKeys.Length; i++)
        {
            if (t > colorKeys[i].Time) continue;
            var a = colorKeys[i - 1];
            var b = colorKeys[i];
            float span = b.Time - a.Time;
            return span <= 1e-9f ? b.Color : Color.Lerp(a.Color, b.Color, (t - a.Time) / span);
        }
        return colorKeys[^1].Color;
    }

    private float EvaluateAlpha(float t)
    {
        if (t <= alphaKeys[0].Time) return alphaKeys[0].Alpha;
        for (int i = 1; i < alphaKeys.Length; i++)
        {
            if (t > alphaKeys[i].Time) continue;
            var a = alphaKeys[i - 1];
            var b = alphaKeys[i];
            float span = b.Time - a.Time;
            // Alpha keys (0, 1) and (1, 0) at t = 0.25 give 1 + (0 - 1) * 0.25 = 0.75.
            return span <= 1e-9f ? b.Alpha : a.Alpha + (b.Alpha - a.Alpha) * ((t - a.Time) / span);
        }
        return alphaKeys[^1].Alpha;
    }
}
