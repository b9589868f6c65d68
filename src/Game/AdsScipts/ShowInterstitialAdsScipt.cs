/// <summary>Shows one interstitial when its object is enabled, for the placement its switches name, when the matching
/// remote switch is on too. The main-menu placements come first, in order; the others share the mediation interstitial.</summary>
public sealed class ShowInterstitialAdsScipt : Component
{
    public bool IsMainMenuOneAds;
    public bool IsMainMenuTwoAds;
    public bool IsMainMenuThreeAds;
    public bool IsExitAds;
    public bool IsPauesAds;
    public bool IsLevelFailAds;
    public bool IsLevelCompleteAds;
    public bool IsGameOtherAds;

    protected override void OnEnable()
    {
        var ads = AdsManager.instance;
        var remote = RemoteConfigurationSetting.instance;
        if (!ads.IsAlive() || RemoteConfigurationSetting.AllAdsOff || !remote.IsAlive()) return;

        if (MainMenu(ads, IsMainMenuOneAds && remote.MainMenuAds_One, remote.IsShowAdMobMenuAds_One)) return;
        if (MainMenu(ads, IsMainMenuTwoAds && remote.MainMenuAds_Two, remote.IsShowAdMobMenuAds_Two)) return;
        if (MainMenu(ads, IsMainMenuThreeAds && remote.MainMenuAds_three, remote.IsShowAdMobMenuAds_three)) return;

        if ((IsExitAds && remote.IsExitAds) || (IsPauesAds && remote.IsPauesAds) || (IsLevelFailAds && remote.IsFailAds)
            || (IsLevelCompleteAds && remote.IsCompleteAds) || (IsGameOtherAds && remote.IsOtherAds))
            ads.ShowInterstitial();
    }

    private static bool MainMenu(AdsManager ads, bool on, bool direct)
    {
        if (!on) return false;
        if (direct) ads.ShowAdmobInterstitial();
        else ads.ShowInterstitial();
        return true;
    }
}
