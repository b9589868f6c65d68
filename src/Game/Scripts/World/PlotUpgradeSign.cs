using System.Globalization;

namespace ZOQ;

/// <summary>The sign at a base where its owner buys more ranch slots.</summary>
public sealed class PlotUpgradeSign : Component, IInteractable
{
    public Base? home;
    public float range = 3f;

    // The prompt is asked for often and changes only with a purchase.
    private int promptSlots = -1;
    private int promptNext = -1;
    private double promptCost = double.NaN;
    private string prompt = "";

    public Vector3 InteractPosition => Transform.Position;
    public float InteractRange => range;

    /// <summary>Only the home's owner, while below the maximum slots and with a known price.</summary>
    public bool CanInteract(Owner o)
    {
        var c = GameConfig.Current;
        if (!home.IsAlive() || !o.IsAlive() || home.owner != o || c == null) return false;
        int slots = o.S.plotSlots;
        return slots < c.maxPlotSlots && Economy.PlotUpgradeCost(slots) >= 0;
    }

    public string Prompt(Owner o)
    {
        int slots = o.S.plotSlots;
        int next = SlotsAfterUpgrade(slots);
        double cost = Economy.PlotUpgradeCost(slots);
        if (slots != promptSlots || next != promptNext || cost != promptCost)
        {
            promptSlots = slots;
            promptNext = next;
            promptCost = cost;
            prompt = string.Format(CultureInfo.CurrentCulture, "More slots ({0} > {1})\n{2}", slots, next, Fmt.Money(cost));
        }
        return prompt;
    }

    public void Interact(Owner o)
    {
        if (o.BuyPlotUpgrade())
        {
            AudioManager.Play(Sfx.Upgrade);
            FxManager.Confetti(Transform.Position + 2f * Vector3.UnitY);
            UIManager.Toast(string.Format(CultureInfo.CurrentCulture, "Plot upgraded to {0} slots!", o.S.plotSlots),
                StationTexts.Bought);
        }
        else
        {
            AudioManager.Play(Sfx.Fail);
            UIManager.Toast(StationTexts.NotEnoughCash, StationTexts.Refused);
        }
    }

    /// <summary>The slot count an upgrade from <paramref name="slots"/> gives: a purchase never goes past the
    /// maximum, so neither does what the sign and its board promise.</summary>
    public static int SlotsAfterUpgrade(int slots)
    {
        var c = GameConfig.Current;
        if (c == null) return slots;
        return Math.Max(slots, Math.Min(c.maxPlotSlots, slots + c.slotsPerPlotUpgrade));
    }
}
