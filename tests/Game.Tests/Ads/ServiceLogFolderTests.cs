/*
 * Ties each service's late output to the data folder that was current when the request was made.
 * The tests create one SaveFolder, send a request, create a second folder that takes over, and
 * only then wait for the answer. That order is the point: a request sent after the second folder
 * would prove nothing.
 */
using Engine;
using Game.Tests.Core;
using Services;
using Services.Ads;
using Services.RemoteConfig;

namespace Game.Tests.Ads;

/// <summary>A stand-in's answer that arrives after the data folder changed (a new run, a demo's folder, the next test)
/// logs and keeps its files where it was asked for, and leaves the new folder alone.</summary>
public sealed class ServiceLogFolderTests
{
    private static bool HasLog(string folder) => File.Exists(Path.Combine(folder, ServiceLog.FileName));

    [Fact]
    public void An_ad_answer_due_after_the_folder_changed_logs_into_the_folder_of_its_request()
    {
        using var asked = new SaveFolder();
        double now = 0;
        // The worker runs on this hand-set clock, so the answer due at 1 cannot run until Advance
        // moves the time to 2. Volatile access makes the new time visible to the worker's thread.
        using var worker = new SdkWorker(() => Volatile.Read(ref now));
        worker.Post(1, () => ServiceLog.Write("test", "answer"));

        using var later = new SaveFolder();
        worker.Advance(() => Volatile.Write(ref now, 2));

        Assert.Contains("\"answer\"", File.ReadAllText(Path.Combine(asked.Path, ServiceLog.FileName)));
        Assert.False(HasLog(later.Path));
    }

    [Fact]
    public async Task A_remote_fetch_answered_after_the_folder_changed_keeps_its_cache_and_log_in_the_folder_of_its_request()
    {
        using var asked = new SaveFolder();
        // No DataFolder is set here, so the service has to take the folder from its surroundings;
        // the 200 ms leave time to switch it.
        var service = new RemoteConfigService
        {
            Script = new FetchScript { Latency = TimeSpan.FromMilliseconds(200), Values = ServedValues.Parse("""{ "k": 1 }""") },
        };
        service.FetchConfigs(null, null);

        using var later = new SaveFolder();
        await service.LastFetch.WaitAsync(TimeSpan.FromSeconds(5));

        Assert.True(File.Exists(Path.Combine(asked.Path, RemoteConfigService.CacheFileName)));
        Assert.Contains("fetch_completed", File.ReadAllText(Path.Combine(asked.Path, ServiceLog.FileName)));
        // A folder that was never created counts as untouched, and GetFiles would throw on it.
        Assert.Empty(Directory.Exists(later.Path) ? Directory.GetFiles(later.Path) : []);
    }

    [Fact]
    public async Task An_analytics_check_finished_after_the_folder_changed_logs_into_the_folder_of_its_request()
    {
        using var asked = new SaveFolder();
        var check = new AnalyticsSdk().CheckAndFixDependenciesAsync();

        using var later = new SaveFolder();
        await check.WaitAsync(TimeSpan.FromSeconds(5));

        Assert.Contains("check_dependencies_done", File.ReadAllText(Path.Combine(asked.Path, ServiceLog.FileName)));
        Assert.False(HasLog(later.Path));
    }
}
