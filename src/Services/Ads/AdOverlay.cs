/*
 * Ad requests from any thread become queued actions, and Update runs them on the main thread
 * before it advances the ad on screen. Banners are kept by the caller's key: placing one builds a
 * hidden node, and a separate request shows it. A full-screen ad passes from arriving to waiting
 * to current; Next puts it on screen, and End reports its result and calls Next again, so one
 * shows at a time. An ad ends either by its script in Update or by the close button. Ensure has to
 * come first, since it builds the nodes that the other methods write to.
 */
using System.Numerics;
using Engine.UI;

namespace Services.Ads;

/// <summary>The stand-ins' ads on screen, drawn through the engine's interface layer on a canvas above the game's:
/// banners and the medium rectangle as labelled placeholders in their positions, full-screen ads as a placeholder
/// with a countdown, a progress bar and a close button. Every placeholder is a raycast target, so taps on an ad
/// never reach the game underneath. The countdown runs on the unscaled clock (the game may be paused behind it).</summary>
public sealed class AdOverlay : Component, IAdDisplay
{
    public const int SortOrder = 5000;

    private static readonly Color Backdrop = new(0.03f, 0.04f, 0.07f, 0.96f);
    private static readonly Color BannerFill = new(0.96f, 0.96f, 0.92f, 1f);
    private static readonly Color BannerInk = new(0.2f, 0.22f, 0.3f, 1f);

    // Requests come from the SDKs' threads; each frame runs the ones queued so far.
    private readonly ActionQueue requests = new();
    /// <summary>
    /// Kept as one delegate, so the drain in each frame does not make a new one.
    /// </summary>
    private static readonly Action<Exception> logFailure = Log.Exception;
    /// <summary>
    /// Changed only by requests run in Update, so it has no lock; the lookups below belong on the
    /// main thread for the same reason.
    /// </summary>
    private readonly Dictionary<object, Banner> banners = new();
    /// <summary>
    /// Ads already taken over on the main thread, in order behind the current one; unlike arriving,
    /// it is used without a lock.
    /// </summary>
    private readonly Queue<FullScreenAd> waiting = new();
    /// <summary>
    /// Countdown texts by whole second, 0 to 60, filled by CountdownLabel on first use. There are
    /// two arrays because rewarded ads word theirs differently.
    /// </summary>
    private readonly string[] rewardIn = new string[61];
    private readonly string[] closesIn = new string[61];

    private RectTransform bannerLayer = null!;
    private RectTransform fullScreen = null!;
    private Image card = null!;
    private Label title = null!, subtitle = null!, countdown = null!;
    private Image progress = null!;
    private GameObject closeButton = null!;

    /// <summary>
    /// Set by Next and cleared by End; null means the next arriving ad can show at once.
    /// </summary>
    private FullScreenAd? current;
    private float elapsed;
    /// <summary>
    /// The second the countdown text shows, so the text changes once a second and not every frame;
    /// -1 matches no real second and forces the first write.
    /// </summary>
    private int shownSecond = -1;
    private bool finishedShown;

    /// <summary>The overlay of the run, made by <see cref="Ensure"/>.</summary>
    public static AdOverlay? Instance { get; private set; }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAd? Current => current;

    public string CountdownText => countdown.text;

    /// <summary>
    /// Counts neither the ad on screen nor ads whose request has not run yet.
    /// </summary>
    public int QueuedFullScreen => waiting.Count;

