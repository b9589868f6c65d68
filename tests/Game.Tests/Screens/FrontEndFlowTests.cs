using Engine;
using Engine.UI;
using Services.RemoteConfig;
using ZOQ;

namespace Game.Tests.Screens;

/// <summary>The way into the game through the real scene builders and their buttons, headless.</summary>
public class FrontEndFlowTests
{
    private static void Tap(string buttonName)
    {
        var button = Runtime.FindObjectsOfType<Button>().FirstOrDefault(b => b.Name == buttonName && b.IsActiveAndEnabled);
        Assert.True(button != null, $"no live button '{buttonName}' in {Runtime.Scenes.ActiveScene.Name}");
        button.onClick.Invoke();
    }

    private static string Scene => Runtime.Scenes.ActiveScene.Name;

    private static void Until(FrontEndFixture f, string scene, float maxSeconds)
    {
        for (float t = 0; t < maxSeconds && Scene != scene; t += FrontEndFixture.Dt)
        {
            Runtime.Step(FrontEndFixture.Dt);
            if (f.Remote.Service.FetchCount > 0 && !f.Remote.Service.LastFetch.IsCompleted) Thread.Sleep(1);
        }
        Assert.Equal(scene, Scene);
    }

    [Fact]
    public void A_fresh_start_goes_from_the_consent_panel_through_the_menu_and_the_intro_screens_into_the_game()
    {
        using var f = new FrontEndFixture();
        f.Remote.Service.Script = new FetchScript { Latency = TimeSpan.Zero, Outcome = FetchOutcome.Fail }; // the shipped defaults
        GameBuild.Register();
        Assert.Equal([FrontEndScenes.Consent, FrontEndScenes.Splash, FrontEndScenes.MainMenu, "Screen1"],
            Runtime.Scenes.RegisteredNames.Take(4));
        Runtime.Scenes.LoadFirstScene(GameBuild.FirstScene);
        Assert.Null(Runtime.FindObjectOfType<RemoteConfigurationSetting>()); // the services wait for the first frame
        Runtime.Step(30, FrontEndFixture.Dt);
        Assert.Equal(FrontEndScenes.Consent, Scene);
        Assert.True(RemoteConfigurationSetting.instance.IsAlive());
        // The services start and fetch on workers: frames run until the answer is in, however busy the machine.
        f.Remote.PumpUntil(() => RemoteConfigurationSetting.instance!.Fetched);
        Assert.False(AdsManager.SdksStarted); // not before the player has answered

        Tap("Ok");
        Assert.True(AdsConsentFirstController.ConsentGiven);
        Until(f, FrontEndScenes.Splash, 10.2f);
        // The services start and the fetch answers on workers, and the kits start on the main thread after them: on
        // a busy machine that can be after the splash came. Frames of no game time let it happen without moving on.
        for (int ms = 0; ms < 10_000 && !AdsManager.SdksStarted; ms++)
        {
            Thread.Sleep(1);
            Runtime.Step(0);
        }
        Assert.True(AdsManager.SdksStarted);
        Assert.Equal(3, RemoteConfigurationSetting.instance!.GameScreens);
        Until(f, FrontEndScenes.MainMenu, 8.2f);

        var music = BackgroundMusic.BGM;
        Assert.True(music.IsAlive());
        Assert.NotEmpty(music.musicClips);
        Assert.Equal(Mainmenu.MenuMusicVolume, music.OwnSource!.Volume);
        Assert.True(AdsManager.instance.IsAlive());

        Tap("Play");
        Tap("Play"); // a second tap while the panel is up changes nothing
        Until(f, "Screen1", 6f);
        Tap("Next");
        Until(f, "Screen2", 8f);
        Tap("Next");
        Until(f, "Screen3", 8f);
        Assert.Equal("STEP 3 OF 3", Runtime.FindObjectsOfType<Label>().Single(l => l.Name == "Step" && l.IsActiveAndEnabled).text);
        Tap("Next"); // the third of three screens: on to the game
        Until(f, FrontEndScenes.GamePlay, 8f);

        Assert.Same(music, BackgroundMusic.BGM); // one music player all the way, turned down by the game
        Assert.Equal(0f, music.OwnSource!.Volume);
        Assert.True(InapLoop.Instance.IsAlive());
        Assert.Empty(f.Log.Of(LogType.Exception));
    }

    [Fact]
    public void Without_intro_screens_play_goes_straight_to_the_game()
    {
        using var f = new FrontEndFixture();
        f.Remote.Service.Script = new FetchScript
        {
            Latency = TimeSpan.Zero,
            Values = ServedValues.From(new Dictionary<string, object> { ["GameScreens"] = 0, ["IsShowAllAds"] = true }),
        };
        Prefs.SetInt(AdsConsentFirstController.ConsentKey, 1);
        GameBuild.Register();
        Runtime.Scenes.LoadFirstScene(GameBuild.FirstScene);
        Until(f, FrontEndScenes.MainMenu, 19f);
        Tap("Play");
        Until(f, FrontEndScenes.GamePlay, 6f);
    }

    [Fact]
    public void The_intro_file_has_a_page_for_every_intro_scene()
    {
        var pages = IntroPages.Load(Path.Combine(AppContext.BaseDirectory, "Content", IntroPages.FileName));
        Assert.Equal(IntroScreenScene.Count, pages.Count);
        Assert.All(pages, p => Assert.False(string.IsNullOrWhiteSpace(p.Title) || string.IsNullOrWhiteSpace(p.Body) || p.Word == ""));
    }

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("Screen2")]
    [InlineData("Splash")]
    public void A_front_end_frame_allocates_nothing_once_the_screen_is_up(string scene)
    {
        using var f = new FrontEndFixture();
        GameBuild.Register();
        Runtime.Scenes.LoadFirstScene(scene);
        Runtime.Step(30, FrontEndFixture.Dt);
        long most = 0;
        for (int i = 0; i < 120; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Runtime.Step(FrontEndFixture.Dt);
            most = Math.Max(most, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, most);
        Assert.Equal(scene, Scene);
    }
}
