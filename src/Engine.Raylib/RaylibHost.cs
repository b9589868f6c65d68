using System.Reflection;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Runs the frame loop in a desktop window: engine update, then each draw pass, then screenshots,
/// then the end of the frame. The window is a landscape phone screen (16:9).</summary>
public sealed class RaylibHost
{
    // The passes are first asked for by the main thread (opening the window, warming) and the scene-build thread
    // (the first update) at once: Lazy makes one set for both.
    private readonly Lazy<IReadOnlyList<IRaylibPass>> passList = new(CreatePasses, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The draw passes in the order they run, created on first use (from any thread, once).</summary>
    public IReadOnlyList<IRaylibPass> Passes => passList.Value;

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Game";
    public bool Hidden { get; init; }

    /// <summary>Draws as fast as it can, whatever frame rate the game asks for (benchmark runs).</summary>
    public bool Uncapped { get; init; }
    public FrameStats Stats { get; } = new();

    /// <summary>The colour behind everything (the sky when no world pass clears it).</summary>
    public static Color ClearColor { get; set; } = new(0.53f, 0.78f, 0.96f);

    /// <summary>Whether the host clears the window before the passes: only when none of them paints all of it.</summary>
    public static bool ClearsWindow(IReadOnlyList<IRaylibPass> passes)
    {
        foreach (var p in passes)
            if (p.PaintsWholeWindow) return false;
        return true;
    }

    /// <summary>False, with a message, when there is no display to open a window on.</summary>
    public static bool CanOpenWindow(out string message)
    {
        if (Native.HasDisplay())
        {
            message = "";
            return true;
        }
        message = "No display found (DISPLAY is not set or the X server is unreachable). " +
                  "Run the game on a desktop, or under a virtual screen: xvfb-run -a -s \"-screen 0 1920x1080x24\" <command>, " +
                  "or pass --headless.";
        return false;
    }

    /// <summary>Starts the passes' work that needs no window (the interface atlas's glyphs and sprites) on other
    /// threads, so it runs while the scene is built; call before building the first scene.</summary>
    public void Preload()
    {
        // The scene-build thread calls it; the main thread too before warming or starting the passes, so that what
        // the passes start here is under way (once) before anything waits for it.
        lock (preloadGate)
        {
            if (preloaded) return;
            preloaded = true;
            foreach (var p in Passes) Guard(p.Preload, p);
        }
    }

    private readonly object preloadGate = new();
    private bool preloaded;

    private bool windowOpen, firstUpdateDone;
    private readonly HashSet<IRaylibPass> initialised = new();

    /// <summary>Opens the window (on the thread that will run the frames). <see cref="Run"/> does it when not yet
    /// done; done first, the caller may build the scene on another thread meanwhile, and while
    /// <paramref name="stillBuilding"/> says so the passes warm up here instead of after the first frame.</summary>
    public void OpenWindow(Func<bool>? stillBuilding = null)
    {
        if (windowOpen) return;
        windowOpen = true;
        InitWindow();
        _ = Passes;
        if (stillBuilding?.Invoke() == true) WarmPasses();
    }

    private bool warmed;

    private void WarmPasses()
    {
        if (warmed) return;
        warmed = true;
        Preload();
        foreach (var p in Passes) Guard(p.Warm, p);
    }

    private void InitWindow()
    {
        Native.TuneAllocator();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampled window: the world smooths its edges in its own target (see QualitySettings.AntiAliasing),
        // and a multisampled window costs a clear, a resolve and four times the fill of everything drawn on it.
        var flags = ConfigFlags.ResizableWindow;
        if (Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        StartupTrace.Mark("InitWindow");
        Raylib.InitWindow(Width, Height, Title);
        StartupTrace.Mark("InitWindow done");
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    /// <summary>Runs the first frame's update now, on the calling thread (the one that built the scene, while the
    /// window opens on the frame loop's thread); <see cref="Run"/> then starts with drawing that frame.</summary>
    public void UpdateFirstFrame()
    {
        if (firstUpdateDone) return;
        foreach (var p in Passes) Guard(p.BeforeFirstUpdate, p);
        Screen.SetSize(Width, Height);
        Stats.BeginFrame();
        Runtime.Tick(0f);
        firstUpdateDone = true;
    }

    /// <summary>Runs until the window closes, the game quits, or <paramref name="maxFrames"/> frames (0 = no limit).</summary>
    public void Run(int maxFrames)
    {
        OpenWindow();
        Preload();
        var passes = Passes;
        foreach (var p in passes)
            if (initialised.Add(p)) Guard(p.Init, p);
        StartupTrace.Mark("passes ready");
        bool clearWindow = ClearsWindow(passes);

        int appliedFps = int.MinValue, appliedVSync = int.MinValue;
        bool wasFocused = true;
        try
        {
            for (int frame = 0; maxFrames <= 0 || frame < maxFrames; frame++)
            {
                if (Raylib.WindowShouldClose()) break;
                int wantedFps = Uncapped ? 0 : Application.TargetFrameRate;
                if (wantedFps != appliedFps)
                {
                    appliedFps = wantedFps;
                    Raylib.SetTargetFPS(appliedFps > 0 ? appliedFps : 0);
                }
                int wantedVSync = Uncapped ? 0 : Application.VSyncCount;
                if (wantedVSync != appliedVSync)
                {
                    appliedVSync = wantedVSync;
                    if (appliedVSync > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
                    else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                }
                bool focused = Raylib.IsWindowFocused();
                if (focused != wasFocused)
                {
                    wasFocused = focused;
                    Application.IsFocused = focused;
                    Runtime.SendApplicationFocus(focused);
                }
                Runtime.SetPaused(Application.WindowInBackground(Raylib.IsWindowMinimized(), Raylib.IsWindowHidden(), Hidden));

                PassTimes.BeginFrame(frame >= Stats.WarmupFrames);
                if (frame > 0 || !firstUpdateDone)
                {
                    Stats.BeginFrame();
                    Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    Runtime.Tick(frame == 0 ? 0f : Raylib.GetFrameTime());
                }
                PassTimes.End(PassTimes.Pass.Update);

                bool recording = FrameRecord.FilePath != null && frame == maxFrames - 1;
                if (recording) FrameRecord.BeginFrame(ToRay(ClearColor));
                Raylib.BeginDrawing();
                if (clearWindow) Raylib.ClearBackground(ToRay(ClearColor));
                PassTimes.End(PassTimes.Pass.WindowClear);
                for (int i = 0; i < passes.Count; i++)
                {
                    var p = passes[i];
                    DrawPass(p);
                    PassTimes.End(p is UiPass ? PassTimes.Pass.Interface : p is WorldPass ? PassTimes.Pass.World : PassTimes.Pass.Other);
                    if (frame == 0 && StartupTrace.On) StartupTrace.Mark(p.GetType().Name + " drawn");
                }
                TakeScreenshots();
                Raylib.EndDrawing();
                PassTimes.End(PassTimes.Pass.Present);
                if (recording) FrameRecord.EndFrame(WorldShaders.LitVertex, WorldShaders.LitFragment, WorldShaders.DepthVertex, WorldShaders.DepthFragment);
                if (frame == 0)
                {
                    Stats.FirstPictureShown();
                    StartupTrace.Mark("first frame drawn");
                }

                Runtime.EndFrame();
                Stats.EndFrame();
                PassTimes.End(PassTimes.Pass.Update);
                if (frame == 0)
                {
                    StartupTrace.Report();
                    WarmPasses();
                }
                if (Application.QuitRequested) break;
            }
            Stats.Finish();
            if (PassTimes.On) Console.WriteLine("bench: " + PassTimes.Summary());
            Runtime.SendApplicationQuit();
        }
        finally
        {
            foreach (var p in passes) Guard(p.Shutdown, p);
            RaylibFonts.Unload();
            Raylib.CloseWindow();
        }
    }

    private static IReadOnlyList<IRaylibPass> CreatePasses()
    {
        var passes = new List<IRaylibPass>();
        foreach (var type in typeof(RaylibHost).Assembly.GetTypes())
        {
            if (type.IsAbstract || type.IsInterface || !typeof(IRaylibPass).IsAssignableFrom(type)) continue;
            if (type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) == null) continue;
            passes.Add((IRaylibPass)Activator.CreateInstance(type)!);
        }
        passes.Sort((a, b) => a.Order.CompareTo(b.Order));
        return passes;
    }

    private static void TakeScreenshots()
    {
        if (!ScreenCapture.HasPending) return;
        Rlgl.DrawRenderBatchActive();
        while (ScreenCapture.TryTakePending(out var path))
        {
            bool ok = false;
            try
            {
                var dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                var image = Raylib.LoadImageFromScreen();
                ok = Raylib.ExportImage(image, path);
                Raylib.UnloadImage(image);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            if (!ok) Log.Error($"Screenshot not written: {path}");
            ScreenCapture.ReportCaptured(path, ok);
        }
    }

    // Not Guard(p.Draw, p): that makes a delegate per pass every frame.
    private static void DrawPass(IRaylibPass pass)
    {
        try { pass.Draw(); }
        catch (Exception e)
        {
            Log.Error($"{pass.GetType().Name} failed");
            Log.Exception(e);
        }
    }

    private static void Guard(Action action, IRaylibPass pass)
    {
        try { action(); }
        catch (Exception e)
        {
            Log.Error($"{pass.GetType().Name} failed");
            Log.Exception(e);
        }
    }

    public static Raylib_cs.Color ToRay(Color c) =>
        new(Engine.Color.ToByte(c.R), Engine.Color.ToByte(c.G), Engine.Color.ToByte(c.B), Engine.Color.ToByte(c.A));
}
