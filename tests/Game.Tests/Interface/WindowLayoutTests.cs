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
            var title = close.RectTransform.Parent!.Find("Title")!.GameObject.GetComponent<Label>()!;
            Assert.False(Overlap(TextBox(title), ScreenRect(close.RectTransform)), title.text + " runs under its close button");
        }
    }

    [Fact]
    public void AnimalRowNames_StayClearOfTheRowButtons()
    {
        w.Player.AddAnimal(w.Config.Animal("owl")!, ZOQ.Mutation.Gold, ZOQ.SizeClass.Giant, out _);
        w.UI.OpenAnimals();
        Frames(2);
        var row = w.UI.animalRows[0];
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
