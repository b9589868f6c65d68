/*
 * Builds four-legged animals from a rig's look. Quadruped works out the proportions from half the
 * body size r and the head size hs, then gives rig.Part one mesh callback for each part. The body
 * must come first, because the head, tail and legs are placed relative to it. QuadrupedBody and
 * QuadrupedHead add primitives to the ModelKit they receive, choosing by feature flags and family
 * name, and return it. The neck belongs to the body mesh while the head is a separate part, so
 * both rely on the neck points computed in Quadruped.
 */
namespace ZOQ;

public static partial class AnimalBuilder
{
    /// <summary>Four legs under a horizontal body, a head on an optional neck, a tail at the back.</summary>
    private static void Quadruped(Rig rig)
    {
        var l = rig.Look;
        var r = l.Body * 0.5f;
        // The hips sit hipDrop below the body centre, which puts them legLen above the model
        // origin. With Body.Y 1 and LegLength 0.5, hipDrop is 0.225, bodyY 0.745 and legLen 0.52.
        // The leg positions below must use the same hipDrop, or leg length and hip height no
        // longer agree.
        float hipDrop = r.Y * 0.45f;
        float bodyY = l.LegLength + hipDrop + 0.02f;
        float legLen = bodyY - hipDrop;
        float hs = l.HeadSize;

        // Neck from the front top of the body, leaning forward; the head sits on its end.
        var neckBase = new Vector3(0, r.Y * 0.45f, r.Z * 0.7f);
        var lean = Mathx.Euler(l.NeckLean, 0, 0);
        var neckEnd = neckBase + Vector3.Transform(new Vector3(0, l.NeckLength, 0), lean);
        // Up to 0.01 the animal counts as neckless and the head goes straight onto the front of
        // the body. QuadrupedBody tests the same limit for the neck and mane, so change them
        // together.
        var headAt = l.NeckLength > 0.01f
            ? neckEnd + new Vector3(0, hs * 0.1f, hs * 0.05f)
            : new Vector3(0, r.Y * 0.5f, r.Z * 0.92f + hs * 0.15f);

        rig.Body = rig.Part("Body", rig.Model, new Vector3(0, bodyY, 0), k => QuadrupedBody(k, l, r, neckBase, neckEnd, hs));
        rig.Reach(bodyY + r.Y);

        // headAt is relative to the body, so bodyY is added to get the height above the model
        // origin.
        rig.Head = rig.Part("Head", rig.Body, headAt, k => QuadrupedHead(k, l, hs, rig, bodyY + headAt.Y));
        rig.Reach(bodyY + headAt.Y + hs * 0.9f);

        if (l.Tail != TailKind.None)
            rig.Tail = rig.Part("Tail", rig.Body, new Vector3(0, r.Y * 0.25f, -r.Z * 0.92f), k => TailMesh(k, l, MathF.Max(0.7f, l.Body.Y * 1.5f)));

        var legColor = l.Family switch
        {
            "lamb" => l.Second,
            "fox" => l.Accent,
            _ => l.Main,
        };
        var foot = l.Family switch
        {
            "horse" or "zebra" or "deer" or "goat" or "giraffe" or "yak" => ModelKit.Dark(l.Accent, 0.15f),
            "fox" or "lamb" => ModelKit.Dark(legColor, 0.25f),
            _ => ModelKit.Dark(legColor, 0.12f),
        };
        float t = l.LegThickness;
        // The lower bound keeps left and right legs apart on narrow bodies: with r.X 0.2 and t 0.2
        // the second formula gives only 0.064, so 0.12 is used and the leg centres stay 0.24
        // apart.
        float lx = MathF.Max(t * 0.6f, r.X * 0.62f - t * 0.3f);
        float lz = r.Z * 0.6f;
        var leg = (Func<ModelKit, ModelKit>)(k => LegMesh(k, l, legLen, t, legColor, foot));
        // Index order is front left, front right, back left, back right, with -x as left and +z as
        // front.
        rig.Legs[0] = rig.Part("LegFL", rig.Body, new Vector3(-lx, -hipDrop, lz), leg);
        rig.Legs[1] = rig.Part("LegFR", rig.Body, new Vector3(lx, -hipDrop, lz), leg);
        rig.Legs[2] = rig.Part("LegBL", rig.Body, new Vector3(-lx, -hipDrop, -lz), leg);
        rig.Legs[3] = rig.Part("LegBR", rig.Body, new Vector3(lx, -hipDrop, -lz), leg);
    }

