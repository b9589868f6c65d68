using Services;
using Services.Ads;

/// <summary>The mediation SDK's formats: two banners, the medium rectangle, interstitials (also one that rewards on
/// close), rewarded videos with the no-ad notice, the app-open ad, and the revenue report of every format.</summary>
public sealed partial class AdsManager
{
    private bool mrecSubscribed, interstitialSubscribed, rewardedSubscribed, appOpenSubscribed;

    // The facade's "no reward" for the ad that holds NotifyReward (the kit path's way to report a failure).
    private static Action? notifyNoReward;

    // A rewarded video closed without its reward keeps NotifyReward until then (unscaled time; -1 = not closed):
    // some networks report the reward after the close.
    private static float rewardKeptUntil = -1;

    // The reward-carrying ad is on screen (from the SDK's displayed report until its close or failure).
    private static bool rewardAdOnScreen;

    /// <summary>Seconds a rewarded video's reward may trail its close and still pay; longer than the facade's
    /// grace, so the facade decides which late rewards count.</summary>
    public float lateRewardSeconds = 1f;

    // ---- banners 1 and 2 (one logic, see MediationBanner) ----------------------------------------

    private MediationBanner? banner1Logic, banner2Logic;
    private MediationBanner Banner1 => banner1Logic ??= new MediationBanner(this, 1);
    private MediationBanner Banner2 => banner2Logic ??= new MediationBanner(this, 2);

    public void InitializeSmallBanner()
    {
        // Handlers go first, so the answer to the first load finds them in place.
        SubscribeBanner();
        LoadSmallBanner();
    }

    // Banner 1's handler also reports the revenue of every banner (the SDK raises banner events per format).
    private void SubscribeBanner() =>
        Banner1.Subscribe(OnBannerAdLoadedEvent, OnBannerAdFailedEvent, OnBannerAdClickedEvent, reportsRevenue: true);

    public void LoadSmallBanner() => Banner1.Load();

    public void ShowSmallBanner() => Banner1.Show();

    public void HideSmallBanner() => Banner1.Hide();

    public void ResetBannerPos(MediationAdPosition pos)
    {
        if (Remote is { AdBannerAdaptive: true }) return;
        Banner1.Move(pos);
    }

