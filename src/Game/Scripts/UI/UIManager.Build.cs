/*
 * Lays out the game's whole interface in code. Build clears the root, sets up the banner strip and
 * the inset safe area, then calls the builder for each part in turn: touch zones, HUD, throw and
 * training screens, pop-ups, toasts, windows, ad screen and fade. The order is also the stacking
 * order, since later siblings lie on top, and BuildLevelUp needs the hudRoot that BuildHud sets.
 * The widgets land in fields that the refresh and key handling code reads. PlaceWindow runs last
 * for the windows, because it corrects rectangles that must already exist.
 */
using Engine.UI;
using static ZOQ.UIKit;

namespace ZOQ;

// The builder of the whole widget tree. It runs once while the gameplay scene is put together (before anything
// wakes) and stores every widget the run time needs in a field; at run time nothing is made or looked up.
public partial class UIManager
{
    /// <summary>
    /// Build insets the safe area by these amounts and PlaceWindow takes the same amounts back out,
    /// so both must go on using the same constants.
    /// </summary>
    public const float BannerHeight = 120, SidePadding = 40;

    /// <summary>Width of the HUD's stat column (power, cash, income) along the safe area's left edge, and the air
    /// a window keeps from it.</summary>
    public const float StatsWidth = 330, WindowGap = 10;

    /// <summary>The strip along the lower edge kept for the bottom banner (its placeholder is 100 tall) with a
    /// little air above it.</summary>
    public const float BottomBannerHeight = 120;

    /// <summary>
    /// Once this is true, Build refuses to run.
    /// </summary>
    private bool woke;

    /// <summary>Builds the tree under this component's own rectangle, replacing any earlier one.</summary>
    public void Build()
    {
        // A rebuild after waking would clear widgets that running code still holds in its fields,
        // so the call logs an error and leaves the tree as it is.
        if (woke)
        {
            Log.Error("[ZOQ] UIManager.Build() runs only while the scene is put together.");
            return;
        }
        ApplyKit();
        var root = (RectTransform)Transform;
        // The earlier children must be gone before new ones are added under the same root. The
        // window list is reset with them, so that Back does not walk panels of the old tree.
        Clear(root, immediate: true);
        mainWindows = null;
        // Inactive objects are searched too, as nothing has woken yet. Without a game manager cfg
        // is null, and the panel builders have to cope with that.
        var cfg = Runtime.FindObjectOfType<GameManager>(includeInactive: true)?.config;

        // Anchored along the root's top edge at full width and 120 tall. It hangs on the root, not
        // on the safe area, so the side padding does not narrow it.
        bannerSpace = Rect(root, "BannerSpace", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, BannerHeight));
        safe = Stretch(root, "Safe");
        var fit = safe.GameObject.AddComponent<SafeArea>();
        fit.marginMin = new Vector2(SidePadding, 0);
        fit.marginMax = new Vector2(-SidePadding, -BannerHeight);
        // The same margins go straight into the rectangle, so the layout holds before SafeArea has
        // done anything. On a 1920 × 1080 root the safe area is 1840 × 960: 40 off each side, 120
        // off the top, nothing off the bottom.
        safe.OffsetMin = fit.marginMin;
        safe.OffsetMax = fit.marginMax;

        // The touch zones come first so that they lie beneath everything else; made later, they
        // would take presses meant for the HUD's buttons.
        BuildTouchZones(safe);
        BuildHud(safe);

        var throwRt = Stretch(safe, "ThrowUI");
        throwUI = throwRt.GameObject.AddComponent<ThrowUI>();
        throwUI.Build(throwRt);
        var trainingRt = Stretch(safe, "TrainingUI");
        trainingUI = trainingRt.GameObject.AddComponent<TrainingUI>();
        trainingUI.Build(trainingRt);

        BuildLevelUp(safe);
        BuildToasts(safe);

        BuildFoodPanel(cfg);
        BuildAnimalsPanel(cfg);
        BuildIndexPanel(cfg);
        BuildSettingsPanel();
        BuildOfflinePanel(safe);
        // A panel whose builder has no body is still null here, and PlaceWindow skips it. Each
        // panel may pass through only once per build, because the placement adds to the position
        // and attaches a component.
        foreach (var panel in new[] { foodPanel, animalsPanel, indexPanel, settingsPanel, offlinePanel })
            PlaceWindow(panel);

