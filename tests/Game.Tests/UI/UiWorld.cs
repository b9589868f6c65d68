using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Game.Tests.Core;
using Game.Tests.Scenes;
using ZOQ;

namespace Game.Tests.UI;

/// <summary>The real gameplay scene (<see cref="GamePlayWorld"/>) with its interface, headless at 60 frames a
/// second in a 1920×1080 window (one canvas unit per pixel) unless told otherwise, the rivals switched off so
/// their announcements stay out of the toasts under test.</summary>
internal sealed class UiWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly GamePlayWorld game = new();

    public GameConfig Config => game.Config;
    public LogCapture Log => game.Log;
    public GameManager Manager => game.Manager;
    public IEnumerable<string> Errors => game.Errors;

    /// <summary>Builds and starts the scene; <paramref name="beforeWake"/> runs at the end of the build, before
    /// anything wakes (as an edited scene file would load).</summary>
    public UiWorld Load(int width = 1920, int height = 1080, Action<UIManager>? beforeWake = null)
    {
        game.AfterBuild = _ =>
        {
            Screen.SetSize(width, height);
            beforeWake?.Invoke(Runtime.FindObjectOfType<UIManager>(includeInactive: true)!);
        };
        game.Load();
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

    public void Dispose()
    {
        Sim.Clear();
        game.Dispose();
    }
}
