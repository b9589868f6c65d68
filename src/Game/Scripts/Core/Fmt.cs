using System.Globalization;
using Engine;

namespace ZOQ;

/// <summary>The short number, money, rate and duration texts of the game, and the rarity and mutation colours.
/// Numbers use the device's current culture.</summary>
public static class Fmt
{
    /// <summary>Magnitude suffixes, 10^0 to 10^33.</summary>
    public static readonly string[] Suffix = ["", "K", "M", "B", "T", "Qa", "Qi", "Sx", "Sp", "Oc", "No", "Dc"];

    private static readonly Color[] rarityColors =
    [
        new(0.85f, 0.85f, 0.85f), new(0.35f, 0.9f, 0.35f), new(0.25f, 0.6f, 1f), new(0.72f, 0.35f, 1f),
        new(1f, 0.68f, 0.1f), new(1f, 0.25f, 0.4f), new(0.35f, 0.35f, 0.38f), new(1f, 0.93f, 0.45f),
        new(0.45f, 0.9f, 1f), new(0.55f, 1f, 0.3f), new(0.35f, 0.45f, 1f),
    ];

    private static readonly Color[] mutationColors =
        [new(1f, 1f, 1f), new(1f, 0.82f, 0.2f), new(0.55f, 0.95f, 1f), new(1f, 0.45f, 0.95f)];

    /// <summary>"999", "1.23K", "12.3K", "123K", "2.5M": at most three significant digits, truncated, never
    /// rounded up; no sign on a value that shows as 0.</summary>
    public static string Short(double v)
    {
        // Room for the longest: a value past the last suffix written out whole (a double has 309 digits at most).
        Span<char> buffer = stackalloc char[352];
        TryShort(v, buffer, out int written);
        return new string(buffer[..written]);
    }

    /// <summary><see cref="Short"/> written into <paramref name="destination"/>, without a string; false (and
    /// nothing written) when it does not fit.</summary>
    public static bool TryShort(double v, Span<char> destination, out int written)
    {
        written = 0;
        double a = Math.Abs(v);
        if (!double.IsFinite(a)) return TryAppend(destination, ref written, "0");
        int i = 0;
        while (i < Suffix.Length - 1 && a >= Thousands[i + 1]) i++;
        // One division by the suffix's power, so the scaled value carries no more than a unit or two of rounding.
        double shown = Shown(a / Thousands[i], i);
        // 999.99999… that shows as 1000 belongs to the next suffix.
        if (shown >= 1000 && i < Suffix.Length - 1) { i++; shown = Shown(shown / 1000, i); }
        if (v < 0 && shown > 0 && !TryAppend(destination, ref written, "-")) return false;
        if (!shown.TryFormat(destination[written..], out int digits, i == 0 ? "0" : "0.##", CultureInfo.CurrentCulture))
        {
            written = 0;
            return false;
        }
        written += digits;
        if (TryAppend(destination, ref written, Suffix[i])) return true;
        written = 0;
        return false;
    }

    private static bool TryAppend(Span<char> destination, ref int written, string s)
    {
        if (!s.AsSpan().TryCopyTo(destination[written..])) return false;
        written += s.Length;
        return true;
    }

    // 10^(3 i) for each suffix: the nearest doubles, exact up to 10^21.
    private static readonly double[] Thousands = [1, 1e3, 1e6, 1e9, 1e12, 1e15, 1e18, 1e21, 1e24, 1e27, 1e30, 1e33];

    // Whole units below 1000; above, three significant digits, truncated.
    private static double Shown(double a, int suffix) =>
        suffix == 0 || a >= 100 ? Truncate(a, 1) : a >= 10 ? Truncate(a, 10) : Truncate(a, 100);

    // The sums that make a value, the division and the scaling leave it a few units in the last place off a
    // whole number; anything farther is a real fraction and is truncated.
    private const int NoiseUlps = 4;

    // Floors a × scale to a whole number, except that a value within rounding noise of a whole number is that
    // number: 1150 / 1000 × 100 is 114.99999999999999 in binary and must still show as 1.15, while 99.99999999
    // is below 100 and shows as 99.
    private static double Truncate(double a, double scale)
    {
        double scaled = a * scale;
        double nearest = Math.Round(scaled);
        double ulp = Math.BitIncrement(nearest) - nearest;
        double whole = Math.Abs(scaled - nearest) <= NoiseUlps * ulp ? nearest : Math.Floor(scaled);
        return whole / scale;
    }

    public static string Money(double v) => "$" + Short(v);

    public static string PerSec(double v) => "$" + Short(v) + "/s";

    /// <summary>"1h 02m" from an hour on, "4:05" below.</summary>
    public static string Duration(double seconds) => new TextBuffer(16).AppendDuration(seconds).ToString();

    /// <summary>The parts of <see cref="Duration"/>: hours (0 below an hour), minutes and seconds.</summary>
    internal static (long hours, long minutes, long seconds) DurationParts(double seconds)
    {
        double t = double.IsNaN(seconds) ? 0 : Math.Max(0, seconds);
        long total = t >= long.MaxValue ? long.MaxValue : (long)Math.Floor(t);
        return (total / 3600, total / 60 % 60, total % 60);
    }

    public static Color RarityColor(Rarity r)
    {
        int i = (int)r;
        return i >= 1 && i < rarityColors.Length ? rarityColors[i] : rarityColors[0];
    }

    public static Color MutationColor(Mutation m)
    {
        int i = (int)m;
        return i >= 1 && i < mutationColors.Length ? mutationColors[i] : mutationColors[0];
    }

    /// <summary>"RRGGBB" in upper case, no "#"; alpha ignored.</summary>
    public static string Hex(Color c) => $"{Channel(c.R):X2}{Channel(c.G):X2}{Channel(c.B):X2}";

    private static int Channel(float v)
    {
        float scaled = v * 255f;
        float rounded = MathF.Round(scaled, MidpointRounding.ToEven);
        return float.IsNaN(rounded) ? 0 : (int)Math.Clamp(rounded, 0f, 255f);
    }
}
