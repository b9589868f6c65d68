/*
 * Checks routines, which are IEnumerator<Wait> bodies started on a component and resumed by
 * Runtime.Step when the yielded Wait is over, and delayed calls made by name with Invoke. Most
 * tests start the shared Steps body, which logs a line before and after one wait, and then count
 * frames until the second line appears. Host carries that log and a call counter, so each test
 * looks only at its own component. The frame counts suit a Dt near 1/60 s, where half a second is
 * 30 frames.
 */
using Engine;

namespace Engine.Tests.Core;

public class RoutineTests : EngineTestBase
{
    private sealed class Host : Component
    {
        public readonly List<string> log = new();
        public int calls;
        /// <summary>
        /// Reached by its name through Invoke, so the tests pass nameof(Host.Ping) and a rename
        /// carries through.
        /// </summary>
        public void Ping() => calls++;
    }

    private static Host NewHost() => new GameObject("host").AddComponent<Host>();

    /// <summary>
    /// An iterator body does nothing until its first MoveNext, so a ":begin" line in the log proves
    /// that the routine was really stepped.
    /// </summary>
    private static IEnumerator<Wait> Steps(List<string> log, Wait wait, string name)
    {
        log.Add(name + ":begin");
        yield return wait;
        log.Add(name + ":end");
    }

    [Fact]
    public void FirstStepRunsAtOnce()
    {
        var h = NewHost();
        h.StartRoutine(Steps(h.log, Wait.NextFrame, "r"));
        Assert.Equal(["r:begin"], h.log);
        Runtime.Step(Dt);
        Assert.Equal(["r:begin", "r:end"], h.log);
    }

    [Fact]
    public void AtTimeScaleZero_ScaledWaitsStand_RealtimeWaitsRun()
    {
        var h = NewHost();
        Time.TimeScale = 0;
        h.StartRoutine(Steps(h.log, Wait.ForSeconds(0.5f), "scaled"));
        h.StartRoutine(Steps(h.log, Wait.ForRealtime(0.5f), "real"));
        // Sixty frames outlast the half second of the realtime wait, while the scaled wait gains
        // nothing because the time scale is zero.
        Runtime.Step(60, Dt);
        Assert.Contains("real:end", h.log);
        Assert.DoesNotContain("scaled:end", h.log);
        Time.TimeScale = 1;
        // The scaled wait was kept, not dropped: once the scale is back to 1 it still needs its
        // half second, which 40 frames cover.
        Runtime.Step(40, Dt);
        Assert.Contains("scaled:end", h.log);
    }

    [Fact]
    public void NestedRoutine_CallerContinuesWhenItEnds()
    {
        var h = NewHost();
        IEnumerator<Wait> Outer()
        {
            h.log.Add("outer:begin");
            yield return Wait.For(Steps(h.log, Wait.ForSeconds(0.1f), "inner"));
            h.log.Add("outer:end");
        }
        h.StartRoutine(Outer());
        // The inner routine takes its first step inside the outer StartRoutine call, before any
        // frame has run.
        Assert.Equal(["outer:begin", "inner:begin"], h.log);
        Runtime.Step(10, Dt);
        Assert.Equal(["outer:begin", "inner:begin", "inner:end", "outer:end"], h.log);
    }

    [Fact]
    public void WaitUntil_ResumesWhenConditionHolds_AndStopAllEndsRoutines()
    {
        var h = NewHost();
        bool open = false;
        Func<bool> isOpen = () => open;
        var r = h.StartRoutine(Steps(h.log, Wait.Until(isOpen), "gate"));
        Runtime.Step(5, Dt);
        Assert.DoesNotContain("gate:end", h.log);
        open = true;
        // One frame is enough once the condition holds, since the wait asks the delegate again
        // while frames run.
        Runtime.Step(Dt);
        Assert.Contains("gate:end", h.log);
        Assert.True(r!.IsDone);

        h.StartRoutine(Steps(h.log, Wait.ForSeconds(1), "stopped"));
        h.StopAllRoutines();
        // The stopped routine waited one second. This many frames would be well past that, so a
        // missing end line means it was stopped and not merely late.
        Runtime.Step(120, Dt);
        Assert.DoesNotContain("stopped:end", h.log);
    }

    [Fact]
    public void DestroyingTheObject_StopsItsRoutines()
    {
        var h = NewHost();
        var r = h.StartRoutine(Steps(h.log, Wait.ForSeconds(0.2f), "r"));
        EngineObject.Destroy(h.GameObject);
        Runtime.Step(30, Dt);
        Assert.True(r!.IsDone);
        Assert.DoesNotContain("r:end", h.log);
    }

