using Engine.Physics;

namespace Engine.Navigation;

/// <summary>The baked walkable area: a grid of square cells over the x-z plane, each with the ground height at its
/// centre, a walkable flag and the number of the connected region it belongs to. Neighbouring cells connect when
/// both are walkable and their heights differ by no more than the climb limit; a diagonal also needs both of the
/// cells beside it, so paths never cut a blocked corner.</summary>
internal sealed class NavGrid
{
    public readonly float OriginX, OriginZ, CellSize, MaxClimb;
    public readonly int Width, Depth;
    public readonly float[] Height;
    public readonly bool[] Walkable;
    public readonly int[] Region;

    public NavGrid(float originX, float originZ, float cellSize, int width, int depth, float maxClimb)
    {
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        MaxClimb = maxClimb;
        Height = new float[width * depth];
        Walkable = new bool[width * depth];
        Region = new int[width * depth];
    }

    public int Count => Width * Depth;
    public int Index(int x, int z) => z * Width + x;
    public bool InBounds(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;
    public int CellX(float x) => (int)MathF.Floor((x - OriginX) / CellSize);
    public int CellZ(float z) => (int)MathF.Floor((z - OriginZ) / CellSize);

    public bool IsWalkable(int x, int z) => InBounds(x, z) && Walkable[Index(x, z)];

    /// <summary>The walkable cell under a point, or -1.</summary>
    public int CellAt(Vector3 p)
    {
        int x = CellX(p.X), z = CellZ(p.Z);
        return IsWalkable(x, z) ? Index(x, z) : -1;
    }

    public Vector3 Centre(int cell)
    {
        int x = cell % Width, z = cell / Width;
        return new Vector3(OriginX + (x + 0.5f) * CellSize, Height[cell], OriginZ + (z + 0.5f) * CellSize);
    }

    /// <summary>Both cells walkable and within a climb of each other (they need not be neighbours).</summary>
    public bool Joined(int a, int b) => Walkable[a] && Walkable[b] && MathF.Abs(Height[a] - Height[b]) <= MaxClimb;

    /// <summary>Whether one may step from (x, z) by (dx, dz), each -1, 0 or 1.</summary>
    public bool CanStep(int x, int z, int dx, int dz)
    {
        int nx = x + dx, nz = z + dz;
        if (!InBounds(nx, nz)) return false;
        int from = Index(x, z), to = Index(nx, nz);
        if (!Joined(from, to)) return false;
        if (dx == 0 || dz == 0) return true;
        return Joined(from, Index(nx, z)) && Joined(from, Index(x, nz));
    }

    /// <summary>Ground height at a point: a blend of the walkable cell centres around it that join the point's cell.</summary>
    public float SampleHeight(Vector3 p, int cell)
    {
        if (cell < 0) return p.Y;
        float fx = (p.X - OriginX) / CellSize - 0.5f, fz = (p.Z - OriginZ) / CellSize - 0.5f;
        int x0 = (int)MathF.Floor(fx), z0 = (int)MathF.Floor(fz);
        float tx = fx - x0, tz = fz - z0;
        float sum = 0, weight = 0;
        for (int j = 0; j < 2; j++)
        for (int i = 0; i < 2; i++)
        {
            int x = x0 + i, z = z0 + j;
            if (!InBounds(x, z)) continue;
            int c = Index(x, z);
            if (!Joined(cell, c)) continue;
            float w = (i == 0 ? 1 - tx : tx) * (j == 0 ? 1 - tz : tz);
            sum += Height[c] * w;
            weight += w;
        }
        return weight > 1e-6f ? sum / weight : Height[cell];
    }

    /// <summary>The walkable point nearest to <paramref name="p"/> within <paramref name="maxDistance"/>, searching
    /// only cells of <paramref name="region"/> when it is not 0. The point may lie far outside the grid, and the
    /// distance may be infinite: only rings of cells that overlap the grid are searched.</summary>
    public bool Nearest(Vector3 p, float maxDistance, int region, out Vector3 point, out int cell)
    {
        point = default;
        cell = -1;
        if (!(maxDistance >= 0) || !float.IsFinite(p.X + p.Z)) return false;
        long cx = (long)Math.Floor((p.X - (double)OriginX) / CellSize), cz = (long)Math.Floor((p.Z - (double)OriginZ) / CellSize);
        // Rings closer than the grid's nearest cell hold nothing; past its farthest cell there is nothing left.
        long first = Math.Max(Math.Max(-cx, cx - (Width - 1)), Math.Max(-cz, cz - (Depth - 1)));
        long last = Math.Max(Math.Max(Math.Abs(cx), Math.Abs(cx - (Width - 1))), Math.Max(Math.Abs(cz), Math.Abs(cz - (Depth - 1))));
        double reach = Math.Ceiling(maxDistance / (double)CellSize) + 1;
        long rings = reach < last ? (long)reach : last;
        float best = maxDistance * maxDistance;
        bool found = false;
        for (long ring = Math.Max(0, first); ring <= rings; ring++)
        {
            // Every cell of this ring lies at least (ring - 1) cells away from the point: past the best, stop.
            float near = (ring - 1) * CellSize;
            if (near > 0 && near * near > best) break;
            long z0 = Math.Max(cz - ring, 0), z1 = Math.Min(cz + ring, Depth - 1);
            for (long z = z0; z <= z1; z++)
            {
                bool edgeRow = z == cz - ring || z == cz + ring;
                if (edgeRow || ring == 0)
                {
                    long x0 = Math.Max(cx - ring, 0), x1 = Math.Min(cx + ring, Width - 1);
                    for (long x = x0; x <= x1; x++) Consider(p, (int)x, (int)z, region, ref best, ref found, ref point, ref cell);
                }
                else
                {
                    if (cx - ring >= 0 && cx - ring < Width) Consider(p, (int)(cx - ring), (int)z, region, ref best, ref found, ref point, ref cell);
                    if (cx + ring >= 0 && cx + ring < Width) Consider(p, (int)(cx + ring), (int)z, region, ref best, ref found, ref point, ref cell);
                }
            }
        }
        return found;
    }

    private void Consider(Vector3 p, int x, int z, int region, ref float best, ref bool found, ref Vector3 point, ref int cell)
    {
        int c = Index(x, z);
        if (!Walkable[c] || (region != 0 && Region[c] != region)) return;
        var q = ClampIntoCell(p, x, z, c);
        float d = Vector3.DistanceSquared(p, q);
        if (d > best || (found && d >= best)) return;
        best = d;
        point = q;
        cell = c;
        found = true;
    }

    /// <summary>The point of a cell nearest to p (a hair inside its square), at the ground height there.</summary>
    public Vector3 ClampIntoCell(Vector3 p, int x, int z, int cell)
    {
        float minX = OriginX + x * CellSize, minZ = OriginZ + z * CellSize;
        var q = new Vector3(ClampInto(p.X, minX), 0, ClampInto(p.Z, minZ));
        q.Y = SampleHeight(q, cell);
        return q;
    }

    /// <summary>A coordinate kept as it is inside [min, min + cell), else moved a hair inside, so that it maps back
    /// to the same cell.</summary>
    private float ClampInto(float v, float min)
    {
        const float inset = 1e-3f;
        if (v >= min && v < min + CellSize) return v;
        return Mathx.Clamp(v, min + inset, min + CellSize - inset);
    }

    /// <summary>True when the straight line from a to b stays on walkable cells that join one another.</summary>
    public bool Clear(Vector3 a, Vector3 b)
    {
        int from = CellAt(a);
        if (from < 0) return false;
        var d = new Vector3(b.X - a.X, 0, b.Z - a.Z);
        float len = d.Length();
        if (len < 1e-6f) return CellAt(b) == from || (CellAt(b) >= 0 && Joined(from, CellAt(b)));
        d /= len;
        var walk = new GridWalk(a.X, a.Z, d.X, d.Z, CellSize, OriginX, OriginZ, 0, len);
        int previous = from;
        while (walk.Next(out int x, out int z, out _))
        {
            if (!IsWalkable(x, z)) return false;
            int c = Index(x, z);
            if (c != previous && !Joined(previous, c)) return false;
            previous = c;
        }
        return true;
    }
}
