using System.Globalization;
using Engine.UI;

namespace ZOQ;

/// <summary>My Animals: the ranch plot and the backpack, each animal with a move and a sell button, and EQUIP BEST.
/// The rows are a pool; each remembers the uid it showed, so a click acts on the animal the player saw.</summary>
public partial class UIManager
{
    public Label? animalsHeader;
    public Button? equipBestButton;
    public RectTransform? plotSection;
    public Label? plotSectionText;
    public RectTransform? backpackSection;
    public Label? backpackSectionText;
    public AnimalRowRefs[] animalRows = [];
    public RectTransform? animalsEmpty;

    internal int[] rowUid = [];
    internal bool[] rowPlaced = [];

    public const string RanchFullText = "Ranch is full! Pick up an animal or upgrade your ranch.";
    public const string SaleFailedText = "Sale failed - that animal is no longer here.";

    // The sorted copy is kept between refreshes so refreshing makes no new list.
    private readonly List<(double income, AnimalSave animal)> sortedAnimals = new();
    private static readonly Comparison<(double income, AnimalSave animal)> ByIncomeDescending =
        (x, y) => y.income.CompareTo(x.income);

    public virtual void OpenAnimals()
    {
        if (!animalsPanel.IsAlive()) return;
        Open(animalsPanel);
        RefreshAnimals();
    }

    partial void WakeWindows()
    {
        rowUid = new int[animalRows.Length];
        rowPlaced = new bool[animalRows.Length];
    }

    partial void RefreshAnimals()
    {
        var p = P;
        var cfg = GameManager.Config;
        if (p == null || cfg == null) return;
        if (animalsHeader != null) animalsHeader.text = "Income " + Fmt.PerSec(p.IncomePerSecond);

        sortedAnimals.Clear();
        foreach (var a in p.S.animals) sortedAnimals.Add((Economy.AnimalIncome(a), a));
        sortedAnimals.Sort(ByIncomeDescending);

        plotSection?.SetSiblingIndex(0);
        if (plotSectionText != null)
            plotSectionText.text = string.Format(CultureInfo.CurrentCulture, "ON YOUR PLOT  {0}/{1}", p.PlacedCount, p.S.plotSlots);
        int row = 0, sibling = 1;
        foreach (var (_, a) in sortedAnimals)
            if (a.slot >= 0) FillRow(ref row, ref sibling, a, cfg);

        int waiting = p.InventoryCount();
        SetShown(backpackSection, waiting > 0);
        if (waiting > 0)
        {
            backpackSection?.SetSiblingIndex(sibling++);
            if (backpackSectionText != null)
                backpackSectionText.text = "BACKPACK  " + waiting.ToString(CultureInfo.CurrentCulture);
            foreach (var (_, a) in sortedAnimals)
                if (a.slot < 0) FillRow(ref row, ref sibling, a, cfg);
        }
        for (int i = row; i < animalRows.Length; i++) SetShown(animalRows[i].root, false);

        SetShown(animalsEmpty, p.S.animals.Count == 0);
        animalsEmpty?.SetAsLastSibling();
    }

    private void FillRow(ref int row, ref int sibling, AnimalSave a, GameConfig cfg)
    {
        if (row >= animalRows.Length || row >= rowUid.Length) return;
        var species = cfg.Animal(a.speciesId);
        if (species == null) return;
        var r = animalRows[row];
        rowUid[row] = a.uid;
        rowPlaced[row] = a.slot >= 0;
        var rc = Fmt.RarityColor(species.rarity);
        if (r.iconBg != null) r.iconBg.color = Darken(rc, 0.25f);
        if (r.icon != null) r.icon.sprite = UiIcons.For(species.icon) ?? circleSprite;
        if (r.name != null) r.name.text = RowName(a, species);
        bool placed = a.slot >= 0;
        if (r.move != null)
        {
            UIKit.SetLabel(r.move, placed ? "PICK UP" : "EQUIP");
            var img = r.move.GameObject.GetComponent<Image>();
            if (img != null) img.color = placed ? Blue : Green;
        }
        if (r.sell != null) UIKit.SetLabel(r.sell, "SELL " + Fmt.Money(Economy.SellValue(a)));
        r.root?.SetSiblingIndex(sibling++);
        SetShown(r.root, true);
        row++;
    }

    /// <summary>A colour darkened by <paramref name="amount"/>: red, green and blue scaled down, alpha moved as far towards 1.</summary>
    public static Color Darken(Color c, float amount) =>
        new(c.R * (1 - amount), c.G * (1 - amount), c.B * (1 - amount), c.A + (1 - c.A) * amount);

    /// <summary>The row's text: the mutation above the name, the size class after it, the income below.</summary>
    public static string RowName(AnimalSave a, AnimalDefinition species)
    {
        var inv = CultureInfo.InvariantCulture;
        var text = a.mutation == Mutation.Normal
            ? ""
            : "<size=70%><color=#" + Fmt.Hex(Fmt.MutationColor(a.mutation)) + ">" + a.mutation.ToString().ToUpper(inv) + "</color></size>\n";
        text += species.displayName;
        if (a.size != SizeClass.Normal) text += " <size=70%>" + a.size.ToString().ToUpper(inv) + "</size>";
        return text + "\n<size=75%><color=#7CFF6B>" + Fmt.PerSec(Economy.AnimalIncome(a)) + "</color></size>";
    }

    public void OnRowMove(int k)
    {
        var p = P;
        if (p == null || k < 0 || k >= rowUid.Length) return;
        int uid = rowUid[k];
        if (rowPlaced[k]) p.PickUp(uid);
        else if (!p.Place(uid) && p.FindAnimal(uid) is { slot: < 0 }) Toast(RanchFullText, Red);
        RefreshAnimals();
    }

    /// <summary>Sells the row's animal. An animal that is gone (sold or lost since the row was filled) is not
    /// reported as a sale: the player is told it failed, and nothing changes.</summary>
    public void OnRowSell(int k)
    {
        var p = P;
        if (p == null || k < 0 || k >= rowUid.Length) return;
        int uid = rowUid[k];
        if (p.FindAnimal(uid) == null)
        {
            AudioManager.Play(Sfx.Fail);
            Toast(SaleFailedText, Red);
        }
        else
        {
            double value = p.Sell(uid);
            AudioManager.Play(Sfx.Cash);
            Toast("Sold for " + Fmt.Money(value), Green);
        }
        RefreshAnimals();
    }

    public void OnEquipBest()
    {
        var p = P;
        if (p == null) return;
        p.EquipBest();
        AudioManager.Play(Sfx.Upgrade);
        RefreshAnimals();
    }
}
