using System.Runtime.InteropServices;
using System.Text;

namespace Engine;

/// <summary>Writes a whole file and syncs it through the C library on Linux. The managed way makes a handle object
/// for every file it opens, and the save and the preferences are written again every few seconds of play, so this
/// way allocates nothing. It only ever reports whether it succeeded: on any failure the caller writes the file the
/// managed way, which meets the same fault and reports it as it always has.</summary>
internal static unsafe partial class NativeFileWrite
{
    private const string Libc = "libc";
    // Linux's open flags. O_NONBLOCK makes a pipe with no reader in the file's place fail at once instead of
    // waiting; on a regular file it changes nothing.
    private const int WriteOnly = 0x1, Create = 0x40, NonBlocking = 0x800, CloseOnExec = 0x80000;
    private const int ReadWriteForAll = 0b110_110_110; // the umask takes off what it takes off
    private const int ExclusiveLock = 2, DontWait = 4;
    private const int Interrupted = 4;
    private const int MaxPathChars = 1024;

    public static bool Supported { get; } = OperatingSystem.IsLinux();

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

    [LibraryImport(Libc, SetLastError = true)] private static partial int open(byte* path, int flags, int mode);
    [LibraryImport(Libc, SetLastError = true)] private static partial int flock(int fd, int operation);
    [LibraryImport(Libc, SetLastError = true)] private static partial int ftruncate(int fd, long length);
    [LibraryImport(Libc, SetLastError = true)] private static partial nint write(int fd, byte* bytes, nint count);
    [LibraryImport(Libc, SetLastError = true)] private static partial int fsync(int fd);
    [LibraryImport(Libc, SetLastError = true)] private static partial int close(int fd);
}
