using System.Globalization;

namespace App;

/// <summary>One switch the program knows: its name, the value it takes (null for none), its help line, and how it
/// changes the options. Switches the game reads itself (through the engine's command line) have no
/// <see cref="Apply"/>: the app only checks that they are well formed.</summary>
public sealed record KnownOption(string Name, string? Value, string Help,
    Func<RunOptions, string, RunOptions>? Apply = null, Func<string, string?>? Check = null, bool Hidden = false);

/// <summary>A command line that cannot be run; the message is one line for the user.</summary>
public sealed class OptionException(string message) : Exception(message);

/// <summary>The command-line options. Every switch is listed once in <see cref="Known"/>; anything else on the
/// command line is an error, so a typo never passes silently.</summary>
public sealed record RunOptions
{
    /// <summary>About 46 hours at 60 fps; more is a typo, and the frame counter must not wrap.</summary>
    public const int MaxFrames = 10_000_000;

    /// <summary>The window's size when --window does not say.</summary>
    public static readonly (int Width, int Height) DefaultWindow = (1280, 720);

    public bool Headless { get; init; }
    public int Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Stats { get; init; }
    public string? Scene { get; init; }
    public bool ListScenes { get; init; }
    public bool Help { get; init; }
    /// <summary>Runs as a development build (simulated rewarded ads) even in a release build.</summary>
    public bool Dev { get; init; }
    /// <summary>Draws uncapped and prints the frame rate and CPU time per frame.</summary>
    public bool Bench { get; init; }
    /// <summary>Start as if the device had no network (to look at the no-network panel).</summary>
    public bool Offline { get; init; }
    /// <summary>Window size in pixels; null for the default.</summary>
    public (int Width, int Height)? Window { get; init; }
    /// <summary>Pixels of the window's left and right edges kept clear, as a phone's notch and corners do.</summary>
    public (int Left, int Right) SafeInset { get; init; }
    /// <summary>Test option: block the main thread this many seconds once the game runs (tries the freeze watchdog).</summary>
    public float TestFreezeSeconds { get; init; }
    /// <summary>A play-test switch is on: the game scene opens directly (the test reads its switches itself).</summary>
    public bool PlayTest { get; init; }

    /// <summary>Every switch, in the order the usage lists them. Add a switch here and nowhere else.</summary>
    public static readonly IReadOnlyList<KnownOption> Known =
    [
        new("--help", null, "print this help and exit", (o, _) => o with { Help = true }),
        new("-h", null, "the same as --help", (o, _) => o with { Help = true }),
        new("--headless", null, "run without a window (fixed 60 fps steps, nothing drawn)", (o, _) => o with { Headless = true }),
        new("--frames", "N", $"quit after N frames (1 to {MaxFrames})", (o, v) => o with { Frames = ParseFrames(v) }),
        new("--screenshot", "FILE.png", "write a PNG of the last frame (windowed runs only)", (o, v) => o with { Screenshot = v }),
        new("--stats", null, "print frame count, mean and worst frame time and bytes allocated per frame",
            (o, _) => o with { Stats = true }),
        new("--bench", null, "benchmark: draw uncapped (600 frames unless --frames) and print fps and CPU ms per frame",
            (o, _) => o with { Bench = true }),
        new("--scene", "NAME", "open a demo scene instead of the game (see --list-scenes)", (o, v) => o with { Scene = v }),
        new("--list-scenes", null, "list the scenes and exit", (o, _) => o with { ListScenes = true }),
        // Read by the demo scenes themselves.
        new("--quality", "N", "graphics quality of the render demos: 0 low, 1 medium, 2 high (default)",
            Check: v => v is "0" or "1" or "2" ? null : "--quality needs 0, 1 or 2"),
        new("--view", "NAME", "the view of a demo scene: the models' camera, the ad of adkit, the staged check, ui-popup's bar",
            Check: v => DemoScenes.Views.Contains(v) ? null
                : $"unknown view '{v}' (the views: {string.Join(", ", DemoScenes.Views.Order(StringComparer.Ordinal))})"),
        new("--window", "WxH", "window size in pixels, e.g. 2400x1080 (default 1280x720)",
            (o, v) => o with { Window = ParsePair(v, 'x', "--window", 320, 7680) }),
        new("--safe-inset", "L,R", "keep L pixels on the left and R on the right clear, like a phone's notch",
            (o, v) => o with { SafeInset = ParsePair(v, ',', "--safe-inset", 0, 1000) }),
        // Read by the game itself.
        new("--dev", null, "development build: rewarded ads are simulated (always on in Debug builds)",
            (o, _) => o with { Dev = true }),
        new("--offline", null, "start as if the device had no network connection", (o, _) => o with { Offline = true }),
        new("--test-freeze", "SECONDS", "block the main thread once, a second into the run (up to 60 s)",
            (o, v) => o with { TestFreezeSeconds = ParseFreeze(v) }, Hidden: true),
        new("-zoq-autotest", "DIR", "play the automated test run and write its report into DIR", (o, _) => o with { PlayTest = true }, FolderCheck("-zoq-autotest")),
        new("-zoq-autotest-verify", "DIR", "check the restored game against the test run's DIR", (o, _) => o with { PlayTest = true }, FolderCheck("-zoq-autotest-verify")),
        new("-zoq-fresh", null, "with -zoq-autotest: start the test run from a new game"),
    ];

