/*
 * Feeds raylib's keyboard, mouse and touch state to the engine's input system. Init registers the
 * object as the platform source and installs the click latch; from then on input is pulled through
 * Sample, and Draw has nothing to do. A static table pairs engine keys with raylib keys and serves
 * both the held keys and the tapped ones. Shutdown undoes what Init did.
 */
using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>The window's keyboard, mouse and touch screen as an input source. Raylib's y runs down from the top;
/// the engine's runs up from the bottom. Keys pressed and released within one frame are caught from raylib's
/// key queue, and left clicks by <see cref="MouseClickLatch"/>, so quick taps and clicks are not lost.</summary>
public sealed class InputRaylibSource : IRaylibPass, IInputSource
{
    private static readonly (Key key, KeyboardKey ray)[] Map = BuildMap();

    public int Order => -1000;

    public void Init()
    {
        InputSystem.PlatformSource = this;
        MouseClickLatch.Install();
    }

    public void Draw() { }

    public void Shutdown()
    {
        MouseClickLatch.Uninstall();
        // Clears the slot only if it still holds this object, so a source registered later stays
        // in place.
        if (InputSystem.PlatformSource == this) InputSystem.PlatformSource = null;
    }

    /// <summary>
    /// Adds to what the caller passes in: flags are only ever set, and the wheel is summed. The
    /// mouse position alone is overwritten.
    /// </summary>
    public void Sample(RawInput into)
    {
        into.HasKeyboard = true;
        into.HasMouse = true;
        int height = Raylib.GetScreenHeight();
        foreach (var (key, ray) in Map)
            if (Raylib.IsKeyDown(ray)) into.KeysDown[(int)key] = true;
        // Empties raylib's queue of pressed keys, which gives 0 when nothing is left. Keys missing
        // from Map are taken out and dropped.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            int i = IndexOf((KeyboardKey)k);
            if (i >= 0) into.KeysTapped[(int)Map[i].key] = true;
        }
        var m = Raylib.GetMousePosition();
        // Flips y: in a window 720 high, raylib's 700 becomes 20.
        into.MousePosition = new Vector2(m.X, height - m.Y);
        into.MouseLeft |= Raylib.IsMouseButtonDown(MouseButton.Left);
        // A press that was released before this sample no longer shows as button down, so the
        // latch's count reports it.
        into.MouseLeftClicked |= MouseClickLatch.TakeLeftPresses() > 0;
        into.MouseRight |= Raylib.IsMouseButtonDown(MouseButton.Right);
        into.MouseMiddle |= Raylib.IsMouseButtonDown(MouseButton.Middle);
        var wheel = Raylib.GetMouseWheelMoveV();
        into.Wheel += new Vector2(wheel.X, wheel.Y);
        int touches = Raylib.GetTouchPointCount();
        // The touch screen is reported only once a finger is down; with no touches the flag is
        // left as it was.
        if (touches > 0)
        {
            into.HasTouchscreen = true;
            for (int i = 0; i < touches; i++)
            {
                var p = Raylib.GetTouchPosition(i);
                // Ids are shifted up by one, so raylib's touch 0 arrives as 1.
                into.Touches.Add((Raylib.GetTouchPointId(i) + 1, new Vector2(p.X, height - p.Y)));
            }
        }
    }

    private static int IndexOf(KeyboardKey ray)
    {
        for (int i = 0; i < Map.Length; i++)
            if (Map[i].ray == ray) return i;
        // Sample takes -1 to mean a key the engine has no name for.
        return -1;
    }

    private static (Key, KeyboardKey)[] BuildMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        // These loops rely on both enums numbering letters, digits and function keys
        // consecutively: i = 2 pairs C with C. Reordering either enum would mispair keys without
        // any error.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right), (Key.UpArrow, KeyboardKey.Up),
            (Key.DownArrow, KeyboardKey.Down), (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftCtrl, KeyboardKey.LeftControl), (Key.RightCtrl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Quote, KeyboardKey.Apostrophe), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash), (Key.Backslash, KeyboardKey.Backslash), (Key.Backquote, KeyboardKey.Grave),
        ]);
        return list.ToArray();
    }
}
