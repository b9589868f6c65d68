/*
 * Builds a full mock game screen from the UIKit helpers with fixed sample data, then keeps parts
 * of it moving to give the interface steady work. Build applies the look, creates the canvas and
 * backdrop, and fills an inset area called Safe with the HUD, two windows, the training bar and
 * the toasts. Scroll positions are handed to UiGalleryScrollTo, which applies them in Start.
 * UiGalleryMotion sits on the canvas root, finds its widgets by their object names, animates them
 * in Update and prints average costs on quitting. Those names therefore tie the building code to
 * the motion code.
 */
using System.Numerics;
using System.Globalization;
using Engine;
using Engine.UI;
using ZOQ;
using static ZOQ.UIKit;
using static ZOQ.UIManager;

namespace App.Demos;

/// <summary>Every kind of interface widget on one game-like screen: HUD pills with icons, icon buttons with
/// outlines, a window with a clipped horizontal card list, a docked window with a clipped vertical list,
/// a filled level bar, a slider, toasts in a canvas group, rich text at several sizes, auto-sized and
/// ellipsised labels, a rotated badge and the joystick.</summary>
public sealed class UiGallery : IDemoScene
{
    public string Name => "ui-gallery";
    public string Description => "interface widgets: panels, buttons, text, lists, bars, joystick";

    /// <summary>
    /// The price text doubles as the card's state: FoodCard chooses the button's colour and whether
    /// it can be pressed by comparing these strings. Position matters too, since the first three
    /// entries have a lit icon and the third gets the badge.
    /// </summary>
    private static readonly (string name, string rarity, Color color, int tier, string price)[] Foods =
    [
        ("Carrot", "Common", new(0.75f, 0.75f, 0.75f), 1, "EQUIPPED"),
        ("Apple", "Uncommon", new(0.35f, 0.85f, 0.35f), 2, "EQUIP"),
        ("Golden Toast", "Rare", new(0.3f, 0.6f, 1f), 3, "$1.25K"),
        ("Berry Pie", "Epic", new(0.75f, 0.35f, 1f), 4, "LOCKED"),
        ("Star Candy", "Legendary", new(1f, 0.75f, 0.2f), 5, "LOCKED"),
        ("Moon Cake", "Mythic", new(1f, 0.35f, 0.45f), 6, "LOCKED"),
        ("Sun Melon", "Secret", new(0.2f, 0.95f, 0.9f), 7, "LOCKED"),
        ("Void Berry", "Secret", new(0.2f, 0.95f, 0.9f), 8, "LOCKED"),
        ("Ruby Root", "Secret", new(0.2f, 0.95f, 0.9f), 9, "LOCKED"),
        ("Cloud Bun", "Secret", new(0.2f, 0.95f, 0.9f), 10, "LOCKED"),
    ];

    public void Build()
    {
        // The look is applied before any widget is made, as the helpers used below draw on the
        // kit.
        UiLook.ApplyToKit();
        var canvas = Canvas.Create("Canvas");
        var root = canvas.RectTransform;
        BuildBackdrop(root);
        var safe = Stretch(root, "Safe");
        // Insets of 40 at the left and right and 120 at the top, none at the bottom. The backdrop
        // hangs from the root instead, so it still reaches the screen's edges.
        safe.OffsetMin = new Vector2(40, 0);
        safe.OffsetMax = new Vector2(-40, -120);
        BuildHud(safe);
        BuildFoodShop(safe);
        BuildAnimals(safe);
        BuildTraining(safe);
        BuildToasts(safe);
        // It must sit on the canvas root, because its Start looks for "Safe" as a child of its own
        // transform.
        root.GameObject.AddComponent<UiGalleryMotion>();
    }

