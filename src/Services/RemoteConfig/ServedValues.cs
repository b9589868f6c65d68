/*
 * Holds key/value settings read from a JSON object and hands them out by type. Parse and From both
 * end in FromObject, which filters and copies the values into a new dictionary; nothing here
 * changes that dictionary afterwards, so one instance can serve many readers. The typed getters
 * look at the JSON kind first and return the caller's fallback on a mismatch, while malformed
 * input fails at parse time with an exception.
 */
using System.Globalization;
using System.Text.Json;

namespace Services.RemoteConfig;

/// <summary>One immutable set of served key/value pairs with typed getters. A key that is missing, or holds a value of
/// another type, reads as the getter's default.</summary>
public sealed class ServedValues
{
    private readonly Dictionary<string, JsonElement> values;

    /// <summary>
    /// Keeps the dictionary without copying it, so a caller must hand over one that nobody else
    /// will change. FromObject passes a map it has just built.
    /// </summary>
    private ServedValues(Dictionary<string, JsonElement> values) => this.values = values;

    public static readonly ServedValues Empty = new(new Dictionary<string, JsonElement>());

    public int Count => values.Count;
    public IEnumerable<string> Keys => values.Keys;
    public bool HasKey(string key) => values.ContainsKey(key);

    public bool GetBool(string key, bool fallback = false) =>
        values.TryGetValue(key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;

    /// <summary>
    /// A number must fit an int exactly: 2.5 and 3000000000 both give the fallback, with no
    /// rounding or wrapping.
    /// </summary>
    public int GetInt(string key, int fallback = 0) =>
        values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : fallback;

    /// <summary>
    /// A number too large for a float, such as 1e999, can be read as infinity instead of failing,
    /// so the finite check turns it into the fallback.
    /// </summary>
    public float GetFloat(string key, float fallback = 0f) =>
        values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)
            ? f : fallback;

    /// <summary>
    /// Numbers come back as written in the JSON, so 1.50 reads as "1.50" in any culture.
    /// </summary>
    public string GetString(string key, string fallback = "") =>
        values.TryGetValue(key, out var v) ? v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? fallback,
            JsonValueKind.Number => v.GetRawText(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => fallback,
        } : fallback;

    /// <summary>Reads a flat JSON object of keys to booleans, numbers or strings; nested values are left out.</summary>
    public static ServedValues Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return FromObject(doc.RootElement);
    }

    public static ServedValues FromObject(JsonElement obj)
    {
        if (obj.ValueKind != JsonValueKind.Object) throw new FormatException("served values must be a JSON object");
        var map = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        // A later duplicate key replaces the earlier one. Clone detaches each value from its
        // document, which Parse disposes on return; without it later reads would throw.
        foreach (var p in obj.EnumerateObject())
            if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False or JsonValueKind.Number or JsonValueKind.String)
                map[p.Name] = p.Value.Clone();
        return new ServedValues(map);
    }

    /// <summary>Values given in code (tests): booleans, whole numbers, floats and strings.</summary>
    public static ServedValues From(IReadOnlyDictionary<string, object> pairs)
    {
        // Going through JSON text gives values set in code the same filter and number rules as
        // served ones.
        var json = JsonSerializer.Serialize(pairs.ToDictionary(p => p.Key, p => p.Value));
        return Parse(json);
    }

    public string ToJson()
    {
        var copy = new Dictionary<string, JsonElement>(values, StringComparer.Ordinal);
        return JsonSerializer.Serialize(copy, new JsonSerializerOptions { WriteIndented = true });
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{values.Count} served values");
}
