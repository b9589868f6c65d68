using System.Numerics;
using System.Text.Json.Serialization;

namespace ZOQ;

/// <summary>The game's tuning and content: biomes, foods, bars, species, rival profiles, curves and the numbers
/// of the economy. Read-only while the game runs; definitions are shared by reference. The content files keep
/// the tuning numbers in one file and the content lists and lane ground in files of their own, hence the
/// fields the tuning file does not carry.</summary>
public sealed class GameConfig
{
    /// <summary>The configuration of the running game, or null when there is none.</summary>
    public static GameConfig? Current => GameServices.I.ConfigSource?.Invoke();

    /// <summary>Sets where <see cref="Current"/> comes from.</summary>
    public static void Use(Func<GameConfig?>? provider) => GameServices.I.ConfigSource = provider;

    /// <summary>Makes <paramref name="config"/> the current configuration (the scene builder, tools and tests).</summary>
    public static void Use(GameConfig? config) => GameServices.I.ConfigSource = config == null ? null : () => config;

    // ---- content ----------------------------------------------------------------------------------

    /// <summary>The lane's biomes in lane order, ascending <see cref="BiomeDefinition.startZ"/>.</summary>
    [JsonIgnore] public List<BiomeDefinition> biomes = new();
    /// <summary>The foods in shop order; the first is every owner's starting food.</summary>
    [JsonIgnore] public List<FoodDefinition> foods = new();
    /// <summary>The pull-up bars by tier.</summary>
    [JsonIgnore] public List<PullUpBarDefinition> bars = new();
    /// <summary>The bar unlocked through rewarded ads.</summary>
    [JsonIgnore] public PullUpBarDefinition? specialBar;
    /// <summary>Every species, searched by id.</summary>
    [JsonIgnore] public List<AnimalDefinition> allAnimals = new();
    /// <summary>The rivals' profiles by rival slot.</summary>
    [JsonIgnore] public List<AIProfile> aiProfiles = new();

    // ---- training and levels ----------------------------------------------------------------------

    public int startThrowPower = 18;
    public int powerPerLevel = 5;
    public float xpBase = 5;
    public float xpPerLevel = 2;
    public float xpGrowth = 1.0265f;
    public float tapBoostMultiplier = 2;
    public float tapBoostSeconds = 3;

    // ---- throw ------------------------------------------------------------------------------------

    /// <summary>Throw Power plus meter bonus (x) to throw distance in metres (y).</summary>
    [JsonConverter(typeof(PointListJsonConverter))]
    public Vector2[] distanceAnchors =
    [
        new(1, 20), new(43, 58.1f), new(108, 115.2f), new(231.3f, 172.4f), new(416, 229.5f), new(663.6f, 286.6f),
        new(852.9f, 351.9f), new(1092.3f, 425.3f), new(1226.4f, 506.9f), new(2131.4f, 880.4f), new(2429.9f, 1244.4f),
        new(2600, 1250),
    ];

    /// <summary>Distance in metres (x) to flight time in seconds (y).</summary>
    [JsonConverter(typeof(PointListJsonConverter))]
    public Vector2[] flightAnchors = [new(0, 1), new(28.7f, 1.15f), new(36.8f, 1.7f), new(690, 6.5f), new(3758, 10)];

    public float arcBase = 1.5f;
    public float arcPerMeter = 0.1f;
    public float arcMax = 12;
    public int meterMaxBonus = 20;
    public float meterCyclesPerSecond = 0.85f;
    public float perfectThreshold = 0.94f;
    public float greatThreshold = 0.75f;
    public float goodThreshold = 0.45f;
    public float perfectDistanceBonus = 0.05f;

    // ---- lane -------------------------------------------------------------------------------------

    public float laneHalfWidth = 9;
    public float maxLaneZ = 1250;
    [JsonIgnore] public float laneGroundStartZ = 13.6f;
    [JsonIgnore] public float laneGroundStep = 2;
    /// <summary>Ground heights; sample i lies at lane position laneGroundStartZ + i × laneGroundStep.</summary>
    [JsonIgnore] public float[] laneGroundY = [];

    // ---- luck and rolls ---------------------------------------------------------------------------

