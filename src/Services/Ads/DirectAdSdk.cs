/*
 * Simulates the direct ad SDK by logging each request and posting its answer to the environment's
 * SdkWorker after a scripted delay. Initialize must have answered before a load is requested,
 * because each load notes IsInitialized at that moment and fails if it was false. A banner is an
 * object the caller creates, loads, shows and destroys, while a full-screen load builds a new ad
 * object and hands it to the caller's callback. Outcomes come from the AdUnitScript resolved for
 * the unit's tag, and what appears on screen goes through the environment's display, which may be
 * absent.
 */
using System.Numerics;
namespace Services.Ads;

/// <summary>An ad request of the direct SDK (this stand-in reads nothing from it).</summary>
public sealed class AdRequest;

/// <summary>A banner size in density-independent points.</summary>
public sealed record AdSize(string Name, int Width, int Height)
{
    /// <summary>
    /// Sizes are doubled when placed (see BannerView.Place): 320 by 50 points become 640 by 100 on
    /// the display.
    /// </summary>
    public static readonly AdSize Banner = new("banner", 320, 50);
    public static readonly AdSize SmartBanner = new("smart", 640, 50);
    public static readonly AdSize Leaderboard = new("leaderboard", 728, 90);

    /// <summary>An adaptive banner anchored to the screen edge, as wide as <paramref name="width"/>.</summary>
    public static AdSize AnchoredAdaptive(int width) => new("adaptive", width, Math.Clamp(width / 8, 50, 90));
}

/// <summary>A paid event's value: micros of the currency, as the SDK reports it.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);

public sealed record DirectAdError(string Message);

public enum AdapterState { NotReady = 0, Ready = 1 }

public sealed record AdapterStatus(AdapterState InitializationState, string Description, int Latency);

/// <summary>The start-up answer of the direct SDK: one status per mediation adapter, by class name.</summary>
public sealed record InitializationStatus(IReadOnlyList<KeyValuePair<string, AdapterStatus>> AdapterStatusMap);

/// <summary>Stand-in for the direct ad SDK: a start-up that reports its adapters, banner views, interstitials
/// and app-open ads. Answers and events arrive on the worker thread. Its own network's adapter is the one whose
/// class name contains this class's name.</summary>
public sealed class DirectAdSdk
{
    internal const string LogName = AdSdkNames.Direct;
    public const string OwnAdapterClassName = "Services.Ads.DirectAdSdk.HouseAdapter";

    internal readonly AdServiceEnvironment Env;
    /// <summary>
    /// A field because Interlocked and Volatile need a reference to it; calls from several threads
    /// are then all counted.
    /// </summary>
    private int initializeCalls;

    public DirectAdSdk(AdServiceEnvironment env) => Env = env;

    private static DirectAdSdk? instance;

    /// <summary>
    /// The first read builds an SDK on the shared environment. If one is assigned beforehand,
    /// reading this does not create the shared environment.
    /// </summary>
    public static DirectAdSdk Instance
    {
        get => instance ??= new DirectAdSdk(AdServiceEnvironment.Shared);
        set => instance = value;
    }

    public bool IsInitialized { get; private set; }
    public int InitializeCalls => Volatile.Read(ref initializeCalls);

    /// <summary>
    /// Each call posts a start-up of its own, so each callback is answered, even when the SDK has
    /// already started.
    /// </summary>
    public void Initialize(Action<InitializationStatus> completed)
    {
        Interlocked.Increment(ref initializeCalls);
        Log("initialize", ("calls", InitializeCalls));
        Env.Worker.Post(Env.Settings.StartSeconds(LogName), () =>
        {
            // Set before the callback runs, so a load requested inside the callback already counts
            // as started.
            IsInitialized = true;
            var own = Env.Settings.DirectAdapterReady
                ? new AdapterStatus(AdapterState.Ready, "Ready", 120)
                : new AdapterStatus(AdapterState.NotReady, "Timeout", 0);
            // The partner entry is NotReady whatever the script says; only the own entry follows
            // DirectAdapterReady.
            var status = new InitializationStatus(
            [
                new(OwnAdapterClassName, own),
                new("Services.Ads.PartnerNetworkAdapter", new AdapterStatus(AdapterState.NotReady, "Adapter not bundled", 0)),
            ]);
            Log("initialized", ("adapterReady", own.InitializationState == AdapterState.Ready));
            completed(status);
        });
    }

