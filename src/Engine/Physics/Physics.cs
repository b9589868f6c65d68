namespace Engine.Physics;

/// <summary>Scene queries against the enabled colliders: ray casts, sphere casts and overlaps. Layer masks select
/// the objects' layers; triggers are reported unless the query says to ignore them. A cast that starts inside a
/// box, sphere or capsule collider (or a sphere cast that starts touching one) does not report it. A mesh collider
/// is a surface with no inside: a cast from within a closed mesh reports the first face it crosses. Queries
/// allocate nothing: results go into the caller's buffers.</summary>
public static class Physics
{
    public const int AllLayers = ~0;

    // ---- ray casts ------------------------------------------------------------------------------

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, TriggerInteraction triggers = TriggerInteraction.Collide) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        TriggerInteraction triggers = TriggerInteraction.Collide)
    {
        hit = default;
        if (!Normalize(ref direction) || !(maxDistance >= 0)) return false;
        var walk = new CastWalk(origin, direction, 0, maxDistance);
        float best = maxDistance;
        Collider? found = null;
        Vector3 bestNormal = default;
        for (var cell = walk.First(); cell != null; cell = walk.Next(best))
        {
            foreach (var c in cell)
            {
                if (!walk.Take(c, layerMask, triggers)) continue;
                if (c.CastRay(origin, direction, best, out float t, out var n) && t <= best)
                {
                    best = t;
                    found = c;
                    bestNormal = n;
                }
            }
        }
        if (found == null) return false;
        hit = new RaycastHit { Collider = found, Distance = best, Normal = bestNormal, Point = origin + direction * best };
        return true;
    }

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/>; returns how many.
    /// With more hits than room, the nearest ones are kept.</summary>
    public static int RaycastAll(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, TriggerInteraction triggers = TriggerInteraction.Collide)
    {
        ArgumentNullException.ThrowIfNull(results);
        var origin = ray.Origin;
        var direction = ray.Direction;
        if (results.Length == 0 || !Normalize(ref direction) || !(maxDistance >= 0)) return 0;
        var walk = new CastWalk(origin, direction, 0, maxDistance);
        int count = 0;
        float limit = maxDistance;
        for (var cell = walk.First(); cell != null; cell = walk.Next(limit))
        {
            foreach (var c in cell)
            {
                if (!walk.Take(c, layerMask, triggers)) continue;
                if (!c.CastRay(origin, direction, limit, out float t, out var n)) continue;
                var hit = new RaycastHit { Collider = c, Distance = t, Normal = n, Point = origin + direction * t };
                count = InsertSorted(results, count, hit);
                if (count == results.Length) limit = results[count - 1].Distance;
            }
        }
        return count;
    }

    /// <summary>Puts a hit into its place in a buffer sorted by distance; a full buffer drops its farthest.</summary>
    private static int InsertSorted(RaycastHit[] results, int count, in RaycastHit hit)
    {
        int i = count;
        if (count == results.Length)
        {
            if (hit.Distance >= results[count - 1].Distance) return count;
            i = count - 1;
        }
        else count++;
        while (i > 0 && results[i - 1].Distance > hit.Distance)
        {
            results[i] = results[i - 1];
            i--;
        }
        results[i] = hit;
        return count;
    }

    // ---- sphere casts ---------------------------------------------------------------------------

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, TriggerInteraction triggers = TriggerInteraction.Collide) =>
        SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>The first collider a sphere of <paramref name="radius"/> touches when moved from
    /// <paramref name="origin"/> along <paramref name="direction"/>. The hit's distance is how far the centre moved;
    /// its point is where the sphere touches the collider. Colliders the sphere already overlaps or touches are not
    /// reported (a mesh's faces count one by one).</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        TriggerInteraction triggers = TriggerInteraction.Collide)
    {
        hit = default;
        if (!Normalize(ref direction) || !(maxDistance >= 0) || !(radius >= 0)) return false;
        var walk = new CastWalk(origin, direction, radius, maxDistance);
        float best = maxDistance;
        Collider? found = null;
        Vector3 bestNormal = default;
        for (var cell = walk.First(); cell != null; cell = walk.Next(best))
        {
            foreach (var c in cell)
            {
                if (!walk.Take(c, layerMask, triggers)) continue;
                if (c.CastSphere(origin, direction, radius, best, out float t, out var n) && t <= best)
                {
                    best = t;
                    found = c;
                    bestNormal = n;
                }
            }
        }
        if (found == null) return false;
        hit = new RaycastHit
        {
            Collider = found, Distance = best, Normal = bestNormal,
            Point = origin + direction * best - bestNormal * radius,
        };
        return true;
    }

    // ---- overlaps -------------------------------------------------------------------------------

    /// <summary>Colliders touching the sphere, into <paramref name="results"/>; returns how many (at most its length).</summary>
    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        TriggerInteraction triggers = TriggerInteraction.Collide) =>
        OverlapCapsule(center, center, radius, results, layerMask, triggers);

    /// <summary>Colliders touching the capsule around segment a-b, into <paramref name="results"/>.</summary>
    internal static int OverlapCapsule(Vector3 a, Vector3 b, float radius, Collider[] results, int layerMask,
        TriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !(radius >= 0)) return 0;
        var r = new Vector3(radius);
        var area = Bounds.FromMinMax(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
        var scan = new AreaScan(area);
        int count = 0;
        for (var cell = scan.Next(); cell != null; cell = scan.Next())
        {
            foreach (var c in cell)
            {
                if (!scan.Take(c, layerMask, triggers)) continue;
                if (!c.worldBounds.Intersects(area) || c.SegmentDistance(a, b, radius, out _, out _) > radius) continue;
                results[count++] = c;
                if (count == results.Length) return count;
            }
        }
        return count;
    }

    /// <summary>Colliders whose bounds meet <paramref name="area"/>, added to <paramref name="into"/> (no shape test).</summary>
    internal static void GatherInBounds(Bounds area, List<Collider> into, int layerMask, TriggerInteraction triggers)
    {
        var scan = new AreaScan(area);
        for (var cell = scan.Next(); cell != null; cell = scan.Next())
            foreach (var c in cell)
                if (scan.Take(c, layerMask, triggers) && c.worldBounds.Intersects(area)) into.Add(c);
    }

    // ---- helpers --------------------------------------------------------------------------------

    private static bool Normalize(ref Vector3 direction)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || float.IsInfinity(len)) return false;
        direction /= len;
        return true;
    }

    internal static bool Accepts(Collider c, int layerMask, TriggerInteraction triggers) =>
        !c.IsDestroyed && (layerMask & LayerMask.Bit(c.Layer)) != 0 &&
        !(c.IsTrigger && triggers == TriggerInteraction.Ignore);

    /// <summary>The grid cells along a (possibly thick) ray, nearest first, beginning with the list of large colliders;
    /// each collider is handed out once per query.</summary>
    private struct CastWalk
    {
        private readonly int stamp;
        private readonly int spread;
        private GridWalk walk;
        private bool walking;
        private int pendingX, pendingZ, offset;
        private float pendingEnter;
        private bool hasPending;

        public CastWalk(Vector3 origin, Vector3 direction, float radius, float maxDistance)
        {
            CollisionWorld.Sync();
            stamp = CollisionWorld.NextStamp();
            spread = radius > 0 ? (int)MathF.Ceiling(radius / CollisionWorld.CellSize) : 0;
            walking = false;
            walk = default;
            pendingX = pendingZ = offset = 0;
            pendingEnter = 0;
            hasPending = false;
            if (!CollisionWorld.HasCells) return;
            const float s = CollisionWorld.CellSize;
            float pad = radius + 1e-3f;
            if (GridWalk.ClipToRect(origin.X, origin.Z, direction.X, direction.Z,
                    CollisionWorld.MinCellX * s - pad, CollisionWorld.MinCellZ * s - pad,
                    (CollisionWorld.MaxCellX + 1) * s + pad, (CollisionWorld.MaxCellZ + 1) * s + pad,
                    maxDistance, out float t0, out float t1))
            {
                walk = new GridWalk(origin.X, origin.Z, direction.X, direction.Z, s, 0, 0, t0, t1);
                walking = true;
            }
        }

        public List<Collider> First() => CollisionWorld.Large;

        /// <summary>The next non-empty cell, or null once the walk passes <paramref name="limit"/> or ends.</summary>
        public List<Collider>? Next(float limit)
        {
            int width = spread * 2 + 1;
            while (walking)
            {
                if (!hasPending)
                {
                    if (!walk.Next(out pendingX, out pendingZ, out pendingEnter) || pendingEnter > limit)
                    {
                        walking = false;
                        return null;
                    }
                    hasPending = true;
                    offset = 0;
                }
                while (offset < width * width)
                {
                    int dx = offset % width - spread, dz = offset / width - spread;
                    offset++;
                    var list = CollisionWorld.Cell(pendingX + dx, pendingZ + dz);
                    if (list != null) return list;
                }
                hasPending = false;
            }
            return null;
        }

        public readonly bool Take(Collider c, int layerMask, TriggerInteraction triggers)
        {
            if (c.queryStamp == stamp) return false;
            c.queryStamp = stamp;
            return Accepts(c, layerMask, triggers);
        }
    }

    /// <summary>The large-collider list, then every grid cell under an area; each collider handed out once.</summary>
    private struct AreaScan
    {
        private readonly int stamp;
        private readonly int x0, z0, x1, z1;
        private int x, z;
        private bool largeDone;

        public AreaScan(Bounds area)
        {
            CollisionWorld.Sync();
            stamp = CollisionWorld.NextStamp();
            CollisionWorld.CellRange(area, out x0, out z0, out x1, out z1);
            // Nothing is filed outside the occupied rectangle: clamp so huge areas stay cheap.
            x0 = Math.Max(x0, CollisionWorld.MinCellX);
            z0 = Math.Max(z0, CollisionWorld.MinCellZ);
            x1 = Math.Min(x1, CollisionWorld.MaxCellX);
            z1 = Math.Min(z1, CollisionWorld.MaxCellZ);
            x = x0;
            z = z0;
            largeDone = false;
        }

        public List<Collider>? Next()
        {
            if (!largeDone)
            {
                largeDone = true;
                return CollisionWorld.Large;
            }
            while (z <= z1)
            {
                var list = x <= x1 ? CollisionWorld.Cell(x, z) : null;
                if (++x > x1) { x = x0; z++; }
                if (list != null) return list;
                if (x0 > x1) return null;
            }
            return null;
        }

        public readonly bool Take(Collider c, int layerMask, TriggerInteraction triggers)
        {
            if (c.queryStamp == stamp) return false;
            c.queryStamp = stamp;
            return Accepts(c, layerMask, triggers);
        }
    }
}
