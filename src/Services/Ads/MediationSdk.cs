/*
 * Turns each ad call into a scripted answer: the call updates the unit's state under one lock and
 * posts a delayed action to the shared worker, and that action logs the result and raises the
 * event of the unit's format. Banners and medium rectangles are kept as ViewAd objects, whose
 * creation also requests the ad; the full-screen formats are kept as FullAd objects, which are
 * loaded, shown and ended in separate steps. A load can succeed only after InitializeSdk was
 * called and its delayed answer has run, and a full-screen ad must be loaded before it is shown.
 * The display calls back when an ad is clicked or ends, and those callbacks go through the worker
 * again before handlers see them.
 */
using System.Numerics;
namespace Services.Ads;

/// <summary>Where the mediation SDK places a banner or a medium rectangle.</summary>
public enum MediationAdPosition { TopCenter, TopLeft, TopRight, Centered, CenterLeft, CenterRight, BottomCenter, BottomLeft, BottomRight }

/// <summary>The notifications of one mediation format. Every notification of a format goes to every handler
/// subscribed to it, with the ad unit as the first argument, and arrives on the SDK's worker thread.</summary>
public sealed class MediationFormatEvents
{
    public event Action<string, AdInfo>? Loaded;
    public event Action<string, AdErrorInfo>? LoadFailed;
    public event Action<string, AdErrorInfo, AdInfo>? DisplayFailed;
    /// <summary>
    /// Displayed, DisplayFailed, Hidden and ReceivedReward come from full-screen ads. A banner or
    /// medium rectangle reports its appearance through RevenuePaid alone, and hiding one raises
    /// nothing.
    /// </summary>
    public event Action<string, AdInfo>? Displayed;
    public event Action<string, AdInfo>? Clicked;
    public event Action<string, AdInfo>? Hidden;
    public event Action<string, AdInfo>? RevenuePaid;
    /// <summary>
    /// Comes for a rewarded video watched to its end, before or after Hidden depending on the
    /// script's RewardAfterClose, so a handler must not take Hidden as proof that no reward will
    /// follow.
    /// </summary>
    public event Action<string, AdInfo>? ReceivedReward;

    /// <summary>Handlers on the loaded notification (tests count subscriptions with it).</summary>
    public int LoadedHandlers => Loaded?.GetInvocationList().Length ?? 0;

    public int HiddenHandlers => Hidden?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// Without subscribers the raise does nothing. Handlers run one after another on the calling
    /// thread, so one that throws keeps those after it from being called.
    /// </summary>
    internal void RaiseLoaded(string unit, AdInfo info) => Loaded?.Invoke(unit, info);
    internal void RaiseLoadFailed(string unit, AdErrorInfo error) => LoadFailed?.Invoke(unit, error);
    internal void RaiseDisplayFailed(string unit, AdErrorInfo error, AdInfo info) => DisplayFailed?.Invoke(unit, error, info);
    internal void RaiseDisplayed(string unit, AdInfo info) => Displayed?.Invoke(unit, info);
    internal void RaiseClicked(string unit, AdInfo info) => Clicked?.Invoke(unit, info);
    internal void RaiseHidden(string unit, AdInfo info) => Hidden?.Invoke(unit, info);
    internal void RaiseRevenuePaid(string unit, AdInfo info) => RevenuePaid?.Invoke(unit, info);
    internal void RaiseReceivedReward(string unit, AdInfo info) => ReceivedReward?.Invoke(unit, info);
}

/// <summary>Stand-in for the mediation ad SDK: consent, start-up with a ready notification, banners, medium
/// rectangles, interstitials, rewarded videos and app-open ads. Calls may come from any thread; every answer
/// and notification is delivered later on the worker thread, after the latency the script gives the ad unit.
/// Loads need the SDK started and the device online. A new load of a unit replaces a request still out.</summary>
public sealed class MediationSdk
{
    private const string LogName = AdSdkNames.Mediation;

