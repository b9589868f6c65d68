/*
 * Turns interface drawing calls into textured quads, grouped in runs of equal state, and draws
 * them through its own GL buffers. Between Begin and End, SetClip, Quad and Glyph go through
 * Switch, which closes a run when texture or clip changes, and Emit, which writes four vertices
 * and extends the current run. Flush uploads the vertices and issues one draw call per run, at End
 * or when the buffer fills up. Quads are drawn in the order they arrive, so later ones cover
 * earlier ones. The constructor already creates GL buffers and therefore needs the context.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.UI;
using Raylib_cs;
using Color = Engine.Color;

namespace Engine.RaylibBackend;

/// <summary>Collects the interface's quads and glyphs into one vertex buffer of its own and draws it with
/// raylib's default shader in a handful of calls: one per run of quads that share a texture and a clip
/// rectangle (clip rectangles arrive already intersected). Filling managed memory and uploading it once costs
/// far less than feeding raylib's batch a vertex at a time. Coordinates stay y-up: the projection flips.</summary>
internal sealed unsafe class UiRenderer : IUiRenderTarget, IDisposable
{
    /// <summary>
    /// 20 bytes in this field order: position at 0, texture coordinates at 8, colour at 16.
    /// CreateBuffers gives GL these same offsets, so the two must change together.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public float X, Y, U, V;
        public uint Rgba;
    }

    /// <summary>
    /// A run of consecutive quads and the state they share. The clip rectangle has meaning only
    /// while Clipped is true.
    /// </summary>
    private struct Segment
    {
        public int FirstQuad, QuadCount;
        public uint Texture;
        public bool Clipped;
        public int X, Y, W, H;
    }

    /// <summary>
    /// 16384 quads of 4 vertices end at index 65535, the largest a ushort holds.
    /// </summary>
    private const int MaxQuads = 16384; // indices are 16-bit
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    /// <summary>On-screen em size below which the small glyph set looks better.</summary>
    private const float SmallGlyphsBelow = 34f;

    private readonly UiAtlas atlas;
    private readonly Vertex[] vertices = new Vertex[MaxQuads * 4];
    private readonly List<Segment> segments = new(16);
    /// <summary>
    /// Quads waiting in the vertex array. Flush resets it, while quadsThisFrame goes on counting
    /// over the whole frame.
    /// </summary>
    private int quads;
    private uint vao, vbo, ebo;
    private int screenWidth, screenHeight;
    private Segment current;
    private bool haveCurrent;

    public UiRenderer(UiAtlas atlas)
    {
        this.atlas = atlas;
        CreateBuffers();
    }

    public int QuadsLastFrame { get; private set; }
    public int DrawCallsLastFrame { get; private set; }
    private int quadsThisFrame, drawCallsThisFrame;

    private void CreateBuffers()
    {
        // Attribute locations come from raylib's default shader, since Flush draws with that one.
        int* locs = Rlgl.GetShaderLocsDefault();
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (Vertex* v = vertices) vbo = Rlgl.LoadVertexBuffer(v, vertices.Length * sizeof(Vertex), true);
        uint pos = (uint)locs[(int)ShaderLocationIndex.VertexPosition];
        uint uv = (uint)locs[(int)ShaderLocationIndex.VertexTexcoord01];
        uint col = (uint)locs[(int)ShaderLocationIndex.VertexColor];
        Rlgl.SetVertexAttribute(pos, 2, GlFloat, false, sizeof(Vertex), 0);
        Rlgl.EnableVertexAttribute(pos);
        Rlgl.SetVertexAttribute(uv, 2, GlFloat, false, sizeof(Vertex), 8);
        Rlgl.EnableVertexAttribute(uv);
        Rlgl.SetVertexAttribute(col, 4, GlUnsignedByte, true, sizeof(Vertex), 16);
        Rlgl.EnableVertexAttribute(col);
        var indices = new ushort[MaxQuads * 6];
        for (int q = 0; q < MaxQuads; q++)
        {
            // Two triangles per quad, matching Emit's corner order of top left, bottom left,
            // bottom right, top right. Quad 2 gets the indices 8, 9, 10 and 8, 10, 11.
            int i = q * 6, v0 = q * 4;
            indices[i] = (ushort)v0;
            indices[i + 1] = (ushort)(v0 + 1);
            indices[i + 2] = (ushort)(v0 + 2);
            indices[i + 3] = (ushort)v0;
            indices[i + 4] = (ushort)(v0 + 2);
            indices[i + 5] = (ushort)(v0 + 3);
        }
        // Created while the vertex array is bound, which makes the array remember it; Flush then
        // needs to bind only the vertex array. The indices never change after this.
        fixed (ushort* p = indices) ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    public void Begin(int width, int height)
    {
        screenWidth = width;
        screenHeight = height;
        quads = 0;
        segments.Clear();
        haveCurrent = false;
        current = default;
        quadsThisFrame = drawCallsThisFrame = 0;
    }

    public void End()
    {
        Flush();
        QuadsLastFrame = quadsThisFrame;
        DrawCallsLastFrame = drawCallsThisFrame;
    }

    // ---- render target --------------------------------------------------------------------------

    public void SetClip(Rect? screenRect)
    {
        var next = current;
        // Rounds outwards so partly covered pixels stay visible: XMin 10.4 and XMax 20.2 give X 10
        // and W 11. An inverted rectangle becomes size 0, and Emit then drops its quads.
        if (screenRect is { } r)
        {
            next.Clipped = true;
            next.X = (int)MathF.Floor(r.XMin);
            next.Y = (int)MathF.Floor(r.YMin);
            next.W = Math.Max(0, (int)MathF.Ceiling(r.XMax) - next.X);
            next.H = Math.Max(0, (int)MathF.Ceiling(r.YMax) - next.Y);
        }
        else next.Clipped = false;
        Switch(next);
    }

    public void Quad(Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Rect uv, Sprite? sprite, Color color)
    {
        float u0, v0, u1, v1;
        uint texture;
        if (sprite == null)
        {
            // All four corners sample the same white point, so the quad shows its plain vertex
            // colour.
            texture = atlas.WhiteTexture.Id;
            u0 = u1 = atlas.WhiteU;
            v0 = v1 = atlas.WhiteV;
        }
        else
        {
            // Locate comes first because it may place the sprite and so decides which page's
            // texture is needed.
            var slot = atlas.Locate(sprite);
            float pw = atlas.PageWidthOf(slot.Page), ph = atlas.PageHeightOf(slot.Page);
            texture = atlas.TextureOf(slot.Page).Id;
            u0 = (slot.X + uv.XMin * slot.W) / pw;
            u1 = (slot.X + uv.XMax * slot.W) / pw;
            // Sprite v runs up from its bottom row; texture rows run down from the top.
            v0 = (slot.Y + (1 - uv.YMin) * slot.H) / ph;
            v1 = (slot.Y + (1 - uv.YMax) * slot.H) / ph;
        }
        UseTexture(texture);
        Emit(bl, br, tr, tl, u0, v0, u1, v1, color);
    }

    public void Glyph(int codepoint, float size, Vector2 origin, Vector2 unitX, Vector2 unitY, Color color, bool outline)
    {
        // The length of unitY brings in the canvas scale: size 16 with length 2 is 32 pixels on
        // screen, which picks the small set. If that set is empty, the large one is used.
        float emPixels = size * unitY.Length();
        var set = emPixels < SmallGlyphsBelow && atlas.Small.Glyphs.Count > 0 ? atlas.Small : atlas.Large;
        // An unknown character falls back to '?', and if that is missing too, nothing is drawn.
        if (!set.Glyphs.TryGetValue(codepoint, out var pair) && !set.Glyphs.TryGetValue('?', out pair)) return;
        ref readonly var box = ref outline ? ref pair.Outline : ref pair.Fill;
        var right = unitX * size;
        var up = unitY * size;
        var tl = origin + right * box.Left + up * box.Top;
        var tr = tl + right * box.Width;
        var bl = tl - up * box.Height;
        var br = bl + right * box.Width;
        // Glyphs share the first page with the white block, so text and plain shapes can stay in
        // one run.
        UseTexture(atlas.WhiteTexture.Id);
        // Glyph boxes keep v top-down: V0 is the top row.
        Emit(bl, br, tr, tl, box.U0, box.V1, box.U1, box.V0, color);
    }

    // ---- batching -------------------------------------------------------------------------------

    private void UseTexture(uint texture)
    {
        if (haveCurrent && current.Texture == texture) return;
        var next = current;
        next.Texture = texture;
        Switch(next);
    }

    /// <summary>
    /// Starts a new run unless the state is unchanged. A run without quads is dropped, so changing
    /// clip and texture in a row costs no draw call.
    /// </summary>
    private void Switch(in Segment next)
    {
        if (haveCurrent && SameState(current, next)) return;
        if (haveCurrent && current.QuadCount > 0) segments.Add(current);
        current = next;
        current.FirstQuad = quads;
        current.QuadCount = 0;
        haveCurrent = true;
    }

    private static bool SameState(in Segment a, in Segment b) =>
        a.Texture == b.Texture && a.Clipped == b.Clipped && (!a.Clipped || (a.X == b.X && a.Y == b.Y && a.W == b.W && a.H == b.H));

    /// <summary>One quad; v0 belongs to the bottom edge, v1 to the top edge.</summary>
    private void Emit(Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, float u0, float v0, float u1, float v1, Color color)
    {
        if (current.Clipped && (current.W == 0 || current.H == 0)) return;
        if (quads == MaxQuads)
        {
            // The buffer is full: Flush draws it and ends the run, then Switch opens a new one
            // with the same texture and clip, starting at quad 0.
            var state = current;
            Flush();
            Switch(state);
        }
        // Red sits in the lowest byte, so in little-endian memory the bytes read R, G, B, A, the
        // order the colour attribute expects.
        uint rgba = Color.ToByte(color.R) | (uint)Color.ToByte(color.G) << 8 | (uint)Color.ToByte(color.B) << 16 |
                    (uint)Color.ToByte(color.A) << 24;
        int i = quads * 4;
        vertices[i] = new Vertex { X = tl.X, Y = tl.Y, U = u0, V = v1, Rgba = rgba };
        vertices[i + 1] = new Vertex { X = bl.X, Y = bl.Y, U = u0, V = v0, Rgba = rgba };
        vertices[i + 2] = new Vertex { X = br.X, Y = br.Y, U = u1, V = v0, Rgba = rgba };
        vertices[i + 3] = new Vertex { X = tr.X, Y = tr.Y, U = u1, V = v1, Rgba = rgba };
        quads++;
        quadsThisFrame++;
        current.QuadCount++;
    }

    /// <summary>Uploads the quads so far and draws them run by run.</summary>
    private void Flush()
    {
        if (haveCurrent && current.QuadCount > 0) segments.Add(current);
        // Ends the run so that the next Switch starts a new one even if the state is the same.
        haveCurrent = false;
        if (quads == 0)
        {
            segments.Clear();
            return;
        }
        // Draws what raylib's own batch still holds, so that it lands beneath the interface.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixOrtho(0, screenWidth, 0, screenHeight, -1, 1));
        var white = new Vector4(1);
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int unit = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapDiffuse], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableVertexArray(vao);
        // Uploads only the part in use: 100 quads are 100 * 4 * 20 = 8000 bytes.
        fixed (Vertex* v = vertices) Rlgl.UpdateVertexBuffer(vbo, v, quads * 4 * sizeof(Vertex), 0);
        // Has to run before segments and quads are cleared below.
        if (FrameRecord.On) Record();
        uint boundTexture = 0;
        bool scissor = false;
        foreach (var s in segments)
        {
            if (s.Clipped)
            {
                if (!scissor) Rlgl.EnableScissorTest();
                scissor = true;
                Rlgl.Scissor(s.X, s.Y, s.W, s.H);
            }
            else if (scissor)
            {
                Rlgl.DisableScissorTest();
                scissor = false;
            }
            if (s.Texture != boundTexture)
            {
                Rlgl.EnableTexture(s.Texture);
                boundTexture = s.Texture;
            }
            // Six indices per quad: a run of 3 quads from quad 10 starts at index 60 and takes 18.
            Rlgl.DrawVertexArrayElements(s.FirstQuad * 6, s.QuadCount * 6, null);
            drawCallsThisFrame++;
        }
        if (scissor) Rlgl.DisableScissorTest();
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        segments.Clear();
        quads = 0;
    }

    private void Record()
    {
        // FirstQuad counts from the start of this flush, so it is shifted by the recorder's count,
        // read before this flush's vertices are handed over.
        int first = FrameRecord.InterfaceQuads;
        foreach (var s in segments)
        {
            var (w, h) = atlas.SizeOfTexture(s.Texture);
            FrameRecord.InterfaceRun(first + s.FirstQuad, s.QuadCount, w, h, s.Clipped, s.X, s.Y, s.W, s.H);
        }
        fixed (Vertex* v = vertices) FrameRecord.Interface(screenWidth, screenHeight, v, quads, 4 * sizeof(Vertex));
    }

    /// <summary>
    /// Zeroing the ids makes a second call do nothing. The atlas was passed in and is left for its
    /// owner to unload.
    /// </summary>
    public void Dispose()
    {
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        if (ebo != 0) Rlgl.UnloadVertexBuffer(ebo);
        vao = vbo = ebo = 0;
    }
}
