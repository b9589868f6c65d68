/*
 * Simulates particles held in one fixed-size array. The constructor registers the system with
 * EffectsRegistry, whose PostUpdate calls Simulate while the system is active and enabled.
 * Simulate first moves and retires the existing particles, then advances the cycle clock and lets
 * EmitFor turn the rate and bursts into EmitOne calls. Play, Stop and Clear only change state, for
 * this system or for its whole family through ForFamily. Drawn colour, size and world position are
 * computed from a particle on request and are not stored in it.
 */
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>Emits, moves and retires particles. Particle systems on child objects are its child systems: Play, Stop,
/// Clear and IsAlive reach them too unless asked not to. Simulation runs on scaled time after the frame's updates.</summary>
public sealed class ParticleSystem : Component
{
    public MainModule Main = MainModule.Default;
    public EmissionModule Emission = EmissionModule.Default;
    public ShapeModule Shape = ShapeModule.Default;
    public ColorOverLifetimeModule ColorOverLifetime;
    public SizeOverLifetimeModule SizeOverLifetime;
    public RotationOverLifetimeModule RotationOverLifetime;

    /// <summary>
    /// Scratch list shared by all systems. An action run by ForFamily must not start another family
    /// call, because that would change this list during the foreach.
    /// </summary>
    private static readonly List<ParticleSystem> family = new(8);
    private static uint seedCounter = 0x1234567u;

    /// <summary>
    /// Slots 0 to count - 1 are live and later slots hold stale data. Retiring a particle reorders
    /// the array, so an index does not identify a particle across frames.
    /// </summary>
    private Particle[] particles = [];
    private int count;
    private bool playing, emitting, awakeHandled;
    private float time, emitCarry;
    private ulong burstsFired; // one bit per burst repetition of the current cycle
    /// <summary>
    /// The counter moves on for each instance, so systems created one after another draw different
    /// sequences.
    /// </summary>
    private EffectRandom random = new(seedCounter += 0x9E3779B9u);
    private ParticleSystemRenderer? renderer;

    public ParticleSystem() => EffectsRegistry.Systems.Add(this);

    public int ParticleCount => count;
    public bool IsPlaying => playing;
    public bool IsEmitting => emitting;

    /// <summary>Seconds into the current cycle (after the start delay).</summary>
    public float Time => time;

    /// <summary>The live particles (positions in world space, or local when simulating locally).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>The renderer on this object (added when missing).</summary>
    public ParticleSystemRenderer Renderer
    {
        get
        {
            if (renderer.IsAlive()) return renderer;
            renderer = GetComponent<ParticleSystemRenderer>() ?? GameObject.AddComponent<ParticleSystemRenderer>();
            return renderer;
        }
    }

    /// <summary>
    /// Shares the cache with Renderer but adds no component, so it can return null.
    /// </summary>
    internal ParticleSystemRenderer? RendererIfAny
    {
        get
        {
            if (renderer == null || renderer.IsDestroyed) renderer = GetComponent<ParticleSystemRenderer>();
            return renderer;
        }
    }

    // ---- control --------------------------------------------------------------------------------

    public void Play(bool withChildren = true)
    {
        ForFamily(withChildren, static s => s.PlaySelf());
    }

    public void Stop(bool withChildren = true, StopBehavior behavior = StopBehavior.StopEmitting)
    {
        // Without the clear, live particles play out, because Simulate ages them even when the
        // system is not playing.
        if (behavior == StopBehavior.StopEmittingAndClear) ForFamily(withChildren, static s => { s.StopSelf(); s.count = 0; });
        else ForFamily(withChildren, static s => s.StopSelf());
    }

    /// <summary>Removes every particle (the system keeps playing if it was).</summary>
    public void Clear(bool withChildren = true) => ForFamily(withChildren, static s => s.count = 0);

