/*
 * Builds the upright walkers and the hovering bats and moths by hanging parts on a shared Rig.
 * Biped and Flyer each work out their sizes from the look, create the body under the model, then
 * hang head and limbs on the body, so a part's mesh is drawn in coordinates local to its own
 * pivot. BipedBody and BipedHead fill the meshes for Biped, while Flyer draws its meshes inline.
 * Heights given to Reach are measured from the model's origin, so the body height must be added to
 * any part-local height first. The slot a limb takes in Legs decides which other limb it swings
 * with.
 */
namespace ZOQ;

public static partial class AnimalBuilder
{
    /// <summary>Yetis, golems, titans and meerkats: an upright body on two legs, arms that swing with the stride.</summary>
    private static void Biped(Rig rig)
    {
        var l = rig.Look;
        // Half the body size, because Ellipsoid takes radii; Box calls take full sizes and so
        // multiply these values back up.
        var r = l.Body * 0.5f;
        bool golem = l.Family == "golem", meerkat = l.Family == "meerkat";
        float hip = r.Y * 0.55f;
        // The hip sits inside the body, and this height puts the feet exactly on the ground. With
        // LegLength 0.5 and r.Y 0.6, hip is 0.33 and bodyY 0.83, so a leg hung at -hip starts at
        // 0.5 and ends at 0.
        float bodyY = l.LegLength + hip;
        float hs = l.HeadSize;
        rig.Body = rig.Part("Body", rig.Model, new Vector3(0, bodyY, 0), k => BipedBody(k, l, r));
        var headAt = new Vector3(0, r.Y * 0.9f, r.Z * (meerkat ? 0.05f : 0.15f));
        // The mesh is drawn around the head's own pivot, so the pivot's height above the model's
        // origin is passed in separately for the horns.
        rig.Head = rig.Part("Head", rig.Body, headAt, k => BipedHead(k, l, hs, rig, bodyY + headAt.Y));
        // The round skull ends 0.35 + 0.5 = 0.85 head sizes above the pivot, so a full head size
        // leaves a small margin.
        rig.Reach(bodyY + headAt.Y + hs * 1.0f);
        if (meerkat)
            rig.Tail = rig.Part("Tail", rig.Body, new Vector3(0, -r.Y * 0.55f, -r.Z * 0.8f), k =>
                k.Limb(Vector3.Zero, new Vector3(0, -bodyY * 0.55f, -r.Y * 0.6f), r.X * 0.18f, r.X * 0.06f, ModelKit.Dark(l.Main, 0.1f), 6));

        float legLen = bodyY - hip;
        var legColor = golem ? l.Second : ModelKit.Dark(l.Main, 0.05f);
        // One builder serves both legs. A golem's leg box is centred half way down so that its top
        // meets the pivot, and the 0.12 high foot slab is centred 0.06 above the end so that its
        // underside is level with the ground.
        var leg = (Func<ModelKit, ModelKit>)(k => golem
            ? k.Box(new Vector3(0, -legLen * 0.5f, 0), new Vector3(l.LegThickness, legLen, l.LegThickness * 1.1f), legColor)
                .Box(new Vector3(0, -legLen + 0.06f, 0.04f), new Vector3(l.LegThickness * 1.25f, 0.12f, l.LegThickness * 1.5f), ModelKit.Dark(legColor, 0.15f))
            : LegMesh(k, l, legLen, l.LegThickness, legColor, ModelKit.Dark(l.Second, meerkat ? 0.4f : 0.15f)));
        // Measured from a shoulder 0.45 r.Y above the body's centre, long arms end 0.8 r.Y below
        // the centre and a meerkat's only 0.3 r.Y below it.
        float armLen = r.Y * (meerkat ? 0.75f : 1.25f);
        var arm = (Func<ModelKit, ModelKit>)(k => golem
            ? k.Box(new Vector3(0, -armLen * 0.5f, 0), new Vector3(l.LegThickness * 0.9f, armLen, l.LegThickness * 0.9f), legColor)
                .Box(new Vector3(0, -armLen, 0), new Vector3(l.LegThickness * 1.3f, l.LegThickness * 1.1f, l.LegThickness * 1.3f), l.Main)
            : k.Limb(Vector3.Zero, new Vector3(0, -armLen, r.Z * 0.15f), l.LegThickness * 0.55f, l.LegThickness * 0.45f, l.Main, 8)
                .Sphere(new Vector3(0, -armLen, r.Z * 0.15f), l.LegThickness * 0.55f, l.Has(Feature.Shaggy) ? l.Second : ModelKit.Dark(l.Main, 0.1f), 8, 5));
        // Arms first: a walk-cycle pairs index 0 with 3 and 1 with 2, so each arm swings with the opposite leg.
        rig.Legs[0] = rig.Part("ArmL", rig.Body, new Vector3(-r.X * 1.0f, r.Y * 0.45f, 0), arm);
        rig.Legs[1] = rig.Part("ArmR", rig.Body, new Vector3(r.X * 1.0f, r.Y * 0.45f, 0), arm);
        // Legs pivot at the hip, the same -hip that bodyY was computed from; change one without
        // the other and the feet leave the ground.
        rig.Legs[2] = rig.Part("LegL", rig.Body, new Vector3(-r.X * 0.42f, -hip, 0), leg);
        rig.Legs[3] = rig.Part("LegR", rig.Body, new Vector3(r.X * 0.42f, -hip, 0), leg);
        rig.Reach(bodyY + r.Y);
    }

