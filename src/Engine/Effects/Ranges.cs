namespace Engine.Effects;

/// <summary>A number picked between two bounds (equal bounds = a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float constant) => new(constant, constant);

    internal float Pick(ref EffectRandom random) => Min + (Max - Min) * random.Next01();
}

/// <summary>A colour picked between two colours.</summary>
public readonly record struct ColorRange(Color Min, Color Max)
{
    public static implicit operator ColorRange(Color constant) => new(constant, constant);

    internal Color Pick(ref EffectRandom random) => Color.Lerp(Min, Max, random.Next01());
}

/// <summary>The effects' own random numbers, so that playing an effect never shifts the game's shared sequence.</summary>
internal struct EffectRandom(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next01()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / 16777215f;
    }

    public float Range(float min, float max) => min + (max - min) * Next01();

    public Vector3 OnUnitSphere()
    {
        float z = Range(-1f, 1f), a = Next01() * MathF.Tau, r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(MathF.Cos(a) * r, z, MathF.Sin(a) * r);
    }
}
