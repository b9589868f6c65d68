using System.Diagnostics;

namespace Engine.RaylibBackend;

/// <summary>Benchmark aid: with GAME_PASS_TIMES set, every pass of a frame waits for the GL to finish before the
/// next one starts (so the software renderer's work is billed to the pass that issued it) and the time of each is
/// summed over the frames after the warm-up. The waits cost frame rate: take the frame rate from a run without it.
/// Off, each mark is one static read.</summary>
internal static class PassTimes
{
    public const string Variable = "GAME_PASS_TIMES";

    public enum Pass { Update, Shadow, World, WorldText, Interface, Present, WindowClear, Other }

    public static readonly bool On = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable));

    private static readonly double[] totals = new double[Enum.GetValues<Pass>().Length];
    private static long last;
    private static int frames;
    private static bool counting;

    /// <summary>Starts a frame's timing; only frames started with <paramref name="count"/> are summed.</summary>
    public static void BeginFrame(bool count)
    {
        if (!On) return;
        counting = count;
        if (count) frames++;
        last = Stopwatch.GetTimestamp();
    }

    /// <summary>Bills the time since the last mark, the GL's share included, to <paramref name="pass"/>.</summary>
    public static void End(Pass pass)
    {
        if (!On) return;
        if (pass != Pass.Update) GlFinish.Now();
        long now = Stopwatch.GetTimestamp();
        if (counting) totals[(int)pass] += Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
        last = now;
    }

    /// <summary>"update 1.23, shadow ..." in milliseconds per frame; empty when off or nothing was counted.</summary>
    public static string Summary()
    {
        if (!On || frames == 0) return "";
        var parts = new string[totals.Length];
        double sum = 0;
        for (int i = 0; i < totals.Length; i++)
        {
            double ms = totals[i] / frames;
            sum += ms;
            parts[i] = $"{Name((Pass)i)} {ms:0.00}";
        }
        return $"passes over {frames} frames, ms per frame with glFinish after each: {string.Join(", ", parts)}, sum {sum:0.00}";
    }

    private static string Name(Pass p) => p switch
    {
        Pass.WorldText => "world text",
        Pass.WindowClear => "window clear",
        _ => p.ToString().ToLowerInvariant(),
    };
}
