/*
 * Builds the pull-up bar models from a table of looks. Build takes the colour from the definition,
 * StyleOf turns id and colour into a Style, and Frame adds the shapes to one ModelKit, calling
 * Ornament for the top of each upright. ModelLibrary.Single turns the kit into a mesh and caches
 * it by bar id, so Frame runs only when that id has no mesh yet.
 */
namespace ZOQ;

/// <summary>The pull-up bars: two uprights and a real horizontal crossbar near the top, standing on their feet at
/// the origin, wider (x) than deep (z). One merged mesh per tier. Ornaments sit on the uprights only, so the
/// crossbar is the one part that crosses the middle plane high up, where the bar's fitting looks for it.</summary>
public static class BarModels
{
    /// <summary>
    /// Top of the uprights above the ground at y = 0. Ornaments rise above it and the crossbar
    /// hangs below it.
    /// </summary>
    public const float Height = 2.6f;
    /// <summary>
    /// Distance from the middle to the centre of each upright, so the posts stand 2 apart.
    /// </summary>
    public const float HalfSpan = 1.0f;

    /// <summary>
    /// None has no case in Ornament and so adds nothing.
    /// </summary>
    private enum Cap { None, Elbow, Ball, Gem, Diamond, Ring, Star, Cloud }

    /// <summary>
    /// Frame reads each flag on its own, so they can be combined, with two exceptions: Grain counts
    /// only together with Square, and Square ignores Sides. PostRadius is half the width of a
    /// square post.
    /// </summary>
    private sealed record Style(Color Post, Color Bar, Color Accent, Color Foot, float PostRadius, int Sides, Cap Cap,
        bool Square = false, bool Braces = false, bool Rings = false, bool Bolts = false, bool Rivets = false, bool Rust = false,
        bool Grain = false);

    private static Color H(string hex) => Color.FromHex(hex);

    /// <summary>
    /// Ids come without the "bars/" prefix, which ModelLibrary has cut off. Parts derived from c
    /// follow the definition's colour, while the fixed hex colours stay as they are. An unknown id
    /// gets a plain look made from c alone.
    /// </summary>
    private static Style StyleOf(string id, Color c) => id switch
    {
        "rusty_pipe" => new(c, ModelKit.Light(c, 0.1f), H("#C8642E"), H("#9A9A94"), 0.07f, 8, Cap.Elbow, Rust: true),
        "oak_bar" => new(c, ModelKit.Light(c, 0.2f), ModelKit.Dark(c, 0.35f), H("#6BBF45"), 0.1f, 4, Cap.None, Square: true, Grain: true),
        "iron_bar" => new(c, ModelKit.Dark(c, 0.1f), H("#5A5E66"), H("#4A4E56"), 0.08f, 10, Cap.Ball, Rivets: true),
        "steel_bar" => new(c, ModelKit.Light(c, 0.2f), H("#E03A3A"), H("#7A828C"), 0.075f, 12, Cap.Ball, Braces: true),
        "chrome_bar" => new(c, Color.White, H("#7FD8FF"), H("#B8C2CC"), 0.075f, 14, Cap.Ball, Rings: true),
        "titanium_bar" => new(c, ModelKit.Light(c, 0.35f), H("#4FE0FF"), H("#4A5A70"), 0.085f, 6, Cap.Ring, Rings: true, Braces: true),
        "golden_bar" => new(c, ModelKit.Light(c, 0.3f), H("#E0102E"), H("#F4F0E8"), 0.085f, 12, Cap.Gem, Rings: true),
        "diamond_bar" => new(c, ModelKit.Light(c, 0.5f), H("#FFFFFF"), H("#DDF8FF"), 0.09f, 6, Cap.Diamond),
        "plasma_bar" => new(c, ModelKit.Light(c, 0.5f), H("#FFE0F6"), H("#3A2A40"), 0.08f, 10, Cap.Ring, Rings: true),
        "nebula_bar" => new(c, ModelKit.Light(c, 0.4f), H("#FF8CFF"), H("#2A2050"), 0.085f, 10, Cap.Star, Rings: true),
        "cosmic_bar" => new(c, H("#FFD54A"), H("#FFF3B0"), H("#1A1A40"), 0.09f, 10, Cap.Star, Rings: true, Braces: true),
        "thunder_bar" => new(c, H("#FFE04A"), H("#FFE04A"), H("#3A2A5A"), 0.09f, 8, Cap.Cloud, Bolts: true),
        _ => new(c, ModelKit.Light(c, 0.2f), ModelKit.Dark(c, 0.3f), ModelKit.Dark(c, 0.4f), 0.08f, 10, Cap.Ball),
    };

