namespace ZOQ;

/// <summary>A food in the shop: its tier decides which species it lures and how much luck it carries.</summary>
public sealed class FoodDefinition
{
    public string id = "";
    public string displayName = "";
    public int tier = 1;
    public Rarity rarity = Rarity.Common;
    public double price = 0;
    /// <summary>Id of the model held and thrown.</summary>
    public string prefab = "";
    /// <summary>Id of the picture in the shop and pop-ups.</summary>
    public string icon = "";
    public float luckMultiplier = 1;

    public override string ToString() => id;
}