    private readonly AdServiceEnvironment env;
    /// <summary>
    /// Guards both dictionaries, the state of the units in them and the start-up flag. Handlers are
    /// called after it is released, so they do not hold up calls from other threads.
    /// </summary>
    private readonly object gate = new();
    /// <summary>
    /// Entries are added and not removed, so a unit created a second time keeps its visibility,
    /// adaptive flag and loaded ad.
    /// </summary>
    private readonly Dictionary<string, ViewAd> views = new();
    private readonly Dictionary<string, FullAd> fulls = new();
    private string sdkKey = "";
    /// <summary>
    /// Set by the first InitializeSdk and not cleared, so later calls are counted but start
    /// nothing.
    /// </summary>
    private bool initializing;

    public MediationSdk(AdServiceEnvironment env) => this.env = env;

    private static MediationSdk? instance;

    /// <summary>The SDK the game talks to. Tests put a fresh one in place.</summary>
    public static MediationSdk Instance
    {
        // The shared environment is touched only if no instance is in place at the first read; a
        // test that sets its own first therefore avoids building the shared worker.
        get => instance ??= new MediationSdk(AdServiceEnvironment.Shared);
        set => instance = value;
    }

    public MediationFormatEvents Banner { get; } = new();
    public MediationFormatEvents MRec { get; } = new();
    public MediationFormatEvents Interstitial { get; } = new();
    public MediationFormatEvents Rewarded { get; } = new();
    public MediationFormatEvents AppOpen { get; } = new();

    /// <summary>Raised on the worker thread once the SDK has started.</summary>
    public event Action<SdkConfiguration>? SdkInitialized;

    public int SdkInitializedHandlers => SdkInitialized?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// Null until the game has set it; the ready notification then reports false.
    /// </summary>
    public bool? HasUserConsent { get; private set; }
    /// <summary>
    /// Turns true on the worker when the start-up delay has passed, not when InitializeSdk returns.
    /// Loads requested in between fail with NotInitialized.
    /// </summary>
    public bool IsInitialized { get; private set; }

    /// <summary>How many times the SDK was asked to start.</summary>
    public int InitializeCalls { get; private set; }

    // ---- start-up -------------------------------------------------------------------------------

    public void SetHasUserConsent(bool consent)
    {
        HasUserConsent = consent;
        Log("set_consent", ("consent", consent));
    }

    public void SetSdkKey(string key)
    {
        sdkKey = key ?? "";
        // Registered before the line is written, so the key is already known to Redact; the line
        // itself carries the tag.
        AdUnitTag.Register(sdkKey);
        Log("set_sdk_key", ("key", AdUnitTag.Of(sdkKey)));
    }

    public void InitializeSdk()
    {
        lock (gate)
        {
            InitializeCalls++;
            Log("initialize", ("calls", InitializeCalls));
            if (initializing) return;
            initializing = true;
        }
        // Posted outside the lock because the first use of env.Settings may wait for the script to
        // be read, up to SettingsWait. Without a scripted value the delay is 1.0 s.
        env.Worker.Post(env.Settings.StartSeconds(LogName), () =>
        {
            // Set before the handlers run, so that a handler can request its first ads straight
            // from the notification.
            IsInitialized = true;
            // Consent is read when the answer runs, so a value set after InitializeSdk but within
            // the delay still counts.
            var config = new SdkConfiguration(HasUserConsent ?? false, "ZZ");
            Log("sdk_initialized", ("handlers", SdkInitializedHandlers));
            SdkInitialized?.Invoke(config);
        });
    }

    // ---- banners and medium rectangles ----------------------------------------------------------

    /// <summary>A banner's placeholder size in canvas units.</summary>
    public static readonly Vector2 BannerSize = new(640, 100);

    /// <summary>
    /// Creating a banner also requests its ad; there is no separate load call for views.
    /// </summary>
    public void CreateBanner(string unit, MediationAdPosition position) => CreateView(unit, AdFormats.Banner, position, BannerSize);

    public void SetBannerExtraParameter(string unit, string key, string value)
    {
        Log("banner_extra_parameter", ("unit", Tag(unit)), ("key", key), ("value", value));
        // Only the key "adaptive_banner" changes anything, and only the exact text "true" turns it
        // on: "True" or "1" turns it off. Other keys are just logged, and a unit not yet created
        // is ignored.
        lock (gate)
            if (views.TryGetValue(unit, out var v) && key == "adaptive_banner") v.Adaptive = value == "true";
        Place(unit);
    }

