/*
 * Turns the bytes of a font file into numbers that layout can ask for at any size. Load reads the
 * file and hands it to Parse, which finds the four tables and has ReadCmap build the map from
 * codepoint to glyph index. The constructor then works out the ASCII advances once, so measuring
 * ASCII text is a table read and a multiplication. Values are kept in font units and divided by
 * unitsPerEm, so a result comes out in the unit of the size passed in.
 */
using System.Buffers.Binary;

namespace Engine.Text;

/// <summary>Exact metrics read from a TrueType file's tables (head, hhea, hmtx, cmap): float advances, so layout
/// does not depend on a rasteriser's rounding at one pixel size.</summary>
public sealed class TrueTypeMetrics : IFontMetrics
{
    private readonly float unitsPerEm, ascender, descender, lineGap;
    /// <summary>
    /// In font units and indexed by glyph index, not by codepoint; glyphOf gives the index.
    /// </summary>
    private readonly ushort[] advances;
    private readonly Dictionary<int, int> glyphOf;
    private readonly float[] asciiAdvance = new float[128];
    private readonly float fallbackAdvance;

    private TrueTypeMetrics(float unitsPerEm, float ascender, float descender, float lineGap, ushort[] advances,
        Dictionary<int, int> glyphOf)
    {
        this.unitsPerEm = unitsPerEm;
        this.ascender = ascender;
        this.descender = descender;
        this.lineGap = lineGap;
        this.advances = advances;
        this.glyphOf = glyphOf;
        // Order matters here: RawAdvance reads unitsPerEm, advances and glyphOf, and Em returns
        // fallbackAdvance for characters the map lacks, so all of them must be set before the loop
        // fills the table.
        fallbackAdvance = RawAdvance('?');
        for (int c = 0; c < 128; c++) asciiAdvance[c] = Em(c);
    }

    public string? SourcePath { get; private init; }

    /// <summary>Reads the metrics of a .ttf file; null (with a warning) when the file is missing or not a font.</summary>
    public static TrueTypeMetrics? Load(string path)
    {
        // A truncated file makes a slice or read in Parse run out of range, which throws
        // ArgumentOutOfRangeException; the filter below turns that into null as well.
        try
        {
            var m = Parse(File.ReadAllBytes(path));
            return new TrueTypeMetrics(m.unitsPerEm, m.ascender, m.descender, m.lineGap, m.advances, m.glyphOf)
            { SourcePath = path };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException
                                      or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            Log.Warning($"Font metrics not read from {path}: {e.Message}");
            return null;
        }
    }

    public float Ascent(float size) => ascender / unitsPerEm * size;
    /// <summary>
    /// The file stores depth below the baseline as a negative number, hence the sign. With 2048
    /// units per em, a descender of -480 at size 16 gives 3.75.
    /// </summary>
    public float Descent(float size) => -descender / unitsPerEm * size;
    public float LineHeight(float size) => (ascender - descender + lineGap) / unitsPerEm * size;
    public bool HasGlyph(int codepoint) => glyphOf.ContainsKey(codepoint);

    public float Advance(int codepoint, float size) =>
        (codepoint is >= 0 and < 128 ? asciiAdvance[codepoint] : Em(codepoint)) * size;

    /// <summary>Advance in ems. Spaces some cultures group digits with get a width even where the font's
    /// glyph has none.</summary>
    private float Em(int codepoint)
    {
        if (!glyphOf.ContainsKey(codepoint))
        {
            return codepoint switch
            {
                0xA0 => RawAdvance(' '),
                0x202F or 0x2009 => 0.2f,
                _ => fallbackAdvance,
            };
        }
        float a = RawAdvance(codepoint);
        if (a <= 0 && codepoint is 0xA0) return RawAdvance(' ');
        if (a <= 0 && codepoint is 0x202F or 0x2009) return 0.2f;
        return a;
    }

    /// <summary>
    /// An unmapped character uses glyph 0, the font's missing-glyph shape. The advance table may be
    /// shorter than the glyph list, in which case its last entry holds for the glyphs after it:
    /// with three advances, glyph 7 reads index 2.
    /// </summary>
    private float RawAdvance(int codepoint)
    {
        if (!glyphOf.TryGetValue(codepoint, out int glyph)) glyph = 0;
        if (advances.Length == 0) return 0.6f;
        return advances[Math.Min(glyph, advances.Length - 1)] / unitsPerEm;
    }

