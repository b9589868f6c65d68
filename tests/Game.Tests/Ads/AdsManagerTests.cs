using Engine;
using Services.Ads;

namespace Game.Tests.Ads;

/// <summary>The ad manager's set-up and shared state: the memory gate, one SDK start per run, consent, the duplicate
/// manager, the network returning after an offline start, and the hand-over of SDK notifications to the main thread.</summary>
public sealed class AdsManagerTests
{
    /// <summary>
    /// The boundary belongs to the closed side: 1024 shows no ads, 1025 does.
    /// </summary>
    [Theory]
    [InlineData(1024, AdType.NoAds, "QX >> System Memory is less than or equal to 1024, Not Showing Ads")]
    [InlineData(1025, AdType.Ads, "QX >> System Memory is greater than 1024, Showing Ads")]
    public void The_memory_gate_opens_above_1024_megabytes(int memoryMb, AdType expected, string line)
    {
        using var f = new AdKitFixture(memoryMb: memoryMb);
        f.CreateManager();
        Assert.Equal(expected, AdsManager.adsStatus);
        Assert.Equal(1, f.Count(line));
    }

    [Fact]
    public void Below_the_memory_gate_no_direct_ad_loads()
    {
        using var f = new AdKitFixture(memoryMb: 1024);
        var ads = f.Started();
        // The gate blocks the loads, not the SDK's start, so code waiting for initialization still
        // goes on.
        Assert.True(ads.isAdmobInitialized);
        Assert.Equal(0, f.Count("QX >> Admob: AppOpen Ad : LoadRequest"));
        Assert.Equal(0, f.Count("QX >> Admob: inter ad :LoadRequest"));
    }

    [Fact]
    public void The_sdks_start_and_subscribe_once_however_often_they_are_asked()
    {
        using var f = new AdKitFixture();
        var ads = f.CreateManager();
        // The first call is pumped far enough for the SDKs to answer, so the later calls meet a
        // manager that is already running, not one still starting.
        for (int i = 0; i < 3; i++)
        {
            ads.InitializeMaxlovin();
            f.Pump(1.5f);
        }

        Assert.Equal(1, f.Mediation.InitializeCalls);
        Assert.Equal(1, f.Direct.InitializeCalls);
        Assert.Equal(1, f.Mediation.SdkInitializedHandlers);
        // A second subscription would make the manager handle each notification twice, so the
        // handler counts matter as much as the number of starts.
        Assert.Equal(1, f.Mediation.Rewarded.LoadedHandlers);
        Assert.Equal(1, f.Mediation.Interstitial.HiddenHandlers);
        Assert.Equal(1, f.Count("InitSuccess"));
        Assert.Equal(1, f.Count("Initial Max AppLovin"));
    }

