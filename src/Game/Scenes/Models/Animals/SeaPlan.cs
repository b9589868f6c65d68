/*
 * Builds the sea animals in three separate plans: Sea for dolphins and whales, Serpent for
 * segmented bodies and Seahorse for the upright form. Each creates the body part first, then hangs
 * the other parts on it and reports heights through rig.Reach. Sea draws the face into the body
 * mesh and assigns no head, and it fills only the first two leg slots, with flippers; the other
 * two plans assign a head but no legs. Serpent splits one chain of eight segments between body and
 * tail, with SerpentPoint as the shared source of positions.
 */
namespace ZOQ;

public static partial class AnimalBuilder
{
    /// <summary>Dolphins and whales: a long body propped on two flippers, a tail with flukes that wags.</summary>
    private static void Sea(Rig rig)
    {
        var l = rig.Look;
        var r = l.Body * 0.5f;
        float lift = l.LegLength;
        // The underside lies r.Y below the centre, so it ends up at LegLength - 0.25 r.Y. With
        // LegLength 0.3 and r.Y 0.4, bodyY is 0.6 and the underside 0.2 above the model origin.
        float bodyY = lift + r.Y * 0.75f;
        rig.Body = rig.Part("Body", rig.Model, new Vector3(0, bodyY, 0), k => SeaBody(k, l, r));
        // The factors match the highest points drawn in SeaBody, the tip of the dolphin's back fin
        // at 1.45 r.Y and the end of the whale's blowhole at 1.05 r.Y, so they must change
        // together.
        rig.Reach(bodyY + r.Y * (l.Family == "dolphin" ? 1.45f : 1.05f));
        rig.Tail = rig.Part("Tail", rig.Body, new Vector3(0, r.Y * 0.05f, -r.Z * 0.8f), k => Flukes(k, l, r));
        var fin = (Func<ModelKit, ModelKit>)(k => Flipper(k, bodyY - r.Y * 0.1f, r, ModelKit.Dark(l.Main, 0.1f)));
        rig.Legs[0] = rig.Part("FinL", rig.Body, new Vector3(-r.X * 0.7f, -r.Y * 0.45f, r.Z * 0.3f), fin);
        rig.Legs[1] = rig.Part("FinR", rig.Body, new Vector3(r.X * 0.7f, -r.Y * 0.45f, r.Z * 0.3f), fin);
    }

    private static ModelKit SeaBody(ModelKit k, AnimalLook l, Vector3 r)
    {
        k.Ellipsoid(Vector3.Zero, r, l.Main, 14, 8);
        k.Ellipsoid(new Vector3(0, -r.Y * 0.35f, r.Z * 0.05f), new Vector3(r.X * 0.8f, r.Y * 0.65f, r.Z * 0.88f), l.Second, 12, 7);
        if (l.Has(Feature.Snout))
            k.Ellipsoid(new Vector3(0, -r.Y * 0.2f, r.Z * 1.0f), new Vector3(r.X * 0.32f, r.Y * 0.25f, r.Z * 0.25f), l.Main, 10, 6);
        Eyes(k, new Vector3(0, r.Y * 0.12f, r.Z * 0.72f), r.Y * 0.14f, r.X * 0.62f, true);
        for (int s = -1; s <= 1; s += 2)
            k.Ellipsoid(new Vector3(s * r.X * 0.6f, -r.Y * 0.2f, r.Z * 0.78f), new Vector3(r.X * 0.12f, r.Y * 0.07f, r.Z * 0.04f), Cheek, 6, 4);
        if (l.Family == "dolphin")
            k.Cone(new Vector3(0, r.Y * 0.85f, -r.Z * 0.1f), new Vector3(0, r.Y * 1.45f, -r.Z * 0.35f), r.X * 0.25f, l.Main, 5);
        else
            k.Limb(new Vector3(0, r.Y * 0.95f, r.Z * 0.45f), new Vector3(0, r.Y * 1.05f, r.Z * 0.45f), r.X * 0.1f, ModelKit.Dark(l.Main, 0.3f), 6);
        // The horn is drawn here, not through Horns as on the quadrupeds, so other horn kinds have
        // no effect on this plan.
        if (l.Horns == HornKind.Unicorn)
        {
            var b = new Vector3(0, r.Y * 0.15f, r.Z * 0.95f);
            k.Cone(b, b + new Vector3(0, r.Y * 0.35f, r.Z * 0.9f), r.X * 0.11f, l.Accent, 8);
        }
        if (l.Has(Feature.Spots))
            for (int i = 0; i < 14; i++)
            {
                // Fourteen marks spiral down from y 0.9 to about -0.12, which keeps them off the
                // lower belly. Each is a star with a small sphere at its centre.
                float a = i * 2.39996f, y = 0.9f - (i / 14f) * 1.1f;
                float rr = MathF.Sqrt(MathF.Max(0, 1 - y * y));
                var dir = new Vector3(MathF.Cos(a) * rr, y, MathF.Sin(a) * rr * 0.8f);
                k.Star(dir * r * 1.01f, r.Y * 0.09f, r.Y * 0.04f, l.Accent, 4, i * 20);
                k.Sphere(dir * r, r.Y * 0.05f, l.Accent, 5, 3);
            }
        return k;
    }

