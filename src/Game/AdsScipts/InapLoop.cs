using Engine.UI;

/// <summary>The gameplay ad break: counts down on game time (standing still while the time scale is 0), warns
/// with "Ad in: " and the seconds left during the last 2 seconds, then shows an interstitial, reports the break
/// and starts again. One countdown lives at a time; a later copy removes itself.</summary>
public sealed class InapLoop : Component
{
    public const string BreakCountKey = "AdBreaktime";
    public const float WarningSeconds = 2f;
    private const string WarningPrefix = "Ad in: ";

    public static InapLoop? Instance;

    public float defaultTimer = 50f;
    public GameObject? Adpanel;
    public Label? timeText;
    public bool stop;
    public float missionTimer;
    public float setTimer;
    public bool onceActive;
    public bool isPaused;
    public int adcount;

    private static readonly string?[] warningTexts = new string?[601];
    // The breaks' analytics events by number: those of the first few hours of play are made as the countdown first
    // starts, so a break reports itself without allocating.
    private static readonly string?[] breakEventNames = new string?[241];
    private const string BreakEventPrefix = "gamePlay_inApp_cross_";

    protected override void Awake()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        Prefs.SetInt(BreakCountKey, 0);
    }

    protected override void Start() => Analytics.Event("gameplay_start");

    protected override void OnEnable()
    {
        var remote = RemoteConfigurationSetting.instance;
        float interval = remote.IsAlive() && remote.GamePlayAdTime > 0 ? remote.GamePlayAdTime : defaultTimer;
        setTimer = missionTimer = interval;
        onceActive = false;
        // Every text the countdown will show is made now, so counting down allocates nothing.
        int most = Math.Min(warningTexts.Length - 1, (int)MathF.Ceiling(interval));
        for (int s = 0; s <= most; s++) WarningText(s);
        for (int n = 1; n < breakEventNames.Length; n++) BreakEventName(n);
    }

    // Only the live countdown lets go of the shared slot: a copy destroyed on waking must not clear it.
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>All ads are not off, and the remote configuration (when there is one) allows gameplay ads.</summary>
    public static bool GameplayAdsEnabled
    {
        get
        {
            if (RemoteConfigurationSetting.AllAdsOff) return false;
            var remote = RemoteConfigurationSetting.instance;
            return !remote.IsAlive() || remote.IsGamePlayAds;
        }
    }

    protected override void Update()
    {
        if (!GameplayAdsEnabled)
        {
            if (Adpanel.IsAlive() && Adpanel.ActiveSelf) Adpanel.SetActive(false);
            return;
        }
        if (stop || isPaused) return;

        if (missionTimer > 0) missionTimer -= Time.DeltaTime;
        else
        {
            missionTimer = 0;
            onceActive = true;
        }

        if (Adpanel.IsAlive() && missionTimer <= WarningSeconds && !Adpanel.ActiveSelf) Adpanel.SetActive(true);
        if (missionTimer < setTimer && timeText.IsAlive())
        {
            var text = WarningText((int)MathF.Ceiling(missionTimer));
            if (!ReferenceEquals(timeText.text, text)) timeText.text = text;
        }

        if (missionTimer <= 0 && onceActive)
        {
            if (RewardedAdPending)
            {
                PutOff();
                return;
            }
            stop = true;
            Prefs.SetInt(BreakCountKey, Prefs.GetInt(BreakCountKey) + 1);
            if (Adpanel.IsAlive()) Adpanel.SetActive(false);
            InapCross();
        }
    }

    /// <summary>A rewarded ad the player asked for is still pending (on its way, on screen or waiting for its
    /// reward): a break now would cover it or the toast that reports it.</summary>
    private static bool RewardedAdPending =>
        AdsManager.RewardPending || (ZOQ.AdsManager.I.IsAlive() && ZOQ.AdsManager.I.PendingKitRequests > 0);

    /// <summary>The break falls due during a rewarded ad: it is put off by a whole interval and not counted.</summary>
    private void PutOff()
    {
        missionTimer = setTimer;
        onceActive = false;
        if (Adpanel.IsAlive()) Adpanel.SetActive(false);
        Log.Info("Ad break put off: a rewarded ad is pending");
    }

    /// <summary>One break: restart the countdown, show the interstitial when gameplay ads are on, report it.</summary>
    public void InapCross()
    {
        ResumeGame();
        var ads = AdsManager.instance;
        if (ads.IsAlive() && GameplayAdsEnabled) ads.ShowInterstitial();
        adcount++;
        Analytics.Event(BreakEventName(adcount));
    }

    public void ResumeGame()
    {
        Time.TimeScale = 1f;
        stop = onceActive = isPaused = false;
        missionTimer = setTimer;
        CancelInvoke();
    }

    public void AdCross() => ResumeGame();

    public void PauseTimer()
    {
        isPaused = true;
        if (Adpanel.IsAlive()) Adpanel.SetActive(false);
    }

    public void ResumeTimer() => isPaused = false;

    public void PauseGame()
    {
        isPaused = true;
        Time.TimeScale = 0f;
    }

    private static string BreakEventName(int count)
    {
        if (count < 0 || count >= breakEventNames.Length)
            return BreakEventPrefix + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return breakEventNames[count] ??= BreakEventPrefix + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>"Ad in: N", made once per N so the countdown writes its text without allocating.</summary>
    private static string WarningText(int seconds)
    {
        if (seconds < 0) seconds = 0;
        if (seconds >= warningTexts.Length)
            return WarningPrefix + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return warningTexts[seconds] ??= WarningPrefix + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
