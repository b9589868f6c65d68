namespace ZOQ;

/// <summary>The saved record of one owner, the player or a rival. The owner holds and changes this very object.</summary>
public sealed class OwnerState
{
    public string name = "You";
    public double cash = 0;
    /// <summary>0 marks a record that was never initialised (an empty rival slot).</summary>
    public int throwPower = 0;
    public int level = 1;
    /// <summary>XP gathered toward the next level.</summary>
    public double xp = 0;
    /// <summary>Index of the owner's pull-up bar in the configuration's bars.</summary>
    public int barTier = 0;
    public int plotSlots = 0;
    /// <summary>Ids of the owned foods, in order of purchase.</summary>
    public List<string> ownedFoods = new();
    public string equippedFood = "";
    /// <summary>Every animal the owner has, placed or not.</summary>
    public List<AnimalSave> animals = new();
    /// <summary>Species ids ever caught, in order of discovery.</summary>
    public List<string> discovered = new();
    public int nextUid = 1;
    public int totalThrows = 0;
    public float bestDistance = 0;
    public int bestBiome = 0;
    public int lastAffordableFoodNotified = -1;
    public int lastAffordableBarNotified = -1;
}
