using System.Diagnostics;

namespace Engine;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Facts about the running program, and the few things it can ask of its host.</summary>
public static class Application
{
    /// <summary>Environment variable that points the persistent data folder elsewhere (tests, play tests).</summary>
    public const string DataDirVariable = "GAME_DATA_DIR";

    private static string? persistentDataPath;

    public static string[] CommandLineArgs { get; set; } = Environment.GetCommandLineArgs();
    public static string ProductName { get; set; } = "Game";

    /// <summary>Per-user data folder (created on first use); <see cref="DataDirVariable"/> overrides it.</summary>
    public static string PersistentDataPath
    {
        get
        {
            if (persistentDataPath != null) return persistentDataPath;
            var fromEnv = Environment.GetEnvironmentVariable(DataDirVariable);
            var path = !string.IsNullOrWhiteSpace(fromEnv)
                ? Path.GetFullPath(fromEnv)
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
                    Environment.SpecialFolderOption.Create), ProductName);
            Directory.CreateDirectory(path);
            return persistentDataPath = path;
        }
        set
        {
            Directory.CreateDirectory(value);
            persistentDataPath = value;
        }
    }

    public static string Platform =>
        OperatingSystem.IsLinux() ? "LinuxPlayer" :
        OperatingSystem.IsWindows() ? "WindowsPlayer" :
        OperatingSystem.IsMacOS() ? "OSXPlayer" : "Unknown";

    public static bool IsEditor { get; set; }
    public static bool IsDevelopmentBuild { get; set; } = true;

    private static NetworkReachability? reachabilityOverride;

    /// <summary>What the device's connection looks like: the operating system's network state (see
    /// <see cref="NetworkStatus"/>) unless something set a value here (tests, an "offline" start option).</summary>
    public static NetworkReachability InternetReachability
    {
        get => reachabilityOverride ?? ReachabilityProvider();
        set => reachabilityOverride = value;
    }

    /// <summary>Where the reachability comes from when nothing set it.</summary>
    public static Func<NetworkReachability> ReachabilityProvider { get; set; } = NetworkStatus.Current;

    /// <summary>Goes back to asking <see cref="ReachabilityProvider"/>.</summary>
    public static void ClearReachabilityOverride() => reachabilityOverride = null;

    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>0 = no vertical sync, 1 = every refresh.</summary>
    public static int VSyncCount { get; set; } = 1;

    private static int? systemMemoryOverrideMb;

    /// <summary>The device's memory in megabytes; tests set it to stand in for a smaller or larger device.</summary>
    public static int SystemMemorySizeMb
    {
        get => systemMemoryOverrideMb ??
               (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        set => systemMemoryOverrideMb = value;
    }

    public static bool QuitRequested { get; private set; }
    public static bool IsPaused { get; internal set; }

    /// <summary>Whether a desktop window counts as sent to the background: minimised, or hidden when it was
    /// shown at start (a window opened hidden for screenshots is not paused for that).</summary>
    public static bool WindowInBackground(bool minimised, bool hidden, bool openedHidden) => minimised || (hidden && !openedHidden);
    public static bool IsFocused { get; internal set; } = true;

    /// <summary>Asks the host loop to end after this frame; components get their quit callback first.</summary>
    public static void Quit() => QuitRequested = true;

    /// <summary>Opens an absolute http or https address in the user's browser. Anything else is refused, and
    /// the browser is started directly, never through a shell.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"OpenUrl refused: not an http(s) address: {url}");
            return false;
        }
        if (UrlOpener != null) return UrlOpener(uri);
        try
        {
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e)
        {
            Log.Warning($"OpenUrl failed: {e.Message}");
            return false;
        }
    }

    /// <summary>Replaces the browser launch (tests record the address instead).</summary>
    public static Func<Uri, bool>? UrlOpener { get; set; }

    internal static void Reset()
    {
        QuitRequested = false;
        IsPaused = false;
        IsFocused = true;
        // Tests start online whatever the machine's network does.
        reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        ReachabilityProvider = NetworkStatus.Current;
        TargetFrameRate = -1;
        VSyncCount = 1;
        UrlOpener = null;
        systemMemoryOverrideMb = null;
    }

    /// <summary>Points the data folder at a new place (tests); null goes back to the default lookup.</summary>
    public static void ResetPersistentDataPath(string? path = null) => persistentDataPath = path;
}
