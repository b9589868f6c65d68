/*
 * Builds birds from an egg-shaped body that carries the head, an optional tail and two legs as
 * separate parts. Bird places the parts and reports heights, while BirdBody, BirdHead and BirdLeg
 * draw their meshes around each part's own pivot. The wings belong to the body's mesh, so they
 * cannot move apart from it. The legs take slots 0 and 1 of Legs, which lie in different pairs of
 * the walk cycle, so they step in turn.
 */
namespace ZOQ;

public static partial class AnimalBuilder
{
    /// <summary>An upright egg of a body on two thin legs, wings folded at its sides, a head with a beak.</summary>
    private static void Bird(Rig rig)
    {
        var l = rig.Look;
        var r = l.Body * 0.5f;
        bool penguin = l.Family == "penguin";
        float hipDrop = r.Y * 0.7f;
        // The hip drop cancels out below, leaving legs of LegLength + 0.03 that end on the ground.
        // With r.Y 0.5 and LegLength 0.3, bodyY is 0.68 and the leg 0.33; a LegLength of zero
        // still leaves 0.03.
        float bodyY = l.LegLength + hipDrop + 0.03f;
        float hs = l.HeadSize;
        // A penguin's head sits almost straight above the body; other birds carry theirs forward.
        var headAt = penguin ? new Vector3(0, r.Y * 0.7f, r.Z * 0.05f) : new Vector3(0, r.Y * 0.72f, r.Z * 0.35f);

        rig.Body = rig.Part("Body", rig.Model, new Vector3(0, bodyY, 0), k => BirdBody(k, l, r));
        rig.Reach(bodyY + r.Y);
        rig.Head = rig.Part("Head", rig.Body, headAt, k => BirdHead(k, l, hs, rig, bodyY + headAt.Y));
        rig.Reach(bodyY + headAt.Y + hs * 0.9f);
        if (l.Tail != TailKind.None)
            rig.Tail = rig.Part("Tail", rig.Body, new Vector3(0, -r.Y * 0.35f, -r.Z * 0.8f), k => TailMesh(k, l, 1.2f + r.Z));

        var legColor = penguin ? l.Accent : ModelKit.Dark(l.Accent, 0.1f);
        float legLen = bodyY - hipDrop;
        var leg = (Func<ModelKit, ModelKit>)(k => BirdLeg(k, legLen, penguin ? 0.07f : 0.035f, legColor, l.Has(Feature.Claws)));
        rig.Legs[0] = rig.Part("LegL", rig.Body, new Vector3(-r.X * 0.38f, -hipDrop, 0), leg);
        rig.Legs[1] = rig.Part("LegR", rig.Body, new Vector3(r.X * 0.38f, -hipDrop, 0), leg);
    }

    private static ModelKit BirdBody(ModelKit k, AnimalLook l, Vector3 r)
    {
        k.Ellipsoid(Vector3.Zero, r, l.Main, 12, 8);
        // An eagle gets a breast patch without the Belly feature, in a lighter main colour,
        // because its second colour goes to the head.
        if (l.Has(Feature.Belly) || l.Family == "eagle")
            k.Ellipsoid(new Vector3(0, -r.Y * 0.1f, r.Z * 0.3f), new Vector3(r.X * 0.75f, r.Y * 0.82f, r.Z * 0.75f), l.Family == "eagle" ? ModelKit.Light(l.Main, 0.25f) : l.Second, 10, 7);
        var wing = l.Family switch
        {
            "penguin" => l.Main,
            "phoenix" => l.Second,
            "owl" => ModelKit.Dark(l.Main, 0.15f),
            _ => ModelKit.Dark(l.Main, 0.12f),
        };
        for (int s = -1; s <= 1; s += 2)
        {
            var rot = Mathx.Euler(-10, 0, s * 12);
            // Centred at 0.92 r.X with a radius of 0.2 r.X, the wing has its inner side buried in
            // the body and its outer side at 1.12 r.X, which is where the bolts below are placed.
            k.Ellipsoid(new Vector3(s * r.X * 0.92f, r.Y * 0.05f, -r.Z * 0.1f), new Vector3(r.X * 0.2f, r.Y * 0.75f, r.Z * 0.8f), wing, rot, 10, 6);
            if (l.Family == "phoenix")
                k.Ellipsoid(new Vector3(s * r.X * 1.0f, -r.Y * 0.2f, -r.Z * 0.35f), new Vector3(r.X * 0.12f, r.Y * 0.45f, r.Z * 0.6f), l.Accent, rot, 8, 5);
        }
        if (l.Has(Feature.Bolt))
            for (int s = -1; s <= 1; s += 2)
                Bolt(k, new Vector3(s * r.X * 1.12f, 0, -r.Z * 0.1f), r.Y * 0.9f, l.Accent);
        return k;
    }