    /// <summary>Makes the overlay's persistent canvas once (main thread).</summary>
    public static AdOverlay Ensure()
    {
        // A destroyed overlay fails this check, so the next call builds a new one.
        if (Instance.IsAlive()) return Instance;
        var canvas = Canvas.Create("[AdOverlay]", SortOrder);
        DontDestroyOnLoad(canvas.GameObject);
        Instance = canvas.GameObject.AddComponent<AdOverlay>();
        // Build runs before the overlay is handed out, because Update and the requests use its
        // nodes without null checks.
        Instance.Build(canvas.RectTransform);
        return Instance;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ---- requests (any thread) ------------------------------------------------------------------

    public void PlaceBanner(object key, string label, AdAnchor anchor, Vector2 size, Action? clicked) =>
        Request(() => Place(key, label, anchor, size, clicked));

    /// <summary>
    /// A key that is not placed when this runs is ignored and not remembered, so the place request
    /// must come before the one that shows it.
    /// </summary>
    public void SetBannerVisible(object key, bool visible) => Request(() =>
    {
        if (banners.TryGetValue(key, out var b)) b.Node.GameObject.SetActive(visible);
    });

    public void RemoveBanner(object key) => Request(() =>
    {
        // The entry goes before the node, so placing the same key again builds a new banner,
        // hidden like any first one.
        if (!banners.Remove(key, out var b)) return;
        Destroy(b.Node.GameObject);
    });

    // A full-screen ad is handed over through its own queue and one request made once, so a showing makes nothing.
    private readonly Queue<FullScreenAd> arriving = new();
    private Action? takeArrived;

    public void ShowFullScreen(FullScreenAd ad)
    {
        // The ad is enqueued before its request, so the request finds it. Each ad brings one
        // request and each request takes one ad, so three calls give three runs of TakeArrived.
        lock (arriving) arriving.Enqueue(ad);
        Request(takeArrived ??= TakeArrived);
    }

    private void TakeArrived()
    {
        FullScreenAd? ad;
        lock (arriving)
            if (!arriving.TryDequeue(out ad)) return;
        // It joins the queue even when nothing shows, because Next takes its ad only from there;
        // while another ad shows, End's call to Next picks it up later.
        waiting.Enqueue(ad);
        if (current == null) Next();
    }

    private void Request(Action a) => requests.Enqueue(a);

    /// <summary>Whether a banner placeholder is on screen (tests and screenshots).</summary>
    public bool IsBannerVisible(object key) => banners.TryGetValue(key, out var b) && b.Node.GameObject.ActiveSelf;

    public RectTransform? BannerNode(object key) => banners.TryGetValue(key, out var b) ? b.Node : null;

    public int VisibleBannerCount
    {
        get
        {
            int n = 0;
            foreach (var b in banners.Values)
                if (b.Node.GameObject.ActiveSelf) n++;
            return n;
        }
    }

    // ---- the player's taps ----------------------------------------------------------------------

    /// <summary>The close button: the ad goes; it counts as run to its end only when the countdown is over. An
    /// interstitial shows no close button until then.</summary>
    public void PressClose()
    {
        // Checked here as well as by hiding the button, since the method is public and can be
        // called at any time.
        if (current == null || !CanClose) return;
        // Closing a 30 second ad after 12 seconds reports false; from 30 seconds on it reports
        // true.
        End(elapsed >= current.Script.Seconds);
    }

    private bool CanClose => current != null && (current.ClosableEarly || elapsed >= current.Script.Seconds);

    /// <summary>A tap on the ad itself.</summary>
    public void PressAd() => current?.Clicked?.Invoke();

    // ---- per frame ------------------------------------------------------------------------------

    protected override void Update()
    {
        // Runs first, so an ad that arrives while the screen is free starts in this same frame.
        ApplyRequests();
        if (current == null) return;
        elapsed += Time.UnscaledDeltaTime;
        var script = current.Script;
        // The floor of 0.01 keeps the division below from dividing by zero when a script lasts 0
        // seconds.
        float length = (float)Math.Max(0.01, script.Seconds);
        progress.fillAmount = Math.Clamp(elapsed / length, 0f, 1f);
        // An ad that may not be closed early skips this and runs to its end. So does one whose
        // early close time is not reached before its length, for example when a long frame jumps
        // past both; it then reports true.
        if (script.User == AdUserAction.CloseEarly && current.ClosableEarly && elapsed >= script.CloseEarlyAfter && elapsed < length)
        {
            End(false);
            return;
        }
        if (elapsed >= length)
        {
            if (!closeButton.ActiveSelf) closeButton.SetActive(true);
            // Only a Wait script leaves the finished ad up until PressClose; the others end by
            // themselves here.
            if (script.User != AdUserAction.Wait)
            {
                End(true);
                return;
            }
            if (!finishedShown)
            {
                finishedShown = true;
                countdown.text = current.Rewarded ? "Reward earned! Tap X to close" : "Tap X to close";
            }
            return;
        }
        // Rounded up, so it is at least 1 while the ad runs: with a length of 5, an elapsed 0.2
        // shows 5 and 4.1 shows 1.
        int second = (int)MathF.Ceiling(length - elapsed);
        if (second != shownSecond)
        {
            shownSecond = second;
            countdown.text = CountdownLabel(current.Rewarded, second);
        }
    }

    private void ApplyRequests() => requests.Drain(logFailure);

    private string CountdownLabel(bool rewarded, int second)
    {
        var cache = rewarded ? rewardIn : closesIn;
        // Seconds outside the cache, such as 90, get a new string at each call instead of an index
        // error.
        if (second < 0 || second >= cache.Length) return (rewarded ? "Reward in " : "Closes in ") + second;
        return cache[second] ??= (rewarded ? "Reward in " : "Closes in ") + second;
    }

    private void Next()
    {
        // With nothing waiting the whole layer is switched off, so its backdrop stops catching
        // taps meant for the game.
        if (!waiting.TryDequeue(out var ad))
        {
            current = null;
            fullScreen.GameObject.SetActive(false);
            return;
        }
        current = ad;
        elapsed = 0;
        shownSecond = -1;
        finishedShown = false;
        title.text = ad.Title;
        subtitle.text = Subtitle(ad.Network);
        // The ad carries no kind beyond the rewarded flag, so the title decides the rest: one that
        // begins with "App", in that exact case, gets the teal card and others the blue one.
        card.color = ad.Rewarded ? new Color(0.42f, 0.2f, 0.62f, 1f)
            : ad.Title.StartsWith("App", StringComparison.Ordinal) ? new Color(0.1f, 0.45f, 0.48f, 1f)
            : new Color(0.16f, 0.3f, 0.62f, 1f);
        progress.fillAmount = 0;
        countdown.text = CountdownLabel(ad.Rewarded, (int)Math.Ceiling(ad.Script.Seconds));
        // Set for each ad, because the previous one may have left the button shown; for an ad that
        // cannot be closed early, Update shows it when the countdown is over.
        closeButton.SetActive(ad.ClosableEarly);
        fullScreen.GameObject.SetActive(true);
    }

    private readonly Dictionary<string, string> subtitles = new(StringComparer.Ordinal);

    private string Subtitle(string network)
    {
        if (!subtitles.TryGetValue(network, out var text)) subtitles[network] = text = "Test ad from " + network;
        return text;
    }

    private void End(bool watchedToEnd)
    {
        var ad = current;
        if (ad == null) return;
        // Cleared before the callback, so a PressClose made from inside it finds no ad and Ended
        // is not called twice.
        current = null;
        // A failing callback is logged and goes no further, otherwise Next would not run and the
        // finished ad would stay on screen.
        try { ad.Ended?.Invoke(watchedToEnd); }
        catch (Exception e) { Log.Exception(e); }
        Next();
    }

    // ---- building -------------------------------------------------------------------------------

    private sealed record Banner(RectTransform Node, Label Label, Button Button)
    {
        /// <summary>
        /// Replaced at each placing. The button's listener reads it at the moment of the tap, so
        /// moving a banner swaps the handler without adding a second listener.
        /// </summary>
        public Action? Clicked { get; set; }
    }

    private void Place(object key, string label, AdAnchor anchor, Vector2 size, Action? clicked)
    {
        if (!banners.TryGetValue(key, out var b))
        {
            var node = RectTransform.Create("AdBanner", bannerLayer);
            Img(node, BannerFill);
            var edge = Stretch(node, "Edge", 4);
            Img(edge, new Color(0.85f, 0.86f, 0.8f, 1f), raycast: false);
            var badge = RectTransform.Create("Badge", node, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1),
                new Vector2(8, -8), new Vector2(64, 34));
            Img(badge, new Color(1f, 0.78f, 0.2f, 1f), raycast: false);
            Text(badge, "Badge", "AD", 24, BannerInk);
            var text = Text(node, "Label", label, 30, BannerInk);
            text.margin = new Vector4(80, 6, 80, 6); // as wide on the right as the badge takes on the left: centred
            text.autoSize = true;
            text.fontSizeMin = 14;
            text.fontSizeMax = 34;
            var button = node.GameObject.AddComponent<Button>();
            b = new Banner(node, text, button);
            var captured = b;
            button.onClick.AddListener(() => captured.Clicked?.Invoke());
            banners[key] = b;
            // A new banner waits for SetBannerVisible; placing an existing key again leaves its
            // visibility as it was.
            node.GameObject.SetActive(false);
        }
        b.Clicked = clicked;
        b.Label.text = label;
        // One point serves as both anchors and pivot, so the banner's own corner or edge meets the
        // canvas's. BottomCenter gives (0.5, 0): the middle of its bottom edge sits on the middle
        // of the canvas's bottom edge, and it grows upward.
        var a = AnchorPoint(anchor);
        b.Node.AnchorMin = a;
        b.Node.AnchorMax = a;
        b.Node.Pivot = a;
        b.Node.AnchoredPosition = Vector2.Zero;
        b.Node.SizeDelta = size;
    }

