using System.Numerics;
using Engine;

namespace ZOQ;

/// <summary>Every formula and random roll of the game: throw distance, landing, luck, the catch, incomes, prices.
/// Rolls draw from the engine's shared generator in a fixed order, main thread only.</summary>
public static class Economy
{
    // Reused by every species roll so a throw allocates nothing; a roll must never nest inside another.
    private static readonly List<AnimalDefinition> candidates = new(16);
    private static readonly List<double> weights = new(16);

    /// <summary>Gives the species rolls' lists room for the largest biome of <paramref name="config"/>; the scene
    /// build calls it, so the first throw makes none of them.</summary>
    public static void MakeRoom(GameConfig config)
    {
        int most = 0;
        foreach (var b in config.biomes)
            if (b != null) most = Math.Max(most, b.animals.Count);
        candidates.EnsureCapacity(most);
        weights.EnsureCapacity(most);
    }

    private const int MutationCount = (int)Mutation.Rainbow + 1;
    private const int SizeCount = (int)SizeClass.Godly + 1;

    private static GameConfig C => GameConfig.Current
        ?? throw new InvalidOperationException("No game configuration is loaded");

    public static int MeterBonus(float meter)
    {
        float raw = C.meterMaxBonus * meter;
        return Math.Max(1, (int)MathF.Round(raw, MidpointRounding.ToEven));
    }

    public static ThrowRating Rate(float meter)
    {
        var c = C;
        if (meter >= c.perfectThreshold) return ThrowRating.Perfect;
        if (meter >= c.greatThreshold) return ThrowRating.Great;
        if (meter >= c.goodThreshold) return ThrowRating.Good;
        return ThrowRating.Ok;
    }

    public static float ThrowDistance(int power, float meter)
    {
        var c = C;
        float d = GameConfig.Piecewise(c.distanceAnchors, Util.SaturatingAdd(power, MeterBonus(meter)));
        if (Rate(meter) == ThrowRating.Perfect) d *= 1 + c.perfectDistanceBonus;
        return d;
    }

    /// <summary>Index of the last biome whose start is at or before <paramref name="z"/>; 0 before the first.</summary>
    public static int BiomeIndexAtZ(float z)
    {
        var biomes = C.biomes;
        for (int i = biomes.Count - 1; i >= 0; i--)
            if (biomes[i] != null && biomes[i].startZ <= z) return i;
        return 0;
    }

    public static float FoodLuck(FoodDefinition? food)
    {
        if (food == null) return 1;
        return food.luckMultiplier * MathF.Pow(C.foodRollBonusPerTier, Math.Max(0, food.tier - 1));
    }

    public static float LuckAtDistance(float distance, FoodDefinition? food, float extra)
    {
        var c = C;
        float distanceLuck = MathF.Min(c.luckCap, 1 + c.luckCoef * MathF.Pow(MathF.Max(0, distance), c.luckExp));
        return FoodLuck(food) * distanceLuck * extra;
    }

    /// <summary>Luck at lane position <paramref name="z"/>, measured from the first biome's start.</summary>
    public static float LuckAt(float z, FoodDefinition? food, float extra)
    {
        var biomes = C.biomes;
        float s = biomes.Count > 0 && biomes[0] != null ? biomes[0].startZ : 0;
        return LuckAtDistance(z - s, food, extra);
    }

    public static double EffectiveOneIn(AnimalDefinition species, float luck) =>
        Math.Max(1, species.baseOneIn / Math.Pow(AtLeastOne(luck), species.luckPower));

    // Luck below 1 never makes a catch rarer, and luck that is not a number (a broken food or curve) is no luck:
    // Math.Max would pass NaN on and turn every odds NaN.
    private static float AtLeastOne(float luck) => luck >= 1 ? luck : 1;

    /// <summary>Draws one species of the biome that the food can lure (all of them when it lures none), each
    /// weighted by its odds at this luck. One uniform draw.</summary>
    public static AnimalDefinition? RollAnimal(int biomeIndex, FoodDefinition? food, float luck, out double oneIn)
    {
        oneIn = 1;
        var biomes = C.biomes;
        if (biomes.Count == 0) return null;
        var biome = biomes[Math.Clamp(biomeIndex, 0, biomes.Count - 1)];
        if (biome == null) return null;
        int tier = food?.tier ?? 1;

        candidates.Clear();
        weights.Clear();
        foreach (var a in biome.animals)
            if (a != null && a.requiredFoodTier <= tier) candidates.Add(a);
        if (candidates.Count == 0)
            foreach (var a in biome.animals)
                if (a != null) candidates.Add(a);
        if (candidates.Count == 0) return null;

        double total = 0;
        foreach (var a in candidates)
        {
            double w = 1 / EffectiveOneIn(a, luck);
            weights.Add(w);
            total += w;
        }

        double r = total * Rng.Value;
        var picked = candidates[^1];
        for (int i = 0; i < candidates.Count; i++)
        {
            r -= weights[i];
            if (r <= 0) { picked = candidates[i]; break; }
        }
        oneIn = Math.Max(1, Math.Round(EffectiveOneIn(picked, luck), MidpointRounding.ToEven));
        return picked;
    }

