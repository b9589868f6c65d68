using Engine.Input;

namespace Engine.UI;

/// <summary>Delivers pointer events to the interface, once per frame before the components' Update.
/// Each pointer is hit-tested against the canvases (topmost graphic that is a raycast target). An event goes to
/// the nearest object, from the hit graphic's object up through its parents, that has a handler for it, and to
/// every handler component on that object. Down goes to the pressed handler and up to the same object later;
/// a click needs the release over the same click handler; a drag begins once the pointer has moved
/// <see cref="DragThresholdPixels"/> from its press, and when it begins on another object than the pressed one
/// that object gets its up and the click is off (how a list scrolls instead of pressing a button).</summary>
public static class EventSystem
{
    private enum Kind { Down, Up, Click, Enter, Exit, InitializePotentialDrag, BeginDrag, Drag, EndDrag, Scroll }

    private static readonly Dictionary<int, PointerEventData> data = new();
    private static readonly List<PointerEventData> stale = new(4);

    /// <summary>Movement in window pixels before a press turns into a drag.</summary>
    public static float DragThresholdPixels { get; set; } = 10f;

    /// <summary>Whether a pointer (0 the mouse, else a finger id) is over a raycast target of the interface
    /// this frame; world taps and the camera ignore such pointers.</summary>
    public static bool IsPointerOverUI(int pointerId) =>
        data.TryGetValue(pointerId, out var d) && d.LastSeenFrame == Time.FrameCount && d.PointerCurrentRaycast.HasValue;

    /// <summary>Whether any pointer (a hovering mouse included) is over the interface this frame.</summary>
    public static bool IsPointerOverUI()
    {
        foreach (var d in data.Values)
            if (d.LastSeenFrame == Time.FrameCount && d.PointerCurrentRaycast.HasValue) return true;
        return false;
    }

    /// <summary>The topmost raycast target of all canvases under a window point.</summary>
    public static bool Raycast(Vector2 screenPoint, out RaycastResult hit)
    {
        var canvases = Canvas.All;
        for (int i = canvases.Count - 1; i >= 0; i--)
            if (canvases[i].GameObject.ActiveInHierarchy && canvases[i].Raycast(screenPoint, out hit)) return true;
        hit = default;
        return false;
    }

    public static bool IsScreenPointOverUI(Vector2 screenPoint) => Raycast(screenPoint, out _);

    /// <summary>The event data of a pointer, if it has been seen.</summary>
    public static PointerEventData? GetPointerData(int pointerId) => data.GetValueOrDefault(pointerId);

    internal static void Reset()
    {
        data.Clear();
        DragThresholdPixels = 10f;
    }

    // ---- per frame ------------------------------------------------------------------------------

