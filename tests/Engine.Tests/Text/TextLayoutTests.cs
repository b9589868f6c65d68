/*
 * Checks how text is broken into lines, measured, cut with an ellipsis and auto-sized, and how
 * font files are loaded as metrics. The layout tests build a TextLayout from rich text and
 * settings, many of them through Lay, and then read back its lines, glyphs, size and VisibleText.
 * Expected widths are sums of advances from the same approximate metrics that the layout receives,
 * so they are not fixed numbers. A build has to come before any result is read, and one layout
 * object can be built repeatedly.
 */
using Engine.Text;

namespace Engine.Tests.Text;

public sealed class TextLayoutTests
{
    private static readonly IFontMetrics M = FontMetrics.Approximate;

    /// <summary>
    /// The infinite defaults mean that nothing limits the text unless a test passes a width or
    /// height, so a test names just the limits it is about.
    /// </summary>
    private static TextLayout Lay(string text, float size = 10, bool wrap = false, float width = float.PositiveInfinity,
        float height = float.PositiveInfinity, bool ellipsis = false)
    {
        var layout = new TextLayout();
        layout.Build(RichText.From(text), new TextLayoutSettings
        {
            FontSize = size, Wrap = wrap, MaxWidth = width, MaxHeight = height, Ellipsis = ellipsis, Metrics = M,
        });
        return layout;
    }

    /// <summary>
    /// Adds up plain advances with no kerning or rounding, one UTF-16 unit at a time. It suits
    /// single-unit characters; a surrogate pair would be counted as two.
    /// </summary>
    private static float Width(string s, float size = 10)
    {
        float w = 0;
        foreach (char c in s) w += M.Advance(c, size);
        return w;
    }

    [Fact]
    public void OneLineIsAsWideAsItsAdvances()
    {
        var l = Lay("Hello");
        Assert.Single(l.Lines);
        Assert.Equal(Width("Hello"), l.Width, 3);
        Assert.Equal(M.LineHeight(10), l.Height, 3);
        Assert.Equal(M.Ascent(10), l.Glyphs[0].Baseline, 3);
    }

    [Fact]
    public void LineBreaksAreHonouredWithOrWithoutWrapping()
    {
        Assert.Equal("ab\ncd", Lay("ab\ncd").VisibleText);
        Assert.Equal(2, Lay("ab\ncd", wrap: true, width: 1000).Lines.Count);
        Assert.Equal(3, Lay("a\n\nb").Lines.Count);
    }

    [Fact]
    public void WrappingBreaksAtTheLastSpaceThatFits()
    {
        // The extra 1 keeps rounding from pushing "your" to the next line, yet leaves no room for
        // "pet".
        float width = Width("Pick your") + 1;
        var l = Lay("Pick your pet now", wrap: true, width: width);
        // The space at the break stays in the first line's text, before the line break, but must
        // not count towards that line's width.
        Assert.Equal("Pick your \npet now", l.VisibleText);
        Assert.All(l.Lines, line => Assert.True(line.Width <= width + 0.01f));
        // The second line starts with the "p" of "pet" at X 0; a space carried over from the break
        // would shift it.
        Assert.Equal(0, l.Glyphs[l.Lines[1].FirstGlyph].X, 3);
    }

    [Fact]
    public void AWordLongerThanTheLineIsBrokenBetweenLetters()
    {
        // Half a unit of slack lets four letters fit but not a fifth, so ten letters split 4 + 4 +
        // 2.
        float width = Width("abcd") + 0.5f;
        var l = Lay("abcdefghij", wrap: true, width: width);
        Assert.Equal("abcd\nefgh\nij", l.VisibleText);
    }

    [Fact]
    public void TrailingSpacesTakeNoWidth() => Assert.Equal(Width("ab"), Lay("ab   ").Width, 3);

    [Theory]
    [InlineData('\u00A0')]
    [InlineData('\u202F')]
    public void NoBreakSpacesInNumbersDoNotBreakAndHaveWidth(char space)
    {
        string number = $"1{space}234{space}567";
        Assert.True(M.Advance(space, 10) > 0);
        // The width is measured with ordinary spaces plus 2, so the number fits on a line of its
        // own but not behind "Cash ". The ordinary space is then the one place to break, and the
        // number must come through whole.
        var l = Lay("Cash " + number, wrap: true, width: Width("1 234 567") + 2);
        Assert.Equal("Cash \n" + number, l.VisibleText);
    }

    [Fact]
    public void ALineIsAsTallAsItsLargestCharacter()
    {
        var layout = new TextLayout();
        layout.Build(RichText.From("small <size=200%>BIG</size>\nnext"), TextLayoutSettings.Unbounded(10) with { Metrics = M });
        Assert.Equal(M.LineHeight(20), layout.Lines[0].Height, 3);
        Assert.Equal(M.LineHeight(10), layout.Lines[1].Height, 3);
        var small = layout.Glyphs[0];
        Assert.Equal(10, small.Size);
        // Tags yield no glyphs but the space does: "small " fills indices 0 to 5, so index 6 is
        // the "B", at 200% of 10.
        Assert.Equal(20, layout.Glyphs[6].Size);
        // One baseline for the whole line.
        Assert.Equal(small.Baseline, layout.Glyphs[6].Baseline, 3);
    }

    [Fact]
    public void EllipsisCutsATooWideLine()
    {
        // There is room for nine letters but none for the ellipsis after them, so further letters
        // have to go. How many depends on the advances, which is why the start is checked only as
        // far as "Reset".
        float width = Width("Reset Pro");
        var l = Lay("Reset Progress (dev)", width: width, ellipsis: true);
        Assert.True(l.Truncated);
        Assert.EndsWith("\u2026", l.VisibleText);
        Assert.True(l.Width <= width + 0.01f);
        Assert.StartsWith("Reset", l.VisibleText);
    }

