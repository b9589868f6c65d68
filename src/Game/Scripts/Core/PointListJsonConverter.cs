/*
 * Converts a Vector2 array to and from nested JSON arrays, one token at a time. Points keep their
 * order in both directions, and neither side sorts them or checks their values.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace ZOQ;

/// <summary>Reads and writes curve points as <c>[[x, y], ...]</c>.</summary>
public sealed class PointListJsonConverter : JsonConverter<Vector2[]>
{
    public override Vector2[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("curve points are an array of [x, y] pairs");
        var points = new List<Vector2>();
        // Each pass consumes a pair through its own closing bracket, so an EndArray seen here
        // closes the outer list; [] gives an empty array.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a curve point is an [x, y] pair");
            reader.Read();
            // GetSingle throws on a non-number, so [1] fails at y, on the closing bracket.
            float x = reader.GetSingle();
            reader.Read();
            float y = reader.GetSingle();
            // [1, 2, 3] stops here, at the 3.
            if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray)
                throw new JsonException("a curve point has exactly two numbers");
            points.Add(new Vector2(x, y));
        }
        return points.ToArray();
    }

    public override void Write(Utf8JsonWriter writer, Vector2[] value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var p in value)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(p.X);
            writer.WriteNumberValue(p.Y);
            writer.WriteEndArray();
        }
        writer.WriteEndArray();
    }
}
