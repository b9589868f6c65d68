using System.Globalization;
using Engine.Navigation;

namespace ZOQ;

/// <summary>A computer rival on a navigation agent, playing the player's loop with its own cash: it trains on its
/// base's bar, throws from its pad with a skill-based meter, collects the catch, arranges and sells its animals
/// and walks to the shop, its bar or its entrance to buy. A decision step runs a few times a second, paced by the
/// profile's decision speed; the throw is a routine of its own. No state can hold the rival for good: the walks
/// and the throw give up after a time-out and send it back to <see cref="State.Idle"/> with its agent free.</summary>
public sealed partial class AIPlayer : Component
{
    public enum State
    {
        Idle, Wander, NavigateToTraining, Train, NavigateToThrowPosition, ThrowFood, WaitForAnimal, CollectAnimal,
        ReturnToBase, ManageAnimals, PurchaseUpgrade,
    }

    public enum Purchase { None, Food, Bar, Plot }

    /// <summary>The rival's owner; its record is the rival's saved state.</summary>
    public Owner? owner;
    public Trainer? trainer;
    public CharacterAnimator? visual;
    /// <summary>Name and power above the rival; may be absent.</summary>
    public WorldLabel? nameplate;
    /// <summary>Personality; replaced by the game manager with the configured profile of the rival's slot.</summary>
    public AIProfile profile = new();
    public State state;
    /// <summary>Counters since the scene loaded (not saved); a throw counts once its animal is caught.</summary>
    public int throwsDone, trainSessions, purchasesDone;
    /// <summary>Display name of the last purchase ("more slots" for a plot upgrade).</summary>
    public string lastPurchase = "";
    public NavMeshAgent? agent;
    /// <summary>Seconds a walk to the bar, the pad or the entrance may take before the rival gives up.</summary>
    public float walkTimeout = 30f;
    /// <summary>Seconds the food may take to land before the throw is called off.</summary>
    public float flightTimeout = 20f;

    internal float think;
    /// <summary>Scaled game time at which the state's minimum duration or time-out ends.</summary>
    internal float stateUntil;
    /// <summary>Scaled game time at which a walk or a throw step is given up.</summary>
    internal float giveUpAt;
    internal Purchase pending;
    internal Vector3 destination;
    internal float nameplateTimer;

    private const float MeshSnap = 4f;

    private static float Now => Time.ScaledTime;
    private static GameConfig? C => GameConfig.Current;

    /// <summary>The rival's base, when it has one.</summary>
    private Base? Home => owner.IsAlive() && owner.home is Base b && b.IsAlive() ? b : null;

    protected override void Awake()
    {
        agent = GetComponent<NavMeshAgent>();
        if (C is { } c) MakeBoughtTexts(c);
        onLanded = () => landed = true;
        throwSteps = new ThrowSteps(this);
    }

    protected override void Start()
    {
        if (agent.IsAlive()) agent.Speed = Rng.Range(6.5f, 8.5f);
        Go(State.Idle, Rng.Range(0.5f, 3f));
    }

    protected override void OnDisable()
    {
        // A rival switched off mid-throw leaves nothing in the world, and starts afresh when switched on again.
        if (state is not (State.ThrowFood or State.WaitForAnimal or State.CollectAnimal)) return;
        StopThrowRoutine();
        Go(State.Idle, 0);
    }

    private void Go(State s, float d)
    {
        state = s;
        stateUntil = Now + d;
        giveUpAt = Now + (s == State.WaitForAnimal ? flightTimeout : walkTimeout);
    }

    private bool AgentReady => agent.IsAlive() && agent.Enabled && agent.IsOnNavMesh;

    /// <summary>Sends the agent toward the walkable point nearest <paramref name="p"/>; false when it cannot walk.</summary>
    private bool MoveTo(Vector3 p)
    {
        if (!AgentReady) return false;
        if (NavMesh.SamplePosition(p, MeshSnap, out var hit)) p = hit.Position;
        destination = p;
        agent!.IsStopped = false;
        agent.SetDestination(p);
        return true;
    }

    private bool Arrived(float tolerance)
    {
        if (!AgentReady) return true;
        if (agent!.PathPending) return false;
        if (agent.RemainingDistance <= MathF.Max(agent.StoppingDistance, tolerance)) return true;
        return Util.FlatDistance(Transform.Position, destination) < tolerance;
    }

    /// <summary>Lets the agent walk again, with no path left over.</summary>
    private void ReleaseAgent()
    {
        if (!agent.IsAlive()) return;
        if (!agent.Enabled) agent.Enabled = true;
        agent.IsStopped = false;
        agent.ResetPath();
    }

