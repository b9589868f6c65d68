/*
 * Tests the automatic play test in two ways. The switch parser, the report formatter and the wait
 * helper are called directly, and a booted test object is stepped frame by frame through
 * Runtime.Step. Booted runs write their report under outDir, and the tests read it back as text
 * through Report. Engine, clock, input and dispatcher are reached through static members, so the
 * constructor resets the engine before a test and Dispose resets it again with the dispatcher.
 * Changes to time scale, time-out or clock must come before the step that is meant to feel them.
 */
using System.Globalization;
using Engine;
using Engine.Input;
using Game.Tests.Core;
using ZOQ;

namespace Game.Tests.Debug;

/// <summary>The play test's frame: its switches, report lines, error count, waits and time-out, on a test
/// object booted as the command line would.</summary>
public class AutoTestFrameTests : IDisposable
{
    /// <summary>
    /// One frame at 60 frames a second, so 30 steps are only half a second of play.
    /// </summary>
    private const float Dt = 1f / 60f;
    private readonly SaveFolder data = new();
    /// <summary>
    /// Only a path: nothing creates the folder here, so a booted run has to make it, and one test
    /// can put a file in its place first. The GUID keeps leftovers of earlier runs out of the way.
    /// </summary>
    private readonly string outDir = Path.Combine(Path.GetTempPath(), "autotest-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log = new();

    public AutoTestFrameTests()
    {
        // The reset goes first, so that nothing it does can replace the save path set after it.
        Runtime.Reset();
        Application.PersistentDataPath = data.Path;
    }

    public void Dispose()
    {
        Runtime.Reset();
        MainThreadDispatcher.ResetShared();
        log.Dispose();
        data.Dispose();
        // Tests that never boot leave no folder. Directory.Delete then throws
        // DirectoryNotFoundException, which is an IOException and is swallowed here.
        try { Directory.Delete(outDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A refused row is off as well but carries an error text, which tells a misused switch from an
    /// absent one. A folder that is missing, blank or starts with a dash is refused.
    /// </summary>
    public static TheoryData<string[], bool, bool, string, bool, bool> SwitchCases => new()
    {
        // args, on, verify, folder, fresh, refused
        { [], false, false, "", false, false },
        { ["--headless", "out"], false, false, "", false, false },
        { ["-zoq-autotest"], false, false, "", false, true },                        // switch last
        { ["-zoq-autotest", "out"], true, false, "out", false, false },
        { ["-zoq-fresh", "-zoq-autotest", "out"], true, false, "out", true, false },  // fresh before
        { ["-zoq-autotest", "out", "-zoq-fresh"], true, false, "out", true, false },  // fresh after
        { ["-zoq-autotest", "-zoq-fresh", "out"], false, false, "", false, true },    // the switch is not a folder
        { ["-zoq-autotest", "-out"], false, false, "", false, true },
        { ["-zoq-autotest", " "], false, false, "", false, true },
        { ["-zoq-autotest-verify", "out", "-zoq-fresh"], true, true, "out", false, false }, // fresh means nothing here
        { ["-zoq-autotest-verify", "a", "-zoq-autotest", "b"], true, true, "a", false, false }, // the first decides
        { ["-ZOQ-AUTOTEST", "out"], false, false, "", false, false },                 // case-sensitive
    };

    [Theory]
    [MemberData(nameof(SwitchCases))]
    public void Switches(string[] args, bool on, bool verify, string folder, bool fresh, bool refused)
    {
        var s = AutoTestSwitches.Parse(args);
        Assert.Equal(on, s.On);
        Assert.Equal(refused, s.Error != null);
        // The refusal has to fit on one line of output.
        if (refused) Assert.DoesNotContain('\n', s.Error!);
        // Verify, folder and fresh are compared only for rows that are on, so those columns have
        // no effect in the other rows.
        if (!on) return;
        Assert.Equal(verify, s.Verify);
        Assert.Equal(folder, s.Folder);
        Assert.Equal(fresh, s.Fresh);
    }

    [Theory]
    [InlineData(0.0, "[    0.0s] hello")]
    [InlineData(1.26, "[    1.3s] hello")]
    [InlineData(123.44, "[  123.4s] hello")]
    [InlineData(98765.4, "[98765.4s] hello")]
    public void ReportLine_SecondsRightAlignedInSeven_InvariantCulture(double seconds, string expected)
    {
        // German writes a decimal comma, so the expected dot proves that the current culture is
        // ignored. 1.26 rounds to 1.3 and gets four spaces to fill seven characters, while 98765.4
        // fills them exactly.
        using var culture = new CultureScope("de-DE");
        Assert.Equal(expected, ReportLines.Line(seconds, "hello"));
    }

    [Fact]
    public void ReportTexts_HeaderCheckErrorAndResult()
    {
        using var culture = new CultureScope("fr-FR");
        Assert.Equal("=== ZOQ AutoTest (RUN) 2026-03-04 17:05:09  LinuxPlayer 1280x720",
            ReportLines.Header(false, new DateTime(2026, 3, 4, 17, 5, 9), "LinuxPlayer", 1280, 720));
        Assert.Equal("PASS  A2 joystick movement  moved 2.5 m", ReportLines.Check("A2 joystick movement", true, "moved 2.5 m"));
        // An empty detail still leaves the two separating spaces at the end of the line.
        Assert.Equal("FAIL  E2 save written  ", ReportLines.Check("E2 save written", false, ""));
        Assert.Equal("  [ENGINE Exception] boom\n  at A()", ReportLines.EngineError(LogType.Exception, "boom", "  at A()"));
        Assert.Equal("=== VERIFY RESULT: 9 passed, 1 failed", ReportLines.Result(true, 9, 1));
        Assert.Equal("1234.5", ReportLines.F("{0:0.0}", 1234.5));
    }

    /// <summary>
    /// Builds the switches directly, without the parser, and boots on them. No frame has run when
    /// this returns, so tests that need the first frame's work step once themselves.
    /// </summary>
    private AutoTest Boot(bool verify = true, bool fresh = false)
    {
        var test = AutoTest.Boot(new AutoTestSwitches(true, verify, outDir, fresh, null));
        return test;
    }

    // The report's folder taken by a file after the command line was checked: the run ends at once with exit code 2
    // instead of playing on without its report or its overall time-out.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_report_that_cannot_be_opened_ends_the_run_with_exit_code_2(bool verify)
    {
        // With a file at this path no folder of that name can be made, so opening the report must
        // fail.
        File.WriteAllText(outDir, "in the way");
        var exits = new List<int>();
        // Records the exit codes instead of ending the process that runs the tests. The list must
        // hold a single 2 even after five more frames, so the exit may not be repeated.
        AppProcess.Exiter = exits.Add;
        var stderr = Console.Error;
        var written = new StringWriter();
        Console.SetError(written);
        try
        {
            Boot(verify);
            Runtime.Step(5, Dt);
        }
        finally
        {
            Console.SetError(stderr);
            // Directory.Delete in Dispose cannot remove a plain file, so it is deleted here.
            File.Delete(outDir);
        }
        Assert.Equal([2], exits);
        Assert.StartsWith("ranch: the play test's report cannot be opened", Assert.Single(written.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Empty(log.Of(LogType.Exception));
    }

    /// <summary>
    /// Often read in the middle of a run, so a line must have reached the file by the time the step
    /// that wrote it returns.
    /// </summary>
    private string[] Report(bool verify = true) =>
        File.ReadAllLines(Path.Combine(outDir, verify ? AutoTest.VerifyReportFile : AutoTest.RunReportFile));

    [Fact]
    public void Boot_MakesOnePersistentTestObject_OpensTheReportWithItsHeader_AndTurnsTheRealInputOff()
    {
        var test = Boot();
        Runtime.Step(Dt);
        Assert.Equal("[AutoTest]", test.GameObject.Name);
        Assert.True(Runtime.Scenes.IsPersistent(test.GameObject));
        Assert.StartsWith("[    0.0s] === ZOQ AutoTest (VERIFY) ", Report()[0]);
        Assert.False(InputSystem.Keyboard.Enabled);
        Assert.False(InputSystem.Mouse.Enabled);
        Assert.False(InputSystem.Touchscreen.Enabled);
        Assert.True(MainThreadDispatcher.ExitInsteadOfRelaunch);
        Assert.NotEqual(NetworkReachability.NotReachable, Application.InternetReachability);
    }

    [Theory]
    [InlineData(false, true, false)] // RUN with -zoq-fresh wipes
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]   // VERIFY never wipes
    public void FreshStart_WipesTheSaveOnlyInRunMode(bool verify, bool fresh, bool saveKept)
    {
        SaveManager.Save(new SaveData());
        Assert.True(SaveManager.HasSave());
        // No frame is stepped between this call and the check, so the wipe has to happen within
        // Boot itself.
        Boot(verify, fresh);
        Assert.Equal(saveKept, SaveManager.HasSave());
    }

    [Fact]
    public void EngineErrors_AreCountedFromAnyThread_WithTheStackOnTheFollowingLines_OtherMessagesAreNot()
    {
        var test = Boot();
        Runtime.Step(Dt);
        Log.Info("just talking");
        Log.Warning("a warning");
        // Called directly to control the stack text; the worker's error below takes the ordinary
        // logging path. Join makes sure it has been logged before the count is read.
        test.OnEngineLog("broken thing", "  at Somewhere()\n  at Elsewhere()", LogType.Error);
        var t = new Thread(() => Log.Error("from a worker"));
        t.Start();
        t.Join();
        Assert.Equal(2, AutoTest.engineErrors);
        var lines = Report();
        int i = Array.FindIndex(lines, l => l.EndsWith("  [ENGINE Error] broken thing", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line, and index 0 is the header.
        Assert.True(i > 0);
        Assert.Equal("  at Somewhere()", lines[i + 1]);
        Assert.Equal("  at Elsewhere()", lines[i + 2]);
        Assert.Contains(lines, l => l.Contains("[ENGINE Error] from a worker"));
        Assert.DoesNotContain(lines, l => l.Contains("a warning") || l.Contains("just talking"));
    }

    [Fact]
    public void ConditionalWait_EndsSilentlyOnItsTimeOut_EvenAtTimeScaleZero()
    {
        var test = Boot();
        Runtime.Step(Dt);
        int before = Report().Length, evaluations = 0;
        bool done = false;
        IEnumerator<Wait> Waiting()
        {
            yield return Wait.For(AutoTest.WaitUntil(() => { evaluations++; return false; }, 0.5f));
            done = true;
        }
        // Game time stands still, so the wait can end only if it measures unscaled time.
        Time.TimeScale = 0;
        test.StartRoutine(Waiting());
        // Five steps of 0.1 s do not yet end the 0.5 s wait, and two more must. The condition is
        // looked at about once a step, and the range of 6 to 7 leaves room for rounding in the
        // summed floats.
        Runtime.Step(5, 0.1f);
        Assert.False(done);
        Runtime.Step(2, 0.1f);
        Assert.True(done);
        Assert.InRange(evaluations, 6, 7);
        Assert.Equal(before, Report().Length);
        Assert.Equal(0, test.failed);
    }

    [Fact]
    public void ConditionalWait_WithTimeOutZero_LooksOnce_AndATrueConditionEndsAtOnce()
    {
        // Driven by hand without an engine step: MoveNext returns false on the first call, so the
        // wait costs no frame. One look even at time-out zero means the condition is tested before
        // the time-out ends the wait.
        int looks = 0;
        var zero = AutoTest.WaitUntil(() => { looks++; return false; }, 0);
        Assert.False(zero.MoveNext());
        Assert.Equal(1, looks);
        Assert.False(AutoTest.WaitUntil(() => true, 10).MoveNext());
    }

    [Fact]
    public void OverallTimeOut_EndsAStuckRun_WithAFailLineAndTheResultLine()
    {
        var test = Boot();
        test.timeoutSeconds = 30;
        Time.TimeScale = 0; // the verify routine's game-clock pause can never end now
        Runtime.Step(Dt);
        Runtime.Step(30, Dt);
        // The 31 steps so far add up to about half a second, so this jump alone passes the 30 s
        // limit, and the next step has to notice it.
        Clock.AdvanceRealtime(31);
        Runtime.Step(Dt);
        var lines = Report();
        Assert.Contains(lines, l => l.Contains("FAIL  overall time-out  the VERIFY did not finish within 30 s"));
        // The time-out counts as a failed check itself, hence 1 failed with nothing passed.
        Assert.EndsWith("=== VERIFY RESULT: 0 passed, 1 failed", lines[^1]);
        // The quit may follow the result line a little later; 40 frames allow it two thirds of a
        // second.
        Runtime.Step(40, 1f / 60f);
        Assert.True(Application.QuitRequested);
    }
}
