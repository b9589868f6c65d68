/*
 * Tests the writing of whole files through AtomicFile, both by path and by a prepared Target, and
 * the NativeFiles route beside it. The tests compare the bytes on disk, check that no temporary
 * file stays behind, and measure the allocations of the calling thread. Each measurement follows a
 * warm-up write, because first use allocates buffers and runs code for the first time. Every test
 * gets its own temporary folder, deleted on Dispose.
 */
using System.Text;
using Engine;

namespace Engine.Tests.Core;

/// <summary>What a file written whole and flushed holds, and what writing it costs the thread that writes it (a save
/// is written in the background while play goes on).</summary>
public sealed class AtomicFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("atomic-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData("")]
    [InlineData("{\"name\":\"Zoë\",\"cash\":12.5}")]
    [InlineData("🦒 long ")]
    public void TheFileHoldsTheText_InUtf8WithoutAMark(string text)
    {
        var path = Path.Combine(dir, "save.json");
        // The older text is longer than each new one, so a write that only overwrote the start
        // would leave a tail and fail the byte comparison.
        File.WriteAllText(path, "an older and much longer text than any of these");
        AtomicFile.WriteAllText(path, text);
        Assert.Equal(new UTF8Encoding(false).GetBytes(text), File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void AWrite_AllocatesFarLessThanTheTextsBytes()
    {
        var path = Path.Combine(dir, "save.json");
        var text = new string('x', 16 * 1024);
        AtomicFile.WriteAndFlush(path, text); // the pooled array and the code's first run
        long before = GC.GetAllocatedBytesForCurrentThread();
        AtomicFile.WriteAndFlush(path, text);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(text.Length, new FileInfo(path).Length);
        Assert.True(used < 2048, $"{used} B to write {text.Length} B");
    }

    [Fact]
    public void AWriteOfATarget_MakesItsFolder_AndAllocatesNothing_OrOnlyTheFilesHandleWhereTheManagedWayWrites()
    {
        var target = new AtomicFile.Target(Path.Combine(dir, "new folder", "save.json"));
        var bytes = new byte[16 * 1024];
        Array.Fill(bytes, (byte)'x');
        AtomicFile.Write(target, bytes);
        // Measures what one managed file handle costs, as the allowance for the managed way. The
        // last of three rounds counts, so first-run costs drop out. The first Write must come
        // before this, since it makes the folder, and the loop leaves an empty temporary file that
        // the next Write has to cope with.
        long handle = 0;
        for (int i = 0; i < 3; i++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            File.OpenHandle(target.Temp, FileMode.Create, FileAccess.Write, FileShare.None).Dispose();
            handle = GC.GetAllocatedBytesForCurrentThread() - start;
        }
        // A changed first byte and a shorter length (1,000 of 16,384 bytes) make sure the first
        // write's content cannot pass for the second's.
        bytes[0] = (byte)'y';
        long before = GC.GetAllocatedBytesForCurrentThread();
        AtomicFile.Write(target, bytes.AsSpan(0, 1000));
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(bytes.AsSpan(0, 1000).ToArray(), File.ReadAllBytes(target.Path));
        Assert.False(File.Exists(target.Temp));
        if (NativeFiles.Supported) Assert.Equal(0, used);
        else Assert.True(used <= handle, $"{used} B to write, a handle {handle} B");
    }

    [Fact]
    public void TheNativeWrite_GivesWayWhereTheFileIsHeldOrIsAFolder_AndTheManagedWayReportsIt()
    {
        if (!NativeFiles.Supported) return;
        var path = Path.Combine(dir, "save.json");
        File.WriteAllText(path, "kept");
        // While the file is open with no sharing, the native way returns false and the managed way
        // throws, and the old content must survive both.
        using (File.Open(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            Assert.False(NativeFiles.TryWriteAndFlush(path, "new"u8));
            Assert.Throws<IOException>(() => AtomicFile.WriteAndFlush(path, "new"u8));
        }
        Assert.Equal("kept", File.ReadAllText(path));
        Assert.False(NativeFiles.TryWriteAndFlush(dir, "new"u8));
        Assert.ThrowsAny<Exception>(() => AtomicFile.WriteAndFlush(dir, "new"u8));
        Assert.True(NativeFiles.TryWriteAndFlush(path, "new"u8));
        Assert.Equal("new", File.ReadAllText(path));
    }
}
