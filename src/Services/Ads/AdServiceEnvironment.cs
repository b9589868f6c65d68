namespace Services.Ads;

/// <summary>What both ad stand-ins share: the worker thread their answers come from, the script of their
/// behaviour, and the display their ads appear on.</summary>
public sealed class AdServiceEnvironment
{
    private static AdServiceEnvironment? shared;
    private IAdDisplay? display;
    private readonly Task<AdServiceSettings> settingsRead;
    private readonly Lazy<AdServiceSettings> settings;

    public AdServiceEnvironment(SdkWorker worker, AdServiceSettings settings, IAdDisplay? display = null)
        : this(worker, Task.FromResult(settings), display)
    {
    }

    /// <summary>With the script still being read (off the frame); <see cref="Settings"/> waits for it when first needed.</summary>
    public AdServiceEnvironment(SdkWorker worker, Task<AdServiceSettings> settings, IAdDisplay? display = null)
    {
        Worker = worker;
        settingsRead = settings;
        this.settings = new Lazy<AdServiceSettings>(Resolve, LazyThreadSafetyMode.ExecutionAndPublication);
        this.display = display;
    }

    /// <summary>How long a first use waits for the script before going on with the built-in behaviour.</summary>
    public static readonly TimeSpan SettingsWait = TimeSpan.FromSeconds(2);

    /// <summary>The run's environment: a real-time worker and the script from the data folder.</summary>
    public static AdServiceEnvironment Shared
    {
        get
        {
            if (shared != null) return shared;
            Runtime.AddSystem(ResetHook.Instance);
            var folder = Application.PersistentDataPath;
            return shared = new AdServiceEnvironment(new SdkWorker(), Task.Run(() => AdServiceSettings.Load(folder)));
        }
    }

    // A fresh engine (the next test) gets no answer to a request of the game before it: the shared worker's queue goes.
    private sealed class ResetHook : IEngineSystem
    {
        public static readonly ResetHook Instance = new();
        public void Reset() => shared?.Worker.DropPending();
    }

    public SdkWorker Worker { get; }
    /// <summary>The script. It is read on the pool when the environment is made, long before the SDKs start, so the
    /// first use normally finds it ready; one that does not waits at most <see cref="SettingsWait"/>.</summary>
    public AdServiceSettings Settings => settings.Value;

    private AdServiceSettings Resolve()
    {
        if (settingsRead.Wait(SettingsWait)) return settingsRead.Result;
        Log.Warning($"{AdServiceSettings.FileName} still being read after {SettingsWait.TotalSeconds:0} s: ad stand-ins use their built-in behaviour");
        return AdServiceSettings.Default;
    }

    /// <summary>The display given, else the run's overlay once it exists (the ad kit makes it on the main thread).</summary>
    public IAdDisplay? Display
    {
        get => display ?? AdOverlay.Instance;
        set => display = value;
    }

    public static bool Online => Application.InternetReachability != NetworkReachability.NotReachable;
}

public enum AdErrorCode { NoFill = 204, NetworkError = -1009, NotInitialized = -5, AdNotReady = -24, DisplayFailed = -23 }

/// <summary>An ad as an event reports it. The revenue is in US dollars.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, double Revenue);

/// <summary>An error as an event reports it; <see cref="Code"/> is logged by its name.</summary>
public sealed record AdErrorInfo(AdErrorCode Code, string Message);

/// <summary>The mediation SDK's configuration handed to its ready notification.</summary>
public sealed record SdkConfiguration(bool ConsentGiven, string CountryCode);
