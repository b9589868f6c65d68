using Engine.Text;

namespace Engine.Tests.Text;

public sealed class RichTextTests
{
    /// <summary>The runs as "text|colour|scale" items, colour "-" when none was set.</summary>
    private static string Describe(RichText r)
    {
        var parts = new List<string>();
        var plain = r.PlainText;
        foreach (var run in r.Runs)
            parts.Add($"{plain.Substring(run.Start, run.Length)}|{(run.Color is { } c ? c.ToHexRgb() : "-")}|{run.Scale:0.##}");
        return string.Join(" ; ", parts);
    }

    [Theory]
    [InlineData("plain", "plain|-|1")]
    [InlineData("<color=#FF0000>red</color> rest", "red|FF0000|1 ;  rest|-|1")]
    [InlineData("a<size=50%>b</size>c", "a|-|1 ; b|-|0.5 ; c|-|1")]
    // nested: size inside colour, and colour inside size
    [InlineData("<color=#7CFF6B>$5<size=70%>/s</size></color>", "$5|7CFF6B|1 ; /s|7CFF6B|0.7")]
    [InlineData("<size=75%><color=#7FD8FF>+3 XP</color> / rep</size>", "+3 XP|7FD8FF|0.75 ;  / rep|-|0.75")]
    // closed in the other order: each kind keeps its own stack
    [InlineData("<color=#FF0000><size=50%>x</color>y</size>z", "x|FF0000|0.5 ; y|-|0.5 ; z|-|1")]
    // colours nest: the inner one ends and the outer comes back
    [InlineData("<color=#FF0000>a<color=#00FF00>b</color>c</color>", "a|FF0000|1 ; b|00FF00|1 ; c|FF0000|1")]
    // a size is a share of the text's own size, not of the enclosing size
    [InlineData("<size=50%><size=200%>big</size></size>", "big|-|2")]
    [InlineData("line one\n<color=#FFD54A>TOAST</color>", "line one\n|-|1 ; TOAST|FFD54A|1")]
    [InlineData("x<color=#11223380>half</color>", "x|-|1 ; half|112233|1")]
    public void TagsBecomeRuns(string source, string expected) => Assert.Equal(expected, Describe(RichText.From(source)));

    [Theory]
    [InlineData("<color=red>x</color>")]          // only hex colours
    [InlineData("<color=#12345>x")]               // five digits
    [InlineData("<color=#GGHHII>x")]
    [InlineData("<size=50>x</size>")]             // sizes are percentages
    [InlineData("<size=abc%>x")]
    [InlineData("<b>bold</b>")]                   // unknown tag
    [InlineData("a < b and c > d")]
    [InlineData("</color>stray close")]
    [InlineData("<color=#FF0000 unclosed")]
    [InlineData("<<color=#FF0000")]
    [InlineData("cost < 5")]
    public void MalformedTagsAreShownAsText(string source)
    {
        var r = RichText.From(source);
        Assert.Equal(source, r.PlainText);
        Assert.DoesNotContain(r.Runs, run => run.Color.HasValue || run.Scale != 1);
    }

    [Theory]
    [InlineData("<<color=#FF0000>x", "<x")]
    [InlineData("<color=#FF0000>a</color></color>", "a</color>")]
    [InlineData("<size=50%>a</color>b</size>", "a</color>b")]
    [InlineData("a <size=50%>b", "a b")]   // an open tag that is never closed still applies to the end
    public void PlainTextKeepsWhatIsNotATag(string source, string plain) => Assert.Equal(plain, RichText.From(source).PlainText);

    [Fact]
    public void WithoutRichTextTagsAreLiteral()
    {
        var r = RichText.From("<color=#FF0000>x</color>", rich: false);
        Assert.Equal("<color=#FF0000>x</color>", r.PlainText);
        Assert.Single(r.Runs);
    }

    [Fact]
    public void ReparsingReusesTheBuffers()
    {
        var r = new RichText();
        const string text = "Bought <color=#FFD54A>TOAST</color>! <size=70%>x2</size>";
        r.Parse(text);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) r.Parse(text);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