    public static Mutation RollMutation(float luck) => (Mutation)RollClass(C.mutationOneIn, MutationCount, luck);

    public static SizeClass RollSize(float luck) => (SizeClass)RollClass(C.sizeOneIn, SizeCount, luck);

    // Rarest class first, a fresh draw for each; the first hit wins.
    private static int RollClass(float[]? oneIn, int classCount, float luck)
    {
        if (oneIn == null) return 0;
        float s = MathF.Sqrt(AtLeastOne(luck));
        for (int i = Math.Min(oneIn.Length, classCount) - 1; i >= 1; i--)
            if (Rng.Value < s / MathF.Max(1, oneIn[i])) return i;
        return 0;
    }

    public static double AnimalIncome(AnimalDefinition? species, Mutation mutation, SizeClass size)
    {
        if (species == null) return 0;
        var c = C;
        return species.incomePerSecond * Factor(c.mutationMultiplier, (int)mutation) * Factor(c.sizeMultiplier, (int)size);
    }

    public static double AnimalIncome(AnimalSave animal) =>
        AnimalIncome(C.Animal(animal.speciesId), animal.mutation, animal.size);

    // A class outside the table (only an edited save holds one) earns like the plain class.
    private static double Factor(float[]? table, int index) =>
        table != null && index >= 0 && index < table.Length ? table[index] : 1;

    public static double SellValue(AnimalSave animal)
    {
        var c = C;
        var species = c.Animal(animal.speciesId);
        if (species == null) return 0;
        return AnimalIncome(species, animal.mutation, animal.size) * c.sellSecondsOfIncome;
    }

    public static float FlightTime(float distance) => GameConfig.Piecewise(C.flightAnchors, distance);

    public static float ArcHeight(float distance)
    {
        var c = C;
        return MathF.Min(c.arcMax, c.arcBase + c.arcPerMeter * distance);
    }

    /// <summary>Resolves a throw. Draws, in order: the lane spread, the species, the mutation, the size.</summary>
    public static ThrowOutcome Resolve(Vector3 start, int power, float meter, FoodDefinition? food, float extraLuck)
    {
        var c = C;
        int bonus = MeterBonus(meter);
        var rating = Rate(meter);
        float d = ThrowDistance(power, meter);

        float z = MathF.Min(start.Z + d, c.maxLaneZ);
        float distance = z - start.Z;

        float spread = Rng.Range(-1f, 1f);
        float x = start.X + spread * MathF.Min(c.laneHalfWidth, 1.5f + 0.05f * distance);
        x = Math.Clamp(x, -c.laneHalfWidth, c.laneHalfWidth);
        var landing = new Vector3(x, c.LaneGroundAt(z), z);

        int biomeIndex = BiomeIndexAtZ(z);
        float luck = LuckAtDistance(distance, food, extraLuck);
        var animal = RollAnimal(biomeIndex, food, luck, out double oneIn);
        var mutation = RollMutation(luck);
        var size = RollSize(luck);

        return new ThrowOutcome
        {
            meter = meter,
            bonus = bonus,
            rating = rating,
            distance = distance,
            start = start,
            landing = landing,
            biomeIndex = biomeIndex,
            luck = luck,
            animal = animal,
            mutation = mutation,
            size = size,
            oneIn = oneIn,
            income = AnimalIncome(animal, mutation, size),
        };
    }

    /// <summary>Price of the next ranch slot upgrade from <paramref name="currentSlots"/>, -1 when none is left.</summary>
    public static double PlotUpgradeCost(int currentSlots)
    {
        var c = C;
        if (currentSlots >= c.maxPlotSlots) return -1;
        long steps = Math.Max(0, ((long)currentSlots - c.startPlotSlots) / Math.Max(1, c.slotsPerPlotUpgrade));
        return Math.Round(c.plotUpgradeBase * Math.Pow(c.plotUpgradeGrowth, steps), MidpointRounding.ToEven);
    }
}
