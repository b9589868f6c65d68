/*
 * Answers queries for a sphere from a world centre and radius that ComputeWorldShape last stored.
 * The setters only mark the shape as changed, so those values stay old until it runs again.
 */
namespace Engine.Physics;

/// <summary>A sphere around a local centre; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [Serialized] private Vector3 center;
    [Serialized] private float radius = 0.5f;
    private Vector3 worldCenter;
    private float worldRadius;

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

    protected private override void ComputeWorldShape()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        worldCenter = Transform.TransformPoint(center);
        // Radius 0.5 under scale (1, -3, 2) gives 1.5; Abs keeps mirrored objects from shrinking
        // it.
        worldRadius = radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        worldBounds = new Bounds(worldCenter, new Vector3(worldRadius * 2));
    }

    internal override bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        Geometry.RaySphere(origin, direction, worldCenter, worldRadius, maxDistance, out distance, out normal);

    /// <summary>
    /// Adding the moving sphere's radius to this one reduces the sweep to a ray followed by its
    /// centre.
    /// </summary>
    internal override bool CastSphere(Vector3 origin, Vector3 direction, float radius, float maxDistance,
        out float distance, out Vector3 normal) =>
        Geometry.RaySphere(origin, direction, worldCenter, worldRadius + radius, maxDistance, out distance, out normal);

    internal override float SegmentDistance(Vector3 a, Vector3 b, float range, out Vector3 normal, out Vector3 surface)
    {
        var p = Geometry.ClosestPointSegment(worldCenter, a, b);
        var away = p - worldCenter;
        float len = away.Length();
        // A segment through the centre gives no direction, so up is used.
        normal = len > 1e-9f ? away / len : Vector3.UnitY;
        surface = normal;
        // Negative when the segment enters the sphere: 0.2 from the centre with radius 0.5 gives
        // -0.3.
        return len - worldRadius;
    }
}
