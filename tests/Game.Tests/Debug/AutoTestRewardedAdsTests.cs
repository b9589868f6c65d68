using Engine;
using Game.Tests.Core;
using ZOQ;

namespace Game.Tests.Debug;

/// <summary>The play-through's rewarded-ad step on the shipped gameplay scene: its checks pass only on what they saw
/// (an ad that showed, an unlock in the file written).</summary>
public class AutoTestRewardedAdsTests() : PlayTestFixture("autotest-ads-")
{
    public enum Fault { None, AdNeverShows, SaveNeverLands }

    /// <summary>Runs the step alone on a fresh game and returns the report's check lines.</summary>
    private List<string> RunStep(Fault fault)
    {
        var test = AutoTest.Boot(new AutoTestSwitches(true, false, outDir, false, null));
        test.startsItsMode = false;
        GamePlayScene.Register(0);
        Runtime.Scenes.LoadFirstScene(SceneNames.GamePlay);
        Runtime.Step(Dt);
        ZOQ.AdsManager.I!.simulatedNoFillChance = fault == Fault.AdNeverShows ? 1 : 0;
        if (fault == Fault.SaveNeverLands)
        {
            // A folder in the main file's place: every later save fails, the game's memory still holds the unlock.
            SaveFolder.LetPendingSavesLand();
            File.Delete(SaveManager.MainPath);
            Directory.CreateDirectory(Path.Combine(SaveManager.MainPath, "in-the-way"));
        }
        bool done = false;
        IEnumerator<Wait> Step()
        {
            yield return Wait.For(test.RewardedAdsAndSpecialBar());
            done = true;
        }
        test.StartRoutine(Step());
        for (int i = 0; i < 60 * 40 && !done; i++)
        {
            Runtime.Step(Dt);
            if (i % 30 == 0) SaveFolder.LetPendingSavesLand(); // the saves of each ad's result, written off the frame
        }
        Assert.True(done, "the step did not finish");
        return File.ReadAllLines(Path.Combine(outDir, AutoTest.RunReportFile)).Where(l => l.Contains("PASS  ") || l.Contains("FAIL  ")).ToList();
    }

    private static string Line(List<string> lines, string label) => Assert.Single(lines, l => l.Contains("  " + label + "  "));

    [Theory]
    [InlineData(Fault.None, "PASS", "PASS", "PASS")]
    [InlineData(Fault.AdNeverShows, "FAIL", "FAIL", "FAIL")]
    [InlineData(Fault.SaveNeverLands, "PASS", "PASS", "FAIL")]
    public void The_checks_pass_only_on_what_they_saw(Fault fault, string skipped, string unlocked, string saved)
    {
        var lines = RunStep(fault);
        Assert.Contains(skipped + "  D6 skipped ad grants nothing", Line(lines, "D6 skipped ad grants nothing"));
        Assert.Contains(unlocked + "  D2-4 completed ads unlock the special bar", Line(lines, "D2-4 completed ads unlock the special bar"));
        Assert.Contains(saved + "  D3 progress saved", Line(lines, "D3 progress saved"));
    }
}
