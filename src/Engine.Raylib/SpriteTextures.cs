using Engine.Effects;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Small white textures made at start-up for particle sprites (there are no image files).</summary>
internal static unsafe class SpriteTextures
{
    private const int Size = 64;
    private static readonly Texture2D[] textures = new Texture2D[4];

    public static Texture2D Get(ParticleSprite sprite) => textures[(int)sprite];

    public static void Load()
    {
        textures[(int)ParticleSprite.Circle] = Make(static (x, y) => Edge(1f - Length(x, y), 0.06f));
        // Radius 0.3 maps to 0 and radius 1 to 1, so alpha falls across the outer part; at radius
        // 0.65 the input is 0.5.
        textures[(int)ParticleSprite.Soft] = Make(static (x, y) => 1f - Mathx.SmoothStep(0f, 1f, (Length(x, y) - 0.3f) / 0.7f));
        textures[(int)ParticleSprite.Square] = Make(static (x, y) => Edge(1f - MathF.Max(MathF.Abs(x), MathF.Abs(y)), 0.05f));
        textures[(int)ParticleSprite.Star] = Make(static (x, y) =>
        {
            float r = Length(x, y), a = MathF.Atan2(y, x);
            // The cosine term peaks every 72 degrees, giving five points: the limit is 1 at angle
            // 0 and 0.45 at 36 degrees.
            float limit = 0.45f + 0.55f * MathF.Pow(MathF.Abs(MathF.Cos(a * 2.5f)), 3f);
            return Edge(limit - r, 0.06f);
        });
    }

    private static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    private static float Edge(float inside, float soft) => Mathx.Clamp01(inside / soft);

    // The mipmap chain is made here rather than by the GL: under the software renderer the first glGenerateMipmap of
    // a run costs about 90 ms, which would hold up the first frame of a scene with a world.
    private static Texture2D Make(Func<float, float, float> alpha)
    {
        int levels = 1, total = Size * Size * 4;
        for (int s = Size; s > 1; s /= 2)
        {
            levels++;
            total += s / 2 * (s / 2) * 4;
        }
        var pixels = new byte[total];
        for (int py = 0; py < Size; py++)
        for (int px = 0; px < Size; px++)
        {
            float x = (px + 0.5f) / Size * 2f - 1f, y = (py + 0.5f) / Size * 2f - 1f;
            int i = (py * Size + px) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = Color.ToByte(alpha(x, y));
        }
        // Each level averages 2 by 2 texels of the one above it, right after it in the same buffer.
        int from = 0;
        for (int s = Size; s > 1; s /= 2)
        {
            int to = from + s * s * 4, half = s / 2;
            for (int y = 0; y < half; y++)
            for (int x = 0; x < half; x++)
            for (int c = 0; c < 4; c++)
            {
                int a = from + ((2 * y) * s + 2 * x) * 4 + c, b = a + s * 4;
                pixels[to + (y * half + x) * 4 + c] = (byte)((pixels[a] + pixels[a + 4] + pixels[b] + pixels[b + 4] + 2) / 4);
            }
            from = to;
        }
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = Size, Height = Size, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            return tex;
        }
    }

    public static void Unload()
    {
        for (int i = 0; i < textures.Length; i++)
        {
            if (textures[i].Id != 0) Raylib.UnloadTexture(textures[i]);
            textures[i] = default;
        }
    }
}
