/*
 * Runs SaveManager against real files in a temporary folder and damages, blocks or replaces those
 * files between saves and loads. Each test saves one or two records with different cash, so the
 * amount that comes back tells which file was used: 100 is typically the backup and 200 the main
 * file. SaveManager's readText and pause are swapped to make reads fail and to count waiting
 * without real delay. These hooks, the clock and the data path are static, so the constructor sets
 * them up for each test and Dispose puts them back. Background saves need a Flush, Load or Wipe
 * before their files are checked.
 */
using System.Diagnostics;
using Engine;
using ZOQ;

namespace Game.Tests.Core;

/// <summary>Save files damaged, held, replaced by something that is not a file, and saves written in the
/// background: progress that was on disk is never lost.</summary>
public sealed class SaveFileFaultTests : IDisposable
{
    private readonly SaveFolder folder;
    private readonly LogCapture log;
    // Milliseconds the load has paused between reads, on a clock of the test's own.
    private int waited;

    /// <summary>
    /// The folder comes before the wipe, because Wipe works on whatever data folder is current. The
    /// replaced pause adds to the counter instead of sleeping, so a wait of several seconds takes
    /// no real time.
    /// </summary>
    public SaveFileFaultTests()
    {
        TestContent.Use();
        folder = new SaveFolder();
        log = new LogCapture();
        SaveManager.Wipe();
        SaveManager.pause = ms => waited += ms;
        Clock.SetUtcNow(() => new DateTime(2026, 3, 14, 15, 9, 26, DateTimeKind.Utc));
    }

    /// <summary>
    /// The real read and pause return first, since both are static and would carry over into the
    /// next test. The folder goes after the wipe and the log, because disposing it resets the data
    /// path and deletes the directory.
    /// </summary>
    public void Dispose()
    {
        SaveManager.readText = File.ReadAllText;
        SaveManager.pause = Thread.Sleep;
        SaveManager.Wipe();
        log.Dispose();
        folder.Dispose();
        Clock.SetUtcNow(null);
    }

    private static string Main => SaveManager.MainPath;
    private static string Backup => SaveManager.BackupPath;

    /// <summary>
    /// The damage tests search the saved text for throwPower 733. With another number here their
    /// Replace would find nothing, and the main file would stay intact.
    /// </summary>
    private static SaveData Progress(double cash) => new()
    {
        player = new OwnerState { name = "You", cash = cash, throwPower = 733, plotSlots = 7, level = 12 },
        ais = [new OwnerState { name = "Maya", throwPower = 40, cash = 12.5 }],
    };

    /// <summary>
    /// Reads the file directly, without SaveManager's fallback or its replaced readText, so the
    /// result belongs to exactly this path. A missing or unparsable file throws and fails the test.
    /// </summary>
    private static double CashIn(string path) => Json.FromJson<SaveData>(File.ReadAllText(path)).player.cash;

    // ---- a main file without player progress ------------------------------------------------------

    public static TheoryData<string, string> DamagedPlayers => new()
    {
        { "\"throwPower\":733", "\"throwPower\":0" },
        { "\"throwPower\":733", "\"throwPower\":-733" },
        { "\"throwPower\":733", "\"throwPowes\":733" },   // one changed byte: the key is gone
        { "\"throwPower\":733,", "" },
    };

    [Theory]
    [MemberData(nameof(DamagedPlayers))]
    public void A_main_file_without_player_progress_gives_way_to_the_backup_and_is_never_rotated_over_it(string from, string to)
    {
        SaveManager.Save(Progress(100));
        SaveManager.Save(Progress(200));   // backup 100, main 200
        // The edited text is still valid JSON, so parsing alone does not reveal the damage; the
        // load has to look at the player's progress.
        File.WriteAllText(Main, File.ReadAllText(Main).Replace(from, to));

        var loaded = SaveManager.Load(out var status)!;
        Assert.Equal("restored-from-backup", status);
        Assert.Equal((100.0, 733), (loaded.player.cash, loaded.player.throwPower));
        Assert.Contains(log.Of(LogType.Warning), w => w.Contains("zoq_save.json holds no player progress"));

        // Two more saves: the damaged file never becomes the backup, so the progress survives both.
        loaded.player.cash = 150;
        SaveManager.Save(loaded);
        // The save of 150 replaced the damaged main file without rotating it, so the backup still
        // holds 100. The save of 160 then rotates normally and leaves 150 in the backup.
        Assert.Equal(100, CashIn(Backup));
        loaded.player.cash = 160;
        SaveManager.Save(loaded);
        Assert.Equal((150.0, 160.0), (CashIn(Backup), CashIn(Main)));
    }

    [Fact]
    public void Without_a_good_backup_a_main_file_without_player_progress_keeps_its_other_records()
    {
        // A single save leaves no backup. With nothing better to fall back to, the load accepts
        // the main file despite its zero throwPower, and the rival's record survives.
        SaveManager.Save(Progress(100));
        File.WriteAllText(Main, File.ReadAllText(Main).Replace("\"throwPower\":733", "\"throwPower\":0"));
        var loaded = SaveManager.Load(out var status)!;
        Assert.Equal("loaded", status);
        Assert.Equal(0, loaded.player.throwPower);
        Assert.Equal("Maya", loaded.ais[0].name);
    }

