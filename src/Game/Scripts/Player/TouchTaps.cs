namespace ZOQ;

/// <summary>The rule the touch controls share for telling a tap on the world from a drag or a hold, and the hook
/// that receives the taps. The world-tap code sets <see cref="Handler"/> to its ray test; until it does, taps go
/// nowhere.</summary>
public static class TouchTaps
{
    /// <summary>A tap ends less than this many pixels from where it began.</summary>
    public const float MaxMovePixels = 25f;

    /// <summary>A tap ends less than this many seconds of unscaled time after it began.</summary>
    public const float MaxSeconds = 0.4f;

    /// <summary>Receives each world tap with its screen position (pixels, origin lower left).</summary>
    public static Action<Vector2>? Handler
    {
        get => GameServices.I.TapHandler;
        set => GameServices.I.TapHandler = value;
    }

    public static bool IsTap(Vector2 downPos, float downTime, Vector2 upPos, float upTime) =>
        Vector2.Distance(downPos, upPos) < MaxMovePixels && upTime - downTime < MaxSeconds;

    /// <summary>Passes a finger that went up now, at <paramref name="upPos"/>, on as a world tap when it counts as
    /// one.</summary>
    public static void Offer(Vector2 downPos, float downTime, Vector2 upPos)
    {
        if (!IsTap(downPos, downTime, upPos, Time.UnscaledTime)) return;
        GameServices.I.TapHandler?.Invoke(upPos);
    }
}