    public static Vector2 AnchorPoint(AdAnchor anchor) => anchor switch
    {
        AdAnchor.TopLeft => new Vector2(0, 1),
        AdAnchor.TopRight => new Vector2(1, 1),
        AdAnchor.Center => new Vector2(0.5f, 0.5f),
        AdAnchor.CenterLeft => new Vector2(0, 0.5f),
        AdAnchor.CenterRight => new Vector2(1, 0.5f),
        AdAnchor.BottomCenter => new Vector2(0.5f, 0),
        AdAnchor.BottomLeft => new Vector2(0, 0),
        AdAnchor.BottomRight => new Vector2(1, 0),
        _ => new Vector2(0.5f, 1),
    };

    private void Build(RectTransform canvasRoot)
    {
        var root = Stretch(canvasRoot, "Ads");
        // Banners first, so a full-screen ad covers them.
        bannerLayer = Stretch(root, "Banners");
        fullScreen = Stretch(root, "FullScreenAd");
        var backdrop = Img(fullScreen, Backdrop);
        // Img gave it the rounded sprite; without it the backdrop is a plain rectangle that covers
        // the corners too.
        backdrop.sprite = null;
        backdrop.type = ImageType.Simple;

        var adPill = RectTransform.Create("AdPill", fullScreen, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1),
            new Vector2(40, -36), new Vector2(110, 56));
        Img(adPill, new Color(1f, 0.78f, 0.2f, 1f), raycast: false);
        Text(adPill, "Badge", "AD", 34, BannerInk);

