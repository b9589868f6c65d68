namespace ZOQ;

// The throw itself, step by step. Each step that needs something that may have gone missing (the player's
// controller, the configuration, the interface for the fades, a species for the landing biome, the base's
// entrance) checks it first and calls the throw off instead. The throw's counters reach the owner's record
// together with the caught animal, so a save taken on the way never counts a throw whose animal it lacks.
// The steps are a state machine the controller keeps and rewinds, run in a routine it keeps too, so a throw
// allocates nothing of its own: each step runs until its wait and says which step comes after it.
public sealed partial class ThrowController
{
    private enum Step : byte { Open, Meter, Launch, Flight, Roll, Revealed, Continue, Home, Finish, Done }

    /// <summary>The throw's steps for the controller's routine, kept from one throw to the next.</summary>
    private sealed class ThrowSteps(ThrowController c) : IEnumerator<Wait>
    {
        public Wait Current => c.stepWait;
        object System.Collections.IEnumerator.Current => c.stepWait;
        public bool MoveNext() => c.NextStep();
        public void Reset() => c.step = Step.Open;
        public void Dispose() { }
    }

    private ThrowSteps steps = null!;
    private Routine? keptRoutine;
    private Step step;
    private Wait stepWait;

    // What the steps carry from one to the next, set anew by each throw.
    private GameConfig? config;
    private FoodDefinition? food;
    private GameObject? foodModel;
    private Vector3 standing, showFrom, centre;
    private float speed, extraLuck, rollTime, circleTime;
    private int lastBonus, lastBiome;
    private double shownOdds;
    private bool firstCircle;
    private ThrowOutcome outcome;
    private Transform? entrance;
    private AnimalSave? record;

    private void StartSequence()
    {
        step = Step.Open;
        var started = StartRoutine(steps, keptRoutine);
        if (started != null) keptRoutine = started;
        routine = started;
    }

    private bool Yield(Step next, Wait wait)
    {
        step = next;
        stepWait = wait;
        return true;
    }

    /// <summary>Runs the throw from the step it waits at to its next wait; false when the throw is over.</summary>
    private bool NextStep()
    {
        var at = step;
        step = Step.Done; // a step that throws ends the throw here, as the routine does
        switch (at)
        {
            case Step.Open: return Open();
            case Step.Meter: return MeterFrame();
            case Step.Launch: return Launch();
            case Step.Flight: return FlightFrame();
            case Step.Roll: return RollNext();
            case Step.Revealed: return WaitForContinue();
            case Step.Continue: return ContinueFrame();
            case Step.Home: return Home();
            case Step.Finish: return Finish();
            default: return false;
        }
    }

    // ---- opening ----
    private bool Open()
    {
        Active = true;
        pc = PlayerController.I;
        cancelled = tapped = continueTapped = false;
        config = GameManager.Config;
        if (!pc.IsAlive() || config == null || !owner.IsAlive() || !owner.throwPad.IsAlive())
        {
            Abort(pc.IsAlive() ? "the game is not ready" : "no player");
            return false;
        }
        pc.Busy = true;
        pc.Teleport(Util.GroundAt(owner.throwPad.Position, PadProbe), Quaternion.Identity);
        food = owner.EquippedFood;
        foodModel = food != null ? ModelTemplates.Get(food.prefab) : null;
        if (visual.IsAlive()) visual.HoldFood(foodModel);
        standing = pc.Transform.Position;
        if (cam.IsAlive()) cam.Aim(standing - 3.6f * Vector3.UnitZ + 0.9f * Vector3.UnitX + 2.6f * Vector3.UnitY, standing + 40f * Vector3.UnitZ + 1.2f * Vector3.UnitY);
        UI?.ShowMeter(true);
        AudioManager.Play(Sfx.Click, 1, 1);

        meter = Rng.Value;
        meterDir = 1;
        waitingTap = true;
        speed = config.meterCyclesPerSecond;
        lastBonus = -1;
        return MeterFrame();
    }

    // ---- meter ----
    private bool MeterFrame()
    {
        if (tapped || cancelled)
        {
            waitingTap = false;
            if (cancelled)
            {
                Release();
                return false;
            }
            return ReleaseFood();
        }
        meter += Time.DeltaTime * meterDir * 2 * speed * (1 - 0.3f * Mathx.Clamp01(meter));
        if (meter >= 1)
        {
            meter = 1;
            meterDir = -1;
        }
        else if (meter <= 0)
        {
            meter = 0;
            meterDir = 1;
        }
        int bonus = Economy.MeterBonus(meter);
        UI?.SetMeter(meter, bonus);
        if (bonus != lastBonus)
        {
            lastBonus = bonus;
            AudioManager.Play(Sfx.Tick, 0.8f + 0.6f * meter, 0.25f);
        }
        return Yield(Step.Meter, Wait.NextFrame);
    }

