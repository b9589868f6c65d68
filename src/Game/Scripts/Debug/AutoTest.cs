using System.Text;
using Engine.Input;

namespace ZOQ;

/// <summary>The automated play test. Switched on from the command line only (<see cref="Boot"/>): it then lives
/// on a persistent "[AutoTest]" object, writes a report of PASS/FAIL lines into its output folder, counts the
/// engine's error messages, plays the game (RUN) or checks a restored game (VERIFY), and quits. Without a
/// switch nothing of it exists. The whole run has a time-out on the real-time clock, so a game stuck at time
/// scale 0 still ends with a FAIL line and the result line.</summary>
public sealed partial class AutoTest : Component
{
    public const string RunReportFile = "report_run.txt";
    public const string VerifyReportFile = "report_verify.txt";
    /// <summary>Real seconds a mode may take in all before it is ended as failed.</summary>
    public const float RunTimeoutSeconds = 420f, VerifyTimeoutSeconds = 90f;

    public string outDir = "";
    public bool verify;
    public TextWriter? report;
    public int passed, failed;
    public float startTime;
    public static int engineErrors;
    public int ranchSamples, ranchEscapes;
    public string ranchEscapeInfo = "";

    private readonly object reportLock = new();
    private bool finished;
    private Routine? mode;

    /// <summary>The running test, if any.</summary>
    public static AutoTest? Instance { get; private set; }

    /// <summary>A play test is running in this process.</summary>
    public static bool IsOn => Instance.IsAlive();

    public static GameManager? GM => GameManager.I.IsAlive() ? GameManager.I : null;
    public static Owner P => GameManager.I!.player!;
    public static PlayerController? PC => PlayerController.I.IsAlive() ? PlayerController.I : null;

    /// <summary>Real seconds this run may take; 0 picks the mode's default.</summary>
    internal float timeoutSeconds;

    /// <summary>False leaves the mode's routine unstarted, for a test that runs one of the steps by itself.</summary>
    internal bool startsItsMode = true;

    public float TimeoutSeconds => timeoutSeconds > 0 ? timeoutSeconds : verify ? VerifyTimeoutSeconds : RunTimeoutSeconds;

    /// <summary>Display name of biome <paramref name="i"/>, "?" outside the list.</summary>
    public static string GameConfig_BiomeName(int i)
    {
        var biomes = GameManager.Config?.biomes;
        return biomes != null && i >= 0 && i < biomes.Count ? biomes[i].displayName : "?";
    }

    // ---- switching on ---------------------------------------------------------------------------

    /// <summary>Before the first scene loads: switches the test on when the command line asks for it. A mode
    /// switch without a folder after it is refused with a one-line message and exit code 2.</summary>
    public static void Boot()
    {
        var switches = AutoTestSwitches.Parse(Application.CommandLineArgs);
        if (switches.Error != null)
        {
            Console.Error.WriteLine("ranch: " + switches.Error);
            AppProcess.Exit(2);
            return;
        }
        if (switches.On) Boot(switches);
    }

    internal static AutoTest Boot(AutoTestSwitches switches)
    {
        if (!switches.Verify && switches.Fresh) SaveManager.Wipe();
        // The game as the test needs it: online, the simulated rewarded ads, a freeze ends the run.
        Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Application.IsDevelopmentBuild = true;
        MainThreadDispatcher.ExitInsteadOfRelaunch = true;
        engineErrors = 0;

        var go = new GameObject("[AutoTest]");
        DontDestroyOnLoad(go);
        var test = go.AddComponent<AutoTest>();
        test.outDir = switches.Folder;
        test.verify = switches.Verify;
        return test;
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        Engine.Log.MessageReceived -= OnEngineLog;
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        if (!OpenReport()) return;
        startTime = Time.RealtimeSinceStartup;
        Log(ReportLines.Header(verify, DateTime.Now, Application.Platform, Screen.Width, Screen.Height));
        Engine.Log.MessageReceived += OnEngineLog;
        InputSystem.DisableDevice(InputSystem.Keyboard);
        InputSystem.DisableDevice(InputSystem.Mouse);
        InputSystem.DisableDevice(InputSystem.Touchscreen);
        if (startsItsMode) mode = StartRoutine(verify ? Verify() : Run());
    }

    // Without its report the run would have no overall time-out and never end: one line, and exit code 2.
    private bool OpenReport()
    {
        try
        {
            Directory.CreateDirectory(outDir);
            var path = Path.Combine(outDir, verify ? VerifyReportFile : RunReportFile);
            report = new StreamWriter(path, append: false, new UTF8Encoding(false)) { AutoFlush = true };
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            finished = true;
            Console.Error.WriteLine($"ranch: the play test's report cannot be opened in '{outDir}' ({e.Message.ReplaceLineEndings(" ")})");
            AppProcess.Exit(2);
            return false;
        }
    }

    protected override void Update()
    {
        if (finished || report == null) return;
        float elapsed = Time.RealtimeSinceStartup - startTime;
        if (elapsed <= TimeoutSeconds) return;
        StopRoutine(mode);
        Check("overall time-out", false, ReportLines.F("the {0} did not finish within {1:0} s", verify ? "VERIFY" : "RUN", TimeoutSeconds));
        Finish();
    }

    /// <summary>The result line, then the quit half a second of real time later.</summary>
    private void Finish()
    {
        if (finished) return;
        finished = true;
        Log(ReportLines.Result(verify, passed, failed));
        report?.Flush();
        StartRoutine(QuitSoon());
    }

    private static IEnumerator<Wait> QuitSoon()
    {
        yield return Wait.ForRealtime(0.5f);
        Application.Quit();
    }

    protected override void OnApplicationQuit() => report?.Flush();

    // ---- report ---------------------------------------------------------------------------------

    /// <summary>One report line (flushed at once) and the same text in the engine's log.</summary>
    public void Log(string s)
    {
        lock (reportLock)
        {
            report?.WriteLine(ReportLines.Line(Time.RealtimeSinceStartup - startTime, s));
        }
        Engine.Log.Info("[AutoTest] " + s);
    }

    public void Check(string name, bool ok, string detail)
    {
        if (ok) passed++;
        else failed++;
        Log(ReportLines.Check(name, ok, detail));
    }

    /// <summary>Counts every error and exception the engine logs, from any thread, and writes it down.</summary>
    public void OnEngineLog(string msg, string? stack, LogType type)
    {
        if (type is not (LogType.Error or LogType.Exception)) return;
        Interlocked.Increment(ref engineErrors);
        Log(ReportLines.EngineError(type, msg, stack));
    }

    private string OutFile(string name)
    {
        // Names inside the folder are ours: a step name, never a path.
        if (name.Length == 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains(".."))
            throw new ArgumentException($"not a plain file name: '{name}'", nameof(name));
        return Path.Combine(outDir, name);
    }
}
