/*
 * Drives the ad kit through whole ad lifetimes, from request to load, show, reward and close,
 * against ad SDKs whose answers are scripted. Each test builds an AdKitFixture from JSON giving
 * fill, latency and the user's behaviour per format, gets a manager from it, and moves time on
 * with Frame, Pump or PassUtc. Settings.Script changes the answers midway, so its place among the
 * calls matters. The bare name AdsManager is the kit's manager, while ZOQ.AdsManager is the facade
 * the game calls, which reaches the kit through Kit. Results are read from callbacks, counted log
 * lines, the overlay and static fields such as NotifyReward and iAdStatus.
 */
using Engine;
using Engine.UI;
using Services.Ads;
using ZOQ;

namespace Game.Tests.Ads;

/// <summary>The formats end to end over the stand-ins: load retries, rewards, the app-open showing flag, the direct
/// interstitial's lost request, the ads on screen and what the kit costs per frame.</summary>
public sealed class AdFormatsTests
{
    /// <summary>
    /// The retry schedule is measured, not read from the manager: with a fill of 0 each load fails
    /// at once, so the time between two load requests is the delay alone. It doubles from 2 seconds
    /// and stays at 64.
    /// </summary>
    [Theory]
    [InlineData(AdFormats.Interstitial)]
    [InlineData(AdFormats.Rewarded)]
    public void Failed_loads_are_retried_after_2_4_8_16_32_then_64_seconds_and_a_fill_resets_the_delay(string format)
    {
        // The format's name is put in by Replace, so the JSON's own braces need no escaping.
        using var f = new AdKitFixture("""{ "mediation": { "formats": { "%F%": { "fill": 0, "latency": 0 } } } }""".Replace("%F%", format));
        var ads = f.CreateManager();
        ads.InitializeMaxlovin();
        string unit = format == AdFormats.Interstitial ? ads.LovinInterstitial : ads.LovinRewarded;

        var requestTimes = new List<float>();
        // Requests made before the watch starts are left out, so only increases from here on are
        // timed.
        int seen = f.Mediation.LoadRequests(unit);
        float start = Time.ScaledTime;
        void Watch(float seconds)
        {
            // Counts a frame as 0.05 s, so a request's time is known only to the frame that saw
            // it; the gaps are rounded to whole seconds for that reason.
            for (int i = 0; i < (int)(seconds / 0.05f); i++)
            {
                f.Frame();
                int now = f.Mediation.LoadRequests(unit);
                if (now > seen) requestTimes.Add(Time.ScaledTime - start);
                seen = now;
            }
        }
        // The leading 2 leaves room for the SDK to report ready and the closing 1 is slack. The
        // seven delays between them add up to 190 seconds, which gives eight requests and so seven
        // gaps.
        Watch(2 + 2 + 4 + 8 + 16 + 32 + 64 + 64 + 1);

        // From the first load (when the SDK reported ready) to each retry.
        var gaps = requestTimes.Skip(1).Select((t, i) => MathF.Round(t - requestTimes[i])).ToArray();
        Assert.Equal(new float[] { 2, 4, 8, 16, 32, 64, 64 }, gaps);

        // The next load fills: the counter starts again, so a later failure waits 2 seconds.
        f.Settings.Script(AdSdkNames.Mediation, format, """{ "fill": 1, "latency": 0 }""");
        // The retry still pending from the last failure is at most 64 seconds away, so 65 seconds
        // are sure to include the load that fills.
        Watch(65);
        Assert.Equal(0, format == AdFormats.Interstitial ? ads.interstitialRetryAttempt : ads.rewardedRetryAttempt);
        // The wait after a later failure is not played out: with the counter at 0 the next failure
        // is attempt 1, and the delay for attempt 1 is checked directly.
        Assert.Equal(2f, AdsManager.RetryDelaySeconds(1));
    }

