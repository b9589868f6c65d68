using Services.Ads;

/// <summary>The studio ad manager: the one place that talks to the two ad SDKs. Over the mediation SDK it runs two
/// banners, a medium rectangle, interstitials (one kind grants a reward when it closes), rewarded videos and an
/// app-open ad; over the direct SDK a banner, an interstitial and three app-open slots. The remote switches decide,
/// at the moment of use, which formats exist and which show requests are honoured.
///
/// The first manager to wake is the single instance, kept across scenes; later copies remove themselves. Neither SDK
/// starts on waking: the remote configuration starts both once its fetch has completed.
///
/// The SDKs answer on threads of their own. Every notification is handed to the main thread before it touches
/// this manager, the engine or the game (see <see cref="OnMain"/>).</summary>
public sealed partial class AdsManager : Component, ZOQ.IRewardedAdKit
{
    /// <summary>The ad kit's reward callback: no arguments, called at most once per shown ad, when the reward is earned.</summary>
    public delegate void RewardUserDelegate();

    public RemoteConfigurationSetting? remoteSetting;

    /// <summary>The single manager; set by the first one that wakes and never cleared.</summary>
    public static AdsManager? instance;

    public bool isShowBanner = true;
    public bool isDoubleBannerBanner = true;

    public static bool OppenApp_Not_Shown;
    public static RewardUserDelegate? NotifyReward;
    public static DateTime TimeForAppOpenAds;
    public static DateTime TimeForInterAds;
    public static bool firstOpen = true;
    public static bool firstOpen2 = true, firstOpen3 = true;
    public static bool interReward;

    // Filled from "Content/ad_units.json" on waking when the scene left them empty.
    public string MaxSdkKey = "";
    public string LovinBanner = "", LovinBanner2 = "", LovinMRec = "", LovinInterstitial = "", LovinRewarded = "", LovinAppOpen = "";

    public MediationAdPosition _BannerPosition = MediationAdPosition.TopCenter;
    public MediationAdPosition _BannerPosition2 = MediationAdPosition.TopCenter;
    public MediationAdPosition _MRecPosition = MediationAdPosition.BottomLeft;

    public bool isBannerShowing, isBanner2Showing, isMRecShowing;
    public int interstitialRetryAttempt, rewardedRetryAttempt;

    /// <summary>The no-ad notice.</summary>
    public GameObject? NoAdLoaded;

    public bool isAdmobBanner;
    public bool isAdmobAppOpen = true;
    public bool isAdmobInter = true;

    public static AdType adsStatus = AdType.NoAds;
    public static AdLoadingStatus smallBannerStatus = AdLoadingStatus.NotLoaded;
    public static AdLoadingStatus iAdStatus = AdLoadingStatus.NotLoaded;

    public int AdmobBannerPos;
    public BannerPos _AdmobBannerPos = BannerPos.Top;
    public BannerSize _AdmobBannerSize = BannerSize.Small;
    public AdSize? bannerSize;
    public AdmobId ADMOB_ID = new();

    public bool isAdmobInitialized;
    public bool isAdmobBannerInitialized;
    public BannerView? banner;
    public static bool isSmallBannerLoaded;
    public InterstitialAd? interstitialAd;

    public AppOpenAd? appOpenAd, appOpenAd2, appOpenAd3;
    public TimeSpan APPOPEN_TIMEOUT = TimeSpan.FromHours(4), APPOPEN_TIMEOUT2 = TimeSpan.FromHours(4), APPOPEN_TIMEOUT3 = TimeSpan.FromHours(4);
    /// <summary>Expiry of each slot's ad, in UTC (the local clock jumps with time zones and daylight saving).</summary>
    public DateTime appOpenExpireTime, appOpenExpireTime2, appOpenExpireTime3;

    public bool isAppOpenShowing;

    /// <summary>Seconds after which a direct load that has not answered counts as lost, so the format may ask again.</summary>
    public float loadTimeoutSeconds = 60f;

    /// <summary>The SDKs this manager talks to (the run's stand-ins unless a test hands it others).</summary>
    public MediationSdk mediation = null!;
    public DirectAdSdk direct = null!;

    // Once per run, whatever the number of completed fetches or managers.
    private static bool sdksStarted;

    private bool loadsAwaitingNetwork;
    private float noAdHideAt = -1;

    /// <summary>Memory size above which the direct ad SDK's formats are used.</summary>
    public const int MemoryGateMb = 1024;