    // ---- a main file that cannot be read ----------------------------------------------------------

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_read_that_fails_for_a_moment_is_tried_again(int failures)
    {
        SaveManager.Save(Progress(100));
        SaveManager.Save(Progress(200));
        int calls = 0;
        // The counter rises for reads of the main file alone, because the path is compared first.
        // With failures at 2, reads one and two throw and the third succeeds; cash of 200 then
        // proves the backup was not used.
        SaveManager.readText = path =>
            path == Main && ++calls <= failures ? throw new IOException("held by another program") : File.ReadAllText(path);

        Assert.Equal(200, SaveManager.Load(out var status)!.player.cash);
        Assert.Equal("loaded", status);
        Assert.DoesNotContain(log.Of(LogType.Warning), w => w.StartsWith("[ZOQ]", StringComparison.Ordinal));
    }

    // Another program holding the file for a few seconds (a backup, a sync) is waited for; only a file still held
    // after that is set aside, and the player is told that older progress was loaded and where the newer file is.
    [Theory]
    [InlineData(0, "loaded", 200)]
    [InlineData(3000, "loaded", 200)]
    [InlineData(4900, "loaded", 200)]
    [InlineData(6000, "restored-from-backup", 100)]
    public void A_main_file_held_by_another_program_is_waited_for_before_it_is_set_aside(int heldMs, string expected, double cash)
    {
        SaveManager.Save(Progress(100));
        SaveManager.Save(Progress(200));
        // The file counts as held until the load's own pauses add up to heldMs. The cases place
        // the load's patience between 4900 ms, which still succeeds, and 6000 ms, which ends with
        // the backup's 100.
        SaveManager.readText = path =>
            path == Main && waited < heldMs ? throw new IOException("held by another program") : File.ReadAllText(path);

        Assert.Equal(cash, SaveManager.Load(out var status)!.player.cash);
        Assert.Equal(expected, status);
        var aside = Directory.GetFiles(folder.Path, "zoq_save.json.unreadable-*");
        if (expected == "loaded")
        {
            Assert.Empty(aside);
            Assert.Null(SaveManager.OlderSaveLoaded);
        }
        else
        {
            var kept = Assert.Single(aside);
            Assert.Equal($"An older save was loaded: the newer one could not be read and was kept as {kept}.", SaveManager.OlderSaveLoaded);
            // The next load finds nothing wrong: the notice goes.
            SaveManager.readText = File.ReadAllText;
            SaveManager.Load(out _);
            Assert.Null(SaveManager.OlderSaveLoaded);
        }
    }

