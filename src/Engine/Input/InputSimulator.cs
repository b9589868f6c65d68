namespace Engine.Input;

/// <summary>Injected input, played back one frame at a time. Every call queues an event; each frame takes at
/// most one event per pointer and per key, so a press and its release never fall into the same frame (real
/// devices lose such clicks) and each step of a drag is a frame of its own. Pointer 0 is the mouse's left
/// button; ids from 1 up are touch-screen fingers. Positions are window pixels, origin lower-left, y up.
/// The injected devices report themselves present unless told otherwise.</summary>
public sealed class InputSimulator : IInputSource
{
    private enum Kind { Down, Move, Up, KeyDown, KeyUp, KeyTap, Click }

    private readonly record struct Event(Kind Kind, int Pointer, Vector2 Position, Key Key);

    private const int KeyChannel = 1 << 20;

    private List<Event> queue = new(32);
    private List<Event> later = new(32);
    private readonly HashSet<int> usedThisFrame = new();
    private readonly List<(int Id, Vector2 Position)> fingers = new(10);
    private readonly bool[] keys = new bool[(int)Key.Count];
    private readonly bool[] tapped = new bool[(int)Key.Count];
    private Vector2 mousePosition, wheel;
    private bool mouseLeft, mouseClicked;

    internal InputSimulator() { }

    public bool KeyboardPresent { get; set; } = true;
    public bool MousePresent { get; set; } = true;
    public bool TouchscreenPresent { get; set; } = true;

    /// <summary>Events still waiting for a frame.</summary>
    public int Pending => queue.Count;

    // ---- pointers -------------------------------------------------------------------------------

    public InputSimulator Press(Vector2 position, int pointerId = Touch.MouseId) => Add(Kind.Down, pointerId, position);

    /// <summary>Moves a pressed pointer; for the mouse, also moves it while no button is held (hovering).</summary>
    public InputSimulator MoveTo(Vector2 position, int pointerId = Touch.MouseId) => Add(Kind.Move, pointerId, position);

    public InputSimulator Release(int pointerId = Touch.MouseId) => Add(Kind.Up, pointerId, default);

    /// <summary>Press and release at one place: two frames.</summary>
    public InputSimulator Tap(Vector2 position, int pointerId = Touch.MouseId) =>
        Press(position, pointerId).Release(pointerId);

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> equal steps to
    /// <paramref name="to"/>, and release unless told not to: steps + 2 frames.</summary>
    public InputSimulator Drag(Vector2 from, Vector2 to, int steps = 5, int pointerId = Touch.MouseId, bool release = true)
    {
        steps = Math.Max(1, steps);
        Press(from, pointerId);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps), pointerId);
        if (release) Release(pointerId);
        return this;
    }

    /// <summary>A click at <paramref name="position"/> that goes down and up again between two frames, as a quick
    /// click on a slow machine does: the frame sees the button up, with a click reported.</summary>
    public InputSimulator ClickBetweenFrames(Vector2 position) => Add(Kind.Click, Touch.MouseId, position);

    /// <summary>Wheel notches for the next frame (y positive away from the user).</summary>
    public InputSimulator Wheel(float notches)
    {
        wheel.Y += notches;
        return this;
    }

    // ---- keys -----------------------------------------------------------------------------------

    public InputSimulator KeyDown(Key key) => Add(Kind.KeyDown, KeyChannel + (int)key, default, key);
    public InputSimulator KeyUp(Key key) => Add(Kind.KeyUp, KeyChannel + (int)key, default, key);

    /// <summary>Down for one frame, up the next.</summary>
    public InputSimulator PressKey(Key key) => KeyDown(key).KeyUp(key);

    /// <summary>Down and up again between two frames: the frame sees the key up, with a tap reported.</summary>
    public InputSimulator TapKeyBetweenFrames(Key key) => Add(Kind.KeyTap, KeyChannel + (int)key, default, key);

    /// <summary>Drops queued events and lets go of everything held.</summary>
    public void Clear()
    {
        queue.Clear();
        later.Clear();
        fingers.Clear();
        Array.Clear(keys);
        Array.Clear(tapped);
        mouseLeft = mouseClicked = false;
        mousePosition = wheel = Vector2.Zero;
        KeyboardPresent = MousePresent = TouchscreenPresent = true;
    }

    private InputSimulator Add(Kind kind, int pointer, Vector2 position, Key key = Key.None)
    {
        if (kind is Kind.Down or Kind.Move or Kind.Up or Kind.Click && pointer < 0)
            throw new ArgumentOutOfRangeException(nameof(pointer), "pointer ids are 0 (mouse) or a finger id from 1 up");
        queue.Add(new Event(kind, pointer, position, key));
        return this;
    }

    // ---- sampling -------------------------------------------------------------------------------

    void IInputSource.Sample(RawInput into) => Sample(into);

    internal void Sample(RawInput into)
    {
        usedThisFrame.Clear();
        later.Clear();
        foreach (var e in queue)
        {
            int channel = e.Kind is Kind.KeyDown or Kind.KeyUp or Kind.KeyTap ? KeyChannel + (int)e.Key : e.Pointer;
            if (!usedThisFrame.Add(channel))
            {
                later.Add(e);
                continue;
            }
            Apply(e);
        }
        (queue, later) = (later, queue);

        into.HasKeyboard |= KeyboardPresent;
        into.HasMouse |= MousePresent;
        into.HasTouchscreen |= TouchscreenPresent;
        for (int k = 0; k < keys.Length; k++)
        {
            into.KeysDown[k] |= keys[k];
            into.KeysTapped[k] |= tapped[k];
        }
        Array.Clear(tapped);
        if (MousePresent)
        {
            into.MousePosition = mousePosition;
            into.MouseLeft |= mouseLeft;
            into.MouseLeftClicked |= mouseClicked;
            into.Wheel += wheel;
        }
        wheel = Vector2.Zero;
        mouseClicked = false;
        if (TouchscreenPresent) into.Touches.AddRange(fingers);
    }

    private void Apply(Event e)
    {
        switch (e.Kind)
        {
            case Kind.Down when e.Pointer == Touch.MouseId:
                mousePosition = e.Position;
                mouseLeft = true;
                break;
            case Kind.Move when e.Pointer == Touch.MouseId:
                mousePosition = e.Position;
                break;
            case Kind.Up when e.Pointer == Touch.MouseId:
                mouseLeft = false;
                break;
            case Kind.Down:
                SetFinger(e.Pointer, e.Position);
                break;
            case Kind.Move:
                if (FingerIndex(e.Pointer) >= 0) SetFinger(e.Pointer, e.Position);
                break;
            case Kind.Up:
                int i = FingerIndex(e.Pointer);
                if (i >= 0) fingers.RemoveAt(i);
                break;
            case Kind.KeyDown:
                keys[(int)e.Key] = true;
                tapped[(int)e.Key] = true;
                break;
            case Kind.KeyUp:
                keys[(int)e.Key] = false;
                break;
            case Kind.KeyTap:
                tapped[(int)e.Key] = true;
                break;
            case Kind.Click:
                mousePosition = e.Position;
                mouseClicked = true;
                break;
        }
    }

    private void SetFinger(int id, Vector2 position)
    {
        int i = FingerIndex(id);
        if (i >= 0) fingers[i] = (id, position);
        else fingers.Add((id, position));
    }

    private int FingerIndex(int id)
    {
        for (int i = 0; i < fingers.Count; i++)
            if (fingers[i].Id == id) return i;
        return -1;
    }
}
