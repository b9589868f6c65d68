/*
 * Loads a recording, opens a window of the recorded screen's size, builds the scene and draws the
 * same frame over and over in two rounds. The first round runs without a pass callback and gives
 * the frame rate; the second hands BareScene.Draw a callback that adds each pass's time to the
 * slot of its number. A third argument has one more frame drawn and saved as an image.
 * Recording.Read takes the file strictly front to back, so its order of reads is the file format.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

// The yardstick for the game's frame: draws a frame the game recorded (GAME_RENDER_RECORD) with plain raylib calls,
// the same meshes with the same shaders, shadow casters into a shadow map of the same size, world texts as textured
// quads of the same sizes and the interface's quads, into a target of the same size, and nothing else: no engine,
// no update. Prints the frame rate uncapped, then each pass's time with glFinish after each (as the game's
// GAME_PASS_TIMES does). Usage: RenderBare FRAME.rfr [frames [screenshot.png]]  (bench/render.sh runs it next to the game).
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: RenderBare FRAME.rfr [frames]");
    return 2;
}
int frames = args.Length > 1 ? int.Parse(args[1]) : 600;
const int warmup = 120;
// Read before the window opens, so an unreadable file ends the program without one.
var rec = Recording.Read(args[0]);

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(rec.ScreenW, rec.ScreenH, "bare replay");
Raylib.SetTargetFPS(0);
var scene = new BareScene(rec);

var sw = new Stopwatch();
// Indexed by the pass numbers Draw reports, and names runs in the same order.
double[] passes = new double[5];
string[] names = ["shadow", "world", "world text", "interface", "present"];
for (int timed = 0; timed < 2; timed++)
{
    int counted = 0;
    for (int f = 0; f < warmup + frames; f++)
    {
        // Restarted at the first counted frame, so the elapsed time leaves the warm-up out.
        if (f == warmup) sw.Restart();
        bool count = timed == 1 && f >= warmup;
        // In the first round no callback means no waiting inside the frame, so the processor and
        // the GL can overlap as usual.
        scene.Draw(timed == 1 ? (p, ms) => { if (count) passes[p] += ms; } : null);
        if (f >= warmup) counted++;
    }
    // 600 frames in 1500 ms make 2.5 ms a frame, printed as 400 fps.
    double ms = sw.Elapsed.TotalMilliseconds / counted;
    if (timed == 0) Console.WriteLine($"bare: fps {1000 / ms:0.0}, frame {ms:0.00} ms over {counted} frames");
    else
    {
        var parts = names.Select((n, i) => $"{n} {passes[i] / counted:0.00}");
        Console.WriteLine($"bare: passes over {counted} frames, ms per frame with glFinish after each: {string.Join(", ", parts)}, " +
                          $"sum {passes.Sum() / counted:0.00}");
    }
}
if (args.Length > 2)
{
    // A look at what was drawn: the last frame again, read back before it is shown.
    scene.Draw(null, beforePresent: () =>
    {
        // Quads still in the batch are not in the framebuffer yet; without the flush the picture
        // would lack them.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, args[2]);
        Raylib.UnloadImage(image);
    });
}
Raylib.CloseWindow();
return 0;

/// <summary>The recorded frame as the game wrote it (see the game's FrameRecord for the layout).</summary>
internal sealed class Recording
{
    public int ScreenW, ScreenH;
    public Color HostClear;
    public string LitVertex = "", LitFragment = "", DepthVertex = "", DepthFragment = "";
    public bool TargetUsed;
    public int TargetW, TargetH, TargetSamples;
    public Color TargetClear;
    public bool SkyDrawn;
    public int SkyX, SkyY, SkyW, SkyH;
    public Color SkyTop, SkyBottom;
    public bool ShadowUsed;
    public int ShadowRes;
    public Matrix4x4 ShadowView, ShadowProj;
    public double ShadowNear, ShadowFar;
    public Vector3 CamPos, CamTarget, CamUp;
    public float CamFovY;
    public double CamNear, CamFar;
    /// <summary>
    /// The number of values tells SetUniforms the type, such as 3 for a vector and 16 for a matrix.
    /// </summary>
    public List<(string Name, float[] Values)> Uniforms = new();
    public Dictionary<int, MeshData> Meshes = new();
    /// <summary>
    /// Kept in file order, which is the drawing order within a pass.
    /// </summary>
    public List<GroupData> Groups = new();
    public List<TextData> Texts = new();
    public int UiW, UiH, UiQuads;
    /// <summary>
    /// Vertices as raw bytes, 20 each, four to a quad.
    /// </summary>
    public byte[] UiVertices = [];
    public List<RunData> UiRuns = new();

    public sealed class MeshData
    {
        public int VertexCount, TriangleCount;
        public float[] Vertices = [], Normals = [], TexCoords = [];
        public byte[] Colors = [];
        public ushort[]? Indices;
    }

    public sealed class GroupData
    {
        public byte Pass; // 0 shadow, 1 opaque, 2 transparent
        public int MeshId;
        public Color Color;
        public byte Flags; // 1 unlit, 2 double-sided, 4 additive
        public Matrix4x4[] Models = [];
    }

    /// <summary>
    /// Corners and Uvs pair up by index; W and H are the size of the texture, not of the quad in
    /// the world.
    /// </summary>
    public sealed class TextData
    {
        public int W, H;
        public byte Alpha;
        public Vector3[] Corners = new Vector3[4];
        public Vector2[] Uvs = new Vector2[4];
    }

    /// <summary>
    /// First and Count are in quads, W and H the texture's size. X, Y, CW and CH are the scissor
    /// rectangle, in the file for each run but used only when Clipped is true.
    /// </summary>
    public record struct RunData(int First, int Count, int W, int H, bool Clipped, int X, int Y, int CW, int CH);

    /// <summary>
    /// Nothing in the file names a field: each read has to match the writer in type and place, or
    /// what follows is misread. Throws InvalidDataException when the leading tag differs.
    /// </summary>
    public static Recording Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path), Encoding.UTF8);
        if (r.ReadString() != "RFR1") throw new InvalidDataException($"{path} is not a recorded frame");
        var d = new Recording();
        d.ScreenW = r.ReadInt32(); d.ScreenH = r.ReadInt32(); d.HostClear = ReadColor(r);
        d.LitVertex = r.ReadString(); d.LitFragment = r.ReadString(); d.DepthVertex = r.ReadString(); d.DepthFragment = r.ReadString();
        d.TargetUsed = r.ReadBoolean(); d.TargetW = r.ReadInt32(); d.TargetH = r.ReadInt32(); d.TargetSamples = r.ReadInt32();
        d.TargetClear = ReadColor(r);
        d.SkyDrawn = r.ReadBoolean(); d.SkyX = r.ReadInt32(); d.SkyY = r.ReadInt32(); d.SkyW = r.ReadInt32(); d.SkyH = r.ReadInt32();
        d.SkyTop = ReadColor(r); d.SkyBottom = ReadColor(r);
        d.ShadowUsed = r.ReadBoolean(); d.ShadowRes = r.ReadInt32(); d.ShadowView = ReadMatrix(r); d.ShadowProj = ReadMatrix(r);
        d.ShadowNear = r.ReadDouble(); d.ShadowFar = r.ReadDouble();
        d.CamPos = ReadVector(r); d.CamTarget = ReadVector(r); d.CamUp = ReadVector(r); d.CamFovY = r.ReadSingle();
        d.CamNear = r.ReadDouble(); d.CamFar = r.ReadDouble();
        int n = r.ReadInt32();
        for (int i = 0; i < n; i++)
        {
            string name = r.ReadString();
            var v = new float[r.ReadInt32()];
            for (int k = 0; k < v.Length; k++) v[k] = r.ReadSingle();
            d.Uniforms.Add((name, v));
        }
        n = r.ReadInt32();
        for (int i = 0; i < n; i++)
        {
            int id = r.ReadInt32();
            // Initializers run in written order, so the order of these assignments is the order in
            // the file; the same holds for the groups and texts below, and for the arguments of
            // the runs.
            var m = new MeshData { VertexCount = r.ReadInt32(), TriangleCount = r.ReadInt32() };
            m.Vertices = Floats(r, m.VertexCount * 3);
            m.Normals = Floats(r, m.VertexCount * 3);
            m.TexCoords = Floats(r, m.VertexCount * 2);
            m.Colors = r.ReadBytes(m.VertexCount * 4);
            // Three indices of two bytes make 6 bytes a triangle: 12 triangles take 72 bytes and
            // give 36 indices.
            if (r.ReadBoolean()) m.Indices = MemoryMarshal.Cast<byte, ushort>(r.ReadBytes(m.TriangleCount * 6)).ToArray();
            // A repeated id replaces the earlier mesh.
            d.Meshes[id] = m;
        }
        n = r.ReadInt32();
        for (int i = 0; i < n; i++)
        {
            var g = new GroupData { Pass = r.ReadByte(), MeshId = r.ReadInt32(), Color = ReadColor(r), Flags = r.ReadByte() };
            g.Models = new Matrix4x4[r.ReadInt32()];
            for (int k = 0; k < g.Models.Length; k++) g.Models[k] = ReadMatrix(r);
            d.Groups.Add(g);
        }
        n = r.ReadInt32();
        for (int i = 0; i < n; i++)
        {
            var t = new TextData { W = r.ReadInt32(), H = r.ReadInt32(), Alpha = r.ReadByte() };
            for (int k = 0; k < 4; k++)
            {
                t.Corners[k] = ReadVector(r);
                t.Uvs[k] = new Vector2(r.ReadSingle(), r.ReadSingle());
            }
            d.Texts.Add(t);
        }
        d.UiW = r.ReadInt32(); d.UiH = r.ReadInt32(); d.UiQuads = r.ReadInt32();
        // The length in front counts bytes, not vertices or quads.
        d.UiVertices = r.ReadBytes(r.ReadInt32());
        n = r.ReadInt32();
        for (int i = 0; i < n; i++)
            d.UiRuns.Add(new RunData(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadBoolean(),
                r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32()));
        return d;
    }

    /// <summary>
    /// Reinterprets the bytes as they lie: 24 vertices of 3 floats are 72 floats, or 288 bytes.
    /// </summary>
    private static float[] Floats(BinaryReader r, int count) => MemoryMarshal.Cast<byte, float>(r.ReadBytes(count * 4)).ToArray();

    private static Color ReadColor(BinaryReader r) => new(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());

    private static Vector3 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    /// <summary>
    /// Takes 64 bytes, row by row from M11, M12 up to M44.
    /// </summary>
    private static Matrix4x4 ReadMatrix(BinaryReader r) => new(
        r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
        r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
        r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
        r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
