namespace Engine.UI;

/// <summary>Something the canvas draws in its node's rectangle. The drawn colour is <see cref="color"/>
/// multiplied by the tint of a button using it and by the alpha of the canvas groups above it.
/// A raycast target receives and blocks pointer input over its rectangle whatever its alpha.</summary>
public abstract class Graphic : UIBehaviour
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    /// <summary>Set by a <see cref="Selectable"/> that uses this graphic as its target.</summary>
    internal Color tint = Color.White;

    private protected sealed override void Register(RectTransform rt, bool on) => Slot(ref rt.graphic, this, on);

    /// <summary>Emits this graphic's geometry for its local rectangle.</summary>
    protected internal abstract void Draw(UiPainter painter, Rect rect);

    /// <summary>The part of the local rectangle that shows something (nothing when empty); the whole rectangle by
    /// default. World texts keep clear of it.</summary>
    protected internal virtual Rect DrawnArea(Rect rect) => rect;

    /// <summary>Whether a local point counts as a hit; the whole rectangle by default.</summary>
    public virtual bool IsRaycastHit(Vector2 localPoint, Rect rect) => rect.Contains(localPoint);
}
