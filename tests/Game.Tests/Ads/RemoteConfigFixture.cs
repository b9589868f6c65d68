using Engine;
using Game.Tests.Core;
using Services.RemoteConfig;

namespace Game.Tests.Ads;

/// <summary>A fresh engine and data folder with a remote configuration service of the test's own, plus helpers that
/// pump frames while the service's worker thread answers.</summary>
internal sealed class RemoteConfigFixture : IDisposable
{
    public readonly SaveFolder Folder = new();
    public readonly LogCapture Log = new();
    public readonly RemoteConfigService Service;
    private readonly RemoteConfigService previous = RemoteConfigService.Instance;
    private int awaitedFetch = 1;

    public RemoteConfigFixture(FetchScript? script = null)
    {
        Runtime.Reset();
        Service = new RemoteConfigService
        {
            DataFolder = Folder.Path,
            Script = script ?? new FetchScript { Latency = TimeSpan.Zero, Values = ServedValues.Empty },
        };
        RemoteConfigService.Instance = Service;
    }

    /// <summary>The remote configuration on an object of its own, linked to the ad manager (made when there is none), as the game sets it up.</summary>
    public RemoteConfigurationSetting Create(bool consent = true)
    {
        if (consent) Prefs.SetInt(AdsConsentFirstController.ConsentKey, 1);
        awaitedFetch = Service.FetchCount + 1;
        var ads = AdsManager.instance.IsAlive() ? AdsManager.instance : new GameObject("AdsManager").AddComponent<AdsManager>();
        var remote = new GameObject("RemoteConfig").AddComponent<RemoteConfigurationSetting>();
        remote.adsManager = ads;
        return remote;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds (the worker thread needs real time to answer).</summary>
    public void PumpUntil(Func<bool> done, int timeoutMs = 5000)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (!done())
        {
            if (Environment.TickCount64 > until) throw new TimeoutException("condition not reached while pumping frames");
            Runtime.Step(1f / 60f);
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits for the last fetch's background work, then runs one frame so its notification is applied.</summary>
    public void FinishFetch()
    {
        WaitForWorker();
        Runtime.Step(1f / 60f);
    }

    /// <summary>Waits, without running a frame, until the service's worker has finished with the last fetch.</summary>
    public void WaitForWorker()
    {
        PumpUntil(() => Service.FetchCount >= awaitedFetch);
        Assert.True(SpinWait.SpinUntil(() => Service.LastFetch.IsCompleted, 5000), "fetch did not finish");
        awaitedFetch = Service.FetchCount + 1;
    }

    public int SdkStarts => Log.Lines.Count(l => l.message == "Initial Max AppLovin");

    public void Dispose()
    {
        Runtime.Reset();
        RemoteConfigService.Instance = previous;
        Log.Dispose();
        Folder.Dispose();
    }
}
