using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using ZOQ;

namespace Game.Tests.Player;

/// <summary>A fresh engine with a 1920×1080 window, a canvas one unit per pixel, a look area over the whole
/// screen and a floating stick in the lower left drawn over it, the way the gameplay interface lays them out.
/// World taps are recorded.</summary>
public abstract class TouchFixture : IDisposable
{
    protected const float Dt = 1f / 60f;

    /// <summary>The stick's base rests here, 300 px wide (so its half width is 150 px).</summary>
    protected static readonly Vector2 StickRest = new(200, 200);
    protected const float StickHalf = 150f;

    protected readonly Canvas canvas;
    protected readonly TouchLookArea look;
    protected readonly VirtualJoystick stick;
    protected readonly RectTransform stickBase, stickKnob;
    protected readonly List<Vector2> taps = new();

    protected TouchFixture()
    {
        Runtime.Reset();
        Screen.SetSize(1920, 1080);
        TouchTaps.Handler = taps.Add;
        canvas = Canvas.Create();
        var root = canvas.RectTransform;

        var lookRt = Node(root, "LookArea", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Clear(lookRt);
        look = lookRt.GameObject.AddComponent<TouchLookArea>();

        var zone = Node(root, "JoystickZone", Vector2.Zero, new Vector2(0.38f, 0.6f), Vector2.Zero, Vector2.Zero);
        Clear(zone);
        stickBase = Node(zone, "Background", Vector2.Zero, Vector2.Zero, StickRest, new Vector2(300, 300));
        stickKnob = Node(stickBase, "Knob", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(120, 120));
        // The stick wakes once its scene links are set, as it would in a loaded scene.
        zone.GameObject.SetActive(false);
        stick = zone.GameObject.AddComponent<VirtualJoystick>();
        stick.background = stickBase;
        stick.knob = stickKnob;
        zone.GameObject.SetActive(true);
    }

    public virtual void Dispose()
    {
        Time.TimeScale = 1;
    }

    protected static InputSimulator Sim => InputSystem.Simulator;

    protected static void Frames(int n = 1) => Runtime.Step(n, Dt);

    protected static RectTransform Node(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = new Vector2(0.5f);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>An invisible graphic that still catches touches.</summary>
    private static void Clear(RectTransform rt) => rt.GameObject.AddComponent<Image>().color = Color.White with { A = 0 };

    /// <summary>Window position of a node's pivot.</summary>
    protected static Vector2 ScreenPos(RectTransform rt) => rt.LocalToScreenPoint(Vector2.Zero);
}
