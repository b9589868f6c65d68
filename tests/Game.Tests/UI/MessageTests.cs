/*
 * Drives the interface's transient messages through a live scene and checks when they appear,
 * wait, replace one another or are dropped. The constructor loads a world and lets four seconds
 * pass, then the tests call the UIManager entry points directly and step the clock by frames or
 * seconds between checks. Toasts queue and show up to three together, while the banner and the
 * item card compete for the screen, with one waiting food and one waiting bar held back behind
 * them. The later tests buy the announced item while its card waits or shows, and check the
 * player's cash and bar tier as well as the text. Nothing on screen moves unless the world is
 * stepped, so the number of frames between a call and its check is part of what is tested.
 */
using Engine;
using ZOQ;

namespace Game.Tests.UI;

/// <summary>The toast stack, the level-up banner and the new-item pop-up in the gameplay scene, on the real-time
/// clock at 60 frames a second.</summary>
public sealed class MessageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own scene
    /// and disposes of it afterwards.
    /// </summary>
    private readonly UiWorld world = new();

    public MessageTests()
    {
        world.Load();
        world.Seconds(4); // the tutorial hint has come and gone
        // The counts and slot indexes below start from an empty stack, so a leftover toast has to
        // fail here rather than shift them.
        Assert.Equal(0, UI.ShownToasts);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Looks the manager up at each use, so it is the one belonging to the scene that is loaded
    /// now.
    /// </summary>
    private static UIManager UI => UiWorld.UI;

    /// <summary>
    /// One toast begins per update: t1 is alone after frame 1, and all three slots are filled after
    /// frame 3 with two still queued. The texts are cut to ShownToasts so that the comparison
    /// covers just the toasts on screen.
    /// </summary>
    [Fact]
    public void FiveToasts_ShowThreeAtATime_TheRestWaitInOrder()
    {
        for (int i = 1; i <= 5; i++) UIManager.Toast("t" + i, UIManager.Green);
        Assert.Equal(5, UI.PendingToasts); // nothing shows at once
        world.Frames();
        Assert.Equal(["t1"], UI.ToastTexts.Take(UI.ShownToasts));
        world.Frames(2);
        Assert.Equal(["t1", "t2", "t3"], UI.ToastTexts.Take(UI.ShownToasts));
        Assert.Equal(2, UI.PendingToasts);

        // The first toast goes 3.5 s after it began; the fourth begins in the update after; the fifth in the
        // update after the second has gone.
        int frames = 3;
        // The counter starts at 3 for the updates already run, so it measures time since the
        // toasts were sent. The range accepts 210 or 211 frames, as 211 / 60 = 3.517 s lies below
        // the limit of 3.525 s.
        while (UI.ToastTexts.First() == "t1") { world.Frames(); frames++; }
        Assert.InRange(frames * UiWorld.Dt, 3.5f, 3.5f + 1.5f * UiWorld.Dt);
        Assert.Equal(["t2", "t3"], UI.ToastTexts.Take(UI.ShownToasts));
        world.Frames();
        Assert.Equal(["t3", "t4"], UI.ToastTexts.Take(UI.ShownToasts)); // t2 went in this update
        world.Frames();
        Assert.Equal(["t4", "t5"], UI.ToastTexts.Take(UI.ShownToasts)); // t3 went in this update
        Assert.Equal(0, UI.PendingToasts);
    }

    /// <summary>
    /// The second toast starts about a second after the first, so both ages can be read from one
    /// timeline: at 3.25 s the first is halfway through its half-second fade, near alpha 0.5, and
    /// at about 3.55 s it is gone. The second is then some 2.5 s old and has time to slide down.
    /// </summary>
    [Fact]
    public void AToast_RisesIntoPlace_HoldsThreeSeconds_FadesOverHalfASecond_AndTheNextSlidesDown()
    {
        UIManager.Toast("one", UIManager.Red);
        world.Frames();
        // Both slots are kept in locals, so the later checks go on reading the same slot objects
        // after the first toast has left the stack.
        var first = UI.toastSlots[0];
        Assert.Equal(UIManager.Red, first.text!.color);
        Assert.True(first.root!.AnchoredPosition.Y < 0, "a toast starts below its place");
        world.Seconds(1);
        UIManager.Toast("two", UIManager.Green);
        world.Frames();
        var second = UI.toastSlots[1];
        Assert.Equal(0, first.root.AnchoredPosition.Y, 1);
        world.Seconds(1);
        // While the first toast holds the bottom place at 0, the second settles 60 units above it.
        Assert.Equal(60, second.root!.AnchoredPosition.Y, 1);
        Assert.Equal(1f, first.group!.alpha);
        world.Seconds(1.25f); // 3.25 s after the first began
        Assert.InRange(first.group.alpha, 0.4f, 0.6f);
        world.Seconds(0.3f);
        Assert.False(first.root.GameObject.ActiveSelf);
        // The second toast is now about 3.05 s old: settled at 0 and fading, but still listed
        // because its life ends at 3.5 s.
        world.Seconds(0.5f);
        Assert.Equal(0, second.root.AnchoredPosition.Y, 1);
        Assert.Equal(["two"], UI.ToastTexts);
    }

    /// <summary>
    /// A toast normally shows in the next update, so a full second without one shows that the open
    /// meter holds the queue. The message is kept, not dropped, and the HUD comes back together
    /// with it.
    /// </summary>
    [Fact]
    public void AToastSentDuringAThrow_ShowsOnlyOnceTheOverlayCloses_AndTheHudHidesMeanwhile()
    {
        UI.throwUI!.ShowMeter(true);
        UIManager.Toast("caught!", UIManager.Green);
        world.Seconds(1);
        Assert.Equal(0, UI.ShownToasts);
        Assert.False(UI.hudRoot!.GameObject.ActiveSelf);
        UI.throwUI.HideAll();
        world.Frames(2);
        Assert.Equal(["caught!"], UI.ToastTexts);
        Assert.True(UI.hudRoot.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The stall is longer than a toast's whole 3.5 s life, yet the toast must survive it and still
    /// be gone after another 3.5 s. A long frame may therefore use up only part of that life.
    /// </summary>
    [Fact]
    public void AStalledFrame_DoesNotEatAToastWhole()
    {
        UIManager.Toast("saved", UIManager.Green);
        world.Frames();
        Runtime.Step(4f); // one frame that took four seconds (a hitch, a load)
        Assert.Equal(["saved"], UI.ToastTexts);
        world.Seconds(3.5f);
        Assert.Equal(0, UI.ShownToasts);
    }

    /// <summary>
    /// With the time scale at zero the toast still ends between 1 s and 4 s after it was sent, so
    /// its 3.5 s must be counted in unscaled time.
    /// </summary>
    [Fact]
    public void Toasts_KeepRunning_WhileTheGameIsPaused()
    {
        Time.TimeScale = 0;
        UIManager.Toast("paused", UIManager.Yellow);
        world.Seconds(1);
        Assert.Equal(1, UI.ShownToasts);
        world.Seconds(3);
        Assert.Equal(0, UI.ShownToasts);
    }

    // ---- the level-up banner and the pop-up -----------------------------------------------------------

    private FoodDefinition Food(int i) => world.Config.foods[i];
    /// <summary>
    /// The index is also the tier: the tests that buy Bar(1) expect barTier to be 1 afterwards, and
    /// Bar(2) is the next one for sale.
    /// </summary>
    private PullUpBarDefinition Bar(int i) => world.Config.bars[i];

    /// <summary>
    /// The checks at 1.9 s and 2.1 s bracket the two-second life. The card goes inside the
    /// ShowLevelUp call itself, since no frame runs before the check. Order matters here: a card
    /// already open is discarded, while one requested during the banner waits.
    /// </summary>
    [Fact]
    public void TheLevelUpBanner_ShowsForTwoSeconds_AndDiscardsAnOpenPopup()
    {
        UI.ShowNewFood(Food(1));
        Assert.True(UI.PopupShowing);
        UI.ShowLevelUp(3, 5);
        Assert.False(UI.PopupShowing);
        Assert.Equal("Throw Power +5   (Level 3)", UI.levelUpSub!.text);
        world.Seconds(1.9f);
        Assert.True(UI.LevelUpShowing);
        world.Seconds(0.2f);
        Assert.False(UI.LevelUpShowing);
        Assert.False(UI.levelUpRoot!.GameObject.ActiveSelf);
        Assert.False(UI.PopupShowing); // discarded, not deferred
        Assert.Null(UI.PendingFood);
    }

    /// <summary>
    /// The frame after Busy is set gives the interface an update to react before the food is
    /// announced. The food then sits in PendingFood, as the same definition object, until two
    /// frames after training ends, and the field is cleared once the card shows.
    /// </summary>
    [Fact]
    public void AFoodAffordableDuringTraining_WaitsUntilTheHudShowsAgain()
    {
        var pc = world.Manager.playerController!;
        pc.Busy = true;
        world.Frames();
        UI.ShowNewFood(Food(1));
        world.Seconds(1);
        Assert.False(UI.PopupShowing);
        Assert.Same(Food(1), UI.PendingFood);
        pc.Busy = false;
        world.Frames(2);
        Assert.True(UI.PopupShowing);
        Assert.Contains(Food(1).displayName.ToUpperInvariant(), UI.newFoodText!.text);
        Assert.Null(UI.PendingFood);
    }

    /// <summary>
    /// The card has to come up after the window closes even though nine seconds have gone by, so
    /// its eight seconds count from when it shows and not from the request.
    /// </summary>
    [Fact]
    public void AFoodAffordableWhileAWindowIsOpen_WaitsUntilItCloses()
    {
        UI.OpenIndex();
        UI.ShowNewFood(Food(1));
        world.Seconds(9); // longer than a pop-up lasts: it must not run out unseen beneath the window
        Assert.False(UI.PopupShowing);
        UI.Close(UI.indexPanel);
        world.Frames(2);
        Assert.True(UI.PopupShowing);
        Assert.Contains(Food(1).displayName.ToUpperInvariant(), UI.newFoodText!.text);
    }

    /// <summary>
    /// There is room for a single waiting food, so Food(2) overwrites Food(1). At 1.5 s the banner
    /// still blocks the card, and at 2.1 s the banner is over and the card has opened.
    /// </summary>
    [Fact]
    public void ADeferredFood_WaitsForTheBanner_AndOnlyTheLaterOfTwoIsShown()
    {
        UI.ShowLevelUp(2, 5);
        UI.ShowNewFood(Food(1));
        UI.ShowNewFood(Food(2));
        world.Seconds(1.5f);
        Assert.False(UI.PopupShowing);
        world.Seconds(0.6f);
        Assert.True(UI.PopupShowing);
        Assert.Contains(Food(2).displayName.ToUpperInvariant(), UI.newFoodText!.text);
    }

    /// <summary>
    /// A bar does not interrupt a food card but queues behind it. Both kinds share one card, so the
    /// title and the button label are checked to have been rewritten for the bar.
    /// </summary>
    [Fact]
    public void ABar_WaitsBehindAFoodPopup_UntilItCloses()
    {
        UI.ShowNewFood(Food(1));
        UI.ShowNewBar(Bar(1));
        world.Seconds(7.5f);
        Assert.False(UI.PopupIsBar);
        world.Seconds(0.6f); // the food pop-up ran out after 8 s
        Assert.True(UI.PopupShowing);
        Assert.True(UI.PopupIsBar);
        Assert.Equal("NEW EQUIPMENT!", UI.newFoodTitle!.text);
        Assert.Equal("UPGRADE", UI.newFoodShopButton!.GetComponentInChildren<Engine.UI.Label>()!.text);
    }

    /// <summary>
    /// Foods take precedence: the bar card gives way inside the call, before a frame runs, and the
    /// bar goes back to waiting.
    /// </summary>
    [Fact]
    public void AFood_ReplacesABarPopup_AtOnce()
    {
        UI.ShowNewBar(Bar(1));
        Assert.True(UI.PopupIsBar);
        UI.ShowNewFood(Food(1));
        Assert.False(UI.PopupIsBar);
        Assert.Equal("NEW FOOD UNLOCKED!", UI.newFoodTitle!.text);
        Assert.Equal("SHOP", UI.newFoodShopButton!.GetComponentInChildren<Engine.UI.Label>()!.text);

        // The bar is announced once only, so it is not lost: it follows when the food card closes.
        UI.newFoodClose!.onClick.Invoke();
        world.Frames(2);
        Assert.True(UI.PopupShowing);
        Assert.True(UI.PopupIsBar);
        Assert.Contains(Bar(1).displayName.ToUpperInvariant(), UI.newFoodText!.text);
    }

    /// <summary>
    /// The press closes the card, leaves the tier alone and explains itself with a red toast, which
    /// needs the one frame to appear.
    /// </summary>
    [Fact]
    public void ThePopupsUpgrade_WithTooLittleCash_ClosesIt_AndSaysSo()
    {
        world.Player.S.cash = 0;
        UI.ShowNewBar(Bar(1));
        int barBefore = world.Player.S.barTier;
        UI.newFoodShopButton!.onClick.Invoke();
        world.Frames();
        Assert.False(UI.PopupShowing);
        Assert.Equal(barBefore, world.Player.S.barTier);
        Assert.Equal(["Not enough cash!"], UI.ToastTexts);
        Assert.Equal(UIManager.Red, UI.toastSlots[0].text!.color);
    }

    // ---- stale announcements ------------------------------------------------------------------------------

    /// <summary>Stops the game manager's own announcements, so only the ones a row makes are in play.</summary>
    private void AnnouncementsDone()
    {
        // Both marks go to the list's Count, one past the last index, so no item lies beyond them.
        // The rows hand out enough cash for bars, which could otherwise set off announcements of
        // the game's own.
        world.Player.S.lastAffordableBarNotified = world.Config.bars.Count;
        world.Manager.lastNotifiedFood = world.Config.foods.Count;
    }

    /// <summary>
    /// Each string is also a case label in the test, and its first word picks the item whose name
    /// is looked for, so a row must be renamed in both places.
    /// </summary>
    public static TheoryData<string> BoughtMeanwhile =>
    [
        "food announced while the shop is open, bought there",
        "bar put back behind a food card, bought at the pad",
        "bar waiting for the banner, bought at the pad",
        "bar card showing, bought at the pad",
    ];

    /// <summary>An announcement that waited while its item was bought never shows, and the card's UPGRADE never
    /// buys a bar other than the one it shows.</summary>
    [Theory]
    [MemberData(nameof(BoughtMeanwhile))]
    public void AnAnnouncementOfSomethingBoughtMeanwhile_IsDropped(string row)
    {
        var s = world.Player.S;
        switch (row)
        {
            case "food announced while the shop is open, bought there":
                // This row leaves the game's own announcements running, because the one it needs
                // comes from the income tick. The cash equals the price, so the food is affordable
                // by then.
                s.cash = Food(1).price;
                UI.OpenFoodShop();
                world.Seconds(1.1f); // the income tick finds the food affordable; the open window defers it
                Assert.Same(Food(1), UI.PendingFood);
                UI.OnFoodCard(1);
                Assert.True(world.Player.OwnsFood(Food(1)));
                UI.Close(UI.foodPanel);
                break;
            case "bar put back behind a food card, bought at the pad":
                AnnouncementsDone();
                UI.ShowNewBar(Bar(1));
                UI.ShowNewFood(Food(1));
                Assert.Same(Bar(1), UI.PendingBar);
                // Enough for two bars: after Bar(1) is bought the next one is still affordable, so
                // lack of cash cannot be what keeps a card away.
                s.cash = Bar(1).price + Bar(2).price;
                Assert.True(world.Player.BuyNextBar());
                UI.newFoodClose!.onClick.Invoke();
                break;
            case "bar waiting for the banner, bought at the pad":
                AnnouncementsDone();
                UI.ShowLevelUp(2, 5);
                UI.ShowNewBar(Bar(1));
                s.cash = Bar(1).price + Bar(2).price;
                Assert.True(world.Player.BuyNextBar());
                world.Seconds(1.9f); // the banner has 0.1 s to go
                break;
            case "bar card showing, bought at the pad":
                AnnouncementsDone();
                UI.ShowNewBar(Bar(1));
                s.cash = Bar(1).price;
                Assert.True(world.Player.BuyNextBar());
                break;
        }
        // Stepped frame by frame: the card never comes up for the bought item, and one showing it goes.
        string item = (row.StartsWith("food", StringComparison.Ordinal) ? Food(1).displayName : Bar(1).displayName)
            .ToUpperInvariant();
        // The label can keep its old text while the card is hidden. Where the bar's card was
        // already up, the name may still be there, so the text is checked only if it was absent
        // beforehand.
        bool shownBefore = UI.newFoodText!.text.Contains(item, StringComparison.Ordinal);
        // Twenty frames are a third of a second, which carries the banner row past the 0.1 s its
        // banner has left, the moment a waiting bar would come up.
        for (int i = 0; i < 20; i++)
        {
            world.Frames();
            Assert.False(UI.PopupShowing);
            if (!shownBefore) Assert.DoesNotContain(item, UI.newFoodText.text, StringComparison.Ordinal);
        }
        Assert.Null(UI.PendingFood);
        Assert.Null(UI.PendingBar);
    }

    /// <summary>
    /// No frame runs between the purchase and the press, so the card still shows Bar(1) while the
    /// next bar for sale is Bar(2), and the cash would cover it. Tier 1 and an untouched
    /// Bar(2).price show that the press bought nothing.
    /// </summary>
    [Fact]
    public void ThePopupsUpgrade_PressedAsItsBarIsBoughtElsewhere_RefusesRatherThanBuyTheBarAfterIt()
    {
        AnnouncementsDone();
        var s = world.Player.S;
        UI.ShowNewBar(Bar(1));
        s.cash = Bar(1).price + Bar(2).price;
        Assert.True(world.Player.BuyNextBar()); // at the pad, in the same frame
        UI.newFoodShopButton!.onClick.Invoke();
        world.Frames();
        Assert.Equal(1, s.barTier);
        Assert.Equal(Bar(2).price, s.cash);
        Assert.Equal(["Not enough cash!"], UI.ToastTexts);
    }

    /// <summary>
    /// The cash covers two bars, so exactly Bar(2).price must remain: a press that bought twice, or
    /// bought the wrong bar, would leave another sum or tier.
    /// </summary>
    [Fact]
    public void ThePopupsUpgrade_BuysTheBarItShows()
    {
        AnnouncementsDone();
        world.Player.S.cash = Bar(1).price + Bar(2).price;
        UI.ShowNewBar(Bar(1));
        UI.newFoodShopButton!.onClick.Invoke();
        world.Frames();
        Assert.Equal(1, world.Player.S.barTier);
        Assert.Equal(Bar(2).price, world.Player.S.cash);
        Assert.Equal(["Upgraded to " + Bar(1).displayName + "!"], UI.ToastTexts);
    }
}
