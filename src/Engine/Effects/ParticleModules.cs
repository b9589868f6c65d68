namespace Engine.Effects;

public enum SimulationSpace { Local, World }

public enum EmitterShape { Point, Sphere, Hemisphere, Cone, Circle, Box }

public enum StopBehavior { StopEmitting, StopEmittingAndClear }

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle of the system;
/// repeated <see cref="Cycles"/> times, <see cref="Interval"/> seconds apart.</summary>
public readonly record struct ParticleBurst(float Time, FloatRange Count, int Cycles = 1, float Interval = 0.1f);

/// <summary>How long the system runs and what each new particle starts with.</summary>
public struct MainModule
{
    public float Duration;
    public bool Loop;
    public float StartDelay;
    public FloatRange StartLifetime;
    public FloatRange StartSpeed;
    public FloatRange StartSize;
    /// <summary>Degrees.</summary>
    public FloatRange StartRotation;
    public ColorRange StartColor;
    /// <summary>Multiplies the pull of gravity (9.81 down).</summary>
    public float GravityModifier;
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag;
    public SimulationSpace SimulationSpace;
    public int MaxParticles;
    public bool PlayOnAwake;

    public static MainModule Default => new()
    {
        Duration = 1f,
        Loop = false,
        StartLifetime = 1f,
        StartSpeed = 3f,
        StartSize = 0.3f,
        StartColor = Color.White,
        SimulationSpace = SimulationSpace.World,
        MaxParticles = 200,
        PlayOnAwake = false,
    };
}

public struct EmissionModule
{
    public bool Enabled;
    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime;
    public ParticleBurst[]? Bursts;

    public static EmissionModule Default => new() { Enabled = true };
}

/// <summary>Where particles start and which way they go. Cones open around the object's up axis (+Y).</summary>
public struct ShapeModule
{
    public EmitterShape Shape;
    public float Radius;
    /// <summary>Half-angle of a cone in degrees.</summary>
    public float Angle;
    public Vector3 BoxSize;
    /// <summary>Start on the surface of the shape instead of anywhere inside it.</summary>
    public bool FromSurface;

    public static ShapeModule Default => new() { Shape = EmitterShape.Sphere, Radius = 0.25f, Angle = 25f, BoxSize = Vector3.One };
}

public struct ColorOverLifetimeModule
{
    public bool Enabled;
    public Gradient? Color;
}

public struct SizeOverLifetimeModule
{
    public bool Enabled;
    /// <summary>Size factor over the particle's life (0 at birth, 1 at death).</summary>
    public AnimationCurve? Size;
}

public struct RotationOverLifetimeModule
{
    public bool Enabled;
    /// <summary>Degrees per second.</summary>
    public FloatRange AngularVelocity;
}

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Rotation;
    public float AngularVelocity;
    public Color StartColor;

    public readonly float NormalizedAge => Lifetime > 0 ? Age / Lifetime : 1f;
}
