using System.Globalization;

namespace ZOQ;

/// <summary>Characters put together in a buffer its user keeps, for texts that change during play (a number on a
/// label, handed over with <c>SetText</c>): numbers are formatted in place, so making the text again allocates
/// nothing once the buffer has grown to it. Numbers use the device's current culture, as <see cref="Fmt"/> does.</summary>
public sealed class TextBuffer(int capacity = 64)
{
    private char[] chars = new char[Math.Max(capacity, 8)];

    public int Length { get; private set; }

    public ReadOnlySpan<char> Chars => chars.AsSpan(0, Length);

    public TextBuffer Clear()
    {
        Length = 0;
        return this;
    }

    public TextBuffer Append(ReadOnlySpan<char> s)
    {
        while (!s.TryCopyTo(chars.AsSpan(Length))) Grow();
        Length += s.Length;
        return this;
    }

    public TextBuffer Append<T>(T value, string? format = null) where T : ISpanFormattable
    {
        int written;
        while (!value.TryFormat(chars.AsSpan(Length), out written, format, CultureInfo.CurrentCulture)) Grow();
        Length += written;
        return this;
    }

    /// <summary>Appends the value as <see cref="Fmt.Short"/> writes it.</summary>
    public TextBuffer AppendShort(double value)
    {
        int written;
        while (!Fmt.TryShort(value, chars.AsSpan(Length), out written)) Grow();
        Length += written;
        return this;
    }

    /// <summary>Appends the duration as <see cref="Fmt.Duration"/> writes it: "1h 02m" from an hour on, "4:05" below.</summary>
    public TextBuffer AppendDuration(double seconds)
    {
        var (hours, minutes, secs) = Fmt.DurationParts(seconds);
        return hours >= 1
            ? Append(hours).Append("h ").Append(minutes, "00").Append('m')
            : Append(minutes).Append(':').Append(secs, "00");
    }

    public TextBuffer Append(char c)
    {
        if (Length == chars.Length) Grow();
        chars[Length++] = c;
        return this;
    }

    private void Grow() => Array.Resize(ref chars, chars.Length * 2);

    public override string ToString() => new(Chars);
}
