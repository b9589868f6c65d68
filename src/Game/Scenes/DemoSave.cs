/*
 * Derives a whole save from the config without randomness: Write saves what Make returns, and Make
 * calls Owner once for the player and once per rival. The seed (0 for the player, 1 to 4 for
 * rivals) varies wealth, strength and animals, so only the timestamps differ between runs on one
 * config.
 */
namespace ZOQ;

/// <summary>A well-advanced save for looking at the world: a full player ranch with animals of every size and
/// mutation from across the lane, and rivals partway along. Written into the current data folder.</summary>
public static class DemoSave
{
    public static SaveData Make(GameConfig config)
    {
        var data = new SaveData { savedUtcTicks = Clock.UtcNowTicks };
        data.settings.tutorialDone = true;
        data.player = Owner(config, "You", barTier: 3, slots: config.maxPlotSlots, animals: 10, seed: 0);
        // Rivals get bar tiers 1, 2, 3, 1 and 4, 6, 8, 10 animals.
        for (int i = 0; i < 4; i++)
            data.ais.Add(Owner(config, "Rival", barTier: 1 + i % 3, slots: config.startPlotSlots + 2 * i, animals: 4 + 2 * i, seed: i + 1));
        return data;
    }

    public static void Write(GameConfig config) => SaveManager.Save(Make(config));

    private static OwnerState Owner(GameConfig config, string name, int barTier, int slots, int animals, int seed)
    {
        var s = new OwnerState
        {
            name = name,
            cash = 250_000 * (seed + 1),
            throwPower = 260 + 40 * seed,
            level = 40 + 5 * seed,
            barTier = Math.Min(barTier, config.bars.Count - 1),
            plotSlots = Math.Min(slots, config.maxPlotSlots),
        };
        foreach (var food in config.foods.Take(3)) s.ownedFoods.Add(food.id);
        s.equippedFood = s.ownedFoods.Count > 0 ? s.ownedFoods[^1] : "";
        var species = config.allAnimals;
        // The count check also keeps the modulo below from dividing by zero.
        for (int i = 0; i < animals && species.Count > 0; i++)
        {
            // Steps of 7 share no factor with 36, so with 36 or more species an owner's ten
            // animals all differ: seed 1 picks 3, 10, 17, 24, 31, then 38 % 36 = 2.
            var def = species[(i * 7 + seed * 3) % Math.Min(species.Count, 36)];
            s.animals.Add(new AnimalSave
            {
                uid = s.nextUid++,
                speciesId = def.id,
                mutation = (Mutation)((i + seed) % 4),
                size = (SizeClass)((i * 3 + seed) % 8),
                slot = i < s.plotSlots ? i : -1,
                obtainedTicks = Clock.UtcNowTicks,
            });
            // A shorter species list can repeat a pick, but its id is listed once.
            if (!s.discovered.Contains(def.id)) s.discovered.Add(def.id);
        }
        return s;
    }
}
