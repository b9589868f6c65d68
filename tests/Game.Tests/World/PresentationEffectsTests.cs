/*
 * Checks the pooling of particle effects: an instance is taken from a queue or made, plays at a
 * point, and goes back to its queue once it and its child systems are done. The static calls on
 * FxManager start effects, and stepping the runtime is what lets the manager collect the finished
 * ones. The tests follow each instance through the live list, the pools keyed by template, and
 * origin, which maps an instance back to its template. They also cover instances destroyed from
 * outside, a missing manager or template, and playing from a prewarmed pool without allocating.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using ZOQ;

namespace Game.Tests.World;

public class PresentationEffectsTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Clears the runtime before each test, so no manager from an earlier one answers the static
    /// calls.
    /// </summary>
    public PresentationEffectsTests() => Runtime.Reset();

    /// <summary>A one-burst effect that lasts half a second, with a child system.</summary>
    private static ParticleSystem Template(string name = "Puff")
    {
        // The template is built inactive so that it does not play itself. Its own burst is gone by
        // 0.2 s and its duration ends at 0.3 s, while the child runs on to 0.5 s, so the child
        // decides when the effect is over.
        var go = new GameObject(name);
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.Duration = 0.3f;
        ps.Main.StartLifetime = 0.2f;
        ps.Emission.Bursts = [new ParticleBurst(0, 5)];
        var child = new GameObject("Child").AddComponent<ParticleSystem>();
        child.Transform.SetParent(go.Transform, false);
        child.Main.Duration = 0.5f;
        child.Main.StartLifetime = 0.2f;
        child.Emission.Bursts = [new ParticleBurst(0, 3)];
        return ps;
    }

    /// <summary>
    /// Sets one template at most and does not prewarm, so instances are made on demand and can be
    /// counted. With null the manager has nothing to play.
    /// </summary>
    private static FxManager Manager(ParticleSystem? poof = null)
    {
        var fx = new GameObject("Effects").AddComponent<FxManager>();
        fx.poofPrefab = poof;
        return fx;
    }

    [Fact]
    public void Two_effects_at_once_make_two_instances_and_the_next_two_reuse_them()
    {
        var template = Template();
        var fx = Manager(template);
        FxManager.Poof(new Vector3(1, 0, 0));
        FxManager.Poof(new Vector3(2, 0, 0));
        Assert.Equal(2, fx.live.Count);
        var first = fx.live[0];
        var second = fx.live[1];
        Assert.NotSame(first, second);
        Assert.Equal(new Vector3(2, 0, 0), second.Transform.Position);
        Assert.True(first.IsPlaying && first.GameObject.ActiveSelf);

        // A full second is well past the half-second effect, so both instances have been switched
        // off and queued under their template.
        Runtime.Step(60, Dt);
        Assert.Empty(fx.live);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Equal(2, fx.pools[template].Count);

        FxManager.Poof(new Vector3(3, 0, 0));
        FxManager.Poof(new Vector3(4, 0, 0));
        // The live list is walked from its end, so the idle queue holds them last-finished first.
        Assert.Same(second, fx.live[0]);
        Assert.Same(first, fx.live[1]);
        Assert.Equal(new Vector3(4, 0, 0), first.Transform.Position);
        Assert.True(first.GameObject.ActiveSelf && first.IsPlaying);
        // Four plays but only two children: nothing was made for the second pair.
        Assert.Equal(2, fx.Transform.ChildCount);
    }

    /// <summary>
    /// Plays exactly as many effects as were prewarmed, the most that can run without making a new
    /// instance. The byte count covers both the starts and one update.
    /// </summary>
    [Fact]
    public void A_prewarmed_effect_plays_without_making_anything()
    {
        var template = Template();
        var fx = Manager(template);
        fx.Prewarm();
        var idle = fx.pools[template].ToArray();
        Assert.Equal(FxManager.IdlePerEffect, idle.Length);
        Assert.All(idle, i => Assert.False(i.GameObject.ActiveSelf));
        Runtime.Step(Dt); // the world's first frame

        // As many at once as several owners' catches and pen arrivals play together.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < FxManager.IdlePerEffect; i++) FxManager.Poof(new Vector3(i, 0, 0));
        Runtime.Step(Dt);
        // Read before the assertions, which allocate memory themselves and would spoil the count.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(idle.ToHashSet(), fx.live.ToHashSet());
        Assert.All(idle, i => Assert.True(i.IsPlaying && i.GameObject.ActiveSelf));
        Assert.Equal(FxManager.IdlePerEffect, fx.Transform.ChildCount);
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// After 24 frames, 0.4 s, the main system is done but the child is not, so the instance must
    /// stay live. After 54 frames, 0.9 s, both are over.
    /// </summary>
    [Fact]
    public void An_effect_stays_live_while_a_child_system_still_shows_particles()
    {
        var fx = Manager(Template());
        FxManager.Poof(Vector3.Zero);
        var instance = fx.live[0];
        Runtime.Step(24, Dt); // past the main system's 0.3 s and its particles, not the child's 0.5 s
        Assert.False(instance.IsPlayingOrShowing(false));
        Assert.Single(fx.live);
        Runtime.Step(30, Dt);
        Assert.Empty(fx.live);
    }

    /// <summary>
    /// The destroyed instance is still in the idle queue when the next effect asks for one. It must
    /// be skipped, and its origin entry removed, or the map would keep growing with dead keys.
    /// </summary>
    [Fact]
    public void An_instance_destroyed_from_outside_is_passed_over_and_a_fresh_one_made()
    {
        var template = Template();
        var fx = Manager(template);
        FxManager.Poof(Vector3.Zero);
        var old = fx.live[0];
        Runtime.Step(60, Dt);
        EngineObject.Destroy(old.GameObject);
        Runtime.Step(Dt);

        FxManager.Poof(Vector3.One);
        var fresh = fx.live[0];
        Assert.NotSame(old, fresh);
        Assert.False(fresh.IsDestroyed);
        Assert.Same(template, fx.origin[fresh]);
        Assert.False(fx.origin.ContainsKey(old));
    }

    /// <summary>
    /// The dead instance leaves the live list without being queued, so the pool its first play
    /// created stays empty.
    /// </summary>
    [Fact]
    public void A_live_instance_destroyed_while_playing_is_dropped_from_the_live_list()
    {
        var fx = Manager(Template());
        FxManager.Poof(Vector3.Zero);
        EngineObject.Destroy(fx.live[0].GameObject);
        Runtime.Step(2, Dt);
        Assert.Empty(fx.live);
        Assert.Empty(fx.pools.Values.First());
    }

    /// <summary>
    /// First there is no manager, then one without templates. In the second case no pool is created
    /// for the missing template either.
    /// </summary>
    [Fact]
    public void Entry_points_do_nothing_without_the_manager_or_without_a_template()
    {
        FxManager.Poof(Vector3.Zero);
        FxManager.LevelUp(Vector3.Zero);
        var fx = Manager();
        FxManager.Poof(Vector3.Zero);
        FxManager.Confetti(Vector3.Zero);
        Assert.Empty(fx.live);
        Assert.Empty(fx.pools);
    }

    [Fact]
    public void The_six_shipped_effects_play_at_their_point_and_all_return_to_their_pools()
    {
        var fx = ServicePrefabs.CreateEffects();
        Assert.NotNull(fx.trailMaterial);
        Action<Vector3>[] plays = [FxManager.Poof, FxManager.Sparkle, FxManager.Confetti, FxManager.Coins, FxManager.Land, FxManager.LevelUp];
        for (int i = 0; i < plays.Length; i++) plays[i](new Vector3(i, 1, 0));
        Assert.Equal(6, fx.live.Count);
        // Six distinct templates prove that each entry point plays an effect of its own.
        Assert.Equal(6, fx.live.Select(l => fx.origin[l]).Distinct().Count());
        Runtime.Step(10, Dt);
        // Some effects may show their particles only through child systems, so either place
        // counts.
        Assert.All(fx.live, l => Assert.True(l.ParticleCount > 0 || l.GetComponentsInChildren<ParticleSystem>().Any(c => c.ParticleCount > 0)));
        Runtime.Step(240, Dt);
        Assert.Empty(fx.live);
        // Some four seconds have passed and all instances are back. A count of exactly
        // IdlePerEffect shows that the plays used waiting instances and added none.
        Assert.All(fx.pools.Values, q => Assert.Equal(FxManager.IdlePerEffect, q.Count));
    }
}
