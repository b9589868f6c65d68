using Engine;

namespace ZOQ;

/// <summary>One participant, the player or a rival. Wraps the participant's saved record <see cref="S"/>; every
/// change of cash, XP, foods, bar, slots and animals goes through these operations, which keep the record
/// consistent, keep the income current, tell the home base and raise the events.</summary>
public sealed class Owner : Component
{
    /// <summary>Cash comparisons allow this much, so a price met to rounding is met.</summary>
    public const double CashTolerance = 0.000001;

    public bool isPlayer;
    /// <summary>The owner's ranch plot; set when a base binds the owner.</summary>
    public IOwnerHome? home;
    public Transform? throwPad;
    /// <summary>The live record: the same object the save holds.</summary>
    public OwnerState S = new();

    /// <summary>After cash, XP, food, bar, slot or animal changes.</summary>
    public event Action? Changed;
    /// <summary>After the animal list or any slot changes.</summary>
    public event Action? AnimalsChanged;
    /// <summary>When XP raises the level: levels gained, Throw Power gained.</summary>
    public event Action<int, int>? LeveledUp;
    /// <summary>For each newly caught animal.</summary>
    public event Action<AnimalSave>? AnimalAdded;

    // Records waiting for the catches to come: made with the owner's record, as many as its animal list has
    // room for, so a catch takes one instead of making it. A rival's sold animals' records go back in; the
    // player's may still be shown by the interface, so they are left to go, and once the player has caught
    // more than the room its catches make their own.
    private readonly Stack<AnimalSave> spareRecords = new();
    private readonly List<(double income, AnimalSave animal)> ranked = new();

    private static GameConfig C => GameConfig.Current
        ?? throw new InvalidOperationException("No game configuration is loaded");

    /// <summary>Sum of the placed animals' incomes, kept current by every animal change.</summary>
    public double IncomePerSecond { get; private set; }

    /// <summary>The equipped food, or the first food when the id matches none.</summary>
    public FoodDefinition? EquippedFood => C.Food(S.equippedFood);

    public PullUpBarDefinition? Bar
    {
        get
        {
            var bars = C.bars;
            return bars.Count == 0 ? null : bars[Math.Clamp(S.barTier, 0, bars.Count - 1)];
        }
    }

    /// <summary>The bar one tier up, null at the last tier.</summary>
    public PullUpBarDefinition? NextBar
    {
        get
        {
            var bars = C.bars;
            int next = S.barTier + 1;
            return next >= 0 && next < bars.Count ? bars[next] : null;
        }
    }

    public int MaxSlots => S.plotSlots;
    public double XpNeeded => C.XpForLevel(S.level);

    public int PlacedCount
    {
        get
        {
            int n = 0;
            foreach (var a in S.animals) if (a.slot >= 0) n++;
            return n;
        }
    }

    private bool HasHome => home is EngineObject o ? o.IsAlive() : home != null;

    // ---- records ----------------------------------------------------------------------------------

    /// <summary>Gives the owner a fresh record: start cash, power and slots, and the first food.</summary>
    public void InitNew(string displayName)
    {
        var c = C;
        S = new OwnerState
        {
            name = displayName,
            cash = c.startCash,
            throwPower = c.startThrowPower,
            plotSlots = c.startPlotSlots,
        };
        var first = c.Food(null);
        if (first != null)
        {
            S.ownedFoods.Add(first.id);
            S.equippedFood = first.id;
        }
        IncomePerSecond = 0;
        MakeRoom();
    }

    // The lists a catch or a purchase grows get their room with the record: a full plot and inventory, every
    // species discovered and every food owned, so play adds to them without growing them (an edited configuration's huge limits
    // get no more than MaxRoom, past which the list grows as play fills it).
    private const int MaxRoom = 1024;
    private void MakeRoom()
    {
        var c = C;
        long room = Math.Max(0, c.maxPlotSlots) + (long)Math.Max(0, c.inventoryCapacity) + 1;
        S.animals.EnsureCapacity((int)Math.Min(room, MaxRoom));
        S.discovered.EnsureCapacity(c.allAnimals.Count);
        S.ownedFoods.EnsureCapacity(c.foods.Count);
        ranked.EnsureCapacity(S.animals.Capacity);
        while (spareRecords.Count < SpareRoom) spareRecords.Push(new AnimalSave());
    }

