/*
 * Checks how a Label fits, wraps, cuts and caches its text. Text builds a label of a given box and
 * font size under the fixture's root, and the tests then change properties and read Layout,
 * FontSizeUsed or IsTruncated back. LayoutBuilds counts layouts made, which shows whether a change
 * caused new work or the kept layout was used.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LabelTests : UiFixture
{
    private Label Text(string text, Vector2 box, float size = 40)
    {
        var rt = Box(root, "Label", Vector2.Zero, box);
        var label = rt.GameObject.AddComponent<Label>();
        label.text = text;
        label.fontSize = size;
        return label;
    }

    [Fact]
    public void AutoSizeShrinksTheTextUntilItFits()
    {
        var label = Text("EQUIP BEST NOW", new Vector2(200, 60));
        label.autoSize = true;
        label.fontSizeMin = 16;
        label.fontSizeMax = 44;
        label.overflow = TextOverflow.Ellipsis;
        // The upper bound lies just under the maximum of 44, so the text must really have shrunk.
        Assert.InRange(label.FontSizeUsed, 16, 43.9f);
        Assert.True(label.Layout.Width <= 200.01f);
        // Shrinking comes before cutting: with a size that fits, the ellipsis mode has nothing to
        // cut.
        Assert.False(label.IsTruncated);
        // More room: back to the maximum.
        label.RectTransform.SizeDelta = new Vector2(1000, 60);
        // The result is 44 although fontSize is 40, so auto-sizing goes by its own range.
        Assert.Equal(44, label.FontSizeUsed);
    }

    [Fact]
    public void AutoSizeAtTheMinimumEndsInAnEllipsis()
    {
        var label = Text("Very Long Named Llama Of The Hills", new Vector2(150, 40));
        label.autoSize = true;
        label.fontSizeMin = 18;
        label.fontSizeMax = 30;
        label.overflow = TextOverflow.Ellipsis;
        label.margin = new Vector4(8, 0, 8, 4);
        Assert.Equal(18, label.FontSizeUsed);
        Assert.True(label.IsTruncated);
        Assert.EndsWith("\u2026", label.Layout.VisibleText);
        // The margins take 8 from either side: 150 - 16 = 134, plus a little for rounding.
        Assert.True(label.Layout.Width <= 134.01f);
    }

    [Fact]
    public void WithoutEllipsisTextRunsPastItsBox()
    {
        var label = Text("A line far too long for its little box", new Vector2(100, 40), size: 30);
        Assert.False(label.IsTruncated);
        // Overflow is left at its default here, so the line keeps its full width and is not marked
        // as cut.
        Assert.True(label.Layout.Width > 100);
    }

    [Fact]
    public void WrappingTextBreaksInsideTheBoxAndKeepsLineBreaks()
    {
        var label = Text("No animals yet -\nthrow food to attract one!", new Vector2(300, 200), size: 30);
        label.wordWrap = true;
        // The written line break gives two lines, so a third proves that wrapping broke one of
        // them as well.
        Assert.True(label.Layout.Lines.Count >= 3);
        Assert.All(label.Layout.Lines, l => Assert.True(l.Width <= 300.01f));
        Assert.Contains("-\nthrow", label.Layout.VisibleText);
    }

    [Fact]
    public void TheLayoutIsKeptUntilSomethingItDependsOnChanges()
    {
        var label = Text("$1,234", new Vector2(300, 60));
        // Let the first layout settle before its count becomes the baseline.
        Frames(2);
        _ = Draw();
        int builds = label.LayoutBuilds;
        Frames(5);
        _ = Draw();
        Assert.Equal(builds, label.LayoutBuilds);

        // Concat makes a new string object at run time, so the layout is kept only if characters
        // are compared, not references.
        label.text = string.Concat("$1,", "234"); // equal text in a new string
        Frames();
        _ = Draw();
        Assert.Equal(builds, label.LayoutBuilds);

        label.text = "$1,235";
        Frames();
        _ = Draw();
        Assert.Equal(builds + 1, label.LayoutBuilds);
        // The width is an input of the layout too: one change, one more build.
        label.RectTransform.SizeDelta = new Vector2(310, 60);
        Frames();
        _ = Draw();
        Assert.Equal(builds + 2, label.LayoutBuilds);
    }

    [Fact]
    public void CharactersSetWithoutAStringAreLaidOutOnlyWhenTheyDiffer_AndAllocateNothingOnceWarm()
    {
        var label = Text("", new Vector2(300, 60));
        Span<char> buffer = stackalloc char[32];
        // Formats into the caller's buffer without making a string, runs a frame with drawing, and
        // returns the build count so far.
        int Show(long cash, Span<char> b)
        {
            cash.TryFormat(b, out int n, "N0", System.Globalization.CultureInfo.InvariantCulture);
            label.SetText(b[..n]);
            Frames();
            _ = Draw();
            return label.LayoutBuilds;
        }
        int builds = Show(1234, buffer);
        Assert.Equal("1,234", label.Layout.VisibleText);
        Assert.Equal(builds, Show(1234, buffer));
        // Switching from characters to an equal string must not count as a change either.
        label.text = "1,234"; // the same characters as a string
        Frames();
        _ = Draw();
        Assert.Equal(builds, label.LayoutBuilds);
        Assert.Equal(builds + 1, Show(1235, buffer));
        Assert.Equal("1,235", label.text);

        // Set and laid out as a frame does it (the fixture's drawing itself allocates its recording).
        void Set(long cash, Span<char> b)
        {
            cash.TryFormat(b, out int n, "N0", System.Globalization.CultureInfo.InvariantCulture);
            label.SetText(b[..n]);
            // Reading the layout and width makes sure their work falls inside the measured loop.
            _ = label.Layout;
            _ = label.PreferredWidth;
        }
        // Warm up with numbers as long as the measured ones, nine characters with separators, so
        // that buffers have their final size.
        for (int i = 0; i < 10; i++) Set(1_000_000 + i, buffer);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Set(1_000_000 + i * 7, buffer);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last value is 1,000,000 + 99 * 7 = 1,000,693.
        Assert.Equal("1,000,693", label.Layout.VisibleText);
        Assert.Equal("1,000,693", label.text);
    }

    [Fact]
    public void CultureSpacesInNumbersAreLaidOut()
    {
        // French groups digits with a no-break kind of space, which a font may lack; 1234567 has
        // two of them.
        var label = Text(1234567.ToString("N0", System.Globalization.CultureInfo.GetCultureInfo("fr-FR")), new Vector2(600, 60));
        var m = Engine.Text.FontMetrics.Approximate;
        float digits = 7 * m.Advance('1', 40);
        // Each space must add at least 0.15 of the font size, so 2 * 6 = 12 beyond the seven
        // digits. A space laid out with no width would fail.
        Assert.True(label.Layout.Width > digits + 2 * 0.15f * 40);
    }
}
