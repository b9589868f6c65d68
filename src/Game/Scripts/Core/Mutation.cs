namespace ZOQ;

/// <summary>A caught animal's coat; indexes the configuration's mutation tables.</summary>
public enum Mutation
{
    Normal = 0,
    Gold = 1,
    Diamond = 2,
    Rainbow = 3,
}
