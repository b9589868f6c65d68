using System.Numerics;

namespace ZOQ;

/// <summary>Everything a resolved throw decided: timing, flight, landing biome, luck and the catch.</summary>
public struct ThrowOutcome
{
    /// <summary>Meter value at release, 0 … 1.</summary>
    public float meter;
    /// <summary>Meter bonus added to Throw Power.</summary>
    public int bonus;
    public ThrowRating rating;
    /// <summary>Metres flown along the lane, after the lane's end is applied.</summary>
    public float distance;
    public Vector3 start;
    /// <summary>Where the food lands, on the lane's ground.</summary>
    public Vector3 landing;
    public int biomeIndex;
    public float luck;
    /// <summary>The caught species; null when the biome has none.</summary>
    public AnimalDefinition? animal;
    public Mutation mutation;
    public SizeClass size;
    /// <summary>The caught species' odds at this luck, one in N (whole, at least 1).</summary>
    public double oneIn;
    /// <summary>Income per second of the caught animal.</summary>
    public double income;
}
