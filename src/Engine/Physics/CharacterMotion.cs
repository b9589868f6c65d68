namespace Engine.Physics;

/// <summary>The movement solver of a character controller. A move is split into short steps (half the radius at most,
/// so nothing is tunnelled through); after each step the capsule is pushed out of whatever it entered and the rest of
/// the step loses its part into that surface, which makes it slide. Walkable surfaces push straight up (no creeping
/// down slopes); steeper ones act as walls while walking. A grounded horizontal move first tries lifting by the step
/// offset, moving, and settling down again; it keeps that only if it lands on walkable ground.</summary>
internal sealed class CharacterMotion
{
    private enum Pass { Lift, Side, Fall }

    private const int MaxSteps = 200;
    private const int Iterations = 4;
    /// <summary>Below this upward part of the contact direction, a capsule on a ledge's edge slides off it.</summary>
    private const float EdgeHold = 0.3f;

    private readonly List<Collider> nearby = new(16);
    private CharacterController cc = null!;
    private float cosLimit;
    private CollisionFlags flags;
    private bool landed;

    public Vector3 Move(CharacterController controller, Vector3 start, Vector3 displacement, bool wasGrounded,
        out CollisionFlags result)
    {
        cc = controller;
        cosLimit = MathF.Cos(cc.SlopeLimit * Mathx.Deg2Rad) - 1e-4f;
        Gather(start, displacement);
        var horizontal = new Vector3(displacement.X, 0, displacement.Z);
        var vertical = new Vector3(0, displacement.Y, 0);
        Vector3 pos;

        if (wasGrounded && cc.StepOffset > 0 && horizontal.LengthSquared() > 1e-12f)
        {
            flags = CollisionFlags.None;
            landed = false;
            pos = Slide(start, Vector3.UnitY * cc.StepOffset, Pass.Lift);
            float lifted = pos.Y - start.Y;
            flags = CollisionFlags.None;
            pos = Slide(pos, horizontal, Pass.Side);
            pos = Slide(pos, vertical - Vector3.UnitY * lifted, Pass.Fall);
            if (landed)
            {
                result = flags;
                nearby.Clear();
                return pos;
            }
        }

        flags = CollisionFlags.None;
        landed = false;
        pos = Slide(start, horizontal, Pass.Side);
        pos = Slide(pos, vertical, Pass.Fall);
        result = flags;
        nearby.Clear();
        return pos;
    }

    /// <summary>The solid colliders near the whole move, once per move.</summary>
    private void Gather(Vector3 start, Vector3 displacement)
    {
        nearby.Clear();
        var a = cc.CapsuleAt(start).Bounds;
        var b = cc.CapsuleAt(start + displacement + Vector3.UnitY * cc.StepOffset).Bounds;
        a.Encapsulate(b);
        a.Extents += new Vector3(cc.SkinWidth + cc.Radius);
        Physics.GatherInBounds(a, nearby, Physics.AllLayers, TriggerInteraction.Ignore);
        var own = cc.Transform;
        for (int i = nearby.Count - 1; i >= 0; i--)
            if (nearby[i] == cc || nearby[i].Transform.IsChildOf(own)) nearby.RemoveAt(i);
    }

    private Vector3 Slide(Vector3 pos, Vector3 motion, Pass pass)
    {
        float len = motion.Length();
        int steps = Math.Clamp((int)MathF.Ceiling(len / (cc.Radius * 0.5f)), 1, MaxSteps);
        var step = motion / steps;
        for (int i = 0; i < steps; i++)
        {
            pos += step;
            Resolve(ref pos, ref step, pass);
        }
        return pos;
    }

    private void Resolve(ref Vector3 pos, ref Vector3 step, Pass pass)
    {
        float r = cc.Radius, touch = r + cc.SkinWidth;
        for (int iteration = 0; iteration < Iterations; iteration++)
        {
            bool pushed = false;
            for (int i = 0; i < nearby.Count; i++)
            {
                var c = nearby[i];
                if (!c.InWorld || c.IsTrigger || c.IsDestroyed) continue;
                var capsule = cc.CapsuleAt(pos);
                var box = capsule.Bounds;
                box.Extents += new Vector3(cc.SkinWidth);
                if (!box.Intersects(c.worldBounds)) continue;
                float d = c.SegmentDistance(capsule.P0, capsule.P1, touch, out var n, out var surface);
                if (d >= touch) continue;
                bool standsOn = Touch(n, surface, pass);
                float depth = r - d;
                if (depth <= 1e-5f) continue;
                pushed = true;
                if (standsOn)
                {
                    // Standing or walking on it: rise out of it, keep the horizontal motion.
                    pos.Y += depth / n.Y;
                    if (step.Y < 0) step.Y = 0;
                    continue;
                }
                var push = n;
                if (pass == Pass.Side && n.Y > 0)
                {
                    // Too steep to walk up: treat it as a wall while walking.
                    var flat = new Vector3(n.X, 0, n.Z);
                    if (flat.LengthSquared() > 1e-6f) push = Vector3.Normalize(flat);
                }
                float along = MathF.Max(Vector3.Dot(push, n), 0.1f);
                pos += push * (depth / along);
                float into = Vector3.Dot(step, push);
                if (into < 0) step -= push * into;
            }
            if (!pushed) break;
        }
    }

    /// <summary>Records the contact's side; true when the capsule should stand on it rather than slide off: a
    /// walkable slope, or, when coming down, the edge of walkable ground (a step) touched well below the middle.</summary>
    private bool Touch(Vector3 n, Vector3 surface, Pass pass)
    {
        if (n.Y < -0.1f)
        {
            flags |= CollisionFlags.Above;
            return false;
        }
        if (n.Y <= 0.1f)
        {
            flags |= CollisionFlags.Sides;
            return false;
        }
        flags |= CollisionFlags.Below;
        bool onEdge = pass == Pass.Fall && surface.Y >= cosLimit && n.Y > EdgeHold;
        if (pass == Pass.Fall && (n.Y >= cosLimit || onEdge)) landed = true;
        return n.Y >= cosLimit || onEdge;
    }
}
