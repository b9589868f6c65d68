/*
 * Draws camera-facing quads for the particle systems registered in EffectsRegistry, through
 * raylib's batched immediate mode. Draw filters the systems and switches GL state when it meets
 * the first one to draw, DrawSystem sets the blend mode and texture and emits the quads, and
 * Vertex converts to raylib's space. Init has to run before Draw, because the quads sample the
 * textures that SpriteTextures holds.
 */
using System.Numerics;
using Engine.Effects;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Draws every live particle as a camera-facing sprite, after the opaque world, without writing depth.</summary>
internal sealed class ParticleLayer : IWorldLayer
{
    public int Order => 10;

    public void Init() => SpriteTextures.Load();

    public void Shutdown() => SpriteTextures.Unload();

    public void Draw(in WorldView view)
    {
        var list = EffectsRegistry.Systems.Items;
        bool any = false;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s.ParticleCount == 0 || s.GameObject == null || !s.IsActiveAndEnabled) continue;
            var r = s.RendererIfAny;
            if (r != null && !r.IsDrawn) continue;
            if (!any)
            {
                any = true;
                // Geometry queued earlier reaches the GPU only at a flush, so it must be flushed
                // before depth writing and culling change, or it would be drawn with the
                // particles' state.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
            }
            DrawSystem(s, r, view);
        }
        // With nothing drawn, no state was changed, so there is nothing to restore.
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawSystem(ParticleSystem s, ParticleSystemRenderer? r, in WorldView view)
    {
        var tint = r?.EffectiveColor ?? Color.White;
        var sprite = r?.Sprite ?? ParticleSprite.Circle;
        Raylib.BeginBlendMode(r is { Additive: true } ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        Rlgl.SetTexture(SpriteTextures.Get(sprite).Id);
        Rlgl.Begin(DrawMode.Quads);
        var particles = s.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            float half = s.SizeOf(p) * 0.5f;
            if (half <= 0) continue;
            var c = RaylibSpace.Color(s.ColorOf(p) * tint);
            if (c.A == 0) continue;
            var center = s.WorldPosition(p);
            // Turns the camera's axes within the view plane. At 90 degrees cos is 0 and sin is 1,
            // so right becomes view.Up and up becomes -view.Right, a counter-clockwise turn on
            // screen.
            float rad = p.Rotation * Mathx.Deg2Rad, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            var right = (view.Right * cos + view.Up * sin) * half;
            var up = (view.Up * cos - view.Right * sin) * half;
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            // Corners run bottom-left, bottom-right, top-right, top-left; v is 1 at the bottom
            // because the texture's first row is its top.
            Vertex(center - right - up, 0, 1);
            Vertex(center + right - up, 1, 1);
            Vertex(center + right + up, 1, 0);
            Vertex(center - right + up, 0, 0);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, -p.Z);
    }
}
