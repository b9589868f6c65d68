/*
 * Answers ray casts, sphere casts and segment distances against a mesh whose vertices have been
 * moved to world space. Build must run first, and again after the mesh or its transform changes:
 * it transforms the vertices, then BuildBuckets files triangle indices into square x-z cells,
 * ignoring height. A cast follows the ray through those cells with GridWalk, while SegmentDistance
 * scans the rectangle of cells around the segment; both leave the exact geometry to Geometry's
 * triangle routines. Queries write to the shared triangleStamp array to skip repeats, so two must
 * not run on one shape at the same time.
 */
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>A mesh's triangles in world space, bucketed on a small x-z grid so that queries test only the triangles
/// near them.</summary>
public sealed class MeshShape : IColliderShape
{
    private Vector3[] vertices = [];
    private int[] triangles = [];
    private int triangleCount;
    private float gridX, gridZ, cell = 1;
    private int cellsX, cellsZ;
    /// <summary>
    /// Cell c = z * cellsX + x owns the entries of cellTriangles from cellStart[c] up to, but not
    /// including, cellStart[c + 1]; hence one entry more than there are cells.
    /// </summary>
    private int[] cellStart = [];
    private int[] cellTriangles = [];
    /// <summary>
    /// Holds the stamp of the last query that tested a triangle, so one filed in several cells is
    /// tested once per query.
    /// </summary>
    private int[] triangleStamp = [];
    private int stamp;

    internal Bounds Bounds { get; private set; }
    Bounds IColliderShape.Bounds => Bounds;
    internal bool IsEmpty => triangleCount == 0;

    /// <summary>
    /// A null or empty mesh leaves triangleCount at 0, which makes the queries return early, and a
    /// zero-size Bounds at the object's position.
    /// </summary>
    internal void Build(Mesh? mesh, Matrix4x4 localToWorld)
    {
        triangleCount = 0;
        Bounds = new Bounds(localToWorld.Translation, Vector3.Zero);
        if (mesh == null || mesh.TriangleCount == 0) return;
        var src = mesh.Vertices;
        // The length must match exactly: the min/max loop reads the whole array, and leftovers
        // from a larger mesh would stretch the bounds.
        if (vertices.Length != src.Length) vertices = new Vector3[src.Length];
        for (int i = 0; i < src.Length; i++) vertices[i] = Vector3.Transform(src[i], localToWorld);
        triangles = mesh.Triangles;
        triangleCount = mesh.TriangleCount;
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
        BuildBuckets(min, max);
    }

