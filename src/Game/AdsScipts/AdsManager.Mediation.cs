/*
 * Runs the mediation SDK's ad formats through one cycle: subscribe the handlers once, request a
 * load, show on demand if the gates and the ad's readiness allow, then load again when a
 * full-screen ad closes or fails. SDK events arrive through OnMain, so the handlers run on the
 * main thread and can change the shared fields without locks. Two static fields, NotifyReward and
 * notifyNoReward, hold the outcome callbacks of the current rewarding ad, and interReward tells
 * whether an interstitial or a rewarded video owns them. Store the callbacks before showing the
 * ad, and pay or drop them through GrantReward or DropReward, which empty both fields. An app-open
 * ad hides the banners and raises isAppOpenShowing, which keeps a banner that loads meanwhile off
 * the screen.
 */
using Services;
using Services.Ads;

/// <summary>The mediation SDK's formats: two banners, the medium rectangle, interstitials (also one that rewards on
/// close), rewarded videos with the no-ad notice, the app-open ad, and the revenue report of every format.</summary>
public sealed partial class AdsManager
{
    /// <summary>
    /// One flag per format, raised by its Subscribe method and not lowered here. Without them a
    /// second initialisation would add the handlers again, and one event would then run them twice.
    /// LoadAfterNetworkReturned also reads them to decide which formats get their delayed first
    /// load.
    /// </summary>
    private bool bannerSubscribed, banner2Subscribed, mrecSubscribed, interstitialSubscribed, rewardedSubscribed, appOpenSubscribed;

    // The facade's "no reward" for the ad that holds NotifyReward (the kit path's way to report a failure).
    private static Action? notifyNoReward;

    // ---- banner 1 -------------------------------------------------------------------------------

    public void InitializeSmallBanner()
    {
        // Handlers go first, so the answer to the first load finds them in place.
        SubscribeBanner();
        LoadSmallBanner();
    }

    /// <summary>
    /// Kept apart from loading because an offline start calls it alone; the load follows once the
    /// network is back.
    /// </summary>
    private void SubscribeBanner()
    {
        if (bannerSubscribed) return;
        bannerSubscribed = true;
        var e = mediation.Banner;
        e.Loaded += (u, i) => OnMain(() => OnBannerAdLoadedEvent(u, i));
        e.LoadFailed += (u, err) => OnMain(() => OnBannerAdFailedEvent(u, err));
        e.Clicked += (u, i) => OnMain(() => OnBannerAdClickedEvent(u, i));
        e.RevenuePaid += (u, i) => OnMain(() => OnAdRevenuePaidEvent(u, i));
    }

    public void LoadSmallBanner()
    {
        var r = Remote;
        // The pattern also fails when Remote is null, so without a configuration no banner is
        // created.
        if (r is not { AdBanner: true }) return;
        Log.Info("Initialized Banner");
        // The adaptive banner is fixed at the top centre on opaque black and ignores
        // _BannerPosition; the plain one uses that position and a width of 300.
        if (r.AdBannerAdaptive)
        {
            mediation.CreateBanner(LovinBanner, MediationAdPosition.TopCenter);
            mediation.SetBannerExtraParameter(LovinBanner, "adaptive_banner", "true");
            mediation.SetBannerBackgroundColor(LovinBanner, new Color(0, 0, 0, 1));
            return;
        }
        mediation.CreateBanner(LovinBanner, _BannerPosition);
        mediation.SetBannerExtraParameter(LovinBanner, "adaptive_banner", "false");
        mediation.SetBannerWidth(LovinBanner, 300);
    }

    public void ShowSmallBanner()
    {
        // isBannerShowing means that a banner has loaded, not that it is visible: the load events
        // set and clear it, and hiding leaves it alone. A hidden banner can therefore be shown
        // again without a new load.
        if (!Online || AllAdsOff || Remote is not { AdBanner: true } || !isBannerShowing) return;
        mediation.ShowBanner(LovinBanner);
        Log.Info("Show Banner");
    }

    public void HideSmallBanner()
    {
        mediation.HideBanner(LovinBanner);
        Log.Info("Hide Banner");
    }

