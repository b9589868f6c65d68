using Engine.Physics;

namespace Engine.Navigation;

/// <summary>Builds a <see cref="NavGrid"/> from the colliders in the scene. Each cell probes straight down through
/// its centre: the highest ground surface that is flat enough and has headroom becomes the cell's floor. Walkable
/// cells too near a blocked cell or the area's edge are then dropped, so that an agent's centre on any walkable cell
/// keeps its radius clear, and connected regions are numbered for reachability.</summary>
internal static class NavGridBaker
{
    private const int MaxCells = 4_000_000;
    private const float ColumnRadius = 0.05f;

    public static NavGrid Bake(NavMeshBuildSettings s)
    {
        if (!(s.CellSize > 0.01f)) throw new ArgumentException("cell size must be above 0.01 m", nameof(s));
        var area = s.Area ?? GroundBounds(s.WalkableLayers);
        int width = Math.Max(1, (int)MathF.Ceiling(area.Size.X / s.CellSize));
        int depth = Math.Max(1, (int)MathF.Ceiling(area.Size.Z / s.CellSize));
        if ((long)width * depth > MaxCells)
            throw new ArgumentException($"bake area of {width} x {depth} cells is too large; use a larger cell size", nameof(s));

        var grid = new NavGrid(area.Min.X, area.Min.Z, s.CellSize, width, depth, s.MaxClimb);
        Probe(grid, s, area);
        Erode(grid, s.AgentRadius);
        NumberRegions(grid);
        return grid;
    }

    private static Bounds GroundBounds(int walkable)
    {
        bool any = false;
        var b = default(Bounds);
        CollisionWorld.Sync();
        for (int i = 0; i < CollisionWorld.Count; i++)
        {
            var c = CollisionWorld.At(i);
            if (c.IsTrigger || Moves(c) || (walkable & LayerMask.Bit(c.Layer)) == 0) continue;
            if (!any) b = c.worldBounds;
            else b.Encapsulate(c.worldBounds);
            any = true;
        }
        return b;
    }

    /// <summary>Characters and agents move about, so they are not part of the walkable area.</summary>
    private static bool Moves(Collider c) => c is CharacterController || c.GetComponent<NavMeshAgent>() != null;

    private static void Probe(NavGrid grid, NavMeshBuildSettings s, Bounds area)
    {
        var hits = new RaycastHit[16];
        var overlaps = new Collider[16];
        int mask = s.WalkableLayers | s.ObstacleLayers;
        float top = area.Max.Y + 1, length = area.Size.Y + 2;
        float minUp = MathF.Cos(s.MaxSlope * Mathx.Deg2Rad) - 1e-4f;
        for (int z = 0; z < grid.Depth; z++)
        for (int x = 0; x < grid.Width; x++)
        {
            int cell = grid.Index(x, z);
            var origin = new Vector3(grid.OriginX + (x + 0.5f) * grid.CellSize, top, grid.OriginZ + (z + 0.5f) * grid.CellSize);
            int n = Physics.Physics.RaycastAll(new Ray(origin, -Vector3.UnitY), hits, length, mask, TriggerInteraction.Ignore);
            for (int i = 0; i < n; i++)
            {
                var h = hits[i];
                if (Moves(h.Collider) || (s.WalkableLayers & LayerMask.Bit(h.Collider.Layer)) == 0) continue;
                if (h.Normal.Y < minUp) continue;
                if (!HasHeadroom(h.Point, s, overlaps)) continue;
                grid.Walkable[cell] = true;
                grid.Height[cell] = h.Point.Y;
                break;
            }
        }
    }

    /// <summary>Nothing solid in the column above a floor point: no obstacle at all up to the agent's height, and
    /// no ground above the climb limit (a table top, a low roof).</summary>
    private static bool HasHeadroom(Vector3 floor, NavMeshBuildSettings s, Collider[] overlaps)
    {
        var up = Vector3.UnitY;
        var head = floor + up * MathF.Max(s.AgentHeight - ColumnRadius, 0.1f);
        int n = Physics.Physics.OverlapCapsule(floor + up * (0.02f + ColumnRadius), head, ColumnRadius, overlaps,
            s.WalkableLayers | s.ObstacleLayers, TriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var c = overlaps[i];
            if (Moves(c)) continue;
            bool ground = (s.WalkableLayers & LayerMask.Bit(c.Layer)) != 0;
            if (!ground) return false;
            // Ground reaching into the column only blocks above the climb limit.
            if (c.SegmentDistance(floor + up * (s.MaxClimb + ColumnRadius), head, ColumnRadius, out _, out _) <= ColumnRadius)
                return false;
        }
        return true;
    }

    /// <summary>Drops walkable cells whose centre lies within the agent radius of a non-walkable cell (or of the
    /// area's edge), measured to the nearest point of that cell.</summary>
    private static void Erode(NavGrid grid, float radius)
    {
        if (radius <= 0) return;
        int reach = (int)MathF.Ceiling(radius / grid.CellSize + 0.5f);
        var keep = (bool[])grid.Walkable.Clone();
        float cs = grid.CellSize;
        for (int z = 0; z < grid.Depth; z++)
        for (int x = 0; x < grid.Width; x++)
        {
            if (!grid.Walkable[grid.Index(x, z)]) continue;
            for (int dz = -reach; dz <= reach && keep[grid.Index(x, z)]; dz++)
            for (int dx = -reach; dx <= reach; dx++)
            {
                if (dx == 0 && dz == 0) continue;
                int nx = x + dx, nz = z + dz;
                if (grid.IsWalkable(nx, nz)) continue;
                // Distance from this centre to the nearest point of the blocked cell.
                float gx = MathF.Max(0, MathF.Abs(dx) - 0.5f) * cs, gz = MathF.Max(0, MathF.Abs(dz) - 0.5f) * cs;
                if (gx * gx + gz * gz < radius * radius - 1e-6f)
                {
                    keep[grid.Index(x, z)] = false;
                    break;
                }
            }
        }
        Array.Copy(keep, grid.Walkable, keep.Length);
    }

    private static void NumberRegions(NavGrid grid)
    {
        var queue = new int[grid.Count];
        int region = 0;
        for (int start = 0; start < grid.Count; start++)
        {
            if (!grid.Walkable[start] || grid.Region[start] != 0) continue;
            region++;
            int head = 0, tail = 0;
            queue[tail++] = start;
            grid.Region[start] = region;
            while (head < tail)
            {
                int c = queue[head++];
                int x = c % grid.Width, z = c / grid.Width;
                for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if ((dx == 0 && dz == 0) || !grid.CanStep(x, z, dx, dz)) continue;
                    int n = grid.Index(x + dx, z + dz);
                    if (grid.Region[n] != 0) continue;
                    grid.Region[n] = region;
                    queue[tail++] = n;
                }
            }
        }
    }
}
