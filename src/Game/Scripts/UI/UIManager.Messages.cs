using System.Globalization;
using Engine.UI;

namespace ZOQ;

// Short-lived messages on the real-time clock: the toast stack, the level-up banner, the new-item pop-up and
// the tutorial hint.
public partial class UIManager
{
    public const float ToastHoldSeconds = 3f, ToastGoneSeconds = 3.5f, ToastSpacing = 60f, ToastRise = 30f;
    public const float BannerSeconds = 2f, PopupSeconds = 8f;
    private static readonly Color FoodModeColor = new(0.85f, 0.2f, 0.85f, 1);

    /// <summary>Queues a short message; without an interface it goes to the log. Nothing is shown at once and
    /// nothing is dropped: a message waits for a free slot.</summary>
    public static void Toast(string text, Color color)
    {
        if (!I.IsAlive())
        {
            Log.Info("[ZOQ] " + text);
            return;
        }
        I.toastQueue.Enqueue((text, color));
    }

    /// <summary>Toasts on screen now, oldest first.</summary>
    public int ShownToasts => toasts.Count;

    /// <summary>The texts on screen (oldest first), then those waiting.</summary>
    public IEnumerable<string> ToastTexts
    {
        get
        {
            foreach (var (slot, _) in toasts) yield return slot.text!.text;
            foreach (var (text, _) in toastQueue) yield return text;
        }
    }

    public bool LevelUpShowing => levelUpT >= 0;
    public bool PopupShowing => Shown(newFoodRoot);
    public bool PopupIsBar => popupIsBar;
    public FoodDefinition? PendingFood => pendingFood;
    public PullUpBarDefinition? PendingBar => pendingBar;

    public virtual void ShowTutorialHint() => Toast("Train on the pull-up bar, then step on the red throw zone!", Yellow);

    private ToastRefs? FreeToastSlot()
    {
        foreach (var slot in toastSlots)
            if (slot.root != null && !slot.root.GameObject.ActiveSelf) return slot;
        return null;
    }

    private void UpdateToasts(float dt)
    {
        if (toastQueue.Count > 0 && !(throwUI.IsAlive() && throwUI.Visible) && FreeToastSlot() is { } slot)
        {
            var (text, color) = toastQueue.Dequeue();
            slot.text!.text = text;
            slot.text.color = color;
            slot.group!.alpha = 1;
            slot.root!.AnchoredPosition = new Vector2(0, -ToastRise);
            slot.root.SetAsLastSibling();
            slot.root.GameObject.SetActive(true);
            toasts.Add((slot, 0));
        }
        float follow = Mathx.Clamp01(12 * dt);
        for (int j = toasts.Count - 1; j >= 0; j--)
        {
            var (t, age) = toasts[j];
            age += dt;
            toasts[j] = (t, age);
            var pos = t.root!.AnchoredPosition;
            t.root.AnchoredPosition = pos + (new Vector2(0, ToastSpacing * j) - pos) * follow;
            t.group!.alpha = age < ToastHoldSeconds ? 1 : 1 - 2 * (age - ToastHoldSeconds);
            if (age > ToastGoneSeconds)
            {
                t.root.GameObject.SetActive(false);
                toasts.RemoveAt(j);
            }
        }
    }

    // ---- level-up banner -----------------------------------------------------------------------------

    public virtual void ShowLevelUp(int level, int power)
    {
        if (!levelUpRoot.IsAlive()) return;
        levelUpRoot.GameObject.SetActive(true);
        levelUpText!.text = "LEVEL UP!";
        levelUpSub!.text = string.Format(CultureInfo.CurrentCulture, "Throw Power +{0}   (Level {1})", power, level);
        levelUpT = 0;
        // A pop-up open at a level-up is discarded, not deferred.
        if (Shown(newFoodRoot)) HidePopup();
    }

    private void UpdateBanners(float dt)
    {
        if (levelUpT >= 0)
        {
            levelUpT += dt;
            levelUpRoot!.LocalScale = new Vector3(levelUpT < 0.25f ? Util.EaseOutBack(4 * levelUpT) : 1);
            if (levelUpT > BannerSeconds)
            {
                levelUpRoot.GameObject.SetActive(false);
                levelUpT = -1;
            }
        }
        if (newFoodT >= 0)
        {
            newFoodT += dt;
            // A card whose item was bought meanwhile (at the bar pad) has nothing left to offer.
            if (newFoodT > PopupSeconds || (Shown(newFoodRoot) && ShownItemOwned)) HidePopup();
        }
    }

    // ---- new-item pop-up ------------------------------------------------------------------------------

    /// <summary>A pop-up can be seen: the HUD shows and no window lies over it (one shown beneath a window's
    /// dimmer would run out unseen, and each item is announced only once).</summary>
    private bool PopupCanShow => hudRoot.IsAlive() && hudRoot.GameObject.ActiveInHierarchy && !PanelOpen;

