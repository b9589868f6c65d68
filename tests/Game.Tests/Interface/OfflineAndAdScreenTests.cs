/*
 * Drives the offline-earnings window, the simulated ad and the screen fade with mouse taps and
 * stepped frames, and checks what is paid and reported. xUnit makes a new instance for each test,
 * so the constructor opens the window at $500 in a fresh world and Dispose tears that world down.
 * Rewarded ads go to a held provider that only queues their callbacks; a test ends an ad by
 * calling the queued callback with true or false, then steps frames so the interface can react.
 */
using Engine;
using ZOQ;
using static Game.Tests.Interface.InterfaceWorld;

namespace Game.Tests.Interface;

/// <summary>The "Welcome back!" claim (paid exactly once, however the buttons are pressed), the simulated-ad
/// screen's countdown and close, and the fade's completion.</summary>
public class OfflineAndAdScreenTests : IDisposable
{
    private readonly InterfaceWorld w = new();
    private readonly List<Action<bool>> adRequests = new();

    public OfflineAndAdScreenTests()
    {
        // A facade whose ads are answered by the test.
        var ads = new GameObject("Ads").AddComponent<ZOQ.AdsManager>();
        // Keeps a requested ad pending until the test answers it, so the window can be examined
        // while the ad is still running.
        ads.provider = new HeldProvider(adRequests);
        // The amount goes to the manager, whose pending sum a claim settles, and to the window,
        // which shows it.
        w.Manager.PendingOfflineEarnings = 500;
        w.UI.ShowOfflineEarnings(500);
        Frames();
    }

    public void Dispose() => w.Dispose();

    private sealed class HeldProvider(List<Action<bool>> requests) : ZOQ.AdsManager.IRewardedProvider
    {
        public string Name => "held";
        public bool IsSupported => true;
        public void Initialize() { }
        /// <summary>
        /// Stores the callback without calling it, so the length of the list is the number of ads
        /// asked for.
        /// </summary>
        public void Show(Action<bool> done) => requests.Add(done);
    }

    [Fact]
    public void Claim_PaysOnce_HoweverOftenItIsPressed()
    {
        Assert.Contains("$500", w.UI.offlineText!.text);
        Assert.True(w.UI.PanelOpen);
        double cash = w.Player.S.cash;
        // The position is read once, before the first tap, because the button disappears with its
        // panel; the later taps still land on the same spot.
        var claim = Centre(w.UI.offlineClaim!.RectTransform);
        Sim.Tap(claim).Tap(claim).Tap(claim);
        Frames(8);
        // Three presses must add 500, not 1,500.
        Assert.Equal(cash + 500, w.Player.S.cash);
        Assert.False(w.UI.offlinePanel!.GameObject.ActiveSelf);
        Assert.False(w.UI.PanelOpen);
    }

    [Fact]
    public void Doubling_AsksForOneAd_AndBothButtonsWaitForIt()
    {
        double cash = w.Player.S.cash;
        var twice = Centre(w.UI.offlineDouble!.RectTransform);
        // The second tap comes while the first ad is pending and must not request another.
        Sim.Tap(twice).Tap(twice);
        Frames(6);
        Assert.Single(adRequests);
        Assert.False(w.UI.offlineClaim!.interactable);
        Assert.False(w.UI.offlineDouble.interactable);
        Click(w.UI.offlineClaim);
        Assert.Equal(cash, w.Player.S.cash);

        // A watched ad pays 2 × 500 = 1,000 and leaves nothing pending for a later claim.
        adRequests[0](true);
        Frames(3);
        Assert.Equal(cash + 1000, w.Player.S.cash);
        Assert.False(w.UI.offlinePanel!.GameObject.ActiveSelf);
        Assert.Contains(("Doubled!", UIManager.Green), w.Toasts());
        Assert.Equal(0, w.Manager.PendingOfflineEarnings);
    }

