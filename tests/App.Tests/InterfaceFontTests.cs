using System.Collections.Concurrent;
using Engine.RaylibBackend;

namespace App.Tests;

/// <summary>The interface font as a windowed start finds it: the atlas is prepared on the pool while the scene is
/// built on its own thread, and both ask for the font's path and metrics first.</summary>
public class InterfaceFontTests
{
    // Nothing else in this test process reads the font, so these are the first reads, as at a start. A reader that
    // comes while another is still looking must wait for the font, not be told there is none.
    [Fact]
    public void The_font_and_its_metrics_read_from_several_threads_at_once_are_the_same_for_every_reader()
    {
        var installed = RaylibFonts.FindFont(bold: true);
        Assert.NotNull(installed);
        const int readers = 8;
        using var start = new Barrier(readers);
        var seen = new ConcurrentBag<(string? Path, object? Metrics)>();
        var threads = Enumerable.Range(0, readers).Select(_ => new Thread(() =>
        {
            start.SignalAndWait();
            seen.Add((RaylibFonts.FontPath, RaylibFonts.Metrics));
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Equal(readers, seen.Count);
        Assert.All(seen, s => Assert.Equal(installed, s.Path));
        Assert.All(seen, s => Assert.NotNull(s.Metrics));
        Assert.Single(seen.Select(s => s.Metrics).Distinct());
    }
}
