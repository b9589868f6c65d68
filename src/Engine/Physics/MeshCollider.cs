using Engine.Rendering;

namespace Engine.Physics;

/// <summary>A collider made of a mesh's triangles, moved, turned and scaled with its object. Triangles block from
/// both sides; changes to the mesh are picked up through its version.</summary>
public sealed class MeshCollider : Collider
{
    [Serialized] private Mesh? mesh;
    private readonly MeshShape shape = new();
    private int meshVersion = -1;

    public Mesh? Mesh
    {
        get => mesh;
        set { mesh = value; MarkShapeChanged(); }
    }

    internal override bool IsOutdated => base.IsOutdated || (mesh?.Version ?? -1) != meshVersion;

    protected private override void ComputeWorldShape()
    {
        shape.Build(mesh, Transform.LocalToWorldMatrix);
        meshVersion = mesh?.Version ?? -1;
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
