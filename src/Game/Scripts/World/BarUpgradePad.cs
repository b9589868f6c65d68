namespace ZOQ;

/// <summary>The pad beside a base's bar where its owner buys the next bar. Its label shows the next bar's price,
/// green once the owner can afford it, and its XP per rep.</summary>
public sealed class BarUpgradePad : Component, IInteractable
{
    private const float LabelSeconds = 0.25f;

    public Base? home;
    public WorldLabel? label;
    public float range = 1.4f;
    /// <summary>Seconds of game time to the next label refresh.</summary>
    public float timer;

    // Texts are rebuilt only when what they show changes, so a waiting pad makes no garbage.
    private PullUpBarDefinition? promptBar;
    private string prompt = "";
    private PullUpBarDefinition? labelBar;
    private bool labelAffordable, labelShown;
    private readonly TextBuffer labelText = new();

    public Vector3 InteractPosition => Transform.Position;
    public float InteractRange => range;

    public bool CanInteract(Owner o) => home.IsAlive() && o.IsAlive() && home.owner == o && o.NextBar != null;

    public string Prompt(Owner o)
    {
        var next = o.NextBar;
        if (next == null) return "Max bar";
        if (next != promptBar)
        {
            promptBar = next;
            prompt = "Upgrade\n<size=70%>" + next.displayName + "</size>";
        }
        return prompt;
    }

    public void Interact(Owner o)
    {
        var next = o.NextBar;
        if (next == null) return;
        if (o.BuyNextBar())
        {
            AudioManager.Play(Sfx.Upgrade);
            FxManager.Confetti(Transform.Position + Vector3.UnitY);
            UIManager.Toast("Upgraded to " + next.displayName + "!", StationTexts.Bought);
        }
        else
        {
            AudioManager.Play(Sfx.Fail);
            UIManager.Toast(StationTexts.NotEnoughCash, StationTexts.Refused);
        }
    }

    protected override void Update()
    {
        timer -= Time.DeltaTime;
        if (timer > 0 || !label.IsAlive() || !home.IsAlive() || !home.owner.IsAlive()) return;
        timer = LabelSeconds;
        var o = home.owner;
        var next = o.NextBar;
        bool affordable = next != null && o.CanAfford(next.price);
        if (!labelShown || next != labelBar || affordable != labelAffordable)
        {
            labelShown = true;
            labelBar = next;
            labelAffordable = affordable;
            labelText.Clear();
            if (next == null) labelText.Append("<color=#FFD54A>MAX BAR</color>");
            else
                labelText.Append("<color=").Append(affordable ? "#7CFF6B" : "#FF5A4E").Append(">$").AppendShort(next.price)
                    .Append("</color>\n<size=55%><color=#7FD8FF>+").AppendShort(next.xpPerRep).Append(" XP / rep</color></size>");
        }
        label.Set(labelText.Chars);
    }
}
