using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Game.Tests.Core;
using ZOQ;

namespace Game.Tests.Interface;

/// <summary>A game manager with small content, the player's owner and the real interface built by its own
/// builder over a 1920×1080 window, in a fresh data folder. Buttons are pressed with the simulated mouse.</summary>
internal sealed class InterfaceWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly GameConfig Config;
    public readonly GameManager Manager;
    public readonly Owner Player;
    public readonly UIManager UI;
    public readonly List<string> Errors = new();
    private SaveFolder? folder;

    public InterfaceWorld(GameConfig? config = null, Action<GameManager>? beforeWake = null) : this(config, beforeWake, new SaveFolder()) { }

    private InterfaceWorld(GameConfig? config, Action<GameManager>? beforeWake, SaveFolder folder)
    {
        this.folder = folder;
        Config = TestContent.Use(config ?? MakeConfig());
        Application.PersistentDataPath = folder.Path;
        Log.EchoToConsole = false;
        Log.MessageReceived += OnLog;
        Screen.SetSize(1920, 1080);
        var go = new GameObject("GameManager");
        go.SetActive(false);
        Manager = go.AddComponent<GameManager>();
        Manager.config = Config;
        Player = new GameObject("Player").AddComponent<Owner>();
        Manager.player = Player;
        beforeWake?.Invoke(Manager);
        go.SetActive(true);
        UI = InterfaceScene.Create();
        // Past the opening fade, which blocks taps while it runs.
        Seconds(0.7f);
    }

    /// <summary>The small content with a fourth food, so the shop has a card beyond the next one.</summary>
    public static GameConfig MakeConfig()
    {
        var c = TestContent.Make();
        c.foods.Add(new FoodDefinition { id = "pie", displayName = "Pie", tier = 4, price = 5000, rarity = Rarity.Epic });
        return c;
    }

    private void OnLog(string message, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) Errors.Add(message);
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        Runtime.Reset();
        folder?.Dispose();
    }

    /// <summary>Starts the game again on the same data folder, as after quitting; this world is done.</summary>
    public InterfaceWorld Restart(Action<GameManager>? beforeWake = null)
    {
        Log.MessageReceived -= OnLog;
        var kept = folder!;
        folder = null;
        return new InterfaceWorld(Config, beforeWake, kept);
    }

    public static InputSimulator Sim => InputSystem.Simulator;

    public static void Frames(int n = 1) => Runtime.Step(n, Dt);

    public static void Seconds(float s) => Runtime.Step((int)MathF.Round(s / Dt), Dt);

    public static Vector2 Centre(RectTransform rt) => rt.LocalToScreenPoint(rt.Rect.Center);

    /// <summary>Clicks the middle of a widget with the mouse, as a player would.</summary>
    public static void Click(Component widget)
    {
        Frames(); // the layout of a window just opened or refilled
        Sim.Tap(Centre((RectTransform)widget.Transform));
        Frames(3);
    }

    public static string LabelOf(Button b) => b.GetComponentInChildren<Label>(true)!.text;

    public static Color ColourOf(Button b) => b.GameObject.GetComponent<Image>()!.color;

    /// <summary>The toasts on screen a few frames from now (one begins per interface update).</summary>
    public List<(string text, Color color)> Toasts()
    {
        Frames(3);
        var shown = new List<(string, Color)>();
        foreach (var slot in UI.toastSlots)
            if (slot.root!.GameObject.ActiveSelf) shown.Add((slot.text!.text, slot.text.color));
        return shown;
    }

    /// <summary>A widget's rectangle in window pixels.</summary>
    public static Rect ScreenRect(RectTransform rt)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetScreenCorners(c);
        float x0 = MathF.Min(c[0].X, c[2].X), y0 = MathF.Min(c[0].Y, c[2].Y);
        return new Rect(x0, y0, MathF.Max(c[0].X, c[2].X) - x0, MathF.Max(c[0].Y, c[2].Y) - y0);
    }

    public static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;
}
