using Engine;
using Services.Ads;

namespace Game.Tests.Ads;

/// <summary>A fresh engine (the next test) hears nothing of the requests made before it: the shared ad worker drops
/// what is queued and lets the answer being run finish first.</summary>
public sealed class StandInResetTests
{
    [Fact]
    public void The_engine_reset_drops_the_shared_workers_queued_answers()
    {
        var worker = AdServiceEnvironment.Shared.Worker;
        worker.Post(60, () => { });
        Assert.True(worker.Pending >= 1);

        Runtime.Reset();

        Assert.Equal(0, worker.Pending);
    }

    [Fact]
    public void The_engine_reset_waits_for_the_answer_being_run()
    {
        var worker = AdServiceEnvironment.Shared.Worker;
        using var started = new ManualResetEventSlim();
        bool finished = false;
        worker.Post(0, () =>
        {
            started.Set();
            Thread.Sleep(200);
            Volatile.Write(ref finished, true);
        });
        Assert.True(started.Wait(5000));

        Runtime.Reset();

        Assert.True(Volatile.Read(ref finished));
    }
}