    private static void BuildBackdrop(RectTransform root)
    {
        var sky = Stretch(root, "Sky");
        var skyImage = sky.GameObject.AddComponent<Image>();
        skyImage.sprite = Gradient(new Color(0.36f, 0.66f, 0.95f), new Color(0.72f, 0.88f, 1f));
        // Decoration takes no part in pointer hits; the same reason holds for the other images
        // here with raycasts off.
        skyImage.raycastTarget = false;
        // The anchors span the bottom edge from left to right, so a width of 0 means the full
        // width of the parent, with a fixed height of 430.
        var hills = Rect(root, "Hills", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 430));
        var hillsImage = hills.GameObject.AddComponent<Image>();
        hillsImage.sprite = Hills();
        hillsImage.raycastTarget = false;
    }

    private static Sprite Gradient(Color top, Color bottom)
    {
        var c = new SpriteCanvas(4, 64);
        // The shape function returns a signed distance, negative inside. A constant -10 puts every
        // pixel inside, so the whole canvas is filled and only the colour varies, from top at y =
        // 0 towards bottom at y = 64. Four pixels of width are enough because x plays no part.
        c.Fill(_ => -10, p => Color.Lerp(top, bottom, p.Y / 64f));
        return c.ToSprite("Sky");
    }

    private static Sprite Hills()
    {
        var c = new SpriteCanvas(512, 128);
        // The smaller of two signed distances is the union of both shapes. y grows downwards, so
        // these circles have their centres below the 128-pixel canvas and only their caps show:
        // the first peaks at y = 30, the second at y = 20.
        c.Fill(p => MathF.Min(SpriteCanvas.Circle(p, new(90, 150), 120), SpriteCanvas.Circle(p, new(380, 170), 150)), new Color(0.42f, 0.72f, 0.38f));
        // The nearer hill is painted second to cover the first pair, and the flat box joined to it
        // fills the strip along the bottom.
        c.Fill(p => MathF.Min(SpriteCanvas.Circle(p, new(250, 210), 150), SpriteCanvas.RoundedBox(p, new(256, 118), new(256, 14), 0)), new Color(0.36f, 0.64f, 0.3f));
        return c.ToSprite("Hills");
    }

    // ---- HUD ------------------------------------------------------------------------------------

    private static void BuildHud(RectTransform safe)
    {
        var hud = Stretch(safe, "HUD");
        var stats = Rect(hud, "Stats", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -16), new Vector2(330, 200));
        // The number is grouped by the machine's culture, so the separators differ between
        // systems; the cash text beside it is fixed.
        StatPill(stats, "Power", UiSprites.Power, new Color(0.55f, 0.85f, 1f), 0, 1234567.ToString("N0", CultureInfo.CurrentCulture));
        StatPill(stats, "Cash", UiSprites.Coin, new Color(0.5f, 1f, 0.45f), -76, "$48.2M");
        // TextAt takes no pivot, so it is set on the label it returns. With the pivot at the top
        // left, the position given is that of the label's top-left corner.
        TextAt(stats, "Income", "<color=#7CFF6B>$12.5K</color>/s", 28, new Color(0.75f, 1f, 0.7f), new Vector2(0, 1), new Vector2(76, -146),
            new Vector2(224, 34), TextAlign.Left).RectTransform.Pivot = new Vector2(0, 1);
        var boosts = TextAt(hud, "Boosts", "<color=#FF8CFF>2x Cash</color> 4:59\n<size=80%>2x Training 12:03</size>", 28,
            new Color(1f, 0.6f, 1f), new Vector2(0, 1), new Vector2(188, -194), new Vector2(224, 70), TextAlign.TopLeft);
        // This pivot is centred in x, so the label reaches 112 to either side of 188 and its left
        // edge falls at 76, in line with the income text above.
        boosts.RectTransform.Pivot = new Vector2(0.5f, 1);

        var objective = Rect(hud, "ObjectiveBg", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(760, 64));
        Img(objective, PillBg, raycast: false);
        var objText = Text(objective, "Objective", "Buy better food at the <color=#FFD54A>FOOD SHOP</color>!", 38, Color.White);
        // The text may shrink from 38 down to 24 to stay inside the pill.
        AutoSize(objText, 24, 38);

        // Each button is anchored to the screen edge it belongs to, and its offset points inwards:
        // positive x from the left edge, negative from the right. They keep their distance from
        // the edge at any aspect ratio.
        IconButton(hud, "IndexButton", "Index", UiSprites.Book, Blue, new Vector2(0, 0.5f), new Vector2(64, 90), 112);
        IconButton(hud, "AnimalsButton", "Animals", UiSprites.Paw, Orange, new Vector2(1, 0.5f), new Vector2(-64, 90), 112);
        IconButton(hud, "FoodButton", "Food", UiSprites.Food, Purple, new Vector2(1, 0.5f), new Vector2(-64, -55), 112);
        IconButton(hud, "SettingsButton", "", UiSprites.Gear, Gray, new Vector2(1, 1), new Vector2(-46, -56), 84);
        var cashAd = Button(hud, "CashAdButton", "AD  2x Cash", Green, new Vector2(1, 1), new Vector2(-210, -42), new Vector2(200, 58), 26);
        var powerAd = Button(hud, "PowerAdButton", "AD  2x Train", Blue, new Vector2(1, 1), new Vector2(-210, -108), new Vector2(200, 58), 26);
        _ = cashAd;
        _ = powerAd;

        // The zone is sized by anchors alone and covers the lower-left 38% by 60% of the HUD,
        // whatever the resolution.
        var joystick = Rect(hud, "JoystickZone", Vector2.Zero, new Vector2(0.38f, 0.6f), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var bg = Anchored(joystick, "Background", Vector2.Zero, new Vector2(130, 150), new Vector2(200, 200));
        bg.Pivot = new Vector2(0.5f);
        Img(bg, Color.White with { A = 0.55f }, UiSprites.JoystickBase, raycast: false);
        // The offset from the centre shows the knob as if it were being pushed.
        var knob = Anchored(bg, "Knob", new Vector2(0.5f), new Vector2(30, 18), new Vector2(92, 92));
        Img(knob, Color.White with { A = 0.9f }, UiSprites.JoystickKnob, raycast: false);
    }

    // ---- food shop: a window with a horizontal list clipped by its viewport --------------------------

    private static void BuildFoodShop(RectTransform safe)
    {
        var root = Window(safe, "FoodShopPanel", "Food Shop", new Vector2(820, 560), new Color(0.75f, 0.2f, 0.85f), out _, out var body);
        ClearDimmer(root);
        // Both children move by the same amount to keep the shadow under its window. The root
        // stays where it is, because it carries the dimmer that covers the screen.
        foreach (var name in new[] { "Window", "Shadow" }) ((RectTransform)root.Find(name)!).AnchoredPosition += new Vector2(-190, -20);
        var scroll = Scroll(body, "Scroll", Vector2.Zero, Vector2.One, horizontal: true, out var content, spacing: 20);
        for (int i = 0; i < Foods.Length; i++) FoodCard(content, i);
        // A scroll position set here would come before the list has been laid out, so a component
        // applies it later.
        scroll.GameObject.AddComponent<UiGalleryScrollTo>().position = new Vector2(0.08f, 0);
    }

    // Two windows share this screen with the HUD: their dimmers stay (they still block the pointer) but let it show.
    private static void ClearDimmer(RectTransform window) => window.GameObject.GetComponent<Image>()!.color = new Color(0, 0, 0, 0.001f);

    private static void FoodCard(RectTransform content, int i)
    {
        var (name, rarity, rc, tier, price) = Foods[i];
        var card = Rect(content, name, Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // The card's own image is the rarity colour mixed 55% towards white. The dark board laid
        // over it is inset by 6, which leaves this colour visible as a frame.
        Img(card, Color.Lerp(rc, Color.White, 0.55f));
        // The rect above is left at zero size because the list's layout places the card; only the
        // width of 300, along the scrolling direction, is asked for here.
        Layout(card.GameObject, 300, 0);
        var board = Stretch(card, "Board", 6);
        Img(board, new Color(0.16f, 0.17f, 0.25f, 0.96f), raycast: false);
        var n = TextAt(card, "Name", name, 40, Color.White, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(276, 56));
        AutoSize(n, 22, 40);
        TextAt(card, "Rarity", rarity, 28, rc, new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(276, 36));
        var glow = Anchored(card, "Glow", new Vector2(0.5f), new Vector2(0, 24), new Vector2(150, 150));
        Img(glow, rc with { A = 0.22f }, UiSprites.Circle, raycast: false);
        var icon = Anchored(card, "Icon", new Vector2(0.5f), new Vector2(0, 24), new Vector2(116, 116));
        // Cards from the fourth on get a nearly black tint, which turns the icon into a
        // silhouette; these are the entries marked LOCKED.
        var iconImage = Img(icon, i < 3 ? Color.White : new Color(0.15f, 0.15f, 0.15f, 0.9f), UiSprites.Food, raycast: false);
        iconImage.type = ImageType.Simple;
        var tierBg = Anchored(card, "Tier", new Vector2(0.5f, 0), new Vector2(0, 132), new Vector2(260, 44));
        Img(tierBg, new Color(0, 0, 0, 0.35f), raycast: false);
        // Tier 1 shows x1.25 and tier 10 shows x3.5; the format drops trailing zeros, so tier 4
        // reads x2.
        var t = Text(tierBg, "T", $"Tier {tier}  x{1 + tier * 0.25:0.##} luck", 26, Color.White);
        AutoSize(t, 16, 26);
        // Text that matches none of the three states is taken as a price and gets the buying
        // colour.
        var buyColor = price switch { "EQUIPPED" => Gray, "EQUIP" => Blue, "LOCKED" => new Color(0.3f, 0.3f, 0.3f), _ => Green };
        var buy = Button(card, "Buy", price, buyColor, new Vector2(0.5f, 0), new Vector2(0, 58), new Vector2(250, 80), 38);
        // The price is compared as exact text, so changing it in Foods means changing it here as
        // well.
        buy.interactable = price is "EQUIP" or "$1.25K";
        // Only Golden Toast wears the badge. Its pivot is its centre, so the tilt of 12 degrees
        // does not shift it.
        if (i == 2)
        {
            var badge = Rect(card, "NewBadge", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f), new Vector2(92, -132), new Vector2(130, 52));
            Img(badge, new Color(1f, 0.95f, 0.75f), raycast: false);
            badge.RotationZ = 12;
            Text(badge, "New", "NEW!", 38, new Color(1f, 0.55f, 0.1f));
        }
    }

    // ---- my animals: a docked window with a vertical list ---------------------------------------------

    private static readonly string[] Animals =
    [
        "<size=70%><color=#FFD54A>GOLDEN</color></size>\nPiglet <size=70%>BIG</size>",
        "Fluffy Sheep", "Spotted Cow", "<size=70%><color=#7FD8FF>FROZEN</color></size>\nDuckling",
        "Very Long Named Llama Of The Hills", "Bunny", "Goat <size=70%>TINY</size>", "Chick", "Pony",
        "<size=70%><color=#FF8CFF>SHINY</color></size>\nKitten", "Hamster", "Turkey",
    ];

    private static void BuildAnimals(RectTransform safe)
    {
        var root = Window(safe, "AnimalsPanel", "My Animals", new Vector2(560, 620), new Color(0.95f, 0.5f, 0.1f), out _, out var body);
        ClearDimmer(root);
        foreach (var name in new[] { "Window", "Shadow" })
        {
            var w = (RectTransform)root.Find(name)!;
            // Moving anchors and pivot together to the middle of the right edge docks the window
            // there: positions now measure from that edge, and the window keeps its place when the
            // width changes.
            w.AnchorMin = w.AnchorMax = w.Pivot = new Vector2(1, 0.5f);
            // The shadow ends up 8 further right and 18 lower than the window.
            w.AnchoredPosition = name == "Window" ? new Vector2(-140, 10) : new Vector2(-132, -8);
        }
        TextAt(body, "Header", "Income <color=#7CFF6B>$12.5K/s</color>", 30, new Color(0.5f, 1f, 0.4f), new Vector2(0.5f, 1),
            new Vector2(0, -6), new Vector2(460, 50));
        var scroll = Scroll(body, "Scroll", Vector2.Zero, Vector2.One, horizontal: false, out var content, spacing: 10);
        // Leaves 110 free at the bottom for the EQUIP BEST button and 60 at the top for the income
        // header, neither of which scrolls.
        scroll.RectTransform.OffsetMin = new Vector2(0, 110);
        scroll.RectTransform.OffsetMax = new Vector2(0, -60);
        Section(content, "ON YOUR PLOT  5/8");
        for (int i = 0; i < Animals.Length; i++)
        {
            // The heading goes in before the seventh animal and so splits the list six and six.
            // AnimalRow tests the same index 6 for its button, so both places must change
            // together.
            if (i == 6) Section(content, "BACKPACK  6");
            AnimalRow(content, i);
        }
        Button(body, "EquipBest", "EQUIP BEST", Orange, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(360, 88), 44);
        scroll.GameObject.AddComponent<UiGalleryScrollTo>().position = new Vector2(0, 0.72f);
    }

    /// <summary>
    /// Headings are ordinary children of the list's content, so they scroll with the rows and count
    /// in its height. The text also serves as the object's name.
    /// </summary>
    private static void Section(RectTransform content, string text)
    {
        var s = Rect(content, text, Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        Layout(s.GameObject, 0, 44);
        var t = Text(s, "T", text, 28, new Color(1f, 0.85f, 0.5f), TextAlign.Left);
        t.margin = new Vector4(8, 0, 0, 0);
    }

    private static void AnimalRow(RectTransform content, int i)
    {
        var row = Rect(content, "Row" + i, Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // Only the height is asked for; the width is left at 0 for the vertical list to settle.
        Layout(row.GameObject, 0, 104);
        Img(row, new Color(0.22f, 0.24f, 0.3f, 0.95f));
        var rarity = new[] { Yellow, Blue, Green, Purple, Red }[i % 5];
        var iconBg = Rect(row, "IconBg", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(80, 80));
        // Scaling the colour darkens it, and the alpha is then set back to 1 so that the
        // multiplication cannot make the tile translucent.
        Img(iconBg, (rarity * 0.75f) with { A = 1 }, raycast: false);
        var icon = Anchored(iconBg, "Icon", new Vector2(0.5f), Vector2.Zero, new Vector2(62, 62));
        Img(icon, Color.White, UiSprites.Paw, raycast: false);
        // The income line is added to the name, so a row with a tagged name has three lines.
        // Amounts rise by 37.5 per row: $37.5, $75, and up to $450 in the twelfth.
        var name = TextAt(row, "Name", Animals[i] + $"\n<size=75%><color=#7CFF6B>${(i + 1) * 37.5:0.#}/s</color></size>", 30, Color.White,
            new Vector2(0, 0.5f), new Vector2(102, 0), new Vector2(180, 96), TextAlign.Left);
        name.RectTransform.Pivot = new Vector2(0, 0.5f);
        // Wrapping lets the long llama name break within 180 units, after which the size may drop
        // from 30 to 18 to fit the height.
        name.wordWrap = true;
        AutoSize(name, 18, 30);
        var move = Button(row, "Move", i < 6 ? "PICK UP" : "EQUIP", i < 6 ? Blue : Green, new Vector2(1, 0.5f), new Vector2(-10, 24), new Vector2(150, 44), 24);
        _ = move;
        var sell = Button(row, "Sell", $"SELL ${(i + 1) * 120}", Red, new Vector2(1, 0.5f), new Vector2(-10, -26), new Vector2(150, 44), 20);
        // Button returns the button and not its caption, so the label is looked up among the
        // children. It may shrink to 14, as the captions grow from "SELL $120" to "SELL $1440".
        AutoSize(sell.GetComponentInChildren<Label>()!, 14, 20);
    }

    // ---- training overlay: filled bar, slider, round button ----------------------------------------

    private static void BuildTraining(RectTransform safe)
    {
        // UiGalleryMotion searches for "LevelBar/Fill", "LevelBar/Reps" and "Tap". Renaming or
        // moving one of them raises no error; that widget just stops moving.
        var bar = Rect(safe, "LevelBar", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-190, 40), new Vector2(900, 76));
        Img(bar, new Color(0.08f, 0.1f, 0.15f, 0.9f), raycast: false);
        AddOutline(bar.GameObject, new Color(0.25f, 0.55f, 1f, 0.8f), 2);
        var fill = Rect(bar, "Fill", Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        fill.OffsetMin = new Vector2(6, 6);
        fill.OffsetMax = new Vector2(-6, -6);
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.color = new Color(0.25f, 0.55f, 1f);
        // A filled image is cropped by its fillAmount while its rect keeps the full size, so the
        // bar can change without a new layout.
        fillImage.type = ImageType.Filled;
        // 31 of 50 repetitions is 0.62, in agreement with the Reps text below.
        fillImage.fillAmount = 0.62f;
        fillImage.raycastTarget = false;
        var level = TextAt(bar, "Level", "Level 7", 44, Color.White, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(400, 70), TextAlign.Left);
        level.RectTransform.Pivot = new Vector2(0, 0.5f);
        var reps = TextAt(bar, "Reps", "31/50", 44, Color.White, new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(300, 70), TextAlign.Right);
        reps.RectTransform.Pivot = new Vector2(1, 0.5f);
        TextAt(safe, "XpPerRep", "+12 XP / rep  <color=#FF8CFF>(x2 boost)</color>", 40, new Color(0.55f, 0.85f, 1f), new Vector2(0.5f, 0),
            new Vector2(-190, 122), new Vector2(900, 56));

        // No caption is passed because a two-line label is added by hand further down, after the
        // button has been made round.
        var tap = Button(safe, "Tap", null, new Color(0.75f, 0.35f, 1f), new Vector2(0, 0), new Vector2(1190, 22), new Vector2(140, 140));
        var tapImage = tap.GetComponent<Image>()!;
        tapImage.sprite = UiSprites.Circle;
        tapImage.type = ImageType.Simple;
        // This relies on Button having made a child called "Shade". It is removed immediately, so
        // that the circle, the outline and the label are what remains.
        EngineObject.DestroyImmediate(tap.RectTransform.Find("Shade")!.GameObject);
        AddOutline(tap.GameObject, new Color(1, 1, 1, 0.8f), 3);
        Text(tap.RectTransform, "Label", "TAP\n<size=60%>x2 2.4s</size>", 46, Color.White);

        // Settings-style slider with a value label.
        var sliderRoot = Rect(safe, "Music", Vector2.Zero, Vector2.Zero, new Vector2(0, 0.5f), new Vector2(1440, 90), new Vector2(360, 44));
        // Track and fill are thinner than the 44-high slider: insets of 12 leave a track 20 high,
        // and insets of 16 leave a fill 12 high inside it. The handle keeps the full 44.
        var track = Stretch(sliderRoot, "Track");
        track.OffsetMin = new Vector2(0, 12);
        track.OffsetMax = new Vector2(0, -12);
        Img(track, new Color(0.08f, 0.09f, 0.14f, 0.8f));
        // The fill gets an inset parent of its own, so its anchors can move with the value while
        // the margins inside the track stay fixed.
        var fillArea = Stretch(sliderRoot, "FillArea");
        fillArea.OffsetMin = new Vector2(4, 16);
        fillArea.OffsetMax = new Vector2(-4, -16);
        var sliderFill = Stretch(fillArea, "Fill");
        Img(sliderFill, Green, raycast: false);
        var handleArea = Stretch(sliderRoot, "HandleArea");
        var handle = Anchored(handleArea, "Handle", new Vector2(0.7f, 0.5f), Vector2.Zero, new Vector2(44, 44));
        handle.Pivot = new Vector2(0.5f);
        Img(handle, Color.White, UiSprites.Circle);
        var slider = sliderRoot.GameObject.AddComponent<Slider>();
        slider.fillRect = sliderFill;
        slider.handleRect = handle;
        slider.targetGraphic = handle.GameObject.GetComponent<Image>();
        // The value is set last, when the fill and the handle are already assigned. It repeats the
        // handle's anchor of 0.7 and the 70% written in the label, so the three belong together.
        slider.Value = 0.7f;
        TextAt(safe, "MusicLabel", "Music  <color=#7CFF6B>70%</color>", 30, Color.White, new Vector2(0, 0), new Vector2(1440, 128),
            new Vector2(360, 40), TextAlign.Left);
    }

    // ---- toasts in canvas groups --------------------------------------------------------------------

    private static void BuildToasts(RectTransform safe)
    {
        var area = Anchored(safe, "Toasts", new Vector2(0.5f, 0), new Vector2(-190, 760), new Vector2(820, 100));
        (string text, Color color, float alpha)[] toasts =
        [
            ("Bought <color=#FFD54A>Golden Toast</color>! Better animals await.", Green, 1f),
            ("Not enough cash!", Red, 0.55f),
        ];
        for (int i = 0; i < toasts.Length; i++)
        {
            // Slots are 42 high and 48 apart, which leaves a gap of 6; later entries stand higher.
            var slot = Anchored(area, "Toast" + i, new Vector2(0.5f, 0), new Vector2(0, 48 * i), new Vector2(820, 42));
            Img(slot, new Color(0, 0, 0, 0.6f), raycast: false);
            var t = Text(slot, "T", toasts[i].text, 28, toasts[i].color);
            t.margin = new Vector4(16, 0, 16, 0);
            AutoSize(t, 18, 30);
            // One alpha on the group fades the background and the text together, and the group
            // lets pointer events through to what lies beneath.
            var group = slot.GameObject.AddComponent<CanvasGroup>();
            group.alpha = toasts[i].alpha;
            group.blocksRaycasts = false;
        }
    }
}

/// <summary>Scrolls a list to a place once its layout has run (layout waits for the scene to start).</summary>
public sealed class UiGalleryScrollTo : Component
{
    /// <summary>
    /// A normalised position, not one in pixels. The horizontal list is given an x value and the
    /// vertical one a y value, with the other axis at 0.
    /// </summary>
    public Vector2 position;

    /// <summary>
    /// The component must be on the same object as the ScrollView.
    /// </summary>
    protected override void Start() => GameObject.GetComponent<ScrollView>()!.NormalizedPosition = position;
}

/// <summary>Keeps a few widgets moving (the level bar fills, the tap button pulses, the cards drift) so
/// steady frames exercise layout, clipping and text, and prints the interface's cost when the run ends.</summary>
public sealed class UiGalleryMotion : Component
{
    /// <summary>
    /// These three stay null if Start does not find the object, and Update then skips that widget.
    /// </summary>
    private Image? fill;
    private RectTransform? tap;
    private Label? reps;
    private int warmup = 120;
    /// <summary>
    /// No real count is -1, so the first Update writes the label.
    /// </summary>
    private int lastReps = -1;

    protected override void Start()
    {
        // Safe is required, while the lookups below tolerate a missing child.
        var safe = (RectTransform)Transform.Find("Safe")!;
        fill = safe.Find("LevelBar/Fill")?.GameObject.GetComponent<Image>();
        tap = safe.Find("Tap") as RectTransform;
        reps = safe.Find("LevelBar/Reps")?.GameObject.GetComponent<Label>();
    }

    protected override void Update()
    {
        // Unscaled time keeps the widgets moving even if the game's time scale is changed.
        float t = Time.UnscaledTime;
        // Swings between 0.57 and 0.67, about the value the bar was built with.
        if (fill != null) fill.fillAmount = 0.62f + 0.05f * MathF.Sin(t * 2);
        if (tap != null) tap.LocalScale = new Vector3(1 + 0.06f * MathF.Sin(t * 10));
        // The cast and the remainder come before the addition, so r steps through 31 to 35, once
        // every half second: at t = 3.7 the cast gives 7, the remainder 2 and r is 33.
        int r = 31 + (int)(t * 2) % 5;
        // The label is written only when the number changes, so the text is not set again in every
        // frame.
        if (reps != null && r != lastReps)
        {
            lastReps = r;
            reps.text = Counts[r - 31];
        }
        // Reaches zero once, in the 120th Update, and throws away the start-up costs gathered so
        // far. Later values are negative and do not trigger it again.
        if (--warmup == 0) UiStats.Clear();
    }

    /// <summary>
    /// Indexed by r - 31, so its length must match the remainder by 5 in Update. Ready-made strings
    /// avoid building a new one at each change.
    /// </summary>
    private static readonly string[] Counts = ["31/50", "32/50", "33/50", "34/50", "35/50"];

    protected override void OnApplicationQuit()
    {
        int frames = UiStats.DrawFrames;
        // Without a drawn frame there is nothing to average, and the divisions below would have a
        // zero divisor. A run that ends before the warm-up is over still reports, with its
        // start-up frames included.
        if (frames == 0) return;
        int graphics = 0;
        foreach (var c in Canvas.All) graphics += c.GraphicCount;
        // The two times are averages over the frames counted since the last clear, while quads and
        // draw calls describe only the last frame.
        Console.WriteLine($"ui: {graphics} graphics, layout+listing {UiStats.UpdateTime.TotalMilliseconds / frames:0.000} ms/frame, " +
                          $"drawing {UiStats.DrawTime.TotalMilliseconds / frames:0.000} ms/frame over {frames} frames, " +
                          $"{Engine.RaylibBackend.UiPass.QuadsLastFrame} quads in {Engine.RaylibBackend.UiPass.DrawCallsLastFrame} draw calls");
    }
}
