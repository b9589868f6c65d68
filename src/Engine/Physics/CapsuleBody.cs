namespace Engine.Physics;

/// <summary>The settings of a capsule along the object's up axis, shared by the capsule collider and the character
/// controller: the centre, the radius of its rounded ends and its total height end to end.</summary>
public abstract class CapsuleBody : ShapedCollider<CapsuleShape>
{
    /// <summary>The thinnest capsule: one of radius 0 would be a bare segment that no ray could hit.</summary>
    public const float MinRadius = 0.01f;

    [Serialized] private Vector3 center;
    [Serialized] private float radius = 0.5f;
    [Serialized] private float height = 2f;

    private protected CapsuleBody() : base(default) { }

    public Vector3 Center
    {
        get => center;
        set { center = value; MarkShapeChanged(); }
    }

    /// <summary>At least <see cref="MinRadius"/>.</summary>
    public float Radius
    {
        get => radius;
        set { radius = MathF.Max(MinRadius, value); MarkShapeChanged(); }
    }

    /// <summary>Total height, end to end; a capsule is never shorter than twice its radius.</summary>
    public float Height
    {
        get => height;
        set { height = MathF.Max(0, value); MarkShapeChanged(); }
    }
}
