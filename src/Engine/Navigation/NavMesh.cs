namespace Engine.Navigation;

/// <summary>The scene's walkable area. <see cref="Bake"/> builds it from the colliders present (call it after the
/// ground and the obstacles are placed, and again when they change); agents then plan on it.</summary>
public static class NavMesh
{
    private static NavGrid? grid;
    private static NavPathfinder? pathfinder;

    /// <summary>Bumped on every bake, so agents know to re-place themselves and plan again.</summary>
    internal static int Version { get; private set; }

    internal static NavGrid? Grid => grid;
    internal static NavPathfinder? Pathfinder => pathfinder;

    /// <summary>True once a bake has produced at least one walkable cell.</summary>
    public static bool HasWalkableArea { get; private set; }

    public static void Bake(NavMeshBuildSettings? settings = null)
    {
        NavAgentSystem.Ensure();
        grid = NavGridBaker.Bake(settings ?? new NavMeshBuildSettings());
        pathfinder = new NavPathfinder(grid);
        HasWalkableArea = Array.IndexOf(grid.Walkable, true) >= 0;
        if (!HasWalkableArea) Log.Warning("NavMesh.Bake: no walkable ground found");
        Version++;
        NavAgentSystem.Instance?.ReplaceAll();
    }

    /// <summary>Removes the walkable area; agents go off it.</summary>
    public static void Clear()
    {
        grid = null;
        pathfinder = null;
        HasWalkableArea = false;
        Version++;
        NavAgentSystem.Instance?.ReplaceAll();
    }

    internal static void Reset()
    {
        grid = null;
        pathfinder = null;
        HasWalkableArea = false;
        Version++;
    }

    /// <summary>The nearest point of the walkable area within <paramref name="maxDistance"/> of
    /// <paramref name="point"/>.</summary>
    public static bool SamplePosition(Vector3 point, float maxDistance, out NavMeshHit hit)
    {
        hit = default;
        if (grid == null || !float.IsFinite(point.X + point.Y + point.Z)) return false;
        if (!grid.Nearest(point, maxDistance, 0, out var p, out _)) return false;
        hit = new NavMeshHit { Position = p, Distance = Vector3.Distance(point, p), Hit = true };
        return true;
    }
}
