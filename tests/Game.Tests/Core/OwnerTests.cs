/*
 * Pins down how an Owner changes its saved state S and whom it tells about it. A test runs on a
 * new instance whose constructor builds an owner, hooks its events into one list and gives it a
 * base that logs its calls; the test then acts and compares state, event order and base calls.
 * Tests interested in a single step clear both lists first. Expected numbers rest on the
 * configuration from TestContent, where a placed mouse earns 1 per second, a rabbit 4 and a fox 10
 * before mutations multiply that. Another group feeds Load damaged or extreme records and checks
 * what it repairs.
 */
using Engine;
using ZOQ;

namespace Game.Tests.Core;

public class OwnerTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the configuration is in place before
    /// InitNew needs it. Tests change its values before the call that depends on them.
    /// </summary>
    private readonly GameConfig config = TestContent.Use();
    private readonly Owner owner;
    /// <summary>
    /// Filled in the order the owner raises its events, so comparing the list checks order and
    /// count as well as content.
    /// </summary>
    private readonly List<string> events = new();
    private readonly FakeHome home = new();

    /// <summary>
    /// InitNew runs before the handlers and the base are attached, so setting up leaves both logs
    /// empty and a test sees just its own actions.
    /// </summary>
    public OwnerTests()
    {
        owner = new GameObject("player").AddComponent<Owner>();
        owner.InitNew("You");
        owner.home = home;
        owner.Changed += () => events.Add("Changed");
        owner.AnimalsChanged += () => events.Add("AnimalsChanged");
        owner.LeveledUp += (levels, power) => events.Add($"LeveledUp({levels},{power})");
        owner.AnimalAdded += a => events.Add($"AnimalAdded({a.uid})");
    }

    /// <summary>Records what the owner tells its base.</summary>
    private sealed class FakeHome : IOwnerHome
    {
        /// <summary>
        /// A sync entry carries the uid of the animal that arrives by a catch or by Place, and -1
        /// when none does, as after a sale or EquipBest.
        /// </summary>
        public readonly List<string> Calls = new();
        public void RefreshBar() => Calls.Add("bar");
        public void RefreshSlots() => Calls.Add("slots");
        public void SyncAnimals(Owner owner, int arrivingUid) => Calls.Add($"sync({arrivingUid})");
    }

    /// <summary>A base in the scene: destroyed, it stops being told anything.</summary>
    private sealed class SceneHome : Component, IOwnerHome
    {
        public int Calls;
        public void RefreshBar() => Calls++;
        public void RefreshSlots() => Calls++;
        public void SyncAnimals(Owner owner, int arrivingUid) => Calls++;
    }

    /// <summary>
    /// Goes through the real AddAnimal, so a catch uses up a uid, takes a slot or an inventory
    /// place and raises events. The species must exist in the configuration; the discovery flag is
    /// dropped.
    /// </summary>
    private AnimalSave Catch(string species, Mutation m = Mutation.Normal, SizeClass s = SizeClass.Normal) =>
        owner.AddAnimal(config.Animal(species)!, m, s, out _);

    /// <summary>
    /// startCash has to be set before InitNew, which copies it into the new state. The 18 power and
    /// 4 slots are also the floors that Load raises a weaker record to.
    /// </summary>
    [Fact]
    public void A_new_owner_starts_with_the_configured_cash_power_slots_and_first_food()
    {
        config.startCash = 25;
        var fresh = new GameObject("rival").AddComponent<Owner>();
        fresh.InitNew("Maya");
        var s = fresh.S;
        Assert.Equal(("Maya", 25.0, 18, 4, 1, 0, 1), (s.name, s.cash, s.throwPower, s.plotSlots, s.level, s.barTier, s.nextUid));
        Assert.Equal(["seed"], s.ownedFoods);
        Assert.Equal("seed", s.equippedFood);
        Assert.Equal(0, fresh.IncomePerSecond);
        Assert.Equal("bar0", fresh.Bar!.id);
        Assert.Equal("bar1", fresh.NextBar!.id);
        Assert.Equal(5, fresh.XpNeeded);
    }

    /// <summary>
    /// The rows are short by 0.0000005, 0.000001 and 0.0000015, and the last is too much. The
    /// balance is not rounded up to zero: the first row ends at about -0.0000005. CanAfford and
    /// TrySpend have to agree, or a purchase shown as possible would fail.
    /// </summary>
    [Theory]
    [InlineData(99.9999995, true)]
    [InlineData(99.999999, true)]
    [InlineData(99.9999985, false)]
    public void Spending_allows_a_millionth_below_the_price(double cash, bool spent)
    {
        owner.S.cash = cash;
        Assert.Equal(spent, owner.CanAfford(100));
        Assert.Equal(spent, owner.TrySpend(100));
        Assert.Equal(spent ? cash - 100 : cash, owner.S.cash);
        Assert.Equal(spent ? ["Changed"] : [], events);
    }

    /// <summary>
    /// NaN needs its own row because comparisons such as price &lt; 0 are false for it, and
    /// subtracting it would leave the cash at NaN for good.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(double.NaN)]
    public void Spending_refuses_a_negative_or_broken_price(double price)
    {
        owner.S.cash = 50;
        Assert.False(owner.TrySpend(price));
        Assert.Equal(50, owner.S.cash);
        Assert.Empty(events);
    }

    /// <summary>
    /// NaN or infinity in the balance would survive later additions, so both are refused on
    /// arrival. A refused amount raises no event, an accepted one raises one.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(-5, 10)]
    [InlineData(double.NaN, 10)]
    [InlineData(double.PositiveInfinity, 10)]
    [InlineData(2.5, 12.5)]
    public void Cash_arrives_only_in_positive_finite_amounts(double amount, double cash)
    {
        owner.S.cash = 10;
        owner.AddCash(amount);
        Assert.Equal(cash, owner.S.cash);
        Assert.Equal(cash > 10 ? 1 : 0, events.Count);
    }

    /// <summary>
    /// A refused amount raises no Changed, unlike a valid amount that is merely too small for a
    /// level.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void Xp_that_is_not_a_positive_finite_amount_changes_nothing(double xp)
    {
        Assert.Equal(0, owner.AddXp(xp));
        Assert.Equal((1, 0.0, 18), (owner.S.level, owner.S.xp, owner.S.throwPower));
        Assert.Empty(events);
    }

    /// <summary>
    /// The levels here cost 5, 7 and 9 XP and the rest carries over: 13 - 5 - 7 leaves 1 at level
    /// 3. Each level adds 5 throw power, so two give 18 + 10 = 28. Levels gained in one call share
    /// a single LeveledUp with the totals, raised before Changed.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 1, 4, 18)]
    [InlineData(5, 1, 2, 0, 23)]
    [InlineData(13, 2, 3, 1, 28)]
    [InlineData(21, 3, 4, 0, 33)]
    public void Xp_raises_levels_and_throw_power(double xp, int levels, int level, double left, int power)
    {
        Assert.Equal(levels, owner.AddXp(xp));
        Assert.Equal((level, left, power), (owner.S.level, owner.S.xp, owner.S.throwPower));
        Assert.Equal(levels > 0 ? [$"LeveledUp({levels},{levels * 5})", "Changed"] : ["Changed"], events);
    }

    /// <summary>
    /// The cap bounds the work of one call and the unspent XP stays stored. That is why the second
    /// call, which adds just 1, gains another thousand levels.
    /// </summary>
    [Fact]
    public void One_call_raises_at_most_a_thousand_levels_and_keeps_the_rest()
    {
        Assert.Equal(1000, owner.AddXp(1e300));
        Assert.Equal(1001, owner.S.level);
        Assert.Equal(18 + 5000, owner.S.throwPower);
        Assert.True(owner.S.xp > 1e299);
        Assert.Equal(1000, owner.AddXp(1));
    }

    /// <summary>
    /// The two bars cost 5500 together, so 6000 leaves 500. At the last tier NextBar is null, and a
    /// further purchase returns false without an event or a call to the base.
    /// </summary>
    [Fact]
    public void Bars_are_bought_one_tier_at_a_time_up_to_the_last()
    {
        owner.S.cash = 400;
        Assert.False(owner.BuyNextBar());
        Assert.Empty(events);
        owner.S.cash = 6000;
        Assert.True(owner.BuyNextBar());
        Assert.True(owner.BuyNextBar());
        Assert.Equal(2, owner.S.barTier);
        Assert.Equal(500, owner.S.cash);
        Assert.Null(owner.NextBar);
        Assert.False(owner.BuyNextBar());
        Assert.Equal(["bar", "bar"], home.Calls);
        Assert.Equal(["Changed", "Changed", "Changed", "Changed"], events); // each spend, then each purchase
    }

    [Fact]
    public void Foods_are_bought_once_equipped_at_once_and_only_owned_ones_can_be_equipped()
    {
        var berry = config.foods[1];
        var cake = config.foods[2];
        // NextFoodIndex is the configuration index of the next food not yet owned, or -1 once
        // nothing is left to buy.
        Assert.Equal(1, owner.NextFoodIndex());
        Assert.False(owner.BuyFood(berry));
        owner.S.cash = 150;
        Assert.True(owner.BuyFood(berry));
        Assert.False(owner.BuyFood(berry));
        Assert.False(owner.BuyFood(null));
        Assert.Equal(50, owner.S.cash);
        Assert.Equal(["seed", "berry"], owner.S.ownedFoods);
        Assert.Same(berry, owner.EquippedFood);
        Assert.Equal(2, owner.NextFoodIndex());

        // Equipping a food that is not owned is ignored without an exception, so berry stays.
        // Going back to seed changes only what is equipped; berry remains owned.
        owner.EquipFood(cake);
        Assert.Same(berry, owner.EquippedFood);
        owner.EquipFood(config.foods[0]);
        Assert.Equal("seed", owner.S.equippedFood);
        Assert.True(owner.OwnsFood(berry));
        Assert.False(owner.OwnsFood(cake));

        owner.S.cash = 1000;
        owner.BuyFood(cake);
        Assert.Equal(-1, owner.NextFoodIndex());
    }

    /// <summary>
    /// Five catches meet four slots, so the fifth gets slot -1, the mark of an animal waiting in
    /// the inventory. Waiting animals earn nothing: five mice give 4 per second. FreeSlot also
    /// answers -1 when the ranch is full.
    /// </summary>
    [Fact]
    public void Catches_take_the_lowest_free_slot_then_wait_in_the_inventory()
    {
        // A fixed time lets obtainedTicks be compared exactly. The override is static and would
        // outlive this test, so the last line takes it out again.
        var now = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        Clock.SetUtcNow(() => now);
        for (int i = 0; i < 5; i++) Catch("mouse");
        Assert.Equal([0, 1, 2, 3, -1], owner.S.animals.Select(a => a.slot));
        Assert.Equal([1, 2, 3, 4, 5], owner.S.animals.Select(a => a.uid));
        Assert.Equal(6, owner.S.nextUid);
        Assert.Equal(4, owner.PlacedCount);
        Assert.Equal(1, owner.InventoryCount());
        Assert.Equal(4, owner.IncomePerSecond);
        Assert.Equal(-1, owner.FreeSlot());
        Assert.All(owner.S.animals, a => Assert.Equal(now.Ticks, a.obtainedTicks));
        Clock.SetUtcNow(null);
    }

    /// <summary>
    /// Gold multiplies the fox's 10 by 1.5, giving 15. The base gets a single sync with the
    /// newcomer's uid.
    /// </summary>
    [Fact]
    public void A_catch_raises_added_then_animals_changed_then_changed_and_tells_the_base_who_arrives()
    {
        var a = Catch("fox", Mutation.Gold);
        Assert.Equal(["AnimalAdded(1)", "AnimalsChanged", "Changed"], events);
        Assert.Equal(["sync(1)"], home.Calls);
        Assert.Equal(15, owner.IncomePerSecond);
        Assert.Equal(Mutation.Gold, a.mutation);
    }

    [Fact]
    public void Discoveries_are_recorded_once_in_order()
    {
        owner.AddAnimal(config.Animal("fox")!, Mutation.Normal, SizeClass.Normal, out bool first);
        owner.AddAnimal(config.Animal("mouse")!, Mutation.Normal, SizeClass.Normal, out bool second);
        owner.AddAnimal(config.Animal("fox")!, Mutation.Normal, SizeClass.Normal, out bool again);
        Assert.Equal((true, true, false), (first, second, again));
        Assert.Equal(["fox", "mouse"], owner.S.discovered);
    }

    [Fact]
    public void A_full_inventory_sells_its_weakest_animal_before_keeping_a_new_catch()
    {
        // Lowered so that a few catches fill the inventory. Placed animals do not count towards
        // it: after the four rabbits it is still empty.
        config.inventoryCapacity = 3;
        for (int i = 0; i < 4; i++) Catch("rabbit");     // slots 0-3
        Catch("fox");                                    // uid 5, inventory
        Catch("mouse");                                  // uid 6, inventory, the weakest
        Catch("mouse", Mutation.Gold);                   // uid 7, inventory
        events.Clear();
        home.Calls.Clear();

        // The inventory earns 10, 1 and 1.5 for uids 5, 6 and 7, so 6 goes. The sale finishes,
        // with its own events and sync(-1), before the newcomer is announced.
        var newcomer = Catch("mouse");                   // uid 8: inventory full, sells uid 6 first
        Assert.Null(owner.FindAnimal(6));
        Assert.NotNull(owner.FindAnimal(8));
        Assert.Equal(3, owner.InventoryCount());
        Assert.Equal(40, owner.S.cash);                  // 1/s × 40 s
        Assert.Equal(["AnimalsChanged", "Changed", "AnimalAdded(8)", "AnimalsChanged", "Changed"], events);
        Assert.Equal(["sync(-1)", "sync(8)"], home.Calls);
        Assert.Equal(-1, newcomer.slot);
    }

    /// <summary>
    /// The three mice earn the same, so only the order decides. Uid 7 is as weak as the others but
    /// stays, because room is made before it joins. Picking the last of the equals would leave 5
    /// and 7 instead.
    /// </summary>
    [Fact]
    public void The_weakest_sale_picks_the_first_of_equal_incomes_and_never_the_newcomer()
    {
        config.inventoryCapacity = 2;
        for (int i = 0; i < 4; i++) Catch("fox");
        Catch("mouse");     // uid 5
        Catch("mouse");     // uid 6
        Catch("mouse");     // uid 7: both 5 and 6 are equally weak, the first goes
        Assert.Equal([6, 7], owner.S.animals.Where(a => a.slot < 0).Select(a => a.uid));
    }

    /// <summary>
    /// Diamond multiplies the fox's 10 by 5, and 50 × 40 s = 2000. Sell returns what it paid, which
    /// is 0 for an unknown uid.
    /// </summary>
    [Fact]
    public void Selling_pays_forty_seconds_of_income_and_an_unknown_uid_changes_nothing()
    {
        var fox = Catch("fox", Mutation.Diamond);
        events.Clear();
        home.Calls.Clear();
        Assert.Equal(0, owner.Sell(999));
        Assert.Empty(events);
        Assert.Equal(2000, owner.Sell(fox.uid));
        Assert.Equal(2000, owner.S.cash);
        Assert.Empty(owner.S.animals);
        Assert.Equal(0, owner.IncomePerSecond);
        Assert.Equal(["AnimalsChanged", "Changed"], events);
        Assert.Equal(["sync(-1)"], home.Calls);
    }

    /// <summary>
    /// The fox starts in slot 0 and the mouse in slot 1. Only the two real moves leave a trace: one
    /// pair of events and one sync each. The calls that change nothing are silent, and Place
    /// reports them with false.
    /// </summary>
    [Fact]
    public void Picking_up_and_placing_move_an_animal_between_its_slot_and_the_inventory()
    {
        var a = Catch("fox");
        var b = Catch("mouse");
        events.Clear();
        home.Calls.Clear();

        owner.PickUp(a.uid);
        Assert.Equal(-1, a.slot);
        Assert.Equal(1, owner.IncomePerSecond);
        owner.PickUp(a.uid);                      // already waiting: nothing
        owner.PickUp(404);
        Assert.False(owner.Place(b.uid));         // already placed
        Assert.False(owner.Place(404));
        Assert.True(owner.Place(a.uid));
        Assert.Equal(0, a.slot);                  // the lowest free slot
        Assert.Equal(11, owner.IncomePerSecond);
        Assert.Equal(["AnimalsChanged", "Changed", "AnimalsChanged", "Changed"], events);
        Assert.Equal(["sync(-1)", $"sync({a.uid})"], home.Calls);

        // Two of these mice take slots 2 and 3 and the third waits. Picking up b frees slot 1, the
        // rabbit takes it, and the ranch is full again when b asks for a place.
        for (int i = 0; i < 3; i++) Catch("mouse");
        owner.PickUp(b.uid);
        Catch("rabbit");                          // takes b's slot
        Assert.False(owner.Place(b.uid));         // no free slot left
    }

    [Fact]
    public void A_slot_upgrade_places_waiting_animals_oldest_first()
    {
        for (int i = 0; i < 7; i++) Catch("mouse");
        // Exactly the price of two upgrades, the second costing seven times the first, so the cash
        // ends at 0. The first Changed below comes from the payment, the pair after it from
        // placing the animal.
        owner.S.cash = 5760 + 40320;
        events.Clear();
        home.Calls.Clear();

        Assert.True(owner.BuyPlotUpgrade());
        Assert.Equal(5, owner.S.plotSlots);
        Assert.Equal(4, owner.S.animals[4].slot);
        Assert.Equal(-1, owner.S.animals[5].slot);
        Assert.Equal(5, owner.IncomePerSecond);
        Assert.Equal(["Changed", "AnimalsChanged", "Changed"], events);
        // The slots are refreshed before the sync, so the base knows the new slot by the time an
        // animal is put in it.
        Assert.Equal(["slots", "sync(-1)"], home.Calls);

        Assert.True(owner.BuyPlotUpgrade());
        Assert.Equal(5, owner.S.animals[5].slot);
        Assert.Equal(0, owner.S.cash);
        Assert.False(owner.BuyPlotUpgrade());     // 282,240 needed
    }

    /// <summary>
    /// At 10 slots no amount of cash buys more. From 9, a step of 3 would reach 12 and is cut to
    /// 10, yet still counts as a purchase.
    /// </summary>
    [Fact]
    public void Slot_upgrades_stop_at_the_maximum()
    {
        owner.S.plotSlots = 10;
        owner.S.cash = 1e12;
        Assert.False(owner.BuyPlotUpgrade());
        owner.S.plotSlots = 9;
        config.slotsPerPlotUpgrade = 3;
        Assert.True(owner.BuyPlotUpgrade());
        Assert.Equal(10, owner.S.plotSlots);
    }

    [Fact]
    public void Equip_best_gives_the_best_earners_the_first_slots()
    {
        Catch("mouse");
        Catch("mouse");
        Catch("rabbit");
        Catch("mouse");
        Catch("fox");                              // inventory
        Catch("rabbit", Mutation.Rainbow);         // inventory, 40/s
        events.Clear();
        home.Calls.Clear();

        // Placed and waiting animals are ranked together: the rainbow rabbit with 4 × 10 = 40, the
        // fox, the plain rabbit and one mouse fill slots 0 to 3, in total 55. The whole reshuffle
        // raises one pair of events and one sync.
        owner.EquipBest();
        var bySlot = owner.S.animals.Where(a => a.slot >= 0).OrderBy(a => a.slot).Select(a => Economy.AnimalIncome(a));
        Assert.Equal([40.0, 10, 4, 1], bySlot);
        Assert.Equal(2, owner.InventoryCount());
        Assert.Equal(55, owner.IncomePerSecond);
        Assert.Equal(["AnimalsChanged", "Changed"], events);
        Assert.Equal(["sync(-1)"], home.Calls);
    }

    /// <summary>
    /// Load repairs the given object in place and keeps it as S. Power 3 rises to 18 and 2 slots to
    /// 4, while bar tier 9 drops to 2, the last one. Cake is equipped but not owned, so the owned
    /// berry replaces it.
    /// </summary>
    [Fact]
    public void Loading_a_record_repairs_slots_foods_power_and_unknown_species()
    {
        var state = new OwnerState
        {
            throwPower = 3,
            plotSlots = 2,
            barTier = 9,
            ownedFoods = ["berry"],
            equippedFood = "cake",
            nextUid = 2,
        };
        // The fox comes first in the list and keeps slot 2. The mouse claiming the same slot and
        // the rabbit in slot 7, outside the four slots, go to the inventory. The dodo is unknown
        // and dropped, and its uid does not count: nextUid becomes 9 + 1, not 13.
        state.animals.Add(new AnimalSave { uid = 4, speciesId = "fox", slot = 2 });
        state.animals.Add(new AnimalSave { uid = 9, speciesId = "mouse", slot = 2 });
        state.animals.Add(new AnimalSave { uid = 12, speciesId = "dodo", slot = 0 });
        state.animals.Add(new AnimalSave { uid = 5, speciesId = "rabbit", slot = 7 });

        owner.Load(state);
        Assert.Same(state, owner.S);
        Assert.Equal((18, 4, 2), (state.throwPower, state.plotSlots, state.barTier));
        Assert.Equal("berry", state.equippedFood);
        Assert.Equal([(4, 2), (9, -1), (5, -1)], state.animals.Select(a => (a.uid, a.slot)));
        Assert.Equal(10, state.nextUid);
        Assert.Equal(10, owner.IncomePerSecond);
        // Load tells neither listeners nor base, so a caller that shows the owner has to refresh
        // by itself.
        Assert.Empty(events);
        Assert.Empty(home.Calls);
    }

    /// <summary>
    /// The first holder of a uid keeps it. Fresh ones start above the highest in the whole list, so
    /// the second 3 becomes 6 and not 4 or 5, the last becomes 7, and nextUid ends at 8. The saved
    /// nextUid of 2 would have handed out taken uids. A bestBiome of 40 is cut to 1.
    /// </summary>
    [Fact]
    public void Loading_a_record_with_repeated_uids_gives_the_repeats_fresh_ones()
    {
        var state = new OwnerState { throwPower = 50, nextUid = 2, bestBiome = 40 };
        foreach (var uid in new[] { 3, 3, 5, 3 })
            state.animals.Add(new AnimalSave { uid = uid, speciesId = "mouse" });
        owner.Load(state);
        Assert.Equal([3, 6, 5, 7], state.animals.Select(a => a.uid));
        Assert.Equal(8, state.nextUid);
        Assert.Equal(1, state.bestBiome);
    }

    /// <summary>
    /// List and name are repaired together, since the equipped food has to be one of the owned
    /// ones.
    /// </summary>
    [Fact]
    public void Loading_a_record_without_foods_gives_it_the_first_food()
    {
        var state = new OwnerState { throwPower = 50, ownedFoods = [], equippedFood = "" };
        owner.Load(state);
        Assert.Equal(["seed"], state.ownedFoods);
        Assert.Equal("seed", state.equippedFood);
    }

    /// <summary>
    /// Nulls get usable values, NaN cash becomes 0 and level -4 becomes 1, while the 5000 slots
    /// stay because Load does not cut slots down.
    /// </summary>
    [Fact]
    public void Loading_a_hand_edited_record_never_breaks_the_owner()
    {
        var state = new OwnerState
        {
            name = null!,
            cash = double.NaN,
            level = -4,
            throwPower = 100,
            plotSlots = 5000,
            ownedFoods = null!,
            equippedFood = null!,
            discovered = null!,
            animals = [null!, new AnimalSave { uid = 3, speciesId = null! }],
        };
        // These 300 animals share one uid, and their mutations run from 0 to 8, sizes down to -299
        // and slots from -2 to 12. Each slot from 0 up is thus claimed by twenty animals, of which
        // one may keep it.
        for (int i = 0; i < 300; i++)
            state.animals.Add(new AnimalSave { uid = 7, speciesId = i == 150 ? "owl" : "mouse", mutation = (Mutation)(i % 9), size = (SizeClass)(-i), slot = i % 15 - 2 });
        // No int is greater than int.MaxValue, so this entry tests that the counter still ends up
        // above each uid in the list.
        state.animals.Add(new AnimalSave { uid = int.MaxValue, speciesId = "fox" });

        owner.Load(state);
        var s = owner.S;
        Assert.Equal(("You", 0.0, 1, 5000), (s.name, s.cash, s.level, s.plotSlots));
        Assert.Equal("seed", s.equippedFood);
        Assert.Equal(301, s.animals.Count);   // only the two broken entries go
        Assert.Equal(s.animals.Count, s.animals.Select(a => a.uid).Distinct().Count());
        Assert.All(s.animals, a => Assert.True(a.uid < s.nextUid));
        Assert.All(s.animals, a => Assert.InRange((int)a.mutation, 0, 3));
        Assert.All(s.animals, a => Assert.InRange((int)a.size, 0, 7));
        var slots = s.animals.Where(a => a.slot >= 0).Select(a => a.slot).ToList();
        Assert.Equal(slots.Count, slots.Distinct().Count());
        Assert.All(slots, x => Assert.InRange(x, 0, 12));

        // And the owner works on from there.
        var caught = Catch("rabbit");
        // The catch took the old nextUid and moved it on by one. With 5000 slots, EquipBest then
        // has room for all 301 + 1 animals.
        Assert.Equal(s.nextUid - 1, caught.uid);
        owner.EquipBest();
        Assert.Equal(302, owner.PlacedCount);
    }

    // Play takes the inventory past its capacity: fill the ranch and the inventory, pick every placed animal up,
    // catch the ranch full again, and again. The load must keep every one of them.
    [Fact]
    public void Loading_keeps_an_inventory_that_play_took_past_its_capacity()
    {
        int slots = owner.S.plotSlots;
        for (int i = 0; i < slots + config.inventoryCapacity; i++) Catch("mouse");
        // A round moves the four placed animals to the inventory and fills their slots with
        // rabbits. PickUp does not enforce the capacity, and a catch that finds a free slot sells
        // nothing, so three rounds add 12 waiting animals.
        for (int round = 0; round < 3; round++)
        {
            // ToList fixes the selection before PickUp starts changing the slots that the filter
            // reads.
            foreach (var a in owner.S.animals.Where(a => a.slot >= 0).ToList()) owner.PickUp(a.uid);
            for (int i = 0; i < slots; i++) Catch("rabbit");
        }
        int count = owner.S.animals.Count, waiting = config.inventoryCapacity + 3 * slots;
        Assert.Equal(waiting + slots, count);
        Assert.Equal(waiting, owner.InventoryCount());
        // Guards the test itself: the excess of 12 has to be larger than maxPlotSlots, or a load
        // that trims to capacity plus slots would pass unnoticed.
        Assert.True(waiting > config.inventoryCapacity + config.maxPlotSlots);

        var again = new GameObject("restarted").AddComponent<Owner>();
        again.Load(Json.FromJson<OwnerState>(Json.ToJson(owner.S)));
        Assert.Equal(count, again.S.animals.Count);
        Assert.Equal(waiting, again.InventoryCount());
        Assert.Equal(owner.IncomePerSecond, again.IncomePerSecond);
    }

    /// <summary>
    /// Load does not fill the free slots, so the whole list counts as waiting, two over the limit.
    /// The rabbit is the very last entry and still stays, so the list is not simply cut at its end.
    /// </summary>
    [Fact]
    public void Only_a_list_no_player_could_gather_loses_its_weakest_waiting_animals()
    {
        var state = new OwnerState { throwPower = 50, plotSlots = 4 };
        for (int i = 0; i < SaveManager.MaxUnplacedAnimals + 2; i++)
            state.animals.Add(new AnimalSave { uid = i + 1, speciesId = i == 7 ? "owl" : "mouse", slot = -1 });
        state.animals[^1].speciesId = "rabbit";
        owner.Load(state);
        Assert.Equal(SaveManager.MaxUnplacedAnimals, owner.InventoryCount());
        Assert.Contains(state.animals, a => a.speciesId == "owl");
        Assert.Contains(state.animals, a => a.speciesId == "rabbit");
    }

    [Theory]
    [InlineData(12, 10, 12)]             // a content update lowered the maximum: the paid slots stay
    [InlineData(2, 10, 4)]               // below the start: raised
    [InlineData(int.MaxValue, 10, int.MaxValue)]
    public void Loading_only_ever_raises_the_slots_and_purchases_stop_at_the_maximum(int saved, int max, int loaded)
    {
        config.maxPlotSlots = max;
        var state = new OwnerState { throwPower = 50, plotSlots = saved, cash = 1e12 };
        // Slot 11 exists only with more than 11 slots. In the row that loads 4, the fox goes to
        // the inventory, the purchase below puts it into slot 0, and FreeSlot answers 1. In the
        // other rows it keeps slot 11 and slot 0 is free. The purchase therefore has to come
        // before the FreeSlot check.
        state.animals.Add(new AnimalSave { uid = 1, speciesId = "fox", slot = 11 });
        owner.Load(state);
        Assert.Equal(loaded, owner.S.plotSlots);
        Assert.Equal(saved >= max, !owner.BuyPlotUpgrade());
        if (saved >= max) Assert.Equal(1e12, owner.S.cash);
        // A huge plot still finds its free slot at once.
        Assert.Equal(loaded > 11 ? 0 : 1, owner.FreeSlot());
        Assert.True(Catch("mouse").slot >= 0);
    }

    /// <summary>
    /// A level adds 5, so from int.MaxValue - 3 a single one passes the top, where plain int
    /// addition would wrap to a negative power. The levels themselves are still gained.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 3, 1e9, int.MaxValue)]
    [InlineData(int.MaxValue, 5, int.MaxValue)]
    public void Throw_power_from_level_ups_saturates_instead_of_wrapping(int power, double xp, int expected)
    {
        owner.S.throwPower = power;
        Assert.True(owner.AddXp(xp) > 0);
        Assert.Equal(expected, owner.S.throwPower);
    }

    [Fact]
    public void A_destroyed_base_is_no_longer_told_anything()
    {
        var baseObject = new GameObject("base");
        var sceneHome = baseObject.AddComponent<SceneHome>();
        owner.home = sceneHome;
        Catch("mouse");
        Assert.Equal(1, sceneHome.Calls);
        // Destroying the object does not clear the reference the owner holds, so the owner has to
        // find out that the base is gone. The cash covers both purchases, which gives all three
        // kinds of base call a chance to slip through.
        EngineObject.Destroy(baseObject);
        Catch("mouse");
        owner.S.cash = 1e9;
        owner.BuyNextBar();
        owner.BuyPlotUpgrade();
        Assert.Equal(1, sceneHome.Calls);

        // Having no base at all is allowed too: the catch still joins the list.
        owner.home = null;
        Catch("mouse");
        Assert.Equal(3, owner.S.animals.Count);
    }
}