    public static GameObject Build(string barId, PullUpBarDefinition? def)
    {
        // Without a definition the bar is grey. For an unknown id the crossbar is then 20%
        // lighter, about (0.64, 0.66, 0.70).
        var color = def?.color ?? new Color(0.55f, 0.58f, 0.62f);
        var style = StyleOf(barId, color);
        // The mesh is kept under this key with its colours baked in, so the colour of the first
        // build stays for later builds of the same id.
        return ModelLibrary.Single(barId, "bars/" + barId, k => Frame(k, style));
    }

    /// <summary>
    /// Adds everything to the kit it is given and returns that same kit, as Single expects.
    /// </summary>
    private static ModelKit Frame(ModelKit k, Style s)
    {
        float r = s.PostRadius;
        float top = Height;
        // The crossbar's centre line lies at 2.44, far enough below the top for the bar to pass
        // through the posts.
        float barY = Height - 0.16f;
        for (int side = -1; side <= 1; side += 2)
        {
            // Multiplying sideways offsets by side mirrors them, so "outward" is right for both
            // posts.
            float x = side * HalfSpan;
            // Feet: a block or plate the upright stands in.
            if (s.Square)
            {
                k.Ellipsoid(new Vector3(x, 0.02f, 0), new Vector3(0.38f, 0.12f, 0.38f), s.Foot, 8, 4);
                // The box is centred at half its height, so it runs from the ground to the top.
                // The grain bands are 3% wider than the post, because faces at the same depth
                // would flicker.
                k.Box(new Vector3(x, top * 0.5f, 0), new Vector3(r * 2, top, r * 2), s.Post);
                if (s.Grain)
                    for (int i = 0; i < 5; i++)
                        k.Box(new Vector3(x, 0.35f + i * 0.45f, 0), new Vector3(r * 2.06f, 0.04f, r * 2.06f), s.Accent);
                k.Box(new Vector3(x, top + 0.03f, 0), new Vector3(r * 2.4f, 0.06f, r * 2.4f), ModelKit.Dark(s.Post, 0.2f));
            }
            else
            {
                k.Box(new Vector3(x, 0.06f, 0), new Vector3(0.42f, 0.12f, 0.5f), s.Foot);
                k.Limb(new Vector3(x, 0.12f, 0), new Vector3(x, 0.2f, 0), r * 1.8f, r * 1.4f, ModelKit.Dark(s.Post, 0.15f), s.Sides);
                // The post starts at 0.1, inside the foot plate that ends at 0.12, so no gap shows
                // between them.
                k.Limb(new Vector3(x, 0.1f, 0), new Vector3(x, top, 0), r, r * 0.95f, s.Post, s.Sides);
            }
            // Four patches from 0.5 to 2.0 alternate between front and back. They are centred
            // inside the post, so only part of each bulges out.
            if (s.Rust)
                for (int i = 0; i < 4; i++)
                    k.Ellipsoid(new Vector3(x + side * r * 0.4f, 0.5f + i * 0.5f, (i % 2 == 0 ? 1 : -1) * r * 0.5f), new Vector3(r * 0.7f, 0.1f, r * 0.7f), s.Accent, 6, 4);
            if (s.Rivets)
                for (int i = 0; i < 4; i++)
                {
                    float y = 0.45f + i * 0.55f;
                    k.Limb(new Vector3(x, y - 0.05f, 0), new Vector3(x, y + 0.05f, 0), r * 1.35f, s.Accent, s.Sides);
                }
            if (s.Rings)
                for (int i = 0; i < 3; i++)
                {
                    // Rings sit at 0.6, 1.2 and 1.8, all below the crossbar.
                    float y = 0.6f + i * 0.6f;
                    k.Limb(new Vector3(x, y - 0.04f, 0), new Vector3(x, y + 0.04f, 0), r * 1.5f, s.Accent, 12);
                }
            // Two struts per post, one forward and one back, run from 0.95 down to the foot and
            // lean slightly outward.
            if (s.Braces)
                for (int d = -1; d <= 1; d += 2)
                    k.Beam(new Vector3(x, 0.95f, 0), new Vector3(x + side * 0.15f, 0.1f, d * 0.45f), r * 0.8f, s.Post);
            if (s.Bolts)
            {
                // Zig-zag lightning down the outside of each upright.
                var c = s.Accent;
                float ox = x + side * (r + 0.05f);
                // All six points share one x, so the bolt is flat against the outside of the post.
                // The small steps up, such as 1.75 to 1.8, make the kinks.
                Vector3[] pts = [new(ox, 2.2f, 0.05f), new(ox, 1.75f, -0.12f), new(ox, 1.8f, 0.1f), new(ox, 1.25f, -0.1f), new(ox, 1.3f, 0.12f), new(ox, 0.7f, -0.05f)];
                for (int i = 0; i + 1 < pts.Length; i++) k.Beam(pts[i], pts[i + 1], 0.07f, 0.05f, c);
            }
            Ornament(k, s, new Vector3(x, top, 0), r);
        }
        // The crossbar: one round bar from upright to upright, a little past each.
        float reach = HalfSpan + r * 1.2f;
        // The reach grows with the post radius so that the ends always show: for a radius of 0.1
        // the bar ends at 1.12 and the post's face is at 1.1.
        k.Limb(new Vector3(-reach, barY, 0), new Vector3(reach, barY, 0), 0.055f, s.Bar, 10);
        // Grip wraps near each end, lying on the bar's own line.
        for (int side = -1; side <= 1; side += 2)
        {
            float gx = side * 0.55f;
            // Slightly thicker than the bar, 0.064 against 0.055, so the wrap covers it. Each runs
            // from 0.43 to 0.67 out from the middle.
            k.Limb(new Vector3(gx - 0.12f, barY, 0), new Vector3(gx + 0.12f, barY, 0), 0.064f, ModelKit.Dark(s.Accent, 0.2f), 10);
        }
        return k;
    }

