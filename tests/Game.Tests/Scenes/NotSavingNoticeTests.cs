using ZOQ;

namespace Game.Tests.Scenes;

/// <summary>The gameplay scene tells the player when progress is not being saved, and when the save could not be read
/// and older progress was loaded.</summary>
public sealed class NotSavingNoticeTests : IDisposable
{
    private readonly GamePlayWorld world = new();

    public void Dispose()
    {
        // A save that works clears the state for the next test.
        SaveManager.readText = File.ReadAllText;
        SaveManager.pause = Thread.Sleep;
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

    [Fact]
    public void A_save_that_could_not_be_read_is_told_with_where_it_was_kept()
    {
        SaveManager.Save(new SaveData { player = { throwPower = 18, cash = 100 } });
        SaveManager.Save(new SaveData { player = { throwPower = 18, cash = 200 } });
        SaveManager.readText = path =>
            path == SaveManager.MainPath ? throw new IOException("held by another program") : File.ReadAllText(path);
        SaveManager.pause = _ => { };
        world.Load();
        world.Run(1f);
        Assert.Equal(100, world.Manager.player!.S.cash, 0);
        var toast = Assert.Single(world.Toasts, t => t.StartsWith("An older save was loaded"));
        Assert.Contains(".unreadable-", toast);
    }
}
