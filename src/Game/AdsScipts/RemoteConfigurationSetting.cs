using System.Collections.Concurrent;
using System.Globalization;
using Services.RemoteConfig;

/// <summary>The remote switches, timings and values of the ad kit and the front end, each field named exactly like the
/// key it is served under. The fields hold built-in defaults until a fetch completes; from then on they hold what
/// was served (a key missing from the served set reads false, 0 or empty, not the built-in default).
///
/// When it starts it starts the service, asks for one fetch and, once a fetch has completed, starts the ad SDKs
/// through the ad manager: once per run, and only after the player has answered the consent panel.</summary>
public sealed class RemoteConfigurationSetting : Component
{
    /// <summary>The stored preference behind <see cref="AllAdsOff"/>; 1 = every ad but rewarded ones is off.</summary>
    public const string AllAdsOffKey = "AllAdsOff";

    public AdsManager? adsManager;

    /// <summary>This component once it has started; absent before (readers test for presence).</summary>
    public static RemoteConfigurationSetting? instance { get; private set; }

    // ---- remote fields, in the order the keys are listed; names are the keys ---------------------------------------
    public bool IsShowAllAds = true;
    public bool AdmobBanner;
    public bool AdmobAppOpen = true;
    public bool AdBanner = true;
    public bool AdBanner2 = true;
    public bool AdMrec = true;
    public bool AdInter = true;
    public bool FirstAppOpen = true;
    public bool FirstAppOpen2;
    public bool FirstAppOpen3;
    public bool AdAppopen = true;
    public bool AppOpenAd2;
    public bool AppOpenAd3;
    public bool InGameAppOpen;
    public bool InGameAppOpen2;
    public bool InGameAppOpen3;
    public bool OpenAdBeforeInter;
    public bool OpenAdBeforeInter2;
    public bool MainMenuAds_One = true;
    public bool MainMenuAds_Two = true;
    public bool MainMenuAds_three = true;
    public bool MainMenuAds_four = true;
    public bool MainMenuAds_five = true;
    public bool MainMenuAds_Six = true;
    public bool MainMenuAds_Seven = true;
    public bool IsShowAdMobMenuAds_One;
    public bool IsShowAdMobMenuAds_Two;
    public bool IsShowAdMobMenuAds_three;
    public bool IsShowAdMobMenuAds_four;
    public bool IsShowAdMobMenuAds_five;
    public bool IsShowAdMobMenuAds_Six;
    public bool IsShowAdMobMenuAds_Seven;
    public bool IsOtherAds = true;
    public bool IsExitAds = true;
    public bool IsPauesAds = true;
    public bool IsFailAds = true;
    public bool IsCompleteAds = true;
    public bool IsGamePlayAds = true;
    public float GamePlayAdTime = 60f;
    public bool AdBannerAdaptive;
    public bool ConvterMaxAdToAdmobAd = true;
    public string israteus = StoreLinks.StorePage;
    public int GameScreens = 5;
    public bool IsMainMenuAppOpen = true;
    public bool IsGamePlayAppOpen = true;
    public bool AdmobAdInterClose = true;

    /// <summary>The number of remote keys above.</summary>
    public const int RemoteKeyCount = 46;

    /// <summary>The shortest time between gameplay ad breaks that a served value may ask for; a shorter one would
    /// show an ad every few seconds.</summary>
    public const float MinGamePlayAdTime = 10f;

    /// <summary>The intro screens the remote switches name (`MainMenuAds_One` to `_Seven`); a served `GameScreens`
    /// outside 0 to this, or not a whole number, counts as the built-in 5.</summary>
    public const int MaxGameScreens = 7;

    private const int DefaultGameScreens = 5;

    /// <summary>The service this component talks to; the running service unless a test hands it another.</summary>
    public RemoteConfigService service = RemoteConfigService.Instance;

    // Fetch notifications arrive on the service's worker thread and wait here for the main thread.
    private readonly ConcurrentQueue<FetchResponse> arrived = new();
    private Action<FetchResponse>? onArrived;
    private bool sdkStartPending;
    private bool sdkStarted;
    private bool shortAdTimeLogged;

    /// <summary>True when the stored all-ads-off flag is exactly 1 (any other value, or none, means ads may show).</summary>
    public static bool AllAdsOff => Prefs.GetInt(AllAdsOffKey) == 1;

