using Engine;

namespace Game.Tests.Screens;

public class StoreLinksTests
{
    [Theory]
    [InlineData("https://store.example.com/app?id=1", true)]
    [InlineData("HTTPS://store.example.com/", true)]
    [InlineData("http://store.example.com/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("store.example.com/app", false)]
    [InlineData("/relative/path", false)]
    [InlineData("https://user:secret@store.example.com/", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("-oProxyCommand=evil", false)]
    [InlineData("market://details?id=com.ranchthrow.game", false)]
    public void Only_absolute_https_addresses_open_and_anything_else_opens_the_built_in_link(string url, bool opens)
    {
        using var f = new FrontEndFixture();
        var opened = StoreLinks.Open(url, StoreLinks.PrivacyPolicy, "PrivacyPolicy");
        var expected = opens ? new Uri(url).AbsoluteUri : StoreLinks.PrivacyPolicy;
        Assert.Equal(expected, opened == StoreLinks.PrivacyPolicy ? opened : new Uri(opened).AbsoluteUri);
        Assert.Single(f.Opened);
        Assert.Equal(opens, !f.Log.Of(LogType.Warning).Any(w => w.Contains("PrivacyPolicy link refused")));
    }

    [Fact]
    public void The_built_in_links_are_themselves_safe()
    {
        Assert.True(StoreLinks.IsSafe(StoreLinks.StorePage));
        Assert.True(StoreLinks.IsSafe(StoreLinks.PrivacyPolicy));
        Assert.True(StoreLinks.IsSafe(StoreLinks.MoreGames));
    }
}