    private void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo) => Banner1.OnLoaded();

    private void OnBannerAdFailedEvent(string adUnitId, AdErrorInfo error) => Banner1.OnLoadFailed(error);

    private void OnBannerAdClickedEvent(string adUnitId, AdInfo adInfo) => MediationBanner.OnClicked();

    public void InitializeSmallBanner2()
    {
        SubscribeBanner2();
        LoadSmallBanner2();
    }

    private void SubscribeBanner2() =>
        Banner2.Subscribe(OnBannerAdLoadedEvent2, OnBannerAdFailedEvent2, OnBannerAdClickedEvent2, reportsRevenue: false);

    public void LoadSmallBanner2() => Banner2.Load();

    public void ShowSmallBanner2() => Banner2.Show();

    public void HideSmallBanner2() => Banner2.Hide();

    public void ResetBanner2Pos(MediationAdPosition pos)
    {
        if (!Banner2.ShowAllowed) return;
        Banner2.Move(pos);
    }

    private void OnBannerAdLoadedEvent2(string adUnitId, AdInfo adInfo) => Banner2.OnLoaded();

    private void OnBannerAdFailedEvent2(string adUnitId, AdErrorInfo error) => Banner2.OnLoadFailed(error);

    private void OnBannerAdClickedEvent2(string adUnitId, AdInfo adInfo) => MediationBanner.OnClicked();

    /// <summary>The load, show, hide and move of one of the two mediation banners. They differ only in their ad
    /// unit, position, remote switch, loaded mark and log name; banner 1 alone may be adaptive (banner 2 is off
    /// then), and the loaded marks stay the manager's fields <c>isBannerShowing</c> and <c>isBanner2Showing</c>.</summary>
    private sealed class MediationBanner(AdsManager m, int number)
    {
        private readonly string name = number == 1 ? "Banner" : "Banner2";

        public bool Subscribed { get; private set; }

        private string Unit => number == 1 ? m.LovinBanner : m.LovinBanner2;
        private MediationAdPosition Position => number == 1 ? m._BannerPosition : m._BannerPosition2;

        private bool Loaded
        {
            get => number == 1 ? m.isBannerShowing : m.isBanner2Showing;
            set
            {
                if (number == 1) m.isBannerShowing = value;
                else m.isBanner2Showing = value;
            }
        }

        /// <summary>The remote switches let this banner exist.</summary>
        private bool Allowed => number == 1 ? m.Remote is { AdBanner: true } : m.Remote is { AdBanner2: true, AdBannerAdaptive: false };

        public bool ShowAllowed => Online && !AllAdsOff && Allowed && Loaded;

        public void Subscribe(Action<string, AdInfo> loaded, Action<string, AdErrorInfo> failed, Action<string, AdInfo> clicked,
            bool reportsRevenue)
        {
            if (Subscribed) return;
            Subscribed = true;
            var e = m.mediation.Banner;
            e.Loaded += (u, i) => m.OnMain(() => loaded(u, i));
            e.LoadFailed += (u, err) => m.OnMain(() => failed(u, err));
            e.Clicked += (u, i) => m.OnMain(() => clicked(u, i));
            if (reportsRevenue) e.RevenuePaid += (u, i) => m.OnMain(() => m.OnAdRevenuePaidEvent(u, i));
        }

        public void Load()
        {
            if (!Allowed) return;
            Log.Info("Initialized " + name);
            var sdk = m.mediation;
            if (m.Remote is { AdBannerAdaptive: true })
            {
                sdk.CreateBanner(Unit, MediationAdPosition.TopCenter);
                sdk.SetBannerExtraParameter(Unit, "adaptive_banner", "true");
                sdk.SetBannerBackgroundColor(Unit, new Color(0, 0, 0, 1));
                return;
            }
            sdk.CreateBanner(Unit, Position);
            sdk.SetBannerExtraParameter(Unit, "adaptive_banner", "false");
            sdk.SetBannerWidth(Unit, 300);
        }

        public void Show()
        {
            if (!ShowAllowed) return;
            m.mediation.ShowBanner(Unit);
            Log.Info("Show " + name);
        }

        public void Hide()
        {
            m.mediation.HideBanner(Unit);
            Log.Info("Hide " + name);
        }

        public void Move(MediationAdPosition pos)
        {
            m.mediation.HideBanner(Unit);
            m.mediation.UpdateBannerPosition(Unit, pos);
            m.mediation.ShowBanner(Unit);
            Log.Info("Show " + name + " on New Position");
        }

        public void OnLoaded()
        {
            Log.Info("Banner ad loaded");
            Loaded = true;
            if (m.isShowBanner && !m.isAppOpenShowing) Show();
        }

        public void OnLoadFailed(AdErrorInfo error)
        {
            Log.Info("Banner ad failed to load with error code: " + error.Code);
            Loaded = false;
        }

        public static void OnClicked()
        {
            Log.Info("Banner ad clicked");
            OppenApp_Not_Shown = true;
        }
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
        e.Displayed += (u, i) => OnMain(() => OnRewardAdDisplayed(interstitial: true));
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
        e.Displayed += (u, i) => OnMain(() => OnRewardAdDisplayed(interstitial: false));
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

    private void OnRewardedAdDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Rewarded ad dismissed");
        OppenApp_Not_Shown = true;
        if (!interReward) RewardedVideoClosed();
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
        var reward = NotifyReward;
        ClearReward();
        reward?.Invoke();
    }

    /// <summary>The ad that held the reward callback ended without a reward: forget it and tell the facade.</summary>
    private static void DropReward()
    {
        var noReward = notifyNoReward;
        ClearReward();
        noReward?.Invoke();
    }

    private static void ClearReward()
    {
        NotifyReward = null;
        notifyNoReward = null;
        rewardKeptUntil = -1;
        rewardAdOnScreen = false;
    }

    /// <summary>The rewarded video closed and its reward has not come (yet): the facade hears "no reward" now and
    /// waits its grace; the callback stays for <see cref="lateRewardSeconds"/>, so a reward that trails the close
    /// still reaches it, and goes after that, so no later ad can pay it.</summary>
    private void RewardedVideoClosed()
    {
        if (NotifyReward == null) return;
        rewardAdOnScreen = false;
        rewardKeptUntil = Time.UnscaledTime + lateRewardSeconds;
        var noReward = notifyNoReward;
        notifyNoReward = null;
        noReward?.Invoke();
    }

    /// <summary>Each frame: a closed video's callback goes once its late reward can no longer come.</summary>
    private static void ExpireLateReward()
    {
        if (rewardKeptUntil >= 0 && Time.UnscaledTime >= rewardKeptUntil) ClearReward();
    }

    private static void OnRewardAdDisplayed(bool interstitial)
    {
        // Only the ad that carries the reward: a plain interstitial (an ad break) is not it.
        if (NotifyReward == null || rewardKeptUntil >= 0 || interstitial != interReward) return;
        rewardAdOnScreen = true;
    }

    /// <summary>A reward-carrying ad is shown and neither rewarded nor ended for good.</summary>
    public static bool RewardPending => NotifyReward != null;

    // ---- the rewarded-ad facade's entry (reward or no reward, each at most once) --------------------------------

    // One reward-carrying ad at a time: a request while one is pending is refused, never given its slot.

    bool ZOQ.IRewardedAdKit.ShowInterstitialWithReward(Action onReward, Action onNoReward)
    {
        if (RewardPending) return false;
        notifyNoReward = onNoReward;
        if (ShowInterstitialWithReward(() => onReward())) return true;
        notifyNoReward = null;
        return false;
    }

    void ZOQ.IRewardedAdKit.ShowRewardedVideo(Action onReward, Action onNoReward)
    {
        if (RewardPending)
        {
            Log.Info("Reward AppLovin Refused: another rewarded ad is pending");
            onNoReward();
            return;
        }
        notifyNoReward = onNoReward;
        if (TryShowRewardedVideo(() => onReward())) return;
        notifyNoReward = null;
        onNoReward();
    }

    bool ZOQ.IRewardedAdKit.RewardPending => RewardPending;

    bool ZOQ.IRewardedAdKit.RewardAdOnScreen => rewardAdOnScreen;

    void ZOQ.IRewardedAdKit.ForgetPendingReward()
    {
        if (NotifyReward != null) Log.Info("Pending reward given up");
        interReward = false;
        ClearReward();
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

    // An impression's reports are made once for each impression the SDK describes alike (a unit's ads of one
    // network and revenue), so a unit's later impressions report without allocating.
    private readonly Dictionary<AdInfo, (AnalyticsParameter[] impression, AdRevenueRecord revenue)> revenueReports = new();

    private void OnAdRevenuePaidEvent(string adUnitId, AdInfo impressionData)
    {
        if (!revenueReports.TryGetValue(impressionData, out var report))
            revenueReports[impressionData] = report = (
            [
                new AnalyticsParameter("ad_platform", "AppLovin"),
                new AnalyticsParameter("ad_source", impressionData.NetworkName),
                new AnalyticsParameter("ad_unit_name", impressionData.AdUnitIdentifier),
                new AnalyticsParameter("ad_format", impressionData.AdFormat),
                new AnalyticsParameter("value", impressionData.Revenue),
                new AnalyticsParameter("currency", "USD"),
            ], new AdRevenueRecord(impressionData.NetworkName, AttributionSdk.MediationNetworkValue, impressionData.Revenue, "USD",
                new Dictionary<string, string> { ["ad_unit"] = impressionData.AdUnitIdentifier, ["ad_type"] = impressionData.AdFormat }));
        AnalyticsSdk.Instance.LogEvent("ad_impression", report.impression);
        AttributionSdk.Instance.TrackAdRevenue(report.revenue);
    }
}
