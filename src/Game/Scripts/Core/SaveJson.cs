using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace ZOQ;

/// <summary>The save file's JSON, generated at build time with the engine's settings for plain records (fields,
/// numbers exact, unknown keys skipped). The reflection-based writer spent the first autosave of a run on
/// discovering the record's types and compiling its code: about twenty milliseconds on the frame.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, IgnoreReadOnlyProperties = true, IgnoreReadOnlyFields = true,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals, ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip)]
[JsonSerializable(typeof(SaveData))]
internal sealed partial class SaveJson : JsonSerializerContext
{
    /// <summary>Readies the writer and its metadata with a record of every kind, so the first autosave of a run
    /// costs what the later ones do.</summary>
    public static void Prepare()
    {
        var sample = new SaveData();
        sample.player.animals.Add(new AnimalSave());
        sample.ais.Add(new OwnerState());
        Read(Write(sample));
    }

    public static string Write(SaveData data) => JsonSerializer.Serialize(data, Escaped.Context.SaveData);

    /// <summary>Parses a save's text; throws <see cref="JsonException"/> on malformed input.</summary>
    public static SaveData Read(string text) =>
        JsonSerializer.Deserialize(text, Escaped.Context.SaveData) ?? throw new JsonException("JSON value was null");

    // The context with the engine's text escaping (non-ASCII names written as they are); made on first use, after
    // the generated part's own statics.
    private static class Escaped
    {
        public static readonly SaveJson Context = new(new JsonSerializerOptions(Default.Options)
        {
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        });
    }
}
