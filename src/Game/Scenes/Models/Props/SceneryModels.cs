/*
 * Builds the trees, rocks and small plants that dress each biome. Build splits a "biome/kind"
 * name, refuses unknown kinds and gives ModelLibrary.Single a delegate that picks a recipe for the
 * pair. Some recipes, such as Pine, Rock, Crystals and Flowers, serve several biomes and take
 * their colours or sizes as arguments, while others draw one fixed thing. Pairs without an arm of
 * their own use general recipes tinted with the biome's ground colour, which comes from
 * ModelLibrary.Content, so the content must be loaded first for the tint to match. Recipes treat y
 * = 0 as the ground, add parts to the kit they are given and return it.
 */
namespace ZOQ;

/// <summary>Trees, rocks and flowers for each biome of the lane, in colours picked to sit on that biome's ground.
/// Ids are "scenery/&lt;biome&gt;/tree", ".../rock" and ".../flower"; an unknown biome gets the meadow's.</summary>
public static class SceneryModels
{
    public static readonly string[] Biomes = ["meadow", "woods", "savanna", "tundra", "canyon", "lagoon", "caverns", "hollow", "peaks", "rift"];
    /// <summary>
    /// Build accepts a name only if its second half is listed here, with exact case. A kind added
    /// here without arms in Build's switch would fall to the last arm and come out as flowers.
    /// </summary>
    public static readonly string[] Kinds = ["tree", "rock", "flower"];

    /// <summary>
    /// The result carries the "scenery/" prefix, but Build expects the name without it and adds it
    /// back for its key. Passing a full id to Build gives null, because everything after the first
    /// slash is taken as the kind.
    /// </summary>
    public static string Id(string biomeId, string kind) => "scenery/" + biomeId + "/" + kind;

    private static Color H(string hex) => Color.FromHex(hex);
    private static readonly Color Bark = H("#8A5A35");

    /// <summary>The template for "&lt;biome&gt;/&lt;kind&gt;", or null when the kind is not one of <see cref="Kinds"/>.</summary>
    public static GameObject? Build(string name)
    {
        int slash = name.IndexOf('/');
        // Covers both a name with no slash (−1) and one with an empty biome (0). A second slash
        // stays in the kind, so "woods/tree/x" is refused by the check on Kinds.
        if (slash <= 0) return null;
        string biome = name[..slash], kind = name[(slash + 1)..];
        if (Array.IndexOf(Kinds, kind) < 0) return null;
        // Read before the delegate is made and captured by it. Only the three fallback arms use
        // it.
        var ground = GroundOf(biome);
        string key = "scenery/" + name;
        // The arms with "_" match every biome, so they must stay last; the compiler rejects a
        // specific arm placed after one that already covers it. They also fill gaps in known
        // biomes: "woods/rock" has no arm, so it becomes a grey rock with moss in a darker shade
        // of the woods' ground.
        return ModelLibrary.Single(biome + " " + kind, key, k => (biome, kind) switch
        {
            ("woods", "tree") => Pine(k, H("#2E7D44"), H("#3E9B4F"), null),
            ("woods", "flower") => Toadstools(k, H("#E0352E")),
            ("savanna", "tree") => Acacia(k),
            ("savanna", "rock") => Rock(k, H("#D9A05A"), H("#C08040"), flat: true),
            ("savanna", "flower") => GrassTuft(k, H("#C8A040"), H("#FF8A2E")),
            ("tundra", "tree") => Pine(k, H("#2F6E5A"), H("#3F8A6E"), Color.White),
            ("tundra", "rock") => Crystals(k, H("#BFE8FF"), H("#E8F8FF"), 0.9f),
            ("tundra", "flower") => Flowers(k, H("#B58CFF"), H("#FFFFFF"), H("#5A9A7A")),
            ("canyon", "tree") => Cactus(k),
            ("canyon", "rock") => Mesa(k),
            ("canyon", "flower") => Flowers(k, H("#FF5A2A"), H("#FFD54A"), H("#7A9A3A")),
            ("lagoon", "tree") => Palm(k),
            ("lagoon", "rock") => Rock(k, H("#E8D6A8"), H("#FF8A6E"), flat: false),
            ("lagoon", "flower") => Coral(k),
            ("caverns", "tree") => Crystals(k, H("#9B7BE8"), H("#E0CCFF"), 2.6f),
            ("caverns", "rock") => Geode(k),
            ("caverns", "flower") => Crystals(k, H("#FF7AD8"), H("#FFD1F2"), 0.45f),
            ("hollow", "tree") => GiantMushroom(k),
            ("hollow", "rock") => Rock(k, H("#8A7A9A"), H("#FF9AD6"), flat: false),
            ("hollow", "flower") => Puffballs(k),
            ("peaks", "tree") => Pine(k, H("#3E5A6E"), H("#4E6E86"), H("#E8F0FF"), bent: true),
            ("peaks", "rock") => Crag(k),
            ("peaks", "flower") => Flowers(k, H("#4F8CFF"), H("#FFE04A"), H("#4A7A5A")),
            ("rift", "tree") => StarSpire(k),
            ("rift", "rock") => Meteor(k),
            ("rift", "flower") => StarFlowers(k),
            (_, "tree") => RoundTree(k, ModelKit.Dark(ground, 0.15f), ModelKit.Light(ground, 0.1f)),
            (_, "rock") => Rock(k, H("#A8ADB5"), ModelKit.Dark(ground, 0.1f), flat: false),
            _ => Flowers(k, H("#FFFFFF"), H("#FFD54A"), ModelKit.Dark(ground, 0.2f), H("#FF8FB1")),
        });
    }

