/*
 * Measures the built interface on screen and fails when pieces shown together overlap. Each test
 * brings up a state, such as a banner, a window or the ad warning, lets frames pass so that the
 * layout settles, and compares screen rectangles. Box turns a text or picture into such a
 * rectangle, and AssertApart compares a named set pair by pair. InterfaceWorld supplies the
 * interface, the player and the frame stepping, and its Dispose ends each test.
 */
using Engine;
using Engine.UI;
using ZOQ;
using static Game.Tests.Interface.InterfaceWorld;

namespace Game.Tests.Interface;

/// <summary>Pieces of the built interface that show at the same moment and must not cover each other's figures
/// and names: each text is taken by the box of its laid-out letters, each panel by its rectangle.</summary>
public class InterfaceOverlapTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the interface already stands when the
    /// ad break is created there.
    /// </summary>
    private readonly InterfaceWorld w = new();
    private readonly InapLoop adBreak;

    public InterfaceOverlapTests()
    {
        adBreak = AdBreakBuilder.Create();
        Frames(2);
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// A label counts only as the box of its letters, so empty space around a short text is no
    /// overlap; other pieces count with their full rectangle. Taking minimum and maximum of the two
    /// converted corners keeps the result well formed if an axis flips. Two corners are enough only
    /// for pieces that are not rotated.
    /// </summary>
    private static Rect Box(Component c)
    {
        var rt = (RectTransform)c.Transform;
        var local = c is Label l ? l.TextRect : rt.Rect;
        var a = rt.LocalToScreenPoint(local.Min);
        var b = rt.LocalToScreenPoint(local.Max);
        return Rect.FromMinMax(System.Numerics.Vector2.Min(a, b), System.Numerics.Vector2.Max(a, b));
    }

    /// <summary>
    /// Prefers the label at the path and falls back to the image. A path that leads nowhere throws,
    /// so a renamed piece stops the test instead of dropping out of it.
    /// </summary>
    private static Component Named(Transform root, string path) =>
        (Component?)root.Find(path)?.GameObject.GetComponent<Label>() ?? root.Find(path)!.GameObject.GetComponent<Image>()!;

    /// <summary>
    /// Compares each pair once, so four pieces make six comparisons. The moment and both rectangles
    /// go into the message, which tells where the clash is.
    /// </summary>
    private static void AssertApart(string moment, params (string name, Component piece)[] pieces)
    {
        for (int i = 0; i < pieces.Length; i++)
        for (int j = i + 1; j < pieces.Length; j++)
        {
            var (an, a) = pieces[i];
            var (bn, b) = pieces[j];
            // Pieces that are not showing cannot cover anything. A test that depends on a piece
            // being visible has to assert that separately.
            if (!a.GameObject.ActiveInHierarchy || !b.GameObject.ActiveInHierarchy) continue;
            Assert.False(Overlap(Box(a), Box(b)), $"{moment}: {an} at {Box(a)} and {bn} at {Box(b)} overlap");
        }
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.12f)] // the pop-in's overshoot
    [InlineData(0.6f)]
    public void During_a_flight_the_zone_banner_keeps_clear_of_the_luck_figure(float after)
    {
        var t = w.UI.throwUI!;
        t.ShowZone("Whispering Woods", 1.01f, new Color(0.2f, 0.6f, 0.2f));
        // Gives the distance label a text, since its box is taken from the letters.
        t.SetDistance(52);
        // The banner is animated, so it is measured at several moments and not only at rest.
        Seconds(after);
        var zone = t.zoneRoot!;
        AssertApart($"{after} s into the zone banner",
            ("the luck figure", t.zoneLuckText!), ("LUCK", Named(zone, "LuckLabel")), ("the name plate", Named(zone, "NameBg")),
            ("the distance", t.distanceText!));
    }

    public enum Window { FoodShop, Animals, Index, Settings }

    // The HUD's own way into each main window.
    private Action Opener(Window window) => window switch
    {
        Window.FoodShop => w.UI.OpenFoodShop,
        Window.Animals => w.UI.OpenAnimals,
        Window.Index => w.UI.OpenIndex,
        _ => w.UI.OpenSettings,
    };

    [Theory]
    [InlineData(Window.FoodShop)]
    [InlineData(Window.Animals)]
    [InlineData(Window.Index)]
    [InlineData(Window.Settings)]
    public void The_ad_break_pill_covers_nothing_of_an_open_window(Window window)
    {
        w.Player.S.cash = 1e6;
        Action open = Opener(window);
        open();
        // Switches the warning on directly instead of waiting for the ad break to come round.
        adBreak.Adpanel!.SetActive(true);
        Frames(2);
        var pill = adBreak.Adpanel.GetComponent<Image>()!;
        var panel = window switch
        {
            Window.FoodShop => w.UI.foodPanel!,
            Window.Animals => w.UI.animalsPanel!,
            Window.Index => w.UI.indexPanel!,
            _ => w.UI.settingsPanel!,
        };
        // Every text and picture of the window except its backdrop, frame and title bar.
        var frame = (RectTransform)panel.Find("Window")!;
        var titleBar = frame.Find("TitleBar")!;
        foreach (var g in panel.GameObject.GetComponentsInChildren<Graphic>(false))
        {
            // Graphics that are almost fully transparent are skipped, as covering them hides
            // nothing.
            if (!g.GameObject.ActiveInHierarchy || g.color.A <= 0.02f) continue;
            // Leaves out the panel, its direct children, the frame and the title bar's own
            // background. These are surfaces the pill may lie on; what stands inside them is still
            // checked.
            if (g.Transform == panel || g.Transform == frame || g.Transform == titleBar || g.Transform.Parent == panel) continue;
            if (g is Image && g.Transform.Find("Name") == null && g.Transform.Parent == titleBar) continue; // the bar's stripe
            // These containers span the whole scrolling area, so the pill may cross their
            // rectangle without touching content. Their texts and pictures are visited on their
            // own.
            if (g is Image && (g.Transform.Name is "Viewport" or "Body" or "Scroll")) continue;
            Assert.False(Overlap(Box(pill), Box(g)), $"the pill at {Box(pill)} covers {g.Transform.Name} at {Box(g)}");
        }
    }

    /// <summary>
    /// Four windows on four screens give 16 rows. The last screen keeps its size but loses 110 and
    /// 60 pixels at the sides, leaving a safe area from x = 110 to 2340, 2230 wide.
    /// </summary>
    public static TheoryData<Window, int, int, int, int> WindowsAndScreens()
    {
        var rows = new TheoryData<Window, int, int, int, int>();
        foreach (var window in Enum.GetValues<Window>())
        {
            rows.Add(window, 1920, 1080, 0, 0);
            rows.Add(window, 1280, 720, 0, 0);
            rows.Add(window, 2400, 1080, 0, 0);
            rows.Add(window, 2400, 1080, 110, 60); // a notch on the left, a rounded corner on the right
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(WindowsAndScreens))]
    public void An_open_window_leaves_the_cash_figure_readable(Window window, int width, int height, int notch, int corner)
    {
        // Screen and safe area are set, and two frames run, before the window opens, so it is laid
        // out for this screen.
        Screen.SetSize(width, height);
        Screen.SafeArea = new Rect(notch, 0, width - notch - corner, height);
        Frames(2);
        w.Player.S.cash = 2_934_567;
        Action open = Opener(window);
        var panel = window switch
        {
            Window.FoodShop => w.UI.foodPanel!,
            Window.Animals => w.UI.animalsPanel!,
            Window.Index => w.UI.indexPanel!,
            _ => w.UI.settingsPanel!,
        };
        open();
        Frames(2);
        var frame = ScreenRect((RectTransform)panel.Find("Window")!);
        var shadow = ScreenRect((RectTransform)panel.Find("Shadow")!);
        var safe = Screen.SafeArea;
        // Half a pixel of tolerance absorbs rounding in the layout.
        Assert.True(frame.XMax <= safe.XMax + 0.5f && frame.XMin >= safe.XMin - 0.5f, $"the window at {frame} leaves the safe area {safe}");
        var cash = w.UI.cashText!;
        // A shortened text has a smaller letter box and could pass the overlap checks while being
        // unreadable, so this is checked first.
        Assert.False(cash.IsTruncated, "the cash figure is cut short");
        (string name, Component piece)[] figures =
        [
            ("the cash figure", cash), ("the cash pill", cash.Transform.Parent!.GameObject.GetComponent<Image>()!),
            ("the power figure", w.UI.powerText!), ("income", w.UI.incomeText!),
        ];
        // The cash is tested both as letters and as the pill behind them, and each piece against
        // both the window and its shadow, which is a separate rectangle.
        foreach (var (name, piece) in figures)
        {
            Assert.False(Overlap(Box(piece), frame), $"{panel.Name} at {frame} covers {name} at {Box(piece)} on {width}x{height}");
            Assert.False(Overlap(Box(piece), shadow), $"{panel.Name}'s shadow at {shadow} covers {name} at {Box(piece)} on {width}x{height}");
        }
    }

    [Fact]
    public void The_ad_break_pill_takes_the_objectives_place_in_the_hud_and_covers_nothing_else()
    {
        // Gives the objective time to appear; without this start state its disappearance below
        // would prove nothing.
        Frames(10);
        var objective = w.UI.objectiveText!;
        Assert.True(objective.GameObject.ActiveInHierarchy, "the objective shows before the warning");
        adBreak.Adpanel!.SetActive(true);
        // Shown together with the warning, so that the level-up lines are part of the comparison
        // too.
        w.UI.ShowLevelUp(2, 5);
        Frames(2);
        Assert.False(objective.GameObject.ActiveInHierarchy, "the objective steps aside while the pill shows");
        var pill = adBreak.Adpanel.GetComponent<Image>()!;
        AssertApart("the ad warning over the HUD", ("the pill", pill), ("power", w.UI.powerText!), ("cash", w.UI.cashText!),
            ("income", w.UI.incomeText!), ("2x Cash", w.UI.cashAdButton!.GetComponent<Image>()!),
            ("2x Train", w.UI.powerAdButton!.GetComponent<Image>()!), ("settings", w.UI.settingsButton!.GetComponent<Image>()!),
            ("LEVEL UP!", w.UI.levelUpText!), ("the level-up line", w.UI.levelUpSub!));
        // Hiding the pill must bring the objective back within two frames, without any other call.
        adBreak.Adpanel.SetActive(false);
        Frames(2);
        Assert.True(objective.GameObject.ActiveInHierarchy, "the objective comes back after the warning");
    }

    [Fact]
    public void The_level_up_banner_keeps_clear_of_the_hud()
    {
        w.UI.ShowLevelUp(12, 5);
        // Measures the banner 0.2 s after it was called up, while it is on screen.
        Seconds(0.2f);
        AssertApart("a level-up", ("LEVEL UP!", w.UI.levelUpText!), ("the level-up line", w.UI.levelUpSub!),
            ("the objective", w.UI.objectiveText!), ("2x Cash", w.UI.cashAdButton!.GetComponent<Image>()!),
            ("the cash pill", w.UI.cashText!.Transform.Parent!.GameObject.GetComponent<Image>()!), ("income", w.UI.incomeText!));
    }
}