    /// <summary>
    /// The two callbacks add different amounts, so the total shows which one ran: a second payment
    /// for the first video would make 2, a payment for the one closed early 101.
    /// </summary>
    [Fact]
    public void A_rewarded_video_watched_to_the_end_rewards_once_and_one_closed_early_never()
    {
        using var f = new AdKitFixture();
        var ads = f.Started();
        int rewards = 0;
        ads.ShowRewardedVideo(() => rewards++);
        f.Pump(10f);
        Assert.Equal(1, rewards);
        // NotifyReward is static and would outlive its ad, so it has to be empty after both
        // endings; a callback left in it could be paid by a later video.
        Assert.Null(AdsManager.NotifyReward);

        f.Settings.Script(AdSdkNames.Mediation, AdFormats.Rewarded, """{ "latency": 0, "user": "closeEarly", "closeEarlyAfter": 1 }""");
        f.Pump(1f);
        ads.ShowRewardedVideo(() => rewards += 100);
        f.Pump(10f);
        Assert.Equal(1, rewards);
        Assert.Null(AdsManager.NotifyReward);
        Assert.Equal(1, f.Count("Rewarded ad received reward"));
        Assert.Equal(2, f.Count("Rewarded ad dismissed"));
    }

    /// <summary>
    /// Three interstitials in a row: one that pays on close, one that fails to display, and a plain
    /// one. The total stays 1; if the failed ad's callback were kept, the plain ad's close would
    /// bring it to 11.
    /// </summary>
    [Fact]
    public void A_reward_granting_interstitial_pays_on_close_and_a_later_plain_interstitial_pays_nothing()
    {
        using var f = new AdKitFixture();
        var ads = f.Started();
        int rewards = 0;
        Assert.True(ads.ShowInterstitialWithReward(() => rewards++));
        f.Pump(8f);
        Assert.Equal(1, rewards);

        // A reward-granting interstitial that fails to display pays nothing, and leaves nothing behind for the next.
        f.Settings.Script(AdSdkNames.Mediation, AdFormats.Interstitial, """{ "latency": 0, "displayFail": 1 }""");
        // True here says only that the request was taken up: the display fails afterwards, and the
        // callback must then be dropped rather than paid.
        Assert.True(ads.ShowInterstitialWithReward(() => rewards += 10));
        f.Pump(1f);
        f.Settings.Script(AdSdkNames.Mediation, AdFormats.Interstitial, """{ "latency": 0 }""");
        f.Pump(1f);
        ads.ShowInterstitial();
        f.Pump(8f);
        Assert.Equal(1, rewards);
        // Two dismissals for three requests, as the ad that failed to display never closes; only
        // the first dismissal gives a reward.
        Assert.Equal(2, f.Count("Interstitial dismissed"));
        Assert.Equal(1, f.Count("Give Reward On Inter Dismissed"));
    }

    /// <summary>
    /// The interstitial is scripted never to fill, so only the rewarded video can answer the
    /// request. The whole list of results is compared, so a second callback fails the test as
    /// surely as a wrong one.
    /// </summary>
    [Theory]
    [InlineData("finish", true)]
    [InlineData("closeEarly", false)]
    public void The_games_rewarded_request_hears_true_once_for_a_finished_ad_and_false_for_one_closed_early(string user, bool expected)
    {
        using var f = new AdKitFixture($$"""{ "mediation": { "formats": { "interstitial": { "fill": 0, "latency": 0 }, "rewarded": { "latency": 0, "user": "{{user}}" } } } }""");
        var ads = f.Started();
        var facade = new GameObject("Facade").AddComponent<ZOQ.AdsManager>();
        // The facade has to be talking to this fixture's manager, or the request below would test
        // nothing.
        Assert.Same(ads, ZOQ.AdsManager.Kit);

        var results = new List<bool>();
        facade.ShowRewarded("cash_boost", results.Add);
        f.Pump(12f);
        Assert.Equal(new[] { expected }, results);
    }

