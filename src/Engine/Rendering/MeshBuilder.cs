namespace Engine.Rendering;

/// <summary>Puts a mesh together from parts: primitives or other meshes, each with its own colour and transform.
/// Models built in code (animals, props, pens) are one merged mesh with vertex colours, so they draw in one call.
/// Faces are wound clockwise seen from outside (the engine's left-handed convention).</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new(256);
    private readonly List<Vector3> normals = new(256);
    private readonly List<Vector2> uvs = new(256);
    private readonly List<Color> colors = new(256);
    private readonly List<int> triangles = new(512);

    public int VertexCount => vertices.Count;
    public int TriangleCount => triangles.Count / 3;

    /// <summary>Scale, then rotation, then translation (the transform's own order).</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 At(Vector3 position) => Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 At(Vector3 position, Vector3 eulerDegrees) =>
        Matrix4x4.CreateFromQuaternion(Mathx.Euler(eulerDegrees)) * Matrix4x4.CreateTranslation(position);

    public void Clear()
    {
        vertices.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        triangles.Clear();
    }

    // ---- low level ------------------------------------------------------------------------------

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        vertices.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(color);
        return vertices.Count - 1;
    }

    /// <summary>Indices of three vertices, clockwise seen from the side the face shows.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    /// <summary>A flat-shaded triangle, clockwise seen from the front.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Mathx.NormalizedOrZero(Vector3.Cross(b - a, c - a));
        int i = AddVertex(a, n, new Vector2(0, 0), color);
        AddVertex(b, n, new Vector2(1, 0), color);
        AddVertex(c, n, new Vector2(0, 1), color);
        AddTriangle(i, i + 1, i + 2);
        return this;
    }

    /// <summary>A flat-shaded quad from four corners in clockwise order seen from the front.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var n = Mathx.NormalizedOrZero(Vector3.Cross(b - a, c - a));
        int i = AddVertex(a, n, new Vector2(0, 1), color);
        AddVertex(b, n, new Vector2(1, 1), color);
        AddVertex(c, n, new Vector2(1, 0), color);
        AddVertex(d, n, new Vector2(0, 0), color);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
        return this;
    }

    /// <summary>A rectangle facing <paramref name="normal"/>, with <paramref name="up"/> as its upward side.</summary>
    private void Face(Vector3 center, Vector3 normal, Vector3 up, float halfWidth, float halfHeight, Color color)
    {
        // Seen from outside (looking along -normal), right = normal × up in left-handed space.
        var right = Vector3.Cross(normal, up) * halfWidth;
        var u = up * halfHeight;
        Quad(center - right + u, center + right + u, center + right - u, center - right - u, color);
    }

    // ---- primitives (all centred on the origin before the transform) ---------------------------

    /// <summary>A box of <paramref name="size"/>, flat-shaded.</summary>
    public MeshBuilder Box(Vector3 size, Color color, Matrix4x4 transform)
    {
        int start = vertices.Count;
        var h = size * 0.5f;
        Face(new Vector3(0, 0, -h.Z), -Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, color);
        Face(new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, color);
        Face(new Vector3(-h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, color);
        Face(new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, color);
        Face(new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, h.X, h.Z, color);
        Face(new Vector3(0, -h.Y, 0), -Vector3.UnitY, -Vector3.UnitZ, h.X, h.Z, color);
        return Transformed(start, transform);
    }

    public MeshBuilder Box(Vector3 size, Color color) => Box(size, color, Matrix4x4.Identity);

    /// <summary>A box between two points (any corner order).</summary>
    public MeshBuilder BoxMinMax(Vector3 min, Vector3 max, Color color) =>
        Box(Vector3.Abs(max - min), color, At((min + max) * 0.5f));

    /// <summary>A flat horizontal rectangle facing up, <paramref name="width"/> on x by <paramref name="depth"/> on z,
    /// split into <paramref name="cells"/> × <paramref name="cells"/> quads (more cells shade fog and light more evenly).</summary>
    public MeshBuilder Plane(float width, float depth, Color color, Matrix4x4 transform, int cells = 1)
    {
        int start = vertices.Count;
        cells = Math.Max(1, cells);
        int row = cells + 1;
        for (int iz = 0; iz <= cells; iz++)
        for (int ix = 0; ix <= cells; ix++)
        {
            float u = ix / (float)cells, v = iz / (float)cells;
            AddVertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v), color);
        }
        for (int iz = 0; iz < cells; iz++)
        for (int ix = 0; ix < cells; ix++)
        {
            int a = start + iz * row + ix;
            // Seen from above (+Y looking down), clockwise: (x0,z1) → (x1,z1) → (x1,z0) → (x0,z0).
            AddTriangle(a + row, a + row + 1, a + 1);
            AddTriangle(a + row, a + 1, a);
        }
        return Transformed(start, transform);
    }

    public MeshBuilder Plane(float width, float depth, Color color) => Plane(width, depth, color, Matrix4x4.Identity);

    /// <summary>A UV sphere with smooth normals.</summary>
    public MeshBuilder Sphere(float radius, Color color, Matrix4x4 transform, int segments = 12, int rings = 8)
    {
        int start = vertices.Count;
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            float y = MathF.Cos(phi), s = MathF.Sin(phi);
            for (int i = 0; i <= segments; i++)
            {
                float theta = MathF.Tau * i / segments;
                var n = new Vector3(s * MathF.Sin(theta), y, s * MathF.Cos(theta));
                AddVertex(n * radius, n, new Vector2(i / (float)segments, 1f - r / (float)rings), color);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        for (int i = 0; i < segments; i++)
        {
            int a = start + r * row + i, b = a + 1, c = a + row, d = c + 1;
            // Rows run top to bottom; seen from outside, theta (from +Z toward +X) runs right to left.
            if (r > 0) AddTriangle(a, d, b);
            if (r < rings - 1) AddTriangle(a, c, d);
        }
        return Transformed(start, transform);
    }

    public MeshBuilder Sphere(float radius, Color color) => Sphere(radius, color, Matrix4x4.Identity);

    /// <summary>An upright cylinder of <paramref name="height"/> centred on the origin, smooth sides, flat caps.</summary>
    public MeshBuilder Cylinder(float radius, float height, Color color, Matrix4x4 transform, int segments = 12) =>
        Frustum(radius, radius, height, color, transform, segments);

    /// <summary>An upright cone, base at -height/2 and tip at +height/2.</summary>
    public MeshBuilder Cone(float radius, float height, Color color, Matrix4x4 transform, int segments = 12) =>
        Frustum(radius, 0f, height, color, transform, segments);

    /// <summary>An upright truncated cone (bottom and top radius), smooth sides and flat caps.</summary>
    public MeshBuilder Frustum(float bottomRadius, float topRadius, float height, Color color, Matrix4x4 transform,
        int segments = 12)
    {
        int start = vertices.Count;
        segments = Math.Max(3, segments);
        float hy = height * 0.5f;
        // Side normal leans up by the slope of the side.
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        int side = vertices.Count;
        for (int i = 0; i <= segments; i++)
        {
            float t = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Sin(t), 0, MathF.Cos(t));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            AddVertex(dir * bottomRadius + new Vector3(0, -hy, 0), n, new Vector2(i / (float)segments, 0), color);
            AddVertex(dir * topRadius + new Vector3(0, hy, 0), n, new Vector2(i / (float)segments, 1), color);
        }
        for (int i = 0; i < segments; i++)
        {
            int b0 = side + i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            // Seen from outside, theta (from +Z toward +X) runs right to left: t0 is the top right corner.
            AddTriangle(t0, b0, b1);
            if (topRadius > 0) AddTriangle(t0, b1, t1);
        }
        if (topRadius > 0) Cap(hy, topRadius, Vector3.UnitY, segments, color);
        if (bottomRadius > 0) Cap(-hy, bottomRadius, -Vector3.UnitY, segments, color);
        return Transformed(start, transform);
    }

    private void Cap(float y, float radius, Vector3 normal, int segments, Color color)
    {
        int center = AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f), color);
        for (int i = 0; i <= segments; i++)
        {
            float t = MathF.Tau * i / segments;
            AddVertex(new Vector3(MathF.Sin(t) * radius, y, MathF.Cos(t) * radius), normal,
                new Vector2(0.5f + MathF.Sin(t) * 0.5f, 0.5f + MathF.Cos(t) * 0.5f), color);
        }
        for (int i = 0; i < segments; i++)
        {
            int a = center + 1 + i, b = a + 1;
            // Seen from above, theta turning from +Z to +X is clockwise.
            if (normal.Y > 0) AddTriangle(center, a, b);
            else AddTriangle(center, b, a);
        }
    }

    /// <summary>An upright capsule: total <paramref name="height"/> including the two half-sphere ends.</summary>
    public MeshBuilder Capsule(float radius, float height, Color color, Matrix4x4 transform, int segments = 12, int capRings = 4)
    {
        int start = vertices.Count;
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        float half = MathF.Max(0, height * 0.5f - radius);
        int rings = capRings * 2 + 1; // top cap rows, the straight band, bottom cap rows
        int row = segments + 1;
        for (int r = 0; r <= rings; r++)
        {
            // Top cap: phi 0..90°, then the same ring again lower (the band), then the bottom cap.
            float phi, yOffset;
            if (r <= capRings) { phi = MathF.PI * 0.5f * r / capRings; yOffset = half; }
            else { phi = MathF.PI * 0.5f * (1 + (r - capRings - 1) / (float)capRings); yOffset = -half; }
            float y = MathF.Cos(phi), s = MathF.Sin(phi);
            for (int i = 0; i <= segments; i++)
            {
                float theta = MathF.Tau * i / segments;
                var n = new Vector3(s * MathF.Sin(theta), y, s * MathF.Cos(theta));
                AddVertex(n * radius + new Vector3(0, yOffset, 0), n, new Vector2(i / (float)segments, 1f - r / (float)rings), color);
            }
        }
        for (int r = 0; r < rings; r++)
        for (int i = 0; i < segments; i++)
        {
            int a = start + r * row + i, b = a + 1, c = a + row, d = c + 1;
            if (r > 0) AddTriangle(a, d, b);
            if (r < rings - 1) AddTriangle(a, c, d);
        }
        return Transformed(start, transform);
    }

    // ---- merging --------------------------------------------------------------------------------

    /// <summary>Adds a copy of <paramref name="mesh"/> moved by <paramref name="transform"/>; its vertex colours
    /// (white when it has none) are multiplied by <paramref name="color"/>.</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 transform, Color color)
    {
        int start = vertices.Count;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.Uvs;
        var c = mesh.Colors;
        for (int i = 0; i < v.Length; i++)
        {
            var vc = c.Length == v.Length ? c[i] * color : color;
            AddVertex(v[i], i < n.Length ? n[i] : Vector3.UnitY, i < uv.Length ? uv[i] : default, vc);
        }
        foreach (int t in mesh.Triangles) triangles.Add(start + t);
        return Transformed(start, transform);
    }

    public MeshBuilder Add(Mesh mesh, Matrix4x4 transform) => Add(mesh, transform, Color.White);

    /// <summary>Adds everything another builder holds.</summary>
    public MeshBuilder Add(MeshBuilder other, Matrix4x4 transform)
    {
        int start = vertices.Count;
        vertices.AddRange(other.vertices);
        normals.AddRange(other.normals);
        uvs.AddRange(other.uvs);
        colors.AddRange(other.colors);
        foreach (int t in other.triangles) triangles.Add(start + t);
        return Transformed(start, transform);
    }

    /// <summary>Moves the vertices added since <paramref name="start"/>; a mirroring transform flips their winding
    /// so the faces still show outward.</summary>
    private MeshBuilder Transformed(int start, Matrix4x4 m)
    {
        if (m.IsIdentity) return this;
        Matrix4x4.Invert(m, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        for (int i = start; i < vertices.Count; i++)
        {
            vertices[i] = Vector3.Transform(vertices[i], m);
            normals[i] = Mathx.NormalizedOrZero(Vector3.TransformNormal(normals[i], normalMatrix));
        }
        if (m.GetDeterminant() < 0)
        {
            int firstTri = triangles.Count;
            // Triangles of this part are the ones that reference its vertices: they were appended last.
            while (firstTri > 0 && triangles[firstTri - 3] >= start) firstTri -= 3;
            for (int t = firstTri; t < triangles.Count; t += 3)
                (triangles[t + 1], triangles[t + 2]) = (triangles[t + 2], triangles[t + 1]);
        }
        return this;
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh { Name = name };
        mesh.Set(vertices.ToArray(), triangles.ToArray(), normals.ToArray(), uvs.ToArray(), colors.ToArray());
        return mesh;
    }
}
