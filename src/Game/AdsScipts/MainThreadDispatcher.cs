/// <summary>Restarts the game when the main thread has stalled. Every live component stamps the real-time
/// clock each frame; one background monitor per process wakes every second and, when the stamp is more than
/// <see cref="FreezeSeconds"/> old, queues one restart action. The per-frame drain runs queued actions, so the
/// restart happens as soon as the main thread runs again: the game saves, starts a new copy of itself with the
/// same arguments and ends. In a play-test run the restart is an exit with <see cref="TestRunExitCode"/>.
///
/// Not a freeze: the application paused or out of focus, a scene being built (and its first frame), the time
/// just after a resume or a focus gain (the stamp is renewed then).</summary>
public sealed class MainThreadDispatcher : Component
{
    public const float FreezeSeconds = 5.0f;
    public const int MonitorIntervalMs = 1000;
    public const string ThreadName = "ANRMonitorThread";
    /// <summary>A relaunched copy that freezes again this soon after it started does not relaunch (no loop).</summary>
    public const float RelaunchGraceSeconds = 60f;
    public const int TestRunExitCode = 70;

    public const string FreezeLine = "Detected main thread freeze! Enqueueing recovery action...";
    public const string RestartLine = "Restarting app due to main thread freeze...";
    public const string RestartedLine = "App restart triggered successfully.";
    public const string RestartFailedLine = "RestartApp() failed: ";
    public const string ActionFailedLine = "Error executing main thread action: ";
    public const string ClockFailedLine = "The freeze check could not read the clock: ";

    // Shared by every component and the monitor thread; each is one value, read and written whole.
    private static float lastUpdate;
    private static volatile bool running;
    private static volatile bool isPaused;
    // Set when a freeze was queued; the next frame's stamp clears it, so a freeze queues one restart.
    private static int restartQueued;
    // From a scene's load until the first frame after it: slow starts are part of loading, not a freeze.
    private static volatile bool settling;

    // Swapped out under its lock and run outside it, so an action that takes long never holds up the monitor.
    private static readonly ActionQueue mainThreadActions = new();
    private static readonly Action<Exception> logFailure = e => Log.Error(ActionFailedLine + e);

    /// <summary>The monitor's clock; tests put a failing one here.</summary>
    internal static Func<float> readClock = () => Time.RealtimeSinceStartup;

    private static readonly object threadLock = new();
    private static Thread? monitorThread;
    private static int liveComponents;

    /// <summary>In a play-test run a restart is a logged exit with <see cref="TestRunExitCode"/>, never a relaunch.</summary>
    public static bool ExitInsteadOfRelaunch { get; set; }

    /// <summary>The monitor thread, while one runs.</summary>
    internal static Thread? MonitorThread => monitorThread;

    private static bool relaunchNoted;

    protected override void Awake()
    {
        if (!relaunchNoted && AppProcess.RelaunchedFrom is int previous)
            Log.Info($"Started again after a main thread freeze (the frozen process was {previous})");
        relaunchNoted = true;
        Stamp();
        liveComponents++;
        Runtime.Scenes.SceneLoaded -= OnSceneLoaded;
        Runtime.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void Start()
    {
        lock (threadLock)
        {
            running = true;
            if (monitorThread != null) return;
            monitorThread = new Thread(MonitorLoop) { IsBackground = true, Name = ThreadName };
            monitorThread.Start();
        }
    }

    protected override void Update()
    {
        if (isPaused) return;
        Stamp();
        Volatile.Write(ref restartQueued, 0);
        settling = false;
        mainThreadActions.Drain(logFailure);
    }

    protected override void OnApplicationPause(bool paused)
    {
        isPaused = paused;
        if (!paused) Stamp();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        isPaused = !focused;
        if (focused) Stamp();
    }

    protected override void OnDestroy()
    {
        // Monitoring ends only with the last live component.
        if (--liveComponents > 0) return;
        liveComponents = 0;
        running = false;
    }

    private static void OnSceneLoaded(Scene scene)
    {
        Stamp();
        settling = true;
    }

    private static void Stamp() => Volatile.Write(ref lastUpdate, Time.RealtimeSinceStartup);

    private static void MonitorLoop()
    {
        while (true)
        {
            lock (threadLock)
            {
                if (!running)
                {
                    monitorThread = null;
                    return;
                }
            }
            Thread.Sleep(MonitorIntervalMs);
            Check();
        }
    }

    /// <summary>One look at the stamp, as the monitor takes it after each sleep; true when it queued a restart.</summary>
    internal static bool Check()
    {
        if (!running || isPaused || settling || Volatile.Read(ref restartQueued) != 0 || Runtime.Scenes.IsBuilding) return false;
        bool frozen;
        Exception? clockFailure = null;
        try
        {
            frozen = readClock() - Volatile.Read(ref lastUpdate) > FreezeSeconds;
        }
        catch (Exception e)
        {
            clockFailure = e;
            frozen = true;
        }
        if (!frozen || Interlocked.CompareExchange(ref restartQueued, 1, 0) != 0) return false;
        // Counted as a freeze all the same, but the restart that follows must not be the only trace of it.
        if (clockFailure != null) Log.Error(ClockFailedLine + clockFailure);
        Log.Error(FreezeLine);
        Enqueue(RestartApp);
        return true;
    }

    /// <summary>Queues an action for the next frame's drain; any thread.</summary>
    public static void Enqueue(Action? action) => mainThreadActions.Enqueue(action);

    internal static int Pending => mainThreadActions.Count;

    private static void RestartApp()
    {
        Log.Error(RestartLine);
        try
        {
            if (ExitInsteadOfRelaunch)
            {
                Log.Error($"Test run: exiting with code {TestRunExitCode} instead of restarting");
                AppProcess.Exit(TestRunExitCode);
                return;
            }
            if (AppProcess.RelaunchedFrom != null && Time.RealtimeSinceStartup < RelaunchGraceSeconds)
                throw new InvalidOperationException(
                    $"this copy was itself started by a restart {Time.RealtimeSinceStartup:0} s ago; not restarting again");
            // Saved first, so the new copy starts from what this one had.
            Runtime.SendApplicationQuit();
            var info = AppProcess.Relaunch();
            if (!AppProcess.Start(info)) throw new InvalidOperationException($"{info.FileName} did not start");
            AppProcess.Exit(0);
            Log.Info(RestartedLine);
        }
        catch (Exception e)
        {
            Log.Error(RestartFailedLine + e);
        }
    }

    /// <summary>Back to the state of a fresh process (tests).</summary>
    internal static void ResetShared()
    {
        lock (threadLock) running = false;
        isPaused = settling = false;
        Volatile.Write(ref restartQueued, 0);
        liveComponents = 0;
        ExitInsteadOfRelaunch = false;
        readClock = () => Time.RealtimeSinceStartup;
        mainThreadActions.Clear();
        Stamp();
    }
}
