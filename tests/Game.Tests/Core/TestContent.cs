using Engine;
using ZOQ;

namespace Game.Tests.Core;

/// <summary>Small hand-made content for rule tests: the default tuning with three foods, three bars, two
/// biomes and a handful of species whose numbers are easy to check by hand.</summary>
internal static class TestContent
{
    public static GameConfig Make()
    {
        var c = new GameConfig();
        var mouse = Species("mouse", 1, 1, 2, 0);
        var rabbit = Species("rabbit", 4, 1, 2, 0);
        var fox = Species("fox", 10, 2, 20, 0.5f);
        var owl = Species("owl", 100, 3, 1000, 1);
        c.allAnimals.AddRange([mouse, rabbit, fox, owl]);
        c.biomes.Add(new BiomeDefinition { id = "field", displayName = "Field", startZ = 10, animals = { mouse, rabbit, fox } });
        c.biomes.Add(new BiomeDefinition { id = "forest", displayName = "Forest", startZ = 100, animals = { fox, owl } });
        c.foods.Add(new FoodDefinition { id = "seed", displayName = "Seed", tier = 1, price = 0 });
        c.foods.Add(new FoodDefinition { id = "berry", displayName = "Berry", tier = 2, price = 100 });
        c.foods.Add(new FoodDefinition { id = "cake", displayName = "Cake", tier = 3, price = 1000, luckMultiplier = 1.5f });
        c.bars.Add(new PullUpBarDefinition { id = "bar0", xpPerRep = 1 });
        c.bars.Add(new PullUpBarDefinition { id = "bar1", price = 500, xpPerRep = 3 });
        c.bars.Add(new PullUpBarDefinition { id = "bar2", price = 5000, xpPerRep = 8 });
        return c;
    }

    public static AnimalDefinition Species(string id, double income, int tier, double oneIn, float luckPower) =>
        new() { id = id, displayName = id, incomePerSecond = income, requiredFoodTier = tier, baseOneIn = oneIn, luckPower = luckPower };

    /// <summary>Resets the engine and makes <paramref name="config"/> (or the small content) current.</summary>
    public static GameConfig Use(GameConfig? config = null)
    {
        Runtime.Reset();
        config ??= Make();
        GameConfig.Use(config);
        return config;
    }
}
