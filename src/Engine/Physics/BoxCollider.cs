/*
 * Answers ray, sphere and segment queries against a turned box by moving each query into the box's
 * own frame, where the box is axis-aligned around the origin. ComputeWorldShape caches the world
 * centre, both rotations, the half extents and the bounds, and the queries read only those cached
 * values, so it must run after a change before they are right. Geometry does the maths, and
 * normals are turned back to world space.
 */
namespace Engine.Physics;

/// <summary>A box of a local size around a local centre, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    [Serialized] private Vector3 center;
    [Serialized] private Vector3 size = Vector3.One;
    private Vector3 worldCenter, halfExtents;
    private Quaternion rotation = Quaternion.Identity, inverseRotation = Quaternion.Identity;

    public Vector3 Center
    {
        get => center;
        set { center = value; MarkShapeChanged(); }
    }

    public Vector3 Size
    {
        get => size;
        // A negative size is mirrored to positive, which keeps the half extents from going below
        // zero.
        set { size = Vector3.Abs(value); MarkShapeChanged(); }
    }

    protected private override void ComputeWorldShape()
    {
        worldCenter = Transform.TransformPoint(center);
        rotation = Transform.Rotation;
        inverseRotation = Quaternion.Conjugate(rotation);
        halfExtents = size * 0.5f * Vector3.Abs(Transform.LossyScale);
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var e = halfExtents;
        // The upright box around the turned one: each world axis sums what the three local half
        // extents reach along it. Half extents (2, 1, 1) turned 90° about Y give (1, 1, 2).
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        worldBounds = new Bounds(worldCenter, ext * 2);
    }

    /// <summary>
    /// Undoes position and rotation but not scale, which halfExtents already holds, so distances
    /// stay in world units.
    /// </summary>
    private Vector3 ToLocal(Vector3 p) => Vector3.Transform(p - worldCenter, inverseRotation);

    internal override bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        bool hit = Geometry.RayLocalBox(ToLocal(origin), Vector3.Transform(direction, inverseRotation), halfExtents,
            maxDistance, out distance, out var n);
        normal = Vector3.Transform(n, rotation);
        return hit;
    }

    internal override bool CastSphere(Vector3 origin, Vector3 direction, float radius, float maxDistance,
        out float distance, out Vector3 normal)
    {
        bool hit = Geometry.SweepSphereLocalBox(ToLocal(origin), Vector3.Transform(direction, inverseRotation), radius,
            halfExtents, maxDistance, out distance, out var n);
        normal = Vector3.Transform(n, rotation);
        return hit;
    }

    internal override float SegmentDistance(Vector3 a, Vector3 b, float range, out Vector3 normal, out Vector3 surface)
    {
        Vector3 la = ToLocal(a), lb = ToLocal(b);
        var box = new BoxDistance(halfExtents);
        float t = Geometry.MinimiseAlongSegment(la, lb, box);
        var p = Vector3.Lerp(la, lb, t);
        float d = Geometry.LocalBoxDistance(p, halfExtents, out var n);
        normal = Vector3.Transform(n, rotation);
        // Outside the box, n can tilt at an edge, so the face is reported apart from it;
        // CharacterMotion uses this to recognise the edge of walkable ground.
        surface = d > 0 ? UpmostFace(p) : normal;
        return d;
    }

    /// <summary>Of the faces that the point outside the box is nearest to (one, or two or three at an edge or
    /// corner), the one facing most upward in the world.</summary>
    private Vector3 UpmostFace(Vector3 local)
    {
        var best = Vector3.Zero;
        for (int i = 0; i < 3; i++)
        {
            float v = Geometry.Get(local, i), e = Geometry.Get(halfExtents, i);
            // Skips axes on which the point lies within the box's span. With half extents of 1,
            // (1.5, 1.2, 0) leaves the X and Y faces, and Y wins if the box is unturned.
            if (MathF.Abs(v) < e) continue;
            var face = Vector3.Transform(Geometry.Axis(i) * MathF.Sign(v), rotation);
            if (best == Vector3.Zero || face.Y > best.Y) best = face;
        }
        return best == Vector3.Zero ? Vector3.UnitY : best;
    }

    private readonly struct BoxDistance(Vector3 e) : IPointDistance
    {
        public float Distance(Vector3 p) => Geometry.LocalBoxDistance(p, e, out _);
    }
}
