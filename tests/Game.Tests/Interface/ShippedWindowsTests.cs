using Engine;
using Game.Tests.UI;
using ZOQ;

namespace Game.Tests.Interface;

/// <summary>The windows of the real gameplay scene with the shipped content: every food has a card, every
/// species of every biome a cell, and the wheel runs the shop's card row sideways.</summary>
public sealed class ShippedWindowsTests : IDisposable
{
    private readonly UiWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void TheShopAndIndex_HoldTheWholeContent_AndTheWheelScrollsTheCards()
    {
        world.Load();
        var ui = UiWorld.UI;
        Assert.Equal(world.Config.foods.Count, ui.foodCards.Length);
        int species = 0;
        foreach (var b in world.Config.biomes) species += b.animals.Count;
        Assert.Equal(species, ui.indexCells.Length);

        world.Seconds(0.7f); // past the opening fade, which blocks the pointer while it runs
        ui.OpenFoodShop();
        world.Frames(2);
        var content = ui.foodContent!;
        float before = content.AnchoredPosition.X;
        UiWorld.Sim.MoveTo(UiWorld.Centre(content.Parent!)).Wheel(-4);
        world.Frames(3);
        Assert.True(content.AnchoredPosition.X < before - 50, $"cards moved from {before} to {content.AnchoredPosition.X}");
        Assert.Empty(world.Errors);
    }
}
