/*
 * Presses Escape in a loaded gameplay scene and checks what it closes, and with what side effects.
 * The constructor loads the scene and lets a second pass; each test then opens one thing, calls
 * Escape and looks at the state left behind. Most windows give way, but the offline earnings
 * window stays.
 */
using Engine.Input;
using ZOQ;

namespace Game.Tests.UI;

/// <summary>Escape on the desktop backs out of what is on screen, through the same buttons a finger presses.</summary>
public sealed class EscapeKeyTests : IDisposable
{
    private readonly UiWorld world = new();

    public EscapeKeyTests()
    {
        world.Load();
        world.Seconds(1);
    }

    public void Dispose() => world.Dispose();

    private static UIManager UI => UiWorld.UI;

    private void Escape()
    {
        UiWorld.Sim.PressKey(Key.Escape);
        world.Frames(2);
    }

    [Fact]
    public void Escape_ClosesTheWindowOnTop()
    {
        UI.OpenFoodShop();
        world.Frames();
        Assert.True(UI.PanelOpen);
        Escape();
        Assert.False(UI.PanelOpen);
        Assert.False(UI.foodPanel!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Escape_ClosesTheSettingsThroughTheirCloseButton_WhichSaves()
    {
        UI.OpenSettings();
        world.Frames();
        var save = System.IO.Path.Combine(Engine.Application.PersistentDataPath, "zoq_save.json");
        // Removing an earlier save means that a file found afterwards must have been written after
        // this point.
        if (File.Exists(save)) File.Delete(save);
        Escape();
        Assert.False(UI.settingsPanel!.GameObject.ActiveSelf);
        // Flush has to come before the check, so that the save has reached the disk when the file
        // is looked for.
        ZOQ.SaveManager.Flush();
        Assert.True(File.Exists(save), "closing the settings saves the game");
    }

    [Fact]
    public void Escape_SkipsTheSimulatedAd_WithoutTheReward()
    {
        bool? rewarded = null;
        UI.ShowSimulatedAd(4, ok => rewarded = ok);
        world.Frames();
        Escape();
        Assert.False(UI.SimulatedAdShowing);
        // The variable starts as null and Assert.False rejects null, so this also proves that the
        // callback ran.
        Assert.False(rewarded);
    }

    [Fact]
    public void Escape_LeavesTheOfflineWindow_WhichOnlyItsButtonsClose()
    {
        UI.ShowOfflineEarnings(500);
        world.Frames();
        Escape();
        Assert.True(UI.offlinePanel!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Escape_StopsATraining_ThroughTheOverlaysStop()
    {
        var trainer = world.Manager.playerController!.trainer!;
        Assert.True(trainer.Begin(world.Manager.bases[0].bar));
        world.Seconds(0.5f);
        // Training is still running after half a second, so it is Escape that ends it.
        Assert.True(trainer.Active);
        Escape();
        Assert.False(trainer.Active);
    }
}
