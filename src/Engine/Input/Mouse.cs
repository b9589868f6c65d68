namespace Engine.Input;

/// <summary>Pointer position, buttons and wheel; its left button is also pointer 0 of the pointer list. A click
/// that went down and up again between two frames is held for one frame, so it is pressed and released like any
/// other.</summary>
public sealed class Mouse : InputDevice
{
    private bool clickPending;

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
        bool down = live && raw.MouseLeft, clicked = live && raw.MouseLeftClicked;
        bool left;
        if (clicked && LeftHeld)
        {
            // Let go and pressed again since the last frame: the release now, the press in the next frame.
            left = false;
            clickPending = true;
        }
        else
        {
            left = down || clicked || clickPending;
            clickPending = false;
        }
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
        LeftHeld = LeftPressedThisFrame = LeftReleasedThisFrame = RightHeld = MiddleHeld = clickPending = false;
        Present = false;
        Enabled = true;
    }
}
