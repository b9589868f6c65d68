/*
 * Gathers, sorts and draws the world of one frame. Draw runs the steps in a fixed order: Load on
 * first use, Collect, DrawShadowMap, Prepare on the layers, the sky, DrawOpaque, DrawTransparent,
 * then Draw on the layers. Collect turns mesh renderers into DrawItems with a 64-bit key and files
 * them in three DrawLists (opaque, transparent, casters), which are refilled each frame and only
 * read by the drawing steps. Warm does the loading and the first use of the shaders ahead of the
 * first Draw, and Shutdown releases what Load and the draws created.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;
using EngineBlend = Engine.Rendering.BlendMode;
using RlMaterial = Raylib_cs.Material;

namespace Engine.RaylibBackend;

/// <summary>Draws the 3D world: a shadow map from the sun when shadows are on, then every visible mesh renderer lit
/// with fog, grouped so that repeated meshes of one colour go out in a single instanced draw; then the world layers
/// (particles, trails, texts). Runs first, under the interface.</summary>
public sealed unsafe class WorldPass : IRaylibPass
{
    internal struct DrawItem
    {
        /// <summary>
        /// Built by KeyOf. Items with equal keys share mesh, colour and flags, so DrawOpaque can
        /// merge neighbours with the same key into one instanced draw.
        /// </summary>
        public ulong Key;
        public GpuMesh Gpu;
        public Matrix4x4 Model; // raylib space
        public Raylib_cs.Color Color;
        /// <summary>
        /// Distance along the camera's forward axis in engine space, not the straight-line
        /// distance; Collect derives the order of transparent items from it.
        /// </summary>
        public float Depth;
        public bool CastsShadow;
    }

    /// <summary>
    /// The flags take the top four bits of the key, above mesh id and colour, so sorting by key
    /// puts items of the same render state next to each other before it looks at the mesh.
    /// </summary>
    private const ulong TransparentBit = 1UL << 63, UnlitBit = 1UL << 62, DoubleSidedBit = 1UL << 61, AdditiveBit = 1UL << 60;

    /// <summary>
    /// Plain and instanced draws use separate shader programs, each with its own uniforms, so
    /// per-frame settings have to be applied to both.
    /// </summary>
    private readonly LitShader lit = new(), litInstanced = new();
    private Shader depth, depthInstanced;
    private RlMaterial depthMaterial, depthInstancedMaterial;
    private readonly ShadowMap shadowMap = new();
    private readonly SceneTarget sceneTarget = new();
    private readonly List<IWorldLayer> layers = new();
    private readonly DrawList opaque = new(), transparent = new(), casters = new();
    /// <summary>
    /// Scratch space for the matrices of one instanced draw. DrawGroup overwrites it for each group
    /// and replaces it with a larger one when a group does not fit.
    /// </summary>
    private Matrix4x4[] instanceBuffer = new Matrix4x4[256];
    /// <summary>
    /// True only between a completed Load and Shutdown; loadTried by contrast is set as soon as
    /// loading starts.
    /// </summary>
    private bool ready;

    public int Order => 0;

    // The scene target stretched over the window, the window cleared to the sky, or to the host's colour: never
    // a frame that leaves part of the window as it was.
    public bool PaintsWholeWindow => true;


    /// <summary>Figures of the last frame (for stats overlays and tests of the backend).</summary>
    public static int DrawCalls { get; private set; }
    public static int DrawnRenderers { get; private set; }
    /// <summary>
    /// Counts renderers outside the camera's view, including those that still throw a shadow into
    /// it.
    /// </summary>
    public static int CulledRenderers { get; private set; }
    public static int ShadowCasters { get; private set; }

    public void Warm()
    {
        // Once a load has been tried there is nothing left to take off the first frame, so a
        // second Warm, or one after Draw has loaded, returns at once.
        if (loadTried) return;
        if (Load()) Rehearse();
    }

    // Under the software GL a shader is compiled for the state it is first drawn in, during that draw (some 30 ms
    // for the world's): one triangle with each of the frame's shaders, into targets of the frame's kinds, takes that
    // off the first frame. What it draws is never shown: the first frame paints over all of it.
    private void Rehearse()
    {
        // The arrays come from raylib's allocator because UnloadMesh releases them with raylib's
        // own free; managed memory here would break that call.
        var mesh = new Raylib_cs.Mesh
        {
            VertexCount = 3,
            TriangleCount = 1,
            Vertices = (float*)Raylib.MemAlloc(9 * sizeof(float)),
            Normals = (float*)Raylib.MemAlloc(9 * sizeof(float)),
            TexCoords = (float*)Raylib.MemAlloc(6 * sizeof(float)),
            Colors = (byte*)Raylib.MemAlloc(12),
        };
        // Indexes 3 and 7 are the x of the second vertex and the y of the third, giving the
        // corners (0,0,0), (1,0,0) and (0,1,0). Every third normal component is 1, so all normals
        // point along +Z, toward the camera at z = 5.
        for (int i = 0; i < 9; i++)
        {
            mesh.Vertices[i] = i is 3 or 7 ? 1 : 0;
            mesh.Normals[i] = i % 3 == 2 ? 1 : 0;
        }
        for (int i = 0; i < 6; i++) mesh.TexCoords[i] = 0;
        for (int i = 0; i < 12; i++) mesh.Colors[i] = 255;
        Raylib.UploadMesh(ref mesh, false);
        var model = Matrix4x4.Identity;
        var cam = new Camera3D { Position = new Vector3(0, 0, 5), Target = Vector3.Zero, Up = Vector3.UnitY, FovY = 45, Projection = CameraProjection.Perspective };

        // The shadow target has to exist before it is drawn into, and the lit draws further down
        // are handed the same map.
        shadowMap.Ensure(QualitySettings.ShadowResolution);
        Raylib.BeginTextureMode(shadowMap.Target);
        Raylib.BeginMode3D(cam);
        Raylib.DrawMesh(mesh, depthMaterial, model);
        // A single instance is enough: the point is to run the instanced shader once, and the
        // address of the local matrix serves as an array of length one.
        Raylib.DrawMeshInstanced(mesh, depthInstancedMaterial, &model, 1);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        var scratch = Raylib.LoadRenderTexture(16, 16);
        Raylib.BeginTextureMode(scratch);
        Raylib.DrawRectangleGradientV(0, 0, 16, 8, Raylib_cs.Color.White, Raylib_cs.Color.Gray);
        Raylib.BeginMode3D(cam);
        var frame = new LitShader.Frame(Vector3.Zero, null, true, Matrix4x4.Identity, shadowMap, 10f);
        lit.Apply(frame);
        litInstanced.Apply(frame);
        lit.SetUnlit(false);
        litInstanced.SetUnlit(false);
        Raylib.DrawMesh(mesh, lit.Material, model);
        Raylib.DrawMeshInstanced(mesh, litInstanced.Material, &model, 1);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        // The stretch of the scene target over the window, unblended.
        Rlgl.DisableColorBlend();
        // The negative source height flips the picture, because render textures are stored bottom
        // row first.
        Raylib.DrawTexturePro(scratch.Texture, new Rectangle(0, 0, 16, -16), new Rectangle(0, 0, 16, 16), Vector2.Zero, 0, Raylib_cs.Color.White);
        // raylib batches this quad. It must be flushed while blending is still off and before its
        // texture is unloaded, otherwise it would be drawn later under another state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.UnloadRenderTexture(scratch);
        Raylib.UnloadMesh(mesh);
    }

    private bool loadTried;

    // Shaders and world layers: a few hundred milliseconds under software GL, so not before the first frame of a
    // scene without a camera.
    private bool Load()
    {
        // Later calls return the outcome of the first try.
        if (loadTried) return ready;
        // Set before the work, so a load that throws, for instance because a shader does not
        // compile, is not repeated each frame; from then on Load returns false and Draw only
        // clears the window.
        loadTried = true;
        lit.Load(instanced: false);
        litInstanced.Load(instanced: true);
        depth = WorldShaders.LoadDepth(false);
        depthInstanced = WorldShaders.LoadDepth(true);
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depth;
        depthInstancedMaterial = Raylib.LoadMaterialDefault();
        depthInstancedMaterial.Shader = depthInstanced;
        // Layers are found by reflection: a concrete IWorldLayer in this assembly with a public
        // parameterless constructor takes part without being registered. One without such a
        // constructor is skipped silently.
        foreach (var type in typeof(WorldPass).Assembly.GetTypes())
        {
            if (type.IsAbstract || type.IsInterface || !typeof(IWorldLayer).IsAssignableFrom(type)) continue;
            if (type.GetConstructor(Type.EmptyTypes) == null) continue;
            layers.Add((IWorldLayer)Activator.CreateInstance(type)!);
        }
        // Order decides who paints later, and so over whom. List.Sort is not stable, so layers
        // with equal Order have no defined sequence between them.
        layers.Sort((a, b) => a.Order.CompareTo(b.Order));
        foreach (var l in layers) l.Init();
        ready = true;
        return true;
    }

    public void Shutdown()
    {
        // Nothing was loaded, or it has been released already, so a repeated call does no harm to
        // freed handles.
        if (!ready) return;
        foreach (var l in layers) l.Shutdown();
        shadowMap.Unload();
        sceneTarget.Unload();
        lit.Unload();
        litInstanced.Unload();
        Raylib.UnloadShader(depth);
        Raylib.UnloadShader(depthInstanced);
        GpuMeshes.UnloadAll();
        ready = false;
    }

    public void Draw()
    {
        // Runs before Collect asks GpuMeshes for the meshes of this frame, and also on frames
        // without a camera.
        GpuMeshes.Sweep();
        DrawCalls = 0;
        var camera = Camera.Main;
        // Without a camera there is no world to draw: the window gets the host's colour.
        if (camera == null || !Load())
        {
            Raylib.ClearBackground(RaylibHost.ToRay(RaylibHost.ClearColor));
            return;
        }
        var view = new WorldView(camera);
        var sun = Light.Sun;
        // Decided once per frame and passed on, so that Collect, the shadow map and the lit
        // shaders agree. The default light box below is not read when this is false.
        bool shadows = QualitySettings.ShadowsActive(sun);

        Camera3D lightCam = default;
        float mapRadius = 0;
        ShadowCasterBox lightBox = default;
        if (shadows)
        {
            shadowMap.Ensure(QualitySettings.ShadowResolution);
            (lightCam, mapRadius, lightBox) = shadowMap.FitLight(view, sun!.Direction, QualitySettings.ShadowDistance);
        }

        Collect(view, shadows, lightBox);
        PassTimes.End(PassTimes.Pass.World);

        // Stays the identity when shadows are off; the lit shaders get the same shadows flag next
        // to it.
        Matrix4x4 lightVP = Matrix4x4.Identity;
        if (shadows) lightVP = DrawShadowMap(lightCam, mapRadius);
        PassTimes.End(PassTimes.Pass.Shadow);

        // Must come before the scene target is begun: a layer may render into textures of its own
        // here, as WorldTextLayer does when baking, and raylib's EndTextureMode goes back to the
        // window instead of an enclosing target.
        foreach (var l in layers) l.Prepare(view);
        PassTimes.End(PassTimes.Pass.WorldText);
        var horizon = RenderSettings.SkyColor;
        // True means the world goes into a separate target, whose size the sky must use and which
        // EndAndBlit brings to the window at the end. False means drawing straight into the
        // window, which is then cleared here.
        bool scaled = sceneTarget.Begin(QualitySettings.RenderScale, RaylibSpace.Color(horizon), QualitySettings.AntiAliasing);
        if (!scaled) Raylib.ClearBackground(RaylibSpace.Color(horizon));
        DrawSky(camera, scaled ? sceneTarget.Width : Raylib.GetScreenWidth(), scaled ? sceneTarget.Height : Raylib.GetScreenHeight());

        // BeginMode3D builds its projection from the clip planes set at that moment, so they have
        // to be set first. DrawShadowMap leaves the light's planes behind, which this replaces.
        Rlgl.SetClipPlanes(camera.NearClipPlane, camera.FarClipPlane);
        var cam3 = ToRaylib(camera);
        if (FrameRecord.On) FrameRecord.Camera(cam3, camera.NearClipPlane, camera.FarClipPlane);
        Raylib.BeginMode3D(cam3);
        var settings = new LitShader.Frame(view.Position, sun, shadows, lightVP, shadowMap, QualitySettings.ShadowDistance);
        lit.Apply(settings);
        litInstanced.Apply(settings);
        // Opaque meshes fill the depth buffer first; transparent ones and the layers then blend
        // over them and are hidden where something opaque is nearer.
        DrawOpaque();
        DrawTransparent();
        foreach (var l in layers)
        {
            // Closing the interval before and after each layer keeps the time of the text layer
            // apart from that of the others.
            PassTimes.End(PassTimes.Pass.World);
            l.Draw(view);
            PassTimes.End(l is WorldTextLayer ? PassTimes.Pass.WorldText : PassTimes.Pass.World);
        }
        Raylib.EndMode3D();

        if (scaled) sceneTarget.EndAndBlit();
    }

    // ---- gathering ------------------------------------------------------------------------------

    private void Collect(in WorldView view, bool shadows, in ShadowCasterBox lightBox)
    {
        // Clearing only resets the counts, so the arrays grown in earlier frames are used again.
        opaque.Clear();
        transparent.Clear();
        casters.Clear();
        int drawn = 0, culled = 0;
        var frustum = view.Frustum;
        var list = RenderRegistry.MeshRenderers.Items;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsDrawn) continue;
            var mesh = r.Mesh;
            if (mesh == null) continue;
            var bounds = r.Bounds;
            bool visible = frustum.Intersects(bounds);
            // Tested apart from visibility, since an object behind the camera can still throw a
            // shadow into the picture. Such an item goes into casters only.
            bool caster = shadows && r.CastShadows && lightBox.Overlaps(bounds);
            if (!visible && !caster) { culled++; continue; }
            var gpu = GpuMeshes.Get(mesh);
            if (gpu == null) continue;
            var material = r.SharedMaterial;
            var color = RaylibSpace.Color(r.EffectiveColor);
            var item = new DrawItem
            {
                Gpu = gpu,
                Model = RaylibSpace.Model(r.Transform.LocalToWorldMatrix),
                Color = color,
                Depth = Vector3.Dot(bounds.Center - view.Position, view.Forward),
                CastsShadow = caster,
            };
            item.Key = KeyOf(material, gpu, color);
            // Casters keep the ordinary key, transparent ones too: it brings equal meshes
            // together, which is what the shadow pass groups by.
            if (caster) casters.Add(item, item.Key);
            if (!visible) { culled++; continue; }
            drawn++;
            // Transparent things go far to near: the sort key is the negated depth.
            if ((item.Key & TransparentBit) != 0) transparent.Add(item, unchecked((ulong)(long)(-item.Depth * 1000f) ^ (1UL << 63)));
            else opaque.Add(item, item.Key);
        }
        DrawnRenderers = drawn;
        CulledRenderers = culled;
        ShadowCasters = casters.Count;
        opaque.Sort();
        casters.Sort();
        transparent.Sort();
    }

    private static ulong KeyOf(Engine.Rendering.Material? material, GpuMesh gpu, Raylib_cs.Color color)
    {
        // Low 28 bits of the mesh id go to bits 32 to 59 and the colour to bits 0 to 31. Mesh 5 in
        // opaque red gives 0x00000005FF0000FF, and an unlit material makes it 0x40000005FF0000FF.
        ulong key = ((ulong)(uint)gpu.Id & 0x0FFF_FFFF) << 32;
        key |= (ulong)color.R << 24 | (ulong)color.G << 16 | (ulong)color.B << 8 | color.A;
        if (material == null) return key;
        // A colour with alpha below 255 makes an item transparent even when its material says
        // Opaque. Additive items get this bit too, so they end up in the transparent list.
        if (material.Blend != EngineBlend.Opaque || color.A < 255) key |= TransparentBit;
        if (material.Blend == EngineBlend.Additive) key |= AdditiveBit;
        if (material.Shading == ShadingMode.Unlit) key |= UnlitBit;
        if (material.DoubleSided) key |= DoubleSidedBit;
        return key;
    }

    // ---- drawing --------------------------------------------------------------------------------

    private void DrawOpaque()
    {
        // Finds runs of equal keys in the sorted list: keys A A A B give an instanced draw of
        // three and a plain draw of one. Without the sort the runs would fall apart into more
        // draws, though still correct ones.
        var items = opaque.Items;
        int i = 0;
        while (i < opaque.Count)
        {
            int end = i + 1;
            ulong key = items[i].Key;
            while (end < opaque.Count && items[end].Key == key) end++;
            SetFaceMode(key);
            lit.SetUnlit((key & UnlitBit) != 0);
            // The group may go through either shader depending on its size, so both are switched.
            litInstanced.SetUnlit((key & UnlitBit) != 0);
            DrawGroup(items, i, end, lit.Material, litInstanced.Material, FrameRecord.GroupPass.Opaque);
            i = end;
        }
        // The last group may have been double-sided; later drawing expects culling to be on.
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawTransparent()
    {
        if (transparent.Count == 0) return;
        var items = transparent.Items;
        // Depth is still tested but no longer written, so one transparent surface does not cut
        // away another that is drawn after it.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < transparent.Count; i++)
        {
            ref var item = ref items[i];
            SetFaceMode(item.Key);
            lit.SetUnlit((item.Key & UnlitBit) != 0);
            Raylib.BeginBlendMode((item.Key & AdditiveBit) != 0 ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            // One item at a time, even for equal meshes, because far-to-near order matters more
            // here than fewer draws. A group of one takes the plain path, which is why only lit
            // was switched above.
            DrawGroup(items, i, i + 1, lit.Material, litInstanced.Material, FrameRecord.GroupPass.Transparent);
            Raylib.EndBlendMode();
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void SetFaceMode(ulong key)
    {
        if ((key & DoubleSidedBit) != 0) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws items [start, end) that share mesh and colour: one plain draw, or one instanced draw.</summary>
    private void DrawGroup(DrawItem[] items, int start, int end, RlMaterial single, RlMaterial instanced, FrameRecord.GroupPass pass)
    {
        var mesh = items[start].Gpu.Mesh;
        int count = end - start;
        if (FrameRecord.On) Record(items, start, end, pass);
        if (count == 1)
        {
            // Maps points to native memory, so this changes the shared material although the
            // struct was passed by value. raylib hands this colour to the shader as colDiffuse
            // during the draw, so the next group may overwrite it.
            single.Maps[0].Color = items[start].Color;
            Raylib.DrawMesh(mesh, single, items[start].Model);
            // Shadow-map groups come through here as well and are counted; what the layers draw is
            // not.
            DrawCalls++;
            return;
        }
        // Grows to the larger of the need and twice the old size: from 256, a group of 300 gives
        // 512 and a group of 600 gives 600. Old contents need no copy, as the loop refills what is
        // used.
        if (instanceBuffer.Length < count) instanceBuffer = new Matrix4x4[Math.Max(count, instanceBuffer.Length * 2)];
        for (int k = 0; k < count; k++) instanceBuffer[k] = items[start + k].Model;
        instanced.Maps[0].Color = items[start].Color;
        fixed (Matrix4x4* p = instanceBuffer) Raylib.DrawMeshInstanced(mesh, instanced, p, count);
        DrawCalls++;
    }

    private void Record(DrawItem[] items, int start, int end, FrameRecord.GroupPass pass)
    {
        // The first key speaks for the whole group in the opaque and transparent passes. Shadow
        // groups may mix colours, and then the first item's colour is recorded.
        ulong key = items[start].Key;
        var flags = FrameRecord.GroupFlags.None;
        if ((key & UnlitBit) != 0) flags |= FrameRecord.GroupFlags.Unlit;
        if ((key & DoubleSidedBit) != 0) flags |= FrameRecord.GroupFlags.DoubleSided;
        if ((key & AdditiveBit) != 0) flags |= FrameRecord.GroupFlags.Additive;
        // A new array per group, allocated only while FrameRecord.On is set; it is pinned just for
        // the duration of the call.
        var models = new Matrix4x4[end - start];
        for (int k = 0; k < models.Length; k++) models[k] = items[start + k].Model;
        fixed (Matrix4x4* p = models) FrameRecord.Draw(pass, items[start].Gpu, items[start].Color, flags, p, models.Length);
    }

    private Matrix4x4 DrawShadowMap(Camera3D lightCam, float mapRadius)
    {
        Raylib.BeginTextureMode(shadowMap.Target);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        // Like the camera's planes, these must be set before BeginMode3D.
        Rlgl.SetClipPlanes(0.5, mapRadius * 2 + ShadowMap.CasterReach * 2);
        Raylib.BeginMode3D(lightCam);
        // Read back after BeginMode3D, so these are exactly the matrices the casters are drawn
        // with; the lit shaders need the same ones to find a point in the map.
        var lightView = Rlgl.GetMatrixModelview();
        var lightProj = Rlgl.GetMatrixProjection();
        if (FrameRecord.On) FrameRecord.Shadow(shadowMap.Resolution, lightView, lightProj, 0.5, mapRadius * 2 + ShadowMap.CasterReach * 2);
        var items = casters.Items;
        int i = 0;
        while (i < casters.Count)
        {
            int end = i + 1;
            // Grouped by mesh and not by key, since the depth shader ignores colour: a red and a
            // blue crate of one mesh, adjacent after sorting, share a single draw.
            var gpu = items[i].Gpu;
            while (end < casters.Count && items[end].Gpu == gpu) end++;
            DrawGroup(items, i, end, depthMaterial, depthInstancedMaterial, FrameRecord.GroupPass.Shadow);
            i = end;
        }
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        // Raymath applies the left matrix first: world to light view, then to light clip space.
        return Raymath.MatrixMultiply(lightView, lightProj);
    }

    /// <summary>Sky: the target was cleared to the sky colour at the horizon; above the horizon it deepens toward
    /// the top of the screen (one gradient over that part only; the ground hides the rest).</summary>
    private static void DrawSky(Camera camera, int width, int height)
    {
        var horizon = RenderSettings.SkyColor;
        // Red and green shrink and blue rises slightly, so only blue needs the cap: a horizon of
        // (0.5, 0.7, 1) gives a top of (0.31, 0.56, 1).
        var top = new Color(horizon.R * 0.62f, horizon.G * 0.8f, MathF.Min(1f, horizon.B * 1.04f));
        var t = camera.Transform;
        // The camera's heading without its pitch. A point straight ahead at eye height projects
        // onto the horizon, whatever the pitch.
        var flat = Mathx.NormalizedOrZero(new Vector3(t.Forward.X, 0, t.Forward.Z));
        float horizonY = flat == Vector3.Zero
            ? (t.Forward.Y < 0 ? -1f : 2f)
            : camera.WorldToViewportPoint(t.Position + flat * 10000f).Y;
        // Viewport y runs upward and screen rows run downward, hence 1 - y. A horizon at 0.75 on a
        // target 720 high gives 180 rows of gradient; zero or less draws none, and more than the
        // height is cut to it.
        int line = (int)((1f - horizonY) * height);
        if (line > 0 && FrameRecord.On) FrameRecord.Sky(0, 0, width, Math.Min(line, height), RaylibSpace.Color(top), RaylibSpace.Color(horizon));
        if (line > 0) Raylib.DrawRectangleGradientV(0, 0, width, Math.Min(line, height), RaylibSpace.Color(top), RaylibSpace.Color(horizon));
    }

    private static Camera3D ToRaylib(Camera camera)
    {
        // raylib describes a camera by position and target, so the target is simply one forward
        // vector ahead; only the direction matters.
        var t = camera.Transform;
        var pos = RaylibSpace.Point(t.Position);
        return new Camera3D
        {
            Position = pos,
            Target = pos + RaylibSpace.Direction(t.Forward),
            Up = RaylibSpace.Direction(t.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>Draw items with a sort key each; sorted by key without a comparer delegate (nothing allocated).</summary>
    private sealed class DrawList
    {
        /// <summary>
        /// keys[i] belongs to Items[i], so both arrays must always grow and sort together. Only the
        /// first Count entries are valid.
        /// </summary>
        private ulong[] keys = new ulong[512];
        public DrawItem[] Items = new DrawItem[512];
        public int Count;

        public void Clear() => Count = 0;

        public void Add(in DrawItem item, ulong key)
        {
            if (Count == Items.Length)
            {
                // Replaces the array, so a reference to Items taken before an Add can be out of
                // date; the drawing steps fetch it after Collect is done.
                Array.Resize(ref Items, Count * 2);
                Array.Resize(ref keys, Count * 2);
            }
            keys[Count] = key;
            Items[Count++] = item;
        }

        /// <summary>
        /// Moves Items along with the keys. The sort is not stable, so items with equal keys may
        /// swap places.
        /// </summary>
        public void Sort() => Array.Sort(keys, Items, 0, Count);
    }
}
