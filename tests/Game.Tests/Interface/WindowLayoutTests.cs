/*
 * Measures the built interface in screen pixels: a test opens a window or sets a text, steps some
 * frames so that the layout has run, and then compares rectangles. The first class looks at parts
 * within a window, the second at whole windows against the bottom banner at two screen sizes, and
 * the third at the prompt on the context button. Screen y grows upwards, so YMin is a lower edge
 * and YMax an upper one. Measuring before the frames have run would compare rectangles that are
 * not laid out yet.
 */
using Engine.UI;
using ZOQ;
using static Game.Tests.Interface.InterfaceWorld;

namespace Game.Tests.Interface;

/// <summary>The windows' geometry as built: titles clear of their close buttons, animal names clear of their
/// row's buttons in the 640-wide docked window.</summary>
public class WindowLayoutTests : IDisposable
{
    private readonly InterfaceWorld w = new();

    public void Dispose() => w.Dispose();

    // The box a label's text is laid out in: its rectangle less its margins.
    private static Engine.Rect TextBox(Label l)
    {
        var r = ScreenRect(l.RectTransform);
        var m = l.margin;
        // The margin's X, Y, Z and W are left, top, right and bottom; the bottom one shifts the
        // origin because y grows upwards. A label of 100 by 40 with margins 10, 4, 20 and 6 leaves
        // a box of 70 by 30, starting 10 to the right and 6 up.
        return new Engine.Rect(r.X + m.X, r.Y + m.W, r.Width - m.X - m.Z, r.Height - m.Y - m.W);
    }

    [Fact]
    public void EveryWindowTitle_StaysClearOfItsCloseButton()
    {
        (System.Action open, Button close)[] windows =
        [
            (w.UI.OpenFoodShop, w.UI.foodClose!), (w.UI.OpenAnimals, w.UI.animalsClose!),
            (w.UI.OpenIndex, w.UI.indexClose!), (w.UI.OpenSettings, w.UI.settingsClose!),
        ];
        foreach (var (open, close) in windows)
        {
            open();
            Frames();
            // The title is looked up by object name beside the close button, so both must stay
            // under one parent and the object must keep the name "Title".
            var title = close.RectTransform.Parent!.Find("Title")!.GameObject.GetComponent<Label>()!;
            // The text box counts here and not the label's full rectangle: a label may reach under
            // the button as long as its margin keeps the text out.
            Assert.False(Overlap(TextBox(title), ScreenRect(close.RectTransform)), title.text + " runs under its close button");
        }
    }

    [Fact]
    public void AnimalRowNames_StayClearOfTheRowButtons()
    {
        // Added before the window opens, so that the first row has an animal to show.
        w.Player.AddAnimal(w.Config.Animal("owl")!, ZOQ.Mutation.Gold, ZOQ.SizeClass.Giant, out _);
        w.UI.OpenAnimals();
        Frames(2);
        var row = w.UI.animalRows[0];
        // Pins the width that the overlap checks below are meant for. The last argument is a
        // number of decimal places, not a tolerance of one pixel.
        Assert.Equal(640, ScreenRect((Engine.UI.RectTransform)w.UI.animalsPanel!.Find("Window")!).Width, 1);
        var name = ScreenRect(row.name!.RectTransform);
        Assert.False(Overlap(name, ScreenRect(row.move!.RectTransform)), "name under EQUIP / PICK UP");
        Assert.False(Overlap(name, ScreenRect(row.sell!.RectTransform)), "name under SELL");
        Assert.True(ScreenRect(row.move.RectTransform).XMax <= ScreenRect(row.root!).XMax, "buttons inside the row");
    }

    [Fact]
    public void FoodCardsAndIndexCells_KeepTheirPartsApart()
    {
        w.UI.OpenFoodShop();
        Frames(2);
        var card = w.UI.foodCards[0];
        // The tier text sits inside a pill, its parent object, and it is the pill's larger
        // rectangle that must stay clear.
        var tier = ScreenRect((Engine.UI.RectTransform)card.tier!.RectTransform.Parent!);
        Assert.False(Overlap(tier, ScreenRect(card.buy!.RectTransform)), "tier pill on the buy button");
        Assert.False(Overlap(tier, ScreenRect(card.icon!.RectTransform)), "tier pill on the icon");

        w.UI.OpenIndex();
        Frames(2);
        var cell = w.UI.indexCells[0];
        Assert.False(Overlap(ScreenRect(cell.icon!.RectTransform), ScreenRect(cell.name!.RectTransform)), "icon over the name");
        Assert.False(Overlap(ScreenRect(cell.name.RectTransform), ScreenRect(cell.rarity!.RectTransform)), "name over the rarity");
    }
}

