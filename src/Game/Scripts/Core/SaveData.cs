namespace ZOQ;

/// <summary>The save file's root: the player, the rivals by slot, the settings and the rewarded-ad progress.</summary>
public sealed class SaveData
{
    /// <summary>Format version; always written as 1.</summary>
    public int version = 1;
    /// <summary>UTC ticks of the moment of writing.</summary>
    public long savedUtcTicks = 0;
    public OwnerState player = new();
    /// <summary>Entry i belongs to rival slot i; an entry whose throwPower is 0 or less is an empty slot.</summary>
    public List<OwnerState> ais = new();
    public SettingsSave settings = new();
    public MonetizationSave monetization = new();
}
