using Engine;
using ZOQ;

namespace App;

/// <summary>What the start-up check found out about the data folder.</summary>
public enum DataFolderState { Usable, ReadOnly, Unusable }

/// <summary>Checks the data folder before the game starts, and holds it for this process: a folder that cannot be
/// used at all stops the start (the game would run without saving), a read-only one is reported, and a second
/// instance on the same folder is refused (two games would overwrite each other's progress).</summary>
public sealed class DataFolder : IDisposable
{
    public const string LockFileName = "ranch.lock";

    private FileStream? lockFile;

    public string Path { get; private set; } = "";
    public DataFolderState State { get; private set; }
    /// <summary>One line for the user when the folder is not <see cref="DataFolderState.Usable"/> or is taken.</summary>
    public string Problem { get; private set; } = "";
    /// <summary>Another running game holds the folder.</summary>
    public bool HeldByAnother { get; private set; }

    /// <summary>Resolves, checks and locks the data folder. Never throws: read <see cref="State"/> and
    /// <see cref="HeldByAnother"/>.</summary>
    public static DataFolder Open()
    {
        var folder = new DataFolder();
        try
        {
            folder.Path = Application.PersistentDataPath;
            // Listing fails when the folder may not be read or entered.
            using (var entries = Directory.EnumerateFileSystemEntries(folder.Path).GetEnumerator()) entries.MoveNext();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            folder.State = DataFolderState.Unusable;
            folder.Problem = $"The data folder cannot be used ({e.Message}); the game will not start without " +
                             $"somewhere to save. Fix it or point {Application.DataDirVariable} at another folder.";
            return folder;
        }

        // A folder where a save file belongs would make every save fail.
        foreach (var file in new[] { SaveManager.MainPath, SaveManager.BackupPath, SaveManager.TempPath })
        {
            if (!Directory.Exists(file)) continue;
            folder.State = DataFolderState.Unusable;
            folder.Problem = $"{file} is a folder where the save file belongs; move it away and start again.";
            return folder;
        }

        if (!CanWrite(folder.Path, out var reason))
        {
            folder.State = DataFolderState.ReadOnly;
            folder.Problem = $"The data folder {folder.Path} is read-only ({reason}): progress will not be saved.";
            return folder;
        }
        folder.TakeLock();
        return folder;
    }

    private void TakeLock()
    {
        var path = System.IO.Path.Combine(Path, LockFileName);
        try
        {
            // Exclusive while open; the operating system lets go when the process ends, however it ends.
            lockFile = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            HeldByAnother = true;
            Problem = $"Another copy of the game is already running on the data folder {Path}.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without the lock nothing keeps a second copy off the folder, and two copies save over each other.
            State = DataFolderState.Unusable;
            Problem = $"The data folder's lock file {path} cannot be taken ({e.Message.ReplaceLineEndings(" ")}); the " +
                      $"game will not start without it. Remove it or point {Application.DataDirVariable} at another folder.";
        }
    }

    // A lock another process holds fails as a sharing violation on Windows, and elsewhere as flock's "would block",
    // whose number .NET passes on as the error code; any other failure is the file itself.
    private static bool IsHeldElsewhere(IOException e)
    {
        int code = e.HResult & 0xFFFF;
        if (OperatingSystem.IsWindows()) return code is 32 or 33;
        return code == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    private static bool CanWrite(string folder, out string reason)
    {
        var probe = System.IO.Path.Combine(folder, $".write-test-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            reason = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return false;
        }
    }

    public void Dispose()
    {
        lockFile?.Dispose();
        lockFile = null;
    }
}