        countdown = Text(fullScreen, "Countdown", "", 44, Color.White);
        // Text makes a label that fills its parent, so this call replaces those anchors with a
        // fixed place and size.
        Place(countdown.RectTransform, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(900, 70));

        var close = RectTransform.Create("Close", fullScreen, new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1),
            new Vector2(-36, -30), new Vector2(110, 110));
        Img(close, new Color(0.95f, 0.95f, 0.97f, 1f), UiSprites.Circle);
        var cross = Stretch(close, "Cross", 30);
        Img(cross, new Color(0.12f, 0.12f, 0.16f, 1f), UiSprites.Cross, raycast: false);
        close.GameObject.AddComponent<Button>().onClick.AddListener(PressClose);
        closeButton = close.GameObject;

        var cardNode = RectTransform.Create("Card", fullScreen, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f),
            new Vector2(0, -10), new Vector2(1180, 700));
        card = Img(cardNode, new Color(0.16f, 0.3f, 0.62f, 1f));
        title = Text(cardNode, "Title", "", 92, Color.White);
        Place(title.RectTransform, new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(1100, 130));
        subtitle = Text(cardNode, "Subtitle", "", 40, new Color(1, 1, 1, 0.8f));
        Place(subtitle.RectTransform, new Vector2(0.5f, 1), new Vector2(0, -220), new Vector2(1100, 60));
        var body = Text(cardNode, "Body", "This is a placeholder for an advertisement.\nThe game carries on when it closes.",
            34, new Color(1, 1, 1, 0.7f));
        Place(body.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(1100, 120));

        var learn = RectTransform.Create("LearnMore", cardNode, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0),
            new Vector2(0, 90), new Vector2(420, 100));
        Img(learn, new Color(1f, 0.78f, 0.2f, 1f));
        Text(learn, "Label", "Learn more", 40, BannerInk);
        learn.GameObject.AddComponent<Button>().onClick.AddListener(PressAd);

        // The anchors span the card's width, so the size's x is a difference: 1180 - 80 gives a
        // bar 1100 wide, with 40 free on each side.
        var bar = RectTransform.Create("Progress", cardNode, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0),
            new Vector2(0, 30), new Vector2(-80, 18));
        Img(bar, new Color(0, 0, 0, 0.35f), raycast: false);
        var fill = Stretch(bar, "Fill");
        progress = Img(fill, new Color(1f, 0.85f, 0.3f, 1f), raycast: false);
        progress.sprite = null;
        // Replaces the type Img chose, so that the fillAmount written in Update sets how much of
        // the bar is drawn.
        progress.type = ImageType.Filled;
        progress.fillAmount = 0;

        // Stays hidden until Next has an ad to show.
        fullScreen.GameObject.SetActive(false);
    }

    private static RectTransform Stretch(RectTransform parent, string name, float inset = 0)
    {
        var rt = RectTransform.Create(name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        rt.OffsetMin = new Vector2(inset);
        rt.OffsetMax = new Vector2(-inset);
        return rt;
    }

    private static void Place(RectTransform rt, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
    }

    /// <summary>
    /// Without a sprite it uses the sliced rounded rectangle, whose corners keep their shape at any
    /// size; a given sprite is drawn whole. Decorations pass raycast false, so a tap reaches the
    /// button's own image beneath them.
    /// </summary>
    private static Image Img(RectTransform rt, Color color, Sprite? sprite = null, bool raycast = true)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.sprite = sprite ?? UiSprites.RoundedRect;
        img.type = sprite == null ? ImageType.Sliced : ImageType.Simple;
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    private static Label Text(RectTransform parent, string name, string text, float size, Color color)
    {
        var label = Stretch(parent, name).GameObject.AddComponent<Label>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = TextAlign.Center;
        // Labels let taps through to the image behind them, which is what makes a button react
        // when its text is tapped.
        label.raycastTarget = false;
        return label;
    }
}
