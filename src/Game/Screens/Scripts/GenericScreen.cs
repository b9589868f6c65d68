/// <summary>One intro screen before the game. Next goes on to the scene its button names (or to the game once this
/// screen's number reaches the remote screen count), through the loading panel; a screen with an ad shows the
/// screen's interstitial first and changes scene 1.1 seconds later. A second tap while a change is under way does
/// nothing.</summary>
public sealed class GenericScreen : Component
{
    public const string GameplayScene = FrontEndScenes.GamePlay;
    public const float ChangeDelay = 1.1f;
    public const float AdNoticeSeconds = 0.5f;

    public bool HaveAD;
    public int ScreenNumber = 1;
    public GameObject? Loading;
    public GameObject? AdLoading;

    private string SceneName = "";
    private bool changing;

    /// <summary>The scene the last Next chose.</summary>
    public string ChosenScene => SceneName;

    public void NextClick(string name)
    {
        if (changing) return;
        changing = true;
        SceneName = FrontEndScenes.Checked(name, GameplayScene, $"Screen {ScreenNumber} Next");
        var remote = RemoteConfigurationSetting.instance;
        int limit = remote.IsAlive() ? remote.GameScreens : int.MaxValue;
        if (ScreenNumber >= limit) SceneName = GameplayScene;
        if (HaveAD)
        {
            ScreenAD();
            Invoke(nameof(ChnageScene), ChangeDelay);
        }
        else ChnageScene();
        BackgroundMusic.Click();
    }

    public void Back(string name)
    {
        if (changing) return;
        changing = true;
        string scene = FrontEndScenes.Checked(name, FrontEndScenes.MainMenu, $"Screen {ScreenNumber} Back");
        if (HaveAD) global::Loading.Show(Loading, scene);
        else Runtime.Scenes.LoadScene(scene);
        BackgroundMusic.Click();
    }

    /// <summary>The screen's interstitial, as its pair of remote switches asks (nothing without the ad manager, the
    /// remote configuration, or while all ads are off).</summary>
    private void ScreenAD()
    {
        var remote = RemoteConfigurationSetting.instance;
        if (!remote.IsAlive() || !AdSwitches(remote, ScreenNumber, out bool ad, out bool direct)) return;
        if (!AdsManager.instance.IsAlive() || !ad || RemoteConfigurationSetting.AllAdsOff) return;
        if (direct)
        {
            AdLoading?.SetActive(true);
            Invoke(nameof(ADMobADCall), AdNoticeSeconds);
        }
        else AdsManager.instance.ShowInterstitial();
    }

    private void ADMobADCall()
    {
        AdLoading?.SetActive(false);
        if (AdsManager.instance.IsAlive() && !RemoteConfigurationSetting.AllAdsOff) AdsManager.instance.ShowAdmobInterstitial();
    }

    private void ChnageScene() => global::Loading.Show(Loading, SceneName);

    private static bool AdSwitches(RemoteConfigurationSetting r, int screen, out bool ad, out bool direct)
    {
        (ad, direct) = screen switch
        {
            1 => (r.MainMenuAds_One, r.IsShowAdMobMenuAds_One),
            2 => (r.MainMenuAds_Two, r.IsShowAdMobMenuAds_Two),
            3 => (r.MainMenuAds_three, r.IsShowAdMobMenuAds_three),
            4 => (r.MainMenuAds_four, r.IsShowAdMobMenuAds_four),
            5 => (r.MainMenuAds_five, r.IsShowAdMobMenuAds_five),
            6 => (r.MainMenuAds_Six, r.IsShowAdMobMenuAds_Six),
            7 => (r.MainMenuAds_Seven, r.IsShowAdMobMenuAds_Seven),
            _ => (false, false),
        };
        return screen is >= 1 and <= 7;
    }
}
