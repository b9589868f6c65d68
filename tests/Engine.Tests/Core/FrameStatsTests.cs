/*
 * Checks how FrameStats sorts frames and measures allocation and the time to the first picture.
 * Each test drives BeginFrame and EndFrame by hand, without the engine.
 */
using Engine;

namespace Engine.Tests.Core;

public class FrameStatsTests
{
    /// <summary>
    /// Storing the array in a static field keeps the allocation from being optimised away.
    /// </summary>
    private static byte[]? kept;

    [Fact]
    public void AllocationsOfOtherThreads_Count_AndMarkedFramesAreReportedApart()
    {
        // Of 12 frames, 2 are warm-up and 10 count. Frames 4 and 9 are marked, which leaves 8
        // steady.
        var stats = new FrameStats { WarmupFrames = 2 };
        for (int frame = 0; frame < 12; frame++)
        {
            stats.BeginFrame();
            // A worker allocates during every frame; the frame's own thread allocates nothing.
            var worker = new Thread(() => kept = new byte[100_000]);
            worker.Start();
            // Joined before EndFrame, so the worker's allocation falls inside this frame.
            worker.Join();
            if (frame % 5 == 4) FrameStats.MarkFrame("save");
            stats.EndFrame();
        }
        stats.Finish();

        Assert.Equal(10, stats.CountedFrames);
        Assert.Equal(8, stats.Steady.Frames);
        Assert.Equal(2, stats.Marked["save"].Frames);
        Assert.True(stats.Steady.BytesPerFrame >= 100_000, $"steady frames showed {stats.Steady.BytesPerFrame} bytes");
        Assert.Contains("save 2 frames", stats.Summary());
        Assert.True(stats.Fps > 0);
        Assert.True(stats.FirstFrameSeconds > 0);
    }

    [Fact]
    public void The_first_frame_counts_from_when_its_picture_is_shown_not_from_the_work_after_it()
    {
        var stats = new FrameStats();
        stats.BeginFrame();
        stats.FirstPictureShown();
        // Read before the sleep; the exact comparison at the end would fail if the 60 ms or the
        // second frame were counted.
        double shown = stats.FirstFrameSeconds;
        Thread.Sleep(60); // end-of-frame routines waiting for the first picture
        stats.EndFrame();
        stats.BeginFrame();
        stats.FirstPictureShown(); // a later frame changes nothing
        stats.EndFrame();

        Assert.True(shown > 0);
        Assert.Equal(shown, stats.FirstFrameSeconds);
    }
}
