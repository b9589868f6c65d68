/// <summary>Placeholder for the ad manager while it is being written: the names the remote configuration and the
/// front end call, doing nothing. Replaced as a whole by the real manager.</summary>
public sealed class AdsManager : Component
{
    public static AdsManager? instance;

    public bool isAdmobBanner;
    public bool isAdmobAppOpen;

    public void InitializeMaxlovin() => Log.Info("Initial Max AppLovin");

    public void ShowInterstitial() { }

    public void ShowAdmobInterstitial() { }
}
