using Engine;
using Engine.Navigation;
using Game.Tests.Scenes;
using ZOQ;
using State = ZOQ.AIPlayer.State;

namespace Game.Tests.AI;

/// <summary>The rivals in the real gameplay scene: their whole loop, the decisions that matter, and the ways out
/// of every state that could otherwise hold them.</summary>
public sealed class RivalTests : IDisposable
{
    private readonly GamePlayWorld world = new();

    public void Dispose()
    {
        Runtime.Sampler = null;
        world.Dispose();
    }

    /// <summary>
    /// True when order occurs within states in sequence, with other states allowed in between. One
    /// pass is enough, as k moves on only when the next wanted state turns up: Idle, Train, Idle
    /// matches the order Train, Idle. A state listed twice must be visited twice.
    /// </summary>
    private static bool Visited(List<State> states, params State[] order)
    {
        int k = 0;
        foreach (var s in states)
            if (k < order.Length && s == order[k]) k++;
        return k == order.Length;
    }

    [Fact]
    public void Rivals_Train_Throw_Collect_Manage_AndBuy_OnTheirOwn()
    {
        world.Load();
        // A food is sent again for a later throw: a flight is the food and where it is going.
        var flights = new HashSet<(FoodProjectile food, System.Numerics.Vector3 to)>();
        int frame = 0;
        world.Run(240, () =>
        {
            if (++frame % 5 == 0)
                foreach (var p in Runtime.FindObjectsOfType<FoodProjectile>())
                    if (p.Flying) flights.Add((p, p.to));
            return false;
        });

        Assert.Empty(world.Errors);
        Assert.Equal(4, world.Rivals.Count());
        foreach (var ai in world.Rivals)
        {
            var states = world.States[ai];
            Assert.True(ai.trainSessions > 0, $"{ai.owner!.S.name} trained");
            Assert.True(ai.throwsDone > 0, $"{ai.owner.S.name} threw");
            // Collecting is set and left within one step of the throw, so no frame sees it.
            Assert.True(Visited(states, State.NavigateToThrowPosition, State.ThrowFood, State.WaitForAnimal,
                State.ReturnToBase, State.ManageAnimals), $"{ai.owner.S.name}: {string.Join(",", states)}");
            Assert.Equal(ai.throwsDone, ai.owner.S.totalThrows);
            Assert.True(ai.owner.S.animals.Count > 0);
            Assert.Same(world.Manager.bases[world.Manager.aiPlayers.IndexOf(ai) + 1], ai.owner.home);
        }
        Assert.True(world.Rivals.Sum(a => a.purchasesDone) > 0, "someone bought something");
        Assert.Contains(world.Rivals, a => a.lastPurchase.Length > 0 && world.States[a].Contains(State.PurchaseUpgrade));
        // Every throw is seen in flight down the lane, and nothing is left lying about afterwards.
        Assert.True(flights.Count >= world.Rivals.Sum(a => a.throwsDone) - 4);
        Assert.All(flights, f => Assert.True(f.to.Z > WorldLayout.ThrowLineZ));
    }

