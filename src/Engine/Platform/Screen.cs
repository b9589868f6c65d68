namespace Engine;

/// <summary>The window (the phone's screen) in pixels. The backend keeps the size current.</summary>
public static class Screen
{
    private static Rect? safeAreaOverride;

    public static int Width { get; internal set; } = 1280;
    public static int Height { get; internal set; } = 720;

    /// <summary>The part of the screen free of notches and rounded corners; the whole window on desktop.</summary>
    public static Rect SafeArea
    {
        get => safeAreaOverride ?? new Rect(0, 0, Width, Height);
        set => safeAreaOverride = value;
    }

    /// <summary>Keep the display awake (meaningful on phones; nothing to do on desktop).</summary>
    public static bool NeverSleep { get; set; }

    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    internal static void Reset()
    {
        safeAreaOverride = null;
        Width = 1280;
        Height = 720;
        NeverSleep = false;
    }
}

/// <summary>Screenshots: a request is fulfilled by the backend once the current frame has been drawn.</summary>
public static class ScreenCapture
{
    private static readonly Queue<string> pending = new();

    /// <summary>Raised with the path after a capture was written (or failed: then with false).</summary>
    public static event Action<string, bool>? Captured;

    public static void CaptureScreenshot(string path) => pending.Enqueue(Path.GetFullPath(path));

    public static bool HasPending => pending.Count > 0;

    /// <summary>The backend takes each pending path after drawing and reports the outcome.</summary>
    public static bool TryTakePending(out string path) => pending.TryDequeue(out path!);

    public static void ReportCaptured(string path, bool ok) => Captured?.Invoke(path, ok);

    internal static void Reset() => pending.Clear();
}