    /// <summary>A fetch has completed in this run.</summary>
    public bool Fetched { get; private set; }

    /// <summary>The ad SDKs have been started (once per run).</summary>
    public bool AdSdksStarted => sdkStarted;

    protected override void Start() => StartRoutine(Starting());

    private IEnumerator<Wait> Starting()
    {
        instance = this;
        Task startUp;
        try
        {
            startUp = service.InitializeServicesAsync();
        }
        catch (Exception e)
        {
            startUp = Task.FromException(e);
        }
        yield return Wait.Until(() => startUp.IsCompleted);
        if (startUp.IsCompletedSuccessfully) Log.Info("Services initialized successfully.");
        else Log.Error("Failed to initialize services: " + (startUp.Exception?.InnerException ?? startUp.Exception)?.Message);

        onArrived = arrived.Enqueue;
        service.FetchCompleted += onArrived;
        // A request that throws ends this routine into the log: no fetch, the defaults stay, no ad SDK starts.
        service.FetchConfigs(new UserAttributes(), new AppAttributes());
    }

    protected override void Update()
    {
        while (arrived.TryDequeue(out var response)) OnRemoteConfigFetched(response);
        if (sdkStartPending && ConsentGiven) StartAdSdks();
    }

    protected override void OnDestroy()
    {
        if (onArrived != null) service.FetchCompleted -= onArrived;
        if (instance == this) instance = null;
    }

    /// <summary>Applies one completed fetch (on the main thread).</summary>
    public void OnRemoteConfigFetched(FetchResponse response)
    {
        switch (response.Origin)
        {
            case ConfigOrigin.Remote: Log.Info("Using remote configuration values."); break;
            case ConfigOrigin.Cached: Log.Info("Using cached configuration values."); break;
            case ConfigOrigin.Default: Log.Info("Using default configuration values."); break;
        }
        Apply(service.AppConfig);
        Fetched = true;
        Prefs.SetInt(AllAdsOffKey, IsShowAllAds ? 0 : 1);
        if (!adsManager.IsAlive()) adsManager = AdsManager.instance; // the kept manager of an earlier scene
        if (adsManager.IsAlive())
        {
            adsManager.isAdmobBanner = AdmobBanner;
            adsManager.isAdmobAppOpen = AdmobAppOpen;
        }
        sdkStartPending = true;
        if (ConsentGiven) StartAdSdks();
        Log.Info("Fetched value for 'someKey': " + service.AppConfig.GetString("someKey", "defaultValue"));
    }

    /// <summary>Each SDK start subscribes the ad manager's handlers once more, so a run starts them only once, however
    /// many fetches complete; and not before the player has answered the consent panel.</summary>
    private void StartAdSdks()
    {
        sdkStartPending = false;
        if (sdkStarted || !adsManager.IsAlive()) return;
        sdkStarted = true;
        adsManager.InitializeMaxlovin();
    }

    private static bool ConsentGiven => AdsConsentFirstController.ConsentGiven;

