namespace Engine.Physics;

/// <summary>The enabled colliders and a uniform grid over the x-z plane that lists, per cell, the colliders whose
/// bounds touch it. Colliders too big for the grid (ground planes) sit in a short list every query tests.
/// Before each query the world compares every collider's transform version with the one it was filed under and
/// re-files only those that moved.</summary>
internal static class CollisionWorld
{
    public const float CellSize = 4f;
    private const int LargeCellCount = 256;

    private static readonly List<Collider> colliders = new(256);
    private static readonly List<Collider> large = new(8);
    private static readonly Dictionary<long, List<Collider>> cells = new(512);
    private static readonly Stack<List<Collider>> spareLists = new();
    private static int stamp;
    private static bool systemAdded;

    /// <summary>The rectangle of grid cells that hold anything (it only grows until the world is reset).</summary>
    public static int MinCellX = int.MaxValue, MinCellZ = int.MaxValue, MaxCellX = int.MinValue, MaxCellZ = int.MinValue;

    public static int Count => colliders.Count;
    public static Collider At(int index) => colliders[index];
    public static List<Collider> Large => large;
    public static bool HasCells => MinCellX <= MaxCellX;

    public static void Register(Collider c)
    {
        if (c.InWorld) return;
        EnsureSystem();
        c.worldIndex = colliders.Count;
        colliders.Add(c);
        c.tracked = c.Transform;
        c.RefreshShape();
        File(c);
    }

    public static void Unregister(Collider c)
    {
        if (!c.InWorld) return;
        Unfile(c);
        int i = c.worldIndex, last = colliders.Count - 1;
        colliders[i] = colliders[last];
        colliders[i].worldIndex = i;
        colliders.RemoveAt(last);
        c.worldIndex = -1;
        c.tracked = null;
    }

    /// <summary>Brings one collider's shape and filing up to date.</summary>
    public static void Refresh(Collider c)
    {
        c.RefreshShape();
        if (!c.InWorld) return;
        CellRange(c.worldBounds, out int x0, out int z0, out int x1, out int z1);
        bool big = IsLarge(x0, z0, x1, z1);
        if (big == c.inLargeList && (big || (x0 == c.cellMinX && z0 == c.cellMinZ && x1 == c.cellMaxX && z1 == c.cellMaxZ)))
            return;
        Unfile(c);
        File(c);
    }

    /// <summary>Re-files every collider that moved or changed shape since it was last filed.</summary>
    public static void Sync()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsOutdated) Refresh(c);
        }
    }

    /// <summary>A fresh mark for "already tested in this query".</summary>
    public static int NextStamp()
    {
        if (++stamp == int.MaxValue)
        {
            foreach (var c in colliders) c.queryStamp = 0;
            stamp = 1;
        }
        return stamp;
    }

    public static List<Collider>? Cell(int x, int z) => cells.TryGetValue(Key(x, z), out var list) ? list : null;

    public static int CellOf(float v) => (int)MathF.Floor(v / CellSize);

    public static void CellRange(Bounds b, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = CellOf(b.Min.X);
        z0 = CellOf(b.Min.Z);
        x1 = CellOf(b.Max.X);
        z1 = CellOf(b.Max.Z);
    }

    private static bool IsLarge(int x0, int z0, int x1, int z1) => (long)(x1 - x0 + 1) * (z1 - z0 + 1) > LargeCellCount;

    private static void File(Collider c)
    {
        CellRange(c.worldBounds, out int x0, out int z0, out int x1, out int z1);
        c.cellMinX = x0; c.cellMinZ = z0; c.cellMaxX = x1; c.cellMaxZ = z1;
        c.inLargeList = IsLarge(x0, z0, x1, z1);
        if (c.inLargeList)
        {
            large.Add(c);
            return;
        }
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            long key = Key(x, z);
            if (!cells.TryGetValue(key, out var list))
            {
                list = spareLists.Count > 0 ? spareLists.Pop() : new List<Collider>(4);
                cells[key] = list;
            }
            list.Add(c);
        }
        MinCellX = Math.Min(MinCellX, x0);
        MinCellZ = Math.Min(MinCellZ, z0);
        MaxCellX = Math.Max(MaxCellX, x1);
        MaxCellZ = Math.Max(MaxCellZ, z1);
    }

    private static void Unfile(Collider c)
    {
        if (c.inLargeList)
        {
            large.Remove(c);
            c.inLargeList = false;
            return;
        }
        for (int z = c.cellMinZ; z <= c.cellMaxZ; z++)
        for (int x = c.cellMinX; x <= c.cellMaxX; x++)
        {
            long key = Key(x, z);
            if (!cells.TryGetValue(key, out var list)) continue;
            list.Remove(c);
            if (list.Count > 0) continue;
            cells.Remove(key);
            spareLists.Push(list);
        }
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static void EnsureSystem()
    {
        if (systemAdded) return;
        systemAdded = true;
        Runtime.AddSystem(new ResetHook());
    }

    private static void Clear()
    {
        foreach (var c in colliders) { c.worldIndex = -1; c.tracked = null; c.inLargeList = false; }
        colliders.Clear();
        large.Clear();
        foreach (var list in cells.Values) { list.Clear(); spareLists.Push(list); }
        cells.Clear();
        MinCellX = MinCellZ = int.MaxValue;
        MaxCellX = MaxCellZ = int.MinValue;
    }

    /// <summary>Empties the world when the runtime is reset between tests.</summary>
    private sealed class ResetHook : IEngineSystem
    {
        public void Reset() => Clear();
    }
}
