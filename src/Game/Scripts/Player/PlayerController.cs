using Engine.Input;
using Engine.Physics;

namespace ZOQ;

/// <summary>The human player's character: walks relative to the camera with gravity, starts a training by itself
/// when it steps under its bar (each trigger fires once, then waits until the character has walked away), keeps
/// the nearest usable station as its focus for the context button and the interact key, and comes back to its
/// base when it falls off the world. Training and the throw take it over through <see cref="Busy"/>.</summary>
public sealed class PlayerController : Component
{
    private const float InputDead = 0.1f;
    private const float GroundedFallSpeed = -2f;
    private const float TurnRate = 14f;
    private const float FallLimit = -20f;
    private const float ScanSeconds = 0.12f;
    private const float PadRearmFactor = 1.8f;
    private const float ZoneRearmMargin = 1f;
    private const float BarRearmFactor = 2f;
    private const Key InteractKey = Key.F;

    /// <summary>The scene's player; the latest to wake.</summary>
    public static PlayerController? I;

    public Owner? owner;
    public CharacterAnimator? visual;
    public Trainer? trainer;
    public ThrowController? thrower;
    public VirtualJoystick? joystick;
    /// <summary>Movement is relative to this camera's view; without one the character does not walk.</summary>
    public ThirdPersonCamera? cam;
    public float runSpeed = 10f;
    public float gravity = -30f;
    /// <summary>Throw-pad trigger radius when no throw zone is set.</summary>
    public float padRadius = 2.2f;
    public float barRadius = 1.6f;
    /// <summary>When set, its world bounds are the throw pad's trigger area.</summary>
    public Collider? throwZone;

    /// <summary>Taken over by training or a throw: no walking, no triggers, no focus.</summary>
    public bool Busy { get; set; }

    /// <summary>Movement injected by the play test; used when longer than 0.1.</summary>
    public Vector2 debugMove;

    /// <summary>The station the player can use now.</summary>
    public IInteractable? Focus { get; private set; }

    internal CharacterController? cc;
    internal float verticalVel;
    internal float scanTimer;
    /// <summary>Where the last focus scan was made: the focus is scanned again as soon as the character moves.</summary>
    private Vector2 scannedAt = new(float.NaN);
    internal bool padArmed = true, barArmed = true, specialArmed = true;
    private PullUpBar? facedBar;

    protected override void Awake()
    {
        I = this;
        cc = GetComponent<CharacterController>();
        WorldTap.Install();
    }

    protected override void OnDestroy()
    {
        if (I == this) I = null;
    }

    protected override void Update()
    {
        if (Busy)
        {
            if (visual.IsAlive()) visual.SetSpeed(0);
            Focus = null;
            FaceTheBar();
            return;
        }
        // Set down behind the bar: the camera stays on the side it found clear rather than across the bar.
        if (facedBar != null && cam.IsAlive()) cam.KeepSide();
        facedBar = null;
        float dt = Time.DeltaTime;
        var keyboard = InputSystem.Keyboard;

        var input = MoveInput(keyboard);
        var direction = WorldDirection(input);

        if (cc.IsAlive())
        {
            if (cc.IsGrounded && verticalVel < 0) verticalVel = GroundedFallSpeed;
            verticalVel += gravity * dt;
            cc.Move((direction * runSpeed + Vector3.UnitY * verticalVel) * dt);
        }
        if (direction.LengthSquared() > 0.001f)
            Transform.Rotation = Mathx.Slerp(Transform.Rotation, Mathx.LookRotation(direction, Vector3.UnitY), TurnRate * dt);
        if (visual.IsAlive()) visual.SetSpeed(direction.Length());

        if (Transform.Position.Y < FallLimit && HomeBase is { } home && home.entrance.IsAlive())
            Teleport(home.entrance.Position, home.entrance.Rotation);

        AutoTriggers();

        // At once when the character has moved (at a run it crosses a station's range in a few frames), and now
        // and then while it stands, for stations that change what they accept.
        scanTimer -= dt;
        var at = Transform.Position;
        if (scanTimer <= 0 || at.X != scannedAt.X || at.Z != scannedAt.Y)
        {
            scanTimer = ScanSeconds;
            scannedAt = new Vector2(at.X, at.Z);
            var gm = GameManager.I;
            Focus = gm.IsAlive() && owner.IsAlive() ? gm.FindInteractable(owner, at) : null;
        }

        if (keyboard.Present && keyboard.WasPressedThisFrame(InteractKey)) UseFocus();
    }

    /// <summary>Once a training begins, turns the camera to look from behind the character at the bar: from the bar's
    /// sides its posts stand in the way, and from its front the crossbar crosses the face at the top of each rep.</summary>
    private void FaceTheBar()
    {
        if (!trainer.IsAlive() || !trainer.Active || trainer.Bar == facedBar) return;
        facedBar = trainer.Bar;
        if (!cam.IsAlive() || !facedBar.IsAlive()) return;
        var forward = Vector3.Transform(Vector3.UnitZ, facedBar.HangRotation);
        cam.LookAlong(MathF.Atan2(forward.X, forward.Z) * Mathx.Rad2Deg);
    }

