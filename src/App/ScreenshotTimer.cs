using Engine;

namespace App;

/// <summary>Asks for a screenshot on one frame and remembers whether it was written.</summary>
public sealed class ScreenshotTimer : Component
{
    public string path = "";
    public int atFrame;

    /// <summary>Null until the capture was tried; then whether the file was written.</summary>
    public bool? Written { get; private set; }

    /// <summary>Captures on the last frame of a --frames run, or after two seconds of an open-ended one.</summary>
    public static ScreenshotTimer Schedule(string path, int frames)
    {
        var go = new GameObject("ScreenshotTimer");
        EngineObject.DontDestroyOnLoad(go);
        var timer = go.AddComponent<ScreenshotTimer>();
        timer.path = Path.GetFullPath(path);
        timer.atFrame = frames > 0 ? frames : 120;
        ScreenCapture.Captured += timer.OnCaptured;
        return timer;
    }

    protected override void Update()
    {
        if (Time.FrameCount == atFrame) ScreenCapture.CaptureScreenshot(path);
    }

    private void OnCaptured(string captured, bool ok)
    {
        if (captured != path) return;
        Written = ok && File.Exists(captured) && new FileInfo(captured).Length > 0;
        ScreenCapture.Captured -= OnCaptured;
    }

    /// <summary>One line saying where the screenshot went, or why there is none.</summary>
    public string Outcome => Written switch
    {
        true => $"screenshot: {path}",
        false => $"screenshot could not be written: {path}",
        null => $"no screenshot: the run ended before frame {atFrame}",
    };
}
