using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>Reads and appends to the small files that anyone can put in the data folder (settings, scripts, logs)
/// without ever waiting on what stands in their place: a pipe, a device or a folder is refused instead of opened
/// for good, and a file larger than the cap is refused instead of read. A refusal is logged once per file and reason.</summary>
public static partial class SmallFile
{
    /// <summary>Far more than any of these files holds.</summary>
    public const int MaxBytes = 1024 * 1024;

    private static readonly HashSet<string> refusalsLogged = new(StringComparer.Ordinal);

    /// <summary>The text of the regular file at <paramref name="path"/> when it is at most <paramref name="maxBytes"/>
    /// long; null when there is no file there or it was refused (the refusal logged once, as "{what} ... refused").</summary>
    public static string? TryReadText(string path, string what, int maxBytes = MaxBytes)
    {
        if (Directory.Exists(path))
        {
            Refuse(path, what, "is a folder");
            return null;
        }
        var info = new FileInfo(path);
        if (!info.Exists) return null;
        if (info.Length > maxBytes)
        {
            Refuse(path, what, $"is {info.Length} bytes, more than {maxBytes}");
            return null;
        }
        using var stream = OpenWithoutWaiting(path, append: false);
        if (!stream.CanSeek)
        {
            Refuse(path, what, "is not a regular file");
            return null;
        }
        // Read at most one byte past the cap: a file that grew since it was measured is refused, not read to its end.
        var buffer = new byte[(int)Math.Min(info.Length, maxBytes) + 1];
        var held = new MemoryStream(buffer.Length);
        int n;
        while (held.Length <= maxBytes && (n = stream.Read(buffer, 0, (int)Math.Min(buffer.Length, maxBytes + 1 - held.Length))) > 0)
            held.Write(buffer, 0, n);
        if (held.Length > maxBytes)
        {
            Refuse(path, what, $"is more than {maxBytes} bytes");
            return null;
        }
        // A byte-order mark is not part of the text.
        var bytes = held.GetBuffer().AsSpan(0, (int)held.Length);
        if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Opens the regular file at <paramref name="path"/> for appending (made when missing); null when what
    /// stands there is refused (logged once). The stream's position is the file's end.</summary>
    public static FileStream? TryOpenAppend(string path, string what)
    {
        if (Directory.Exists(path))
        {
            Refuse(path, what, "is a folder");
            return null;
        }
        FileStream stream;
        try
        {
            stream = OpenWithoutWaiting(path, append: true);
        }
        catch (IOException) when (OperatingSystem.IsLinux() && !Directory.Exists(path) && File.Exists(path))
        {
            // A pipe that nobody reads refuses a writer that will not wait.
            Refuse(path, what, "is not a regular file");
            return null;
        }
        if (!stream.CanSeek)
        {
            stream.Dispose();
            Refuse(path, what, "is not a regular file");
            return null;
        }
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    private static void Refuse(string path, string what, string reason)
    {
        lock (refusalsLogged)
            if (!refusalsLogged.Add(path + "\n" + reason)) return;
        Log.Warning($"{what} ({path}) {reason}: refused");
    }

    // ---- opening without waiting ----------------------------------------------------------------

    private const int O_RDONLY = 0, O_WRONLY = 1, O_CREAT = 0x40, O_APPEND = 0x400, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags, int mode);

    /// <summary>On Linux the file is opened non-blocking, so a pipe in its place answers at once (and is then seen
    /// not to seek); elsewhere the ordinary open serves.</summary>
    private static FileStream OpenWithoutWaiting(string path, bool append)
    {
        if (!OperatingSystem.IsLinux())
            return append ? new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)
                : new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        int flags = (append ? O_WRONLY | O_CREAT | O_APPEND : O_RDONLY) | O_NONBLOCK | O_CLOEXEC;
        int fd = Open(path, flags, Convert.ToInt32("644", 8));
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                2 => new FileNotFoundException($"Could not find file '{path}'.", path),
                13 => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
                _ => new IOException($"'{path}' could not be opened ({Marshal.GetPInvokeErrorMessage(errno)})", errno),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        return new FileStream(handle, append ? FileAccess.Write : FileAccess.Read, bufferSize: 0);
    }
}
