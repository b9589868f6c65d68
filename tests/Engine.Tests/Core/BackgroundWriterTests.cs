/*
 * Tests a writer that runs a callback for each queued buffer on a thread of its own. A caller
 * rents a buffer, fills it and passes it to Enqueue with a target object; Flush then waits until
 * the queue has been written. The tests call Flush before they read a Sink, because its fields are
 * filled on the writer's thread.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>The writer that puts files on disk off the frame: order, waiting, failures, and what it costs.</summary>
public sealed class BackgroundWriterTests
{
    private sealed class Sink
    {
        public readonly List<string> Seen = new();
        public Func<string, bool>? Fail;
        public int ThreadId;
    }

    /// <summary>
    /// The callback is static, so all it uses arrives through the sink. A text that Fail picks
    /// throws before it is added, and so never appears in Seen.
    /// </summary>
    private static BackgroundWriter<Sink> Writer() => new("test writer", static (bytes, sink) =>
    {
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        if (sink.Fail?.Invoke(text) == true) throw new IOException("disk full");
        Thread.Sleep(1); // slower than the queueing: the queue holds several at once
        lock (sink.Seen) sink.Seen.Add(text);
        sink.ThreadId = Environment.CurrentManagedThreadId;
    });

    /// <summary>
    /// The buffer belongs to the writer again once it is enqueued, so it is filled completely
    /// before that and not touched afterwards.
    /// </summary>
    private static void Queue(BackgroundWriter<Sink> writer, Sink sink, string text)
    {
        var bytes = writer.Rent();
        System.Text.EncodingExtensions.GetBytes(System.Text.Encoding.UTF8, text, bytes);
        writer.Enqueue(bytes, sink);
    }

    [Fact]
    public void Writes_land_in_order_on_one_thread_of_their_own_and_Flush_waits_for_every_one()
    {
        var writer = Writer();
        var sink = new Sink();
        for (int i = 0; i < 50; i++) Queue(writer, sink, "w" + i);
        writer.Flush();
        Assert.True(writer.Idle);
        Assert.Equal(Enumerable.Range(0, 50).Select(i => "w" + i), sink.Seen);
        Assert.NotEqual(Environment.CurrentManagedThreadId, sink.ThreadId);
        Assert.Equal(50, writer.Written);
    }

    [Fact]
    public void A_write_that_throws_is_logged_and_the_later_ones_still_land()
    {
        var errors = new List<string>();
        // The error may be raised on the writer's thread, hence the lock. The listener is removed
        // in the finally block because the event is static and would go on feeding this list
        // during later tests.
        void Listen(string message, string trace, LogType type)
        {
            if (type == LogType.Error) lock (errors) errors.Add(message);
        }
        Log.MessageReceived += Listen;
        try
        {
            var writer = Writer();
            var sink = new Sink { Fail = t => t == "b" };
            foreach (var t in new[] { "a", "b", "c" }) Queue(writer, sink, t);
            writer.Flush();
            Assert.Equal(["a", "c"], sink.Seen);
            Assert.Contains(errors, e => e.StartsWith("test writer: ", StringComparison.Ordinal) && e.Contains("disk full"));
        }
        finally
        {
            Log.MessageReceived -= Listen;
        }
    }

    [Fact]
    public async Task Flush_inside_a_write_returns_at_once()
    {
        BackgroundWriter<Sink>? writer = null;
        bool flushed = false;
        // A Flush from inside the callback would wait for the very write it is part of, so it has
        // to return without waiting.
        writer = new BackgroundWriter<Sink>("test writer", (_, _) =>
        {
            writer!.Flush();
            flushed = writer.OnWriterThread;
        });
        writer.Enqueue(writer.Rent(), new Sink());
        // Flushing on a pool thread against a ten-second limit turns a deadlock into a failed test
        // instead of a hung run.
        var flush = Task.Run(writer.Flush);
        Assert.Same(flush, await Task.WhenAny(flush, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.True(flushed);
        Assert.False(writer.OnWriterThread);
    }

    [Fact]
    public void Once_its_buffers_are_made_queueing_a_write_allocates_nothing()
    {
        var writer = Writer();
        var sink = new Sink();
        // The first round makes the buffer and starts the writer. The second Rent must return that
        // same buffer, which is why queueing again can cost 0 bytes.
        var first = writer.Rent();
        writer.Enqueue(first, sink);
        writer.Flush();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var bytes = writer.Rent();
        "again"u8.CopyTo(bytes.GetSpan(5));
        bytes.Advance(5);
        writer.Enqueue(bytes, sink);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        writer.Flush();
        Assert.Same(first, bytes);
        Assert.Equal(0, used);
        Assert.Equal("again", sink.Seen[^1]);
    }
}
