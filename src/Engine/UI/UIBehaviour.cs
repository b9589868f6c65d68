namespace Engine.UI;

/// <summary>Base of the interface components: they live on nodes with a <see cref="UI.RectTransform"/> and
/// register with it while enabled, so the canvas finds them without searching.</summary>
public abstract class UIBehaviour : Component
{
    private RectTransform? rectTransform;

    public RectTransform RectTransform => rectTransform ??= Transform as RectTransform ??
        throw new InvalidOperationException(
            $"{GetType().Name} on '{GameObject.Name}' needs a RectTransform: create the object with RectTransform.Factory");

    protected override void OnEnable() => Register(RectTransform, true);
    protected override void OnDisable() => Register(RectTransform, false);

    /// <summary>Puts this component into (or takes it out of) its node's slot.</summary>
    private protected abstract void Register(RectTransform rt, bool on);

    private protected static void Slot<T>(ref T? slot, T self, bool on) where T : class
    {
        if (on) slot = self;
        else if (ReferenceEquals(slot, self)) slot = null;
    }
}
