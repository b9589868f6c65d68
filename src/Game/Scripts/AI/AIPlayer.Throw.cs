namespace ZOQ;

// The rival's throw: stand on the pad, wait, throw with a skill-based meter, watch the food fly, let the animal
// walk up, collect it and head home. Anything missing along the way (no species for the landing biome, no
// entrance, a food that never lands) calls the throw off instead of leaving the rival in one of these states.
// The throw's steps are a state machine the rival keeps and rewinds, run in a routine it keeps too, so a throw
// allocates nothing of its own.
public sealed partial class AIPlayer
{
    /// <summary>The throw's routine, kept from one throw to the next (done between throws).</summary>
    internal Routine? throwRoutine;
    private ThrowSteps throwSteps = null!;
    private ThrowStep throwStep;
    private Wait throwWait;
    private ThrowOutcome throwOutcome;
    private FoodDefinition? throwFood;
    private GameObject? throwFoodModel;
    private FoodProjectile? projectile;
    private AnimalAgent? caught;
    private bool landed;
    private Action onLanded = null!;

    private enum ThrowStep : byte { Stand, Aim, Release, Flight, WalkUp, Done }

    private void StartThrow()
    {
        throwStep = ThrowStep.Stand;
        throwRoutine = StartRoutine(throwSteps, throwRoutine);
    }

    /// <summary>The throw's steps for the rival's routine: each step runs until its wait.</summary>
    private sealed class ThrowSteps(AIPlayer ai) : IEnumerator<Wait>
    {
        public Wait Current => ai.throwWait;
        object System.Collections.IEnumerator.Current => ai.throwWait;
        public bool MoveNext() => ai.NextThrowStep();
        public void Reset() => ai.throwStep = ThrowStep.Stand;
        public void Dispose() { }
    }

    private bool Yield(ThrowStep next, Wait wait)
    {
        throwStep = next;
        throwWait = wait;
        return true;
    }

    /// <summary>Runs the throw from the step it waits at to its next wait; false when the throw is over.</summary>
    private bool NextThrowStep()
    {
        switch (throwStep)
        {
            case ThrowStep.Stand:
                Stand();
                return Yield(ThrowStep.Aim, Wait.ForSeconds(Rng.Range(0.8f, 2.2f)));
            case ThrowStep.Aim:
                Aim();
                return Yield(ThrowStep.Release, Wait.ForSeconds(0.55f));
            case ThrowStep.Release:
                Release();
                return Fly();
            case ThrowStep.Flight:
                return Fly();
            case ThrowStep.WalkUp:
                throwStep = ThrowStep.Done;
                Collect();
                return false;
            default:
                return false;
        }
    }

    private void Stand()
    {
        Go(State.ThrowFood, 0);
        var pad = owner.IsAlive() ? owner.throwPad : null;
        if (agent.IsAlive() && agent.Enabled)
        {
            agent.IsStopped = true;
            if (pad.IsAlive()) agent.Warp(Util.GroundAt(pad.Position, 4));
        }
        else if (pad.IsAlive()) Transform.Position = Util.GroundAt(pad.Position, 4);
        Transform.Rotation = Quaternion.Identity; // facing +z, down the lane
        var food = throwFood = owner.IsAlive() ? owner.EquippedFood : null;
        throwFoodModel = food != null ? ModelTemplates.Get(food.prefab) : null;
        if (visual.IsAlive()) visual.HoldFood(throwFoodModel);
    }

    private void Aim()
    {
        float r = Rng.Range(-0.35f, 0.3f);
        float v = Rng.Value;
        float meter = v < 0.35f * profile.meterSkill ? Rng.Range(0.94f, 1f) : Mathx.Clamp01(profile.meterSkill + r);
        throwOutcome = Economy.Resolve(Transform.Position + 1.6f * Vector3.UnitY, owner!.S.throwPower, meter, throwFood, 1f);
        if (visual.IsAlive()) visual.PlayThrow();
    }

    private void Release()
    {
        if (visual.IsAlive()) visual.ClearFood();
        var from = visual.IsAlive() ? visual.HandPosition : Transform.Position + 1.6f * Vector3.UnitY;
        landed = false;
        var outcome = throwOutcome;
        projectile = FoodProjectile.Launch(throwFoodModel, from, outcome.landing, FoodProjectile.FlightTime(outcome.distance),
            FoodProjectile.ApexHeight(outcome.distance), onLanded, FxManager.I.IsAlive() ? FxManager.I.trailMaterial : null, 0.9f);
        Go(State.WaitForAnimal, 0);
    }

    /// <summary>Waits for the food to land, then sends the caught animal up to it.</summary>
    private bool Fly()
    {
        if (!landed)
        {
            if (!projectile.IsAlive() || Now > giveUpAt)
            {
                CallOffThrow();
                return false;
            }
            return Yield(ThrowStep.Flight, Wait.NextFrame);
        }
        var outcome = throwOutcome;
        var species = outcome.animal;
        if (species == null)
        {
            CallOffThrow();
            return false;
        }
        var d = Vector3.Transform(Vector3.UnitZ, Mathx.AngleAxis(Rng.Range(-80f, 80f), Vector3.UnitY));
        var spawn = Util.LaneGround(outcome.landing + d * 6);
        caught = AnimalFactory.Spawn(species, outcome.mutation, outcome.size, spawn, Mathx.LookRotation(-d), null, false);
        if (caught.IsAlive()) caught.MoveTo(outcome.landing - d * 0.8f, null);
        return Yield(ThrowStep.WalkUp, Wait.ForSeconds(Rng.Range(2f, 3f)));
    }

    private void Collect()
    {
        var outcome = throwOutcome;
        var species = outcome.animal!;
        Go(State.CollectAnimal, 0);
        ClearThrowObjects(poof: true);
        AddCatch(outcome, species);
        if (CatchAnnouncements.Announced(species) && GameManager.I.IsAlive()) GameManager.I.AnnounceAI(owner!, outcome);

        ReleaseAgent();
        var home = Home;
        if (home != null && !home.entrance.IsAlive())
        {
            Go(State.Idle, 0);
            return;
        }
        if (home != null) MoveTo(home.entrance!.Position);
        Go(State.ReturnToBase, 0);
    }

    /// <summary>The throw is counted with its animal, so a throw called off counts nothing and a save taken while
    /// the food flies holds no throw without its catch.</summary>
    private void AddCatch(ThrowOutcome outcome, AnimalDefinition species)
    {
        owner!.S.totalThrows++;
        throwsDone++;
        owner.AddAnimal(species, outcome.mutation, outcome.size, out _);
    }

    private void ClearThrowObjects(bool poof)
    {
        if (caught.IsAlive())
        {
            if (poof) FxManager.Poof(caught.Transform.Position + 0.5f * Vector3.UnitY);
            AnimalFactory.Recycle(caught);
        }
        FoodProjectile.Recycle(projectile);
        caught = null;
        projectile = null;
    }

    /// <summary>Ends a throw early: the food and any animal go, the hand is emptied and the rival is free again.</summary>
    private void CallOffThrow()
    {
        StopThrowRoutine();
        GiveUp();
    }

    private void StopThrowRoutine()
    {
        if (throwRoutine is { IsDone: false }) StopRoutine(throwRoutine);
        throwOutcome = default;
        throwFood = null;
        throwFoodModel = null;
        ClearThrowObjects(poof: false);
        if (visual.IsAlive()) visual.ClearFood();
    }
}
