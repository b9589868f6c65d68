using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>Small stored settings (int, float, string) kept in "prefs.json" in the persistent data folder.
/// Every change is written at once, atomically, off the caller's thread (a flushed write costs a frame several
/// milliseconds on a busy disk): the text is taken on the spot, the writes land in order, and <see cref="Flush"/>
/// waits for them.</summary>
public static class Prefs
{
    public const string FileName = "prefs.json";
    private static Dictionary<string, string>? values;
    // Made once: options made anew for every write discover the dictionary's type all over again each time.
    private static readonly JsonSerializerOptions indented = new() { WriteIndented = true };
    private static readonly object writes = new();
    private static Task lastWrite = Task.CompletedTask;

    private static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    private static Dictionary<string, string> Values
    {
        get
        {
            if (values != null) return values;
            values = new Dictionary<string, string>();
            try
            {
                // Only a regular file under the cap is read: a pipe in its place would wait for ever, and a huge file
                // would be read now and written back whole at every change.
                var text = SmallFile.TryReadText(FilePath, "Preferences");
                if (!string.IsNullOrWhiteSpace(text))
                    values = JsonSerializer.Deserialize<Dictionary<string, string>>(text) ?? values;
            }
            catch (Exception e)
            {
                Log.Warning($"Preferences unreadable, starting empty: {e.Message}");
            }
            return values;
        }
    }

    public static int GetInt(string key, int fallback = 0) =>
        Values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)
            ? i : fallback;

    public static float GetFloat(string key, float fallback = 0) =>
        Values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
            ? f : fallback;

    public static string GetString(string key, string fallback = "") =>
        Values.TryGetValue(key, out var v) ? v : fallback;

    public static void SetInt(string key, int value) => Set(key, value.ToString(CultureInfo.InvariantCulture));
    public static void SetFloat(string key, float value) => Set(key, value.ToString("R", CultureInfo.InvariantCulture));
    public static void SetString(string key, string value) => Set(key, value);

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

    private static void Set(string key, string value)
    {
        if (Values.TryGetValue(key, out var old) && old == value) return;
        Values[key] = value;
        Save();
    }

    public static void Save()
    {
        string text, path;
        try
        {
            text = JsonSerializer.Serialize(Values, indented);
            path = FilePath; // the folder of the moment of the change, whatever it is when the write runs
        }
        catch (Exception e)
        {
            Log.Warning($"Preferences not saved: {e.Message}");
            return;
        }
        lock (writes) lastWrite = lastWrite.ContinueWith(_ => Write(path, text), CancellationToken.None,
            TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private static void Write(string path, string text)
    {
        try
        {
            AtomicFile.WriteAllText(path, text);
        }
        catch (Exception e)
        {
            Log.Warning($"Preferences not saved: {e.Message}");
        }
    }

    /// <summary>Waits until every change is on disk.</summary>
    public static void Flush()
    {
        Task last;
        lock (writes) last = lastWrite;
        last.Wait();
    }

    /// <summary>Forgets the in-memory copy so the next read loads the file again (an engine restart), once every
    /// change is on disk.</summary>
    public static void Reload()
    {
        Flush();
        values = null;
    }
}
