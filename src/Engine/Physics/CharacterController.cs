namespace Engine.Physics;

/// <summary>An upright capsule moved by <see cref="Move"/>: it slides along walls, climbs steps up to
/// <see cref="StepOffset"/>, walks slopes up to <see cref="SlopeLimit"/> and stops on the ground, resolving against
/// every solid (non-trigger) collider except its own object's. It is also a collider that casts see. Switch it off
/// to place the character by its transform (a teleport), then on again.</summary>
public sealed class CharacterController : Collider
{
    [Serialized] private Vector3 center;
    [Serialized] private float radius = 0.5f;
    [Serialized] private float height = 2f;
    [Serialized] private float skinWidth = 0.08f;
    [Serialized] private float stepOffset = 0.3f;
    [Serialized] private float slopeLimit = 45f;
    private CapsuleShape shape;
    private readonly CharacterMotion motion = new();

    public Vector3 Center
    {
        get => center;
        set { center = value; MarkShapeChanged(); }
    }

    public float Radius
    {
        get => radius;
        set { radius = MathF.Max(0.01f, value); MarkShapeChanged(); }
    }

    /// <summary>Total height of the capsule, end to end (at least twice the radius).</summary>
    public float Height
    {
        get => height;
        set { height = MathF.Max(0, value); MarkShapeChanged(); }
    }

    /// <summary>How near a surface counts as touching it (for the grounded flag and contact flags).</summary>
    public float SkinWidth
    {
        get => skinWidth;
        set => skinWidth = MathF.Max(0.001f, value);
    }

    /// <summary>The highest ledge the character walks up without jumping.</summary>
    public float StepOffset
    {
        get => stepOffset;
        set => stepOffset = MathF.Max(0, value);
    }

    /// <summary>The steepest slope in degrees that the character walks up; steeper ones act as walls.</summary>
    public float SlopeLimit
    {
        get => slopeLimit;
        set => slopeLimit = Mathx.Clamp(value, 0, 90);
    }

    /// <summary>The capsule touched ground below it during the last move.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Which sides touched something during the last move.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The last move's displacement divided by the frame time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Moves the capsule by <paramref name="displacement"/> as far as the world lets it. Does nothing while
    /// the controller is switched off.</summary>
    public CollisionFlags Move(Vector3 displacement)
    {
        if (!IsActiveAndEnabled || !float.IsFinite(displacement.X + displacement.Y + displacement.Z))
            return CollisionFlags.None;
        var start = Transform.Position;
        var end = motion.Move(this, start, displacement, IsGrounded, out var flags);
        Transform.Position = end;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        float dt = Time.DeltaTime;
        Velocity = dt > 0 ? (end - start) / dt : Vector3.Zero;
        return flags;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        IsGrounded = false;
        Velocity = Vector3.Zero;
        CollisionFlags = CollisionFlags.None;
    }

    /// <summary>The capsule as it would stand with its object at <paramref name="position"/>.</summary>
    internal CapsuleShape CapsuleAt(Vector3 position) =>
        CapsuleShape.Around(position + center, Vector3.UnitY, MathF.Max(height, 2 * radius), radius);

    protected private override void ComputeWorldShape()
    {
        shape = CapsuleAt(Transform.Position);
        worldBounds = shape.Bounds;
    }

    internal override bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        shape.CastRay(origin, direction, maxDistance, out distance, out normal);

    internal override bool CastSphere(Vector3 origin, Vector3 direction, float radius, float maxDistance,
        out float distance, out Vector3 normal) =>
        shape.CastSphere(origin, direction, radius, maxDistance, out distance, out normal);

    internal override float SegmentDistance(Vector3 a, Vector3 b, float range, out Vector3 normal, out Vector3 surface) =>
        shape.SegmentDistance(a, b, range, out normal, out surface);
}
