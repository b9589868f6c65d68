using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Game.Tests.Core;
using ZOQ;

namespace Game.Tests.UI;

/// <summary>The real gameplay scene with its interface, headless in a 1920×1080 window (one canvas unit per
/// pixel): shipped content, a fresh data folder and the log captured.</summary>
internal sealed class UiWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly SaveFolder folder = new();
    public readonly LogCapture Log = new();
    public readonly GameConfig Config = ContentLoader.LoadShipped();
    public GameManager Manager = null!;

    /// <summary>Builds and starts the scene; <paramref name="beforeWake"/> runs at the end of the build, before
    /// anything wakes (as an edited scene file would load).</summary>
    public UiWorld Load(int width = 1920, int height = 1080, Action<UIManager>? beforeWake = null)
    {
        Runtime.Reset();
        Screen.SetSize(width, height);
        Runtime.Scenes.Register(SceneNames.GamePlay, 0, () =>
        {
            GamePlayScene.Build(Config);
            beforeWake?.Invoke(Runtime.FindObjectOfType<UIManager>(includeInactive: true)!);
        });
        Runtime.Scenes.LoadFirstScene(SceneNames.GamePlay);
        Manager = GameManager.I!;
        // The rivals' announcements would mix into the toasts under test.
        foreach (var ai in Manager.aiPlayers) ai.Enabled = false;
        InputSystem.EnsureRegistered();
        Frames();
        return this;
    }

    public static UIManager UI => UIManager.I!;
    public Owner Player => Manager.player!;
    public static InputSimulator Sim => InputSystem.Simulator;

    public void Frames(int n = 1) => Runtime.Step(n, Dt);

    public void Seconds(float s) => Runtime.Step((int)MathF.Round(s / Dt), Dt);

    /// <summary>The centre of a widget in window pixels.</summary>
    public static Vector2 Centre(Transform t)
    {
        var rt = (RectTransform)t;
        return rt.LocalToScreenPoint(rt.Rect.Center);
    }

    public IEnumerable<string> Errors => Log.Of(LogType.Error).Concat(Log.Of(LogType.Exception));

    public void Dispose()
    {
        Sim.Clear();
        Runtime.Reset();
        Log.Dispose();
        folder.Dispose();
    }
}
