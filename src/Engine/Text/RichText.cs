using System.Globalization;

namespace Engine.Text;

/// <summary>Turns text with style tags into the characters to show and the runs that style them.
/// Understood: <c>&lt;color=#RRGGBB&gt;</c> (or #RRGGBBAA) … <c>&lt;/color&gt;</c> and <c>&lt;size=NN%&gt;</c> …
/// <c>&lt;/size&gt;</c>, nested in any order (each kind keeps its own stack, so a close tag ends the latest
/// tag of its kind). A size is a percentage of the text's own size, not of the enclosing size tag.
/// Anything else in angle brackets, an unknown or badly written tag, or a close tag with nothing open, is shown
/// as it stands. Line breaks are ordinary '\n' characters. The parser reuses its buffers: parsing the same
/// object again allocates nothing once they are large enough.</summary>
public sealed class RichText
{
    private const int MaxDepth = 32;
    private char[] chars = new char[32];
    private readonly List<TextRun> runs = new(4);
    private readonly Color[] colorStack = new Color[MaxDepth];
    private readonly float[] sizeStack = new float[MaxDepth];
    private int colorDepth, sizeDepth, runStart, length;

    public int Length => length;
    public ReadOnlySpan<char> Chars => chars.AsSpan(0, length);
    public IReadOnlyList<TextRun> Runs => runs;

    /// <summary>The characters to show, as a new string (for tests and tools; layout reads <see cref="Chars"/>).</summary>
    public string PlainText => new(Chars);

    public static RichText From(string? text, bool rich = true)
    {
        var r = new RichText();
        r.Parse(text, rich);
        return r;
    }

    public void Parse(string? text, bool rich = true) => Parse(text.AsSpan(), rich);

    /// <summary>Parses characters kept elsewhere (a label's buffer), so a text made without a string parses without one.</summary>
    public void Parse(ReadOnlySpan<char> text, bool rich = true)
    {
        length = 0;
        runs.Clear();
        colorDepth = sizeDepth = 0;
        runStart = 0;
        if (text.IsEmpty) return;
        EnsureCapacity(text.Length);
        if (!rich)
        {
            text.CopyTo(chars);
            length = text.Length;
            runs.Add(new TextRun(0, length));
            return;
        }

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                int close = FindTagEnd(text, i);
                if (close > 0 && TryApplyTag(text.Slice(i + 1, close - i - 1)))
                {
                    i = close + 1;
                    continue;
                }
            }
            chars[length++] = c;
            i++;
        }
        EndRun();
    }

    /// <summary>Index of the '>' that ends a tag opened at <paramref name="open"/>, or -1 when another '&lt;' or
    /// the end of the text comes first.</summary>
    private static int FindTagEnd(ReadOnlySpan<char> text, int open)
    {
        for (int j = open + 1; j < text.Length; j++)
        {
            if (text[j] == '>') return j;
            if (text[j] == '<') return -1;
        }
        return -1;
    }

    private bool TryApplyTag(ReadOnlySpan<char> tag)
    {
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colorDepth == 0) return false;
            EndRun();
            colorDepth--;
            return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (sizeDepth == 0) return false;
            EndRun();
            sizeDepth--;
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag[6..];
            if (value.Length == 0 || value[0] != '#' || colorDepth >= MaxDepth) return false;
            if (!Color.TryParseHex(value, out var color)) return false;
            EndRun();
            colorStack[colorDepth++] = color;
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag[5..];
            if (value.Length < 2 || value[^1] != '%' || sizeDepth >= MaxDepth) return false;
            if (!float.TryParse(value[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out float percent) ||
                !(percent >= 0) || float.IsInfinity(percent)) return false;
            EndRun();
            sizeStack[sizeDepth++] = percent / 100f;
            return true;
        }
        return false;
    }

    /// <summary>Closes the run of the current style over the characters since the last style change.</summary>
    private void EndRun()
    {
        if (length > runStart)
        {
            Color? color = colorDepth > 0 ? colorStack[colorDepth - 1] : null;
            float scale = sizeDepth > 0 ? sizeStack[sizeDepth - 1] : 1f;
            if (runs.Count > 0 && runs[^1] is var last && last.End == runStart && last.Color == color && last.Scale == scale)
                runs[^1] = last with { Length = last.Length + length - runStart };
            else
                runs.Add(new TextRun(runStart, length - runStart, color, scale));
        }
        runStart = length;
    }

    private void EnsureCapacity(int n)
    {
        if (chars.Length < n) chars = new char[Math.Max(n, chars.Length * 2)];
    }
}
