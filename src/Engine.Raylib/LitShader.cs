/*
 * Holds a raylib shader together with the material that draws with it, and fills in its uniforms.
 * Load comes first, with a GL context present, and looks up each uniform's location once. Apply
 * then sends the lighting of a frame, taken from the Frame value and the global RenderSettings,
 * and SetUnlit switches lighting between draws. While a frame is being recorded, Apply also passes
 * the same values to FrameRecord.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Engine.RaylibBackend;

/// <summary>One variant of the world's lit shader with its material and uniform locations.</summary>
internal sealed unsafe class LitShader
{
    /// <summary>The lighting of one frame, shared by both variants.</summary>
    public readonly struct Frame(Vector3 viewPosition, Light? sun, bool shadows, Matrix4x4 lightVP, ShadowMap map, float shadowDistance)
    {
        public readonly Vector3 ViewPosition = viewPosition;
        /// <summary>
        /// May be null; Apply then sends a black sun.
        /// </summary>
        public readonly Light? Sun = sun;
        public readonly bool Shadows = shadows;
        public readonly Matrix4x4 LightVP = lightVP;
        public readonly ShadowMap Map = map;
        public readonly float ShadowDistance = shadowDistance;
    }

    private Shader shader;
    /// <summary>
    /// A location is -1 when the shader has no such active uniform, and GL ignores values sent
    /// there.
    /// </summary>
    private int sunDir, sunColor, ambientSky, ambientGround, viewPos, fogColor, fogParams, shadowParams, unlit, lightVP, normalOffset;
    /// <summary>
    /// Matches neither 0 nor 1, so the first SetUnlit call always reaches the shader.
    /// </summary>
    private int unlitValue = -1;

    public RlMaterial Material;

    public void Load(bool instanced)
    {
        shader = WorldShaders.LoadLit(instanced);
        sunDir = Raylib.GetShaderLocation(shader, "sunDir");
        sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        ambientSky = Raylib.GetShaderLocation(shader, "ambientSky");
        ambientGround = Raylib.GetShaderLocation(shader, "ambientGround");
        viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogParams = Raylib.GetShaderLocation(shader, "fogParams");
        shadowParams = Raylib.GetShaderLocation(shader, "shadowParams");
        unlit = Raylib.GetShaderLocation(shader, "unlit");
        lightVP = Raylib.GetShaderLocation(shader, "lightVP");
        normalOffset = Raylib.GetShaderLocation(shader, "shadowNormalOffset");
        Material = Raylib.LoadMaterialDefault();
        // Replaces the default material's shader, so meshes drawn with Material use this one.
        Material.Shader = shader;
    }

    public void Unload()
    {
        // An id of 0 means never loaded or already unloaded, which makes a second call harmless.
        if (shader.Id == 0) return;
        Raylib.UnloadShader(shader);
        shader = default;
    }

    public void Apply(in Frame f)
    {
        var sun = f.Sun;
        // Without a sun the direction points straight down. A zero vector would not do, because
        // normalizing it gives NaN.
        var dir = sun != null ? RaylibSpace.Direction(sun.Direction) : new Vector3(0, -1, 0);
        var sunRgb = sun != null ? RaylibSpace.Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
        var amb = RaylibSpace.Rgb(RenderSettings.AmbientLight);
        Set(sunDir, Vector3.Normalize(dir));
        Set(sunColor, sunRgb);
        // Hemisphere ambient: a little brighter from the sky, a little darker from the ground.
        Set(ambientSky, amb * 1.15f);
        // An ambient channel of 0.4 gives 0.46 from the sky and 0.28 from the ground. Record
        // repeats both factors, so change them together.
        Set(ambientGround, amb * 0.7f);
        Set(viewPos, RaylibSpace.Point(f.ViewPosition));
        Set(fogColor, RaylibSpace.Rgb(RenderSettings.FogColor));
        // The third component is the fog switch, 1 or 0.
        Set(fogParams, new Vector3(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.Fog ? 1 : 0));
        // Strength falls to 0 when shadows are off or there is no sun.
        float strength = f.Shadows && sun != null ? sun.ShadowStrength : 0f;
        // The width of one shadow map texel in texture coordinates: 1/2048 for a 2048 map. A map
        // with no resolution yet gives 0 instead of a division by zero.
        float texel = f.Map.Resolution > 0 ? 1f / f.Map.Resolution : 0f;
        // Packs strength, texel size, depth bias and shadow distance into one vector, in that
        // order; the distance is never below 1.
        Raylib.SetShaderValue(shader, shadowParams, new Vector4(strength, texel, f.Map.DepthBias, MathF.Max(1f, f.ShadowDistance)),
            ShaderUniformDataType.Vec4);
        // The offset is one and a half texels in world units, so it grows as the map gets coarser:
        // 0.04 per texel gives 0.06.
        Raylib.SetShaderValue(shader, normalOffset, f.Map.TexelWorldSize * 1.5f, ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(shader, lightVP, f.LightVP);
        // The depth map travels in the material's specular slot, which raylib binds when it draws.
        // Without shadows the slot gets an empty texture, so no map from an earlier frame stays
        // bound.
        Material.Maps[(int)MaterialMapIndex.Specular].Texture = f.Shadows ? f.Map.DepthTexture : default;
        if (FrameRecord.On) Record(f, dir, sunRgb, amb, strength, texel);
    }

    public void SetUnlit(bool value)
    {
        int v = value ? 1 : 0;
        // Skips the GL call when the value is unchanged, which holds only while nothing else sets
        // this uniform.
        if (v == unlitValue) return;
        unlitValue = v;
        Raylib.SetShaderValue(shader, unlit, v, ShaderUniformDataType.Int);
    }

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    // What the replay of a recorded frame sets on its own copy of the shader.
    private static void Record(in Frame f, Vector3 dir, Vector3 sunRgb, Vector3 amb, float strength, float texel)
    {
        // These must mirror what Apply sends, or the replay is lit differently. The unlit switch
        // is left out because it changes per draw and has its own flag in FrameRecord.GroupFlags.
        FrameRecord.Uniform("sunDir", Vector3.Normalize(dir).X, Vector3.Normalize(dir).Y, Vector3.Normalize(dir).Z);
        FrameRecord.Uniform("sunColor", sunRgb.X, sunRgb.Y, sunRgb.Z);
        FrameRecord.Uniform("ambientSky", amb.X * 1.15f, amb.Y * 1.15f, amb.Z * 1.15f);
        FrameRecord.Uniform("ambientGround", amb.X * 0.7f, amb.Y * 0.7f, amb.Z * 0.7f);
        var vp = RaylibSpace.Point(f.ViewPosition);
        FrameRecord.Uniform("viewPos", vp.X, vp.Y, vp.Z);
        var fog = RaylibSpace.Rgb(RenderSettings.FogColor);
        FrameRecord.Uniform("fogColor", fog.X, fog.Y, fog.Z);
        FrameRecord.Uniform("fogParams", RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.Fog ? 1 : 0);
        FrameRecord.Uniform("shadowParams", strength, texel, f.Map.DepthBias, MathF.Max(1f, f.ShadowDistance));
        FrameRecord.Uniform("shadowNormalOffset", f.Map.TexelWorldSize * 1.5f);
        var m = f.LightVP;
        FrameRecord.Uniform("lightVP", m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24,
            m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44);
    }
}
