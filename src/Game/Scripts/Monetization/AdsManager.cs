using Engine.Audio;

namespace ZOQ;

/// <summary>The game's one way to ask for a rewarded ad: a placement name and a callback told whether the reward
/// was earned, always on the main thread and exactly once per request. With the studio ad manager present the
/// request goes to it (an interstitial that rewards on close when one is ready, else a rewarded video); without
/// it, to the provider chosen on waking: simulated in development builds, else unavailable.</summary>
public sealed partial class AdsManager : Component
{
    public static AdsManager? I;

    /// <summary>The studio ad manager when present; it sets this when it becomes the single instance.</summary>
    public static IRewardedAdKit? Kit
    {
        get => GameServices.I.RewardedAdKit is EngineObject o && !o.IsAlive() ? null : GameServices.I.RewardedAdKit;
        set => GameServices.I.RewardedAdKit = value;
    }

    /// <summary>Allows the simulated provider in development builds.</summary>
    public bool simulateInDevelopment = true;
    /// <summary>Chance that the simulated provider has no ad; the play test sets it to 0.</summary>
    public float simulatedNoFillChance = 0.1f;
    public float simulatedAdSeconds = 4f;
    /// <summary>Real seconds after which a request to the studio ad manager that has heard nothing counts as failed.
    /// They count only while the request's ad is not on screen and the application is not paused: an ad that runs
    /// long, or a player who leaves the game mid-ad, still gets the reward.</summary>
    public float kitTimeoutSeconds = 90f;
    /// <summary>Real seconds a "no reward" from the studio ad manager waits for a reward event that may still be
    /// on its way (some networks report the close before the reward).</summary>
    public float kitNoRewardGraceSeconds = 0.5f;

    public IRewardedProvider? provider;

    /// <summary>A provider ad is on screen.</summary>
    public bool IsShowing { get; private set; }

    public string ProviderName => provider?.Name ?? "none";

    // Why the last request ended without its reward, for the caller's refusal text ("... - no boost.").
    public const string NotCompletedReason = "Ad not completed";
    public const string NoAdReason = "No ad available right now";
    public const string BusyReason = "Another ad is still showing";
    public const string NoAnswerReason = "The ad did not answer";

    /// <summary>Why the last request that reported false ended so; read it in the callback.</summary>
    public string LastFailure { get; private set; } = NotCompletedReason;
    public bool IsAvailable => provider?.IsSupported ?? false;

    private static readonly Color RefusalColor = new(1f, 0.5f, 0.4f, 1f);
    private readonly List<Request> kitRequests = new();

    protected override void Awake()
    {
        I = this;
        MainThread.Boot();
        bool simulate = Application.IsEditor || (Application.IsDevelopmentBuild && simulateInDevelopment);
        provider = simulate ? new SimulatedRewardedProvider(this) : new UnavailableProvider();
        provider.Initialize();
    }

    protected override void OnDestroy()
    {
        if (I == this) I = null;
    }

    /// <summary>Starts one rewarded-ad request; <paramref name="onDone"/> hears the result (true = rewarded).</summary>
    public void ShowRewarded(string placement, Action<bool>? onDone)
    {
        var request = new Request(this, placement, onDone);
        var studio = Kit;
        if (studio != null)
        {
            ShowThroughKit(studio, request);
            return;
        }

        if (IsShowing)
        {
            request.Finish(false, BusyReason);
            return;
        }
        if (provider is { IsSupported: true } p)
        {
            IsShowing = true;
            request.timeScale = Time.TimeScale;
            AudioListener.Pause = true;
            p.Show(request.ProviderDone);
            return;
        }
        UIManager.Toast("Ads are not available on this build.", RefusalColor);
        request.Finish(false);
    }

