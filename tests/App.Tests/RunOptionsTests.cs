/*
 * Checks how the command line is parsed and documented. RunOptions.Parse takes the argument array
 * and hands back the options plus an error, which is null when the line is accepted and one line
 * of text when it is not. The report-folder cases also depend on the disk, so they build real
 * files and folders in a TempFolder and use /sys as a place that refuses new files. The last two
 * tests hold the README table and the usage text against RunOptions.Known, so a new switch has to
 * be added to both unless it is hidden.
 */
namespace App.Tests;

public class RunOptionsTests
{
    /// <summary>
    /// After the arguments come the expected Headless, Frames and Scene; other switches, such as
    /// --view, are only shown to be accepted. Frames stays 0 and Scene null when their switches are
    /// absent. 10,000,000 is the highest frame count accepted, since the refusals below start at
    /// 10,000,001.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, 0, null)]
    [InlineData(new[] { "--headless", "--frames", "300", "--stats" }, true, 300, null)]
    [InlineData(new[] { "--scene", "Ranch", "--frames", "10000000" }, false, 10_000_000, "Ranch")]
    [InlineData(new[] { "--scene", "models", "--view", "pen", "--quality", "0" }, false, 0, "models")]
    [InlineData(new[] { "-zoq-autotest", "out", "-zoq-fresh", "--dev", "--offline" }, false, 0, null)]
    [InlineData(new[] { "-zoq-fresh", "-zoq-autotest-verify", "out/run 1" }, false, 0, null)]
    public void Accepts_every_known_switch(string[] args, bool headless, int frames, string? scene)
    {
        var o = RunOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal(headless, o.Headless);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(scene, o.Scene);
    }

