/*
 * Checks which object GuideArrow.PickTarget points at for a given count of throws, level, cash and
 * owned foods. The constructor adds the food shop before the ranch world wakes and a throw pad
 * after it has loaded, so that every goal exists; each case then overwrites the player's save and
 * compares the target by reference.
 */
using Engine;
using Game.Tests.Core;
using Game.Tests.Ranch;
using ZOQ;

namespace Game.Tests.World;

/// <summary>The guide arrow's goal through the first steps of a game: the bar, the throw pad, then the food shop
/// while the next of the first four foods is affordable.</summary>
public sealed class GuideArrowTests : IDisposable
{
    private readonly SaveFolder folder = new();
    private readonly RanchWorld world = new();

    public GuideArrowTests()
    {
        world.BeforeWake = gm => gm.foodShop = new GameObject("FoodShop").AddComponent<FoodShopStand>();
        world.Load();
        world.Player.throwPad = new GameObject("Pad").Transform;
        Runtime.Step(1, 1f / 60f);
    }

    public void Dispose()
    {
        Runtime.Reset();
        folder.Dispose();
    }

    /// <summary>
    /// With two throws made and one food owned, the next food costs 100: 99 cash gives no goal, 100
    /// gives the shop. The last row has no goal even with 1e9 cash.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 0, "bar")]
    [InlineData(0, 3, 0, 0, "pad")]
    [InlineData(1, 5, 0, 0, "pad")]
    [InlineData(2, 5, 99, 1, "none")]
    [InlineData(2, 5, 100, 1, "shop")]
    [InlineData(5, 9, 1e9, 3, "none")]
    public void PicksTheNextGoal(int throws, int level, double cash, int foodsOwned, string goal)
    {
        var p = world.Player;
        p.S.totalThrows = throws;
        p.S.level = level;
        p.S.cash = cash;
        // Foods owned at the start are removed first, so the count in the case is exact.
        p.S.ownedFoods.Clear();
        for (int i = 0; i < foodsOwned; i++) p.S.ownedFoods.Add(world.Config.foods[i].id);
        var target = GuideArrow.PickTarget(world.Manager, p);
        var expected = goal switch
        {
            "bar" => world.PlayerBase.bar!.Transform,
            "pad" => p.throwPad,
            "shop" => world.Manager.foodShop!.Transform,
            _ => null,
        };
        // For "none" the expected value is null, so the check then demands that there is no target
        // at all.
        Assert.Same(expected, target);
    }
}
