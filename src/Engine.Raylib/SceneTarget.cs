using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Draws the 3D view at a fraction of the window's resolution and stretches it over the window.</summary>
internal sealed class SceneTarget
{
    private RenderTexture2D target;

    public int Width => target.Texture.Width;
    public int Height => target.Texture.Height;

    /// <summary>Starts drawing into the smaller target; false (drawing straight to the window) at full scale.</summary>
    public bool Begin(float scale)
    {
        if (scale >= 0.999f) return false;
        int w = Math.Max(1, (int)(Raylib.GetScreenWidth() * scale));
        int h = Math.Max(1, (int)(Raylib.GetScreenHeight() * scale));
        if (target.Id == 0 || target.Texture.Width != w || target.Texture.Height != h)
        {
            Unload();
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        return true;
    }

    public void EndAndBlit()
    {
        Raylib.EndTextureMode();
        var src = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        var dst = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawTexturePro(target.Texture, src, dst, Vector2.Zero, 0, Raylib_cs.Color.White);
    }

    public void Unload()
    {
        if (target.Id == 0) return;
        Raylib.UnloadRenderTexture(target);
        target = default;
    }
}
