/*
 * Carries a Color through System.Text.Json as a single hex string; PullUpBarDefinition.color opts
 * in by attribute. Read rejects a token that is not a string, or text that does not parse, with a
 * JsonException.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace ZOQ;

/// <summary>Reads and writes a colour as "#RRGGBB" or "#RRGGBBAA", the way content authors write them.</summary>
public sealed class HexColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException("a colour is written as a \"#RRGGBB\" string");
        var text = reader.GetString() ?? "";
        if (!Color.TryParseHex(text, out var color))
            throw new JsonException($"\"{text}\" is not a #RRGGBB or #RRGGBBAA colour");
        return color;
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        var a = Color.ToByte(value.A);
        // Alpha is added only when its byte is not 255: 128 appends "80", while an opaque colour
        // stays in the short form.
        writer.WriteStringValue(a == 255 ? "#" + value.ToHexRgb() : $"#{value.ToHexRgb()}{a:X2}");
    }
}
