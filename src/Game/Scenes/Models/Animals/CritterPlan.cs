/*
 * Builds creatures whose body is also their face, so no separate head part is made. Critter sets
 * the body's height from the leg length, has CritterBody draw the family's shape and face, and
 * then fills the four Legs slots with tentacles, crab legs or the common leg mesh. A creature with
 * neither tentacles nor a usable leg length leaves those slots untouched. Details drawn by
 * CritterBody are fixed to the body's mesh; only the parts in Legs have pivots of their own.
 */
namespace ZOQ;

public static partial class AnimalBuilder
{
    /// <summary>A round body that is also the face: hedgehogs, crabs, frogs, snails, jellies and krakens.</summary>
    private static void Critter(Rig rig)
    {
        var l = rig.Look;
        var r = l.Body * 0.5f;
        bool tentacles = l.Has(Feature.Tentacles);
        float lift = tentacles ? l.LegLength : l.LegLength * 0.6f;
        // Tentacles lift the body by the full leg length, ordinary legs by 0.6 of it. With a
        // LegLength of zero the centre lies at 0.85 r.Y, so a body of radius r.Y sinks 0.15 r.Y
        // into the ground and rests on it without a gap.
        float bodyY = lift + r.Y * (tentacles ? 0.6f : 0.85f);
        rig.Body = rig.Part("Body", rig.Model, new Vector3(0, bodyY, 0), k => CritterBody(k, l, r, bodyY));
        // The snail's shell is centred 1.1 r.Y up with a radius of 1.35 r.Y, so it ends near the
        // 2.4 r.Y reported here. Change this factor along with the shell's size in CritterBody.
        rig.Reach(bodyY + r.Y * (l.Has(Feature.Shell) ? 2.4f : 1.05f));
        // The kraken's mantle is raised by 0.15 r.Y and has a radius of 1.1 r.Y, hence 1.25.
        if (l.Family == "kraken") rig.Reach(bodyY + r.Y * 1.25f);

        if (tentacles)
        {
            // The arms hang from 0.2 r.Y below the body's centre, so this length brings their tips
            // down to the ground.
            float len = bodyY - r.Y * 0.2f;
            var arm = (Func<ModelKit, ModelKit>)(k => Tentacle(k, len, r.X * 0.2f, l.Family == "jelly" ? l.Second : l.Main, l.Family == "kraken" ? l.Second : l.Accent));
            float d = r.X * 0.55f;
            // Slots run front left, front right, back left, back right. As slot 0 pairs with 3 and
            // 1 with 2, diagonal limbs swing together; the ordinary legs below keep the same
            // order.
            rig.Legs[0] = rig.Part("ArmFL", rig.Body, new Vector3(-d, -r.Y * 0.2f, d), arm);
            rig.Legs[1] = rig.Part("ArmFR", rig.Body, new Vector3(d, -r.Y * 0.2f, d), arm);
            rig.Legs[2] = rig.Part("ArmBL", rig.Body, new Vector3(-d, -r.Y * 0.2f, -d), arm);
            rig.Legs[3] = rig.Part("ArmBR", rig.Body, new Vector3(d, -r.Y * 0.2f, -d), arm);
            // Leaving here keeps the leg code below from replacing the arms just stored in the
            // same slots.
            return;
        }
        // A creature with practically no legs gets none, and its Legs slots stay as they were.
        if (l.LegLength <= 0.01f) return;
        float hip = r.Y * 0.55f;
        // Longer than the visible lift, because the hip lies inside the body. With r.Y 0.4 and
        // LegLength 0.2, bodyY is 0.46, hip 0.22 and the leg 0.24.
        float legLen = bodyY - hip;
        var foot = ModelKit.Dark(l.Main, l.Family == "crab" ? 0.05f : 0.2f);
        // The crab has its own jointed leg; the others use the common mesh, no thinner than 0.12
        // so that small bodies keep sturdy feet.
        var legMesh = (Func<ModelKit, ModelKit>)(k => l.Family == "crab"
            ? CrabLeg(k, legLen, foot)
            : LegMesh(k, l, legLen, MathF.Max(0.12f, r.X * 0.3f), foot, ModelKit.Dark(foot, 0.1f)));
        float lx = l.Family == "crab" ? r.X * 0.8f : r.X * 0.5f, lz = r.Z * 0.45f;
        rig.Legs[0] = rig.Part("LegFL", rig.Body, new Vector3(-lx, -hip, lz), legMesh);
        rig.Legs[1] = rig.Part("LegFR", rig.Body, new Vector3(lx, -hip, lz), legMesh);
        rig.Legs[2] = rig.Part("LegBL", rig.Body, new Vector3(-lx, -hip, -lz), legMesh);
        rig.Legs[3] = rig.Part("LegBR", rig.Body, new Vector3(lx, -hip, -lz), legMesh);
    }