    /// <summary>Overwrites every remote field with its served value (getter defaults: false, 0, empty).</summary>
    private void Apply(ServedValues c)
    {
        IsShowAllAds = c.GetBool(nameof(IsShowAllAds));
        AdmobBanner = c.GetBool(nameof(AdmobBanner));
        AdmobAppOpen = c.GetBool(nameof(AdmobAppOpen));
        AdBanner = c.GetBool(nameof(AdBanner));
        AdBanner2 = c.GetBool(nameof(AdBanner2));
        AdMrec = c.GetBool(nameof(AdMrec));
        AdInter = c.GetBool(nameof(AdInter));
        FirstAppOpen = c.GetBool(nameof(FirstAppOpen));
        FirstAppOpen2 = c.GetBool(nameof(FirstAppOpen2));
        FirstAppOpen3 = c.GetBool(nameof(FirstAppOpen3));
        AdAppopen = c.GetBool(nameof(AdAppopen));
        AppOpenAd2 = c.GetBool(nameof(AppOpenAd2));
        AppOpenAd3 = c.GetBool(nameof(AppOpenAd3));
        InGameAppOpen = c.GetBool(nameof(InGameAppOpen));
        InGameAppOpen2 = c.GetBool(nameof(InGameAppOpen2));
        InGameAppOpen3 = c.GetBool(nameof(InGameAppOpen3));
        OpenAdBeforeInter = c.GetBool(nameof(OpenAdBeforeInter));
        OpenAdBeforeInter2 = c.GetBool(nameof(OpenAdBeforeInter2));
        MainMenuAds_One = c.GetBool(nameof(MainMenuAds_One));
        MainMenuAds_Two = c.GetBool(nameof(MainMenuAds_Two));
        MainMenuAds_three = c.GetBool(nameof(MainMenuAds_three));
        MainMenuAds_four = c.GetBool(nameof(MainMenuAds_four));
        MainMenuAds_five = c.GetBool(nameof(MainMenuAds_five));
        MainMenuAds_Six = c.GetBool(nameof(MainMenuAds_Six));
        MainMenuAds_Seven = c.GetBool(nameof(MainMenuAds_Seven));
        IsShowAdMobMenuAds_One = c.GetBool(nameof(IsShowAdMobMenuAds_One));
        IsShowAdMobMenuAds_Two = c.GetBool(nameof(IsShowAdMobMenuAds_Two));
        IsShowAdMobMenuAds_three = c.GetBool(nameof(IsShowAdMobMenuAds_three));
        IsShowAdMobMenuAds_four = c.GetBool(nameof(IsShowAdMobMenuAds_four));
        IsShowAdMobMenuAds_five = c.GetBool(nameof(IsShowAdMobMenuAds_five));
        IsShowAdMobMenuAds_Six = c.GetBool(nameof(IsShowAdMobMenuAds_Six));
        IsShowAdMobMenuAds_Seven = c.GetBool(nameof(IsShowAdMobMenuAds_Seven));
        IsOtherAds = c.GetBool(nameof(IsOtherAds));
        IsExitAds = c.GetBool(nameof(IsExitAds));
        IsPauesAds = c.GetBool(nameof(IsPauesAds));
        IsFailAds = c.GetBool(nameof(IsFailAds));
        IsCompleteAds = c.GetBool(nameof(IsCompleteAds));
        IsGamePlayAds = c.GetBool(nameof(IsGamePlayAds));
        GamePlayAdTime = ServedAdTime(c);
        AdBannerAdaptive = c.GetBool(nameof(AdBannerAdaptive));
        ConvterMaxAdToAdmobAd = c.GetBool(nameof(ConvterMaxAdToAdmobAd));
        israteus = c.GetString(nameof(israteus));
        GameScreens = ServedScreenCount(c);
        IsMainMenuAppOpen = c.GetBool(nameof(IsMainMenuAppOpen));
        IsGamePlayAppOpen = c.GetBool(nameof(IsGamePlayAppOpen));
        AdmobAdInterClose = c.GetBool(nameof(AdmobAdInterClose));
    }

    /// <summary>The served interval between ad breaks; 0 (not served) stays 0, so the countdown uses its own default.</summary>
    private float ServedAdTime(ServedValues c)
    {
        float served = c.GetFloat(nameof(GamePlayAdTime));
        if (served <= 0 || served >= MinGamePlayAdTime) return served;
        if (!shortAdTimeLogged)
        {
            shortAdTimeLogged = true;
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"Remote GamePlayAdTime {served} s is below {MinGamePlayAdTime} s: {MinGamePlayAdTime} s used"));
        }
        return MinGamePlayAdTime;
    }

    /// <summary>The served number of intro screens; a key not served reads 0 (none), a bad value the built-in 5.</summary>
    private static int ServedScreenCount(ServedValues c)
    {
        const string key = nameof(GameScreens);
        if (!c.HasKey(key)) return 0;
        float served = c.GetFloat(key, float.NaN);
        if (served >= 0 && served <= MaxGameScreens && served == MathF.Floor(served)) return (int)served;
        Log.Warning($"Remote GameScreens \"{c.GetString(key)}\" is not a whole number from 0 to {MaxGameScreens}: {DefaultGameScreens} used");
        return DefaultGameScreens;
    }

    /// <summary>The user and app attribute records sent with a fetch (empty: the game targets nobody).</summary>
    public readonly struct UserAttributes;

    public readonly struct AppAttributes;
}
