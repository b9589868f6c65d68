using System.Globalization;

namespace ZOQ;

// The HUD's figures, refreshed ten times a second of real time. Each text is formatted again only when the
// value behind it changes, so a steady HUD rebuilds and allocates nothing.
public partial class UIManager
{
    public const float HudRefreshSeconds = 0.1f;

    private long shownPower = long.MinValue;
    private double shownCash = double.NaN, shownIncome = double.NaN;
    private long shownCashBoost = -2, shownPowerBoost = -2;
    private readonly TextBuffer hudChars = new();

    /// <summary>How many times a HUD text was formatted anew (the frame-cost checks read it).</summary>
    public int HudTextBuilds { get; private set; }

    internal void RefreshHud(float dt)
    {
        hudTimer -= dt;
        if (hudTimer > 0) return;
        hudTimer = HudRefreshSeconds;
        var p = P!;
        var gm = GameManager.I;

        if (p.S.throwPower != shownPower)
        {
            shownPower = p.S.throwPower;
            powerText!.SetText(hudChars.Clear().Append(shownPower, "N0").Chars);
            HudTextBuilds++;
        }
        double cash = p.S.cash;
        if (ShownDigits(cash) != shownCash)
        {
            shownCash = ShownDigits(cash);
            cashText!.SetText(hudChars.Clear().Append('$').AppendShort(cash).Chars);
            HudTextBuilds++;
        }
        double income = p.IncomePerSecond * (gm.IsAlive() ? gm.PlayerCashMultiplier : 1);
        if (ShownDigits(income) != shownIncome)
        {
            shownIncome = ShownDigits(income);
            incomeText!.SetText(hudChars.Clear().Append('$').AppendShort(income).Append("/s").Chars);
            HudTextBuilds++;
        }

        // Whole seconds left, -1 while the boost is off: the texts change once a second at most.
        long cashLeft = gm.IsAlive() && gm.CashBoostActive ? (long)Math.Floor(gm.CashBoostSecondsLeft) : -1;
        long powerLeft = gm.IsAlive() && gm.PowerBoostActive ? (long)Math.Floor(gm.PowerBoostSecondsLeft) : -1;
        if (cashLeft != shownCashBoost || powerLeft != shownPowerBoost)
        {
            shownCashBoost = cashLeft;
            shownPowerBoost = powerLeft;
            boostText!.SetText(BoostText(hudChars.Clear(), cashLeft, powerLeft).Chars);
            UIKit.SetLabel(cashAdButton, cashLeft >= 0 ? hudChars.Clear().Append("2x Cash ").AppendDuration(cashLeft).Chars : "AD  2x Cash");
            UIKit.SetLabel(powerAdButton, powerLeft >= 0 ? hudChars.Clear().Append("2x Train ").AppendDuration(powerLeft).Chars : "AD  2x Train");
            HudTextBuilds++;
        }

        string objective = Objective(p);
        if (objectiveText!.text != objective) objectiveText.text = objective;
    }

    /// <summary>Every frame: the ad break's warning pill takes the objective's place while it shows.</summary>
    private void PlaceObjective()
    {
        if (objectiveText.IsAlive()) SetShown(objectiveText.Transform.Parent, objectiveText.text.Length > 0 && !AdWarningShown);
    }

    private static bool AdWarningShown
    {
        get
        {
            var loop = InapLoop.Instance;
            return loop.IsAlive() && loop.Adpanel.IsAlive() && loop.Adpanel.ActiveInHierarchy;
        }
    }

    /// <summary>The value cut the way money texts show it: whole units below 1000, three significant digits
    /// above. A money text can only change when this does.</summary>
    public static double ShownDigits(double v)
    {
        double a = Math.Abs(v);
        if (!double.IsFinite(a)) return 0;
        if (a < 1000) return Math.Floor(v);
        double scale = Math.Pow(10, Math.Floor(Math.Log10(a)) - 2);
        return Math.Floor(v / scale) * scale;
    }

    /// <summary>"2x Cash m:ss" and a line break while the cash boost runs, then "2x Training m:ss" while the
    /// training boost runs; a negative time means that boost is off.</summary>
    public static string BoostText(double cashSecondsLeft, double powerSecondsLeft) =>
        BoostText(new TextBuffer(), cashSecondsLeft, powerSecondsLeft).ToString();

    private static TextBuffer BoostText(TextBuffer text, double cashSecondsLeft, double powerSecondsLeft)
    {
        if (cashSecondsLeft >= 0) text.Append("2x Cash ").AppendDuration(cashSecondsLeft).Append('\n');
        if (powerSecondsLeft >= 0) text.Append("2x Training ").AppendDuration(powerSecondsLeft);
        return text;
    }

    /// <summary>The next goal the HUD's pill suggests, or empty when there is none.</summary>
    public static string Objective(Owner o)
    {
        var s = o.S;
        if (s.totalThrows == 0) return s.level > 2 ? "Step on the red throw zone" : "Train on your pull-up bar";
        if (s.animals.Count < 3) return "Pick your animal";
        var foods = GameConfig.Current?.foods;
        if (o.NextFoodIndex() == 1 && foods != null && foods.Count > 1 && foods[1] != null && s.cash >= foods[1].price)
            return "Buy better food at the FOOD SHOP!";
        return "";
    }

    private void UpdateContextButton(bool hudVisible)
    {
        var pc = PlayerController.I;
        var focus = pc.IsAlive() ? pc.Focus : null;
        bool show = focus != null && hudVisible && !PanelOpen;
        SetShown(contextButton!.Transform, show);
        if (!show) return;
        var p = P;
        if (p == null) return;
        string prompt = focus!.Prompt(p);
        if (contextLabel!.text != prompt) contextLabel.text = prompt;
    }

    /// <summary>Retries one deferred announcement (food first) while the HUD shows.</summary>
    private void ShowPending()
    {
        if (pendingFood != null)
        {
            var food = pendingFood;
            pendingFood = null;
            ShowNewFood(food);
        }
        else if (pendingBar != null)
        {
            var bar = pendingBar;
            pendingBar = null;
            ShowNewBar(bar);
        }
    }
}