    private static Color GroundOf(string biome)
    {
        // Takes the first biome whose id matches exactly. Without loaded content, or without a
        // match, it returns a fixed green, so the fallback recipes still have a colour to tint.
        var c = ModelLibrary.Content;
        if (c != null)
            foreach (var b in c.biomes)
                if (b.id == biome) return b.color;
        return H("#7CD35A");
    }

    // ---- trees ----------------------------------------------------------------------------------

    private static ModelKit RoundTree(ModelKit k, Color leaf, Color light)
    {
        k.Limb(Vector3.Zero, new Vector3(0, 1.8f, 0), 0.28f, 0.18f, Bark, 7);
        k.Limb(new Vector3(0, 1.2f, 0), new Vector3(0.6f, 1.9f, 0.1f), 0.1f, 0.07f, Bark, 5);
        // The main ball reaches down to y 1.2 and so hides the trunk's end at 1.8. The side branch
        // likewise ends inside the lighter ball on its right. Keep those ends buried when moving
        // the crown.
        k.Sphere(new Vector3(0, 2.5f, 0), 1.3f, leaf, 9, 6);
        k.Sphere(new Vector3(0.8f, 2.1f, 0.3f), 0.85f, light, 8, 5);
        k.Sphere(new Vector3(-0.75f, 2.2f, -0.35f), 0.9f, ModelKit.Dark(leaf, 0.05f), 8, 5);
        k.Sphere(new Vector3(0.1f, 3.3f, -0.1f), 0.75f, light, 8, 5);
        for (int i = 0; i < 5; i++)
        {
            float a = i * 1.3f;
            k.Sphere(new Vector3(MathF.Sin(a) * 1.1f, 2.3f + (i % 2) * 0.6f, MathF.Cos(a) * 1.1f), 0.12f, H("#FF4B4B"), 6, 4);
        }
        return k;
    }

    private static ModelKit Pine(ModelKit k, Color leaf, Color light, Color? snow, bool bent = false)
    {
        k.Limb(Vector3.Zero, new Vector3(0, 1f, 0), 0.22f, 0.16f, Bark, 6);
        for (int i = 0; i < 4; i++)
        {
            // Tiers start 0.85 apart but are 1.4 tall, so each overlaps the next by 0.55 and no
            // trunk shows between them. Radii run 1.5, 1.2, 0.9 and 0.6, and the top tier's point
            // is at y 4.75.
            float y = 0.8f + i * 0.85f, r = 1.5f - i * 0.3f;
            // Shifts each tier further along x: 0, 0.18, 0.36, 0.54. Points use 1.3 times the
            // shift, so the tiers tilt as well as slide. For a straight pine it is 0 and every
            // tier stays on the axis.
            float lean = bent ? i * 0.18f : 0;
            var c = i % 2 == 0 ? leaf : light;
            k.Cone(new Vector3(lean, y, 0), new Vector3(lean * 1.3f, y + 1.4f, 0), r, c, 8);
            // A null snow colour means no caps. At 0.85 above its base the leaf cone has narrowed
            // to about 0.39 of r, so a cap of 0.42 r whose point is 0.05 higher sits just outside
            // the leaves instead of being swallowed by them.
            if (snow is { } s) k.Cone(new Vector3(lean * 1.05f, y + 0.85f, 0), new Vector3(lean * 1.3f, y + 1.45f, 0), r * 0.42f, s, 8);
        }
        return k;
    }

