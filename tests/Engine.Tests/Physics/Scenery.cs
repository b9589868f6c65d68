namespace Engine.Tests.Physics;

using System.Numerics;
using Engine.Physics;
using Engine.Rendering;

/// <summary>Builds the small worlds the physics and navigation tests stand in.</summary>
internal static class Scenery
{
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false,
        Quaternion? rotation = null)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        if (rotation.HasValue) go.Transform.Rotation = rotation.Value;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var s = go.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        return s;
    }

    /// <summary>A flat ground slab whose top is at y = 0.</summary>
    public static BoxCollider Ground(float size = 60, int layer = 0) =>
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size), layer);

    /// <summary>A square of two triangles facing up, centred on the origin of its object.</summary>
    public static Mesh Quad(float size)
    {
        float h = size * 0.5f;
        var mesh = new Mesh { Name = "Quad" };
        mesh.Set([new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h)], [0, 1, 2, 0, 2, 3]);
        return mesh;
    }
}
