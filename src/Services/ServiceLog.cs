using System.Text;
using System.Text.Json;

namespace Services;

/// <summary>The stand-ins' audit trail: one JSON object per line in "services_log.jsonl" in the data folder, for
/// every call a service receives and every notification it raises. Safe from any thread; a line that cannot be
/// written is dropped with a warning, never thrown at the caller.</summary>
public static class ServiceLog
{
    public const string FileName = "services_log.jsonl";
    /// <summary>The size at which the log rolls over, keeping one previous file.</summary>
    public const long RollOverBytes = SmallFile.MaxBytes;
    private static readonly object gate = new();
    // No byte-order mark: each line must parse as JSON on its own, the first one too.
    private static readonly Encoding NoBom = new UTF8Encoding(false);

    /// <summary>Where the log goes; null means the engine's persistent data folder.</summary>
    public static string? Folder { get; set; }

    // The folder kept for work that runs later on another thread (see InFolderOfNow); flows with that work only.
    private static readonly AsyncLocal<string?> keptFolder = new();

    /// <summary>Where lines go from here: the folder kept for the work in progress, else <see cref="Folder"/>, else
    /// the engine's persistent data folder.</summary>
    public static string CurrentFolder => keptFolder.Value ?? Folder ?? Application.PersistentDataPath;

    public static string FilePath => Path.Combine(CurrentFolder, FileName);

    /// <summary>Wraps work that a worker runs later, so what it logs goes to the folder of this moment: an answer
    /// that arrives after the data folder changed (a new test, a demo's folder) still logs where it was asked for.</summary>
    public static Action InFolderOfNow(Action work)
    {
        var folder = CurrentFolder;
        return () =>
        {
            var outer = keptFolder.Value;
            keptFolder.Value = folder;
            try { work(); }
            finally { keptFolder.Value = outer; }
        };
    }

    /// <summary>The same for asynchronous work: everything it logs, after its awaits too, goes to the folder of this moment.</summary>
    public static Func<T> InFolderOfNow<T>(Func<T> work)
    {
        var folder = CurrentFolder;
        return () =>
        {
            var outer = keptFolder.Value;
            keptFolder.Value = folder;
            try { return work(); }
            finally { keptFolder.Value = outer; }
        };
    }

    public static void Write(string service, string what, params (string Name, object? Value)[] fields)
    {
        try
        {
            var bytes = NoBom.GetBytes(Format(service, what, fields) + "\n");
            lock (gate) Append(FilePath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"service log not written: {e.Message}");
        }
    }

    /// <summary>The file the log rolls over into (the one before is dropped then).</summary>
    public static string PreviousPath(string path) => path + ".1";

    // Only a regular file is written: a pipe in its place would hold the caller until someone reads it. A file
    // that would pass the size with this line is moved aside first, so the log never takes more than twice that.
    private static void Append(string path, byte[] bytes)
    {
        var stream = SmallFile.TryOpenAppend(path, "service log");
        if (stream == null) return;
        if (stream.Length > 0 && stream.Length + bytes.Length > RollOverBytes)
        {
            stream.Dispose();
            File.Move(path, PreviousPath(path), overwrite: true);
            stream = SmallFile.TryOpenAppend(path, "service log");
            if (stream == null) return;
        }
        using (stream) stream.Write(bytes);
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
