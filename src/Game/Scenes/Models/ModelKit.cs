using Engine.Rendering;

namespace ZOQ;

/// <summary>Shapes for the models built in code, on top of the engine's mesh builder: ellipsoids, limbs between
/// two points, cones, and a faceted finish that gives every triangle its own flat normal (the low-poly look).</summary>
public sealed class ModelKit
{
    private readonly MeshBuilder b = new();

    public int VertexCount => b.VertexCount;

    public static Color Hex(string hex) => Color.FromHex(hex);

    /// <summary>A colour moved toward white (t = 1 is white).</summary>
    public static Color Light(Color c, float t) => Color.Lerp(c, Color.White, t) with { A = 1 };

    /// <summary>A colour moved toward black.</summary>
    public static Color Dark(Color c, float t) => Color.Lerp(c, Color.Black, t) with { A = 1 };

    public ModelKit Box(Vector3 center, Vector3 size, Color color)
    {
        b.Box(size, color, MeshBuilder.At(center));
        return this;
    }

    public ModelKit Box(Vector3 center, Vector3 size, Color color, Vector3 eulerDegrees)
    {
        b.Box(size, color, MeshBuilder.At(center, eulerDegrees));
        return this;
    }

    /// <summary>A box from one point to another with a square cross-section of <paramref name="thickness"/>.</summary>
    public ModelKit Beam(Vector3 from, Vector3 to, float thickness, Color color) =>
        Beam(from, to, thickness, thickness, color);

    public ModelKit Beam(Vector3 from, Vector3 to, float width, float depth, Color color)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-5f) return this;
        var rot = Mathx.FromToRotation(Vector3.UnitY, d / len);
        b.Box(new Vector3(width, len, depth), color, MeshBuilder.TRS((from + to) * 0.5f, rot, Vector3.One));
        return this;
    }

    public ModelKit Ellipsoid(Vector3 center, Vector3 radii, Color color, int segments = 10, int rings = 7) =>
        Ellipsoid(center, radii, color, Quaternion.Identity, segments, rings);

    public ModelKit Ellipsoid(Vector3 center, Vector3 radii, Color color, Quaternion rotation, int segments = 10, int rings = 7)
    {
        b.Sphere(1f, color, MeshBuilder.TRS(center, rotation, radii), segments, rings);
        return this;
    }

    public ModelKit Sphere(Vector3 center, float radius, Color color, int segments = 10, int rings = 7) =>
        Ellipsoid(center, new Vector3(radius), color, segments, rings);

    /// <summary>A round limb from one point to another (a truncated cone with flat ends).</summary>
    public ModelKit Limb(Vector3 from, Vector3 to, float radiusFrom, float radiusTo, Color color, int segments = 8)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-5f) return this;
        var rot = Mathx.FromToRotation(Vector3.UnitY, d / len);
        b.Frustum(radiusFrom, radiusTo, len, color, MeshBuilder.TRS((from + to) * 0.5f, rot, Vector3.One), segments);
        return this;
    }

    public ModelKit Limb(Vector3 from, Vector3 to, float radius, Color color, int segments = 8) =>
        Limb(from, to, radius, radius, color, segments);

    /// <summary>A cone with its base centred on <paramref name="baseCenter"/> and its tip at <paramref name="tip"/>.</summary>
    public ModelKit Cone(Vector3 baseCenter, Vector3 tip, float radius, Color color, int segments = 8)
    {
        var d = tip - baseCenter;
        float len = d.Length();
        if (len < 1e-5f) return this;
        var rot = Mathx.FromToRotation(Vector3.UnitY, d / len);
        b.Cone(radius, len, color, MeshBuilder.TRS((baseCenter + tip) * 0.5f, rot, Vector3.One), segments);
        return this;
    }

    /// <summary>An upright cylinder standing on <paramref name="bottom"/>.</summary>
    public ModelKit Post(Vector3 bottom, float radius, float height, Color color, int segments = 8)
    {
        b.Cylinder(radius, height, color, MeshBuilder.At(bottom + new Vector3(0, height * 0.5f, 0)), segments);
        return this;
    }

    /// <summary>A flat disc facing up, centred on <paramref name="center"/>.</summary>
    public ModelKit Disc(Vector3 center, float radius, float thickness, Color color, int segments = 16)
    {
        b.Cylinder(radius, thickness, color, MeshBuilder.At(center), segments);
        return this;
    }

    /// <summary>A four-pointed flat star (sparkle) facing along z.</summary>
    public ModelKit Star(Vector3 center, float radius, float thickness, Color color, int points = 5, float zTurn = 0)
    {
        var rot = Mathx.Euler(0, 0, zTurn);
        float inner = radius * 0.45f;
        var front = new Vector3(0, 0, -thickness * 0.5f);
        var back = new Vector3(0, 0, thickness * 0.5f);
        for (int i = 0; i < points * 2; i++)
        {
            float a0 = MathF.Tau * i / (points * 2), a1 = MathF.Tau * (i + 1) / (points * 2);
            float r0 = i % 2 == 0 ? radius : inner, r1 = i % 2 == 0 ? inner : radius;
            var p0 = center + Vector3.Transform(new Vector3(MathF.Sin(a0) * r0, MathF.Cos(a0) * r0, 0), rot);
            var p1 = center + Vector3.Transform(new Vector3(MathF.Sin(a1) * r1, MathF.Cos(a1) * r1, 0), rot);
            b.Triangle(center + front, p0 + front * 0.2f, p1 + front * 0.2f, color);
            b.Triangle(center + back, p1 + back * 0.2f, p0 + back * 0.2f, color);
            b.Quad(p0 + front * 0.2f, p0 + back * 0.2f, p1 + back * 0.2f, p1 + front * 0.2f, color);
        }
        return this;
    }

    /// <summary>Adds another kit's shapes moved by <paramref name="transform"/>.</summary>
    public ModelKit Add(ModelKit other, Matrix4x4 transform)
    {
        b.Add(other.b, transform);
        return this;
    }

    public void Clear() => b.Clear();

    /// <summary>The mesh with flat facets: every triangle gets its own three vertices and its face normal.</summary>
    public Mesh ToMesh(string name, bool faceted = true)
    {
        var smooth = b.ToMesh(name);
        return faceted ? Facet(smooth) : smooth;
    }

    public static Mesh Facet(Mesh source)
    {
        var tris = source.Triangles;
        var v = source.Vertices;
        var c = source.Colors;
        var verts = new Vector3[tris.Length];
        var normals = new Vector3[tris.Length];
        var colors = new Color[tris.Length];
        var indices = new int[tris.Length];
        for (int t = 0; t < tris.Length; t += 3)
        {
            var a = v[tris[t]];
            var bb = v[tris[t + 1]];
            var cc = v[tris[t + 2]];
            var n = Mathx.NormalizedOrZero(Vector3.Cross(bb - a, cc - a));
            for (int k = 0; k < 3; k++)
            {
                verts[t + k] = v[tris[t + k]];
                normals[t + k] = n;
                colors[t + k] = c.Length == v.Length ? c[tris[t + k]] : Color.White;
                indices[t + k] = t + k;
            }
        }
        var mesh = new Mesh { Name = source.Name };
        mesh.Set(verts, indices, normals, null, colors);
        return mesh;
    }
}
