namespace Engine.Physics;

/// <summary>A set of the 32 object layers, one bit each. Converts to and from the plain int that queries take.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask All = new(~0);
    public static readonly LayerMask None = new(0);

    public static LayerMask Of(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (int layer in layers) mask |= Bit(layer);
        return new LayerMask(mask);
    }

    public bool Contains(int layer) => (Value & Bit(layer)) != 0;

    /// <summary>The mask bit of a layer; layers outside 0..31 are taken modulo 32, as the shift does.</summary>
    public static int Bit(int layer) => 1 << (layer & 31);

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum TriggerInteraction
{
    Collide,
    Ignore,
}

/// <summary>Which sides of a character controller touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}
