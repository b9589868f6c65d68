namespace Services.Ads;

/// <summary>The background thread on which the ad stand-ins answer: work is posted with a delay and runs on this
/// thread once the delay has passed, as a real SDK's network callbacks arrive on threads of their own.
///
/// Time comes from <see cref="Now"/> (the engine's real-time clock by default). Tests give it a manual clock and
/// call <see cref="Advance"/>, which moves that clock and waits until everything due has run on the worker, so
/// latencies are exact and the thread hand-over is still real.</summary>
public sealed class SdkWorker : IDisposable
{
    private readonly object gate = new();
    private readonly PriorityQueue<(Action Work, string Folder), (double Due, long Seq)> work = new();
    private readonly Thread thread;
    private readonly Func<double> now;
    private long seq;
    private bool running;
    private bool disposed;

    public SdkWorker(Func<double>? clock = null)
    {
        now = clock ?? (() => Clock.RealtimeSeconds);
        thread = new Thread(Loop) { IsBackground = true, Name = "ad-sdk-worker" };
        thread.Start();
    }

    /// <summary>Seconds on this worker's clock.</summary>
    public double Now => now();

    public int ManagedThreadId => thread.ManagedThreadId;

    /// <summary>Runs <paramref name="action"/> on the worker after <paramref name="delaySeconds"/>; a delay that is
    /// infinite never runs (a request that never gets an answer).</summary>
    public void Post(double delaySeconds, Action action)
    {
        if (double.IsPositiveInfinity(delaySeconds)) return;
        lock (gate)
        {
            if (disposed) return;
            // The answer logs into the data folder of the request, whenever it runs.
            work.Enqueue((action, ServiceLog.CurrentFolder), (now() + Math.Max(0, delaySeconds), seq++));
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Work posted but not yet run.</summary>
    public int Pending
    {
        get { lock (gate) return work.Count + (running ? 1 : 0); }
    }

    /// <summary>For a manual clock: the clock has moved; blocks until all work now due has run.</summary>
    public void Advance(Action moveClock)
    {
        lock (gate)
        {
            moveClock();
            Monitor.PulseAll(gate);
        }
        WaitIdle();
    }

    /// <summary>Blocks until no work is due or running (work due later stays queued).</summary>
    public void WaitIdle(int timeoutMs = 5000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        lock (gate)
        {
            while (running || (work.TryPeek(out _, out var p) && p.Due <= now()))
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0) throw new TimeoutException("ad SDK worker did not settle");
                Monitor.Wait(gate, (int)Math.Min(left, 50));
            }
        }
    }

    private void Loop()
    {
        while (true)
        {
            (Action Work, string Folder) action;
            lock (gate)
            {
                while (true)
                {
                    if (disposed) return;
                    if (work.TryPeek(out _, out var p))
                    {
                        var wait = p.Due - now();
                        if (wait <= 0) break;
                        Monitor.Wait(gate, TimeSpan.FromSeconds(Math.Min(wait, 0.05)));
                    }
                    else Monitor.Wait(gate, 50);
                }
                action = work.Dequeue();
                running = true;
            }
            try { ServiceLog.RunInFolder(action.Folder, action.Work); }
            catch (Exception e) { Log.Exception(e); }
            lock (gate)
            {
                running = false;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>Drops the work not yet run and waits (a while at most) for the work running to end, so nothing asked
    /// for so far runs after this returns.</summary>
    public void DropPending(int timeoutMs = 2000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        lock (gate)
        {
            work.Clear();
            while (running && Environment.TickCount64 < deadline) Monitor.Wait(gate, 50);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            work.Clear();
            Monitor.PulseAll(gate);
        }
    }
}
