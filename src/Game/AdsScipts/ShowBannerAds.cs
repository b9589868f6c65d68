/// <summary>Shows the banners the remote switches allow whenever its object is enabled (without a remote
/// configuration it hides both).</summary>
public sealed class ShowBannerAds : Component
{
    protected override void OnEnable()
    {
        var ads = AdsManager.instance;
        if (!ads.IsAlive()) return;
        var remote = RemoteConfigurationSetting.instance;
        if (!remote.IsAlive())
        {
            ads.HideSmallBanner();
            ads.HideSmallBanner2();
            return;
        }
        if (remote.AdBanner) ads.ShowSmallBanner();
        if (remote.AdBanner2) ads.ShowSmallBanner2();
    }
}
