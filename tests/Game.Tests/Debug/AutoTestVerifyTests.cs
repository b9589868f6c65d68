/*
 * Checks how the play test hands its final state to a later VERIFY run. The file tests write and
 * read expect.json alone. The full runs load the gameplay scene, save, write the expected state
 * and reset the engine, then RunVerify boots the test again, and its report is compared line by
 * line. The save has to be on disk before the reset, because the second game knows only what it
 * restores from there. Smaller tests cover the comparison rules for cash and ids, the save check
 * and the biome names.
 */
using System.Text;
using Engine;
using Game.Tests.Core;
using ZOQ;

namespace Game.Tests.Debug;

/// <summary>The expected-state file and the VERIFY mode, on the shipped gameplay scene.</summary>
public class AutoTestVerifyTests() : PlayTestFixture("autotest-verify-")
{
    /// <summary>
    /// Lies in the same folder that RunVerify passes to the boot, which is how the run finds it.
    /// </summary>
    private string ExpectPath => Path.Combine(outDir, AutoTest.ExpectFile);

    private static GameManager LoadGame()
    {
        GamePlayScene.Register(0);
        Runtime.Scenes.LoadFirstScene(SceneNames.GamePlay);
        // One frame lets the scene's objects start before the manager is handed out.
        Runtime.Step(Dt);
        return GameManager.I!;
    }

    [Fact]
    public void ExpectedState_RoundTrips_InItsOrder_With64BitTicksExact()
    {
        // Doubles near 6.4e17 lie 128 apart, so this odd tick count would come back changed if it
        // passed through one. The text check and the round trip both need the exact digits.
        var state = new AutoTest.VerifyData
        {
            cash = 4991690.25, power = 700, level = 5, animals = 3, placed = 2, foods = 2, barTier = 1, aiAnimals = 6,
            equipped = "apple", adUnlockedTicks = 639_012_345_678_901_237, // not representable as a double
        };
        AutoTest.WriteExpected(ExpectPath, state);
        var bytes = File.ReadAllBytes(ExpectPath);
        Assert.NotEqual(0xEF, bytes[0]); // no byte-order mark
        var text = Encoding.UTF8.GetString(bytes);
        Assert.Contains("\"adUnlockedTicks\": 639012345678901237", text);
        string[] keys = ["cash", "power", "level", "animals", "placed", "foods", "barTier", "aiAnimals", "equipped", "adUnlockedTicks"];
        var positions = keys.Select(k => text.IndexOf("\"" + k + "\"", StringComparison.Ordinal)).ToList();
        // Sorting leaves the positions unchanged only if the keys stand in the file in this order.
        Assert.Equal(positions.Order(), positions);
        // Ten members and the two braces make 12 lines, which also rules out a line break at the
        // end.
        Assert.Equal(keys.Length + 2, text.Split('\n').Length); // one member per line

        Assert.True(AutoTest.TryReadExpected(ExpectPath, out var back, out _));
        Assert.Equivalent(state, back);
    }

    [Fact]
    public void ExpectedState_MissingMembersStayDefault_UnknownOnesAreIgnored()
    {
        File.WriteAllText(ExpectPath, "{\"power\": 12, \"colour\": \"blue\"}");
        Assert.True(AutoTest.TryReadExpected(ExpectPath, out var back, out _));
        Assert.Equal(12, back.power);
        Assert.Equal(0, back.adUnlockedTicks);
        Assert.Null(back.equipped);
    }

