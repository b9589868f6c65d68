namespace Engine.Physics;

/// <summary>Visits, in order along a ray, the cells of a square grid in the x-z plane that the ray crosses
/// (a 2D digital differential analyser). The ray parameter is the 3D distance when the direction is a unit vector.</summary>
internal struct GridWalk
{
    private int x, z, stepX, stepZ;
    private float tMaxX, tMaxZ, tDeltaX, tDeltaZ, tCurrent, tEnd;
    private bool done;

    /// <summary>Walks from t0 to t1 along (ox, oz) + (dx, dz) t over cells of size <paramref name="cell"/>
    /// whose corner (0, 0) sits at (gx, gz).</summary>
    public GridWalk(float ox, float oz, float dx, float dz, float cell, float gx, float gz, float t0, float t1)
    {
        float px = ox + dx * t0 - gx, pz = oz + dz * t0 - gz;
        x = (int)MathF.Floor(px / cell);
        z = (int)MathF.Floor(pz / cell);
        stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        tDeltaX = stepX != 0 ? cell / MathF.Abs(dx) : float.PositiveInfinity;
        tDeltaZ = stepZ != 0 ? cell / MathF.Abs(dz) : float.PositiveInfinity;
        tMaxX = stepX > 0 ? t0 + ((x + 1) * cell - px) / dx : stepX < 0 ? t0 + (x * cell - px) / dx : float.PositiveInfinity;
        tMaxZ = stepZ > 0 ? t0 + ((z + 1) * cell - pz) / dz : stepZ < 0 ? t0 + (z * cell - pz) / dz : float.PositiveInfinity;
        tCurrent = t0;
        tEnd = t1;
        done = !(t0 <= t1);
    }

    /// <summary>The next cell and the ray parameter where the ray enters it; false when the walk is over.</summary>
    public bool Next(out int cellX, out int cellZ, out float tEnter)
    {
        cellX = x;
        cellZ = z;
        tEnter = tCurrent;
        if (done) return false;
        if (tMaxX < tMaxZ) { x += stepX; tCurrent = tMaxX; tMaxX += tDeltaX; }
        else if (tMaxZ < float.PositiveInfinity) { z += stepZ; tCurrent = tMaxZ; tMaxZ += tDeltaZ; }
        else tCurrent = float.PositiveInfinity;
        // A ray that never crosses another cell line (straight up or down) ends after its one cell.
        done = tCurrent > tEnd || float.IsPositiveInfinity(tCurrent);
        return true;
    }

    /// <summary>The parameters where the ray enters and leaves the rectangle [minX, maxX] x [minZ, maxZ]; false
    /// when it misses it within [0, maxT].</summary>
    public static bool ClipToRect(float ox, float oz, float dx, float dz, float minX, float minZ, float maxX, float maxZ,
        float maxT, out float t0, out float t1)
    {
        t0 = 0;
        t1 = maxT;
        return Clip(ox, dx, minX, maxX, ref t0, ref t1) && Clip(oz, dz, minZ, maxZ, ref t0, ref t1);
    }

    private static bool Clip(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }
}