    [Fact]
    public void Fetches_completing_again_through_the_remote_configuration_start_the_sdks_once()
    {
        using var remoteConfig = new RemoteConfigFixture();
        using var f = new AdKitFixture();
        // Created after AdKitFixture, whose constructor resets the runtime. The test makes no
        // manager itself; the completed fetch leads to the SDK start.
        var remote = remoteConfig.Create();
        remoteConfig.FinishFetch();
        // Two more completions after FinishFetch, three in all, for one expected start.
        for (int i = 0; i < 2; i++) remote.OnRemoteConfigFetched(new Services.RemoteConfig.FetchResponse(Services.RemoteConfig.ConfigOrigin.Remote, false));
        f.Pump(2f);

        Assert.Equal(1, f.Mediation.InitializeCalls);
        Assert.Equal(1, f.Mediation.SdkInitializedHandlers);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_mediation_sdk_is_told_the_consent_the_player_gave(int stored, bool expected)
    {
        using var f = new AdKitFixture();
        var ads = f.CreateManager();
        // The fixture has already stored 1. Overwriting it after the manager woke shows that the
        // consent is read when the SDK is started.
        Prefs.SetInt(AdsConsentFirstController.ConsentKey, stored);
        ads.InitializeMaxlovin();
        // Checked without a pump: the consent is handed over within the InitializeMaxlovin call,
        // not after the SDK has answered.
        Assert.Equal(expected, f.Mediation.HasUserConsent);
    }

    [Fact]
    public void A_duplicate_manager_leaves_the_survivors_shared_banner_state_alone()
    {
        using var f = new AdKitFixture();
        var first = f.CreateManager();
        // These fields are static, so a duplicate that reset them on waking would wipe the state
        // of the manager that stays.
        AdsManager.smallBannerStatus = AdLoadingStatus.Loaded;
        AdsManager.isSmallBannerLoaded = true;

        var second = f.CreateManager();
        f.Pump(0.1f);

        Assert.True(second.IsDestroyed);
        Assert.Same(first, AdsManager.instance);
        Assert.Equal(AdLoadingStatus.Loaded, AdsManager.smallBannerStatus);
        Assert.True(AdsManager.isSmallBannerLoaded);
        // The duplicate logs the memory gate too before it is removed, hence two lines.
        Assert.Equal(2, f.Count("QX >> System Memory is greater than 1024, Showing Ads"));
    }

    [Fact]
    public void Offline_at_the_ready_notification_the_formats_load_once_the_network_returns_and_rewards_still_pay()
    {
        using var f = new AdKitFixture();
        var ads = f.CreateManager();
        Application.InternetReachability = NetworkReachability.NotReachable;
        ads.InitializeMaxlovin();
        f.Pump(2f);
        Assert.Equal(1, f.Count("InitSuccess"));
        // The ready notification was handled and the handlers are in place, but no load request
        // went out while offline.
        Assert.Equal(0, f.Mediation.LoadRequests(ads.LovinRewarded));
        Assert.Equal(1, f.Mediation.Rewarded.LoadedHandlers);

        Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Nothing calls InitializeMaxlovin again; the manager has to notice the returned network
        // by itself during these frames.
        f.Pump(1f);
        Assert.True(f.Mediation.IsRewardedAdReady(ads.LovinRewarded));
        Assert.True(f.Mediation.IsInterstitialReady(ads.LovinInterstitial));
        Assert.True(ads.isBannerShowing);

        int rewards = 0;
        ads.ShowRewardedVideo(() => rewards++);
        // Longer than the rewarded video's built-in 8 seconds, so it plays to its end and pays
        // exactly once.
        f.Pump(10f);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void Sdk_notifications_arrive_on_the_worker_and_are_applied_on_the_main_thread()
    {
        using var f = new AdKitFixture();
        var ads = f.CreateManager();
        int mainThread = Environment.CurrentManagedThreadId;
        int? loadedOn = null;
        // Subscribed straight to the SDK event, so it records the thread on which the SDK raises
        // it, before the manager's hand-over.
        f.Mediation.Banner.Loaded += (_, _) => loadedOn = Environment.CurrentManagedThreadId;
        ads.InitializeMaxlovin();
        f.Pump(1.5f);

        // The banner's answer came on the worker; the manager saw it only in a frame.
        Assert.Equal(f.Worker.ManagedThreadId, loadedOn);
        Assert.NotEqual(mainThread, loadedOn);
        Assert.True(ads.isBannerShowing);

        int? rewardedOn = null;
        // The reward callback runs game code, so it must arrive on the main thread although the
        // SDK reports from the worker.
        ads.ShowRewardedVideo(() => rewardedOn = Environment.CurrentManagedThreadId);
        f.Pump(10f);
        Assert.Equal(mainThread, rewardedOn);
    }

    [Fact]
    public void A_notification_for_a_manager_that_has_gone_is_dropped()
    {
        using var f = new AdKitFixture();
        var ads = f.CreateManager();
        ads.InitializeMaxlovin();
        // Destroyed after the start but before any pump, so the ready notification is still to
        // come. Two seconds are enough for it elsewhere, so a count of 0 means it was dropped.
        EngineObject.Destroy(ads.GameObject);
        f.Pump(2f);
        Assert.Equal(0, f.Count("InitSuccess"));
    }

    [Theory]
    [InlineData(BannerPos.Top, 0)]
    [InlineData(BannerPos.TopLeft, 2)]
    [InlineData(BannerPos.TopRight, 3)]
    [InlineData(BannerPos.Bottom, 1)]
    [InlineData(BannerPos.BottomLeft, 4)]
    [InlineData(BannerPos.BottomRight, 5)]
    public void The_direct_banner_position_becomes_the_sdks_code(BannerPos pos, int code)
    {
        using var f = new AdKitFixture();
        // The position is set before the manager wakes, and the code is already in place once it
        // has been created.
        var ads = f.CreateManager(a => a._AdmobBannerPos = pos);
        Assert.Equal(code, ads.AdmobBannerPos);
        // 9 lies outside the codes 0 to 5 and must leave the current position as it was.
        ads.SetBannerPos(9);
        Assert.Equal(code, ads.AdmobBannerPos);
    }

    [Fact]
    public void With_all_ads_off_only_rewarded_videos_are_set_up_and_the_direct_sdk_loads_nothing()
    {
        using var f = new AdKitFixture();
        // Set before the manager is created, because it decides which formats get handlers at all.
        // Rewarded videos are exempt, so the player can still earn rewards.
        Prefs.SetInt(RemoteConfigurationSetting.AllAdsOffKey, 1);
        var ads = f.Started();

        Assert.Equal(1, f.Mediation.Rewarded.LoadedHandlers);
        Assert.Equal(0, f.Mediation.Interstitial.LoadedHandlers);
        Assert.Equal(0, f.Mediation.Banner.LoadedHandlers);
        Assert.Equal(0, f.Mediation.MRec.LoadedHandlers);
        Assert.True(ads.isAdmobInitialized);
        Assert.Equal(0, f.Count("......Load calls"));
        Assert.True(f.Mediation.IsRewardedAdReady(ads.LovinRewarded));
    }

    [Fact]
    public void With_the_direct_banner_chosen_no_mediation_banner_is_set_up_and_the_direct_one_loads()
    {
        using var f = new AdKitFixture();
        // The choice is made before waking; it keeps the mediation banner from being subscribed
        // and has the direct SDK load its own instead.
        var ads = f.Started(a => a.isAdmobBanner = true);
        Assert.Equal(0, f.Mediation.Banner.LoadedHandlers);
        Assert.Equal(0, f.Count("Initialized Banner"));
        Assert.Equal(AdLoadingStatus.Loaded, AdsManager.smallBannerStatus);
        Assert.True(ads.IsAdmobSmallBannerReady());

        // With a banner already loaded, another request is refused and only logged.
        ads.LoadAdmobSmallBanner();
        Assert.Equal(1, f.Count("QX >> Admob:smallBanner: No Request Generated"));
    }
}
