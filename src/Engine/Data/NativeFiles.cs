using System.Runtime.InteropServices;
using System.Text;

namespace Engine;

/// <summary>Whole-file writes and reads through the C library on Linux. The managed way makes a handle object for
/// every file it opens, and some files are opened again and again in play (the save and the preferences every few
/// seconds, the network tables every second or two), so these allocate nothing.</summary>
internal static unsafe partial class NativeFiles
{
    private const string Libc = "libc";
    // Linux's open flags. O_NONBLOCK makes a pipe with no reader in the file's place fail at once instead of
    // waiting; on a regular file it changes nothing.
    private const int ReadOnly = 0x0, WriteOnly = 0x1, Create = 0x40, NonBlocking = 0x800, CloseOnExec = 0x80000;
    private const int ReadWriteForAll = 0b110_110_110; // the umask takes off what it takes off
    private const int ExclusiveLock = 2, DontWait = 4;
    private const int Interrupted = 4;
    private const int MaxPathChars = 1024;

    /// <summary>The error numbers a read reports for a file that is not there.</summary>
    public const int NoSuchFile = 2, NotAFolder = 20;

    public static bool Supported { get; } = OperatingSystem.IsLinux();

    /// <summary>Writes the bytes as the whole file and syncs it. It only ever reports whether it succeeded: on any
    /// failure the caller writes the file the managed way, which meets the same fault and reports it as it always
    /// has.</summary>
    public static bool TryWriteAndFlush(string path, ReadOnlySpan<byte> bytes)
    {
        if (!Supported || path.Length == 0 || path.Length > MaxPathChars || path.Contains('\0')) return false;
        Span<byte> name = stackalloc byte[Encoding.UTF8.GetMaxByteCount(path.Length) + 1];
        name[Encoding.UTF8.GetBytes(path, name)] = 0;
        int fd;
        fixed (byte* p = name) fd = open(p, WriteOnly | Create | NonBlocking | CloseOnExec, ReadWriteForAll);
        if (fd < 0) return false;
        try
        {
            // As the managed way does: another writer holding the file makes this one fail, not interleave.
            if (flock(fd, ExclusiveLock | DontWait) != 0 || ftruncate(fd, 0) != 0) return false;
            fixed (byte* start = bytes)
            {
                for (nint done = 0; done < bytes.Length;)
                {
                    nint n = write(fd, start + done, bytes.Length - done);
                    if (n > 0) done += n;
                    else if (n < 0 && Marshal.GetLastSystemError() == Interrupted) continue;
                    else return false;
                }
            }
            return fsync(fd) == 0;
        }
        finally
        {
            close(fd);
        }
    }

    /// <summary>Reads the whole file at <paramref name="path"/> (UTF-8, ending in a zero byte) into
    /// <paramref name="buffer"/>, growing it when the file does not fit; returns 0, or the error number of the
    /// failed call. Reads to the end rather than trusting the size: the kernel's tables report none.</summary>
    public static int ReadAll(ReadOnlySpan<byte> path, ref byte[] buffer, out int length)
    {
        length = 0;
        int fd;
        fixed (byte* p = path) fd = open(p, ReadOnly | NonBlocking | CloseOnExec, 0);
        if (fd < 0) return Marshal.GetLastSystemError();
        try
        {
            while (true)
            {
                if (length == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
                nint n;
                fixed (byte* start = buffer) n = read(fd, start + length, buffer.Length - length);
                if (n > 0) length += (int)n;
                else if (n == 0) return 0;
                else if (Marshal.GetLastSystemError() is var error && error != Interrupted) return error;
            }
        }
        finally
        {
            close(fd);
        }
    }

    [LibraryImport(Libc, SetLastError = true)] private static partial int open(byte* path, int flags, int mode);
    [LibraryImport(Libc, SetLastError = true)] private static partial int flock(int fd, int operation);
    [LibraryImport(Libc, SetLastError = true)] private static partial int ftruncate(int fd, long length);
    [LibraryImport(Libc, SetLastError = true)] private static partial nint write(int fd, byte* bytes, nint count);
    [LibraryImport(Libc, SetLastError = true)] private static partial nint read(int fd, byte* bytes, nint count);
    [LibraryImport(Libc, SetLastError = true)] private static partial int fsync(int fd);
    [LibraryImport(Libc, SetLastError = true)] private static partial int close(int fd);
}
