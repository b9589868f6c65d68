/*
 * Drives the freeze watchdog through stalls, pauses, scene loads and failing restarts, and checks
 * what it logs, queues and launches. Tests add the component through Watchdog, which also runs one
 * frame, then move the clock with Stall or AdvanceRealtime and look with Check. Check only queues
 * a restart; the next Runtime.Step runs it. The dispatcher, the process hooks, the clock and the
 * log are static, so the constructor clears state and installs recorders, and Dispose clears it
 * again.
 */
using System.Diagnostics;
using Engine;
using Game.Tests.Core;

namespace Game.Tests.AdsScipts;

/// <summary>The freeze watchdog with the engine's real-time clock moved forward by hand (a stall) and the
/// process start and exit replaced by recorders. The monitor's own thread runs too; both it and the test's
/// direct checks go through the same one-restart-per-freeze rule, so the counts hold whichever looks first.</summary>
public class MainThreadDispatcherTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly LogCapture log = new();
    private readonly List<ProcessStartInfo> started = new();
    private readonly List<int> exits = new();

    public MainThreadDispatcherTests()
    {
        // Static state outlives a test instance, so it is cleared before the recorders go in.
        // Tests that replace readClock or set ExitInsteadOfRelaunch do not put them back
        // themselves.
        Runtime.Reset();
        MainThreadDispatcher.ResetShared();
        // Returning true reports a successful start, after which the restart goes on to exit. The
        // exit is only recorded, so the test process lives on.
        AppProcess.Starter = info => { started.Add(info); return true; };
        AppProcess.Exiter = code => exits.Add(code);
    }

    public void Dispose()
    {
        Runtime.Reset();
        MainThreadDispatcher.ResetShared();
        log.Dispose();
    }

    /// <summary>
    /// One frame runs before the component is handed back, so that a following stall is measured
    /// from a frame it has lived through.
    /// </summary>
    private static MainThreadDispatcher Watchdog(string name = "Watchdog")
    {
        var w = new GameObject(name).AddComponent<MainThreadDispatcher>();
        Runtime.Step(Dt);
        return w;
    }

    /// <summary>The main thread stalls for <paramref name="seconds"/>; the monitor looks once a second.</summary>
    private static void Stall(double seconds)
    {
        // Stall(2.5) makes three rounds of 1, 1 and 0.5 seconds, with a look after each. No frame
        // runs in between, which is what makes it a stall, and the repeated looks put the
        // one-restart rule to the test.
        for (int s = 0; s < (int)Math.Ceiling(seconds); s++)
        {
            Clock.AdvanceRealtime(Math.Min(1.0, seconds - s));
            MainThreadDispatcher.Check();
        }
    }

    private int Count(string text) => log.Lines.Count(l => l.message.StartsWith(text, StringComparison.Ordinal));

    /// <summary>
    /// The looks made after the limit is passed must add neither a second log line nor a second
    /// queued action.
    /// </summary>
    [Fact]
    public void StallOfMoreThanFiveSeconds_QueuesOneRestart_WhichTheNextFrameRuns()
    {
        Application.CommandLineArgs = ["--frames", "100"];
        Watchdog();
        Stall(8);
        Assert.Equal(1, Count(MainThreadDispatcher.FreezeLine));
        Assert.Equal(1, MainThreadDispatcher.Pending);
        Assert.Empty(started);

        Runtime.Step(Dt);
        Assert.Equal(1, Count(MainThreadDispatcher.RestartLine));
        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        // Only the tail is compared, so whatever the list holds before the game's own arguments
        // does not matter.
        Assert.Equal(["--frames", "100"], info.ArgumentList.TakeLast(2));
        Assert.Equal([0], exits);
    }

    /// <summary>
    /// No time passes here: a failed read counts as a freeze at once. The second look fails in the
    /// same way, yet must add no error, freeze line or queued restart.
    /// </summary>
    [Fact]
    public void A_clock_that_cannot_be_read_is_logged_and_counted_as_a_freeze()
    {
        Watchdog();
        MainThreadDispatcher.readClock = () => throw new InvalidOperationException("clock source gone");
        MainThreadDispatcher.Check();
        MainThreadDispatcher.Check();
        var error = Assert.Single(log.Of(LogType.Error), l => l.StartsWith(MainThreadDispatcher.ClockFailedLine, StringComparison.Ordinal));
        Assert.Contains("clock source gone", error);
        Assert.Equal(1, Count(MainThreadDispatcher.FreezeLine));
        Assert.Equal(1, MainThreadDispatcher.Pending);
    }

    /// <summary>
    /// The two stalls add up to 9.8 seconds. They stay harmless only because the frame between them
    /// stamps the time anew; without that stamp the second look would report a freeze.
    /// </summary>
    [Fact]
    public void StallOfFiveSecondsOrLess_QueuesNothing()
    {
        Watchdog();
        Clock.AdvanceRealtime(4.9);
        MainThreadDispatcher.Check();
        Runtime.Step(Dt);
        Clock.AdvanceRealtime(4.9);
        MainThreadDispatcher.Check();
        Runtime.Step(Dt);
        Assert.Equal(0, Count(MainThreadDispatcher.FreezeLine));
        Assert.Empty(started);
    }

    /// <summary>
    /// Stall(12) leaves several looks after the limit, and sixty further frames follow, yet the
    /// failed start is tried just once. Counts are cumulative, so 2 at the end means one attempt
    /// per freeze. No exit is recorded, because a failed start must leave the running game alive.
    /// </summary>
    [Fact]
    public void EachFreeze_RestartsOnce_AndAFailingRestartIsNotRetriedEverySecond()
    {
        AppProcess.Starter = _ => throw new InvalidOperationException("no such program");
        Watchdog();
        Stall(12);
        Runtime.Step(Dt);
        Assert.Equal(1, Count(MainThreadDispatcher.RestartFailedLine));
        Runtime.Step(60, Dt);
        Assert.Equal(1, Count(MainThreadDispatcher.RestartLine));

        // A later, separate freeze gets its own single attempt.
        Stall(7);
        Runtime.Step(Dt);
        Assert.Equal(2, Count(MainThreadDispatcher.RestartLine));
        Assert.Empty(exits);
    }

    /// <summary>
    /// Thirty seconds is far over the limit, so the return itself has to restart the measurement.
    /// If only the next frame did so, the look made before that frame would count the whole absence
    /// as a freeze.
    /// </summary>
    [Theory]
    [InlineData("pause")]
    [InlineData("focus")]
    public void PauseOrFocusLoss_IsNotAFreeze_NorIsTheReturnFromIt(string how)
    {
        Watchdog();
        if (how == "pause") Runtime.SendApplicationPause(true);
        else Runtime.SendApplicationFocus(false);
        Stall(30);
        Runtime.Step(Dt); // a paused frame neither stamps nor drains
        Assert.Equal(0, Count(MainThreadDispatcher.FreezeLine));

        // The monitor may look between the return and the next frame's stamp.
        if (how == "pause") Runtime.SendApplicationPause(false);
        else Runtime.SendApplicationFocus(true);
        MainThreadDispatcher.Check();
        Runtime.Step(Dt);
        Assert.Equal(0, Count(MainThreadDispatcher.FreezeLine));
        Assert.Empty(started);
    }

    [Fact]
    public void ASlowSceneBuild_IsNotAFreeze()
    {
        // The component has to survive the scene load; otherwise nothing would be monitored
        // afterwards and the last stall would go uncounted.
        EngineObject.DontDestroyOnLoad(Watchdog().GameObject);
        Runtime.Scenes.Register("Slow", 5, () =>
        {
            // Both the build and the new component's Start stall for nine seconds, so each alone
            // would pass the limit if loading were not exempt.
            Stall(9);
            new GameObject("Slow starter").AddComponent<SlowStart>();
        });
        Runtime.Scenes.LoadScene("Slow");
        // The first frame after the load (its starts) still belongs to loading.
        Runtime.Step(Dt);
        // Shows that the slow Start really ran, without which a count of zero would prove little.
        Assert.True(SlowStart.ran);
        Assert.Equal(0, Count(MainThreadDispatcher.FreezeLine));

        Stall(6); // but a stall after that is a freeze again
        Assert.Equal(1, Count(MainThreadDispatcher.FreezeLine));
    }

    /// <summary>
    /// The null between the two actions must be ignored: Assert.Single allows one error only, so a
    /// null that failed when drained would show up as a second.
    /// </summary>
    [Fact]
    public void AThrowingAction_IsLogged_AndTheNextOneStillRuns()
    {
        Watchdog();
        var ran = new List<string>();
        MainThreadDispatcher.Enqueue(() => throw new InvalidOperationException("boom"));
        MainThreadDispatcher.Enqueue(null);
        MainThreadDispatcher.Enqueue(() => ran.Add("second"));
        Runtime.Step(Dt);
        var error = Assert.Single(log.Of(LogType.Error));
        Assert.StartsWith(MainThreadDispatcher.ActionFailedLine + "System.InvalidOperationException: boom", error);
        Assert.Equal(["second"], ran);
    }

    /// <summary>
    /// Work queued during a drain waits for the next frame, so an action that keeps queueing
    /// another cannot keep one frame from ending.
    /// </summary>
    [Fact]
    public void ActionsRunOutsideTheQueuesLock_SoOneMayQueueTheNextFromAnotherThread()
    {
        Watchdog();
        bool second = false;
        MainThreadDispatcher.Enqueue(() =>
        {
            // Under a drain that held the lock this would wait for ever.
            var t = new Thread(() => MainThreadDispatcher.Enqueue(() => second = true));
            t.Start();
            Assert.True(t.Join(TimeSpan.FromSeconds(2)), "the other thread could not queue during the drain");
        });
        Runtime.Step(Dt);
        Assert.False(second); // queued during the drain: runs on the next frame
        Runtime.Step(Dt);
        Assert.True(second);
    }

    [Fact]
    public void OneMonitorThreadPerProcess_AndDestroyingOneComponentKeepsMonitoringForTheOthers()
    {
        var a = Watchdog("A");
        var thread = MainThreadDispatcher.MonitorThread;
        Assert.NotNull(thread);
        Assert.Equal(MainThreadDispatcher.ThreadName, thread!.Name);
        // A foreground thread would keep the process alive after the main thread had ended.
        Assert.True(thread.IsBackground);
        Watchdog("B");
        Assert.Same(thread, MainThreadDispatcher.MonitorThread);

        EngineObject.Destroy(a.GameObject);
        // This frame lets the destruction take effect and gives the remaining component a fresh
        // stamp before the stall.
        Runtime.Step(Dt);
        Stall(7);
        Assert.Equal(1, Count(MainThreadDispatcher.FreezeLine));
    }

    /// <summary>
    /// The seven seconds without a component must not be charged to the one added later: the final
    /// count is 1, from the second stall alone.
    /// </summary>
    [Fact]
    public void AfterTheLastComponentIsGone_MonitoringStops_AndANewComponentStartsItAgain()
    {
        var a = Watchdog();
        EngineObject.Destroy(a.GameObject);
        Runtime.Step(Dt);
        Stall(7);
        Assert.Equal(0, Count(MainThreadDispatcher.FreezeLine));

        Watchdog("Later");
        Stall(7);
        Assert.Equal(1, Count(MainThreadDispatcher.FreezeLine));
    }

    /// <summary>
    /// With the flag set, the starter is not called at all, and the recorded code differs from the
    /// 0 that a relaunch exits with.
    /// </summary>
    [Fact]
    public void InATestRun_TheRestartIsALoggedExitWithANonZeroCode_NeverARelaunch()
    {
        MainThreadDispatcher.ExitInsteadOfRelaunch = true;
        Watchdog();
        Stall(6);
        Runtime.Step(Dt);
        Assert.Empty(started);
        Assert.Equal([MainThreadDispatcher.TestRunExitCode], exits);
        Assert.Contains(log.Of(LogType.Error), l => l.Contains("exiting with code " + MainThreadDispatcher.TestRunExitCode));
    }

    /// <summary>
    /// Replaces the constructor's recorders so that all three steps write to one list. A copy
    /// started before the save could load the older state.
    /// </summary>
    [Fact]
    public void TheRestartSavesBeforeTheNewCopyStarts()
    {
        var order = new List<string>();
        new GameObject("Saver").AddComponent<QuitProbe>().onQuit = () => order.Add("saved");
        AppProcess.Starter = _ => { order.Add("started"); return true; };
        AppProcess.Exiter = _ => order.Add("exited");
        Watchdog();
        Stall(6);
        Runtime.Step(Dt);
        Assert.Equal(["saved", "started", "exited"], order);
    }

    /// <summary>
    /// Makes the first frame after a load slow. The flag is static because the test keeps no
    /// reference to the component, which is created inside the scene builder.
    /// </summary>
    private sealed class SlowStart : Component
    {
        public static bool ran;
        protected override void Start()
        {
            Stall(9);
            ran = true;
        }
    }

    /// <summary>
    /// Turns the quit message into a callback, so a test can see when saving would happen; with no
    /// callback set it does nothing.
    /// </summary>
    private sealed class QuitProbe : Component
    {
        public Action? onQuit;
        protected override void OnApplicationQuit() => onQuit?.Invoke();
    }
}
