using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>Small stored settings (int, float, string) kept in "prefs.json" in the persistent data folder.
/// Every change is written at once, atomically.</summary>
public static class Prefs
{
    public const string FileName = "prefs.json";
    private static Dictionary<string, string>? values;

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
        try
        {
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(Values, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e)
        {
            Log.Warning($"Preferences not saved: {e.Message}");
        }
    }

    /// <summary>Forgets the in-memory copy so the next read loads the file again (an engine restart).</summary>
    public static void Reload() => values = null;
}
