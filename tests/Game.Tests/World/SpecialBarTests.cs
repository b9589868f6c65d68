/*
 * Drives the rewarded unlock in the gameplay world with an ad kit that answers as the test tells
 * it. Load builds the scene, swaps the kit into the facade and runs briefly; Watch then requests
 * one ad and lets its answer arrive. Clock time is moved by setting world.Now, while world.Run
 * advances frames, so fifteen minutes can pass without being simulated. Config changes and the
 * AfterBuild hook must be in place before Load.
 */
using System.Numerics;
using Engine;
using Game.Tests.Monetization;
using Game.Tests.Scenes;
using ZOQ;
using Facade = ZOQ.AdsManager;

namespace Game.Tests.World;

/// <summary>The special bar in the gameplay scene: ads toward its unlock through the facade, the timed unlock on
/// the UTC clock, the station, the player's trigger and the training's end when the unlock runs out.</summary>
public sealed class SpecialBarTests : IDisposable
{
    private readonly GamePlayWorld world = new();
    private readonly StudioAdKit kit = new() { Answer = StudioAdKit.Reply.Reward };

    public void Dispose() => world.Dispose();

    private RewardedBarUnlockManager Load()
    {
        world.Load();
        Facade.Kit = kit;
        world.Run(0.1f);
        return RewardedBarUnlockManager.I!;
    }

    /// <summary>One request, answered by the kit and delivered through the main-thread queue.</summary>
    private void Watch(RewardedBarUnlockManager u)
    {
        u.WatchAd();
        // The answer is queued, so without these frames Progress would still hold the old count.
        world.Run(1f);
    }

    private List<string> Toasts => world.Toasts;

    /// <summary>
    /// Reads the save back through SaveManager, so the assertions see what was written and not the
    /// manager's own state.
    /// </summary>
    private SaveData SavedFile() => SaveManager.Load(out _)!;

    [Fact]
    public void ThreeAds_UnlockTheBarForFifteenMinutes_AndAreSavedAtOnce()
    {
        var u = Load();
        Assert.Equal(3, u.Required);
        Assert.False(u.IsUnlocked);
        Watch(u);
        Watch(u);
        Assert.Equal(2, u.Progress);
        Assert.Equal(2, SavedFile().monetization.specialBarAdProgress);
        Watch(u);

        Assert.True(u.IsUnlocked);
        Assert.Equal(0, u.Progress);
        Assert.Equal(15 * 60, u.SecondsLeft, 0.5);
        // The exact tick match needs world.Now to stand still during the frames that Watch runs.
        Assert.Equal(world.Now.AddMinutes(15).Ticks, SavedFile().monetization.specialBarUnlockedUntilTicks);
        // The third ad announces the unlock in place of a "3/3" progress message.
        Assert.Equal(["Special bar progress 1/3", "Special bar progress 2/3", world.Config.specialBar!.displayName + " unlocked!"],
            Toasts.Where(t => t.StartsWith("Special bar progress") || t.EndsWith(" unlocked!")));

        // An unlock is never extended.
        var station = Station();
        Assert.False(station.CanInteract(world.Manager.player!));
        u.WatchAd();
        Assert.False(u.Busy);
        // Still three shows: the fourth request was turned away before it reached the kit.
        Assert.Equal(3, kit.Shows);
    }

    [Fact]
    public void AnAdThatEndsWithoutReward_CountsNothing_AndTheBarCanBeAskedAgain()
    {
        var u = Load();
        Watch(u);
        kit.Answer = StudioAdKit.Reply.NoReward;
        Watch(u);
        Assert.False(u.Busy);
        Assert.Equal(1, u.Progress);
        Assert.Contains("Ad not completed - no progress counted.", Toasts);
        kit.Answer = StudioAdKit.Reply.Reward;
        Watch(u);
        Assert.Equal(2, u.Progress);
    }

