/*
 * Checks the ranch's interaction points: who may use them, what they prompt, what a purchase
 * changes and what a refusal leaves alone. A test loads PlayerWorld, places a station with the
 * Sign, Pad or Station helper, edits the owner's save data directly and calls CanInteract, Prompt
 * or Interact. Outcomes are read from the save data, the captured log, the confetti positions and
 * the audio counter. One rival is present, so ownership can be tried from both sides.
 */
using System.Numerics;
using Engine;
using Game.Tests.Core;
using Game.Tests.Player;
using ZOQ;
using static Game.Tests.Player.PlayerWorld;

namespace Game.Tests.World;

public sealed class StationsTests : IDisposable
{
    private readonly SaveFolder folder = new();
    private readonly LogCapture log = new();
    private readonly PlayerWorld world = new(rivals: 1);

    /// <summary>
    /// Gives the three bars fixed names, because prompts and messages below are compared word for
    /// word. The field initialisers have already run, so world exists here, but its scene is built
    /// only by world.Load in each test.
    /// </summary>
    public StationsTests()
    {
        Runtime.Reset();
        var bars = world.Ranch.Config.bars;
        (bars[0].displayName, bars[1].displayName, bars[2].displayName) = ("Pipe", "Oak Bar", "Steel Bar");
    }

    /// <summary>
    /// Resets the runtime while the log capture and save folder still exist, so whatever the reset
    /// logs or writes still lands in them.
    /// </summary>
    public void Dispose()
    {
        Runtime.Reset();
        log.Dispose();
        folder.Dispose();
    }

    private Owner Player => world.Player;
    private Owner Rival => world.Ranch.Rivals[0].owner!;
    private Base RivalBase => world.Ranch.Bases[1];

    /// <summary>
    /// On-screen messages are read from the info log by their prefix, which is cut off; save status
    /// lines share that prefix and are dropped. The query is lazy, so each use reads the log as it
    /// is at that moment.
    /// </summary>
    private IEnumerable<string> Toasts => log.Of(LogType.Info).Where(l => l.StartsWith("[ZOQ] ") && !l.Contains("Save status"))
        .Select(l => l["[ZOQ] ".Length..]);

    private static T Station<T>(Vector3 at) where T : Component, new()
    {
        var s = new GameObject(typeof(T).Name).AddComponent<T>();
        s.Transform.Position = at;
        return s;
    }

    // ---- plot upgrade sign ----------------------------------------------------------------------

    private PlotUpgradeSign Sign(Base home)
    {
        // Each call makes a new sign, so a test that calls this twice for one base has two signs
        // there.
        var sign = Station<PlotUpgradeSign>(home.Transform.Position + new Vector3(0, 0, -10));
        sign.home = home;
        return sign;
    }

    [Fact]
    public void The_plot_sign_serves_only_its_homes_owner_below_the_maximum()
    {
        world.Load();
        var sign = Sign(world.Home);
        Assert.Equal(3f, sign.InteractRange);
        Assert.Equal(sign.Transform.Position, sign.InteractPosition);
        Assert.True(sign.CanInteract(Player));
        Assert.False(sign.CanInteract(Rival));
        Assert.True(Sign(RivalBase).CanInteract(Rival));
        Assert.False(Sign(RivalBase).CanInteract(Player));
        // The limit is read from the live save data, so the sign closes at once without a reload.
        Player.S.plotSlots = world.Ranch.Config.maxPlotSlots;
        Assert.False(sign.CanInteract(Player));
        // The slots go back to 4 on the next line, which leaves the missing home as the one reason
        // to refuse.
        sign.home = null;
        Player.S.plotSlots = 4;
        Assert.False(sign.CanInteract(Player));
    }

    [Fact]
    public void The_plot_sign_names_the_slots_before_and_after_and_the_price()
    {
        world.Load();
        var sign = Sign(world.Home);
        Assert.Equal("More slots (4 > 5)\n" + Fmt.Money(Economy.PlotUpgradeCost(4)), sign.Prompt(Player));
        Player.S.plotSlots = 6;
        Assert.Equal("More slots (6 > 7)\n" + Fmt.Money(Economy.PlotUpgradeCost(6)), sign.Prompt(Player));
    }

    [Fact]
    public void The_plot_sign_never_promises_more_than_the_maximum()
    {
        // A step of 3 from 9 slots would give 12, so both the prompt and the purchase must stop at
        // the maximum of 10. The cash set below is large enough that the price cannot be what
        // limits it.
        world.Ranch.Config.slotsPerPlotUpgrade = 3;
        world.Load();
        var sign = Sign(world.Home);
        Player.S.plotSlots = 9;
        Player.S.cash = 1e12;
        Assert.StartsWith("More slots (9 > 10)\n", sign.Prompt(Player));
        sign.Interact(Player);
        Assert.Equal(10, Player.S.plotSlots);
        Assert.Contains("Plot upgraded to 10 slots!", Toasts);
    }