    /// <summary>
    /// rewardAfterClose is in seconds from the close, negative for before it, and is text because
    /// it is pasted into the JSON. With 2 the request has already been answered false when the
    /// reward comes in.
    /// </summary>
    [Theory]
    [InlineData("-1", true)]  // the reward just before the close
    [InlineData("0", true)]   // just after it
    [InlineData("0.3", true)] // a few frames after it, within the facade's grace
    [InlineData("2", false)]  // long after: the request has ended without it
    public void A_rewarded_video_pays_once_whether_its_reward_comes_before_or_after_the_close(string rewardAfterClose, bool expected)
    {
        using var f = new AdKitFixture($$"""{ "mediation": { "formats": { "interstitial": { "fill": 0, "latency": 0 }, "rewarded": { "latency": 0, "rewardAfterClose": {{rewardAfterClose}} } } } }""");
        var ads = f.Started();
        var facade = new GameObject("Facade").AddComponent<ZOQ.AdsManager>();
        var results = new List<bool>();
        facade.ShowRewarded("cash_boost", results.Add);
        f.Pump(14f);
        Assert.Equal(new[] { expected }, results);
        // The reward event arrives in all four cases, the late one included, so a false result
        // means that it came too late and not that it was missing.
        Assert.Equal(1, f.Count("Rewarded ad received reward"));
        Assert.Null(AdsManager.NotifyReward);
        Assert.False(AdsManager.RewardPending);

        // Whatever came late is gone with its ad: the next video pays its own request, once.
        f.Settings.Script(AdSdkNames.Mediation, AdFormats.Rewarded, """{ "latency": 0 }""");
        f.Pump(1f);
        facade.ShowRewarded("cash_boost", results.Add);
        f.Pump(12f);
        // For the reward 2 seconds late this reads false, true: the late reward neither changes
        // the first answer nor adds one of its own to the second request.
        Assert.Equal(new[] { expected, true }, results);
    }

    /// <summary>
    /// The facade's time-out must not cut off an ad that is still playing. The two pumps have to
    /// fall on either side of the ad's 120 seconds, so the test holds only while kitTimeoutSeconds
    /// lies roughly between 75 and 115.
    /// </summary>
    [Fact]
    public void A_rewarded_video_longer_than_the_time_out_still_pays()
    {
        using var f = new AdKitFixture("""{ "mediation": { "formats": { "interstitial": { "fill": 0, "latency": 0 }, "rewarded": { "latency": 0, "seconds": 120 } } } }""");
        f.Started();
        var facade = new GameObject("Facade").AddComponent<ZOQ.AdsManager>();
        var results = new List<bool>();
        facade.ShowRewarded("power_boost", results.Add);
        f.Pump(facade.kitTimeoutSeconds + 5);
        Assert.Empty(results);
        f.Pump(40f);
        Assert.Equal(new[] { true }, results);
    }

    /// <summary>
    /// The refused request is answered first, while the first one's ad is still up, which is why
    /// the second stands ahead of the first in the expected list.
    /// </summary>
    [Theory]
    [InlineData(true)]  // the first request shows an interstitial that rewards on close
    [InlineData(false)] // the first shows a rewarded video
    public void A_second_request_to_the_kit_while_one_is_pending_is_refused_and_each_ends_with_one_callback(bool interstitialFirst)
    {
        using var f = new AdKitFixture(interstitialFirst ? "{}" : """{ "mediation": { "formats": { "interstitial": { "fill": 0, "latency": 0 } } } }""");
        IRewardedAdKit kit = f.Started();
        var calls = new List<string>();
        // Asks for an interstitial that rewards and goes on to the rewarded video only when that
        // returns false. Both calls get the same pair of callbacks, so a request answered by both
        // would show up twice in the list.
        void Ask(string who)
        {
            if (!kit.ShowInterstitialWithReward(() => calls.Add(who + " rewarded"), () => calls.Add(who + " not rewarded")))
                kit.ShowRewardedVideo(() => calls.Add(who + " rewarded"), () => calls.Add(who + " not rewarded"));
        }
        Ask("first");
        Assert.True(kit.RewardPending);
        Ask("second");
        f.Pump(14f);
        Assert.Equal(new[] { "second not rewarded", "first rewarded" }, calls);
        Assert.False(kit.RewardPending);
        // A refused request must not leave an ad waiting behind the first, where it would play
        // with nobody to reward.
        Assert.Equal(0, AdOverlay.Instance!.QueuedFullScreen);
    }

