using System.Globalization;

namespace ZOQ;

/// <summary>One owner's ranch plot: name, income and plot labels, the owner's bar, an entrance and a fenced pen
/// that grows with the owner's slots. It keeps one walking animal in the pen for each placed animal.</summary>
public sealed class Base : Component, IOwnerHome
{
    public Owner? owner;
    /// <summary>One point per ranch slot: a placed animal's home. May be absent or empty.</summary>
    public Transform[]? slotPoints;
    /// <summary>Slot markers, hidden whenever the slots are refreshed. May be absent.</summary>
    public GameObject[]? slotMarkers;
    /// <summary>Where a newly placed animal walks in; also where the player and rivals come back to.</summary>
    public Transform? entrance;
    public PullUpBar? bar;
    public WorldLabel? ownerLabel, incomeLabel, plotLabel;
    /// <summary>Parent of the animals; the base itself without one.</summary>
    public Transform? animalRoot;
    /// <summary>The pen model that grows with the slots.</summary>
    public Transform? penVisual;
    /// <summary>The pen's ground size (width x, depth z) at its authored scale.</summary>
    public Vector2 penSize = new(15, 19);
    /// <summary>Width and depth factors at the maximum slots.</summary>
    public Vector2 penMaxGrowth = new(1.08f, 1.26f);
    /// <summary>Margin between the fence and the animals' roaming rectangle.</summary>
    public float penInset = 1.3f;

    internal Vector3 penBaseScale;
    internal Vector3 penBasePos;
    internal bool penInit;
    internal readonly Dictionary<int, AnimalAgent> agents = new();
    private readonly List<int> toRemove = new();
    private float labelTimer;

    // The income label is rebuilt only when what it shows changes, so a steady ranch formats nothing.
    private double shownIncome = double.NaN;
    private readonly TextBuffer incomeText = new();
    private int shownPlaced = -1, shownSlots = -1;
    // The plot label is written again only when the slots it shows change, so a catch or a sale formats nothing.
    private Owner? plotShownFor;
    private int plotShownSlots = -1;
    private readonly TextBuffer plotText = new();

    public IReadOnlyDictionary<int, AnimalAgent> Agents => agents;

    public void Bind(Owner o)
    {
        owner = o;
        o.home = this;
        var config = GameConfig.Current;
        if (config != null)
        {
            int slots = Math.Max(0, config.maxPlotSlots);
            agents.EnsureCapacity(slots);
            toRemove.EnsureCapacity(slots);
            // The pen's animals and as many sold ones kept there for the next catches of their kind.
            if (animalRoot.IsAlive()) animalRoot.ReserveChildren(2 * slots);
        }
        if (ownerLabel.IsAlive())
            ownerLabel.Set(o.isPlayer ? "<color=#7CFF6B>YOUR BASE</color>" : o.S.name + "'s Base");
        RefreshBar();
        RefreshSlots();
        SyncAnimals(o, -1);
    }

    public void RefreshBar()
    {
        if (bar.IsAlive() && owner.IsAlive()) bar.SetDefinition(owner.Bar, owner);
    }

    public void RefreshSlots()
    {
        ApplyRanchSize();
        if (!owner.IsAlive()) return;
        if (slotMarkers != null)
            foreach (var marker in slotMarkers)
                if (marker.IsAlive()) marker.SetActive(false);
        if (!plotLabel.IsAlive()) return;

        var c = GameConfig.Current;
        if (c == null) return;
        int slots = owner.S.plotSlots;
        if (owner == plotShownFor && slots == plotShownSlots) return;
        plotShownFor = owner;
        plotShownSlots = slots;
        double cost = Economy.PlotUpgradeCost(slots);
        plotText.Clear().Append("Plot ").Append(slots);
        if (slots >= c.maxPlotSlots || cost < 0) plotText.Append(" slots\n<color=#FFD54A>MAX</color>");
        else
            plotText.Append(" > ").Append(slots + c.slotsPerPlotUpgrade)
                .Append("\n<color=#7CFF6B>$").AppendShort(cost).Append("</color>");
        plotLabel.Set(plotText.Chars);
    }

