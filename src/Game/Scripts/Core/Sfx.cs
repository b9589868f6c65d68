namespace ZOQ;

/// <summary>The game's short sound effects, played through <see cref="AudioManager.Play"/>.</summary>
public enum Sfx
{
    Click = 0,
    Cash = 1,
    Win = 2,
    Whoosh = 3,
    Land = 4,
    Eat = 5,
    Upgrade = 6,
    Fail = 7,
    Reveal = 8,
    Rep = 9,
    LevelUp = 10,
    Tick = 11,
}