    // ---- release ----
    private bool ReleaseFood()
    {
        standing = pc!.Transform.Position;
        extraLuck = GameManager.I.IsAlive() ? GameManager.I.PlayerLuckMultiplier : 1f;
        outcome = Economy.Resolve(standing + 1.6f * Vector3.UnitY, owner!.S.throwPower, meter, food, extraLuck);
        LastOutcome = outcome;
        UI?.ShowRating(outcome.rating);
        if (outcome.rating == ThrowRating.Perfect)
        {
            AudioManager.Play(Sfx.Win, 1.2f, 0.6f);
            FxManager.Sparkle(standing + 2f * Vector3.UnitY);
        }
        if (visual.IsAlive()) visual.PlayThrow();
        AudioManager.Play(Sfx.Whoosh, 1, 1);
        return Yield(Step.Launch, Wait.ForSeconds(releaseDelay));
    }

    // ---- launch ----
    private bool Launch()
    {
        UI?.ShowMeter(false);
        if (visual.IsAlive()) visual.ClearFood();
        landed = false;
        var from = visual.IsAlive() ? visual.HandPosition : standing + 1.6f * Vector3.UnitY;
        projectile = FoodProjectile.Launch(foodModel, from, outcome.landing, FoodProjectile.FlightTime(outcome.distance),
            FoodProjectile.ApexHeight(outcome.distance), onLanded, FxManager.I.IsAlive() ? FxManager.I.trailMaterial : null, 0.9f);
        if (cam.IsAlive()) cam.Track(projectile.Transform);
        lastBiome = -1;
        return FlightFrame();
    }

    // ---- flight ----
    private bool FlightFrame()
    {
        if (landed) return Land();
        if (!projectile.IsAlive())
        {
            Abort("the food was lost");
            return false;
        }
        var biomes = config!.biomes;
        float z = projectile.Transform.Position.Z;
        int index = Economy.BiomeIndexAtZ(z);
        if (index != lastBiome && biomes.Count > 0 && z > biomes[0].startZ && index >= 0 && index < biomes.Count)
        {
            lastBiome = index;
            var biome = biomes[index];
            UI?.ShowZone(biome.displayName, Economy.LuckAt(z, food, extraLuck), biome.color);
            AudioManager.Play(Sfx.Whoosh, 1.3f, 0.4f);
        }
        UI?.SetDistance(MathF.Max(0, z - outcome.start.Z));
        return Yield(Step.Flight, Wait.NextFrame);
    }

    // ---- landing ----
    private bool Land()
    {
        UI?.SetDistance(outcome.distance);
        AudioManager.Play(Sfx.Land, 1, 1);
        var L = outcome.landing;
        landingPoint = L;
        showFrom = L + new Vector3(2.5f, 2.6f, -6.5f);
        if (cam.IsAlive()) cam.Showcase(L + 0.9f * Vector3.UnitY, showFrom);
        var species = outcome.animal;
        if (species == null)
        {
            Abort("nothing lives where the food landed");
            return false;
        }
        var d = Vector3.Transform(Vector3.UnitZ, Mathx.AngleAxis(Rng.Range(-70f, 70f), Vector3.UnitY));
        float r = Rng.Range(6f, 11f);
        var spawn = Util.LaneGround(L + d * r);
        agent = AnimalFactory.Spawn(species, outcome.mutation, outcome.size, spawn, Mathx.LookRotation(-d), null, false);
        if (agent.IsAlive())
        {
            FxManager.Poof(spawn + 0.5f * Vector3.UnitY);
            var toFood = L - spawn;
            agent.MoveTo(L - (toFood.LengthSquared() > 1e-8f ? Vector3.Normalize(toFood) : Vector3.Zero), onAnimalArrived);
        }
        UI?.BeginRoll();
        rollTime = 0;
        shownOdds = 1;
        return RollFrame();
    }

    // ---- odds roll ----
    private bool RollFrame()
    {
        float u = Mathx.Clamp01(rollTime / RollSeconds);
        double s = 3.0 * u * u - 2.0 * u * u * u;
        double value = Math.Max(1, Math.Round(Math.Pow(outcome.oneIn, s), MidpointRounding.ToEven));
        if (value != shownOdds)
        {
            shownOdds = value;
            UI?.SetRoll(value);
            AudioManager.Play(Sfx.Tick, 1 + 0.3f * rollTime, 0.35f);
        }
        return Yield(Step.Roll, Wait.NextFrame);
    }

    private bool RollNext()
    {
        rollTime += Time.DeltaTime;
        return rollTime >= RollSeconds ? Reveal() : RollFrame();
    }

    // ---- reveal ----
    private bool Reveal()
    {
        var species = outcome.animal!;
        var L = outcome.landing;
        UI?.SetRoll(outcome.oneIn);
        bool isNew = !owner!.S.discovered.Contains(species.id);
        UI?.ShowReveal(outcome, isNew);
        AudioManager.Play(Sfx.Reveal, 1, 1);
        if (species.rarity > Rarity.Uncommon || outcome.mutation != Mutation.Normal) FxManager.Confetti(L + 1.5f * Vector3.UnitY);
        else FxManager.Sparkle(L + Vector3.UnitY);
        centre = agent.IsAlive() ? agent.Transform.Position : L;
        return Yield(Step.Revealed, Wait.ForSeconds(RevealPause));
    }

