/*
 * Checks the guard that shows a panel and stops the game clock while the network is unreachable.
 * Tests set the engine's reachability, build the guard through NetworkGuardBuilder and step
 * frames, so that its regular checks, or a click on a panel button, notice the change. The results
 * are read from the captured log, the panel's active state and whether scaled time still moves.
 * Reachability, the clock and the scenes are static engine state, so it is reset before and after
 * each test.
 */
using System.Diagnostics;
using Engine;
using Engine.UI;
using Game.Tests.Core;
using ZOQ;

namespace Game.Tests.AdsScipts;

/// <summary>The connectivity guard as the scenes build it, with the network state switched through the
/// engine's reachability.</summary>
public class InternetManagerTests : IDisposable
{
    /// <summary>
    /// One frame at 60 per second, so frame counts read as time: 10 * 60 frames are ten seconds.
    /// </summary>
    private const float Dt = 1f / 60f;
    private readonly LogCapture log = new();

    /// <summary>
    /// xUnit creates the class anew for each test, so this runs before each one. Tests that begin
    /// online do not call Online(); they rely on the network being reachable after the reset.
    /// </summary>
    public InternetManagerTests() => Runtime.Reset();

    public void Dispose()
    {
        Runtime.Reset();
        log.Dispose();
    }

    private static void Offline() => Application.InternetReachability = NetworkReachability.NotReachable;
    private static void Online() => Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>
    /// Compares the whole message, so a line with anything added to it is not counted.
    /// </summary>
    private int Lines(string text) => log.Lines.Count(l => l.message == text);

    /// <summary>True when a few frames move the game clock.</summary>
    private static bool GameRuns()
    {
        // Measured on the clock because Time.TimeScale alone does not tell: the guard's pause
        // stops the game even while the scale is 1. The call itself steps three frames, which also
        // bring the guard's next check closer.
        float before = Time.ScaledTime;
        Runtime.Step(3, Dt);
        return Time.ScaledTime > before;
    }

    /// <summary>
    /// Inactive children are included because the panel is hidden while online. Single throws when
    /// the name is missing or used twice.
    /// </summary>
    private static Button PanelButton(InternetManager guard, string name) =>
        guard.noInternetPanel!.GetComponentsInChildren<Button>(true).Single(b => b.Name == name);

    /// <summary>
    /// The first check does not wait for a check interval: a single frame is enough for the log
    /// line, the panel and the pause.
    /// </summary>
    [Fact]
    public void StartedOffline_FirstCheckAtOnce_ShowsThePanelAndStopsTheGame()
    {
        Offline();
        var guard = NetworkGuardBuilder.CreateGuard();
        Runtime.Step(Dt);
        Assert.Equal(1, Lines(InternetManager.OfflineLine));
        Assert.True(guard.noInternetPanel!.ActiveSelf);
        Assert.False(guard.isConnected);
        Assert.False(GameRuns());
    }

    /// <summary>
    /// Ten seconds cover several checks, yet only the first result is logged, because a line marks
    /// a change of state and not a check.
    /// </summary>
    [Fact]
    public void StartedOnline_LogsOnce_AndLaterChecksStayQuiet()
    {
        var guard = NetworkGuardBuilder.CreateGuard();
        Runtime.Step(10 * 60, Dt);
        Assert.Equal(1, Lines(InternetManager.OnlineLine));
        Assert.Equal(0, Lines(InternetManager.OfflineLine));
        Assert.False(guard.noInternetPanel!.ActiveSelf);
        Assert.True(GameRuns());
    }

    [Fact]
    public void EachTransition_OneLineAndOnePauseChange_AndTheGameResumesWithinTwoSeconds()
    {
        var guard = NetworkGuardBuilder.CreateGuard();
        Runtime.Step(Dt);
        Offline();
        Runtime.Step(150, Dt); // 2.5 s: the next check has seen it
        Assert.Equal(1, Lines(InternetManager.OfflineLine));
        Assert.True(guard.noInternetPanel!.ActiveSelf);
        Assert.False(GameRuns());

        // The checks go on while the game stands still: back online, it runs again within a check interval.
        Runtime.Step(7 * 60, Dt);
        Assert.Equal(1, Lines(InternetManager.OfflineLine));
        Online();
        int frames = 0;
        float before = Time.ScaledTime;
        // The limit of 600 frames, ten seconds, keeps a guard that never resumes from hanging the
        // test; the range check then fails. The extra 0.1 s allows for rounding to whole frames.
        while (Time.ScaledTime == before && frames < 600) { Runtime.Step(Dt); frames++; }
        Assert.InRange(frames * Dt, 0, guard.checkInterval + 0.1f);
        Assert.False(guard.noInternetPanel.ActiveSelf);

        Runtime.Step(5 * 60, Dt);
        // Two online lines: one from the first check at the start, one from the return.
        Assert.Equal(2, Lines(InternetManager.OnlineLine));
        Assert.Equal(1, Lines(InternetManager.OfflineLine));
    }

    /// <summary>
    /// The button runs the check inside the click. The panel and the log are therefore examined
    /// without stepping a frame, which rules out a regular check as the cause.
    /// </summary>
    [Fact]
    public void RetryWhileStillOffline_ChangesNothingAndLogsNothing_RetryAfterTheChange_ResumesAtOnce()
    {
        Offline();
        var guard = NetworkGuardBuilder.CreateGuard();
        Runtime.Step(Dt);
        int lines = log.Lines.Count;
        PanelButton(guard, "RetryButton").onClick.Invoke();
        Assert.Equal(lines, log.Lines.Count);
        Assert.True(guard.noInternetPanel!.ActiveSelf);
        Assert.False(GameRuns());

        Online();
        PanelButton(guard, "RetryButton").onClick.Invoke();
        Assert.False(guard.noInternetPanel.ActiveSelf);
        Assert.Equal(1, Lines(InternetManager.OnlineLine));
        Assert.True(GameRuns());
    }

