/*
 * Drives the trigger components and the InapLoop countdown with a FrontEndFixture, and judges them
 * by the manager's log lines, the loop's fields and the analytics events. Each test first settles
 * the remote switches and the manager, then builds its component on an inactive object and
 * activates it, because activation is what makes a trigger act. Log counts add up over a whole
 * test, so a later assertion includes what earlier steps logged.
 */
using Engine;
using Engine.UI;
using Game.Tests.Screens;

namespace Game.Tests.Ads;

/// <summary>The trigger components and the gameplay ad break against the real ad manager; what the manager was asked
/// to do is read from its log lines.</summary>
public class AdTriggerTests
{
    private const float Dt = 1f / 60f;

    /// <summary>The run's ad manager (the one the remote configuration made, or a new one), linked to <paramref name="remote"/>.</summary>
    private static AdsManager Ads(RemoteConfigurationSetting? remote)
    {
        // A live manager is reused because a second one would destroy itself as a duplicate. Its
        // link is overwritten even with null, which is how a test gets a manager without a remote
        // configuration.
        if (AdsManager.instance.IsAlive())
        {
            AdsManager.instance.remoteSetting = remote;
            return AdsManager.instance;
        }
        var go = new GameObject("AdsManager");
        // Kept inactive until the remote link is set, so the manager already has it when it wakes.
        go.SetActive(false);
        var ads = go.AddComponent<AdsManager>();
        ads.remoteSetting = remote;
        go.SetActive(true);
        return ads;
    }

    /// <summary>
    /// Compares the whole message, so "Hide Banner" does not also count "Hide Banner2".
    /// </summary>
    private static int Count(FrontEndFixture f, string line) => f.Log.Lines.Count(l => l.message == line);

