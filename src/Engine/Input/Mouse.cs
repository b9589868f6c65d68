namespace Engine.Input;

/// <summary>Pointer position, buttons and wheel; its left button is also pointer 0 of the pointer list.</summary>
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
