/*
 * Turns the object's transform into a world-space CapsuleShape and hands every query to it.
 * ComputeWorldShape rebuilds that shape and the bounds from it, so the queries see a changed
 * centre, radius or height only once it has run again.
 */
namespace Engine.Physics;

/// <summary>A capsule along the object's local up axis: total height end to end, radius of its rounded ends.</summary>
public sealed class CapsuleCollider : Collider
{
    [Serialized] private Vector3 center;
    [Serialized] private float radius = 0.5f;
    [Serialized] private float height = 2f;
    private CapsuleShape shape;

    public Vector3 Center
    {
        get => center;
        set { center = value; MarkShapeChanged(); }
    }

    public float Radius
    {
        get => radius;
        set { radius = MathF.Max(0, value); MarkShapeChanged(); }
    }

    public float Height
    {
        get => height;
        set { height = MathF.Max(0, value); MarkShapeChanged(); }
    }

    protected private override void ComputeWorldShape()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        float r = radius * MathF.Max(s.X, s.Z);
        // The height never drops below the two round ends. Radius 0.5 and height 2 at scale (3, 1,
        // 1) give r = 1.5 and h = 3, which is a sphere.
        float h = MathF.Max(height * s.Y, 2 * r);
        shape = CapsuleShape.Around(Transform.TransformPoint(center), Transform.Up, h, r);
        worldBounds = shape.Bounds;
    }

    internal override bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        shape.CastRay(origin, direction, maxDistance, out distance, out normal);

    internal override bool CastSphere(Vector3 origin, Vector3 direction, float radius, float maxDistance,
        out float distance, out Vector3 normal) =>
        shape.CastSphere(origin, direction, radius, maxDistance, out distance, out normal);

    /// <summary>
    /// A capsule has no edges, so surface comes back equal to normal.
    /// </summary>
    internal override float SegmentDistance(Vector3 a, Vector3 b, float range, out Vector3 normal, out Vector3 surface) => shape.SegmentDistance(a, b, range, out normal, out surface);
}
