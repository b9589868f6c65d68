using System.Text;
using Engine;
using Game.Tests.Core;
using Services;
using Services.Ads;
using Services.RemoteConfig;

namespace Game.Tests.Ads;

/// <summary>The files anyone can put in the data folder for the service stand-ins (and the preferences): what stands
/// in their place that is not a small regular file is refused without waiting, logged once, and the built-in
/// behaviour goes on.</summary>
public sealed class ServiceFileTests : IDisposable
{
    private static readonly TimeSpan Hang = TimeSpan.FromSeconds(10);
    private readonly SaveFolder folder = new();
    private readonly LogCapture log = new();

    public ServiceFileTests()
    {
        Runtime.Reset();
        Directory.CreateDirectory(folder.Path);
    }

    public void Dispose()
    {
        Runtime.Reset();
        log.Dispose();
        folder.Dispose();
    }

    public enum Entry { Pipe, Folder, Huge }

    // 50 MB that would parse and change what the service does, were it read.
    private static string Huge(string json) => json[..^1] + ", \"pad\": \"" + new string(' ', 50 * 1024 * 1024) + "\" }";

    private static void Place(string path, Entry entry, string hugeJson)
    {
        switch (entry)
        {
            case Entry.Pipe:
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
                break;
            case Entry.Folder: Directory.CreateDirectory(path); break;
            case Entry.Huge: File.WriteAllText(path, Huge(hugeJson)); break;
        }
    }

    private static async Task<T> Within<T>(Func<T> work)
    {
        var task = Task.Run(work);
        Assert.Same(task, await Task.WhenAny(task, Task.Delay(Hang))); // else the call waited on what stands there
        return await task;
    }

    public static TheoryData<string, Entry> Cases()
    {
        var rows = new TheoryData<string, Entry>();
        foreach (var file in new[] { RemoteConfigService.OverrideFileName, AdServiceSettings.FileName, ServiceLog.FileName, Prefs.FileName })
            foreach (var entry in Enum.GetValues<Entry>())
                rows.Add(file, entry);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task What_is_not_a_small_regular_file_is_refused_once_without_waiting(string file, Entry entry)
    {
        var path = Path.Combine(folder.Path, file);
        switch (file)
        {
            case RemoteConfigService.OverrideFileName:
            {
                Place(path, entry, """{ "latencyMs": 0, "values": { "GameScreens": 1 } }""");
                var service = new RemoteConfigService { DataFolder = folder.Path };
                FetchResponse? answer = null;
                service.FetchCompleted += r => answer = r;
                // Twice, as a run does (start-up, then the fetch): the refusal is logged once.
                await Within(() => { service.InitializeServicesAsync(); service.FetchConfigs(null, null); return 0; });
                await service.LastFetch.WaitAsync(Hang);
                Assert.Equal(ConfigOrigin.Default, answer?.Origin);
                Assert.Equal(3, service.AppConfig.GetInt("GameScreens")); // the shipped defaults
                break;
            }
            case AdServiceSettings.FileName:
            {
                Place(path, entry, """{ "mediation": { "formats": { "banner": { "fill": 0 } } } }""");
                var settings = await Within(() => AdServiceSettings.Load(folder.Path));
                Assert.Equal(1.0, settings.Resolve(AdSdkNames.Mediation, AdFormats.Banner, "u:1").Fill);
                break;
            }
            case ServiceLog.FileName:
            {
                Place(path, entry, "{}");
                await Within(() => { ServiceLog.Write("test", "one"); ServiceLog.Write("test", "two"); return 0; });
                if (entry == Entry.Huge)
                {
                    // A log far past its size is rolled over, not refused: the next line starts a new file.
                    Assert.Equal(2, File.ReadAllLines(path).Length);
                    Assert.True(new FileInfo(ServiceLog.PreviousPath(path)).Length > ServiceLog.RollOverBytes);
                    return;
                }
                break;
            }
            case Prefs.FileName:
            {
                Place(path, entry, """{ "ConsentAd": "1" }""");
                Prefs.Reload();
                Assert.Equal(7, await Within(() => Prefs.GetInt("ConsentAd", 7)));
                break;
            }
        }
        var refusals = log.Of(LogType.Warning).Where(m => m.Contains(path, StringComparison.Ordinal)).ToList();
        Assert.Single(refusals);
        Assert.Contains("refused", refusals[0]);
    }

    [Fact]
    public void The_service_log_rolls_over_at_its_size_keeping_one_previous_file()
    {
        var path = Path.Combine(folder.Path, ServiceLog.FileName);
        var previous = ServiceLog.PreviousPath(path);
        const int lines = 2000; // about 4 MB: the log rolls over several times
        for (int n = 0; n < lines; n++) ServiceLog.Write("test", "line", ("n", n), ("pad", new string('x', 2000)));

        Assert.Equal([ServiceLog.FileName, Path.GetFileName(previous)],
            Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.InRange(new FileInfo(path).Length, 1, ServiceLog.RollOverBytes);
        Assert.InRange(new FileInfo(previous).Length, ServiceLog.RollOverBytes / 2, ServiceLog.RollOverBytes);
        // Nothing is lost across the roll-over: the previous file's last line comes just before the current one's first.
        Assert.Equal(Number(File.ReadLines(previous).Last()) + 1, Number(File.ReadLines(path).First()));
        Assert.Equal(lines - 1, Number(File.ReadLines(path).Last()));
    }

    private static int Number(string line) => System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("n").GetInt32();
}
