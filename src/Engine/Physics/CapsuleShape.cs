/*
 * Keeps a capsule as a core segment plus radius, built by Around, so that bounds, casts and
 * distances all reduce to Geometry's segment and ray routines.
 */
namespace Engine.Physics;

/// <summary>A capsule in world space: the segment between two sphere centres and the radius.</summary>
public struct CapsuleShape : IColliderShape
{
    internal Vector3 P0, P1;
    internal float Radius;

    /// <summary>An upright or tilted capsule of total height h around centre c along unit axis.</summary>
    internal static CapsuleShape Around(Vector3 c, Vector3 axis, float height, float radius)
    {
        // The rounded ends take one radius each: height 2 and radius 0.5 give half 0.5. A height
        // below twice the radius gives 0, a sphere.
        float half = MathF.Max(0, height * 0.5f - radius);
        return new CapsuleShape { P0 = c - axis * half, P1 = c + axis * half, Radius = radius };
    }

    internal readonly Bounds Bounds
    {
        get
        {
            var r = new Vector3(Radius);
            return Bounds.FromMinMax(Vector3.Min(P0, P1) - r, Vector3.Max(P0, P1) + r);
        }
    }

    readonly Bounds IColliderShape.Bounds => Bounds;

    readonly bool IColliderShape.CastRay(Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 n) =>
        Geometry.RayCapsule(o, d, P0, P1, Radius, maxDistance, out t, out n);

    /// <summary>
    /// Sweeping a sphere of radius r equals casting its centre's ray at a capsule fattened by r.
    /// </summary>
    readonly bool IColliderShape.CastSphere(Vector3 o, Vector3 d, float r, float maxDistance, out float t, out Vector3 n) =>
        Geometry.RayCapsule(o, d, P0, P1, Radius + r, maxDistance, out t, out n);

    readonly float IColliderShape.SegmentDistance(Vector3 a, Vector3 b, float range, out Vector3 normal, out Vector3 surface)
    {
        Geometry.ClosestPointsSegments(a, b, P0, P1, out var onSegment, out var onAxis);
        var away = onSegment - onAxis;
        float len = away.Length();
        // Crossing segments leave no direction to normalise, so a fixed sideways one avoids
        // dividing by zero.
        normal = len > 1e-9f ? away / len : Vector3.UnitX;
        surface = normal;
        // Negative once a-b comes nearer to the axis than Radius.
        return len - Radius;
    }
}