    private void GiveUp()
    {
        ReleaseAgent();
        Go(State.Idle, 0);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (visual.IsAlive())
            visual.SetSpeed(AgentReady ? agent!.Velocity.Length() / MathF.Max(agent.Speed, 0.1f) : 0);

        nameplateTimer -= dt;
        if (nameplate.IsAlive() && nameplateTimer <= 0)
        {
            nameplateTimer = 0.5f;
            RefreshNameplate();
        }

        think -= dt;
        if (think > 0) return;
        think = Rng.Range(0.25f, 0.6f) / MathF.Max(profile.decisionSpeed, 0.2f);
        Think();
    }

    // The text is made again only when the name or the power changed.
    private string plateName = "";
    private int platePower = -1;
    private readonly TextBuffer plateText = new();

    private void RefreshNameplate()
    {
        if (!owner.IsAlive()) return;
        var s = owner.S;
        if (s.name == plateName && s.throwPower == platePower) return;
        plateName = s.name;
        platePower = s.throwPower;
        nameplate!.Set(plateText.Clear().Append(plateName).Append("\n<size=70%><color=#8FD3FF>Power ").Append(platePower)
            .Append("</color></size>").Chars);
    }

    private void Think()
    {
        switch (state)
        {
            case State.Idle:
                if (Now >= stateUntil) Decide();
                break;
            case State.Wander:
                if (Arrived(0.8f) || Now > stateUntil) Go(State.Idle, Rng.Range(0.5f, 2f));
                break;
            case State.NavigateToTraining:
                ThinkNavigateToTraining();
                break;
            case State.Train:
                ThinkTrain();
                break;
            case State.NavigateToThrowPosition:
                if (Arrived(0.6f)) StartThrow();
                else if (Now > giveUpAt) GiveUp();
                break;
            case State.ThrowFood or State.WaitForAnimal or State.CollectAnimal:
                // The routine drives these; one that has stopped (or hangs) must not hold the rival.
                if (throwRoutine == null || throwRoutine.IsDone || Now > giveUpAt) CallOffThrow();
                break;
            case State.ReturnToBase:
                if (Arrived(1.5f)) Go(State.ManageAnimals, 0);
                else if (Now > giveUpAt) GiveUp();
                break;
            case State.ManageAnimals:
                ManageAnimals();
                Go(State.Idle, Rng.Range(0.5f, 2f));
                break;
            case State.PurchaseUpgrade:
                if (Arrived(1.6f)) DoPurchase();
                else if (Now > stateUntil) Go(State.Idle, 0);
                break;
        }
    }

    private void ThinkNavigateToTraining()
    {
        var bar = Home?.bar;
        if (!bar.IsAlive())
        {
            Go(State.Idle, 0);
            return;
        }
        if (bar.user.IsAlive() && bar.user != trainer)
        {
            Go(State.Idle, 1);
            return;
        }
        if (!Arrived(0.7f))
        {
            if (Now > giveUpAt) GiveUp();
            return;
        }
        if (agent.IsAlive()) agent.Enabled = false;
        if (trainer.IsAlive() && trainer.Begin(bar))
        {
            trainSessions++;
            Go(State.Train, Rng.Range(10f, 30f) * (0.6f + Mathx.Clamp01(profile.trainingBias)));
            return;
        }
        if (agent.IsAlive()) agent.Enabled = true;
        Go(State.Idle, 1);
    }

    private void ThinkTrain()
    {
        if (trainer.IsAlive() && trainer.BoostRemaining <= 0 && Rng.Value < 0.08f * profile.meterSkill) trainer.Tap();
        if (Now < stateUntil && trainer.IsAlive() && trainer.Active) return;
        if (trainer.IsAlive()) trainer.End();
        if (agent.IsAlive())
        {
            agent.Enabled = true;
            agent.Warp(Transform.Position);
        }
        Go(State.Idle, Rng.Range(0.3f, 1.5f));
    }

    /// <summary>An idle rival picks its next activity: a purchase it can afford, else a wander, a training or a throw.</summary>
    private void Decide()
    {
        pending = PickPurchase();
        var home = Home;
        if (pending != Purchase.None)
        {
            MoveTo(PurchasePlace(pending, home));
            Go(State.PurchaseUpgrade, 30);
            return;
        }

        float v = Rng.Value;
        if (v < 0.08f)
        {
            var c = home != null ? home.Transform.Position : Transform.Position;
            var u = Rng.InsideUnitCircle;
            MoveTo(c + new Vector3(u.X * 14, 0, u.Y * 14 + 12));
            Go(State.Wander, 8);
        }
        else if (v < 0.08f + 0.92f * profile.trainingBias && home != null && home.bar.IsAlive())
        {
            MoveTo(home.bar.HangPosition);
            Go(State.NavigateToTraining, 0);
        }
        else if (owner.IsAlive() && owner.throwPad.IsAlive())
        {
            MoveTo(owner.throwPad.Position);
            Go(State.NavigateToThrowPosition, 0);
        }
    }