    private static ModelKit Acacia(ModelKit k)
    {
        k.Limb(Vector3.Zero, new Vector3(0.4f, 1.8f, 0), 0.2f, 0.14f, Bark, 6);
        // Both boughs start at the trunk's end, (0.4, 1.8, 0), and finish inside the main canopy,
        // so moving the fork means changing all three limbs.
        k.Limb(new Vector3(0.4f, 1.8f, 0), new Vector3(-0.6f, 2.7f, 0.2f), 0.12f, 0.09f, Bark, 5);
        k.Limb(new Vector3(0.4f, 1.8f, 0), new Vector3(1.3f, 2.8f, -0.2f), 0.12f, 0.09f, Bark, 5);
        var leaf = H("#6E9A3A");
        k.Ellipsoid(new Vector3(0.3f, 2.95f, 0), new Vector3(2.1f, 0.38f, 1.6f), leaf, 12, 5);
        k.Ellipsoid(new Vector3(-0.5f, 3.15f, 0.3f), new Vector3(1.2f, 0.28f, 1f), ModelKit.Light(leaf, 0.15f), 10, 5);
        k.Ellipsoid(new Vector3(1.2f, 3.1f, -0.3f), new Vector3(1.1f, 0.26f, 0.9f), ModelKit.Dark(leaf, 0.08f), 10, 5);
        return k;
    }

    private static ModelKit Cactus(ModelKit k)
    {
        var green = H("#4E9A46");
        k.Limb(Vector3.Zero, new Vector3(0, 2.4f, 0), 0.36f, 0.32f, green, 8);
        // This sphere and those on the arms share the centre and end radius of the limb they
        // close, rounding off its flat end. Change a limb and its sphere together. The bloom sits
        // at y 2.72, the top of this dome (2.4 + 0.32).
        k.Sphere(new Vector3(0, 2.4f, 0), 0.32f, green, 8, 5);
        k.Limb(new Vector3(0, 1.1f, 0), new Vector3(0.8f, 1.1f, 0), 0.2f, green, 8);
        k.Limb(new Vector3(0.8f, 1.1f, 0), new Vector3(0.8f, 1.9f, 0), 0.2f, 0.18f, green, 8);
        k.Sphere(new Vector3(0.8f, 1.9f, 0), 0.18f, green, 6, 4);
        k.Limb(new Vector3(0, 1.5f, 0), new Vector3(-0.7f, 1.5f, 0), 0.17f, green, 8);
        k.Limb(new Vector3(-0.7f, 1.5f, 0), new Vector3(-0.7f, 2.1f, 0), 0.17f, 0.15f, green, 8);
        k.Sphere(new Vector3(-0.7f, 2.1f, 0), 0.15f, green, 6, 4);
        k.Sphere(new Vector3(0, 2.72f, 0), 0.14f, H("#FF6BAA"), 6, 4);
        return k;
    }

