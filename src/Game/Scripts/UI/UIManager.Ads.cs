namespace ZOQ;

/// <summary>Rewarded-ad requests from the interface go through the game's ad facade when there is one.</summary>
public partial class UIManager
{
    /// <summary>Asks the facade for a rewarded ad; false, with nothing asked, when there is no facade.</summary>
    public static bool RequestRewardedAd(string placement, Action<bool> done)
    {
        if (!AdsManager.I.IsAlive()) return false;
        AdsManager.I.ShowRewarded(placement, done);
        return true;
    }

    /// <summary>The facade's provider for the settings line, "none" without a facade.</summary>
    public static string AdsProviderName => AdsManager.I.IsAlive() ? AdsManager.I.ProviderName : "none";
}
