namespace Engine;

/// <summary>Work handed to one thread (usually the main thread) from any other. The lock is held only to append
/// or to swap the pending queue out, never while an action runs: an action may queue another (it runs at the
/// next drain) and a thread that queues meanwhile never waits for the actions.</summary>
public sealed class ActionQueue
{
    private readonly object gate = new();
    private Queue<Action?> pending = new();
    // The queue being run; swapped with pending under the lock, so neither is ever reallocated.
    private Queue<Action?> running = new();

    /// <summary>Callable from any thread.</summary>
    public void Enqueue(Action? action)
    {
        lock (gate) pending.Enqueue(action);
    }

    /// <summary>Actions waiting for the next drain.</summary>
    public int Count
    {
        get { lock (gate) return pending.Count; }
    }

    /// <summary>Runs every action queued before this call, in order, skipping absent ones; one that throws goes
    /// to <paramref name="failed"/> and the rest still run.</summary>
    public void Drain(Action<Exception> failed)
    {
        Queue<Action?> batch;
        lock (gate)
        {
            if (pending.Count == 0) return;
            batch = pending;
            pending = running;
            running = batch;
        }
        while (batch.Count > 0)
        {
            var action = batch.Dequeue();
            if (action == null) continue;
            try
            {
                action();
            }
            catch (Exception e)
            {
                failed(e);
            }
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            pending.Clear();
            running.Clear();
        }
    }
}
