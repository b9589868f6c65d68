namespace Engine.Input;

/// <summary>The devices and the pointers of this frame. Sampled once per frame, before any component's Start
/// or Update and before the interface delivers pointer events. The pointer list holds the mouse's left button
/// as pointer 0 and every touch-screen finger under its own id.</summary>
public static class InputSystem
{
    private static readonly RawInput raw = new();
    private static readonly List<Touch> pointers = new(10);
    private static Touch mousePointer;
    private static bool mouseDown;
    private static InputSimulator? simulator;

    static InputSystem() => Runtime.AddSystem(new InputUpdate());

    public static Keyboard Keyboard { get; } = new();
    public static Mouse Mouse { get; } = new();
    public static Touchscreen Touchscreen { get; } = new();

    /// <summary>The window's devices; set by the host. Null when running without a window.</summary>
    public static IInputSource? PlatformSource { get; set; }

    /// <summary>Injected input for tests and tools; created on first use.</summary>
    public static InputSimulator Simulator => simulator ??= new InputSimulator();

    /// <summary>Pointers this frame: pressed, held, or released this frame (then Ended or Canceled).</summary>
    public static IReadOnlyList<Touch> Pointers => pointers;

    public static int PointerCount => pointers.Count;

    public static bool TryGetPointer(int id, out Touch touch)
    {
        foreach (var p in pointers)
            if (p.Id == id) { touch = p; return true; }
        touch = default;
        return false;
    }

    public static void DisableDevice(InputDevice device) => device.Enabled = false;
    public static void EnableDevice(InputDevice device) => device.Enabled = true;

    /// <summary>Makes sure the per-frame sampling is registered (it registers itself on first use).</summary>
    public static void EnsureRegistered() { }

    internal static void Update()
    {
        raw.Clear();
        PlatformSource?.Sample(raw);
        simulator?.Sample(raw);
        float now = Time.UnscaledTime;
        Keyboard.Update(raw, now);
        Mouse.Update(raw, now);
        Touchscreen.Update(raw, now);
        BuildPointers(now);
    }

    private static void BuildPointers(float now)
    {
        pointers.Clear();
        var m = Mouse;
        if (m.LeftPressedThisFrame)
        {
            mouseDown = true;
            mousePointer = new Touch(Touch.MouseId, TouchPhase.Began, m.Position, Vector2.Zero, m.Position, now, true);
            pointers.Add(mousePointer);
        }
        else if (m.LeftHeld && mouseDown)
        {
            var delta = m.Position - mousePointer.Position;
            mousePointer = mousePointer with
            {
                Phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, Position = m.Position, Delta = delta,
            };
            pointers.Add(mousePointer);
        }
        else if (mouseDown)
        {
            mouseDown = false;
            bool cancelled = !m.Enabled || !m.Present;
            mousePointer = mousePointer with
            {
                Phase = cancelled ? TouchPhase.Canceled : TouchPhase.Ended,
                Position = cancelled ? mousePointer.Position : m.Position,
                Delta = cancelled ? Vector2.Zero : m.Position - mousePointer.Position,
            };
            pointers.Add(mousePointer);
        }
        var touches = Touchscreen.Touches;
        for (int i = 0; i < touches.Count; i++) pointers.Add(touches[i]);
    }

    internal static void Reset()
    {
        raw.Clear();
        pointers.Clear();
        mouseDown = false;
        mousePointer = default;
        Keyboard.Reset();
        Mouse.Reset();
        Touchscreen.Reset();
        simulator?.Clear();
    }

    private sealed class InputUpdate : IEngineSystem
    {
        public int Order => -1000;
        public void PreUpdate() => Update();
        public void Reset() => InputSystem.Reset();
    }
}
