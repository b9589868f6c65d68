namespace ZOQ;

/// <summary>An object in the world that reacts when a tap on the screen hits it (or one of its parts).</summary>
public interface IWorldTappable
{
    void OnWorldTap();
}
