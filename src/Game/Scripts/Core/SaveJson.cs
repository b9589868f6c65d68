using System.Buffers;
using System.Text;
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
    private static readonly object gate = new();
    private static Utf8JsonWriter? json;

    /// <summary>Readies the writer and its metadata with a record of every kind, written into
    /// <paramref name="bytes"/>, so the first autosave of a run costs what the later ones do.</summary>
    public static void Prepare(ArrayBufferWriter<byte> bytes)
    {
        var sample = new SaveData();
        sample.player.animals.Add(new AnimalSave());
        sample.ais.Add(new OwnerState());
        Write(sample, bytes);
        Read(Encoding.UTF8.GetString(bytes.WrittenSpan));
    }

    /// <summary>Writes the record's text into <paramref name="bytes"/> (UTF-8, the bytes the serializer writes),
    /// allocating nothing beyond what the buffer grows by.</summary>
    public static void Write(SaveData data, ArrayBufferWriter<byte> bytes)
    {
        var info = Escaped.Context.SaveData;
        lock (gate)
        {
            var w = json ??= new Utf8JsonWriter(bytes, new JsonWriterOptions
            {
                Encoder = info.Options.Encoder, Indented = info.Options.WriteIndented,
            });
            w.Reset(bytes);
            // The generated writer calls the writer directly; the serializer's own path builds its state on every
            // call. The generated one cannot write a number that is not finite, which the serializer writes as its
            // named literal: such a record (none that the repairs before a write let through) takes that path.
            try
            {
                if (info.SerializeHandler is not { } handler) throw new InvalidOperationException("no generated writer");
                handler(w, data);
                w.Flush();
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                bytes.ResetWrittenCount();
                w.Reset(bytes);
                JsonSerializer.Serialize(w, data, info);
                w.Flush();
            }
        }
    }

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
