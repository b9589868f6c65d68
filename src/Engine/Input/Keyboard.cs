namespace Engine.Input;

/// <summary>Keys held, and keys pressed or released this frame. A key that went down and up again between two frames
/// is pressed and released in the same frame.</summary>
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
            // A tap counts even when the key was held: it was let go and pressed again since the last frame.
            pressed[k] = tapped || (now && !held[k]);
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