    /// <summary>
    /// Returns the component on an object that is still inactive, with setUp already applied. The
    /// caller activates it, so the component's first enabling sees the finished fields.
    /// </summary>
    private static T OnInactive<T>(Action<T>? setUp = null) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        var c = go.AddComponent<T>();
        setUp?.Invoke(c);
        return c;
    }

    [Fact]
    public void The_banner_trigger_shows_the_banners_the_switches_allow_and_hides_both_without_a_remote_configuration()
    {
        using var f = new FrontEndFixture();
        var ads = Ads(null);
        OnInactive<ShowBannerAds>().GameObject.SetActive(true);
        Assert.Equal(1, Count(f, "Hide Banner"));
        Assert.Equal(1, Count(f, "Hide Banner2"));

        var remote = f.StartRemote(3);
        ads.remoteSetting = remote;
        // No banner is loaded in this test, so the flags a load would set are set by hand.
        ads.isBannerShowing = ads.isBanner2Showing = true;
        remote.AdBanner2 = false;
        // A new trigger is used because the first one's object is already active and would not be
        // enabled again.
        OnInactive<ShowBannerAds>().GameObject.SetActive(true);
        Assert.Equal(1, Count(f, "Show Banner"));
        Assert.Equal(0, Count(f, "Show Banner2"));
    }

    [Fact]
    public void The_medium_rectangle_shows_while_its_object_is_enabled()
    {
        using var f = new FrontEndFixture();
        var remote = f.StartRemote(3);
        var ads = Ads(remote);
        ads.isMRecShowing = true;
        var trigger = OnInactive<ShowMediumBannerAds>();
        trigger.GameObject.SetActive(true);
        Assert.Equal(1, Count(f, "Show MRec AppLovin"));
        trigger.GameObject.SetActive(false);
        Assert.Equal(1, Count(f, "Hide MRec AppLovin"));
        // With the switch off, enabling logs a hide instead of a show: the show count stays at 1
        // and the hide count goes from 1 to 2.
        remote.AdMrec = false;
        trigger.GameObject.SetActive(true);
        Assert.Equal(1, Count(f, "Show MRec AppLovin"));
        Assert.Equal(2, Count(f, "Hide MRec AppLovin"));
    }

    [Theory]
    [InlineData("exit", false, false, 1)]             // exit placement, remote switch on
    [InlineData("exit+menu1", true, false, 1)]        // main-menu one passed over (its remote switch off): the exit one shows
    [InlineData("menu1", true, false, 0)]             // its remote switch off and nothing else on
    [InlineData("menu1", false, false, 1)]
    [InlineData("exit", false, true, 0)]              // all ads off
    [InlineData("none", false, false, 0)]
    public void The_interstitial_trigger_shows_one_ad_for_its_placement(string placement, bool menuOneRemoteOff, bool allOff, int shown)
    {
        using var f = new FrontEndFixture();
        var remote = f.StartRemote(3);
        remote.MainMenuAds_One = !menuOneRemoteOff;
        Ads(remote);
        // Set after the manager exists but before the trigger is activated, so the switch has to
        // be honoured when an ad is asked for, not only at set-up.
        if (allOff) Prefs.SetInt(RemoteConfigurationSetting.AllAdsOffKey, 1);
        OnInactive<ShowInterstitialAdsScipt>(t =>
        {
            // Contains lets one string switch on several placements: "exit+menu1" sets both flags,
            // "none" sets neither.
            t.IsExitAds = placement.Contains("exit");
            t.IsMainMenuOneAds = placement.Contains("menu1");
        }).GameObject.SetActive(true);
        // In the "exit+menu1" case both flags are on, yet one show call is expected: the trigger
        // stops at the first placement it is allowed to show.
        Assert.Equal(shown, Count(f, "Inters AppLovin Show Call"));
    }

    [Fact]
    public void The_ad_break_counts_down_on_game_time_warns_for_the_last_two_seconds_and_breaks_in_the_frame_after()
    {
        using var f = new FrontEndFixture();
        // A fresh SDK object, so the event list compared below holds only what this test caused.
        var analytics = Services.AnalyticsSdk.Instance = new Services.AnalyticsSdk();
        var remote = f.StartRemote(3);
        remote.GamePlayAdTime = 4f;
        Ads(remote);
        var loop = OnInactive<InapLoop>(l =>
        {
            l.Adpanel = new GameObject("AdPanel");
            l.Adpanel.SetActive(false);
            l.timeText = RectTransform.Create("Text").GameObject.AddComponent<Label>();
        });
        loop.GameObject.SetActive(true);
        Assert.Equal(4f, loop.setTimer);
        // One frame leaves 4 - 1/60, about 3.98 seconds, which the label still shows as 4.
        Runtime.Step(Dt);
        Assert.Equal("Ad in: 4", loop.timeText!.text);
        Assert.Equal(0, Prefs.GetInt(InapLoop.BreakCountKey));

        Time.TimeScale = 0f; // offline: nothing moves
        // Ten seconds' worth of frames at time scale 0 must leave the timer where the single step
        // above put it.
        Runtime.Step(600, Dt);
        Assert.Equal(4f - Dt, loop.missionTimer, 4);
        Time.TimeScale = 1f;

        // Leaves about 2.08 seconds, just above the two-second warning. The next 0.2 seconds bring
        // it to about 1.88, which opens the panel and reads as 2.
        FrontEndFixture.Seconds(1.9f);
        Assert.False(loop.Adpanel!.ActiveSelf);
        FrontEndFixture.Seconds(0.2f);
        Assert.True(loop.Adpanel.ActiveSelf);
        Assert.Equal("Ad in: 2", loop.timeText.text);

        while (loop.missionTimer > 0) Runtime.Step(Dt);
        // The frame that reaches zero only updates the label; the break itself belongs to the next
        // frame, so adcount is still 0.
        Assert.Equal("Ad in: 0", loop.timeText.text);
        Assert.Equal(0, loop.adcount);
        // An odd time scale, to prove that the break puts it back to 1.
        Time.TimeScale = 0.5f;
        Runtime.Step(Dt);
        Assert.Equal(1, loop.adcount);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(loop.Adpanel.ActiveSelf);
        // Exactly 4: the frame that breaks refills the timer without also taking its own time off.
        Assert.Equal(4f, loop.missionTimer);
        Assert.Equal(1, Prefs.GetInt(InapLoop.BreakCountKey));
        Assert.Equal(1, Count(f, "Inters AppLovin Show Call"));
        // The number at the end of the event name follows the break count, and gameplay_start is
        // sent once, before the first break.
        Assert.Equal(["gameplay_start", "gamePlay_inApp_cross_1"], analytics.Events.Select(e => e.Name));

        // Covers the whole second countdown of 4 seconds plus the extra frame in which the break
        // happens.
        FrontEndFixture.Seconds(4.1f);
        Assert.Equal(2, loop.adcount);
        Assert.Equal("gamePlay_inApp_cross_2", analytics.Events[^1].Name);
    }

    [Theory]
    [InlineData(true, 60f, 60f)]   // remote present before its fetch: its built-in interval
    [InlineData(true, 0f, 50f)]    // a fetch that served no interval
    [InlineData(false, 0f, 50f)]   // no remote configuration
    public void The_interval_comes_from_the_remote_configuration_when_it_has_one(bool withRemote, float remoteTime, float expected)
    {
        using var f = new FrontEndFixture();
        if (withRemote) f.StartRemote(3).GamePlayAdTime = remoteTime;
        var loop = OnInactive<InapLoop>();
        loop.GameObject.SetActive(true);
        // The interval is settled during activation, before a frame has run. An interval of 0
        // counts as none and gives the built-in 50 seconds; a panel and label are not needed for
        // this.
        Assert.Equal(expected, loop.setTimer);
    }

    [Fact]
    public void All_ads_off_hides_the_warning_and_holds_the_countdown_where_it_is()
    {
        using var f = new FrontEndFixture();
        var remote = f.StartRemote(3);
        remote.GamePlayAdTime = 3f;
        var loop = OnInactive<InapLoop>(l => l.Adpanel = new GameObject("AdPanel"));
        loop.GameObject.SetActive(true);
        // Half of the 3 seconds is gone, so about 1.5 remain and the warning is already up.
        FrontEndFixture.Seconds(1.5f);
        Assert.True(loop.Adpanel!.ActiveSelf);
        float at = loop.missionTimer;

        Prefs.SetInt(RemoteConfigurationSetting.AllAdsOffKey, 1);
        Runtime.Step(Dt);
        Assert.False(loop.Adpanel.ActiveSelf);
        FrontEndFixture.Seconds(5f);
        // Exact equality: even the first frame after the switch was set may not take time off the
        // countdown.
        Assert.Equal(at, loop.missionTimer);
        Assert.Equal(0, loop.adcount);

        Prefs.SetInt(RemoteConfigurationSetting.AllAdsOffKey, 0);
        // Enough only if the countdown resumes from about 1.5 seconds; a restart from 3 would
        // leave adcount at 0.
        FrontEndFixture.Seconds(1.7f);
        Assert.Equal(1, loop.adcount);
    }

    [Fact]
    public void A_second_countdown_removes_itself_and_leaves_the_first_in_place()
    {
        using var f = new FrontEndFixture();
        var first = OnInactive<InapLoop>();
        first.GameObject.SetActive(true);
        var second = OnInactive<InapLoop>();
        second.GameObject.SetActive(true);
        Runtime.Step(Dt);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, InapLoop.Instance);

        // Destroying the holder has to clear the static Instance as well, or it would go on naming
        // a dead loop.
        EngineObject.Destroy(first.GameObject);
        Runtime.Step(Dt);
        Assert.Null(InapLoop.Instance);
    }
}