    /// <summary>
    /// Leaves a log line and nothing else; the placeholder keeps its look.
    /// </summary>
    public void SetBannerBackgroundColor(string unit, Color color) =>
        Log("banner_background", ("unit", Tag(unit)), ("color", $"{color.R:0.##},{color.G:0.##},{color.B:0.##},{color.A:0.##}"));

    public void SetBannerWidth(string unit, float width)
    {
        Log("banner_width", ("unit", Tag(unit)), ("width", width));
        // The width is doubled into canvas units: 320 becomes 640, the width of BannerSize. The
        // height is kept. An adaptive banner is drawn at a fixed size, so the new width shows only
        // once it is no longer adaptive, and creating the banner again resets it.
        lock (gate)
            if (views.TryGetValue(unit, out var v)) v.Size = new Vector2(width * 2, v.Size.Y);
        Place(unit);
    }

    public void ShowBanner(string unit) => SetViewVisible(unit, true, "show_banner");
    public void HideBanner(string unit) => SetViewVisible(unit, false, "hide_banner");
    public void UpdateBannerPosition(string unit, MediationAdPosition position) => MoveView(unit, position, "move_banner");

    public void CreateMRec(string unit, MediationAdPosition position) => CreateView(unit, AdFormats.MRec, position, new Vector2(600, 500));
    public void ShowMRec(string unit) => SetViewVisible(unit, true, "show_mrec");
    public void HideMRec(string unit) => SetViewVisible(unit, false, "hide_mrec");
    public void UpdateMRecPosition(string unit, MediationAdPosition position) => MoveView(unit, position, "move_mrec");

    /// <summary>Whether a banner or medium rectangle is loaded and set to show.</summary>
    public bool IsViewShowing(string unit)
    {
        lock (gate) return views.TryGetValue(unit, out var v) && v.Visible && v.Loaded;
    }

    /// <summary>
    /// The position last asked for, or null for a unit that was not created. An adaptive banner
    /// reports it too, although it is drawn at the top centre.
    /// </summary>
    public MediationAdPosition? ViewPosition(string unit)
    {
        lock (gate) return views.TryGetValue(unit, out var v) ? v.Position : null;
    }

    private void CreateView(string unit, string format, MediationAdPosition position, Vector2 size)
    {
        Log("create_" + format, ("unit", Tag(unit)), ("position", position.ToString()));
        ViewAd view;
        lock (gate)
        {
            // A repeated create reuses the object, so the display and any answer still out keep
            // referring to the same view. Its format stays that of the first create.
            if (!views.TryGetValue(unit, out view!)) views[unit] = view = new ViewAd(unit, format);
            view.Position = position;
            view.Size = size;
        }
        // Places the view at once, before any answer; it stays invisible unless an ad was loaded
        // earlier and the view is set to show.
        Place(unit);
        var script = Script(format, unit);
        // Both conditions are judged at the time of the call and the failure follows 0.1 s later,
        // so starting the SDK within that time does not rescue the request.
        if (!IsInitialized || !AdServiceEnvironment.Online)
        {
            var error = !IsInitialized ? new AdErrorInfo(AdErrorCode.NotInitialized, "SDK not started")
                : new AdErrorInfo(AdErrorCode.NetworkError, "offline");
            env.Worker.Post(0.1, () => Raise(format, "load_failed", unit, e => e.RaiseLoadFailed(unit, error), error));
            return;
        }
        // Every create posts its own answer. A unit scripted to stay silent gets an infinite delay
        // instead of its latency.
        env.Worker.Post(script.NeverAnswers ? double.PositiveInfinity : script.Latency, () =>
        {
            // The outcome is settled when the answer is due, so going offline during the latency
            // fails the load. A failure leaves an ad loaded earlier in place.
            var outcome = Outcome(script);
            if (outcome != null)
            {
                Raise(format, "load_failed", unit, e => e.RaiseLoadFailed(unit, outcome), outcome);
                return;
            }
            var info = Info(unit, format, script);
            bool visible;
            lock (gate)
            {
                view.Loaded = true;
                view.Info = info;
                // Read under the same lock that sets Loaded, while SetViewVisible sets Visible and
                // reads Loaded under it too. Whichever comes second sees both flags true and
                // counts the impression, so it is neither lost nor counted twice.
                visible = view.Visible;
            }
            Raise(format, "loaded", unit, e => e.RaiseLoaded(unit, info));
            if (visible) Impression(view);
        });
    }

