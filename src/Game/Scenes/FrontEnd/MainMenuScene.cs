/*
 * Assembles the main menu under one canvas and binds its buttons to the methods of a Mainmenu
 * component. Build creates that component first, because the buttons and both window helpers need
 * it for their callbacks. CoinPill, SettingsWindow and ExitWindow each return the object the menu
 * keeps, and SettingsWindow also stores its two sliders in the menu directly.
 */
using Engine.UI;
using static ZOQ.UIKit;

namespace ZOQ;

/// <summary>The main menu: the title, Play, settings and exit, the coin count and the three links, with the
/// settings and exit windows and the loading panel above it.</summary>
public static class MainMenuScene
{
    public static Mainmenu Build()
    {
        var root = FrontEndLook.Canvas("MainMenuCanvas");
        var go = new GameObject("Mainmenu");
        // The object stays inactive until the end of Build, so Mainmenu wakes with its panels,
        // sliders and coin label already assigned. Activating it earlier would let it start with
        // those links still null.
        go.SetActive(false);
        var menu = go.AddComponent<Mainmenu>();

        var main = Stretch(root, "MainPanel");
        main.GameObject.AddComponent<ShowBannerAds>();
        FrontEndLook.Title(main, new Vector2(0.5f, 0.8f), Vector2.Zero, 140);
        FrontEndLook.LoopBadges(main, new Vector2(0.5f, 0.55f), new Vector2(0, -20), current: 0, size: 120);
        var play = Button(main, "Play", "PLAY", UIManager.Green, new Vector2(0.5f, 0.32f), Vector2.Zero, new Vector2(560, 170), 90,
            menu.nextToPlay);
        AddOutline(play.GameObject, Color.White, 5);
        FrontEndLook.Bob(play.RectTransform, 6f, 1.2f);
        Button(main, "Settings", "Settings", UIManager.Blue, new Vector2(0.5f, 0.32f), new Vector2(-480, 0), new Vector2(300, 120), 46,
            menu.SettingOn);
        Button(main, "Exit", "Exit", UIManager.Red, new Vector2(0.5f, 0.32f), new Vector2(480, 0), new Vector2(300, 120), 46, menu.Exit);
        // The links sit above the bottom banner's place.
        Button(main, "PrivacyPolicy", "Privacy Policy", UIManager.Gray, new Vector2(0.5f, 0), new Vector2(-420, 140), new Vector2(360, 90), 36,
            menu.Privacy_Policy);
        // The three links are 420 units apart and 360 wide, which leaves gaps of 60.
        Button(main, "MoreGames", "More Games", UIManager.Purple, new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(360, 90), 36,
            menu.More_Games);
        Button(main, "RateUs", "Rate Us", UIManager.Orange, new Vector2(0.5f, 0), new Vector2(420, 140), new Vector2(360, 90), 36,
            menu.Rate_Us);
        menu.Mainmenup = main.GameObject;
        menu.coin = CoinPill(root);

        // The windows, the loading panel and the coin pill hang from root rather than MainPanel,
        // so hiding MainPanel leaves them as they are.
        menu.SettingP = SettingsWindow(root, menu);
        menu.ExitP = ExitWindow(root, menu);
        menu.LoadingP = FrontEndLook.LoadingPanel(root, "Tip: a perfect throw flies a little farther, into rarer biomes.").GameObject;
        go.SetActive(true);
        return menu;
    }

    private static Label CoinPill(RectTransform root)
    {
        var pill = Anchored(root, "Coins", new Vector2(1, 1), new Vector2(-40, -40), new Vector2(340, 100));
        // With the pivot in the pill's own top-right corner, the offset of -40 is a plain 40-unit
        // margin from the canvas corner.
        pill.Pivot = new Vector2(1, 1);
        Img(pill, UIManager.PillBg, raycast: false);
        var icon = Anchored(pill, "Icon", new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(76, 76));
        // Centred on 56 and 76 wide, the icon spans 18 to 94; the count starts at 110 and ends at
        // 320 of the pill's 340.
        icon.Pivot = new Vector2(0.5f);
        Img(icon, Color.White, UiLook.Coin, raycast: false);
        var count = TextAt(pill, "Count", "0", 52, FrontEndLook.Gold, new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(210, 80), TextAlign.Left);
        count.RectTransform.Pivot = new Vector2(0, 0.5f);
        AutoSize(count, 24, 52);
        return count;
    }

    private static GameObject SettingsWindow(RectTransform root, Mainmenu menu)
    {
        var window = Window(root, "SettingsPanel", "Settings", new Vector2(1100, 620), UIManager.Blue, out var close, out var body);
        close.onClick.AddListener(menu.SettingOff);
        menu.Music = FrontEndLook.Slider(body, "Music", "Music", new Vector2(0, 130), UIManager.Green);
        // The lambda drops the slider's new value because VolumeChange takes no argument; the menu
        // holds the slider itself in Music, set just before.
        menu.Music.onValueChanged.AddListener(_ => menu.VolumeChange());
        menu.Sound = FrontEndLook.Slider(body, "Sound", "Sound", new Vector2(0, -10), UIManager.Orange);
        menu.Sound.onValueChanged.AddListener(_ => menu.MusicChange());
        Button(body, "Done", "Done", UIManager.Green, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(360, 110), 48, menu.SettingOff);
        window.GameObject.SetActive(false);
        return window.GameObject;
    }

    /// <summary>How far right of centre the exit question stands, clear of the medium rectangle.</summary>
    public const float ExitPanelShift = 170;

    /// <summary>
    /// Builds the exit question hidden: the close button and Stay both call NotExit, and Quit calls
    /// YesExit. The panel and its shadow shift by the same 170 units, so they stay together; a
    /// centred 1000-wide panel's left edge moves from 500 to 330 left of centre. The window must
    /// keep children named "Window" and "Shadow", as a failed lookup would throw here.
    /// </summary>
    private static GameObject ExitWindow(RectTransform root, Mainmenu menu)
    {
        var window = Window(root, "ExitPanel", "Leave the ranch?", new Vector2(1000, 560), UIManager.Red, out var close, out var body);
        close.onClick.AddListener(menu.NotExit);
        // The close button is red like the title bar here: a darker red keeps it apart.
        if (close.GameObject.GetComponent<Image>() is { } closeFill) closeFill.color = new Color(0.55f, 0.08f, 0.12f, 1);
        var text = TextAt(body, "Text", "Your animals keep earning while you are away.", 46, Color.White, new Vector2(0.5f, 1),
            new Vector2(0, -40), new Vector2(900, 150));
        text.wordWrap = true;
        Button(body, "Stay", "Stay", UIManager.Green, new Vector2(0.5f, 0), new Vector2(-220, 40), new Vector2(360, 120), 52, menu.NotExit);
        Button(body, "Quit", "Quit", UIManager.Red, new Vector2(0.5f, 0), new Vector2(220, 40), new Vector2(360, 120), 52, menu.YesExit);
        // Asking to leave shows the exit placement's interstitial and, while the question is up, the medium rectangle.
        window.GameObject.AddComponent<ShowInterstitialAdsScipt>().IsExitAds = true;
        window.GameObject.AddComponent<ShowMediumBannerAds>();
        // The medium rectangle sits in the bottom-left corner (600 wide): the question stands right of it.
        foreach (var part in new[] { "Window", "Shadow" })
            ((RectTransform)window.Find(part)!).AnchoredPosition += new Vector2(ExitPanelShift, 0);
        window.GameObject.SetActive(false);
        return window.GameObject;
    }
}