    private static ModelKit Palm(ModelKit k)
    {
        var p = Vector3.Zero;
        for (int i = 0; i < 6; i++)
        {
            var q = p + new Vector3(0.12f + i * 0.04f, 0.6f, 0);
            k.Limb(p, q, 0.22f - i * 0.015f, 0.2f - i * 0.015f, i % 2 == 0 ? H("#B58A55") : H("#9A7045"), 7);
            // The next segment starts where this one ended. Sideways steps grow from 0.12 to 0.32,
            // which curves the trunk, and p finishes at (1.32, 3.6, 0), the point from which the
            // fronds and nuts below are placed.
            p = q;
        }
        var leaf = H("#3FAE4A");
        for (int i = 0; i < 7; i++)
        {
            // Seven fronds about 51.4 degrees apart. Each is two beams meeting at mid: up 0.35
            // over the first unit, then down to 0.5 below the crown at 1.9 out, which makes the
            // arch.
            var rot = Mathx.Euler(0, i * 360f / 7, 0);
            var tip = p + Vector3.Transform(new Vector3(0, -0.5f, 1.9f), rot);
            var mid = p + Vector3.Transform(new Vector3(0, 0.35f, 1f), rot);
            k.Beam(p, mid, 0.45f, 0.05f, i % 2 == 0 ? leaf : ModelKit.Light(leaf, 0.12f));
            k.Beam(mid, tip, 0.35f, 0.05f, i % 2 == 0 ? leaf : ModelKit.Light(leaf, 0.12f));
        }
        for (int i = 0; i < 3; i++)
            k.Sphere(p + Vector3.Transform(new Vector3(0.2f, -0.25f, 0), Mathx.Euler(0, i * 120, 0)), 0.16f, H("#7A5030"), 6, 4);
        return k;
    }

    private static ModelKit GiantMushroom(ModelKit k)
    {
        k.Limb(Vector3.Zero, new Vector3(0.1f, 2.2f, 0), 0.4f, 0.3f, H("#F4EEE0"), 8);
        // The cap is centred on x 0.1, where the leaning stem ends, and its underside reaches
        // below the stem's top, so the joint is hidden. The pale disc and the spots use the same
        // 0.1 and must move with it.
        k.Ellipsoid(new Vector3(0.1f, 2.4f, 0), new Vector3(1.7f, 0.8f, 1.7f), H("#D86BC8"), 12, 6);
        k.Ellipsoid(new Vector3(0.1f, 2.05f, 0), new Vector3(1.55f, 0.15f, 1.55f), H("#F5C8EE"), 12, 4);
        for (int i = 0; i < 8; i++)
        {
            // A step of 2.39996 radians is about 137.5 degrees, so successive spots don't line up
            // in spokes, while the remainder cycles their distance through 0.5, 0.85 and 1.2.
            float a = i * 2.39996f, rr = 0.5f + (i % 3) * 0.35f;
            k.Ellipsoid(new Vector3(0.1f + MathF.Sin(a) * rr, 2.9f - rr * 0.25f, MathF.Cos(a) * rr), new Vector3(0.2f, 0.08f, 0.2f), Color.White, 6, 3);
        }
        return k;
    }

    private static ModelKit StarSpire(ModelKit k)
    {
        k.Limb(Vector3.Zero, new Vector3(0, 2.6f, 0), 0.3f, 0.08f, H("#2A2A5A"), 6);
        k.Star(new Vector3(0, 3.1f, 0), 0.75f, 0.25f, H("#FFE07A"), 5, 0);
        // Same centre and size as the star before it, turned by 36 degrees, half the 72 between
        // points. Its points fill the gaps, giving a burst of ten.
        k.Star(new Vector3(0, 3.1f, 0), 0.75f, 0.25f, H("#FFF3B0"), 5, 36);
        for (int i = 0; i < 3; i++)
        {
            var rot = Mathx.Euler(0, i * 120, 0);
            k.Cone(Vector3.Transform(new Vector3(0.25f, 0, 0), rot), Vector3.Transform(new Vector3(0.6f, 1.2f, 0), rot), 0.18f, H("#8CF2FF"), 5);
        }
        return k;
    }

    // ---- rocks ----------------------------------------------------------------------------------

    private static ModelKit Rock(ModelKit k, Color stone, Color moss, bool flat)
    {
        // flat changes only this height. Every vertical measure below derives from h, so a flat
        // rock keeps the same footprint. The main stone's centre is at 0.6 h with a half height of
        // h, so its lower part sinks below the ground and leaves no gap there.
        float h = flat ? 0.45f : 0.7f;
        k.Ellipsoid(new Vector3(0, h * 0.6f, 0), new Vector3(1f, h, 0.8f), stone, Mathx.Euler(0, 20, 8), 6, 4);
        k.Ellipsoid(new Vector3(0.7f, h * 0.35f, 0.4f), new Vector3(0.5f, h * 0.55f, 0.45f), ModelKit.Dark(stone, 0.1f), Mathx.Euler(0, -30, 0), 6, 4);
        k.Ellipsoid(new Vector3(-0.1f, h * 1.35f, 0), new Vector3(0.6f, h * 0.2f, 0.5f), moss, 6, 3);
        return k;
    }

