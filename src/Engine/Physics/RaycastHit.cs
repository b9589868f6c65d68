namespace Engine.Physics;

/// <summary>Where a cast met a collider. For sphere casts the point is on the collider's surface and the distance is
/// how far the sphere's centre travelled.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    public readonly Transform Transform => Collider.Transform;
    public readonly GameObject GameObject => Collider.GameObject;

    public override readonly string ToString() => $"hit {Collider?.Name} at {Distance:0.###} ({Point})";
}
