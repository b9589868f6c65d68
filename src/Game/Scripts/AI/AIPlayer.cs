namespace ZOQ;

/// <summary>A computer rival: its owner and its personality, set by the game manager. The decision routine comes
/// with the rivals.</summary>
public sealed class AIPlayer : Component
{
    /// <summary>The rival's owner; its record is the rival's saved state.</summary>
    public Owner? owner;
    /// <summary>Personality; replaced by the game manager with the configured profile of the rival's slot.</summary>
    public AIProfile profile = new();
}
