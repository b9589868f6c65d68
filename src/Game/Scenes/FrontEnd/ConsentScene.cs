using Engine.UI;
using static ZOQ.UIKit;

namespace ZOQ;

/// <summary>Build index 0, the first scene the phone game opens: the ad-consent panel and the splash that follows
/// it, and the run's persistent services. Kept light (no 3D, small sprites) so the first frame comes fast: the
/// services start, and the music starts being made on a worker thread, once that frame is on the screen.</summary>
public static class ConsentScene
{
    public static void Build()
    {
        new GameObject("AfterFirstFrame").AddComponent<AfterFirstFrame>().then = () =>
        {
            AppServices.Create();
            FrontEndMusic.Prepare();
        };

        var root = FrontEndLook.Canvas("ConsentCanvas");
        var go = new GameObject("ConsentController");
        go.SetActive(false);
        var consent = go.AddComponent<AdsConsentFirstController>();

        var splash = Stretch(root, "UserSplash");
        FrontEndLook.Title(splash, new Vector2(0.5f, 0.62f), Vector2.Zero);
        TextAt(splash, "Hint", "Getting the ranch ready…", 48, Color.White, new Vector2(0.5f, 0.32f), Vector2.Zero, new Vector2(1200, 70));
        consent.userSplash = splash.GameObject;

        var panel = Stretch(root, "ConsentPanel");
        var window = Window(panel, "ConsentWindow", "Before you play", new Vector2(1240, 700), UIManager.Blue, out var close, out var body);
        Destroy(close.GameObject, immediate: true); // the player answers with OK; the panel has no way round it
        var text = TextAt(body, "Text",
            "Ranch Throw is free to play and shows ads. To keep it free, we and our ad partners use a device identifier " +
            "to show ads and to measure how the game is played.\n\nPress OK to agree. You can read how your data is used in " +
            "our privacy policy.", 40, Color.White, new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(1120, 380), TextAlign.Top);
        text.wordWrap = true;
        Button(body, "Privacy", "Privacy Policy", UIManager.Gray, new Vector2(0.5f, 0), new Vector2(-260, 40), new Vector2(440, 120), 44,
            consent.PrivacyOpen);
        Button(body, "Ok", "OK", UIManager.Green, new Vector2(0.5f, 0), new Vector2(260, 40), new Vector2(440, 120), 56, consent.Okbutton);
        consent.consentadPanel = panel.GameObject;
        go.SetActive(true);
    }

    private static void Destroy(GameObject go, bool immediate)
    {
        if (immediate) EngineObject.DestroyImmediate(go);
        else EngineObject.Destroy(go);
    }
}

/// <summary>Runs its action once the scene's first frame has been drawn, then removes itself.</summary>
public sealed class AfterFirstFrame : Component
{
    public Action? then;

    protected override void Start() => StartRoutine(Run());

    private IEnumerator<Wait> Run()
    {
        yield return Wait.EndOfFrame;
        then?.Invoke();
        Destroy(GameObject);
    }
}
