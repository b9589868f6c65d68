using System.Buffers;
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

    // Every file operation holds this, whichever thread it runs on.
    private static readonly object files = new();
    private static readonly BackgroundWriter<SaveFiles> writer =
        new("Save writer", static (bytes, at) => Write(bytes, at), bufferBytes: 16 * 1024);

    // The save's file names in one data folder, made once for each folder: an autosave makes no names.
    private sealed class SaveFiles
    {
        public SaveFiles(string dataFolder)
        {
            DataFolder = dataFolder;
            Main = Path.Combine(dataFolder, FileName);
            Backup = Main + ".bak";
            Temp = Main + ".tmp";
            Folder = Path.GetDirectoryName(Main)!;
        }

        public readonly string DataFolder, Main, Backup, Temp, Folder;
    }

    private static SaveFiles? current;

    // The files in the data folder of the moment (tests and the data-folder option change it).
    private static SaveFiles Files
    {
        get
        {
            var folder = Application.PersistentDataPath;
            var at = current;
            if (at == null || at.DataFolder != folder) current = at = new SaveFiles(folder);
            return at;
        }
    }

    // Set when the main file did not load as the player's progress: the next save must not rotate it over the
    // backup, which may hold the progress.
    private static bool mainNotLoaded;
    // The main file that could not be read at all (held by another program, say): it is moved aside under a new
    // name before anything may take its place.
    private static string? unreadableMain;
    // Where the last load put that file (it stays in place when it could not be moved yet).
    private static string? keptAs;
    private static string? lastFailure;

    /// <summary>How long a read that fails is tried again, and the pause between tries: a file held by another
    /// program (a backup or a sync tool) is often free again within seconds, and setting it aside would start the
    /// player on older progress.</summary>
    internal static int ReadRetryForMs = 5000;
    internal static int ReadRetryMs = 100;
    /// <summary>The pause between tries; tests count it instead of waiting.</summary>
    internal static Action<int> pause = Thread.Sleep;
    /// <summary>Reads a save file's text; tests put a failing one here.</summary>
    internal static Func<string, string> readText = File.ReadAllText;

    public static string MainPath => Files.Main;
    public static string BackupPath => Files.Backup;
    public static string TempPath => Files.Temp;

    /// <summary>Why progress is not being saved (a read-only data folder, a write that failed); null while saves
    /// work. The interface tells the player.</summary>
    public static string? NotSavingReason { get; private set; }

    /// <summary>Set by a load that found the main file unreadable, moved it aside and loaded the older backup: says
    /// so and where the newer file is. Null otherwise. The interface tells the player.</summary>
    public static string? OlderSaveLoaded { get; private set; }

    /// <summary>Raised on the main thread with the reason when progress stops being saved.</summary>
    public static event Action<string>? NotSaving;

    /// <summary>Records and logs that progress is not being saved; said once until a save works again.</summary>
    public static void ReportNotSaving(string reason)
    {
        if (MarkNotSaving(reason)) Log.Error("[ZOQ] " + reason);
    }

    private static bool MarkNotSaving(string reason)
    {
        lock (files)
        {
            if (NotSavingReason != null) return false;
            NotSavingReason = reason;
        }
        // Background saves fail on their own thread; the interface hears of it on the main thread.
        if (!writer.OnWriterThread) NotSaving?.Invoke(reason);
        else MainThread.Run(() => NotSaving?.Invoke(reason));
        return true;
    }

    public static bool HasSave()
    {
        writer.Flush();
        return File.Exists(MainPath) || File.Exists(BackupPath);
    }

    /// <summary>Loads and repairs the save. <paramref name="status"/> is "loaded", "restored-from-backup",
    /// "new" (no file) or "corrupt" (a file existed but none could be read, or the data folder is unusable).
    /// A main file whose player record is unusable gives way to a good backup.</summary>
    public static SaveData? Load(out string status)
    {
        // The scene build loads the save: the time to make the first autosave as quick as the later ones, and to
        // make the buffer it is written into.
        var buffer = writer.Rent();
        SaveJson.Prepare(buffer);
        writer.Return(buffer);
        writer.Flush();
        lock (files)
        {
            status = "new";
            mainNotLoaded = false;
            unreadableMain = null;
            OlderSaveLoaded = keptAs = null;
            try
            {
                // A main file that parses but holds no player progress; used when the backup has none either.
                SaveData? withoutPlayer = null;
                foreach (var (path, isMain) in new[] { (MainPath, true), (BackupPath, false) })
                {
                    var data = LoadFile(path, isMain, ref status);
                    if (data == null) continue;
                    if (data.player.throwPower > 0)
                    {
                        status = isMain ? "loaded" : "restored-from-backup";
                        if (!isMain && keptAs != null)
                            OlderSaveLoaded = $"An older save was loaded: the newer one could not be read and was kept as {keptAs}.";
                        return data;
                    }
                    if (isMain)
                    {
                        Log.Warning($"[ZOQ] Save file {FileName} holds no player progress; trying fallback.");
                        mainNotLoaded = true;
                        withoutPlayer = data;
                    }
                }
                if (withoutPlayer != null) status = "loaded";
                return withoutPlayer;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // The data folder itself cannot be used (a file in its place, no permission).
                Log.Error("[ZOQ] Save folder unusable: " + e.Message);
                status = "corrupt";
                return null;
            }
        }
    }

    // The parsed and repaired record of one file; null when it is absent or cannot be used.
    private static SaveData? LoadFile(string path, bool isMain, ref string status)
    {
        string name = Path.GetFileName(path);
        if (Directory.Exists(path))
        {
            Log.Warning($"[ZOQ] Save file {name} is a folder, not a file; trying fallback.");
            status = "corrupt";
            if (isMain) mainNotLoaded = true;
            return null;
        }
        if (!File.Exists(path)) return null;
        string? text = ReadWithRetries(path, out var readError);
        if (text == null)
        {
            Log.Warning($"[ZOQ] Save file {name} unreadable ({readError}); trying fallback.");
            status = "corrupt";
            if (isMain)
            {
                mainNotLoaded = true;
                unreadableMain = keptAs = path;
                SetAsideUnreadable();
            }
            return null;
        }
        try
        {
            var data = Parse(text);
            Migrate(data);
            return data;
        }
        catch (Exception e)
        {
            Log.Warning($"[ZOQ] Save file {name} unreadable ({e.Message}); trying fallback.");
            status = "corrupt";
            if (isMain) mainNotLoaded = true;
            return null;
        }
    }

    // A pipe or a device in the file's place has no length and is never opened: opening a pipe waits for a writer
    // that never comes. Its text counts as empty.
    private static string? ReadWithRetries(string path, out string error)
    {
        error = "";
        for (int waited = 0; ; waited += ReadRetryMs)
        {
            try
            {
                return new FileInfo(path).Length == 0 ? "" : readText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
                if (waited >= ReadRetryForMs) return null;
                pause(ReadRetryMs);
            }
        }
    }

    // The main file could not be read: keep it, under a name no save uses, rather than let a save replace it.
    private static bool SetAsideUnreadable()
    {
        var main = unreadableMain;
        if (main == null) return true;
        try
        {
            if (File.Exists(main))
            {
                var stamp = Clock.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
                var aside = $"{main}.unreadable-{stamp}";
                for (int n = 2; File.Exists(aside); n++) aside = $"{main}.unreadable-{stamp}-{n}";
                File.Move(main, aside);
                keptAs = aside;
                Log.Warning($"[ZOQ] The unreadable save file was kept as {Path.GetFileName(aside)}.");
            }
            unreadableMain = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[ZOQ] The unreadable save file could not be moved aside yet: " + e.Message);
            return false;
        }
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
        var data = SaveJson.Read(text);
        if (data.player == null) throw new InvalidDataException("empty");
        return data;
    }

    /// <summary>Writes the save. The record is turned into text at once, on the caller's thread, so later changes
    /// do not reach this save; with <paramref name="wait"/> false the file is written and synced on a background
    /// thread, after every earlier save. A failure is logged and leaves the previous files usable.</summary>
    public static void Save(SaveData? data, bool wait = true)
    {
        if (data == null) return;
        ArrayBufferWriter<byte> bytes;
        SaveFiles at;
        try
        {
            data.version = 1;
            // Never back past the last saved time: a clock set back for one run would otherwise pay the offline cap
            // for the next few minutes away, as often as it is done.
            data.savedUtcTicks = Math.Max(Clock.UtcNowTicks, data.savedUtcTicks);
            SaveRepair.BeforeWrite(data);
            bytes = writer.Rent();
            try
            {
                SaveJson.Write(data, bytes);
                // The folder of the moment of saving, whatever the data folder is when the write runs.
                at = Files;
            }
            catch
            {
                writer.Return(bytes);
                throw;
            }
        }
        catch (Exception e)
        {
            Failed(e.Message);
            return;
        }
        if (!wait)
        {
            writer.Enqueue(bytes, at);
            return;
        }
        writer.Flush();
        try
        {
            Write(bytes.WrittenSpan, at);
        }
        finally
        {
            writer.Return(bytes);
        }
    }

    /// <summary>Waits until every save written in the background, and every preference, is on disk.</summary>
    public static void Flush()
    {
        writer.Flush();
        Prefs.Flush();
    }

    /// <summary>Writes made in the background so far, and the bytes they allocated on the writer's thread.</summary>
    internal static (long Written, long Bytes) WriterCounts => (writer.Written, writer.AllocatedByWrites);

    private static void Write(ReadOnlySpan<byte> bytes, SaveFiles at)
    {
        lock (files)
        {
            try
            {
                // Asked first: making a folder that exists still builds its description.
                if (!Directory.Exists(at.Folder)) Directory.CreateDirectory(at.Folder);
                if (!SetAsideUnreadable()) throw new IOException("the unreadable save file is still in the way");
                AtomicFile.WriteAndFlush(at.Temp, bytes);
                if (File.Exists(at.Main) && !mainNotLoaded) File.Move(at.Main, at.Backup, overwrite: true);
                File.Move(at.Temp, at.Main, overwrite: true);
                mainNotLoaded = false;
                lastFailure = null;
                NotSavingReason = null;
            }
            catch (Exception e)
            {
                Failed(e.Message);
            }
        }
    }

    // The same failure again (a folder in the file's place, a full disk) is logged once, not at every save.
    private static void Failed(string message)
    {
        lock (files)
        {
            if (message == lastFailure) return;
            lastFailure = message;
        }
        Log.Error("[ZOQ] Save failed: " + message);
        MarkNotSaving("Progress is not being saved: " + message);
    }

    /// <summary>Deletes the main, backup and temporary files, after any save still being written; failures reach
    /// the caller.</summary>
    public static void Wipe()
    {
        writer.Flush();
        lock (files)
        {
            foreach (var path in new[] { MainPath, BackupPath, TempPath })
                if (File.Exists(path)) File.Delete(path);
            mainNotLoaded = false;
            unreadableMain = null;
        }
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
