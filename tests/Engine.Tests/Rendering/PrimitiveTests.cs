/*
 * Tests the generated primitive meshes for winding, normals, size and subdivision. Make turns a
 * shape name into a mesh of fixed dimensions, and the theories run over those names. The outward
 * checks rely on the closed shapes being convex and centred on the origin, so that a position also
 * serves as an outward direction. Vec3Comparer supplies the tolerance for comparing vectors, here
 * and in the neighbouring test classes.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class PrimitiveTests
{
    /// <summary>
    /// Each name needs an arm in Make, which throws on an unknown one, and a row of its own in the
    /// size test below.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "sphere", "capsule", "cylinder", "cone" };

    /// <summary>
    /// The size test depends on these dimensions: the capsule's 2 is its whole height with the caps
    /// included, and a radius of 0.5 gives a width of 1.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => Primitives.Box(2, 1, 3),
        "sphere" => Primitives.Sphere(0.5f),
        "capsule" => Primitives.Capsule(0.5f, 2f),
        "cylinder" => Primitives.Cylinder(0.5f, 2f),
        "cone" => Primitives.Cone(0.5f, 1f),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_wind_every_face_outward(string shape)
    {
        var mesh = Make(shape);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        Assert.True(mesh.TriangleCount > 0);
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]];
            var b = v[t[i + 1]];
            var c = v[t[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // The squared length of the cross product is (2 × area)², so this skips triangles
            // whose edges are too close to parallel to give a reliable direction.
            if (face.LengthSquared() < 1e-12f) continue; // degenerate slivers at poles
            var centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, centroid) > 0, $"{shape}: triangle {i / 3} faces inward");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Normals_are_unit_and_point_away_from_the_centre(string shape)
    {
        var mesh = Make(shape);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Assert.Equal(1f, mesh.Normals[i].Length(), 3);
            // Zero is allowed, with a small margin below it for rounding, since a normal may be at
            // right angles to its vertex position.
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Vertices[i]) >= -1e-4f, $"{shape}: normal {i} points inward");
        }
    }

    [Theory]
    [InlineData("box", 2f, 1f, 3f)]
    [InlineData("sphere", 1f, 1f, 1f)]
    [InlineData("capsule", 1f, 2f, 1f)]
    [InlineData("cylinder", 1f, 2f, 1f)]
    [InlineData("cone", 1f, 1f, 1f)]
    public void Shapes_have_the_size_asked_for_centred_on_the_origin(string shape, float x, float y, float z)
    {
        var b = Make(shape).Bounds;
        // Round shapes are built from flat facets, whose outermost vertices can fall slightly
        // short of the true radius, hence the loose tolerance.
        Assert.Equal(new Vector3(x, y, z), b.Size, new Vec3Comparer(0.02f));
        Assert.Equal(Vector3.Zero, b.Center, new Vec3Comparer(0.02f));
    }

    [Fact]
    public void Plane_faces_up_and_subdivides()
    {
        var mesh = Primitives.Plane(4, 6, cells: 3);
        // Three cells a side need 4 × 4 = 16 shared vertices and 3 × 3 × 2 = 18 triangles.
        Assert.Equal(16, mesh.VertexCount);
        Assert.Equal(18, mesh.TriangleCount);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
            Assert.True(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Y > 0);
        Assert.Equal(new Vector3(4, 0, 6), mesh.Bounds.Size);
    }
}

internal sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Closeness within a tolerance is not transitive, so no finer hash could give equal codes to
    /// all pairs that Equals accepts.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