    private int SpareRoom => S.animals.Capacity;

    /// <summary>Takes <paramref name="state"/> as the live record and repairs it silently.</summary>
    public void Load(OwnerState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var c = C;
        S = state;
        SaveRepair.Owner(state);

        if (state.ownedFoods.Count == 0)
        {
            var first = c.Food(null);
            if (first != null) state.ownedFoods.Add(first.id);
        }
        if (string.IsNullOrEmpty(state.equippedFood) || !state.ownedFoods.Contains(state.equippedFood))
            state.equippedFood = state.ownedFoods.Count > 0 ? state.ownedFoods[0] : "";

        // Slots are only ever raised here: paid slots stay even when a content update lowers the maximum
        // (purchases stop at the maximum).
        if (state.plotSlots < c.startPlotSlots) state.plotSlots = c.startPlotSlots;
        if (state.throwPower < c.startThrowPower) state.throwPower = c.startThrowPower;
        state.barTier = Math.Clamp(state.barTier, 0, Math.Max(0, c.bars.Count - 1));
        state.bestBiome = Math.Clamp(state.bestBiome, 0, Math.Max(0, c.biomes.Count - 1));

        state.animals.RemoveAll(a => c.Animal(a.speciesId) == null);
        RepairSlotsAndUids(state);
        DropSurplusUnplaced(state, SaveManager.MaxUnplacedAnimals);
        RecalcIncome();
        MakeRoom();
    }

    // Walks in list order: a slot past the plot or already taken sends the animal to the inventory; a uid
    // that repeats an earlier one gets a fresh one. Ids near the end of the int range (only an edit puts them
    // there) are renumbered from 1, since nothing outside the owner's list refers to them.
    private static void RepairSlotsAndUids(OwnerState state)
    {
        var takenSlots = new HashSet<int>();
        long highest = state.nextUid - 1L;
        foreach (var a in state.animals)
        {
            if (a.slot >= state.plotSlots || (a.slot >= 0 && !takenSlots.Add(a.slot))) a.slot = -1;
            highest = Math.Max(highest, a.uid);
        }
        if (highest + state.animals.Count >= int.MaxValue / 2)
        {
            for (int i = 0; i < state.animals.Count; i++) state.animals[i].uid = i + 1;
            state.nextUid = state.animals.Count + 1;
            return;
        }
        state.nextUid = (int)highest + 1;
        var seenUids = new HashSet<int>();
        foreach (var a in state.animals)
            if (!seenUids.Add(a.uid)) a.uid = state.nextUid++;
    }

    // Play can take the inventory past its capacity (picking animals up, catching again), so the load keeps them
    // all; only a list no player could catch comes from an edited file: keep the best earners.
    private static void DropSurplusUnplaced(OwnerState state, int limit)
    {
        int unplaced = 0;
        foreach (var a in state.animals) if (a.slot < 0) unplaced++;
        if (unplaced <= limit) return;
        var ranked = new List<(double income, int index)>(unplaced);
        for (int i = 0; i < state.animals.Count; i++)
            if (state.animals[i].slot < 0) ranked.Add((Economy.AnimalIncome(state.animals[i]), i));
        ranked.Sort((x, y) => y.income != x.income ? y.income.CompareTo(x.income) : x.index.CompareTo(y.index));
        var drop = new HashSet<AnimalSave>(ReferenceEqualityComparer.Instance);
        for (int i = limit; i < ranked.Count; i++) drop.Add(state.animals[ranked[i].index]);
        state.animals.RemoveAll(drop.Contains);
        Log.Warning($"[ZOQ] {state.name}: {drop.Count} surplus inventory animals dropped from the save.");
    }

    public void NotifyChanged() => Changed?.Invoke();

    // ---- cash and XP ------------------------------------------------------------------------------

    public bool CanAfford(double price) => S.cash >= price - CashTolerance;

