namespace Engine.Rendering;

/// <summary>Triangle mesh data in the engine's left-handed space (clockwise front faces seen from outside).
/// Readable on the CPU (colliders and fitting code walk the triangles); a backend uploads it when drawn and
/// re-uploads after <see cref="Version"/> changes.</summary>
public sealed class Mesh
{
    public string Name { get; set; } = "Mesh";
    public Vector3[] Vertices { get; private set; } = [];
    public Vector3[] Normals { get; private set; } = [];
    public Vector2[] Uvs { get; private set; } = [];
    /// <summary>Optional per-vertex colours (empty = white).</summary>
    public Color[] Colors { get; private set; } = [];
    public int[] Triangles { get; private set; } = [];
    public Bounds Bounds { get; private set; }

    /// <summary>Bumped on every change so backends know to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Whether the vertex and triangle data may be read on the CPU (code that walks triangles checks it).
    /// Meshes built in code are readable.</summary>
    public bool IsReadable { get; set; } = true;

    /// <summary>Backend-owned handle of the uploaded copy.</summary>
    public object? GpuHandle { get; set; }

    public int VertexCount => Vertices.Length;
    public int TriangleCount => Triangles.Length / 3;

    public void Set(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uvs = null,
        Color[]? colors = null)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("triangle indices must come in threes", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"triangle index {i} outside {vertices.Length} vertices", nameof(triangles));
        Vertices = vertices;
        Triangles = triangles;
        Uvs = uvs is { Length: > 0 } && uvs.Length == vertices.Length ? uvs : new Vector2[vertices.Length];
        Colors = colors is { Length: > 0 } && colors.Length == vertices.Length ? colors : [];
        if (normals is { Length: > 0 } && normals.Length == vertices.Length) Normals = normals;
        else RecalculateNormals();
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = Vertices[0], max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (left-handed: clockwise winding faces the viewer).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int t = 0; t < Triangles.Length; t += 3)
        {
            int a = Triangles[t], b = Triangles[t + 1], c = Triangles[t + 2];
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = Mathx.NormalizedOrZero(n[i]);
        Normals = n;
        Version++;
    }
}
