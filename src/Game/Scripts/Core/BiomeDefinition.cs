using System.Text.Json.Serialization;
using Engine;

namespace ZOQ;

/// <summary>A stretch of the throw lane, from <see cref="startZ"/> to the next biome's start, with its species.</summary>
public sealed class BiomeDefinition
{
    public string id = "";
    public string displayName = "";
    /// <summary>Lane position (world z) where the biome begins.</summary>
    public float startZ = 0;
    [JsonConverter(typeof(HexColorJsonConverter))]
    public Color color = new(0, 1, 0, 1);
    /// <summary>The species that can be caught here, shared with <see cref="GameConfig.allAnimals"/>.</summary>
    [JsonIgnore]
    public List<AnimalDefinition> animals = new();

    public override string ToString() => id;
}
