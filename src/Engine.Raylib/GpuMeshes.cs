using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;

namespace Engine.RaylibBackend;

/// <summary>An engine mesh uploaded to the GPU, remembered on the mesh itself (<see cref="EngineMesh.GpuHandle"/>).</summary>
internal sealed class GpuMesh
{
    public Mesh Mesh;
    public int Version;
    public int Id;
    public bool Loaded;
}

/// <summary>Uploads meshes on first use and again after they change; frees the copies of meshes that the game no
/// longer holds (checked every few seconds).</summary>
internal static unsafe class GpuMeshes
{
    private static readonly List<(WeakReference<EngineMesh> owner, GpuMesh gpu)> uploaded = new(256);
    private static int nextId = 1;
    private static int framesToSweep = 300;

    public static int Count => uploaded.Count;

    public static GpuMesh? Get(EngineMesh mesh)
    {
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0) return null;
        if (mesh.GpuHandle is GpuMesh gpu)
        {
            if (gpu.Version == mesh.Version && gpu.Loaded) return gpu;
            Unload(gpu);
        }
        else
        {
            // A mesh's first upload finishes making its model: the frame is counted with the new models'.
            FrameStats.MarkFrame("new model");
            gpu = new GpuMesh { Id = nextId++ };
            mesh.GpuHandle = gpu;
            uploaded.Add((new WeakReference<EngineMesh>(mesh), gpu));
        }
        Upload(mesh, gpu);
        return gpu;
    }

    private static void Upload(EngineMesh src, GpuMesh gpu)
    {
        var v = src.Vertices;
        var n = src.Normals;
        var uv = src.Uvs;
        var c = src.Colors;
        var tris = src.Triangles;
        // raylib indexes with 16 bits: bigger meshes go up as plain triangle lists.
        bool indexed = v.Length <= ushort.MaxValue;
        int count = indexed ? v.Length : tris.Length;
        var m = new Mesh
        {
            VertexCount = count,
            TriangleCount = tris.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(count * 4)),
        };
        for (int i = 0; i < count; i++)
        {
            int s = indexed ? i : tris[i - i % 3 + FlipCorner(i % 3)];
            var p = v[s];
            var nn = s < n.Length ? n[s] : Vector3.UnitY;
            m.Vertices[i * 3] = p.X;
            m.Vertices[i * 3 + 1] = p.Y;
            m.Vertices[i * 3 + 2] = -p.Z;
            m.Normals[i * 3] = nn.X;
            m.Normals[i * 3 + 1] = nn.Y;
            m.Normals[i * 3 + 2] = -nn.Z;
            var t = s < uv.Length ? uv[s] : default;
            m.TexCoords[i * 2] = t.X;
            m.TexCoords[i * 2 + 1] = t.Y;
            var col = s < c.Length ? c[s] : Color.White;
            m.Colors[i * 4] = Color.ToByte(col.R);
            m.Colors[i * 4 + 1] = Color.ToByte(col.G);
            m.Colors[i * 4 + 2] = Color.ToByte(col.B);
            m.Colors[i * 4 + 3] = Color.ToByte(col.A);
        }
        if (indexed)
        {
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort)));
            // Mirroring z turns clockwise into counter-clockwise on screen: swap two corners to keep faces front.
            for (int t = 0; t < tris.Length; t += 3)
            {
                m.Indices[t] = (ushort)tris[t];
                m.Indices[t + 1] = (ushort)tris[t + 2];
                m.Indices[t + 2] = (ushort)tris[t + 1];
            }
        }
        Raylib.UploadMesh(ref m, false);
        gpu.Mesh = m;
        gpu.Version = src.Version;
        gpu.Loaded = true;
    }

    private static int FlipCorner(int corner) => corner == 0 ? 0 : 3 - corner;

    private static void Unload(GpuMesh gpu)
    {
        if (!gpu.Loaded) return;
        Raylib.UnloadMesh(gpu.Mesh);
        gpu.Mesh = default;
        gpu.Loaded = false;
    }

    /// <summary>Called once a frame; now and then frees the GPU copies of meshes that were collected.</summary>
    public static void Sweep()
    {
        if (--framesToSweep > 0) return;
        framesToSweep = 300;
        for (int i = uploaded.Count - 1; i >= 0; i--)
        {
            if (uploaded[i].owner.TryGetTarget(out _)) continue;
            Unload(uploaded[i].gpu);
            uploaded.RemoveAt(i);
        }
    }

    public static void UnloadAll()
    {
        foreach (var (_, gpu) in uploaded) Unload(gpu);
        uploaded.Clear();
    }
}