    /// <summary>Playing, or still showing particles (this system or, with children, any child system).</summary>
    public bool IsPlayingOrShowing(bool withChildren = true)
    {
        if (!withChildren) return AliveSelf;
        CollectFamily();
        bool alive = false;
        foreach (var s in family) alive |= s.AliveSelf;
        family.Clear();
        return alive;
    }

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        // The array starts empty and EmitOne drops particles when there is no room, so the buffer
        // must exist first.
        EnsureBuffer();
        for (int i = 0; i < n; i++) EmitOne();
    }

    private bool AliveSelf => playing || count > 0;

    private void PlaySelf()
    {
        // Playing again during a cycle keeps its clock, carry and fired bursts; only a stopped
        // system starts over. Particles still alive are kept either way.
        if (!playing)
        {
            time = 0;
            emitCarry = 0;
            burstsFired = 0;
            delayLeft = Main.StartDelay;
        }
        playing = true;
        emitting = true;
        // An explicit Play uses up the play-on-awake check, so the first Simulate does not repeat
        // it.
        awakeHandled = true;
        EnsureBuffer();
    }

    private void StopSelf()
    {
        playing = false;
        emitting = false;
    }

    private void ForFamily(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren) { action(this); return; }
        CollectFamily();
        foreach (var s in family) action(s);
        family.Clear();
    }

    private void CollectFamily()
    {
        family.Clear();
        GameObject.GetComponentsInChildren(family, includeInactive: true);
    }

    /// <summary>
    /// Seconds of start delay remaining. It is set only on a fresh start, so looping cycles do not
    /// wait again.
    /// </summary>
    private float delayLeft;

    private void EnsureBuffer()
    {
        int max = Math.Clamp(Main.MaxParticles, 1, 10000);
        // Resizing keeps the first slots, so shrinking cuts off live particles and count must
        // follow. A changed MaxParticles takes effect at the next Play or Emit.
        if (particles.Length != max) Array.Resize(ref particles, max);
        if (count > max) count = max;
    }

    // ---- simulation -----------------------------------------------------------------------------

    internal void Simulate(float dt)
    {
        // Checked at the first step and not in the constructor, so a PlayOnAwake set after
        // construction still counts.
        if (!awakeHandled)
        {
            awakeHandled = true;
            if (Main.PlayOnAwake) PlaySelf();
        }
        if (dt <= 0) return;
        // Runs before the playing check so that stopped systems fade out, and before emission so
        // that new particles keep age 0 until the next step.
        UpdateParticles(dt);
        if (!playing) return;
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 0) return;
            // Only the time past the delay counts towards the cycle. With a delay of 0.05 and
            // steps of 0.03, the second step leaves -0.01, so dt becomes 0.01.
            dt = -delayLeft;
        }
        float before = time;
        time += dt;
        if (emitting && Emission.Enabled) EmitFor(before, MathF.Min(time, Main.Duration), dt);
        if (time < Main.Duration) return;
        if (Main.Loop)
        {
            // Wrap into the next cycle; bursts start over.
            time -= MathF.Max(Main.Duration, 1e-3f);
            burstsFired = 0;
            // The call above already counted the whole step towards the rate, so dt is 0 here and
            // only bursts can fire. With Duration 1, a step from 0.98 to 1.03 wraps to 0.03 and
            // fires bursts due by then.
            if (emitting && Emission.Enabled) EmitFor(0, time, 0);
        }
        else
        {
            playing = false;
            emitting = false;
        }
    }

    private void EmitFor(float from, float to, float dt)
    {
        if (Emission.RateOverTime > 0 && dt > 0)
        {
            // The fraction carries over between frames. At 10 per second and 0.016 s steps, each
            // adds 0.16; the seventh reaches 1.12, emits one particle and leaves 0.12.
            emitCarry += Emission.RateOverTime * dt;
            while (emitCarry >= 1f)
            {
                emitCarry -= 1f;
                EmitOne();
            }
        }
        var bursts = Emission.Bursts;
        if (bursts == null) return;
        // Each burst repetition fires once, when the cycle's time passes it.
        int index = 0;
        // The index runs on across bursts in array order: after a burst of three cycles, the next
        // burst starts at bit 3. Repetitions past the first 64 are ignored, and Cycles below 1
        // counts as one.
        foreach (var b in bursts)
            for (int c = 0; c < Math.Max(1, b.Cycles) && index < 64; c++, index++)
            {
                float at = b.Time + c * b.Interval;
                ulong bit = 1UL << index;
                if ((burstsFired & bit) != 0 || at > to) continue;
                burstsFired |= bit;
                // Round takes halves to the even number, so a pick of 2.5 emits 2.
                int n = (int)MathF.Round(b.Count.Pick(ref random));
                for (int i = 0; i < n; i++) EmitOne();
            }
    }

    private void EmitOne()
    {
        if (count >= particles.Length) return;
        SampleShape(out var pos, out var dir);
        // World particles are fixed in world space at birth and stay behind when the object moves.
        // Local ones are transformed when read, so they follow it.
        if (Main.SimulationSpace == SimulationSpace.World)
        {
            pos = Transform.TransformPoint(pos);
            dir = Transform.TransformDirection(dir);
        }
        // The slot may hold a retired particle's data, so every field of Particle has to be
        // assigned here.
        ref var p = ref particles[count++];
        p.Position = pos;
        p.Velocity = dir * Main.StartSpeed.Pick(ref random);
        p.Age = 0;
        p.Lifetime = MathF.Max(0.01f, Main.StartLifetime.Pick(ref random));
        p.StartSize = Main.StartSize.Pick(ref random);
        p.Rotation = Main.StartRotation.Pick(ref random);
        p.AngularVelocity = RotationOverLifetime.Enabled ? RotationOverLifetime.AngularVelocity.Pick(ref random) : 0f;
        p.StartColor = Main.StartColor.Pick(ref random);
    }

    private void SampleShape(out Vector3 pos, out Vector3 dir)
    {
        var s = Shape;
        // The cube root spreads points evenly through the volume: a draw of 0.125 gives half the
        // radius, which encloses an eighth of the sphere.
        float r = s.FromSurface ? s.Radius : s.Radius * MathF.Cbrt(random.Next01());
        switch (s.Shape)
        {
            case EmitterShape.Point:
                pos = Vector3.Zero;
                dir = random.OnUnitSphere();
                break;
            case EmitterShape.Hemisphere:
                dir = random.OnUnitSphere();
                dir.Y = MathF.Abs(dir.Y);
                pos = dir * r;
                break;
            case EmitterShape.Cone:
            {
                float a = random.Next01() * MathF.Tau;
                // The square root spreads points evenly over the disc: a draw of 0.25 gives half
                // the radius, which encloses a quarter of the area.
                float rr = s.FromSurface ? s.Radius : s.Radius * MathF.Sqrt(random.Next01());
                var offset = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                pos = offset * rr;
                // Directions spread from straight up at the centre to the cone's angle at its rim.
                float spread = s.Radius > 1e-5f ? rr / s.Radius : random.Next01();
                // At half the radius with Angle 25 the tilt is 12.5 degrees. A radius near zero
                // has no rim to measure from, so spread was drawn at random instead.
                float tilt = s.Angle * Mathx.Deg2Rad * spread;
                dir = Vector3.Normalize(offset * MathF.Sin(tilt) + Vector3.UnitY * MathF.Cos(tilt));
                break;
            }
            case EmitterShape.Circle:
            {
                float a = random.Next01() * MathF.Tau;
                float rr = s.FromSurface ? s.Radius : s.Radius * MathF.Sqrt(random.Next01());
                dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                pos = dir * rr;
                break;
            }
            case EmitterShape.Box:
                pos = new Vector3(random.Range(-0.5f, 0.5f) * s.BoxSize.X, random.Range(-0.5f, 0.5f) * s.BoxSize.Y,
                    random.Range(-0.5f, 0.5f) * s.BoxSize.Z);
                dir = Vector3.UnitY;
                break;
            default:
                dir = random.OnUnitSphere();
                pos = dir * r;
                break;
        }
    }

    private void UpdateParticles(float dt)
    {
        var gravity = new Vector3(0, -9.81f * Main.GravityModifier * dt, 0);
        // Drag 2 with dt 0.1 keeps 0.8 of the velocity. The floor at 0 stops a large step from
        // reversing it.
        float keep = Main.Drag > 0 ? MathF.Max(0, 1f - Main.Drag * dt) : 1f;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle fills the gap, and stepping i back makes the loop visit
                // it too.
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
        }
    }

    // ---- look -----------------------------------------------------------------------------------

    /// <summary>The colour a particle is drawn with now (start colour × colour over lifetime).</summary>
    public Color ColorOf(in Particle p) =>
        ColorOverLifetime is { Enabled: true, Color: { } g } ? p.StartColor * g.Evaluate(p.NormalizedAge) : p.StartColor;

    /// <summary>The size a particle is drawn with now (start size × size over lifetime).</summary>
    public float SizeOf(in Particle p) =>
        SizeOverLifetime is { Enabled: true, Size: { } c } ? p.StartSize * c.Evaluate(p.NormalizedAge) : p.StartSize;

    /// <summary>Where a particle is in the world.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        Main.SimulationSpace == SimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    /// <summary>
    /// Encloses particle centres only, not their drawn size. With no particles it is an empty box
    /// at the object.
    /// </summary>
    internal Bounds ParticleBounds
    {
        get
        {
            if (count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var b = new Bounds(WorldPosition(particles[0]), Vector3.Zero);
            for (int i = 1; i < count; i++) b.Encapsulate(WorldPosition(particles[i]));
            return b;
        }
    }
}