    public BannerView CreateBannerView(string adUnitId, AdSize size, int positionCode) => new(this, adUnitId, size, positionCode);

    /// <summary>
    /// The cast holds because the factory passed with it creates an InterstitialAd; a null ad
    /// passes through it unchanged.
    /// </summary>
    public void LoadInterstitial(string adUnitId, AdRequest request, Action<InterstitialAd?, DirectAdError?> completed) =>
        LoadFullScreen(adUnitId, AdFormats.Interstitial, unit => new InterstitialAd(this, unit),
            (ad, error) => completed((InterstitialAd?)ad, error));

    public void LoadAppOpen(string adUnitId, AdRequest request, Action<AppOpenAd?, DirectAdError?> completed) =>
        LoadFullScreen(adUnitId, AdFormats.AppOpen, unit => new AppOpenAd(this, unit),
            (ad, error) => completed((AppOpenAd?)ad, error));

    /// <summary>
    /// The callback gets one of three answers: an ad without an error, an error without an ad, or
    /// null for both when the request was not filled. A caller must therefore test the ad itself,
    /// since a missing error does not mean success.
    /// </summary>
    private void LoadFullScreen(string unit, string format, Func<string, DirectFullScreenAd> make,
        Action<DirectFullScreenAd?, DirectAdError?> completed)
    {
        var tag = AdUnitTag.Register(unit);
        Log("load_" + format, ("unit", tag));
        var script = Script(format, unit);
        // Captured now and not read again in the callback: a load requested before start-up has
        // finished fails even if the SDK starts in the meantime.
        bool ready = IsInitialized;
        // Not being started is tested first, so even a unit scripted never to answer then reports
        // an error after 0.1 seconds.
        double delay = !ready ? 0.1 : script.NeverAnswers ? double.PositiveInfinity : script.Latency;
        Env.Worker.Post(delay, () =>
        {
            // Connectivity and chance are evaluated when the answer is due, so going offline after
            // the request still fails it.
            var error = !ready ? new DirectAdError("SDK not started") : LoadOutcome(script);
            if (error == null && !Env.Settings.Chance(script.Fill))
            {
                // A request that brings nothing back, without an error (no fill).
                Log(format + "_no_fill", ("unit", tag));
                completed(null, null);
                return;
            }
            Log(format + (error == null ? "_loaded" : "_load_failed"), ("unit", tag), ("error", error?.Message));
            completed(error == null ? make(unit) : null, error);
        });
    }

    /// <summary>
    /// Holds only the failures that all loads share. Fill is left to the callers because they
    /// report it differently: a full-screen load answers with two nulls, a banner with a "No fill"
    /// error. Being offline is tested first and uses up no random draw.
    /// </summary>
    internal DirectAdError? LoadOutcome(AdUnitScript script)
    {
        if (!AdServiceEnvironment.Online) return new DirectAdError("offline");
        if (Env.Settings.Chance(script.LoadError)) return new DirectAdError("network error");
        return null;
    }

    /// <summary>
    /// Resolved anew on each call, so an entry replaced through AdServiceSettings.Script counts
    /// from the next load or show.
    /// </summary>
    internal AdUnitScript Script(string format, string unit) => Env.Settings.Resolve(LogName, format, AdUnitTag.Of(unit));

    internal static void Log(string what, params (string, object?)[] fields) => ServiceLog.Write(LogName, what, fields);

    /// <summary>The anchor of a position code of the direct SDK (0 top, 1 bottom, 2 top left, 3 top right,
    /// 4 bottom left, 5 bottom right).</summary>
    public static AdAnchor AnchorOf(int code) => code switch
    {
        1 => AdAnchor.BottomCenter,
        2 => AdAnchor.TopLeft,
        3 => AdAnchor.TopRight,
        4 => AdAnchor.BottomLeft,
        5 => AdAnchor.BottomRight,
        _ => AdAnchor.TopCenter,
    };
}