    /// <summary>
    /// The second guard gives way within one frame, before it logs a state of its own, so the
    /// online line is still counted once.
    /// </summary>
    [Fact]
    public void ASecondGuard_RemovesItself_AndTheFirstStaysPersistent()
    {
        var first = NetworkGuardBuilder.CreateGuard();
        Runtime.Step(Dt);
        var second = NetworkGuardBuilder.CreateGuard();
        Runtime.Step(Dt);
        Assert.Same(first, InternetManager.instance);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.True(Runtime.Scenes.IsPersistent(first.GameObject));
        Assert.Single(Runtime.FindObjectsOfType<InternetManager>());
        Assert.Equal(1, Lines(InternetManager.OnlineLine));
    }

    /// <summary>
    /// The pause is held apart from the time scale, so writing 1 to the scale cannot lift it. The
    /// second write comes after three more seconds, when further checks have run.
    /// </summary>
    [Fact]
    public void AnotherWriterSettingTheTimeScaleWhileOffline_DoesNotUnfreezeTheGame()
    {
        Offline();
        NetworkGuardBuilder.CreateGuard();
        Runtime.Step(Dt);
        Time.TimeScale = 1; // a window closing, an ad's close, a reward
        Assert.False(GameRuns());
        Runtime.Step(3 * 60, Dt);
        Time.TimeScale = 1;
        Assert.False(GameRuns());
    }

    [Fact]
    public void APauseReleasedFromOutsideWhileOffline_IsHeldAgainByTheNextCheck()
    {
        Offline();
        var guard = NetworkGuardBuilder.CreateGuard();
        Runtime.Step(Dt);
        Time.ReleasePause(guard); // lost from outside: a reset of the holds, a stray release
        Assert.True(GameRuns());
        // One full interval plus five frames of margin; an interval of 2 s would make 125 frames.
        // Taking the pause again is no change of state, so the offline line stays at one.
        Runtime.Step((int)(guard.checkInterval * 60) + 5, Dt); // the next regular check, still offline
        Assert.False(GameRuns());
        Assert.Equal(1, Lines(InternetManager.OfflineLine));
    }

    /// <summary>
    /// Two independent stops are in play, the guard's hold and a time scale of 0. The retry lifts
    /// only the guard's own, and the clock moves again once the scale is back at 1 as well.
    /// </summary>
    [Fact]
    public void NetworkReturningWhileAnotherPauseHolds_LeavesThatPauseInPlace()
    {
        Offline();
        var guard = NetworkGuardBuilder.CreateGuard();
        Runtime.Step(Dt);
        Time.TimeScale = 0; // someone else stops the game too (an ad on screen)
        Online();
        guard.RetryConnection();
        Assert.False(guard.noInternetPanel!.ActiveSelf);
        Assert.Equal(0, Time.TimeScale);
        Assert.False(GameRuns());
        Time.TimeScale = 1;
        Assert.True(GameRuns());
    }

    [Fact]
    public void SettingsButton_StartsAKnownSettingsProgramWithArguments_NoShell()
    {
        var dir = Directory.CreateTempSubdirectory("net-settings-");
        var path = Environment.GetEnvironmentVariable("PATH");
        try
        {
            // An empty file named like the first known program, in the only directory on PATH, is
            // what the search finds, whatever is installed on the machine.
            var (program, args) = NetworkSettings.Known[0];
            File.WriteAllText(Path.Combine(dir.FullName, program), "");
            Environment.SetEnvironmentVariable("PATH", dir.FullName);
            var started = new List<ProcessStartInfo>();
            // Records the start instead of launching anything. Returning true reports success, so
            // no error line is expected.
            AppProcess.Starter = info => { started.Add(info); return true; };

            var guard = NetworkGuardBuilder.CreateGuard();
            Runtime.Step(Dt);
            PanelButton(guard, "SettingsButton").onClick.Invoke();

            var info = Assert.Single(started);
            Assert.Equal(Path.Combine(dir.FullName, program), info.FileName);
            // The arguments are passed as a list and not as one command line, so no shell splits
            // or interprets them.
            Assert.Equal(args, info.ArgumentList);
            Assert.False(info.UseShellExecute);
            Assert.Empty(log.Of(LogType.Error));
        }
        finally
        {
            // PATH belongs to the whole process, so it is put back even when an assertion fails;
            // other tests would otherwise inherit it.
            Environment.SetEnvironmentVariable("PATH", path);
            dir.Delete(true);
        }
    }

    [Fact]
    public void SettingsButton_WithoutAKnownProgram_LogsTheErrorLine_AndThePanelStays()
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        try
        {
            // With an empty PATH none of the known programs can be found, even on a machine that
            // has them.
            Environment.SetEnvironmentVariable("PATH", "");
            Offline();
            var guard = NetworkGuardBuilder.CreateGuard();
            Runtime.Step(Dt);
            PanelButton(guard, "SettingsButton").onClick.Invoke();
            var error = Assert.Single(log.Of(LogType.Error));
            // Only the start is compared, which leaves room for details after the fixed text.
            Assert.StartsWith(InternetManager.SettingsFailedLine, error);
            Assert.True(guard.noInternetPanel!.ActiveSelf);
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
        }
    }
}
