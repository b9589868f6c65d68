namespace ZOQ;

/// <summary>Timing grade of a throw's meter value.</summary>
public enum ThrowRating
{
    Ok = 0,
    Good = 1,
    Great = 2,
    Perfect = 3,
}