    [Fact]
    public void EllipsisDropsLinesBelowTheBox()
    {
        float lineHeight = M.LineHeight(10);
        // Two lines fit with half a unit to spare and a third does not. The ellipsis therefore has
        // to land on the second line, although that line is not too wide by itself.
        var l = Lay("one two three four five six", wrap: true, width: Width("one two") + 1, height: lineHeight * 2 + 0.5f, ellipsis: true);
        Assert.Equal(2, l.Lines.Count);
        Assert.True(l.Truncated);
        Assert.EndsWith("\u2026", l.VisibleText);
        Assert.True(l.Height <= lineHeight * 2 + 0.5f);
    }

    [Fact]
    public void TextThatFitsIsNotCut()
    {
        var l = Lay("fits", width: 1000, height: 1000, ellipsis: true);
        Assert.False(l.Truncated);
        Assert.Equal("fits", l.VisibleText);
    }

    [Fact]
    public void AutoSizeTakesTheLargestSizeThatFits()
    {
        var layout = new TextLayout();
        var text = RichText.From("AD  2x Cash");
        // The box is 80% of the text's width at size 26. Advances grow in proportion to size, so
        // the best fit is near 26 * 0.8 = 20.8; precision 0 compares whole numbers and leaves room
        // for the step of the size search.
        float width = Width("AD  2x Cash", 26) * 0.8f;
        layout.BuildAutoSized(text, new TextLayoutSettings { MaxWidth = width, MaxHeight = 50, Ellipsis = true, Metrics = M }, 16, 26);
        Assert.InRange(layout.FontSize, 16, 26);
        Assert.Equal(26 * 0.8f, layout.FontSize, 0);
        Assert.True(layout.Fits(width, 50));
        Assert.False(layout.Truncated);
    }

    [Fact]
    public void AutoSizeAtTheMinimumCutsWithAnEllipsis()
    {
        var layout = new TextLayout();
        var text = RichText.From("A very long animal name that cannot fit");
        // Even at the minimum of 14 just "A very" would fit, so the search stops at 14 and the
        // ellipsis has to do the rest.
        float width = Width("A very", 14);
        layout.BuildAutoSized(text, new TextLayoutSettings { MaxWidth = width, MaxHeight = 30, Ellipsis = true, Metrics = M }, 14, 20);
        Assert.Equal(14, layout.FontSize);
        Assert.True(layout.Truncated);
        Assert.EndsWith("\u2026", layout.VisibleText);
        Assert.True(layout.Width <= width + 0.01f);
    }

    [Fact]
    public void AutoSizeWithWrappingUsesMoreLinesBeforeShrinking()
    {
        var layout = new TextLayout();
        var text = RichText.From("Your animals earned lots while you were away!");
        float width = Width("Your animals earned", 44) + 2;
        // The height admits three lines at the maximum size. Wrapping alone makes the text fit, so
        // 44 must be kept.
        layout.BuildAutoSized(text, new TextLayoutSettings { Wrap = true, MaxWidth = width, MaxHeight = M.LineHeight(44) * 3, Ellipsis = true, Metrics = M }, 26, 44);
        Assert.Equal(44, layout.FontSize);
        Assert.Equal(3, layout.Lines.Count);
    }

    [Fact]
    public void RebuildingAllocatesNothing()
    {
        var layout = new TextLayout();
        var text = RichText.From("Tier 2  x1.5 luck <size=70%>and more words to wrap</size>");
        var s = new TextLayoutSettings { FontSize = 26, Wrap = true, MaxWidth = 120, MaxHeight = 40, Ellipsis = true, Metrics = M };
        // The first build may allocate its buffers and so runs before the counter is read. The 50
        // repeats use the same text and settings, and the counter is per thread, so work on other
        // threads does not disturb it.
        layout.BuildAutoSized(text, s, 16, 26);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) layout.BuildAutoSized(text, s, 16, 26);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private const string BoldFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    [FactNeedingFile(BoldFont)]
    public void RealFontMetricsMatchTheApproximation()
    {
        var real = TrueTypeMetrics.Load(BoldFont);
        Assert.NotNull(real);
        // Covers the printable ASCII range, 32 to 126. At size 100 the tolerance of 0.01 is a
        // ten-thousandth of the font size.
        for (int c = 32; c < 127; c++) Assert.InRange(M.Advance(c, 100) - real.Advance(c, 100), -0.01f, 0.01f);
        Assert.InRange(M.LineHeight(100) - real.LineHeight(100), -0.01f, 0.01f);
        Assert.True(real.Advance(0x202F, 100) > 0);
        // The last private-use code point has to measure like "?", which pins the fallback width
        // for characters without a glyph.
        Assert.Equal(real.Advance('?', 100), real.Advance(0x10FFFD, 100), 3);
    }

    [Fact]
    public void AMissingOrBrokenFontFileGivesNoMetrics()
    {
        Assert.Null(TrueTypeMetrics.Load("/nonexistent/font.ttf"));
        var junk = Path.GetTempFileName();
        // This file exists but holds no font tables, unlike the missing path above. Both cases
        // must give null and not throw; the finally block removes the file even if the assertion
        // fails.
        File.WriteAllBytes(junk, new byte[64]);
        try { Assert.Null(TrueTypeMetrics.Load(junk)); }
        finally { File.Delete(junk); }
    }
}
