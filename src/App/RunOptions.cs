using System.Globalization;

namespace App;

/// <summary>The app's own command-line options. Anything it does not know is left for the game
/// (which reads the command line itself, through the engine).</summary>
public sealed record RunOptions
{
    public bool Headless { get; init; }
    public int Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Stats { get; init; }
    public string? Scene { get; init; }
    public bool ListScenes { get; init; }
    public bool Help { get; init; }
    /// <summary>Start as if the device had no network (to look at the no-network panel).</summary>
    public bool Offline { get; init; }
    /// <summary>Hidden test option: block the main thread this many seconds once the game runs.</summary>
    public float TestFreezeSeconds { get; init; }

    public const string Usage =
        "usage: ranch [--headless] [--frames N] [--screenshot FILE.png] [--stats] [--scene NAME] [--list-scenes]\n" +
        "  --headless        run without a window (fixed 60 fps steps, nothing drawn)\n" +
        "  --frames N        quit after N frames\n" +
        "  --screenshot F    write a PNG of the last frame to F (windowed runs only)\n" +
        "  --stats           print frame count, mean and worst frame time and bytes allocated per frame\n" +
        "  --scene NAME      open a demo scene instead of the game (see --list-scenes)\n" +
        "  --offline         start as if the device had no network\n";

    public static RunOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new RunOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--stats": o = o with { Stats = true }; break;
                case "--list-scenes": o = o with { ListScenes = true }; break;
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--offline": o = o with { Offline = true }; break;
                case "--test-freeze":
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !(s > 0) || s > 60)
                    {
                        error = "--test-freeze needs a number of seconds up to 60";
                        return o;
                    }
                    o = o with { TestFreezeSeconds = s };
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n <= 0)
                    {
                        error = "--frames needs a positive whole number";
                        return o;
                    }
                    o = o with { Frames = n };
                    break;
                case "--screenshot":
                    var file = Next();
                    if (string.IsNullOrWhiteSpace(file)) { error = "--screenshot needs a file name"; return o; }
                    o = o with { Screenshot = file };
                    break;
                case "--scene":
                    var scene = Next();
                    if (string.IsNullOrWhiteSpace(scene)) { error = "--scene needs a name"; return o; }
                    o = o with { Scene = scene };
                    break;
                // Everything else (the game's own switches such as its test-run switches) passes through.
            }
        }
        return o;
    }
}
