namespace Engine.Input;

/// <summary>A kind of input hardware. A disabled device reports nothing (no keys, no buttons, no touches),
/// whichever source its input comes from; what it was holding is let go.</summary>
public abstract class InputDevice
{
    private bool enabled = true;

    protected InputDevice(string name) => Name = name;

    public string Name { get; }

    /// <summary>The platform (or a test) has this kind of device.</summary>
    public bool Present { get; internal set; }

    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    internal abstract void Update(RawInput raw, float time);
    internal abstract void Reset();
    public override string ToString() => Name;
}

public sealed class Keyboard : InputDevice
{
    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly bool[] pressed = new bool[(int)Key.Count];
    private readonly bool[] released = new bool[(int)Key.Count];

    internal Keyboard() : base("Keyboard") { }

    public bool IsHeld(Key key) => Valid(key) && held[(int)key];
    public bool WasPressedThisFrame(Key key) => Valid(key) && pressed[(int)key];
    public bool WasReleasedThisFrame(Key key) => Valid(key) && released[(int)key];

    public bool AnyKeyHeld
    {
        get
        {
            foreach (bool h in held) if (h) return true;
            return false;
        }
    }

    private static bool Valid(Key key) => key > Key.None && key < Key.Count;

    internal override void Update(RawInput raw, float time)
    {
        Present = raw.HasKeyboard;
        bool live = Enabled && Present;
        for (int k = 0; k < held.Length; k++)
        {
            bool now = live && raw.KeysDown[k];
            bool tapped = live && raw.KeysTapped[k];
            pressed[k] = (now && !held[k]) || (tapped && !held[k]);
            released[k] = live && ((!now && held[k]) || (tapped && !now));
            held[k] = now;
        }
    }

    internal override void Reset()
    {
        Array.Clear(held);
        Array.Clear(pressed);
        Array.Clear(released);
        Present = false;
        Enabled = true;
    }
}

public sealed class Mouse : InputDevice
{
    internal Mouse() : base("Mouse") { }

    /// <summary>Window pixels, origin lower-left, y up.</summary>
    public Vector2 Position { get; private set; }
    public Vector2 Delta { get; private set; }
    public bool LeftHeld { get; private set; }
    public bool LeftPressedThisFrame { get; private set; }
    public bool LeftReleasedThisFrame { get; private set; }
    public bool RightHeld { get; private set; }
    public bool MiddleHeld { get; private set; }

    /// <summary>Wheel notches this frame; y positive when turned away from the user.</summary>
    public Vector2 Scroll { get; private set; }

    internal override void Update(RawInput raw, float time)
    {
        Present = raw.HasMouse;
        bool live = Enabled && Present;
        var pos = live ? raw.MousePosition : Position;
        Delta = live ? pos - Position : Vector2.Zero;
        Position = pos;
        bool left = live && raw.MouseLeft;
        LeftPressedThisFrame = left && !LeftHeld;
        LeftReleasedThisFrame = !left && LeftHeld;
        LeftHeld = left;
        RightHeld = live && raw.MouseRight;
        MiddleHeld = live && raw.MouseMiddle;
        Scroll = live ? raw.Wheel : Vector2.Zero;
    }

    internal override void Reset()
    {
        Position = Delta = Scroll = Vector2.Zero;
        LeftHeld = LeftPressedThisFrame = LeftReleasedThisFrame = RightHeld = MiddleHeld = false;
        Present = false;
        Enabled = true;
    }
}

public sealed class Touchscreen : InputDevice
{
    private readonly List<Touch> touches = new(10);
    private readonly List<Touch> previous = new(10);

    internal Touchscreen() : base("Touchscreen") { }

    /// <summary>Fingers down this frame, and those that came up this frame (phase Ended or Canceled).</summary>
    public IReadOnlyList<Touch> Touches => touches;

    internal override void Update(RawInput raw, float time)
    {
        Present = raw.HasTouchscreen;
        bool live = Enabled && Present;
        previous.Clear();
        foreach (var t in touches)
            if (t.IsDown) previous.Add(t);
        touches.Clear();
        if (live)
        {
            foreach (var (id, pos) in raw.Touches)
            {
                int before = IndexOf(previous, id);
                if (before < 0)
                {
                    touches.Add(new Touch(id, TouchPhase.Began, pos, Vector2.Zero, pos, time, false));
                    continue;
                }
                var old = previous[before];
                var delta = pos - old.Position;
                touches.Add(old with { Phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, Position = pos, Delta = delta });
            }
        }
        foreach (var old in previous)
        {
            if (IndexOf(touches, old.Id) >= 0) continue;
            // Lifted: reported once more at its last place; a disabled screen cancels instead.
            touches.Add(old with { Phase = live ? TouchPhase.Ended : TouchPhase.Canceled, Delta = Vector2.Zero });
        }
    }

    private static int IndexOf(List<Touch> list, int id)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Id == id) return i;
        return -1;
    }

    internal override void Reset()
    {
        touches.Clear();
        previous.Clear();
        Present = false;
        Enabled = true;
    }
}