    /// <summary>Spends <paramref name="price"/> when it is affordable; cash may end a hair below 0.</summary>
    public bool TrySpend(double price)
    {
        if (price < 0 || !CanAfford(price)) return false;
        S.cash -= price;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Income, offline earnings and rewards arrive here; nothing for 0, negative or non-finite amounts.</summary>
    public void AddCash(double amount)
    {
        if (!(amount > 0) || double.IsInfinity(amount)) return;
        S.cash += amount;
        Changed?.Invoke();
    }

    public void RecalcIncome()
    {
        double sum = 0;
        foreach (var a in S.animals)
            if (a.slot >= 0) sum += Economy.AnimalIncome(a);
        IncomePerSecond = sum;
    }

    /// <summary>Adds XP and raises the level while it covers the level's need, at most 1000 levels per call.
    /// Returns the levels gained.</summary>
    public int AddXp(double xp)
    {
        if (!(xp > 0) || double.IsInfinity(xp)) return 0;
        var c = C;
        S.xp += xp;
        int levels = 0;
        while (levels < 1000)
        {
            double need = c.XpForLevel(S.level);
            if (S.xp < need) break;
            S.xp -= need;
            S.level = Util.SaturatingAdd(S.level, 1);
            levels++;
        }
        if (levels > 0)
        {
            int power = (int)Math.Clamp((long)levels * c.powerPerLevel, int.MinValue, int.MaxValue);
            S.throwPower = Util.SaturatingAdd(S.throwPower, power);
            LeveledUp?.Invoke(levels, power);
        }
        Changed?.Invoke();
        return levels;
    }

    // ---- bars and foods ---------------------------------------------------------------------------

    public bool BuyNextBar()
    {
        var next = NextBar;
        if (next == null || !TrySpend(next.price)) return false;
        S.barTier++;
        if (HasHome) home!.RefreshBar();
        Changed?.Invoke();
        return true;
    }

    public bool OwnsFood(FoodDefinition? food) => food != null && S.ownedFoods.Contains(food.id);

    public bool BuyFood(FoodDefinition? food)
    {
        if (food == null || OwnsFood(food) || !TrySpend(food.price)) return false;
        S.ownedFoods.Add(food.id);
        S.equippedFood = food.id;
        Changed?.Invoke();
        return true;
    }

    public void EquipFood(FoodDefinition? food)
    {
        if (!OwnsFood(food)) return;
        S.equippedFood = food!.id;
        Changed?.Invoke();
    }

    /// <summary>Index of the first configured food the owner does not own, -1 when it owns them all.</summary>
    public int NextFoodIndex()
    {
        var foods = C.foods;
        for (int i = 0; i < foods.Count; i++)
            if (foods[i] != null && !S.ownedFoods.Contains(foods[i].id)) return i;
        return -1;
    }

    // ---- ranch slots ------------------------------------------------------------------------------

    public bool BuyPlotUpgrade()
    {
        var c = C;
        if (S.plotSlots >= c.maxPlotSlots) return false;
        double price = Economy.PlotUpgradeCost(S.plotSlots);
        if (price < 0 || !TrySpend(price)) return false;
        S.plotSlots = Math.Min(c.maxPlotSlots, Util.SaturatingAdd(S.plotSlots, c.slotsPerPlotUpgrade));
        if (HasHome) home!.RefreshSlots();
        AutoPlaceInventory();
        Changed?.Invoke();
        return true;
    }

    private void AutoPlaceInventory()
    {
        bool placed = false;
        foreach (var a in S.animals)
        {
            if (a.slot >= 0) continue;
            int slot = FreeSlot();
            if (slot < 0) break;
            a.slot = slot;
            placed = true;
        }
        if (!placed) return;
        RecalcIncome();
        if (HasHome) home!.SyncAnimals(this, -1);
        AnimalsChanged?.Invoke();
    }

    /// <summary>The lowest ranch slot no animal holds, -1 when all are held.</summary>
    public int FreeSlot()
    {
        // n animals hold at most n slots, so one of the first n + 1 is free when the plot has that many: the
        // scan never grows with an edited slot count.
        int slots = Math.Min(S.plotSlots, S.animals.Count + 1);
        if (slots <= 0) return -1;
        Span<bool> taken = slots <= 256 ? stackalloc bool[slots] : new bool[slots];
        foreach (var a in S.animals)
            if (a.slot >= 0 && a.slot < slots) taken[a.slot] = true;
        for (int i = 0; i < slots; i++)
            if (!taken[i]) return i;
        return -1;
    }

    // ---- animals ----------------------------------------------------------------------------------

    public AnimalSave? FindAnimal(int uid)
    {
        foreach (var a in S.animals)
            if (a.uid == uid) return a;
        return null;
    }

    /// <summary>Adds a caught animal: to the lowest free slot, else to the inventory, where the weakest waiting
    /// animal is sold first when the inventory is full.</summary>
    public AnimalSave AddAnimal(AnimalDefinition species, Mutation mutation, SizeClass size, out bool isNew)
    {
        ArgumentNullException.ThrowIfNull(species);
        isNew = !S.discovered.Contains(species.id);
        if (isNew) S.discovered.Add(species.id);

        int slot = FreeSlot();
        if (slot < 0 && InventoryCount() >= C.inventoryCapacity) SellWeakestUnplaced();
        var record = spareRecords.Count > 0 ? spareRecords.Pop() : new AnimalSave();
        record.uid = S.nextUid++;
        record.speciesId = species.id;
        record.mutation = mutation;
        record.size = size;
        record.slot = slot;
        record.obtainedTicks = Clock.UtcNowTicks;

        S.animals.Add(record);
        RecalcIncome();
        if (HasHome) home!.SyncAnimals(this, record.uid);
        AnimalAdded?.Invoke(record);
        AnimalsChanged?.Invoke();
        Changed?.Invoke();
        return record;
    }

    public int InventoryCount()
    {
        int n = 0;
        foreach (var a in S.animals) if (a.slot < 0) n++;
        return n;
    }

    // The unplaced animal with the strictly lowest income, the first among equals.
    private void SellWeakestUnplaced()
    {
        AnimalSave? weakest = null;
        double lowest = double.PositiveInfinity;
        foreach (var a in S.animals)
        {
            if (a.slot >= 0) continue;
            double income = Economy.AnimalIncome(a);
            if (weakest == null || income < lowest)
            {
                weakest = a;
                lowest = income;
            }
        }
        if (weakest != null) Sell(weakest.uid);
    }

    /// <summary>Sells the animal for its sale value; 0 and nothing else for an unknown uid.</summary>
    public double Sell(int uid)
    {
        int index = -1;
        for (int i = 0; i < S.animals.Count && index < 0; i++)
            if (S.animals[i].uid == uid) index = i;
        if (index < 0) return 0;
        var sold = S.animals[index];
        double value = Economy.SellValue(sold);
        S.animals.RemoveAt(index);
        if (!isPlayer && spareRecords.Count < SpareRoom) spareRecords.Push(sold);
        S.cash += value;
        RecalcIncome();
        if (HasHome) home!.SyncAnimals(this, -1);
        AnimalsChanged?.Invoke();
        Changed?.Invoke();
        return value;
    }

    /// <summary>Moves a placed animal to the inventory.</summary>
    public void PickUp(int uid)
    {
        var a = FindAnimal(uid);
        if (a == null || a.slot < 0) return;
        a.slot = -1;
        RecalcIncome();
        if (HasHome) home!.SyncAnimals(this, -1);
        AnimalsChanged?.Invoke();
        Changed?.Invoke();
    }

    /// <summary>Places an inventory animal in the lowest free slot.</summary>
    public bool Place(int uid)
    {
        var a = FindAnimal(uid);
        if (a == null || a.slot >= 0) return false;
        int slot = FreeSlot();
        if (slot < 0) return false;
        a.slot = slot;
        RecalcIncome();
        if (HasHome) home!.SyncAnimals(this, uid);
        AnimalsChanged?.Invoke();
        Changed?.Invoke();
        return true;
    }

    /// <summary>Re-places every animal by income: the best earners get slots 0, 1, 2, … and the rest wait.</summary>
    public void EquipBest()
    {
        ranked.Clear();
        foreach (var a in S.animals) ranked.Add((Economy.AnimalIncome(a), a));
        ranked.Sort((x, y) => y.income.CompareTo(x.income));
        foreach (var a in S.animals) a.slot = -1;
        int n = Math.Min(ranked.Count, S.plotSlots);
        for (int i = 0; i < n; i++) ranked[i].animal.slot = i;
        ranked.Clear();
        RecalcIncome();
        if (HasHome) home!.SyncAnimals(this, -1);
        AnimalsChanged?.Invoke();
        Changed?.Invoke();
    }
}
