namespace ZOQ;

/// <summary>The ranch's own props: the pen, the plot sign, a direction post and the throw pad.</summary>
public static class RanchModels
{
    /// <summary>The pen's ground size at scale 1 (x width, z depth); the base's pen size must match it.</summary>
    public static readonly Vector2 PenSize = new(15f, 19f);
    /// <summary>Width of the opening in the fence on the pen's −z side.</summary>
    public const float GateWidth = 3f;

    private static Color H(string hex) => Color.FromHex(hex);
    private static readonly Color Post = H("#B9763E");
    private static readonly Color Rail = H("#E2A35E");
    private static readonly Color Cap = H("#8C5530");
    private static readonly Color Floor = H("#E6C98E");
    private static readonly Color Hay = H("#F2D256");
    private static readonly Color White = H("#FFFDF6");

    public static GameObject? Build(string name) => name switch
    {
        "pen" => ModelLibrary.Single("Pen", "ranch/pen", Pen, faceted: false),
        "plot_sign" => ModelLibrary.Single("PlotSign", "ranch/plot_sign", PlotSign),
        "sign_post" => ModelLibrary.Single("SignPost", "ranch/sign_post", SignPost),
        "throw_pad" => ModelLibrary.Single("ThrowPad", "ranch/throw_pad", ThrowPad, castShadows: false),
        _ => null,
    };

    /// <summary>A fenced pen of <see cref="PenSize"/> centred on the origin: a sandy floor, posts and two rails on
    /// every side, a gate gap on −z with taller posts, and hay, a trough and a feed bowl in the corners (within the
    /// margin the animals keep from the fence).</summary>
    private static ModelKit Pen(ModelKit k)
    {
        float hw = PenSize.X * 0.5f, hd = PenSize.Y * 0.5f;
        k.Box(new Vector3(0, 0.03f, 0), new Vector3(PenSize.X - 0.1f, 0.06f, PenSize.Y - 0.1f), Floor);
        // Darker patches of trodden ground and little grass tufts break up the floor.
        (float x, float z, float r)[] patches = [(-3.5f, 4f, 2.2f), (3f, -2.5f, 2.6f), (-1.5f, -6f, 1.8f), (4.5f, 6f, 1.5f)];
        foreach (var (x, z, r) in patches)
            k.Ellipsoid(new Vector3(x, 0.055f, z), new Vector3(r, 0.01f, r * 0.8f), ModelKit.Dark(Floor, 0.07f), 12, 3);
        (float x, float z)[] tufts = [(-5.5f, -7.5f), (5.8f, 2f), (-6f, 3.5f), (2f, 8f), (0.5f, -3f), (-2.5f, 1f)];
        foreach (var (x, z) in tufts)
            for (int i = 0; i < 3; i++)
                k.Cone(new Vector3(x + (i - 1) * 0.12f, 0.05f, z), new Vector3(x + (i - 1) * 0.2f, 0.4f, z + (i % 2) * 0.06f), 0.06f, H("#7CC44E"), 4);

        const float railLow = 0.45f, railHigh = 0.95f, postH = 1.25f;
        float gate = GateWidth * 0.5f;
        // Sides as segments between posts; the −z side leaves the gate open.
        Side(k, new Vector3(-hw, 0, -hd), new Vector3(-hw, 0, hd), railLow, railHigh, postH);
        Side(k, new Vector3(hw, 0, -hd), new Vector3(hw, 0, hd), railLow, railHigh, postH);
        Side(k, new Vector3(-hw, 0, hd), new Vector3(hw, 0, hd), railLow, railHigh, postH);
        Side(k, new Vector3(-hw, 0, -hd), new Vector3(-gate, 0, -hd), railLow, railHigh, postH);
        Side(k, new Vector3(gate, 0, -hd), new Vector3(hw, 0, -hd), railLow, railHigh, postH);
        // Gate posts with a crossbeam and lanterns.
        for (int s = -1; s <= 1; s += 2)
        {
            var p = new Vector3(s * gate, 0, -hd);
            k.Box(p + new Vector3(0, 1.25f, 0), new Vector3(0.32f, 2.5f, 0.32f), Post);
            k.Box(p + new Vector3(0, 2.55f, 0), new Vector3(0.42f, 0.12f, 0.42f), Cap);
            k.Sphere(p + new Vector3(s * 0.25f, 2.1f, -0.1f), 0.12f, H("#FFE07A"), 8, 5);
        }
        k.Box(new Vector3(0, 2.35f, -hd), new Vector3(GateWidth + 0.6f, 0.2f, 0.24f), Rail);

        // Hay bales in the far corners, a water trough on the right, a feed bowl on the left.
        HayBale(k, new Vector3(-hw + 0.75f, 0, hd - 0.75f), 0);
        HayBale(k, new Vector3(-hw + 1.9f, 0, hd - 0.65f), 90);
        HayBale(k, new Vector3(-hw + 0.8f, 0.62f, hd - 0.8f), 10);
        HayBale(k, new Vector3(hw - 0.75f, 0, hd - 0.75f), 90);
        k.Box(new Vector3(hw - 0.6f, 0.3f, 1f), new Vector3(0.7f, 0.5f, 2.6f), H("#8C9099"));
        k.Box(new Vector3(hw - 0.6f, 0.5f, 1f), new Vector3(0.5f, 0.08f, 2.4f), H("#5CC8F0"));
        k.Limb(new Vector3(-hw + 0.7f, 0.05f, -2f), new Vector3(-hw + 0.7f, 0.3f, -2f), 0.45f, 0.55f, H("#E0553A"), 14);
        k.Disc(new Vector3(-hw + 0.7f, 0.3f, -2f), 0.45f, 0.04f, H("#FFB84A"), 14);
        return k;
    }

