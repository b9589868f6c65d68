namespace Engine.Animation;

/// <summary>Analytic two-bone solver (shoulder-elbow-hand, hip-knee-foot): turns the two upper bones so the
/// end reaches the target, bending in the plane that the current middle joint already leans into.</summary>
public static class TwoBoneIK
{
    public static void Solve(Transform upper, Transform middle, Transform end, Vector3 target, float weight)
    {
        if (weight <= 0.0001f) return;
        Vector3 a = upper.Position, b = middle.Position, c = end.Position;
        float l1 = Vector3.Distance(a, b), l2 = Vector3.Distance(b, c);
        if (l1 < 1e-5f || l2 < 1e-5f) return;

        var goal = Vector3.Lerp(c, target, Mathx.Clamp01(weight));
        var toGoal = goal - a;
        float d = Mathx.Clamp(toGoal.Length(), MathF.Abs(l1 - l2) + 1e-4f, l1 + l2 - 1e-4f);
        var dir = Mathx.NormalizedOrZero(toGoal);
        if (dir == Vector3.Zero) return;

        // Bend toward where the elbow points now; fall back to "backwards" for a straight limb.
        var hint = b - a;
        var perp = hint - dir * Vector3.Dot(hint, dir);
        if (perp.LengthSquared() < 1e-8f) perp = Mathx.ProjectOnPlane(-upper.Root.Forward, dir);
        perp = Mathx.NormalizedOrZero(perp);

        float cosA = Mathx.Clamp((l1 * l1 + d * d - l2 * l2) / (2f * l1 * d), -1f, 1f);
        float sinA = MathF.Sqrt(MathF.Max(0, 1f - cosA * cosA));
        var elbow = a + dir * (cosA * l1) + perp * (sinA * l1);

        upper.Rotation = Mathx.FromToRotation(b - a, elbow - a) * upper.Rotation;
        var newEnd = end.Position;
        middle.Rotation = Mathx.FromToRotation(newEnd - middle.Position, a + dir * d - middle.Position) * middle.Rotation;
    }
}