    private static ModelKit Mesa(ModelKit k)
    {
        Color[] bands = [H("#C4502E"), H("#E0663A"), H("#F08A50"), H("#D85A34")];
        // Band i fills y 0.7 i to 0.7 (i + 1), 2.8 in all. A band ends at radius 1.0 − 0.12 i and
        // the next starts 0.02 narrower, leaving a faint ledge. The loop count must not exceed the
        // length of bands.
        for (int i = 0; i < 4; i++)
            k.Limb(new Vector3(0, i * 0.7f, 0), new Vector3(0, (i + 1) * 0.7f, 0), 1.1f - i * 0.12f, 1.0f - i * 0.12f, bands[i], 7);
        k.Ellipsoid(new Vector3(0.9f, 0.3f, 0.5f), new Vector3(0.5f, 0.35f, 0.4f), bands[0], 6, 4);
        return k;
    }

    private static ModelKit Geode(ModelKit k)
    {
        k.Ellipsoid(new Vector3(0, 0.5f, 0), new Vector3(0.9f, 0.6f, 0.8f), H("#6E6478"), 7, 5);
        for (int i = 0; i < 6; i++)
        {
            float a = i * 1.05f;
            // Six crystals go round in steps of 1.05 radians, close to a sixth of a turn. Their
            // feet at y 0.85 lie inside the shell, so their flat ends don't show, and lengths
            // alternate between rises of 0.6 and 0.9.
            var b = new Vector3(MathF.Sin(a) * 0.4f, 0.85f, MathF.Cos(a) * 0.35f);
            k.Cone(b, b + new Vector3(MathF.Sin(a) * 0.3f, 0.6f + (i % 2) * 0.3f, MathF.Cos(a) * 0.2f), 0.16f, i % 2 == 0 ? H("#C8A8FF") : H("#FF9AE6"), 5);
        }
        return k;
    }

    private static ModelKit Crag(ModelKit k)
    {
        var slate = H("#5A6478");
        k.Cone(new Vector3(0, 0, 0), new Vector3(0.1f, 2.2f, 0), 0.9f, slate, 5);
        k.Cone(new Vector3(0.7f, 0, 0.3f), new Vector3(0.8f, 1.3f, 0.3f), 0.6f, ModelKit.Light(slate, 0.1f), 5);
        // The snow is wider than the peak beneath it: at y 1.6 the slate cone has narrowed to
        // about 0.25, against 0.3 here, and this point is 0.05 higher. A smaller cap would vanish
        // inside the slate.
        k.Cone(new Vector3(0.06f, 1.6f, 0), new Vector3(0.1f, 2.25f, 0), 0.3f, Color.White, 5);
        return k;
    }

    private static ModelKit Meteor(ModelKit k)
    {
        k.Ellipsoid(new Vector3(0, 0.55f, 0), new Vector3(0.85f, 0.65f, 0.8f), H("#2A2640"), 7, 5);
        for (int i = 0; i < 5; i++)
        {
            float a = i * 1.25f;
            // Five patches about 72 degrees apart. The doubled angle makes their height rise and
            // fall twice round the stone, between 0.25 and 0.85 at the extremes.
            k.Ellipsoid(new Vector3(MathF.Sin(a) * 0.7f, 0.55f + MathF.Cos(a * 2) * 0.3f, MathF.Cos(a) * 0.65f), new Vector3(0.2f, 0.08f, 0.2f), H("#8CF2FF"), 6, 3);
        }
        k.Star(new Vector3(0, 1.3f, 0), 0.25f, 0.08f, H("#FFE07A"), 4, 0);
        return k;
    }

