namespace Engine.Physics;

/// <summary>Intersection and distance routines on world-space primitives. Rays take a unit direction; a ray that
/// starts inside (or on) a solid shape does not hit it, as callers expect of casts, and a sphere that starts
/// touching a shape counts as overlapping it. Triangles are surfaces without an inside: they are hit from either
/// side.</summary>
internal static class Geometry
{
    private const float Eps = 1e-7f;

    // ---- rays -----------------------------------------------------------------------------------

    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        var m = o - c;
        float b = Vector3.Dot(m, d), cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0 || b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0) t = 0;
        if (t > maxDistance) return false;
        normal = Mathx.NormalizedOrZero(o + d * t - c);
        return true;
    }

    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 p0, Vector3 p1, float r, float maxDistance,
        out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        normal = default;
        if (SqrDistancePointSegment(o, p0, p1) <= r * r) return false;
        bool hit = false;
        var ba = p1 - p0;
        var oa = o - p0;
        float baba = Vector3.Dot(ba, ba), bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa);
        float rdoa = Vector3.Dot(d, oa), oaoa = Vector3.Dot(oa, oa);
        float a = baba - bard * bard;
        if (baba > Eps && a > Eps)
        {
            float b = baba * rdoa - baoa * bard, c = baba * oaoa - baoa * baoa - r * r * baba;
            float h = b * b - a * c;
            if (h >= 0)
            {
                float tc = (-b - MathF.Sqrt(h)) / a, y = baoa + tc * bard;
                if (tc >= 0 && y > 0 && y < baba && tc <= maxDistance)
                {
                    t = tc;
                    var axisPoint = p0 + ba * (y / baba);
                    normal = Mathx.NormalizedOrZero(o + d * tc - axisPoint);
                    hit = true;
                }
            }
        }
        if (RaySphere(o, d, p0, r, MathF.Min(maxDistance, t), out float ts, out var ns)) { t = ts; normal = ns; hit = true; }
        if (RaySphere(o, d, p1, r, MathF.Min(maxDistance, t), out ts, out ns)) { t = ts; normal = ns; hit = true; }
        return hit;
    }

    /// <summary>Ray against an axis-aligned box centred at the origin (local space of an oriented box).</summary>
    public static bool RayLocalBox(Vector3 o, Vector3 d, Vector3 e, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        if (MathF.Abs(o.X) <= e.X && MathF.Abs(o.Y) <= e.Y && MathF.Abs(o.Z) <= e.Z) return false;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(o, i), di = Get(d, i), ei = Get(e, i);
            if (MathF.Abs(di) < Eps)
            {
                if (MathF.Abs(oi) > ei) return false;
                continue;
            }
            float inv = 1f / di, t1 = (-ei - oi) * inv, t2 = (ei - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) { tMin = t1; axis = i; sign = di > 0 ? -1 : 1; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax || tMax < 0) return false;
        }
        if (axis < 0 || tMin < 0 || tMin > maxDistance) return false;
        t = tMin;
        normal = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), _ => new Vector3(0, 0, sign) };
        return true;
    }

    /// <summary>Two-sided ray against a triangle; the normal faces the ray's origin.</summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, float maxDistance,
        out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0 || u + v > 1) return false;
        t = Vector3.Dot(e2, q) * inv;
        if (t < 0 || t > maxDistance) return false;
        normal = Mathx.NormalizedOrZero(Vector3.Cross(e1, e2));
        if (Vector3.Dot(normal, d) > 0) normal = -normal;
        return true;
    }

    // ---- swept spheres --------------------------------------------------------------------------

    /// <summary>A sphere of radius r swept from o along d against a local box: the first time the sphere touches
    /// it, and the box's outward normal there. No hit when the sphere already overlaps or touches the box (as for a
    /// sphere collider).</summary>
    public static bool SweepSphereLocalBox(Vector3 o, Vector3 d, float r, Vector3 e, float maxDistance,
        out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        normal = default;
        if (LocalBoxDistance(o, e, out _) <= r) return false;
        // The rounded box is three boxes each grown along one axis, plus capsules along the twelve edges.
        bool hit = false;
        for (int i = 0; i < 3; i++)
        {
            var grown = e + Axis(i) * r;
            if (RayLocalBox(o, d, grown, MathF.Min(maxDistance, t), out float tb, out _)) { t = tb; hit = true; }
        }
        for (int axis = 0; axis < 3; axis++)
        {
            int u = (axis + 1) % 3, v = (axis + 2) % 3;
            for (int corner = 0; corner < 4; corner++)
            {
                var p = Set(Set(Vector3.Zero, u, (corner & 1) == 0 ? -Get(e, u) : Get(e, u)), v,
                    (corner & 2) == 0 ? -Get(e, v) : Get(e, v));
                var p0 = Set(p, axis, -Get(e, axis));
                var p1 = Set(p, axis, Get(e, axis));
                if (RayCapsule(o, d, p0, p1, r, MathF.Min(maxDistance, t), out float tc, out _)) { t = tc; hit = true; }
            }
        }
        if (!hit) return false;
        var centre = o + d * t;
        normal = Mathx.NormalizedOrZero(centre - Vector3.Clamp(centre, -e, e));
        return true;
    }

    public static bool SweepSphereTriangle(Vector3 o, Vector3 d, float r, Vector3 a, Vector3 b, Vector3 c,
        float maxDistance, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        normal = default;
        if (Vector3.DistanceSquared(o, ClosestPointTriangle(o, a, b, c)) <= r * r) return false;
        var n = Mathx.NormalizedOrZero(Vector3.Cross(b - a, c - a));
        if (n == Vector3.Zero) return false;
        bool hit = false;
        // The swept volume of a triangle is the triangle moved out both ways along its normal, plus its edges as capsules.
        var off = n * r;
        if (RayTriangle(o, d, a + off, b + off, c + off, maxDistance, out float tf, out _)) { t = tf; hit = true; }
        if (RayTriangle(o, d, a - off, b - off, c - off, MathF.Min(maxDistance, t), out tf, out _)) { t = tf; hit = true; }
        if (RayCapsule(o, d, a, b, r, MathF.Min(maxDistance, t), out float tc, out _)) { t = tc; hit = true; }
        if (RayCapsule(o, d, b, c, r, MathF.Min(maxDistance, t), out tc, out _)) { t = tc; hit = true; }
        if (RayCapsule(o, d, c, a, r, MathF.Min(maxDistance, t), out tc, out _)) { t = tc; hit = true; }
        if (!hit) return false;
        var centre = o + d * t;
        normal = Mathx.NormalizedOrZero(centre - ClosestPointTriangle(centre, a, b, c));
        return true;
    }

    // ---- distances ------------------------------------------------------------------------------

    public static Vector3 ClosestPointSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        if (len < 1e-12f) return a;
        return a + ab * Mathx.Clamp01(Vector3.Dot(p - a, ab) / len);
    }

    public static float SqrDistancePointSegment(Vector3 p, Vector3 a, Vector3 b) =>
        Vector3.DistanceSquared(p, ClosestPointSegment(p, a, b));

    /// <summary>Closest points of segments p1-q1 and p2-q2 (c1 on the first, c2 on the second).</summary>
    public static void ClosestPointsSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Eps && e <= Eps) { c1 = p1; c2 = p2; return; }
        if (a <= Eps)
        {
            s = 0;
            t = Mathx.Clamp01(f / e);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps)
            {
                t = 0;
                s = Mathx.Clamp01(-c / a);
            }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                s = denom > Eps ? Mathx.Clamp01((b * f - c * e) / denom) : 0;
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Mathx.Clamp01(-c / a); }
                else if (t > 1) { t = 1; s = Mathx.Clamp01((b - c) / a); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Closest point of triangle abc to p.</summary>
    public static Vector3 ClosestPointTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>Signed distance from p to a local box (negative inside) and the outward direction there.</summary>
    public static float LocalBoxDistance(Vector3 p, Vector3 e, out Vector3 normal)
    {
        var q = Vector3.Abs(p) - e;
        if (q.X > 0 || q.Y > 0 || q.Z > 0)
        {
            var outside = p - Vector3.Clamp(p, -e, e);
            float len = outside.Length();
            normal = len > 1e-12f ? outside / len : Vector3.UnitY;
            return len;
        }
        // Inside: leave through the nearest face.
        int axis = q.X > q.Y ? (q.X > q.Z ? 0 : 2) : (q.Y > q.Z ? 1 : 2);
        float sign = Get(p, axis) >= 0 ? 1 : -1;
        normal = Axis(axis) * sign;
        return Get(q, axis);
    }

    /// <summary>Smallest value of a convex function of a point along segment a-b, by golden-section search;
    /// returns the parameter in [0, 1].</summary>
    public static float MinimiseAlongSegment<T>(Vector3 a, Vector3 b, in T f) where T : struct, IPointDistance
    {
        if (Vector3.DistanceSquared(a, b) < 1e-10f) return 0;
        const float g = 0.618034f;
        float lo = 0, hi = 1;
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = f.Distance(Vector3.Lerp(a, b, x1)), f2 = f.Distance(Vector3.Lerp(a, b, x2));
        for (int i = 0; i < 24; i++)
        {
            if (f1 <= f2)
            {
                hi = x2; x2 = x1; f2 = f1;
                x1 = hi - g * (hi - lo);
                f1 = f.Distance(Vector3.Lerp(a, b, x1));
            }
            else
            {
                lo = x1; x1 = x2; f1 = f2;
                x2 = lo + g * (hi - lo);
                f2 = f.Distance(Vector3.Lerp(a, b, x2));
            }
        }
        // The ends are worth checking: the minimum of a monotone distance sits there exactly.
        float mid = (lo + hi) * 0.5f, fm = f.Distance(Vector3.Lerp(a, b, mid));
        float fa = f.Distance(a), fb = f.Distance(b);
        if (fa <= fm && fa <= fb) return 0;
        if (fb <= fm) return 1;
        return mid;
    }

    // ---- vector helpers -------------------------------------------------------------------------

    public static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    public static Vector3 Set(Vector3 v, int i, float value)
    {
        if (i == 0) v.X = value;
        else if (i == 1) v.Y = value;
        else v.Z = value;
        return v;
    }

    public static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
}

/// <summary>A distance from a point to a shape, for searches along a segment.</summary>
internal interface IPointDistance
{
    float Distance(Vector3 p);
}
