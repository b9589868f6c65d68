using System.Diagnostics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Finds a real TTF through fontconfig (with known fallbacks) and loads it as glyph atlases:
/// a large one for headings and world text and a small one that stays crisp at small sizes.</summary>
public static class RaylibFonts
{
    public const int LargeSize = 64;
    public const int SmallSize = 24;

    private static Font large, small;
    private static bool loaded;

    public static Font Large => EnsureLoaded().large;
    public static Font Small => EnsureLoaded().small;
    public static bool IsRealFont { get; private set; }

    // The path and the metrics are first asked for from two threads at once (the atlas is prepared on the pool while
    // the scene builds and the window opens): each is worked out once, and every reader waits for that one value.
    private static readonly Lazy<string?> fontPath = new(() => FindFont(bold: true), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Engine.Text.TrueTypeMetrics?> metrics = new(
        () => FontPath is { } path ? Engine.Text.TrueTypeMetrics.Load(path) : null, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The TTF found for the interface (null when none was found). Looked up once.</summary>
    public static string? FontPath => fontPath.Value;

    /// <summary>Exact metrics of the font at <see cref="FontPath"/> (sizes in any unit), for laying out text that
    /// is drawn with this font; null without a font file.</summary>
    public static Engine.Text.IFontMetrics? Metrics => metrics.Value;

    /// <summary>Every character the game's texts use: Latin-1, typographic punctuation, the narrow and
    /// non-breaking spaces some cultures group digits with, arrows and a few symbols.</summary>
    public static int[] Codepoints { get; } = BuildCodepoints();

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x202F, 0x2009, 0x2212,
            0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x00D7, 0x221E, 0x2764]);
        return list.Distinct().ToArray();
    }

    private static (Font large, Font small) EnsureLoaded()
    {
        if (loaded) return (large, small);
        loaded = true;
        if (FontPath != null)
        {
            large = Load(FontPath, LargeSize);
            small = Load(FontPath, SmallSize);
            IsRealFont = large.Texture.Id != 0;
        }
        if (!IsRealFont)
        {
            Log.Warning("No TrueType font found; using the built-in font");
            large = small = Raylib.GetFontDefault();
        }
        return (large, small);
    }

    private static unsafe Font Load(string path, int size)
    {
        var cps = Codepoints;
        Font font = Raylib.LoadFontEx(path, size, cps, cps.Length);
        if (font.Texture.Id == 0) return font;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // The atlas gives these spaces no advance; digits grouped with them would run together.
        int space = 0;
        for (int i = 0; i < font.GlyphCount; i++)
            if (font.Glyphs[i].Value == ' ') space = font.Glyphs[i].AdvanceX;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            ref var g = ref font.Glyphs[i];
            if (g.Value == 0xA0 && g.AdvanceX == 0) g.AdvanceX = space;
            if ((g.Value == 0x202F || g.Value == 0x2009) && g.AdvanceX == 0) g.AdvanceX = Math.Max(1, size / 5);
        }
        return font;
    }

    /// <summary>The path of a TTF for the UI: fontconfig's answer for DejaVu Sans, else well-known places.</summary>
    public static string? FindFont(bool bold)
    {
        string pattern = bold ? "DejaVu Sans:style=Bold" : "DejaVu Sans";
        try
        {
            var psi = new ProcessStartInfo("fc-match") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p != null)
            {
                string file = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(2000);
                if (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(file)) return file;
            }
        }
        catch (Exception)
        {
            // No fontconfig: fall through to the known places.
        }
        string[] known = bold
            ? ["/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
               "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf", "C:/Windows/Fonts/arialbd.ttf", "/Library/Fonts/Arial Bold.ttf"]
            : ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf",
               "/usr/share/fonts/dejavu/DejaVuSans.ttf", "C:/Windows/Fonts/arial.ttf", "/Library/Fonts/Arial.ttf"];
        return known.FirstOrDefault(File.Exists);
    }

    internal static void Unload()
    {
        if (!loaded || !IsRealFont) return;
        Raylib.UnloadFont(large);
        Raylib.UnloadFont(small);
        loaded = false;
        IsRealFont = false;
    }
}