    /// <summary>
    /// Puts the cap on one post, with at as the centre of its top. Nearly all sizes are multiples
    /// of r, so a cap scales with its post.
    /// </summary>
    private static void Ornament(ModelKit k, Style s, Vector3 at, float r)
    {
        switch (s.Cap)
        {
            case Cap.Elbow:
                k.Sphere(at, r * 1.3f, ModelKit.Dark(s.Post, 0.1f), 8, 6);
                break;
            case Cap.Ball:
                // The ball reaches 0.5r below the post's top, so the two overlap without a gap.
                k.Sphere(at + new Vector3(0, r * 1.2f, 0), r * 1.7f, s.Bar, 10, 7);
                break;
            case Cap.Gem:
                k.Sphere(at + new Vector3(0, r * 1.4f, 0), r * 2f, s.Post, 10, 7);
                // At 2.6r up the sphere is still about 1.6r wide, more than the cone's 1.1r, so
                // the gem looks set into it.
                k.Cone(at + new Vector3(0, r * 2.6f, 0), at + new Vector3(0, r * 5.5f, 0), r * 1.1f, s.Accent, 6);
                k.Cone(at + new Vector3(0, r * 2.6f, 0), at + new Vector3(0, r * 1.9f, 0), r * 1.1f, s.Accent, 6);
                break;
            case Cap.Diamond:
                // The two cones share the base circle at 2r and point up and down, which forms the
                // diamond. Height and radius of that circle must be changed in both.
                k.Cone(at + new Vector3(0, r * 2f, 0), at + new Vector3(0, r * 5.5f, 0), r * 2.2f, s.Accent, 6);
                k.Cone(at + new Vector3(0, r * 2f, 0), at, r * 2.2f, s.Bar, 6);
                break;
            case Cap.Ring:
                // The disc's height does not scale with r. The ball above starts at 0.7r, so for r
                // over about 0.085 it would float clear of the disc.
                k.Limb(at, at + new Vector3(0, 0.06f, 0), r * 1.8f, s.Accent, 12);
                k.Sphere(at + new Vector3(0, r * 2f, 0), r * 1.3f, s.Accent, 10, 7);
                break;
            case Cap.Star:
                k.Star(at + new Vector3(0, r * 3.5f, 0), r * 3.2f, r * 1.2f, s.Accent, 5, 0);
                // Joins star and post: the star's lowest tips are about 0.9r up, and this ball
                // fills the space from the post to 2.1r.
                k.Sphere(at + new Vector3(0, r * 0.8f, 0), r * 1.3f, s.Bar, 8, 6);
                break;
            case Cap.Cloud:
                for (int i = 0; i < 4; i++)
                {
                    // Four puffs a quarter turn apart, at heights of 1.5r and 2.3r in turn, keep
                    // the cloud uneven; the larger white one fills the middle.
                    float a = i * MathF.Tau / 4;
                    k.Sphere(at + new Vector3(MathF.Sin(a) * r * 1.8f, r * (1.5f + (i % 2) * 0.8f), MathF.Cos(a) * r * 1.8f), r * 2f, H("#F4F0FF"), 8, 6);
                }
                k.Sphere(at + new Vector3(0, r * 3f, 0), r * 2.2f, Color.White, 8, 6);
                break;
        }
    }
}
