using Engine;
using Engine.RaylibBackend;
using ZOQ;

namespace App;

public static class Program
{
    /// <summary>The phone game's first scene (build index 0): consent, splash, main menu, intro screens, gameplay.</summary>
    public const string DefaultScene = GameBuild.FirstScene;

    /// <summary>Frames a benchmark run draws when --frames does not say.</summary>
    private const int BenchFrames = 600;

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif

    /// <summary>Exit codes: 0 done, 1 the run failed (a screenshot or figures asked for are missing), 2 a bad
    /// command line, 3 no display, 4 the data folder cannot be used or is held by another instance.</summary>
    public static int Main(string[] args)
    {
        StartupTrace.Mark("main");
        var options = RunOptions.Parse(args, out var error);
        if (error == null && options.Headless && options.Screenshot != null)
            error = "--screenshot needs a window; it cannot be used with --headless";
        if (error == null && options.Headless && options.Bench)
            error = "--bench measures drawing; it cannot be used with --headless";
        if (error != null)
        {
            Console.Error.WriteLine("ranch: " + error);
            return 2;
        }
        if (options.Help)
        {
            Console.Write(RunOptions.Usage);
            return 0;
        }

        GameBuild.Register();
        if (options.ListScenes)
        {
            Console.WriteLine($"{GameBuild.FirstScene,-16} the game from its first screen (default)");
            Console.WriteLine($"{SceneNames.GamePlay,-16} the game, straight into play");
            foreach (var d in DemoScenes.All) Console.WriteLine($"{d.Name,-16} {d.Description}");
            return 0;
        }

        StartupTrace.Mark("scenes registered");
        Application.ProductName = "RanchThrow";
        Application.CommandLineArgs = args;
        // A copy started by the freeze watchdog lets the frozen one finish before it takes the data folder.
        AppProcess.WaitForRelauncher(TimeSpan.FromSeconds(10));
        if (options.Offline) Application.InternetReachability = NetworkReachability.NotReachable;
        if (options.TestFreezeSeconds > 0) TestFreeze.Schedule(options.TestFreezeSeconds);
        Application.IsDevelopmentBuild = IsDebugBuild || options.Dev;
        Runtime.Scenes.AfterFirstSceneLoad += MainThread.Boot;
        Runtime.Scenes.BeforeFirstSceneLoad += AutoTest.Boot;

        string? sceneName = ResolveScene(options.PlayTest ? SceneNames.GamePlay : options.Scene ?? DefaultScene, out var demo);
        if (sceneName == null)
        {
            Console.Error.WriteLine($"ranch: unknown scene '{options.Scene}' (--list-scenes lists them)");
            return 2;
        }
        // Only a scene that exists gets a profile: a mistyped name would leave a file behind at every try.
        StartupJit.Start(options.PlayTest ? "playtest" : sceneName.ToLowerInvariant());

        if (!options.Headless && !RaylibHost.CanOpenWindow(out var message))
        {
            Console.Error.WriteLine("ranch: " + message);
            return 3;
        }

        // A demo plays in a fresh folder of its own, so it never touches the player's save; it goes when the demo ends.
        string? demoFolder = null;
        if (demo != null)
        {
            demoFolder = Directory.CreateTempSubdirectory("ranch-demo-").FullName;
            Application.PersistentDataPath = demoFolder;
        }
        try
        {
            using var folder = DataFolder.Open();
            if (folder.State == DataFolderState.Unusable || folder.HeldByAnother)
            {
                Console.Error.WriteLine("ranch: " + folder.Problem);
                return 4;
            }
            if (folder.State == DataFolderState.ReadOnly) SaveManager.ReportNotSaving(folder.Problem);

            using var signals = new QuitSignals();
            StartupTrace.Mark("data folder open");
            return Run(options, sceneName);
        }
        finally
        {
            if (demoFolder != null) DeleteQuietly(demoFolder);
        }
    }

