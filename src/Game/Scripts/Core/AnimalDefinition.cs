namespace ZOQ;

/// <summary>One species: what it is called, how rare it is, what it earns and which food lures it.</summary>
public sealed class AnimalDefinition
{
    /// <summary>Unique key, stored in saved animals and in an owner's discovered list.</summary>
    public string id = "";
    public string displayName = "";
    /// <summary>Id of the animal's model; the world resolves it to a template.</summary>
    public string prefab = "";
    /// <summary>Id of the picture shown in the interface's windows.</summary>
    public string icon = "";
    public Rarity rarity = Rarity.Common;
    /// <summary>Cash per second of a Normal, Normal-sized animal.</summary>
    public double incomePerSecond = 1;
    /// <summary>Lowest food tier that attracts the species.</summary>
    public int requiredFoodTier = 1;
    /// <summary>The species' odds, one in N, before luck.</summary>
    public double baseOneIn = 2;
    /// <summary>Exponent by which luck shortens the odds; 0 ignores luck.</summary>
    public float luckPower = 0;

    public override string ToString() => id;
}
