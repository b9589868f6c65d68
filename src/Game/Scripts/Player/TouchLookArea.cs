using Engine.UI;

namespace ZOQ;

/// <summary>The right part of the gameplay screen: one finger dragging turns the camera, two fingers pinching zoom
/// it, and a short touch that hardly moves is a tap on the world. The camera takes the accumulated drag and pinch
/// once per frame. On desktop the mouse drags like a finger and its wheel pinches.</summary>
public sealed class TouchLookArea : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IScrollHandler
{
    /// <summary>Pinch pixels per wheel notch (a notch away from the user zooms in).</summary>
    public float wheelPinchPixels = 40f;

    /// <summary>One-finger drag in pixels since the last <see cref="Consume"/>.</summary>
    public Vector2 Delta { get; private set; }

    /// <summary>Change of the distance between the first two fingers, in pixels, since the last <see cref="ConsumePinch"/>.</summary>
    public float Pinch { get; private set; }

    private readonly Dictionary<int, Vector2> pointers = new(4);
    private readonly List<int> order = new(4);
    private readonly Dictionary<int, (Vector2 pos, float time)> downs = new(4);

    /// <summary>Fingers down on the area now.</summary>
    public int FingerCount => pointers.Count;

    public Vector2 Consume()
    {
        var d = Delta;
        Delta = Vector2.Zero;
        return d;
    }

    public float ConsumePinch()
    {
        float p = Pinch;
        Pinch = 0;
        return p;
    }

    public void OnPointerDown(PointerEventData e)
    {
        int id = e.PointerId;
        pointers[id] = e.Position;
        downs[id] = (e.Position, Time.UnscaledTime);
        if (!order.Contains(id)) order.Add(id);
    }

    public void OnDrag(PointerEventData e)
    {
        int id = e.PointerId;
        if (!pointers.ContainsKey(id)) return;
        if (pointers.Count >= 2)
        {
            int index = order.IndexOf(id);
            if (index is 0 or 1)
            {
                float before = FirstTwoApart();
                pointers[id] = e.Position;
                Pinch += FirstTwoApart() - before;
                return;
            }
        }
        pointers[id] = e.Position;
        // A third finger only updates its position: it neither turns nor zooms.
        if (pointers.Count == 1) Delta += e.Delta;
    }

    public void OnPointerUp(PointerEventData e)
    {
        int id = e.PointerId;
        pointers.Remove(id);
        order.Remove(id);
        // Only the last finger up may count as a tap, so a quick pinch that ends still can.
        if (downs.Remove(id, out var down) && pointers.Count == 0) TouchTaps.Offer(down.pos, down.time, e.Position);
    }

    public void OnScroll(PointerEventData e) => Pinch += e.ScrollDelta.Y * wheelPinchPixels;

    protected override void OnDisable()
    {
        pointers.Clear();
        order.Clear();
        downs.Clear();
        Delta = Vector2.Zero;
        Pinch = 0;
    }

    private float FirstTwoApart() => Vector2.Distance(pointers[order[0]], pointers[order[1]]);
}