    /// <summary>
    /// Works in body space, centred on zero, with r as half extents. Features are mostly tested
    /// independently and can stack; only the shell replaces the plain ellipsoid.
    /// </summary>
    private static ModelKit QuadrupedBody(ModelKit k, AnimalLook l, Vector3 r, Vector3 neckBase, Vector3 neckEnd, float hs)
    {
        var main = l.Main;
        if (l.Has(Feature.Shell))
        {
            // A tortoise: a small body under a high domed shell with a rim and plates.
            k.Ellipsoid(Vector3.Zero, new Vector3(r.X * 0.8f, r.Y * 0.55f, r.Z * 0.85f), main, 10, 7);
            k.Ellipsoid(new Vector3(0, r.Y * 0.2f, 0), new Vector3(r.X, r.Y * 0.95f, r.Z), l.Second, 12, 7);
            k.Ellipsoid(new Vector3(0, r.Y * 0.05f, 0), new Vector3(r.X * 1.06f, r.Y * 0.22f, r.Z * 1.06f), ModelKit.Dark(l.Second, 0.2f), 14, 5);
            for (int i = 0; i < 7; i++)
            {
                // Six plates stand 60 degrees apart; the seventh would land on the first again, so
                // it goes on top. The dome peaks at 0.2 + 0.95 = 1.15 r.Y and that plate reaches
                // 1.24 r.Y, so it shows.
                float a = i * MathF.Tau / 6;
                var at = i == 6 ? new Vector3(0, r.Y * 1.12f, 0) : new Vector3(MathF.Sin(a) * r.X * 0.62f, r.Y * 0.85f, MathF.Cos(a) * r.Z * 0.62f);
                k.Ellipsoid(at, new Vector3(r.X * 0.24f, r.Y * 0.12f, r.Z * 0.22f), l.Accent, 6, 4);
            }
        }
        else
        {
            k.Ellipsoid(Vector3.Zero, r, main, 12, 8);
        }
        if (l.Has(Feature.Belly))
            k.Ellipsoid(new Vector3(0, -r.Y * 0.3f, r.Z * 0.08f), new Vector3(r.X * 0.78f, r.Y * 0.68f, r.Z * 0.8f), l.Second, 10, 7);
        if (l.Has(Feature.Wool))
        {
            for (int i = 0; i < 14; i++)
            {
                // Tufts spiral down, turning about 137.5 degrees a step so that they don't line up
                // in columns. y runs from 0.95 to -0.35, leaving the underside bare. rr is the
                // circle radius at that height, which makes dir a unit vector that r then
                // stretches onto the ellipsoid.
                float a = i * 2.39996f, y = 1f - (i + 0.5f) / 14f * 1.4f;
                float rr = MathF.Sqrt(MathF.Max(0, 1 - y * y));
                var dir = new Vector3(MathF.Cos(a) * rr, y, MathF.Sin(a) * rr);
                k.Sphere(dir * r * 0.95f, r.Y * 0.42f, ModelKit.Light(main, 0.1f + (i % 3) * 0.05f), 7, 5);
            }
        }
        if (l.Has(Feature.Shaggy))
        {
            var fur = ModelKit.Dark(main, 0.12f);
            for (int i = 0; i < 12; i++)
            {
                float a = i * MathF.Tau / 12;
                var at = new Vector3(MathF.Sin(a) * r.X * 0.9f, -r.Y * 0.45f, MathF.Cos(a) * r.Z * 0.9f);
                k.Cone(at + new Vector3(0, r.Y * 0.25f, 0), at - new Vector3(0, r.Y * 0.4f, 0), r.X * 0.22f, fur, 5);
            }
            k.Ellipsoid(new Vector3(0, r.Y * 0.35f, r.Z * 0.55f), new Vector3(r.X * 0.9f, r.Y * 0.8f, r.Z * 0.5f), ModelKit.Light(main, 0.06f), 10, 6);
        }
        if (l.Has(Feature.Stripes))
            for (int i = -3; i <= 3; i++)
            {
                float z = i * r.Z * 0.26f;
                // f is the body's relative radius at depth z: 1 in the middle, about 0.63 for the
                // outer bands at 0.78 r.Z. The extra 3% lifts the bands out of the skin. Body.Z
                // must not be zero, or z / r.Z becomes NaN and Max passes it on.
                float f = MathF.Sqrt(MathF.Max(0.1f, 1 - (z / r.Z) * (z / r.Z)));
                k.Ellipsoid(new Vector3(0, r.Y * 0.08f, z), new Vector3(r.X * f * 1.03f, r.Y * f * 1.03f, r.Z * 0.06f), l.Second, Mathx.Euler(i * 4, 0, 0), 12, 6);
            }
        if (l.Has(Feature.Spots))
        {
            var spot = l.Family == "giraffe" ? l.Second : l.Family == "deer" ? Color.White : l.Accent;
            for (int i = 0; i < 10; i++)
            {
                float a = i * 2.39996f, y = 0.75f - (i / 10f) * 1.1f;
                float rr = MathF.Sqrt(MathF.Max(0, 1 - y * y));
                var dir = new Vector3(MathF.Cos(a) * rr, y, MathF.Sin(a) * rr);
                k.Ellipsoid(dir * r, new Vector3(r.X * 0.2f, r.Y * 0.16f, r.Z * 0.14f) * (l.Family == "giraffe" ? 1.3f : 0.8f), spot, 6, 4);
            }
        }
        if (l.Has(Feature.Spikes))
            for (int i = 0; i < 5; i++)
            {
                float z = r.Z * (0.5f - i * 0.25f);
                // y is the height of the back at z, for example 0.87 r.Y at half length. The base
                // sinks to 85% of it so that no gap opens under the spike.
                float y = r.Y * MathF.Sqrt(MathF.Max(0, 1 - (z / r.Z) * (z / r.Z)));
                k.Cone(new Vector3(0, y * 0.85f, z), new Vector3(0, y + r.Y * 0.35f, z - r.Z * 0.06f), r.X * 0.15f, l.Accent, 4);
            }
        if (l.Has(Feature.Crystals))
            for (int i = 0; i < 5; i++)
            {
                float a = i * 1.3f;
                var b = new Vector3(MathF.Sin(a) * r.X * 0.4f, r.Y * 0.75f, r.Z * (0.3f - i * 0.16f));
                k.Cone(b, b + new Vector3(MathF.Sin(a) * r.X * 0.25f, r.Y * (0.55f + (i % 2) * 0.25f), -r.Z * 0.05f), r.X * 0.14f, i % 2 == 0 ? l.Accent : ModelKit.Light(l.Accent, 0.35f), 5);
            }
        if (l.Has(Feature.Wings))
            for (int s = -1; s <= 1; s += 2)
            {
                var shoulder = new Vector3(s * r.X * 0.7f, r.Y * 0.55f, r.Z * 0.25f);
                // Multiplying two of the angles by s mirrors the wing. The offset is turned by the
                // same rotation as the ellipsoid, so the wing pivots about the shoulder; its
                // centre is 0.9 r.X out and its half width 1.0 r.X, so the inner end still
                // overlaps the shoulder.
                var rot = Mathx.Euler(0, s * -20, s * -35);
                k.Ellipsoid(shoulder + Vector3.Transform(new Vector3(s * r.X * 0.9f, 0, -r.Z * 0.2f), rot), new Vector3(r.X * 1.0f, r.Y * 0.08f, r.Z * 0.55f), l.Family == "griffin" ? l.Second : l.Accent, rot, 10, 5);
                k.Ellipsoid(shoulder + Vector3.Transform(new Vector3(s * r.X * 0.6f, r.Y * 0.05f, -r.Z * 0.05f), rot), new Vector3(r.X * 0.6f, r.Y * 0.1f, r.Z * 0.35f), ModelKit.Dark(l.Main, 0.05f), rot, 10, 5);
            }
        if (l.Has(Feature.Bolt))
            for (int s = -1; s <= 1; s += 2)
                Bolt(k, new Vector3(s * r.X * 0.98f, 0, 0), r.Y * 1.1f, l.Accent);
        // Spots take the place of the glow dots when a look has both flags.
        if (l.Has(Feature.Glow) && !l.Has(Feature.Spots))
            for (int i = 0; i < 6; i++)
            {
                float a = i * 2.1f;
                k.Sphere(new Vector3(MathF.Cos(a) * r.X * 0.9f, r.Y * (0.3f + 0.1f * (i % 3)), r.Z * (0.6f - i * 0.22f)), r.Y * 0.09f, l.Accent, 6, 4);
            }
        if (l.NeckLength > 0.01f)
        {
            float nr = l.Family == "giraffe" ? hs * 0.28f : hs * 0.42f;
            k.Limb(neckBase - new Vector3(0, r.Y * 0.2f, 0), neckEnd, nr * 1.25f, nr, l.Main, 8);
            if (l.Family == "giraffe")
                for (int i = 1; i < 5; i++)
                    k.Ellipsoid(Vector3.Lerp(neckBase, neckEnd, i / 5f) + new Vector3(0, 0, nr * 0.85f), new Vector3(nr * 0.5f, nr * 0.5f, nr * 0.25f), l.Second, 6, 4);
        }
        if (l.Has(Feature.Mane))
        {
            // These two points serve the tufted manes only; the lion's ring sits at a fixed place
            // near a neckless head and, being body mesh, stays put when the head turns.
            var from = l.NeckLength > 0.01f ? neckBase : new Vector3(0, r.Y * 0.3f, r.Z * 0.7f);
            var to = l.NeckLength > 0.01f ? neckEnd : from + new Vector3(0, r.Y * 0.4f, r.Z * 0.2f);
            if (l.Family == "lion")
            {
                // A big round mane framing the face.
                k.Ellipsoid(new Vector3(0, r.Y * 0.45f, r.Z * 0.92f), new Vector3(hs * 0.95f, hs * 0.95f, hs * 0.55f), l.Second, 12, 8);
                for (int i = 0; i < 10; i++)
                {
                    float a = i * MathF.Tau / 10;
                    var at = new Vector3(MathF.Sin(a) * hs * 0.85f, r.Y * 0.45f + MathF.Cos(a) * hs * 0.85f, r.Z * 0.9f);
                    k.Sphere(at, hs * 0.28f, ModelKit.Dark(l.Second, 0.08f * (i % 2)), 6, 4);
                }
            }
            else
                for (int i = 0; i <= 5; i++)
                {
                    var at = Vector3.Lerp(from, to, i / 5f) + new Vector3(0, hs * 0.25f, -hs * 0.22f);
                    k.Ellipsoid(at, new Vector3(hs * 0.12f, hs * 0.26f, hs * 0.2f), i % 2 == 0 ? l.Second : ModelKit.Dark(l.Second, 0.1f), Mathx.Euler(-l.NeckLean, 0, 0), 6, 4);
                }
        }
        return k;
    }