    private static ModelKit BirdHead(ModelKit k, AnimalLook l, float hs, Rig rig, float headWorldY)
    {
        var hc = new Vector3(0, hs * 0.2f, hs * 0.1f);
        bool owl = l.Family == "owl", penguin = l.Family == "penguin";
        var headColor = l.Family == "eagle" ? l.Second : l.Main;
        k.Sphere(hc, hs * 0.5f, headColor, 10, 7);
        if (owl)
        {
            // A pale face disc around the big eyes.
            k.Ellipsoid(hc + new Vector3(0, 0, hs * 0.3f), new Vector3(hs * 0.45f, hs * 0.38f, hs * 0.22f), l.Second, 10, 6);
            for (int s = -1; s <= 1; s += 2)
                k.Cone(hc + new Vector3(s * hs * 0.28f, hs * 0.32f, 0), hc + new Vector3(s * hs * 0.4f, hs * 0.7f, -hs * 0.05f), hs * 0.12f, l.Main, 5);
        }
        if (penguin)
            k.Ellipsoid(hc + new Vector3(0, -hs * 0.05f, hs * 0.28f), new Vector3(hs * 0.34f, hs * 0.32f, hs * 0.25f), l.Second, 10, 6);
        // In head sizes, from a base 0.42 forward and thus inside the skull of radius 0.5. An
        // owl's beak shows only 0.17 beyond the skull, an eagle's 0.47.
        float beakLen = owl ? 0.25f : l.Family == "eagle" ? 0.55f : 0.45f;
        var beakBase = hc + new Vector3(0, owl ? -hs * 0.08f : -hs * 0.02f, hs * 0.42f);
        // The eagle's tip drops 0.18 head sizes instead of 0.04, which bends the beak's line
        // downwards.
        k.Cone(beakBase, beakBase + new Vector3(0, l.Family == "eagle" ? -hs * 0.18f : -hs * 0.04f, hs * beakLen), hs * (owl ? 0.1f : 0.15f), l.Accent, 6);
        Eyes(k, hc + new Vector3(0, hs * 0.1f, hs * 0.36f), hs * (owl ? 0.14f : 0.1f), hs * (owl ? 0.2f : 0.24f), l.Has(Feature.BigEyes));
        if (l.Has(Feature.Crest))
            for (int i = -1; i <= 1; i++)
            {
                var b = hc + new Vector3(i * hs * 0.1f, hs * 0.4f, -hs * 0.05f);
                var tip = b + new Vector3(i * hs * 0.15f, hs * 0.55f, -hs * 0.3f);
                k.Cone(b, tip, hs * 0.1f, i == 0 ? l.Accent : l.Second, 5);
                // Crest tips stand 0.2 + 0.4 + 0.55 = 1.15 head sizes above the pivot, past the
                // 0.9 that Bird reports, so they are reported here; tip.Y is local to the head and
                // needs headWorldY added.
                rig.Reach(headWorldY + tip.Y);
            }
        return k;
    }

    /// <summary>
    /// Draws a leg from the hip at the origin down to -length. The toes scale with radius, not
    /// length, so a thicker leg also gets a bigger foot: at 0.035 the outer toes end 0.0875
    /// sideways and 0.1225 forward.
    /// </summary>
    private static ModelKit BirdLeg(ModelKit k, float length, float radius, Color color, bool talons)
    {
        k.Limb(Vector3.Zero, new Vector3(0, -length + radius, 0), radius, radius * 0.8f, color, 6);
        for (int i = -1; i <= 1; i++)
            k.Beam(new Vector3(0, -length + radius * 0.7f, 0), new Vector3(i * radius * 2.5f, -length + radius * 0.7f, radius * 3.5f), radius * 1.1f, radius * 0.9f, color);
        // Talons start at 3.4 radii, just inside the toe ends at 3.5, so no gap shows between
        // them.
        if (talons)
            for (int i = -1; i <= 1; i++)
                k.Cone(new Vector3(i * radius * 2.5f, -length + radius * 0.7f, radius * 3.4f), new Vector3(i * radius * 2.7f, -length + radius * 0.1f, radius * 4.4f), radius * 0.6f, new Color(0.15f, 0.12f, 0.1f), 4);
        return k;
    }
}