/// <summary>A banner view of the direct SDK; it draws itself once loaded, unless hidden.</summary>
public sealed class BannerView
{
    private readonly DirectAdSdk sdk;
    private readonly string unit;
    /// <summary>
    /// Since hidden starts false, a banner appears by itself once loaded. Nothing resets loaded, so
    /// a later failed load leaves the earlier banner visible; destroyed is final too.
    /// </summary>
    private bool hidden, loaded, destroyed;

    internal BannerView(DirectAdSdk sdk, string unit, AdSize size, int positionCode)
    {
        this.sdk = sdk;
        this.unit = unit;
        Size = size;
        PositionCode = positionCode;
        // The unit is registered once here; the view's other methods only compute its tag.
        DirectAdSdk.Log("create_banner", ("unit", AdUnitTag.Register(unit)), ("size", size.Name), ("position", positionCode));
        // Needs Size and PositionCode, so it comes last. The display learns of the banner here,
        // still invisible because nothing is loaded.
        Place();
    }

    public AdSize Size { get; }
    public int PositionCode { get; private set; }
    public bool IsVisible => loaded && !hidden && !destroyed;

    public event Action? Loaded;
    public event Action<DirectAdError>? LoadFailed;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action<AdValue>? Paid;

    public void LoadAd(AdRequest request)
    {
        DirectAdSdk.Log("load_banner", ("unit", AdUnitTag.Of(unit)));
        var script = sdk.Script(AdFormats.Banner, unit);
        bool ready = sdk.IsInitialized;
        sdk.Env.Worker.Post(!ready ? 0.1 : script.NeverAnswers ? double.PositiveInfinity : script.Latency, () =>
        {
            // A view destroyed while its request was out raises no event and draws nothing.
            if (destroyed) return;
            var error = !ready ? new DirectAdError("SDK not started") : sdk.LoadOutcome(script);
            if (error == null && !sdk.Env.Settings.Chance(script.Fill)) error = new DirectAdError("No fill");
            if (error != null)
            {
                DirectAdSdk.Log("banner_load_failed", ("unit", AdUnitTag.Of(unit)), ("error", error.Message));
                LoadFailed?.Invoke(error);
                return;
            }
            loaded = true;
            DirectAdSdk.Log("banner_loaded", ("unit", AdUnitTag.Of(unit)));
            // Handlers run before visibility is applied, so one that calls Hide keeps the banner
            // off the screen and also prevents the impression and payment below.
            Loaded?.Invoke();
            Refresh();
            if (!hidden)
            {
                ImpressionRecorded?.Invoke();
                // Converts dollars to micros: 0.002 becomes 2000. The cast drops any fraction of a
                // micro.
                Paid?.Invoke(new AdValue((long)(script.Revenue * 1_000_000), "USD"));
            }
        });
    }

    public void Show()
    {
        DirectAdSdk.Log("show_banner", ("unit", AdUnitTag.Of(unit)));
        hidden = false;
        Refresh();
    }

    public void Hide()
    {
        DirectAdSdk.Log("hide_banner", ("unit", AdUnitTag.Of(unit)));
        hidden = true;
        Refresh();
    }

    public void SetPosition(int positionCode)
    {
        PositionCode = positionCode;
        Place();
    }

    public void Destroy()
    {
        DirectAdSdk.Log("destroy_banner", ("unit", AdUnitTag.Of(unit)));
        // From here on IsVisible is false and Place returns at once, so a later SetPosition cannot
        // bring the removed banner back.
        destroyed = true;
        sdk.Env.Display?.RemoveBanner(this);
    }

    private void Place()
    {
        if (destroyed) return;
        var size = new Vector2(Size.Width * 2, Size.Height * 2);
        // An adaptive banner takes only its height from Size and always spans 1920 units. Asked
        // for a width of 640 points, it gets a height of 80 and is placed as 1920 by 160.
        if (Size.Name == "adaptive") size = new Vector2(1920, Size.Height * 2);
        // The view object identifies the banner in every display call. The click is posted on so
        // that Clicked is raised from the worker like the other events.
        sdk.Env.Display?.PlaceBanner(this, $"Banner ad · {Size.Name} · house network", DirectAdSdk.AnchorOf(PositionCode), size, () =>
            sdk.Env.Worker.Post(0, () =>
            {
                DirectAdSdk.Log("banner_clicked", ("unit", AdUnitTag.Of(unit)));
                Clicked?.Invoke();
            }));
        Refresh();
    }

