/*
 * Checks the content the game ships against the rules its design depends on: unique ids, rising
 * prices and tiers, sensible lane data, and a pace of play that the scripted play-through can
 * follow. The constructor loads the shipped GameConfig and makes it current, so the static Economy
 * calls run on the same content the tests read. The first tests compare neighbouring entries of
 * the lists; the later ones sweep throws over power, meter and position, look up the biome where
 * each lands, and ask Candidates which species could be caught there. A content change that fails
 * here may therefore need balancing in several lists at once.
 */
using ZOQ;

namespace Game.Tests.Core;

/// <summary>The content the game ships: consistent, and good for the first minutes of play the way the
/// scripted play-through walks them.</summary>
public class ShippedContentTests
{
    private readonly GameConfig c;

    public ShippedContentTests()
    {
        c = ContentLoader.LoadShipped();
        TestContent.Use(c);
    }

    [Fact]
    public void Ids_are_unique_and_every_biome_species_is_a_listed_species()
    {
        Assert.Equal(c.allAnimals.Count, c.allAnimals.Select(a => a.id).Distinct().Count());
        Assert.Equal(c.foods.Count, c.foods.Select(f => f.id).Distinct().Count());
        // The special bar is kept outside the bars list, so it is appended here, and the expected
        // count is one higher.
        Assert.Equal(c.bars.Count + 1, c.bars.Append(c.specialBar!).Select(b => b.id).Distinct().Count());
        Assert.Equal(c.biomes.Count, c.biomes.Select(b => b.id).Distinct().Count());
        foreach (var b in c.biomes)
        {
            Assert.NotEmpty(b.animals);
            // Same compares references: a biome must share the object found by id, since a copy
            // could drift from the listed species.
            Assert.All(b.animals, a => Assert.Same(a, c.Animal(a.id)));
        }
        var inBiomes = c.biomes.SelectMany(b => b.animals).ToList();
        // Each species belongs to exactly one biome, so its place on the lane is unambiguous.
        Assert.All(c.allAnimals, a => Assert.Single(inBiomes, x => x == a));
    }

    [Fact]
    public void Biomes_rise_along_the_lane_and_its_ground_covers_it()
    {
        Assert.True(c.biomes.Count >= 4);
        for (int i = 1; i < c.biomes.Count; i++) Assert.True(c.biomes[i].startZ > c.biomes[i - 1].startZ);
        Assert.True(c.biomes[^1].startZ < c.maxLaneZ);
        // n height samples span n - 1 steps. Two samples 10 apart, for example, cover 10 units and
        // not 20.
        Assert.True(c.laneGroundStartZ + (c.laneGroundY.Length - 1) * c.laneGroundStep >= c.maxLaneZ);
        Assert.All(c.laneGroundY, y => Assert.InRange(y, -3f, 6f));
    }

    [Fact]
    public void Every_food_tier_lures_species_of_its_own_and_costs_more_than_the_last()
    {
        Assert.Equal(0, c.foods[0].price);
        Assert.Equal(1, c.foods[0].tier);
        for (int i = 1; i < c.foods.Count; i++)
        {
            Assert.True(c.foods[i].price > c.foods[i - 1].price, c.foods[i].id);
            Assert.True(c.foods[i].tier > c.foods[i - 1].tier, c.foods[i].id);
            // Luck may stay level between neighbouring foods, while price and tier must strictly
            // rise.
            Assert.True(c.foods[i].luckMultiplier >= c.foods[i - 1].luckMultiplier, c.foods[i].id);
        }
        // Both directions are needed: each tier brings some species that requires exactly it, and
        // no species requires a tier beyond the best food.
        foreach (var f in c.foods)
            Assert.Contains(c.allAnimals, a => a.requiredFoodTier == f.tier);
        Assert.All(c.allAnimals, a => Assert.Contains(c.foods, f => f.tier >= a.requiredFoodTier));
    }

    [Fact]
    public void Bars_cost_more_and_train_faster_tier_by_tier_and_the_special_bar_is_marked()
    {
        Assert.Equal(0, c.bars[0].price);
        for (int i = 1; i < c.bars.Count; i++)
        {
            Assert.True(c.bars[i].price > c.bars[i - 1].price, c.bars[i].id);
            Assert.True(c.bars[i].xpPerRep > c.bars[i - 1].xpPerRep, c.bars[i].id);
        }
        Assert.All(c.bars, b => Assert.False(b.isSpecial));
        Assert.True(c.specialBar!.isSpecial);
        Assert.True(c.specialBar.adsRequired >= 1);
        Assert.True(c.specialBar.xpMultiplier > 1);
    }

    [Fact]
    public void Every_rarity_from_common_to_cosmic_can_be_caught_and_rarer_means_longer_odds()
    {
        Assert.Equal(Enum.GetValues<Rarity>().ToHashSet(), c.allAnimals.Select(a => a.rarity).ToHashSet());
        // Groups are ordered by the enum's value and reduced to their easiest species, so a single
        // species that is too easy to catch for its rarity breaks the rise.
        var byRarity = c.allAnimals.GroupBy(a => a.rarity).OrderBy(g => g.Key).Select(g => g.Min(a => a.baseOneIn)).ToList();
        for (int i = 1; i < byRarity.Count; i++) Assert.True(byRarity[i] > byRarity[i - 1]);
        // Within a biome the list order is itself a rule: income must strictly rise from one entry
        // to the next.
        foreach (var b in c.biomes)
            for (int i = 1; i < b.animals.Count; i++)
                Assert.True(b.animals[i].incomePerSecond > b.animals[i - 1].incomePerSecond, b.animals[i].id);
        Assert.All(c.allAnimals, a => Assert.False(string.IsNullOrWhiteSpace(a.displayName)));
    }