    /// <summary>A minute of the rivals' play, from half a minute in (every piece of the frame counted), or from the
    /// scene's first frame (their first throws, rolls and catches included; the rivals' own pieces counted, as the
    /// interface and the ad kit settle in their first seconds); with every species Epic each catch is announced too.</summary>
    [Theory]
    [InlineData(30, false)]
    [InlineData(0, true)]
    public void TheRivalsThrowsAllocateNothing_FromThePadToTheLanding(float after, bool epic)
    {
        if (epic)
            foreach (var a in world.Config.allAnimals) a.rarity = Rarity.Epic;
        world.Load();
        world.Run(after);
        var stats = new FrameStats { WarmupFrames = 0 };
        var seen = world.Rivals.ToDictionary(a => a, a => a.state);
        int starts = 0, releases = 0, flying = 0, announced = 0, adBreaks = InapLoop.Instance!.adcount;
        int caughtBefore = world.Rivals.Sum(a => a.throwsDone), boughtBefore = world.Rivals.Sum(a => a.purchasesDone);
        var allocating = new List<string>();
        var adKit = new AdKitHandOver();
        Runtime.Sampler = adKit;
        for (int frame = 0; frame < 60 * 30; frame++) // a minute
        {
            stats.BeginFrame(); // clears the frame's mark
            adKit.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            Runtime.Step(1f / 30f);
            long used = after > 0 ? GC.GetAllocatedBytesForCurrentThread() - before - adKit.Bytes : adKit.RivalBytes;
            // Catches, sales, purchases and the ad break included, only a save's and a new model's frame may allocate.
            bool steady = FrameStats.MarkOfThisFrame == null;
            stats.EndFrame();
            foreach (var ai in world.Rivals)
            {
                if (ai.state == seen[ai]) continue;
                if (ai.state == State.ThrowFood) starts++;
                if (ai.state == State.WaitForAnimal) releases++;
                seen[ai] = ai.state;
            }
            if (world.Rivals.Any(a => a.state == State.WaitForAnimal)) flying++;
            if (UIManager.I!.ToastTexts.Any(t => t.Contains(" caught a ", StringComparison.Ordinal))) announced++;
            if (used > 0 && steady) allocating.Add($"frame {frame}: {used} B ({adKit.Others})");
        }
        int catches = world.Rivals.Sum(a => a.throwsDone) - caughtBefore;
        int purchases = world.Rivals.Sum(a => a.purchasesDone) - boughtBefore;
        Assert.Empty(world.Errors);
        Assert.True(starts >= 3 && releases >= 3 && flying > 60, $"{starts} throws, {releases} releases, {flying} frames of flight");
        Assert.True(catches >= 2 && purchases >= 1, $"{catches} catches, {purchases} purchases");
        Assert.Equal(epic, announced > 0);
        Assert.True(InapLoop.Instance.adcount > adBreaks, "an ad break fell within the minute");
        Assert.True(allocating.Count == 0, string.Join(", ", allocating));
    }

    /// <summary>What the ad kit allocated as its answers came in: they arrive from its own threads on the wall clock
    /// (its start-up's at no fixed frame), and the ad kit's tests measure them on a clock of their own. The ad break's
    /// countdown is the game's and counts. Also what the rivals' own pieces allocated, and the frame's other
    /// allocating pieces for the failure's message.</summary>
    private sealed class AdKitHandOver : IFrameSampler
    {
        public long Bytes, RivalBytes;
        private readonly (Type type, long bytes)[] others = new (Type, long)[8];
        private int otherCount;

        public void Add(object source, FrameSlice slice, long ticks, long bytes)
        {
            if (bytes == 0) return;
            var ns = source.GetType().Namespace ?? "";
            bool adKit = source is MainThread or ZOQ.AdsManager or Services.Ads.AdOverlay
                || (source is not InapLoop && (ns == "" || ns.StartsWith("Services", StringComparison.Ordinal)));
            if (adKit) Bytes += bytes;
            else if (otherCount < others.Length) others[otherCount++] = (source.GetType(), bytes);
            if (source is AIPlayer or FoodProjectile or AnimalAgent) RivalBytes += bytes;
        }

        public void Clear()
        {
            Bytes = RivalBytes = 0;
            otherCount = 0;
        }

        public string Others => string.Join(" ", others.Take(otherCount).Select(o => $"{o.type.Name} {o.bytes} B"));
    }

    /// <summary>The player's catch on a plot that has had one (its lists have room, its animal's model waits among
    /// the spares, its record among the records made with the owner's) allocates nothing: the walk-in and the plot
    /// label make nothing either.</summary>
    [Fact]
    public void ACatchOnAPlotThatHadOne_AllocatesNothing()
    {
        world.Load();
        var owner = world.Manager.player!;
        var home = Assert.IsType<Base>(owner.home);
        Assert.True(home.entrance.IsAlive() && home.plotLabel.IsAlive(), "the plot has an entrance and a plot label");
        // The record's lists have room for a full plot and inventory and every species, whoever owns them.
        foreach (var o in world.Rivals.Select(a => a.owner!).Append(owner))
        {
            Assert.True(o.S.animals.Capacity > world.Config.maxPlotSlots + world.Config.inventoryCapacity, $"{o.S.name}'s animals");
            Assert.True(o.S.discovered.Capacity >= world.Config.allAnimals.Count, $"{o.S.name}'s discoveries");
        }
        var species = world.Config.allAnimals[0];
        owner.Sell(owner.AddAnimal(species, Mutation.Normal, SizeClass.Normal, out _).uid); // the first catch and its sale

        long before = GC.GetAllocatedBytesForCurrentThread();
        var caught = owner.AddAnimal(species, Mutation.Normal, SizeClass.Normal, out _);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(home.Agents[caught.uid].WalkingIn, "the animal walks in");
        Assert.Equal(0, used);
    }