    // An announcement waits in the queue for a while; the player may have bought its item meanwhile.
    private static bool Owned(FoodDefinition food) => P is { } p && p.OwnsFood(food);

    private static bool Owned(PullUpBarDefinition bar)
    {
        var p = P;
        int tier = GameConfig.Current?.bars.IndexOf(bar) ?? -1;
        return p != null && tier >= 0 && tier <= p.S.barTier;
    }

    private bool ShownItemOwned => popupIsBar ? shownBar != null && Owned(shownBar) : shownFood != null && Owned(shownFood);

    public virtual void ShowNewFood(FoodDefinition food)
    {
        if (Owned(food)) return;
        if (!PopupCanShow || levelUpT >= 0)
        {
            pendingFood = food;
            return;
        }
        // A bar card this food replaces comes back after it: each bar is announced only once.
        if (Shown(newFoodRoot) && popupIsBar && shownBar != null) pendingBar ??= shownBar;
        SetPopupMode(false);
        shownFood = food;
        newFoodIcon!.color = Color.White;
        newFoodRoot!.GameObject.SetActive(true);
        newFoodText!.text = "You can now buy\n<color=#FFD54A>" + food.displayName.ToUpper(CultureInfo.CurrentCulture) + "</color>  " +
                            Fmt.Money(food.price);
        newFoodIcon.sprite = UiIcons.For(food.icon) ?? circleSprite;
        newFoodT = 0;
        AudioManager.Play(Sfx.Upgrade, 1.2f, 0.6f);
    }

    public virtual void ShowNewBar(PullUpBarDefinition bar)
    {
        if (bar == null || Owned(bar)) return;
        if (!PopupCanShow || levelUpT >= 0 || Shown(newFoodRoot))
        {
            pendingBar = bar;
            return;
        }
        SetPopupMode(true);
        shownBar = bar;
        newFoodRoot!.GameObject.SetActive(true);
        newFoodText!.text = "You can now buy\n<color=#FFD54A>" + bar.displayName.ToUpper(CultureInfo.CurrentCulture) +
                            "</color>\n<size=75%><color=#7CFF6B>" + Fmt.Money(bar.price) + "</color>  <color=#7FD8FF>+" +
                            Fmt.Short(bar.xpPerRep) + " XP / rep</color></size>";
        var icon = UiIcons.For(bar.icon);
        newFoodIcon!.sprite = icon ?? circleSprite;
        newFoodIcon.color = icon != null ? Color.White : bar.color;
        newFoodT = 0;
        AudioManager.Play(Sfx.Upgrade, 1.2f, 0.6f);
    }

    private void SetPopupMode(bool bar)
    {
        popupIsBar = bar;
        var c = bar ? Blue : FoodModeColor;
        if (newFoodTitle.IsAlive())
        {
            newFoodTitle.text = bar ? "NEW EQUIPMENT!" : "NEW FOOD UNLOCKED!";
            var plate = newFoodTitle.Transform.Parent?.GameObject.GetComponent<Image>();
            if (plate != null) plate.color = c;
        }
        var outline = newFoodRoot.IsAlive() ? newFoodRoot.GameObject.GetComponent<Outline>() : null;
        if (outline != null) outline.effectColor = c;
        UIKit.SetLabel(newFoodShopButton, bar ? "UPGRADE" : "SHOP");
    }

    private void HidePopup()
    {
        if (newFoodRoot.IsAlive()) newFoodRoot.GameObject.SetActive(false);
        newFoodT = -1;
    }

    // The pop-up's buttons only hide it: its timer runs out on its own.
    private void OnPopupClose() => SetShown(newFoodRoot, false);

    private void OnPopupAction()
    {
        OnPopupClose();
        if (popupIsBar) BuyBar(shownBar);
        else OpenFoodShop();
    }

    /// <summary>Buys the player's next pull-up bar.</summary>
    public void BuyNextBar() => BuyBar(P.IsAlive() ? P!.NextBar : null);

    // The card's UPGRADE buys the bar it shows and no other: when that is not the next bar, it refuses.
    private void BuyBar(PullUpBarDefinition? bar)
    {
        var p = P;
        var next = p.IsAlive() ? p!.NextBar : null;
        if (p == null || next == null || bar == null) return;
        if (bar == next && p.BuyNextBar())
        {
            AudioManager.Play(Sfx.Upgrade, 1, 1);
            FxManager.Confetti(p.Transform.Position + new Vector3(0, 2, 0));
            Toast("Upgraded to " + next.displayName + "!", Green);
        }
        else
        {
            AudioManager.Play(Sfx.Fail);
            Toast("Not enough cash!", Red);
        }
    }
}
