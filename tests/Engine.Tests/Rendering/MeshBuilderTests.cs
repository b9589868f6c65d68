/*
 * Tests that MeshBuilder merges coloured, transformed parts into one mesh. Parts are chained or
 * added in order and ToMesh produces the result, whose vertices, colours and triangle indices
 * follow that order. The tests then read the raw arrays to check bounds, index offsets, winding
 * and normals.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshBuilderTests
{
    [Fact]
    public void Parts_keep_their_own_colour_and_transform()
    {
        var red = new Color(1, 0, 0);
        var blue = new Color(0, 0, 1);
        var mesh = new MeshBuilder()
            .Box(Vector3.One, red, MeshBuilder.At(new Vector3(-2, 0, 0)))
            .Sphere(0.5f, blue, MeshBuilder.At(new Vector3(3, 1, 0)))
            .ToMesh("Model");

        // The box at x = -2 gives the minimum, -2 - 0.5 = -2.5; the sphere at (3, 1, 0) gives the
        // maximum, 3.5 and 1.5.
        Assert.Equal(new Vector3(-2.5f, -0.5f, -0.5f), mesh.Bounds.Min, new Vec3Comparer(1e-4f));
        Assert.Equal(new Vector3(3.5f, 1.5f, 0.5f), mesh.Bounds.Max, new Vec3Comparer(1e-4f));
        // The box ends at x = -1.5 and the sphere starts at 2.5, so the sign of X tells which part
        // a vertex belongs to.
        for (int i = 0; i < mesh.VertexCount; i++)
            Assert.Equal(mesh.Vertices[i].X < 0 ? red : blue, mesh.Colors[i]);
    }

    [Fact]
    public void Merging_a_mesh_offsets_its_triangles_and_multiplies_its_colours()
    {
        var box = Primitives.Box();
        var b = new MeshBuilder();
        b.Add(box, MeshBuilder.At(new Vector3(0, 0, 0)), new Color(0.5f, 1, 1));
        b.Add(box, MeshBuilder.At(new Vector3(5, 0, 0)), new Color(1, 0.5f, 1));
        var mesh = b.ToMesh();

        Assert.Equal(box.VertexCount * 2, mesh.VertexCount);
        Assert.Equal(box.TriangleCount * 2, mesh.TriangleCount);
        // Triangles holds three indices per triangle, so the second copy starts at this position.
        // Its indices must be raised by the first copy's vertex count, or they would draw the
        // first box again.
        int second = box.Triangles.Length;
        for (int i = second; i < mesh.Triangles.Length; i++) Assert.True(mesh.Triangles[i] >= box.VertexCount);
        Assert.Equal(new Color(0.5f, 1, 1), mesh.Colors[0]);
        Assert.Equal(new Color(1, 0.5f, 1), mesh.Colors[box.VertexCount]);
    }

    [Fact]
    public void A_mirrored_part_still_faces_outward()
    {
        // A scale of -1 on one axis reverses the winding, so the builder has to turn the index
        // order back for the faces to point outward.
        var mesh = new MeshBuilder()
            .Box(Vector3.One, Color.White, MeshBuilder.TRS(new Vector3(4, 0, 0), Quaternion.Identity, new Vector3(-1, 1, 1)))
            .ToMesh();
        var center = mesh.Bounds.Center;
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product gives the side the winding faces. The box is convex, so that side
            // is outward when it points away from the box's centre, which lies at x = 4 and must
            // be subtracted.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f - center) > 0);
        }
    }

    [Fact]
    public void Rotated_parts_turn_their_normals_too()
    {
        var mesh = new MeshBuilder()
            .Plane(1, 1, Color.White, MeshBuilder.At(Vector3.Zero, new Vector3(-90, 0, 0)))
            .ToMesh();
        // Pitching a floor up by 90 degrees makes it face the viewer at -Z.
        foreach (var n in mesh.Normals) Assert.Equal(-Vector3.UnitZ, n, new Vec3Comparer(1e-4f));
    }

    [Fact]
    public void A_crossbar_can_be_found_in_the_triangles_of_a_merged_bar()
    {
        // Two posts and a bar between them, the way a training bar model is put together.
        var mesh = new MeshBuilder()
            .Box(new Vector3(0.1f, 2.5f, 0.1f), Color.White, MeshBuilder.At(new Vector3(-0.6f, 1.25f, 0)))
            .Box(new Vector3(0.1f, 2.5f, 0.1f), Color.White, MeshBuilder.At(new Vector3(0.6f, 1.25f, 0)))
            .Cylinder(0.04f, 1.2f, Color.White, MeshBuilder.At(new Vector3(0, 2.4f, 0), new Vector3(0, 0, 90)))
            .ToMesh("Bar");
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        // The posts cover |x| from 0.55 to 0.65, so a triangle that reaches across x = 0 belongs
        // to the bar. The cylinder is turned to lie along X at height 2.4 with radius 0.04, which
        // puts its vertices between 2.36 and 2.44.
        int spanning = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            float minX = MathF.Min(v[t[i]].X, MathF.Min(v[t[i + 1]].X, v[t[i + 2]].X));
            float maxX = MathF.Max(v[t[i]].X, MathF.Max(v[t[i + 1]].X, v[t[i + 2]].X));
            if (minX <= 0 && maxX >= 0) { spanning++; Assert.InRange(v[t[i]].Y, 2.3f, 2.5f); }
        }
        // Without this the loop would also pass on a mesh that has no bar at all.
        Assert.True(spanning > 0);
    }
}
