namespace ZOQ;

/// <summary>Progress of the rewarded-ad features; every time is in UTC ticks, 0 for never.</summary>
public sealed class MonetizationSave
{
    /// <summary>Completed rewarded ads toward the next special-bar unlock.</summary>
    public int specialBarAdProgress = 0;
    public long specialBarUnlockedUntilTicks = 0;
    public long cashBoostUntilTicks = 0;
    public long powerBoostUntilTicks = 0;
}
