using Engine;
using ZOQ;

namespace App.Demos;

/// <summary>When the moments of these demos happen: a few frames before the run's last frame (--frames), so a
/// screenshot taken then catches them however slowly the machine draws.</summary>
internal static class LastFrames
{
    public static int Last
    {
        get
        {
            var args = Application.CommandLineArgs;
            for (int i = 0; i + 1 < args.Length; i++)
                if (args[i] == "--frames" && int.TryParse(args[i + 1], out int n)) return n;
            return 120;
        }
    }

    /// <summary>True on the frame <paramref name="before"/> frames ahead of the last one (or on the first frame
    /// of a run too short for that).</summary>
    public static bool At(int before) => Time.FrameCount == Math.Max(2, Last - before);
}

/// <summary>The HUD in play over the ranch with the demo save: live figures, a cash boost running and the
/// objective pill.</summary>
public sealed class HudDemo : InterfaceDemo
{
    public override string Name => "ui-hud";
    public override string Description => "the HUD in play with a cash boost running (demo save)";

    protected override void Show(UIManager ui, float t)
    {
        if (t == 0 && GameManager.I is { } gm) gm.GrantCashBoost();
        // The demo save makes the next food affordable at once; the HUD is the subject here.
        if (LastFrames.At(3)) ui.newFoodClose?.onClick.Invoke();
    }
}

/// <summary>Three messages in the toast stack, one of each colour the interface uses, sent a beat apart.</summary>
public sealed class ToastStackDemo : InterfaceDemo
{
    public override string Name => "ui-toasts";
    public override string Description => "the toast stack with three messages";

    protected override void Show(UIManager ui, float t)
    {
        if (LastFrames.At(14)) UIManager.Toast("Bought <color=#FFD54A>Golden Toast</color>! Better animals await.", UIManager.Green);
        if (LastFrames.At(11)) UIManager.Toast("Not enough cash!", UIManager.Red);
        if (LastFrames.At(8)) UIManager.Toast("Train on the pull-up bar, then step on the red throw zone!", UIManager.Yellow);
    }
}

public sealed class LevelUpDemo : InterfaceDemo
{
    public override string Name => "ui-levelup";
    public override string Description => "the level-up banner";

    protected override void Show(UIManager ui, float t)
    {
        if (LastFrames.At(5)) ui.ShowLevelUp(12, 5);
    }
}

/// <summary>The new-item pop-up announcing the next food, or the next bar with --view bar.</summary>
public sealed class NewItemDemo : InterfaceDemo, IDemoViews
{
    public IEnumerable<string> Views => ["bar"];

    public override string Name => "ui-popup";
    public override string Description => "the new-item pop-up for the next food (--view bar: the next bar)";

    protected override void Show(UIManager ui, float t)
    {
        if (!LastFrames.At(5)) return;
        var config = GamePlayScene.Content;
        // A bar waits behind a food pop-up the game may already show; close that one first.
        if (ViewIsBar())
        {
            ui.newFoodClose?.onClick.Invoke();
            ui.ShowNewBar(config.bars[Math.Min(2, config.bars.Count - 1)]);
        }
        else ui.ShowNewFood(config.foods[Math.Min(3, config.foods.Count - 1)]);
    }

    private static bool ViewIsBar()
    {
        var args = Engine.Application.CommandLineArgs;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--view" && args[i + 1] == "bar") return true;
        return false;
    }
}