    /// <summary>
    /// Neither format fills, so there is nothing to wait for: the answer has to come within the
    /// second pumped here, not at the facade's time-out.
    /// </summary>
    [Fact]
    public void The_facade_hears_false_at_once_when_no_rewarded_video_is_ready()
    {
        using var f = new AdKitFixture("""{ "mediation": { "formats": { "interstitial": { "fill": 0, "latency": 0 }, "rewarded": { "fill": 0, "latency": 0 } } } }""");
        var ads = f.Started();
        var facade = new GameObject("Facade").AddComponent<ZOQ.AdsManager>();
        var results = new List<bool>();
        facade.ShowRewarded("power_boost", results.Add);
        f.Pump(1f);
        Assert.Equal(new[] { false }, results);
        // The notice lasts about a second, so after this pump it may be up or already gone; the
        // log line stands for it in the second case.
        Assert.True(ads.IsNoAdNoticeShowing || f.Count("Reward AppLovin Not Loaded") == 1);
    }

    /// <summary>
    /// With TimeScale at 0 scaled time stands still, so the notice can go only if its second is
    /// counted on unscaled time.
    /// </summary>
    [Fact]
    public void The_no_ad_notice_goes_after_a_second_even_while_the_game_is_paused()
    {
        using var f = new AdKitFixture("""{ "mediation": { "formats": { "rewarded": { "fill": 0, "latency": 0 } } } }""");
        var ads = f.Started();
        Time.TimeScale = 0;
        ads.ShowRewardedVideo(() => { });
        Assert.True(ads.IsNoAdNoticeShowing);
        f.Pump(1.2f);
        Assert.False(ads.IsNoAdNoticeShowing);
    }

    /// <summary>
    /// Runs the app-open ad of either SDK to its close and to a failed display. The flag is set and
    /// the banner hidden in the show call itself, before a frame has run, so the failure path has
    /// both to undo.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_app_open_showing_flag_clears_when_the_ad_closes_or_fails_and_the_banners_come_back(bool directSlot, bool displayFails)
    {
        using var f = new AdKitFixture();
        f.Remote.AdmobAppOpen = directSlot;
        f.Remote.FirstAppOpen = false;
        var ads = f.Started(a => a.isAdmobAppOpen = directSlot);
        var sdk = directSlot ? AdSdkNames.Direct : AdSdkNames.Mediation;
        // The mediation's app-open ad is asked for here and given half a second to load; the
        // direct one is shown without a further request.
        if (!directSlot)
        {
            ads.LoadAppOpen();
            f.Pump(0.5f);
        }
        // Scripted only after the load, so that the ad is there to be shown and fails at its
        // display, not for want of an ad.
        if (displayFails) f.Settings.Script(sdk, AdFormats.AppOpen, """{ "latency": 0, "displayFail": 1 }""");

        if (directSlot) ads.ShowAdmobAppOpenAd(); else ads.ShowAppOpen();
        Assert.True(ads.isAppOpenShowing);
        Assert.False(f.Mediation.IsViewShowing(ads.LovinBanner));
        f.Pump(6f);
        Assert.False(ads.isAppOpenShowing);
        Assert.True(f.Mediation.IsViewShowing(ads.LovinBanner));
    }

    /// <summary>
    /// While a request is pending a show must not send another; once the time-out has passed, the
    /// next show treats it as lost and asks again. Without that, one unanswered request would hold
    /// the status at Loading for good.
    /// </summary>
    [Fact]
    public void A_direct_interstitial_request_that_never_answers_is_given_up_after_the_time_out()
    {
        using var f = new AdKitFixture("""{ "direct": { "formats": { "interstitial": { "neverAnswers": true } } } }""");
        var ads = f.Started();
        Assert.Equal(AdLoadingStatus.Loading, AdsManager.iAdStatus);
        Assert.Equal(1, f.Count("QX >> Admob: inter ad :LoadRequest"));

        ads.ShowAdmobInterstitial();
        Assert.Equal(1, f.Count("QX >> Admob: inter ad :LoadRequest"));

        // Only the UTC clock is moved and no frame is pumped, so the time-out is judged inside the
        // show call that follows.
        f.PassUtc(TimeSpan.FromSeconds(ads.loadTimeoutSeconds + 1));
        f.Settings.Script(AdSdkNames.Direct, AdFormats.Interstitial, """{ "latency": 0 }""");
        ads.ShowAdmobInterstitial();
        Assert.Equal(2, f.Count("QX >> Admob: inter ad :LoadRequest"));
        f.Pump(0.5f);
        Assert.Equal(AdLoadingStatus.Loaded, AdsManager.iAdStatus);
        Assert.True(ads.IsInterstitialAdAvailable);
    }

