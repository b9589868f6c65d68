/*
 * Drives the animal list with simulated clicks, then checks both what the rows show and what the
 * owner holds. The constructor gives the owner six animals, opens the window and runs a frame so
 * that the rows fill. animalRows and rowUid share one index, with plot rows first and waiting
 * animals after them. That index belongs to the current order of the list: after an action the
 * same row may stand for another animal, so tests that follow one animal read its uid before they
 * click.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using ZOQ;
using static Game.Tests.Interface.InterfaceWorld;

namespace Game.Tests.Interface;

/// <summary>My Animals with a full plot: the sections and rows, placing, picking up, selling and EQUIP BEST,
/// through the built window's buttons.</summary>
public class AnimalsWindowTests : IDisposable
{
    private readonly InterfaceWorld w = new();

    public AnimalsWindowTests()
    {
        // Four slots, six animals: the four placed first, then two that wait (the weakest).
        string[] species = ["owl", "fox", "rabbit", "mouse", "fox", "rabbit"];
        // AddAnimal places an animal by itself while a slot is free, so the order of this list
        // decides which four stand on the plot and which two wait.
        foreach (var id in species) w.Player.AddAnimal(w.Config.Animal(id)!, Mutation.Normal, SizeClass.Normal, out _);
        w.UI.OpenAnimals();
        Frames();
    }

    public void Dispose() => w.Dispose();

    private AnimalRowRefs Row(int k) => w.UI.animalRows[k];

    /// <summary>
    /// Counts the active rows, since animalRows can also hold rows that are switched off and show
    /// nothing.
    /// </summary>
    private int ShownRows()
    {
        int n = 0;
        foreach (var r in w.UI.animalRows) if (r.root!.GameObject.ActiveSelf) n++;
        return n;
    }

    [Fact]
    public void FullPlot_ListsThePlotThenTheBackpack_ByIncome()
    {
        Assert.Equal(4, w.Player.S.plotSlots);
        Assert.Equal("ON YOUR PLOT  4/4", w.UI.plotSectionText!.text);
        Assert.Equal("BACKPACK  2", w.UI.backpackSectionText!.text);
        Assert.Equal(6, ShownRows());
        Assert.False(w.UI.animalsEmpty!.GameObject.ActiveSelf);
        // Plot rows by income: owl, fox, rabbit, mouse; then the backpack's fox and rabbit.
        string[] order = ["owl", "fox", "rabbit", "mouse", "fox", "rabbit"];
        for (int k = 0; k < order.Length; k++)
        {
            Assert.StartsWith(order[k] + "\n", Row(k).name!.text);
            // Rows 0 to 3 are on the plot and offer to pick up; rows 4 and 5 wait and offer to
            // equip.
            Assert.Equal(k < 4 ? "PICK UP" : "EQUIP", LabelOf(Row(k).move!));
            Assert.Equal(k < 4 ? UIManager.Blue : UIManager.Green, ColourOf(Row(k).move!));
        }
        var content = w.UI.plotSection!.Parent!;
        Assert.Equal(0, w.UI.plotSection.GetSiblingIndex());
        // The plot heading is child 0 and its four rows are children 1 to 4, which puts the
        // backpack heading at 5. The empty note has to stay behind everything else.
        Assert.Equal(5, w.UI.backpackSection!.GetSiblingIndex());
        Assert.Equal(content.ChildCount - 1, w.UI.animalsEmpty.GetSiblingIndex());
    }

    [Fact]
    public void PlacingWithTheRanchFull_SaysSo_AndTheAnimalWaits()
    {
        // The backpack lies below the plot: scroll down to it.
        w.UI.animalsContent!.GameObject.GetComponentInParent<ScrollView>()!.NormalizedPosition = Vector2.Zero;
        // Click presses a point on the screen, not the button object, so the row had to be
        // scrolled into view first. Row 4 is the first waiting animal.
        Click(Row(4).move!);
        Assert.Equal(4, w.Player.PlacedCount);
        Assert.Equal(2, w.Player.InventoryCount());
        Assert.Contains((UIManager.RanchFullText, UIManager.Red), w.Toasts());
    }

    [Fact]
    public void PickUp_ThenEquip_MovesTheAnimalsTheRowsShowed()
    {
        // Read before the click, because the list is sorted again afterwards and row 0 then shows
        // another animal.
        int owl = w.UI.rowUid[0];
        Click(Row(0).move!);
        // Slot -1 marks an animal that waits in the backpack; placed ones have a slot of 0 or
        // more.
        Assert.Equal(-1, w.Player.FindAnimal(owl)!.slot);
        Assert.Equal("ON YOUR PLOT  3/4", w.UI.plotSectionText!.text);
        Assert.Equal("BACKPACK  3", w.UI.backpackSectionText!.text);

        // The backpack now starts with the owl (the best earner waiting).
        Assert.StartsWith("owl\n", Row(3).name!.text);
        // With three animals left on the plot, rows 0 to 2 are theirs and row 3 is the first in
        // the backpack.
        Click(Row(3).move!);
        Assert.True(w.Player.FindAnimal(owl)!.slot >= 0);
        Assert.Equal(4, w.Player.PlacedCount);
    }

    [Fact]
    public void Sell_PaysTheRowsAnimal_AndSaysHowMuch()
    {
        int uid = w.UI.rowUid[0];
        // Worked out before the click, since the animal can no longer be looked up once it is
        // sold.
        double value = Economy.SellValue(w.Player.FindAnimal(uid)!);
        double cash = w.Player.S.cash;
        Click(Row(0).sell!);
        Assert.Null(w.Player.FindAnimal(uid));
        Assert.Equal(cash + value, w.Player.S.cash, 6);
        Assert.Contains(("Sold for " + Fmt.Money(value), UIManager.Green), w.Toasts());
        Assert.Equal(5, ShownRows());
    }

    [Fact]
    public void SellingAnAnimalThatIsGone_SaysTheSaleFailed_AndChangesNothing()
    {
        int uid = w.UI.rowUid[0];
        // The row still shows the animal, but it was sold elsewhere (a stand, a full inventory) since.
        w.UI.animalsPanel!.GameObject.SetActive(false);
        // The panel is off during this sale, so the list is not refilled and row 0 keeps the uid
        // of an animal that no longer exists.
        w.Player.Sell(uid);
        w.UI.animalsPanel.GameObject.SetActive(true);
        // Taken after the direct sale, so the comparison below sees just what the click on the
        // stale row did.
        double cash = w.Player.S.cash;
        int count = w.Player.S.animals.Count;

        Click(Row(0).sell!);
        Assert.Equal(cash, w.Player.S.cash);
        Assert.Equal(count, w.Player.S.animals.Count);
        var toasts = w.Toasts();
        Assert.Contains((UIManager.SaleFailedText, UIManager.Red), toasts);
        Assert.DoesNotContain(toasts, t => t.text.StartsWith("Sold for", StringComparison.Ordinal));
    }

    [Fact]
    public void EquipBest_PutsTheBestEarnersOnThePlot()
    {
        int owl = w.UI.rowUid[0];
        Click(Row(0).move!); // the owl waits
        // The plot has a free slot and the best earner is waiting, so the button has to bring the
        // owl back and fill the plot to four again.
        Click(w.UI.equipBestButton!);
        Assert.True(w.Player.FindAnimal(owl)!.slot >= 0);
        Assert.Equal("ON YOUR PLOT  4/4", w.UI.plotSectionText!.text);
        Assert.StartsWith("owl\n", Row(0).name!.text);
    }

    [Fact]
    public void NoAnimals_ShowsTheEmptyNoteLast_AndNoBackpack()
    {
        // Sell removes entries from this list, and changing a list while looping over it throws,
        // so the loop runs over a copy.
        foreach (var a in w.Player.S.animals.ToArray()) w.Player.Sell(a.uid);
        Frames();
        Assert.Equal(0, ShownRows());
        Assert.False(w.UI.backpackSection!.GameObject.ActiveSelf);
        Assert.True(w.UI.animalsEmpty!.GameObject.ActiveSelf);
        Assert.Equal("ON YOUR PLOT  0/4", w.UI.plotSectionText!.text);
    }

    [Fact]
    public void TheWheelScrollsTheList()
    {
        // The plot is already full, so these eight join the backpack and make 14 rows, enough for
        // the list to have somewhere to scroll.
        for (int i = 0; i < 8; i++) w.Player.AddAnimal(w.Config.Animal("mouse")!, Mutation.Normal, SizeClass.Normal, out _);
        Frames(2);
        var content = w.UI.animalsContent!;
        float before = content.AnchoredPosition.Y;
        // The wheel acts on what lies under the pointer, so the mouse first moves to the middle of
        // the content's parent. A negative turn scrolls down, which moves the content up and
        // raises its Y.
        Sim.MoveTo(Centre((RectTransform)content.Parent!)).Wheel(-3);
        Frames(3);
        Assert.True(content.AnchoredPosition.Y > before + 20, $"content moved from {before} to {content.AnchoredPosition.Y}");
    }
}
