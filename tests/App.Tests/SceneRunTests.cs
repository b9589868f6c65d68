namespace App.Tests;

/// <summary>Every scene the game lists, started as a user starts it.</summary>
public class SceneRunTests
{
    private const int Frames = 30;

    // One process a scene, a few at a time: each starts in about a second, and a scene's fault (a missing
    // configuration, a builder that throws) is logged on its first frames.
    [Fact]
    public async Task Every_listed_scene_runs_headless_without_a_logged_exception()
    {
        var (code, listing, _) = AppProcess.Run(null, "--list-scenes");
        Assert.Equal(0, code);
        var scenes = listing.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' ')[0]).ToArray();
        Assert.Contains("player", scenes);
        Assert.Contains("GamePlay", scenes);

        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        await Parallel.ForEachAsync(scenes, new ParallelOptions { MaxDegreeOfParallelism = 4 }, async (scene, _) =>
        {
            await Task.Yield();
            using var data = new TempFolder();
            var (exit, _, err) = AppProcess.Run(data.Path, "--headless", "--frames", Frames.ToString(), "--scene", scene);
            var logged = err.Split('\n').FirstOrDefault(l => l.StartsWith("exception: ") || l.StartsWith("error: "));
            if (exit != 0 || logged != null) failures.Add($"{scene}: exit {exit}, {logged ?? err.Trim()}");
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures.Order(StringComparer.Ordinal)));
    }
}
