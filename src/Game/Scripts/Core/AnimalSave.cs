namespace ZOQ;

/// <summary>One caught animal as the save file keeps it.</summary>
public sealed class AnimalSave
{
    /// <summary>The owner's id of the animal, unique within the owner.</summary>
    public int uid = 0;
    public string speciesId = "";
    public Mutation mutation = Mutation.Normal;
    public SizeClass size = SizeClass.Normal;
    /// <summary>Ranch slot 0 … plotSlots − 1, or -1 while it waits in the inventory.</summary>
    public int slot = -1;
    /// <summary>UTC ticks of the catch.</summary>
    public long obtainedTicks = 0;
}