    [Fact]
    public void Buying_more_slots_pays_celebrates_and_says_so()
    {
        world.Load();
        // The audio counter tells that one sound was played but not which, so the expected one is
        // named here; the refusal test names Fail in the same way.
        OnlySound(world.Ranch.Audio, Sfx.Upgrade);
        var sign = Sign(world.Home);
        double cost = Economy.PlotUpgradeCost(4);
        Player.S.cash = cost + 1;
        sign.Interact(Player);
        Assert.Equal(5, Player.S.plotSlots);
        // Compared to six decimals, since subtracting a computed price from a double need not
        // leave exactly 1.
        Assert.Equal(1, Player.S.cash, 6);
        Assert.Equal(1, world.Ranch.Audio.next);
        Assert.Equal([sign.Transform.Position + new Vector3(0, 2, 0)], world.Ranch.Effects("confetti"));
        Assert.Equal(["Plot upgraded to 5 slots!"], Toasts);
    }

    [Fact]
    public void A_plot_upgrade_the_owner_cannot_pay_changes_nothing_and_says_so()
    {
        world.Load();
        OnlySound(world.Ranch.Audio, Sfx.Fail);
        var sign = Sign(world.Home);
        // One short of the price. Interact is called without asking CanInteract first, so it has
        // to check the cash itself.
        Player.S.cash = Economy.PlotUpgradeCost(4) - 1;
        sign.Interact(Player);
        Assert.Equal(4, Player.S.plotSlots);
        Assert.Equal(1, world.Ranch.Audio.next);
        Assert.Empty(world.Ranch.Effects("confetti"));
        Assert.Equal(["Not enough cash!"], Toasts);
    }

    // ---- bar upgrade pad ------------------------------------------------------------------------

    private BarUpgradePad Pad(Base home, bool withLabel = true)
    {
        var pad = Station<BarUpgradePad>(home.Transform.Position + new Vector3(7, 0, 8));
        pad.home = home;
        // The label is optional; leaving it out gives the bare pad used by the pause test.
        if (withLabel) pad.label = WorldLabel.Create(pad.Transform, new Vector3(0, 2, 0), 3, Color.White);
        return pad;
    }

    [Fact]
    public void The_bar_pad_offers_the_next_bar_to_its_homes_owner_only()
    {
        world.Load();
        var pad = Pad(world.Home);
        Assert.Equal(1.4f, pad.InteractRange);
        Assert.True(pad.CanInteract(Player));
        Assert.False(pad.CanInteract(Rival));
        Assert.False(Pad(RivalBase).CanInteract(Player));
        Assert.Equal("Upgrade\n<size=70%>Oak Bar</size>", pad.Prompt(Player));
        // Tier is an index into the bars, so 2 is the last of the three and there is nothing left
        // to offer.
        Player.S.barTier = 2;
        Assert.False(pad.CanInteract(Player));
        Assert.Equal("Max bar", pad.Prompt(Player));
    }

    [Fact]
    public void Buying_the_next_bar_shows_it_celebrates_and_says_so()
    {
        world.Load();
        OnlySound(world.Ranch.Audio, Sfx.Upgrade);
        var pad = Pad(world.Home);
        // Exactly the price of the second bar: having just enough must be accepted, and it leaves
        // 0.
        Player.S.cash = 500;
        pad.Interact(Player);
        Assert.Equal(1, Player.S.barTier);
        Assert.Equal(0, Player.S.cash);
        Assert.Equal("bar1", world.Bar.def!.id);
        Assert.Equal(1, world.Ranch.Audio.next);
        Assert.Equal([pad.Transform.Position + Vector3.UnitY], world.Ranch.Effects("confetti"));
        Assert.Equal(["Upgraded to Oak Bar!"], Toasts);
    }

    [Fact]
    public void The_bar_pad_refuses_what_the_owner_cannot_pay_and_does_nothing_at_the_last_bar()
    {
        world.Load();
        OnlySound(world.Ranch.Audio, Sfx.Fail);
        var pad = Pad(world.Home);
        Player.S.cash = 499;
        pad.Interact(Player);
        Assert.Equal((0, 499.0), (Player.S.barTier, Player.S.cash));
        Assert.Equal(["Not enough cash!"], Toasts);
        Assert.Equal(1, world.Ranch.Audio.next);

        // At the last bar the pad stays silent as well. The single message and the counter value
        // of 1 checked below both come from the refused purchase above.
        Player.S.barTier = 2;
        pad.Interact(Player);
        Assert.Single(Toasts);
        Assert.Equal(1, world.Ranch.Audio.next);
    }

