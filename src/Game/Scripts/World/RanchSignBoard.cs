using System.Globalization;
using Engine.Rendering;

namespace ZOQ;

/// <summary>The board on the player's plot sign: it shows the slot count, the next upgrade's price and a button
/// coloured by whether the player can pay, and buys the upgrade when tapped.</summary>
public sealed class RanchSignBoard : Component, IWorldTappable
{
    private const float RefreshSeconds = 0.25f;
    private static readonly Color RefusalColor = new(1f, 0.85f, 0.4f, 1f);
    private static readonly MaterialPropertyBlock tint = new();

    public PlotUpgradeSign? sign;
    public WorldText? countText;
    public WorldText? priceText;
    public Renderer? buttonBg;
    public Renderer? arrow;

    public static readonly Color Green = new(0.3f, 0.8f, 0.3f, 1f);
    public static readonly Color Red = new(0.85f, 0.3f, 0.28f, 1f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.55f, 1f);

    /// <summary>Seconds of unscaled time to the next refresh.</summary>
    public float timer;

    // The texts are rebuilt only when the slots or the price change.
    private int shownSlots = -1;
    private double shownPrice = double.NaN;
    private string countLine = "", priceLine = "";

    public void OnWorldTap()
    {
        var gm = GameManager.I;
        var player = gm.IsAlive() ? gm.player : null;
        if (!player.IsAlive() || !sign.IsAlive()) return;
        if (PlayerController.I.IsAlive() && PlayerController.I.Busy) return;
        if (!sign.CanInteract(player))
        {
            bool theirs = sign.home.IsAlive() && sign.home.owner == player;
            UIManager.Toast(theirs ? "Your ranch is fully upgraded!" : "This sign is not on your ranch!", RefusalColor);
            return;
        }
        sign.Interact(player);
        timer = 0;
    }

    protected override void Update()
    {
        timer -= Time.UnscaledDeltaTime;
        if (timer > 0) return;
        timer = RefreshSeconds;
        var gm = GameManager.I;
        var player = gm.IsAlive() ? gm.player : null;
        var c = GameConfig.Current;
        if (!player.IsAlive() || !countText.IsAlive() || c == null) return;

        int slots = player.S.plotSlots;
        double price = Economy.PlotUpgradeCost(slots);
        bool upgradable = price >= 0 && slots < c.maxPlotSlots;
        if (slots != shownSlots || price != shownPrice)
        {
            shownSlots = slots;
            shownPrice = price;
            countLine = upgradable
                ? string.Format(CultureInfo.CurrentCulture, "{0} <color=#FFD54A>></color> <color=#7CFF6B>{1}</color>",
                    slots, PlotUpgradeSign.SlotsAfterUpgrade(slots))
                : string.Format(CultureInfo.CurrentCulture, "{0} <color=#FFD54A>MAX</color>", slots);
            priceLine = upgradable ? Fmt.Money(price) : "MAX";
        }
        countText.Text = countLine;
        // A board built without its price text still shows the count.
        if (priceText.IsAlive()) priceText.Text = priceLine;
        if (buttonBg.IsAlive()) SetColor(buttonBg, !upgradable ? Gray : player.CanAfford(price) ? Green : Red);
        if (arrow.IsAlive()) arrow.Enabled = upgradable;
    }

    private static void SetColor(Renderer r, Color color)
    {
        if (r.EffectiveColor == color) return;
        tint.Clear();
        tint.SetColor(Material.BaseColorId, color);
        tint.SetColor(Material.ColorId, color);
        r.SetPropertyBlock(tint);
    }
}
