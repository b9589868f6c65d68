/*
 * Turns a food id into a small model assembled from spheres, ellipsoids, cones and other simple
 * solids. Build passes ModelLibrary.Single a name, a key and a delegate that chooses the recipe
 * for the id. The recipe adds its parts to the ModelKit it receives and returns that same kit.
 * Recipes share only the leaf and stem colours and keep no state of their own, so they can run in
 * any order. A part that must show is made to stand slightly proud of the part beneath it.
 */
namespace ZOQ;

/// <summary>The foods as small faceted models about half a unit across, centred on their origin (held in the hand
/// and thrown spinning about it).</summary>
public static class FoodModels
{
    private static Color H(string hex) => Color.FromHex(hex);
    private static readonly Color Leaf = H("#5BC236");
    private static readonly Color LeafDark = H("#3E9B2E");
    private static readonly Color Stem = H("#7A4B2A");

    /// <summary>
    /// The switch runs inside the delegate, on the captured id. An id without an arm of its own
    /// goes to Berry, which also receives the id because its colour is worked out from it. A new
    /// food therefore shows up as a berry until it gets an arm here.
    /// </summary>
    public static GameObject Build(string foodId) =>
        ModelLibrary.Single(foodId, "foods/" + foodId, k => foodId switch
        {
            "carrot" => Carrot(k),
            "apple" => Apple(k),
            "corn" => Corn(k),
            "honey_bun" => HoneyBun(k),
            "golden_pear" => Pear(k),
            "star_melon" => StarMelon(k),
            "dragonfruit" => Dragonfruit(k),
            "glow_mushroom" => Mushroom(k),
            "rainbow_cake" => Cake(k),
            "cosmic_candy" => Candy(k),
            _ => Berry(k, foodId),
        });

    private static ModelKit Carrot(ModelKit k)
    {
        var orange = H("#FF8A1E");
        // The cone runs from its wide end at y 0.14 down to its point at y −0.32. The sphere after
        // it has the same centre and radius as the wide end, so it rounds off the flat top; change
        // the two together.
        k.Cone(new Vector3(0, 0.14f, 0), new Vector3(0, -0.32f, 0.02f), 0.12f, orange, 8);
        k.Sphere(new Vector3(0, 0.14f, 0), 0.12f, orange, 8, 5);
        // Bands step down by 0.08 and shrink with the taper: from i = 0 to 3 the right end moves
        // from x 0.11 to 0.05 and the last size falls from 0.22 to 0.10.
        for (int i = 0; i < 4; i++)
            k.Beam(new Vector3(-0.11f, 0.06f - i * 0.08f, 0), new Vector3(0.11f - i * 0.02f, 0.07f - i * 0.08f, 0), 0.015f, 0.22f - i * 0.04f, H("#E06A10"));
        for (int i = 0; i < 3; i++)
        {
            // Only the offset of the tip is rotated. The three leaves share a foot on the axis at
            // y 0.22 and fan out at 0, 120 and 240 degrees.
            var rot = Mathx.Euler(0, i * 120, 0);
            k.Cone(new Vector3(0, 0.22f, 0), new Vector3(0, 0.22f, 0) + Vector3.Transform(new Vector3(0.06f, 0.2f, 0), rot), 0.045f, i == 1 ? LeafDark : Leaf, 5);
        }
        return k;
    }

    private static ModelKit Apple(ModelKit k)
    {
        var red = H("#F0352E");
        k.Ellipsoid(Vector3.Zero, new Vector3(0.22f, 0.2f, 0.22f), red, 12, 8);
        k.Ellipsoid(new Vector3(0.06f, 0.06f, 0.14f), new Vector3(0.07f, 0.08f, 0.06f), H("#FF7B6E"), 6, 4);
        k.Limb(new Vector3(0, 0.16f, 0), new Vector3(0.02f, 0.28f, 0), 0.018f, Stem, 5);
        k.Ellipsoid(new Vector3(0.07f, 0.25f, 0), new Vector3(0.07f, 0.015f, 0.035f), Leaf, Mathx.Euler(0, 0, -25), 6, 4);
        return k;
    }