    // The pen grows toward -z with the slots, its far edge on +z staying where it was authored.
    private void ApplyRanchSize()
    {
        if (!penVisual.IsAlive() || !owner.IsAlive()) return;
        var c = GameConfig.Current;
        if (c == null) return;
        if (!penInit)
        {
            penBaseScale = penVisual.LocalScale;
            penBasePos = penVisual.Position;
            penInit = true;
        }
        int start = c.startPlotSlots, max = c.maxPlotSlots;
        float t = start == max ? 0 : Mathx.Clamp01((owner.S.plotSlots - start) / (float)(max - start));
        float gx = 1 + (penMaxGrowth.X - 1) * t;
        float gz = 1 + (penMaxGrowth.Y - 1) * t;
        penVisual.LocalScale = new Vector3(penBaseScale.X * gx, penBaseScale.Y, penBaseScale.Z * gz);
        penVisual.Position = penBasePos - Vector3.UnitZ * ((gz - 1) * penSize.Y / 2);

        var area = RanchArea;
        float groundY = Transform.Position.Y;
        foreach (var agent in agents.Values)
            if (agent.IsAlive()) agent.SetRoamArea(area, groundY);
    }

    /// <summary>The animals' roaming rectangle on the world x–z plane: the pen less its inset.</summary>
    public Rect RanchArea
    {
        get
        {
            var center = penVisual.IsAlive() ? penVisual.Position : Transform.Position;
            float width = penSize.X, depth = penSize.Y;
            if (penInit && penVisual.IsAlive())
            {
                var scale = penVisual.LocalScale;
                width = penSize.X * scale.X / penBaseScale.X;
                depth = penSize.Y * scale.Z / penBaseScale.Z;
            }
            return new Rect(center.X - width / 2 + penInset, center.Z - depth / 2 + penInset,
                width - 2 * penInset, depth - 2 * penInset);
        }
    }

    /// <summary>The home point of ranch slot <paramref name="slot"/>; past the last point, the last one.</summary>
    public Vector3 SlotPosition(int slot)
    {
        if (slotPoints == null || slotPoints.Length == 0) return Transform.Position;
        var point = slotPoints[Math.Clamp(slot, 0, slotPoints.Length - 1)];
        return point.IsAlive() ? point.Position : Transform.Position;
    }

    /// <summary>Removes the agents of animals that left the plot and spawns the missing ones; the animal
    /// <paramref name="arrivingUid"/> walks in from the entrance.</summary>
    public void SyncAnimals(Owner o, int arrivingUid)
    {
        if (!o.IsAlive()) return;

        toRemove.Clear();
        foreach (var (id, _) in agents)
        {
            var a = o.FindAnimal(id);
            if (a == null || a.slot < 0) toRemove.Add(id);
        }
        foreach (int id in toRemove)
        {
            var agent = agents[id];
            if (agent.IsAlive())
            {
                FxManager.Poof(agent.Transform.Position);
                AnimalFactory.Recycle(agent);
            }
            agents.Remove(id);
        }
        toRemove.Clear();

        var area = RanchArea;
        float groundY = Transform.Position.Y;
        var config = GameConfig.Current;
        foreach (var a in o.S.animals)
        {
            if (a.slot < 0) continue;
            if (agents.TryGetValue(a.uid, out var existing) && existing.IsAlive())
            {
                existing.SetRoamArea(area, groundY);
                continue;
            }
            var p = SlotPosition(a.slot);
            bool walkIn = a.uid == arrivingUid && entrance.IsAlive();
            var start = walkIn ? entrance!.Position : p;
            var facing = Mathx.Euler(0, Rng.Range(0, 360), 0);
            var spawned = AnimalFactory.Spawn(config?.Animal(a.speciesId), a.mutation, a.size, start, facing,
                animalRoot.IsAlive() ? animalRoot : Transform, showLabel: true);
            if (spawned == null)
            {
                agents.Remove(a.uid);
                continue;
            }
            spawned.uid = a.uid;
            spawned.SetHome(p, true);
            spawned.SetRoamArea(area, groundY);
            if (walkIn)
            {
                FxManager.Sparkle(entrance!.Position + Vector3.UnitY);
                spawned.WalkIn(p);
            }
            agents[a.uid] = spawned;
        }

        RefreshSlots();
    }

    protected override void Update()
    {
        labelTimer -= Time.DeltaTime;
        if (labelTimer > 0 || !owner.IsAlive()) return;
        labelTimer = 0.5f;
        if (!incomeLabel.IsAlive()) return;
        double income = owner.IncomePerSecond;
        int placed = owner.PlacedCount, slots = owner.S.plotSlots;
        if (income == shownIncome && placed == shownPlaced && slots == shownSlots) return;
        shownIncome = income;
        shownPlaced = placed;
        shownSlots = slots;
        incomeLabel.Set(incomeText.Clear().Append("<color=#7CFF6B>$").AppendShort(income).Append("/s</color>  (")
            .Append(placed).Append('/').Append(slots).Append(')').Chars);
    }
}
