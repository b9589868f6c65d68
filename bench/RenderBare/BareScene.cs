/*
 * Replays one recorded frame through raylib. The constructor uploads the meshes, builds a plain
 * and an instanced variant of both shaders, and makes the shadow map, the render target and blank
 * textures, so it needs an open window. Draw then keeps a fixed order: shadow map, sky and world,
 * world texts, the target stretched onto the window, the interface, present. Text and interface
 * quads go into raylib's batch, which is drawn with whatever GL state holds at the flush, so the
 * batch is flushed around changes of state; meshes are drawn at once.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

/// <summary>The recorded frame's GL objects, loaded once, and the frame drawn with plain raylib calls.</summary>
internal sealed unsafe class BareScene
{
    private readonly Recording rec;
    private readonly Dictionary<int, Mesh> meshes = new();
    private readonly Shader lit, litInstanced, depth, depthInstanced;
    private Material litMat, litInstancedMat, depthMat, depthInstancedMat;
    private readonly RenderTexture2D shadow, target;
    private readonly Texture2D[] textTextures;
    private readonly Dictionary<(int, int), Texture2D> uiTextures = new();
    private readonly int unlitLoc, unlitInstancedLoc;
    /// <summary>
    /// Stays null when the library does not export the symbol; the timing in Draw then only flushes
    /// the batch.
    /// </summary>
    private static delegate* unmanaged<void> glFinish;

    public BareScene(Recording rec)
    {
        this.rec = rec;
        foreach (var (id, d) in rec.Meshes) meshes[id] = Upload(d);
        lit = Load(rec.LitVertex, rec.LitFragment, false);
        litInstanced = Load(rec.LitVertex, rec.LitFragment, true);
        depth = Load(rec.DepthVertex, rec.DepthFragment, false);
        depthInstanced = Load(rec.DepthVertex, rec.DepthFragment, true);
        litMat = MaterialOf(lit);
        litInstancedMat = MaterialOf(litInstanced);
        depthMat = MaterialOf(depth);
        depthInstancedMat = MaterialOf(depthInstanced);
        unlitLoc = Raylib.GetShaderLocation(lit, "unlit");
        unlitInstancedLoc = Raylib.GetShaderLocation(litInstanced, "unlit");

        if (rec.ShadowUsed)
        {
            uint fb = Rlgl.LoadFramebuffer();
            uint tex = Rlgl.LoadTextureDepth(rec.ShadowRes, rec.ShadowRes, false);
            Rlgl.FramebufferAttach(fb, tex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            var depthTexture = new Texture2D { Id = tex, Width = rec.ShadowRes, Height = rec.ShadowRes, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
            // The framebuffer has a depth texture and no colour one. The colour slot keeps the
            // width and height with Id 0 because BeginTextureMode sizes the viewport from it.
            shadow = new RenderTexture2D { Id = fb, Texture = depthTexture with { Id = 0 }, Depth = depthTexture };
            // raylib binds a material's maps when it draws a mesh, so the shadow map reaches the
            // lit shaders through the specular slot.
            litMat.Maps[(int)MaterialMapIndex.Specular].Texture = depthTexture;
            litInstancedMat.Maps[(int)MaterialMapIndex.Specular].Texture = depthTexture;
        }
        if (rec.TargetSamples > 1) Console.WriteLine("bare: the recorded target was multisampled; this replay draws it with one sample");
        if (rec.TargetUsed)
        {
            target = Raylib.LoadRenderTexture(rec.TargetW, rec.TargetH);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
        textTextures = rec.Texts.Select(t => TextureOfSize(t.W, t.H)).ToArray();
        // DrawInterface looks textures up by the recorded size, so the key keeps it as it stands;
        // only the texture is raised to at least 1 by 1.
        foreach (var r in rec.UiRuns)
            if (!uiTextures.ContainsKey((r.W, r.H))) uiTextures[(r.W, r.H)] = TextureOfSize(Math.Max(1, r.W), Math.Max(1, r.H));

        var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        // The export is a variable that holds the function's address, hence the extra read through
        // slot. The window must be open by now for that variable to be filled.
        if (NativeLibrary.TryGetExport(lib, "glad_glFinish", out var slot)) glFinish = (delegate* unmanaged<void>)*(IntPtr*)slot;
    }

    /// <summary>One frame; with <paramref name="pass"/>, each pass waits for the GL and reports its milliseconds.</summary>
    public void Draw(Action<int, double>? pass, Action? beforePresent = null)
    {
        long last = Stopwatch.GetTimestamp();
        // Closes pass p: flushes what is queued and waits for the GL, so the time since the last
        // call belongs to p alone. Without a callback it returns at once.
        void End(int p)
        {
            if (pass == null) return;
            Rlgl.DrawRenderBatchActive();
            if (glFinish != null) glFinish();
            long now = Stopwatch.GetTimestamp();
            pass(p, Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
        }

        Raylib.BeginDrawing();
        // The target is stretched over the whole window: only a window drawn straight needs clearing.
        if (!rec.TargetUsed) Raylib.ClearBackground(rec.HostClear);
        if (rec.ShadowUsed) DrawShadow();
        End(0);

        if (rec.TargetUsed)
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(rec.TargetClear);
        }
        // Drawn before the 3D mode turns depth testing on, so the world covers it wherever it
        // draws.
        if (rec.SkyDrawn) Raylib.DrawRectangleGradientV(rec.SkyX, rec.SkyY, rec.SkyW, rec.SkyH, rec.SkyTop, rec.SkyBottom);
        // BeginMode3D builds its projection from these planes, so they have to be set first.
        Rlgl.SetClipPlanes(rec.CamNear, rec.CamFar);
        Raylib.BeginMode3D(new Camera3D
        {
            Position = rec.CamPos, Target = rec.CamTarget, Up = rec.CamUp, FovY = rec.CamFovY, Projection = CameraProjection.Perspective,
        });
        SetUniforms(lit);
        SetUniforms(litInstanced);
        DrawWorld();
        End(1);
        // The corners are world positions, so the texts need the 3D mode still on.
        DrawTexts();
        Raylib.EndMode3D();
        if (rec.TargetUsed) Raylib.EndTextureMode();
        End(2);
        if (rec.TargetUsed)
        {
            // The negative height flips the picture: a render texture is stored bottom row first.
            var src = new Rectangle(0, 0, rec.TargetW, -rec.TargetH);
            var dst = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Rlgl.DrawRenderBatchActive();
            // Blending is off so that the target's alpha cannot mix in what the window held; the
            // flushes on both sides keep that to this one quad.
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(target.Texture, src, dst, Vector2.Zero, 0, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        // Counts as world again: pass 1 is reported twice a frame, so the callback has to add
        // rather than assign.
        End(1);

        DrawInterface();
        End(3);
        beforePresent?.Invoke();
        Raylib.EndDrawing();
        End(4);
    }

    private void DrawShadow()
    {
        Raylib.BeginTextureMode(shadow);
        Raylib.ClearBackground(Color.White);
        Rlgl.SetClipPlanes(rec.ShadowNear, rec.ShadowFar);
        Raylib.BeginMode3D(new Camera3D { Position = Vector3.UnitY, Target = Vector3.Zero, Up = Vector3.UnitZ, FovY = 10, Projection = CameraProjection.Orthographic });
        // The camera above only gets the 3D mode started; the recorded matrices replace the ones
        // it made.
        Rlgl.SetMatrixProjection(rec.ShadowProj);
        Rlgl.SetMatrixModelView(rec.ShadowView);
        foreach (var g in rec.Groups)
            if (g.Pass == 0) DrawGroup(g, depthMat, depthInstancedMat);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// The value both shaders last got. It lasts from frame to frame as the uniform does, and -1
    /// equals neither 0 nor 1, so the first group sets it.
    /// </summary>
    private int unlitNow = -1;

    private void DrawWorld()
    {
        bool transparent = false;
        foreach (var g in rec.Groups)
        {
            if (g.Pass == 0) continue;
            // From the first transparent group on, depth writes stay off until the loop ends, so
            // the recording has to list transparent groups after the opaque ones.
            if (g.Pass == 2 && !transparent)
            {
                transparent = true;
                Rlgl.DisableDepthMask();
            }
            // Flags combine by adding: 5 is unlit (1) and additive (4), and still culled because
            // the 2 is not set.
            if ((g.Flags & 2) != 0) Rlgl.DisableBackfaceCulling();
            else Rlgl.EnableBackfaceCulling();
            int unlit = (g.Flags & 1) != 0 ? 1 : 0;
            if (unlit != unlitNow)
            {
                unlitNow = unlit;
                Raylib.SetShaderValue(lit, unlitLoc, unlit, ShaderUniformDataType.Int);
                Raylib.SetShaderValue(litInstanced, unlitInstancedLoc, unlit, ShaderUniformDataType.Int);
            }
            if (g.Pass == 2) Raylib.BeginBlendMode((g.Flags & 4) != 0 ? BlendMode.Additive : BlendMode.Alpha);
            DrawGroup(g, litMat, litInstancedMat);
            if (g.Pass == 2) Raylib.EndBlendMode();
        }
        // A depth clear obeys the mask too: left off, the next frame could not clear its depth.
        if (transparent) Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawGroup(Recording.GroupData g, Material single, Material instanced)
    {
        var mesh = meshes[g.MeshId];
        if (g.Models.Length == 1)
        {
            // Maps is a pointer, so the colour outlives this call in the shared material; each
            // group sets its own before it draws.
            single.Maps[0].Color = g.Color;
            Raylib.DrawMesh(mesh, single, g.Models[0]);
            return;
        }
        instanced.Maps[0].Color = g.Color;
        fixed (Matrix4x4* p = g.Models) Raylib.DrawMeshInstanced(mesh, instanced, p, g.Models.Length);
    }

    private void DrawTexts()
    {
        if (rec.Texts.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        // Texts are tested against the world's depth but write none, so one text's quad cannot cut
        // out another behind it.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (int i = 0; i < rec.Texts.Count; i++)
        {
            var t = rec.Texts[i];
            Rlgl.SetTexture(textTextures[i].Id);
            Rlgl.Begin(DrawMode.Quads);
            // The blend mode expects premultiplied colour, so the alpha scales all four channels:
            // 128 roughly halves colour and coverage alike.
            Rlgl.Color4ub(t.Alpha, t.Alpha, t.Alpha, t.Alpha);
            for (int k = 0; k < 4; k++)
            {
                Rlgl.TexCoord2f(t.Uvs[k].X, t.Uvs[k].Y);
                Rlgl.Vertex3f(t.Corners[k].X, t.Corners[k].Y, t.Corners[k].Z);
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    // The interface's quads through raylib's own batch, y up like the game's coordinates.
    private void DrawInterface()
    {
        if (rec.UiQuads == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, rec.UiW, 0, rec.UiH, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        fixed (byte* bytes = rec.UiVertices)
        {
            var v = (UiVertex*)bytes;
            foreach (var run in rec.UiRuns)
            {
                if (run.Clipped)
                {
                    // Quads queued so far must go out before the scissor is on, and the clipped
                    // ones before it goes off again.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(run.X, run.Y, run.CW, run.CH);
                }
                Rlgl.SetTexture(uiTextures[(run.W, run.H)].Id);
                Rlgl.Begin(DrawMode.Quads);
                // First and Count are in quads of four vertices: corner 2 of quad 3 is vertex 14.
                // They have to stay inside UiVertices, which is read through a raw pointer.
                for (int q = run.First; q < run.First + run.Count; q++)
                for (int k = 0; k < 4; k++)
                {
                    ref var p = ref v[q * 4 + k];
                    // Red sits in the lowest byte: 0x80402010 gives 16, 32, 64 and alpha 128.
                    Rlgl.Color4ub((byte)p.Rgba, (byte)(p.Rgba >> 8), (byte)(p.Rgba >> 16), (byte)(p.Rgba >> 24));
                    Rlgl.TexCoord2f(p.U, p.V);
                    Rlgl.Vertex2f(p.X, p.Y);
                }
                Rlgl.End();
                if (run.Clipped)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableScissorTest();
                }
            }
        }
        // Flushed while the interface's projection still holds; popping first would draw the last
        // quads with the wrong matrices.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    /// <summary>
    /// Overlays the recorded bytes, 20 per vertex, so the fields' order and size are part of the
    /// file format.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct UiVertex
    {
        public float X, Y, U, V;
        public uint Rgba;
    }

    /// <summary>
    /// A uniform belongs to one shader program, so Draw calls this for both lit variants. The
    /// number of values picks the type; a count without a case is passed over, as is a name the
    /// shader does not have.
    /// </summary>
    private void SetUniforms(Shader shader)
    {
        foreach (var (name, v) in rec.Uniforms)
        {
            int loc = Raylib.GetShaderLocation(shader, name);
            if (loc < 0) continue;
            switch (v.Length)
            {
                case 1: Raylib.SetShaderValue(shader, loc, v[0], ShaderUniformDataType.Float); break;
                case 3: Raylib.SetShaderValue(shader, loc, new Vector3(v[0], v[1], v[2]), ShaderUniformDataType.Vec3); break;
                case 4: Raylib.SetShaderValue(shader, loc, new Vector4(v[0], v[1], v[2], v[3]), ShaderUniformDataType.Vec4); break;
                case 16:
                    Raylib.SetShaderValueMatrix(shader, loc, new Matrix4x4(v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7],
                        v[8], v[9], v[10], v[11], v[12], v[13], v[14], v[15]));
                    break;
            }
        }
    }

    /// <summary>
    /// raylib's mesh holds plain pointers, so the managed arrays are copied into raylib's own
    /// memory before the upload. Without indices the pointer stays null and the vertices are drawn
    /// in order, three to a triangle.
    /// </summary>
    private static Mesh Upload(Recording.MeshData d)
    {
        var m = new Mesh
        {
            VertexCount = d.VertexCount,
            TriangleCount = d.TriangleCount,
            Vertices = Copy(d.Vertices),
            Normals = Copy(d.Normals),
            TexCoords = Copy(d.TexCoords),
            Colors = (byte*)Copy(d.Colors),
        };
        if (d.Indices != null) m.Indices = (ushort*)Copy(d.Indices);
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static float* Copy(float[] a) => (float*)Copy<float>(a);

    private static void* Copy<T>(T[] a) where T : unmanaged
    {
        var p = Raylib.MemAlloc((uint)(a.Length * sizeof(T)));
        fixed (T* s = a) Buffer.MemoryCopy(s, p, a.Length * sizeof(T), a.Length * sizeof(T));
        return p;
    }

    /// <summary>
    /// GLSL wants #version ahead of other code, so the define goes in just after it; a vertex
    /// shader without that exact text stays as it is.
    /// </summary>
    private static Shader Load(string vertex, string fragment, bool instanced)
    {
        string vs = instanced ? vertex.Replace("#version 330", "#version 330\n#define INSTANCED") : vertex;
        var shader = Raylib.LoadShaderFromMemory(vs, fragment);
        // DrawMeshInstanced feeds the matrices to the attribute found in this slot.
        if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        return shader;
    }

    /// <summary>
    /// Each call makes its own maps, so a colour or texture set on one material does not show in
    /// the others.
    /// </summary>
    private static Material MaterialOf(Shader shader)
    {
        var m = Raylib.LoadMaterialDefault();
        m.Shader = shader;
        return m;
    }

    private static Texture2D TextureOfSize(int w, int h)
    {
        var image = Raylib.GenImageColor(w, h, new Color(255, 255, 255, 200));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }
}