    /// <summary>A purchase that makes no new model allocates nothing: the next food goes into a record loaded from a
    /// save with no room to spare, more slots rewrite the plot sign's label in place.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APurchaseWithoutANewModel_AllocatesNothing(bool slots)
    {
        world.Load();
        var owner = world.Manager.aiPlayers[0].owner!;
        var foods = world.Config.foods;
        var saved = new OwnerState
        {
            name = owner.S.name, cash = 1e15, throwPower = owner.S.throwPower, plotSlots = world.Config.startPlotSlots,
            ownedFoods = new List<string>(2) { foods[0].id, foods[1].id }, equippedFood = foods[1].id,
        };
        owner.Load(saved);
        var home = Assert.IsType<Base>(owner.home);
        string? label = home.plotLabel!.last;

        long before = GC.GetAllocatedBytesForCurrentThread();
        bool bought = slots ? owner.BuyPlotUpgrade() : owner.BuyFood(foods[2]);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(bought);
        if (slots) Assert.NotEqual(label, home.plotLabel.last);
        else Assert.Equal(foods[2].id, owner.S.equippedFood);
        Assert.Equal(0, used);
    }

    /// <summary>A rival's catch takes the record of an animal it sold, so the record is no new allocation; the
    /// player's records are always new, since the interface may still show a sold one.</summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ACatchAfterASale_TakesTheSoldRecordOnlyForARival(bool player, bool reused)
    {
        world.Load();
        var owner = player ? world.Manager.player! : world.Manager.aiPlayers[0].owner!;
        var species = world.Config.allAnimals[0];
        var sold = owner.AddAnimal(species, Mutation.Normal, SizeClass.Normal, out _);
        int soldUid = sold.uid;
        owner.Sell(soldUid);
        var caught = owner.AddAnimal(species, Mutation.Gold, SizeClass.Big, out _);
        Assert.Equal(reused, ReferenceEquals(sold, caught));
        Assert.Equal((species.id, Mutation.Gold, SizeClass.Big), (caught.speciesId, caught.mutation, caught.size));
        Assert.Same(caught, Assert.Single(owner.S.animals));
        Assert.NotEqual(soldUid, caught.uid);
    }

    [Theory]
    [InlineData(Rarity.Rare, false)]
    [InlineData(Rarity.Epic, true)]
    public void ACatch_IsAnnounced_FromEpicUp(Rarity rarity, bool announced)
    {
        // Done before Load and with one rarity for all species, so whichever animal is caught
        // first tests the wanted case.
        foreach (var a in world.Config.allAnimals) a.rarity = rarity;
        world.Load();
        world.Run(90, () => world.Rivals.Any(a => a.owner!.S.animals.Count > 0));
        world.Run(0.2f);
        var catcher = world.Rivals.First(a => a.owner!.S.animals.Count > 0);
        Assert.Equal(announced, UIManager.I!.ToastTexts.Any(t => t.StartsWith(catcher.owner!.S.name + " caught a ")));
    }

    /// <summary>Each walk is forced (the profile picks it, the rival has nothing to buy) and blocked: it holds for
    /// its time-out, then the rival is <see cref="State.Idle"/> with its agent free.</summary>
    [Theory]
    [InlineData(State.NavigateToTraining)]
    [InlineData(State.NavigateToThrowPosition)]
    [InlineData(State.ReturnToBase)]
    public void AWalkThatNeverArrives_GivesUp_AndFreesTheAgent(State walk)
    {
        world.Load();
        var ai = world.Manager.aiPlayers[0];
        ai.profile.trainingBias = walk == State.NavigateToTraining ? 1 : 0;
        ai.owner!.S.cash = 0;
        world.Run(90, () => ai.state == walk);
        Assert.Equal(walk, ai.state);
        ai.agent!.Speed = 0; // stands still, as if its way were blocked
        var states = world.States[ai];
        int before = states.Count;
        world.Run(ai.walkTimeout - 2);
        Assert.Equal(before, states.Count);
        world.Run(3, () => ai.state != walk);
        Assert.Equal(new[] { walk, State.Idle }, states.Skip(before - 1));
        Assert.True(ai.agent.Enabled && !ai.agent.IsStopped && !ai.agent.HasPath, "the agent is free, with no path left");
    }