    /// <summary>Where a purchase is made; the rival's own position when the place is missing.</summary>
    private Vector3 PurchasePlace(Purchase p, Base? home)
    {
        var gm = GameManager.I;
        switch (p)
        {
            case Purchase.Food when gm.IsAlive() && gm.foodShop.IsAlive():
                return gm.foodShop.Transform.Position;
            case Purchase.Bar when home != null && home.bar.IsAlive():
                return home.bar.Transform.Position + 2.5f * home.bar.Transform.Right;
            case Purchase.Plot when home != null && home.entrance.IsAlive():
                return home.entrance.Position;
            default:
                return Transform.Position;
        }
    }

    /// <summary>The next purchase the rival can afford with its reserve: food first, then the bar, then more slots
    /// (only while animals wait in the inventory).</summary>
    internal Purchase PickPurchase()
    {
        var c = C;
        if (!owner.IsAlive() || c == null) return Purchase.None;
        var s = owner.S;
        double reserve = 1 + 1.5 * (1 - profile.spendingBias);
        int food = owner.NextFoodIndex();
        if (food >= 0 && s.cash >= reserve * c.foods[food].price) return Purchase.Food;
        var bar = owner.NextBar;
        if (bar != null && s.cash >= reserve * bar.price) return Purchase.Bar;
        double plot = Economy.PlotUpgradeCost(s.plotSlots);
        if (plot >= 0 && s.plotSlots < c.maxPlotSlots && owner.InventoryCount() > 0 && s.cash >= reserve * plot)
            return Purchase.Plot;
        return Purchase.None;
    }

    private static readonly Color BoughtColor = new(1f, 0.85f, 0.3f, 1f);

    // "Bought …!" for each thing a rival can buy, made as the rivals wake, so a purchase formats nothing.
    private static readonly Dictionary<string, string> boughtTexts = new(StringComparer.Ordinal);

    private static string BoughtText(string name)
    {
        if (!boughtTexts.TryGetValue(name, out var text)) boughtTexts[name] = text = "Bought " + name + "!";
        return text;
    }

    private static void MakeBoughtTexts(GameConfig c)
    {
        BoughtText(PlotPurchaseName);
        foreach (var f in c.foods) BoughtText(f.displayName);
        foreach (var b in c.bars) BoughtText(b.displayName);
    }

    private const string PlotPurchaseName = "more slots";

    private void DoPurchase()
    {
        string? name = null;
        var c = C;
        if (owner.IsAlive() && c != null)
        {
            switch (pending)
            {
                case Purchase.Plot:
                    if (owner.BuyPlotUpgrade()) name = PlotPurchaseName;
                    break;
                case Purchase.Bar:
                    var bar = owner.NextBar;
                    if (bar != null && owner.BuyNextBar()) name = bar.displayName;
                    break;
                case Purchase.Food:
                    int k = owner.NextFoodIndex();
                    if (k >= 0 && owner.BuyFood(c.foods[k])) name = c.foods[k].displayName;
                    break;
            }
        }
        if (name != null)
        {
            lastPurchase = name;
            purchasesDone++;
            var p = Transform.Position;
            FloatingText.Spawn(p + 3.4f * Vector3.UnitY, BoughtText(name), BoughtColor, 3);
            FxManager.Sparkle(p + 2f * Vector3.UnitY);
        }
        pending = Purchase.None;
        Go(State.Idle, Rng.Range(0.5f, 1.5f));
    }

    /// <summary>Re-places the animals by income when some wait, then sells the weakest waiting ones while five or
    /// more wait, at most twenty in one go.</summary>
    internal void ManageAnimals()
    {
        if (!owner.IsAlive()) return;
        if (owner.InventoryCount() > 0) owner.EquipBest();
        for (int sold = 0; sold < 20 && owner.InventoryCount() >= 5; sold++)
        {
            AnimalSave? weakest = null;
            double lowest = double.PositiveInfinity;
            foreach (var a in owner.S.animals)
            {
                if (a.slot >= 0) continue;
                double income = Economy.AnimalIncome(a);
                if (weakest == null || income < lowest)
                {
                    weakest = a;
                    lowest = income;
                }
            }
            if (weakest == null) break;
            owner.Sell(weakest.uid);
        }
    }
}
