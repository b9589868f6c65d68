namespace Engine;

/// <summary>Runs the frame loop with no window: a fixed delta per frame, nothing drawn. Used by tests and by
/// --headless runs. Screenshot requests are answered as failed, since there is nothing to capture.</summary>
public sealed class HeadlessHost
{
    public float FixedDelta { get; init; } = 1f / 60f;
    public FrameStats Stats { get; } = new();

    /// <summary>Runs until <paramref name="maxFrames"/> (0 = no limit) or until the game quits.</summary>
    public void Run(int maxFrames)
    {
        for (int frame = 0; maxFrames <= 0 || frame < maxFrames; frame++)
        {
            Stats.BeginFrame();
            Runtime.Tick(FixedDelta);
            while (ScreenCapture.TryTakePending(out var path))
            {
                Log.Warning($"No screenshot in headless mode: {path}");
                ScreenCapture.ReportCaptured(path, false);
            }
            Runtime.EndFrame();
            Stats.EndFrame();
            if (Application.QuitRequested) break;
        }
        Stats.Finish();
        Runtime.SendApplicationQuit();
    }
}
