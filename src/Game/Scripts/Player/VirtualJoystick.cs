using Engine.UI;

namespace ZOQ;

/// <summary>The floating movement stick in the lower left of the gameplay screen: the base jumps under the finger,
/// the knob follows it, and <see cref="Value"/> is the movement vector the player controller reads each frame.
/// A short touch that hardly moves is passed on as a tap on the world.</summary>
public sealed class VirtualJoystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>How far the knob travels, as a fraction of the base's half width, at full deflection.</summary>
    private const float KnobTravel = 0.65f;

    public RectTransform? background;
    public RectTransform? knob;
    public float deadZone = 0.12f;
    public bool floating = true;

    /// <summary>The movement vector, length at most 1; (0, 0) inside the dead zone and while released.</summary>
    public Vector2 Value { get; private set; }

    private RectTransform? zone;
    private Vector2 restPos;
    private Vector2 downPos;
    private float downTime;

    protected override void Awake()
    {
        zone = Transform as RectTransform;
        if (background.IsAlive()) restPos = background.AnchoredPosition;
    }

    public void OnPointerDown(PointerEventData e)
    {
        downPos = e.Position;
        downTime = Time.UnscaledTime;
        if (floating && background.IsAlive() && zone != null && zone.ScreenPointToLocal(e.Position, out var local))
            background.LocalPosition = new Vector3(local, 0);
        OnDrag(e);
    }

    public void OnDrag(PointerEventData e)
    {
        var reference = background.IsAlive() ? background : zone;
        if (reference == null || !reference.ScreenPointToLocal(e.Position, out var local)) return;
        var rect = reference.Rect;
        float half = rect.Width * 0.5f;
        if (half <= 0) return;
        var v = (local - rect.Center) / half;
        float length = v.Length();
        if (length > 1) v /= length;
        Value = length < deadZone ? Vector2.Zero : v;
        // The knob shows the finger even inside the dead zone.
        if (knob.IsAlive()) knob.AnchoredPosition = v * half * KnobTravel;
    }

    public void OnPointerUp(PointerEventData e)
    {
        Value = Vector2.Zero;
        if (knob.IsAlive()) knob.AnchoredPosition = Vector2.Zero;
        if (floating && background.IsAlive()) background.AnchoredPosition = restPos;
        TouchTaps.Offer(downPos, downTime, e.Position);
    }

    protected override void OnDisable()
    {
        Value = Vector2.Zero;
        if (knob.IsAlive()) knob.AnchoredPosition = Vector2.Zero;
    }
}
