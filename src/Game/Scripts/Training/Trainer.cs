using Engine.Physics;

namespace ZOQ;

/// <summary>The pull-up workout of one character (the player's and every rival's): it hangs the character from a
/// bar, counts reps at the bar's pace (twice as fast for a few seconds after a tap), pays each rep's XP to the owner
/// and sets the character down behind the bar when the training ends.</summary>
public sealed class Trainer : Component
{
    private const float DefaultRepSeconds = 1.1f;
    private const float MinRepSeconds = 0.2f;
    private const float ExitBack = 1.8f;
    private const float GroundProbeUp = 4f;
    private static readonly Color XpTextColor = new(0.4f, 0.85f, 1f, 1f);

    public Owner? owner;
    public CharacterAnimator? visual;
    /// <summary>Switched off while the character hangs on the bar; may be absent.</summary>
    public CharacterController? characterController;

    /// <summary>On a bar now.</summary>
    public bool Active { get; private set; }

    /// <summary>The bar in use.</summary>
    public PullUpBar? Bar { get; private set; }

    /// <summary>After each rep, with the rep's XP.</summary>
    public event Action<double>? RepCompleted;
    public event Action? Started;
    public event Action? Stopped;

    /// <summary>Progress of the current rep, 0 to 1.</summary>
    internal float repT;
    /// <summary>The tap boost runs while the scaled game clock is below this.</summary>
    internal float boostUntil;
    /// <summary>Where the character is set down when the training ends.</summary>
    internal Vector3 exitPos;

    // The rep text is the same rep after rep: made again only when the XP changes.
    private double xpTextValue = double.NaN;
    private string xpText = "";

    private static GameConfig? C => GameManager.Config;

    private bool ForPlayer => owner.IsAlive() && owner.isPlayer;


    /// <summary>Hangs the character from <paramref name="bar"/>; false, with nothing changed, when this trainer is
    /// already training or the bar is missing or taken.</summary>
    public bool Begin(PullUpBar? bar)
    {
        if (Active || !bar.IsAlive() || bar.user.IsAlive()) return false;
        if (ForPlayer && PlayerController.I.IsAlive() && PlayerController.I.thrower.IsAlive() && PlayerController.I.thrower.Active)
            return false;

        Bar = bar;
        bar.user = this;
        repT = 0;
        Active = true;

        var hangPos = bar.HangPosition;
        var hangRot = bar.HangRotation;
        exitPos = hangPos - ExitBack * Vector3.Transform(Vector3.UnitZ, hangRot);
        if (characterController.IsAlive()) characterController.Enabled = false;
        Transform.SetPositionAndRotation(hangPos, hangRot);
        if (visual.IsAlive()) visual.BeginPullUp(bar.gripL, bar.gripR);
        if (ForPlayer && PlayerController.I.IsAlive()) PlayerController.I.Busy = true;
        Started?.Invoke();
        return true;
    }

    /// <summary>Sets the character down behind the bar; nothing when not training.</summary>
    public void End()
    {
        if (!Active) return;
        Active = false;
        if (visual.IsAlive())
        {
            visual.EndPullUp();
            visual.SetPullPhase(0);
        }
        if (Bar.IsAlive() && Bar.user == this) Bar.user = null;
        Transform.Position = Util.GroundAt(exitPos, GroundProbeUp);
        if (characterController.IsAlive()) characterController.Enabled = true;
        Bar = null;
        if (ForPlayer && PlayerController.I.IsAlive()) PlayerController.I.Busy = false;
        Stopped?.Invoke();
    }

    /// <summary>Starts or renews the tap boost; taps do not stack.</summary>
    public void Tap()
    {
        var c = C;
        if (!Active || c == null) return;
        boostUntil = Time.ScaledTime + c.tapBoostSeconds;
    }

    public float BoostRemaining => MathF.Max(0, boostUntil - Time.ScaledTime);

    /// <summary>Seconds one rep takes now.</summary>
    public float RepSeconds
    {
        get
        {
            var def = Bar.IsAlive() ? Bar.def : null;
            float seconds = def?.repSeconds ?? DefaultRepSeconds;
            var c = C;
            if (BoostRemaining > 0 && c != null && c.tapBoostMultiplier > 0) seconds /= c.tapBoostMultiplier;
            return seconds;
        }
    }

    /// <summary>The XP one rep gives now: the bar's (on the special bar, a multiple of the owner's own bar's), times
    /// the player's training boost, rounded half to even and at least 1; 0 on a bar without a definition.</summary>
    public double XpPerRep
    {
        get
        {
            var def = Bar.IsAlive() ? Bar.def : null;
            if (def == null) return 0;
            float perRep = def.isSpecial ? def.xpMultiplier * (owner.IsAlive() ? owner.Bar?.xpPerRep ?? 0 : 0) : def.xpPerRep;
            double xp = perRep;
            if (ForPlayer && GameManager.I.IsAlive()) xp *= GameManager.I.PlayerTrainingMultiplier;
            return Math.Max(1, Math.Round(xp, MidpointRounding.ToEven));
        }
    }

    protected override void Update()
    {
        if (!Active) return;
        // The special bar's unlock ran out: the character comes down at once.
        if (Bar.IsAlive() && Bar.def is { isSpecial: true } && RewardedBarUnlockManager.I.IsAlive() && !RewardedBarUnlockManager.I.IsUnlocked)
        {
            End();
            return;
        }
        float dt = Time.DeltaTime;
        repT += dt / MathF.Max(MinRepSeconds, RepSeconds);
        if (visual.IsAlive()) visual.SetPullPhase(Mathx.Clamp01(MathF.Sin(Mathx.Clamp01(repT) * MathF.PI)));
        if (repT < 1) return;

        repT = 0; // the excess is dropped: at most one rep a frame
        double xp = XpPerRep;
        if (owner.IsAlive()) owner.AddXp(xp);
        RepCompleted?.Invoke(xp);
        if (!ForPlayer) return;
        FloatingText.Spawn(Transform.Position + 2.4f * Vector3.UnitY + 1.3f * Transform.Right, XpText(xp), XpTextColor, 2.6f);
        AudioManager.Play(Sfx.Rep, Rng.Range(0.95f, 1.1f), 0.5f);
    }

    private string XpText(double xp)
    {
        if (xp != xpTextValue)
        {
            xpTextValue = xp;
            xpText = "+" + Fmt.Short(xp) + " XP";
        }
        return xpText;
    }
}