    /// <summary>
    /// Draws the torso around the body's centre. The crystal golem returns early with a boxy body,
    /// so belly, shag and cap growths apply only to the rounded torso.
    /// </summary>
    private static ModelKit BipedBody(ModelKit k, AnimalLook l, Vector3 r)
    {
        if (l.Family == "golem" && l.Has(Feature.Crystals))
        {
            k.Box(new Vector3(0, 0, 0), new Vector3(r.X * 2f, r.Y * 1.8f, r.Z * 1.8f), l.Second, new Vector3(0, 0, 0));
            k.Box(new Vector3(0, r.Y * 0.2f, r.Z * 0.5f), new Vector3(r.X * 1.3f, r.Y * 1.0f, r.Z * 1.0f), l.Main, new Vector3(0, 45, 0));
            for (int i = 0; i < 6; i++)
            {
                // Six steps of 1.05 radians come to about one full turn, so the crystals ring the
                // shoulders. Even ones rise 0.7 r.Y in the main colour, odd ones a full r.Y in the
                // accent.
                float a = i * 1.05f;
                var b = new Vector3(MathF.Sin(a) * r.X * 0.6f, r.Y * 0.75f, -r.Z * 0.3f + MathF.Cos(a) * r.Z * 0.3f);
                k.Cone(b, b + new Vector3(MathF.Sin(a) * r.X * 0.4f, r.Y * (0.7f + 0.3f * (i % 2)), -r.Z * 0.2f), r.X * 0.2f, i % 2 == 0 ? l.Main : l.Accent, 5);
            }
            return k;
        }
        k.Ellipsoid(Vector3.Zero, r, l.Main, 12, 8);
        // A golem without crystals gets this front plate even when its look lacks the Belly
        // feature.
        if (l.Has(Feature.Belly) || l.Family == "golem")
            k.Ellipsoid(new Vector3(0, -r.Y * 0.1f, r.Z * 0.35f), new Vector3(r.X * 0.7f, r.Y * 0.75f, r.Z * 0.7f), l.Second, 10, 7);
        if (l.Has(Feature.Shaggy))
            for (int i = 0; i < 14; i++)
            {
                // Fourteen tufts share a full turn, starting at the front, in two staggered rows.
                // Tuft 0 hangs from 0 to -0.55 r.Y and tuft 1 from -0.25 to -0.8 r.Y, so the rows
                // overlap; the shade repeats every third tuft.
                float a = i * MathF.Tau / 14;
                var at = new Vector3(MathF.Sin(a) * r.X * 0.92f, -r.Y * (0.3f + 0.25f * (i % 2)), MathF.Cos(a) * r.Z * 0.92f);
                k.Cone(at + new Vector3(0, r.Y * 0.3f, 0), at - new Vector3(0, r.Y * 0.25f, 0), r.X * 0.2f, ModelKit.Light(l.Main, 0.05f * (i % 3)), 5);
            }
        if (l.Has(Feature.Cap))
            for (int i = 0; i < 5; i++)
            {
                // The angle only moves the growths from side to side, since their depth is fixed
                // on the back. Height climbs by 0.15 r.Y each time, from 0.2 to 0.8 r.Y.
                float a = i * 1.3f;
                var b = new Vector3(MathF.Sin(a) * r.X * 0.7f, r.Y * (0.2f + 0.15f * i), -r.Z * 0.5f);
                k.Limb(b, b + new Vector3(0, r.Y * 0.2f, -r.Z * 0.25f), r.X * 0.07f, new Color(1f, 0.97f, 0.9f), 6);
                k.Ellipsoid(b + new Vector3(0, r.Y * 0.25f, -r.Z * 0.3f), new Vector3(r.X * 0.25f, r.Y * 0.1f, r.X * 0.25f), l.Accent, 8, 5);
            }
        return k;
    }

