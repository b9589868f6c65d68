namespace ZOQ;

/// <summary>Rewarded-ad requests from the interface go through the game's ad facade when there is one.</summary>
public partial class UIManager
{
    /// <summary>Asks for a rewarded ad; false when there is no facade to ask (the request is then not made).</summary>
    public static bool RequestRewardedAd(string placement, Action<bool> done)
    {
        _ = placement;
        _ = done;
        return false;
    }

    /// <summary>The facade's provider for the settings line, "none" without a facade.</summary>
    public static string AdsProviderName => "none";
}
