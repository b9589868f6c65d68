namespace Engine.Rendering;

/// <summary>The box a sun's shadow map sees: across the light the covered square (half-size
/// <paramref name="radius"/>), along it from the casters' reach toward the sun to as far past the area (half-size
/// <paramref name="depth"/>). Only a renderer whose bounds meet it can cast a shadow on the map.</summary>
internal readonly struct ShadowCasterBox(Vector3 right, Vector3 up, Vector3 dir, Vector3 center, float radius, float depth)
{
    public bool Overlaps(Bounds b)
    {
        var d = b.Center - center;
        var e = b.Extents;
        return Within(d, e, right, radius) && Within(d, e, up, radius) && Within(d, e, dir, depth);
    }

    // Separating axes of the box: the bounds' projected half-size on the axis plus the box's own.
    private static bool Within(Vector3 d, Vector3 e, Vector3 axis, float half) =>
        MathF.Abs(Vector3.Dot(d, axis)) <= half + MathF.Abs(axis.X) * e.X + MathF.Abs(axis.Y) * e.Y + MathF.Abs(axis.Z) * e.Z;
}