    /// <summary>The injected vector, else the stick, else the keys; nothing while a window is open; at most length 1.</summary>
    private Vector2 MoveInput(Keyboard keyboard)
    {
        var v = debugMove.Length() > InputDead ? debugMove : joystick.IsAlive() ? joystick.Value : Vector2.Zero;
        if (keyboard.Present && v.Length() < InputDead)
        {
            v.X = Held(keyboard, Key.D, Key.RightArrow) - Held(keyboard, Key.A, Key.LeftArrow);
            v.Y = Held(keyboard, Key.W, Key.UpArrow) - Held(keyboard, Key.S, Key.DownArrow);
        }
        if (UIManager.PanelOpenStatic) v = Vector2.Zero;
        float sq = v.LengthSquared();
        return sq > 1 ? v / MathF.Sqrt(sq) : v;
    }

    private static float Held(Keyboard k, Key a, Key b) => k.IsHeld(a) || k.IsHeld(b) ? 1 : 0;

    /// <summary>The input turned into a flat world direction along the camera's view.</summary>
    private Vector3 WorldDirection(Vector2 input)
    {
        if (!cam.IsAlive()) return Vector3.Zero;
        var view = cam.Transform;
        var forward = Flatten(view.Forward);
        var right = Flatten(view.Right);
        return forward * input.Y + right * input.X;
    }

    private static Vector3 Flatten(Vector3 v)
    {
        v.Y = 0;
        float length = v.Length();
        return length < 0.00001f ? Vector3.Zero : v / length;
    }

    private Base? HomeBase => owner.IsAlive() && owner.home is Base b && b.IsAlive() ? b : null;

    /// <summary>Uses the focused station, when it accepts the owner; nothing while busy.</summary>
    public void UseFocus()
    {
        if (Busy || !owner.IsAlive()) return;
        var focus = Focus;
        if (focus == null || (focus is Component c && !c.IsAlive()) || !focus.CanInteract(owner)) return;
        AudioManager.Play(Sfx.Click, 1, 1);
        focus.Interact(owner);
    }

    /// <summary>Puts the character at <paramref name="pos"/> facing <paramref name="rot"/>, ending a training first
    /// (so the character ends here, not behind the bar).</summary>
    public void Teleport(Vector3 pos, Quaternion rot)
    {
        if (trainer.IsAlive() && trainer.Active) trainer.End();
        if (cc.IsAlive()) cc.Enabled = false;
        Transform.SetPositionAndRotation(pos, rot);
        if (cc.IsAlive()) cc.Enabled = true;
        verticalVel = 0;
    }

    // Throw pad, home bar, special bar, in that order: each re-arms once the character is far enough away, and
    // the first that fires ends this frame's evaluation.
    private void AutoTriggers()
    {
        var pos = Transform.Position;
        var pad = owner.IsAlive() ? owner.throwPad : null;
        if (pad.IsAlive())
        {
            bool zone = throwZone.IsAlive();
            var bounds = zone ? throwZone!.Bounds : default;
            float d = Util.FlatDistance(pos, pad.Position);
            if (zone ? OutsideZone(bounds, pos, ZoneRearmMargin) : d > PadRearmFactor * padRadius) padArmed = true;
            bool onPad = zone ? InsideZone(bounds, pos) : d < padRadius;
            if (onPad && padArmed && HasThrower && !UIManager.PanelOpenStatic)
            {
                padArmed = false;
                thrower!.Begin();
                return;
            }
        }

        var bar = HomeBase?.bar;
        if (bar.IsAlive() && trainer.IsAlive() && BarTrigger(bar, ref barArmed, pos)) return;

        var gm = GameManager.I;
        if (gm.IsAlive() && gm.specialBar.IsAlive() && SpecialBarUnlocked && trainer.IsAlive())
            BarTrigger(gm.specialBar, ref specialArmed, pos);
    }

    private bool HasThrower => thrower.IsAlive();
    private static bool SpecialBarUnlocked => RewardedBarUnlockManager.I.IsAlive() && RewardedBarUnlockManager.I.IsUnlocked;

    /// <summary>Re-arms beyond twice the radius from the bar's stand point and fires under it. A bar without a stand
    /// point is measured from its foot.</summary>
    private bool BarTrigger(PullUpBar bar, ref bool armed, Vector3 pos)
    {
        float d = Util.FlatDistance(pos, bar.HangPosition);
        if (d > BarRearmFactor * barRadius) armed = true;
        if (!(d < barRadius) || !armed) return false;
        armed = false;
        // A refusal (the bar is taken) leaves the trigger disarmed until the character walks away.
        trainer!.Begin(bar);
        return true;
    }

    /// <summary>The character's x and z lie within the zone's box, edges included.</summary>
    internal static bool InsideZone(Bounds b, Vector3 p) =>
        p.X >= b.Min.X && p.X <= b.Max.X && p.Z >= b.Min.Z && p.Z <= b.Max.Z;

    /// <summary>The character is more than <paramref name="margin"/> outside the zone's box on x or z.</summary>
    internal static bool OutsideZone(Bounds b, Vector3 p, float margin) =>
        p.X < b.Min.X - margin || p.X > b.Max.X + margin || p.Z < b.Min.Z - margin || p.Z > b.Max.Z + margin;
}
