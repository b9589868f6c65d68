using System.Text.Json;
using Engine;

namespace ZOQ;

/// <summary>Owns the save file: loads the main file or else its backup, repairs what it reads, and writes through
/// a flushed temporary file with a one-step backup rotation.</summary>
public static class SaveManager
{
    public const string FileName = "zoq_save.json";

    /// <summary>More entries than this in an owner's food or discovered list, or rival records, come only from
    /// an edited file; the surplus is dropped on load.</summary>
    public const int MaxListEntries = 1024;
    public const int MaxRivalRecords = 64;
    /// <summary>Far beyond what play can gather (the inventory passes its capacity only by picking animals up
    /// and catching again): more waiting animals than this come only from an edited file.</summary>
    public const int MaxUnplacedAnimals = 100_000;

    private static readonly JsonDocumentOptions readOptions =
        new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    // Set when the main file could not be read: the next save must not rotate it over the good backup.
    private static bool mainFileBad;

    public static string MainPath => Path.Combine(Application.PersistentDataPath, FileName);
    public static string BackupPath => MainPath + ".bak";
    public static string TempPath => MainPath + ".tmp";

    /// <summary>Why progress is not being saved (a read-only data folder, a write that failed); null while saves
    /// work. The interface tells the player.</summary>
    public static string? NotSavingReason { get; private set; }

    /// <summary>Raised with the reason when progress stops being saved.</summary>
    public static event Action<string>? NotSaving;

    /// <summary>Records and logs that progress is not being saved; said once until a save works again.</summary>
    public static void ReportNotSaving(string reason)
    {
        if (NotSavingReason != null) return;
        NotSavingReason = reason;
        Log.Error("[ZOQ] " + reason);
        NotSaving?.Invoke(reason);
    }

    public static bool HasSave() => File.Exists(MainPath) || File.Exists(BackupPath);

    /// <summary>Loads and repairs the save. <paramref name="status"/> is "loaded", "restored-from-backup",
    /// "new" (no file) or "corrupt" (a file existed but none could be read).</summary>
    public static SaveData? Load(out string status)
    {
        status = "new";
        mainFileBad = false;
        foreach (var (path, okStatus) in new[] { (MainPath, "loaded"), (BackupPath, "restored-from-backup") })
        {
            if (!File.Exists(path)) continue;
            try
            {
                var data = Parse(File.ReadAllText(path));
                Migrate(data);
                status = okStatus;
                return data;
            }
            catch (Exception e)
            {
                Log.Warning($"[ZOQ] Save file {Path.GetFileName(path)} unreadable ({e.Message}); trying fallback.");
                status = "corrupt";
                if (path == MainPath) mainFileBad = true;
            }
        }
        return null;
    }

    // A file without a player record (no record at all, or one whose player key is absent or null) is empty.
    private static SaveData Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new InvalidDataException("empty");
        using (var doc = JsonDocument.Parse(text, readOptions))
        {
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Null) throw new InvalidDataException("empty");
            if (root.ValueKind == JsonValueKind.Object &&
                (!root.TryGetProperty("player", out var player) || player.ValueKind == JsonValueKind.Null))
                throw new InvalidDataException("empty");
        }
        var data = Json.FromJson<SaveData>(text);
        if (data.player == null) throw new InvalidDataException("empty");
        return data;
    }

    /// <summary>Writes the save. A failure is logged and leaves the previous files usable.</summary>
    public static void Save(SaveData? data)
    {
        if (data == null) return;
        try
        {
            data.version = 1;
            data.savedUtcTicks = Clock.UtcNowTicks;
            SaveRepair.BeforeWrite(data);
            var text = Json.ToJson(data);
            Directory.CreateDirectory(Application.PersistentDataPath);
            AtomicFile.WriteAndFlush(TempPath, text);
            if (File.Exists(MainPath) && !mainFileBad) File.Move(MainPath, BackupPath, overwrite: true);
            File.Move(TempPath, MainPath, overwrite: true);
            mainFileBad = false;
        }
        catch (Exception e)
        {
            Log.Error("[ZOQ] Save failed: " + e.Message);
        }
    }

    /// <summary>Deletes the main, backup and temporary files; failures reach the caller.</summary>
    public static void Wipe()
    {
        foreach (var path in new[] { MainPath, BackupPath, TempPath })
            if (File.Exists(path)) File.Delete(path);
        mainFileBad = false;
    }

    /// <summary>Fills missing parts and repairs every owner record.</summary>
    private static void Migrate(SaveData data)
    {
        data.settings ??= new SettingsSave();
        data.monetization ??= new MonetizationSave();
        data.ais ??= new List<OwnerState>();
        if (data.ais.Count > MaxRivalRecords) data.ais.RemoveRange(MaxRivalRecords, data.ais.Count - MaxRivalRecords);
        SaveRepair.Settings(data.settings);
        SaveRepair.Monetization(data.monetization);
        Sanitize(data.player);
        foreach (var ai in data.ais) Sanitize(ai);
        data.version = 1;
    }

    // The owner repairs the rest (what needs the configuration) when it takes the record.
    private static void Sanitize(OwnerState? state)
    {
        if (state != null) SaveRepair.Owner(state);
    }
}
