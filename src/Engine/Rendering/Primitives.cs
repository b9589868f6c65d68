namespace Engine.Rendering;

/// <summary>Ready-made white meshes centred on the origin (colour them with a material or a tint).
/// Each call builds a new mesh: cache the ones you draw many times so they share one upload.</summary>
public static class Primitives
{
    public static Mesh Box(float sizeX = 1, float sizeY = 1, float sizeZ = 1) =>
        new MeshBuilder().Box(new Vector3(sizeX, sizeY, sizeZ), Color.White).ToMesh("Box");

    public static Mesh Box(Vector3 size) => Box(size.X, size.Y, size.Z);

    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 10) =>
        new MeshBuilder().Sphere(radius, Color.White, Matrix4x4.Identity, segments, rings).ToMesh("Sphere");

    /// <summary>Upright capsule whose total height includes the rounded ends.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16) =>
        new MeshBuilder().Capsule(radius, height, Color.White, Matrix4x4.Identity, segments).ToMesh("Capsule");

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 16) =>
        new MeshBuilder().Cylinder(radius, height, Color.White, Matrix4x4.Identity, segments).ToMesh("Cylinder");

    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16) =>
        new MeshBuilder().Cone(radius, height, Color.White, Matrix4x4.Identity, segments).ToMesh("Cone");

    /// <summary>Horizontal rectangle facing +Y.</summary>
    public static Mesh Plane(float width = 10, float depth = 10, int cells = 1) =>
        new MeshBuilder().Plane(width, depth, Color.White, Matrix4x4.Identity, cells).ToMesh("Plane");
}