    private static ModelKit Flukes(ModelKit k, AnimalLook l, Vector3 r)
    {
        // The limb starts at the part's own origin, which Sea places at 0.8 r.Z behind the centre.
        // The body is still 0.6 r.Y high there, so the 0.45 r.Y root begins within its height and
        // the joint stays covered when the tail swings.
        k.Limb(Vector3.Zero, new Vector3(0, r.Y * 0.15f, -r.Z * 0.5f), r.Y * 0.45f, r.Y * 0.2f, l.Main, 10);
        for (int s = -1; s <= 1; s += 2)
            k.Ellipsoid(new Vector3(s * r.X * 0.45f, r.Y * 0.2f, -r.Z * 0.65f), new Vector3(r.X * 0.5f, r.Y * 0.07f, r.Z * 0.18f), ModelKit.Dark(l.Main, 0.08f), Mathx.Euler(0, s * 25, 0), 10, 5);
        return k;
    }

    private static ModelKit Flipper(ModelKit k, float reach, Vector3 r, Color color)
    {
        var rot = Mathx.Euler(10, 0, 0);
        // Before the tilt the blade runs from 0.05 reach above the pivot to 1.05 reach below it,
        // so its top overlaps the body.
        k.Ellipsoid(new Vector3(0, -reach * 0.5f, r.Z * 0.05f), new Vector3(r.X * 0.16f, reach * 0.55f, r.Z * 0.22f), color, rot, 8, 6);
        return k;
    }

    /// <summary>Serpents, wyrms and leviathans: a winding chain of segments; the rear half is the tail that wags.</summary>
    private static void Serpent(Rig rig)
    {
        var l = rig.Look;
        var r = l.Body * 0.5f;
        // Body.X alone sets the thickness and Body.Z the length; Body.Y is not used in this plan.
        // At 0.95 seg the chain clears the model origin: the lowest belly, on segment 2, reaches
        // 1.05 * 0.83 = 0.87 seg below the body centre.
        float seg = r.X;
        float bodyY = seg * 0.95f;
        rig.Body = rig.Part("Body", rig.Model, new Vector3(0, bodyY, 0), k => SerpentChain(k, l, seg, 0, 4, r.Z));
        // The tail part sits at point 4, and the same point is passed as origin to be subtracted
        // from the mesh; otherwise the offset would count twice. The body's last limb, from
        // segment 3, ends at this pivot, so the halves stay joined when the tail wags.
        rig.Tail = rig.Part("Tail", rig.Body, SerpentPoint(4, r.Z, seg), k => SerpentChain(k, l, seg, 4, 8, r.Z, SerpentPoint(4, r.Z, seg)));
        float hs = l.HeadSize;
        var headAt = SerpentPoint(0, r.Z, seg) + new Vector3(0, seg * 0.6f, seg * 0.5f);
        rig.Head = rig.Part("Head", rig.Body, headAt, k => SerpentHead(k, l, hs));
        rig.Reach(bodyY + headAt.Y + hs * 0.9f);
        if (l.Has(Feature.Crest)) rig.Reach(bodyY + seg * 1.6f);
    }

