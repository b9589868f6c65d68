/*
 * Pins the rules of a throw: meter grading, distance, biome, luck, species and class rolls,
 * income, prices and flight. Economy is static and reads the configuration in use, so tests edit
 * the config object in place and the next call sees the change. Random tests seed the shared Rng
 * first, then either compare with values replayed by Draws or count hits over many rolls. The
 * order and number of draws are part of what is checked, so an added or skipped draw breaks tests
 * here.
 */
using System.Numerics;
using Engine;
using ZOQ;

namespace Game.Tests.Core;

public class EconomyTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so Use runs again before each test body.
    /// </summary>
    private readonly GameConfig config = TestContent.Use();

    /// <summary>
    /// The rows agree with twenty times the meter: 0.074 gives 1.48 and so 1, 0.075 gives 1.5 and
    /// goes to the even 2, 0.94 gives 18.8 and so 19. An empty meter would give 0 and is lifted to
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.074f, 1)]
    [InlineData(0.075f, 2)]
    [InlineData(0.5f, 10)]
    [InlineData(0.94f, 19)]
    [InlineData(1f, 20)]
    public void Meter_bonus_rounds_half_to_even_with_a_floor_of_one(float meter, int bonus) =>
        Assert.Equal(bonus, Economy.MeterBonus(meter));

    /// <summary>
    /// Lower bounds are inclusive. Each threshold has a row just below it and one exactly on it, so
    /// a change from &gt;= to &gt; shows up.
    /// </summary>
    [Theory]
    [InlineData(0f, ThrowRating.Ok)]
    [InlineData(0.4499f, ThrowRating.Ok)]
    [InlineData(0.45f, ThrowRating.Good)]
    [InlineData(0.7499f, ThrowRating.Good)]
    [InlineData(0.75f, ThrowRating.Great)]
    [InlineData(0.9399f, ThrowRating.Great)]
    [InlineData(0.94f, ThrowRating.Perfect)]
    [InlineData(1f, ThrowRating.Perfect)]
    public void Rating_takes_the_higher_grade_at_a_threshold(float meter, ThrowRating rating) =>
        Assert.Equal(rating, Economy.Rate(meter));

    /// <summary>
    /// At 0.5 the power counts as 18 + 10 = 28, at 0.94 as 18 + 19 = 37. The second throw is also
    /// Perfect, which multiplies its distance by 1.05: 52.66 becomes 55.29.
    /// </summary>
    [Theory]
    [InlineData(18, 0.5f, 44.49f)]
    [InlineData(18, 0.94f, 55.29f)]
    public void Throw_distance_adds_the_meter_bonus_and_the_perfect_bonus(int power, float meter, float metres) =>
        Assert.Equal(metres, Economy.ThrowDistance(power, meter), 2);

    // Throw Power from an edited save can sit at the top of the int range: power plus bonus must not wrap
    // around to the shortest throw.
    [Theory]
    [InlineData(int.MaxValue, 0.5f, 1250f)]
    [InlineData(int.MaxValue - 10, 0.5f, 1250f)]
    [InlineData(int.MaxValue, 0.94f, 1250f * 1.05f)]
    public void Throw_distance_of_the_largest_power_is_the_longest_throw(int power, float meter, float metres) =>
        Assert.Equal(metres, Economy.ThrowDistance(power, meter), 1);

    /// <summary>
    /// A z before the first start still gives index 0, a start belongs to the biome that begins
    /// there, and the last biome has no far end.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0)]
    [InlineData(10f, 0)]
    [InlineData(99.9f, 0)]
    [InlineData(100f, 1)]
    [InlineData(5000f, 1)]
    public void Biome_at_z_is_the_last_one_started(float z, int index) =>
        Assert.Equal(index, Economy.BiomeIndexAtZ(z));

    /// <summary>
    /// Zero is also the answer for an empty list, so the index alone does not prove that a biome
    /// exists.
    /// </summary>
    [Fact]
    public void Biome_at_z_without_biomes_is_zero()
    {
        config.biomes.Clear();
        Assert.Equal(0, Economy.BiomeIndexAtZ(300));
    }

    /// <summary>
    /// No food means a food factor of 1, so the rows show the distance part alone.
    /// </summary>
    [Theory]
    [InlineData(-30f, 1f)] // short of the first biome: no distance luck, and no NaN from a negative power
    [InlineData(0f, 1f)]
    [InlineData(10f, 1.164f)]
    [InlineData(44.5f, 1.749f)]
    [InlineData(100f, 2.711f)]
    [InlineData(500f, 9.822f)]
    [InlineData(1000f, 18.88f)]
    [InlineData(5000f, 48.97f)]
    public void Luck_grows_with_distance_up_to_its_cap(float distance, float luck) =>
        Assert.Equal(luck, Economy.LuckAtDistance(distance, null, 1), 2);

    /// <summary>
    /// Each tier above the first multiplies by 1.15, so tier 3 gives 1.15 x 1.15 = 1.3225; foods[2]
    /// has a factor of 1.5 on top. The combined check uses a wider tolerance because 2.711 is
    /// itself a rounded figure.
    /// </summary>
    [Fact]
    public void Food_luck_multiplies_by_tier_and_food_factor()
    {
        Assert.Equal(1f, Economy.FoodLuck(null));
        Assert.Equal(1f, Economy.FoodLuck(config.foods[0]));
        var tier3 = new FoodDefinition { tier = 3 };
        Assert.Equal(1.3225f, Economy.FoodLuck(tier3), 4);
        Assert.Equal(2.711f * 1.3225f, Economy.LuckAtDistance(100, tier3, 1), 0.002f);
        Assert.Equal(1.5f * 1.3225f, Economy.FoodLuck(config.foods[2]), 4);
    }

    /// <summary>
    /// The first biome starts at 10, so z = 100 is a distance of 90. With no biomes there is no
    /// start to subtract, and z is the distance.
    /// </summary>
    [Fact]
    public void Luck_at_z_is_measured_from_the_first_biome_start()
    {
        Assert.Equal(Economy.LuckAtDistance(90, null, 2), Economy.LuckAt(100, null, 2));
        config.biomes.Clear();
        Assert.Equal(Economy.LuckAtDistance(100, null, 1), Economy.LuckAt(100, null, 1));
    }

    /// <summary>
    /// The odds are the base divided by luck raised to the species' luck power: 1000 / 8 = 125,
    /// while a power of 0 leaves 1000. Luck of 0.5 or NaN counts as 1, and 4 / 100 is lifted to 1.
    /// </summary>
    [Theory]
    [InlineData(1000, 1f, 8f, 125)]
    [InlineData(1000, 0f, 8f, 1000)]
    [InlineData(1000, 1f, 0.5f, 1000)]
    [InlineData(4, 1f, 100f, 1)]
    [InlineData(1000, 1f, float.NaN, 1000)]
    public void Effective_odds_shorten_with_luck_but_never_below_one(double baseOneIn, float luckPower, float luck, double oneIn) =>
        Assert.Equal(oneIn, Economy.EffectiveOneIn(TestContent.Species("s", 1, 1, baseOneIn, luckPower), luck), 6);

    /// <summary>
    /// Species a ignores luck and stays at 1 in 2; b shortens from 1000 to 1000 / 8 = 125. The out
    /// value is the picked species' own effective odds, not its share among the candidates.
    /// </summary>
    [Fact]
    public void Species_roll_follows_the_odds_of_the_worked_example()
    {
        var a = TestContent.Species("a", 1, 1, 2, 0);
        var b = TestContent.Species("b", 1, 1, 1000, 1);
        config.biomes[0].animals = [a, b];
        Rng.Seed(7);
        int bs = 0;
        const int rolls = 40_000;
        for (int i = 0; i < rolls; i++)
        {
            var picked = Economy.RollAnimal(0, null, 8, out double oneIn);
            if (picked == b)
            {
                bs++;
                Assert.Equal(125, oneIn);
            }
            else Assert.Equal(2, oneIn);
        }
        // The chances 1/2 and 1/125 act as weights, so b's share is 0.008 / 0.508, about 0.0157,
        // or some 630 of the 40,000 rolls.
        Assert.InRange(bs / (double)rolls, 0.013, 0.019);
    }

    /// <summary>
    /// Comparing whole sets checks both sides: each lured species turns up within 300 rolls, and no
    /// other does.
    /// </summary>
    [Fact]
    public void Species_roll_keeps_to_what_the_food_lures_and_falls_back_to_the_whole_biome()
    {
        Rng.Seed(1);
        var lured = new HashSet<string>();
        for (int i = 0; i < 300; i++) lured.Add(Economy.RollAnimal(0, config.foods[0], 1, out _)!.id);
        Assert.Equal(new HashSet<string> { "mouse", "rabbit" }, lured);

        // Nothing in the forest takes a tier-1 food: every species there is a candidate.
        var fallback = new HashSet<string>();
        for (int i = 0; i < 300; i++) fallback.Add(Economy.RollAnimal(1, config.foods[0], 1000, out _)!.id);
        Assert.Equal(new HashSet<string> { "fox", "owl" }, fallback);
    }

    /// <summary>
    /// Index 99 is clamped to the last biome, just emptied, hence null; -5 is clamped to the first,
    /// which still has species. When nothing is caught the odds read 1, not 0.
    /// </summary>
    [Fact]
    public void Species_roll_in_an_empty_biome_catches_nothing_and_a_far_index_is_clamped()
    {
        config.biomes[1].animals.Clear();
        Assert.Null(Economy.RollAnimal(1, null, 1, out double oneIn));
        Assert.Equal(1, oneIn);
        Assert.Null(Economy.RollAnimal(99, null, 1, out _));
        Assert.NotNull(Economy.RollAnimal(-5, null, 1, out _));
    }

    /// <summary>
    /// The tables are indexed by class, and entry 0 is never drawn for: Normal is what remains when
    /// the others miss. Odds of 1 always hit, and odds of 1e9 are there to miss.
    /// </summary>
    [Fact]
    public void Class_rolls_try_the_rarest_class_first_with_a_draw_each()
    {
        config.mutationOneIn = [1, 1, 1, 1e9f];
        config.sizeOneIn = [1, 1e9f, 1e9f, 1e9f, 1e9f, 1e9f, 1e9f, 1e9f];
        var expected = Draws(11, 10);
        Rng.Seed(11);
        Assert.Equal(Mutation.Diamond, Economy.RollMutation(1)); // Rainbow misses, Diamond cannot
        Assert.Equal(SizeClass.Normal, Economy.RollSize(1));     // seven misses
        Assert.Equal(expected[9], Rng.Value);                     // 2 + 7 draws were taken
    }

    /// <summary>
    /// Luck 16 gives a factor of 4, so about 533 hits in 200,000 rolls against 133 at luck 1. The
    /// other mutations are set to 1e9 to keep them out of the way, and the fixed seed makes the
    /// count the same in each run.
    /// </summary>
    [Theory]
    [InlineData(1f, 1500f, 1.0 / 1500)]
    [InlineData(16f, 1500f, 4.0 / 1500)]
    [InlineData(0.25f, 1500f, 1.0 / 1500)] // luck below 1 is floored: it never makes a class rarer
    [InlineData(0f, 1500f, 1.0 / 1500)]
    [InlineData(float.NaN, 1500f, 1.0 / 1500)] // no luck, not no chance
    public void Luck_multiplies_a_class_chance_by_its_square_root(float luck, float oneIn, double chance)
    {
        config.mutationOneIn = [1, 1e9f, 1e9f, oneIn];
        Rng.Seed(3);
        int hits = 0;
        const int rolls = 200_000;
        for (int i = 0; i < rolls; i++)
            if (Economy.RollMutation(luck) == Mutation.Rainbow) hits++;
        Assert.InRange(hits / (double)rolls, chance * 0.8, chance * 1.2);
    }

    /// <summary>
    /// With the class odds at 1e9 each roll runs through its whole table; a hit would end it early
    /// and shift the count. The draws are v[0] spread, v[1] species, v[2] to v[4] mutation and v[5]
    /// to v[11] size, so v[12] must come next.
    /// </summary>
    [Fact]
    public void Resolve_draws_the_spread_then_the_species_then_mutation_and_size()
    {
        config.mutationOneIn = [1, 1e9f, 1e9f, 1e9f];
        config.sizeOneIn = [1, 1e9f, 1e9f, 1e9f, 1e9f, 1e9f, 1e9f, 1e9f];
        config.biomes[0].animals = [TestContent.Species("left", 1, 1, 2, 0), TestContent.Species("right", 1, 1, 2, 0)];
        var v = Draws(5, 13);
        Rng.Seed(5);
        var start = new Vector3(1, 1.6f, 10);
        var o = Economy.Resolve(start, 18, 0.5f, config.foods[0], 1);

        // The spread widens with distance until the lane's half width caps it: 44.49 metres gives
        // 1.5 + 2.22 = 3.72. A draw of 0.25 maps to -0.5, half that width to the left.
        float width = MathF.Min(config.laneHalfWidth, 1.5f + 0.05f * o.distance);
        Assert.Equal(1 + (-1 + 2 * v[0]) * width, o.landing.X, 4);
        Assert.Equal(v[1] <= 0.5f ? "left" : "right", o.animal!.id);
        Assert.Equal(v[12], Rng.Value); // spread, species, 3 mutation and 7 size draws
    }

    /// <summary>
    /// Luck and income are worked out again from the outcome's other fields, so the checks hold
    /// whichever animal and classes the seed gives.
    /// </summary>
    [Fact]
    public void Resolve_fills_every_field_of_the_outcome()
    {
        Rng.Seed(9);
        var start = new Vector3(0, 1.6f, 10);
        var o = Economy.Resolve(start, 18, 0.94f, config.foods[0], 1);
        Assert.Equal(0.94f, o.meter);
        Assert.Equal(19, o.bonus);
        Assert.Equal(ThrowRating.Perfect, o.rating);
        Assert.Equal(55.29f, o.distance, 2);
        Assert.Equal(start, o.start);
        Assert.Equal(10 + o.distance, o.landing.Z, 3);
        Assert.Equal(config.LaneGroundAt(o.landing.Z), o.landing.Y);
        Assert.Equal(0, o.biomeIndex);
        Assert.Equal(Economy.LuckAtDistance(o.distance, config.foods[0], 1), o.luck);
        Assert.NotNull(o.animal);
        Assert.Equal(Economy.AnimalIncome(o.animal, o.mutation, o.size), o.income);
        Assert.True(o.oneIn >= 1);
    }

    /// <summary>
    /// From z = 1000 only 250 metres remain before the end at 1250. Luck must use those 250, not
    /// the distance the power alone would reach, nor the landing's z.
    /// </summary>
    [Fact]
    public void A_throw_past_the_lane_end_lands_there_with_the_shortened_distance_and_its_luck()
    {
        Rng.Seed(2);
        var o = Economy.Resolve(new Vector3(0, 0, 1000), 2600, 1, null, 1);
        Assert.Equal(1250, o.landing.Z);
        Assert.Equal(250, o.distance);
        Assert.Equal(Economy.LuckAtDistance(250, null, 1), o.luck);
        Assert.Equal(1, o.biomeIndex);
    }

    /// <summary>
    /// Starts at -50 and 40 lie outside the lane, so limiting the spread is not enough: the landing
    /// point itself has to be clamped.
    /// </summary>
    [Fact]
    public void Landing_never_leaves_the_lane_whatever_the_start()
    {
        Rng.Seed(4);
        foreach (var x in new[] { -50f, -9f, 0f, 8.5f, 40f })
            for (int i = 0; i < 200; i++)
                Assert.InRange(Economy.Resolve(new Vector3(x, 0, 10), 300, 0.5f, null, 1).landing.X, -9f, 9f);
    }

    /// <summary>
    /// A null animal is a valid outcome that callers must expect.
    /// </summary>
    [Fact]
    public void A_throw_into_a_biome_without_species_catches_nothing_and_earns_nothing()
    {
        config.biomes[0].animals.Clear();
        var o = Economy.Resolve(new Vector3(0, 0, 10), 18, 0.5f, null, 1);
        Assert.Null(o.animal);
        Assert.Equal(1, o.oneIn);
        Assert.Equal(0, o.income);
    }

    /// <summary>
    /// Up to four slots the price is 5760, then it is 5760 x 7^(slots - 4): nine slots give 5760 x
    /// 16807 = 96,808,320. From ten on the result is -1, which is no price, so test for it before
    /// comparing with a balance.
    /// </summary>
    [Theory]
    [InlineData(0, 5760)]
    [InlineData(4, 5760)]
    [InlineData(5, 40320)]
    [InlineData(6, 282240)]
    [InlineData(7, 1975680)]
    [InlineData(8, 13829760)]
    [InlineData(9, 96808320)]
    [InlineData(10, -1)]
    [InlineData(25, -1)]
    public void Plot_upgrade_prices_grow_sevenfold(int slots, double price) =>
        Assert.Equal(price, Economy.PlotUpgradeCost(slots));

    /// <summary>
    /// The fox earns 10 and Gold multiplies by 1.5. The last row has one class past the end of its
    /// table and one below the start; both count as a factor of 1.
    /// </summary>
    [Theory]
    [InlineData(Mutation.Normal, SizeClass.Normal, 10)]
    [InlineData(Mutation.Gold, SizeClass.Normal, 15)]
    [InlineData(Mutation.Rainbow, SizeClass.Big, 430)]
    [InlineData(Mutation.Diamond, SizeClass.Godly, 1677000)]
    [InlineData((Mutation)9, (SizeClass)(-2), 10)]
    public void Income_multiplies_mutation_and_size_and_ignores_classes_outside_the_tables(Mutation m, SizeClass s, double income) =>
        Assert.Equal(income, Economy.AnimalIncome(config.Animal("fox"), m, s), 3);

    /// <summary>
    /// A species id without a definition gives 0 instead of an exception, so a save that names one
    /// can still be added up.
    /// </summary>
    [Fact]
    public void Saved_animals_earn_and_sell_by_species_and_unknown_species_are_worth_nothing()
    {
        var fox = new AnimalSave { speciesId = "fox", mutation = Mutation.Gold };
        Assert.Equal(15, Economy.AnimalIncome(fox));
        Assert.Equal(600, Economy.SellValue(fox));
        var ghost = new AnimalSave { speciesId = "dodo" };
        Assert.Equal(0, Economy.AnimalIncome(ghost));
        Assert.Equal(0, Economy.SellValue(ghost));
        Assert.Equal(0, Economy.AnimalIncome(null, Mutation.Gold, SizeClass.Big));
    }

    /// <summary>
    /// The rows follow 1.5 + 0.1 x distance, which reaches the cap of 12 at 105 metres.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.5f)]
    [InlineData(44.5f, 5.95f)]
    [InlineData(105f, 12f)]
    [InlineData(900f, 12f)]
    public void Arc_height_grows_with_distance_up_to_its_maximum(float distance, float apex) =>
        Assert.Equal(apex, Economy.ArcHeight(distance), 3);

    /// <summary>
    /// Compares with the configured curve instead of a fixed number, so changing the anchors does
    /// not break it.
    /// </summary>
    [Fact]
    public void Flight_time_follows_the_flight_curve() =>
        Assert.Equal(GameConfig.Piecewise(config.flightAnchors, 100), Economy.FlightTime(100));

    /// <summary>
    /// The first call takes one-time costs out of the measurement. The counter covers this thread
    /// only, so work on other threads does not disturb it.
    /// </summary>
    [Fact]
    public void Rolls_allocate_nothing_once_warm()
    {
        var start = new Vector3(0, 1.6f, 10);
        Economy.Resolve(start, 300, 0.7f, config.foods[1], 1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Economy.Resolve(start, 300, 0.7f, config.foods[1], 1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The message has to name the missing configuration; a bare null reference would not tell the
    /// caller what to set up.
    /// </summary>
    [Fact]
    public void Economy_without_a_configuration_says_so()
    {
        GameConfig.Use((GameConfig?)null);
        var e = Assert.Throws<InvalidOperationException>(() => Economy.MeterBonus(0.5f));
        Assert.Contains("configuration", e.Message);
    }

    // The first n values the shared generator gives after Seed(seed).
    private static float[] Draws(int seed, int n)
    {
        // This seeds and advances the shared generator, so callers must seed again before running
        // the code they compare with.
        Rng.Seed(seed);
        var v = new float[n];
        for (int i = 0; i < n; i++) v[i] = Rng.Value;
        return v;
    }
}
