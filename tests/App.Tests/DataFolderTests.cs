using Engine;

namespace App.Tests;

public class DataFolderTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose()
    {
        // The path is reset before the folder goes, so later tests do not inherit a path that no
        // longer exists.
        Application.ResetPersistentDataPath();
        temp.Dispose();
    }

    private DataFolder OpenAt(string path)
    {
        Application.ResetPersistentDataPath(path);
        return DataFolder.Open();
    }

    [Fact]
    public void A_usable_folder_is_held_and_a_second_open_is_refused()
    {
        using var first = OpenAt(temp.Path);
        Assert.Equal(DataFolderState.Usable, first.State);
        Assert.False(first.HeldByAnother);

        // The second open happens in the same process, so the hold has to work between two
        // instances as well as between two games.
        using (var second = OpenAt(temp.Path))
        {
            Assert.True(second.HeldByAnother);
            Assert.Contains("already running", second.Problem);
        }

        // Releasing the first hold must free the folder for the third open. The using statement
        // disposes it again at the end, so Dispose has to accept a second call.
        first.Dispose();
        using var third = OpenAt(temp.Path);
        Assert.False(third.HeldByAnother);
    }

    [Fact]
    public void A_file_in_place_of_the_folder_is_unusable()
    {
        var file = temp.File("file");
        File.WriteAllText(file, "");
        using var folder = OpenAt(file);
        Assert.Equal(DataFolderState.Unusable, folder.State);
        Assert.DoesNotContain('\n', folder.Problem);
    }

    [Theory]
    [InlineData("zoq_save.json")]
    [InlineData("zoq_save.json.bak")]
    [InlineData("zoq_save.json.tmp")]
    public void A_folder_where_a_save_file_belongs_is_unusable(string name)
    {
        // A directory with the name of the save, its backup or its temporary file would block
        // saving later, so opening must already report it by name.
        Directory.CreateDirectory(temp.File(name));
        using var folder = OpenAt(temp.Path);
        Assert.Equal(DataFolderState.Unusable, folder.State);
        Assert.Contains(name + " is a folder", folder.Problem);
    }

    [Fact]
    public void A_folder_that_can_be_read_but_not_written_is_read_only()
    {
        // Nobody may create files in /sys, not even root (whom permission bits do not stop).
        using var folder = OpenAt("/sys");
        Assert.Equal(DataFolderState.ReadOnly, folder.State);
        Assert.Contains("progress will not be saved", folder.Problem);
        Assert.DoesNotContain('\n', folder.Problem);
    }

    // Whatever keeps the lock from being taken stops the start: without it a second copy could save over this one.
    [Theory]
    [InlineData("a folder")]
    [InlineData("a file that may not be written")]
    public void A_lock_file_that_cannot_be_taken_makes_the_folder_unusable(string kind)
    {
        var lockPath = temp.File(DataFolder.LockFileName);
        if (kind == "a folder") Directory.CreateDirectory(lockPath);
        // A read-only attribute of the kernel's: nobody may write it, not even root (whom permission bits do not stop).
        else File.CreateSymbolicLink(lockPath, "/sys/class/net/lo/address");

        using var folder = OpenAt(temp.Path);
        Assert.Equal(DataFolderState.Unusable, folder.State);
        Assert.False(folder.HeldByAnother);
        Assert.Contains("lock file", folder.Problem);
        Assert.DoesNotContain('\n', folder.Problem);
    }
}
