/*
 * Checks the main menu's buttons, sliders, panels and coin label on a menu wired by hand, without
 * the real scene builder. Menu and Music assemble their objects switched off and activate them
 * last; a test then runs one frame before it presses anything. What the menu reads at its start,
 * such as stored coins, the music player or the remote configuration, therefore has to be in place
 * before Menu is called. Presses are direct method calls, and results are read from the panels,
 * labels, audio sources and the fixture's records.
 */
using Engine;
using Engine.Audio;
using Engine.UI;

namespace Game.Tests.Screens;

public class MainMenuTests
{
    private static Mainmenu Menu()
    {
        var go = new GameObject("MainMenu");
        // Kept off while the fields are filled, so the menu does not wake with half of its
        // references missing.
        go.SetActive(false);
        var m = go.AddComponent<Mainmenu>();
        m.Mainmenup = new GameObject("Main", null, go.Transform);
        m.ExitP = new GameObject("Exit", null, go.Transform);
        m.ExitP.SetActive(false);
        m.SettingP = new GameObject("Settings", null, go.Transform);
        m.SettingP.SetActive(false);
        var loading = new GameObject("Loading", null, go.Transform);
        // Stays off when the menu goes live, because activating this panel is what starts a load;
        // nextToPlay does that.
        loading.SetActive(false);
        loading.AddComponent<Loading>();
        m.LoadingP = loading;
        m.Music = RectTransform.Create("Music", go.Transform).GameObject.AddComponent<Slider>();
        m.Sound = RectTransform.Create("Sound", go.Transform).GameObject.AddComponent<Slider>();
        m.coin = RectTransform.Create("Coins", go.Transform).GameObject.AddComponent<Label>();
        go.SetActive(true);
        return m;
    }

    private static BackgroundMusic Music()
    {
        var go = new GameObject("BackgroundMusic");
        go.SetActive(false);
        var music = go.AddComponent<BackgroundMusic>();
        music.bgSource = go.AddComponent<AudioSource>();
        music.BTN = new GameObject("Click", null, go.Transform).AddComponent<AudioSource>();
        music.BTN.Clip = SoundPresets.Click();
        // With no click at start-up, a playing BTN can only mean that the menu played it.
        music.BTN.PlayOnAwake = false;
        go.SetActive(true);
        return music;
    }

    /// <summary>
    /// A missing configuration and a count of 0 both lead to the game; a positive count leads to
    /// Screen1, whatever the number of screens.
    /// </summary>
    [Theory]
    [InlineData(null, "GamePlay")] // no remote configuration: straight to the game
    [InlineData(0, "GamePlay")]
    [InlineData(3, "Screen1")]
    public void Play_opens_the_intro_screens_when_the_remote_configuration_asks_for_them(int? screens, string expected)
    {
        using var f = new FrontEndFixture();
        if (screens is int n) f.StartRemote(n);
        var m = Menu();
        Runtime.Step(FrontEndFixture.Dt);
        m.nextToPlay();
        Assert.True(m.LoadingP!.ActiveSelf);
        Assert.Equal(expected, m.LoadingP.GetComponent<Loading>()!.NextScene);
    }

    [Fact]
    public void A_second_play_while_loading_is_ignored()
    {
        using var f = new FrontEndFixture();
        var remote = f.StartRemote(3);
        var m = Menu();
        Runtime.Step(FrontEndFixture.Dt);
        m.nextToPlay();
        // The answer is changed between the presses, so a second press that got through would
        // replace Screen1 with GamePlay.
        remote.GameScreens = 0;
        m.nextToPlay();
        Assert.Equal("Screen1", m.LoadingP!.GetComponent<Loading>()!.NextScene);
    }

