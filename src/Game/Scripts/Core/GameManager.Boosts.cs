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

    // Saturates at the last date a tick count can hold: an end time from an edited save or a huge period never wraps
    // around into the past (which would switch the boost off).
    internal static long Extend(long until, float minutes)
    {
        long start = Math.Max(NowTicks, SaveRepair.Ticks(until));
        double add = float.IsFinite(minutes) ? Math.Max(0, minutes) * (double)TimeSpan.TicksPerMinute : 0;
        return add >= DateTime.MaxValue.Ticks - start ? DateTime.MaxValue.Ticks : start + (long)add;
    }

    // In double: the difference of two far-apart longs would wrap.
    private static double SecondsLeft(long until) => Math.Max(0, ((double)until - NowTicks) / TimeSpan.TicksPerSecond);
}