    [Fact]
    public void AThrowIntoABiomeWithoutSpecies_SendsTheRivalBackToIdle_WithNothingLeft()
    {
        foreach (var b in world.Config.biomes) b.animals.Clear();
        world.Load();
        bool TwoCalledOff(AIPlayer a) =>
            world.States[a].Count(st => st == State.WaitForAnimal) >= 2 && a.state != State.WaitForAnimal;
        world.Run(120, () => world.Rivals.Any(TwoCalledOff));
        var thrower = world.Rivals.First(TwoCalledOff);
        Assert.Empty(world.Errors);
        Assert.Empty(thrower.owner!.S.animals);
        Assert.Equal(0, thrower.owner.S.totalThrows); // a throw called off is not counted
        Assert.Equal(0, thrower.throwsDone);
        Assert.DoesNotContain(State.CollectAnimal, world.States[thrower]);
        Assert.True(Runtime.FindObjectsOfType<FoodProjectile>().Count <= world.Rivals.Count(a => a.state == State.WaitForAnimal));
    }

    [Fact]
    public void ABaseWithoutEntrance_EndsTheThrowInIdle()
    {
        world.Load();
        foreach (var b in world.Manager.bases.Skip(1)) EngineObject.Destroy(b.entrance!.GameObject);
        world.Run(120, () => world.Rivals.Any(a => a.owner!.S.animals.Count >= 2));
        Assert.Empty(world.Errors);
        var catcher = world.Rivals.First(a => a.owner!.S.animals.Count >= 2);
        // The pair is listed twice because both throws must end this way, while both catches still
        // count as owned animals.
        Assert.True(Visited(world.States[catcher], State.WaitForAnimal, State.Idle, State.WaitForAnimal, State.Idle),
            string.Join(",", world.States[catcher]));
        Assert.DoesNotContain(State.ReturnToBase, world.States[catcher]);
    }

    [Fact]
    public void ASaveWhileTheFoodFlies_HoldsNoThrowWithoutItsAnimal_AndTheCatchBringsBoth()
    {
        world.Load();
        world.Run(120, () => world.Rivals.Any(a => a.state == State.WaitForAnimal));
        var ai = world.Rivals.First(a => a.state == State.WaitForAnimal);
        int slot = world.Manager.aiPlayers.IndexOf(ai);
        Assert.Empty(ai.owner!.S.animals); // the first throw of a fresh game

        world.Manager.SaveNow();
        SaveManager.Flush();
        var saved = SaveManager.Load(out _)!.ais[slot];
        Assert.Equal(0, saved.totalThrows);
        Assert.Empty(saved.animals);

        world.Run(30, () => ai.owner.S.animals.Count > 0);
        Assert.Equal(1, ai.owner.S.totalThrows);
        Assert.Equal(1, ai.throwsDone);
    }