    public static string Usage
    {
        get
        {
            var w = new StringWriter();
            w.WriteLine("usage: ranch [options]");
            foreach (var k in Known)
            {
                if (k.Hidden) continue;
                var name = k.Value == null ? k.Name : k.Name + " " + k.Value;
                w.WriteLine($"  {name,-26} {k.Help}");
            }
            w.WriteLine("Progress is saved in the per-user data folder; GAME_DATA_DIR points it elsewhere.");
            return w.ToString();
        }
    }

    public static KnownOption? Find(string name)
    {
        foreach (var k in Known)
            if (k.Name == name) return k;
        return null;
    }

    /// <summary>Reads the command line; <paramref name="error"/> is a one-line message when it cannot be run.</summary>
    public static RunOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new RunOptions();
        var given = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            // A line break in an argument would break the one-line error that names it.
            for (int i = 0; i < args.Count; i++)
                if (args[i].Any(char.IsControl))
                    throw new OptionException($"argument {i + 1} holds a line break or another control character");
            for (int i = 0; i < args.Count; i++)
            {
                string a = args[i];
                var known = Find(a) ?? throw new OptionException(a.StartsWith('-')
                    ? $"unknown option '{a}' (--help lists the options)"
                    : $"unexpected argument '{a}' (--help lists the options)");
                // The second of two would win silently: "--frames 10 --frames 20" is a mistake either way.
                if (!given.Add(known.Name)) throw new OptionException($"{a} is given twice");
                string value = "";
                if (known.Value != null)
                {
                    // A value that is missing, or that is the next switch, is missing.
                    if (i + 1 >= args.Count || Find(args[i + 1]) != null)
                        throw new OptionException($"{a} needs a value: {a} {known.Value}");
                    value = args[++i];
                    if (string.IsNullOrWhiteSpace(value)) throw new OptionException($"{a} needs a value: {a} {known.Value}");
                }
                if (known.Check?.Invoke(value) is { } problem) throw new OptionException(problem);
                if (known.Apply != null) o = known.Apply(o, value);
            }
            var (width, _) = o.Window ?? DefaultWindow;
            if (o.SafeInset.Left + o.SafeInset.Right >= width)
                throw new OptionException($"--safe-inset {o.SafeInset.Left},{o.SafeInset.Right} leaves nothing of a window {width} pixels wide");
        }
        catch (OptionException e)
        {
            error = e.Message;
        }
        return o;
    }

    private static int ParseFrames(string v)
    {
        bool digits = v.Length > 0 && v.All(char.IsAsciiDigit);
        if (!digits || v.TrimStart('0').Length == 0)
            throw new OptionException($"--frames needs a positive whole number, not '{v}'");
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > MaxFrames)
            throw new OptionException($"--frames {v} is too large (at most {MaxFrames})");
        return n;
    }

    private static (int, int) ParsePair(string v, char separator, string option, int min, int max)
    {
        var parts = v.Split(separator);
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int a) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int b) &&
            a >= min && a <= max && b >= min && b <= max)
            return (a, b);
        string form = separator == 'x' ? "WxH" : "L,R";
        throw new OptionException($"{option} needs two whole numbers from {min} to {max} as {form}, not '{v}'");
    }

    private static float ParseFreeze(string v) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0 && s <= 60
            ? s : throw new OptionException($"--test-freeze needs a number of seconds up to 60, not '{v}'");

    // The folder comes straight from the command line: one that starts with "-" is another switch mistyped. The
    // report is written there, so a file in its place or a folder that may not be written stops the run now: the
    // run's report would never open, and its overall time-out never start. A folder still to be made is judged by
    // the nearest one above it that exists, where it would be made.
    private static Func<string, string?> FolderCheck(string name) => v =>
    {
        if (v.StartsWith('-')) return $"{name} needs a folder, not '{v}'";
        string? existing = Path.GetFullPath(v);
        while (existing != null && !Directory.Exists(existing))
        {
            if (File.Exists(existing)) return $"{name} needs a folder, but '{existing}' is a file";
            existing = Path.GetDirectoryName(existing);
        }
        if (existing == null) return null;
        var probe = Path.Combine(existing, $".report-test-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{name}: the report cannot be written in '{existing}' ({e.Message.ReplaceLineEndings(" ")})";
        }
    };
}
