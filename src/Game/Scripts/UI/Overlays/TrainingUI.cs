using System.Globalization;
using Engine.UI;

namespace ZOQ;

/// <summary>The overlay shown while the player trains on a bar: the level bar filling with XP, the level, the reps
/// done and needed, the XP per rep with any boosts, STOP, and an x2 button offered now and then for a few seconds
/// that starts the trainer's tap boost. Offers run on the scaled clock, so they pause with the game.</summary>
public sealed partial class TrainingUI : Component
{
    public RectTransform? root;
    public Image? fill;
    public Label? levelText;
    public Label? repsText;
    public Label? xpText;
    public Button? stopButton;
    public Button? tapButton;
    public Label? tapLabel;
    public Trainer? trainer;
    public float showSeconds = 3;
    public Vector2 cooldownRange = new(5, 9);
    public float showUntil;
    public float nextShow;

    public static readonly Color SpeedTextColor = new(1, 0.55f, 1, 1);

    // Texts are made again only when what they show changes.
    private int shownLevel = -1;
    private long shownDone = -1, shownNeeded = -1;
    private (double rep, double boost, int speedTenths) shownXp = (-1, -1, -1);
    private int shownOfferTenths = -1;

    private Action? onStart, onStop;

    /// <summary>Follows <paramref name="t"/>: shown while it trains; STOP ends the training and x2 taps it.</summary>
    public void Bind(Trainer t)
    {
        trainer = t;
        onStart ??= OnTrainingStarted;
        onStop ??= OnTrainingStopped;
        t.Started += onStart;
        t.Stopped += onStop;
        stopButton?.onClick.AddListener(() => trainer?.End());
        tapButton?.onClick.AddListener(OnTap);
    }

    public void OnTrainingStarted()
    {
        UiShown.Set(root, true);
        showUntil = 0;
        nextShow = Time.ScaledTime + 2;
        UiShown.Set(tapButton, false);
    }

    public void OnTrainingStopped() => UiShown.Set(root, false);

    private void OnTap()
    {
        var t = trainer;
        if (!t.IsAlive()) return;
        t.Tap();
        AudioManager.Play(Sfx.Upgrade, 1.3f, 0.7f);
        FloatingText.Spawn(t.Transform.Position + Vector3.UnitY * 3, "x2 SPEED!", SpeedTextColor, 3.2f);
        showUntil = 0;
        UiShown.Set(tapButton, false);
        float boost = GameManager.Config?.tapBoostSeconds ?? 0;
        nextShow = Time.ScaledTime + boost + Rng.Range(cooldownRange.X, cooldownRange.Y);
    }

    protected override void Update()
    {
        var t = trainer;
        if (!t.IsAlive() || !t.Active) return;
        if (ThrowRunning())
        {
            UiShown.Set(root, false);
            return;
        }
        var owner = t.owner;
        if (!owner.IsAlive()) return;
        double needed = owner.XpNeeded;
        double xp = owner.S.xp;
        if (fill != null) fill.fillAmount = needed > 0 ? (float)(xp / needed) : 0;
        if (owner.S.level != shownLevel && levelText != null)
        {
            shownLevel = owner.S.level;
            levelText.text = "Level " + shownLevel.ToString(CultureInfo.CurrentCulture);
        }
        double rep = t.XpPerRep;
        long done = rep > 0 ? (long)Math.Floor(xp / rep) : 0, total = rep > 0 ? (long)Math.Ceiling(needed / rep) : 0;
        if ((done != shownDone || total != shownNeeded) && repsText != null)
        {
            shownDone = done;
            shownNeeded = total;
            repsText.text = string.Format(CultureInfo.CurrentCulture, "{0}/{1}", done, total);
        }
        WriteXpLine(t, rep);
        RunOffers(t);
    }

    // The throw takes over the screen while the trainer still counts as active.
    private static bool ThrowRunning()
    {
        var pc = PlayerController.I;
        return pc.IsAlive() && pc.thrower.IsAlive() && pc.thrower.Active;
    }

    private void WriteXpLine(Trainer t, double rep)
    {
        double boost = GameManager.I.IsAlive() ? GameManager.I.PlayerTrainingMultiplier : 1;
        float left = t.BoostRemaining;
        int tenths = left > 0 ? (int)MathF.Round(left * 10) : -1;
        var key = (rep, boost, tenths);
        if (key == shownXp || xpText == null) return;
        shownXp = key;
        xpText.text = XpLine(rep, boost, left);
    }

    /// <summary>"+N XP / rep", then the rewarded boost's multiplier and the tap boost's countdown while they run.</summary>
    public static string XpLine(double rep, double trainingMultiplier, float boostLeft)
    {
        var text = "+" + Fmt.Short(rep) + " XP / rep";
        if (trainingMultiplier > 1)
            text += string.Format(CultureInfo.CurrentCulture, "  <color=#FF8CFF>(x{0:0.#} boost)</color>", trainingMultiplier);
        if (boostLeft > 0)
            text += string.Format(CultureInfo.CurrentCulture, "  <color=#FF8CFF>x2 SPEED {0:0.0}s</color>", boostLeft);
        return text;
    }

    private void RunOffers(Trainer t)
    {
        float now = Time.ScaledTime;
        bool shown = tapButton != null && tapButton.GameObject.ActiveSelf;
        if (t.BoostRemaining <= 0 && !shown && now >= nextShow)
        {
            UiShown.Set(tapButton, true);
            showUntil = now + showSeconds;
            shownOfferTenths = -1;
        }
        else if (shown && now >= showUntil)
        {
            UiShown.Set(tapButton, false);
            nextShow = now + Rng.Range(cooldownRange.X, cooldownRange.Y);
        }
        if (tapButton == null || !tapButton.GameObject.ActiveSelf) return;
        float left = MathF.Max(0, showUntil - now);
        int tenths = (int)MathF.Round(left * 10);
        if (tenths != shownOfferTenths && tapLabel != null)
        {
            shownOfferTenths = tenths;
            tapLabel.text = string.Format(CultureInfo.CurrentCulture, "x2\n<size=60%>{0:0.0}s</size>", tenths / 10f);
        }
        tapButton.RectTransform.LocalScale = new Vector3(1 + 0.06f * MathF.Sin(10 * now));
    }
}
