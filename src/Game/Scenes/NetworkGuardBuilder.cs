using Engine.Text;
using Engine.UI;

namespace ZOQ;

/// <summary>The app services that every scene carries: the connectivity guard with its no-network panel (on a
/// canvas above everything else) and the freeze watchdog. The guard keeps the first copy across scene changes;
/// later copies remove themselves when they wake.</summary>
public static class NetworkGuardBuilder
{
    /// <summary>Above the game's interface and its fades.</summary>
    public const int PanelSortOrder = 1000;

    private static readonly TextMaterial Outlined = new() { outlineColor = new Color(0.05f, 0.06f, 0.1f, 0.85f) };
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
        // The dim layer takes every touch, so nothing behind the panel reacts while the game stands still.
        var dim = Node(root, "NoInternetPanel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Img(dim, new Color(0.02f, 0.03f, 0.06f, 0.78f), raycast: true);

        var shadow = Node(dim, "Shadow", new Vector2(0.5f), new Vector2(0.5f), new Vector2(8, -18), new Vector2(996, 596));
        Img(shadow, new Color(0, 0, 0, 0.35f), raycast: false);
        var card = Node(dim, "Card", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(980, 580));
        Img(card, Card, raycast: true);
        var outline = card.GameObject.AddComponent<Outline>();
        outline.effectColor = Alert with { A = 0.9f };
        outline.effectDistance = new Vector2(4, -4);

        var bar = Node(card, "TitleBar", new Vector2(0, 1), Vector2.One, new Vector2(0, -48), new Vector2(0, 96));
        Img(bar, Alert, raycast: false);
        Text(bar, "Title", "NO INTERNET CONNECTION", 54, Color.White);

        var badge = Node(card, "Badge", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(128, 128));
        Img(badge, Alert with { A = 0.22f }, raycast: false, sprite: UiSprites.Circle);
        var cross = Node(badge, "Icon", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(70, 70));
        Img(cross, Alert, raycast: false, sprite: UiSprites.Cross);

        var message = Node(card, "Message", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, -50), new Vector2(-80, 150));
        var text = Text(message, "Text",
            "The game is paused until you are back online.\nCheck your Wi-Fi or mobile data, then tap Retry.", 33,
            new Color(0.9f, 0.92f, 0.97f));
        text.wordWrap = true;

        var retry = ButtonNode(card, "RetryButton", "RETRY", RetryGreen, new Vector2(-215, 78));
        retry.onClick.AddListener(guard.RetryConnection);
        var settings = ButtonNode(card, "SettingsButton", "NETWORK SETTINGS", SettingsBlue, new Vector2(215, 78));
        settings.onClick.AddListener(guard.OpenInternetSettings);
        return dim.GameObject;
    }

    private static Button ButtonNode(RectTransform parent, string name, string caption, Color color, Vector2 pos)
    {
        var rt = Node(parent, name, new Vector2(0.5f, 0), new Vector2(0.5f, 0), pos, new Vector2(400, 104));
        Img(rt, color, raycast: true);
        var button = rt.GameObject.AddComponent<Button>();
        var shade = Node(rt, "Shade", Vector2.Zero, new Vector2(1, 0), new Vector2(0, 7), new Vector2(-8, 10));
        Img(shade, new Color(0, 0, 0, 0.18f), raycast: false);
        var label = Text(rt, "Label", caption, 40, Color.White);
        label.autoSize = true;
        label.fontSizeMin = 22;
        label.fontSizeMax = 40;
        label.margin = new Vector4(12, 0, 12, 4);
        return button;
    }

    private static RectTransform Node(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size) =>
        RectTransform.Create(name, parent, anchorMin, anchorMax, new Vector2(0.5f), pos, size);

    private static void Img(RectTransform rt, Color color, bool raycast, Sprite? sprite = null)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.sprite = sprite ?? UiSprites.RoundedRect;
        img.type = img.sprite == UiSprites.RoundedRect ? ImageType.Sliced : ImageType.Simple;
        img.preserveAspect = sprite != null;
        img.color = color;
        img.raycastTarget = raycast;
    }

    private static Label Text(RectTransform parent, string name, string text, float size, Color color)
    {
        var rt = Node(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var label = rt.GameObject.AddComponent<Label>();
        label.material = Outlined;
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = TextAlign.Center;
        label.raycastTarget = false;
        return label;
    }
}
