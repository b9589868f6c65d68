using Engine;

namespace App.Tests;

/// <summary>The screenshot's outcome, which decides the run's exit code.</summary>
public sealed class ScreenshotTimerTests : IDisposable
{
    private readonly TempFolder temp = new();

    public ScreenshotTimerTests() => Runtime.Reset();

    public void Dispose()
    {
        Runtime.Reset();
        temp.Dispose();
    }

    [Theory]
    [InlineData(5, 5, false)]    // asked for, but nothing could be captured (no window)
    [InlineData(5, 3, null)]     // the run ended before the frame came
    public void A_screenshot_that_was_not_written_says_so(int atFrame, int framesRun, bool? written)
    {
        Log.EchoToConsole = false;
        var timer = ScreenshotTimer.Schedule(temp.File("shot.png"), atFrame);
        new HeadlessHost().Run(framesRun);
        Log.EchoToConsole = true;
        Assert.Equal(written, timer.Written);
        Assert.False(File.Exists(temp.File("shot.png")));
        Assert.Contains(written == false ? "could not be written" : "the run ended before frame 5", timer.Outcome);
    }
}
