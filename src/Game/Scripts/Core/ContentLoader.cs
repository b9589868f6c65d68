/*
 * Turns the JSON files of one content folder into a single checked GameConfig. Load drives
 * everything: Read parses one file at a time through the generated serializer metadata, and the
 * tuning file supplies the config object that the other files then fill in. Definitions are
 * checked before biomes are resolved, because biomes name species by id and need those ids present
 * and unique. The loader keeps no state between calls, and the caller gets a config only when
 * every step has passed.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine;

namespace ZOQ;

/// <summary>Reads the game's content files (tuning, species, biomes, foods, bars, rivals, lane ground) into a
/// <see cref="GameConfig"/>. Definitions refer to each other by id. Unknown keys, broken references and
/// out-of-order biomes are errors that name the file, so a content mistake is found at once.</summary>
public static partial class ContentLoader
{
    public const string TuningFile = "tuning.json";
    public const string SpeciesFile = "species.json";
    public const string BiomesFile = "biomes.json";
    public const string FoodsFile = "foods.json";
    public const string BarsFile = "bars.json";
    public const string RivalsFile = "rivals.json";
    public const string LaneGroundFile = "lane_ground.json";

    // Generated at build time: the reflection-based reader cost the game's start a good part of its time.
    [JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        UseStringEnumConverter = true)]
    [JsonSerializable(typeof(GameConfig))]
    [JsonSerializable(typeof(LaneGroundData))]
    [JsonSerializable(typeof(List<AnimalDefinition>))]
    [JsonSerializable(typeof(List<FoodDefinition>))]
    [JsonSerializable(typeof(BarsData))]
    [JsonSerializable(typeof(List<AIProfile>))]
    [JsonSerializable(typeof(List<BiomeData>))]
    private sealed partial class ContentJson : JsonSerializerContext;

    /// <summary>The content shipped beside the game's binaries.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "Content");

    public static GameConfig LoadShipped() => Load(ShippedFolder);

    /// <summary>
    /// The order matters: tuning creates the object, species must be in place before ResolveBiomes
    /// looks them up, and the biome check needs the resolved list. Any failed check throws, so a
    /// half-filled config is never returned.
    /// </summary>
    public static GameConfig Load(string folder)
    {
        var config = Read(folder, TuningFile, ContentJson.Default.GameConfig);

        var lane = Read(folder, LaneGroundFile, ContentJson.Default.LaneGroundData);
        // These three assignments overwrite whatever the tuning file set for the same fields. A
        // key absent from the lane file leaves the default declared in LaneGroundData, and absent
        // heights become an empty array.
        config.laneGroundStartZ = lane.laneGroundStartZ;
        config.laneGroundStep = lane.laneGroundStep;
        config.laneGroundY = lane.laneGroundY ?? [];

        config.allAnimals = Read(folder, SpeciesFile, ContentJson.Default.ListAnimalDefinition);
        config.foods = Read(folder, FoodsFile, ContentJson.Default.ListFoodDefinition);
        var bars = Read(folder, BarsFile, ContentJson.Default.BarsData);
        config.bars = bars.bars ?? new List<PullUpBarDefinition>();
        config.specialBar = bars.specialBar;
        config.aiProfiles = Read(folder, RivalsFile, ContentJson.Default.ListAIProfile);
        CheckDefinitions(config);
        config.biomes = ResolveBiomes(config, Read(folder, BiomesFile, ContentJson.Default.ListBiomeData));
        CheckBiomes(config);
        return config;
    }

    /// <summary>
    /// Unknown keys surface as JsonException because the serializer options disallow unmapped
    /// members, so they are reported as malformed. Other I/O failures, such as a locked file, pass
    /// through unwrapped.
    /// </summary>
    private static T Read<T>(string folder, string file, JsonTypeInfo<T> type)
    {
        var path = Path.Combine(folder, file);
        if (!File.Exists(path)) throw new ContentException($"Content file {file} is missing from {folder}");
        try
        {
            // Deserialize gives null only for a file holding the literal null, which is what
            // "empty" means here. A zero-length file is invalid JSON and ends in the catch below.
            return JsonSerializer.Deserialize(File.ReadAllText(path), type)
                ?? throw new ContentException($"Content file {file} is empty");
        }
        catch (JsonException e)
        {
            throw new ContentException($"Content file {file} is malformed: {e.Message}", e);
        }
    }

    /// <summary>
    /// Each biome receives the definition objects found in the config, not copies, and keeps the
    /// order in which the file lists them. A biome without a species list gets an empty one.
    /// </summary>
    private static List<BiomeDefinition> ResolveBiomes(GameConfig config, List<BiomeData> entries)
    {
        var result = new List<BiomeDefinition>(entries.Count);
        foreach (var e in entries)
        {
            var biome = new BiomeDefinition { id = e.id, displayName = e.displayName, startZ = e.startZ, color = e.color };
            foreach (var speciesId in e.animals ?? [])
                biome.animals.Add(config.Animal(speciesId)
                    ?? throw new ContentException($"{BiomesFile}: biome '{e.id}' lists unknown species '{speciesId}'"));
            result.Add(biome);
        }
        return result;
    }

    private static void CheckDefinitions(GameConfig c)
    {
        if (c.foods.Count == 0) throw new ContentException($"{FoodsFile}: the game needs at least one food");
        if (c.bars.Count == 0) throw new ContentException($"{BarsFile}: the game needs at least one bar");
        UniqueIds(SpeciesFile, c.allAnimals, a => a?.id);
        UniqueIds(FoodsFile, c.foods, f => f?.id);
        // The special bar joins the regular ones for this check so that its id cannot equal one of
        // theirs; without a special bar only the list is checked.
        UniqueIds(BarsFile, c.specialBar == null ? c.bars : [.. c.bars, c.specialBar], b => b?.id);

        // Economy casts a table index straight to the enum, so each table needs one entry per
        // value: the last value plus one, as numbering starts at zero.
        Table(c.mutationOneIn, nameof(c.mutationOneIn), (int)Mutation.Rainbow + 1);
        Table(c.mutationMultiplier, nameof(c.mutationMultiplier), (int)Mutation.Rainbow + 1);
        Table(c.sizeOneIn, nameof(c.sizeOneIn), (int)SizeClass.Godly + 1);
        Table(c.sizeMultiplier, nameof(c.sizeMultiplier), (int)SizeClass.Godly + 1);
        Table(c.sizeScale, nameof(c.sizeScale), (int)SizeClass.Godly + 1);
        foreach (var y in c.laneGroundY)
            if (!float.IsFinite(y)) throw new ContentException($"{LaneGroundFile}: a ground height is not a number");
    }

    private static void CheckBiomes(GameConfig c)
    {
        if (c.biomes.Count == 0) throw new ContentException($"{BiomesFile}: the game needs at least one biome");
        UniqueIds(BiomesFile, c.biomes, b => b.id);
        // Economy.BiomeIndexAtZ scans from the end for the first start at or before z, which is
        // right only with ascending starts. The negated comparison rejects equal starts too: 20
        // followed by 20 fails.
        for (int i = 1; i < c.biomes.Count; i++)
            if (!(c.biomes[i].startZ > c.biomes[i - 1].startZ))
                throw new ContentException($"{BiomesFile}: biome '{c.biomes[i].id}' does not start after '{c.biomes[i - 1].id}'");
    }

    /// <summary>
    /// Ids are compared ordinally, so "Lion" and "lion" count as different. For definitions the
    /// selectors use a?.id, so a null list entry is reported as having no id.
    /// </summary>
    private static void UniqueIds<T>(string file, IEnumerable<T> items, Func<T, string?> id)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in items)
        {
            var key = id(item);
            if (string.IsNullOrEmpty(key)) throw new ContentException($"{file}: an entry has no id");
            if (!seen.Add(key)) throw new ContentException($"{file}: id '{key}' is used twice");
        }
    }

    private static void Table(float[]? table, string name, int length)
    {
        if (table == null || table.Length != length)
            throw new ContentException($"{TuningFile}: {name} needs {length} entries, one per class");
    }

    // File shapes that differ from the definitions: biomes name their species by id.
    private sealed class BiomeData
    {
        public string id = "";
        public string displayName = "";
        public float startZ = 0;
        [JsonConverter(typeof(HexColorJsonConverter))]
        public Color color = new(0, 1, 0, 1);
        public List<string>? animals = null;
    }

    private sealed class BarsData
    {
        public List<PullUpBarDefinition>? bars = null;
        public PullUpBarDefinition? specialBar = null;
    }

    private sealed class LaneGroundData
    {
        public float laneGroundStartZ = 13.6f;
        public float laneGroundStep = 2;
        public float[]? laneGroundY = null;
    }
}