    private void SetViewVisible(string unit, bool visible, string what)
    {
        Log(what, ("unit", Tag(unit)));
        ViewAd? view;
        bool impression;
        lock (gate)
        {
            if (!views.TryGetValue(unit, out view)) return;
            // An impression needs a change from hidden to visible with an ad loaded. Two shows in
            // a row count once; show, hide, show counts twice with the same ad. A show before the
            // load is remembered, and the load answer counts it.
            impression = visible && !view.Visible && view.Loaded;
            view.Visible = visible;
        }
        // The display is updated on the caller's thread right away, while the impression goes
        // through the worker so that its handlers run there.
        env.Display?.SetBannerVisible(view, visible && view.Loaded);
        if (impression) env.Worker.Post(0, () => Impression(view));
    }

    private void MoveView(string unit, MediationAdPosition position, string what)
    {
        Log(what, ("unit", Tag(unit)), ("position", position.ToString()));
        lock (gate)
        {
            if (!views.TryGetValue(unit, out var view)) return;
            view.Position = position;
        }
        Place(unit);
    }

    /// <summary>
    /// Works out the whole placement from the view's current state, so every setter can change its
    /// one value and call this. An adaptive banner overrides anchor and size with a 1920 by 110
    /// strip at the top centre, but its label still names the requested position.
    /// </summary>
    private void Place(string unit)
    {
        ViewAd? view;
        lock (gate)
            if (!views.TryGetValue(unit, out view)) return;
        var anchor = view.Adaptive ? AdAnchor.TopCenter : Anchor(view.Position);
        var size = view.Adaptive ? new Vector2(1920, 110) : view.Size;
        var label = view.Format == AdFormats.MRec ? "Medium rectangle ad" : view.Adaptive ? "Adaptive banner ad" : "Banner ad";
        env.Display?.PlaceBanner(view, $"{label} · {view.Position}", anchor, size, () => ClickView(view));
        env.Display?.SetBannerVisible(view, view.Visible && view.Loaded);
    }

    /// <summary>
    /// Info is set together with Loaded, so null means that no ad has arrived yet and nothing is
    /// paid. The view is made visible here because a show that came before the load had nothing to
    /// display.
    /// </summary>
    private void Impression(ViewAd view)
    {
        var info = view.Info;
        if (info == null) return;
        env.Display?.SetBannerVisible(view, true);
        Raise(view.Format, "revenue_paid", view.Unit, e => e.RaiseRevenuePaid(view.Unit, info), revenue: info.Revenue);
    }

    /// <summary>
    /// Called by the display. The notification is posted rather than raised directly, to keep
    /// handlers on the worker thread; a click before an ad has arrived is dropped.
    /// </summary>
    private void ClickView(ViewAd view)
    {
        var info = view.Info;
        if (info == null) return;
        env.Worker.Post(0, () => Raise(view.Format, "clicked", view.Unit, e => e.RaiseClicked(view.Unit, info)));
    }

    private sealed class ViewAd(string unit, string format)
    {
        public readonly string Unit = unit;
        public readonly string Format = format;
        public MediationAdPosition Position;
        public Vector2 Size;
        /// <summary>
        /// Visible is what the game asked for and Loaded whether an ad has arrived; the view is on
        /// screen when both hold. Loaded stays true after the first success.
        /// </summary>
        public bool Adaptive, Visible, Loaded;
        public AdInfo? Info;
    }

    // ---- full-screen formats --------------------------------------------------------------------

    public void LoadInterstitial(string unit) => Load(unit, AdFormats.Interstitial);
    public bool IsInterstitialReady(string unit) => IsReady(unit, AdFormats.Interstitial);
    public void ShowInterstitial(string unit) => Show(unit, AdFormats.Interstitial);

