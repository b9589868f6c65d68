using Engine.Physics;

namespace ZOQ;

/// <summary>Gives <see cref="Util.GroundAt"/> the world's colliders to stand on: a ray straight down against every
/// solid collider.</summary>
public static class GroundProbe
{
    private static readonly Util.DownwardCast cast = Cast;

    public static void Install() => Util.GroundCaster = cast;

    private static bool Cast(Vector3 origin, float maxDistance, out Vector3 hit)
    {
        bool found = Physics.Raycast(origin, -Vector3.UnitY, out var h, maxDistance, Physics.AllLayers,
            TriggerInteraction.Ignore);
        hit = found ? h.Point : default;
        return found;
    }
}