    private static ModelKit Crystals(ModelKit k, Color c, Color light, float height)
    {
        // Shard positions, lengths and thicknesses all scale with height, so one recipe gives 0.45
        // plants, 0.9 rocks and 2.6 trees. In the table, h is a share of height and lean is in
        // degrees.
        k.Ellipsoid(new Vector3(0, 0.05f, 0), new Vector3(height * 0.45f, height * 0.08f, height * 0.4f), ModelKit.Dark(c, 0.4f), 6, 3);
        (float x, float z, float h, float lean)[] shards = [(0, 0, 1f, 0), (0.25f, 0.1f, 0.65f, 18), (-0.22f, -0.05f, 0.7f, -20), (0.05f, -0.25f, 0.5f, 12), (-0.1f, 0.25f, 0.45f, -14)];
        for (int i = 0; i < shards.Length; i++)
        {
            var (x, z, h, lean) = shards[i];
            var b = new Vector3(x, 0, z) * height;
            // Rotating the unit up vector keeps its length at 1, so the distances below are true
            // lengths along the shard. Each lean has the same sign as its shard's x, so shards tip
            // away from the middle one, which stands upright.
            var dir = Vector3.Transform(Vector3.UnitY, Mathx.Euler(lean * 0.6f, 0, -lean));
            var col = i % 2 == 0 ? c : light;
            // The shaft takes 70 percent of the shard and the cone the rest, starting at the
            // shaft's end radius so the joint is flush. For height 2.6 the middle shard has its
            // shaft up to 1.82 and its point at 2.6.
            k.Limb(b, b + dir * height * h * 0.7f, height * 0.12f, height * 0.11f, col, 6);
            k.Cone(b + dir * height * h * 0.7f, b + dir * height * h, height * 0.11f, col, 6);
        }
        return k;
    }

    // ---- flowers and small plants -------------------------------------------------------------

    private static ModelKit Flowers(ModelKit k, Color petal, Color middle, Color stem, Color? second = null)
    {
        (float x, float z, float h)[] at = [(0, 0, 0.55f), (0.3f, 0.15f, 0.4f), (-0.25f, 0.2f, 0.45f), (0.1f, -0.3f, 0.35f), (-0.3f, -0.2f, 0.5f)];
        for (int i = 0; i < at.Length; i++)
        {
            var (x, z, h) = at[i];
            var top = new Vector3(x, h, z);
            k.Limb(new Vector3(x, 0, z), top, 0.025f, stem, 4);
            k.Ellipsoid(new Vector3(x + 0.06f, h * 0.45f, z), new Vector3(0.08f, 0.02f, 0.04f), stem, 5, 3);
            // With a second colour, the flowers at i = 1 and 3 take it and the other three keep
            // petal. With null, all five use petal.
            var p = second is { } s && i % 2 == 1 ? s : petal;
            for (int j = 0; j < 5; j++)
            {
                float a = j * MathF.Tau / 5;
                // Neighbouring petal centres are about 0.08 apart and petals are 0.13 across, so
                // they overlap into a closed ring around the middle.
                k.Ellipsoid(top + new Vector3(MathF.Sin(a) * 0.07f, 0, MathF.Cos(a) * 0.07f), new Vector3(0.065f, 0.025f, 0.065f), p, 6, 3);
            }
            k.Sphere(top + new Vector3(0, 0.02f, 0), 0.045f, middle, 6, 4);
        }
        return k;
    }

    private static ModelKit Toadstools(ModelKit k, Color cap)
    {
        (float x, float z, float h)[] at = [(0, 0, 0.45f), (0.3f, 0.2f, 0.3f), (-0.25f, 0.1f, 0.25f)];
        foreach (var (x, z, h) in at)
        {
            k.Limb(new Vector3(x, 0, z), new Vector3(x, h, z), 0.07f, 0.05f, H("#FFF6E6"), 6);
            // Cap and dots scale with the stem's height, so taller toadstools get wider caps: h
            // 0.45 gives a cap radius of 0.225. Stem thickness stays the same for all three.
            k.Ellipsoid(new Vector3(x, h, z), new Vector3(h * 0.5f, h * 0.28f, h * 0.5f), cap, 8, 5);
            k.Sphere(new Vector3(x + h * 0.2f, h * 1.2f, z), h * 0.07f, Color.White, 5, 3);
            k.Sphere(new Vector3(x - h * 0.15f, h * 1.18f, z + h * 0.15f), h * 0.06f, Color.White, 5, 3);
        }
        return k;
    }