    [Fact]
    public void AFailedAd_LeavesTheWindowOpen_AndThePlainClaimWorking()
    {
        Click(w.UI.offlineDouble!);
        adRequests[0](false);
        Frames(3);
        Assert.True(w.UI.offlinePanel!.GameObject.ActiveSelf);
        Assert.True(w.UI.offlineClaim!.interactable);
        Assert.Contains(("Ad not completed - you can still claim normally.", UIManager.Red), w.Toasts());
        // Read after the failed ad, so the difference below is the plain claim alone.
        double cash = w.Player.S.cash;
        Click(w.UI.offlineClaim);
        Assert.Equal(cash + 500, w.Player.S.cash);
    }

    [Fact]
    public void DoubledIsToastedOnlyWhenTheDoubledClaimPaid()
    {
        Click(w.UI.offlineDouble!);
        // The earnings were paid some other way while the ad ran.
        w.Manager.ClaimOffline(false);
        // Read after the plain claim, so a second payment from the ad's late answer would show as
        // a difference.
        double cash = w.Player.S.cash;
        adRequests[0](true);
        Frames(3);
        Assert.Equal(cash, w.Player.S.cash);
        Assert.DoesNotContain(w.Toasts(), t => t.text == "Doubled!");
    }

    [Fact]
    public void SimulatedAd_CountsDown_AndClosesByItselfAsWatched()
    {
        bool? watched = null;
        w.UI.ShowSimulatedAd(4, ok => watched = ok);
        Assert.True(w.UI.SimulatedAdShowing);
        Assert.True(w.UI.PanelOpen);
        var seen = new List<string>();
        // 300 frames of 1/60 s are 5 seconds, enough for the countdown and its closing message;
        // the bound makes an ad that never reports fail the test instead of looping forever.
        for (int i = 0; i < 300 && watched == null; i++)
        {
            Frames();
            var text = w.UI.adCountdown!.text;
            // Records a text only when it differs from the last one, which turns hundreds of
            // frames into the order of captions.
            if (seen.Count == 0 || seen[^1] != text) seen.Add(text);
        }
        Assert.Equal(["4", "3", "2", "1", "Reward earned!"], seen);
        Assert.True(watched);
        Assert.False(w.UI.SimulatedAdShowing);
    }

    [Theory]
    [InlineData(2.0f, false)]
    [InlineData(4.3f, true)]
    public void SimulatedAd_ClosedByThePlayer_CountsOnlyAfterTheCountdown(float closeAt, bool expected)
    {
        // A list instead of a flag, so a second report from the same ad would be caught.
        var results = new List<bool>();
        w.UI.ShowSimulatedAd(4, results.Add);
        // 2.0 s falls inside the 4-second countdown and 4.3 s just after it, before the ad has
        // closed by itself.
        Seconds(closeAt);
        Assert.Equal(expected ? "Close" : "Close (skip)", LabelOf(w.UI.adSkip!));
        Click(w.UI.adSkip!);
        // Runs on past the moment the ad would have closed itself, to show that it does not report
        // again.
        Seconds(1);
        Assert.Equal([expected], results);
    }

    [Fact]
    public void DebugFinish_ReportsWatchedOrSkipped_Once()
    {
        var results = new List<bool>();
        w.UI.ShowSimulatedAd(4, results.Add);
        w.UI.DebugFinishSimulatedAd(false);
        // The ad has already ended, so this call must add no result; only the next ShowSimulatedAd
        // gives the finish something to report.
        w.UI.DebugFinishSimulatedAd(true);
        w.UI.ShowSimulatedAd(4, results.Add);
        w.UI.DebugFinishSimulatedAd(true);
        Assert.Equal([false, true], results);
    }

