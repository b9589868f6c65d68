/*
 * Checks that ContentLoader.Load turns a folder of JSON files into a filled configuration and
 * reports broken content as a ContentException whose message says what is wrong. xUnit builds a
 * new instance per test case, so the constructor gives a case its own copy of the shipped files
 * under a unique temp folder and Dispose deletes it. Tests damage that copy through Edit, or by
 * deleting or overwriting a file, and then load it.
 */
using Engine;
using ZOQ;

namespace Game.Tests.Core;

public class ContentLoaderTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zoq-content-" + Guid.NewGuid().ToString("N"));

    public ContentLoaderTests()
    {
        Runtime.Reset();
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(ContentLoader.ShippedFolder))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Replaces all occurrences of the text, not just the first: changing "Common" in species.json
    /// alters each species that has it.
    /// </summary>
    private void Edit(string file, string from, string to)
    {
        var path = Path.Combine(folder, file);
        var text = File.ReadAllText(path);
        // Guards the test itself: if the shipped text changes, Replace would silently do nothing
        // and the case would load undamaged content.
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }

    [Fact]
    public void The_shipped_content_fills_every_part_of_the_configuration()
    {
        var c = ContentLoader.Load(folder);
        Assert.NotEmpty(c.biomes);
        Assert.NotEmpty(c.foods);
        Assert.NotEmpty(c.bars);
        Assert.NotNull(c.specialBar);
        Assert.NotEmpty(c.allAnimals);
        Assert.NotEmpty(c.aiProfiles);
        Assert.NotEmpty(c.laneGroundY);
        Assert.Equal(12, c.distanceAnchors.Length);
        Assert.Equal(Rarity.Cosmic, c.allAnimals.Max(a => a.rarity));
        // A fresh BiomeDefinition holds the default colour, so a biome whose colour was not read
        // from its file fails here.
        Assert.All(c.biomes, b => Assert.NotEqual(new BiomeDefinition().color, b.color));
        Assert.All(c.biomes, b => Assert.Equal(1f, b.color.A));
    }

    /// <summary>
    /// The replacements break different layers: ids and references between files, the order of
    /// biome starts, table lengths, and the JSON itself. The empty "bars" case stays well-formed
    /// JSON, with the old list moved under another name.
    /// </summary>
    [Theory]
    [InlineData("biomes.json", "\"cotton_bunny\"", "\"cotton_bunnie\"", "unknown species 'cotton_bunnie'")]
    [InlineData("species.json", "\"id\": \"meadow_piglet\"", "\"id\": \"cotton_bunny\"", "id 'cotton_bunny' is used twice")]
    [InlineData("foods.json", "\"id\": \"apple\"", "\"id\": \"\"", "an entry has no id")]
    [InlineData("biomes.json", "\"startZ\": 72", "\"startZ\": 5", "does not start after")]
    [InlineData("tuning.json", "\"arcMax\"", "\"arcMaximum\"", "tuning.json is malformed")]
    [InlineData("tuning.json", "\"mutationMultiplier\": [1, 1.5, 5, 10]", "\"mutationMultiplier\": [1, 1.5]", "mutationMultiplier needs 4")]
    [InlineData("species.json", "\"rarity\": \"Common\"", "\"rarity\": \"Ordinary\"", "species.json is malformed")]
    [InlineData("bars.json", "\"color\": \"#8A6A55\"", "\"color\": \"brownish\"", "bars.json is malformed")]
    [InlineData("foods.json", "[", "", "foods.json is malformed")]
    [InlineData("bars.json", "\"bars\": [", "\"bars\": [], \"old\": [", "bars.json is malformed")]
    public void A_content_mistake_is_an_error_naming_its_file(string file, string from, string to, string message)
    {
        Edit(file, from, to);
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(folder));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        File.Delete(Path.Combine(folder, ContentLoader.RivalsFile));
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(folder));
        Assert.Contains("rivals.json is missing", e.Message);
    }

    [Theory]
    [InlineData("foods.json", "at least one food")]
    [InlineData("biomes.json", "at least one biome")]
    public void Content_without_foods_or_biomes_is_refused(string file, string message)
    {
        // An empty array parses correctly, so the refusal has to come from the rule on content
        // rather than from the JSON reader.
        File.WriteAllText(Path.Combine(folder, file), "[]");
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(folder));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Comments_trailing_commas_and_rarities_by_number_are_accepted()
    {
        // The line break ends the comment, so the bracket after it is still read as JSON.
        Edit("rivals.json", "[", "// the rivals by slot\n[");
        Edit("species.json", "\"rarity\": \"Common\"", "\"rarity\": 0");
        Edit("tuning.json", "\"adPowerBoostMinutes\": 5", "\"adPowerBoostMinutes\": 5,");
        var c = ContentLoader.Load(folder);
        Assert.Equal(Rarity.Common, c.allAnimals[0].rarity);
    }
}
