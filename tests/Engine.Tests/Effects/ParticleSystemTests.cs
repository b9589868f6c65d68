/*
 * Runs ParticleSystem frame by frame and checks bursts, steady emission, child systems, looping,
 * gravity, lifetime curves, simulation space and the particle limit. Burst builds a system that
 * emits a given number at time 0 of a 0.2 s cycle. The tests then adjust its modules, start it,
 * advance with Runtime.Step and read the particles or their count. Expected numbers follow from
 * frames of 1/60 s set against the cycle's duration and the particles' lifetime.
 */
using System.Numerics;
using Engine;
using Engine.Effects;

namespace Engine.Tests.Effects;

public class ParticleSystemTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Clears the engine's static state before each test, so objects, time scale and the like do
    /// not carry over from the one before.
    /// </summary>
    public ParticleSystemTests() => Runtime.Reset();

    private static ParticleSystem Burst(int count, float lifetime = 0.5f, GameObject? parent = null)
    {
        var go = new GameObject("Fx");
        // Attaches without keeping the world pose, so the child keeps its local pose and sits at
        // the parent.
        if (parent != null) go.Transform.SetParent(parent.Transform, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.Duration = 0.2f;
        ps.Main.StartLifetime = lifetime;
        ps.Emission.Bursts = [new ParticleBurst(0, count)];
        return ps;
    }

    [Fact]
    public void A_burst_plays_lives_and_dies()
    {
        var ps = Burst(12);
        Assert.False(ps.IsPlayingOrShowing());
        ps.Play();
        Assert.True(ps.IsPlayingOrShowing());
        Runtime.Step(Dt);
        Assert.Equal(12, ps.ParticleCount);
        // Sixteen frames make about 0.27 s, past the 0.2 s cycle but short of the 0.5 s lifetime.
        // With the next twenty the total is 0.6 s, and the particles are gone.
        Runtime.Step(15, Dt);
        Assert.False(ps.IsPlaying);   // the 0.2 s cycle is over
        Assert.True(ps.IsPlayingOrShowing());    // but particles still show
        Runtime.Step(20, Dt);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlayingOrShowing());
    }

    [Fact]
    public void Child_systems_play_clear_and_keep_the_parent_alive()
    {
        var parent = Burst(5, lifetime: 0.1f);
        var child = Burst(8, lifetime: 2f, parent.GameObject);
        parent.Play();
        Assert.True(child.IsPlaying);
        // After 0.33 s the parent's own cycle and its 0.1 s particles are over, while the child's
        // particles live for 2 s. The answer therefore depends on whether children are counted,
        // and by default they are.
        Runtime.Step(20, Dt);
        Assert.False(parent.IsPlayingOrShowing(withChildren: false));
        Assert.True(parent.IsPlayingOrShowing());
        parent.Clear();
        Assert.Equal(0, child.ParticleCount);
        Assert.False(parent.IsPlayingOrShowing());

        parent.Play(withChildren: false);
        // The child's earlier cycle has run out, so it would be playing here only if this Play had
        // reached it.
        Assert.False(child.IsPlaying);
    }

    [Fact]
    public void Playing_again_after_a_clear_restarts_the_bursts()
    {
        var ps = Burst(6);
        ps.Play();
        // Forty frames, about 0.67 s, outlast both the cycle and the particles, so the second Play
        // starts from a system that has fully finished.
        Runtime.Step(40, Dt);
        Assert.False(ps.IsPlayingOrShowing());
        ps.Clear();
        ps.Play();
        Runtime.Step(Dt);
        Assert.Equal(6, ps.ParticleCount);
    }

    [Fact]
    public void Stop_ends_emission_and_can_clear_at_once()
    {
        var go = new GameObject("Smoke");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.Loop = true;
        ps.Main.StartLifetime = 1f;
        ps.Emission.RateOverTime = 60;
        ps.Play();
        Runtime.Step(30, Dt);
        // 60 a second over 30 frames gives about 30 particles, none of them old enough to die at a
        // lifetime of 1 s. The range leaves room for rounding at either end.
        Assert.InRange(ps.ParticleCount, 28, 31);
        // By default Stop ends emission and lets the living particles age, so the count can fall
        // but not rise, and some still show five frames later.
        ps.Stop();
        int left = ps.ParticleCount;
        Runtime.Step(5, Dt);
        Assert.True(ps.ParticleCount <= left);
        Assert.True(ps.IsPlayingOrShowing());
        ps.Stop(behavior: StopBehavior.StopEmittingAndClear);
        Assert.False(ps.IsPlayingOrShowing());
    }

    [Fact]
    public void A_looping_system_repeats_its_bursts_every_cycle()
    {
        var ps = Burst(3, lifetime: 5f);
        ps.Main.Loop = true;
        ps.Main.Duration = 0.5f;
        ps.Play();
        Runtime.Step(61, Dt); // a little over a second: the bursts at 0, 0.5 and 1.0
        // The 5 s lifetime outlasts the run, so nothing dies and the count is the sum of the
        // bursts: three times 3.
        Assert.Equal(9, ps.ParticleCount);
    }

    [Fact]
    public void Repeated_bursts_fire_each_cycle_once()
    {
        var ps = Burst(0, lifetime: 5f);
        ps.Main.Duration = 1f;
        // The first entry gives 2 particles at 0.3 s, the second gives 1 each at 0, 0.2 and 0.4 s,
        // 5 in all. They are listed out of time order on purpose of the check: firing must not
        // depend on the order of the array.
        ps.Emission.Bursts = [new ParticleBurst(0.3f, 2), new ParticleBurst(0f, 1, Cycles: 3, Interval: 0.2f)];
        ps.Play();
        // Seventy frames run past the 1 s cycle, so a burst that wrongly fired again would show in
        // the count.
        Runtime.Step(70, Dt);
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void Gravity_pulls_down_and_nothing_moves_at_time_scale_zero()
    {
        var ps = Burst(1, lifetime: 3f);
        // With no start speed and a point emitter, gravity is the one thing left to move the
        // particle.
        ps.Main.StartSpeed = 0f;
        ps.Main.GravityModifier = 1f;
        ps.Shape.Shape = EmitterShape.Point;
        ps.Play();
        Runtime.Step(Dt);
        Runtime.Step(30, Dt);
        float y = ps.Particles[0].Position.Y;
        // With g at 9.81, half of it times 0.5² is about 1.23; the range allows for the extra
        // frame and for moving in steps.
        Assert.InRange(y, -1.4f, -1.1f); // about ½ g t² after half a second
        Time.TimeScale = 0;
        Runtime.Step(30, Dt);
        Assert.Equal(y, ps.Particles[0].Position.Y);
    }

    [Fact]
    public void Colour_and_size_follow_the_lifetime_curves()
    {
        var ps = Burst(1, lifetime: 1f);
        ps.Main.StartSize = 2f;
        ps.Main.StartColor = Color.White;
        ps.ColorOverLifetime = new ColorOverLifetimeModule { Enabled = true, Color = Gradient.Between(Color.Red, Color.Blue.WithAlpha(0)) };
        ps.SizeOverLifetime = new SizeOverLifetimeModule { Enabled = true, Size = AnimationCurve.Linear(0, 1, 1, 0) };
        ps.Play();
        Runtime.Step(Dt);
        // Thirty frames in all bring the particle to half of its 1 s life. The size is then 2 ×
        // 0.5 = 1, and red fading to transparent blue gives 0.5 for red, blue and alpha. One
        // decimal of precision absorbs an offset of a frame.
        Runtime.Step(29, Dt);
        var p = ps.Particles[0];
        Assert.Equal(0.5f, p.NormalizedAge, 1);
        Assert.Equal(1f, ps.SizeOf(p), 1);
        var c = ps.ColorOf(p);
        Assert.Equal(0.5f, c.R, 1);
        Assert.Equal(0.5f, c.B, 1);
        Assert.Equal(0.5f, c.A, 1);
    }

    [Fact]
    public void World_space_particles_start_at_the_object_and_stay_behind_when_it_moves()
    {
        var ps = Burst(4, lifetime: 2f);
        ps.Main.StartSpeed = 0;
        ps.Shape.Shape = EmitterShape.Point;
        ps.Transform.Position = new Vector3(10, 0, 0);
        ps.Play();
        Runtime.Step(Dt);
        ps.Transform.Position = new Vector3(50, 0, 0);
        Runtime.Step(Dt);
        // The start position is fixed when a particle is emitted, so moving the object from 10 to
        // 50 leaves these at 10.
        foreach (var p in ps.Particles) Assert.Equal(new Vector3(10, 0, 0), ps.WorldPosition(p));

        ps.Main.SimulationSpace = SimulationSpace.Local;
        // Removes the particles laid in world space, so index 0 below is the one Emit adds, which
        // it does without a step.
        ps.Clear();
        ps.Emit(1);
        ps.Transform.Position = new Vector3(-5, 0, 0);
        Assert.Equal(new Vector3(-5, 0, 0), ps.WorldPosition(ps.Particles[0]));
    }

    [Fact]
    public void Particles_never_exceed_the_maximum_and_do_not_touch_the_shared_random_numbers()
    {
        var ps = Burst(500);
        ps.Main.MaxParticles = 50;
        Rng.Seed(42);
        // Notes the first value after the seed, then seeds again. If the particles drew from Rng,
        // the value read after the run would be a later one in the sequence.
        float expected = Rng.Value;
        Rng.Seed(42);
        ps.Play();
        Runtime.Step(Dt);
        Assert.Equal(50, ps.ParticleCount);
        Assert.Equal(expected, Rng.Value);
    }

    [Fact]
    public void Play_on_awake_starts_by_itself_and_a_copy_plays_on_its_own()
    {
        var ps = Burst(3);
        ps.Main.PlayOnAwake = true;
        Runtime.Step(Dt);
        Assert.True(ps.ParticleCount > 0);

        var copy = EngineObject.Instantiate(ps.GameObject).GetComponent<ParticleSystem>()!;
        copy.Main.StartSize = 9f; // modules are values: the template keeps its own
        Assert.NotEqual(9f, ps.Main.StartSize.Max);
        // The template has living particles at this point, but the copy takes over its settings
        // and not its particles.
        Assert.Equal(0, copy.ParticleCount);
        copy.Clear();
        copy.Play();
        Runtime.Step(Dt);
        Assert.Equal(3, copy.ParticleCount);
    }
}