    [Fact]
    public void The_bar_pad_label_turns_green_within_a_quarter_second_once_the_price_is_met()
    {
        world.Load();
        var pad = Pad(world.Home);
        Frames();
        Assert.Equal("<color=#FF5A4E>$500</color>\n<size=55%><color=#7FD8FF>+3 XP / rep</color></size>", pad.label!.last);
        Player.S.cash = 500;
        // The label is refreshed at intervals and not in each frame; 16 frames are enough to reach
        // the next refresh.
        Frames(16);
        Assert.Equal("<color=#7CFF6B>$500</color>\n<size=55%><color=#7FD8FF>+3 XP / rep</color></size>", pad.label.last);
        // The first call spends the 500 and reaches tier 1; the second finds no cash, so the tier
        // must stay at 1.
        pad.Interact(Player);
        pad.Interact(Player);
        Assert.Equal(1, Player.S.barTier);
        Player.S.cash = 1e9;
        pad.Interact(Player);
        Frames(16);
        Assert.Equal("<color=#FFD54A>MAX BAR</color>", pad.label.last);
    }

    [Fact]
    public void The_bar_pad_label_waits_while_the_game_is_paused_and_a_pad_without_label_is_fine()
    {
        world.Load();
        var pad = Pad(world.Home);
        var bare = Pad(world.Home, withLabel: false);
        Frames();
        // The price is met only after the pause begins. A label still red after 30 frames, well
        // over the 16 that suffice otherwise, shows that its refresh follows scaled time.
        Time.TimeScale = 0;
        Player.S.cash = 500;
        Frames(30);
        Assert.Contains("#FF5A4E", pad.label!.last);
        Time.TimeScale = 1;
        Frames(16);
        Assert.Contains("#7CFF6B", pad.label.last);
        Assert.True(bare.CanInteract(Player));
        // The pad without a label ran through the same frames, and an exception in its update
        // would show up in the log.
        Assert.Empty(log.Of(LogType.Exception));
    }

    // ---- shop stands ----------------------------------------------------------------------------

    [Fact]
    public void The_food_shop_and_sell_stands_serve_the_player_and_open_their_windows()
    {
        // Filled in by the Extra hook, which runs during world.Load, so it must not be used before
        // that call.
        WindowUI ui = null!;
        world.Extra = _ => ui = new GameObject("UI").AddComponent<WindowUI>();
        world.Load();
        var shop = Station<FoodShopStand>(new Vector3(10, 0, 0));
        var sell = Station<SellStand>(new Vector3(-10, 0, 0));
        Assert.Equal((4f, 3.5f), (shop.InteractRange, sell.InteractRange));
        Assert.Equal(("Food Shop", "Sell Animals"), (shop.Prompt(Player), sell.Prompt(Player)));
        Assert.True(shop.CanInteract(Player));
        Assert.True(sell.CanInteract(Player));
        Assert.False(shop.CanInteract(Rival));
        Assert.False(sell.CanInteract(Rival));
        shop.Interact(Player);
        sell.Interact(Player);
        Assert.Equal(["food shop", "animals"], ui.Calls);
    }

    [Fact]
    public void Without_an_interface_the_shop_stands_do_nothing()
    {
        world.Load();
        Station<FoodShopStand>(Vector3.Zero).Interact(Player);
        Station<SellStand>(Vector3.Zero).Interact(Player);
        Assert.Empty(log.Of(LogType.Exception));
    }

    [Fact]
    public void The_player_finds_the_stations_of_its_own_base_and_not_a_rivals()
    {
        BarUpgradePad own = null!, theirs = null!;
        world.Extra = w =>
        {
            own = Pad(w.Home);
            theirs = Pad(w.Ranch.Bases[1]);
            // The rival's pad comes first in the list, so a search that took the first pad in
            // range without asking whose it is could not pass by luck.
            w.Manager.interactableBehaviours = [theirs, own];
        };
        world.Load();
        Assert.Same(own, world.Manager.FindInteractable(Player, own.InteractPosition));
        // The player gets nothing even when standing exactly on the rival's pad, while the rival
        // finds it from the same spot.
        Assert.Null(world.Manager.FindInteractable(Player, theirs.InteractPosition));
        Assert.Same(theirs, world.Manager.FindInteractable(Rival, theirs.InteractPosition));
    }
}
