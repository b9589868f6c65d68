using System.Text.Json.Nodes;

namespace App.Tests;

/// <summary>The freeze watchdog for real: the game blocks its own main thread, relaunches itself once and the
/// new copy carries on from the save.</summary>
public class FreezeRestartTests
{
    private const string Restarted = "Started again after a main thread freeze";

    [Fact]
    public void A_seven_second_freeze_relaunches_the_game_once_and_the_new_copy_keeps_the_progress()
    {
        using var data = new TempFolder();
        Assert.Equal(0, AppProcess.Run(data.Path, "--headless", "--frames", "3", "--scene", "GamePlay").Code);
        var savePath = data.File("zoq_save.json");
        var save = JsonNode.Parse(File.ReadAllText(savePath))!;
        save["player"]!["cash"] = 123456.0;
        File.WriteAllText(savePath, save.ToJsonString());

        // The new copy gets the same arguments, so it freezes too: being a fresh relaunch, it must not relaunch again.
        using var game = new AppProcess(data.Path, "--headless", "--frames", "240", "--scene", "GamePlay", "--test-freeze", "7");
        var (code, output, err) = game.Wait(90);
        var all = output + err;

        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Equal(2, Count(all, "Detected main thread freeze!"));
        Assert.Equal(1, Count(all, Restarted));
        Assert.Equal(1, Count(all, "not restarting again"));
        var after = JsonNode.Parse(File.ReadAllText(savePath))!;
        Assert.True((double)after["player"]!["cash"]! >= 123456.0, "the relaunched game went on from the save");
        Assert.Equal(2, Count(output, "Save status: loaded")); // the frozen copy and the new one both loaded it
    }

    private static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
