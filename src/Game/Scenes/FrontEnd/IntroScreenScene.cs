using Engine.UI;
using static ZOQ.UIKit;

namespace ZOQ;

/// <summary>One intro screen ("Screen1", …): a card showing one step of the game's loop, the steps in a row above
/// it, Back and Next, the notice before a direct-SDK ad and the loading panel.</summary>
public static class IntroScreenScene
{
    /// <summary>The intro scenes in the build, one per page of the intro file (registering them reads no file).</summary>
    public const int Count = 5;

    /// <summary>How many intro screens this run shows: the remote `GameScreens`, at most the ones in the build.</summary>
    public static int ShownCount(RemoteConfigurationSetting? remote) =>
        remote.IsAlive() && remote.GameScreens > 0 ? Math.Min(Count, remote.GameScreens) : Count;

    public static GenericScreen Build(int number)
    {
        var page = IntroPages.All[number - 1];
        var root = FrontEndLook.Canvas("Screen" + number + "Canvas");
        var go = new GameObject("GenericScreen");
        go.SetActive(false);
        var screen = go.AddComponent<GenericScreen>();
        screen.ScreenNumber = number;
        screen.HaveAD = true;

        // Below the top banner's strip, so the ad never covers the row.
        FrontEndLook.LoopBadges(root, new Vector2(0.5f, 1), new Vector2(0, -135), current: number, size: 110);
        var card = Anchored(root, "Card", new Vector2(0.5f, 0.44f), Vector2.Zero, new Vector2(1500, 520));
        Img(card, FrontEndLook.Ink);
        AddOutline(card.GameObject, page.Color with { A = 0.95f }, 5);
        var art = Anchored(card, "Art", new Vector2(0, 0.5f), new Vector2(270, 0), new Vector2(380, 380));
        art.Pivot = new Vector2(0.5f);
        Img(art, page.Color, UiLook.Circle, raycast: false);
        AddOutline(art.GameObject, Color.White, 6);
        var icon = Anchored(art, "Icon", new Vector2(0.5f), Vector2.Zero, new Vector2(230, 230));
        Img(icon, Color.White, page.Icon, raycast: false);
        FrontEndLook.Bob(art, 10f, 1.8f);
        var remote = RemoteConfigurationSetting.instance;
        TextAt(card, "Step", $"STEP {number} OF {ShownCount(remote)}", 36, page.Color, new Vector2(0, 1), new Vector2(520, -60), new Vector2(900, 50),
            TextAlign.Left).RectTransform.Pivot = new Vector2(0, 1);
        var title = TextAt(card, "Title", page.Title, 66, Color.White, new Vector2(0, 1), new Vector2(520, -120), new Vector2(920, 90), TextAlign.Left);
        title.RectTransform.Pivot = new Vector2(0, 1);
        AutoSize(title, 40, 66);
        var body = TextAt(card, "Body", page.Body, 44, new Color(0.86f, 0.9f, 1f), new Vector2(0, 1), new Vector2(520, -230),
            new Vector2(920, 280), TextAlign.TopLeft);
        body.RectTransform.Pivot = new Vector2(0, 1);
        body.wordWrap = true;

        string next = number < Count ? FrontEndScenes.Screen(number + 1) : FrontEndScenes.GamePlay;
        string back = number > 1 ? FrontEndScenes.Screen(number - 1) : FrontEndScenes.MainMenu;
        bool last = next == FrontEndScenes.GamePlay || (remote.IsAlive() && number >= remote.GameScreens);
        Button(root, "Back", "Back", UIManager.Gray, new Vector2(0.5f, 0), new Vector2(-560, 40), new Vector2(340, 130), 50,
            () => screen.Back(back));
        var nextButton = Button(root, "Next", last ? "PLAY!" : "Next", UIManager.Green, new Vector2(0.5f, 0), new Vector2(560, 40),
            new Vector2(400, 140), 60, () => screen.NextClick(next));
        AddOutline(nextButton.GameObject, Color.White, 4);

        var notice = Anchored(root, "AdLoading", new Vector2(0.5f), Vector2.Zero, new Vector2(700, 180));
        Img(notice, FrontEndLook.Ink);
        Text(notice, "Text", "Ad coming up…", 56, Color.White);
        notice.GameObject.SetActive(false);
        screen.AdLoading = notice.GameObject;
        screen.Loading = FrontEndLook.LoadingPanel(root, page.Body).GameObject;
        go.SetActive(true);
        return screen;
    }
}
