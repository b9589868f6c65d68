using Engine.UI;

namespace ZOQ;

/// <summary>The app services that every scene carries: the connectivity guard with its no-network panel (on a
/// canvas above everything else) and the freeze watchdog. The guard keeps the first copy across scene changes;
/// later copies remove themselves when they wake.</summary>
public static class NetworkGuardBuilder
{
    /// <summary>Above the game's interface and its fades.</summary>
    public const int PanelSortOrder = 1000;

    private static readonly Color Card = new(0.14f, 0.15f, 0.22f, 0.98f);
    private static readonly Color Alert = new(0.92f, 0.3f, 0.28f);
    private static readonly Color RetryGreen = new(0.26f, 0.74f, 0.36f);
    private static readonly Color SettingsBlue = new(0.24f, 0.5f, 0.9f);

    public static void AddTo(Transform? parent = null)
    {
        CreateGuard();
        var watchdog = new GameObject("MainThreadDispatcher", null, parent);
        watchdog.AddComponent<MainThreadDispatcher>();
    }

    public static InternetManager CreateGuard()
    {
        var canvas = Canvas.Create("InternetManager", PanelSortOrder);
        canvas.GameObject.SetActive(false);
        var guard = canvas.GameObject.AddComponent<InternetManager>();
        var panel = Panel(canvas.RectTransform, guard);
        panel.SetActive(false);
        guard.noInternetPanel = panel;
        canvas.GameObject.SetActive(true);
        return guard;
    }

    private static GameObject Panel(RectTransform root, InternetManager guard)
    {
        if (UIKit.Round == null) UiLook.ApplyToKit(); // built before the interface: give the kit its look
        // The dim layer takes every touch, so nothing behind the panel reacts while the game stands still.
        var dim = UIKit.Stretch(root, "NoInternetPanel");
        UIKit.Img(dim, new Color(0.02f, 0.03f, 0.06f, 0.78f));

        var centre = new Vector2(0.5f);
        UIKit.Img(UIKit.Anchored(dim, "Shadow", centre, new Vector2(8, -18), new Vector2(996, 596)), new Color(0, 0, 0, 0.35f), raycast: false);
        var card = UIKit.Anchored(dim, "Card", centre, Vector2.Zero, new Vector2(980, 580));
        UIKit.Img(card, Card);
        UIKit.AddOutline(card.GameObject, Alert with { A = 0.9f }, 4);

        var bar = UIKit.Rect(card, "TitleBar", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 96));
        UIKit.Img(bar, Alert, raycast: false);
        UIKit.Text(bar, "Title", "NO INTERNET CONNECTION", 54, Color.White);

        var badge = UIKit.Anchored(card, "Badge", new Vector2(0.5f, 1), new Vector2(0, -136), new Vector2(128, 128));
        UIKit.Img(badge, Alert with { A = 0.22f }, UiLook.Circle, raycast: false);
        UIKit.Img(UIKit.Anchored(badge, "Icon", centre, Vector2.Zero, new Vector2(70, 70)), Alert, UiLook.Close, raycast: false);

        var message = UIKit.TextAt(card, "Message",
            "The game is paused until you are back online.\nCheck your Wi-Fi or mobile data, then tap Retry.", 31,
            new Color(0.9f, 0.92f, 0.97f), centre, new Vector2(0, -40), new Vector2(940, 150));
        message.wordWrap = true;

        var size = new Vector2(400, 104);
        UIKit.Button(card, "RetryButton", "RETRY", RetryGreen, new Vector2(0.5f, 0), new Vector2(-215, 26), size, 40, guard.RetryConnection);
        UIKit.Button(card, "SettingsButton", "NETWORK SETTINGS", SettingsBlue, new Vector2(0.5f, 0), new Vector2(215, 26), size, 40,
            guard.OpenInternetSettings);
        return dim.GameObject;
    }
}