    // ---- waiting to continue ----
    private bool WaitForContinue()
    {
        continueTapped = false;
        WaitingForContinue = true;
        circleTime = 0;
        firstCircle = true;
        return ContinueFrame();
    }

    private bool ContinueFrame()
    {
        if ((!firstCircle && continueTapped) || circleTime >= ContinueSeconds) return GoHome();
        firstCircle = false;
        circleTime += Time.DeltaTime;
        var around = Vector3.Transform(showFrom - centre, Mathx.AngleAxis(CircleDegreesPerSecond * circleTime, Vector3.UnitY));
        if (cam.IsAlive()) cam.Showcase(centre + 0.9f * Vector3.UnitY, centre + around);
        return Yield(Step.Continue, Wait.NextFrame);
    }

    // ---- home ----
    private bool GoHome()
    {
        WaitingForContinue = false;
        UI?.HideReveal();
        entrance = owner!.home is Base home && home.IsAlive() ? home.entrance : null;
        if (!entrance.IsAlive())
        {
            Abort("your ranch has no gate");
            return false;
        }
        if (!UIManager.I.IsAlive())
        {
            Abort("the screen went away");
            return false;
        }
        return Yield(Step.Home, Wait.For(UIManager.I.Fade(true)));
    }

    private bool Home()
    {
        AnimalFactory.Recycle(agent);
        FoodProjectile.Recycle(projectile);
        agent = null;
        projectile = null;
        if (!pc.IsAlive() || !entrance.IsAlive())
        {
            Abort("the way home was lost");
            FadeBackIn();
            return false;
        }
        var homePoint = entrance.Position + HomeOffset * entrance.Forward;
        var facing = HomeFacing(owner!.home as Base, entrance, homePoint);
        pc.Teleport(homePoint, Mathx.LookRotation(facing, Vector3.UnitY));
        record = AddCatch(outcome, outcome.animal!);
        if (cam.IsAlive())
        {
            cam.Orbit();
            cam.yaw = MathF.Atan2(facing.X, facing.Z) * Mathx.Rad2Deg;
            cam.Snap();
        }

        if (!UIManager.I.IsAlive())
        {
            Release();
            return false;
        }
        return Yield(Step.Finish, Wait.For(UIManager.I.Fade(false)));
    }

    // ---- finish ----
    private bool Finish()
    {
        var species = outcome.animal!;
        if (record!.slot < 0) UIManager.Toast("Plot full! Animal sent to your inventory (Animals > Equip Best).", PlotFullColor);
        else UIManager.Toast(species.displayName + " moved into your plot! (+" + Fmt.PerSec(outcome.income) + ")", MovedInColor);
        if (GameManager.I.IsAlive()) GameManager.I.OnPlayerThrowFinished();
        Release();
        return false;
    }

    /// <summary>Which way the player faces when put back outside the gate: into the pen, so the orbiting camera
    /// behind comes back on the lane's side of the fence (facing out, it would stand inside the pen and look across
    /// the rail), turned a little toward the ranch's sign so its labels stand in the view rather than at its
    /// edge.</summary>
    private static Vector3 HomeFacing(Base? home, Transform entrance, Vector3 homePoint)
    {
        var inward = -entrance.Forward;
        if (!home.IsAlive() || !home.ownerLabel.IsAlive()) return inward;
        var toSign = home.ownerLabel.Transform.Position - homePoint;
        // The sign of the cross product's Y tells the side: facing +Z with the sign toward +X
        // gives +1, a turn toward +X. A sign straight ahead gives 0 and no turn.
        float side = MathF.Sign(Vector3.Cross(inward, toSign).Y);
        return Vector3.Transform(inward, Mathx.AngleAxis(side * TurnTowardSign, Vector3.UnitY));
    }

    /// <summary>The throw's counters and its animal reach the owner's record together.</summary>
    private AnimalSave AddCatch(ThrowOutcome outcome, AnimalDefinition species)
    {
        var s = owner!.S;
        s.totalThrows++;
        if (outcome.distance > s.bestDistance) s.bestDistance = outcome.distance;
        if (outcome.biomeIndex > s.bestBiome) s.bestBiome = outcome.biomeIndex;
        return owner.AddAnimal(species, outcome.mutation, outcome.size, out _);
    }

    // A throw called off behind the black screen must not leave the screen black.
    private static void FadeBackIn()
    {
        // Started on the UIManager, because the throw's own routine ends right after this call and
        // could not carry the fade.
        if (UIManager.I.IsAlive()) UIManager.I.StartRoutine(UIManager.I.Fade(false));
    }
}
