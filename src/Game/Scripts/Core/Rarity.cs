namespace ZOQ;

/// <summary>How rare a species (or a food card) is shown to be; stored as its number.</summary>
public enum Rarity
{
    Common = 0,
    Uncommon = 1,
    Rare = 2,
    Epic = 3,
    Legendary = 4,
    Mythic = 5,
    Secret = 6,
    Divine = 7,
    Celestial = 8,
    Supreme = 9,
    Cosmic = 10,
}
