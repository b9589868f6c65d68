/*
 * Drives the splash, the loading panel and the intro screens frame by frame on hand-built objects,
 * with marker scenes in place of the real ones. Each test opens a FrontEndFixture first and
 * registers the scene names it needs through Scenes. A screen built by Screen hands the chosen
 * scene name to the Loading panel made by Panel and activates it, and the panel fills, holds and
 * loads. The results are read from the panel's NextScene, from f.Built, which lists the scenes
 * that were really entered, and from the log.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.Screens;

public class FrontEndScreenTests
{
    /// <summary>
    /// The object is switched off before Loading is added, so the load begins only when a test or a
    /// screen activates it, by which time NextScene and the image are set.
    /// </summary>
    private static Loading Panel(string next = "")
    {
        var go = RectTransform.Create("LoadingP").GameObject;
        go.SetActive(false);
        var loading = go.AddComponent<Loading>();
        loading.LoadingIMG = go.AddComponent<Image>();
        loading.LoadingIMG.fillAmount = 0;
        loading.NextScene = next;
        return loading;
    }

    /// <summary>
    /// HaveAD decides between the two routes: without an ad the panel comes up at once, with one
    /// NextClick waits first. AdLoading is the separate notice object and starts hidden, so a test
    /// that finds it active knows the click did it.
    /// </summary>
    private static GenericScreen Screen(int number, bool ad, out Loading loading)
    {
        loading = Panel();
        var go = new GameObject("Screen" + number);
        var s = go.AddComponent<GenericScreen>();
        s.ScreenNumber = number;
        s.HaveAD = ad;
        s.Loading = loading.GameObject;
        s.AdLoading = new GameObject("AdLoading");
        s.AdLoading.SetActive(false);
        return s;
    }

    /// <summary>
    /// Order matters only for the build indexes, which count up from 10. A name left out here is
    /// unknown to the engine, and some tests rely on that.
    /// </summary>
    private static void Scenes(FrontEndFixture f, params string[] names)
    {
        for (int i = 0; i < names.Length; i++) f.Marker(names[i], 10 + i);
    }

    [Fact]
    public void The_splash_waits_eight_seconds_of_game_time_and_stands_still_at_time_scale_zero()
    {
        using var f = new FrontEndFixture();
        Scenes(f, "MainMenu");
        // Starting from zero proves that the splash itself sets the scale to 1 on its first frame;
        // otherwise its wait would never advance.
        Time.TimeScale = 0f;
        new GameObject("Splash").AddComponent<InitialLoading>();
        Runtime.Step(FrontEndFixture.Dt);
        Assert.Equal(1f, Time.TimeScale);

        FrontEndFixture.Seconds(4);
        Time.TimeScale = 0f; // offline: the wait holds
        // These 20 seconds must not count. The splash has then waited 4 + 3.9 = 7.9 s plus the
        // first frame, still short of 8, and the last 0.2 s takes it over.
        FrontEndFixture.Seconds(20);
        Assert.Empty(f.Built);
        Time.TimeScale = 1f;
        FrontEndFixture.Seconds(3.9f);
        Assert.Empty(f.Built);
        FrontEndFixture.Seconds(0.2f);
        Assert.Equal(["MainMenu"], f.Built);
    }

    [Fact]
    public void The_loading_bar_fills_at_its_fake_speed_and_holds_a_moment_at_full()
    {
        using var f = new FrontEndFixture();
        Scenes(f, "GamePlay");
        var loading = Panel("GamePlay");
        loading.GameObject.SetActive(true);
        // About 0.3 of the bar per second: full after some 3.3 s, so the check at 3.4 s finds 1.
        // Adding the 1.5 s hold gives about 4.8 s, which is why nothing is built at 4.8 s but the
        // scene is in at 5.0 s.
        FrontEndFixture.Seconds(1f);
        Assert.InRange(loading.Progress, 0.28f, 0.31f); // the load itself is done at once: the bar is held back
        Assert.Equal(loading.Progress, loading.LoadingIMG!.fillAmount);

        FrontEndFixture.Seconds(2.4f);
        Assert.Equal(1f, loading.Progress);
        FrontEndFixture.Seconds(1.4f);
        Assert.Empty(f.Built); // 1.5 s at full before the scene comes in
        FrontEndFixture.Seconds(0.2f);
        Assert.Equal(["GamePlay"], f.Built);
    }

    [Fact]
    public void The_loading_bar_follows_the_load_and_never_passes_what_it_reports()
    {
        using var f = new FrontEndFixture();
        Scenes(f, "GamePlay");
        var loading = Panel("GamePlay");
        loading.fakeLoadingSpeed = 100f; // faster than the load: the load's 0.45 per frame leads
        loading.GameObject.SetActive(true);
        Runtime.Step(2, FrontEndFixture.Dt); // the load starts; one frame later it reports 0.45
        Assert.Equal(0.5f, loading.Progress, 3); // 0.45 of 0.9
        Runtime.Step(FrontEndFixture.Dt);
        Assert.Equal(1f, loading.Progress);
    }

    [Fact]
    public void A_loading_panel_with_an_unknown_scene_names_it_in_an_error_and_goes_to_the_main_menu()
    {
        using var f = new FrontEndFixture();
        Scenes(f, "MainMenu");
        Panel("Screen9").GameObject.SetActive(true);
        // Long enough for the whole fill and hold, about 4.8 s, so the fallback scene has really
        // been entered and not just chosen.
        FrontEndFixture.Seconds(5.5f);
        Assert.Contains(f.Log.Of(LogType.Error), m => m.Contains("'Screen9'"));
        Assert.Equal(["MainMenu"], f.Built);
    }

    /// <summary>
    /// The limit applies once the screen's number reaches it: with limit 3, screen 2 still opens
    /// Screen3, while screens 3 and 5 go to the game whatever their button names.
    /// </summary>
    [Theory]
    [InlineData(3, 1, "Screen2", "Screen2")]
    [InlineData(3, 2, "Screen3", "Screen3")]
    [InlineData(3, 3, "Screen4", "GamePlay")]
    [InlineData(3, 5, "Screen6", "GamePlay")]
    [InlineData(1, 1, "Screen2", "GamePlay")]
    [InlineData(null, 5, "Screen6", "Screen6")] // no remote configuration: no limit
    public void Next_opens_the_named_scene_until_the_screen_limit_then_the_game(int? limit, int screen, string button, string expected)
    {
        using var f = new FrontEndFixture();
        // Screen4 and Screen6 are registered too, so when GamePlay comes instead of them the cause
        // is the limit and not the fallback for an unknown scene.
        Scenes(f, "MainMenu", "GamePlay", "Screen2", "Screen3", "Screen4", "Screen6");
        if (limit is int l) f.StartRemote(l);
        var s = Screen(screen, ad: false, out var loading);
        s.NextClick(button);
        Assert.True(loading.GameObject.ActiveSelf); // without an ad the panel comes at once
        Assert.Equal(expected, loading.NextScene);
        FrontEndFixture.Seconds(5f);
        Assert.Equal([expected], f.Built);
    }

    [Fact]
    public void A_screen_with_an_ad_changes_scene_after_the_delay_also_when_no_ad_shows()
    {
        using var f = new FrontEndFixture();
        Scenes(f, "MainMenu", "Screen2");
        f.StartRemote(3);
        var s = Screen(1, ad: true, out var loading);
        s.NextClick("Screen2");
        // The two checks bracket the delay: the panel is still off after 1.0 s and on by 1.15 s.
        FrontEndFixture.Seconds(1.0f);
        Assert.False(loading.GameObject.ActiveSelf);
        FrontEndFixture.Seconds(0.15f);
        Assert.True(loading.GameObject.ActiveSelf);
        Assert.Equal("Screen2", loading.NextScene);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(8, false)] // no switch pair beyond seven screens
    public void Next_on_a_screen_with_an_ad_asks_the_ad_manager_for_the_screens_interstitial(int screen, bool asked)
    {
        using var f = new FrontEndFixture();
        Scenes(f, "MainMenu", "GamePlay");
        // A limit of 10 keeps screen 8 below it, so the missing request in that row comes from the
        // ad switches alone.
        var remote = f.StartRemote(10);
        AdsManager.instance!.remoteSetting = remote;
        var s = Screen(screen, ad: true, out var loading);
        s.NextClick("GamePlay");
        // The request is recognised by its log line, and the exact count also catches a click that
        // asks twice.
        Assert.Equal(asked ? 1 : 0, f.Log.Lines.Count(l => l.message == "Inters AppLovin Show Call"));
        FrontEndFixture.Seconds(1.15f);
        Assert.True(loading.GameObject.ActiveSelf); // the change goes ahead whether or not an ad showed
    }

    [Fact]
    public void A_direct_sdk_screen_ad_shows_the_notice_for_half_a_second()
    {
        using var f = new FrontEndFixture();
        Scenes(f, "MainMenu", "Screen3");
        var remote = f.StartRemote(3);
        // The switch ending in _Two goes with ScreenNumber 2, so the screen built below has to
        // carry that number for the notice to appear.
        remote.IsShowAdMobMenuAds_Two = true;
        new GameObject("Ads").AddComponent<AdsManager>();
        AdsManager.instance = Runtime.FindObjectOfType<AdsManager>();
        var s = Screen(2, ad: true, out _);
        s.NextClick("Screen3");
        Assert.True(s.AdLoading!.ActiveSelf);
        FrontEndFixture.Seconds(0.55f);
        Assert.False(s.AdLoading.ActiveSelf);
    }

    /// <summary>
    /// Each row breaks a single condition. The direct ad switch for screen 2 stays on throughout,
    /// so the notice would show there but for the reason named in the row.
    /// </summary>
    [Theory]
    [InlineData(8, false, false)] // no switch pair beyond seven screens
    [InlineData(2, true, false)]  // all ads off
    [InlineData(2, false, true)]  // the screen's switch off
    public void No_screen_ad_notice_when_the_switches_say_no(int screen, bool allAdsOff, bool switchOff)
    {
        using var f = new FrontEndFixture();
        Scenes(f, "MainMenu", "GamePlay");
        var remote = f.StartRemote(10);
        remote.IsShowAdMobMenuAds_Two = true;
        remote.MainMenuAds_Two = !switchOff;
        AdsManager.instance = new GameObject("Ads").AddComponent<AdsManager>();
        if (allAdsOff) Prefs.SetInt(RemoteConfigurationSetting.AllAdsOffKey, 1);
        var s = Screen(screen, ad: true, out _);
        s.NextClick("GamePlay");
        // Checked without stepping a frame, because the notice, when it is due, is switched on
        // inside NextClick itself.
        Assert.False(s.AdLoading!.ActiveSelf);
    }

    [Fact]
    public void A_second_tap_on_next_while_the_change_is_under_way_is_ignored()
    {
        using var f = new FrontEndFixture();
        Scenes(f, "MainMenu", "Screen2", "GamePlay");
        f.StartRemote(3);
        var s = Screen(1, ad: true, out var loading);
        s.NextClick("Screen2");
        // Half a second falls inside the delay of just over one second, so both later taps arrive
        // before the panel is up.
        FrontEndFixture.Seconds(0.5f);
        s.NextClick("GamePlay");
        s.Back("MainMenu");
        // Together with the first half second this makes 7 s, more than the delay plus fill and
        // hold (about 6 s). A tap that got through would show up as another name in Built, since
        // all three scenes are registered.
        FrontEndFixture.Seconds(6.5f);
        Assert.Equal("Screen2", loading.NextScene);
        Assert.Equal(["Screen2"], f.Built);
    }

    [Fact]
    public void Back_on_a_screen_without_an_ad_loads_at_once_and_with_one_through_the_panel()
    {
        using var f = new FrontEndFixture();
        Scenes(f, "MainMenu", "Screen1");
        var plain = Screen(2, ad: false, out var panel);
        plain.Back("Screen1");
        // One frame is enough because this route skips the panel, with its fill and hold.
        Runtime.Step(FrontEndFixture.Dt);
        Assert.Equal(["Screen1"], f.Built);
        Assert.False(panel.GameObject.ActiveSelf);

        var withAd = Screen(2, ad: true, out var panel2);
        withAd.Back("MainMenu");
        // No frames run between Back and this check: unlike NextClick, Back on a screen with an ad
        // does not wait before showing the panel.
        Assert.True(panel2.GameObject.ActiveSelf);
        Assert.Equal("MainMenu", panel2.NextScene);
    }

    [Fact]
    public void A_button_naming_a_scene_the_build_lacks_is_logged_and_goes_to_the_game()
    {
        // StartRemote is not called, so no screen limit applies and GamePlay can only come from
        // the rejected name.
        using var f = new FrontEndFixture();
        Scenes(f, "MainMenu", "GamePlay");
        var s = Screen(1, ad: false, out var loading);
        s.NextClick("../../etc/Screen2");
        Assert.Equal("GamePlay", loading.NextScene);
        Assert.Contains(f.Log.Of(LogType.Error), m => m.Contains("'../../etc/Screen2'"));
    }
}