    public void LoadRewardedAd(string unit) => Load(unit, AdFormats.Rewarded);
    public bool IsRewardedAdReady(string unit) => IsReady(unit, AdFormats.Rewarded);
    public void ShowRewardedAd(string unit) => Show(unit, AdFormats.Rewarded);

    public void LoadAppOpenAd(string unit) => Load(unit, AdFormats.AppOpen);
    public bool IsAppOpenAdReady(string unit) => IsReady(unit, AdFormats.AppOpen);
    public void ShowAppOpenAd(string unit) => Show(unit, AdFormats.AppOpen);

    /// <summary>Load requests made so far for a unit (tests).</summary>
    public int LoadRequests(string unit)
    {
        lock (gate) return fulls.TryGetValue(unit, out var f) ? f.Requests : 0;
    }

    private void Load(string unit, string format)
    {
        Log(EventNames.Load(format), ("unit", Tag(unit)));
        FullAd ad;
        int token;
        lock (gate)
        {
            if (!fulls.TryGetValue(unit, out ad!)) fulls[unit] = ad = new FullAd(this, unit, format);
            // Counted before the state check, so LoadRequests includes requests that are then
            // ignored.
            ad.Requests++;
            // A load for an ad that is ready or on screen ends here without any notification, so a
            // caller must not wait for an answer to it.
            if (ad.State is FullState.Ready or FullState.Showing) return;
            ad.State = FullState.Loading;
            // Makes an earlier request stale. If a second load comes while the first is out, Token
            // goes from 1 to 2; the first answer still carries 1 and AnswerLoad drops it.
            token = ++ad.Token;
        }
        var script = Script(format, unit);
        AdErrorInfo? early = !IsInitialized ? new AdErrorInfo(AdErrorCode.NotInitialized, "SDK not started")
            : !AdServiceEnvironment.Online ? new AdErrorInfo(AdErrorCode.NetworkError, "offline") : null;
        // An early error takes precedence over NeverAnswers, so an unstarted or offline SDK does
        // answer for a unit scripted to stay silent.
        double delay = early != null ? 0.1 : script.NeverAnswers ? double.PositiveInfinity : script.Latency;
        // Nothing is posted and the unit stays in Loading. A later load can still replace the
        // request, since Loading does not block it.
        if (double.IsPositiveInfinity(delay)) return;
        env.Worker.Post(delay, LoadAnswer.Take(ad, token, early, script).Run);
    }

    /// <summary>The answer to one load request, kept for the next request once it has run, so a load makes nothing
    /// after the first few.</summary>
    private sealed class LoadAnswer
    {
        /// <summary>
        /// Shared by all instances of the SDK and locked on itself, because Take runs on the
        /// caller's thread and Answer on the worker.
        /// </summary>
        private static readonly Stack<LoadAnswer> spare = new();
        private FullAd ad = null!;
        private int token;
        private AdErrorInfo? early;
        private AdUnitScript script = null!;
        /// <summary>
        /// Made once per object and posted again on each reuse, which saves a new closure for every
        /// load.
        /// </summary>
        public readonly Action Run;

        private LoadAnswer() => Run = Answer;

        public static LoadAnswer Take(FullAd ad, int token, AdErrorInfo? early, AdUnitScript script)
        {
            LoadAnswer? a;
            lock (spare) spare.TryPop(out a);
            a ??= new LoadAnswer();
            a.ad = ad;
            a.token = token;
            a.early = early;
            a.script = script;
            return a;
        }

        private void Answer()
        {
            // The fields are copied and cleared before the object goes back on the stack, and it
            // goes back before the answer is handled: a handler may load again from its
            // notification and be given this same object. Nothing here may touch the fields after
            // the push. Clearing them also keeps a spare from holding on to its last unit.
            var (ad, token, early, script) = (this.ad, this.token, this.early, this.script);
            this.ad = null!;
            this.early = null;
            this.script = null!;
            lock (spare) spare.Push(this);
            ad.Sdk.AnswerLoad(ad, token, early, script);
        }
    }

