using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>Small stored settings (int, float, string) kept in "prefs.json" in the persistent data folder.
/// Every change is written at once, atomically, off the caller's thread (a flushed write costs a frame several
/// milliseconds on a busy disk): the text is taken on the spot, the writes land in order, and <see cref="Flush"/>
/// waits for them. Setting an int that changes (the coins at every save) allocates nothing on either thread once
/// the writer's buffers are made, besides the file's handle.</summary>
public static class Prefs
{
    public const string FileName = "prefs.json";
    // The longest int in invariant digits: "-2147483648".
    private const int IntChars = 11;

    // A stored value: the text read or set, or an int kept as a number so that setting one makes no string. Either
    // way it reads, compares and is written as the text it always was (an int's invariant digits).
    private readonly struct Value
    {
        private readonly string? text;
        private readonly int number;
        private readonly bool isNumber;

        public Value(string? text) => this.text = text;

        public Value(int number)
        {
            this.number = number;
            isNumber = true;
        }

        public string? Text => isNumber ? number.ToString(CultureInfo.InvariantCulture) : text;

        /// <summary>The text, an int's written into <paramref name="scratch"/>.</summary>
        public ReadOnlySpan<char> Chars(Span<char> scratch) => isNumber ? Digits(number, scratch) : text;

        public void WriteTo(Utf8JsonWriter json, string key, Span<char> scratch)
        {
            if (isNumber) json.WriteString(key, Digits(number, scratch));
            else json.WriteString(key, text);
        }

        public bool Is(string? value) => isNumber ? value != null && value.AsSpan().SequenceEqual(Chars(stackalloc char[IntChars])) : text == value;
    }

    private static Span<char> Digits(int value, Span<char> scratch)
    {
        value.TryFormat(scratch, out int length, default, CultureInfo.InvariantCulture);
        return scratch[..length];
    }

    private static Dictionary<string, Value>? values;
    private static readonly JsonWriterOptions indented = new() { Indented = true };
    private static readonly BackgroundWriter<AtomicFile.Target> writer =
        new("Preferences writer", static (bytes, file) => Write(bytes, file), bufferBytes: 1024);
    private static Utf8JsonWriter? json;
    private static string? fileFolder;
    private static AtomicFile.Target? file;

    // The file in the data folder of the moment; its names are made once for each folder.
    private static AtomicFile.Target File
    {
        get
        {
            var folder = Application.PersistentDataPath;
            if (file == null || fileFolder != folder)
            {
                file = new AtomicFile.Target(Path.Combine(folder, FileName));
                fileFolder = folder;
            }
            return file;
        }
    }

    private static Dictionary<string, Value> Values
    {
        get
        {
            if (values != null) return values;
            values = new Dictionary<string, Value>();
            try
            {
                // Only a regular file under the cap is read: a pipe in its place would wait for ever, and a huge file
                // would be read now and written back whole at every change.
                var text = SmallFile.TryReadText(File.Path, "Preferences");
                if (!string.IsNullOrWhiteSpace(text) && JsonSerializer.Deserialize<Dictionary<string, string>>(text) is { } read)
                    foreach (var (key, value) in read) values[key] = new Value(value);
            }
            catch (Exception e)
            {
                values.Clear();
                Log.Warning($"Preferences unreadable, starting empty: {e.Message}");
            }
            return values;
        }
    }

    public static int GetInt(string key, int fallback = 0)
    {
        Span<char> scratch = stackalloc char[IntChars];
        return Values.TryGetValue(key, out var v) &&
               int.TryParse(v.Chars(scratch), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : fallback;
    }

    public static float GetFloat(string key, float fallback = 0)
    {
        Span<char> scratch = stackalloc char[IntChars];
        return Values.TryGetValue(key, out var v) &&
               float.TryParse(v.Chars(scratch), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : fallback;
    }

    public static string GetString(string key, string fallback = "") =>
        Values.TryGetValue(key, out var v) ? v.Text! : fallback;

    public static void SetInt(string key, int value)
    {
        Span<char> digits = stackalloc char[IntChars], scratch = stackalloc char[IntChars];
        if (Values.TryGetValue(key, out var old) && old.Chars(scratch).SequenceEqual(Digits(value, digits))) return;
        Values[key] = new Value(value);
        Save();
    }

    public static void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public static void SetString(string key, string value)
    {
        if (Values.TryGetValue(key, out var old) && old.Is(value)) return;
        Values[key] = new Value(value);
        Save();
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key)) Save();
    }

    public static void DeleteAll()
    {
        Values.Clear();
        Save();
    }

    /// <summary>Queues the whole set, as indented JSON text of string values, to be written.</summary>
    public static void Save()
    {
        var bytes = writer.Rent();
        AtomicFile.Target target;
        try
        {
            var w = json ??= new Utf8JsonWriter(bytes, indented);
            w.Reset(bytes);
            Span<char> scratch = stackalloc char[IntChars];
            w.WriteStartObject();
            foreach (var (key, value) in Values) value.WriteTo(w, key, scratch);
            w.WriteEndObject();
            w.Flush();
            target = File; // the folder of the moment of the change, whatever it is when the write runs
        }
        catch (Exception e)
        {
            writer.Return(bytes);
            Log.Warning($"Preferences not saved: {e.Message}");
            return;
        }
        writer.Enqueue(bytes, target);
    }

    private static void Write(ReadOnlySpan<byte> bytes, AtomicFile.Target target)
    {
        try
        {
            AtomicFile.Write(target, bytes);
        }
        catch (Exception e)
        {
            Log.Warning($"Preferences not saved: {e.Message}");
        }
    }

    /// <summary>Waits until every change is on disk.</summary>
    public static void Flush() => writer.Flush();

    /// <summary>Bytes the preference writes allocated on their thread, and how many were written: what a change
    /// costs away from the frame.</summary>
    internal static (long Written, long Bytes) WriterCounts => (writer.Written, writer.AllocatedByWrites);

    /// <summary>Forgets the in-memory copy so the next read loads the file again (an engine restart), once every
    /// change is on disk.</summary>
    public static void Reload()
    {
        Flush();
        values = null;
    }
}