/// <summary>Every window clears the bottom banner's placeholder, as the ad overlay places it, at both window sizes.</summary>
public class WindowBannerClearanceTests : IDisposable
{
    private readonly InterfaceWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Width and height; both sizes are 16:9, so they vary the scale and not the shape of the
    /// screen.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 1920, 1080 }, { 1280, 720 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryWindow_StaysAboveTheBottomBanner(int width, int height)
    {
        // The size comes first, so that the banners and the windows are both laid out for it.
        Engine.Screen.SetSize(width, height);
        var overlay = Services.Ads.AdOverlay.Ensure();
        var direct = Services.Ads.AdSize.Banner;
        // Each key is a bare object used for its identity: the same instance goes to PlaceBanner
        // here and to BannerNode below. The second banner is twice AdSize.Banner in both
        // directions, and each window has to clear both.
        var banners = new (object key, System.Numerics.Vector2 size)[]
        {
            (new object(), Services.Ads.MediationSdk.BannerSize),
            (new object(), new System.Numerics.Vector2(direct.Width * 2, direct.Height * 2)),
        };
        foreach (var (key, size) in banners)
            overlay.PlaceBanner(key, "Banner ad", Services.Ads.AdAnchor.BottomCenter, size, null);
        Frames(2);

        (System.Action open, RectTransform? panel)[] windows =
        [
            (w.UI.OpenFoodShop, w.UI.foodPanel), (w.UI.OpenAnimals, w.UI.animalsPanel),
            (w.UI.OpenIndex, w.UI.indexPanel), (w.UI.OpenSettings, w.UI.settingsPanel),
        ];
        foreach (var (open, panel) in windows)
        {
            open();
            Frames(2);
            var frame = ScreenRect((RectTransform)panel!.Find("Window")!);
            Assert.True(frame.YMax <= height, panel.Name + " runs off the top"); // screen y grows upwards
            foreach (var (key, _) in banners)
            {
                var banner = ScreenRect(overlay.BannerNode(key)!);
                // Touching edges pass. The message gives the depth of the overlap: a banner top at
                // 100 and a window bottom at 88 read as 12 px.
                Assert.True(frame.YMin >= banner.YMax, $"{panel.Name} runs {banner.YMax - frame.YMin:0} px under the banner at {width}x{height}");
            }
        }
    }
}

/// <summary>The context button shows each station's prompt on the lines it was written in, whole, inside the button.</summary>
public class ContextButtonTextTests : IDisposable
{
    private readonly InterfaceWorld w = new();

    public void Dispose() => w.Dispose();

    [Theory]
    [InlineData("More slots (4 > 5)\n$1.25M")]
    [InlineData("More slots (11 > 12)\n$999.99T")]
    [InlineData("Watch Ad (2/3)\nUnlock Titanium Bar")]
    [InlineData("Upgrade\n<size=70%>Titanium Bar</size>")]
    [InlineData("Sell Animals")]
    public void APrompt_KeepsItsLinesAndFitsTheButton(string prompt)
    {
        var label = w.UI.contextLabel!;
        // Switched on by hand, as no station is involved, so that the label takes part in the
        // layout.
        w.UI.contextButton!.GameObject.SetActive(true);
        label.text = prompt;
        Frames(2);
        // A prompt with one line break must give exactly two laid-out lines; a line that wraps
        // would make it three and fail.
        Assert.Equal(prompt.Split('\n').Length, label.Layout.Lines.Count);
        Assert.False(label.IsTruncated);
        var box = ScreenRect(label.RectTransform);
        // Half a pixel is allowed for rounding. X and Z are the side margins, Y and W the ones
        // above and below.
        Assert.True(label.Layout.Width <= box.Width - label.margin.X - label.margin.Z + 0.5f, "text wider than the button");
        Assert.True(label.Layout.Height <= box.Height - label.margin.Y - label.margin.W + 0.5f, "text taller than the button");
    }
}
