/*
 * Resolves a food's icon name to a sprite for the interface: For checks the cache, Make picks a
 * drawing method by the id after the folder prefix, and that method paints on a fresh canvas and
 * turns it into a sprite. A shape is a function from a point to a distance that is negative
 * inside, so subtracting a number grows it, MathF.Min joins shapes and MathF.Max keeps their
 * overlap. Fills are layered in call order, later ones covering earlier ones, so reordering them
 * changes the picture. Coordinates are canvas pixels with y growing downward.
 */
using Engine.UI;

namespace ZOQ;

/// <summary>One picture per food, drawn in code from simple shapes in the colours of the food's model, so a card
/// in the shop shows what is thrown. Each is drawn once, the first time it is asked for.</summary>
public static class FoodIcons
{
    private const int Size = 128;
    /// <summary>
    /// Keyed by the whole icon name. Null results are stored too, so an unknown name is resolved
    /// once. There is no lock, so calls must not overlap across threads.
    /// </summary>
    private static readonly Dictionary<string, Sprite?> made = new();

    private static Color H(string hex) => Color.FromHex(hex);
    private static readonly Color Leaf = H("#5BC236");
    private static readonly Color LeafDark = H("#3E9B2E");
    private static readonly Color Stem = H("#7A4B2A");
    private static readonly Color Shine = Color.White with { A = 0.45f };

    /// <summary>
    /// The trailing slash matters: For cuts off exactly this many characters, so "icons/foods/corn"
    /// leaves "corn".
    /// </summary>
    public const string Folder = "icons/foods/";

    /// <summary>The picture behind a food's icon name ("icons/foods/" and the food's id); null for a food without
    /// one of its own. Looked up by the whole name, so asking again allocates nothing.</summary>
    public static Sprite? For(string icon)
    {
        if (!made.TryGetValue(icon, out var sprite))
            made[icon] = sprite = icon.StartsWith(Folder, StringComparison.Ordinal) ? Make(icon[Folder.Length..]) : null;
        return sprite;
    }

    /// <summary>
    /// Ids match exactly, case included. The apple borrows the shared food sprite instead of being
    /// drawn here; a new food needs its own arm or it gets null.
    /// </summary>
    private static Sprite? Make(string id) => id switch
    {
        "carrot" => Carrot(),
        "apple" => UiSprites.Food,
        "corn" => Corn(),
        "honey_bun" => HoneyBun(),
        "golden_pear" => Pear(),
        "star_melon" => StarMelon(),
        "dragonfruit" => Dragonfruit(),
        "glow_mushroom" => Mushroom(),
        "rainbow_cake" => Cake(),
        "cosmic_candy" => Candy(),
        _ => null,
    };

    /// <summary>
    /// The drawing methods use fixed coordinates meant for a 128-pixel square, so changing Size
    /// alone would not scale the pictures.
    /// </summary>
    private static SpriteCanvas Canvas() => new(Size, Size);

    private static Sprite Carrot()
    {
        Vector2[] root = [new(36, 40), new(92, 40), new(60, 120)];
        // The leaves go first so the root hides their lower ends. The same triangle is then filled
        // twice, grown by 8 and by 4, which leaves a darker rim 4 pixels wide.
        return Canvas()
            .Fill(p => SpriteCanvas.Ellipse(p, new(52, 24), new(8, 18), -25), LeafDark)
            .Fill(p => SpriteCanvas.Ellipse(p, new(64, 20), new(8, 18)), Leaf)
            .Fill(p => SpriteCanvas.Ellipse(p, new(76, 24), new(8, 18), 25), LeafDark)
            .Fill(p => SpriteCanvas.Polygon(p, root) - 8, H("#E06A10"))
            .Fill(p => SpriteCanvas.Polygon(p, root) - 4, H("#FF8A1E"))
            .Fill(p => MathF.Min(SpriteCanvas.Capsule(p, new(50, 62), new(62, 62), 2.5f), SpriteCanvas.Capsule(p, new(64, 84), new(74, 84), 2.5f)),
                H("#E06A10"))
            .Fill(p => SpriteCanvas.Ellipse(p, new(50, 50), new(6, 12), 20), Shine)
            .ToSprite("FoodCarrot");
    }

