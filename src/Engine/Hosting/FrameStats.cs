using System.Diagnostics;

namespace Engine;

/// <summary>Frame timing and allocation figures for --stats runs. Frames before <see cref="WarmupFrames"/> are
/// not counted, so one-off start-up work does not hide a steady-state allocation.</summary>
public sealed class FrameStats
{
    private readonly Stopwatch watch = new();
    private long allocatedAtStart;
    private int counted;
    private double totalMs, worstMs;
    private long allocatedTotal;

    public int WarmupFrames { get; init; } = 120;
    public int Frames { get; private set; }

    public void BeginFrame()
    {
        allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
    }

    public void EndFrame()
    {
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
        Frames++;
        if (Frames <= WarmupFrames) return;
        counted++;
        double ms = watch.Elapsed.TotalMilliseconds;
        totalMs += ms;
        if (ms > worstMs) worstMs = ms;
        allocatedTotal += allocated;
    }

    public double MeanMs => counted == 0 ? 0 : totalMs / counted;
    public double WorstMs => worstMs;
    public double BytesPerFrame => counted == 0 ? 0 : allocatedTotal / (double)counted;

    public string Summary() =>
        $"frames {Frames} (steady {counted}), mean {MeanMs:0.000} ms, worst {WorstMs:0.000} ms, " +
        $"allocated {BytesPerFrame:0.#} bytes/frame";
}
