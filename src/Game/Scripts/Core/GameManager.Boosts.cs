namespace ZOQ;

// The rewarded boosts and the player's multipliers. Boost ends are UTC ticks, so a boost runs on across
// restarts and while the game is closed. Without a save record (right after a reset) no boost runs.
public sealed partial class GameManager
{
    private static long NowTicks => Clock.UtcNowTicks;

    public bool CashBoostActive => Save != null && NowTicks < Save.monetization.cashBoostUntilTicks;
    public bool PowerBoostActive => Save != null && NowTicks < Save.monetization.powerBoostUntilTicks;

    public double CashBoostSecondsLeft => SecondsLeft(Save?.monetization.cashBoostUntilTicks ?? 0);
    public double PowerBoostSecondsLeft => SecondsLeft(Save?.monetization.powerBoostUntilTicks ?? 0);

    public double PlayerCashMultiplier => CashBoostActive && config != null ? config.adCashBoostMultiplier : 1;
    public double PlayerTrainingMultiplier => PowerBoostActive && config != null ? config.adPowerBoostMultiplier : 1;
    public float PlayerLuckMultiplier => 1f;

    /// <summary>Adds one cash boost period (extending a running boost) and saves.</summary>
    public void GrantCashBoost()
    {
        if (Save == null || config == null) return;
        var m = Save.monetization;
        m.cashBoostUntilTicks = Extend(m.cashBoostUntilTicks, config.adCashBoostMinutes);
        SaveNow();
    }

    /// <summary>Adds one training boost period (extending a running boost) and saves.</summary>
    public void GrantPowerBoost()
    {
        if (Save == null || config == null) return;
        var m = Save.monetization;
        m.powerBoostUntilTicks = Extend(m.powerBoostUntilTicks, config.adPowerBoostMinutes);
        SaveNow();
    }

    private static long Extend(long until, float minutes) =>
        Math.Max(NowTicks, until) + (long)(Math.Max(0, minutes) * TimeSpan.TicksPerMinute);

    private static double SecondsLeft(long until) => Math.Max(0, (until - NowTicks) / (double)TimeSpan.TicksPerSecond);
}
