/// <summary>Shows the medium rectangle while its object is enabled, as the remote switch allows.</summary>
public sealed class ShowMediumBannerAds : Component
{
    protected override void OnEnable()
    {
        var ads = AdsManager.instance;
        if (!ads.IsAlive()) return;
        var remote = RemoteConfigurationSetting.instance;
        if (remote.IsAlive() && remote.AdMrec) ads.ShowMediumBanner();
        else ads.HideMediumBanner();
    }

    protected override void OnDisable()
    {
        var ads = AdsManager.instance;
        if (ads.IsAlive()) ads.HideMediumBanner();
    }
}
