namespace Game.Bench;

/// <summary>Per-frame figures of one measured quantity over a run: mean, 99th percentile and maximum. The values
/// go into an array sized up front, so recording a frame allocates nothing.</summary>
internal sealed class FrameFigures(int capacity)
{
    private readonly double[] values = new double[capacity];
    private int count;

    public int Count => count;

    public void Add(double value)
    {
        if (count < values.Length) values[count++] = value;
    }

    public double Mean => count == 0 ? 0 : values.AsSpan(0, count).ToArray().Average();
    public double Max => count == 0 ? 0 : values.AsSpan(0, count).ToArray().Max();
    public double Total => values.AsSpan(0, count).ToArray().Sum();

    public double Percentile(double fraction)
    {
        if (count == 0) return 0;
        var sorted = values.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(count * fraction) - 1, 0, count - 1)];
    }

    public double P99 => Percentile(0.99);

    public string Ms => $"mean {Mean:0.000} ms, p99 {P99:0.000} ms, max {Max:0.000} ms";
    public string Us => $"mean {Mean * 1000:0.00} µs, p99 {P99 * 1000:0.00} µs, max {Max * 1000:0.00} µs";
}
