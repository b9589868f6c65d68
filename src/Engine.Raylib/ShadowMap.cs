using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>The sun's depth map: a framebuffer with only a depth texture, seen from an orthographic camera that
/// covers the shadow distance in front of the view. The covered area moves in whole texels so edges don't crawl.</summary>
internal sealed class ShadowMap
{
    /// <summary>How far behind the covered area (toward the sun) casters still count.</summary>
    public const float CasterReach = 60f;

    private uint framebuffer, depthTexture;

    public int Resolution { get; private set; }

    /// <summary>World size of one texel of the map as last fitted.</summary>
    public float TexelWorldSize { get; private set; }

    /// <summary>A depth bias of about five centimetres, in the map's 0..1 depth.</summary>
    public float DepthBias { get; private set; } = 0.0005f;
    public RenderTexture2D Target { get; private set; }

    public Texture2D DepthTexture => new()
    {
        Id = depthTexture, Width = Resolution, Height = Resolution, Mipmaps = 1, Format = PixelFormat.UncompressedR32,
    };

    public void Ensure(int resolution)
    {
        resolution = Math.Clamp(resolution, 256, 4096);
        if (framebuffer != 0 && resolution == Resolution) return;
        Unload();
        framebuffer = Rlgl.LoadFramebuffer();
        depthTexture = Rlgl.LoadTextureDepth(resolution, resolution, false);
        Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer)) Log.Warning("Shadow map framebuffer is incomplete");
        Resolution = resolution;
        var tex = DepthTexture;
        // BeginTextureMode takes the viewport from the colour texture's size, so it carries the map's size too.
        Target = new RenderTexture2D { Id = framebuffer, Texture = tex with { Id = 0 }, Depth = tex };
    }

    /// <summary>The light's camera for this view, the radius of the area it covers and the box it sees.</summary>
    public (Camera3D camera, float radius, ShadowCasterBox box) FitLight(in WorldView view, Vector3 lightDirection, float shadowDistance)
    {
        float radius = MathF.Max(2f, shadowDistance * 0.75f);
        var dir = Mathx.NormalizedOrZero(lightDirection);
        if (dir == Vector3.Zero) dir = -Vector3.UnitY;
        var rot = Mathx.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var center = view.Position + view.Forward * (shadowDistance * 0.5f);
        // Snap the centre across the light to whole texels.
        float texel = radius * 2f / Resolution;
        TexelWorldSize = texel;
        DepthBias = 0.05f / (radius * 2f + CasterReach * 2f);
        float x = MathF.Round(Vector3.Dot(center, right) / texel) * texel;
        float y = MathF.Round(Vector3.Dot(center, up) / texel) * texel;
        float z = Vector3.Dot(center, dir);
        center = right * x + up * y + dir * z;
        var eye = center - dir * (radius + CasterReach);
        var camera = new Camera3D
        {
            Position = RaylibSpace.Point(eye),
            Target = RaylibSpace.Point(center),
            Up = RaylibSpace.Direction(up),
            FovY = radius * 2f,
            Projection = CameraProjection.Orthographic,
        };
        return (camera, radius, new ShadowCasterBox(right, up, dir, center, radius, radius + CasterReach));
    }

    public void Unload()
    {
        if (framebuffer == 0) return;
        Rlgl.UnloadFramebuffer(framebuffer);
        Rlgl.UnloadTexture(depthTexture);
        framebuffer = depthTexture = 0;
        Resolution = 0;
    }
}