    // A fresh engine (a test's reset) is a fresh run for the shared state too.
    static AdsManager() => Runtime.AddSystem(new RunState());

    private sealed class RunState : IEngineSystem
    {
        public void Reset() => ResetRun();
    }

    protected override void Awake()
    {
        Screen.NeverSleep = true;
        if (instance.IsAlive())
        {
            Destroy(GameObject);
        }
        else
        {
            instance = this;
            DontDestroyOnLoad(GameObject);
            ZOQ.AdsManager.Kit = this;
            ZOQ.MainThread.Boot();
            AdOverlay.Ensure();
        }
        mediation ??= MediationSdk.Instance;
        direct ??= DirectAdSdk.Instance;
        LoadAdUnits();

        if (Application.SystemMemorySizeMb > MemoryGateMb)
        {
            Log.Info("QX >> System Memory is greater than 1024, Showing Ads");
            adsStatus = AdType.Ads;
        }
        else
        {
            Log.Info("QX >> System Memory is less than or equal to 1024, Not Showing Ads");
            adsStatus = AdType.NoAds;
        }

        bannerSize = _AdmobBannerSize switch
        {
            BannerSize.Small => AdSize.Banner,
            BannerSize.Smart => AdSize.SmartBanner,
            BannerSize.LeaderBoard => AdSize.Leaderboard,
            BannerSize.Adaptive => AdSize.AnchoredAdaptive(Screen.Width),
            _ => bannerSize,
        };
        SetBannerPos((int)_AdmobBannerPos);
    }

    protected override void Start()
    {
        OppenApp_Not_Shown = false;
        interReward = false;
    }

    protected override void OnDisable()
    {
        if (banner != null) DestroyBannerAd();
        // The direct banner's state is shared by every manager: only the manager that owns it resets it, so a
        // duplicate removing itself on waking leaves the survivor's banner alone.
        if (instance != this) return;
        smallBannerStatus = AdLoadingStatus.NotLoaded;
        isSmallBannerLoaded = false;
    }

    protected override void Update()
    {
        if (noAdHideAt >= 0 && Time.UnscaledTime >= noAdHideAt) DisanleNoAd();
        if (instance == this) ExpireLateReward();
        if (loadsAwaitingNetwork && Online) LoadAfterNetworkReturned();
    }

    /// <summary>Forgets the run's shared state (tests start a fresh run).</summary>
    public static void ResetRun()
    {
        instance = null;
        OppenApp_Not_Shown = false;
        ClearReward();
        TimeForAppOpenAds = TimeForInterAds = default;
        firstOpen = firstOpen2 = firstOpen3 = true;
        interReward = false;
        adsStatus = AdType.NoAds;
        smallBannerStatus = iAdStatus = AdLoadingStatus.NotLoaded;
        isSmallBannerLoaded = false;
        sdksStarted = false;
    }

    private void LoadAdUnits()
    {
        if (MaxSdkKey.Length > 0) return;
        var units = AdUnitSettings.Load();
        MaxSdkKey = units.MaxSdkKey;
        LovinBanner = units.LovinBanner;
        LovinBanner2 = units.LovinBanner2;
        LovinMRec = units.LovinMRec;
        LovinInterstitial = units.LovinInterstitial;
        LovinRewarded = units.LovinRewarded;
        LovinAppOpen = units.LovinAppOpen;
        ADMOB_ID = units.ADMOB_ID;
    }

    /// <summary>Sets the direct banner's position from a <see cref="BannerPos"/> value (0 to 5); others are ignored.
    /// A banner on screen moves at its next show.</summary>
    public void SetBannerPos(int Pos)
    {
        int? code = Pos switch { 0 => 0, 1 => 2, 2 => 3, 3 => 1, 4 => 4, 5 => 5, _ => null };
        if (code is { } c) AdmobBannerPos = c;
    }

    // ---- SDK start ------------------------------------------------------------------------------

    /// <summary>Starts the mediation SDK and then the direct SDK. Called by the remote configuration once its fetch
    /// has completed; the SDKs start, and the ready handler is subscribed, once per run however often it is called.</summary>
    public void InitializeMaxlovin()
    {
        if (sdksStarted) return;
        sdksStarted = true;
        // The player's own answer on the consent panel, not a blanket yes.
        mediation.SetHasUserConsent(Prefs.GetInt(AdsConsentFirstController.ConsentKey) == 1);
        Log.Info("Initial Max AppLovin");
        mediation.SdkInitialized += config => OnMain(() => OnMediationReady(config));
        mediation.SetSdkKey(MaxSdkKey);
        mediation.InitializeSdk();
        InitializeAdmob();
    }

