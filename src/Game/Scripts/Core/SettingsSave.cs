namespace ZOQ;

/// <summary>The player's stored settings.</summary>
public sealed class SettingsSave
{
    public bool music = true;
    public bool sfx = true;
    public float cameraSensitivity = 1;
    /// <summary>Graphics quality: 0 low, 1 medium, 2 high.</summary>
    public int quality = 1;
    /// <summary>The first throw was completed.</summary>
    public bool tutorialDone = false;
}
