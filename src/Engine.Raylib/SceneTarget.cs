using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>The 3D view's own target: drawn multisampled (so the world's edges are smoothed while the window itself
/// needs no multisampling), at a fraction of the window's resolution when the render scale asks, then resolved and
/// stretched over the window.</summary>
internal sealed class SceneTarget
{
    private RenderTexture2D resolved;
    private uint msaaFramebuffer, msaaColor, msaaDepth;
    private int samples;

    public int Width => resolved.Texture.Width;
    public int Height => resolved.Texture.Height;

    /// <summary>Starts drawing into the target, cleared to <paramref name="clear"/>; false (drawing straight to the
    /// window) at full scale without multisampling.</summary>
    public bool Begin(float scale, Raylib_cs.Color clear, int sampleCount)
    {
        if (scale >= 0.999f && sampleCount <= 1) return false;
        int w = Math.Max(1, (int)(Raylib.GetScreenWidth() * MathF.Min(1f, scale)));
        int h = Math.Max(1, (int)(Raylib.GetScreenHeight() * MathF.Min(1f, scale)));
        if (resolved.Id == 0 || resolved.Texture.Width != w || resolved.Texture.Height != h || samples != sampleCount)
        {
            Unload();
            resolved = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(resolved.Texture, TextureFilter.Bilinear);
            samples = sampleCount > 1 && GlMultisample.TryCreate(w, h, sampleCount, out msaaFramebuffer, out msaaColor, out msaaDepth)
                ? sampleCount : 1;
        }
        if (samples > 1)
            Raylib.BeginTextureMode(new RenderTexture2D { Id = msaaFramebuffer, Texture = resolved.Texture with { Id = 0 } });
        else Raylib.BeginTextureMode(resolved);
        Raylib.ClearBackground(clear);
        if (FrameRecord.On) FrameRecord.Target(w, h, samples, clear);
        return true;
    }

    public void EndAndBlit()
    {
        Raylib.EndTextureMode();
        int w = resolved.Texture.Width, h = resolved.Texture.Height;
        if (samples > 1)
        {
            // Resolve the samples into the plain texture that is then stretched over the window.
            GlMultisample.Resolve(msaaFramebuffer, resolved.Id, w, h);
        }
        var src = new Rectangle(0, 0, w, -h);
        var dst = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // Copied, not blended: the window under it is not cleared, and blended draws leave the target's alpha below
        // one here and there.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(resolved.Texture, src, dst, Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Unload()
    {
        if (msaaFramebuffer != 0) GlMultisample.Delete(ref msaaFramebuffer, ref msaaColor, ref msaaDepth);
        if (resolved.Id == 0) return;
        Raylib.UnloadRenderTexture(resolved);
        resolved = default;
    }
}
