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
}
