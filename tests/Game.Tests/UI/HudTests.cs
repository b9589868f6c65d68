using Engine;
using ZOQ;

namespace Game.Tests.UI;

/// <summary>The HUD's figures, objective and visibility in the gameplay scene.</summary>
public sealed class HudTests : IDisposable
{
    private readonly UiWorld world = new();

    public HudTests() => world.Load();

    public void Dispose() => world.Dispose();

    private static UIManager UI => UiWorld.UI;

    [Theory]
    [InlineData(0, 3, 0, 0.0, "Step on the red throw zone")]
    [InlineData(0, 2, 0, 0.0, "Train on your pull-up bar")]
    [InlineData(1, 1, 2, 0.0, "Pick your animal")]
    [InlineData(1, 1, 3, 0.0, "Buy better food at the FOOD SHOP!")]  // cash exactly the second food's price
    [InlineData(1, 1, 3, -0.01, "")]                                  // a cent short: no pill
    public void TheObjective_FollowsThePlayersProgress(int throws, int level, int animals, double cashOverPrice, string expected)
    {
        var s = world.Player.S;
        s.totalThrows = throws;
        s.level = level;
        s.animals.Clear();
        for (int i = 0; i < animals; i++) s.animals.Add(new AnimalSave { uid = i + 1, speciesId = world.Config.allAnimals[0].id });
        // Only the first food is owned, which makes the second one the next to buy, and its price
        // the threshold.
        s.ownedFoods = [world.Config.foods[0].id];
        s.cash = world.Config.foods[1].price + cashOverPrice;
        Assert.Equal(expected, UIManager.Objective(world.Player));
        world.Seconds(0.2f);
        Assert.Equal(expected, UI.objectiveText!.text);
        // The text's parent is the pill, which must disappear when there is no objective.
        Assert.Equal(expected.Length > 0, UI.objectiveText.Transform.Parent!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(299.0, 65.0, "2x Cash 4:59\n2x Training 1:05")]
    [InlineData(299.0, -1.0, "2x Cash 4:59\n")]
    [InlineData(-1.0, 65.0, "2x Training 1:05")]
    [InlineData(-1.0, -1.0, "")]
    public void TheBoostText_ListsTheRunningBoosts_CashFirst(double cash, double power, string expected) =>
        Assert.Equal(expected, UIManager.BoostText(cash, power));

    [Fact]
    public void TheFigures_FollowThePlayer()
    {
        world.Player.S.cash = 1234;
        world.Player.S.throwPower = 12345;
        world.Seconds(0.2f);
        Assert.Equal("$1.23K", UI.cashText!.text);
        // The expected text is formatted in the same way, so the test holds whatever digit
        // separator the current culture uses.
        Assert.Equal(12345.ToString("N0"), UI.powerText!.text);
    }

    [Fact]
    public void WhileThePlayerTrains_TheHudAndStickHide_AndComeBackAfter()
    {
        var pc = world.Manager.playerController!;
        pc.Busy = true;
        world.Frames();
        Assert.False(UI.hudRoot!.GameObject.ActiveSelf);
        Assert.False(UI.joystick!.GameObject.ActiveSelf);
        pc.Busy = false;
        world.Frames();
        Assert.True(UI.hudRoot.GameObject.ActiveSelf);
        Assert.True(UI.joystick.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheContextButton_ShowsTheFocusedStationsPrompt_ButNotOverAWindow()
    {
        var shop = world.Manager.foodShop!;
        var pc = world.Manager.playerController!;
        // The player is put 1.5 units from the stand's interaction point, and the half second
        // gives the controller time to focus on it.
        pc.Teleport(shop.InteractPosition + new System.Numerics.Vector3(0, 0, -1.5f), System.Numerics.Quaternion.Identity);
        world.Seconds(0.5f);
        Assert.Same(shop, pc.Focus);
        Assert.True(UI.contextButton!.GameObject.ActiveSelf);
        Assert.Equal(shop.Prompt(world.Player), UI.contextLabel!.text);
        UI.adPanel!.GameObject.SetActive(true); // any window holds the world
        world.Frames();
        Assert.False(UI.contextButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void ASteadyHud_RebuildsNoText_AndAllocatesNothing()
    {
        world.Seconds(1);
        var p = world.Player;
        p.S.cash = 5_000;
        UI.RefreshHud(1);
        int builds = UI.HudTextBuilds;
        // What a refresh costs is reported by the HUD benchmark in bench/Game.Bench.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) UI.RefreshHud(1); // a full refresh each call
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(builds, UI.HudTextBuilds);
        Assert.Equal(0, bytes);

        // A value that changes is written once.
        p.S.cash = 6_000;
        UI.RefreshHud(1);
        UI.RefreshHud(1);
        Assert.Equal(builds + 1, UI.HudTextBuilds);
    }

    [Theory]
    [InlineData(999.9, 999.0)]
    [InlineData(1234.5, 1230.0)]
    [InlineData(9_999_999.0, 9_990_000.0)]
    [InlineData(250_400.0, 250_000.0)]
    public void MoneyTexts_ChangeOnlyWithTheirShownDigits(double value, double shown) =>
        Assert.Equal(shown, UIManager.ShownDigits(value), 6);
}
