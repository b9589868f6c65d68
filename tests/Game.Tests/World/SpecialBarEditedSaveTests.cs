/*
 * Writes a save holding an extreme unlock tick, loads the gameplay world from it and checks the
 * remaining time the manager reports.
 */
using Game.Tests.Scenes;
using ZOQ;

namespace Game.Tests.World;

/// <summary>The special bar's unlock time from an edited save, at the ends of the 64-bit range.</summary>
public sealed class SpecialBarEditedSaveTests : IDisposable
{
    private readonly GamePlayWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(long.MinValue, false)]
    [InlineData(long.MinValue + 1, false)]
    [InlineData(long.MaxValue, true)]
    public void An_unlock_time_at_the_limits_neither_wraps_nor_outlasts_one_unlock(long saved, bool unlocked)
    {
        SaveManager.Save(new SaveData
        {
            player = { throwPower = 18, plotSlots = 4, name = "You" },
            monetization = { specialBarUnlockedUntilTicks = saved },
        });
        world.Load();
        world.Run(0.1f);
        var u = RewardedBarUnlockManager.I!;
        Assert.Equal(unlocked, u.IsUnlocked);
        // For long.MaxValue the accepted range is 1 to 901 seconds, so a raw difference to the
        // clock would fail; a locked bar must give exactly 0.
        Assert.InRange(u.SecondsLeft, unlocked ? 1 : 0, unlocked ? 15 * 60 + 1 : 0);
    }
}
