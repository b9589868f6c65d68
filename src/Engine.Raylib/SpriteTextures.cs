/*
 * Generates the particle sprites in code and keeps them as GPU textures. Load hands Make one alpha
 * function per shape, over coordinates from -1 to 1, and Make rasterises and uploads it. Get only
 * reads the array, so Load must come first, with the window already open.
 */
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

    private static Texture2D Make(Func<float, float, float> alpha)
    {
        var pixels = new byte[Size * Size * 4];
        for (int py = 0; py < Size; py++)
        for (int px = 0; px < Size; px++)
        {
            // Samples pixel centres, so the shape stays symmetric: column 0 gives -0.984 and
            // column 63 gives 0.984.
            float x = (px + 0.5f) / Size * 2f - 1f, y = (py + 0.5f) / Size * 2f - 1f;
            int i = (py * Size + px) * 4;
            // Colour stays white even where alpha is 0, so filtering brings no dark fringe into
            // the edges.
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = Color.ToByte(alpha(x, y));
        }
        // The image borrows the managed array, which must stay pinned until the upload returns;
        // for the same reason the image is not unloaded.
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.GenTextureMipmaps(ref tex);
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