    [Fact]
    public void The_menu_sets_the_music_to_a_tenth_shows_the_coins_and_the_sliders_move_the_volumes()
    {
        using var f = new FrontEndFixture();
        var music = Music();
        // Stored before the menu exists, because the label is filled by the time its first frame
        // has run.
        Prefs.SetInt(Mainmenu.CoinsKey, 1234);
        var m = Menu();
        Runtime.Step(FrontEndFixture.Dt);
        Assert.Equal(0.1f, music.bgSource!.Volume);
        Assert.Equal(0.1f, m.Music!.Value);
        Assert.Equal(1234.ToString(System.Globalization.CultureInfo.CurrentCulture), m.coin!.text);

        // The names cross over: VolumeChange carries the Music slider to the background source,
        // while MusicChange carries the Sound slider to the click source. The handlers are called
        // by hand after each slider is set.
        m.Music.Value = 0.6f;
        m.VolumeChange();
        m.Sound!.Value = 0.25f;
        m.MusicChange();
        Assert.Equal(0.6f, music.bgSource.Volume);
        Assert.Equal(0.25f, music.BTN!.Volume);

        m.SettingOn();
        Assert.True(m.SettingP!.ActiveSelf);
        Assert.False(m.Mainmenup!.ActiveSelf);
        Assert.True(music.BTN.IsPlaying);
        m.SettingOff();
        Assert.False(m.SettingP.ActiveSelf);
        Assert.True(m.Mainmenup.ActiveSelf);
    }

    /// <summary>
    /// The cash is a double but the menu shows a stored integer. The fraction is cut, not rounded
    /// (157000.75 gives 157000, not 157001), and a larger amount stops at int.MaxValue instead of
    /// wrapping round.
    /// </summary>
    [Theory]
    [InlineData(157_000.75, "157000")]
    [InlineData(5e12, "2147483647")] // beyond what the stored integer holds
    public void A_returning_player_sees_the_cash_of_the_last_save(double cash, string shown)
    {
        using var game = new Scenes.GamePlayWorld();
        game.Load();
        game.Manager.player!.S.cash = cash;
        // One second past the autosave interval, so at least one save has stored the new cash
        // before the game ends.
        game.Run(game.Manager.autosaveSeconds + 1);
        Runtime.Reset(); // the game ends; the menu of the next start reads the stored preferences afresh
        var m = Menu();
        Runtime.Step(FrontEndFixture.Dt);
        Assert.Equal(shown, m.coin!.text);
    }

    /// <summary>
    /// Music is not called here, so the menu finds no player, and with no coins stored the label
    /// falls back to 0.
    /// </summary>
    [Fact]
    public void Without_a_music_player_the_menu_still_works()
    {
        using var f = new FrontEndFixture();
        var m = Menu();
        Runtime.Step(FrontEndFixture.Dt);
        Assert.Equal("0", m.coin!.text);
        m.Music!.Value = 0.5f;
        m.VolumeChange();
        m.MusicChange();
        m.SettingOn();
        Assert.Equal([], f.Log.Of(LogType.Exception));
    }

    [Fact]
    public void The_exit_panel_asks_first_and_yes_quits()
    {
        using var f = new FrontEndFixture();
        // Replaced before the menu is used, so the event list starts empty and holds just what
        // this menu reports.
        var analytics = Services.AnalyticsSdk.Instance = new Services.AnalyticsSdk();
        var m = Menu();
        Runtime.Step(FrontEndFixture.Dt);
        m.Exit();
        Assert.True(m.ExitP!.ActiveSelf);
        Assert.False(m.Mainmenup!.ActiveSelf);
        Assert.Equal(["mm_exit"], analytics.Events.Select(e => e.Name));
        m.NotExit();
        Assert.False(m.ExitP.ActiveSelf);
        // Declining closes the panel and must leave the quit request unset; otherwise the check
        // after YesExit would prove nothing.
        Assert.False(Application.QuitRequested);
        m.YesExit();
        Assert.True(Application.QuitRequested);
    }

    /// <summary>
    /// An https link from the configuration is opened as given. A javascript: link is not opened:
    /// the store page takes its place, and a warning names the setting and the refused link.
    /// </summary>
    [Fact]
    public void Rate_us_takes_the_remote_link_when_it_is_safe()
    {
        using var f = new FrontEndFixture();
        var remote = f.StartRemote(3);
        remote.israteus = "https://store.example.com/ranch";
        var m = Menu();
        Runtime.Step(FrontEndFixture.Dt);
        m.Rate_Us();
        remote.israteus = "javascript:alert(1)";
        var m2 = Menu();
        Runtime.Step(FrontEndFixture.Dt);
        m2.Rate_Us();
        Assert.Equal(["https://store.example.com/ranch", StoreLinks.StorePage], f.Opened);
        Assert.Contains(f.Log.Of(LogType.Warning), w => w.Contains("RateUs") && w.Contains("javascript:alert(1)"));
    }
}
