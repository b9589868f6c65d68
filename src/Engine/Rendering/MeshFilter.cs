namespace Engine.Rendering;

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.
/// Copies of an object share the mesh (it is data, not state).</summary>
public sealed class MeshFilter : Component
{
    [Serialized] private Mesh? sharedMesh;

    public MeshFilter() => RenderRegistry.Touch();

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set => sharedMesh = value;
    }
}
