namespace ZOQ;

// The rival's throw: stand on the pad, wait, throw with a skill-based meter, watch the food fly, let the animal
// walk up, collect it and head home. Anything missing along the way (no species for the landing biome, no
// entrance, a food that never lands) calls the throw off instead of leaving the rival in one of these states.
public sealed partial class AIPlayer
{
    internal Routine? throwRoutine;
    private FoodProjectile? projectile;
    private AnimalAgent? caught;
    private bool landed;
    private Action onLanded = null!;

    private IEnumerator<Wait> ThrowRoutine()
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
        var food = owner.IsAlive() ? owner.EquippedFood : null;
        var foodModel = food != null ? ModelTemplates.Get(food.prefab) : null;
        if (visual.IsAlive()) visual.HoldFood(foodModel);
        yield return Wait.ForSeconds(Rng.Range(0.8f, 2.2f));

        float r = Rng.Range(-0.35f, 0.3f);
        float v = Rng.Value;
        float meter = v < 0.35f * profile.meterSkill ? Rng.Range(0.94f, 1f) : Mathx.Clamp01(profile.meterSkill + r);
        var outcome = Economy.Resolve(Transform.Position + 1.6f * Vector3.UnitY, owner!.S.throwPower, meter, food, 1f);
        if (visual.IsAlive()) visual.PlayThrow();
        yield return Wait.ForSeconds(0.55f);

        if (visual.IsAlive()) visual.ClearFood();
        var from = visual.IsAlive() ? visual.HandPosition : Transform.Position + 1.6f * Vector3.UnitY;
        landed = false;
        projectile = FoodProjectile.Launch(foodModel, from, outcome.landing, FoodProjectile.FlightTime(outcome.distance),
            FoodProjectile.ApexHeight(outcome.distance), onLanded, FxManager.I.IsAlive() ? FxManager.I.trailMaterial : null, 0.9f);
        Go(State.WaitForAnimal, 0);

        while (!landed)
        {
            if (!projectile.IsAlive() || Now > giveUpAt)
            {
                CallOffThrow();
                yield break;
            }
            yield return Wait.NextFrame;
        }

        var species = outcome.animal;
        if (species == null)
        {
            CallOffThrow();
            yield break;
        }
        var d = Vector3.Transform(Vector3.UnitZ, Mathx.AngleAxis(Rng.Range(-80f, 80f), Vector3.UnitY));
        var spawn = Util.LaneGround(outcome.landing + d * 6);
        caught = AnimalFactory.Spawn(species, outcome.mutation, outcome.size, spawn, Mathx.LookRotation(-d), null, false);
        if (caught.IsAlive()) caught.MoveTo(outcome.landing - d * 0.8f, null);
        yield return Wait.ForSeconds(Rng.Range(2f, 3f));

        Go(State.CollectAnimal, 0);
        ClearThrowObjects(poof: true);
        AddCatch(outcome, species);
        if (species.rarity >= Rarity.Epic && GameManager.I.IsAlive()) GameManager.I.AnnounceAI(owner, outcome);

        ReleaseAgent();
        var home = Home;
        if (home != null && !home.entrance.IsAlive())
        {
            Go(State.Idle, 0);
            yield break;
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
        throwRoutine = null;
        ClearThrowObjects(poof: false);
        if (visual.IsAlive()) visual.ClearFood();
    }
}
