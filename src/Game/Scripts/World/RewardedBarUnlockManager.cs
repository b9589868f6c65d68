using System.Globalization;

namespace ZOQ;

/// <summary>The special bar's lock: it opens for a number of minutes of real (UTC) time once the player has
/// watched enough rewarded ads. The ad count and the unlock's end live in the save, so an unlock runs on while the
/// game is closed. An end further away than a whole unlock (the device clock was set back) is pulled in to one
/// unlock from now, so the bar never stays open longer than it should.</summary>
public sealed class RewardedBarUnlockManager : Component
{
    public const string Placement = "special_bar";
    private const int DefaultAdsRequired = 3;
    private const float DefaultUnlockMinutes = 15;
    private const string DefaultName = "Special Bar";
    private static readonly Color ProgressColor = new(1f, 0.8f, 1f, 1f);
    private static readonly Color UnlockedColor = new(1f, 0.6f, 1f, 1f);
    private static readonly Color RefusalColor = new(1f, 0.5f, 0.4f, 1f);

    public static RewardedBarUnlockManager? I;

    /// <summary>After every ad result.</summary>
    public event Action? Changed;

    internal bool watching;

    /// <summary>An ad request is waiting for its result.</summary>
    public bool Busy => watching;

    private static PullUpBarDefinition? Def => GameManager.Config?.specialBar;
    private static MonetizationSave? Saved => GameManager.I.IsAlive() ? GameManager.I.Save?.monetization : null;

    /// <summary>Completed ads one unlock takes: at least 1.</summary>
    public int Required => Math.Max(1, Def?.adsRequired ?? DefaultAdsRequired);

    public int Progress => Saved?.specialBarAdProgress ?? 0;

    private static long UnlockTicks => (long)(Math.Max(0.0, Def?.unlockMinutes ?? DefaultUnlockMinutes) * TimeSpan.TicksPerMinute);

    /// <summary>The saved end of the unlock, never more than one unlock from now.</summary>
    private static long UnlockedUntil
    {
        get
        {
            var m = Saved;
            if (m == null) return 0;
            long cap = Clock.UtcNowTicks + UnlockTicks;
            if (m.specialBarUnlockedUntilTicks > cap) m.specialBarUnlockedUntilTicks = cap;
            return m.specialBarUnlockedUntilTicks;
        }
    }

    public bool IsUnlocked => Clock.UtcNowTicks < UnlockedUntil;

    public double SecondsLeft
    {
        get
        {
            long left = UnlockedUntil - Clock.UtcNowTicks;
            return left > 0 ? left / (double)TimeSpan.TicksPerSecond : 0;
        }
    }

    private Action<bool> onAdResult = null!;

    protected override void Awake()
    {
        I = this;
        onAdResult = OnAdResult;
    }

    protected override void OnDestroy()
    {
        if (I == this) I = null;
    }

    // The bar in the scene and the configured special bar must be the same, or the label, the trainer and the
    // unlock would each speak of another bar.
    protected override void Start()
    {
        var gm = GameManager.I;
        if (!gm.IsAlive() || !gm.specialBar.IsAlive()) return;
        var sceneDef = gm.specialBar.def;
        var configured = Def;
        if (sceneDef == configured) return;
        Log.Error("[ZOQ] The scene's special bar is '" + (sceneDef?.id ?? "none") + "' but the configuration's is '" +
                  (configured?.id ?? "none") + "'.");
    }

    /// <summary>Asks for one rewarded ad toward the unlock; nothing while one is pending or the bar is open.</summary>
    public void WatchAd()
    {
        if (watching || IsUnlocked) return;
        var ads = AdsManager.I;
        if (!ads.IsAlive())
        {
            UIManager.Toast("Ads are not available right now.", RefusalColor);
            return;
        }
        watching = true;
        ads.ShowRewarded(Placement, onAdResult);
    }

    private void OnAdResult(bool success)
    {
        watching = false;
        var m = Saved;
        if (!success || m == null)
        {
            UIManager.Toast("Ad not completed - no progress counted.", RefusalColor);
            Changed?.Invoke();
            return;
        }

        m.specialBarAdProgress++;
        if (m.specialBarAdProgress < Required)
        {
            UIManager.Toast(string.Format(CultureInfo.CurrentCulture, "Special bar progress {0}/{1}", m.specialBarAdProgress, Required), ProgressColor);
            AudioManager.Play(Sfx.Upgrade, 1, 1);
        }
        else
        {
            m.specialBarAdProgress = 0;
            m.specialBarUnlockedUntilTicks = Clock.UtcNowTicks + UnlockTicks;
            UIManager.Toast((Def?.displayName ?? DefaultName) + " unlocked!", UnlockedColor);
            AudioManager.Play(Sfx.Win, 1, 1);
            var bar = GameManager.I.IsAlive() ? GameManager.I.specialBar : null;
            if (bar.IsAlive()) FxManager.Confetti(bar.Transform.Position + 2 * Vector3.UnitY);
        }
        if (GameManager.I.IsAlive()) GameManager.I.SaveNow();
        Changed?.Invoke();
    }
}
