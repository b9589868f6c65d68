using ZOQ;

namespace Game.Tests.Scenes;

/// <summary>The gameplay scene tells the player when progress is not being saved.</summary>
public sealed class NotSavingNoticeTests : IDisposable
{
    private readonly GamePlayWorld world = new();

    public void Dispose()
    {
        // A save that works clears the state for the next test.
        SaveManager.Save(new SaveData { player = { throwPower = 18 } });
        world.Dispose();
    }

    [Fact]
    public void A_data_folder_found_read_only_at_the_start_is_told_once()
    {
        SaveManager.ReportNotSaving("The data folder is read-only: progress will not be saved.");
        world.Load();
        world.Run(1f);
        Assert.Equal(1, world.Toasts.Count(t => t == NotSavingNotice.Message));
    }

    [Fact]
    public void Saving_that_stops_working_during_play_is_told()
    {
        SaveManager.Save(new SaveData { player = { throwPower = 18 } });
        world.Load();
        world.Run(1f);
        Assert.DoesNotContain(NotSavingNotice.Message, world.Toasts);
        Directory.CreateDirectory(SaveManager.TempPath);   // every write now fails
        world.Manager.OnPlayerThrowFinished();
        SaveManager.Flush();
        world.Run(1f);
        Directory.Delete(SaveManager.TempPath);
        Assert.Contains(NotSavingNotice.Message, world.Toasts);
    }
}
