using Engine.Navigation;

namespace ZOQ;

/// <summary>Bakes the walkable area the rivals move on once the scene's ground and fences stand: in the update of
/// the frame after its start, when every collider of the scene has woken. The bake takes about a tenth of a
/// second, and the scene's first frame does not need it (the rivals stand idle for at least half a second), so the
/// first picture is not held back by it.</summary>
[ExecutionOrder(-90)]
public sealed class WorldNavigation : Component
{
    /// <summary>The layer of solid parts above everyone's heads (a stand's roof): the camera keeps out of them, but
    /// they are neither ground nor obstacle for the walkable area.</summary>
    public const int OverheadLayer = 8;

    /// <summary>The part of the world that is baked; the rivals never need to leave it.</summary>
    public Bounds area;
    public float cellSize = 0.5f;
    public float agentRadius = 0.4f;

    private int startFrame;

    protected override void Start() => startFrame = Time.FrameCount;

    protected override void Update()
    {
        if (Time.FrameCount == startFrame) return;
        int layers = ~Engine.Physics.LayerMask.Bit(OverheadLayer);
        NavMesh.Bake(new NavMeshBuildSettings
        {
            Area = area, CellSize = cellSize, AgentRadius = agentRadius, WalkableLayers = layers, ObstacleLayers = layers,
        });
        Enabled = false;
    }
}