    // ---- parsing --------------------------------------------------------------------------------

    private static (float unitsPerEm, float ascender, float descender, float lineGap, ushort[] advances,
        Dictionary<int, int> glyphOf) Parse(byte[] data)
    {
        var span = data.AsSpan();
        int numTables = U16(span, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            // The table directory starts after a 12-byte header and has 16 bytes per record, with
            // the tag first and the table's offset at byte 8. Record 2 is at byte 44.
            int rec = 12 + i * 16;
            string tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 8)..]);
            switch (tag)
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new FormatException("missing font tables");

        float unitsPerEm = U16(span, head + 18);
        if (unitsPerEm <= 0) throw new FormatException("bad unitsPerEm");
        float ascender = I16(span, hhea + 4), descender = I16(span, hhea + 6), lineGap = I16(span, hhea + 8);
        int metrics = U16(span, hhea + 34);
        var advances = new ushort[metrics];
        // An entry is four bytes, the advance and then a side bearing, so only the first two are
        // read.
        for (int i = 0; i < metrics; i++) advances[i] = (ushort)U16(span, hmtx + i * 4);
        return (unitsPerEm, ascender, descender, lineGap, advances, ReadCmap(span, cmap));
    }

    private static Dictionary<int, int> ReadCmap(ReadOnlySpan<byte> s, int cmap)
    {
        int count = U16(s, cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(s, rec), encoding = U16(s, rec + 2);
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(s[(rec + 4)..]);
            int format = U16(s, sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // Format 12 wins wherever it is listed, because format 4 holds only 16-bit codepoints.
            if (format == 12 || (format == 4 && bestFormat != 12)) { best = sub; bestFormat = format; }
        }
        if (best < 0) throw new FormatException("no Unicode character map");
        var map = new Dictionary<int, int>(1024);
        if (bestFormat == 4)
        {
            // The field holds twice the segment count, which is also the byte length of each
            // array. The extra 2 below skips a padding word after the end codes.
            int segX2 = U16(s, best + 6);
            int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
            for (int seg = 0; seg < segX2 / 2; seg++)
            {
                int end = U16(s, ends + seg * 2), start = U16(s, starts + seg * 2);
                int delta = I16(s, deltas + seg * 2), rangeOffset = U16(s, rangeOffsets + seg * 2);
                // 0xFFFF is the closing segment's marker rather than a character. The counter is
                // an int, so it can pass an end of 0xFFFF without wrapping.
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    // Glyph arithmetic is modulo 65536: 'A' (65) with delta -29 gives glyph 36,
                    // and 61440 with delta 4099 wraps to 3.
                    if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        // The offset counts bytes from its own slot in the array. With the slot at
                        // byte 200, an offset of 10 and a character two past start, the glyph
                        // index is at byte 214.
                        int at = rangeOffsets + seg * 2 + rangeOffset + (c - start) * 2;
                        glyph = U16(s, at);
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    // Glyph 0 means the font lacks the character; leaving it out of the map makes
                    // HasGlyph false and sends Em to its fallbacks.
                    if (glyph != 0) map[c] = glyph;
                }
            }
        }
        else
        {
            int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(s[(best + 12)..]);
            for (int g = 0; g < groups; g++)
            {
                int rec = best + 16 + g * 12;
                int start = (int)BinaryPrimitives.ReadUInt32BigEndian(s[rec..]);
                int end = (int)BinaryPrimitives.ReadUInt32BigEndian(s[(rec + 4)..]);
                int glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(s[(rec + 8)..]);
                // Glyphs in a group are consecutive: if 0x1F600 maps to 500, 0x1F602 maps to 502.
                // The cap at 0x30000 limits how many entries a huge end value can add.
                for (int c = start; c <= end && c < 0x30000; c++) map[c] = glyph + (c - start);
            }
        }
        return map;
    }

    private static int U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s[at..]);
    private static int I16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadInt16BigEndian(s[at..]);
}