    private void BuildBuckets(Vector3 min, Vector3 max)
    {
        // Aims at about two triangles per cell on a square footprint: 200 triangles give sqrt(100)
        // = 10 cells along the longer side. The cap takes over above 8192 triangles.
        int n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(triangleCount / 2f)), 1, 64);
        // Without the minimum, a mesh with no extent in x and z would get a cell size of 0, which
        // CellX and CellZ divide by.
        float sizeX = MathF.Max(max.X - min.X, 1e-3f), sizeZ = MathF.Max(max.Z - min.Z, 1e-3f);
        cell = MathF.Max(sizeX, sizeZ) / n;
        // Cells are square, so the shorter side gets fewer: a 20 by 5 footprint with n = 10 has
        // cells of size 2, in 10 columns and 3 rows.
        cellsX = Math.Clamp((int)MathF.Ceiling(sizeX / cell), 1, 64);
        cellsZ = Math.Clamp((int)MathF.Ceiling(sizeZ / cell), 1, 64);
        gridX = min.X;
        gridZ = min.Z;
        if (cellStart.Length != cellsX * cellsZ + 1) cellStart = new int[cellsX * cellsZ + 1];
        else Array.Clear(cellStart);
        if (triangleStamp.Length < triangleCount) triangleStamp = new int[triangleCount];
        // Two passes: count per cell, then fill (compressed rows).
        for (int t = 0; t < triangleCount; t++)
        {
            CellRange(t, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++) cellStart[z * cellsX + x + 1]++;
        }
        // Counts were stored one slot to the right so that this running sum yields starts: counts
        // 2, 0, 3 sit as 0, 2, 0, 3 and become 0, 2, 2, 5.
        for (int i = 1; i < cellStart.Length; i++) cellStart[i] += cellStart[i - 1];
        if (cellTriangles.Length != cellStart[^1]) cellTriangles = new int[cellStart[^1]];
        var fill = new int[cellsX * cellsZ];
        for (int t = 0; t < triangleCount; t++)
        {
            CellRange(t, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int c = z * cellsX + x;
                cellTriangles[cellStart[c] + fill[c]++] = t;
            }
        }
    }

    /// <summary>
    /// Takes the triangle's bounding rectangle, so a slanted triangle may also be filed in cells it
    /// does not touch. Both passes of BuildBuckets rely on getting the same range.
    /// </summary>
    private void CellRange(int t, out int x0, out int z0, out int x1, out int z1)
    {
        Corners(t, out var a, out var b, out var c);
        float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)), maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float minZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), maxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
        x0 = CellX(minX); x1 = CellX(maxX);
        z0 = CellZ(minZ); z1 = CellZ(maxZ);
    }

    /// <summary>
    /// The clamp puts a vertex on the far border, where the division gives cellsX, into the last
    /// cell, and lets query boxes reach past the grid.
    /// </summary>
    private int CellX(float x) => Math.Clamp((int)MathF.Floor((x - gridX) / cell), 0, cellsX - 1);
    private int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - gridZ) / cell), 0, cellsZ - 1);

    private void Corners(int t, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = vertices[triangles[t * 3]];
        b = vertices[triangles[t * 3 + 1]];
        c = vertices[triangles[t * 3 + 2]];
    }

    private int NextStamp()
    {
        // Stamps keep rising across rebuilds, so old entries cannot match a new query. Before the
        // counter could overflow, the entries are cleared and numbering restarts at 1, which
        // differs from the cleared 0.
        if (++stamp == int.MaxValue)
        {
            Array.Clear(triangleStamp);
            stamp = 1;
        }
        return stamp;
    }

    bool IColliderShape.CastRay(Vector3 o, Vector3 d, float maxDistance, out float distance, out Vector3 normal) =>
        Cast(o, d, 0, maxDistance, out distance, out normal);

    bool IColliderShape.CastSphere(Vector3 o, Vector3 d, float radius, float maxDistance, out float distance, out Vector3 normal) =>
        Cast(o, d, radius, maxDistance, out distance, out normal);

    /// <summary>Walks the buckets along the ray (a sphere cast widens the walk by its radius) and keeps the nearest hit.</summary>
    private bool Cast(Vector3 o, Vector3 d, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = maxDistance;
        normal = default;
        if (triangleCount == 0) return false;
        var b = Bounds;
        float pad = radius + 1e-3f;
        if (!GridWalk.ClipToRect(o.X, o.Z, d.X, d.Z, b.Min.X - pad, b.Min.Z - pad, b.Max.X + pad, b.Max.Z + pad,
                maxDistance, out float t0, out float t1)) return false;
        int s = NextStamp();
        bool hit = false;
        // Cells to search on either side of the centre's cell: radius 3 with cells of 2 gives 2, a
        // 5 by 5 block.
        int spread = radius > 0 ? (int)MathF.Ceiling(radius / cell) : 0;
        var walk = new GridWalk(o.X, o.Z, d.X, d.Z, cell, gridX, gridZ, t0, t1);
        while (walk.Next(out int cx, out int cz, out float tEnter))
        {
            // Cells arrive in order of tEnter, so once this one starts beyond the best hit by more
            // than the radius, no later cell can hold a nearer hit.
            if (hit && tEnter - radius > distance) break;
            for (int z = cz - spread; z <= cz + spread; z++)
            for (int x = cx - spread; x <= cx + spread; x++)
            {
                // The padding and the spread can lead outside the grid; as uint a negative index
                // becomes huge, so one comparison covers both ends.
                if ((uint)x >= (uint)cellsX || (uint)z >= (uint)cellsZ) continue;
                int c = z * cellsX + x;
                for (int i = cellStart[c]; i < cellStart[c + 1]; i++)
                {
                    int t = cellTriangles[i];
                    if (triangleStamp[t] == s) continue;
                    triangleStamp[t] = s;
                    Corners(t, out var a, out var bb, out var cc);
                    float td;
                    Vector3 n;
                    bool h = radius > 0
                        ? Geometry.SweepSphereTriangle(o, d, radius, a, bb, cc, distance, out td, out n)
                        : Geometry.RayTriangle(o, d, a, bb, cc, distance, out td, out n);
                    if (h && td <= distance) { distance = td; normal = n; hit = true; }
                }
            }
        }
        return hit;
    }

    /// <summary>The smallest distance from segment a-b to the triangles within <paramref name="range"/> of it.</summary>
    float IColliderShape.SegmentDistance(Vector3 a, Vector3 b, float range, out Vector3 normal, out Vector3 surface)
    {
        normal = surface = Vector3.UnitY;
        // Infinity means no triangle came near. Triangles are filtered by box, so a finite result
        // may still exceed range and the caller has to compare it.
        float best = float.PositiveInfinity;
        if (triangleCount == 0) return best;
        var min = Vector3.Min(a, b) - new Vector3(range);
        var max = Vector3.Max(a, b) + new Vector3(range);
        var bounds = Bounds;
        if (min.X > bounds.Max.X || max.X < bounds.Min.X || min.Y > bounds.Max.Y || max.Y < bounds.Min.Y ||
            min.Z > bounds.Max.Z || max.Z < bounds.Min.Z) return best;
        int s = NextStamp();
        int x0 = CellX(min.X), x1 = CellX(max.X), z0 = CellZ(min.Z), z1 = CellZ(max.Z);
        var mid = (a + b) * 0.5f;
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            int c = z * cellsX + x;
            for (int i = cellStart[c]; i < cellStart[c + 1]; i++)
            {
                int t = cellTriangles[i];
                if (triangleStamp[t] == s) continue;
                triangleStamp[t] = s;
                Corners(t, out var p, out var q, out var r);
                var tmin = Vector3.Min(p, Vector3.Min(q, r));
                var tmax = Vector3.Max(p, Vector3.Max(q, r));
                if (tmin.X > max.X || tmax.X < min.X || tmin.Y > max.Y || tmax.Y < min.Y || tmin.Z > max.Z || tmax.Z < min.Z)
                    continue;
                float dist = TriangleDistance(a, b, mid, p, q, r, out var n, out var face);
                // Along an edge shared by two faces, prefer the one facing more upward.
                if (dist < best - 1e-4f || (dist < best + 1e-4f && face.Y > surface.Y))
                {
                    // A tie may replace the normals with those of a slightly farther face, but the
                    // distance must not grow, or a run of ties could drift upward.
                    best = MathF.Min(best, dist);
                    normal = n;
                    surface = face;
                }
            }
        }
        return best;
    }

    /// <summary>
    /// Gives the distance with two directions: normal points from the triangle to the segment,
    /// surface is the face's own normal turned to the side of the segment's middle. A triangle
    /// without area has no face normal and reports straight up for both.
    /// </summary>
    private static float TriangleDistance(Vector3 a, Vector3 b, Vector3 mid, Vector3 p, Vector3 q, Vector3 r,
        out Vector3 normal, out Vector3 surface)
    {
        var tri = new TriangleDistanceFn(p, q, r);
        float t = Geometry.MinimiseAlongSegment(a, b, tri);
        var s = Vector3.Lerp(a, b, t);
        var closest = Geometry.ClosestPointTriangle(s, p, q, r);
        var away = s - closest;
        float len = away.Length();
        var face = Mathx.NormalizedOrZero(Vector3.Cross(q - p, r - p));
        if (face == Vector3.Zero) { normal = surface = Vector3.UnitY; return len; }
        if (Vector3.Dot(mid - p, face) < 0) face = -face;
        surface = face;
        if (len > 1e-5f)
        {
            normal = away / len;
            return len;
        }
        // The segment passes through the face: push it out to the side its middle is on, past its deeper end.
        normal = face;
        // The result is minus the depth of the deeper end: with a 0.3 behind the face and b 0.9 in
        // front, it is -0.3. It is 0 when neither end is behind.
        return MathF.Min(0, MathF.Min(Vector3.Dot(a - p, face), Vector3.Dot(b - p, face)));
    }

    /// <summary>
    /// Distance to a triangle is convex along a line, so the search over the segment cannot get
    /// caught in a false local minimum.
    /// </summary>
    private readonly struct TriangleDistanceFn(Vector3 a, Vector3 b, Vector3 c) : IPointDistance
    {
        public float Distance(Vector3 p) => Vector3.Distance(p, Geometry.ClosestPointTriangle(p, a, b, c));
    }
}