    /// <summary>
    /// Works in head space, with the skull centre hc a little above and ahead of the pivot. A
    /// beaked head returns early with eyes and ears, so trunk, mane and horns are not drawn for it.
    /// rig and headWorldY are only passed on to Horns.
    /// </summary>
    private static ModelKit QuadrupedHead(ModelKit k, AnimalLook l, float hs, Rig rig, float headWorldY)
    {
        var hc = new Vector3(0, hs * 0.12f, hs * 0.2f);
        var main = l.Family == "lamb" ? l.Second : l.Main;
        if (l.Has(Feature.Beak))
        {
            // A griffin: an eagle's head.
            k.Sphere(hc, hs * 0.5f, l.Second, 10, 7);
            k.Cone(hc + new Vector3(0, -hs * 0.05f, hs * 0.35f), hc + new Vector3(0, -hs * 0.2f, hs * 0.85f), hs * 0.2f, l.Accent, 6);
            Eyes(k, hc + new Vector3(0, hs * 0.1f, hs * 0.36f), hs * 0.1f, hs * 0.24f);
            Ears(k, l, hc, hs);
            return k;
        }
        k.Ellipsoid(hc, new Vector3(hs * 0.5f, hs * 0.47f, hs * 0.5f), main, 10, 7);
        if (l.Family == "lamb") k.Sphere(hc + new Vector3(0, hs * 0.35f, -hs * 0.05f), hs * 0.3f, l.Main, 8, 6);
        // The three nose forms exclude one another, and a long muzzle wins over the snout, even
        // for a pig.
        if (l.Muzzle > 1.05f)
        {
            float m = l.Muzzle;
            // The centre moves forward as fast as the half length grows, so the back end stays 0.3
            // hs ahead of hc, inside the skull. With m 1.5 the centre is 0.75 hs ahead, the half
            // length 0.45 hs and the tip at 1.2 hs.
            var mc = hc + new Vector3(0, -hs * 0.12f, hs * (0.3f + 0.3f * m));
            k.Ellipsoid(mc, new Vector3(hs * 0.3f, hs * 0.27f, hs * 0.3f * m), l.Family is "fox" or "wolf" ? l.Second : main, 10, 6);
            k.Sphere(mc + new Vector3(0, hs * 0.03f, hs * 0.3f * m - hs * 0.02f), hs * 0.085f, Nose, 6, 4);
        }
        else if (l.Has(Feature.Snout) || l.Family == "pig")
        {
            var sc = hc + new Vector3(0, -hs * 0.1f, hs * 0.46f);
            k.Limb(sc, sc + new Vector3(0, 0, hs * 0.16f), hs * 0.19f, hs * 0.18f, l.Family == "pig" ? l.Second : ModelKit.Light(main, 0.2f), 10);
            for (int s = -1; s <= 1; s += 2)
                k.Sphere(sc + new Vector3(s * hs * 0.07f, 0, hs * 0.16f), hs * 0.04f, Nose, 5, 3);
        }
        else
        {
            k.Sphere(hc + new Vector3(0, -hs * 0.05f, hs * 0.5f), hs * 0.07f, l.Family == "bunny" ? l.Accent : Nose, 6, 4);
            // Rosy cheeks on the small round faces.
            for (int s = -1; s <= 1; s += 2)
                k.Ellipsoid(hc + new Vector3(s * hs * 0.3f, -hs * 0.14f, hs * 0.33f), new Vector3(hs * 0.09f, hs * 0.06f, hs * 0.04f), Cheek, 6, 4);
        }
        Eyes(k, hc + new Vector3(0, hs * 0.1f, hs * 0.36f), hs * 0.105f, hs * 0.22f, l.Has(Feature.BigEyes));
        Ears(k, l, hc, hs);
        if (l.Has(Feature.Trunk))
        {
            var p = hc + new Vector3(0, -hs * 0.05f, hs * 0.45f);
            float r = hs * 0.17f;
            Vector3[] steps = [new(0, -hs * 0.25f, hs * 0.12f), new(0, -hs * 0.3f, hs * 0.05f), new(0, -hs * 0.25f, 0.02f), new(0, -hs * 0.12f, hs * 0.12f)];
            foreach (var step in steps)
            {
                // Each link starts at the end point and end radius of the last, so p and r are
                // updated only after drawing. r falls from 0.17 hs to about 0.09 hs over the four
                // links.
                var q = p + step;
                k.Limb(p, q, r, r * 0.85f, main, 8);
                k.Sphere(q, r * 0.85f, main, 6, 4);
                p = q;
                r *= 0.85f;
            }
        }
        if (l.Has(Feature.Mane) && l.Family != "lion")
            k.Ellipsoid(hc + new Vector3(0, hs * 0.45f, hs * 0.05f), new Vector3(hs * 0.14f, hs * 0.16f, hs * 0.22f), l.Second, 6, 4);
        if (l.Family == "goat")
            k.Cone(hc + new Vector3(0, -hs * 0.4f, hs * 0.65f), hc + new Vector3(0, -hs * 0.75f, hs * 0.6f), hs * 0.1f, ModelKit.Light(main, 0.35f), 5);
        if (l.Family == "lion" && l.Has(Feature.Mane))
            k.Ellipsoid(hc + new Vector3(0, -hs * 0.12f, hs * 0.42f), new Vector3(hs * 0.25f, hs * 0.17f, hs * 0.12f), ModelKit.Light(main, 0.4f), 8, 5);
        Horns(k, l, hc, hs, rig, new Vector3(0, headWorldY, 0));
        return k;
    }
}
