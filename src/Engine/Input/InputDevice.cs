namespace Engine.Input;

/// <summary>A kind of input hardware. A disabled device reports nothing (no keys, no buttons, no touches),
/// whichever source its input comes from; what it was holding is let go.</summary>
public abstract class InputDevice
{
    private bool enabled = true;

    protected InputDevice(string name) => Name = name;

    public string Name { get; }

    /// <summary>The platform (or a test) has this kind of device.</summary>
    public bool Present { get; internal set; }

    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    internal abstract void Update(RawInput raw, float time);
    internal abstract void Reset();
    public override string ToString() => Name;
}
