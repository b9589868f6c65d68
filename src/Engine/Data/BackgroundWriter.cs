using System.Buffers;

namespace Engine;

/// <summary>Writes a file's bytes somewhere off the caller's thread.</summary>
public delegate void WriteBytes<in TTarget>(ReadOnlySpan<byte> bytes, TTarget target);

/// <summary>Runs file writes one after another on a long-lived thread of its own, in the order they were queued: a
/// write flushed to disk costs milliseconds that a frame cannot spare. The caller fills a pooled buffer with the
/// file's bytes on the spot (later changes to what it wrote from cannot reach the file) and queues it with where it
/// goes; <see cref="Flush"/> waits for every write queued before it. Once the pool and the queue have grown to what
/// play queues at once, queuing and writing allocate nothing of their own on either thread.</summary>
public sealed class BackgroundWriter<TTarget> where TTarget : class
{
    private readonly record struct Job(ArrayBufferWriter<byte> Bytes, TTarget Target);

    private readonly object gate = new();
    private readonly Queue<Job> jobs = new(4);
    private readonly Stack<ArrayBufferWriter<byte>> free = new(4);
    private readonly WriteBytes<TTarget> write;
    private readonly string name;
    private readonly int bufferBytes;
    private readonly Thread thread;
    private long queued, done, allocatedByWrites;

    /// <param name="name">the thread's name</param>
    /// <param name="write">the write itself; it reports its own failures (anything it lets through is logged)</param>
    /// <param name="bufferBytes">what a new buffer holds before it grows</param>
    public BackgroundWriter(string name, WriteBytes<TTarget> write, int bufferBytes = 4096)
    {
        this.name = name;
        this.write = write;
        this.bufferBytes = bufferBytes;
        // Started at once, so the first write queued in play does not make it.
        thread = new Thread(Run) { IsBackground = true, Name = name };
        thread.Start();
    }

    /// <summary>An empty buffer for the next file's bytes: one of the pool's, or a new one while every buffer is
    /// queued. It goes back with <see cref="Enqueue"/> or, if it is not written, <see cref="Return"/>.</summary>
    public ArrayBufferWriter<byte> Rent()
    {
        lock (gate)
        {
            if (free.TryPop(out var bytes))
            {
                bytes.ResetWrittenCount();
                return bytes;
            }
        }
        return new ArrayBufferWriter<byte>(bufferBytes);
    }

    public void Return(ArrayBufferWriter<byte> bytes)
    {
        lock (gate) free.Push(bytes);
    }

    /// <summary>Queues the buffer's bytes for <paramref name="target"/>, after every earlier write.</summary>
    public void Enqueue(ArrayBufferWriter<byte> bytes, TTarget target)
    {
        lock (gate)
        {
            jobs.Enqueue(new Job(bytes, target));
            queued++;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>True on the writer's own thread (inside a queued write).</summary>
    public bool OnWriterThread => ReferenceEquals(Thread.CurrentThread, thread);

    /// <summary>True when every queued write has finished.</summary>
    public bool Idle
    {
        get { lock (gate) return done == queued; }
    }

    /// <summary>Waits until every write queued before this call has finished. Inside a write it returns at once:
    /// the writer would be waiting for itself.</summary>
    public void Flush()
    {
        if (OnWriterThread) return;
        lock (gate)
        {
            long last = queued;
            while (done < last) Monitor.Wait(gate);
        }
    }

    /// <summary>Writes finished so far.</summary>
    public long Written
    {
        get { lock (gate) return done; }
    }

    /// <summary>Bytes the writes themselves allocated on the writer's thread, all told.</summary>
    public long AllocatedByWrites
    {
        get { lock (gate) return allocatedByWrites; }
    }

    private void Run()
    {
        while (true)
        {
            Job job;
            lock (gate)
            {
                while (jobs.Count == 0) Monitor.Wait(gate);
                job = jobs.Dequeue();
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                write(job.Bytes.WrittenSpan, job.Target);
            }
            catch (Exception e)
            {
                Log.Error($"{name}: {e}");
            }
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            lock (gate)
            {
                free.Push(job.Bytes);
                allocatedByWrites += used;
                done++;
                Monitor.PulseAll(gate);
            }
        }
    }
}
