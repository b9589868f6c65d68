namespace ZOQ;

/// <summary>Names of the game's scenes, as the scene builders register them.</summary>
public static class SceneNames
{
    public const string GamePlay = "GamePlay";
}
