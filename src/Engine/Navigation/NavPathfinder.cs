namespace Engine.Navigation;

/// <summary>A* over the grid's eight neighbours with an octile estimate, then the path pulled straight: corners are
/// kept only where the straight line to the next cell would leave the walkable area. Its buffers are sized to the
/// grid once and reused, so planning allocates nothing.</summary>
internal sealed class NavPathfinder
{
    private const float Diagonal = 1.41421356f;

    private readonly NavGrid grid;
    private readonly float[] cost;
    private readonly int[] parent;
    private readonly int[] seen;
    private readonly bool[] closed;
    private readonly int[] heap;
    private readonly float[] heapKey;
    private readonly int[] heapSlot;
    private readonly int[] cells;
    private int heapCount;
    private int stamp;

    public NavPathfinder(NavGrid grid)
    {
        this.grid = grid;
        int n = grid.Count;
        cost = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new bool[n];
        heap = new int[n];
        heapKey = new float[n];
        heapSlot = new int[n];
        cells = new int[n];
    }

    /// <summary>Plans from <paramref name="from"/> toward <paramref name="to"/> and writes the corners (the first being
    /// the start, the last the end point) into <paramref name="corners"/>, growing it when needed. When the
    /// destination cannot be reached the path ends at the reachable point nearest to it.</summary>
    public NavMeshPathStatus Plan(Vector3 from, Vector3 to, ref Vector3[] corners, out int count)
    {
        count = 0;
        if (!grid.Nearest(from, 2f, 0, out var start, out int startCell)) return NavMeshPathStatus.Invalid;
        int region = grid.Region[startCell];
        var status = NavMeshPathStatus.Complete;
        int goalCell = grid.CellAt(to);
        Vector3 goal;
        if (goalCell >= 0 && grid.Region[goalCell] == region)
        {
            goal = new Vector3(to.X, grid.SampleHeight(to, goalCell), to.Z);
        }
        else
        {
            // Off the walkable area or cut off from it: head for the nearest point that can be reached.
            var flat = new Vector3(to.X, start.Y, to.Z);
            if (!grid.Nearest(flat, float.PositiveInfinity, region, out goal, out goalCell)) return NavMeshPathStatus.Invalid;
            status = NavMeshPathStatus.Partial;
        }

        int length = Search(startCell, goalCell);
        if (length == 0) return NavMeshPathStatus.Invalid;
        Smooth(start, goal, length, ref corners, out count);
        return status;
    }

    /// <summary>A* from start to goal; the cells of the path, start first, are left in <see cref="cells"/>.</summary>
    private int Search(int start, int goal)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen);
            stamp = 1;
        }
        heapCount = 0;
        Open(start, 0, -1, goal);
        while (heapCount > 0)
        {
            int c = Pop();
            if (c == goal) return Trace(goal);
            closed[c] = true;
            int x = c % grid.Width, z = c / grid.Width;
            for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                if ((dx == 0 && dz == 0) || !grid.CanStep(x, z, dx, dz)) continue;
                int n = grid.Index(x + dx, z + dz);
                if (seen[n] == stamp && closed[n]) continue;
                float g = cost[c] + (dx != 0 && dz != 0 ? Diagonal : 1f);
                if (seen[n] == stamp && g >= cost[n]) continue;
                Open(n, g, c, goal);
            }
        }
        return 0;
    }

    private void Open(int cell, float g, int from, int goal)
    {
        bool known = seen[cell] == stamp;
        if (!known)
        {
            seen[cell] = stamp;
            closed[cell] = false;
            heapSlot[cell] = -1;
        }
        cost[cell] = g;
        parent[cell] = from;
        float f = g + Estimate(cell, goal);
        if (heapSlot[cell] < 0)
        {
            heapSlot[cell] = heapCount;
            heap[heapCount] = cell;
            heapKey[heapCount] = f;
            heapCount++;
        }
        else heapKey[heapSlot[cell]] = f;
        SiftUp(heapSlot[cell]);
    }

    /// <summary>Octile distance, raised by a thousandth: on open ground many paths tie, and the raise makes the search
    /// follow one of them instead of widening across all (a path at most 0.1 % longer than the best).</summary>
    private float Estimate(int a, int b)
    {
        int dx = Math.Abs(a % grid.Width - b % grid.Width), dz = Math.Abs(a / grid.Width - b / grid.Width);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo + lo * Diagonal) * 1.001f;
    }

    private int Pop()
    {
        int top = heap[0];
        heapSlot[top] = -1;
        heapCount--;
        if (heapCount > 0)
        {
            Place(0, heap[heapCount], heapKey[heapCount]);
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        int cell = heap[i];
        float key = heapKey[i];
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (heapKey[up] <= key) break;
            Place(i, heap[up], heapKey[up]);
            i = up;
        }
        Place(i, cell, key);
    }

    private void SiftDown(int i)
    {
        int cell = heap[i];
        float key = heapKey[i];
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && heapKey[child + 1] < heapKey[child]) child++;
            if (heapKey[child] >= key) break;
            Place(i, heap[child], heapKey[child]);
            i = child;
        }
        Place(i, cell, key);
    }

    private void Place(int i, int cell, float key)
    {
        heap[i] = cell;
        heapKey[i] = key;
        heapSlot[cell] = i;
    }

    private int Trace(int goal)
    {
        int n = 0;
        for (int c = goal; c >= 0; c = parent[c]) cells[n++] = c;
        Array.Reverse(cells, 0, n);
        return n;
    }

    /// <summary>Greedy string pulling: from each corner, go on to the farthest turn of the cell path still in
    /// straight sight. Only cells where the path changes direction (and the end) are tried: a straight run between
    /// two turns is in sight whenever its far end is.</summary>
    private void Smooth(Vector3 start, Vector3 goal, int length, ref Vector3[] corners, out int count)
    {
        count = 0;
        Add(ref corners, ref count, start);
        var anchor = start;
        int lastTurn = 0;
        for (int i = 1; i < length; i++)
        {
            bool end = i == length - 1;
            if (!end && !Turns(i)) continue;
            var next = end ? goal : grid.Centre(cells[i]);
            if (!grid.Clear(anchor, next))
            {
                // The last turn is in sight of the anchor; from it the cells up to this turn run straight.
                var corner = grid.Centre(cells[lastTurn]);
                if (Vector3.DistanceSquared(corner, anchor) > 1e-8f)
                {
                    Add(ref corners, ref count, corner);
                    anchor = corner;
                }
                if (!grid.Clear(anchor, next))
                {
                    corner = grid.Centre(cells[i - 1]);
                    Add(ref corners, ref count, corner);
                    anchor = corner;
                }
            }
            lastTurn = i;
        }
        Add(ref corners, ref count, goal);
    }

    private bool Turns(int i)
    {
        int w = grid.Width;
        int a = cells[i - 1], b = cells[i], c = cells[i + 1];
        return b % w - a % w != c % w - b % w || b / w - a / w != c / w - b / w;
    }

    private static void Add(ref Vector3[] corners, ref int count, Vector3 p)
    {
        if (count == corners.Length) Array.Resize(ref corners, corners.Length * 2);
        corners[count++] = p;
    }
}