    [Fact]
    public void Fade_EndsAfterItsTime_ThenTheCallerGoesOn()
    {
        var fade = w.UI.fade!;
        var steps = new List<string>();
        // Each step is noted only when the awaited fade is done, with the alpha and tap blocking
        // it left behind.
        IEnumerator<Wait> Sequence()
        {
            yield return Wait.For(w.UI.Fade(true));
            steps.Add($"black {fade.color.A} {fade.raycastTarget}");
            yield return Wait.For(w.UI.Fade(false));
            steps.Add($"clear {fade.color.A} {fade.raycastTarget}");
        }
        Seconds(1); // past the opening fade
        new GameObject("Caller").AddComponent<Caller>().Run(Sequence());
        // Nothing is noted at 0.3 s and "black" is there by 0.4 s, so a fade's length lies between
        // the two.
        Seconds(0.3f);
        Assert.Empty(steps);
        Assert.True(fade.raycastTarget, "a running fade blocks taps");
        Seconds(0.1f);
        Assert.Equal(["black 1 True"], steps);
        Seconds(0.4f);
        Assert.Equal(["black 1 True", "clear 0 False"], steps);
    }

    /// <summary>A throw fades to black and back each time: the fades after the first allocate nothing.</summary>
    [Fact]
    public void Fades_AfterTheFirst_AllocateNothing()
    {
        var fade = w.UI.fade!;
        Seconds(1); // past the opening fade
        var caller = new GameObject("Caller").AddComponent<Caller>();
        Routine? routine = null; // kept from one fade to the next, as a throw keeps its own
        // Returns the bytes this thread allocated during one fade to black and back; the final
        // assertion comes after the reading, so it is not counted.
        long Fades()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            routine = caller.StartRoutine(w.UI.Fade(true), routine);
            Seconds(0.5f);
            bool black = routine!.IsDone && fade.color.A == 1 && fade.raycastTarget;
            routine = caller.StartRoutine(w.UI.Fade(false), routine);
            Seconds(0.5f);
            bool clear = routine!.IsDone && fade.color.A == 0 && !fade.raycastTarget;
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(black && clear, "each fade ran to its end");
            return used;
        }
        // The first round may allocate whatever is kept for reuse, so its result is dropped.
        Fades();
        Assert.Equal(0, Fades());
    }

    [Fact]
    public void OnReturn_TheWindowOffersTheEarnings_AndPaysThemOnce()
    {
        // An hour away with an owl (100/s) on the plot, at a fifth of the income: 72,000.
        var away = w.Restart(gm =>
        {
            // Runs before the new manager's object is activated, so the save is already in the
            // shared folder when the manager wakes.
            var save = new SaveData();
            save.player = new OwnerState { throwPower = 18, plotSlots = 4, ownedFoods = { "seed" }, equippedFood = "seed" };
            save.player.animals.Add(new AnimalSave { uid = 1, speciesId = "owl", slot = 0 });
            var anHourAgo = DateTime.UtcNow.AddHours(-1);
            Clock.SetUtcNow(() => anHourAgo); // the save is stamped with the time it is written
            SaveManager.Save(save);
            Clock.SetUtcNow(null);
        });
        // The restarted world now owns the data folder and deletes it here; the first world's
        // Dispose finds its folder field null and leaves it alone.
        using (away)
        {
            Assert.True(away.UI.offlinePanel!.GameObject.ActiveSelf);
            Assert.Contains("$72K", away.UI.offlineText!.text);
            double cash = away.Player.S.cash;
            var claim = Centre(away.UI.offlineClaim!.RectTransform);
            Sim.Tap(claim).Tap(claim);
            Frames(6);
            // (plus the moments the test itself took)
            Assert.InRange(away.Player.S.cash - cash, 72_000, 72_010);
            // Reads the file back to show that the claim was also saved, so another restart would
            // not lose the cash.
            Assert.Equal(away.Player.S.cash, SaveManager.Load(out _)!.player.cash, 3);
            Assert.False(away.UI.offlinePanel.GameObject.ActiveSelf);
        }
    }

    /// <summary>
    /// A plain component to run routines on, so that the fades are awaited by an object outside the
    /// interface.
    /// </summary>
    private sealed class Caller : Component
    {
        public void Run(IEnumerator<Wait> steps) => StartRoutine(steps);
    }
}
