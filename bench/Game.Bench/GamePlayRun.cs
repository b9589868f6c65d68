using Engine;
using ZOQ;

namespace Game.Bench;

/// <summary>The gameplay scene as the game runs it headless (`--headless --scene GamePlay`): the real scene
/// builder, the ad kit, four rivals and the interface, in a fresh data folder, at a fixed 60 frames a second.</summary>
internal sealed class GamePlayRun : IDisposable
{
    public const float Dt = 1f / 60f;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ranch-bench-" + Guid.NewGuid().ToString("N"));

    public FrameStats Stats { get; }
    public SystemSampler? Sampler { get; }
    public GameManager Manager => GameManager.I!;

    /// <param name="demoSave">start from an advanced save (a full ranch, rivals partway along) instead of a new game</param>
    public GamePlayRun(int frames, bool demoSave, bool sample)
    {
        Runtime.Reset();
        Log.EchoToConsole = false;
        Application.ProductName = "RanchThrow";
        Application.PersistentDataPath = folder;
        Directory.CreateDirectory(folder);
        // The engine's reset forgets the scenes and their hooks: each run registers them as the game's start does.
        GameBuild.Register();
        Runtime.Scenes.AfterFirstSceneLoad += MainThread.Boot;
        Screen.SetSize(1280, 720);
        if (demoSave) DemoSave.Write(GamePlayScene.Content);
        SaveManager.Flush();
        Stats = new FrameStats();
        if (sample) Runtime.Sampler = Sampler = new SystemSampler(frames);
        Runtime.Scenes.LoadFirstScene(SceneNames.GamePlay);
    }

    /// <summary>One frame as the headless host runs it, with <paramref name="beforeFrame"/> (input) ahead of it.</summary>
    public void Frame()
    {
        if (Sampler != null) Sampler.Recording = Stats.Frames >= Stats.WarmupFrames;
        Stats.BeginFrame();
        Runtime.Tick(Dt);
        Runtime.EndFrame();
        Sampler?.EndFrame(); // while the frame's mark (a save, a new model) is still known
        Stats.EndFrame();
    }

    public void Dispose()
    {
        Runtime.Sampler = null;
        Runtime.SendApplicationQuit();
        SaveManager.Flush();
        Runtime.Reset();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
