namespace Engine.Input;

/// <summary>Fingers on the screen with their ids and phases.</summary>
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
