namespace ZOQ;

public sealed partial class AutoTest
{
    private static bool AdShowing() => UIManager.I.IsAlive() && UIManager.I.SimulatedAdShowing;

    private static readonly Func<bool> adShowing = AdShowing;

    /// <summary>Rewarded ads and the special bar (D6 to D5): one skipped ad grants nothing, then as many
    /// completed ads as the bar needs unlock it, and training on it pays its multiple.</summary>
    internal IEnumerator<Wait> RewardedAdsAndSpecialBar()
    {
        var u = RewardedBarUnlockManager.I;
        var ui = UIManager.I;
        if (!u.IsAlive() || !ui.IsAlive())
        {
            Check("D rewarded ads and the special bar", false,
                $"missing: {(u.IsAlive() ? "the interface (UIManager)" : "the special bar's unlock (RewardedBarUnlockManager)")}");
            yield break;
        }
        int progress = u.Progress;
        u.WatchAd();
        yield return Wait.For(WaitUntil(adShowing, 3));
        // An ad that never showed was never skipped: granting nothing then proves nothing.
        bool shown = AdShowing();
        yield return Wait.For(Shot("D_ad_overlay"));
        ui.DebugFinishSimulatedAd(false);
        yield return Wait.NextFrame;
        Check("D6 skipped ad grants nothing", shown && u.Progress == progress && !u.IsUnlocked,
            ReportLines.F("progress {0}/{1}{2}", u.Progress, u.Required, shown ? "" : ", no ad shown"));

        for (int n = 0; n < u.Required; n++)
        {
            u.WatchAd();
            yield return Wait.For(WaitUntil(adShowing, 3));
            ui.DebugFinishSimulatedAd(true);
            yield return Wait.NextFrame;
            Log(ReportLines.F("  ad {0} completed -> progress {1}/{2} unlocked {3}", n + 1, u.Progress, u.Required, u.IsUnlocked));
        }
        Check("D2-4 completed ads unlock the special bar", u.IsUnlocked, ReportLines.F("{0:0}s left", u.SecondsLeft));
        // Saved means in the file: each ad's result is saved off the frame, so look until the write has landed.
        yield return Wait.For(WaitUntil(static () => SavedUnlockEnd() > Clock.UtcNowTicks, 5));
        long until = SavedUnlockEnd();
        Check("D3 progress saved", until > Clock.UtcNowTicks, until > 0 ? "" : "the save file holds no unlock");

        var pc = PC!;
        var trainer = pc.trainer!;
        int normal = P.Bar?.xpPerRep ?? 0;
        var special = GM!.specialBar;
        if (special.IsAlive()) pc.Teleport(special.HangPosition - new Vector3(0, 0, 3), FacingPlusZ);
        yield return Pause(0.3f);
        trainer.Begin(special);
        yield return Pause(2.5f);
        yield return Wait.For(Shot("D5_special_bar"));
        float multiplier = GameManager.Config?.specialBar?.xpMultiplier ?? 0;
        Check("D5 special bar trains with bonus", trainer.XpPerRep >= normal * multiplier - 0.5,
            ReportLines.F("{0} XP/rep vs {1} normal", trainer.XpPerRep, normal));
        trainer.End();
    }
}