    [Fact]
    public void Four_rivals_have_names_and_personalities_of_their_own()
    {
        Assert.Equal(4, c.aiProfiles.Count);
        Assert.Equal(4, c.aiProfiles.Select(p => p.name).Distinct().Count());
        Assert.Equal(4, c.aiProfiles.Select(p => p.personality).Distinct().Count());
        Assert.All(c.aiProfiles, p =>
        {
            Assert.InRange(p.meterSkill, 0f, 1f);
            Assert.InRange(p.trainingBias, 0f, 1f);
            Assert.InRange(p.spendingBias, 0f, 1f);
            Assert.True(p.decisionSpeed > 0);
        });
    }

    [Fact]
    public void The_second_food_is_earned_within_45_seconds_by_any_first_catch_at_starting_power()
    {
        var firstFood = c.foods[0];
        double price = c.foods[1].price;
        // From a fresh start to a few levels of training, any meter, from around the throw line.
        for (int power = c.startThrowPower; power <= c.startThrowPower + 5 * c.powerPerLevel; power += c.powerPerLevel)
            for (float meter = 0; meter <= 1.0001f; meter += 0.01f)
                foreach (var dz in new[] { -4f, 0f, 4f })
                {
                    // The landing point is measured from the start of the first biome, shifted by
                    // up to 4 either way for where the player stands.
                    float z = c.biomes[0].startZ + dz + Economy.ThrowDistance(power, meter);
                    var biome = c.biomes[Economy.BiomeIndexAtZ(z)];
                    // The worst candidate has to satisfy the rule, as the roll may pick any of
                    // them. A price of 90, for example, would need at least 2 per second.
                    foreach (var species in Candidates(biome, firstFood))
                        Assert.True(species.incomePerSecond * 45 >= price,
                            $"{species.id} earns {species.incomePerSecond}/s, too little for the {price} second food");
                }
    }

    [Fact]
    public void The_next_bar_is_a_goal_beyond_the_second_food_for_a_first_catch()
    {
        // Until the grant, the player holds at most the second food's price plus a few seconds of a lucky
        // first catch: the new-bar notice must wait for the grant.
        double lucky = c.biomes.Take(2).SelectMany(b => Candidates(b, c.foods[0])).Max(a => a.incomePerSecond)
            * c.mutationMultiplier[(int)Mutation.Gold] * c.sizeMultiplier[(int)SizeClass.Huge];
        // The margin is six seconds of the best first-catch income from the first two biomes, with
        // Gold and Huge applied, on top of the second food's price.
        Assert.True(c.bars[1].price > c.foods[1].price + 6 * lucky);
    }

    [Fact]
    public void With_700_power_and_five_million_the_next_bar_slot_and_food_are_bought_and_the_throw_passes_the_third_biome()
    {
        // The three purchases are paid from one purse, so it is their sum that must fit, not each
        // price alone.
        double spend = c.bars[1].price + Economy.PlotUpgradeCost(c.startPlotSlots) + c.foods[2].price;
        Assert.True(spend <= 5_000_000, $"{spend}");
        // Adding 0.01 repeatedly drifts in float, so the limit lies slightly above 1 to keep the
        // full-meter step in the sweep.
        for (float meter = 0.5f; meter <= 1.0001f; meter += 0.01f)
            foreach (var dz in new[] { -4f, 0f, 4f })
            {
                float z = c.biomes[0].startZ + dz + Economy.ThrowDistance(700, meter);
                // Indexes start at zero, so passing the third biome means an index of at least 3.
                Assert.True(Economy.BiomeIndexAtZ(z) > 2, $"meter {meter} lands at {z}");
            }
    }

    [Fact]
    public void A_farther_throw_with_a_better_food_catches_a_better_earner()
    {
        float z = c.biomes[0].startZ + Economy.ThrowDistance(700, 0.97f);
        // The poorest far catch is compared with the richest near one, so the rule holds whichever
        // species the rolls pick.
        var far = Candidates(c.biomes[Economy.BiomeIndexAtZ(z)], c.foods[2]).Min(a => a.incomePerSecond);
        var near = c.biomes.Take(2).SelectMany(b => Candidates(b, c.foods[0])).Max(a => a.incomePerSecond);
        Assert.True(far > near * c.mutationMultiplier[3] * c.sizeMultiplier[1]);
    }

    // The species a roll can pick: those the food lures, or the whole biome when it lures none.
    private static List<AnimalDefinition> Candidates(BiomeDefinition biome, FoodDefinition food)
    {
        // With the small test content, seed (tier 1) in the field gives mouse and rabbit. In the
        // forest it lures neither fox (tier 2) nor owl (tier 3), so both are returned.
        var lured = biome.animals.Where(a => a.requiredFoodTier <= food.tier).ToList();
        // The fallback hands out the biome's own list, so callers must not change it.
        return lured.Count > 0 ? lured : biome.animals;
    }
}