    private void Refresh() => sdk.Env.Display?.SetBannerVisible(this, IsVisible);
}

/// <summary>A loaded full-screen ad of the direct SDK; it can be shown once.</summary>
public abstract class DirectFullScreenAd
{
    private readonly DirectAdSdk sdk;
    private readonly string unit;
    private readonly string format;
    /// <summary>
    /// Nothing clears shown once it is set. A show that fails for lack of a display or by chance
    /// leaves it false, so the same ad can be tried again.
    /// </summary>
    private bool shown, destroyed;

    private protected DirectFullScreenAd(DirectAdSdk sdk, string unit, string format)
    {
        this.sdk = sdk;
        this.unit = unit;
        this.format = format;
    }

    public event Action? Opened;
    public event Action? Closed;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action<DirectAdError>? ShowFailed;
    public event Action<AdValue>? Paid;

    public bool CanShowAd() => !shown && !destroyed;

    public bool IsDestroyed => destroyed;

    public void Show()
    {
        var tag = AdUnitTag.Of(unit);
        DirectAdSdk.Log("show_" + format, ("unit", tag));
        var script = sdk.Script(format, unit);
        var display = sdk.Env.Display;
        // The failure chance is tested last, so no random draw is used when the ad is spent or
        // there is no display.
        if (!CanShowAd() || display == null || sdk.Env.Settings.Chance(script.DisplayFail))
        {
            var error = new DirectAdError(!CanShowAd() ? "ad already used" : "the ad could not be shown");
            sdk.Env.Worker.Post(0.05, () =>
            {
                DirectAdSdk.Log(format + "_show_failed", ("unit", tag), ("error", error.Message));
                ShowFailed?.Invoke(error);
            });
            return;
        }
        // Set before the ad reaches the display, so a second Show ends in ShowFailed with "ad
        // already used".
        shown = true;
        // Handlers see Opened, then the impression, then the payment. The revenue comes from the
        // script resolved for this show, not from the one used at load time.
        sdk.Env.Worker.Post(0.05, () =>
        {
            DirectAdSdk.Log(format + "_opened", ("unit", tag));
            Opened?.Invoke();
            ImpressionRecorded?.Invoke();
            Paid?.Invoke(new AdValue((long)(script.Revenue * 1_000_000), "USD"));
        });
        // Only app-open ads are passed as closable early. Whether the ad was finished goes to the
        // log; Closed does not carry it.
        display.ShowFullScreen(new FullScreenAd(format == AdFormats.AppOpen ? "App-open ad" : "Interstitial ad", "house network",
            script, rewarded: false, closableEarly: format == AdFormats.AppOpen)
        {
            Clicked = () => sdk.Env.Worker.Post(0, () =>
            {
                DirectAdSdk.Log(format + "_clicked", ("unit", tag));
                Clicked?.Invoke();
            }),
            Ended = finished => sdk.Env.Worker.Post(0.05, () =>
            {
                DirectAdSdk.Log(format + "_closed", ("unit", tag), ("finished", finished));
                Closed?.Invoke();
            }),
        });
    }

    /// <summary>
    /// Only prevents further shows: the display is not told, so an ad already running still reports
    /// Closed when it ends.
    /// </summary>
    public void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        DirectAdSdk.Log("destroy_" + format, ("unit", AdUnitTag.Of(unit)));
    }
}

public sealed class InterstitialAd : DirectFullScreenAd
{
    internal InterstitialAd(DirectAdSdk sdk, string unit) : base(sdk, unit, AdFormats.Interstitial) { }
}

public sealed class AppOpenAd : DirectFullScreenAd
{
    internal AppOpenAd(DirectAdSdk sdk, string unit) : base(sdk, unit, AdFormats.AppOpen) { }
}
