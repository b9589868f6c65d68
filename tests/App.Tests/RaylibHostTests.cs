using Engine.RaylibBackend;

namespace App.Tests;

/// <summary>The window's draw passes, which the main thread (opening the window) and the scene-build thread (the
/// first update) both ask for at start. No window is opened: creating the passes touches no GL.</summary>
public sealed class RaylibHostTests
{
    [Fact]
    public void Passes_asked_for_from_several_threads_at_once_are_made_once()
    {
        const int threads = 8;
        for (int round = 0; round < 100; round++)
        {
            var host = new RaylibHost();
            var seen = new IReadOnlyList<IRaylibPass>[threads];
            using var start = new Barrier(threads);
            var workers = Enumerable.Range(0, threads).Select(k => new Thread(() =>
            {
                start.SignalAndWait();
                seen[k] = host.Passes;
            })).ToList();
            workers.ForEach(t => t.Start());
            workers.ForEach(t => t.Join());

            var passes = host.Passes;
            Assert.All(seen, s => Assert.Same(passes, s));
            Assert.Equal(passes.Count, passes.Select(p => p.GetType()).Distinct().Count());
            Assert.Contains(passes, p => p is WorldPass);
            Assert.Contains(passes, p => p is UiPass);
        }
    }

    [Fact]
    public void The_window_is_left_uncleared_only_when_a_pass_paints_all_of_it()
    {
        var passes = new RaylibHost().Passes;
        Assert.False(RaylibHost.ClearsWindow(passes));
        Assert.True(RaylibHost.ClearsWindow(passes.Where(p => p is not WorldPass).ToList()));
        Assert.True(RaylibHost.ClearsWindow([]));
    }
}
