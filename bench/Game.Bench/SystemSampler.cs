/*
 * Adds up what the frame loop spent, per game system, per type and per pair of type and slice. Add
 * files a slice's ticks and bytes in running accounts, and EndFrame closes the frame by turning
 * each account's running sums into one recorded figure. Report reads those figures once the run is
 * over. Add and EndFrame do nothing while Recording is false, so the caller switches it on after
 * the warm-up and calls EndFrame once per frame, while the frame's mark still stands.
 */
using System.Diagnostics;
using Engine;
using ZOQ;

namespace Game.Bench;

/// <summary>Bills each slice of the frame loop (a component's update, a routine step, a system's phase) to the
/// game system it belongs to and to its type, frame by frame: where a steady frame's time and bytes go.</summary>
internal sealed class SystemSampler : IFrameSampler
{
    /// <summary>
    /// SystemOf returns positions in this list, so the order here and the numbers there have to
    /// change together.
    /// </summary>
    public static readonly string[] Systems =
    [
        "rivals' state machines", "navigation", "animation", "effects", "interface", "ad kit polling", "update (other)",
        "late update (other)", "other systems",
    ];

    /// <summary>
    /// Ticks and Bytes gather the current frame; EndFrame moves them into the run's figures and
    /// zeroes them. Ms has room for the given number of frames, and values past that are dropped.
    /// </summary>
    private sealed class Account(int frames)
    {
        public long Ticks, Bytes;
        public readonly FrameFigures Ms = new(frames);
        public long TotalBytes;
        public int AllocatingFrames;

        public void EndFrame()
        {
            // Stopwatch ticks depend on its frequency: 25,000 ticks at 10,000,000 a second make
            // 2.5 ms. A frame in which the account got nothing still adds a zero.
            Ms.Add(Ticks * 1000.0 / Stopwatch.Frequency);
            TotalBytes += Bytes;
            if (Bytes > 0) AllocatingFrames++;
            Ticks = Bytes = 0;
        }
    }

    private readonly Account[] systems;
    private readonly Dictionary<Type, Account> byType = new(256);
    /// <summary>
    /// Holds only pairs that allocated, and only their bytes: the times in these accounts stay
    /// zero.
    /// </summary>
    private readonly Dictionary<(Type, FrameSlice), Account> bySlice = new(512);
    private readonly int frames;

    public SystemSampler(int frames)
    {
        this.frames = frames;
        systems = new Account[Systems.Length];
        for (int i = 0; i < systems.Length; i++) systems[i] = new Account(frames);
    }

    /// <summary>Prints every slice that allocated, as it happens.</summary>
    public static bool Verbose = Environment.GetEnvironmentVariable("BENCH_ALLOCATIONS") == "1";
    private int frame;
    private readonly List<string> seen = new();

    /// <summary>While false (the warm-up) nothing is recorded.</summary>
    public bool Recording { get; set; }

    public void Add(object source, FrameSlice slice, long ticks, long bytes)
    {
        if (!Recording) return;
        var system = systems[SystemOf(source, slice)];
        system.Ticks += ticks;
        system.Bytes += bytes;
        var type = source.GetType();
        // A type's account starts in the recorded frame it is first seen, so its mean covers the
        // frames from then on.
        if (!byType.TryGetValue(type, out var account)) byType[type] = account = new Account(frames);
        account.Ticks += ticks;
        account.Bytes += bytes;
        if (bytes == 0) return;
        if (Verbose) seen.Add($"{type.Name} {slice} {bytes} B");
        if (!bySlice.TryGetValue((type, slice), out account)) bySlice[(type, slice)] = account = new Account(frames);
        account.Bytes += bytes;
    }

    public void EndFrame()
    {
        if (!Recording) return;
        frame++;
        if (seen.Count > 0)
        {
            Console.WriteLine($"    frame {frame} ({FrameStats.MarkOfThisFrame ?? "steady"}): {string.Join(", ", seen)}");
            seen.Clear();
        }
        foreach (var s in systems) s.EndFrame();
        foreach (var a in byType.Values) a.EndFrame();
        foreach (var a in bySlice.Values) a.EndFrame();
    }

    /// <summary>
    /// The first match wins, so the order decides: an engine system in Engine.Navigation counts as
    /// navigation (1), not among the other systems (8), and a listed interface type without a
    /// namespace as interface (4), not ad kit (5).
    /// </summary>
    private static int SystemOf(object source, FrameSlice slice)
    {
        var type = source.GetType();
        string ns = type.Namespace ?? "";
        if (source is AIPlayer) return 0;
        if (ns.StartsWith("Engine.Navigation", StringComparison.Ordinal) || source is AnimalAgent) return 1;
        if (ns.StartsWith("Engine.Animation", StringComparison.Ordinal) || source is CharacterAnimator) return 2;
        if (ns.StartsWith("Engine.Effects", StringComparison.Ordinal) || source is FxManager or FloatingText or FoodProjectile)
            return 3;
        if (ns.StartsWith("Engine.UI", StringComparison.Ordinal) || IsInterface(type.Name)) return 4;
        // The ad kit's scripts live outside the game's namespace, its SDK stand-ins in the services.
        if (ns == "" || ns.StartsWith("Services", StringComparison.Ordinal) || source is ZOQ.AdsManager or MainThread) return 5;
        if (source is IEngineSystem) return 8;
        return slice == FrameSlice.LateUpdate ? 7 : 6;
    }

    /// <summary>
    /// Matches bare type names, so a renamed class drops out of the interface's bill without a
    /// compile error.
    /// </summary>
    private static bool IsInterface(string name) =>
        name is "UIManager" or "ThrowUI" or "TrainingUI" or "ButtonPop" or "WindowCover" or "GuideArrow" or "SafeArea"
            or "WorldLabel";

    public void Report(TextWriter o, int top)
    {
        o.WriteLine($"  {"system",-24} {"mean ms",8} {"p99 ms",8} {"max ms",8} {"B/frame",8}");
        for (int i = 0; i < systems.Length; i++) Row(o, Systems[i], systems[i]);
        o.WriteLine($"  the {top} costliest types:");
        foreach (var (type, a) in byType.OrderByDescending(p => p.Value.Ms.Mean).Take(top)) Row(o, type.Name, a);
        var allocating = bySlice.OrderByDescending(p => p.Value.TotalBytes).ToList();
        if (allocating.Count > 0)
        {
            o.WriteLine("  what allocated on the frame loop's thread (bytes in all, in how many frames):");
            foreach (var ((type, slice), a) in allocating)
                o.WriteLine($"  {type.Name + " " + slice,-36} {a.TotalBytes,10} B in {a.AllocatingFrames} frames");
        }
    }

    /// <summary>
    /// Bytes are averaged over the frames the account recorded; the test for zero keeps an empty
    /// account from printing NaN.
    /// </summary>
    private static void Row(TextWriter o, string name, Account a) =>
        o.WriteLine($"  {name,-24} {a.Ms.Mean,8:0.0000} {a.Ms.P99,8:0.000} {a.Ms.Max,8:0.000} " +
                    $"{(a.Ms.Count == 0 ? 0 : a.TotalBytes / (double)a.Ms.Count),8:0.#}");
}