    private void AnswerLoad(FullAd ad, int token, AdErrorInfo? early, AdUnitScript script)
    {
        // Settled before the stale check, so even a dropped answer may use up draws of the random
        // generator, which matters when a seed should repeat a run.
        var error = early ?? Outcome(script);
        AdInfo? info;
        lock (gate)
        {
            if (ad.Token != token || ad.State != FullState.Loading) return; // replaced by a later request
            // A failed load returns the unit to None. Nothing retries by itself; the game has to
            // request again.
            ad.State = error == null ? FullState.Ready : FullState.None;
            ad.Info = info = error == null ? Info(ad.Unit, ad.Format, script) : null;
        }
        // Raised after the new state is stored and the lock released, so a loaded handler finds
        // the ad ready and can show it at once.
        if (error != null) Raise(ad.Format, "load_failed", ad.Unit, e => e.RaiseLoadFailed(ad.Unit, error), error);
        else Raise(ad.Format, "loaded", ad.Unit, e => e.RaiseLoaded(ad.Unit, info!));
    }

    private bool IsReady(string unit, string format)
    {
        // The format must match as well: a unit loaded as a rewarded video is not ready as an
        // interstitial.
        lock (gate) return fulls.TryGetValue(unit, out var ad) && ad.Format == format && ad.State == FullState.Ready;
    }

    private void Show(string unit, string format)
    {
        Log(EventNames.Show(format), ("unit", Tag(unit)));
        FullAd? ad;
        AdInfo info;
        lock (gate)
        {
            fulls.TryGetValue(unit, out ad);
            if (ad == null || ad.State != FullState.Ready || ad.Info == null)
            {
                NotReady(unit, format);
                return;
            }
            info = ad.Info;
            // Set in the same locked step as the check, so of two simultaneous shows one goes
            // ahead and the other gets AdNotReady. The ad is used up from here on, even if
            // displaying it fails.
            ad.State = FullState.Showing;
        }
        var script = Script(format, unit);
        var display = env.Display;
        // With no display the show fails before any chance is drawn.
        if (display == null || env.Settings.Chance(script.DisplayFail))
        {
            lock (gate) ad.State = FullState.None;
            DisplayFailed(unit, format, info, display == null ? "no display" : "the ad could not be shown");
            return;
        }
        // Must be set before the post and the display call below, because the reports carry no
        // data of their own and read these two fields when they run.
        ad.Shown = info;
        ad.ShownScript = script;
        // Posted before the display starts, so that it falls due no later than the hidden report,
        // which Ended posts with the same 0.05 s delay.
        env.Worker.Post(0.05, ad.ReportDisplayed);
        display!.ShowFullScreen(ad.OnScreen(Title(format), info.NetworkName, script));
    }

    // The failures' answers live apart from the show, so a show that goes ahead makes none of what they capture.
    private void NotReady(string unit, string format)
    {
        // Called with the lock held, which is harmless to handlers as they run later from the
        // posted action. The info has an empty network and no revenue, since there is no ad to
        // describe.
        var notReady = new AdErrorInfo(AdErrorCode.AdNotReady, "no ad loaded");
        var none = new AdInfo(unit, Title(format), "", 0);
        env.Worker.Post(0, () => Raise(format, "display_failed", unit, e => e.RaiseDisplayFailed(unit, notReady, none), notReady));
    }

    private void DisplayFailed(string unit, string format, AdInfo info, string why)
    {
        var failed = new AdErrorInfo(AdErrorCode.DisplayFailed, why);
        env.Worker.Post(0.05, () => Raise(format, "display_failed", unit, e => e.RaiseDisplayFailed(unit, failed, info), failed));
    }

    /// <summary>The names of the full-screen calls' lines, one per format, made once.</summary>
    private static class EventNames
    {
        /// <summary>
        /// Concurrent because full-screen calls may come from several threads; "rewarded" gives
        /// "load_rewarded" and "show_rewarded".
        /// </summary>
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> loads = new(), shows = new();

        public static string Load(string format) => loads.GetOrAdd(format, static f => "load_" + f);

        public static string Show(string format) => shows.GetOrAdd(format, static f => "show_" + f);
    }

    private static string Title(string format) => format switch
    {
        AdFormats.Rewarded => "Rewarded video",
        AdFormats.AppOpen => "App-open ad",
        _ => "Interstitial ad",
    };

