using Engine;
using Game.Tests.Core;
using ZOQ;

namespace Game.Tests.Scenes;

/// <summary>What the autosave costs in play, after the first one of the run: the frame that saves, and the
/// thread that writes the file.</summary>
public sealed class AutosaveCostTests : IDisposable
{
    private readonly GamePlayWorld world = new();

    public void Dispose() => world.Dispose();

    // What opening a file's handle allocates, where files are written the managed way.
    private static long HandleBytes(string folder)
    {
        var path = Path.Combine(folder, "handle-probe");
        long used = 0;
        for (int i = 0; i < 3; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.None).Dispose();
            used = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        File.Delete(path);
        return used;
    }

    [Fact]
    public void A_repeated_autosave_allocates_nothing_on_the_frame_nor_on_the_writer_beyond_a_files_handle()
    {
        world.Load();
        var manager = world.Manager;
        // A new game a little way in: a few animals in the pen and the cash counting up, so the coins preference
        // changes at every save.
        var player = manager.player!;
        Mutation[] coats = [Mutation.Normal, Mutation.Gold, Mutation.Diamond, Mutation.Rainbow];
        for (int i = 0; i < 4; i++) player.AddAnimal(world.Config.allAnimals[i], coats[i], (SizeClass)i, out _);
        // The pens, the income and the HUD play on; the rivals' throws are measured with the throws.
        foreach (var ai in manager.aiPlayers) ai.Enabled = false;
        const float dt = 1 / 60f;
        Runtime.Step(21 * 60, dt); // past the first autosave of the run
        SaveManager.Flush();
        var (writtenBefore, writerBytesBefore) = SaveManager.WriterCounts;

        var stats = new FrameStats { WarmupFrames = 0 };
        double cashAtSave = 0;
        for (int i = 0; i < 20 * 60; i++) // the next autosave comes when play brings it
        {
            stats.BeginFrame();
            Runtime.Step(dt);
            stats.EndFrame();
            if (stats.Marked.TryGetValue("save", out var s) && s.Frames == 1 && cashAtSave == 0) cashAtSave = player.S.cash;
        }
        SaveManager.Flush();
        var (writtenAfter, writerBytesAfter) = SaveManager.WriterCounts;

        var save = Assert.Contains("save", stats.Marked);
        Assert.Equal(1, save.Frames);
        Assert.Equal(1, writtenAfter - writtenBefore);
        // The save holds what the record held then, and the coins preference followed the cash.
        Assert.InRange(cashAtSave, 100, int.MaxValue);
        Assert.Equal(cashAtSave, Json.FromJson<SaveData>(File.ReadAllText(SaveManager.MainPath)).player.cash);
        Assert.Equal((int)Math.Floor(cashAtSave), Prefs.GetInt(Mainmenu.CoinsKey));
        Assert.Equal(0, save.AllocatedOnLoopThread);
        long writerBytes = writerBytesAfter - writerBytesBefore, handle = HandleBytes(Application.PersistentDataPath);
        // Linux's files are written through the C library, with no handle object.
        if (OperatingSystem.IsLinux()) Assert.Equal(0, writerBytes);
        else Assert.True(writerBytes <= handle, $"the save's write allocated {writerBytes} B on its thread, a file's handle {handle} B");
    }
}
