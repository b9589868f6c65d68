/*
 * Starts the built game as a separate process through AppProcess and judges it from outside, by
 * exit code, output streams and the files it leaves. Tests that need a data folder give the game a
 * fresh TempFolder, so a save or lock file found there comes from that test. Runs that end by
 * themselves go through AppProcess.Run, while tests that must act during a run hold the AppProcess
 * and call Wait afterwards. Those that signal a running game or start a second one first call
 * WaitForLock, because the lock file shows from outside that the game has taken its folder.
 */
namespace App.Tests;

/// <summary>The game started as a user starts it: what it prints and how it ends.</summary>
public class AppRunTests
{
    /// <summary>
    /// Fails on no line as well as on several, and returns the one line so the caller can check its
    /// text. Empty entries are dropped, so "ranch: x\n" counts as one line.
    /// </summary>
    private static string OneLine(string text) => Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries));

    /// <summary>
    /// The scene name with a line break in it checks that an argument echoed in the message cannot
    /// split it into two lines.
    /// </summary>
    [Theory]
    [InlineData("--frmaes", "5")]
    [InlineData("--headless", "--frames", "99999999999")]
    [InlineData("--headless", "--scene", "nowhere")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--headless", "--scene", "models", "--view", "pens")]
    [InlineData("--headless", "--frames", "10", "--frames", "20")]
    [InlineData("--headless", "--safe-inset", "700,600")]
    [InlineData("--headless", "--scene", "ranch\nxx")]
    // The play test's report cannot be opened: a file in the folder's place, a folder nobody may write.
    [InlineData("--headless", "-zoq-autotest", "/proc/version")]
    [InlineData("--headless", "-zoq-autotest", "/sys")]
    public void A_bad_command_line_is_one_line_and_exit_code_2(params string[] args)
    {
        using var data = new TempFolder();
        var (code, output, err) = AppProcess.Run(data.Path, args);
        Assert.Equal(2, code);
        Assert.StartsWith("ranch: ", OneLine(err));
        Assert.Equal("", output);
        // No save may exist, which shows the refusal came before a game was run and saved.
        Assert.False(File.Exists(data.File("zoq_save.json")));
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var (code, output, _) = AppProcess.Run(null, "--help");
        Assert.Equal(0, code);
        Assert.Contains("--frames N", output);
        Assert.Contains("-zoq-autotest DIR", output);
    }

    [Theory]
    [InlineData("gameplay")]
    [InlineData("GAMEPLAY")]
    public void The_game_scene_is_named_like_the_demos_in_any_case(string name)
    {
        using var data = new TempFolder();
        var (code, _, err) = AppProcess.Run(data.Path, "--headless", "--frames", "3", "--scene", name);
        Assert.True(code == 0, err);
        Assert.True(File.Exists(data.File("zoq_save.json")), "the game ran and saved on quit");
    }

    // The start-up profile is kept per scene in the cache folder; a name that is no scene leaves nothing there.
    [Theory]
    [InlineData("nowhere", 2, null)]
    [InlineData("Ranch", 0, "startup-ranch.jit")]
    [InlineData("GAMEPLAY", 0, "startup-gameplay.jit")]
    public void Only_a_scene_that_exists_gets_a_start_up_profile(string scene, int exit, string? profile)
    {
        using var data = new TempFolder();
        using var cache = new TempFolder();
        // The cache folder starts empty and belongs to this run alone, so whatever is found in it
        // afterwards was written by this game.
        using var game = new AppProcess(data.Path, null, ["--headless", "--frames", "3", "--scene", scene],
            new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache.Path });
        var (code, _, err) = game.Wait();
        Assert.True(code == exit, err);
        // Only names are compared, wherever under the cache the file lies. The comparison is
        // exact, so "Ranch" must give the lower-case "startup-ranch.jit", and an extra file fails
        // the test too.
        var written = Directory.GetFiles(cache.Path, "*", SearchOption.AllDirectories).Select(Path.GetFileName).ToArray();
        Assert.Equal(profile == null ? [] : [profile], written);
    }

    [Fact]
    public void Stats_on_a_run_shorter_than_the_warm_up_says_so()
    {
        using var data = new TempFolder();
        var (code, output, err) = AppProcess.Run(data.Path, "--headless", "--frames", "5", "--stats");
        Assert.Equal(1, code);
        Assert.DoesNotContain("stats: frames", output);
        Assert.Contains("stats: nothing measured", err);
    }

    [Fact]
    public void A_file_in_place_of_the_data_folder_stops_the_start_in_one_line()
    {
        using var data = new TempFolder();
        var blocker = data.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        var (code, _, err) = AppProcess.Run(blocker, "--headless", "--frames", "3");
        Assert.Equal(4, code);
        Assert.Contains("data folder cannot be used", OneLine(err));
        // The content is read back to show that the refused start left the user's file as it was.
        Assert.Equal("x", File.ReadAllText(blocker));
    }

    [Fact]
    public void A_lock_file_that_cannot_be_taken_stops_the_start_in_one_line()
    {
        using var data = new TempFolder();
        // A folder under the lock file's name cannot be opened as a file, whatever rights the test
        // runs with.
        Directory.CreateDirectory(data.File(DataFolder.LockFileName));
        var (code, _, err) = AppProcess.Run(data.Path, "--headless", "--frames", "3");
        Assert.Equal(4, code);
        Assert.Contains("lock file", OneLine(err));
        Assert.False(File.Exists(data.File("zoq_save.json")));
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_quit_signal_saves_before_the_game_ends(string signal)
    {
        using var data = new TempFolder();
        // No frame count is given, so the run does not end by itself before the signal arrives.
        using var game = new AppProcess(data.Path, "--headless", "--scene", "GamePlay");
        WaitForLock(data);
        // The moment on the file system's own clock: file times come from a coarser clock than DateTime.UtcNow and
        // may lag it by milliseconds, so a save written just after the signal could look older than it.
        File.WriteAllText(data.File("signalled"), "");
        var signalled = File.GetLastWriteTimeUtc(data.File("signalled"));
        game.Signal(signal);
        var (code, _, err) = game.Wait();
        // Without the handler the signal kills the process (exit code 128 + signal) and nothing saves on the way out.
        Assert.True(code == 0, $"exit {code}: {err}");
        // Equal times pass, because on a coarse clock both writes can fall on the same tick.
        Assert.True(File.GetLastWriteTimeUtc(data.File("zoq_save.json")) >= signalled, "saved on the way out");
    }

    /// <summary>
    /// Polls for up to 30 seconds and then returns either way, leaving the caller's own assertions
    /// to report a game that never started.
    /// </summary>
    private static void WaitForLock(TempFolder data)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!File.Exists(data.File(DataFolder.LockFileName)) && DateTime.UtcNow < deadline) Thread.Sleep(50);
        // The lock is taken early in the start, so the game gets another half second to go on from
        // there.
        Thread.Sleep(500);
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_and_exits()
    {
        using var data = new TempFolder();
        using var first = new AppProcess(data.Path, "--headless");
        WaitForLock(data);

        var (code, _, err) = AppProcess.Run(data.Path, "--headless", "--frames", "3");
        Assert.Equal(4, code);
        Assert.Contains("already running", OneLine(err));

        // The first game must still end normally, which shows that the refused copy did not
        // disturb it.
        first.Signal("TERM");
        Assert.Equal(0, first.Wait().Code);
    }

    [Fact]
    public void A_demo_runs_in_a_temporary_folder_it_removes()
    {
        using var data = new TempFolder();
        using var temp = new TempFolder();   // the game's own temporary folder, watched alone
        using var game = new AppProcess(data.Path, temp.Path, ["--headless", "--frames", "600", "--scene", "Ranch"]);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (Directory.GetDirectories(temp.Path, "ranch-demo-*").Length == 0 && DateTime.UtcNow < deadline) Thread.Sleep(20);
        // The path is noted while the demo runs, since its removal can only be checked against a
        // folder known to have existed.
        var demoFolder = Assert.Single(Directory.GetDirectories(temp.Path, "ranch-demo-*"));

        var (code, _, err) = game.Wait();
        Assert.True(code == 0, err);
        Assert.False(Directory.Exists(demoFolder));
        // A demo leaves nothing in the real data folder, not even a lock file.
        Assert.Empty(Directory.GetFileSystemEntries(data.Path));
    }
}