    /// <summary>
    /// The first answer takes 70 seconds, and the test needs it to come after the time-out but
    /// before the last pump ends. That holds while loadTimeoutSeconds is roughly between 54 and 69.
    /// </summary>
    [Fact]
    public void A_direct_interstitial_answer_after_its_time_out_is_destroyed_and_the_newer_ad_kept()
    {
        using var f = new AdKitFixture("""{ "direct": { "formats": { "interstitial": { "latency": 70 } } } }""");
        var ads = f.Started();
        Assert.Equal(AdLoadingStatus.Loading, AdsManager.iAdStatus);
        f.Pump(ads.loadTimeoutSeconds + 1);
        Assert.Null(ads.interstitialAd);

        // Given up on: the next show asks again, and this request answers at once.
        f.Settings.Script(AdSdkNames.Direct, AdFormats.Interstitial, """{ "latency": 0 }""");
        // This call finds the old request timed out and sends a new one; it has no ad to show, so
        // the ad that loads next stays available for the checks below.
        ads.ShowAdmobInterstitial();
        f.Pump(0.5f);
        var kept = ads.interstitialAd;
        Assert.NotNull(kept);

        f.Pump(15f); // the first request's answer arrives, long after its time-out
        // Two loaded events prove that the late answer did come in, so the kept ad was tested
        // against it; the single destroy event below is then the late ad's.
        Assert.Equal(2, DirectEvents("interstitial_loaded"));
        Assert.Same(kept, ads.interstitialAd);
        Assert.False(kept.IsDestroyed);
        Assert.True(ads.IsInterstitialAdAvailable);
        Assert.Equal(1, DirectEvents("destroy_interstitial"));
    }

    /// <summary>
    /// Counts the service log's lines for one event of the direct SDK. It matches the JSON as text,
    /// with no space after the colons, so a change in how the log is written would make each count
    /// 0.
    /// </summary>
    private static int DirectEvents(string name) => File.ReadLines(Services.ServiceLog.FilePath).Count(l =>
        l.Contains("\"service\":\"direct\"", StringComparison.Ordinal) && l.Contains($"\"event\":\"{name}\"", StringComparison.Ordinal));

    /// <summary>
    /// With the settings for an app-open ad before an interstitial switched on and two such ads
    /// ready, one show call could bring up both: one from the mediation path and one from the
    /// direct interstitial it falls back on.
    /// </summary>
    [Fact]
    public void Before_an_interstitial_the_player_sees_at_most_one_app_open_ad()
    {
        using var f = new AdKitFixture("""{ "mediation": { "formats": { "interstitial": { "fill": 0, "latency": 0 } } } }""");
        f.Remote.OpenAdBeforeInter = true;
        f.Remote.OpenAdBeforeInter2 = true;
        f.Remote.AppOpenAd2 = true;
        f.Remote.FirstAppOpen = false;
        var ads = f.Started();
        Assert.True(ads.IsAppOpenAdAvailable);
        Assert.True(ads.IsAppOpenAd2Available);

        // No mediation interstitial is ready, so the direct one stands in; its own app-open step must not run again.
        ads.ShowInterstitial();
        Assert.Equal(1, f.Count("QX >> Admob: AppOpen Ad:WillDisplay"));
        Assert.Equal(1, f.Count("QX >> Admob:iad:WillDisplay"));
        // Both shows are logged within the call, but the overlay is read after a frame: the
        // app-open ad is in front and the interstitial waits as the one queued.
        f.Frame();
        Assert.Equal("App-open ad", AdOverlay.Instance!.Current?.Title);
        Assert.Equal(1, AdOverlay.Instance.QueuedFullScreen);
    }

