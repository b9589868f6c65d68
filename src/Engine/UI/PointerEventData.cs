namespace Engine.UI;

/// <summary>What a pointer handler is told: where the pointer is (window pixels, origin lower-left, y up), how
/// far it moved since the last event, where it went down, and which objects took part.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>0 for the mouse, the finger id for a touch.</summary>
    public int PointerId { get; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer; the first drag event covers everything
    /// since the press, so the drag deltas add up to the whole movement.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Unscaled time of the press.</summary>
    public float PressTime { get; internal set; }

    /// <summary>Wheel notches of a scroll event (y positive away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Still a click if released now (a drag that began elsewhere than the pressed object ends it).</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Whether a drag needs the pointer to move past the threshold first (a slider turns it off).</summary>
    public bool UseDragThreshold { get; set; } = true;

    public GameObject? PointerEnter { get; internal set; }
    public GameObject? PointerPress { get; internal set; }
    public GameObject? RawPointerPress { get; internal set; }
    public GameObject? PointerDrag { get; internal set; }
    public GameObject? PointerClick { get; internal set; }

    /// <summary>What is under the pointer now, and what was under it when it went down.</summary>
    public RaycastResult? PointerCurrentRaycast { get; internal set; }
    public RaycastResult? PointerPressRaycast { get; internal set; }

    public bool IsMouse => PointerId == Input.Touch.MouseId;
    internal bool Down;
    internal int LastSeenFrame;

    public override string ToString() => $"pointer {PointerId} at {Position} (press {PressPosition}, delta {Delta})";
}
