/*
 * Packs small RGBA images into texture pages by shelves and remembers where they landed. Prepare
 * gathers the white block, glyphs and built-in sprites, each with a callback, sorts them by
 * height, places them on page 0 and lets the callbacks record the coordinates; Upload then creates
 * that page's texture. While drawing, the renderer calls Locate, which returns the slot cached in
 * the sprite's RendererData, refreshes its pixels if they changed, or finds it a place. Prepare
 * has to run before Upload, and Upload before a texture is asked for, since the page list starts
 * empty.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Text;
using Engine.UI;
using Raylib_cs;
using Color = Engine.Color;

namespace Engine.RaylibBackend;

/// <summary>Everything the interface draws comes from one texture: a white block for plain colour, the font's
/// glyphs at two sizes (each with an outline ring made by growing the glyph), and the sprites. One texture
/// means no switches between shapes and text, so the whole interface goes out in few batches. Sprites made
/// later go into free space, or onto another page when the first is full.</summary>
internal sealed class UiAtlas
{
    internal readonly struct GlyphBox(float u0, float v0, float u1, float v1, float left, float top, float width, float height)
    {
        /// <summary>
        /// U runs across the page and V down it, so V0 is the top row and V1 the bottom one, while
        /// the em box below has y up.
        /// </summary>
        public readonly float U0 = u0, V0 = v0, U1 = u1, V1 = v1;

        /// <summary>Box in ems from the pen position on the baseline, y up.</summary>
        public readonly float Left = left, Top = top, Width = width, Height = height;
    }

    /// <summary>
    /// The rectangle covers the sprite's own pixels, inside the padding. Version is the sprite
    /// version last uploaded; Locate compares it to notice changed pixels.
    /// </summary>
    internal sealed class SpriteSlot(int page, int x, int y, int w, int h, int version)
    {
        public readonly int Page = page, X = x, Y = y, W = w, H = h;
        public int Version = version;
    }

    internal sealed class GlyphSet
    {
        public readonly Dictionary<int, (GlyphBox Fill, GlyphBox Outline)> Glyphs = new();
        public float PixelsPerEm;
    }

    private const int PageWidth = 4096;
    /// <summary>
    /// Border in pixels on each side of a sprite. Slots store positions with it already added, so
    /// Reupload subtracts it again.
    /// </summary>
    private const int Pad = 2;

    /// <summary>
    /// Slots refer to pages by index, so pages are appended and keep their order until Unload. The
    /// white block and the glyphs are on page 0.
    /// </summary>
    private readonly List<Page> pages = new();
    public GlyphSet Large { get; } = new();
    public GlyphSet Small { get; } = new();
    public Texture2D WhiteTexture => pages[0].Texture;
    /// <summary>
    /// WhiteU and WhiteV point at the centre of the 4 by 4 white block, so bilinear filtering there
    /// blends white texels with white texels.
    /// </summary>
    public float WhiteU { get; private set; }
    public float WhiteV { get; private set; }

    private sealed class Page
    {
        public int Width, Height;
        public byte[] Pixels = [];
        public Texture2D Texture;
        public int ShelfX, ShelfY, ShelfHeight;

        /// <summary>
        /// Fills the current shelf from left to right. An image too wide for the rest of it opens a
        /// new shelf below, lowered by the tallest image of the old one: with Width 2048, ShelfX
        /// 2000 and ShelfHeight 40, an image 68 wide starts at x 0, 40 pixels further down. Returns
        /// false, with x and y at 0, when the height runs out or the image is wider than the page.
        /// </summary>
        public bool TryPlace(int w, int h, out int x, out int y)
        {
            if (ShelfX + w > Width)
            {
                ShelfY += ShelfHeight;
                ShelfX = 0;
                ShelfHeight = 0;
            }
            x = y = 0;
            if (ShelfY + h > Height || w > Width) return false;
            x = ShelfX;
            y = ShelfY;
            ShelfX += w;
            ShelfHeight = Math.Max(ShelfHeight, h);
            return true;
        }
    }

    public Texture2D TextureOf(int page) => pages[page].Texture;

    // ---- building -----------------------------------------------------------------------------

    /// <summary>Renders the glyphs and built-in sprites and uploads the first page.</summary>
    public void Build(string? fontPath, IFontMetrics metrics, int[] codepoints)
    {
        Prepare(fontPath, metrics, codepoints);
        Upload();
    }

    /// <summary>The pixels and layout of the first page (no GL: this may run on another thread).</summary>
    public void Prepare(string? fontPath, IFontMetrics metrics, int[] codepoints)
    {
        // Final positions are known only after sorting, so each image brings a callback that
        // receives its corner once it is placed.
        var images = new List<(int w, int h, byte[] rgba, Action<int, int> placed)>();
        images.Add((4, 4, WhiteBlock(), (x, y) => { WhiteU = (x + 2f) / PageWidth; WhiteV = y + 2f; }));
        // Without a font both glyph sets stay empty and UiRenderer.Glyph draws nothing.
        if (fontPath != null)
        {
            var data = File.ReadAllBytes(fontPath);
            AddGlyphs(images, data, codepoints, 72, Large, metrics);
            AddGlyphs(images, data, codepoints, 36, Small, metrics);
        }
        foreach (var s in UiSprites.All) AddSprite(images, s);

        // Tallest first packs shelves tightly.
        images.Sort((a, b) => b.h.CompareTo(a.h));
        // Has to come after the sort, because the estimate walks the images in the order they will
        // be placed.
        int height = Estimate(images);
        var page = new Page { Width = PageWidth, Height = height, Pixels = new byte[PageWidth * height * 4] };
        pages.Add(page);
        foreach (var img in images)
        {
            // Estimate wraps shelves by the same test as TryPlace, so the height suffices; an
            // image wider than the page would still end up here.
            if (!page.TryPlace(img.w, img.h, out int x, out int y)) throw new InvalidOperationException("atlas too small");
            Blit(page, img.rgba, img.w, img.h, x, y);
            img.placed(x, y);
        }
        // The callbacks stored V in pixels. Dividing by the height must happen exactly once, after
        // the last image is placed.
        WhiteV /= height;
        FixGlyphV(Large, height);
        FixGlyphV(Small, height);
    }

    /// <summary>Uploads the prepared first page (needs the GL context).</summary>
    public void Upload() => Upload(pages[0]);

    /// <summary>
    /// A dry run of TryPlace's shelf layout that gives the page height. Shelves ending at row 700
    /// make a page 1212 rows high.
    /// </summary>
    private static int Estimate(List<(int w, int h, byte[] rgba, Action<int, int> placed)> images)
    {
        int x = 0, y = 0, shelf = 0;
        foreach (var img in images)
        {
            if (x + img.w > PageWidth) { y += shelf; x = 0; shelf = 0; }
            x += img.w;
            shelf = Math.Max(shelf, img.h);
        }
        // Room for sprites made later.
        return y + shelf + 512;
    }

    private static byte[] WhiteBlock()
    {
        var b = new byte[4 * 4 * 4];
        Array.Fill(b, (byte)255);
        return b;
    }

    /// <summary>
    /// Queues a built-in sprite. These are placed by Prepare on the first page, hence the fixed
    /// page 0 in the slot.
    /// </summary>
    private void AddSprite(List<(int w, int h, byte[] rgba, Action<int, int> placed)> images, Sprite s)
    {
        var padded = Extrude(s.Pixels, s.Width, s.Height);
        images.Add((s.Width + Pad * 2, s.Height + Pad * 2, padded,
            (x, y) => s.RendererData = new SpriteSlot(0, x + Pad, y + Pad, s.Width, s.Height, s.Version)));
    }

    /// <summary>The sprite with its edge pixels repeated around it, so filtering at a quad's edge sees its own colour.</summary>
    private static byte[] Extrude(byte[] src, int w, int h)
    {
        int pw = w + Pad * 2, ph = h + Pad * 2;
        var dst = new byte[pw * ph * 4];
        for (int y = 0; y < ph; y++)
        {
            // Clamping sends padding to the nearest source pixel: with w 10 and Pad 2, columns 0
            // to 2 read source column 0 and columns 11 to 13 read column 9. Width and height must
            // be at least 1, or Math.Clamp throws.
            int sy = Math.Clamp(y - Pad, 0, h - 1);
            for (int x = 0; x < pw; x++)
            {
                int sx = Math.Clamp(x - Pad, 0, w - 1);
                Buffer.BlockCopy(src, (sy * w + sx) * 4, dst, (y * pw + x) * 4, 4);
            }
        }
        return dst;
    }

    /// <summary>
    /// Rasterises the codepoints at one size and queues two images per glyph, fill and ring. Both
    /// have the same padded dimensions, so one em box serves the two and they line up when drawn
    /// over each other.
    /// </summary>
    private static unsafe void AddGlyphs(List<(int w, int h, byte[] rgba, Action<int, int> placed)> images, byte[] font,
        int[] codepoints, int pixelHeight, GlyphSet set, IFontMetrics metrics)
    {
        float emPerLine = metrics.Ascent(1) + metrics.Descent(1);
        // The pixel height spans ascent plus descent, not one em. With ascent 0.9 and descent 0.3,
        // 72 pixels give 72 / 1.2 = 60 pixels per em.
        float pxPerEm = pixelHeight / emPerLine;
        set.PixelsPerEm = pxPerEm;
        int ascentPx = (int)(metrics.Ascent(1) * pxPerEm);
        int ring = Math.Max(1, (int)MathF.Round(TextMaterial.OutlineThickness * pxPerEm));
        // The grown glyph extends at most ring pixels outwards, so two clear pixels remain at the
        // border and filtering there does not pick up the neighbouring image.
        int pad = ring + 2;
        var rendered = new List<(int cp, int w, int h, int offsetX, int offsetY, byte[] fill)>(codepoints.Length);
        GlyphInfo* glyphs;
        fixed (byte* data = font)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, font.Length, pixelHeight, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return;
        try
        {
            for (int i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                int cp = g.Value;
                if (cp <= 32 || g.Image.Data == null || g.Image.Width <= 0 || g.Image.Height <= 0) continue;
                // A character the font lacks would render as its empty box: leave it out so it draws as '?'.
                if (!metrics.HasGlyph(cp)) continue;
                int w = g.Image.Width, h = g.Image.Height;
                int pw = w + pad * 2, ph = h + pad * 2;
                var fill = new byte[pw * ph];
                var alpha = new ReadOnlySpan<byte>(g.Image.Data, w * h);
                // The native bitmap is freed in the finally block, so its coverage is copied out
                // row by row, inset by the padding.
                for (int y = 0; y < h; y++) alpha.Slice(y * w, w).CopyTo(fill.AsSpan((y + pad) * pw + pad, w));
                rendered.Add((cp, pw, ph, g.OffsetX, g.OffsetY, fill));
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }

        // Growing the outline rings is most of the start-up cost of the interface: spread it over the cores.
        var kernel = DilationKernel(ring);
        var pixels = new (byte[] fill, byte[] ring)[rendered.Count];
        // Each iteration writes just the element of its own index and only reads what is shared,
        // so no lock is needed.
        Parallel.For(0, rendered.Count, i =>
        {
            var (_, pw, ph, _, _, fill) = rendered[i];
            pixels[i] = (Rgba(fill), Rgba(Dilate(fill, pw, ph, kernel)));
        });
        for (int i = 0; i < rendered.Count; i++)
        {
            var (code, pw, ph, offsetX, offsetY, _) = rendered[i];
            // OffsetY counts down from the top of the line, so ascentPx - offsetY is the height
            // above the baseline and the padding raises it further. With ascentPx 54, offsetY 12,
            // pad 5 and 60 pixels per em, Top is 47 / 60, about 0.78.
            var box = new GlyphBox(0, 0, 0, 0, (offsetX - pad) / pxPerEm, (ascentPx - offsetY + pad) / pxPerEm,
                pw / pxPerEm, ph / pxPerEm);
            GlyphBox fillBox = default, ringBox = default;
            // Fill and ring are sorted as separate images and either may be placed first. The two
            // callbacks share the captured boxes, so whichever runs second stores the complete
            // pair.
            images.Add((pw, ph, pixels[i].fill, (x, y) => { fillBox = WithUv(box, x, y, pw, ph); set.Glyphs[code] = (fillBox, ringBox); }));
            images.Add((pw, ph, pixels[i].ring, (x, y) => { ringBox = WithUv(box, x, y, pw, ph); set.Glyphs[code] = (fillBox, ringBox); }));
        }
    }

    // V is stored in pixels until the page height is known.
    private static GlyphBox WithUv(GlyphBox b, int x, int y, int w, int h) =>
        new((float)x / PageWidth, y, (float)(x + w) / PageWidth, y + h, b.Left, b.Top, b.Width, b.Height);

    private static void FixGlyphV(GlyphSet set, int height)
    {
        // The keys are copied first because the loop writes to the dictionary it walks.
        foreach (var cp in set.Glyphs.Keys.ToArray())
        {
            var (f, o) = set.Glyphs[cp];
            set.Glyphs[cp] = (new GlyphBox(f.U0, f.V0 / height, f.U1, f.V1 / height, f.Left, f.Top, f.Width, f.Height),
                new GlyphBox(o.U0, o.V0 / height, o.U1, o.V1 / height, o.Left, o.Top, o.Width, o.Height));
        }
    }

    /// <summary>The offsets of a disc of <paramref name="radius"/> pixels with a soft rim, and their weights.</summary>
    private static (int dx, int dy, float weight)[] DilationKernel(int radius)
    {
        int reach = radius + 1;
        var offsets = new List<(int dx, int dy, float weight)>();
        for (int dy = -reach; dy <= reach; dy++)
        for (int dx = -reach; dx <= reach; dx++)
        {
            // Full weight inside the disc, falling to zero across its last pixel. For radius 3 the
            // weight is 1 at distance 2, 0.5 at distance 3 and 0 at distance 4.
            float weight = Mathx.Clamp01(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy));
            if (weight > 0) offsets.Add((dx, dy, weight));
        }
        return offsets.ToArray();
    }

    /// <summary>The glyph grown by the kernel's disc with a soft edge: its outline ring.</summary>
    private static byte[] Dilate(byte[] src, int w, int h, (int dx, int dy, float weight)[] offsets)
    {
        var dst = new float[w * h];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float a = src[y * w + x] / 255f;
            if (a <= 0) continue;
            // Spreads this pixel over the disc and keeps the strongest contribution instead of a
            // sum, so overlapping discs do not harden the soft rim. The result covers the glyph's
            // body as well as its surroundings.
            foreach (var (dx, dy, weight) in offsets)
            {
                int tx = x + dx, ty = y + dy;
                // A negative coordinate becomes a huge uint, so one comparison per axis catches
                // both sides.
                if ((uint)tx >= (uint)w || (uint)ty >= (uint)h) continue;
                float v = a * weight;
                ref float d = ref dst[ty * w + tx];
                if (v > d) d = v;
            }
        }
        var result = new byte[w * h];
        for (int i = 0; i < result.Length; i++) result[i] = Color.ToByte(dst[i]);
        return result;
    }

    private static byte[] Rgba(byte[] alpha)
    {
        var rgba = new byte[alpha.Length * 4];
        for (int i = 0; i < alpha.Length; i++)
        {
            // Colour is white even where alpha is 0, so filtering a glyph's edge does not darken
            // it and the vertex colour alone sets the tint.
            rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = 255;
            rgba[i * 4 + 3] = alpha[i];
        }
        return rgba;
    }

    /// <summary>
    /// Changes the copy in memory; the texture follows only through Upload or UpdateRegion.
    /// </summary>
    private static void Blit(Page page, byte[] rgba, int w, int h, int x, int y)
    {
        for (int row = 0; row < h; row++)
            Buffer.BlockCopy(rgba, row * w * 4, page.Pixels, ((y + row) * page.Width + x) * 4, w * 4);
    }

    private static unsafe void Upload(Page page)
    {
        fixed (byte* p = page.Pixels)
        {
            uint id = Rlgl.LoadTexture(p, page.Width, page.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            page.Texture = new Texture2D { Id = id, Width = page.Width, Height = page.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        Raylib.SetTextureFilter(page.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(page.Texture, TextureWrap.Clamp);
    }

    // ---- sprites made after start-up ------------------------------------------------------------

    /// <summary>Where a sprite sits, uploading it first if it is new or changed.</summary>
    public SpriteSlot Locate(Sprite s)
    {
        // The usual path while drawing: a cached slot whose version matches costs no upload.
        if (s.RendererData is SpriteSlot slot)
        {
            if (slot.Version != s.Version) Reupload(s, slot);
            return slot;
        }
        return Place(s);
    }

    /// <summary>
    /// Takes the first page with room, and adds a page when none has any.
    /// </summary>
    private SpriteSlot Place(Sprite s)
    {
        var padded = Extrude(s.Pixels, s.Width, s.Height);
        int w = s.Width + Pad * 2, h = s.Height + Pad * 2;
        for (int i = 0; i < pages.Count; i++)
        {
            if (!pages[i].TryPlace(w, h, out int x, out int y)) continue;
            return Store(s, i, padded, x, y, w, h);
        }
        // A page is at least 2048 by 1024 and grows to hold a larger sprite, so placing on the
        // empty page below succeeds. Page sizes therefore differ, and texture coordinates must be
        // computed from the slot's own page.
        int height = Math.Max(1024, h);
        var page = new Page { Width = Math.Max(2048, w), Height = height };
        page.Pixels = new byte[page.Width * page.Height * 4];
        pages.Add(page);
        // The blank page is uploaded first because Store updates a region of a texture that must
        // already exist.
        Upload(page);
        page.TryPlace(w, h, out int px, out int py);
        return Store(s, pages.Count - 1, padded, px, py, w, h);
    }

    private SpriteSlot Store(Sprite s, int pageIndex, byte[] padded, int x, int y, int w, int h)
    {
        var page = pages[pageIndex];
        Blit(page, padded, w, h, x, y);
        UpdateRegion(page, padded, x, y, w, h);
        var slot = new SpriteSlot(pageIndex, x + Pad, y + Pad, s.Width, s.Height, s.Version);
        s.RendererData = slot;
        return slot;
    }

    /// <summary>
    /// Writes the new pixels over the old place, padding included, so the sprite must still have
    /// the size it was placed with. The slot object stays the same and just takes the new version.
    /// </summary>
    private void Reupload(Sprite s, SpriteSlot slot)
    {
        var padded = Extrude(s.Pixels, s.Width, s.Height);
        var page = pages[slot.Page];
        int w = s.Width + Pad * 2, h = s.Height + Pad * 2;
        Blit(page, padded, w, h, slot.X - Pad, slot.Y - Pad);
        UpdateRegion(page, padded, slot.X - Pad, slot.Y - Pad, w, h);
        slot.Version = s.Version;
    }

    private static unsafe void UpdateRegion(Page page, byte[] rgba, int x, int y, int w, int h)
    {
        fixed (byte* p = rgba)
            Raylib.UpdateTextureRec(page.Texture, new Rectangle(x, y, w, h), p);
    }

    public float PageWidthOf(int page) => pages[page].Width;

    /// <summary>The size of the page whose texture is <paramref name="id"/> (0 by 0 for none of them).</summary>
    public (int W, int H) SizeOfTexture(uint id)
    {
        foreach (var p in pages)
            if (p.Texture.Id == id) return (p.Width, p.Height);
        return (0, 0);
    }
    public float PageHeightOf(int page) => pages[page].Height;

    public void Unload()
    {
        foreach (var p in pages)
            if (p.Texture.Id != 0) Raylib.UnloadTexture(p.Texture);
        pages.Clear();
        // The built-in sprites would otherwise keep slots that point into pages just cleared, and
        // Locate would return them.
        foreach (var s in UiSprites.All) s.RendererData = null;
    }
}
