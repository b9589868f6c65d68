using Engine;
using Engine.Rendering;
using ZOQ;

namespace App.Demos;

/// <summary>The gameplay scene with a demo save (in the demo's own temporary data folder) and one piece of the
/// interface held on screen: a window, the simulated-ad screen, the throw overlay at one of its moments, or the
/// training overlay with its x2 offer.</summary>
public abstract class InterfaceDemo : IDemoScene
{
    public abstract string Name { get; }
    public abstract string Description { get; }

    /// <summary>Where the camera looks from; null keeps the player's own camera.</summary>
    protected virtual (System.Numerics.Vector3 Position, System.Numerics.Vector3 LookAt)? View => null;

    public void Build()
    {
        var config = GamePlayScene.Content;
        GameConfig.Use(config);
        var save = DemoSave.Make(config);
        AddBackpack(save.player, config);
        SaveManager.Save(save);
        GamePlayScene.Build(config);
        if (View is { } view && Camera.Main is { } cam)
        {
            var follow = cam.GetComponent<ThirdPersonCamera>();
            if (follow != null) follow.Enabled = false;
            cam.Transform.Position = view.Position;
            cam.Transform.LookAt(view.LookAt);
        }
        var driver = new GameObject("InterfaceDemo").AddComponent<InterfaceDemoDriver>();
        driver.show = Show;
    }

    /// <summary>Puts the piece on screen once the interface runs; called every frame after that.</summary>
    protected abstract void Show(UIManager ui, float t);

    // A few animals waiting in the backpack, so My Animals shows both of its sections.
    private static void AddBackpack(OwnerState s, GameConfig config)
    {
        var species = config.allAnimals;
        for (int i = 0; i < 6 && species.Count > 0; i++)
            s.animals.Add(new AnimalSave
            {
                uid = s.nextUid++,
                speciesId = species[(i * 5 + 2) % species.Count].id,
                mutation = (Mutation)(i % 3),
                size = (SizeClass)(i % 2),
                slot = -1,
            });
    }
}

/// <summary>Runs a demo's <see cref="InterfaceDemo"/> step each frame once the interface exists.</summary>
public sealed class InterfaceDemoDriver : Component
{
    public Action<UIManager, float>? show;
    private float t = -1;

    protected override void Update()
    {
        var ui = UIManager.I;
        if (!ui.IsAlive() || show == null) return;
        // Past the opening fade, so the first shown frame is the piece itself.
        t = t < 0 ? 0 : t + Time.UnscaledDeltaTime;
        show(ui, t);
    }
}

public sealed class FoodShopDemo : InterfaceDemo
{
    public override string Name => "ui-food";
    public override string Description => "the Food Shop window over the ranch (demo save)";
    protected override void Show(UIManager ui, float t) { if (t == 0) ui.OpenFoodShop(); }
}

public sealed class AnimalsDemo : InterfaceDemo
{
    public override string Name => "ui-animals";
    public override string Description => "the My Animals window with plot and backpack (demo save)";
    protected override void Show(UIManager ui, float t) { if (t == 0) ui.OpenAnimals(); }
}

public sealed class IndexDemo : InterfaceDemo
{
    public override string Name => "ui-index";
    public override string Description => "the Index window with discovered and unknown species (demo save)";
    protected override void Show(UIManager ui, float t) { if (t == 0) ui.OpenIndex(); }
}

public sealed class SettingsDemo : InterfaceDemo
{
    public override string Name => "ui-settings";
    public override string Description => "the Settings window (demo save)";
    protected override void Show(UIManager ui, float t) { if (t == 0) ui.OpenSettings(); }
}

public sealed class OfflineDemo : InterfaceDemo
{
    public override string Name => "ui-offline";
    public override string Description => "the Welcome back! window with offline earnings (demo save)";
    protected override void Show(UIManager ui, float t) { if (t == 0) ui.ShowOfflineEarnings(123_456); }
}

public sealed class SimulatedAdDemo : InterfaceDemo
{
    public override string Name => "ui-ad";
    public override string Description => "the simulated rewarded-ad screen counting down";
    protected override void Show(UIManager ui, float t) { if (t == 0) ui.ShowSimulatedAd(30, _ => { }); }
}

