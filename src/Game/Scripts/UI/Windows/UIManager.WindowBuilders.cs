/*
 * Creates the widgets of the food, animal, index and settings windows and keeps references to
 * those that the refresh methods later fill. Each builder makes a window under the safe area,
 * stores its close button, adds the content and hides the panel last. The safe area must therefore
 * exist before a builder runs. Cards and index cells are stored in config order, because
 * RefreshFood and RefreshIndex find them by position. WakeWindows sizes its row arrays from
 * animalRows, so the animals panel has to be built before it for rows to be filled.
 */
using System.Globalization;
using Engine.UI;
using static ZOQ.UIKit;

namespace ZOQ;

/// <summary>The builders of the four configurable windows: one food card per configured food, a pool of animal
/// rows, one index cell per species of every biome, and the settings. Each window is built hidden in the safe area.</summary>
public partial class UIManager
{
    public static readonly Color WindowPurple = new(0.75f, 0.2f, 0.85f, 1);
    /// <summary>
    /// Size of the row pool when there is no config to count places from.
    /// </summary>
    public const int RowsWithoutConfig = 60;
    /// <summary>
    /// The grid is given no column count, only cell sizes, so this must agree with the width. Six
    /// cells of 200 with five gaps of 12 take 1260 units; seven would take 1472, more than the 1400
    /// wide window. Check it again when the cell or window width changes.
    /// </summary>
    public const int IndexColumns = 6;
    public const float IndexCellHeight = 230, IndexCellSpacing = 12;
    /// <summary>Room the row buttons keep from the row's right edge (clear of the name's box in the docked window).</summary>
    public const float RowButtonInset = 14;
    /// <summary>
    /// The icon ends 10 + 124 = 134 units below the cell's top, which leaves 96 of the 230 and so
    /// clears the 90 used by the text. FoodTierY leaves 8 units above the buy button, whose top is
    /// at 62 + 84 = 146.
    /// </summary>
    public const float IndexIconDrop = 10, IndexIconSize = 124, FoodTierY = 154;

    /// <summary>How many animal rows are built: every slot and inventory place, and ten more.</summary>
    public static int AnimalRowCount(GameConfig? cfg) => cfg == null ? RowsWithoutConfig : cfg.maxPlotSlots + cfg.inventoryCapacity + 10;

    /// <summary>Height of a biome's grid: six cells to a row.</summary>
    public static float IndexGridHeight(int species) =>
        (int)Math.Ceiling(species / (double)IndexColumns) * (IndexCellHeight + IndexCellSpacing);

    /// <summary>A biome heading: its name and, smaller, how far down the lane it starts.</summary>
    public static string BiomeHeading(BiomeDefinition b, float firstStartZ) =>
        string.Format(CultureInfo.CurrentCulture, "{0}  <size=70%>({1:0} m+)</size>", b.displayName, b.startZ - firstStartZ);

