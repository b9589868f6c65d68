namespace ZOQ;

/// <summary>A caught animal's size class; indexes the configuration's size tables.</summary>
public enum SizeClass
{
    Normal = 0,
    Big = 1,
    Huge = 2,
    Giant = 3,
    Colossal = 4,
    Titanic = 5,
    Mega = 6,
    Godly = 7,
}