    private void ShowThroughKit(IRewardedAdKit studio, Request request)
    {
        if (RemoteConfigurationSetting.AllAdsOff)
        {
            request.Finish(true);
            return;
        }
        // One at a time: the kit holds a single reward-carrying ad, and a second request would only be refused.
        if (kitRequests.Count > 0 || studio.RewardPending)
        {
            request.FinishLogged(false, "refused, another ad is pending", BusyReason);
            return;
        }
        kitRequests.Add(request);
        request.asking = true;
        if (studio.ShowInterstitialWithReward(request.KitReward, request.KitNoReward))
            Log.Info("[ZOQ] Ad '" + request.placement + "': interstitial (reward on close)");
        else
        {
            Log.Info("[ZOQ] Ad '" + request.placement + "': no interstitial ready -> rewarded video");
            studio.ShowRewardedVideo(request.KitReward, request.KitNoReward);
        }
        request.asking = false;
    }

    // Requests to the studio ad manager end with its reward, its "no reward" after the grace, or the time-out.
    protected override void Update()
    {
        if (kitRequests.Count == 0) return;
        float now = Time.UnscaledTime;
        var studio = Kit;
        // The time-out waits while the ad is on screen or the application is away; a frame that ends a long
        // absence counts no more than an ordinary one.
        bool waiting = !Application.IsPaused && studio is not { RewardAdOnScreen: true };
        float step = waiting ? MathF.Min(Time.UnscaledDeltaTime, Time.MaximumDeltaTime) : 0;
        for (int i = kitRequests.Count - 1; i >= 0; i--)
        {
            var r = kitRequests[i];
            if (!r.finished)
            {
                r.waited += step;
                if (r.noRewardAt >= 0 && now >= r.noRewardAt + kitNoRewardGraceSeconds)
                    r.FinishLogged(false, "not rewarded", r.refusedAtOnce ? NoAdReason : NotCompletedReason);
                else if (r.waited >= kitTimeoutSeconds)
                {
                    studio?.ForgetPendingReward();
                    r.FinishLogged(false, "timed out", NoAnswerReason);
                }
            }
            if (r.finished) kitRequests.RemoveAt(i);
        }
    }

    /// <summary>Requests to the studio ad manager still waiting for their result.</summary>
    public int PendingKitRequests => kitRequests.Count;

    private void OnProviderDone(Request request, bool rewarded)
    {
        if (request.finished) return;
        IsShowing = false;
        AudioListener.Pause = false;
        Time.TimeScale = request.timeScale;
        Log.Info("[ZOQ] Rewarded ad '" + request.placement + "' via " + ProviderName + ": " +
                 (rewarded ? "REWARDED" : "not rewarded"));
        request.Finish(rewarded);
    }

    /// <summary>One request: it reports once, whichever result comes first; later ones are ignored.</summary>
    private sealed class Request
    {
        public readonly AdsManager m;
        public readonly string placement;
        private readonly Action<bool>? onDone;
        public float timeScale = 1;
        public float waited;
        public float noRewardAt = -1;
        public bool finished;
        // Set while the kit is being asked: a "no reward" then means nothing could be shown at all.
        public bool asking, refusedAtOnce;

        public readonly Action<bool> ProviderDone;
        public readonly Action KitReward, KitNoReward;

        public Request(AdsManager m, string placement, Action<bool>? onDone)
        {
            this.m = m;
            this.placement = placement;
            this.onDone = onDone;
            ProviderDone = rewarded => m.OnProviderDone(this, rewarded);
            // The studio ad manager may call these from its SDK's thread: only the queue is touched there.
            Action reward = () => FinishLogged(true, "REWARDED", null);
            Action noReward = () =>
            {
                if (!finished && noRewardAt < 0) noRewardAt = Time.UnscaledTime;
            };
            KitReward = () => MainThread.Run(reward);
            KitNoReward = () =>
            {
                if (asking) refusedAtOnce = true;
                MainThread.Run(noReward);
            };
        }

        public void FinishLogged(bool rewarded, string how, string? why)
        {
            if (finished) return;
            Log.Info("[ZOQ] Rewarded ad '" + placement + "' via the ad kit: " + how);
            Finish(rewarded, why);
        }

        public void Finish(bool rewarded, string? why = null)
        {
            if (finished) return;
            finished = true;
            if (!rewarded) m.LastFailure = why ?? NotCompletedReason;
            onDone?.Invoke(rewarded);
        }
    }
}