    private static ModelKit Corn(ModelKit k)
    {
        var yellow = H("#FFD23A");
        k.Ellipsoid(Vector3.Zero, new Vector3(0.1f, 0.27f, 0.1f), yellow, 10, 7);
        for (int row = 0; row < 7; row++)
            for (int i = 0; i < 8; i++)
            {
                float y = -0.2f + row * 0.065f;
                // Radius of the cob's ellipsoid at height y, so kernels follow its bulge: row 0 at
                // y −0.2 gives about 0.067 and row 3, near the middle, about 0.1. The floor of
                // 0.05 keeps the root real if rows are moved to or past the ends at ±0.27; the
                // present rows stop at 0.19 and don't reach it.
                float rr = 0.1f * MathF.Sqrt(MathF.Max(0.05f, 1 - (y / 0.27f) * (y / 0.27f)));
                // Kernels in a row are about 0.785 radians apart, and each row turns 0.4 further
                // than the one below, about half a gap, so rows interlock like bricks.
                float a = i * MathF.Tau / 8 + row * 0.4f;
                k.Sphere(new Vector3(MathF.Sin(a) * rr, y, MathF.Cos(a) * rr), 0.03f, row % 2 == 0 ? H("#FFE066") : yellow, 4, 3);
            }
        for (int i = 0; i < 3; i++)
        {
            var rot = Mathx.Euler(0, i * 120, 0);
            var b = Vector3.Transform(new Vector3(0.08f, -0.22f, 0), rot);
            // The product applies the 12 degree tilt first and the turn about the cob second, so
            // each husk leaf leans in its own direction. Swapping the factors would tilt all three
            // the same way.
            k.Ellipsoid(b + new Vector3(0, 0.08f, 0) + Vector3.Transform(new Vector3(0.03f, 0, 0), rot), new Vector3(0.05f, 0.2f, 0.02f), i == 0 ? LeafDark : Leaf, rot * Mathx.Euler(0, 0, -12), 6, 4);
        }
        return k;
    }

    private static ModelKit HoneyBun(ModelKit k)
    {
        var bun = H("#E0A050");
        k.Ellipsoid(Vector3.Zero, new Vector3(0.25f, 0.14f, 0.25f), bun, 12, 7);
        k.Ellipsoid(new Vector3(0, 0.07f, 0), new Vector3(0.2f, 0.08f, 0.2f), H("#C98236"), 12, 5);
        for (int i = 0; i < 10; i++)
        {
            // A spiral: the angle grows by 0.7 radians a step while the radius grows from 0.02 to
            // 0.164, making about one full turn over ten dots.
            float a = i * 0.7f, r = 0.02f + i * 0.016f;
            k.Sphere(new Vector3(MathF.Sin(a) * r, 0.12f, MathF.Cos(a) * r), 0.025f, H("#FFF1C8"), 5, 3);
        }
        // Honey running over the top and down the sides.
        k.Ellipsoid(new Vector3(0, 0.13f, 0), new Vector3(0.13f, 0.03f, 0.13f), H("#FFB81E"), 10, 4);
        for (int i = 0; i < 4; i++)
        {
            // Drips sit a quarter turn apart, and each reaches from y −0.01 up to 0.13, the height
            // of the honey pool's centre, so they join it.
            float a = i * MathF.Tau / 4 + 0.4f;
            k.Ellipsoid(new Vector3(MathF.Sin(a) * 0.17f, 0.06f, MathF.Cos(a) * 0.17f), new Vector3(0.035f, 0.07f, 0.035f), H("#FFB81E"), 6, 4);
        }
        return k;
    }