    private static Sprite Corn()
    {
        // The outline dips to (64, 104) between the two leaf tips, which keeps the cob visible
        // between them.
        Vector2[] husk = [new(64, 124), new(22, 70), new(40, 58), new(64, 104), new(88, 58), new(106, 70)];
        return Canvas()
            .Fill(p => SpriteCanvas.Ellipse(p, new(64, 60), new(26, 50)), H("#E0B020"))
            .Fill(p => SpriteCanvas.Ellipse(p, new(64, 58), new(23, 47)), H("#FFD23A"))
            .Fill(p => Kernels(p), H("#FFE066"))
            .Fill(p => SpriteCanvas.Polygon(p, husk) - 2, Leaf)
            .ToSprite("FoodCorn");
    }

    // A grid of round kernels inside the cob.
    private static float Kernels(Vector2 p)
    {
        // Snaps the point to the nearest kernel centre on a 12-pixel grid through (52, 22). For
        // example (60, 30) snaps to (64, 34), about 5.7 pixels away and beyond the radius of 4, so
        // it falls in a gap.
        var cell = new Vector2(MathF.Round((p.X - 52) / 12) * 12 + 52, MathF.Round((p.Y - 22) / 12) * 12 + 22);
        float kernel = SpriteCanvas.Circle(p, cell, 4);
        // The overlap with an ellipse 4 pixels smaller than the cob's light layer keeps kernels
        // off its edge.
        return MathF.Max(kernel, SpriteCanvas.Ellipse(p, new(64, 58), new(19, 43)));
    }

    private static Sprite HoneyBun()
    {
        // The top edge at y 58 lies inside the icing's ellipse, so the two join into one shape
        // without a seam.
        Vector2[] drip = [new(44, 58), new(84, 58), new(80, 80), new(72, 72), new(66, 86), new(58, 72), new(50, 78)];
        return Canvas()
            .Fill(p => SpriteCanvas.Ellipse(p, new(64, 82), new(56, 36)), H("#C98236"))
            .Fill(p => SpriteCanvas.Ellipse(p, new(64, 78), new(52, 32)), H("#E0A050"))
            .Fill(p => SpriteCanvas.Ring(p, new(64, 76), 18, 4), H("#C98236"))
            .Fill(p => MathF.Min(SpriteCanvas.Ellipse(p, new(64, 60), new(26, 12)), SpriteCanvas.Polygon(p, drip) - 3), H("#FFB81E"))
            .Fill(p => SpriteCanvas.Ellipse(p, new(40, 70), new(10, 5), -20), H("#FFF1C8"))
            .ToSprite("FoodHoneyBun");
    }

    private static Sprite Pear()
    {
        // Two overlapping circles joined into one outline, shared by the rim (grown by 3) and the
        // fill so that they stay aligned.
        Func<Vector2, float> body = p => MathF.Min(SpriteCanvas.Circle(p, new(64, 86), 36), SpriteCanvas.Circle(p, new(64, 48), 22));
        return Canvas()
            .Fill(p => SpriteCanvas.Capsule(p, new(64, 30), new(68, 8), 4), Stem)
            .Fill(p => SpriteCanvas.Ellipse(p, new(84, 16), new(16, 7), -25), Leaf)
            .Fill(p => body(p) - 3, H("#D9A020"))
            .Fill(body, H("#FFC83D"))
            .Fill(p => SpriteCanvas.Ellipse(p, new(50, 76), new(8, 16), 15), H("#FFF0A8") with { A = 0.8f })
            .ToSprite("FoodGoldenPear");
    }

    private static Sprite StarMelon()
    {
        var star = Star(new Vector2(64, 66), 30, 13);
        // The stripes are two bands 8 pixels wide around x 40 and 88, cut to a circle of radius 50
        // so they stop short of the rind.
        return Canvas()
            .Fill(p => SpriteCanvas.Circle(p, new(64, 66), 56), LeafDark)
            .Fill(p => SpriteCanvas.Circle(p, new(64, 64), 52), H("#66D14A"))
            .Fill(p => MathF.Max(MathF.Min(MathF.Abs(p.X - 40) - 4, MathF.Abs(p.X - 88) - 4), SpriteCanvas.Circle(p, new(64, 64), 50)), LeafDark)
            .Fill(p => SpriteCanvas.Polygon(p, star) - 2, H("#FFE04A"))
            .ToSprite("FoodStarMelon");
    }