    /// <summary>
    /// A unit goes None, Loading, Ready, Showing and back to None. A failed load or a failed show
    /// also leads to None, from where a new load is accepted.
    /// </summary>
    private enum FullState { None, Loading, Ready, Showing }

    /// <summary>One full-screen unit. What one showing of it sends to the worker and the display is made with the
    /// unit (its reports) or with its first showing (what the display shows, made again when that changes): one
    /// ad shows at a time per unit, so a showing makes nothing.</summary>
    private sealed class FullAd
    {
        public readonly MediationSdk Sdk;
        public readonly string Unit;
        public readonly string Format;
        public FullState State;
        public int Token, Requests;
        /// <summary>
        /// The ad last loaded; State, not this field, tells whether it may be shown. A handler can
        /// load the next ad before the reports of the last showing are out, which replaces Info, so
        /// those reports use Shown instead.
        /// </summary>
        public AdInfo? Info;

        // The showing on screen, from its start until its last report.
        public AdInfo Shown = null!;
        public AdUnitScript ShownScript = null!;
        private FullScreenAd? screen;

        public readonly Action ReportDisplayed, ReportHiddenFinished, ReportHiddenEarly, ReportLateReward;
        private readonly Action onClicked, reportClicked;
        private readonly Action<bool> onEnded;

        public FullAd(MediationSdk sdk, string unit, string format)
        {
            Sdk = sdk;
            Unit = unit;
            Format = format;
            ReportDisplayed = Displayed;
            ReportHiddenFinished = () => Hidden(finished: true);
            ReportHiddenEarly = () => Hidden(finished: false);
            ReportLateReward = () => Sdk.Raise(Format, "received_reward", Unit, RaiseReward);
            reportClicked = () => Sdk.Raise(Format, "clicked", Unit, RaiseClicked);
            // The display's click is passed on to the worker, where reportClicked raises the
            // event.
            onClicked = () => Sdk.env.Worker.Post(0, reportClicked);
            onEnded = Ended;
        }

        private bool Rewarded => Format == AdFormats.Rewarded;

        public FullScreenAd OnScreen(string title, string network, AdUnitScript script)
        {
            // The screen object is reused while nothing it shows has changed. Comparing the script
            // by reference is enough, as Resolve returns the same object until the script is
            // changed. Interstitials cannot be closed early; rewarded videos and app-open ads can.
            if (screen == null || screen.Title != title || screen.Network != network || !ReferenceEquals(screen.Script, script))
                screen = new FullScreenAd(title, network, script, Rewarded, closableEarly: Format != AdFormats.Interstitial)
                {
                    Clicked = onClicked,
                    Ended = onEnded,
                };
            return screen;
        }

        private void Displayed()
        {
            Sdk.Raise(Format, "displayed", Unit, RaiseDisplayed);
            // Revenue is reported as soon as the ad is on screen, so an ad closed early is paid as
            // well.
            Sdk.Raise(Format, "revenue_paid", Unit, RaiseRevenue, revenue: Shown.Revenue);
        }

        private void Ended(bool finished)
        {
            // The unit is free again before the hidden report goes out, so the game can already
            // load the next ad.
            lock (Sdk.gate) State = FullState.None;
            bool rewardLast = finished && Rewarded && ShownScript.RewardAfterClose >= 0;
            Sdk.env.Worker.Post(0.05, finished ? ReportHiddenFinished : ReportHiddenEarly);
            // With RewardAfterClose at 0.5 the hidden report is due after 0.05 s and the reward
            // after 0.55 s. With the default of -1 nothing is posted here, and Hidden raises the
            // reward itself.
            if (rewardLast) Sdk.env.Worker.Post(0.05 + ShownScript.RewardAfterClose, ReportLateReward);
        }

        private void Hidden(bool finished)
        {
            bool rewards = finished && Rewarded;
            // Must stay the same test as in Ended; if the two differed, a reward would be given
            // twice or not at all. An ad closed early gives none.
            bool rewardLast = rewards && ShownScript.RewardAfterClose >= 0;
            if (rewards && !rewardLast) Sdk.Raise(Format, "received_reward", Unit, RaiseReward);
            Sdk.Raise(Format, "hidden", Unit, RaiseHidden, finished: finished);
        }

