/*
 * Maps a pointer position along the track to a value and shows that value through the anchors of
 * the fill and handle. Press and drag go through SetFromPointer to NormalizedValue and Value, and
 * end in Set, which limits, rounds, stores, redraws and then notifies. Update redraws each frame,
 * so changes to the public limits or rectangles show up without a call to Set.
 */
namespace Engine.UI;

/// <summary>A value between a minimum and a maximum (0..1 by default) set by pressing or dragging along the
/// slider from left to right. The fill rectangle's upper anchor and the handle's anchors follow the value.
/// Listeners hear every change of the value.</summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public readonly UiEvent<float> onValueChanged = new();

    private float value;

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        get => MathF.Abs(maxValue - minValue) < 1e-9f ? 0 : Mathx.InverseLerp(minValue, maxValue, value);
        // Here value is the setter's argument, not the field: 0.25 between 10 and 20 sets 12.5.
        set => Value = Mathx.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        // Sorted because Math.Clamp throws when its lower limit exceeds the upper.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        // Compared after rounding, so dragging within one whole step stays silent.
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        // Raised last, so a listener reading Value already gets the new one.
        if (changed && notify) onValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (fillRect != null)
        {
            fillRect.AnchorMin = new Vector2(0, fillRect.AnchorMin.Y);
            fillRect.AnchorMax = new Vector2(n, fillRect.AnchorMax.Y);
        }
        if (handleRect != null)
        {
            handleRect.AnchorMin = new Vector2(n, handleRect.AnchorMin.Y);
            handleRect.AnchorMax = new Vector2(n, handleRect.AnchorMax.Y);
        }
    }

    /// <summary>
    /// Anchors are fractions of the parent, so the pointer is measured in that same rectangle.
    /// </summary>
    private RectTransform Track => (handleRect?.Parent ?? fillRect?.Parent) as RectTransform ?? RectTransform;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (interactable) SetFromPointer(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (interactable) SetFromPointer(eventData.Position);
    }

    /// <summary>
    /// Lets small movements count as a drag straight away.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    private void SetFromPointer(Vector2 screen)
    {
        var track = Track;
        if (!track.ScreenPointToLocal(screen, out var local)) return;
        var r = track.Rect;
        if (r.Width <= 0) return;
        // With the track starting at -100 and 200 wide, a pointer at 50 gives 0.75; beyond the
        // ends it stays at 0 or 1.
        NormalizedValue = Mathx.Clamp01((local.X - r.XMin) / r.Width);
    }

    protected override void Update()
    {
        base.Update();
        UpdateVisuals();
    }
}
