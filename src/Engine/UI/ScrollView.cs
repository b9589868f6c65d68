/*
 * Turns pointer events and per-frame motion into changes of the content's AnchoredPosition. The
 * drag and wheel handlers move the content at once, while LateUpdate springs it back or lets it
 * glide, and during a drag measures the velocity the glide will start from. These paths share
 * viewBounds and contentBounds, which are cached, so UpdateBounds has to run before
 * CalculateOffset or a normalized position is worked out. The bounds describe the content where it
 * stands now, which is why CalculateOffset takes a planned move and not a planned position.
 */
namespace Engine.UI;

public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>Scrolls a content rectangle inside a viewport by dragging and by the mouse wheel. Content smaller
/// than the viewport does not scroll. With elastic movement the content can be pulled past its edges with
/// growing resistance and springs back when let go; with inertia it keeps gliding after a flick and slows
/// down. Runs on unscaled time.</summary>
public sealed class ScrollView : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler,
    IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>
    /// Smoothing time handed to SmoothDamp for the spring back to an edge; a larger value returns
    /// more slowly.
    /// </summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>
    /// Share of the velocity left after one second of gliding: at 0.135, 1000 units per second drop
    /// to 135.
    /// </summary>
    public float decelerationRate = 0.135f;
    public float scrollSensitivity = 1f;

    /// <summary>
    /// Velocity is in units per second. The two start values are taken in OnBeginDrag and stay
    /// fixed for the whole drag; prevPosition is where the last LateUpdate left the content.
    /// </summary>
    private Vector2 velocity, pointerStartLocal, contentStartPosition, prevPosition;
    private Rect viewBounds, contentBounds;
    private bool dragging, scrolling;

    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    private RectTransform ViewRect => viewport ?? RectTransform;

    private protected override void Register(RectTransform rt, bool on) { }

    /// <summary>
    /// Ends a drag in progress, so further drag events are ignored until a new OnBeginDrag, and
    /// drops the glide so it does not resume on enabling.
    /// </summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        dragging = false;
        velocity = Vector2.Zero;
    }

    /// <summary>Scroll position from 0 to 1 along each axis (0 = left / bottom).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            UpdateBounds();
            return new Vector2(Normalized(0), Normalized(1));
        }
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    /// <summary>
    /// Divides the part hidden before the view's lower edge by the whole hidden length. Content
    /// from -50 to 250 in a view from 0 to 100 hides 200, so the result is 50 / 200 = 0.25.
    /// </summary>
    private float Normalized(int axis)
    {
        float hidden = contentBounds.Size[axis] - viewBounds.Size[axis];
        // With nothing hidden the division would be by about zero, so the answer is only which
        // side the content is displaced to.
        if (hidden <= 0.001f) return viewBounds.Min[axis] > contentBounds.Min[axis] + 0.001f ? 1 : 0;
        return (viewBounds.Min[axis] - contentBounds.Min[axis]) / hidden;
    }

    /// <summary>
    /// Inverse of Normalized. With 200 hidden and the view starting at 0, a value of 0.25 wants the
    /// content to start at -50; if it starts at -120 it moves by +70. The value is not clamped, and
    /// the horizontal and vertical flags are not consulted here.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (content == null) return;
        UpdateBounds();
        float hidden = contentBounds.Size[axis] - viewBounds.Size[axis];
        float contentMin = viewBounds.Min[axis] - value * hidden;
        float offset = contentMin - contentBounds.Min[axis];
        if (MathF.Abs(offset) < 0.001f) return;
        var pos = content.AnchoredPosition;
        if (axis == 0) pos.X += offset;
        else pos.Y += offset;
        content.AnchoredPosition = pos;
        // A glide left running would carry the content away from the position just set.
        velocity = Vector2.Zero;
        UpdateBounds();
    }

    public void StopMovement() => velocity = Vector2.Zero;

    // ---- pointer --------------------------------------------------------------------------------

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || content == null) return;
        UpdateBounds();
        // Uses the press position, not the current one, so the distance covered before the drag
        // was recognised counts as well.
        ViewRect.ScreenPointToLocal(eventData.PressPosition, out pointerStartLocal);
        contentStartPosition = content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || !IsActiveAndEnabled || content == null) return;
        if (!ViewRect.ScreenPointToLocal(eventData.Position, out var local)) return;
        UpdateBounds();
        // Measured from the start of the drag rather than added up per event, so edge corrections
        // made on the way do not accumulate.
        var position = contentStartPosition + (local - pointerStartLocal);
        var offset = CalculateOffset(position - content.AnchoredPosition);
        // Adding the offset puts the content exactly on the edge; the elastic case then gives back
        // a damped part of the overshoot.
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// Velocity is kept, so the next LateUpdate carries on from the speed measured during the drag.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || content == null) return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // Wheel away from the user shows what is above (or to the left).
        delta.Y *= -1;
        // With one free axis the stronger of the two wheel directions drives it, so (3, -1) on a
        // vertical list becomes (0, 3).
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            // On a sideways list the wheel turned towards the user goes on to the right, as it goes on down a list.
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = -delta.Y;
            delta.Y = 0;
        }
        // Read and cleared by the next LateUpdate, where it makes the spring softer while the
        // wheel is turning.
        scrolling = true;
        var position = content.AnchoredPosition + delta * scrollSensitivity;
        // Only clamped movement is stopped here; elastic content may pass the edge and is pulled
        // back in LateUpdate.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.AnchoredPosition);
        SetContentPosition(position);
        UpdateBounds();
    }

    // ---- per frame ------------------------------------------------------------------------------

    protected override void LateUpdate()
    {
        if (content == null) return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // The spring and glide rest during a drag, as they would pull against the pointer.
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0)
        {
            var position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = offset[axis];
                float v = velocity[axis];
                float p = position[axis];
                // Decided per axis, so one axis can spring back while the other still glides.
                if (movementType == MovementType.Elastic && off != 0)
                {
                    float smooth = scrolling ? elasticity * 3f : elasticity;
                    p = Mathx.SmoothDamp(p, p + off, ref v, smooth, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of frame rate: two
                    // steps of half a second multiply to the same 0.135 as one full second.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; velocity.X = v; }
                else { position.Y = p; velocity.Y = v; }
            }
            // The glide may have run past an edge in this step, so the planned position is brought
            // back before it is applied.
            if (movementType == MovementType.Clamped)
            {
                UpdateBounds();
                position += CalculateOffset(position - content.AnchoredPosition);
            }
            SetContentPosition(position);
        }
        if (dragging && inertia && dt > 0)
        {
            var newVelocity = (content.AnchoredPosition - prevPosition) / dt;
            // Blends towards the latest speed so one uneven frame does not decide the flick. A
            // frame of 0.02 s counts for 20 percent, and one of 0.1 s or more replaces the old
            // value entirely.
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        // Stored after the velocity is measured and also outside drags, so the first frame of a
        // drag does not include older movement.
        prevPosition = content.AnchoredPosition;
        scrolling = false;
    }

    /// <summary>
    /// Drag, wheel and glide all move the content through here, which keeps a switched-off axis at
    /// its current coordinate.
    /// </summary>
    private void SetContentPosition(Vector2 position)
    {
        if (content == null) return;
        var current = content.AnchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        content.AnchoredPosition = position;
    }

    // ---- bounds ---------------------------------------------------------------------------------

    /// <summary>The viewport and the content in the viewport's space; content smaller than the view is
    /// padded out to it (towards the content's pivot) so it cannot scroll.</summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        viewBounds = view.Rect;
        if (content == null)
        {
            // Without content nothing is hidden, so NormalizedPosition reads as zero.
            contentBounds = viewBounds;
            return;
        }
        contentBounds = ContentRectIn(view);
        var size = contentBounds.Size;
        var center = contentBounds.Center;
        var pivot = content.Pivot;
        var excess = viewBounds.Size - size;
        if (excess.X > 0)
        {
            // The pivot decides which side gets the padding. Content from 0 to 60 in a view of 100
            // with pivot 0 has its centre moved from 30 to 50, giving 0 to 100 with the left edge
            // unmoved.
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = viewBounds.Width;
        }
        if (excess.Y > 0)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = viewBounds.Height;
        }
        contentBounds = new Rect(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y);
    }

    /// <summary>
    /// Callers must have checked that content is set.
    /// </summary>
    private Rect ContentRectIn(RectTransform view)
    {
        var c = content!;
        var r = c.Rect;
        // The content is a child of the viewport in every layout we build; otherwise go through the canvas.
        if (c.Parent == view)
        {
            var lp = c.LocalPosition;
            var s = c.LocalScale;
            return new Rect(lp.X + r.X * s.X, lp.Y + r.Y * s.Y, r.Width * s.X, r.Height * s.Y);
        }
        // Row-vector order: content space to canvas space first, then back into the view's space.
        var toView = c.LocalToCanvasMatrix * view.LocalToCanvasMatrix.Inverted();
        var min = Vector3.Transform(new Vector3(r.Min, 0), toView);
        var max = Vector3.Transform(new Vector3(r.Max, 0), toView);
        // A negative scale can swap the corners, so they are sorted again.
        return Rect.FromMinMax(new Vector2(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y)),
            new Vector2(MathF.Max(min.X, max.X), MathF.Max(min.Y, max.Y)));
    }

    /// <summary>How far the content (moved by <paramref name="delta"/>) lies outside the view on each axis.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = contentBounds.Min;
        var max = contentBounds.Max;
        if (horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            // The result is the move that closes the gap. For a view from 0 to 100 and content
            // from -230 to 70, the far side lacks 30, so the offset is +30.
            float maxOffset = viewBounds.XMax - max.X, minOffset = viewBounds.XMin - min.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            float maxOffset = viewBounds.YMax - max.Y, minOffset = viewBounds.YMin - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Grows ever more slowly and stays below viewSize. A pull of 100 in a view of 200 gives (1 - 1
    /// / 1.275) * 200, about 43, with the sign of the pull.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);
}

internal static class MatrixExtensions
{
    /// <summary>
    /// A matrix without an inverse, such as one with zero scale, yields identity, because Invert
    /// leaves unusable numbers in its output when it fails.
    /// </summary>
    public static Matrix4x4 Inverted(this Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
}
