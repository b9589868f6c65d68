/*
 * Sets the player's cash, foods and discoveries, opens the shop or Index through UIManager, and
 * reads the cards and cells back; purchases go through simulated clicks so that disabled buttons
 * are tested too. Cards and cells are addressed by index, so the tests rely on the order of the
 * small test content. The last tests open the four main windows in turn and in pairs, to check
 * that only one is ever left open.
 */
using Engine;
using Engine.UI;
using ZOQ;
using static Game.Tests.Interface.InterfaceWorld;

namespace Game.Tests.Interface;

/// <summary>The Food Shop's cards and the Index's cells, filled from the player through the built windows.</summary>
public class ShopAndIndexWindowTests : IDisposable
{
    private readonly InterfaceWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The index follows the content's food order: seed, berry, cake, then the added pie.
    /// </summary>
    private FoodCardRefs Card(int k) => w.UI.foodCards[k];

    [Theory]
    [InlineData(999.99, "$1K", false)]
    [InlineData(1000, "$1K", true)]
    public void FoodShop_ShowsEquippedEquipPriceAndLocked(double cash, string price, bool affordable)
    {
        // With seed and berry owned, cake is the next food to buy and pie lies beyond it, which
        // gives one card for each button state.
        w.Player.S.ownedFoods.AddRange(["seed", "berry"]);
        w.Player.S.equippedFood = "berry";
        w.Player.S.cash = cash;
        w.UI.OpenFoodShop();

        (string label, Color colour, bool clickable)[] expected =
        [
            ("EQUIP", UIManager.Blue, true),
            ("EQUIPPED", UIManager.Gray, false),
            (price, affordable ? UIManager.Green : UIManager.Red, true),
            ("LOCKED", UIManager.LockedColor, false),
        ];
        for (int k = 0; k < expected.Length; k++)
        {
            var buy = Card(k).buy!;
            // Compares label, colour and clickability together. An unaffordable next food turns
            // red but stays clickable; 999.99 is a cent short of the $1K price.
            Assert.Equal(expected[k], (LabelOf(buy), ColourOf(buy), buy.interactable));
        }
        // The locked food is only a silhouette, while the next one to buy already shows its true
        // colours.
        Assert.Equal(UIManager.SilhouetteColor, Card(3).icon!.color);
        Assert.Equal(Color.White, Card(2).icon!.color);
        Assert.Equal("Tier 3  x1.5 luck", Card(2).tier!.text);
        Assert.Equal("Epic", Card(3).rarity!.text);
    }

    [Fact]
    public void FoodShop_BuyingTheNextFoodEquipsIt_AndTooLittleCashChangesNothing()
    {
        w.Player.S.ownedFoods.AddRange(["seed"]);
        w.Player.S.equippedFood = "seed";
        // One short of the berry's price of 100.
        w.Player.S.cash = 99;
        w.UI.OpenFoodShop();
        Click(Card(1).buy!);
        Assert.Equal(99, w.Player.S.cash);
        Assert.DoesNotContain("berry", w.Player.S.ownedFoods);
        Assert.Contains(("Not enough cash!", UIManager.Red), w.Toasts());

        // The cash is raised while the shop stays open, so the purchase has to use the current
        // amount: 150 - 100 = 50.
        w.Player.S.cash = 150;
        Click(Card(1).buy!);
        Assert.Equal(50, w.Player.S.cash);
        Assert.Equal("berry", w.Player.S.equippedFood);
        // Both labels must change without reopening the window, since buying also moves the
        // equipped mark from seed to berry.
        Assert.Equal("EQUIPPED", LabelOf(Card(1).buy!));
        Assert.Equal("EQUIP", LabelOf(Card(0).buy!));
        Assert.Contains(("Bought Berry! Better animals await.", UIManager.Green), w.Toasts());

        // Going back to an owned food only equips it, so the cash stays at 50.
        Click(Card(0).buy!);
        Assert.Equal("seed", w.Player.S.equippedFood);
        Assert.Equal(50, w.Player.S.cash);
    }

    [Fact]
    public void FoodShop_ALockedCardCannotBePressed()
    {
        w.Player.S.ownedFoods.Add("seed");
        // Far more than the cake costs, so only the unbought berry before it can keep the card
        // locked.
        w.Player.S.cash = 1_000_000;
        w.UI.OpenFoodShop();
        Click(Card(2).buy!);
        Assert.DoesNotContain("cake", w.Player.S.ownedFoods);
        Assert.Equal(1_000_000, w.Player.S.cash);
    }

