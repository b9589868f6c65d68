using Engine.Physics;

namespace Engine.Navigation;

/// <summary>What a bake of the walkable area looks at and how finely. Ground is the solid colliders on
/// <see cref="WalkableLayers"/>; every other solid collider on <see cref="ObstacleLayers"/> blocks the cells it
/// stands in. Character controllers and objects carrying a navigation agent move, so they never count.</summary>
public sealed record NavMeshBuildSettings
{
    public int WalkableLayers { get; init; } = Physics.Physics.AllLayers;
    public int ObstacleLayers { get; init; } = Physics.Physics.AllLayers;

    /// <summary>Edge of one grid cell in metres.</summary>
    public float CellSize { get; init; } = 0.5f;

    /// <summary>Agents keep this far from blocked cells and edges.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>Headroom an agent needs: anything lower above the ground blocks it.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>The largest height step between neighbouring cells that agents walk over.</summary>
    public float MaxClimb { get; init; } = 0.4f;

    /// <summary>The steepest walkable ground in degrees.</summary>
    public float MaxSlope { get; init; } = 45f;

    /// <summary>The region to bake; null bakes the bounds of all ground colliders.</summary>
    public Bounds? Area { get; init; }
}

/// <summary>The result of <see cref="NavMesh.SamplePosition"/>.</summary>
public struct NavMeshHit
{
    public Vector3 Position;
    public float Distance;
    public bool Hit;
}

/// <summary>Whether an agent's path reaches its destination.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path ends at the destination.</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends at the nearest reachable point.</summary>
    Partial,
    /// <summary>No path (no walkable area, or the agent is off it).</summary>
    Invalid,
}
