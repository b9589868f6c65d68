using Engine.UI;

/// <summary>The main menu: Play, the settings panel with the music and click-sound sliders, the exit confirmation and
/// three links. Play opens the intro screens when the remote configuration asks for any, else the game.</summary>
public sealed class Mainmenu : Component
{
    public const string CoinsKey = "Coins";
    public const float MenuMusicVolume = 0.1f;

    public GameObject? Mainmenup;
    public GameObject? ExitP;
    public GameObject? SettingP;
    public GameObject? LoadingP;
    public string PrivacyPolicy = StoreLinks.PrivacyPolicy;
    public string MoreGame = StoreLinks.MoreGames;
    public string RateUs = StoreLinks.StorePage;
    public Slider? Music;
    public Slider? Sound;
    public Label? coin;

    private bool changing;

    protected override void Start()
    {
        Time.TimeScale = 1f;
        var music = MusicSource;
        if (music != null) music.Volume = MenuMusicVolume;
        if (coin.IsAlive()) coin.text = Prefs.GetInt(CoinsKey).ToString(System.Globalization.CultureInfo.CurrentCulture);
        if (Music.IsAlive() && music != null) Music.SetValueWithoutNotify(music.Volume);
        var click = BackgroundMusic.BGM?.BTN;
        if (Sound.IsAlive() && click.IsAlive()) Sound.SetValueWithoutNotify(click.Volume);
        var remote = RemoteConfigurationSetting.instance;
        if (remote.IsAlive()) RateUs = remote.israteus;
    }

    /// <summary>Play: the intro screens when the remote configuration asks for some; without one, straight to the game.
    /// A second tap while the loading panel is up does nothing.</summary>
    public void nextToPlay()
    {
        if (changing) return;
        changing = true;
        var remote = RemoteConfigurationSetting.instance;
        string next = remote.IsAlive() && remote.GameScreens != 0 ? FrontEndScenes.FirstScreen : FrontEndScenes.GamePlay;
        Loading.Show(LoadingP, next);
        BackgroundMusic.Click();
    }

    public void Exit()
    {
        ShowPanel(ExitP, true);
        Analytics.Event("mm_exit");
    }

    public void YesExit()
    {
        Application.Quit();
        BackgroundMusic.Click();
    }

    public void NotExit() => ShowPanel(ExitP, false);

    public void SettingOn() => ShowPanel(SettingP, true);

    public void SettingOff() => ShowPanel(SettingP, false);

    // A panel over the menu opens or closes, with the click; the menu shows while it is closed.
    private void ShowPanel(GameObject? panel, bool open)
    {
        panel?.SetActive(open);
        Mainmenup?.SetActive(!open);
        BackgroundMusic.Click();
    }

    /// <summary>The music slider moved (not stored: every start of the menu puts the music back to 0.1).</summary>
    public void VolumeChange()
    {
        var music = MusicSource;
        if (music != null && Music.IsAlive()) music.Volume = Music.Value;
    }

    /// <summary>The click-sound slider moved.</summary>
    public void MusicChange()
    {
        var click = BackgroundMusic.BGM?.BTN;
        if (click.IsAlive() && Sound.IsAlive()) click.Volume = Sound.Value;
    }

    public void Privacy_Policy()
    {
        StoreLinks.Open(PrivacyPolicy, StoreLinks.PrivacyPolicy, nameof(PrivacyPolicy));
        BackgroundMusic.Click();
    }

    public void More_Games()
    {
        StoreLinks.Open(MoreGame, StoreLinks.MoreGames, nameof(MoreGame));
        BackgroundMusic.Click();
    }

    public void Rate_Us()
    {
        StoreLinks.Open(RateUs, StoreLinks.StorePage, nameof(RateUs));
        BackgroundMusic.Click();
    }

    private static Engine.Audio.AudioSource? MusicSource
    {
        get
        {
            var bgm = BackgroundMusic.BGM;
            return bgm.IsAlive() ? bgm.OwnSource : null;
        }
    }
}
