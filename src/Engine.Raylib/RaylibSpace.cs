using System.Numerics;

namespace Engine.RaylibBackend;

/// <summary>The game's world is left-handed (+Z forward); raylib's is right-handed. Everything crossing to raylib
/// is mirrored on z: points and directions (x, y, −z), transforms conjugated by the mirror, and mesh winding
/// flipped on upload. The picture stays the same.</summary>
internal static class RaylibSpace
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Vector3 Direction(Vector3 d) => new(d.X, d.Y, -d.Z);

    /// <summary>An engine transform (row vectors, left-handed) as a raylib matrix (column vectors, mirrored).</summary>
    public static Matrix4x4 Model(in Matrix4x4 m) =>
        // Mirror · M · mirror negates the entries with exactly one z index; the transpose gives column vectors.
        new(m.M11, m.M21, -m.M31, m.M41,
            m.M12, m.M22, -m.M32, m.M42,
            -m.M13, -m.M23, m.M33, -m.M43,
            m.M14, m.M24, -m.M34, m.M44);

    public static Raylib_cs.Color Color(Color c) =>
        new(Engine.Color.ToByte(c.R), Engine.Color.ToByte(c.G), Engine.Color.ToByte(c.B), Engine.Color.ToByte(c.A));

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public static Vector4 Rgba(Color c) => new(c.R, c.G, c.B, c.A);
}
