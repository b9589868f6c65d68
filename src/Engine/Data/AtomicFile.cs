using System.Buffers;
using System.Text;

namespace Engine;

/// <summary>Writes files so that a crash mid-write never leaves a half-written file in place:
/// the text goes to a temporary file beside the target, is flushed to disk, then renamed over it.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text, string tempSuffix = ".tmp")
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + tempSuffix;
        WriteAndFlush(tmp, text);
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Writes and flushes through to the disk (not just the OS cache).</summary>
    /// <remarks>The text goes out in one write from a pooled array through a stream without a buffer of its own, so
    /// a save written in the background while play goes on allocates little besides the file's handle.</remarks>
    public static void WriteAndFlush(string path, string text)
    {
        var bytes = ArrayPool<byte>.Shared.Rent(Math.Max(1, Utf8.GetByteCount(text)));
        try
        {
            int length = Utf8.GetBytes(text, bytes);
            using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
            fs.Write(bytes, 0, length);
            fs.Flush(flushToDisk: true);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    private static readonly UTF8Encoding Utf8 = new(false);
}