    private static Sprite Dragonfruit()
    {
        var c = Canvas();
        for (int i = 0; i < 6; i++)
        {
            // Straight up is -π/2 because y grows downward. Subtracting 2.5 centres the six
            // leaves, spreading them from -1.25 to 1.25 radians around it.
            float a = -MathF.PI / 2 + (i - 2.5f) * 0.5f;
            var tip = new Vector2(64, 72) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 62;
            // The leaf starts 34 pixels out, inside the body painted afterwards, so its base is
            // hidden.
            var from = new Vector2(64, 72) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 34;
            // The result is dropped, so this relies on Fill painting into the canvas it is called
            // on.
            c.Fill(p => SpriteCanvas.Capsule(p, from, tip, 6), H("#7CD35A"));
        }
        return c
            .Fill(p => SpriteCanvas.Ellipse(p, new(64, 76), new(42, 48)), H("#D0206A"))
            .Fill(p => SpriteCanvas.Ellipse(p, new(64, 74), new(38, 44)), H("#FF3D8B"))
            .Fill(p => MathF.Min(SpriteCanvas.Ellipse(p, new(44, 92), new(10, 5), 30), SpriteCanvas.Ellipse(p, new(84, 92), new(10, 5), -30)), H("#7CD35A"))
            .Fill(p => SpriteCanvas.Ellipse(p, new(50, 56), new(8, 14), 20), H("#FF6BAA"))
            .ToSprite("FoodDragonfruit");
    }

    private static Sprite Mushroom()
    {
        // The translucent glow has to lie under everything else. The cap is an ellipse cut at y 66
        // by the p.Y - 66 term, exactly where the stem's box begins (92 - 26).
        return Canvas()
            .Fill(p => SpriteCanvas.Circle(p, new(64, 64), 62), H("#4FE0FF") with { A = 0.22f })
            .Fill(p => SpriteCanvas.RoundedBox(p, new(64, 92), new(16, 26), 8), H("#F4F0FF"))
            .Fill(p => MathF.Max(SpriteCanvas.Ellipse(p, new(64, 66), new(52, 46)), p.Y - 66), H("#4FE0FF"))
            .Fill(p => MathF.Min(SpriteCanvas.Circle(p, new(46, 46), 8), MathF.Min(SpriteCanvas.Circle(p, new(76, 36), 7), SpriteCanvas.Circle(p, new(90, 54), 6))),
                H("#B8F4FF"))
            .ToSprite("FoodGlowMushroom");
    }

    private static Sprite Cake()
    {
        Color[] bands = [H("#FF4B4B"), H("#FF9A2E"), H("#FFE04A"), H("#5BD16B"), H("#4FA8FF"), H("#B06BFF")];
        // The box spans y 50 to 118, split into six bands of about 11 pixels: y 84 gives 34 / 68 *
        // 6 = 3, the fourth colour. At y 118 the result is 6, so the clamp keeps the index inside
        // the array.
        return Canvas()
            .Fill(p => SpriteCanvas.RoundedBox(p, new(64, 84), new(50, 34), 8), p => bands[Math.Clamp((int)((p.Y - 50) / 68 * 6), 0, 5)])
            .Fill(p => SpriteCanvas.RoundedBox(p, new(64, 52), new(52, 8), 6), Color.White)
            .Fill(p => SpriteCanvas.Circle(p, new(64, 34), 12), H("#E0102E"))
            .Fill(p => SpriteCanvas.Circle(p, new(60, 30), 4), Shine)
            .ToSprite("FoodRainbowCake");
    }

    private static Sprite Candy()
    {
        Vector2[] left = [new(36, 64), new(6, 38), new(6, 90)];
        Vector2[] right = [new(92, 64), new(122, 38), new(122, 90)];
        var sparkle = Star(new Vector2(100, 22), 14, 5);
        // The wrapper ends go first so the ball covers their inner tips. In the swirl, the second
        // MathF.Max term is negative only right of x 59, which cuts the ring open on the left.
        return Canvas()
            .Fill(p => MathF.Min(SpriteCanvas.Polygon(p, left), SpriteCanvas.Polygon(p, right)) - 3, H("#4FE0FF"))
            .Fill(p => SpriteCanvas.Circle(p, new(64, 64), 34), H("#8A5CFF"))
            .Fill(p => MathF.Max(SpriteCanvas.Ring(p, new(64, 64), 18, 5), -(p.X - 64) * 0.2f - 1), H("#FF6BD8"))
            .Fill(p => SpriteCanvas.Circle(p, new(64, 64), 6), H("#FF6BD8"))
            .Fill(p => SpriteCanvas.Polygon(p, sparkle), H("#FFE04A"))
            .ToSprite("FoodCosmicCandy");
    }

    /// <summary>
    /// Alternates outer and inner points every 36 degrees, starting straight up. With centre (64,
    /// 66), outer 30 and inner 13, the first point is (64, 36) and the second about (71.6, 55.5).
    /// </summary>
    private static Vector2[] Star(Vector2 centre, float outer, float inner)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            points[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? outer : inner);
        }
        return points;
    }
}
