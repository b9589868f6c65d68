using Engine.Input;

namespace ZOQ;

/// <summary>The player's throw, from the pad to the pen: the aiming camera and the timing meter, the release, the
/// food's flight down the lane with zone banners and the distance, the animal that walks up to it, the odds roll,
/// the reveal with the camera circling the animal, a fade while the character goes home, and the closing toast.
/// One routine runs it; the overlay only shows what the routine tells it, and its tap catcher and Leave button
/// (or Space and Escape on a desktop) call <see cref="OnTap"/> and <see cref="Cancel"/>. A requirement that goes
/// missing on the way ends the throw the way Leave does, so the player is never left taken over.</summary>
public sealed partial class ThrowController : Component
{
    private const float PadProbe = 4f;
    private const float RollSeconds = 1.7f;
    private const float RevealPause = 0.6f;
    private const float ContinueSeconds = 12f;
    private const float CircleDegreesPerSecond = 15f;
    /// <summary>Degrees the player is turned from the gate toward the ranch's sign when put back home.</summary>
    private const float TurnTowardSign = 30f;
    /// <summary>How far outside the gate, in metres, the player is put back: far enough for the camera behind to take in
    /// the ranch's sign beside the gate.</summary>
    internal const float HomeOffset = 3f;
    private static readonly Color PlotFullColor = new(1f, 0.8f, 0.3f, 1f);
    private static readonly Color MovedInColor = new(0.5f, 1f, 0.4f, 1f);

    public Owner? owner;
    public CharacterAnimator? visual;
    public ThirdPersonCamera? cam;
    /// <summary>Seconds between the tap and the food leaving the hand.</summary>
    public float releaseDelay = 0.55f;

    public bool Active { get; private set; }
    public bool WaitingForContinue { get; private set; }
    public ThrowOutcome LastOutcome { get; private set; }

    internal float meter;
    internal float meterDir = 1;
    internal bool waitingTap;
    internal bool tapped, continueTapped, cancelled;

    public float CurrentMeter => meter;
    public bool WaitingForTap => waitingTap;

    private Routine? routine;
    private PlayerController? pc;
    private FoodProjectile? projectile;
    private AnimalAgent? agent;
    // Set by the projectile's landing callback and by the animal's arrival.
    private bool landed;
    private Action onLanded = null!, onAnimalArrived = null!;
    private Vector3 landingPoint;

    /// <summary>The interface's throw overlay; every overlay call is skipped without it.</summary>
    private static ThrowUI? UI => UIManager.I.IsAlive() && UIManager.I.throwUI.IsAlive() ? UIManager.I.throwUI : null;

    protected override void Awake()
    {
        onLanded = () => landed = true;
        onAnimalArrived = OnAnimalArrived;
        steps = new ThrowSteps(this);
    }

    /// <summary>Starts the throw; nothing while one runs, without a throw pad, or without the interface (the
    /// sequence fades through it).</summary>
    public void Begin()
    {
        if (Active || !owner.IsAlive() || !owner.throwPad.IsAlive()) return;
        if (!UIManager.I.IsAlive())
        {
            Log.Warning("[ZOQ] The throw needs the interface; the throw pad does nothing without it.");
            return;
        }
        var player = PlayerController.I;
        if (player.IsAlive() && player.trainer.IsAlive() && player.trainer.Active) player.trainer.End();
        StartSequence();
    }

    /// <summary>A tap: stops the meter while it runs, else counts toward ending the reveal.</summary>
    public void OnTap()
    {
        if (waitingTap) tapped = true;
        else continueTapped = true;
    }

    /// <summary>Leave: only while the meter runs.</summary>
    public void Cancel()
    {
        if (waitingTap) cancelled = true;
    }

    protected override void Update()
    {
        if (!Active) return;
        // A routine that stopped on its own (it failed) must not leave the player taken over.
        if (routine == null || routine.IsDone)
        {
            Release();
            return;
        }
        var keyboard = InputSystem.Keyboard;
        if (!keyboard.Present || UIManager.PanelOpenStatic) return;
        if (keyboard.WasPressedThisFrame(Key.Space)) OnTap();
        if (keyboard.WasPressedThisFrame(Key.Escape)) Cancel();
    }

    protected override void OnDisable()
    {
        if (Active) Abort(null);
    }

    private void OnAnimalArrived()
    {
        if (!agent.IsAlive()) return;
        agent.Face(landingPoint);
        AudioManager.Play(Sfx.Eat, 1, 1);
    }

    /// <summary>Ends a throw early: the food and the animal go, and the player is released on the spot.</summary>
    private void Abort(string? why)
    {
        if (why != null)
        {
            Log.Warning("[ZOQ] Throw called off: " + why);
            if (UIManager.I.IsAlive()) UIManager.Toast("Throw cancelled: " + why, UIManager.Red);
        }
        if (routine is { IsDone: false }) StopRoutine(routine);
        AnimalFactory.Recycle(agent);
        FoodProjectile.Recycle(projectile);
        var ui = UI;
        if (ui != null)
        {
            ui.HideReveal();
            ui.ShowMeter(false);
        }
        Release();
    }

    /// <summary>The cancel path's release: meter off, nothing in the hand, camera back to orbit, player free.</summary>
    private void Release()
    {
        routine = null;
        waitingTap = false;
        WaitingForContinue = false;
        UI?.ShowMeter(false);
        if (visual.IsAlive()) visual.ClearFood();
        if (cam.IsAlive()) cam.Orbit();
        if (pc.IsAlive()) pc.Busy = false;
        pc = null;
        agent = null;
        projectile = null;
        config = null;
        food = null;
        foodModel = null;
        entrance = null;
        record = null;
        Active = false;
    }
}