    /// <summary>
    /// Draws body and face in one mesh around the body's centre, with the shape chosen by family. r
    /// holds the body's radii; bodyY is used only by the jelly and the kraken, to size the strands
    /// and arms that hang down.
    /// </summary>
    private static ModelKit CritterBody(ModelKit k, AnimalLook l, Vector3 r, float bodyY)
    {
        switch (l.Family)
        {
            case "hedgehog":
                k.Ellipsoid(Vector3.Zero, r, l.Main, 12, 8);
                k.Ellipsoid(new Vector3(0, -r.Y * 0.15f, r.Z * 0.55f), new Vector3(r.X * 0.6f, r.Y * 0.6f, r.Z * 0.5f), l.Second, 10, 7);
                for (int i = 0; i < 34; i++)
                {
                    // Spines over the back half, pointing out from the body.
                    float y = 1f - (i + 0.5f) / 34f * 1.2f;
                    // The step is the golden angle, about 137.5 degrees, which spreads the spines
                    // evenly as y falls from 0.98 to -0.18. rr is the unit sphere's radius at
                    // height y, so dir has length 1; Max keeps the root's input from going
                    // negative.
                    float a = i * 2.39996f, rr = MathF.Sqrt(MathF.Max(0, 1 - y * y));
                    var dir = new Vector3(MathF.Cos(a) * rr, y, MathF.Sin(a) * rr);
                    // Leaves the face bare by dropping spines that point forward and low: (0, 0.3,
                    // 0.95) is skipped, while (0, 0.6, 0.8) stays as a fringe above the face.
                    if (dir.Z > 0.55f && dir.Y < 0.5f) continue;
                    var p = dir * r;
                    // The root sits at 0.85 of the surface, inside the skin, so no gap shows; the
                    // tip is pushed back to make the spines lean away from the face.
                    k.Cone(p * 0.85f, p * 1.45f + new Vector3(0, 0, -r.Z * 0.15f), r.X * 0.13f, i % 3 == 0 ? l.Accent : ModelKit.Dark(l.Main, 0.1f), 4);
                }
                Eyes(k, new Vector3(0, r.Y * 0.05f, r.Z * 0.92f), r.Y * 0.13f, r.X * 0.25f, true);
                k.Sphere(new Vector3(0, -r.Y * 0.15f, r.Z * 1.08f), r.Y * 0.1f, Nose, 6, 4);
                break;
            case "crab":
                k.Ellipsoid(Vector3.Zero, r, l.Main, 12, 7);
                k.Ellipsoid(new Vector3(0, -r.Y * 0.3f, 0), new Vector3(r.X * 0.85f, r.Y * 0.6f, r.Z * 0.85f), l.Second, 10, 6);
                for (int s = -1; s <= 1; s += 2)
                {
                    var stalk = new Vector3(s * r.X * 0.25f, r.Y * 0.6f, r.Z * 0.6f);
                    k.Limb(stalk, stalk + new Vector3(0, r.Y * 0.6f, 0), r.X * 0.05f, l.Main, 6);
                    // Each stalk makes its own Eyes call centred on itself, hence the spacing of
                    // 0; the frog and the snail do the same.
                    Eyes(k, stalk + new Vector3(0, r.Y * 0.75f, 0), r.X * 0.1f, 0, true);
                    // Pincers: an arm and a two-part claw at each front corner.
                    var shoulder = new Vector3(s * r.X * 0.8f, 0, r.Z * 0.55f);
                    var elbow = shoulder + new Vector3(s * r.X * 0.35f, r.Y * 0.3f, r.Z * 0.45f);
                    k.Limb(shoulder, elbow, r.X * 0.1f, r.X * 0.09f, l.Main, 6);
                    k.Ellipsoid(elbow + new Vector3(0, r.Y * 0.15f, r.Z * 0.2f), new Vector3(r.X * 0.22f, r.Y * 0.4f, r.Z * 0.3f), l.Main, 8, 6);
                    // The two claw halves start 0.3 r.Y apart and end 0.2 r.Y apart, so the pincer
                    // narrows towards its tip but stays open.
                    k.Cone(elbow + new Vector3(s * -r.X * 0.05f, r.Y * 0.35f, r.Z * 0.35f), elbow + new Vector3(s * -r.X * 0.12f, r.Y * 0.35f, r.Z * 0.85f), r.X * 0.1f, ModelKit.Light(l.Main, 0.2f), 5);
                    k.Cone(elbow + new Vector3(s * r.X * 0.05f, r.Y * 0.05f, r.Z * 0.35f), elbow + new Vector3(s * r.X * 0.02f, r.Y * 0.15f, r.Z * 0.75f), r.X * 0.08f, ModelKit.Light(l.Main, 0.2f), 5);
                }
                for (int i = 0; i < 5; i++)
                    k.Sphere(new Vector3((i - 2) * r.X * 0.25f, r.Y * (0.8f + 0.3f * (i % 2)), -r.Z * 0.4f - i % 2 * r.Z * 0.2f), r.X * 0.07f, l.Accent, 6, 4);
                break;
            case "frog":
                k.Ellipsoid(Vector3.Zero, r, l.Main, 12, 8);
                k.Ellipsoid(new Vector3(0, -r.Y * 0.35f, r.Z * 0.2f), new Vector3(r.X * 0.8f, r.Y * 0.6f, r.Z * 0.75f), l.Second, 10, 7);
                for (int s = -1; s <= 1; s += 2)
                {
                    var e = new Vector3(s * r.X * 0.45f, r.Y * 0.75f, r.Z * 0.45f);
                    k.Sphere(e, r.Y * 0.35f, l.Main, 8, 6);
                    // The bump under the eye is a sphere sized by r.Y, so the forward offset uses
                    // r.Y as well; with r.Z the eye would sink or float on a body of other
                    // proportions.
                    Eyes(k, e + new Vector3(0, r.Y * 0.08f, r.Y * 0.18f), r.Y * 0.22f, 0, false);
                    k.Ellipsoid(new Vector3(s * r.X * 0.55f, -r.Y * 0.1f, r.Z * 0.6f), new Vector3(r.X * 0.12f, r.Y * 0.07f, r.Z * 0.05f), Cheek, 6, 4);
                }
                k.Beam(new Vector3(-r.X * 0.4f, -r.Y * 0.05f, r.Z * 0.98f), new Vector3(r.X * 0.4f, -r.Y * 0.05f, r.Z * 0.98f), r.Y * 0.04f, Nose);
                if (l.Has(Feature.Spots))
                    for (int i = 0; i < 7; i++)
                    {
                        // The golden angle again, so that seven spots scatter over the back
                        // without lining up.
                        float a = i * 2.39996f;
                        k.Ellipsoid(new Vector3(MathF.Cos(a) * r.X * 0.6f, r.Y * 0.78f, MathF.Sin(a) * r.Z * 0.55f - r.Z * 0.1f), new Vector3(r.X * 0.12f, r.Y * 0.1f, r.Z * 0.12f), l.Accent, 6, 4);
                    }
                break;
            case "snail":
            {
                // A low foot with eye stalks, under a spiral shell (with a glowing cap for the glowcap).
                k.Ellipsoid(new Vector3(0, -r.Y * 0.3f, 0), new Vector3(r.X, r.Y * 0.7f, r.Z), l.Main, 12, 7);
                k.Ellipsoid(new Vector3(0, r.Y * 0.1f, r.Z * 0.75f), new Vector3(r.X * 0.7f, r.Y * 0.9f, r.Z * 0.3f), l.Main, 10, 7);
                for (int s = -1; s <= 1; s += 2)
                {
                    var b = new Vector3(s * r.X * 0.3f, r.Y * 0.7f, r.Z * 0.85f);
                    var top = b + new Vector3(s * r.X * 0.15f, r.Y * 1.0f, r.Z * 0.1f);
                    k.Limb(b, top, r.X * 0.07f, r.X * 0.06f, l.Main, 6);
                    Eyes(k, top, r.X * 0.13f, 0, true);
                }
                var sc = new Vector3(0, r.Y * 1.1f, -r.Z * 0.2f);
                float sr = r.Y * 1.35f;
                // Narrow in x and round in y and z, which stands the shell on edge like a wheel.
                k.Ellipsoid(sc, new Vector3(sr * 0.55f, sr, sr), l.Second, 12, 8);
                // All three discs reach 0.58 sr sideways against the shell's 0.55, so they break
                // through both flanks. Their radii shrink from 0.62 to 0.44 to 0.26 while the
                // shade darkens, and the steps read as a coil.
                for (int i = 0; i < 3; i++)
                    k.Ellipsoid(sc + new Vector3(0, sr * (0.25f - i * 0.1f), sr * (0.15f - i * 0.05f)), new Vector3(sr * 0.58f, sr * (0.62f - i * 0.18f), sr * (0.62f - i * 0.18f)), ModelKit.Dark(l.Second, 0.1f + i * 0.08f), 10, 6);
                if (l.Has(Feature.Cap))
                {
                    // The stem starts at 0.8 sr, inside the shell, and ends at 1.2 sr, inside the
                    // cap, so both joints are hidden.
                    k.Limb(sc + new Vector3(0, sr * 0.8f, 0), sc + new Vector3(0, sr * 1.2f, 0), sr * 0.18f, new Color(1f, 0.97f, 0.9f), 6);
                    k.Ellipsoid(sc + new Vector3(0, sr * 1.3f, 0), new Vector3(sr * 0.55f, sr * 0.28f, sr * 0.55f), l.Second, 10, 6);
                    for (int i = 0; i < 5; i++)
                    {
                        float a = i * MathF.Tau / 5;
                        k.Sphere(sc + new Vector3(MathF.Sin(a) * sr * 0.3f, sr * 1.5f, MathF.Cos(a) * sr * 0.3f), sr * 0.07f, l.Accent, 5, 3);
                    }
                }
                break;
            }
            case "jelly":
                k.Ellipsoid(new Vector3(0, r.Y * 0.1f, 0), new Vector3(r.X, r.Y * 0.9f, r.Z), l.Main, 12, 8);
                k.Ellipsoid(new Vector3(0, -r.Y * 0.3f, 0), new Vector3(r.X * 1.05f, r.Y * 0.25f, r.Z * 1.05f), l.Second, 14, 5);
                Eyes(k, new Vector3(0, r.Y * 0.1f, r.Z * 0.88f), r.Y * 0.15f, r.X * 0.3f, true);
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.Tau / 8;
                    k.Sphere(new Vector3(MathF.Sin(a) * r.X * 0.55f, r.Y * 0.75f, MathF.Cos(a) * r.Z * 0.55f), r.Y * 0.1f, l.Accent, 6, 4);
                }
                for (int i = 0; i < 4; i++)
                {
                    // 0.78 is about an eighth of a turn, which sets the four strands on the
                    // diagonals, closer in than the walking arms. Their length follows bodyY, so
                    // they grow with the creature's height.
                    float a = i * MathF.Tau / 4 + 0.78f;
                    var b = new Vector3(MathF.Sin(a) * r.X * 0.3f, -r.Y * 0.35f, MathF.Cos(a) * r.Z * 0.3f);
                    k.Limb(b, b + new Vector3(0, -bodyY * 0.55f, 0), r.X * 0.06f, r.X * 0.02f, l.Second, 5);
                }
                break;
            case "kraken":
                k.Ellipsoid(new Vector3(0, r.Y * 0.15f, -r.Z * 0.1f), new Vector3(r.X, r.Y * 1.1f, r.Z), l.Main, 12, 8);
                Eyes(k, new Vector3(0, r.Y * 0.05f, r.Z * 0.82f), r.Y * 0.2f, r.X * 0.38f, true);
                for (int i = 0; i < 9; i++)
                {
                    float a = i * 2.39996f;
                    k.Ellipsoid(new Vector3(MathF.Cos(a) * r.X * 0.7f, r.Y * (0.6f + 0.08f * (i % 3)), MathF.Sin(a) * r.Z * 0.5f - r.Z * 0.35f), new Vector3(r.X * 0.12f, r.Y * 0.1f, r.Z * 0.12f), l.Second, 6, 4);
                }
                // Four more arms curl on the ground between the walking ones.
                for (int i = 0; i < 4; i++)
                {
                    // Quarter turns from the front put these arms on the axes, while the walking
                    // arms occupy the corners.
                    float a = i * MathF.Tau / 4;
                    var p = new Vector3(MathF.Sin(a) * r.X * 0.6f, -r.Y * 0.4f, MathF.Cos(a) * r.Z * 0.6f);
                    var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                    float rr = r.X * 0.17f;
                    for (int j = 0; j < 4; j++)
                    {
                        // Only the first segment drops; the other three rise slightly and turn 35
                        // degrees each, bending the arm by 105 degrees in all. Each starts at the
                        // thickness the last one ended with.
                        var q = p + dir * r.X * 0.35f + new Vector3(0, j == 0 ? -bodyY * 0.45f : 0.02f, 0);
                        k.Limb(p, q, rr, rr * 0.75f, l.Main, 6);
                        k.Sphere(q, rr * 0.75f, l.Main, 6, 4);
                        dir = Vector3.Transform(dir, Mathx.Euler(0, 35, 0));
                        p = q;
                        rr *= 0.75f;
                    }
                }
                break;
            // A family with no case of its own still gets a complete creature: body, pale front,
            // eyes and two small bumps on top.
            default:
                k.Ellipsoid(Vector3.Zero, r, l.Main, 12, 8);
                k.Ellipsoid(new Vector3(0, -r.Y * 0.25f, r.Z * 0.3f), new Vector3(r.X * 0.7f, r.Y * 0.65f, r.Z * 0.7f), l.Second, 10, 7);
                Eyes(k, new Vector3(0, r.Y * 0.2f, r.Z * 0.88f), r.Y * 0.16f, r.X * 0.3f, true);
                for (int s = -1; s <= 1; s += 2)
                    k.Ellipsoid(new Vector3(s * r.X * 0.45f, r.Y * 0.8f, 0), new Vector3(r.X * 0.18f, r.Y * 0.2f, r.X * 0.1f), l.Main, 8, 5);
                break;
        }
        return k;
    }

    /// <summary>A wavy arm hanging from the origin, thinning to its tip, with suckers.</summary>
    private static ModelKit Tentacle(ModelKit k, float length, float radius, Color color, Color dots)
    {
        var p = Vector3.Zero;
        float r = radius;
        for (int i = 0; i < 4; i++)
        {
            float f = (i + 1) / 4f;
            // Subtracting 0.6 radius makes the bend start at zero, so the arm leaves its pivot
            // without a jump. The last point is raised by r, which is more than the tip's radius
            // of 0.75 r, so the tip stays just above -length.
            var q = new Vector3(MathF.Sin(f * 3f) * radius * 0.8f, -length * f + (i == 3 ? r : 0), MathF.Cos(f * 2.2f) * radius * 0.6f - radius * 0.6f);
            k.Limb(p, q, r, r * 0.75f, color, 6);
            // A ball as thick as the segment's end covers the kink where the next one sets off in
            // another direction.
            k.Sphere(q, r * 0.75f, color, 6, 4);
            k.Sphere(Vector3.Lerp(p, q, 0.5f) + new Vector3(0, 0, r * 0.8f), r * 0.25f, dots, 4, 3);
            p = q;
            r *= 0.75f;
        }
        return k;
    }

    /// <summary>
    /// Bends up to a knee at 0.2 of the length above the hip before dropping to -length. The
    /// thickness is fixed, so it does not grow with the crab's body.
    /// </summary>
    private static ModelKit CrabLeg(ModelKit k, float length, Color color)
    {
        var knee = new Vector3(0, length * 0.2f, 0.02f);
        k.Limb(Vector3.Zero, knee, 0.04f, color, 5);
        k.Limb(knee, new Vector3(0, -length, 0.05f), 0.04f, 0.015f, color, 5);
        return k;
    }
}
