using Engine.Navigation;

namespace ZOQ;

/// <summary>Bakes the walkable area the rivals move on once the scene's ground and fences stand (on start, when
/// every collider of the scene has woken).</summary>
[ExecutionOrder(-90)]
public sealed class WorldNavigation : Component
{
    /// <summary>The part of the world that is baked; the rivals never need to leave it.</summary>
    public Bounds area;
    public float cellSize = 0.5f;
    public float agentRadius = 0.4f;

    protected override void Start()
    {
        NavMesh.Bake(new NavMeshBuildSettings { Area = area, CellSize = cellSize, AgentRadius = agentRadius });
    }
}
