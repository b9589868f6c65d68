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

    public enum Press { Interstitial, Video, RewardAfterClose, ClosedEarly, NoAd, AtTheAdBreak, Twice }

    /// <summary>Every press of "AD  2x Train" ends in the boost or in a red toast that says why, whatever comes with
    /// it: an interstitial that rewards on close, a video whose reward trails its close, the ad break falling due,
    /// a second press while the ad is on its way.</summary>
    [Theory]
    [InlineData(Press.Interstitial, true, "2x Training for")]
    [InlineData(Press.Video, true, "2x Training for")]
    [InlineData(Press.RewardAfterClose, true, "2x Training for")]
    [InlineData(Press.ClosedEarly, false, "Ad not completed - no boost.")]
    [InlineData(Press.NoAd, false, "No ad available right now - no boost.")]
    [InlineData(Press.AtTheAdBreak, true, "2x Training for")]
    [InlineData(Press.Twice, true, "Another ad is still showing - no boost.")]
    public void A_press_of_the_training_boost_ends_in_the_boost_or_in_a_toast_that_says_why(Press press, bool boosted, string toast)
    {
        string noInterstitial = press is Press.Interstitial or Press.AtTheAdBreak ? "" : "\"interstitial\": { \"fill\": 0, \"latency\": 0 },";
        string rewarded = press switch
        {
            Press.RewardAfterClose => """{ "latency": 0, "rewardAfterClose": 0.3 }""",
            Press.ClosedEarly => """{ "latency": 0, "user": "closeEarly" }""",
            Press.NoAd => """{ "latency": 0, "fill": 0 }""",
            _ => """{ "latency": 0 }""",
        };
        using var f = new AdKitFixture($$"""{ "mediation": { "formats": { {{noInterstitial}} "rewarded": {{rewarded}} } } }""");
        using var world = new GamePlayWorld();
        var overlay = StartAds(f, world);

        var adBreak = InapLoop.Instance!;
        if (press == Press.AtTheAdBreak)
            while (adBreak.missionTimer > 0.3f) f.Frame();
        int breaks = adBreak.adcount;

        var button = UIManager.I!.powerAdButton!;
        button.onClick.Invoke();
        if (press == Press.Twice)
        {
            f.Frame();
            button.onClick.Invoke();
        }
        var toasts = new HashSet<string>();
        for (int i = 0; i < 20 * 20; i++)
        {
            f.Frame();
            foreach (var t in UIManager.I.ToastTexts) toasts.Add(t);
        }

        Assert.Equal(boosted, world.Manager.PowerBoostActive);
        Assert.Contains(toasts, t => t.StartsWith(toast, StringComparison.Ordinal));
        if (!boosted) Assert.DoesNotContain(toasts, t => t.StartsWith("2x Training for", StringComparison.Ordinal));
        Assert.Null(overlay.Current);
        Assert.Equal(0, ZOQ.AdsManager.I!.PendingKitRequests);
        Assert.False(AdsManager.RewardPending);
        // The break that fell due during the ad was put off, so no other ad covered the boost's toast.
        if (press == Press.AtTheAdBreak)
        {
            Assert.Equal(breaks, adBreak.adcount);
            Assert.Equal(1, f.Count("Ad break put off: a rewarded ad is pending"));
        }
    }

    /// <summary>The gameplay ad break through the ad manager and the mediation stand-in, from its warning through the
    /// interstitial on screen to a second after its close: once the first break has run, every later one allocates
    /// nothing on the frame loop's thread (a save's or a new model's frame that falls within it aside).</summary>
    [Fact]
    public void A_second_and_later_ad_break_allocate_nothing_on_the_frame_loop()
    {
        using var f = new AdKitFixture();
        using var world = new GamePlayWorld();
        var overlay = StartAds(f, world);
        f.Log.Dispose(); // the test's own record of the log lines would allocate with each line,
        Log.EchoToConsole = false; // and so would the test host's capture of the console
        var adBreak = InapLoop.Instance!;
        var stats = new FrameStats { WarmupFrames = 0 };

        var allocating = new List<string>();
        for (int b = 1; b <= 4; b++)
        {
            int shown = 0, count = adBreak.adcount;
            while (adBreak.missionTimer > InapLoop.WarningSeconds + 0.5f) f.Frame();
            // From the warning to the break, then the ad to its close and a second more.
            for (int after = 0; adBreak.adcount == count || overlay.Current != null || after < 20; after++)
            {
                if (adBreak.adcount == count) after = -1;
                if (overlay.Current != null) shown++;
                stats.BeginFrame();
                long used = f.MeasuredFrame();
                if (b > 1 && used > 0 && FrameStats.MarkOfThisFrame == null) allocating.Add($"break {b}: {used} B");
                stats.EndFrame();
            }
            Assert.True(shown > 0, $"break {b}: the interstitial was shown");
        }
        Assert.Equal(4, adBreak.adcount);
        Assert.True(allocating.Count == 0, string.Join("\n", allocating));
    }

    /// <summary>Loads the game, starts its ads with the remote switches as served (interstitials on) and closes the
    /// first-start app-open ad; returns the ad overlay.</summary>
    private static AdOverlay StartAds(AdKitFixture f, GamePlayWorld world)
    {
        world.Load();
        var ads = AdsManager.instance!;
        var switches = new GameObject("RemoteSwitches");
        switches.SetActive(false);
        ads.remoteSetting = switches.AddComponent<RemoteConfigurationSetting>();
        ads.InitializeMaxlovin();
        f.Pump(2.5f);
        var overlay = AdOverlay.Instance!;
        overlay.PressClose();
        f.Pump(0.5f);
        return overlay;
    }
}