    /// <summary>
    /// An adaptive banner 1 sits at the top centre whatever position is asked for, and banner 2
    /// then has no view at all, hence the null position. Otherwise both take the positions set on
    /// the manager.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Both_banners_load_show_hide_and_move_and_an_adaptive_banner_1_leaves_banner_2_out(bool adaptive)
    {
        using var f = new AdKitFixture();
        f.Remote.AdBannerAdaptive = adaptive;
        var ads = f.Started(a =>
        {
            a._BannerPosition = MediationAdPosition.BottomLeft;
            a._BannerPosition2 = MediationAdPosition.BottomRight;
        });
        Assert.NotEqual(ads.LovinBanner, ads.LovinBanner2);
        Assert.True(f.Mediation.IsViewShowing(ads.LovinBanner));
        Assert.Equal(adaptive ? MediationAdPosition.TopCenter : MediationAdPosition.BottomLeft, f.Mediation.ViewPosition(ads.LovinBanner));
        Assert.Equal(!adaptive, f.Mediation.IsViewShowing(ads.LovinBanner2));
        Assert.Equal(adaptive ? null : MediationAdPosition.BottomRight, f.Mediation.ViewPosition(ads.LovinBanner2));

        ads.HideSmallBanner();
        ads.HideSmallBanner2();
        Assert.False(f.Mediation.IsViewShowing(ads.LovinBanner));
        Assert.False(f.Mediation.IsViewShowing(ads.LovinBanner2));

        // Moving a hidden banner also shows it again, but an adaptive one ignores the call and
        // stays hidden at the top centre.
        ads.ResetBannerPos(MediationAdPosition.CenterLeft);
        ads.ResetBanner2Pos(MediationAdPosition.CenterRight);
        Assert.Equal(!adaptive, f.Mediation.IsViewShowing(ads.LovinBanner));
        Assert.Equal(adaptive ? MediationAdPosition.TopCenter : MediationAdPosition.CenterLeft, f.Mediation.ViewPosition(ads.LovinBanner));
        Assert.Equal(!adaptive, f.Mediation.IsViewShowing(ads.LovinBanner2));
        Assert.Equal(adaptive ? null : MediationAdPosition.CenterRight, f.Mediation.ViewPosition(ads.LovinBanner2));

        // A failed load of either marks both as not loaded (the SDK reports banner events per format).
        f.Settings.Script(AdSdkNames.Mediation, AdFormats.Banner, """{ "fill": 0, "latency": 0 }""");
        ads.LoadSmallBanner();
        f.Pump(0.5f);
        Assert.False(ads.isBannerShowing);
        Assert.False(ads.isBanner2Showing);
    }

    /// <summary>
    /// The medium banner is set to the bottom left to keep the screen's centre free. A tap there
    /// misses the interface while only banners are up, so a hit after the interstitial can come
    /// only from the full-screen ad.
    /// </summary>
    [Fact]
    public void Banners_sit_in_their_positions_and_a_full_screen_ad_takes_every_tap()
    {
        using var f = new AdKitFixture();
        f.Remote.AdmobBanner = false;
        var ads = f.Started(a => a._MRecPosition = MediationAdPosition.BottomLeft);
        ads.ShowMediumBanner();
        f.Pump(0.2f);

        var overlay = AdOverlay.Instance!;
        // The two small banners and the medium one.
        Assert.Equal(3, overlay.VisibleBannerCount);
        // The hit test reads the laid-out rectangles, so the layout is brought up to date before
        // each check.
        Canvas.ForceUpdateCanvases();
        var center = new System.Numerics.Vector2(Screen.Width / 2f, Screen.Height / 2f);
        Assert.False(EventSystem.IsScreenPointOverUI(center));

        ads.ShowInterstitial();
        f.Frame();
        Canvas.ForceUpdateCanvases();
        Assert.Equal("Interstitial ad", overlay.Current?.Title);
        Assert.True(EventSystem.IsScreenPointOverUI(center));
        Assert.StartsWith("Closes in ", overlay.CountdownText);
    }