    [Fact]
    public void Index_ColoursTheDiscoveredCells_AndCountsASpeciesInTwoBiomesTwice()
    {
        w.Player.S.discovered.Add("fox");
        w.UI.OpenIndex();
        // Field: mouse, rabbit, fox; forest: fox, owl.
        string[] names = ["???", "???", "fox", "fox", "???"];
        Assert.Equal(names.Length, w.UI.indexCells.Length);
        // Fox has a cell in each of its two biomes, so one discovery uncovers cells 2 and 3 and
        // counts as 2 of 5.
        for (int i = 0; i < names.Length; i++)
        {
            var cell = w.UI.indexCells[i];
            bool found = names[i] != "???";
            Assert.Equal(names[i], cell.name!.text);
            Assert.Equal(found ? Color.White : Color.Black, cell.icon!.color);
            // The rarity colour changes place: a discovered cell has it darkened in the background
            // with white rarity text, an undiscovered one has it in the text.
            Assert.Equal(found ? UIManager.Darken(Fmt.RarityColor(Rarity.Common), 0.35f) : UIManager.UndiscoveredCell, cell.bg!.color);
            Assert.Equal(found ? Color.White : Fmt.RarityColor(Rarity.Common), cell.rarity!.color);
        }
        Assert.Equal("Discovered 2/5", w.UI.indexHeader!.text);
    }

    [Fact]
    public void Index_NothingDiscovered_EveryCellIsASilhouette()
    {
        w.UI.OpenIndex();
        Assert.All(w.UI.indexCells, c => Assert.Equal("???", c.name!.text));
        // The total still counts both fox cells, so it is 5 although there are four species.
        Assert.Equal("Discovered 0/5", w.UI.indexHeader!.text);
    }

    [Fact]
    public void Windows_OpenOneAtATime_AndEachClosesWithItsButton()
    {
        (Action open, RectTransform panel, Button close)[] windows =
        [
            (w.UI.OpenFoodShop, w.UI.foodPanel!, w.UI.foodClose!),
            (w.UI.OpenAnimals, w.UI.animalsPanel!, w.UI.animalsClose!),
            (w.UI.OpenIndex, w.UI.indexPanel!, w.UI.indexClose!),
            (w.UI.OpenSettings, w.UI.settingsPanel!, w.UI.settingsClose!),
        ];
        foreach (var (open, panel, close) in windows)
        {
            open();
            Frames();
            Assert.True(panel.GameObject.ActiveSelf);
            Assert.True(w.UI.PanelOpen);
            // Skips the window just opened and requires the other three to be inactive.
            foreach (var (_, other, _) in windows)
                if (other != panel) Assert.False(other.GameObject.ActiveSelf);
            // Closing here means the next window opens from a clear screen; switching directly is
            // left to the next test.
            Click(close);
            Assert.False(panel.GameObject.ActiveSelf, panel.Name + " closes");
            Assert.False(w.UI.PanelOpen);
        }
    }

    // Each main window opened straight over each other one (no close button in between): only the second is open.
    [Theory]
    [InlineData(0, 1), InlineData(0, 2), InlineData(0, 3)]
    [InlineData(1, 0), InlineData(1, 2), InlineData(1, 3)]
    [InlineData(2, 0), InlineData(2, 1), InlineData(2, 3)]
    [InlineData(3, 0), InlineData(3, 1), InlineData(3, 2)]
    public void OpeningAWindow_ClosesTheOneAlreadyOpen(int first, int second)
    {
        (Action open, RectTransform panel)[] windows =
        [
            (w.UI.OpenFoodShop, w.UI.foodPanel!), (w.UI.OpenAnimals, w.UI.animalsPanel!),
            (w.UI.OpenIndex, w.UI.indexPanel!), (w.UI.OpenSettings, w.UI.settingsPanel!),
        ];
        // The numbers index the array above: 0 shop, 1 animals, 2 index, 3 settings. The twelve
        // rows are all 4 × 3 ordered pairs of different windows.
        windows[first].open();
        Frames();
        Assert.True(windows[first].panel.GameObject.ActiveSelf, windows[first].panel.Name + " opens");
        windows[second].open();
        Frames();
        Assert.False(windows[first].panel.GameObject.ActiveSelf, windows[first].panel.Name + " is closed by the next window");
        Assert.True(windows[second].panel.GameObject.ActiveSelf, windows[second].panel.Name + " opens");
        // Closing the first window must not clear the open state that the second one has set.
        Assert.True(w.UI.PanelOpen);
    }
}
