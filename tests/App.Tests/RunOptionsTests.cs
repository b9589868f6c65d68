/*
 * Pins down the command line rules of RunOptions without starting the game. Parse returns the
 * options and reports a problem through its out parameter, null when the line is accepted, so each
 * case checks that text as well as the values. The last test keeps the usage text in step with the
 * Known table.
 */
namespace App.Tests;

public class RunOptionsTests
{
    /// <summary>
    /// Rows without --frames expect 0, so 0 stands for "not given"; that is why an explicit 0 is
    /// refused below. The third row sits exactly on the upper limit of 10,000,000.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, 0, null)]
    [InlineData(new[] { "--headless", "--frames", "300", "--stats" }, true, 300, null)]
    [InlineData(new[] { "--scene", "Ranch", "--frames", "10000000" }, false, 10_000_000, "Ranch")]
    [InlineData(new[] { "--scene", "models", "--view", "pens", "--quality", "0" }, false, 0, "models")]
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
    /// A known switch is not taken as a value, so "--frames --stats" lacks one, while "-5" is read
    /// as a value and refused as not positive. 10000001 is one past the limit, and the 23-digit
    /// number, which overflows even a long, must still be called too large, not malformed. Switch
    /// names are case-sensitive.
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
    public void Refuses_a_bad_command_line_in_one_line(string[] args, string expected)
    {
        RunOptions.Parse(args, out var error);
        Assert.NotNull(error);
        Assert.Contains(expected, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Usage_lists_every_known_switch_once()
    {
        var usage = RunOptions.Usage;
        foreach (var k in RunOptions.Known)
        {
            // The spaces around the name make it a whole-word match: without the trailing one,
            // "-zoq-autotest" would be found inside "-zoq-autotest-verify". Hidden switches are
            // searched without spaces, so they may not appear even as part of another word.
            if (k.Hidden) Assert.DoesNotContain(k.Name, usage);
            else Assert.Contains("  " + k.Name + " ", usage);
        }
        Assert.Equal(RunOptions.Known.Count, RunOptions.Known.Select(k => k.Name).Distinct().Count());
    }
}
