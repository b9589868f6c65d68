namespace Engine.Physics;

/// <summary>A collider whose casts are answered by one world-space shape, which the subclass rebuilds when its
/// object moves or its settings change (<see cref="UseShape"/>, or in place for a shape that is an object).</summary>
public abstract class ShapedCollider<TShape> : Collider where TShape : IColliderShape
{
    private protected TShape shape;

    private protected ShapedCollider(TShape shape) => this.shape = shape;

    /// <summary>Takes <paramref name="built"/> as the world shape, with its bounds.</summary>
    private protected void UseShape(TShape built)
    {
        shape = built;
        worldBounds = built.Bounds;
    }

    internal sealed override bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        shape.CastRay(origin, direction, maxDistance, out distance, out normal);

    internal sealed override bool CastSphere(Vector3 origin, Vector3 direction, float radius, float maxDistance,
        out float distance, out Vector3 normal) =>
        shape.CastSphere(origin, direction, radius, maxDistance, out distance, out normal);

    internal sealed override float SegmentDistance(Vector3 a, Vector3 b, float range, out Vector3 normal, out Vector3 surface) =>
        shape.SegmentDistance(a, b, range, out normal, out surface);
}
