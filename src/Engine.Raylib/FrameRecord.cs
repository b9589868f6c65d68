/*
 * Collects one frame's drawing input in static fields and writes it out as a single binary file.
 * BeginFrame empties the lists and turns On true, the hooks then add what the passes draw, and
 * EndFrame turns On off and saves through Write. The hooks do not test On themselves: the caller
 * does, as LitShader.Apply does before it records its uniforms. Since all state is static and
 * unlocked, the calls belong on the one thread that draws.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Benchmark aid: with GAME_RENDER_RECORD naming a file, the last frame of a run with a frame limit writes
/// down what it handed to the GL (shaders, meshes, draws with their matrices and colours, the shadow map's and the
/// camera's matrices, the world texts' quads, the interface's vertices and runs), so that the bare replay in
/// bench/RenderBare can draw the same load with plain raylib calls. Off, each hook is one static read.</summary>
internal static class FrameRecord
{
    public const string Variable = "GAME_RENDER_RECORD";
    /// <summary>
    /// Written first in the file, through BinaryWriter's string format, so a length byte of 4 comes
    /// before the four letters.
    /// </summary>
    public const string Magic = "RFR1";

    /// <summary>
    /// Read once, when the class is first used; an empty variable counts as unset, and later
    /// changes to it have no effect.
    /// </summary>
    public static readonly string? FilePath = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } p ? p : null;

    /// <summary>True while the frame being drawn is recorded.</summary>
    public static bool On { get; private set; }

    /// <summary>
    /// Stored in the file as a byte, so the order of the names is part of the format.
    /// </summary>
    public enum GroupPass : byte { Shadow, Opaque, Transparent }

    /// <summary>
    /// Also stored as a byte, with one bit per flag: an unlit, additive draw is 1 + 4 = 5.
    /// </summary>
    [Flags]
    public enum GroupFlags : byte { None = 0, Unlit = 1, DoubleSided = 2, Additive = 4 }

    /// <summary>
    /// One draw call: a mesh, named by its id in the meshes table, and a matrix for each copy of
    /// it.
    /// </summary>
    private sealed class Group
    {
        public GroupPass Pass;
        public int MeshId;
        public Raylib_cs.Color Color;
        public GroupFlags Flags;
        public Matrix4x4[] Models = [];
    }

    private static Raylib_cs.Color hostClear;
    private static int screenW, screenH;
    /// <summary>
    /// Says whether Target was called this frame. The fields beneath are written either way, which
    /// keeps the file's layout fixed; skyDrawn and shadowUsed work the same.
    /// </summary>
    private static bool targetUsed;
    private static int targetW, targetH, targetSamples;
    private static Raylib_cs.Color targetClear;
    private static bool skyDrawn;
    private static int skyX, skyY, skyW, skyH;
    private static Raylib_cs.Color skyTop, skyBottom;
    private static bool shadowUsed;
    private static int shadowRes;
    private static Matrix4x4 shadowView, shadowProj;
    private static double shadowNear, shadowFar;
    private static Camera3D camera;
    private static double cameraNear, cameraFar;
    private static readonly List<(string Name, float[] Values)> uniforms = new();
    private static readonly List<Group> groups = new();
    /// <summary>
    /// Keyed by GpuMesh.Id, so a mesh drawn in several groups is stored once.
    /// </summary>
    private static readonly Dictionary<int, Mesh> meshes = new();
    private static readonly List<(int W, int H, byte Alpha, Vector3[] Corners, Vector2[] Uvs)> texts = new();
    private static int uiW, uiH;
    private static byte[] uiVertices = [];
    private static int uiQuads;
    /// <summary>
    /// W and H are the texture's size; X, Y, CW and CH are the rectangle that goes with Clipped.
    /// </summary>
    private static readonly List<(int First, int Count, int W, int H, bool Clipped, int X, int Y, int CW, int CH)> uiRuns = new();

    /// <summary>
    /// Needs an open window, since the screen size is asked from raylib here.
    /// </summary>
    public static void BeginFrame(Raylib_cs.Color clear)
    {
        On = true;
        hostClear = clear;
        screenW = Raylib.GetScreenWidth();
        screenH = Raylib.GetScreenHeight();
        // Only the flags are reset; the values behind them stay until the matching hook is called.
        targetUsed = skyDrawn = shadowUsed = false;
        uniforms.Clear();
        groups.Clear();
        meshes.Clear();
        texts.Clear();
        uiRuns.Clear();
        // Resetting the count is enough for the vertices: the next Interface call starts at byte 0
        // and resizes the array to fit.
        uiQuads = 0;
    }

    public static void Target(int w, int h, int samples, Raylib_cs.Color clear)
    {
        targetUsed = true;
        (targetW, targetH, targetSamples, targetClear) = (w, h, samples, clear);
    }

    public static void Sky(int x, int y, int w, int h, Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        skyDrawn = true;
        (skyX, skyY, skyW, skyH, skyTop, skyBottom) = (x, y, w, h, top, bottom);
    }

    public static void Shadow(int resolution, Matrix4x4 view, Matrix4x4 projection, double near, double far)
    {
        shadowUsed = true;
        (shadowRes, shadowView, shadowProj, shadowNear, shadowFar) = (resolution, view, projection, near, far);
    }

    public static void Camera(Camera3D cam, double near, double far) => (camera, cameraNear, cameraFar) = (cam, near, far);

    public static void Uniform(string name, params float[] values)
    {
        // The first value set under a name in a frame is kept, and later ones are dropped. The
        // search is linear, which does for a short list.
        foreach (var u in uniforms)
            if (u.Name == name) return;
        uniforms.Add((name, values));
    }

    public static unsafe void Draw(GroupPass pass, GpuMesh gpu, Raylib_cs.Color color, GroupFlags flags, Matrix4x4* models, int count)
    {
        // The matrices are copied because the caller's pointer need not stay valid until EndFrame.
        var g = new Group { Pass = pass, MeshId = gpu.Id, Color = color, Flags = flags, Models = new Matrix4x4[count] };
        for (int i = 0; i < count; i++) g.Models[i] = models[i];
        groups.Add(g);
        // This copies the Mesh struct but not the arrays it points to. Write reads those at the
        // end of the frame, so the mesh must not be unloaded before then.
        meshes.TryAdd(gpu.Id, gpu.Mesh);
    }

    /// <summary>
    /// Keeps the two arrays themselves, not copies, so the caller must leave them unchanged until
    /// EndFrame. Write takes four entries from each.
    /// </summary>
    public static void Text(int textureW, int textureH, byte alpha, Vector3[] corners, Vector2[] uvs) =>
        texts.Add((textureW, textureH, alpha, corners, uvs));

    public static unsafe void Interface(int w, int h, void* vertices, int quads, int bytesPerQuad)
    {
        (uiW, uiH) = (w, h);
        // The interface may be flushed several times a frame, and each flush is appended. With 10
        // quads recorded at 80 bytes each, the next 5 start at byte 800 and the array grows to
        // 1200. This holds only if bytesPerQuad is the same for the whole frame.
        int start = uiQuads * bytesPerQuad;
        Array.Resize(ref uiVertices, start + quads * bytesPerQuad);
        new ReadOnlySpan<byte>(vertices, quads * bytesPerQuad).CopyTo(uiVertices.AsSpan(start));
        uiQuads += quads;
    }

    /// <summary>One run of interface quads, numbered from the start of the frame's quads.</summary>
    public static void InterfaceRun(int firstQuad, int count, int textureW, int textureH, bool clipped, int x, int y, int w, int h) =>
        uiRuns.Add((firstQuad, count, textureW, textureH, clipped, x, y, w, h));

    /// <summary>Quads of the interface recorded so far this frame (a later flush numbers its runs from here).</summary>
    public static int InterfaceQuads => uiQuads;

    public static void EndFrame(string litVertex, string litFragment, string depthVertex, string depthFragment)
    {
        // Turned off before anything can fail, so an error in writing still ends the recording.
        On = false;
        if (FilePath == null) return;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            // The folder may not exist yet, and File.Create would fail without it.
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // The data goes to a temporary file, which the using block closes before the move. A
            // write that fails halfway therefore leaves an earlier recording under the real name
            // untouched.
            using (var w = new BinaryWriter(File.Create(FilePath + ".tmp"), Encoding.UTF8))
                Write(w, litVertex, litFragment, depthVertex, depthFragment);
            File.Move(FilePath + ".tmp", FilePath, overwrite: true);
            Console.WriteLine($"bench: frame recorded in {FilePath} ({groups.Count} draws, {meshes.Count} meshes, " +
                              $"{texts.Count} texts, {uiQuads} interface quads in {uiRuns.Count} runs)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed recording is logged and the run goes on.
            Log.Error($"The frame was not recorded in {FilePath}: {e.Message}");
        }
    }

    /// <summary>
    /// The order and width of these writes are the file format: fields carry no tags, so a reader
    /// must take them in exactly this order. Lists start with their count.
    /// </summary>
    private static unsafe void Write(BinaryWriter w, string litVertex, string litFragment, string depthVertex, string depthFragment)
    {
        w.Write(Magic);
        w.Write(screenW); w.Write(screenH); WriteColor(w, hostClear);
        w.Write(litVertex); w.Write(litFragment); w.Write(depthVertex); w.Write(depthFragment);
        w.Write(targetUsed); w.Write(targetW); w.Write(targetH); w.Write(targetSamples); WriteColor(w, targetClear);
        w.Write(skyDrawn); w.Write(skyX); w.Write(skyY); w.Write(skyW); w.Write(skyH); WriteColor(w, skyTop); WriteColor(w, skyBottom);
        // The near and far distances are doubles of 8 bytes here and for the camera, while vectors
        // and matrices are made of 4-byte floats.
        w.Write(shadowUsed); w.Write(shadowRes); WriteMatrix(w, shadowView); WriteMatrix(w, shadowProj); w.Write(shadowNear); w.Write(shadowFar);
        WriteVector(w, camera.Position); WriteVector(w, camera.Target); WriteVector(w, camera.Up); w.Write(camera.FovY);
        w.Write(cameraNear); w.Write(cameraFar);
        w.Write(uniforms.Count);
        foreach (var (name, values) in uniforms)
        {
            w.Write(name);
            w.Write(values.Length);
            foreach (var v in values) w.Write(v);
        }
        w.Write(meshes.Count);
        foreach (var (id, m) in meshes)
        {
            w.Write(id); w.Write(m.VertexCount); w.Write(m.TriangleCount);
            // The sizes are bytes per vertex: 12 for three floats, 8 for two, 4 for a colour. The
            // data comes from the arrays in main memory, not from the GPU.
            w.Write(new ReadOnlySpan<byte>(m.Vertices, m.VertexCount * 12));
            w.Write(new ReadOnlySpan<byte>(m.Normals, m.VertexCount * 12));
            w.Write(new ReadOnlySpan<byte>(m.TexCoords, m.VertexCount * 8));
            w.Write(new ReadOnlySpan<byte>(m.Colors, m.VertexCount * 4));
            // Meshes with more than 65535 vertices are uploaded without indices, so a flag says
            // whether the index block follows. It takes 6 bytes per triangle, three 16-bit
            // indices.
            w.Write(m.Indices != null);
            if (m.Indices != null) w.Write(new ReadOnlySpan<byte>(m.Indices, m.TriangleCount * 6));
        }
        w.Write(groups.Count);
        foreach (var g in groups)
        {
            w.Write((byte)g.Pass); w.Write(g.MeshId); WriteColor(w, g.Color); w.Write((byte)g.Flags);
            w.Write(g.Models.Length);
            foreach (var m in g.Models) WriteMatrix(w, m);
        }
        w.Write(texts.Count);
        foreach (var t in texts)
        {
            w.Write(t.W); w.Write(t.H); w.Write(t.Alpha);
            for (int i = 0; i < 4; i++) { WriteVector(w, t.Corners[i]); w.Write(t.Uvs[i].X); w.Write(t.Uvs[i].Y); }
        }
        // The length in bytes goes before the vertices, so a reader can divide it by the quad
        // count to get the size of a quad.
        w.Write(uiW); w.Write(uiH); w.Write(uiQuads); w.Write(uiVertices.Length); w.Write(uiVertices);
        w.Write(uiRuns.Count);
        foreach (var r in uiRuns)
        {
            w.Write(r.First); w.Write(r.Count); w.Write(r.W); w.Write(r.H);
            w.Write(r.Clipped); w.Write(r.X); w.Write(r.Y); w.Write(r.CW); w.Write(r.CH);
        }
    }

    private static void WriteColor(BinaryWriter w, Raylib_cs.Color c) { w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A); }

    private static void WriteVector(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }

    /// <summary>
    /// Writes the sixteen floats row by row, the same order LitShader uses for its recorded
    /// lightVP.
    /// </summary>
    private static void WriteMatrix(BinaryWriter w, in Matrix4x4 m)
    {
        w.Write(m.M11); w.Write(m.M12); w.Write(m.M13); w.Write(m.M14);
        w.Write(m.M21); w.Write(m.M22); w.Write(m.M23); w.Write(m.M24);
        w.Write(m.M31); w.Write(m.M32); w.Write(m.M33); w.Write(m.M34);
        w.Write(m.M41); w.Write(m.M42); w.Write(m.M43); w.Write(m.M44);
    }
}
