/*
 * Checks who answers a rewarded-ad request, when, and on which thread. Tests build the component
 * through Facade, send a request with Ask and compare the answers gathered in results. They play
 * the answering side by hand: Screen.Close ends a simulated ad, and the callbacks kept by
 * StudioAdKit take the place of the ad kit's. What the kit reports reaches the caller in a later
 * frame, so Runtime.Step comes between a kit callback and its assertion. The kit, the queue and
 * the build flag are static, hence the reset before and after each test.
 */
using Engine;
using Engine.Audio;
using Game.Tests.Core;
using ZOQ;

namespace Game.Tests.Monetization;

using AdsManager = ZOQ.AdsManager;

/// <summary>The rewarded-ad facade on its three paths (studio ad manager, simulated screen, unavailable) and the
/// main-thread queue it reports through.</summary>
public sealed class RewardedAdTests : IDisposable
{
    private readonly SaveFolder folder = new();
    private readonly LogCapture log = new();
    private readonly List<bool> results = new();

    public RewardedAdTests()
    {
        Runtime.Reset();
        Application.IsDevelopmentBuild = true;
    }

    public void Dispose()
    {
        Runtime.Reset();
        Application.IsDevelopmentBuild = true;
        log.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Adds the component to an inactive object, so that tune has set its fields before activation
    /// can run start-up code that reads them. The single frame afterwards lets start-up finish
    /// before a request is made. Without an interface there is no SimAdUI, and Screen cannot be
    /// used.
    /// </summary>
    private static ZOQ.AdsManager Facade(bool withInterface = true, Action<ZOQ.AdsManager>? tune = null)
    {
        if (withInterface) new GameObject("UI").AddComponent<SimAdUI>();
        var go = new GameObject("Ads");
        go.SetActive(false);
        var m = go.AddComponent<ZOQ.AdsManager>();
        tune?.Invoke(m);
        go.SetActive(true);
        Runtime.Step(1f / 60f);
        return m;
    }

    private static SimAdUI Screen => (SimAdUI)UIManager.I!;

    private void Ask(ZOQ.AdsManager m, string placement = "cash_boost") => m.ShowRewarded(placement, results.Add);

    // ---- provider path ----------------------------------------------------------------------------

    [Theory]
    [InlineData(true, true)]   // watched to the end
    [InlineData(false, false)] // closed early
    public void SimulatedAd_ReportsWhetherItWasWatched_AndPutsTimeAndSoundBack(bool watched, bool expected)
    {
        var m = Facade(tune: f => f.simulatedNoFillChance = 0);
        // Half speed is neither the usual 1 nor the 0 set below, so the last time check can tell a
        // restored value from a plain reset to 1.
        Time.TimeScale = 0.5f;
        Ask(m);
        Assert.True(m.IsShowing);
        Assert.True(AudioListener.Pause);
        Time.TimeScale = 0; // the connectivity guard stops time meanwhile
        Screen.Close(watched);
        Assert.Equal(new[] { expected }, results);
        Assert.False(m.IsShowing);
        Assert.False(AudioListener.Pause);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Contains(log.Of(LogType.Info), l => l == "[ZOQ] Rewarded ad 'cash_boost' via simulated: " + (watched ? "REWARDED" : "not rewarded"));
    }

    /// <summary>
    /// The refusal is given inside the second ShowRewarded, so its false comes first in the list
    /// and the first request's true only after Close.
    /// </summary>
    [Fact]
    public void SecondRequestWhileShowing_FailsAtOnce_AndTheFirstStillCompletes()
    {
        var m = Facade(tune: f => f.simulatedNoFillChance = 0);
        Ask(m);
        Ask(m);
        Assert.Equal(new[] { false }, results);
        Assert.Equal(0, Screen.PendingToasts);
        Screen.Close(true);
        Assert.Equal(new[] { false, true }, results);
    }

    [Fact]
    public void NoFill_ToastsAndFails()
    {
        // Without an interface the toast goes to the log, where the test can read it.
        var m = Facade(withInterface: false, tune: f => f.simulatedNoFillChance = 1.01f);
        Ask(m);
        Assert.Equal(new[] { false }, results);
        Assert.False(m.IsShowing);
        Assert.Contains("[ZOQ] No ad available right now (simulated no-fill). Try again.", log.Of(LogType.Info));
    }

    [Fact]
    public void ReleaseBuild_UsesTheUnavailableProvider_WhichFailsAtOnce()
    {
        Application.IsDevelopmentBuild = false;
        var m = Facade(withInterface: false);
        Assert.Equal("unavailable", m.ProviderName);
        Assert.False(m.IsAvailable);
        Ask(m);
        Assert.Equal(new[] { false }, results);
        Assert.Contains("[ZOQ] Ads are not available on this build.", log.Of(LogType.Info));
    }

    [Fact]
    public void DevelopmentBuild_Simulates_UnlessSwitchedOff()
    {
        Application.IsDevelopmentBuild = true;
        Assert.Equal("simulated", Facade().ProviderName);
        // The UI and the facade of the first call are still in the scene, so this call adds no
        // second UI.
        Assert.Equal("unavailable", Facade(withInterface: false, tune: f => f.simulateInDevelopment = false).ProviderName);
    }

    [Fact]
    public void SimulatedProvider_WithoutInterface_FailsSilently()
    {
        var m = Facade(withInterface: false, tune: f => f.simulatedNoFillChance = 0);
        Ask(m);
        Assert.Equal(new[] { false }, results);
        Assert.False(m.IsShowing);
    }

    // ---- studio ad manager ------------------------------------------------------------------------

    [Fact]
    public void Kit_AllAdsOff_RewardsBeforeReturning_WithoutAnAd()
    {
        var m = Facade();
        var kit = new StudioAdKit();
        ZOQ.AdsManager.Kit = kit;
        Prefs.SetInt(global::RemoteConfigurationSetting.AllAdsOffKey, 1);
        Ask(m);
        Assert.Equal(new[] { true }, results);
        Assert.Equal(0, kit.Shows);
    }

    [Fact]
    public void Kit_RewardFromAnotherThread_ArrivesOnTheMainThreadInTheNextDrain()
    {
        var m = Facade();
        var kit = new StudioAdKit { InterstitialReady = true };
        ZOQ.AdsManager.Kit = kit;
        int mainThread = Environment.CurrentManagedThreadId;
        int calledOn = -1;
        m.ShowRewarded("power_boost", ok => { results.Add(ok); calledOn = Environment.CurrentManagedThreadId; });
        Assert.Contains("[ZOQ] Ad 'power_boost': interstitial (reward on close)", log.Of(LogType.Info));

        // Join makes sure the callback has finished before the list is checked, so an empty list
        // proves the answer was queued and not merely late.
        var sdk = new Thread(() => kit.Reward!());
        sdk.Start();
        sdk.Join();
        Assert.Empty(results);
        Runtime.Step(1f / 60f);
        Assert.Equal(new[] { true }, results);
        Assert.Equal(mainThread, calledOn);
        Runtime.Step(1f / 60f);
        Assert.Equal(0, m.PendingKitRequests);
    }

    /// <summary>
    /// A new StudioAdKit has InterstitialReady false, so its interstitial call returns false and
    /// the request goes on to the video. Tests that leave the flag alone and get as far as an ad
    /// take this route too.
    /// </summary>
    [Fact]
    public void Kit_NoInterstitial_FallsBackToTheVideo()
    {
        var m = Facade();
        var kit = new StudioAdKit();
        ZOQ.AdsManager.Kit = kit;
        Ask(m, "offline_x2");
        Assert.Equal(1, kit.Videos);
        Assert.Contains("[ZOQ] Ad 'offline_x2': no interstitial ready -> rewarded video", log.Of(LogType.Info));
    }

    [Fact]
    public void Kit_ClosedWithoutReward_ReportsFalse_OnceTheGraceHasPassed()
    {
        var m = Facade();
        var kit = new StudioAdKit();
        ZOQ.AdsManager.Kit = kit;
        Ask(m);
        kit.NoReward!();
        // 0.2 s lies inside the grace, so nothing is reported yet; ten more frames of 0.1 s bring
        // the total to 1.2 s, past its end.
        Runtime.Step(0.2f);
        Assert.Empty(results);
        Runtime.Step(10, 0.1f);
        Assert.Equal(new[] { false }, results);
    }

    [Fact]
    public void Kit_RewardThatTrailsTheClose_StillCounts_AndOnlyOnce()
    {
        var m = Facade();
        var kit = new StudioAdKit();
        ZOQ.AdsManager.Kit = kit;
        Ask(m);
        // Close, reward and second close arrive with no frame between them, and the reward wins
        // over both. The 2 s that follow outlast the grace, so the last reward finds the request
        // already ended and the list keeps its single true.
        kit.NoReward!();
        kit.Reward!();
        kit.NoReward!();
        Runtime.Step(20, 0.1f);
        kit.Reward!();
        Runtime.Step(2, 0.1f);
        Assert.Equal(new[] { true }, results);
    }

    [Theory]
    [InlineData(0.3f, true)]  // within the grace: the reward counts
    [InlineData(0.8f, false)] // after it: the request has already ended without the reward
    public void Kit_RewardAFewFramesAfterTheClose_CountsOnlyWithinTheGrace(float after, bool rewarded)
    {
        var m = Facade();
        var kit = new StudioAdKit();
        ZOQ.AdsManager.Kit = kit;
        Ask(m);
        kit.NoReward!();
        // Turns the delay into frames of 0.05 s: 0.3 gives 6 and 0.8 gives 16. It rounds first
        // because a float quotient may land just under the whole number, and the cast alone would
        // then drop a frame.
        Runtime.Step((int)MathF.Round(after / 0.05f), 0.05f);
        kit.Reward!();
        Runtime.Step(40, 0.05f);
        Assert.Equal(new[] { rewarded }, results);
        Assert.Equal(0, m.PendingKitRequests);
    }

    [Fact]
    public void Kit_Silence_TimesOutAsFailed()
    {
        var m = Facade(tune: f => f.kitTimeoutSeconds = 5);
        var kit = new StudioAdKit();
        ZOQ.AdsManager.Kit = kit;
        Ask(m);
        Time.TimeScale = 0; // the time-out runs on real time
        // 45 frames make 4.5 s, short of the 5 s limit; the next 10 reach 5.5 s. At time scale 0 a
        // timer on scaled time would not move at all.
        Runtime.Step(45, 0.1f);
        Assert.Empty(results);
        Runtime.Step(10, 0.1f);
        Assert.Equal(new[] { false }, results);
        Assert.Contains("[ZOQ] Rewarded ad 'cash_boost' via the ad kit: timed out", log.Of(LogType.Info));
        Assert.Equal(ZOQ.AdsManager.NoAnswerReason, m.LastFailure);
        Assert.Equal(1, kit.Forgotten); // the kit lets go of the ad that never showed, or it would refuse every later one
    }

    /// <summary>
    /// The time that counts is 2 s before the ad, one ordinary frame in place of the 30 s step, and
    /// 2 s at the end: about 4 s against a limit of 5. Either 60 s stretch, or the long frame taken
    /// in full, would time the request out and put a false in results.
    /// </summary>
    [Fact]
    public void Kit_TimeOut_StandsStillWhileTheAdIsOnScreenOrTheApplicationIsPaused()
    {
        var m = Facade(tune: f => f.kitTimeoutSeconds = 5);
        var kit = new StudioAdKit();
        ZOQ.AdsManager.Kit = kit;
        Ask(m);
        Runtime.Step(20, 0.1f);            // 2 s counted
        kit.RewardAdOnScreen = true;
        Runtime.Step(600, 0.1f);           // a long ad
        kit.RewardAdOnScreen = false;
        Runtime.SetPaused(true);
        Runtime.Step(600, 0.1f);           // the player away, mid-ad
        Runtime.SetPaused(false);
        Runtime.Step(1, 30f);              // the frame that ends the absence counts as an ordinary one
        Runtime.Step(20, 0.1f);            // 2 s more: still within the 5
        Assert.Empty(results);
        kit.Reward!();
        Runtime.Step(1f / 60f);
        Assert.Equal(new[] { true }, results);
        Assert.Equal(0, kit.Forgotten);
    }

    [Fact]
    public void Kit_ASecondRequestWhileOneIsPending_IsRefusedAtOnce_AndTheFirstStillEnds()
    {
        var m = Facade();
        var kit = new StudioAdKit();
        ZOQ.AdsManager.Kit = kit;
        var second = new List<bool>();
        Ask(m);
        m.ShowRewarded("power_boost", second.Add);
        Assert.Equal(new[] { false }, second);
        Assert.Equal(ZOQ.AdsManager.BusyReason, m.LastFailure);
        Assert.Equal(1, kit.Shows);

        // Also when the kit reports its own ad pending (asked by someone else).
        kit.RewardPending = true;
        var third = new List<bool>();
        // Ends the first request, so that only the kit's own flag is left to refuse the third.
        kit.Reward!();
        Runtime.Step(1f / 60f);
        m.ShowRewarded("offline_x2", third.Add);
        Assert.Equal(new[] { false }, third);
        Assert.Equal(new[] { true }, results);
        Assert.Equal(1, kit.Shows);
    }

    [Theory]
    [InlineData(true, ZOQ.AdsManager.NoAdReason)]           // nothing could be shown: the kit answers at once
    [InlineData(false, ZOQ.AdsManager.NotCompletedReason)]  // an ad was shown and ended without the reward
    public void Kit_NoReward_SaysWhy(bool atOnce, string why)
    {
        var m = Facade();
        // NoReward makes the kit call back inside its show method, before ShowRewarded has
        // returned, while Later leaves the close to the test. The answer is false in both cases;
        // LastFailure tells them apart.
        var kit = new StudioAdKit { Answer = atOnce ? StudioAdKit.Reply.NoReward : StudioAdKit.Reply.Later };
        ZOQ.AdsManager.Kit = kit;
        Ask(m);
        if (!atOnce) kit.NoReward!();
        Runtime.Step(20, 0.05f);
        Assert.Equal(new[] { false }, results);
        Assert.Equal(why, m.LastFailure);
    }

    [Fact]
    public void AbsentCallback_RunsTheRequestAnyway()
    {
        var m = Facade(tune: f => f.simulatedNoFillChance = 0);
        m.ShowRewarded("cash_boost", null);
        Screen.Close(true);
        Assert.False(m.IsShowing);
    }

    [Theory]
    [InlineData(true, "simulated")]
    [InlineData(false, "unavailable")]
    public void TheGameplayScene_HoldsTheFacade_WithTheProviderOfItsBuild(bool development, string provider)
    {
        using var world = new Game.Tests.Scenes.GamePlayWorld();
        world.AfterBuild = _ => Application.IsDevelopmentBuild = development;
        world.Load();
        Assert.Equal(provider, ZOQ.AdsManager.I!.ProviderName);
        Assert.True(MainThread.inst.IsAlive());
    }

    [Fact]
    public void TheEngineReset_ForgetsTheKitAndWhatWasQueued()
    {
        ZOQ.AdsManager.Kit = new StudioAdKit();
        bool ran = false;
        // The action is still waiting when the reset comes. Booting and stepping afterwards proves
        // it was dropped: had it only vanished from the Pending count, it would run in that frame.
        MainThread.Run(() => ran = true);
        Runtime.Reset();
        Assert.Null(ZOQ.AdsManager.Kit);
        Assert.Equal(0, MainThread.Pending);
        MainThread.Boot();
        Runtime.Step(1f / 60f);
        Assert.False(ran);
    }

    // ---- main-thread queue ------------------------------------------------------------------------

    [Fact]
    public void Queue_ActionsQueuedBeforeItExists_RunInOrderInItsFirstFrame()
    {
        var order = new List<int>();
        MainThread.Run(() => order.Add(1));
        MainThread.Run(null);
        MainThread.Run(() => order.Add(2));
        Runtime.Step(1f / 60f);
        Assert.Empty(order);
        MainThread.Boot();
        Runtime.Step(1f / 60f);
        Assert.Equal(new[] { 1, 2 }, order);
    }

    /// <summary>
    /// A drain runs only what was waiting when it began. The action queued again during the first
    /// frame therefore runs in the second, giving 1 and then 2.
    /// </summary>
    [Fact]
    public void Queue_AnActionThatQueuesItself_RunsOncePerFrame_InsteadOfHoldingTheFrame()
    {
        MainThread.Boot();
        int runs = 0;
        Action again = null!;
        // Capped, so a drain that kept going would show up as 1000 runs rather than as a hang.
        again = () =>
        {
            if (++runs < 1000) MainThread.Run(again);
        };
        MainThread.Run(again);
        Runtime.Step(1f / 60f);
        Assert.Equal(1, runs);
        Runtime.Step(1f / 60f);
        Assert.Equal(2, runs);
    }

    [Fact]
    public void Queue_AThrowingActionIsLogged_AndTheRestStillRun()
    {
        MainThread.Boot();
        var ran = new List<int>();
        MainThread.Run(() => throw new InvalidOperationException("boom"));
        MainThread.Run(() => ran.Add(1));
        Runtime.Step(1f / 60f);
        Assert.Equal(new[] { 1 }, ran);
        Assert.Contains(log.Of(LogType.Exception), l => l.Contains("boom"));
    }

    [Fact]
    public void Queue_OtherThreadsMayQueueWhileAnActionRuns()
    {
        MainThread.Boot();
        bool queuedMeanwhile = false;
        MainThread.Run(() =>
        {
            var t = new Thread(() => MainThread.Run(() => { }));
            t.Start();
            // Waits for the other thread from inside a running action. If the queue held a lock
            // while running actions, MainThread.Run would block over there; the 5 s limit turns
            // that deadlock into a false.
            queuedMeanwhile = t.Join(TimeSpan.FromSeconds(5));
        });
        Runtime.Step(1f / 60f);
        Assert.True(queuedMeanwhile);
    }

    /// <summary>
    /// Eight producers race one consumer with 80,000 actions. Each action counts in its own slot,
    /// so a lost one leaves 0 and a doubled one 2. The plain increment needs no lock, because the
    /// actions run inside Drain, on this thread.
    /// </summary>
    [Fact]
    public void Queue_EightThreadsQueueingWhileTheMainThreadDrains_RunEveryActionExactlyOnce()
    {
        const int threads = 8, each = 10_000;
        var runs = new int[threads * each];
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        // One place more than there are workers: the test thread joins too, so queueing and
        // draining start together.
        using var go = new Barrier(threads + 1);
        var workers = new Thread[threads];
        for (int t = 0; t < threads; t++)
        {
            // Taken outside the lambda, since t is shared by the closures and moves on; worker 3,
            // for instance, fills slots 30,000 to 39,999.
            int first = t * each;
            workers[t] = new Thread(() =>
            {
                go.SignalAndWait();
                try
                {
                    for (int i = first; i < first + each; i++)
                    {
                        // A fresh copy for each pass: the closures would share i itself, which has
                        // moved on by the time the action runs.
                        int id = i;
                        MainThread.Run(() => runs[id]++);
                    }
                }
                catch (Exception e)
                {
                    failures.Enqueue(e);
                }
            });
            workers[t].Start();
        }
        go.SignalAndWait();
        while (workers.Any(w => w.IsAlive)) MainThread.Drain();
        // Picks up what was queued after the loop's last drain. No producer is left by now, so one
        // call is enough.
        MainThread.Drain();

        Assert.Empty(failures);
        Assert.Equal(threads * each, runs.Sum());
        Assert.Equal(0, runs.Count(n => n != 1));
        Assert.Equal(0, MainThread.Pending);
    }

    /// <summary>The simulated-ad screen reduced to its contract: it keeps the callback until closed.</summary>
    private sealed class SimAdUI : UIManager
    {
        protected override bool IsStandIn => true;
        private Action<bool>? pending;
        public override void ShowSimulatedAd(float seconds, Action<bool> done) => pending = done;
        public void Close(bool watched)
        {
            // Cleared before the call, so a callback that opens another ad keeps its new entry,
            // and a second Close does nothing.
            var d = pending;
            pending = null;
            d?.Invoke(watched);
        }
    }
}
