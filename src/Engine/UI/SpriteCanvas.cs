namespace Engine.UI;

/// <summary>Paints antialiased shapes from signed distance functions (negative inside, in pixels) into a
/// picture, layer over layer, and turns it into a <see cref="Sprite"/>. Transparent pixels next to a shape keep
/// its colour so filtering at the edges does not darken it.</summary>
public sealed class SpriteCanvas
{
    private readonly int width, height;
    private readonly float[] premul; // r, g, b, a premultiplied
    private readonly float[] edge;   // colour for transparent pixels near a shape

    public SpriteCanvas(int width, int height)
    {
        this.width = width;
        this.height = height;
        premul = new float[width * height * 4];
        edge = new float[width * height * 3];
        Array.Fill(edge, 1f);
    }

    public int Width => width;
    public int Height => height;

    /// <summary>Fills the shape in a colour. Coordinates have y down from the top-left corner, in pixels; the
    /// centre of pixel (i, j) is (i + 0.5, j + 0.5).</summary>
    public SpriteCanvas Fill(Func<Vector2, float> distance, Color color)
    {
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            float d = distance(new Vector2(x + 0.5f, y + 0.5f));
            int i = (y * width + x) * 4;
            if (d < 2.5f && premul[i + 3] <= 0)
            {
                int e = (y * width + x) * 3;
                edge[e] = color.R;
                edge[e + 1] = color.G;
                edge[e + 2] = color.B;
            }
            float coverage = Mathx.Clamp01(0.5f - d) * color.A;
            if (coverage <= 0) continue;
            float keep = 1 - coverage;
            premul[i] = color.R * coverage + premul[i] * keep;
            premul[i + 1] = color.G * coverage + premul[i + 1] * keep;
            premul[i + 2] = color.B * coverage + premul[i + 2] * keep;
            premul[i + 3] = coverage + premul[i + 3] * keep;
        }
        return this;
    }

    /// <summary>Fills a shape with a colour that varies over the picture (shading).</summary>
    public SpriteCanvas Fill(Func<Vector2, float> distance, Func<Vector2, Color> color)
    {
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float d = distance(p);
            if (d >= 2.5f) continue;
            var c = color(p);
            int i = (y * width + x) * 4;
            if (premul[i + 3] <= 0)
            {
                int e = (y * width + x) * 3;
                edge[e] = c.R;
                edge[e + 1] = c.G;
                edge[e + 2] = c.B;
            }
            float coverage = Mathx.Clamp01(0.5f - d) * c.A;
            if (coverage <= 0) continue;
            float keep = 1 - coverage;
            premul[i] = c.R * coverage + premul[i] * keep;
            premul[i + 1] = c.G * coverage + premul[i + 1] * keep;
            premul[i + 2] = c.B * coverage + premul[i + 2] * keep;
            premul[i + 3] = coverage + premul[i + 3] * keep;
        }
        return this;
    }

    /// <summary>Cuts a shape out of everything painted so far.</summary>
    public SpriteCanvas Erase(Func<Vector2, float> distance)
    {
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            float coverage = Mathx.Clamp01(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)));
            if (coverage <= 0) continue;
            int i = (y * width + x) * 4;
            for (int k = 0; k < 4; k++) premul[i + k] *= 1 - coverage;
        }
        return this;
    }

    public Sprite ToSprite(string name, float pixelsPerUnit = 1f, Vector4 border = default)
    {
        var bytes = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            int i = p * 4;
            float a = premul[i + 3];
            if (a > 0.0001f)
            {
                bytes[i] = Color.ToByte(premul[i] / a);
                bytes[i + 1] = Color.ToByte(premul[i + 1] / a);
                bytes[i + 2] = Color.ToByte(premul[i + 2] / a);
            }
            else
            {
                bytes[i] = Color.ToByte(edge[p * 3]);
                bytes[i + 1] = Color.ToByte(edge[p * 3 + 1]);
                bytes[i + 2] = Color.ToByte(edge[p * 3 + 2]);
            }
            bytes[i + 3] = Color.ToByte(a);
        }
        return new Sprite(name, width, height, bytes, pixelsPerUnit, border);
    }

    // ---- distance functions (pixels) --------------------------------------------------------------

    public static float Circle(Vector2 p, Vector2 center, float radius) => Vector2.Distance(p, center) - radius;

    public static float Ring(Vector2 p, Vector2 center, float radius, float halfWidth) =>
        MathF.Abs(Vector2.Distance(p, center) - radius) - halfWidth;

    /// <summary>A box given by its centre and half size, with rounded corners.</summary>
    public static float RoundedBox(Vector2 p, Vector2 center, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - center) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    /// <summary>A line from a to b with round ends.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Mathx.Clamp01(Vector2.Dot(pa, ba) / MathF.Max(1e-6f, ba.LengthSquared()));
        return (pa - ba * h).Length() - radius;
    }

    /// <summary>An ellipse (approximate distance, exact on the outline).</summary>
    public static float Ellipse(Vector2 p, Vector2 center, Vector2 radii, float rotationDegrees = 0)
    {
        var d = p - center;
        if (rotationDegrees != 0)
        {
            float r = -rotationDegrees * Mathx.Deg2Rad, c = MathF.Cos(r), s = MathF.Sin(r);
            d = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        }
        var n = d / radii;
        float len = n.Length();
        if (len < 1e-6f) return -MathF.Min(radii.X, radii.Y);
        var grad = d / (radii * radii);
        return (len - 1) * len / MathF.Max(1e-6f, grad.Length());
    }

    /// <summary>A polygon given by its corners in order.</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float sign = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Mathx.Clamp01(Vector2.Dot(w, e) / MathF.Max(1e-6f, e.LengthSquared()));
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }
}
