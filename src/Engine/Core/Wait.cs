namespace Engine;

public enum WaitKind : byte { NextFrame, EndOfFrame, Seconds, RealtimeSeconds, Until, While, Nested, Routine }

/// <summary>What a routine waits for before its next step. A small value type, so yielding allocates nothing
/// (cache the condition delegates you pass to <see cref="Until"/> and <see cref="While"/>).</summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    public readonly float Seconds;
    public readonly Func<bool>? Condition;
    public readonly IEnumerator<Wait>? Nested;
    public readonly Routine? Other;

    private Wait(WaitKind kind, float seconds = 0, Func<bool>? condition = null, IEnumerator<Wait>? nested = null,
        Routine? other = null)
    {
        Kind = kind;
        Seconds = seconds;
        Condition = condition;
        Nested = nested;
        Other = other;
    }

    /// <summary>Resume on the next frame (also what <c>default</c> means).</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume after this frame was drawn.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame);

    /// <summary>Resume after this many seconds of scaled time (never while the time scale is 0).</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Resume after this many seconds of unscaled time.</summary>
    public static Wait ForRealtime(float seconds) => new(WaitKind.RealtimeSeconds, seconds);

    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);

    public static Wait While(Func<bool> condition) => new(WaitKind.While, condition: condition);

    /// <summary>Runs a nested routine; the caller continues when it ends. Its first step runs at once.</summary>
    public static Wait For(IEnumerator<Wait> nested) => new(WaitKind.Nested, nested: nested);

    /// <summary>Waits for a routine started elsewhere to finish.</summary>
    public static Wait For(Routine? other) => new(WaitKind.Routine, other: other);
}
