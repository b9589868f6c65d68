namespace Engine.Physics;

/// <summary>An upright capsule moved by <see cref="Move"/>: it slides along walls, climbs steps up to
/// <see cref="StepOffset"/>, walks slopes up to <see cref="SlopeLimit"/> and stops on the ground, resolving against
/// every solid (non-trigger) collider except its own object's. It is also a collider that casts see. Switch it off
/// to place the character by its transform (a teleport), then on again.</summary>
public sealed class CharacterController : CapsuleBody
{
    [Serialized] private float skinWidth = 0.08f;
    [Serialized] private float stepOffset = 0.3f;
    [Serialized] private float slopeLimit = 45f;
    private readonly CharacterMotion motion = new();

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

    /// <summary>The capsule as it would stand with its object at <paramref name="position"/> (upright, unscaled).</summary>
    internal CapsuleShape CapsuleAt(Vector3 position) =>
        CapsuleShape.Around(position + Center, Vector3.UnitY, MathF.Max(Height, 2 * Radius), Radius);

    protected private override void ComputeWorldShape() => UseShape(CapsuleAt(Transform.Position));
}