    public void ResetBannerPos(MediationAdPosition pos)
    {
        // An adaptive banner is created at the top centre and stays there, so requests to move it
        // are ignored.
        if (Remote is { AdBannerAdaptive: true }) return;
        Log.Info("Show Banner on New Position");
        mediation.HideBanner(LovinBanner);
        mediation.UpdateBannerPosition(LovinBanner, pos);
        mediation.ShowBanner(LovinBanner);
    }

    private void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Banner ad loaded");
        isBannerShowing = true;
        // TryShowAppOpen has already hidden the banners, so one that loads while the app-open ad
        // is up must not show itself over it. ShowSmallBanner then applies the network and remote
        // gates.
        if (isShowBanner && !isAppOpenShowing) ShowSmallBanner();
    }

    private void OnBannerAdFailedEvent(string adUnitId, AdErrorInfo error)
    {
        Log.Info("Banner ad failed to load with error code: " + error.Code);
        isBannerShowing = false;
    }

    private void OnBannerAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Banner ad clicked");
        OppenApp_Not_Shown = true;
    }

    // ---- banner 2 -------------------------------------------------------------------------------

    public void InitializeSmallBanner2()
    {
        SubscribeBanner2();
        LoadSmallBanner2();
    }

    /// <summary>
    /// Registers on the same mediation.Banner source as banner 1. RevenuePaid is left out because
    /// banner 1's handler already reports from that source, taking the ad unit from the event; a
    /// second handler would report the same payment twice.
    /// </summary>
    private void SubscribeBanner2()
    {
        if (banner2Subscribed) return;
        banner2Subscribed = true;
        var e = mediation.Banner;
        e.Loaded += (u, i) => OnMain(() => OnBannerAdLoadedEvent2(u, i));
        e.LoadFailed += (u, err) => OnMain(() => OnBannerAdFailedEvent2(u, err));
        e.Clicked += (u, i) => OnMain(() => OnBannerAdClickedEvent2(u, i));
    }

    /// <summary>
    /// The second banner exists only beside a plain first one. With AdBanner2 and AdBannerAdaptive
    /// both on this is false, as it is when Remote is null.
    /// </summary>
    private bool Banner2Allowed => Remote is { AdBanner2: true, AdBannerAdaptive: false };

    public void LoadSmallBanner2()
    {
        if (!Banner2Allowed) return;
        Log.Info("Initialized Banner2");
        mediation.CreateBanner(LovinBanner2, _BannerPosition2);
        mediation.SetBannerExtraParameter(LovinBanner2, "adaptive_banner", "false");
        mediation.SetBannerWidth(LovinBanner2, 300);
    }

    public void ShowSmallBanner2()
    {
        // Banner2Allowed is checked again here, not just at load time, so a remote switch that
        // changes after the banner was created still takes effect.
        if (!Online || AllAdsOff || !isBanner2Showing || !Banner2Allowed) return;
        mediation.ShowBanner(LovinBanner2);
        Log.Info("Show Banner2");
    }

    public void HideSmallBanner2()
    {
        mediation.HideBanner(LovinBanner2);
        Log.Info("Hide Banner2");
    }

    public void ResetBanner2Pos(MediationAdPosition pos)
    {
        // Moving ends by showing the banner, so it needs the same gates as ShowSmallBanner2;
        // otherwise a move could bring up a banner that a plain show would refuse.
        if (!Online || AllAdsOff || !isBanner2Showing || !Banner2Allowed) return;
        mediation.HideBanner(LovinBanner2);
        mediation.UpdateBannerPosition(LovinBanner2, pos);
        mediation.ShowBanner(LovinBanner2);
        Log.Info("Show Banner2 on New Position");
    }

    private void OnBannerAdLoadedEvent2(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Banner ad loaded");
        isBanner2Showing = true;
        if (isShowBanner && !isAppOpenShowing) ShowSmallBanner2();
    }

    private void OnBannerAdFailedEvent2(string adUnitId, AdErrorInfo error)
    {
        Log.Info("Banner ad failed to load with error code: " + error.Code);
        isBanner2Showing = false;
    }

    private void OnBannerAdClickedEvent2(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Banner ad clicked");
        OppenApp_Not_Shown = true;
    }

    // ---- medium rectangle -----------------------------------------------------------------------

    public void InitializeMediumBanner()
    {
        // Same order as the banners: the handlers must be there before the load can answer.
        SubscribeMediumBanner();
        LoadMediumBanner();
    }

    private void SubscribeMediumBanner()
    {
        if (mrecSubscribed) return;
        mrecSubscribed = true;
        var e = mediation.MRec;
        e.Loaded += (u, i) => OnMain(() => OnMRecAdLoadedEvent(u, i));
        e.LoadFailed += (u, err) => OnMain(() => OnMRecAdFailedEvent(u, err));
        e.Clicked += (u, i) => OnMain(() => OnMRecAdClickedEvent(u, i));
        e.RevenuePaid += (u, i) => OnMain(() => OnAdRevenuePaidEvent(u, i));
    }

    /// <summary>
    /// Only creates the rectangle at its configured place. It becomes visible through
    /// ShowMediumBanner or ResetMediumBannerPos.
    /// </summary>
    public void LoadMediumBanner()
    {
        if (Remote is not { AdMrec: true }) return;
        Log.Info("Initial MRec AppLovin");
        mediation.CreateMRec(LovinMRec, _MRecPosition);
    }

    public void ShowMediumBanner()
    {
        if (!Online || AllAdsOff || Remote is not { AdMrec: true } || !isMRecShowing) return;
        Log.Info("Show MRec AppLovin");
        // Showing goes through the move, so the rectangle returns to _MRecPosition even if an
        // earlier ResetMediumBannerPos call put it elsewhere.
        ResetMediumBannerPos(_MRecPosition);
    }

    /// <summary>
    /// Hides, moves and then shows, so the rectangle ends up visible even if it was hidden before
    /// the call. The network and remote gates are checked by ShowMediumBanner before it gets here.
    /// </summary>
    public void ResetMediumBannerPos(MediationAdPosition pos)
    {
        mediation.HideMRec(LovinMRec);
        mediation.UpdateMRecPosition(LovinMRec, pos);
        mediation.ShowMRec(LovinMRec);
        Log.Info("Show MRec on New Position");
    }

    public void HideMediumBanner()
    {
        Log.Info("Hide MRec AppLovin");
        mediation.HideMRec(LovinMRec);
    }

    private void OnMRecAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("MRec ad loaded");
        // Only records that an ad is there. Unlike the banners, the rectangle does not show itself
        // on loading; ShowMediumBanner reads this flag when asked.
        isMRecShowing = true;
    }

    private void OnMRecAdFailedEvent(string adUnitId, AdErrorInfo error)
    {
        Log.Info("MRec ad failed to load with error code: " + error.Code);
        isMRecShowing = false;
    }

    private void OnMRecAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("MRec ad clicked");
        OppenApp_Not_Shown = true;
    }

    // ---- interstitial ---------------------------------------------------------------------------

    private void InitializeInterstitialAds()
    {
        SubscribeInterstitial();
        LoadInterstitial();
    }

    private void SubscribeInterstitial()
    {
        // Returns before the log line too, so a repeated initialisation only requests a load.
        if (interstitialSubscribed) return;
        interstitialSubscribed = true;
        Log.Info("Initial Inters AppLovin");
        var e = mediation.Interstitial;
        e.Loaded += (u, i) => OnMain(() => OnInterstitialLoadedEvent(u, i));
        e.LoadFailed += (u, err) => OnMain(() => OnInterstitialFailedEvent(u, err));
        e.DisplayFailed += (u, err, i) => OnMain(() => InterstitialFailedToDisplayEvent(u, err, i));
        e.Hidden += (u, i) => OnMain(() => OnInterstitialDismissedEvent(u, i));
        e.RevenuePaid += (u, i) => OnMain(() => OnAdRevenuePaidEvent(u, i));
        e.Clicked += (u, i) => OnMain(() => OnInterstitialAdClickedEvent(u, i));
    }

    /// <summary>
    /// Also called by name from the retry timer, so the gates are tested again when the delay ends.
    /// A retry that finds the network gone sends no request, gets no failure event and so plans no
    /// further retry; a later show or close asks again.
    /// </summary>
    public void LoadInterstitial()
    {
        if (Remote is not { AdInter: true } || !Online) return;
        Log.Info("Load Inters AppLovin");
        mediation.LoadInterstitial(LovinInterstitial);
    }

    public void ShowInterstitial()
    {
        // Read once, so the whole method decides from the same configuration object.
        var r = Remote;
        if (!Online || AllAdsOff || r is not { AdInter: true }) return;
        if (r.OpenAdBeforeInter) ShowAppOpenAdBeforeInter();
        Log.Info("Inters AppLovin Show Call");
        // A ready ad is shown and the method ends. Otherwise a load is requested for next time,
        // and the direct SDK may fill in now if its switch is on.
        if (mediation.IsInterstitialReady(LovinInterstitial))
        {
            OppenApp_Not_Shown = true;
            Log.Info("Inters AppLovin Will Display");
            mediation.ShowInterstitial(LovinInterstitial);
            return;
        }
        Log.Info("Inters AppLovin Not Loaded");
        LoadInterstitial();
        // The direct fallback runs its own app-open step; the one shown above keeps it from showing a second.
        if (r.ConvterMaxAdToAdmobAd) ShowAdmobInterstitial();
    }

    /// <summary>Shows a ready interstitial that grants the reward when it closes; true when one is shown, else a load
    /// is requested and the callback is never called.</summary>
    public bool ShowInterstitialWithReward(RewardUserDelegate _delegate)
    {
        // Nothing is stored until the ad is known to be ready. A false result therefore leaves
        // NotifyReward and interReward as they were, which the facade's method below relies on.
        if (Online && mediation.IsInterstitialReady(LovinInterstitial))
        {
            // The callback and the flag must be set before the ad is shown, because the close and
            // display-failure handlers use them to settle the reward.
            NotifyReward = _delegate;
            interReward = true;
            OppenApp_Not_Shown = true;
            mediation.ShowInterstitial(LovinInterstitial);
            return true;
        }
        LoadInterstitial();
        return false;
    }

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Interstitial loaded");
        // A successful load ends the run of failures, so the next failure waits 2 seconds again
        // instead of carrying on from the longer delays.
        interstitialRetryAttempt = 0;
    }

    private void OnInterstitialFailedEvent(string adUnitId, AdErrorInfo error)
    {
        // Counted before the delay is worked out: the first failure passes 1 and waits 2 seconds,
        // and the seventh passes 7, is capped at 6 and waits 64. Counting afterwards would make
        // the first wait 1 second.
        interstitialRetryAttempt++;
        Log.Info("Interstitial failed to load with error code: " + error.Code);
        Invoke(nameof(LoadInterstitial), RetryDelaySeconds(interstitialRetryAttempt));
    }

    private void InterstitialFailedToDisplayEvent(string adUnitId, AdErrorInfo error, AdInfo adInfo)
    {
        Log.Info("Interstitial failed to display with error code: " + error.Code);
        // Only an interstitial shown for a reward owns the stored callbacks. When a plain one
        // fails to display, they are left alone.
        if (interReward) DropReward();
        interReward = false;
        LoadInterstitial();
    }

    private void OnInterstitialAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Interstitial Ad is Clicked");
        OppenApp_Not_Shown = true;
    }

    /// <summary>
    /// Runs when an interstitial closes. For the rewarding kind, closing is what earns the reward;
    /// both kinds then restore the game speed, request the next ad and may go on to an app-open ad.
    /// </summary>
    public void OnInterstitialDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        if (interReward)
        {
            Log.Info("Give Reward On Inter Dismissed");
            // Lowered before the reward is paid, because the callback may itself show another
            // rewarding interstitial and raise the flag again; clearing it afterwards would cost
            // that ad its reward.
            interReward = false;
            GrantReward();
        }
        Log.Info("Interstitial dismissed");
        // Sets normal speed whatever the scale was before the ad.
        Time.TimeScale = 1f;
        LoadInterstitial();
        OppenApp_Not_Shown = false;
        var r = Remote;
        bool mainMenu = Runtime.Scenes.ActiveScene.Name == "MainMenu";
        // Each kind of scene has its own switch. In MainMenu only IsMainMenuAppOpen counts,
        // elsewhere only IsGamePlayAppOpen, and with no configuration neither branch is taken.
        if ((mainMenu && r is { IsMainMenuAppOpen: true }) || (!mainMenu && r is { IsGamePlayAppOpen: true }))
        {
            ShowAppOpenAd2();
            Log.Info("Show AppOpen Ad");
        }
    }

    /// <summary>Seconds before a failed load is tried again: 2, 4, 8, 16, 32, then 64 for every later failure.</summary>
    public static float RetryDelaySeconds(int attempt) => MathF.Pow(2, Math.Min(6, attempt));

    // ---- rewarded video -------------------------------------------------------------------------

    private void InitializeRewardedAds()
    {
        SubscribeRewarded();
        LoadRewardedVideo();
    }

    private void SubscribeRewarded()
    {
        if (rewardedSubscribed) return;
        rewardedSubscribed = true;
        Log.Info("Initial Reward AppLovin");
        var e = mediation.Rewarded;
        e.Loaded += (u, i) => OnMain(() => OnRewardedAdLoadedEvent(u, i));
        e.LoadFailed += (u, err) => OnMain(() => OnRewardedAdFailedEvent(u, err));
        e.DisplayFailed += (u, err, i) => OnMain(() => OnRewardedAdFailedToDisplayEvent(u, err, i));
        e.Clicked += (u, i) => OnMain(() => OnRewardedAdClickedEvent(u, i));
        e.Hidden += (u, i) => OnMain(() => OnRewardedAdDismissedEvent(u, i));
        e.ReceivedReward += (u, i) => OnMain(() => OnRewardedAdReceivedRewardEvent(u, i));
        e.RevenuePaid += (u, i) => OnMain(() => OnAdRevenuePaidEvent(u, i));
    }

    /// <summary>
    /// Needs only the network. Rewarded videos are not held back by AllAdsOff or a remote switch,
    /// in line with SetUpFormats, which sets them up outside its AllAdsOff check. The retry timer
    /// calls this by name.
    /// </summary>
    public void LoadRewardedVideo()
    {
        if (!Online) return;
        Log.Info("Load Reward AppLovin");
        mediation.LoadRewardedAd(LovinRewarded);
    }

    /// <summary>Shows a ready rewarded video; the callback runs once when the reward is earned. Offline or with
    /// nothing ready the no-ad notice shows instead (and a load is requested when online).</summary>
    public void ShowRewardedVideo(RewardUserDelegate _delegate) => TryShowRewardedVideo(_delegate);

    /// <summary>
    /// True means the ad was handed to the SDK and the callback is stored. False means the notice
    /// was requested and the callback was not stored, so the caller has to report the missing
    /// reward itself.
    /// </summary>
    private bool TryShowRewardedVideo(RewardUserDelegate _delegate)
    {
        if (!Online)
        {
            EnableNoAdLoaded();
            return false;
        }
        Log.Info("Reward AppLovin Show Call");
        if (mediation.IsRewardedAdReady(LovinRewarded))
        {
            OppenApp_Not_Shown = true;
            Log.Info("Reward AppLovin Will Display");
            // Stored before the show call, so it is in place when the reward event arrives.
            NotifyReward = _delegate;
            mediation.ShowRewardedAd(LovinRewarded);
            return true;
        }
        Log.Info("Reward AppLovin Not Loaded");
        EnableNoAdLoaded();
        LoadRewardedVideo();
        return false;
    }

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Rewarded ad loaded");
        rewardedRetryAttempt = 0;
    }

    private void OnRewardedAdFailedEvent(string adUnitId, AdErrorInfo error)
    {
        // Rewarded videos keep their own count, so failing interstitials do not lengthen this
        // delay.
        rewardedRetryAttempt++;
        Log.Info("Rewarded ad failed to load with error code: " + error.Code);
        Invoke(nameof(LoadRewardedVideo), RetryDelaySeconds(rewardedRetryAttempt));
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdErrorInfo error, AdInfo adInfo)
    {
        Log.Info("Rewarded ad failed to display with error code: " + error.Code);
        // While interReward is up, the stored callbacks belong to a rewarding interstitial, and
        // this failure must not discard them.
        if (!interReward) DropReward();
        LoadRewardedVideo();
    }

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Rewarded ad clicked");
        OppenApp_Not_Shown = true;
    }

    /// <summary>
    /// If the reward event came first, GrantReward has already emptied both callbacks, so the drop
    /// below finds nothing to call. If it did not come, the drop reports "no reward".
    /// </summary>
    private void OnRewardedAdDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Rewarded ad dismissed");
        OppenApp_Not_Shown = true;
        // Closed before its end: the stored callback goes with the ad, so no later ad can pay it.
        if (!interReward) DropReward();
        LoadRewardedVideo();
        ShowAppOpenAd2();
    }

    /// <summary>
    /// A rewarded video pays here, on the SDK's reward event, and not on closing as the rewarding
    /// interstitial does. The game speed is restored first, so the callback runs with time moving.
    /// </summary>
    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Rewarded ad received reward");
        Time.TimeScale = 1f;
        GrantReward();
    }

    /// <summary>Calls the stored reward callback once and forgets it.</summary>
    private static void GrantReward()
    {
        // Copied and cleared before the call, because the callback may start another ad and store
        // its own callbacks; clearing afterwards would wipe those. Emptying notifyNoReward as well
        // keeps the later close event from reporting "no reward" for a paid ad.
        var reward = NotifyReward;
        NotifyReward = null;
        notifyNoReward = null;
        reward?.Invoke();
    }

    /// <summary>The ad that held the reward callback ended without a reward: forget it and tell the facade.</summary>
    private static void DropReward()
    {
        NotifyReward = null;
        // Taken out before it is called, for the same reason as in GrantReward: the receiver may
        // store new callbacks while it runs.
        var noReward = notifyNoReward;
        notifyNoReward = null;
        noReward?.Invoke();
    }

    // ---- the rewarded-ad facade's entry (reward or no reward, each at most once) --------------------------------

    bool ZOQ.IRewardedAdKit.ShowInterstitialWithReward(Action onReward, Action onNoReward)
    {
        // Remembered because this attempt may show nothing. The callback of an ad still in
        // progress is then put back, so that ad can still report its outcome.
        var previous = notifyNoReward;
        notifyNoReward = onNoReward;
        // On false neither onReward nor onNoReward is called; the return value alone tells the
        // caller that no ad was shown.
        if (ShowInterstitialWithReward(() => onReward())) return true;
        notifyNoReward = previous;
        return false;
    }

    /// <summary>
    /// Returns nothing, so an attempt that shows no ad is reported through onNoReward straight
    /// away, within this call. When an ad is shown, the event handlers report the outcome later.
    /// </summary>
    void ZOQ.IRewardedAdKit.ShowRewardedVideo(Action onReward, Action onNoReward)
    {
        notifyNoReward = onNoReward;
        if (TryShowRewardedVideo(() => onReward())) return;
        // Emptied before the direct call, so no later DropReward can report the same attempt
        // again.
        notifyNoReward = null;
        onNoReward();
    }

    // ---- no-ad notice ---------------------------------------------------------------------------

    private void EnableNoAdLoaded()
    {
        if (!NoAdLoaded.IsAlive()) return;
        // Switching the notice off and on activates it afresh if it is already up. Its hide time
        // is also moved, so a second request half a second after the first keeps it up for 1.5
        // seconds in all.
        if (NoAdLoaded.ActiveSelf) NoAdLoaded.SetActive(false);
        NoAdLoaded.SetActive(true);
        // On the unscaled clock: the notice must go even while the game is paused (offline sets the time scale to 0).
        noAdHideAt = Time.UnscaledTime + 1f;
    }

    private void DisanleNoAd()
    {
        // A negative time means that no hide is pending; Update tests for zero or more before it
        // compares the clock.
        noAdHideAt = -1;
        if (NoAdLoaded.IsAlive()) NoAdLoaded.SetActive(false);
    }

    public bool IsNoAdNoticeShowing => NoAdLoaded.IsAlive() && NoAdLoaded.ActiveSelf;

    // ---- app-open -------------------------------------------------------------------------------

    private void InitializeAppOppen()
    {
        SubscribeAppOpen();
        LoadAppOpen();
    }

    private void SubscribeAppOpen()
    {
        if (appOpenSubscribed) return;
        appOpenSubscribed = true;
        Log.Info("Initial AppOpen AppLovin");
        var e = mediation.AppOpen;
        e.Hidden += (u, i) => OnMain(() => OnAppOpenDismissedEvent(u, i));
        e.DisplayFailed += (u, err, i) => OnMain(() => OnAppOpenDisplayFailedEvent(u, err, i));
        e.Clicked += (u, i) => OnMain(() => OnAppOpenClickedEvent(u, i));
        e.RevenuePaid += (u, i) => OnMain(() => OnAdRevenuePaidEvent(u, i));
        e.Loaded += (u, i) => OnMain(() => OnAppOpenLoadedEvent(u, i));
    }

    public void LoadAppOpen()
    {
        // Checked on each request, including the one that follows a closed ad, so turning the
        // format off also stops the reloading.
        if (Remote is not { AdAppopen: true } || !Online || AllAdsOff) return;
        Log.Info("Load AppOpen AppLovin");
        mediation.LoadAppOpenAd(LovinAppOpen);
    }

    public void ShowAppOpen() => TryShowAppOpen();

    /// <summary>
    /// Returns true only when an ad was handed to the SDK. If none is ready, it requests one for a
    /// later call and returns false.
    /// </summary>
    private bool TryShowAppOpen()
    {
        if (!Online || AllAdsOff || Remote is not { AdAppopen: true }) return false;
        Log.Info("AppOpen AppLovin Show Call");
        if (!mediation.IsAppOpenAdReady(LovinAppOpen))
        {
            LoadAppOpen();
            return false;
        }
        // The banners are hidden and the flag raised before the ad is shown, so a banner load that
        // finishes in between sees the flag and stays hidden.
        HideSmallBanner();
        HideSmallBanner2();
        isAppOpenShowing = true;
        Log.Info("Ready To Show AppOpen AppLovin");
        mediation.ShowAppOpenAd(LovinAppOpen);
        return true;
    }

    private void OnAppOpenLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        // Only the first app-open ad loaded in a run may show itself. The flag is used up even if
        // the scene or the FirstAppOpen switch then refuses, so later loads wait for an explicit
        // show.
        if (!firstOpen) return;
        firstOpen = false;
        Log.Info("FirstOpen AppOpen Ad Loaded");
        // Build index 0 is the first scene. If the player has already moved on when the ad
        // arrives, it is kept for later and does not interrupt.
        if (Runtime.Scenes.ActiveScene.BuildIndex != 0)
        {
            Log.Info("Not First Scene -> AppOpen Will Not Show");
            return;
        }
        if (Remote is not { FirstAppOpen: true }) return;
        Log.Info("Showing AppOpen On First Scene");
        ShowAppOpen();
    }

    public void OnAppOpenDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        RestoreAfterAppOpen();
        LoadAppOpen();
    }

    private void OnAppOpenDisplayFailedEvent(string adUnitId, AdErrorInfo error, AdInfo adInfo)
    {
        Log.Info("App Open display failed: " + error.Message);
        // The banners were hidden and isAppOpenShowing raised before the display failed, so a
        // failure needs the same restore and reload as a normal close.
        OnAppOpenDismissedEvent(adUnitId, adInfo);
    }

    public void OnAppOpenClickedEvent(string adUnitId, AdInfo adInfo) => Log.Info("AppOpen AD is Clicked");

    // ---- revenue --------------------------------------------------------------------------------

    private void OnAdRevenuePaidEvent(string adUnitId, AdInfo impressionData)
    {
        AnalyticsSdk.Instance.LogEvent("ad_impression",
            new AnalyticsParameter("ad_platform", "AppLovin"),
            new AnalyticsParameter("ad_source", impressionData.NetworkName),
            new AnalyticsParameter("ad_unit_name", impressionData.AdUnitIdentifier),
            new AnalyticsParameter("ad_format", impressionData.AdFormat),
            new AnalyticsParameter("value", impressionData.Revenue),
            new AnalyticsParameter("currency", "USD"));
        // The attribution record repeats the revenue and currency of the analytics event. Change
        // both together, or the two services will show different income for the same impression.
        AttributionSdk.Instance.TrackAdRevenue(new AdRevenueRecord(impressionData.NetworkName,
            AttributionSdk.MediationNetworkValue, impressionData.Revenue, "USD",
            new Dictionary<string, string> { ["ad_unit"] = impressionData.AdUnitIdentifier, ["ad_type"] = impressionData.AdFormat }));
    }
}