    /// <summary>
    /// Draws the head around its neck pivot. headWorldY is that pivot's height above the model's
    /// origin and is only handed on to Horns, together with the rig.
    /// </summary>
    private static ModelKit BipedHead(ModelKit k, AnimalLook l, float hs, Rig rig, float headWorldY)
    {
        var hc = new Vector3(0, hs * 0.35f, 0);
        // The crystal golem's block head takes eyes and horns and returns before the face plate
        // and ears.
        if (l.Family == "golem" && l.Has(Feature.Crystals))
        {
            k.Box(hc, new Vector3(hs * 0.9f, hs * 0.8f, hs * 0.85f), l.Main, new Vector3(0, 0, 0));
            Eyes(k, hc + new Vector3(0, hs * 0.05f, hs * 0.4f), hs * 0.1f, hs * 0.2f, true);
            Horns(k, l, hc, hs, rig, new Vector3(0, headWorldY, 0));
            return k;
        }
        k.Sphere(hc, hs * 0.5f, l.Main, 10, 7);
        var face = l.Family == "yeti" ? l.Second : l.Family == "meerkat" ? l.Second : ModelKit.Light(l.Main, 0.25f);
        // The plate's front lies at 0.28 + 0.25 = 0.53 head sizes, just ahead of the skull's 0.5,
        // so it shows as a face instead of vanishing inside.
        k.Ellipsoid(hc + new Vector3(0, -hs * 0.02f, hs * 0.28f), new Vector3(hs * 0.36f, hs * 0.32f, hs * 0.25f), face, 10, 6);
        if (l.Family == "meerkat")
        {
            // The muzzle ends 0.72 head sizes forward; the nose, reaching 0.76, has to be moved
            // with it or it sinks in.
            k.Ellipsoid(hc + new Vector3(0, -hs * 0.12f, hs * 0.5f), new Vector3(hs * 0.18f, hs * 0.16f, hs * 0.22f), l.Main, 8, 5);
            k.Sphere(hc + new Vector3(0, -hs * 0.08f, hs * 0.7f), hs * 0.06f, Nose, 5, 3);
            // s takes the values -1 and 1, which mirrors whatever is multiplied by it across the
            // body's midline.
            for (int s = -1; s <= 1; s += 2)
                k.Ellipsoid(hc + new Vector3(s * hs * 0.18f, hs * 0.08f, hs * 0.38f), new Vector3(hs * 0.14f, hs * 0.1f, hs * 0.06f), l.Accent, 6, 4);
        }
        Eyes(k, hc + new Vector3(0, hs * 0.08f, hs * 0.43f), hs * 0.1f, hs * 0.17f, l.Has(Feature.BigEyes));
        if (l.Family == "yeti")
            k.Ellipsoid(hc + new Vector3(0, -hs * 0.18f, hs * 0.47f), new Vector3(hs * 0.12f, hs * 0.06f, hs * 0.05f), l.Accent, 6, 4);
        Ears(k, l, hc, hs);
        Horns(k, l, hc, hs, rig, new Vector3(0, headWorldY, 0));
        return k;
    }