    private static ModelKit Pear(ModelKit k)
    {
        var gold = H("#FFC83D");
        k.Sphere(new Vector3(0, -0.08f, 0), 0.19f, gold, 12, 8);
        k.Sphere(new Vector3(0, 0.1f, 0), 0.12f, gold, 10, 7);
        k.Ellipsoid(new Vector3(0.07f, 0, 0.13f), new Vector3(0.05f, 0.09f, 0.04f), H("#FFF0A8"), 6, 4);
        k.Limb(new Vector3(0, 0.2f, 0), new Vector3(0.03f, 0.3f, 0), 0.016f, Stem, 5);
        k.Ellipsoid(new Vector3(-0.06f, 0.27f, 0), new Vector3(0.07f, 0.015f, 0.035f), Leaf, Mathx.Euler(0, 0, 25), 6, 4);
        k.Star(new Vector3(0.13f, 0.16f, 0.1f), 0.05f, 0.01f, Color.White, 4, 0);
        return k;
    }

    private static ModelKit StarMelon(ModelKit k)
    {
        var rind = H("#66D14A");
        k.Sphere(Vector3.Zero, 0.24f, rind, 12, 8);
        // Each stripe is a thin disc through the melon's centre, 0.005 larger than the rind, so
        // just its rim shows. A disc marks both sides, which is why six turns of 30 degrees cover
        // the whole melon with twelve stripes.
        for (int i = 0; i < 6; i++)
            k.Ellipsoid(Vector3.Zero, new Vector3(0.035f, 0.245f, 0.245f), H("#3E9B2E"), Mathx.Euler(0, i * 30, 0), 10, 6);
        k.Star(new Vector3(0, 0.05f, 0.24f), 0.11f, 0.04f, H("#FFE04A"), 5, 0);
        k.Star(new Vector3(0, 0.05f, -0.24f), 0.11f, 0.04f, H("#FFE04A"), 5, 0);
        k.Limb(new Vector3(0, 0.22f, 0), new Vector3(0, 0.3f, 0.02f), 0.018f, Stem, 5);
        return k;
    }

    private static ModelKit Dragonfruit(ModelKit k)
    {
        var pink = H("#FF3D8B");
        k.Ellipsoid(Vector3.Zero, new Vector3(0.19f, 0.24f, 0.19f), pink, 12, 8);
        for (int i = 0; i < 12; i++)
        {
            // Integer division gives the layer, 0 to 2, and the remainder gives the place in it.
            // For i = 6 that is layer 1, place 2: y −0.02 and angle π + 0.8. The 0.8 per layer is
            // about half the quarter turn between scales, so layers are staggered. A float divisor
            // would turn the layers into a ramp.
            float y = -0.16f + (i / 4) * 0.14f;
            float a = (i % 4) * MathF.Tau / 4 + (i / 4) * 0.8f;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var b = dir * 0.17f + new Vector3(0, y, 0);
            k.Cone(b, b + dir * 0.07f + new Vector3(0, 0.09f, 0), 0.05f, i % 2 == 0 ? H("#7CD35A") : H("#FF6BAA"), 4);
        }
        for (int i = 0; i < 3; i++)
        {
            var rot = Mathx.Euler(0, i * 120, 0);
            k.Cone(new Vector3(0, 0.2f, 0), new Vector3(0, 0.2f, 0) + Vector3.Transform(new Vector3(0.05f, 0.12f, 0), rot), 0.04f, H("#7CD35A"), 4);
        }
        return k;
    }

