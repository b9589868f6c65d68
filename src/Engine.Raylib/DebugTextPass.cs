using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Draws lines of text queued through <see cref="Engine.DebugText"/> over everything else (stats, notices).</summary>
public sealed class DebugTextPass : IRaylibPass
{
    public int Order => 1000;

    public void Draw()
    {
        var lines = DebugText.Lines;
        if (lines.Count == 0) return;
        var font = RaylibFonts.Small;
        float y = 12;
        foreach (var line in lines)
        {
            Raylib.DrawTextEx(font, line, new Vector2(13, y + 1), RaylibFonts.SmallSize, 0, new Raylib_cs.Color(0, 0, 0, 160));
            Raylib.DrawTextEx(font, line, new Vector2(12, y), RaylibFonts.SmallSize, 0, Raylib_cs.Color.White);
            y += RaylibFonts.SmallSize + 4;
        }
    }
}
