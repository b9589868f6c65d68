namespace Services.RemoteConfig;

/// <summary>Stand-in for a remote configuration service. It serves key/value pairs that the app reads with typed
/// getters. A fetch answers asynchronously after a latency, on a worker thread as a real service's network callback
/// would: with the remote values when the remote side answers (and keeps them as the cache), otherwise with the
/// cached values, otherwise with the app's shipped defaults; the notification says which.
///
/// The "remote side" is the override file "remote_config.json" in the data folder (see <see cref="FetchScript"/>);
/// a test sets <see cref="Script"/> instead.</summary>
public sealed class RemoteConfigService
{
    public const string OverrideFileName = "remote_config.json";
    public const string CacheFileName = "remote_config_cache.json";
    public const string DefaultsFileName = "remote_defaults.json";
    private const string LogName = "remote_config";

    private volatile ServedValues served = ServedValues.Empty;
    private int fetches;

    /// <summary>The service the game talks to. Tests put a fresh one in place.</summary>
    public static RemoteConfigService Instance { get; set; } = new();

    /// <summary>The app's shipped defaults (the in-app defaults a real service is configured with).</summary>
    public string DefaultsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "Content", DefaultsFileName);

    /// <summary>Where the override and the cache live; null means the engine's persistent data folder.</summary>
    public string? DataFolder { get; set; }

    /// <summary>Set by tests; when null each call reads the override file.</summary>
    public FetchScript? Script { get; set; }

    /// <summary>Raised on a worker thread when a fetch has completed; never raised for a fetch that gets no answer.</summary>
    public event Action<FetchResponse>? FetchCompleted;

    /// <summary>The values of the last completed fetch (empty before one).</summary>
    public ServedValues AppConfig => served;

    public bool ServicesReady { get; private set; }

    /// <summary>The background work of the last fetch (tests wait on it).</summary>
    public Task LastFetch { get; private set; } = Task.CompletedTask;

    public int FetchCount => Volatile.Read(ref fetches);

    private string Folder => DataFolder ?? Application.PersistentDataPath;

    /// <summary>Starts the service's own services; throws when the script says the start-up fails.</summary>
    public Task InitializeServicesAsync()
    {
        ServiceLog.Write(LogName, "initialize_services");
        var given = Script;
        var folder = Folder;
        return Task.Run(ServiceLog.InFolderOfNow(() => InitializeServicesAsync(CurrentScript(given, folder))));
    }

    private async Task InitializeServicesAsync(FetchScript script)
    {
        await Task.Delay(Half(script.Latency)).ConfigureAwait(false);
        if (script.ServicesFail)
        {
            ServiceLog.Write(LogName, "initialize_services_failed");
            throw new InvalidOperationException("services start-up failed (scripted)");
        }
        ServicesReady = true;
        ServiceLog.Write(LogName, "initialize_services_done");
    }

    /// <summary>Asks for the current values. The attribute records are logged only.</summary>
    public void FetchConfigs(object? userAttributes, object? appAttributes)
    {
        int n = Interlocked.Increment(ref fetches);
        string? user = userAttributes?.GetType().Name, app = appAttributes?.GetType().Name;
        // The answer reads the override and keeps the cache in the folder of the request, and logs there; every
        // file is read on the worker, never on the caller's frame.
        var given = Script;
        var folder = Folder;
        LastFetch = Task.Run(ServiceLog.InFolderOfNow(async () =>
        {
            var script = CurrentScript(given, folder);
            ServiceLog.Write(LogName, "fetch", ("fetch", n), ("outcome", script.Outcome.ToString()),
                ("latencyMs", script.Latency.TotalMilliseconds), ("user", user), ("app", app));
            await Task.Delay(script.Latency).ConfigureAwait(false);
            if (script.Outcome == FetchOutcome.Never)
            {
                ServiceLog.Write(LogName, "fetch_unanswered", ("fetch", n));
                return;
            }
            var response = Resolve(script, folder);
            ServiceLog.Write(LogName, "fetch_completed", ("fetch", n), ("origin", (int)response.Origin),
                ("remoteFailed", response.RemoteFailed), ("values", served.Count));
            Raise(response);
        }));
    }

    private FetchResponse Resolve(FetchScript script, string folder)
    {
        if (script.Outcome == FetchOutcome.Complete && script.Values != null)
        {
            served = script.Values;
            KeepCache(script.Values, folder);
            return new FetchResponse(ConfigOrigin.Remote, RemoteFailed: false);
        }
        var cached = ReadValues(Path.Combine(folder, CacheFileName), "cached values");
        if (cached != null)
        {
            served = cached;
            return new FetchResponse(ConfigOrigin.Cached, RemoteFailed: true);
        }
        served = ReadValues(DefaultsPath, "shipped defaults") ?? ServedValues.Empty;
        return new FetchResponse(ConfigOrigin.Default, RemoteFailed: true);
    }

    private void Raise(FetchResponse response)
    {
        var handlers = FetchCompleted;
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<FetchResponse>)h)(response); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private static void KeepCache(ServedValues values, string folder)
    {
        try
        {
            AtomicFile.WriteAllText(Path.Combine(folder, CacheFileName), values.ToJson());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"remote configuration cache not written: {e.Message}");
        }
    }

    private static ServedValues? ReadValues(string path, string what)
    {
        try
        {
            var text = SmallFile.TryReadText(path, $"remote configuration {what}");
            return text == null ? null : ServedValues.Parse(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException)
        {
            Log.Warning($"remote configuration {what} unreadable ({path}): {e.Message}");
            return null;
        }
    }

    /// <summary>The test's script, else the override file's, else no remote side at all.</summary>
    private static FetchScript CurrentScript(FetchScript? given, string folder)
    {
        if (given != null) return given;
        var path = Path.Combine(folder, OverrideFileName);
        if (!File.Exists(path) && !Directory.Exists(path)) return FetchScript.NoRemote;
        // A broken override, or one that is refused (a pipe, a folder, too large), is a remote side that errs: the
        // game still gets cached values or the defaults.
        var failing = new FetchScript { Outcome = FetchOutcome.Fail };
        try
        {
            var text = SmallFile.TryReadText(path, OverrideFileName);
            return text == null ? failing : FetchScript.Parse(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException)
        {
            Log.Warning($"{OverrideFileName} unreadable, the fetch falls back: {e.Message}");
            return failing;
        }
    }

    private static TimeSpan Half(TimeSpan t) => TimeSpan.FromTicks(t.Ticks / 2);
}