    private static ModelKit Mushroom(ModelKit k)
    {
        var cap = H("#4FE0FF");
        k.Limb(new Vector3(0, -0.25f, 0), new Vector3(0, 0.04f, 0), 0.08f, 0.06f, H("#F4F0FF"), 8);
        k.Ellipsoid(new Vector3(0, 0.06f, 0), new Vector3(0.24f, 0.15f, 0.24f), cap, 12, 7);
        k.Ellipsoid(new Vector3(0, 0.01f, 0), new Vector3(0.22f, 0.04f, 0.22f), H("#B8F4FF"), 12, 4);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6;
            k.Sphere(new Vector3(MathF.Sin(a) * 0.13f, 0.16f, MathF.Cos(a) * 0.13f), 0.03f, Color.White, 5, 3);
        }
        k.Sphere(new Vector3(0, 0.2f, 0), 0.035f, Color.White, 5, 3);
        return k;
    }

    private static ModelKit Cake(ModelKit k)
    {
        Color[] layers = [H("#FF4B4B"), H("#FF9A2E"), H("#FFE04A"), H("#5BD16B"), H("#4FA8FF"), H("#B06BFF")];
        float y = -0.18f;
        foreach (var c in layers)
        {
            k.Disc(new Vector3(0, y, 0), 0.22f, 0.055f, c, 14);
            // The step equals the disc height, so layers touch without gaps. After six layers y is
            // 0.15, and the icing, cream and cherry are placed from it, so they move up if a layer
            // is added.
            y += 0.055f;
        }
        k.Disc(new Vector3(0, y, 0), 0.23f, 0.03f, Color.White, 14);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            k.Sphere(new Vector3(MathF.Sin(a) * 0.2f, y + 0.01f, MathF.Cos(a) * 0.2f), 0.035f, Color.White, 5, 3);
        }
        k.Sphere(new Vector3(0, y + 0.07f, 0), 0.05f, H("#E0102E"), 8, 5);
        k.Limb(new Vector3(0, y + 0.11f, 0), new Vector3(0.03f, y + 0.18f, 0), 0.008f, Stem, 4);
        return k;
    }

    private static ModelKit Candy(ModelKit k)
    {
        var purple = H("#8A5CFF");
        k.Sphere(Vector3.Zero, 0.17f, purple, 12, 8);
        // Bands are flattened balls 0.002 larger than the candy, so only their edges show. Keep
        // them larger if the candy's radius changes.
        for (int i = 0; i < 4; i++)
            k.Ellipsoid(Vector3.Zero, new Vector3(0.172f, 0.172f, 0.03f), H("#FF6BD8"), Mathx.Euler(0, i * 45, 30), 12, 5);
        // s takes just −1 and 1, mirroring the wrapper ends. The cone's point lies inside the
        // candy at 0.13 and its wide end at 0.3, so it flares outwards.
        for (int s = -1; s <= 1; s += 2)
        {
            k.Cone(new Vector3(s * 0.3f, 0, 0), new Vector3(s * 0.13f, 0, 0), 0.12f, H("#4FE0FF"), 6);
            k.Limb(new Vector3(s * 0.13f, 0, 0), new Vector3(s * 0.17f, 0, 0), 0.05f, H("#4FE0FF"), 6);
        }
        k.Star(new Vector3(0, 0, 0.17f), 0.07f, 0.02f, H("#FFE04A"), 5, 0);
        k.Star(new Vector3(0, 0, -0.17f), 0.07f, 0.02f, H("#FFE04A"), 5, 0);
        return k;
    }

    /// <summary>A food the game does not know yet: a shiny berry in a colour from its id.</summary>
    private static ModelKit Berry(ModelKit k, string id)
    {
        uint h = 2166136261;
        // An FNV-1a style hash over the characters, relying on uint multiplication wrapping round.
        // It gives an id the same colour in every run, which string.GetHashCode does not promise.
        foreach (char ch in id) h = (h ^ ch) * 16777619;
        // The remainder is a hue in whole degrees, scaled to 0 up to but not including 1: 90
        // becomes 0.25. Saturation and value are fixed, so berries differ in hue alone, and two
        // ids can share one.
        var c = Color.HSVToRGB((h % 360) / 360f, 0.7f, 1f);
        k.Sphere(Vector3.Zero, 0.2f, c, 12, 8);
        k.Sphere(new Vector3(0.07f, 0.08f, 0.12f), 0.05f, ModelKit.Light(c, 0.6f), 6, 4);
        k.Limb(new Vector3(0, 0.17f, 0), new Vector3(0, 0.27f, 0), 0.016f, Stem, 5);
        return k;
    }
}
