/*
 * Loads the real gameplay scene headless and checks the widget tree the interface is built from:
 * child names and order, toast slots, and the touch zones shared with the player. Other tests
 * damage the interface through the beforeWake hook, which runs after the scene is built but before
 * anything wakes, and expect logged errors and a null UIManager.I instead of a half-working
 * interface. Building is also tried on a bare canvas, twice in a row, and again on an interface
 * that has already woken. The small helpers at the end read the tree by walking child indexes.
 */
using Engine;
using Engine.UI;
using ZOQ;

namespace Game.Tests.UI;

/// <summary>The widget tree the gameplay scene builds, and what the interface does when the tree is missing.</summary>
public sealed class InterfaceTreeTests : IDisposable
{
    private readonly UiWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void TheGameplayScene_BuildsTheTree_AndTheInterfaceRuns()
    {
        world.Load();
        Assert.Empty(world.Errors);
        var ui = UiWorld.UI;
        Assert.True(ui.built);
        Assert.True(ui.Enabled);
        Assert.Equal(["BannerSpace", "Safe", "SimulatedAd", "Fade"], Children(ui.Transform));
        // Just the first seven children are compared, so widgets added after the toasts do not
        // break this test, but one inserted before them does.
        Assert.Equal(["LookArea", "JoystickZone", "HUD", "ThrowUI", "TrainingUI", "LevelUp", "Toasts"],
            Children(ui.safe!).Take(7));
        Assert.Equal(["Toast0", "Toast1", "Toast2"], ui.toastSlots.Select(t => t.root!.Name));
        Assert.All(ui.toastSlots, t => Assert.Same(ui.toastRoot, t.root!.Parent));
        // A new game opens with the tutorial hint in the first slot.
        Assert.Equal("Train on the pull-up bar, then step on the red throw zone!", ui.toastSlots[0].text!.text);
        Assert.False(ui.PanelOpen);
        // The player's camera and stick are the interface's touch zones.
        Assert.Same(ui.joystick, world.Manager.playerController!.joystick);
        Assert.Same(ui.lookArea!.GameObject.GetComponent<TouchLookArea>(), world.Manager.playerController.cam!.lookArea);
    }

    [Fact]
    public void WithoutItsTree_TheInterfaceStaysAbsent_AndTheErrorNamesWhatIsMissing()
    {
        // Clearing one reference before waking is enough to keep the whole interface absent; the
        // error has to name the field so the gap can be found.
        world.Load(beforeWake: ui => ui.cashText = null);
        var error = Assert.Single(world.Errors);
        Assert.Contains("UI is not built", error);
        Assert.Contains("cashText", error);
        Assert.Null(UIManager.I);
        Assert.False(UIManager.PanelOpenStatic);
        // Messages still reach the player's log rather than a half-built interface.
        UIManager.Toast("hello", UIManager.Green);
        Assert.Contains("[ZOQ] hello", world.Log.Of(LogType.Info));
    }

    [Fact]
    public void ANeverBuiltInterface_StaysAbsent_AndSaysSo()
    {
        world.Load(beforeWake: ui => ui.built = false);
        Assert.Contains(world.Errors, e => e.Contains("UI is not built") && e.Contains("never built"));
        Assert.Null(UIManager.I);
    }

    [Fact]
    public void BuildingTwice_GivesOneTree()
    {
        var go = UIKit.Stretch(Canvas.Create("UI").RectTransform, "Interface").GameObject;
        // The object stays inactive so that adding the component does not wake it, because Build
        // is refused once the interface has woken.
        go.SetActive(false);
        var ui = go.AddComponent<UIManager>();
        ui.Build();
        int count = Count(ui.Transform);
        ui.Build();
        Assert.Equal(count, Count(ui.Transform));
        Assert.Equal(["BannerSpace", "Safe", "SimulatedAd", "Fade"], Children(ui.Transform));
    }

    [Fact]
    public void BuildingAfterTheInterfaceWoke_IsRefused()
    {
        world.Load();
        int count = Count(UiWorld.UI.Transform);
        UiWorld.UI.Build();
        Assert.Contains(world.Errors, e => e.Contains("UIManager.Build()"));
        Assert.Equal(count, Count(UiWorld.UI.Transform));
    }

    [Fact]
    public void ASettingsButtonWithoutCaption_HasItsIconCentred_AndNoCaption()
    {
        world.Load();
        var b = UiWorld.UI.settingsButton!.Transform;
        Assert.Null(b.Find("Caption"));
        Assert.Equal(System.Numerics.Vector2.Zero, ((RectTransform)b.Find("Icon")!).AnchoredPosition);
        Assert.NotNull(UiWorld.UI.indexButton!.Transform.Find("Caption"));
    }

    [Fact]
    public void TheRunTimeLabels_AreTheOnesTheBuilderPuts_SoTheFirstRefreshChangesNothing()
    {
        world.Load();
        var ui = UiWorld.UI;
        Assert.Equal("AD  2x Cash", Label(ui.cashAdButton!).text);
        Assert.Equal("AD  2x Train", Label(ui.powerAdButton!).text);
        // The boost must change the cash button alone; 0.2 s is 12 frames, enough for the labels
        // to refresh.
        world.Manager.GrantCashBoost();
        world.Seconds(0.2f);
        Assert.StartsWith("2x Cash ", Label(ui.cashAdButton!).text);
        Assert.Equal("AD  2x Train", Label(ui.powerAdButton!).text);
    }

    /// <summary>
    /// Inactive children are searched too, so the label is found even while its button is hidden.
    /// </summary>
    private static Label Label(Button b) => b.GetComponentInChildren<Label>(includeInactive: true)!;

    private static IEnumerable<string> Children(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++) yield return t.GetChild(i).Name;
    }

    private static int Count(Transform t)
    {
        // The transform counts itself, so a leaf gives 1 and a parent with two leaves gives 3.
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }
}
