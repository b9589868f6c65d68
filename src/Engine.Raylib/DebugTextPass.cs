/*
 * Draws the queued debug lines from the top of the window downwards, encoding each one through a
 * cache slot kept for its position in the list.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Draws lines of text queued through <see cref="Engine.DebugText"/> over everything else (stats, notices).</summary>
public sealed unsafe class DebugTextPass : IRaylibPass
{
    private readonly List<Utf8Cache> caches = new();

    public int Order => 1000;

    public void Draw()
    {
        var lines = DebugText.Lines;
        if (lines.Count == 0) return;
        var font = RaylibFonts.Small;
        float y = 12;
        for (int i = 0; i < lines.Count; i++)
        {
            // Slots are only added here, so a later frame with fewer lines leaves the extra ones
            // in place for reuse.
            if (caches.Count <= i) caches.Add(new Utf8Cache());
            fixed (byte* p = caches[i].Get(lines[i]))
            {
                // The dark copy goes first, one pixel right and down, so the white text stays
                // readable over bright scenery.
                Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(13, y + 1), RaylibFonts.SmallSize, 0, new Raylib_cs.Color(0, 0, 0, 160));
                Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(12, y), RaylibFonts.SmallSize, 0, Raylib_cs.Color.White);
            }
            y += RaylibFonts.SmallSize + 4;
        }
    }
}
