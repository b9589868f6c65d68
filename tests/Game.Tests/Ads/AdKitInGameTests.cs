using Engine;
using Game.Tests.Scenes;
using Services.Ads;
using ZOQ;

namespace Game.Tests.Ads;

/// <summary>The ad kit as the gameplay scene's own builder places it, with the HUD's boost button asking for the ad.</summary>
public sealed class AdKitInGameTests
{
    [Theory]
    [InlineData("finish", true)]
    [InlineData("closeEarly", false)]
    public void The_cash_boost_button_grants_the_boost_only_for_a_rewarded_video_watched_to_the_end(string user, bool boosted)
    {
        using var f = new AdKitFixture($$"""{ "mediation": { "formats": { "rewarded": { "latency": 0, "user": "{{user}}" } } } }""");
        using var world = new GamePlayWorld();
        world.Load();
        var ads = AdsManager.instance!;
        Assert.True(ads.NoAdLoaded.IsAlive());
        Assert.Same(ads, ZOQ.AdsManager.Kit);

        ads.InitializeMaxlovin(); // what the remote configuration's completed fetch does
        f.Pump(2.5f);
        Assert.True(f.Mediation.IsRewardedAdReady(ads.LovinRewarded));

        UIManager.I!.cashAdButton!.onClick.Invoke();
        f.Pump(1f);
        Assert.Equal("Rewarded video", AdOverlay.Instance!.Current?.Title);
        f.Pump(10f);

        Assert.Null(AdOverlay.Instance.Current);
        Assert.Equal(boosted, world.Manager.CashBoostActive);
    }
}