/// <summary>The player on the bar with the training overlay and its x2 offer showing.</summary>
public sealed class TrainingOverlayDemo : InterfaceDemo
{
    public override string Name => "ui-training";
    public override string Description => "the training overlay with its x2 offer, the player on the bar";

    protected override void Show(UIManager ui, float t)
    {
        var pc = PlayerController.I;
        var gm = GameManager.I;
        if (!pc.IsAlive() || !pc.trainer.IsAlive() || !gm.IsAlive() || gm.bases.Count == 0) return;
        if (!pc.trainer.Active) pc.trainer.Begin(gm.bases[0].bar);
        // Offer the x2 button at once rather than after two seconds.
        var overlay = ui.trainingUI;
        if (overlay.IsAlive() && t == 0) overlay.nextShow = Time.ScaledTime;
    }
}

/// <summary>The throw overlay held at one moment of a throw: the meter, a zone banner in flight, the odds roll
/// or the reveal card.</summary>
public abstract class ThrowOverlayDemo : InterfaceDemo
{
    // Over the lane past the first gate, so no gate sign stands behind the overlay's texts.
    protected override (System.Numerics.Vector3, System.Numerics.Vector3)? View => (new(0f, 16f, 30f), new(0f, 0f, 160f));

    protected enum Moment { Meter, Zone, Roll, Reveal }

    protected abstract Moment Hold { get; }

    protected override void Show(UIManager ui, float t)
    {
        var overlay = ui.throwUI;
        var config = GameManager.Config;
        if (!overlay.IsAlive() || config == null) return;
        if (t == 0) Begin(overlay, config);
        switch (Hold)
        {
            case Moment.Meter:
                float meter = 0.5f + 0.5f * MathF.Sin(t * 2.2f);
                overlay.SetMeter(meter, Economy.MeterBonus(meter));
                break;
            case Moment.Zone:
                overlay.SetDistance(180 + 40 * t);
                // Keep the banner up for the picture.
                if (overlay.zoneT > 1.5f) overlay.zoneT = 1.5f;
                break;
            case Moment.Roll:
                overlay.SetRoll(Math.Min(480, Math.Round(1 + t * 160)));
                break;
        }
    }

    private void Begin(ThrowUI overlay, GameConfig config)
    {
        overlay.ShowMeter(true);
        if (Hold == Moment.Meter) return;
        overlay.ShowRating(ThrowRating.Great);
        overlay.ShowMeter(false);
        var biome = config.biomes[Math.Min(3, config.biomes.Count - 1)];
        overlay.SetDistance(180);
        overlay.ShowZone(biome.displayName, 1.85f, biome.color);
        if (Hold == Moment.Zone) return;
        overlay.SetDistance(242);
        overlay.BeginRoll();
        if (Hold == Moment.Roll) return;
        var species = biome.animals.Count > 0 ? biome.animals[^1] : config.allAnimals[0];
        overlay.SetRoll(480);
        var outcome = new ThrowOutcome
        {
            animal = species,
            mutation = Mutation.Gold,
            size = SizeClass.Huge,
            oneIn = 480,
            income = Economy.AnimalIncome(species, Mutation.Gold, SizeClass.Huge),
        };
        overlay.ShowReveal(outcome, isNew: true);
    }
}

public sealed class ThrowMeterDemo : ThrowOverlayDemo
{
    public override string Name => "throw-meter";
    public override string Description => "the throw overlay's timing meter, marker moving";
    protected override Moment Hold => Moment.Meter;
}

public sealed class ThrowZoneDemo : ThrowOverlayDemo
{
    public override string Name => "throw-zone";
    public override string Description => "the throw overlay in flight: zone banner and distance";
    protected override Moment Hold => Moment.Zone;
}

public sealed class ThrowRollDemo : ThrowOverlayDemo
{
    public override string Name => "throw-roll";
    public override string Description => "the throw overlay's odds roll counting up";
    protected override Moment Hold => Moment.Roll;
}

public sealed class ThrowRevealDemo : ThrowOverlayDemo
{
    public override string Name => "throw-reveal";
    public override string Description => "the throw overlay's reveal card for a new golden huge animal";
    protected override Moment Hold => Moment.Reveal;
}
