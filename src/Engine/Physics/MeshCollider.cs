using Engine.Rendering;

namespace Engine.Physics;

/// <summary>A collider made of a mesh's triangles, moved, turned and scaled with its object. Triangles block from
/// both sides; changes to the mesh are picked up through its version.</summary>
public sealed class MeshCollider : ShapedCollider<MeshShape>
{
    [Serialized] private Mesh? mesh;
    private int meshVersion = -1;

    public MeshCollider() : base(new MeshShape()) { }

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
}
