using System.Numerics;
using Engine;
using Engine.Rendering;
using ZOQ;

namespace App.Demos;

/// <summary>The gameplay scene with a demo save, where the player's character steps onto the throw pad by itself,
/// stops the meter high and lets the throw run; each scene of this family holds for its screenshot at one moment
/// of the throw (a --screenshot run is taken then, whatever --frames says, and the run ends soon after). The
/// "rivals" scene watches the rivals at work instead.</summary>
public abstract class ThrowTourScene : IDemoScene
{
    public abstract string Name { get; }
    public abstract string Description { get; }
    protected abstract ThrowTour.Moment Moment { get; }

    public void Build()
    {
        var config = GamePlayScene.Content;
        GameConfig.Use(config);
        DemoSave.Write(config);
        GamePlayScene.Build(config);
        var go = new GameObject("ThrowTour");
        go.AddComponent<ThrowTour>().moment = Moment;
    }
}

public sealed class ThrowMeterScene : ThrowTourScene
{
    public override string Name => "throwing-meter";
    public override string Description => "the player's throw: the timing meter on the pad";
    protected override ThrowTour.Moment Moment => ThrowTour.Moment.Meter;
}

public sealed class ThrowFlightScene : ThrowTourScene
{
    public override string Name => "throwing-flight";
    public override string Description => "the player's throw: the food in flight with a zone banner";
    protected override ThrowTour.Moment Moment => ThrowTour.Moment.Flight;
}

public sealed class ThrowRollScene : ThrowTourScene
{
    public override string Name => "throwing-roll";
    public override string Description => "the player's throw: the animal walks up while the odds roll";
    protected override ThrowTour.Moment Moment => ThrowTour.Moment.Roll;
}

public sealed class ThrowRevealScene : ThrowTourScene
{
    public override string Name => "throwing-reveal";
    public override string Description => "the player's throw: the reveal card while the camera circles the catch";
    protected override ThrowTour.Moment Moment => ThrowTour.Moment.Reveal;
}

public sealed class RivalsAtWorkScene : ThrowTourScene
{
    public override string Name => "rivals";
    public override string Description => "the rivals training, throwing and walking about, seen over the pads";
    protected override ThrowTour.Moment Moment => ThrowTour.Moment.Rivals;
}

/// <summary>Drives the demo: the throw (or the view over the rivals) and the moment of the screenshot.</summary>
public sealed class ThrowTour : Component
{
    public enum Moment { Meter, Flight, Roll, Reveal, Rivals }

    public Moment moment;
    private float since = -1;
    private bool captured;
    private int quitAt = -1;

    private static ThrowController? Thrower => PlayerController.I.IsAlive() ? PlayerController.I.thrower : null;
    private static ThrowUI? Overlay => UIManager.I.IsAlive() ? UIManager.I.throwUI : null;

    protected override void Update()
    {
        if (quitAt >= 0 && Time.FrameCount >= quitAt) Application.Quit();
        if (captured) return;
        if (moment == Moment.Rivals)
        {
            WatchRivals();
            return;
        }
        var thrower = Thrower;
        var pc = PlayerController.I;
        if (!thrower.IsAlive() || !pc.IsAlive()) return;

        // Onto the pad once the opening fade is over; stop the meter high for a long throw.
        if (!thrower.Active && Time.ScaledTime > 1f && since < 0)
        {
            var pad = pc.owner!.throwPad!;
            pc.Teleport(pad.Position, Quaternion.Identity);
            since = 0;
            return;
        }
        if (!thrower.Active) return;
        since += Time.DeltaTime;
        if (moment != Moment.Meter && thrower.WaitingForTap && since > 1.2f && thrower.CurrentMeter > 0.9f) thrower.OnTap();

        var ui = Overlay;
        bool ready = moment switch
        {
            Moment.Meter => since > 1.3f,
            Moment.Flight => ui != null && ui.zoneRoot.IsAlive() && ui.zoneRoot.GameObject.ActiveSelf && ui.zoneT > 0.5f,
            Moment.Roll => ui != null && ui.rollRoot.IsAlive() && ui.rollRoot.GameObject.ActiveSelf && !thrower.WaitingForContinue &&
                           ui.revealT < 0 && RollTime() > 1.1f,
            Moment.Reveal => thrower.WaitingForContinue && ui != null && ui.revealT > 1.6f,
            _ => false,
        };
        if (ready) Capture();
    }

    private float rollSeen = -1;

    private float RollTime()
    {
        if (rollSeen < 0) rollSeen = Time.ScaledTime;
        return Time.ScaledTime - rollSeen;
    }

    // A still camera over the pads and the two nearest rival ranches; the time runs fast until two rivals are
    // busy at once (one in a throw, one on its bar).
    private void WatchRivals()
    {
        var gm = GameManager.I;
        var cam = Camera.Main;
        if (!gm.IsAlive() || cam == null) return;
        if (since < 0)
        {
            since = 0;
            var follow = cam.GetComponent<ThirdPersonCamera>();
            if (follow != null) follow.Enabled = false;
            cam.Transform.Position = new Vector3(-6f, 14f, -26f);
            cam.Transform.LookAt(new Vector3(-12f, 0f, 2f));
            Time.TimeScale = 3;
        }
        since += Time.UnscaledDeltaTime;
        bool throwing = false, training = false;
        foreach (var ai in gm.aiPlayers)
        {
            if (!ai.IsAlive() || !ai.IsActiveAndEnabled) continue;
            throwing |= ai.state == AIPlayer.State.WaitForAnimal;
            training |= ai.state == AIPlayer.State.Train;
        }
        if (Time.ScaledTime > 20f && throwing && training)
        {
            Time.TimeScale = 1;
            Capture();
        }
    }

    private void Capture()
    {
        captured = true;
        var cam = Camera.Main;
        var pc = PlayerController.I;
        if (cam != null && pc.IsAlive() && pc.cam.IsAlive())
            Console.WriteLine($"{moment}: camera {pc.cam.CurrentMode} at {cam.Transform.Position}, player at " +
                              $"{pc.Transform.Position}, frame {Time.FrameCount}, game time {Time.ScaledTime:0.0} s");
        var timer = Runtime.FindObjectOfType<ScreenshotTimer>();
        if (timer == null) return;
        timer.atFrame = Time.FrameCount + 2;
        quitAt = Time.FrameCount + 6;
    }
}
