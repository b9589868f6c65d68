/*
 * Draws the food cards from the config and the player's state, and turns a card press into
 * equipping or buying. OpenFoodShop shows the panel and calls RefreshFood, which rewrites the
 * cards and asks FoodButtonState what each button offers. OnFoodCard acts on the food and then
 * refreshes again. Card k stands for entry k of cfg.foods throughout, so BuildFoodPanel,
 * RefreshFood and OnFoodCard must keep the same order.
 */
using System.Globalization;
using Engine.UI;

namespace ZOQ;

/// <summary>The Food Shop: one card per configured food; the next food in order can be bought, owned ones equipped.</summary>
public partial class UIManager
{
    public FoodCardRefs[] foodCards = [];

    public static readonly Color LockedColor = new(0.3f, 0.3f, 0.3f, 1);
    public static readonly Color SilhouetteColor = new(0.15f, 0.15f, 0.15f, 0.9f);

    public virtual void OpenFoodShop()
    {
        if (!foodPanel.IsAlive()) return;
        Open(foodPanel);
        RefreshFood();
    }

    /// <summary>What a card's button offers: the label, its colour and whether it can be pressed.</summary>
    public static (string label, Color color, bool clickable) FoodButtonState(Owner p, FoodDefinition food, int index, int next)
    {
        // The order of the tests matters: an equipped food is owned too, so it must be caught
        // first. With next at 2, an unowned food at index 3 is LOCKED, while index 2 shows its
        // price. A price in red stays clickable, so the press reaches OnFoodCard and the player is
        // told why nothing was bought.
        if (p.S.equippedFood == food.id) return ("EQUIPPED", Gray, false);
        if (p.OwnsFood(food)) return ("EQUIP", Blue, true);
        if (index != next) return ("LOCKED", LockedColor, false);
        return (Fmt.Money(food.price), p.CanAfford(food.price) ? Green : Red, true);
    }

    public void RefreshFood()
    {
        var p = P;
        var cfg = GameManager.Config;
        if (p == null || cfg == null) return;
        int n = cfg.foods.Count, next = p.NextFoodIndex();
        for (int k = 0; k < foodCards.Length; k++)
        {
            var card = foodCards[k];
            // The range is tested before the entry is read. A card past the list's end, or one
            // whose food is null, is hidden but keeps its index.
            bool listed = k < n && cfg.foods[k] != null;
            SetShown(card.root, listed);
            if (!listed) continue;
            var food = cfg.foods[k];
            var rc = Fmt.RarityColor(food.rarity);
            if (card.board != null)
            {
                var board = BoardFor(food.rarity);
                card.board.sprite = board ?? roundSprite;
                // A board sprite is drawn untinted; the plain rounded shape takes the rarity's
                // colour, 55% of the way to white.
                card.board.color = board != null ? Color.White : Color.Lerp(rc, Color.White, 0.55f);
            }
            if (card.name != null) card.name.text = food.displayName;
            if (card.rarity != null)
            {
                card.rarity.text = food.rarity.ToString();
                card.rarity.color = rc;
            }
            if (card.icon != null)
            {
                card.icon.sprite = UiIcons.For(food.icon) ?? circleSprite;
                card.icon.color = p.OwnsFood(food) || k == next ? Color.White : SilhouetteColor;
            }
            if (card.tier != null)
                card.tier.text = string.Format(CultureInfo.CurrentCulture, "Tier {0}  x{1:0.##} luck", food.tier, food.luckMultiplier);
            if (card.buy != null)
            {
                var (label, color, clickable) = FoodButtonState(p, food, k, next);
                UIKit.SetLabel(card.buy, label);
                var img = card.buy.GameObject.GetComponent<Image>();
                if (img != null) img.color = color;
                card.buy.interactable = clickable;
            }
        }
    }

    /// <summary>The board sprite for a rarity: the last board stands for every rarity beyond the list.</summary>
    public Sprite? BoardFor(Rarity r) =>
        rarityBoards is { Length: > 0 } boards ? boards[Math.Clamp((int)r, 0, boards.Length - 1)] : null;

    public void OnFoodCard(int k)
    {
        var p = P;
        var cfg = GameManager.Config;
        if (p == null || cfg == null || k < 0 || k >= cfg.foods.Count) return;
        var food = cfg.foods[k];
        // Ownership is tested first, so pressing an owned food equips it and doesn't pay for it
        // again.
        if (p.OwnsFood(food))
        {
            p.EquipFood(food);
            AudioManager.Play(Sfx.Click);
        }
        else if (p.BuyFood(food))
        {
            AudioManager.Play(Sfx.Cash);
            Toast("Bought " + food.displayName + "! Better animals await.", Green);
            FxManager.Confetti(p.Transform.Position + Vector3.UnitY * 2);
        }
        else
        {
            AudioManager.Play(Sfx.Fail);
            Toast("Not enough cash!", Red);
        }
        // One purchase can change several cards: the next food opens up, and the remaining cash
        // may turn its price red.
        RefreshFood();
    }
}