    /// <summary>Posts about every two units from <paramref name="a"/> to <paramref name="b"/> with two rails between.</summary>
    private static void Side(ModelKit k, Vector3 a, Vector3 b, float low, float high, float postH)
    {
        float len = Vector3.Distance(a, b);
        int n = Math.Max(1, (int)MathF.Round(len / 2.1f));
        for (int i = 0; i <= n; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)n);
            k.Box(p + new Vector3(0, postH * 0.5f, 0), new Vector3(0.22f, postH, 0.22f), Post);
            k.Box(p + new Vector3(0, postH + 0.04f, 0), new Vector3(0.28f, 0.08f, 0.28f), Cap);
        }
        var up = Vector3.UnitY;
        k.Beam(a + up * low, b + up * low, 0.16f, 0.1f, Rail);
        k.Beam(a + up * high, b + up * high, 0.16f, 0.1f, Rail);
    }

    private static void HayBale(ModelKit k, Vector3 at, float yaw)
    {
        k.Box(at + new Vector3(0, 0.31f, 0), new Vector3(1.05f, 0.62f, 0.7f), Hay, new Vector3(0, yaw, 0));
        var rot = Mathx.Euler(0, yaw, 0);
        for (int s = -1; s <= 1; s += 2)
            k.Box(at + new Vector3(0, 0.31f, 0) + Vector3.Transform(new Vector3(s * 0.28f, 0, 0), rot), new Vector3(0.06f, 0.64f, 0.72f), H("#C89A30"), new Vector3(0, yaw, 0));
    }

    /// <summary>A wide board on two posts, its face toward −z, with a coloured frame and a roof trim.</summary>
    private static ModelKit PlotSign(ModelKit k)
    {
        for (int s = -1; s <= 1; s += 2)
        {
            k.Box(new Vector3(s * 1.2f, 1.1f, 0.05f), new Vector3(0.2f, 2.2f, 0.2f), Post);
            k.Box(new Vector3(s * 1.2f, 2.28f, 0.05f), new Vector3(0.26f, 0.1f, 0.26f), Cap);
        }
        k.Box(new Vector3(0, 1.45f, 0), new Vector3(2.6f, 1.4f, 0.12f), H("#2F8F4E"));
        k.Box(new Vector3(0, 1.45f, -0.05f), new Vector3(2.35f, 1.15f, 0.06f), White);
        k.Box(new Vector3(0, 2.2f, 0), new Vector3(2.8f, 0.14f, 0.3f), H("#D9463A"));
        // A little grass mound at each foot.
        for (int s = -1; s <= 1; s += 2)
            k.Ellipsoid(new Vector3(s * 1.2f, 0, 0.05f), new Vector3(0.35f, 0.12f, 0.35f), H("#6BBF45"), 8, 4);
        return k;
    }

    /// <summary>A post with two arrow boards.</summary>
    private static ModelKit SignPost(ModelKit k)
    {
        k.Box(new Vector3(0, 1f, 0), new Vector3(0.16f, 2f, 0.16f), Post);
        Arrow(k, new Vector3(0.45f, 1.6f, 0), 1f, H("#F2C14E"));
        Arrow(k, new Vector3(-0.4f, 1.15f, 0), -1f, H("#7FD8FF"));
        return k;
    }

    private static void Arrow(ModelKit k, Vector3 at, float dir, Color c)
    {
        k.Box(at, new Vector3(0.9f, 0.3f, 0.08f), c);
        var tip = at + new Vector3(dir * 0.45f, 0, 0);
        k.Box(tip + new Vector3(dir * 0.08f, 0, 0), new Vector3(0.2f, 0.2f, 0.08f), c, new Vector3(0, 0, 45));
    }

    /// <summary>A round pad the thrower stands on: striped rim, target rings and a big arrow pointing down the lane (+z).</summary>
    private static ModelKit ThrowPad(ModelKit k)
    {
        k.Disc(new Vector3(0, 0.06f, 0), 1.6f, 0.12f, H("#3A4A6A"), 24);
        for (int i = 0; i < 12; i++)
        {
            float a0 = i * MathF.Tau / 12, a1 = (i + 0.5f) * MathF.Tau / 12;
            var p0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var p1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            k.Beam(p0 * 1.5f + new Vector3(0, 0.13f, 0), p1 * 1.5f + new Vector3(0, 0.13f, 0), 0.05f, 0.18f, H("#FFD54A"));
        }
        k.Disc(new Vector3(0, 0.13f, 0), 1.3f, 0.02f, White, 24);
        k.Disc(new Vector3(0, 0.145f, 0), 1.0f, 0.02f, H("#FF5A4E"), 24);
        k.Disc(new Vector3(0, 0.16f, 0), 0.65f, 0.02f, White, 24);
        // The arrow: a shaft and a head, lying flat and pointing along +z.
        k.Box(new Vector3(0, 0.18f, -0.15f), new Vector3(0.3f, 0.03f, 0.9f), H("#4FA8FF"));
        k.Box(new Vector3(0, 0.18f, 0.45f), new Vector3(0.45f, 0.03f, 0.45f), H("#4FA8FF"), new Vector3(0, 45, 0));
        return k;
    }
}
