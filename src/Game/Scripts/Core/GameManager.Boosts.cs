namespace ZOQ;

// The rewarded boosts and the player's multipliers. Boost ends are UTC ticks, so a boost runs on across
// restarts and while the game is closed. Without a save record (right after a reset) no boost runs.
public sealed partial class GameManager
{
    private static long NowTicks => Clock.UtcNowTicks;

    // The most a boost may have left: what it had after its last grant in this run, or, for a boost read from the
    // save, what it had when it was saved (-1 before a save is read: one boost's length). An end is an absolute time,
    // so a clock set back, or an end edited far ahead, would otherwise run a five-minute boost for a day or for ever;
    // grants stacked before a restart still carry over.
    private long cashBoostMostTicks = -1, powerBoostMostTicks = -1;

    // No run of ads comes near a day of boost: the bound of an end edited far ahead in the save file.
    private const long MostCarriedTicks = TimeSpan.TicksPerDay;

    /// <summary>Bounds the boosts read from the save by what they had left when it was written.</summary>
    private void BoundSavedBoosts(SaveData loaded)
    {
        cashBoostMostTicks = LeftWhenSaved(loaded.monetization.cashBoostUntilTicks, loaded.savedUtcTicks);
        powerBoostMostTicks = LeftWhenSaved(loaded.monetization.powerBoostUntilTicks, loaded.savedUtcTicks);
    }

    // In double: the difference of two far-apart longs would wrap. No saved time: one boost's length (-1).
    private static long LeftWhenSaved(long until, long savedTicks) =>
        savedTicks <= 0 ? -1 : (long)Math.Clamp((double)until - savedTicks, 0, MostCarriedTicks);

    private long CashBoostEnd => Save == null ? 0 :
        Bounded(ref Save.monetization.cashBoostUntilTicks, Most(cashBoostMostTicks, config?.adCashBoostMinutes));
    private long PowerBoostEnd => Save == null ? 0 :
        Bounded(ref Save.monetization.powerBoostUntilTicks, Most(powerBoostMostTicks, config?.adPowerBoostMinutes));

    public bool CashBoostActive => NowTicks < CashBoostEnd;
    public bool PowerBoostActive => NowTicks < PowerBoostEnd;

    public double CashBoostSecondsLeft => SecondsLeft(CashBoostEnd);
    public double PowerBoostSecondsLeft => SecondsLeft(PowerBoostEnd);

    public double PlayerCashMultiplier => CashBoostActive && config != null ? config.adCashBoostMultiplier : 1;
    public double PlayerTrainingMultiplier => PowerBoostActive && config != null ? config.adPowerBoostMultiplier : 1;
    public float PlayerLuckMultiplier => 1f;

    /// <summary>Adds one cash boost period (extending a running boost) and saves.</summary>
    public void GrantCashBoost()
    {
        if (Save == null || config == null) return;
        var m = Save.monetization;
        m.cashBoostUntilTicks = Extend(CashBoostEnd, config.adCashBoostMinutes);
        cashBoostMostTicks = m.cashBoostUntilTicks - NowTicks;
        SaveNow();
    }

    /// <summary>Adds one training boost period (extending a running boost) and saves.</summary>
    public void GrantPowerBoost()
    {
        if (Save == null || config == null) return;
        var m = Save.monetization;
        m.powerBoostUntilTicks = Extend(PowerBoostEnd, config.adPowerBoostMinutes);
        powerBoostMostTicks = m.powerBoostUntilTicks - NowTicks;
        SaveNow();
    }

    // Saturates at the last date a tick count can hold: an end time from an edited save or a huge period never wraps
    // around into the past (which would switch the boost off).
    internal static long Extend(long until, float minutes)
    {
        long start = Math.Max(NowTicks, SaveRepair.Ticks(until));
        double add = PeriodTicks(minutes);
        return add >= DateTime.MaxValue.Ticks - start ? DateTime.MaxValue.Ticks : start + (long)add;
    }

    private static double PeriodTicks(float minutes) =>
        float.IsFinite(minutes) ? Math.Max(0, minutes) * (double)TimeSpan.TicksPerMinute : 0;

    private static long Most(long sinceGrant, float? minutes) =>
        sinceGrant >= 0 ? sinceGrant : (long)Math.Min(PeriodTicks(minutes ?? 0), DateTime.MaxValue.Ticks);

    // Pulls an end further away than the boost may have left in to that, in the record, so the next save keeps it.
    private static long Bounded(ref long until, long most)
    {
        long now = NowTicks;
        if (until > now && until - now > most) until = now + most;
        return until;
    }

    // In double: the difference of two far-apart longs would wrap.
    private static double SecondsLeft(long until) => Math.Max(0, ((double)until - NowTicks) / TimeSpan.TicksPerSecond);
}