    internal static void Process()
    {
        int frame = Time.FrameCount;
        var pointers = InputSystem.Pointers;
        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            var d = Get(p.Id);
            d.LastSeenFrame = frame;
            var hit = Hit(p.Position);
            switch (p.Phase)
            {
                case TouchPhase.Began:
                    if (d.Down) Release(d, hit, click: false); // a press we never saw end
                    d.Position = p.Position;
                    Press(d, hit);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (!d.Down) { d.Position = p.Position; Press(d, hit); }
                    else Move(d, p.Position, hit);
                    break;
                case TouchPhase.Ended:
                    if (!d.Down) break;
                    Move(d, p.Position, hit);
                    Release(d, hit, click: true);
                    break;
                case TouchPhase.Canceled:
                    if (d.Down) Release(d, hit, click: false);
                    break;
            }
        }
        ProcessMouseHover(frame);
        ExpireUnseen(frame);
    }

    private static PointerEventData Get(int id)
    {
        if (!data.TryGetValue(id, out var d)) data[id] = d = new PointerEventData(id);
        return d;
    }

    private static RaycastResult? Hit(Vector2 position) => Raycast(position, out var hit) ? hit : null;

    private static void Press(PointerEventData d, RaycastResult? hit)
    {
        var target = hit?.GameObject;
        d.Down = true;
        d.Delta = Vector2.Zero;
        d.PressPosition = d.Position;
        d.PressTime = Time.UnscaledTime;
        d.EligibleForClick = true;
        d.Dragging = false;
        d.UseDragThreshold = true;
        d.PointerCurrentRaycast = hit;
        d.PointerPressRaycast = hit;
        UpdateEnter(d, target);
        var pressed = ExecuteHierarchy(target, d, Kind.Down) ?? GetEventHandler(target, Kind.Click);
        d.PointerPress = pressed;
        d.RawPointerPress = target;
        d.PointerClick = GetEventHandler(target, Kind.Click);
        d.PointerDrag = GetEventHandler(target, Kind.Drag);
        if (d.PointerDrag != null) Execute(d.PointerDrag, d, Kind.InitializePotentialDrag);
    }

    private static void Move(PointerEventData d, Vector2 position, RaycastResult? hit)
    {
        var delta = position - d.Position;
        d.Delta = delta;
        d.Position = position;
        d.PointerCurrentRaycast = hit;
        UpdateEnter(d, hit?.GameObject);
        if (d.PointerDrag == null) return;
        if (!d.Dragging)
        {
            float threshold = DragThresholdPixels;
            if (d.UseDragThreshold && (position - d.PressPosition).LengthSquared() < threshold * threshold) return;
            d.Delta = position - d.PressPosition;
            Execute(d.PointerDrag, d, Kind.BeginDrag);
            d.Dragging = true;
        }
        if (d.PointerPress != d.PointerDrag && d.PointerPress != null)
        {
            Execute(d.PointerPress, d, Kind.Up);
            d.EligibleForClick = false;
            d.PointerPress = null;
            d.RawPointerPress = null;
        }
        if (d.Delta != Vector2.Zero && d.PointerDrag != null) Execute(d.PointerDrag, d, Kind.Drag);
    }

    private static void Release(PointerEventData d, RaycastResult? hit, bool click)
    {
        var target = hit?.GameObject;
        d.PointerCurrentRaycast = hit;
        Execute(d.PointerPress, d, Kind.Up);
        var clickHandler = GetEventHandler(target, Kind.Click);
        if (click && d.EligibleForClick && d.PointerClick != null && d.PointerClick == clickHandler)
            Execute(d.PointerClick, d, Kind.Click);
        if (d.Dragging && d.PointerDrag != null) Execute(d.PointerDrag, d, Kind.EndDrag);
        d.Down = false;
        d.Dragging = false;
        d.EligibleForClick = false;
        d.PointerPress = d.RawPointerPress = d.PointerDrag = d.PointerClick = null;
        // A finger that lifts leaves whatever it was over; the mouse stays and keeps hovering.
        if (!d.IsMouse) UpdateEnter(d, null);
    }

    private static void ProcessMouseHover(int frame)
    {
        var mouse = InputSystem.Mouse;
        if (!mouse.Present || !mouse.Enabled) return;
        var d = Get(Touch.MouseId);
        if (!d.Down)
        {
            d.LastSeenFrame = frame;
            d.Delta = mouse.Position - d.Position;
            d.Position = mouse.Position;
            var hit = Hit(mouse.Position);
            d.PointerCurrentRaycast = hit;
            UpdateEnter(d, hit?.GameObject);
        }
        if (mouse.Scroll != Vector2.Zero)
        {
            var hit = Hit(mouse.Position);
            d.ScrollDelta = mouse.Scroll;
            ExecuteHierarchy(hit?.GameObject, d, Kind.Scroll);
            d.ScrollDelta = Vector2.Zero;
        }
    }

    /// <summary>Pointers that vanished (device disabled, data left over) are let go without a click.</summary>
    private static void ExpireUnseen(int frame)
    {
        stale.Clear();
        foreach (var d in data.Values)
            if (d.LastSeenFrame != frame && (d.Down || d.PointerEnter != null)) stale.Add(d);
        foreach (var d in stale)
        {
            if (d.Down) Release(d, null, click: false);
            d.PointerCurrentRaycast = null;
            UpdateEnter(d, null);
        }
    }

    private static void UpdateEnter(PointerEventData d, GameObject? target)
    {
        var old = d.PointerEnter;
        if (old == target) return;
        var common = CommonRoot(old, target);
        for (var t = old?.Transform; t != null && t.GameObject != common; t = t.Parent) Execute(t.GameObject, d, Kind.Exit);
        d.PointerEnter = target;
        for (var t = target?.Transform; t != null && t.GameObject != common; t = t.Parent) Execute(t.GameObject, d, Kind.Enter);
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        for (var t = a.Transform; t != null; t = t.Parent)
            if (b.Transform.IsChildOf(t)) return t.GameObject;
        return null;
    }

    // ---- dispatch -------------------------------------------------------------------------------

    private static bool Handles(Component c, Kind kind) => kind switch
    {
        Kind.Down => c is IPointerDownHandler,
        Kind.Up => c is IPointerUpHandler,
        Kind.Click => c is IPointerClickHandler,
        Kind.Enter => c is IPointerEnterHandler,
        Kind.Exit => c is IPointerExitHandler,
        Kind.InitializePotentialDrag => c is IInitializePotentialDragHandler,
        Kind.BeginDrag => c is IBeginDragHandler,
        Kind.Drag => c is IDragHandler,
        Kind.EndDrag => c is IEndDragHandler,
        _ => c is IScrollHandler,
    };

    private static bool HasHandler(GameObject go, Kind kind)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsActiveAndEnabled && Handles(list[i], kind)) return true;
        return false;
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with a handler of this kind.</summary>
    private static GameObject? GetEventHandler(GameObject? start, Kind kind)
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
            if (!t.IsDestroyed && HasHandler(t.GameObject, kind)) return t.GameObject;
        return null;
    }

    private static GameObject? ExecuteHierarchy(GameObject? start, PointerEventData d, Kind kind)
    {
        var target = GetEventHandler(start, kind);
        if (target != null) Execute(target, d, kind);
        return target;
    }

    /// <summary>Calls every enabled handler of this kind on the object.</summary>
    private static void Execute(GameObject? target, PointerEventData d, Kind kind)
    {
        if (target == null || target.IsDestroyed) return;
        var list = target.Components;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled || !Handles(c, kind)) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Down: ((IPointerDownHandler)c).OnPointerDown(d); break;
                    case Kind.Up: ((IPointerUpHandler)c).OnPointerUp(d); break;
                    case Kind.Click: ((IPointerClickHandler)c).OnPointerClick(d); break;
                    case Kind.Enter: ((IPointerEnterHandler)c).OnPointerEnter(d); break;
                    case Kind.Exit: ((IPointerExitHandler)c).OnPointerExit(d); break;
                    case Kind.InitializePotentialDrag: ((IInitializePotentialDragHandler)c).OnInitializePotentialDrag(d); break;
                    case Kind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(d); break;
                    case Kind.Drag: ((IDragHandler)c).OnDrag(d); break;
                    case Kind.EndDrag: ((IEndDragHandler)c).OnEndDrag(d); break;
                    case Kind.Scroll: ((IScrollHandler)c).OnScroll(d); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