    [Fact]
    public void Invoke_RunsOnScaledTime_AndCanBeCancelled()
    {
        var h = NewHost();
        h.Invoke(nameof(Host.Ping), 0.5f);
        Assert.True(h.IsInvoking(nameof(Host.Ping)));
        // Twenty frames fall short of the 0.5 s delay and forty pass it, so the two checks bracket
        // the moment of the call.
        Runtime.Step(20, Dt);
        Assert.Equal(0, h.calls);
        Runtime.Step(20, Dt);
        Assert.Equal(1, h.calls);

        h.Invoke(nameof(Host.Ping), 0.2f);
        h.CancelInvoke(nameof(Host.Ping));
        // Cancelling takes effect at once: the call is no longer pending, with no frame in
        // between.
        Assert.False(h.IsInvoking(nameof(Host.Ping)));
        Runtime.Step(30, Dt);
        Assert.Equal(1, h.calls);

        h.Invoke(nameof(Host.Ping), 0.2f);
        // A pending call goes with its object, so the total stays at 1 from the first Invoke.
        EngineObject.Destroy(h.GameObject);
        Runtime.Step(30, Dt);
        Assert.Equal(1, h.calls);
    }

    [Fact]
    public void Invoke_AtTimeScaleZero_FiresNothing_UntilTimeRunsAgain()
    {
        var h = NewHost();
        h.Invoke(nameof(Host.Ping), 0.5f);
        Time.TimeScale = 0;
        Runtime.Step(120, Dt);
        Assert.Equal(0, h.calls);
        Assert.True(h.IsInvoking(nameof(Host.Ping)));

        // At double speed the 0.5 s delay takes 0.25 s of frames, 15 of them at 1/60 s. Fourteen
        // are too few and sixteen are enough, so the 120 frames at scale zero counted for nothing.
        Time.TimeScale = 2;
        Runtime.Step(14, Dt);
        Assert.Equal(0, h.calls);
        Runtime.Step(2, Dt);
        Assert.Equal(1, h.calls);
    }

    [Fact]
    public void SteppingRoutines_AllocatesNothing()
    {
        var h = NewHost();
        IEnumerator<Wait> Forever()
        {
            while (true) yield return Wait.ForSeconds(0.01f);
        }
        for (int i = 0; i < 20; i++) h.StartRoutine(Forever());
        // Unmeasured frames first, so that one-time costs such as growing lists are paid before
        // the counter is read.
        Runtime.Step(120, Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Runtime.Step(120, Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>Steps kept and rewound by their owner: "go", a wait of one frame, "back".</summary>
    private sealed class Rewound(List<string> log) : IEnumerator<Wait>
    {
        /// <summary>
        /// 0 before "go", 1 while waiting for the next frame, 2 when finished.
        /// </summary>
        private int step;
        public Wait Current => Wait.NextFrame;
        object System.Collections.IEnumerator.Current => Current;
        public bool MoveNext()
        {
            if (step == 2) return false;
            // From 0 it logs "go", moves to 1 and returns true, so the wait follows. From 1 it
            // logs "back", moves to 2 and returns false, which ends the routine in that same step.
            log.Add(step++ == 0 ? "go" : "back");
            return step == 1;
        }
        /// <summary>
        /// Iterator methods written with yield throw NotSupportedException from Reset, so rewinding
        /// needs a hand-written enumerator like this one.
        /// </summary>
        public void Reset() => step = 0;
        public void Dispose() { }
    }

    [Fact]
    public void AKeptRoutineRunsItsStepsAgain_OncePerFrame_AndAllocatesNothing()
    {
        var h = NewHost();
        h.log.Capacity = 64; // the log's own growth is not the routine's
        var steps = new Rewound(h.log);
        // With null there is no routine to reuse, so a new one is made. Later calls pass it back
        // in and expect the same object returned.
        var kept = h.StartRoutine(steps, null)!;
        Runtime.Step(2, Dt);
        Assert.True(kept.IsDone);
        Assert.Equal(["go", "back"], h.log);

        // Started again in the frame it ends in, and once more while it runs: one routine, stepped once a frame.
        h.log.Clear();
        steps.Reset();
        Assert.Same(kept, h.StartRoutine(steps, kept));
        steps.Reset();
        Assert.Same(kept, h.StartRoutine(steps, kept));
        Assert.Equal(["go", "go"], h.log);
        Runtime.Step(Dt);
        // A single "back" after two starts shows that the restarted routine is not listed twice;
        // otherwise the frame would have stepped it again.
        Assert.Equal(["go", "go", "back"], h.log);
        Assert.True(kept.IsDone);

        for (int i = 0; i < 3; i++)
        {
            steps.Reset();
            h.StartRoutine(steps, kept);
            Runtime.Step(2, Dt);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            steps.Reset();
            h.StartRoutine(steps, kept);
            Runtime.Step(2, Dt);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Three lines remain from above, and 3 + 20 rounds add two each: 3 + 46 = 49. That stays
        // under the log's capacity of 64, so the list never grows while being measured.
        Assert.Equal(3 + 2 * 23, h.log.Count);

        // A routine of another component is not taken over.
        var other = NewHost();
        steps.Reset();
        Assert.NotSame(kept, other.StartRoutine(steps, kept));
    }
}
