using System.Text.Json.Serialization;
using Engine;

namespace ZOQ;

/// <summary>A pull-up bar tier; the ad-unlocked special bar is one more of the same kind.</summary>
public sealed class PullUpBarDefinition
{
    /// <summary>Key; also names the bar's model.</summary>
    public string id = "";
    public string displayName = "";
    /// <summary>Price of the upgrade to this bar.</summary>
    public double price = 0;
    public int xpPerRep = 1;
    public float repSeconds = 1.1f;
    [JsonConverter(typeof(HexColorJsonConverter))]
    public Color color = new(0.5f, 0.5f, 0.5f, 1);
    /// <summary>Id of the bar's model.</summary>
    public string prefab = "";
    /// <summary>Grip height as a fraction of the model's height.</summary>
    public float gripHeight01 = 0.95f;
    /// <summary>Id of the picture in the new-bar pop-up.</summary>
    public string icon = "";
    public bool isSpecial = false;
    /// <summary>Special bar: completed rewarded ads per unlock.</summary>
    public int adsRequired = 3;
    /// <summary>Special bar: minutes one unlock lasts.</summary>
    public float unlockMinutes = 15;
    /// <summary>Special bar: factor on the trainee's own bar's XP per rep.</summary>
    public float xpMultiplier = 3;

    public override string ToString() => id;
}