    private static ModelKit GrassTuft(ModelKit k, Color grass, Color bloom)
    {
        for (int i = 0; i < 9; i++)
        {
            // Nine steps of 0.7 radians come to almost exactly one turn, so the blades stand
            // evenly. Each foot is 0.15 from the centre and its tip 0.4, with rises cycling
            // through 0.7, 0.85 and 1.0.
            float a = i * 0.7f;
            var b = new Vector3(MathF.Sin(a) * 0.15f, 0, MathF.Cos(a) * 0.15f);
            k.Cone(b, b + new Vector3(MathF.Sin(a) * 0.25f, 0.7f + (i % 3) * 0.15f, MathF.Cos(a) * 0.25f), 0.05f, i % 2 == 0 ? grass : ModelKit.Light(grass, 0.2f), 4);
        }
        k.Limb(Vector3.Zero, new Vector3(0, 0.9f, 0), 0.02f, grass, 4);
        k.Sphere(new Vector3(0, 0.95f, 0), 0.1f, bloom, 6, 4);
        return k;
    }

    private static ModelKit Coral(ModelKit k)
    {
        var pink = H("#FF7A9A");
        // Draws one limb with a knob on its end, then splits in two until depth reaches 0.
        // Starting at 2 gives 1 + 2 + 4 = 7 limbs, and one more level would give 15. The test
        // comes after the drawing, so the last twigs get their limb and knob too.
        void Branch(Vector3 from, Vector3 to, float r, int depth)
        {
            k.Limb(from, to, r, r * 0.8f, depth % 2 == 0 ? pink : H("#FF9AB5"), 5);
            k.Sphere(to, r * 0.8f, H("#FFB8CA"), 5, 3);
            if (depth == 0) return;
            var d = to - from;
            // Children are 0.7 as long as the parent (0.35, 0.245, 0.17) and start at 0.75 of its
            // radius, thinner than the knob of 0.8 r that hides the joint. The same turn is
            // applied to the parent's direction at each level, so bends add up.
            Branch(to, to + Vector3.Transform(d * 0.7f, Mathx.Euler(25, 40, 0)), r * 0.75f, depth - 1);
            Branch(to, to + Vector3.Transform(d * 0.7f, Mathx.Euler(-25, -50, 0)), r * 0.75f, depth - 1);
        }
        Branch(Vector3.Zero, new Vector3(0, 0.35f, 0), 0.06f, 2);
        k.Ellipsoid(new Vector3(0.3f, 0.05f, 0.2f), new Vector3(0.15f, 0.05f, 0.15f), H("#FFB84A"), 6, 3);
        return k;
    }

    private static ModelKit Puffballs(ModelKit k)
    {
        (float x, float z, float r)[] at = [(0, 0, 0.18f), (0.28f, 0.1f, 0.13f), (-0.22f, 0.18f, 0.11f), (0.05f, -0.25f, 0.1f)];
        foreach (var (x, z, r) in at)
        {
            // Everything scales from r. The stalk ends at 2 r and the ball's underside is at 1.5
            // r, so the stalk runs into it; for r 0.18 the ball's centre is at 0.45.
            k.Limb(new Vector3(x, 0, z), new Vector3(x, r * 2f, z), r * 0.3f, H("#E8D8F0"), 5);
            k.Sphere(new Vector3(x, r * 2.5f, z), r, H("#8CF2FF"), 8, 5);
        }
        return k;
    }

    private static ModelKit StarFlowers(ModelKit k)
    {
        (float x, float z, float h)[] at = [(0, 0, 0.6f), (0.3f, 0.15f, 0.4f), (-0.25f, -0.15f, 0.5f)];
        foreach (var (x, z, h) in at)
        {
            k.Limb(new Vector3(x, 0, z), new Vector3(x, h, z), 0.025f, H("#6A7AE8"), 4);
            // The star's centre is 0.08 above the stalk's end, less than its radius of 0.12. A
            // lift greater than that radius would leave it floating clear of the stalk.
            k.Star(new Vector3(x, h + 0.08f, z), 0.12f, 0.04f, H("#FFE07A"), 5, 0);
        }
        return k;
    }
}
