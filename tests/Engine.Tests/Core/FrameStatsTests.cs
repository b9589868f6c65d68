/*
 * Drives FrameStats by hand, with BeginFrame and EndFrame around each frame and Finish after the
 * last, and checks how frames are sorted into steady and marked ones, how the 99th percentile is
 * found and when the first frame's time is taken. Tally is also tested alone with made-up times,
 * so those results do not depend on the machine.
 */
using Engine;

namespace Engine.Tests.Core;

public class FrameStatsTests
{
    private static byte[]? kept;

    [Fact]
    public void AllocationsOfOtherThreads_Count_AndMarkedFramesAreReportedApart()
    {
        var stats = new FrameStats { WarmupFrames = 2 };
        for (int frame = 0; frame < 12; frame++)
        {
            stats.BeginFrame();
            // A worker allocates during every frame; the frame's own thread allocates nothing.
            var worker = new Thread(() => kept = new byte[100_000]);
            worker.Start();
            worker.Join();
            // MarkFrame is static and applies to the frame under way, so it is called before
            // EndFrame.
            if (frame % 5 == 4) FrameStats.MarkFrame("save");
            stats.EndFrame();
        }
        stats.Finish();

        // Of 12 frames the 2 warm-up ones are left out. Frames 4 and 9 are marked, which leaves 8
        // steady.
        Assert.Equal(10, stats.CountedFrames);
        Assert.Equal(8, stats.Steady.Frames);
        Assert.Equal(2, stats.Marked["save"].Frames);
        Assert.True(stats.Steady.BytesPerFrame >= 100_000, $"steady frames showed {stats.Steady.BytesPerFrame} bytes");
        Assert.Contains("save 2 frames", stats.Summary());
        Assert.True(stats.Fps > 0);
        Assert.True(stats.FirstFrameSeconds > 0);
    }

    [Theory]
    [InlineData(99, 1, 1.0)]   // one slow frame in a hundred is beyond the 99th percentile
    [InlineData(98, 2, 12.5)]  // two are not
    [InlineData(0, 1, 12.5)]
    public void The_99th_percentile_is_the_time_99_frames_in_100_stay_within(int quick, int slow, double p99)
    {
        var tally = new FrameStats.Tally();
        // 0.995 ms is expected back as 1.0, so the percentile is rounded up to a step, while
        // WorstMs stays exact.
        for (int i = 0; i < quick; i++) tally.Add(0.995, 0, 0);
        for (int i = 0; i < slow; i++) tally.Add(12.5, 0, 0);
        Assert.Equal(p99, tally.P99Ms, 6);
        Assert.Equal(12.5, tally.WorstMs);
        Assert.Contains($"p99 {p99:0.00} ms", tally.ToString());
    }

    [Fact]
    public void The_first_frame_counts_from_when_its_picture_is_shown_not_from_the_work_after_it()
    {
        var stats = new FrameStats();
        stats.BeginFrame();
        stats.FirstPictureShown();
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