    /// <summary>
    /// Covers text that is no JSON, JSON of the wrong shape, and values that do not fit their
    /// member: 1e30 is far beyond a 64-bit integer. The last row is well-formed, but its 16
    /// characters around the filler push it over the size limit, so size alone can refuse it.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "not json at all", "does not parse" },
        { "", "does not parse" },
        { "null", "does not parse" },
        { "[1, 2]", "does not parse" },
        { "{\"power\": \"lots\"}", "does not parse" },
        { "{\"adUnlockedTicks\": 1e30}", "does not parse" },
        { "{\"cash\": 1, ", "does not parse" },
        { "{\"equipped\": \"" + new string('x', AutoTest.ExpectMaxBytes) + "\"}", "more than the" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ExpectedState_ABadFileIsAOneLineProblem_NotAnException(string content, string problem)
    {
        File.WriteAllText(ExpectPath, content);
        Assert.False(AutoTest.TryReadExpected(ExpectPath, out var back, out var text));
        Assert.Contains(problem, text);
        Assert.DoesNotContain('\n', text);
        // Even after a failure the caller gets an object, so reading its members does not throw.
        Assert.NotNull(back);
    }

    private string[] VerifyReport() => File.ReadAllLines(Path.Combine(outDir, AutoTest.VerifyReportFile));

    /// <summary>
    /// Boots the test before the scene loads, then steps until it asks to quit, for at most 360
    /// frames or six seconds. Reaching that limit raises no error here, so callers have to check
    /// the report or the quit request.
    /// </summary>
    private void RunVerify()
    {
        AutoTest.Boot(new AutoTestSwitches(true, true, outDir, false, null));
        LoadGame();
        for (int i = 0; i < 60 * 6 && !Application.QuitRequested; i++) Runtime.Step(Dt);
    }

    [Fact]
    public void Verify_OnTheGameThePlayThroughLeft_PassesEveryCheck()
    {
        var gm = LoadGame();
        gm.player!.AddCash(1234);
        gm.player.S.throwPower = 55;
        gm.Save!.monetization.specialBarUnlockedUntilTicks = 639_012_345_678_901_237;
        gm.SaveNow();
        // Saves are written off the frame, so this one must land before the reset ends the game
        // that made it.
        SaveFolder.LetPendingSavesLand();
        AutoTest.WriteExpected(ExpectPath, AutoTest.CurrentState());
        Runtime.Reset();

        RunVerify();
        var lines = VerifyReport();
        Assert.EndsWith("=== VERIFY RESULT: 10 passed, 0 failed", lines[^1]);
        Assert.Contains(lines, l => l.Contains("PASS  E4 rewarded-ad unlock restored"));
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void Verify_WithAChangedRestore_FailsTheChecksThatDiffer()
    {
        var gm = LoadGame();
        gm.SaveNow();
        SaveFolder.LetPendingSavesLand();
        // Changed after the save, so file and save differ in exactly two members. The other eight
        // of the ten checks must still pass.
        var state = AutoTest.CurrentState();
        state.power += 1;
        state.adUnlockedTicks = 639_012_345_678_901_237;
        AutoTest.WriteExpected(ExpectPath, state);
        Runtime.Reset();

        RunVerify();
        var lines = VerifyReport();
        Assert.Contains(lines, l => l.Contains("FAIL  E4 Throw Power restored  "));
        Assert.Contains(lines, l => l.Contains("FAIL  E4 rewarded-ad unlock restored  "));
        Assert.EndsWith("=== VERIFY RESULT: 8 passed, 2 failed", lines[^1]);
    }

    /// <summary>
    /// Pending earnings are added to the cash before comparing: 90 + 10 reaches 100. Against a
    /// saved 100 the lowest accepted sum is 99.9, so 99.8 fails.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 100, true)]
    [InlineData(90, 10, 100, true)]     // the offline earnings not yet claimed count
    [InlineData(90, 0, 100, false)]
    [InlineData(99.9, 0, 100, true)]    // 0.1 % short at most
    [InlineData(99.8, 0, 100, false)]
    public void CashCheck_CountsThePendingOfflineEarnings_AndAllowsATenthOfAPercent(double cash, double pending, double saved, bool ok) =>
        Assert.Equal(ok, AutoTest.CashRestored(cash, pending, saved));

    /// <summary>
    /// No equipped item may be null in the game and an empty string in the file; the two count as
    /// equal.
    /// </summary>
    [Theory]
    [InlineData("Carrot", "Carrot", true)]
    [InlineData("carrot", "Carrot", false)]  // exact: letter case counts
    [InlineData(null, "", true)]
    [InlineData(null, "carrot", false)]
    public void EquippedCheck_IsExactAndCaseSensitive(string? now, string? saved, bool same) =>
        Assert.Equal(same, AutoTest.SameId(now, saved));

    [Fact]
    public void Verify_CashCheck_LooksAtTheCashAsRestored_NotAtWhatTheIncomeAddedDuringItsPause()
    {
        var gm = LoadGame();
        var p = gm.player!;
        // Income of 5 % of the cash a second: the 2.5 s pause adds 10 %, far more than the 0.5 % the restore lost.
        p.AddAnimal(gm.config!.allAnimals[0], Mutation.Normal, SizeClass.Normal, out _);
        // With no income the cash below would be zero, and scaling zero would leave nothing to
        // detect.
        Assert.True(p.IncomePerSecond > 0);
        p.S.cash = p.IncomePerSecond * 20;
        gm.SaveNow();
        SaveFolder.LetPendingSavesLand();
        var state = AutoTest.CurrentState();
        // Asks for 0.5 % more than was saved, five times the tenth of a percent that the check
        // forgives, so the restored cash must fail.
        state.cash *= 1.005;
        AutoTest.WriteExpected(ExpectPath, state);
        Runtime.Reset();

        RunVerify();
        var lines = VerifyReport();
        Assert.Contains(lines, l => l.Contains("FAIL  E4 cash restored (+offline earnings)  "));
    }

    [Fact]
    public void Verify_WithABadFile_ReportsTheProblemAndStillEndsWithTheResult()
    {
        File.WriteAllText(ExpectPath, "{ this is not it");
        RunVerify();
        var lines = VerifyReport();
        Assert.Contains(lines, l => l.Contains("FAIL  E verify data readable  expect.json does not parse: "));
        // Two checks in all instead of ten: the comparisons of restored values are not made when
        // the file cannot be read.
        Assert.EndsWith("=== VERIFY RESULT: 1 passed, 1 failed", lines[^1]);
    }

    [Fact]
    public void Verify_WithoutTheFile_OneFailAndAQuit_NoResultLine()
    {
        RunVerify();
        var lines = VerifyReport();
        // The missing file ends the run at once, so this failure is the last line of the report.
        Assert.EndsWith("FAIL  E verify data exists  ", lines[^1]);
        Assert.DoesNotContain(lines, l => l.Contains("RESULT"));
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void SaveWritten_NeedsASaveFromAfterTheCall_NotJustAFile()
    {
        var gm = LoadGame();
        gm.SaveNow();
        SaveFolder.LetPendingSavesLand();
        // One tick past the present, so the save just written counts as too old although its file
        // exists.
        long after = Clock.UtcNowTicks + 1;
        Assert.True(SaveManager.HasSave());
        Assert.False(AutoTest.SaveWrittenSince(after)); // a stale file
        // Puts the clock a full second past the threshold, so the next save is stamped clearly
        // later.
        Clock.SetUtcNow(() => new DateTime(after + TimeSpan.TicksPerSecond, DateTimeKind.Utc));
        gm.SaveNow(); // written off the frame: the check looks until it lands
        SaveFolder.LetPendingSavesLand();
        Assert.True(AutoTest.SaveWrittenSince(after));
    }

    [Fact]
    public void BiomeNames_AreTheConfiguredOnes_AndAQuestionMarkOutsideTheList()
    {
        var gm = LoadGame();
        var biomes = gm.config!.biomes;
        Assert.Equal(biomes[0].displayName, AutoTest.GameConfig_BiomeName(0));
        Assert.Equal("?", AutoTest.GameConfig_BiomeName(-1));
        // Count is the first index past the end, the usual place for an off-by-one slip.
        Assert.Equal("?", AutoTest.GameConfig_BiomeName(biomes.Count));
    }
}
