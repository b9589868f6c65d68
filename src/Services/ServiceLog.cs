using System.Buffers;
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

    /// <summary>Where the log goes; null means the engine's persistent data folder.</summary>
    public static string? Folder { get; set; }

    // The folder kept for work that runs later on another thread (see InFolderOfNow); flows with that work only.
    private static readonly AsyncLocal<string?> keptFolder = new();

    /// <summary>Where lines go from here: the folder kept for the work in progress, else <see cref="Folder"/>, else
    /// the engine's persistent data folder.</summary>
    public static string CurrentFolder => keptFolder.Value ?? Folder ?? Application.PersistentDataPath;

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

    public static void Write(string service, string what, params ReadOnlySpan<(string Name, object? Value)> fields)
    {
        try
        {
            lock (gate)
            {
                Format(service, what, fields);
                Append(FilePath, line.WrittenSpan);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CloseFile();
            Log.Warning($"service log not written: {e.Message}");
        }
    }

    /// <summary>Runs <paramref name="work"/> with its lines going to <paramref name="folder"/> (work that a worker runs
    /// later, kept with the folder of the moment it was asked for, as <see cref="InFolderOfNow(Action)"/> does).</summary>
    public static void RunInFolder(string? folder, Action work)
    {
        var outer = keptFolder.Value;
        keptFolder.Value = folder;
        try { work(); }
        finally { keptFolder.Value = outer; }
    }

    /// <summary>The file the log rolls over into (the one before is dropped then).</summary>
    public static string PreviousPath(string path) => path + ".1";

    // The line being written, the open log and the path it was opened at: made once, so a line costs no
    // allocation. All under the gate.
    private static readonly ArrayBufferWriter<byte> line = new(512);
    private static readonly Utf8JsonWriter json = new(line);
    private static FileStream? file;
    private static string? filePath, folderOfPath, pathOfFolder;

    public static string FilePath
    {
        get
        {
            var folder = CurrentFolder;
            lock (gate)
            {
                if (!ReferenceEquals(folder, folderOfPath))
                {
                    pathOfFolder = Path.Combine(folder, FileName);
                    folderOfPath = folder;
                }
                return pathOfFolder!;
            }
        }
    }

    // Only a regular file is written: a pipe in its place would hold the caller until someone reads it. A file
    // that would pass the size with this line is moved aside first, so the log never takes more than twice that.
    // The file stays open from one line to the next while it is the one at the path; one taken away is opened anew.
    private static void Append(string path, ReadOnlySpan<byte> bytes)
    {
        if (file != null && (!ReferenceEquals(path, filePath) || !File.Exists(path))) CloseFile();
        if (file == null)
        {
            file = SmallFile.TryOpenAppend(path, "service log");
            if (file == null) return;
            filePath = path;
        }
        if (file.Length > 0 && file.Length + bytes.Length > RollOverBytes)
        {
            CloseFile();
            File.Move(path, PreviousPath(path), overwrite: true);
            file = SmallFile.TryOpenAppend(path, "service log");
            if (file == null) return;
            filePath = path;
        }
        file.Write(bytes);
        file.Flush();
    }

    private static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            filePath = null;
        }
    }

    private static void Format(string service, string what, ReadOnlySpan<(string Name, object? Value)> fields)
    {
        line.ResetWrittenCount();
        json.Reset(line);
        json.WriteStartObject();
        json.WriteString("utc", Clock.UtcNow);
        json.WriteNumber("thread", Environment.CurrentManagedThreadId);
        json.WriteString("service", service);
        json.WriteString("event", what);
        foreach (var (name, value) in fields)
        {
            switch (value)
            {
                case null: json.WriteNull(name); break;
                case string text: json.WriteString(name, text); break;
                case bool b: json.WriteBoolean(name, b); break;
                case int i: json.WriteNumber(name, i); break;
                case long l: json.WriteNumber(name, l); break;
                case double d when double.IsFinite(d): json.WriteNumber(name, d); break;
                default:
                    json.WritePropertyName(name);
                    JsonSerializer.Serialize(json, value, value.GetType());
                    break;
            }
        }
        json.WriteEndObject();
        json.Flush();
        line.GetSpan(1)[0] = (byte)'\n';
        line.Advance(1);
    }
}