    public float luckCoef = 0.01566f;
    public float luckExp = 1.0192f;
    public float luckCap = 48.97f;
    public float foodRollBonusPerTier = 1.15f;
    public float[] mutationOneIn = [1, 30, 200, 1500];
    public float[] mutationMultiplier = [1, 1.5f, 5, 10];
    public float[] sizeOneIn = [1, 25, 100, 500, 2500, 10000, 50000, 2000000];
    public float[] sizeMultiplier = [1, 4.3f, 10.8f, 32, 108, 430, 2150, 33540];
    public float[] sizeScale = [1, 1.3f, 1.55f, 1.8f, 2.05f, 2.3f, 2.6f, 3];

    // ---- ranch, cash and inventory ----------------------------------------------------------------

    public double startCash = 0;
    public int startPlotSlots = 4;
    public int maxPlotSlots = 10;
    public double plotUpgradeBase = 5760;
    public double plotUpgradeGrowth = 7;
    public int slotsPerPlotUpgrade = 1;
    public float sellSecondsOfIncome = 40;
    public int inventoryCapacity = 60;

    // ---- offline earnings, rivals and rewarded boosts ---------------------------------------------

    public float offlineEarningRate = 0.2f;
    public float offlineCapHours = 3;
    public int aiCount = 4;
    public float adCashBoostMultiplier = 2;
    public float adCashBoostMinutes = 5;
    public float adPowerBoostMultiplier = 2;
    public float adPowerBoostMinutes = 5;

    // ---- lookups ----------------------------------------------------------------------------------

    /// <summary>The food with <paramref name="id"/>; the first food when none matches; null without foods.</summary>
    public FoodDefinition? Food(string? id)
    {
        FoodDefinition? first = null;
        foreach (var f in foods)
        {
            if (f == null) continue;
            if (f.id == id) return f;
            first ??= f;
        }
        return first;
    }

    /// <summary>The first species with <paramref name="id"/>, or null.</summary>
    public AnimalDefinition? Animal(string? id)
    {
        foreach (var a in allAnimals)
            if (a != null && a.id == id) return a;
        return null;
    }

    /// <summary>Index in <see cref="foods"/> of the first food with <paramref name="id"/>, -1 when absent.</summary>
    public int FoodIndex(string? id)
    {
        for (int i = 0; i < foods.Count; i++)
            if (foods[i] != null && foods[i].id == id) return i;
        return -1;
    }

    // ---- curves -----------------------------------------------------------------------------------

    /// <summary>Piecewise-linear curve through <paramref name="points"/> (ascending x), flat beyond both ends;
    /// the input itself when there are no points. Not a number is at or below no point: the last point's value.</summary>
    public static float Piecewise(Vector2[]? points, float x)
    {
        if (points == null || points.Length == 0) return x;
        if (float.IsNaN(x)) return points[^1].Y;
        if (x <= points[0].X) return points[0].Y;
        for (int i = 1; i < points.Length; i++)
        {
            var p = points[i - 1];
            var q = points[i];
            if (x > q.X) continue;
            float t = q.X == p.X ? 0 : (x - p.X) / (q.X - p.X);
            t = Math.Clamp(t, 0f, 1f);
            return p.Y + (q.Y - p.Y) * t;
        }
        return points[^1].Y;
    }

    /// <summary>XP needed to finish <paramref name="level"/>.</summary>
    public double XpForLevel(int level)
    {
        int n = Math.Max(1, level) - 1;
        float bracket = xpBase + xpPerLevel * n;
        double v = Math.Pow(xpGrowth, n) * bracket;
        return Math.Max(1, Math.Round(v, MidpointRounding.ToEven));
    }

    /// <summary>Ground height of the lane at lane position <paramref name="z"/>.</summary>
    public float LaneGroundAt(float z)
    {
        var y = laneGroundY;
        if (y == null || y.Length == 0) return 0;
        float f = (z - laneGroundStartZ) / MathF.Max(0.01f, laneGroundStep);
        if (float.IsNaN(f)) f = 0;
        int i = (int)Math.Clamp(MathF.Floor(f), 0, y.Length - 1);
        float t = Math.Clamp(f - i, 0f, 1f);
        float a = y[i], b = y[Math.Min(i + 1, y.Length - 1)];
        return a + (b - a) * t;
    }
}