    [Fact]
    public void AFoodThatNeverLands_CallsTheThrowOff()
    {
        world.Load();
        world.Run(120, () => world.Rivals.Any(a => a.state == State.WaitForAnimal));
        var ai = world.Rivals.First(a => a.state == State.WaitForAnimal);
        // This stops the food of all rivals, so the check for disabled projectiles below also
        // needs the others' to be gone. Food thrown later is enabled and does not match.
        foreach (var p in Runtime.FindObjectsOfType<FoodProjectile>()) p.Enabled = false; // hangs in the air
        world.Run(ai.flightTimeout + 1);
        Assert.NotEqual(State.WaitForAnimal, ai.state);
        Assert.DoesNotContain(Runtime.FindObjectsOfType<FoodProjectile>(true), p => !p.Enabled);
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// Adds enough animals to fill the slots plus the given number, then manages once: 9 waiting
    /// lose 5, 25 lose 20 and 4 lose none. Every second animal is strong and the slots must end up
    /// with strong ones only, so half the total has to cover the slots. With 4 waiting, that holds
    /// for at most 4 plot slots.
    /// </summary>
    [Theory]
    [InlineData(9, 4)]
    [InlineData(25, 5)]
    [InlineData(4, 4)]
    public void Managing_SellsTheWeakestWaitingAnimals(int waiting, int kept)
    {
        world.Load();
        var ai = world.Manager.aiPlayers[0];
        var o = ai.owner!;
        var weak = world.Config.allAnimals.OrderBy(a => a.incomePerSecond).First();
        var strong = world.Config.allAnimals.OrderBy(a => a.incomePerSecond).Last();
        for (int i = 0; i < o.S.plotSlots + waiting; i++)
            o.AddAnimal(i % 2 == 0 ? weak : strong, Mutation.Normal, SizeClass.Normal, out _);
        var before = o.S.animals.ToList();

        ai.ManageAnimals();

        Assert.Equal(kept, o.InventoryCount());
        Assert.Equal(o.S.plotSlots, o.PlacedCount);
        Assert.All(o.S.animals.Where(a => a.slot >= 0), a => Assert.Equal(strong.id, a.speciesId));
        var sold = before.Except(o.S.animals).ToList();
        Assert.Equal(before.Count - o.S.animals.Count, sold.Count);
        // Max throws on an empty sequence, which is what the case with nothing sold would give it.
        if (sold.Count > 0)
            Assert.True(sold.Max(Economy.AnimalIncome) <= o.S.animals.Where(a => a.slot < 0).Min(Economy.AnimalIncome));
    }

    /// <summary>
    /// Pins the cash needed before food is bought: the price itself at a bias of 1, and 2.5 times
    /// the price at 0. For a food costing 100, a bias of 0 refuses 249 and accepts 250, so reaching
    /// the limit exactly is enough.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.0, AIPlayer.Purchase.Food)]
    [InlineData(1.0f, 0.99, AIPlayer.Purchase.None)]
    [InlineData(0.0f, 2.49, AIPlayer.Purchase.None)]
    [InlineData(0.0f, 2.5, AIPlayer.Purchase.Food)]
    public void Purchases_WaitForTheReserveTheSpendingBiasAsks(float spendingBias, double timesPrice, AIPlayer.Purchase expected)
    {
        world.Load();
        var ai = world.Manager.aiPlayers[0];
        ai.profile = new AIProfile { spendingBias = spendingBias };
        var food = world.Config.foods[ai.owner!.NextFoodIndex()];
        ai.owner.S.cash = food.price * timesPrice;
        Assert.Equal(expected, ai.PickPurchase());
    }

    [Fact]
    public void Purchases_FoodBeforeBar_BarBeforePlot_AndMoreSlotsOnlyForWaitingAnimals()
    {
        world.Load();
        var ai = world.Manager.aiPlayers[0];
        var o = ai.owner!;
        ai.profile = new AIProfile { spendingBias = 1 };
        // Large enough that money does not decide, only the order of preference.
        o.S.cash = 1e12;
        Assert.Equal(AIPlayer.Purchase.Food, ai.PickPurchase());
        foreach (var f in world.Config.foods) o.S.ownedFoods.Add(f.id);
        Assert.Equal(AIPlayer.Purchase.Bar, ai.PickPurchase());
        o.S.barTier = world.Config.bars.Count - 1;
        Assert.Equal(AIPlayer.Purchase.None, ai.PickPurchase());
        // Runs up to plotSlots inclusive, so there is one animal more than the slots can hold.
        for (int i = 0; i <= o.S.plotSlots; i++) o.AddAnimal(world.Config.allAnimals[0], Mutation.Normal, SizeClass.Normal, out _);
        Assert.Equal(AIPlayer.Purchase.Plot, ai.PickPurchase());
    }

    [Fact]
    public void ARivalWhoseBarIsTaken_GoesBackToIdle_WithoutTraining()
    {
        world.Load();
        var ai = world.Manager.aiPlayers[0];
        var bar = world.Manager.bases[1].bar!;
        bar.user = world.Manager.player; // someone else hangs there
        world.Run(60);
        Assert.Equal(0, ai.trainSessions);
        // Shows that the rival did set out for the bar, so the missing Train state does not come
        // from never trying.
        Assert.Contains(State.NavigateToTraining, world.States[ai]);
        Assert.DoesNotContain(State.Train, world.States[ai]);
        Assert.True(NavMesh.HasWalkableArea);
    }
}