    [Fact]
    public void AnAdThatNeverAnswers_ReleasesThePendingFlag_AfterTheTimeOut()
    {
        var u = Load();
        kit.Answer = StudioAdKit.Reply.Later;
        u.WatchAd();
        Assert.True(u.Busy);
        Assert.False(Station().CanInteract(world.Manager.player!));
        // Runs one second past the facade's own limit, so the test follows that setting if it
        // changes.
        world.Run(Facade.I!.kitTimeoutSeconds + 1);
        Assert.False(u.Busy);
        Assert.True(Station().CanInteract(world.Manager.player!));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void AdsRequiredOfZeroOrLess_CountsAsOne(int adsRequired)
    {
        world.Config.specialBar!.adsRequired = adsRequired;
        var u = Load();
        Assert.Equal(1, u.Required);
        Watch(u);
        Assert.True(u.IsUnlocked);
    }

    [Fact]
    public void AnUnlockRunsOutWhileTheGameIsClosed()
    {
        var u = Load();
        for (int i = 0; i < 3; i++) Watch(u);
        Assert.True(u.IsUnlocked);

        world.Now = world.Now.AddMinutes(16);
        world.Restart();
        u = RewardedBarUnlockManager.I!;
        Assert.False(u.IsUnlocked);
        Assert.Equal(0, u.Progress);
        Assert.Equal(0, u.SecondsLeft);

        // The clock is now 6 minutes after the unlock, so 9 remain. This holds only if the expired
        // load left the saved end time in place.
        world.Now = world.Now.AddMinutes(-10); // and the restored progress survives a restart too
        world.Restart();
        Assert.True(RewardedBarUnlockManager.I!.IsUnlocked);
    }

    [Fact]
    public void AClockSetBack_DoesNotStretchTheUnlock()
    {
        var u = Load();
        for (int i = 0; i < 3; i++) Watch(u);
        // The clock lands 175 minutes before the unlock, so the saved end is 190 minutes away and
        // must be cut to 15.
        world.Now = world.Now.AddMinutes(5).AddHours(-3);
        Assert.True(u.IsUnlocked);
        Assert.True(u.SecondsLeft <= 15 * 60, u.SecondsLeft.ToString());
        // The end first saved is still almost 175 minutes off here, so the cut must have been kept
        // and not just applied to the value returned above.
        world.Now = world.Now.AddMinutes(15).AddSeconds(1);
        Assert.False(u.IsUnlocked);
    }

    [Fact]
    public void ASceneBarThatIsNotTheConfiguredOne_IsReportedByName()
    {
        world.AfterBuild = m => m.specialBar!.SetDefinition(world.Config.bars[0], null);
        Load();
        var error = Assert.Single(world.Log.Of(LogType.Error), l => l.Contains("special bar"));
        Assert.Contains("'" + world.Config.bars[0].id + "'", error);
        Assert.Contains("'" + world.Config.specialBar!.id + "'", error);
    }

    [Fact]
    public void TheUnlockedBar_StartsTraining_AndItsEndSetsThePlayerDown()
    {
        var u = Load();
        var bar = world.Manager.specialBar!;
        var player = world.Player;
        player.Teleport(bar.HangPosition - new Vector3(0, 0, 0.3f), Quaternion.Identity);
        world.Run(1);
        Assert.False(player.trainer!.Active); // locked: the trigger never fires

        for (int i = 0; i < 3; i++) Watch(u);
        // The player has not moved since the locked check, so the unlock must take effect for
        // someone already standing at the bar.
        world.Run(0.5f);
        Assert.True(player.trainer.Active);
        Assert.Same(bar, player.trainer.Bar);
        Assert.True(player.Busy);
        double xp = player.trainer.XpPerRep;
        // The multiplier applies to the XP of the player's own bar, and the rounded result is at
        // least 1: 0.2 times 1 rounds to 0 and is raised to 1.
        Assert.Equal(Math.Max(1, Math.Round(world.Config.specialBar!.xpMultiplier * world.Manager.player!.Bar!.xpPerRep)), xp);

        world.Now = world.Now.AddMinutes(15).AddSeconds(1);
        world.Run(0.1f);
        Assert.False(player.trainer.Active);
        Assert.False(player.Busy);
        Assert.Null(bar.user);
    }

    [Fact]
    public void TheLabel_ShowsTheProgress_ThenTheTimeLeft()
    {
        var u = Load();
        var station = Station();
        world.Run(0.3f);
        var def = world.Config.specialBar!;
        Assert.Contains("Watch 3 ads: 0/3", station.label!.last);
        Assert.Equal("Watch Ad (0/3)\nUnlock " + def.displayName, station.Prompt(world.Manager.player!));
        Assert.True(station.lockVisual!.ActiveSelf);
        for (int i = 0; i < 3; i++) Watch(u);
        world.Run(0.3f);
        Assert.Contains(Fmt.Duration(u.SecondsLeft), station.label.last);
        Assert.False(station.lockVisual.ActiveSelf);
    }

    /// <summary>
    /// Goes through GameManager.I, so it works only once Load has built the scene.
    /// </summary>
    private static SpecialBarStation Station() => GameManager.I!.specialBar!.GetComponentInChildren<SpecialBarStation>()!;
}