    /// <summary>Whether the SDKs have been started in this run.</summary>
    public static bool SdksStarted => sdksStarted;

    public void InitializeAdmob() => direct.Initialize(status => OnMain(() => OnAdmobReady(status)));

    private void OnMediationReady(SdkConfiguration config)
    {
        Log.Info("InitSuccess");
        if (!Online)
        {
            // Offline now: the handlers are subscribed all the same and the first loads wait for the network, so
            // rewarded videos still reward and the other formats still load later in the run.
            SetUpFormats(load: false);
            loadsAwaitingNetwork = true;
            return;
        }
        SetUpFormats(load: true);
    }

    /// <summary>Subscribes each format's handlers and, when <paramref name="load"/>, requests its first load.</summary>
    private void SetUpFormats(bool load)
    {
        if (!AllAdsOff)
        {
            if (!isAdmobBanner)
            {
                if (load) InitializeSmallBanner(); else SubscribeBanner();
                if (isDoubleBannerBanner)
                {
                    if (load) InitializeSmallBanner2(); else SubscribeBanner2();
                }
            }
            if (!isAdmobAppOpen)
            {
                if (load) InitializeAppOppen(); else SubscribeAppOpen();
            }
            if (load) InitializeMediumBanner(); else SubscribeMediumBanner();
            if (load) InitializeInterstitialAds(); else SubscribeInterstitial();
        }
        if (load) InitializeRewardedAds(); else SubscribeRewarded();
    }

    private void LoadAfterNetworkReturned()
    {
        loadsAwaitingNetwork = false;
        if (!AllAdsOff)
        {
            if (Banner1.Subscribed) LoadSmallBanner();
            if (Banner2.Subscribed) LoadSmallBanner2();
            if (appOpenSubscribed) LoadAppOpen();
            if (mrecSubscribed) LoadMediumBanner();
            if (interstitialSubscribed) LoadInterstitial();
        }
        LoadRewardedVideo();
    }

    private void OnAdmobReady(InitializationStatus status)
    {
        Log.Info("QX >> Admob:Initialized");
        foreach (var (className, adapter) in status.AdapterStatusMap)
        {
            if (adapter.InitializationState == AdapterState.NotReady)
                Log.Info("QX >> Adapter: " + adapter.Description + " not ready.Name=" + className);
            else if (adapter.InitializationState == AdapterState.Ready)
            {
                Log.Info("QX >> Adapter: " + className + " is initialized.");
                MediationAdapterConsent(className);
            }
        }
    }

    private void MediationAdapterConsent(string AdapterClassname)
    {
        if (!AdapterClassname.Contains(nameof(DirectAdSdk), StringComparison.Ordinal)) return;
        Log.Info("QX >> Admob consent is send");
        isAdmobInitialized = true;
        isAdmobBannerInitialized = true;
        if (AllAdsOff) return;
        Log.Info("......Load calls");
        if (isAdmobBanner) LoadAdmobSmallBanner();
        if (isAdmobAppOpen)
        {
            LoadAdmobAppOpenAd();
            if (Remote is { AppOpenAd2: true }) LoadAdmobAppOpenAd2();
            if (Remote is { AppOpenAd3: true }) LoadAdmobAppOpenAd3();
        }
        if (isAdmobInter) LoadAdmobInterstitial();
    }

    // ---- shared gates and the hand-over ---------------------------------------------------------

    private static bool Online => Application.InternetReachability != NetworkReachability.NotReachable;

    private static bool DirectOnline => Application.InternetReachability is NetworkReachability.ReachableViaCarrierDataNetwork
        or NetworkReachability.ReachableViaLocalAreaNetwork;

    private static bool AllAdsOff => RemoteConfigurationSetting.AllAdsOff;

    private static bool MemoryOpen => adsStatus == AdType.Ads;

    /// <summary>The remote switches: the linked component, else the running one; absent means every switch is off.</summary>
    private RemoteConfigurationSetting? Remote =>
        remoteSetting.IsAlive() ? remoteSetting : RemoteConfigurationSetting.instance.IsAlive() ? RemoteConfigurationSetting.instance : null;

    /// <summary>Hands an SDK notification to the main thread; it runs there in the next frame, and not at all once
    /// this manager is gone.</summary>
    private void OnMain(Action handler) => ZOQ.MainThread.Run(() =>
    {
        if (this.IsAlive()) handler();
    });
}