    /// <summary>Centre of segment <paramref name="i"/> of eight along a gentle S, head first, relative to the body.</summary>
    private static Vector3 SerpentPoint(int i, float halfLength, float seg)
    {
        // i runs from 0 to 7, so t covers 0 to 1. With halfLength 1, z goes from 0.85 to -1.05,
        // and point 4 lies at about x 0.09, z -0.24. Only the first two points are raised, to lift
        // the neck.
        float t = i / 7f;
        float z = halfLength * (0.85f - t * 1.9f);
        float x = MathF.Sin(t * MathF.PI * 1.6f) * halfLength * 0.32f;
        float y = i == 0 ? seg * 0.35f : i == 1 ? seg * 0.1f : 0f;
        return new Vector3(x, y, z);
    }

    private static ModelKit SerpentChain(ModelKit k, AnimalLook l, float seg, int from, int to, float halfLength, Vector3 origin = default)
    {
        for (int i = from; i < to; i++)
        {
            // The radius shrinks by 8.5% of seg a step, from seg at the head to 0.405 seg at
            // segment 7.
            float rr = seg * (1f - i * 0.085f);
            var c = SerpentPoint(i, halfLength, seg) - origin;
            // Segment 7 has no successor, so next falls back to its own centre and the limb, which
            // would have no length, is skipped below.
            var next = SerpentPoint(Math.Min(7, i + 1), halfLength, seg) - origin;
            k.Sphere(c, rr, i % 2 == 0 ? l.Main : ModelKit.Dark(l.Main, 0.08f), 10, 7);
            if (i < 7) k.Limb(c, next, rr * 0.92f, rr * 0.85f, l.Main, 10);
            k.Ellipsoid(c + new Vector3(0, -rr * 0.45f, 0), new Vector3(rr * 0.75f, rr * 0.6f, rr * 0.8f), l.Second, 8, 5);
            if (l.Has(Feature.Crest) && i < 7)
                k.Cone(c + new Vector3(0, rr * 0.8f, 0), c + new Vector3(0, rr * 1.55f, -rr * 0.4f), rr * 0.3f, l.Accent, 4);
            if (l.Has(Feature.Crystals) && i % 2 == 1)
                k.Cone(c + new Vector3(0, rr * 0.7f, 0), c + new Vector3(rr * 0.3f, rr * 1.9f, 0), rr * 0.35f, l.Accent, 5);
            if (l.Has(Feature.Glow) && i % 2 == 1)
                k.Ellipsoid(c, new Vector3(rr * 1.04f, rr * 1.04f, rr * 0.18f), l.Accent, 10, 5);
        }
        // Only the tail half closes the chain with a pointed tip, whose 0.38 seg base fits inside
        // the last segment's 0.405 seg sphere.
        if (to == 8)
        {
            var end = SerpentPoint(7, halfLength, seg) - origin;
            k.Cone(end, end + new Vector3(-seg * 0.2f, 0, -seg * 1.2f), seg * 0.38f, l.Main, 8);
        }
        return k;
    }

    private static ModelKit SerpentHead(ModelKit k, AnimalLook l, float hs)
    {
        var hc = new Vector3(0, 0, hs * 0.2f);
        k.Ellipsoid(hc, new Vector3(hs * 0.55f, hs * 0.42f, hs * 0.6f * l.Muzzle), l.Main, 10, 7);
        k.Ellipsoid(hc + new Vector3(0, -hs * 0.2f, hs * 0.1f), new Vector3(hs * 0.45f, hs * 0.2f, hs * 0.5f * l.Muzzle), l.Second, 10, 6);
        Eyes(k, hc + new Vector3(0, hs * 0.25f, hs * 0.35f), hs * 0.14f, hs * 0.28f, true);
        // The tongue's place depends on hs alone, while Muzzle stretches skull and jaw, so a
        // longer muzzle leaves less of it showing.
        k.Beam(hc + new Vector3(0, -hs * 0.15f, hs * 0.7f), hc + new Vector3(0, -hs * 0.18f, hs * 1.05f), hs * 0.06f, hs * 0.02f, new Color(1f, 0.35f, 0.45f));
        if (l.Has(Feature.Crest))
            for (int s = -1; s <= 1; s += 2)
                k.Cone(hc + new Vector3(s * hs * 0.3f, hs * 0.25f, -hs * 0.2f), hc + new Vector3(s * hs * 0.55f, hs * 0.45f, -hs * 0.75f), hs * 0.12f, l.Accent, 5);
        return k;
    }

