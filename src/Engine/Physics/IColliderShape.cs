namespace Engine.Physics;

/// <summary>A collider's shape in world space, which answers the casts for it (see <see cref="Collider"/> for what
/// each query means).</summary>
public interface IColliderShape
{
    internal Bounds Bounds { get; }
    internal bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);
    internal bool CastSphere(Vector3 origin, Vector3 direction, float radius, float maxDistance, out float distance, out Vector3 normal);
    internal float SegmentDistance(Vector3 a, Vector3 b, float range, out Vector3 normal, out Vector3 surface);
}
