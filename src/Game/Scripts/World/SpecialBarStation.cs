using System.Globalization;

namespace ZOQ;

/// <summary>The station beside the special bar: while the bar is locked the context button offers a rewarded ad
/// toward its unlock, and the label over the bar shows its bonus with the progress or the time left.</summary>
public sealed class SpecialBarStation : Component, IInteractable
{
    public PullUpBar? bar;
    public WorldLabel? label;
    /// <summary>Shown while the bar is locked; may be absent.</summary>
    public GameObject? lockVisual;
    public float range = 3f;
    internal float timer;

    // The label text is made again only when something in it changed.
    private readonly TextBuffer labelText = new(128);
    private (bool unlocked, long seconds, int progress, int required) labelKey = (false, -1, -1, -1);

    // The context button asks for the prompt every frame the player stands here; it is made again only when the
    // progress or the bar's name changed.
    private string prompt = "";
    private (int progress, int required, string name) promptKey = (-1, -1, "");

    private static RewardedBarUnlockManager? Unlock => RewardedBarUnlockManager.I.IsAlive() ? RewardedBarUnlockManager.I : null;

    public Vector3 InteractPosition => Transform.Position;
    public float InteractRange => range;

    public bool CanInteract(Owner o) =>
        o.IsAlive() && o.isPlayer && Unlock is { IsUnlocked: false, Busy: false };

    public string Prompt(Owner o)
    {
        var u = Unlock;
        if (u == null) return "";
        var name = bar.IsAlive() ? bar.def?.displayName ?? "" : "";
        var key = (u.Progress, u.Required, name);
        if (key != promptKey)
        {
            promptKey = key;
            prompt = string.Format(CultureInfo.CurrentCulture, "Watch Ad ({0}/{1})\nUnlock {2}", u.Progress, u.Required, name);
        }
        return prompt;
    }

    public void Interact(Owner o) => Unlock?.WatchAd();

    protected override void Update()
    {
        timer -= Time.DeltaTime;
        var u = Unlock;
        var def = bar.IsAlive() ? bar.def : null;
        if (timer > 0 || u == null || def == null) return;
        timer = 0.25f;

        bool unlocked = u.IsUnlocked;
        if (lockVisual.IsAlive() && lockVisual.ActiveSelf == unlocked) lockVisual.SetActive(!unlocked);
        if (!label.IsAlive()) return;
        var key = unlocked ? (true, (long)Math.Floor(u.SecondsLeft), 0, 0) : (false, -1L, u.Progress, u.Required);
        if (key != labelKey)
        {
            labelKey = key;
            labelText.Clear().Append("<color=#FF8CFF>").Append(def.displayName).Append("</color>\nx").Append(def.xpMultiplier, "0.#");
            if (unlocked) labelText.Append(" XP  <color=#7CFF6B>").AppendDuration(u.SecondsLeft).Append("</color>");
            else
                labelText.Append(" XP / rep\n<color=#FFD54A>Watch ").Append(u.Required).Append(" ads: ").Append(u.Progress)
                    .Append('/').Append(u.Required).Append("</color>");
        }
        label.Set(labelText.Chars);
    }
}
