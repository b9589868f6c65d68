namespace Engine.UI;

/// <summary>A picture for images: RGBA pixels (row 0 at the top), a 9-slice border and how many pixels make
/// one canvas unit. Sprites are made in code; a renderer uploads them the first time they are drawn and again
/// after <see cref="MarkChanged"/>.</summary>
public sealed class Sprite
{
    private static int nextId;

    public Sprite(string name, int width, int height, byte[] pixels, float pixelsPerUnit = 1f, Vector4 border = default)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a sprite needs pixels");
        if (pixels.Length != width * height * 4) throw new ArgumentException("pixels must be width × height × 4 bytes", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 1f;
        Border = border;
        Id = Interlocked.Increment(ref nextId);
    }

    public string Name { get; }
    public int Id { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public float PixelsPerUnit { get; }

    /// <summary>9-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/> so a renderer re-uploads the pixels.</summary>
    public int Version { get; private set; }

    /// <summary>Size in canvas units.</summary>
    public Vector2 Size => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>The border in canvas units: left, bottom, right, top.</summary>
    public Vector4 BorderUnits => Border / PixelsPerUnit;

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>The renderer's handle for this sprite (where it sits in its texture).</summary>
    internal object? RendererData;

    public void MarkChanged() => Version++;

    public override string ToString() => $"Sprite {Name} {Width}×{Height}";
}
