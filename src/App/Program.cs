using Engine;
using Engine.RaylibBackend;
using ZOQ;

namespace App;

public static class Program
{
    public const string DefaultScene = SceneNames.GamePlay;

    public static int Main(string[] args)
    {
        var options = RunOptions.Parse(args, out var error);
        if (error != null)
        {
            Console.Error.WriteLine(error);
            Console.Error.Write(RunOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.Write(RunOptions.Usage);
            return 0;
        }
        if (options.ListScenes)
        {
            Console.WriteLine($"{SceneNames.GamePlay,-16} the game (default)");
            foreach (var d in DemoScenes.All) Console.WriteLine($"{d.Name,-16} {d.Description}");
            return 0;
        }

        Application.ProductName = "RanchThrow";
        Application.CommandLineArgs = args;
        AppProcess.WaitForRelauncher(TimeSpan.FromSeconds(10));
        if (options.Offline) Application.InternetReachability = NetworkReachability.NotReachable;
        if (options.TestFreezeSeconds > 0) TestFreeze.Schedule(options.TestFreezeSeconds);

        if (!options.Headless && !RaylibHost.CanOpenWindow(out var message))
        {
            Console.Error.WriteLine(message);
            return 3;
        }

        string sceneName = options.Scene ?? DefaultScene;
        GamePlayScene.Register(0);
        if (!Runtime.Scenes.IsRegistered(sceneName))
        {
            var demo = DemoScenes.Find(sceneName);
            if (demo == null)
            {
                Console.Error.WriteLine($"Unknown scene '{sceneName}'. Known: {SceneNames.GamePlay}, " +
                                        string.Join(", ", DemoScenes.All.Select(d => d.Name)));
                return 2;
            }
            Runtime.Scenes.Register(demo.Name, 100, demo.Build);
            sceneName = demo.Name;
        }
        Runtime.Scenes.LoadFirstScene(sceneName);

        FrameStats stats;
        if (options.Headless)
        {
            if (options.Screenshot != null) Console.Error.WriteLine("--screenshot needs a window; ignored with --headless");
            var host = new HeadlessHost();
            host.Run(options.Frames);
            stats = host.Stats;
        }
        else
        {
            var host = new RaylibHost { Title = "Ranch Throw", Hidden = false };
            if (options.Screenshot != null) ScheduleScreenshot(options.Screenshot, options.Frames);
            host.Run(options.Frames);
            stats = host.Stats;
        }
        if (options.Stats) Console.WriteLine("stats: " + stats.Summary());
        return 0;
    }

    /// <summary>Captures on the last frame of a --frames run, or after two seconds of an open-ended one.</summary>
    private static void ScheduleScreenshot(string path, int frames)
    {
        var go = new GameObject("ScreenshotTimer");
        EngineObject.DontDestroyOnLoad(go);
        var timer = go.AddComponent<ScreenshotTimer>();
        timer.path = path;
        timer.atFrame = frames > 0 ? frames : 120;
    }
}

/// <summary>Asks for a screenshot on one frame.</summary>
public sealed class ScreenshotTimer : Component
{
    public string path = "";
    public int atFrame;

    protected override void Update()
    {
        if (Time.FrameCount != atFrame) return;
        ScreenCapture.CaptureScreenshot(path);
        ScreenCapture.Captured += (p, ok) => Console.WriteLine(ok ? $"screenshot: {p}" : $"screenshot failed: {p}");
    }
}
