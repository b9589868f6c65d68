using System.Diagnostics;
using Engine;
using ZOQ;

namespace Game.Bench;

/// <summary>Frame-cost benchmarks of the game as it plays, run as a plain program (a frame's cost is a
/// distribution over a run, not one call): each reports mean, 99th percentile and maximum, and fails nothing.
/// `dotnet run -c Release --project bench/Game.Bench -- frames [gameplay|ranch|throw|hud|all] [--frames N] [--runs N]`.</summary>
internal static class FrameBenchmarks
{
    public static int Run(string[] args)
    {
        string which = "all";
        int frames = 1800, runs = 3;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
            else if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i]);
            else which = args[i];
        }
        Console.WriteLine($"load: {File.ReadAllText("/proc/loadavg").Trim()} on {Environment.ProcessorCount} cores");
        if (which is "gameplay" or "all") GamePlay(frames, runs, demoSave: false);
        if (which is "ranch" or "all") GamePlay(frames, runs, demoSave: true);
        if (which is "throw" or "all") Throw(runs);
        if (which is "hud" or "all") Hud(runs);
        return 0;
    }

    /// <summary>A new game (or an advanced one: a full ranch, rivals partway along) left to play on its own for
    /// <paramref name="frames"/> frames after the 120-frame warm-up: four rivals, the ad kit and the HUD live. The
    /// steady frames, the save and new-model frames apart, of each run; then one more run broken down by system
    /// (its clocks and tables cost a little time and, for each new kind of piece, some bytes: its own frame
    /// figures are not the game's).</summary>
    private static void GamePlay(int frames, int runs, bool demoSave)
    {
        Console.WriteLine($"gameplay, {(demoSave ? "advanced save" : "new game")}, {frames} frames after a 120-frame " +
                          $"warm-up, {runs} runs and one broken down:");
        double best = double.MaxValue;
        for (int r = 0; r < runs; r++)
        {
            using var run = new GamePlayRun(frames, demoSave, sample: false);
            for (int f = 0; f < frames + run.Stats.WarmupFrames; f++) run.Frame();
            run.Stats.Finish();
            Console.WriteLine($"  run {r + 1}: {run.Stats.Summary()}");
            best = Math.Min(best, run.Stats.Steady.MeanMs);
        }
        if (runs > 0) Console.WriteLine($"  best steady mean {best:0.000} ms");
        using (var sampled = new GamePlayRun(frames, demoSave, sample: true))
        {
            for (int f = 0; f < frames + sampled.Stats.WarmupFrames; f++) sampled.Frame();
            sampled.Sampler!.Report(Console.Out, top: 15);
        }
    }

    /// <summary>The player throwing from a well-advanced ranch, over and over, while four rivals play: every frame
    /// of each throw from the pad to the catch.</summary>
    private static void Throw(int runs)
    {
        Console.WriteLine($"throwing, advanced save, 3 throws of the player with four rivals playing, {runs} runs:");
        for (int r = 0; r < runs; r++)
        {
            using var run = new GamePlayRun(0, demoSave: true, sample: false);
            for (int f = 0; f < 20 * 60; f++) run.Frame(); // rivals under way, every pool and template warmed
            var pc = run.Manager.playerController!;
            ThrowOnce(run, pc, null);
            var times = new FrameFigures(60 * 40 * 3);
            long bytes = 0, markedBytes = 0;
            int allocating = 0, marked = 0, frame = 0;
            var stats = new FrameStats { WarmupFrames = 0 };
            var listing = SystemSampler.Verbose ? new SliceListing() : null;
            Runtime.Sampler = listing;
            for (int t = 0; t < 3; t++)
                ThrowOnce(run, pc, () =>
                {
                    stats.BeginFrame(); // clears the frame's mark (a save, a new model)
                    long before = GC.GetAllocatedBytesForCurrentThread(), start = Stopwatch.GetTimestamp();
                    Runtime.Step(GamePlayRun.Dt);
                    times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    long b = GC.GetAllocatedBytesForCurrentThread() - before;
                    frame++;
                    if (FrameStats.MarkOfThisFrame != null)
                    {
                        marked++;
                        markedBytes += b;
                    }
                    else if (b > 0)
                    {
                        bytes += b;
                        allocating++;
                        listing?.Print($"    frame {frame}: {b} B");
                    }
                    listing?.Clear();
                    stats.EndFrame();
                });
            Runtime.Sampler = null;
            Console.WriteLine($"  run {r + 1}: {times.Count} frames: {times.Ms}; {allocating} steady frames allocated {bytes} bytes " +
                              $"in all; {marked} frames made a new model or a save ({markedBytes} bytes)");
        }
    }

    /// <summary>One throw from the pad to the pen, stopping the meter high and tapping through the reveal.</summary>
    private static void ThrowOnce(GamePlayRun run, PlayerController pc, Action? step)
    {
        var thrower = pc.thrower!;
        pc.Teleport(run.Manager.bases[0].entrance!.Position, System.Numerics.Quaternion.Identity);
        for (int i = 0; i < 30; i++) Runtime.Step(GamePlayRun.Dt);
        pc.Teleport(run.Manager.player!.throwPad!.Position, System.Numerics.Quaternion.Identity);
        for (int i = 0; i < 60 * 40 && (i < 5 || thrower.Active); i++)
        {
            if (thrower.WaitingForTap && thrower.CurrentMeter > 0.9f) thrower.OnTap();
            if (thrower.WaitingForContinue) thrower.OnTap();
            if (step == null) Runtime.Step(GamePlayRun.Dt);
            else step();
        }
    }

    /// <summary>A full refresh of the HUD's figures when nothing changed (the per-frame check).</summary>
    private static void Hud(int runs)
    {
        Console.WriteLine($"HUD refresh, nothing changed, 10 batches of 200 refreshes, {runs} runs:");
        for (int r = 0; r < runs; r++)
        {
            using var run = new GamePlayRun(0, demoSave: false, sample: false);
            for (int f = 0; f < 60; f++) run.Frame();
            var ui = UIManager.I!;
            var batches = new FrameFigures(10);
            for (int b = 0; b < 10; b++)
            {
                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < 200; i++) ui.RefreshHud(1);
                batches.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds / 200);
            }
            Console.WriteLine($"  run {r + 1}: per refresh {batches.Us}");
        }
    }

    /// <summary>What each slice of one frame allocated, kept in arrays made once (BENCH_ALLOCATIONS=1).</summary>
    private sealed class SliceListing : IFrameSampler
    {
        private readonly object[] sources = new object[64];
        private readonly FrameSlice[] slices = new FrameSlice[64];
        private readonly long[] bytes = new long[64];
        private int count;

        public void Add(object source, FrameSlice slice, long ticks, long allocated)
        {
            if (allocated == 0 || count == sources.Length) return;
            sources[count] = source;
            slices[count] = slice;
            bytes[count++] = allocated;
        }

        public void Print(string frame)
        {
            var parts = new List<string>();
            for (int i = 0; i < count; i++) parts.Add($"{sources[i].GetType().Name} {slices[i]} {bytes[i]} B");
            Console.WriteLine(frame + (parts.Count > 0 ? ": " + string.Join(", ", parts) : " (outside the components and systems)"));
        }

        public void Clear() => count = 0;
    }
}