    partial void BuildFoodPanel(GameConfig? cfg)
    {
        foodPanel = Window(safe!, "FoodShopPanel", "Food Shop", new Vector2(1500, 780), WindowPurple, out var close, out var body);
        foodClose = close;
        Scroll(body, "Scroll", Vector2.Zero, Vector2.One, true, out var content, 20);
        foodContent = content;
        var foods = cfg?.foods;
        // Without a config the count is 0, so the window is built with no cards and the loop never
        // reads the missing list.
        int n = foods?.Count ?? 0;
        foodCards = new FoodCardRefs[n];
        for (int i = 0; i < n; i++)
        {
            // A null entry still gets a card, with a name made from its index. Skipping it would
            // shift the later cards away from their foods; RefreshFood hides it instead.
            var d = foods![i];
            var card = new FoodCardRefs();
            var root = Rect(content, d?.id ?? "Food" + i.ToString(CultureInfo.InvariantCulture), Vector2.Zero, Vector2.Zero,
                new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            card.root = root;
            card.board = Img(root, Color.White);
            // Cards get a fixed width and no height, whereas the entries of the animal and index
            // lists get a height and no width.
            Layout(root.GameObject, 300, 0);
            card.name = TextAt(root, "Name", d?.displayName ?? "", 40, Color.White, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(276, 56));
            AutoSize(card.name, 22, 40);
            card.rarity = TextAt(root, "Rarity", "", 28, Color.White, new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(276, 36));
            var icon = Anchored(root, "Icon", new Vector2(0.5f), new Vector2(0, 40), new Vector2(180, 180));
            // The picture falls back from the food's own to the manager's circle and then to the
            // built-in one, so the card has a sprite even before the first refresh.
            card.icon = Img(icon, Color.White, UiIcons.For(d?.icon) ?? circleSprite ?? UiSprites.Circle, raycast: false);
            card.icon.type = ImageType.Simple;
            // Set above the buy button (which reaches 146) rather than on its top edge.
            var tierBg = Anchored(root, "Tier", new Vector2(0.5f, 0), new Vector2(0, FoodTierY), new Vector2(260, 48));
            Img(tierBg, new Color(0, 0, 0, 0.35f), raycast: false);
            card.tier = Text(tierBg, "T", "", 26, Color.White);
            AutoSize(card.tier, 16, 26);
            card.buy = Button(root, "Buy", "BUY", Green, new Vector2(0.5f, 0), new Vector2(0, 62), new Vector2(250, 84), 38);
            // The button's text changes between words and prices of varying length, so it may
            // shrink from 38 to 20 to fit. The true makes the search include inactive children.
            AutoSize(card.buy.GetComponentInChildren<Label>(true), 20, 38);
            foodCards[i] = card;
        }
        foodPanel.GameObject.SetActive(false);
    }

    partial void BuildAnimalsPanel(GameConfig? cfg)
    {
        animalsPanel = Window(safe!, "AnimalsPanel", "My Animals", new Vector2(640, 840), WindowPurple, out var close, out var body);
        animalsClose = close;
        // The frame and shadow are looked up by name, and WindowCover uses the same two names to
        // hold them in place when the dimmer is stretched. Renaming either object breaks both.
        DockRight((RectTransform?)animalsPanel.Find("Window"), new Vector2(-10, 0));
        DockRight((RectTransform?)animalsPanel.Find("Shadow"), new Vector2(-2, -18));
        var dimmer = animalsPanel.GameObject.GetComponent<Image>();
        // The dimmer is made all but transparent, so the scene stays visible beside the docked
        // window.
        if (dimmer != null) dimmer.color = new Color(0, 0, 0, 0.001f);

        animalsHeader = TextAt(body, "Header", "", 30, new Color(0.5f, 1, 0.4f, 1), new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(580, 50));
        var scroll = Scroll(body, "Scroll", Vector2.Zero, Vector2.One, false, out var content, 10);
        // The list gives up 124 units at the bottom, where EQUIP BEST stands, and 60 at the top,
        // where the header ends at 56.
        scroll.RectTransform.OffsetMin = new Vector2(0, 124);
        scroll.RectTransform.OffsetMax = new Vector2(0, -60);
        animalsContent = content;
        equipBestButton = Button(body, "EquipBest", "EQUIP BEST", Orange, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(380, 88), 44);

        // The order of creation doesn't decide the order on screen: RefreshAnimals puts the plot
        // heading first and moves the backpack heading in behind the placed animals.
        plotSection = Section(content, "ON YOUR PLOT", out var plotText);
        plotSectionText = plotText;
        backpackSection = Section(content, "BACKPACK", out var backpackText);
        backpackSectionText = backpackText;

        // The pool's size is fixed here and refreshing adds no rows; FillRow drops animals that
        // find no row left. For example, 8 plot slots and 30 inventory places give 48 rows.
        int rows = AnimalRowCount(cfg);
        animalRows = new AnimalRowRefs[rows];
        for (int i = 0; i < rows; i++)
        {
            var r = new AnimalRowRefs();
            var root = Rect(content, "Row" + i.ToString(CultureInfo.InvariantCulture), Vector2.Zero, Vector2.Zero, new Vector2(0.5f),
                Vector2.Zero, Vector2.Zero);
            r.root = root;
            Layout(root.GameObject, 0, 104);
            Img(root, new Color(0.22f, 0.24f, 0.3f, 0.95f));
            var iconBg = Rect(root, "IconBg", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(80, 80));
            r.iconBg = Img(iconBg, new Color(0.5f, 0.5f, 0.5f, 1), raycast: false);
            var icon = Anchored(iconBg, "Icon", new Vector2(0.5f), Vector2.Zero, new Vector2(70, 70));
            r.icon = Img(icon, Color.White, circleSprite ?? UiSprites.Circle, raycast: false);
            r.icon.type = ImageType.Simple;
            // The text starts at 104: the icon's inset of 12, its width of 80 and a gap of 12. The
            // left pivot set next makes that number the box's left edge.
            r.name = TextAt(root, "Name", "", 30, Color.White, new Vector2(0, 0.5f), new Vector2(104, 0), new Vector2(250, 96), TextAlign.Left);
            r.name.RectTransform.Pivot = new Vector2(0, 0.5f);
            // RowName can give three lines (mutation, name, income), so the text needs to wrap and
            // shrink within the 96 units.
            r.name.wordWrap = true;
            AutoSize(r.name, 18, 30);
            // Measured from the row's middle, this button covers 2 to 46 and the sell button -48
            // to -4. That leaves 6 units between them and keeps both inside the row's half height
            // of 52.
            r.move = Button(root, "Move", "EQUIP", Green, new Vector2(1, 0.5f), new Vector2(-RowButtonInset, 24), new Vector2(150, 44), 24);
            r.sell = Button(root, "Sell", "SELL", Red, new Vector2(1, 0.5f), new Vector2(-RowButtonInset, -26), new Vector2(150, 44), 20);
            AutoSize(r.sell.GetComponentInChildren<Label>(true), 14, 20);
            // Rows start hidden; FillRow shows a row once it has an animal to put in it.
            root.GameObject.SetActive(false);
            animalRows[i] = r;
        }

        // Shown by RefreshAnimals only while the player has no animals, and moved to the end of
        // the list there.
        animalsEmpty = Rect(content, "Empty", Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        Layout(animalsEmpty.GameObject, 0, 120);
        Text(animalsEmpty, "T", "No animals yet -\nthrow food to attract one!", 30, Color.White).wordWrap = true;
        animalsPanel.GameObject.SetActive(false);
    }

    private static void DockRight(RectTransform? rt, Vector2 pos)
    {
        if (rt == null) return;
        // Pivot and anchors all go to the middle of the right edge, so the position is the
        // distance from that edge and a negative x moves inwards. The frame at -10 and the shadow
        // at -2, -18 put the shadow 8 units right of the frame and 18 below it.
        rt.Pivot = new Vector2(1, 0.5f);
        rt.AnchorMin = rt.AnchorMax = new Vector2(1, 0.5f);
        rt.AnchoredPosition = pos;
    }

    private static RectTransform Section(RectTransform content, string n, out Label text)
    {
        var s = Rect(content, n, Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        Layout(s.GameObject, 0, 44);
        // The name serves as the first text too; RefreshAnimals later replaces it with one that
        // includes the counts.
        text = Text(s, "T", n, 28, Color.White, TextAlign.Left);
        text.margin = new Vector4(8, 0, 0, 0);
        return s;
    }

    partial void BuildIndexPanel(GameConfig? cfg)
    {
        indexPanel = Window(safe!, "IndexPanel", "Index", new Vector2(1400, 840), Blue, out var close, out var body);
        indexClose = close;
        indexHeader = TextAt(body, "Header", "", 36, Color.White, new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(1000, 50));
        var scroll = Scroll(body, "Scroll", Vector2.Zero, Vector2.One, false, out var content, 10);
        scroll.RectTransform.OffsetMax = new Vector2(0, -60);
        indexContent = content;
        var cells = new List<IndexCellRefs>();
        if (cfg != null)
        {
            // Headings count distance from the first biome's start: with starts at 20 and 120 they
            // read 0 m+ and 100 m+.
            float firstStart = cfg.biomes.Count > 0 ? cfg.biomes[0].startZ : 0;
            foreach (var b in cfg.biomes)
            {
                var heading = Rect(content, "Header_" + b.id, Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
                Layout(heading.GameObject, 0, 60);
                // The with expression makes a changed copy, so the biome's own colour in the
                // config keeps its alpha.
                Img(heading, b.color with { A = 0.6f }, raycast: false);
                Text(heading, "T", BiomeHeading(b, firstStart), 38, Color.White);

                var grid = Rect(content, "Grid_" + b.id, Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
                var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
                layout.cellSize = new Vector2(200, IndexCellHeight);
                layout.spacing = new Vector2(IndexCellSpacing, IndexCellSpacing);
                layout.childAlignment = TextAnchor.UpperCenter;
                // The height has to be given for the list to make room for every row of cells.
                // Seven species need two rows, 2 x (230 + 12) = 484 units, including a gap below
                // the last row. A biome without species gets no height entry.
                if (b.animals.Count > 0) Layout(grid.GameObject, 0, IndexGridHeight(b.animals.Count));
                // Cells are collected across all biomes into one list, in the order in which
                // RefreshIndex walks the config with its running cell number.
                foreach (var a in b.animals) cells.Add(IndexCell(grid, a));
            }
        }
        indexCells = cells.ToArray();
        indexPanel.GameObject.SetActive(false);
    }

    private IndexCellRefs IndexCell(RectTransform grid, AnimalDefinition a)
    {
        var c = new IndexCellRefs();
        var root = Rect(grid, a.id, Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        c.root = root;
        // A cell is built in its undiscovered look: dark background, black silhouette and question
        // marks. RefreshIndex changes these once the species is found.
        c.bg = Img(root, UndiscoveredCell, raycast: false);
        // The name and rarity take the cell's lowest 90 units: the picture sits above them.
        var icon = Anchored(root, "Icon", new Vector2(0.5f, 1), new Vector2(0, -IndexIconDrop), new Vector2(IndexIconSize, IndexIconSize));
        // The sprite is chosen only here; RefreshIndex changes just its tint, so black hides the
        // picture and white reveals it.
        c.icon = Img(icon, Color.Black, UiIcons.For(a.icon) ?? circleSprite ?? UiSprites.Circle, raycast: false);
        c.icon.type = ImageType.Simple;
        c.name = TextAt(root, "Name", "???", 26, Color.White, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(190, 40));
        AutoSize(c.name, 16, 26);
        // The rarity word is written once, so it can be read before the species is discovered;
        // refreshing changes only its colour.
        c.rarity = TextAt(root, "Rarity", a.rarity.ToString(), 22, Fmt.RarityColor(a.rarity), new Vector2(0.5f, 0), new Vector2(0, 18),
            new Vector2(190, 30));
        return c;
    }

    partial void BuildSettingsPanel()
    {
        settingsPanel = Window(safe!, "SettingsPanel", "Settings", new Vector2(1000, 780), Gray, out var close, out var body);
        settingsClose = close;
        var top = new Vector2(0.5f, 1);
        var white = Color.White;
        // The labels and colours given here last until RefreshSettings writes the stored values.
        // Positions are measured from the top centre: two buttons 400 wide at -230 and 230 leave
        // 60 units between them.
        musicToggle = Button(body, "Music", "Music: ON", Green, top, new Vector2(-230, -20), new Vector2(400, 90), 40);
        sfxToggle = Button(body, "Sfx", "Sound: ON", Green, top, new Vector2(230, -20), new Vector2(400, 90), 40);
        TextAt(body, "SensLabel", "Camera sensitivity", 34, white, top, new Vector2(0, -136), new Vector2(800, 50));
        sensMinus = Button(body, "SensMinus", "-", Blue, top, new Vector2(-220, -192), new Vector2(110, 86), 56);
        sensText = TextAt(body, "Sens", "1.0", 48, white, top, new Vector2(0, -192), new Vector2(240, 86));
        sensPlus = Button(body, "SensPlus", "+", Blue, top, new Vector2(220, -192), new Vector2(110, 86), 56);
        TextAt(body, "QualLabel", "Graphics / AI players", 34, white, top, new Vector2(0, -306), new Vector2(800, 50));
        // The spacing of 280 leaves 30 units between buttons 250 wide, and the outer edges lie 405
        // from the centre, within the window's half width of 500.
        qualLow = Button(body, "QualLow", "Low", Gray, top, new Vector2(-280, -362), new Vector2(250, 86), 40);
        qualMed = Button(body, "QualMed", "Medium", Gray, top, new Vector2(0, -362), new Vector2(250, 86), 40);
        qualHigh = Button(body, "QualHigh", "High", Gray, top, new Vector2(280, -362), new Vector2(250, 86), 40);
        var bottom = new Vector2(0.5f, 0);
        // Starts at 74, which is 12 units above the top of the info line at 12 + 50 = 62.
        resetButton = Button(body, "Reset", "Reset Progress (dev)", Red, bottom, new Vector2(0, 74), new Vector2(520, 76), 32);
        settingsInfo = TextAt(body, "Info", "", 24, new Color(1, 1, 1, 0.6f), bottom, new Vector2(0, 12), new Vector2(920, 50));
        AutoSize(settingsInfo, 16, 24);
        settingsPanel.GameObject.SetActive(false);
    }
}