    /// <summary>
    /// The expected text is a fragment of the message. A known switch after --frames means its
    /// value is missing, while "-5" is taken as the value and refused for its sign. The 23-digit
    /// count fits no built-in integer, yet must be called too large rather than not a number. An
    /// inset that leaves exactly nothing is refused too: 400 + 400 uses up all 800 pixels.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frmaes", "5" }, "unknown option '--frmaes'")]
    [InlineData(new[] { "--headless", "5" }, "unexpected argument '5'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "--stats" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames", "-5" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames", "10000001" }, "--frames 10000001 is too large")]
    [InlineData(new[] { "--frames", "99999999999999999999999" }, "is too large")]
    [InlineData(new[] { "--scene", "" }, "--scene needs a value")]
    [InlineData(new[] { "--quality", "3" }, "--quality needs 0, 1 or 2")]
    [InlineData(new[] { "-zoq-autotest" }, "-zoq-autotest needs a value")]
    [InlineData(new[] { "-zoq-autotest", "-zoq-fresh" }, "-zoq-autotest needs a value")]
    [InlineData(new[] { "-zoq-autotest-verify", "-out" }, "-zoq-autotest-verify needs a folder, not '-out'")]
    [InlineData(new[] { "--HEADLESS" }, "unknown option '--HEADLESS'")]
    [InlineData(new[] { "--scene", "models", "--view", "pens" }, "unknown view 'pens'")]
    [InlineData(new[] { "--frames", "10", "--frames", "20" }, "--frames is given twice")]
    [InlineData(new[] { "--safe-inset", "700,600" }, "--safe-inset 700,600 leaves nothing of a window 1280 pixels wide")]
    [InlineData(new[] { "--window", "800x600", "--safe-inset", "400,400" }, "leaves nothing of a window 800 pixels wide")]
    [InlineData(new[] { "--scene", "ranch\nxx" }, "argument 2 holds a line break")]
    [InlineData(new[] { "--frmaes\n5" }, "argument 1 holds a line break")]
    public void Refuses_a_bad_command_line_in_one_line(string[] args, string expected)
    {
        RunOptions.Parse(args, out var error);
        Assert.NotNull(error);
        Assert.Contains(expected, error);
        // Two rows put a line break inside an argument, so the parser cannot simply echo what it
        // was given.
        Assert.DoesNotContain('\n', error);
    }

    // The report goes into the folder: a file in its place, or a folder that may not be written, is refused.
    [Theory]
    [InlineData("-zoq-autotest", "file", "-zoq-autotest needs a folder, but")]
    [InlineData("-zoq-autotest-verify", "file", "-zoq-autotest-verify needs a folder, but")]
    [InlineData("-zoq-autotest", "read-only folder", "-zoq-autotest: the report cannot be written in")]
    [InlineData("-zoq-autotest", "folder under a file", "-zoq-autotest needs a folder, but")]
    [InlineData("-zoq-autotest", "new folder in a read-only folder", "-zoq-autotest: the report cannot be written in '/sys'")]
    [InlineData("-zoq-autotest", "new folder", null)]
    [InlineData("-zoq-autotest", "new folder two deep", null)]
    [InlineData("-zoq-autotest", "folder", null)]
    public void A_report_folder_that_cannot_be_written_is_refused(string option, string kind, string? expected)
    {
        using var temp = new TempFolder();
        // "folder under a file" and "new folder two deep" give the same path; only the file
        // written below at "out" tells them apart. "new folder" takes the default arm, a path
        // where nothing exists yet.
        var path = kind switch
        {
            "file" => temp.File("out"),
            "folder" => temp.Path,
            // Nobody may create files in /sys, not even root (whom permission bits do not stop).
            "read-only folder" => "/sys",
            "new folder in a read-only folder" => "/sys/report",
            "folder under a file" => Path.Combine(temp.File("out"), "run"),
            "new folder two deep" => Path.Combine(temp.File("out"), "run"),
            _ => temp.File("out"),
        };
        if (kind is "file" or "folder under a file") File.WriteAllText(temp.File("out"), "x");
        // Parse does the folder check itself, so a bad folder is known before a run starts. For
        // /sys/report the message names /sys, the parent that exists.
        RunOptions.Parse([option, path], out var error);
        if (expected == null) Assert.Null(error);
        else
        {
            Assert.NotNull(error);
            Assert.Contains(expected, error);
            Assert.DoesNotContain('\n', error);
        }
    }

    // The README promises that every option is listed: each one the usage shows has its row in the options table.
    [Fact]
    public void The_readme_lists_every_option()
    {
        // The tests run from their build output folder, so the README is looked for in each parent
        // in turn.
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "README.md"))) dir = Path.GetDirectoryName(dir)!;
        var readme = File.ReadAllLines(Path.Combine(dir, "README.md"));
        int start = Array.IndexOf(readme, "## Options");
        Assert.True(start >= 0, "README has no Options section");
        // A "### " heading does not end the section, because only a line starting with "## " does.
        var rows = readme.Skip(start + 1).TakeWhile(l => !l.StartsWith("## ")).Where(l => l.StartsWith("| `")).ToList();
        // The name must be followed by a closing backtick or a space. Otherwise a row for a longer
        // option, such as --frames-x, would pass for --frames.
        foreach (var k in RunOptions.Known.Where(k => !k.Hidden))
            Assert.True(rows.Any(r => r.StartsWith($"| `{k.Name}`") || r.StartsWith($"| `{k.Name} ")), $"README's options table has no row for {k.Name}");
    }

    [Fact]
    public void Usage_lists_every_known_switch_once()
    {
        var usage = RunOptions.Usage;
        foreach (var k in RunOptions.Known)
        {
            // The spaces around the name keep a longer switch from standing in for a shorter one.
            // A hidden name may not occur anywhere in the text, not even inside another word.
            if (k.Hidden) Assert.DoesNotContain(k.Name, usage);
            else Assert.Contains("  " + k.Name + " ", usage);
        }
        Assert.Equal(RunOptions.Known.Count, RunOptions.Known.Select(k => k.Name).Distinct().Count());
    }
}