    [Fact]
    public void A_main_file_that_stays_unreadable_is_moved_aside_never_overwritten_nor_rotated()
    {
        SaveManager.Save(Progress(100));
        SaveManager.Save(Progress(200));
        // Taken before reads start to fail, to compare with the file set aside: once after the
        // load and again after the next save.
        var held = File.ReadAllText(Main);
        SaveManager.readText = path => path == Main ? throw new IOException("held by another program") : File.ReadAllText(path);

        var loaded = SaveManager.Load(out var status)!;
        Assert.Equal("restored-from-backup", status);
        Assert.Equal(100, loaded.player.cash);
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "zoq_save.json.unreadable-*"));
        Assert.Equal(held, File.ReadAllText(aside));

        SaveManager.readText = File.ReadAllText;
        loaded.player.cash = 120;
        SaveManager.Save(loaded);
        // The backup keeps 100 because the unreadable file was not rotated into it, and the new
        // progress of 120 becomes the main file.
        Assert.Equal((100.0, 120.0), (CashIn(Backup), CashIn(Main)));
        Assert.Equal(held, File.ReadAllText(aside));
    }

    // ---- something other than a file where the save belongs -------------------------------------

    [Fact]
    public void A_folder_in_place_of_the_main_file_falls_back_and_is_reported_once_however_often_the_game_saves()
    {
        SaveManager.Save(Progress(100));
        // The only save becomes the backup, which frees the main path for a directory that can be
        // neither read nor replaced as a file.
        File.Move(Main, Backup, overwrite: true);
        Directory.CreateDirectory(Main);
        string? heard = null;
        // Kept in a variable so the finally block removes this same delegate; the event is static
        // and would otherwise go on calling it after the test.
        Action<string> listener = r => heard = r;
        SaveManager.NotSaving += listener;
        try
        {
            var loaded = SaveManager.Load(out var status)!;
            Assert.Equal("restored-from-backup", status);
            Assert.Equal(100, loaded.player.cash);
            // Three failed saves give one error line, so the report is tied to the start of the
            // trouble and not to each attempt.
            for (int i = 0; i < 3; i++) SaveManager.Save(loaded);
            Assert.Single(log.Of(LogType.Error));
            Assert.NotNull(SaveManager.NotSavingReason);
            Assert.Equal(SaveManager.NotSavingReason, heard);
            Assert.Equal(100, CashIn(Backup));

            // Once the folder is gone, saving works again and says so.
            Directory.Delete(Main);
            SaveManager.Save(loaded);
            Assert.Null(SaveManager.NotSavingReason);
            Assert.Equal(100, CashIn(Main));
        }
        finally
        {
            SaveManager.NotSaving -= listener;
        }
    }

    [Fact]
    public async Task A_pipe_in_place_of_the_main_file_neither_blocks_the_load_nor_stops_the_saves()
    {
        // Windows has no mkfifo, so the test ends there without checking anything.
        if (OperatingSystem.IsWindows()) return;
        SaveManager.Save(Progress(100));
        File.Move(Main, Backup, overwrite: true);
        using (var mkfifo = Process.Start("mkfifo", [Main])) mkfifo.WaitForExit();
        // File.Exists is true for a pipe too, so an existence check does not tell it from a save.
        // Opening a pipe for reading can block until something opens it for writing.
        Assert.True(File.Exists(Main));

        // The load runs on another thread so that a blocked read fails the test after ten seconds
        // instead of hanging the run. Awaiting it again below brings out its result or its
        // exception.
        var load = Task.Run(() => SaveManager.Load(out var status) is { } d ? (d.player.cash, status) : (0, status));
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.Equal((100.0, "restored-from-backup"), await load);

        var data = Progress(130);
        SaveManager.Save(data);
        Assert.Equal((100.0, 130.0), (CashIn(Backup), CashIn(Main)));
    }

    [Fact]
    public void An_unusable_data_folder_is_reported_by_the_load_instead_of_thrown()
    {
        var blocker = Path.Combine(folder.Path, "not-a-folder");
        Directory.CreateDirectory(folder.Path);
        File.WriteAllText(blocker, "x");
        // The variable belongs to the whole process, so its old value is kept and restored in the
        // finally block.
        var before = Environment.GetEnvironmentVariable(Application.DataDirVariable);
        Environment.SetEnvironmentVariable(Application.DataDirVariable, blocker);
        // Drops the path set by the fixture, so the next use takes it from the variable, which
        // names a plain file where a folder is needed.
        Application.ResetPersistentDataPath();
        try
        {
            Assert.Null(SaveManager.Load(out var status));
            Assert.Equal("corrupt", status);
            Assert.Contains(log.Of(LogType.Error), e => e.StartsWith("[ZOQ] Save folder unusable: "));
            SaveManager.Save(Progress(1));
            Assert.NotNull(SaveManager.NotSavingReason);
        }
        finally
        {
            Environment.SetEnvironmentVariable(Application.DataDirVariable, before);
            Application.PersistentDataPath = folder.Path;
        }
    }

    // ---- saves written in the background ---------------------------------------------------------

    [Fact]
    public void Background_saves_land_in_order_and_keep_what_the_record_held_when_saved()
    {
        var data = Progress(0);
        for (int i = 1; i <= 20; i++)
        {
            // The same object changes between saves, so each save must capture its contents at the
            // call. Saves 19 and 20 landing last leave 19 in the backup and 20 in the main file.
            data.player.cash = i;
            SaveManager.Save(data, wait: false);
        }
        data.player.cash = 999;   // after the last save: not in any file
        SaveManager.Flush();
        Assert.Equal((19.0, 20.0), (CashIn(Backup), CashIn(Main)));
        Assert.False(File.Exists(SaveManager.TempPath));
    }

    [Fact]
    public void A_background_save_lands_in_the_data_folder_of_the_moment_it_was_made()
    {
        var other = new SaveFolder();
        try
        {
            // Creating the second SaveFolder made it current, so the first has to be selected
            // again before saving.
            Application.PersistentDataPath = folder.Path;
            for (int i = 0; i < 5; i++) SaveManager.Save(Progress(7), wait: false);
            Application.PersistentDataPath = other.Path;
            SaveManager.Flush();
            Assert.Empty(Directory.GetFiles(other.Path));
            // The path is built by hand because the current data folder is now the other one.
            Assert.Equal(7, CashIn(Path.Combine(folder.Path, SaveManager.FileName)));
        }
        finally
        {
            // Disposing the second folder resets the data path, so the first folder is set again
            // afterwards, not before.
            other.Dispose();
            Application.PersistentDataPath = folder.Path;
        }
    }

    [Fact]
    public void A_load_or_a_wipe_waits_for_the_saves_still_being_written()
    {
        var data = Progress(5);
        for (int i = 0; i < 10; i++) SaveManager.Save(data, wait: false);
        Assert.Equal(5, SaveManager.Load(out _)!.player.cash);

        for (int i = 0; i < 10; i++) SaveManager.Save(data, wait: false);
        SaveManager.Wipe();
        // Gives a write that outlived the wipe time to show itself by creating a file again.
        Thread.Sleep(50);
        Assert.False(SaveManager.HasSave());
        Assert.Empty(Directory.GetFiles(folder.Path));
    }
}
