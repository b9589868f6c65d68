using Engine;
using Game.Tests.Core;
using Services;
using Services.Ads;
using ZOQ;

namespace Game.Tests.Ads;

/// <summary>A fresh engine with the ad manager over stand-in SDKs of the test's own. The SDKs answer on their real
/// worker thread, but against a manual clock: <see cref="Pump"/> moves that clock and the engine's frames together,
/// so every latency is exact and every answer still crosses from the worker to the main thread.</summary>
internal sealed class AdKitFixture : IDisposable
{
    public readonly SaveFolder Folder = new();
    public readonly LogCapture Log = new();
    public readonly SdkWorker Worker;
    public readonly AdServiceSettings Settings;
    public readonly MediationSdk Mediation;
    public readonly DirectAdSdk Direct;
    public readonly AnalyticsSdk Analytics = new();
    public readonly AttributionSdk Attribution = new();
    public readonly RemoteConfigurationSetting Remote;
    public DateTime Utc = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    private double workerNow;

    private readonly MediationSdk previousMediation = MediationSdk.Instance;
    private readonly DirectAdSdk previousDirect = DirectAdSdk.Instance;
    private readonly AnalyticsSdk previousAnalytics = AnalyticsSdk.Instance;
    private readonly AttributionSdk previousAttribution = AttributionSdk.Instance;

    /// <param name="script">The stand-ins' script (see <see cref="AdServiceSettings"/>); every latency 0 unless it says otherwise.</param>
    public AdKitFixture(string script = "{}", int memoryMb = 4096)
    {
        Runtime.Reset();
        MainThread.Clear();
        Application.SystemMemorySizeMb = memoryMb;
        Clock.SetUtcNow(() => Utc);
        Worker = new SdkWorker(() => Volatile.Read(ref workerNow));
        Settings = AdServiceSettings.FromJson(script);
        foreach (var sdk in new[] { AdSdkNames.Mediation, AdSdkNames.Direct })
        foreach (var format in new[] { AdFormats.Banner, AdFormats.MRec, AdFormats.Interstitial, AdFormats.Rewarded, AdFormats.AppOpen })
            if (!script.Contains($"\"{format}\"", StringComparison.Ordinal)) Settings.Script(sdk, format, """{ "latency": 0 }""");
        var env = new AdServiceEnvironment(Worker, Settings);
        Mediation = MediationSdk.Instance = new MediationSdk(env);
        Direct = DirectAdSdk.Instance = new DirectAdSdk(env);
        AnalyticsSdk.Instance = Analytics;
        AttributionSdk.Instance = Attribution;
        Prefs.SetInt(AdsConsentFirstController.ConsentKey, 1);

        // The switches as a served fetch leaves them; the component never starts, so no fetch of its own runs.
        var holder = new GameObject("RemoteSwitches");
        holder.SetActive(false);
        Remote = holder.AddComponent<RemoteConfigurationSetting>();
    }

    /// <summary>The ad manager, woken and started as the scene would (switches and choices set before it wakes).</summary>
    public AdsManager CreateManager(Action<AdsManager>? tune = null)
    {
        var go = new GameObject("AdsManager");
        go.SetActive(false);
        var ads = go.AddComponent<AdsManager>();
        ads.remoteSetting = Remote;
        var notice = new GameObject("NoAdLoaded");
        notice.SetActive(false);
        ads.NoAdLoaded = notice;
        tune?.Invoke(ads);
        go.SetActive(true);
        Runtime.Step(1f / 60f);
        return ads;
    }

    /// <summary>A manager whose SDKs have started and reported ready, with their first loads answered.</summary>
    public AdsManager Started(Action<AdsManager>? tune = null)
    {
        var ads = CreateManager(tune);
        ads.InitializeMaxlovin();
        Pump(2.5f);
        return ads;
    }

    /// <summary>Runs <paramref name="seconds"/> of frames; before each, the SDK clock (and the UTC clock) move by one
    /// frame and the worker delivers whatever fell due.</summary>
    public void Pump(float seconds, float dt = 0.05f)
    {
        int frames = Math.Max(1, (int)MathF.Round(seconds / dt));
        for (int i = 0; i < frames; i++) Frame(dt);
    }

    public void Frame(float dt = 0.05f) => MeasuredFrame(dt);

    /// <summary>One <see cref="Frame"/>; returns what the engine's frame allocated on this thread (the worker's
    /// hand-over not counted).</summary>
    public long MeasuredFrame(float dt = 0.05f)
    {
        Worker.Advance(() =>
        {
            workerNow += dt;
            Utc = Utc.AddSeconds(dt);
        });
        long before = GC.GetAllocatedBytesForCurrentThread();
        Runtime.Step(dt);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Moves the UTC clock alone (the wall clock jumps while the app is in the background).</summary>
    public void PassUtc(TimeSpan span) => Utc += span;

    public int Count(string line) => Log.Lines.Count(l => l.message == line);

    public void Dispose()
    {
        Worker.Dispose();
        MainThread.Clear();
        Runtime.Reset();
        MediationSdk.Instance = previousMediation;
        DirectAdSdk.Instance = previousDirect;
        AnalyticsSdk.Instance = previousAnalytics;
        AttributionSdk.Instance = previousAttribution;
        Log.Dispose();
        Folder.Dispose();
    }
}
