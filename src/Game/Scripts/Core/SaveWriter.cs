namespace ZOQ;

/// <summary>Runs the save file's writes one after another away from the main thread, in the order they were
/// queued. <see cref="Flush"/> waits until every queued write has finished.</summary>
internal sealed class SaveWriter
{
    private readonly object gate = new();
    private Task tail = Task.CompletedTask;
    [ThreadStatic] private static bool writing;

    /// <summary>True inside a queued write.</summary>
    public bool OnWriterThread => writing;

    public void Enqueue(Action write)
    {
        lock (gate) tail = tail.ContinueWith(_ => Run(write), CancellationToken.None,
            TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private static void Run(Action write)
    {
        writing = true;
        try { write(); }
        finally { writing = false; }
    }

    public bool Idle
    {
        get { lock (gate) return tail.IsCompleted; }
    }

    public void Flush()
    {
        Task last;
        lock (gate) last = tail;
        last.Wait();
    }
}
