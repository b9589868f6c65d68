using System.Text;
using System.Text.Json;

namespace Services;

/// <summary>The stand-ins' audit trail: one JSON object per line in "services_log.jsonl" in the data folder, for
/// every call a service receives and every notification it raises. Safe from any thread; a line that cannot be
/// written is dropped with a warning, never thrown at the caller.</summary>
public static class ServiceLog
{
    public const string FileName = "services_log.jsonl";
    private static readonly object gate = new();
    // No byte-order mark: each line must parse as JSON on its own, the first one too.
    private static readonly Encoding NoBom = new UTF8Encoding(false);

    /// <summary>Where the log goes; null means the engine's persistent data folder.</summary>
    public static string? Folder { get; set; }

    public static string FilePath => Path.Combine(Folder ?? Application.PersistentDataPath, FileName);

    public static void Write(string service, string what, params (string Name, object? Value)[] fields)
    {
        try
        {
            var line = Format(service, what, fields);
            lock (gate) File.AppendAllText(FilePath, line + "\n", NoBom);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"service log not written: {e.Message}");
        }
    }

    private static string Format(string service, string what, (string Name, object? Value)[] fields)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("utc", Clock.UtcNow.ToString("O"));
            w.WriteNumber("thread", Environment.CurrentManagedThreadId);
            w.WriteString("service", service);
            w.WriteString("event", what);
            foreach (var (name, value) in fields)
            {
                w.WritePropertyName(name);
                JsonSerializer.Serialize(w, value, value?.GetType() ?? typeof(object));
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
