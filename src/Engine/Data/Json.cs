using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>JSON of plain records with public fields: keys in declaration order, 64-bit integers exact, floats
/// round-trip, enums as integers, culture-independent, unknown keys ignored, absent keys keep the initialisers.</summary>
public static class Json
{
    private static readonly JsonSerializerOptions compact = Make(false);
    private static readonly JsonSerializerOptions pretty = Make(true);

    private static JsonSerializerOptions Make(bool indented) => new()
    {
        IncludeFields = true,
        WriteIndented = indented,
        IgnoreReadOnlyProperties = true,
        IgnoreReadOnlyFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    };

    public static string ToJson(object value, bool prettyPrint = false) =>
        JsonSerializer.Serialize(value, value.GetType(), prettyPrint ? pretty : compact);

    /// <summary>Parses <paramref name="json"/>; throws <see cref="JsonException"/> on malformed input.</summary>
    public static T FromJson<T>(string json) =>
        JsonSerializer.Deserialize<T>(json, compact) ?? throw new JsonException("JSON value was null");

    public static object FromJson(string json, Type type) =>
        JsonSerializer.Deserialize(json, type, compact) ?? throw new JsonException("JSON value was null");
}
