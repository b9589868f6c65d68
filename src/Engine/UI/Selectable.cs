namespace Engine.UI;

/// <summary>A widget the pointer can press: an interactable flag and a colour-tint transition on a target
/// graphic (its own node's graphic unless set). States: disabled when not interactable, pressed while a
/// pointer that went down on it is held, highlighted while a pointer is over it, else normal.</summary>
public abstract class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.Default;
    public Graphic? targetGraphic;

    private bool pointerDown, pointerInside, snap = true;
    private Color fromTint = Color.White, toTint = Color.White;
    private float fadeTime;
    private Graphic? tinted;

    public bool IsPressed => IsActiveAndEnabled && interactable && pointerDown;
    public bool IsHighlighted => IsActiveAndEnabled && interactable && pointerInside && !pointerDown;

    /// <summary>The graphic the tint goes to: <see cref="targetGraphic"/>, else the node's own.</summary>
    public Graphic? Target => targetGraphic ?? GameObject.GetComponent<Graphic>();

    private protected override void Register(RectTransform rt, bool on) { }

    protected override void OnEnable()
    {
        base.OnEnable();
        snap = true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        pointerDown = pointerInside = false;
        if (tinted != null) tinted.tint = Color.White;
        tinted = null;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (interactable) pointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => pointerDown = false;
    public virtual void OnPointerEnter(PointerEventData eventData) => pointerInside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => pointerInside = false;

    private Color StateColor()
    {
        if (transition != Transition.ColorTint) return Color.White;
        var c = !interactable ? colors.disabledColor
            : pointerDown ? colors.pressedColor
            : pointerInside ? colors.highlightedColor
            : colors.normalColor;
        return c * colors.colorMultiplier;
    }

    protected override void Update()
    {
        var target = Target;
        if (target != tinted)
        {
            if (tinted != null) tinted.tint = Color.White;
            tinted = target;
            snap = true;
        }
        if (target == null) return;
        var want = StateColor();
        if (snap || colors.fadeDuration <= 0)
        {
            snap = false;
            fromTint = toTint = want;
            fadeTime = 1;
            target.tint = want;
            return;
        }
        if (want != toTint)
        {
            fromTint = target.tint;
            toTint = want;
            fadeTime = 0;
        }
        if (fadeTime >= 1) return;
        fadeTime = MathF.Min(1, fadeTime + Time.UnscaledDeltaTime / colors.fadeDuration);
        target.tint = Color.Lerp(fromTint, toTint, fadeTime);
    }
}