    [Fact]
    public void The_ad_kit_allocates_nothing_per_frame_once_its_ads_are_up()
    {
        using var f = new AdKitFixture();
        var ads = f.Started();
        ads.ShowMediumBanner();
        f.Pump(1f);
        // Half a second of frames goes by unmeasured, so that one-time allocations are over before
        // the count begins.
        for (int i = 0; i < 30; i++) Runtime.Step(1f / 60f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Steps the runtime directly, not through the fixture, so the fixture's own work stays out
        // of the count. The 300 frames make 5 seconds and must allocate 0 bytes in total, on this
        // thread.
        for (int i = 0; i < 300; i++) Runtime.Step(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Neither_the_sdk_key_nor_an_ad_unit_is_written_to_a_log()
    {
        using var f = new AdKitFixture();
        var ads = f.Started();
        ads.ShowMediumBanner();
        ads.ShowInterstitial();
        f.Pump(8f);

        var units = AdUnitSettings.Load();
        var secrets = new[] { units.MaxSdkKey, units.LovinBanner, units.LovinMRec, units.LovinInterstitial, units.LovinRewarded,
            units.ADMOB_ID.ADMOB_AppOpen_AD_ID, units.ADMOB_ID.ADMOB_INTERTITIAL_AD_ID };
        Assert.All(secrets, s => Assert.False(string.IsNullOrEmpty(s)));
        // Ties the settings to the manager: the unit searched for below is the one the
        // interstitial was really requested with.
        Assert.Equal(units.LovinInterstitial, ads.LovinInterstitial);
        var bytes = File.ReadAllBytes(Services.ServiceLog.FilePath);
        Assert.Equal((byte)'{', bytes[0]); // no byte-order mark: every line is JSON by itself
        var serviceLog = System.Text.Encoding.UTF8.GetString(bytes);
        // Shows that the ads did reach the log; without this the searches below would also pass on
        // a log with no ad events.
        Assert.Contains("ad_impression", serviceLog);
        // Parse throws on a malformed line, which fails the test; the documents are disposed
        // because only their validity matters.
        Assert.All(serviceLog.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => System.Text.Json.JsonDocument.Parse(line).Dispose());
        foreach (var secret in secrets)
        {
            Assert.DoesNotContain(secret, serviceLog);
            Assert.DoesNotContain(f.Log.Lines, l => l.message.Contains(secret, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// One shown interstitial must produce one analytics event and one attribution record with the
    /// same network and revenue.
    /// </summary>
    [Fact]
    public void Every_mediation_revenue_event_reports_an_impression_and_an_attribution_record()
    {
        using var f = new AdKitFixture("""{ "mediation": { "formats": { "interstitial": { "latency": 0, "revenue": 0.015, "network": "TestNet" } } } }""");
        var ads = f.Started();
        // Ads shown during start-up may have reported impressions already; these are skipped, and
        // Single then demands exactly one new event.
        int before = f.Analytics.Events.Count(e => e.Name == "ad_impression");
        ads.ShowInterstitial();
        f.Pump(8f);

        var impression = f.Analytics.Events.Where(e => e.Name == "ad_impression").Skip(before).Single();
        // The order of the names is checked as well, and the values below are read by that order:
        // 0 is the platform, 1 the network and 4 the revenue.
        Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency" },
            impression.Parameters.Select(p => p.Name));
        Assert.Equal("AppLovin", impression.Parameters[0].Value);
        Assert.Equal("TestNet", impression.Parameters[1].Value);
        Assert.Equal(0.015, impression.Parameters[4].Value);
        var record = f.Attribution.Records.Last();
        Assert.Equal(("TestNet", 0.015, "USD"), (record.Source, record.Revenue, record.Currency));
        Assert.Equal(ads.LovinInterstitial, record.AdditionalParameters["ad_unit"]);
    }
}