    /// <summary>An upright seahorse: a curved trunk with a ridged belly, a long snout and a curled tail.</summary>
    private static void Seahorse(Rig rig)
    {
        var l = rig.Look;
        var r = l.Body * 0.5f;
        float bodyY = r.Y * 0.9f;
        rig.Body = rig.Part("Body", rig.Model, new Vector3(0, bodyY, 0), k =>
        {
            k.Ellipsoid(new Vector3(0, 0, 0), new Vector3(r.X, r.Y * 0.55f, r.Z * 0.8f), l.Main, 12, 8);
            k.Ellipsoid(new Vector3(0, -r.Y * 0.05f, r.Z * 0.35f), new Vector3(r.X * 0.7f, r.Y * 0.45f, r.Z * 0.5f), l.Second, 10, 6);
            for (int i = 0; i < 5; i++)
                k.Ellipsoid(new Vector3(0, r.Y * (0.35f - i * 0.16f), r.Z * 0.72f), new Vector3(r.X * 0.55f, r.Y * 0.04f, r.Z * 0.12f), l.Accent, 8, 4);
            // A fan-shaped back fin.
            for (int i = 0; i < 4; i++)
                k.Cone(new Vector3(0, r.Y * (0.2f - i * 0.12f), -r.Z * 0.6f), new Vector3(0, r.Y * (0.25f - i * 0.12f), -r.Z * 1.25f), r.X * 0.2f, l.Accent, 4);
            // The neck is body mesh and ends at 0.65 r.Y, just under the head pivot at 0.7 r.Y, so
            // it stays still when the head turns.
            k.Limb(new Vector3(0, r.Y * 0.4f, r.Z * 0.05f), new Vector3(0, r.Y * 0.65f, r.Z * 0.25f), r.X * 0.55f, r.X * 0.45f, l.Main, 10);
            return k;
        });
        var headAt = new Vector3(0, r.Y * 0.7f, r.Z * 0.3f);
        float hs = l.HeadSize;
        rig.Head = rig.Part("Head", rig.Body, headAt, k =>
        {
            k.Sphere(new Vector3(0, hs * 0.1f, 0), hs * 0.48f, l.Main, 10, 7);
            k.Limb(new Vector3(0, 0, hs * 0.3f), new Vector3(0, -hs * 0.1f, hs * 0.95f), hs * 0.16f, hs * 0.11f, l.Main, 8);
            Eyes(k, new Vector3(0, hs * 0.2f, hs * 0.28f), hs * 0.13f, hs * 0.28f, true);
            for (int i = -1; i <= 1; i++)
                k.Cone(new Vector3(i * hs * 0.15f, hs * 0.45f, -hs * 0.1f), new Vector3(i * hs * 0.25f, hs * 0.85f, -hs * 0.25f), hs * 0.08f, l.Accent, 4);
            return k;
        });
        // The crown tips reach 0.85 hs above the head pivot, so 0.9 hs covers them.
        rig.Reach(bodyY + headAt.Y + hs * 0.9f);
        rig.Tail = rig.Part("Tail", rig.Body, new Vector3(0, -r.Y * 0.4f, -r.Z * 0.1f), k =>
        {
            var p = Vector3.Zero;
            float rr = r.X * 0.55f;
            for (int i = 0; i < 6; i++)
            {
                // Each link is 0.16 r.Y long and turns 0.75 radians further. The first three go
                // down and back, the fourth passes a quarter turn and starts to rise, and the
                // sixth, at 3.75 radians, comes forward again, closing the curl. The lowest joint
                // is about 0.29 r.Y below the pivot.
                float a = i * 0.75f;
                var q = p + new Vector3(0, -MathF.Cos(a) * r.Y * 0.16f, -MathF.Sin(a) * r.Y * 0.16f);
                k.Limb(p, q, rr, rr * 0.8f, l.Main, 8);
                k.Sphere(q, rr * 0.8f, l.Main, 8, 5);
                p = q;
                rr *= 0.8f;
            }
            return k;
        });
    }
}