        // The ad screen and then the fade are the root's last children, so they cover the safe
        // area and all its windows. The fade starts fully transparent and ignores the pointer, so
        // it blocks nothing.
        BuildAdScreen(root);
        fade = Img(Stretch(root, "Fade"), new Color(0, 0, 0, 0), raycast: false);
        fade.sprite = null;
        fade.type = ImageType.Simple;
        built = true;
    }

    // The window builders (food shop, my animals, index, settings) fill these in.
    partial void BuildFoodPanel(GameConfig? cfg);
    partial void BuildAnimalsPanel(GameConfig? cfg);
    partial void BuildIndexPanel(GameConfig? cfg);
    partial void BuildSettingsPanel();

    private void BuildTouchZones(RectTransform parent)
    {
        // A plain circle stands in for either piece of joystick art when it is missing.
        var (look, stick) = TouchZones(parent, joystickBg ?? circleSprite, joystickKnob ?? circleSprite);
        lookArea = (RectTransform)look.Transform;
        joystick = stick;
    }

    /// <summary>The camera's drag area over the right 62 % of <paramref name="parent"/> at full height and the
    /// stick's zone over its lower-left 38 % × 60 %, both invisible but catching the pointer; the stick's base rests
    /// 250 right of and 165 above the zone's corner. The stick is linked before it wakes (inside a scene build).</summary>
    public static (TouchLookArea look, VirtualJoystick stick) TouchZones(RectTransform parent, Sprite? stickBase, Sprite? stickKnob)
    {
        var look = Rect(parent, "LookArea", new Vector2(0.38f, 0), Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // Zero offsets pin the rectangle to its anchors. In a parent 1840 wide it starts at 699.2
        // and is 1140.8 wide, just where the stick's zone ends, so the two do not overlap.
        look.OffsetMin = look.OffsetMax = Vector2.Zero;
        // The image is there only to catch the pointer. Its alpha is a trace above zero, too faint
        // to see, and without a sprite it fills the plain rectangle.
        Img(look, new Color(0, 0, 0, 0.001f)).sprite = null;
        var lookArea = look.GameObject.AddComponent<TouchLookArea>();

        var zone = Rect(parent, "JoystickZone", Vector2.Zero, new Vector2(0.38f, 0.6f), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        zone.OffsetMin = zone.OffsetMax = Vector2.Zero;
        Img(zone, new Color(0, 0, 0, 0.001f)).sprite = null;
        var bg = Rect(zone, "Background", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(250, 165), new Vector2(260, 260));
        // With the pivot in the middle, (250, 165) is the centre of the base. At 260 across it
        // covers 120 to 380 sideways and 35 to 295 upwards from the zone's corner.
        bg.Pivot = new Vector2(0.5f);
        SimpleImg(bg, Color.White with { A = 0.55f }, stickBase);
        var knob = Anchored(bg, "Knob", new Vector2(0.5f), Vector2.Zero, new Vector2(120, 120));
        SimpleImg(knob, Color.White with { A = 0.9f }, stickKnob);
        var stick = zone.GameObject.AddComponent<VirtualJoystick>();
        stick.background = bg;
        stick.knob = knob;
        return (lookArea, stick);
    }

    /// <summary>
    /// For icons and other art drawn whole. They ignore the pointer, so a press on an icon reaches
    /// the button under it.
    /// </summary>
    private static Image SimpleImg(RectTransform rt, Color color, Sprite? sprite)
    {
        var img = Img(rt, color, sprite, raycast: false);
        img.type = ImageType.Simple;
        return img;
    }

    private void BuildHud(RectTransform parent)
    {
        hudRoot = Stretch(parent, "HUD");
        var stats = Rect(hudRoot, "Stats", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -16), new Vector2(StatsWidth, 200));
        // The figures here are placeholders. RefreshHud starts from remembered values that no real
        // figure matches (NaN for money), so its first pass overwrites them.
        powerText = StatPill(stats, "Power", powerSprite, new Color(0.55f, 0.85f, 1, 1), 0, "10");
        cashText = StatPill(stats, "Cash", coinSprite, new Color(0.5f, 1, 0.45f, 1), -76, "$0");
        incomeText = TextAt(stats, "Income", "$0/s", 28, new Color(0.75f, 1, 0.7f, 1), new Vector2(0, 1), new Vector2(76, -146),
            new Vector2(224, 34), TextAlign.Left);
        boostText = TextAt(hudRoot, "Boosts", "", 28, new Color(1, 0.6f, 1, 1), new Vector2(0, 1), new Vector2(188, -194),
            new Vector2(224, 70), TextAlign.TopLeft);
        // With the pivot at the top centre, x = 188 is the middle of a text 224 wide, which
        // therefore runs from 76 to 300. That lines it up with the figures in the pills, and a
        // second line grows downwards.
        boostText.RectTransform.Pivot = new Vector2(0.5f, 1);

        var objective = Rect(hudRoot, "ObjectiveBg", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -44),
            new Vector2(760, 64));
        Img(objective, PillBg, Round, raycast: false);
        // The label must stay a direct child of the pill: PlaceObjective shows and hides the
        // text's parent, meaning to take the background with it.
        objectiveText = Text(objective, "Objective", "", 38, Color.White);
        AutoSize(objectiveText, 24, 38);

        indexButton = IconButton(hudRoot, "IndexButton", "Index", indexSprite, Blue, new Vector2(0, 0.5f), new Vector2(64, 90), 112);
        // This button and the food button below it are 145 apart and 112 tall, which leaves 33
        // between them for the caption.
        animalsButton = IconButton(hudRoot, "AnimalsButton", "Animals", pawSprite, Orange, new Vector2(1, 0.5f), new Vector2(-64, 90), 112);
        foodButton = IconButton(hudRoot, "FoodButton", "Food", foodIconSprite, Purple, new Vector2(1, 0.5f), new Vector2(-64, -55), 112);
        settingsButton = IconButton(hudRoot, "SettingsButton", "", settingsSprite, Gray, new Vector2(1, 1), new Vector2(-46, -56), 84);
        // The placeholders read as the run time writes them, so nothing changes on the first refresh.
        cashAdButton = Button(hudRoot, "CashAdButton", "AD  2x Cash", Green, new Vector2(1, 1), new Vector2(-210, -42), new Vector2(200, 58), 26);
        // The label later changes to "2x Cash m:ss" while the boost runs, so it may shrink to fit.
        AutoSize(cashAdButton.GetComponentInChildren<Label>(), 16, 26);
        powerAdButton = Button(hudRoot, "PowerAdButton", "AD  2x Train", Blue, new Vector2(1, 1), new Vector2(-210, -108), new Vector2(200, 58), 26);
        AutoSize(powerAdButton.GetComponentInChildren<Label>(), 16, 26);

        contextButton = Button(hudRoot, "ContextButton", "", Yellow, new Vector2(1, 0), new Vector2(-210, 110), new Vector2(360, 130), 36);
        contextLabel = Text(contextButton.RectTransform, "Label", "", 36, Color.White);
        // The prompts break their own lines; a line too long for the button shrinks rather than wrapping mid-phrase.
        contextLabel.wordWrap = false;
        contextLabel.margin = new Vector4(16, 8, 16, 8);
        AutoSize(contextLabel, 22, 36);
        // Hidden until UpdateContextButton finds that the player has a focus, the HUD is visible
        // and no panel is open.
        contextButton.GameObject.SetActive(false);
    }

    /// <summary>A square HUD button with a coloured edge, its icon and a caption below it.</summary>
    public static Button IconButton(Transform parent, string name, string caption, Sprite? icon, Color c, Vector2 anchor, Vector2 pos,
        float size = 120)
    {
        // Without an icon the caption becomes the button's own text, so the button is never blank
        // when it has a caption.
        var b = Button(parent, name, icon == null ? caption : "", new Color(0.12f, 0.13f, 0.18f, 0.88f), anchor, pos, new Vector2(size), 30);
        AddOutline(b.GameObject, c with { A = 0.9f }, 3);
        var edge = Stretch(b.RectTransform, "Edge");
        edge.OffsetMin = new Vector2(5, 5);
        edge.OffsetMax = new Vector2(-5, -5);
        Img(edge, c with { A = 0.45f }, Round, raycast: false);
        if (icon != null)
        {
            // The icon takes 64 % of the button, about 72 for a size of 112, and sits 10 higher
            // when a caption needs the room below.
            var iconRt = Anchored(b.RectTransform, "Icon", new Vector2(0.5f), new Vector2(0, caption.Length > 0 ? 10 : 0), new Vector2(0.64f * size));
            SimpleImg(iconRt, Color.White, icon);
        }
        if (caption.Length > 0)
            TextAt(b.RectTransform, "Caption", caption, 28, Color.White, new Vector2(0.5f, 0), new Vector2(0, -6), new Vector2(size + 40, 40));
        return b;
    }

    /// <summary>A stat display: a translucent pill with an icon and an auto-sized figure.</summary>
    public static Label StatPill(Transform parent, string name, Sprite? icon, Color col, float y, string text)
    {
        var pill = Rect(parent, name + "Pill", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, y), new Vector2(300, 66));
        Img(pill, PillBg, Round, raycast: false);
        var iconRt = Rect(pill, name + "Icon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f), new Vector2(38, 0), new Vector2(54, 54));
        Img(iconRt, Color.White, icon ?? Circle, raycast: false);
        var label = Text(pill, name, text, 46, col, TextAlign.Left);
        var rt = label.RectTransform;
        rt.Pivot = new Vector2(0, 0.5f);
        // The icon is 54 wide around x = 38 and ends at 65, so the figure starts at 76 and stops
        // 12 short of the pill's right end, 212 wide in all. Longer figures shrink down to size
        // 26.
        rt.OffsetMin = new Vector2(76, 2);
        rt.OffsetMax = new Vector2(-12, -2);
        AutoSize(label, 26, 46);
        return label;
    }

    private void BuildLevelUp(RectTransform parent)
    {
        levelUpRoot = Anchored(parent, "LevelUp", new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(1000, 190));
        levelUpText = TextAt(levelUpRoot, "Title", "LEVEL UP!", 100, new Color(1, 0.85f, 0.2f, 1), new Vector2(0.5f, 1), Vector2.Zero,
            new Vector2(1000, 120));
        levelUpSub = TextAt(levelUpRoot, "Sub", "Throw Power +5", 48, new Color(0.55f, 0.85f, 1, 1), new Vector2(0.5f, 1),
            new Vector2(0, -116), new Vector2(1000, 64));
        levelUpRoot.GameObject.SetActive(false);

        // The new-item pop-up lies on top of the HUD, as its last child.
        var popColor = new Color(0.85f, 0.2f, 0.85f, 1);
        // As a child of the HUD this pop-up is seen only while the HUD is active, unlike the
        // level-up title, which hangs on the safe area.
        newFoodRoot = Anchored(hudRoot!, "NewFood", new Vector2(0.5f, 1), new Vector2(0, -126), new Vector2(640, 200));
        Img(newFoodRoot, new Color(0.13f, 0.13f, 0.2f, 0.96f), Round);
        AddOutline(newFoodRoot.GameObject, popColor, 3);
        var bar = Rect(newFoodRoot, "Bar", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 52));
        Img(bar, popColor, raycast: false);
        newFoodTitle = Text(bar, "T", "NEW FOOD UNLOCKED!", 32, Color.White);
        // The close button takes 48 at the right end (40 plus a gap of 8). A margin of 56 on both
        // sides clears it and keeps the title centred.
        newFoodTitle.margin = new Vector4(56, 0, 56, 0);
        AutoSize(newFoodTitle, 20, 32);
        newFoodClose = Button(bar, "Close", "X", Red, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(40, 40), 24);
        newFoodClose.RectTransform.Pivot = new Vector2(1, 0.5f);
        newFoodClose.RectTransform.AnchoredPosition = new Vector2(-8, 0);
        // Below the 52 tall bar 148 remain, so icon, text and shop button are all centred at
        // height 74. Across the 640 they cover 28 to 140, 152 to 442 and 460 to 620.
        var icon = Rect(newFoodRoot, "Icon", Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(84, 74), new Vector2(112, 112));
        newFoodIcon = SimpleImg(icon, Color.White, circleSprite);
        newFoodIcon.preserveAspect = true;
        newFoodText = Text(newFoodRoot, "Text", "You can now buy\nTOAST", 32, Color.White, TextAlign.Left);
        var textRt = newFoodText.RectTransform;
        // Bringing both anchors to one corner turns the label into a box of fixed size, so the
        // position and size set below count from that corner.
        textRt.AnchorMin = textRt.AnchorMax = Vector2.Zero;
        textRt.Pivot = new Vector2(0, 0.5f);
        textRt.AnchoredPosition = new Vector2(152, 74);
        textRt.SizeDelta = new Vector2(290, 124);
        newFoodText.wordWrap = true;
        AutoSize(newFoodText, 20, 32);
        newFoodShopButton = Button(newFoodRoot, "Shop", "SHOP", Green, new Vector2(1, 0), Vector2.Zero, new Vector2(160, 80), 34);
        newFoodShopButton.RectTransform.Pivot = new Vector2(1, 0.5f);
        newFoodShopButton.RectTransform.AnchoredPosition = new Vector2(-20, 74);
        newFoodRoot.GameObject.SetActive(false);
    }

    private void BuildToasts(RectTransform parent)
    {
        toastRoot = Anchored(parent, "Toasts", new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(1000, 200));
        // A fixed pool of three slots, all hidden and all starting at the same spot.
        toastSlots = new ToastRefs[3];
        for (int i = 0; i < toastSlots.Length; i++)
        {
            var slot = Anchored(toastRoot, "Toast" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0.5f, 0),
                Vector2.Zero, new Vector2(900, 54));
            Img(slot, new Color(0, 0, 0, 0.6f), Round, raycast: false);
            var t = Text(slot, "T", "", 30, Color.White);
            t.wordWrap = true;
            t.margin = new Vector4(16, 0, 16, 0);
            AutoSize(t, 18, 30);
            var group = slot.GameObject.AddComponent<CanvasGroup>();
            // A toast lets the pointer through, so it never blocks what lies under it.
            group.blocksRaycasts = false;
            toastSlots[i] = new ToastRefs { root = slot, text = t, group = group };
            slot.GameObject.SetActive(false);
        }
    }

    private void BuildOfflinePanel(RectTransform parent)
    {
        offlinePanel = Window(parent, "OfflinePanel", "Welcome back!", new Vector2(900, 560), Green, out var close, out var body);
        // The window is left only by claiming, with or without the ad, so its close button is
        // hidden; Back also does nothing while it shows.
        close.GameObject.SetActive(false);
        offlineText = TextAt(body, "Text", "Your animals earned\n$0\nwhile you were away!", 44, Color.White, new Vector2(0.5f, 1),
            new Vector2(0, -10), new Vector2(820, 250));
        offlineText.wordWrap = true;
        AutoSize(offlineText, 26, 44);
        offlineClaim = Button(body, "Claim", "Claim", Gray, new Vector2(0.5f, 0), new Vector2(-195, 60), new Vector2(340, 100), 42);
        offlineDouble = Button(body, "Double", "AD  Claim x2", Green, new Vector2(0.5f, 0), new Vector2(195, 60), new Vector2(340, 100), 42);
        offlinePanel.GameObject.SetActive(false);
    }

    /// <summary>Lets a window's dimmer cover the whole canvas again (the screen's insets too) and seats it in the
    /// middle of the room between the top banner space and the bottom banner's strip.</summary>
    private static void PlaceWindow(RectTransform? panel)
    {
        if (panel == null) return;
        // The panel sits in the safe area, so its offsets push it back out by the same insets:
        // 1840 × 960 becomes 1920 × 1080 again.
        panel.OffsetMin = new Vector2(-SidePadding, 0);
        panel.OffsetMax = new Vector2(SidePadding, BannerHeight);
        for (int i = 0; i < panel.ChildCount; i++)
        {
            // Only the window and its shadow move; the dimmer must go on covering the full panel.
            if (panel.GetChild(i) is not RectTransform child || child.Name is not ("Window" or "Shadow")) continue;
            // A window anchored to the right edge moves 40 inwards, as that edge has just moved 40
            // out. The vertical shift is half the difference of the two strips: 0 while both are
            // 120, and 20 upwards if the bottom one were 160.
            child.AnchoredPosition += new Vector2(child.AnchorMin.X > 0.99f ? -SidePadding : 0, (BottomBannerHeight - BannerHeight) / 2);
        }
        var cover = panel.GameObject.AddComponent<WindowCover>();
        cover.baseMin = panel.OffsetMin;
        cover.baseMax = panel.OffsetMax;
        // The room kept free on the left is 40 + 330 + 10 = 380, so a window stays clear of the
        // stat column; on the right it is the padding alone.
        cover.clearLeft = SidePadding + StatsWidth + WindowGap;
        cover.clearRight = SidePadding;
    }

    private void BuildAdScreen(RectTransform root)
    {
        adPanel = Stretch(root, "SimulatedAd");
        // Unlike the decorative images this one does not turn the pointer off, so touches stop
        // here instead of reaching the game below.
        var bg = Img(adPanel, new Color(0.05f, 0.05f, 0.08f, 0.97f));
        bg.sprite = null;
        bg.type = ImageType.Simple;
        var center = new Vector2(0.5f);
        TextAt(adPanel, "Title", "SIMULATED REWARDED AD", 70, Yellow, center, new Vector2(0, 120), new Vector2(1400, 100));
        TextAt(adPanel, "Note", "Development stand-in for the ad network.\nWait for the timer to earn the reward. Closing early = skipped (no reward).",
            34, Color.White, center, new Vector2(0, 10), new Vector2(1400, 120));
        adCountdown = TextAt(adPanel, "Countdown", "4", 90, Color.White, center, new Vector2(0, -120), new Vector2(400, 120));
        // Back presses this same button before it considers any window, so Escape and a tap take
        // one path.
        adSkip = Button(adPanel, "Skip", "Close (skip)", Red, Vector2.One, new Vector2(-200, -80), new Vector2(320, 90), 36);
        adPanel.GameObject.SetActive(false);
    }
}
