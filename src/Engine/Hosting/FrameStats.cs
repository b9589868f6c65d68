using System.Diagnostics;

namespace Engine;

/// <summary>Frame timing and allocation figures for --stats and benchmark runs. Frames before
/// <see cref="WarmupFrames"/> are not counted, so one-off start-up work does not hide a steady-state allocation.
/// Allocations are the whole process's (every thread), and frames the game marked as special (a save) are
/// reported apart from the steady ones.</summary>
public sealed class FrameStats
{
    /// <summary>Figures of one kind of frame.</summary>
    public sealed class Tally
    {
        // Frame times in hundredths of a millisecond up to 100 ms, the last bucket holding every longer frame: a
        // percentile without keeping (or allocating for) each frame's time.
        private const double BucketMs = 0.01;
        private readonly int[] histogram = new int[10_001];

        public int Frames { get; internal set; }
        public double TotalMs { get; internal set; }
        public double WorstMs { get; internal set; }
        public long Allocated { get; internal set; }
        /// <summary>The part of <see cref="Allocated"/> made by the frame loop's own thread.</summary>
        public long AllocatedOnLoopThread { get; internal set; }
        public double MeanMs => Frames == 0 ? 0 : TotalMs / Frames;
        public double BytesPerFrame => Frames == 0 ? 0 : Allocated / (double)Frames;
        public double LoopThreadBytesPerFrame => Frames == 0 ? 0 : AllocatedOnLoopThread / (double)Frames;

        /// <summary>The time 99 frames in 100 stay within (to a hundredth of a millisecond, at most the worst).</summary>
        public double P99Ms => Percentile(0.99);

        public double Percentile(double fraction)
        {
            if (Frames == 0) return 0;
            long needed = (long)Math.Ceiling(Frames * fraction), seen = 0;
            for (int i = 0; i < histogram.Length; i++)
            {
                seen += histogram[i];
                if (seen >= needed) return Math.Min((i + 1) * BucketMs, WorstMs);
            }
            return WorstMs;
        }

        internal void Add(double ms, long bytes, long loopThreadBytes)
        {
            Frames++;
            TotalMs += ms;
            histogram[Math.Min((int)(ms / BucketMs), histogram.Length - 1)]++;
            if (ms > WorstMs) WorstMs = ms;
            Allocated += bytes;
            AllocatedOnLoopThread += loopThreadBytes;
        }

        public override string ToString() =>
            $"{Frames} frames, mean {MeanMs:0.000} ms, p99 {P99Ms:0.00} ms, worst {WorstMs:0.000} ms, allocated {BytesPerFrame:0.#} bytes/frame " +
            $"({LoopThreadBytesPerFrame:0.#} on the frame loop's thread; {Allocated} and {AllocatedOnLoopThread} bytes in all)";
    }

    private static string? markOfThisFrame;

    private readonly Stopwatch watch = new();
    private readonly Stopwatch countedWall = new();
    private readonly Dictionary<string, Tally> marked = new(StringComparer.Ordinal);
    private long allocatedAtStart, loopThreadAtStart;
    private TimeSpan cpuAtFirstCounted;
    private double cpuMs, countedSeconds;

    public int WarmupFrames { get; init; } = 120;
    public int Frames { get; private set; }

    /// <summary>The steady frames: counted and not marked.</summary>
    public Tally Steady { get; } = new();

    /// <summary>The marked frames by label ("save", …).</summary>
    public IReadOnlyDictionary<string, Tally> Marked => marked;

    /// <summary>Seconds from the process's start to the end of the first frame (its first picture, in a window).</summary>
    public double FirstFrameSeconds { get; private set; } = double.NaN;

    /// <summary>Frames per second of wall time over the counted frames.</summary>
    public double Fps => CountedFrames == 0 ? 0 : CountedFrames / countedSeconds;

    /// <summary>CPU time of the whole process (every thread, the software renderer's included) per counted frame,
    /// known once the host called <see cref="Finish"/>.</summary>
    public double ProcessCpuMsPerFrame => CountedFrames == 0 ? 0 : cpuMs / CountedFrames;

    public int CountedFrames { get; private set; }

    /// <summary>Marks the frame in progress (the game calls this when it saves), so its cost is reported apart.</summary>
    public static void MarkFrame(string label) => markOfThisFrame ??= label;

    /// <summary>The label the frame in progress was marked with, if any.</summary>
    public static string? MarkOfThisFrame => markOfThisFrame;

    public void BeginFrame()
    {
        if (Frames == WarmupFrames && CountedFrames == 0)
        {
            // The first counted frame: the clocks start here (reading the CPU time allocates, so before the count).
            cpuAtFirstCounted = Process.GetCurrentProcess().TotalProcessorTime;
            countedWall.Restart();
        }
        markOfThisFrame = null;
        loopThreadAtStart = GC.GetAllocatedBytesForCurrentThread();
        allocatedAtStart = GC.GetTotalAllocatedBytes(precise: true);
        watch.Restart();
    }

    /// <summary>A window's host calls this as soon as the first frame is on the screen: the end-of-frame work after
    /// it (routines waiting for that frame) does not delay the picture.</summary>
    public void FirstPictureShown()
    {
        if (Frames == 0) FirstFrameSeconds = SecondsSinceStart();
    }

    private static double SecondsSinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    public void EndFrame()
    {
        watch.Stop();
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedAtStart;
        long loopThread = GC.GetAllocatedBytesForCurrentThread() - loopThreadAtStart;
        Frames++;
        if (Frames == 1 && double.IsNaN(FirstFrameSeconds)) FirstFrameSeconds = SecondsSinceStart();
        if (Frames <= WarmupFrames) return;
        CountedFrames++;
        countedSeconds = countedWall.Elapsed.TotalSeconds;
        double ms = watch.Elapsed.TotalMilliseconds;
        if (markOfThisFrame is { } label)
        {
            if (!marked.TryGetValue(label, out var tally)) marked[label] = tally = new Tally();
            tally.Add(ms, allocated, loopThread);
        }
        else Steady.Add(ms, allocated, loopThread);
        markOfThisFrame = null;
    }

    /// <summary>After the last frame: takes the process's CPU time over the counted frames.</summary>
    public void Finish()
    {
        if (CountedFrames > 0) cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtFirstCounted).TotalMilliseconds;
    }

    public double MeanMs => Steady.MeanMs;
    public double WorstMs => Steady.WorstMs;
    public double BytesPerFrame => Steady.BytesPerFrame;

    public string Summary()
    {
        var s = $"frames {Frames} (counted {CountedFrames}): steady {Steady}";
        foreach (var (label, tally) in marked) s += $"; {label} {tally}";
        return s;
    }

    /// <summary>The benchmark's line: frame rate and CPU per frame over the counted frames.</summary>
    public string BenchmarkSummary() =>
        $"fps {Fps:0.0}, frame {Steady.MeanMs:0.00} ms (worst {Steady.WorstMs:0.00}), process CPU {ProcessCpuMsPerFrame:0.00} ms/frame, " +
        $"first frame {FirstFrameSeconds:0.000} s after start";
}
