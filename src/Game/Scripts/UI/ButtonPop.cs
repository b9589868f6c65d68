using Engine.UI;

namespace ZOQ;

/// <summary>Press feedback of every interface button: it shrinks while held, springs back on release and clicks
/// when the press ends on it. Runs on real time, so it also works while the game is paused. A drag that a list
/// takes over ends the press without a click.</summary>
public sealed class ButtonPop : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private const float PressedScale = 0.9f;
    private const float SmoothTime = 0.05f;

    public bool playSound = true;
    public float target = 1f;
    public float current = 1f;
    public float vel;
    public Selectable? sel;

    private bool Interactable => sel == null || sel.interactable;

    protected override void Awake() => sel = GetComponent<Selectable>();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Interactable) target = PressedScale;
    }

    public void OnPointerUp(PointerEventData eventData) => target = 1f;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (playSound && Interactable) AudioManager.Play(Sfx.Click, 1f, 0.6f);
    }

    protected override void OnDisable()
    {
        // A button hidden mid-press comes back at full size.
        target = current = 1f;
        vel = 0f;
        Transform.LocalScale = Vector3.One;
    }

    protected override void Update()
    {
        if (MathF.Abs(current - target) < 0.001f && MathF.Abs(vel) < 0.001f) return;
        current = Mathx.SmoothDamp(current, target, ref vel, SmoothTime, Time.UnscaledDeltaTime);
        Transform.LocalScale = new Vector3(current);
    }
}
