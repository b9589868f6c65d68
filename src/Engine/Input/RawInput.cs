namespace Engine.Input;

/// <summary>What the input sources report for one frame, before the devices turn it into presses, releases
/// and touch phases. Sources add to it: keys held by any source are held.</summary>
public sealed class RawInput
{
    public bool HasKeyboard, HasMouse, HasTouchscreen;
    public readonly bool[] KeysDown = new bool[(int)Key.Count];

    /// <summary>Keys that went down at some point this frame even if they are up again (a quick tap).</summary>
    public readonly bool[] KeysTapped = new bool[(int)Key.Count];

    public Vector2 MousePosition;
    public bool MouseLeft, MouseRight, MouseMiddle;

    /// <summary>The left button went down at some point this frame even if it is up again (a quick click).</summary>
    public bool MouseLeftClicked;

    /// <summary>Wheel notches this frame (y: positive away from the user).</summary>
    public Vector2 Wheel;

    /// <summary>Fingers down now, with ids from 1 up (0 is the mouse).</summary>
    public readonly List<(int Id, Vector2 Position)> Touches = new(10);

    public void Clear()
    {
        HasKeyboard = HasMouse = HasTouchscreen = false;
        Array.Clear(KeysDown);
        Array.Clear(KeysTapped);
        MousePosition = Vector2.Zero;
        MouseLeft = MouseRight = MouseMiddle = MouseLeftClicked = false;
        Wheel = Vector2.Zero;
        Touches.Clear();
    }
}
