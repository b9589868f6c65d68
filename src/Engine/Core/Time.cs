using System.Diagnostics;

namespace Engine;

/// <summary>Frame clocks. Scaled time stops at time scale 0; unscaled time keeps going.
/// Values change only when the runtime advances a frame, so a frame sees one consistent time.</summary>
public static class Time
{
    public static float TimeScale { get; set; } = 1f;

    private static readonly HashSet<object> pauseHolds = new();

    /// <summary>Holds scaled time at a stop, whatever <see cref="TimeScale"/> is set to, until the same holder
    /// releases it. For a pause that other writers of the time scale must not lift (main thread only).</summary>
    public static void HoldPause(object holder) => pauseHolds.Add(holder);

    /// <summary>Lifts this holder's pause; other holders' pauses and the time scale stay as they are.</summary>
    public static void ReleasePause(object holder) => pauseHolds.Remove(holder);

    public static bool IsPauseHeld => pauseHolds.Count > 0;

    /// <summary>The scale the next frame runs at: 0 while a pause is held, else the time scale (never below 0).</summary>
    public static float EffectiveTimeScale => pauseHolds.Count > 0 ? 0f : MathF.Max(0f, TimeScale);

    /// <summary>Cap on one frame's scaled delta: a stalled frame cannot pay out an hour of game time.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    public static float ScaledTime { get; private set; }
    public static float UnscaledTime { get; private set; }
    public static int FrameCount { get; private set; }

    /// <summary>Seconds since the process started, from the wall clock; safe to read from any thread.</summary>
    public static float RealtimeSinceStartup => (float)Clock.RealtimeSeconds;

    internal static void Advance(float rawDelta)
    {
        if (!(rawDelta >= 0) || float.IsInfinity(rawDelta)) rawDelta = 0;
        UnscaledDeltaTime = rawDelta;
        DeltaTime = MathF.Min(rawDelta, MaximumDeltaTime) * EffectiveTimeScale;
        UnscaledTime += rawDelta;
        ScaledTime += DeltaTime;
        FrameCount++;
    }

    internal static void Reset()
    {
        TimeScale = 1f;
        pauseHolds.Clear();
        MaximumDeltaTime = 1f / 3f;
        DeltaTime = UnscaledDeltaTime = ScaledTime = UnscaledTime = 0;
        FrameCount = 0;
    }
}

/// <summary>Wall clocks: UTC time for saves and boosts, and a monotonic real-time clock for watchdogs.
/// Both can be overridden by tests.</summary>
public static class Clock
{
    private static readonly Stopwatch stopwatch = Stopwatch.StartNew();
    private static Func<DateTime>? utcOverride;
    private static long realtimeOffsetTicks;

    public static DateTime UtcNow => utcOverride?.Invoke() ?? DateTime.UtcNow;
    public static long UtcNowTicks => UtcNow.Ticks;

    /// <summary>Monotonic seconds since start; thread-safe.</summary>
    public static double RealtimeSeconds =>
        (stopwatch.ElapsedTicks + Interlocked.Read(ref realtimeOffsetTicks)) / (double)Stopwatch.Frequency;

    /// <summary>Replaces the UTC clock (null restores the system clock).</summary>
    public static void SetUtcNow(Func<DateTime>? provider) => utcOverride = provider;

    /// <summary>Moves the real-time clock forward, as a long stall would.</summary>
    public static void AdvanceRealtime(double seconds) =>
        Interlocked.Add(ref realtimeOffsetTicks, (long)(seconds * Stopwatch.Frequency));

    internal static void Reset()
    {
        utcOverride = null;
        Interlocked.Exchange(ref realtimeOffsetTicks, 0);
    }
}
