using System.Buffers;
using System.Text;

namespace Engine;

/// <summary>Writes files so that a crash mid-write never leaves a half-written file in place:
/// the text goes to a temporary file beside the target, is flushed to disk, then renamed over it.</summary>
public static class AtomicFile
{
    /// <summary>A file written again and again (a save, the preferences): its temporary file's name and its folder
    /// made once, so a write makes no names.</summary>
    public sealed class Target
    {
        public Target(string path, string tempSuffix = ".tmp")
        {
            Path = path;
            Temp = path + tempSuffix;
            Folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        }

        public string Path { get; }
        public string Temp { get; }
        public string? Folder { get; }
    }

    public static void WriteAllText(string path, string text, string tempSuffix = ".tmp")
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + tempSuffix;
        WriteAndFlush(tmp, text);
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Writes <paramref name="bytes"/> as the whole of <paramref name="target"/>, through its temporary
    /// file; the folder is made if it is missing.</summary>
    public static void Write(Target target, ReadOnlySpan<byte> bytes)
    {
        // Asked first: making a folder that exists still builds its description.
        if (!string.IsNullOrEmpty(target.Folder) && !Directory.Exists(target.Folder)) Directory.CreateDirectory(target.Folder);
        WriteAndFlush(target.Temp, bytes);
        File.Move(target.Temp, target.Path, overwrite: true);
    }

    /// <summary>Writes and flushes through to the disk (not just the OS cache).</summary>
    /// <remarks>The text goes out in one write from a pooled array, so a save written in the background while play
    /// goes on allocates nothing on Linux and little besides the file's handle elsewhere.</remarks>
    public static void WriteAndFlush(string path, string text)
    {
        var bytes = ArrayPool<byte>.Shared.Rent(Math.Max(1, Utf8.GetByteCount(text)));
        try
        {
            int length = Utf8.GetBytes(text, bytes);
            WriteAndFlush(path, bytes.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>Writes the bytes as the whole file and flushes them through to the disk. On Linux it allocates
    /// nothing; elsewhere the file's handle is all it allocates: no stream, no buffer.</summary>
    public static void WriteAndFlush(string path, ReadOnlySpan<byte> bytes)
    {
        if (NativeFiles.TryWriteAndFlush(path, bytes)) return;
        using var file = File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.None);
        RandomAccess.Write(file, bytes, 0);
        RandomAccess.FlushToDisk(file);
    }

    private static readonly UTF8Encoding Utf8 = new(false);
}