    private static int Run(RunOptions options, string sceneName)
    {
        var (width, height) = options.Window ?? RunOptions.DefaultWindow;
        Screen.SetSize(width, height);
        if (options.SafeInset != default)
            Screen.SafeArea = new Rect(options.SafeInset.Left, 0, width - options.SafeInset.Left - options.SafeInset.Right, height);

        var window = options.Headless ? null : new RaylibHost
        {
            Title = "Ranch Throw", Hidden = false, Uncapped = options.Bench, Width = width, Height = height,
        };
        if (window == null) Runtime.Scenes.LoadFirstScene(sceneName);
        else BuildWhileTheWindowOpens(window, sceneName);
        FrameStats stats;
        ScreenshotTimer? screenshot = null;
        if (window == null)
        {
            var host = new HeadlessHost();
            host.Run(options.Frames);
            stats = host.Stats;
        }
        else
        {
            var host = window;
            int frames = options.Bench && options.Frames == 0 ? BenchFrames : options.Frames;
            if (options.Screenshot != null) screenshot = ScreenshotTimer.Schedule(options.Screenshot, frames);
            host.Run(frames);
            stats = host.Stats;
        }
        SaveManager.Flush();

        int exit = 0;
        if (screenshot != null)
        {
            (screenshot.Written == true ? Console.Out : Console.Error).WriteLine(screenshot.Outcome);
            if (screenshot.Written != true) exit = 1;
        }
        if (options.Bench)
        {
            if (stats.CountedFrames > 0)
            {
                Console.WriteLine("bench: " + stats.BenchmarkSummary());
                Console.WriteLine($"bench: last frame {WorldPass.DrawnRenderers} renderers drawn, {WorldPass.ShadowCasters} " +
                                  $"shadow casters, {WorldPass.DrawCalls} draw calls");
            }
            else
            {
                Console.Error.WriteLine($"bench: nothing measured: the run ended within the {stats.WarmupFrames}-frame warm-up");
                exit = 1;
            }
        }
        if (options.Stats)
        {
            if (stats.Frames > stats.WarmupFrames) Console.WriteLine("stats: " + stats.Summary());
            else
            {
                Console.Error.WriteLine($"stats: nothing measured: the run had {stats.Frames} frames, not more than the " +
                                        $"{stats.WarmupFrames}-frame warm-up (use --frames {stats.WarmupFrames * 2} or more)");
                exit = 1;
            }
        }
        return exit;
    }

    /// <summary>Opening the window and building the scene each take a good part of the start: the scene is built, and
    /// its first frame updated, on another thread meanwhile (neither touches the window or GL; every later frame
    /// runs on this thread).</summary>
    private static void BuildWhileTheWindowOpens(RaylibHost window, string sceneName)
    {
        var build = new Thread(() =>
        {
            // The window's start-up work that needs no window (making its passes, the interface atlas) starts here,
            // off the thread that opens the window.
            window.Preload();
            StartupTrace.Mark("scene build starts");
            Runtime.Scenes.LoadFirstScene(sceneName);
            StartupTrace.Mark("scene built");
            window.UpdateFirstFrame();
            StartupTrace.Mark("first update done");
        }, 64 * 1024 * 1024) { Name = "scene build" };
        build.Start();
        window.OpenWindow(() => build.IsAlive);
        StartupTrace.Mark("window open");
        build.Join();
    }

    /// <summary>The registered name of the game's scene or demo that <paramref name="name"/> names, ignoring case
    /// for both; a demo is registered on the way.</summary>
    internal static string? ResolveScene(string name, out IDemoScene? demo)
    {
        demo = null;
        foreach (var registered in Runtime.Scenes.RegisteredNames)
            if (string.Equals(registered, name, StringComparison.OrdinalIgnoreCase)) return registered;
        demo = DemoScenes.Find(name);
        if (demo == null) return null;
        Runtime.Scenes.Register(demo.Name, 100, demo.Build);
        return demo.Name;
    }

    private static void DeleteQuietly(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ranch: the demo's data folder {folder} was not removed: {e.Message}");
        }
    }
}