        private void RaiseDisplayed(MediationFormatEvents e) => e.RaiseDisplayed(Unit, Shown);
        private void RaiseRevenue(MediationFormatEvents e) => e.RaiseRevenuePaid(Unit, Shown);
        private void RaiseReward(MediationFormatEvents e) => e.RaiseReceivedReward(Unit, Shown);
        private void RaiseHidden(MediationFormatEvents e) => e.RaiseHidden(Unit, Shown);
        private void RaiseClicked(MediationFormatEvents e) => e.RaiseClicked(Unit, Shown);
    }

    // ---- shared ---------------------------------------------------------------------------------

    private MediationFormatEvents Events(string format) => format switch
    {
        AdFormats.Banner => Banner,
        AdFormats.MRec => MRec,
        AdFormats.Interstitial => Interstitial,
        AdFormats.Rewarded => Rewarded,
        _ => AppOpen,
    };

    /// <summary>
    /// Writes the line, such as "interstitial_load_failed", and then calls the handlers directly,
    /// so it has to run on the worker thread. Logging first puts the event ahead of whatever its
    /// handlers log.
    /// </summary>
    private void Raise(string format, string what, string unit, Action<MediationFormatEvents> raise, AdErrorInfo? error = null,
        double? revenue = null, bool? finished = null)
    {
        var fields = new List<(string, object?)> { ("unit", Tag(unit)) };
        if (error != null) fields.Add(("error", error.Code.ToString()));
        if (revenue != null) fields.Add(("revenue", revenue));
        if (finished != null) fields.Add(("finished", finished));
        ServiceLog.Write(LogName, format + "_" + what, fields.ToArray());
        raise(Events(format));
    }

    /// <summary>
    /// Null means that the load brings an ad. The chances apply in turn: with LoadError 0.1 and
    /// Fill 0.5, 10 % of loads fail with a network error, and half of the other 90 % get no fill,
    /// leaving 45 % with an ad.
    /// </summary>
    private AdErrorInfo? Outcome(AdUnitScript script)
    {
        if (!AdServiceEnvironment.Online) return new AdErrorInfo(AdErrorCode.NetworkError, "offline");
        if (env.Settings.Chance(script.LoadError)) return new AdErrorInfo(AdErrorCode.NetworkError, "network error");
        if (!env.Settings.Chance(script.Fill)) return new AdErrorInfo(AdErrorCode.NoFill, "no fill");
        return null;
    }

    private static AdInfo Info(string unit, string format, AdUnitScript script) =>
        new(unit, format.ToUpperInvariant(), script.Network, script.Revenue);

    /// <summary>
    /// The script is looked up by the unit's tag, which is how entries under "units" are keyed. It
    /// may wait for the settings on first use, so it is called outside the lock.
    /// </summary>
    private AdUnitScript Script(string format, string unit) => env.Settings.Resolve(LogName, format, Tag(unit));

    /// <summary>
    /// Uses Register rather than Of, so a unit is hashed once and Redact knows it from its first
    /// call on.
    /// </summary>
    private static string Tag(string unit) => AdUnitTag.Register(unit);

    /// <summary>
    /// TopCenter has no line of its own and is covered by the default, as is any value outside the
    /// enum.
    /// </summary>
    private static AdAnchor Anchor(MediationAdPosition p) => p switch
    {
        MediationAdPosition.TopLeft => AdAnchor.TopLeft,
        MediationAdPosition.TopRight => AdAnchor.TopRight,
        MediationAdPosition.Centered => AdAnchor.Center,
        MediationAdPosition.CenterLeft => AdAnchor.CenterLeft,
        MediationAdPosition.CenterRight => AdAnchor.CenterRight,
        MediationAdPosition.BottomCenter => AdAnchor.BottomCenter,
        MediationAdPosition.BottomLeft => AdAnchor.BottomLeft,
        MediationAdPosition.BottomRight => AdAnchor.BottomRight,
        _ => AdAnchor.TopCenter,
    };

    private static void Log(string what, params ReadOnlySpan<(string, object?)> fields) => ServiceLog.Write(LogName, what, fields);
}
