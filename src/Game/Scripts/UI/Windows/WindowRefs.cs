using Engine.UI;

namespace ZOQ;

/// <summary>The widgets of one food card of the Food Shop; card k stands for the configuration's food k.</summary>
public sealed class FoodCardRefs
{
    public RectTransform? root;
    /// <summary>The card's background, given a rarity board (or a tint of the rarity colour) when filled.</summary>
    public Image? board;
    public Image? icon;
    public Label? name;
    public Label? rarity;
    public Label? tier;
    public Button? buy;
}

/// <summary>The widgets of one row of the My Animals list; the rows are a pool filled from the owner's animals.</summary>
public sealed class AnimalRowRefs
{
    public RectTransform? root;
    public Image? iconBg;
    public Image? icon;
    public Label? name;
    public Button? move;
    public Button? sell;
}

/// <summary>The widgets of one species cell of the Index.</summary>
public sealed class IndexCellRefs
{
    public RectTransform? root;
    public Image? bg;
    public Image? icon;
    public Label? name;
    public Label? rarity;
}
