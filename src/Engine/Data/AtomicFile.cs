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
    public static void WriteAndFlush(string path, string text)
    {
        var bytes = new UTF8Encoding(false).GetBytes(text);
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes, 0, bytes.Length);
        fs.Flush(flushToDisk: true);
    }
}