    /// <summary>Bats and moths hovering on flapping wings (the walk cycle beats them while they move).</summary>
    private static void Flyer(Rig rig, Engine.Animation.WalkCycleAnimator anim)
    {
        var l = rig.Look;
        var r = l.Body * 0.5f;
        // LegLength plays no part here: the body's centre floats at a fixed height. The feet hang
        // almost a full r.Y below it, so r.Y has to stay well under 0.9 to keep them off the
        // ground.
        float hover = 0.9f;
        float hs = l.HeadSize;
        bool moth = l.Family == "moth";
        rig.Body = rig.Part("Body", rig.Model, new Vector3(0, hover, 0), k =>
        {
            k.Ellipsoid(Vector3.Zero, r, l.Main, 10, 7);
            if (moth)
            {
                // A fuzzy collar and a striped, glowing abdomen.
                k.Ellipsoid(new Vector3(0, r.Y * 0.3f, r.Z * 0.35f), new Vector3(r.X * 1.15f, r.Y * 0.6f, r.Z * 0.45f), ModelKit.Light(l.Main, 0.4f), 10, 6);
                for (int i = 0; i < 3; i++)
                    k.Ellipsoid(new Vector3(0, 0, -r.Z * (0.2f + i * 0.3f)), new Vector3(r.X * (0.95f - i * 0.2f), r.Y * (0.95f - i * 0.2f), r.Z * 0.1f), l.Second, 10, 5);
            }
            else
                k.Ellipsoid(new Vector3(0, -r.Y * 0.15f, r.Z * 0.3f), new Vector3(r.X * 0.65f, r.Y * 0.7f, r.Z * 0.6f), l.Second, 10, 6);
            // Little feet tucked under.
            for (int s = -1; s <= 1; s += 2)
                k.Sphere(new Vector3(s * r.X * 0.35f, -r.Y * 0.95f, 0), r.X * 0.15f, ModelKit.Dark(l.Main, 0.3f), 6, 4);
            return k;
        });
        var headAt = new Vector3(0, r.Y * 0.55f, r.Z * 0.75f);
        rig.Head = rig.Part("Head", rig.Body, headAt, k =>
        {
            var hc = new Vector3(0, hs * 0.1f, hs * 0.15f);
            k.Sphere(hc, hs * 0.5f, l.Main, 10, 7);
            // The last argument is true for both species, whereas BipedHead takes it from the
            // BigEyes feature.
            Eyes(k, hc + new Vector3(0, hs * 0.08f, hs * 0.38f), hs * 0.13f, hs * 0.2f, true);
            if (moth)
                for (int s = -1; s <= 1; s += 2)
                {
                    var b = hc + new Vector3(s * hs * 0.15f, hs * 0.4f, hs * 0.15f);
                    var tip = b + new Vector3(s * hs * 0.35f, hs * 0.7f, hs * 0.3f);
                    k.Limb(b, tip, hs * 0.03f, ModelKit.Dark(l.Main, 0.4f), 5);
                    k.Sphere(tip, hs * 0.09f, l.Accent, 6, 4);
                }
            else
            {
                Ears(k, l, hc, hs);
                // Two small fangs.
                for (int s = -1; s <= 1; s += 2)
                    k.Cone(hc + new Vector3(s * hs * 0.1f, -hs * 0.2f, hs * 0.42f), hc + new Vector3(s * hs * 0.1f, -hs * 0.38f, hs * 0.44f), hs * 0.05f, Color.White, 4);
            }
            return k;
        });
        // The skull's top is 0.1 + 0.5 = 0.6 head sizes above the pivot, so this reports half a
        // head size more.
        rig.Reach(hover + headAt.Y + hs * 1.1f);

        // Wings swing about their own x axis; turned a quarter about y, that axis runs along the body, so the swing
        // is a flap. Both sit in the same pair of the cycle and beat together.
        float span = moth ? r.Z * 2.6f : r.X * 3.2f;
        var wingColor = moth ? l.Second : ModelKit.Dark(l.Second, 0.1f);
        var spot = l.Accent;
        for (int s = -1; s <= 1; s += 2)
        {
            // Both wings use the same mesh, drawn from the hinge along +z; only the rotation set
            // afterwards sends it out to the left or right.
            var wing = rig.Part(s < 0 ? "WingL" : "WingR", rig.Body, new Vector3(s * r.X * 0.7f, r.Y * 0.25f, 0), k =>
            {
                if (moth)
                {
                    k.Ellipsoid(new Vector3(0, 0, span * 0.5f), new Vector3(span * 0.38f, 0.03f, span * 0.5f), wingColor, Mathx.Euler(0, 20, 0), 12, 4);
                    k.Ellipsoid(new Vector3(span * 0.3f, 0.01f, span * 0.35f), new Vector3(span * 0.25f, 0.03f, span * 0.3f), ModelKit.Dark(wingColor, 0.1f), Mathx.Euler(0, -30, 0), 10, 4);
                    k.Sphere(new Vector3(0, 0.025f, span * 0.6f), span * 0.14f, spot, 8, 4);
                    k.Sphere(new Vector3(0, 0.03f, span * 0.6f), span * 0.07f, ModelKit.Dark(l.Main, 0.5f), 6, 4);
                }
                else
                {
                    // A bat's wing: three finger bones with webbing scallops between them.
                    for (int f = 0; f < 3; f++)
                    {
                        // The fingers fan out at -30, 5 and 40 degrees, with lengths of 1, 0.85
                        // and 0.7 spans. Each web is centred 0.45 spans out with an equal radius,
                        // so it starts at the hinge.
                        float a = -30 + f * 35;
                        var dir = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0, a, 0));
                        k.Beam(Vector3.Zero, dir * span * (1f - f * 0.15f), 0.035f, 0.035f, ModelKit.Dark(l.Main, 0.2f));
                        k.Ellipsoid(dir * span * 0.45f + new Vector3(0, -0.01f, 0), new Vector3(span * 0.22f, 0.02f, span * 0.45f), wingColor, Mathx.Euler(0, a, 0), 10, 4);
                    }
                    k.Sphere(new Vector3(0, 0.03f, span * 0.45f), span * 0.1f, spot, 6, 4);
                }
                return k;
            });
            // A turn of -90 degrees carries the mesh's +z to the left side and +90 carries it to
            // the right.
            wing.LocalRotation = Mathx.Euler(0, s * 90, s * 10);
            // Slots 1 and 2 form one pair; slots 0 and 1 would put the wings in different pairs of
            // the cycle.
            rig.Legs[s < 0 ? 1 : 2] = wing;
        }
        // These replace whatever the animator held before, so values set ahead of this call are
        // lost. At 3 cycles per second a bat's beat lasts a third of a second, a moth's about
        // 0.45.
        anim.strideDegrees = 32f;
        anim.bobHeight = 0.12f;
        anim.cyclesPerSecond = moth ? 2.2f : 3f;
    }
}
