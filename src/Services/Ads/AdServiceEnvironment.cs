namespace Services.Ads;

/// <summary>What both ad stand-ins share: the worker thread their answers come from, the script of their
/// behaviour, and the display their ads appear on.</summary>
public sealed class AdServiceEnvironment
{
    private static AdServiceEnvironment? shared;
    private IAdDisplay? display;

    public AdServiceEnvironment(SdkWorker worker, AdServiceSettings settings, IAdDisplay? display = null)
    {
        Worker = worker;
        Settings = settings;
        this.display = display;
    }

    /// <summary>The run's environment: a real-time worker and the script from the data folder.</summary>
    public static AdServiceEnvironment Shared
    {
        get
        {
            if (shared != null) return shared;
            Runtime.AddSystem(ResetHook.Instance);
            return shared = new AdServiceEnvironment(new SdkWorker(), AdServiceSettings.Load(Application.PersistentDataPath));
        }
    }

    // A fresh engine (the next test) gets no answer to a request of the game before it: the shared worker's queue goes.
    private sealed class ResetHook : IEngineSystem
    {
        public static readonly ResetHook Instance = new();
        public void Reset() => shared?.Worker.DropPending();
    }

    public SdkWorker Worker { get; }
    public AdServiceSettings Settings { get; }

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
