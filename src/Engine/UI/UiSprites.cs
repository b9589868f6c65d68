/*
 * Builds the interface's sprites from shape functions when a property is first read, then returns
 * the same object on later reads. A shape function gives a signed distance for a pixel position,
 * negative inside the shape, so MathF.Min joins shapes, subtracting a number grows one and adding
 * a number shrinks one. A Make method stacks such shapes on a SpriteCanvas and ends with ToSprite.
 * Later fills lie over earlier ones, so the order of calls decides what stays visible.
 */
namespace Engine.UI;

/// <summary>The interface's sprites, drawn in code: a rounded rectangle for slicing, a circle, a close cross and
/// a set of icons. White shapes take the image colour; the icons carry their own colours.</summary>
public static class UiSprites
{
    /// <summary>
    /// Null until the matching property is read; the ??= there stores the result, so the drawing
    /// cost is paid once per sprite.
    /// </summary>
    private static Sprite? rounded, circle, cross, coin, power, paw, gear, book, food, joystickBase, joystickKnob, arrow;

    /// <summary>Rounded rectangle, 24-unit corners, sliced by default in the kit.</summary>
    public static Sprite RoundedRect => rounded ??= MakeRounded();
    public static Sprite Circle => circle ??= MakeCircle();
    public static Sprite Cross => cross ??= MakeCross();
    public static Sprite Coin => coin ??= MakeCoin();
    public static Sprite Power => power ??= MakePower();
    public static Sprite Paw => paw ??= MakePaw();
    public static Sprite Gear => gear ??= MakeGear();
    public static Sprite Book => book ??= MakeBook();
    public static Sprite Food => food ??= MakeFood();
    public static Sprite JoystickBase => joystickBase ??= MakeJoystickBase();
    public static Sprite JoystickKnob => joystickKnob ??= MakeJoystickKnob();
    public static Sprite Arrow => arrow ??= MakeArrow();

    /// <summary>
    /// Enumerating this draws the sprites that have not been read yet. A new sprite has to be added
    /// to this list as well as getting its property, or code that walks the list will miss it.
    /// </summary>
    public static IEnumerable<Sprite> All =>
        [RoundedRect, Circle, Cross, Coin, Power, Paw, Gear, Book, Food, JoystickBase, JoystickKnob, Arrow];

    /// <summary>
    /// Side of the icon canvases in pixels, and the divisor that turns p.Y into a 0 to 1 gradient
    /// position. Most shape coordinates below are literals for 128, so changing it alone would not
    /// scale the drawings.
    /// </summary>
    private const int Icon = 128;
    private static readonly Vector2 Mid = new(Icon / 2f);

    private static Sprite MakeRounded()
    {
        const int size = 96;
        const float radius = 36;
        var c = new SpriteCanvas(size, size);
        // The box is given by its centre and half size, both (48, 48), so it fills the whole
        // 96-pixel canvas. The slice border below is 36 + 2 = 38 per side, which keeps the curves
        // within the corners and leaves 96 - 76 = 20 in the middle to stretch.
        c.Fill(p => SpriteCanvas.RoundedBox(p, new Vector2(size / 2f), new Vector2(size / 2f), radius), Color.White);
        // 1.5 pixels per unit: 24-unit corners drawn from 36 pixels stay smooth on large screens.
        return c.ToSprite("Round", 1.5f, new Vector4(radius + 2));
    }

    /// <summary>
    /// Radius 63 on a 128 canvas leaves one pixel free at the border, so the edge is not cut off.
    /// </summary>
    private static Sprite MakeCircle() =>
        new SpriteCanvas(Icon, Icon).Fill(p => SpriteCanvas.Circle(p, Mid, Icon / 2f - 1), Color.White).ToSprite("Circle");

    private static Sprite MakeCross()
    {
        // With end points at 28 and 100, radius 11 makes the strokes reach from 17 to 111. The
        // sprite's own name is "Close", unlike the property's.
        const float r = 11;
        return new SpriteCanvas(Icon, Icon)
            .Fill(p => MathF.Min(SpriteCanvas.Capsule(p, new(28, 28), new(100, 100), r),
                SpriteCanvas.Capsule(p, new(100, 28), new(28, 100), r)), Color.White)
            .ToSprite("Close");
    }

    private static Sprite MakeCoin()
    {
        var dark = new Color(0.80f, 0.52f, 0.08f);
        var gold = new Color(1f, 0.80f, 0.22f);
        var light = new Color(1f, 0.93f, 0.55f);
        Span<Vector2> star = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten points 36 degrees apart, alternating between radius 30 and 13, give a
            // five-pointed star. Point 0 is at -90 degrees, so it lands at (64, 34); point 1, at
            // -54 degrees, lands at about (71.6, 53.5).
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 30 : 13;
            star[i] = Mid + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        // A lambda cannot capture a Span, so the points are copied to an array for the fill below.
        var starPoints = star.ToArray();
        // The gold face is smaller than the dark disc and moved by -3 in y: the disc spans y 4 to
        // 124 and the face 7 to 115, leaving a rim of 3 pixels on one side and 9 on the other. The
        // star is moved the other way, since subtracting 3 from the sample point shifts the shape
        // by +3.
        return new SpriteCanvas(Icon, Icon)
            .Fill(p => SpriteCanvas.Circle(p, Mid, 60), dark)
            .Fill(p => SpriteCanvas.Circle(p, Mid + new Vector2(0, -3), 54), gold)
            .Fill(p => SpriteCanvas.Ring(p, Mid + new Vector2(0, -3), 43, 2.5f), dark with { A = 0.55f })
            .Fill(p => SpriteCanvas.Polygon(p - new Vector2(0, 3), starPoints), light)
            .Fill(p => SpriteCanvas.Ellipse(p, new Vector2(44, 36), new Vector2(16, 8), -35), Color.White with { A = 0.45f })
            .ToSprite("Coin");
    }

    private static Sprite MakePower()
    {
        Vector2[] bolt = [new(76, 6), new(26, 72), new(60, 72), new(46, 122), new(104, 50), new(68, 50), new(88, 6)];
        // The dark bolt is grown by 6 and must come first, so that only its margin shows around
        // the gradient bolt. The points span y 6 to 122, so the grown shape just reaches 0 and
        // 128.
        return new SpriteCanvas(Icon, Icon)
            .Fill(p => SpriteCanvas.Polygon(p, bolt) - 6, new Color(0.55f, 0.25f, 0.02f))
            .Fill(p => SpriteCanvas.Polygon(p, bolt), p => Color.Lerp(new Color(1f, 0.95f, 0.45f), new Color(1f, 0.62f, 0.1f), p.Y / Icon))
            .ToSprite("Power");
    }

    private static Sprite MakePaw()
    {
        var c = new SpriteCanvas(Icon, Icon);
        // One pad and four toes joined into a single shape. The toes mirror each other about x =
        // 64 (26 and 102, 47 and 81) with opposite angles, so a change on one side needs its twin.
        Func<Vector2, float> shape = p => MathF.Min(
            MathF.Min(SpriteCanvas.Ellipse(p, new(64, 86), new(31, 26)),
                MathF.Min(SpriteCanvas.Ellipse(p, new(26, 58), new(12, 16), -20), SpriteCanvas.Ellipse(p, new(102, 58), new(12, 16), 20))),
            MathF.Min(SpriteCanvas.Ellipse(p, new(47, 30), new(13, 18), -8), SpriteCanvas.Ellipse(p, new(81, 30), new(13, 18), 8)));
        return c.Fill(shape, Color.White).ToSprite("Paw");
    }

    private static Sprite MakeGear()
    {
        var c = new SpriteCanvas(Icon, Icon);
        Func<Vector2, float> teeth = p =>
        {
            float best = float.MaxValue;
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                var d = p - Mid;
                // Turns the sample point back by the tooth's angle, so one box on the x axis
                // serves for eight teeth. For p = (64, 120), d is (0, 56); at i = 2 (90 degrees)
                // local becomes (56, 0), inside the box that spans x 30 to 58.
                var local = new Vector2(d.X * MathF.Cos(a) + d.Y * MathF.Sin(a), -d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
                best = MathF.Min(best, SpriteCanvas.RoundedBox(local, new Vector2(44, 0), new Vector2(14, 11), 4));
            }
            return MathF.Min(best, SpriteCanvas.Circle(p, Mid, 44));
        };
        // The hole is erased after the fill, as it has to cut through the finished body. The teeth
        // reach radius 58, 14 beyond the body's 44.
        return c.Fill(teeth, Color.White).Erase(p => SpriteCanvas.Circle(p, Mid, 18)).ToSprite("Gear");
    }

    private static Sprite MakeBook()
    {
        var cover = new Color(0.30f, 0.55f, 1f);
        // The white pages meet at x = 64, so the spine is drawn after them to cover the seam, and
        // the text lines come last or the pages would hide them.
        return new SpriteCanvas(Icon, Icon)
            .Fill(p => SpriteCanvas.RoundedBox(p, new(64, 66), new(54, 46), 8), cover)
            .Fill(p => SpriteCanvas.RoundedBox(p, new(40, 60), new(24, 38), 4), Color.White)
            .Fill(p => SpriteCanvas.RoundedBox(p, new(88, 60), new(24, 38), 4), Color.White)
            .Fill(p => SpriteCanvas.Capsule(p, new(64, 24), new(64, 104), 3), cover)
            .Fill(p => MathF.Min(SpriteCanvas.Capsule(p, new(28, 46), new(52, 46), 2.5f), SpriteCanvas.Capsule(p, new(28, 62), new(52, 62), 2.5f)),
                cover with { A = 0.45f })
            .Fill(p => MathF.Min(SpriteCanvas.Capsule(p, new(76, 46), new(100, 46), 2.5f), SpriteCanvas.Capsule(p, new(76, 62), new(100, 62), 2.5f)),
                cover with { A = 0.45f })
            .ToSprite("Book");
    }

    private static Sprite MakeFood()
    {
        var red = new Color(0.92f, 0.18f, 0.2f);
        var dark = new Color(0.62f, 0.08f, 0.1f);
        // The dark pair of circles lies under a smaller red pair moved by -3 in y, which leaves a
        // rim of about 1 pixel at low y and 7 at high y. Stem and leaf follow, so they overlap the
        // red.
        return new SpriteCanvas(Icon, Icon)
            .Fill(p => MathF.Min(SpriteCanvas.Circle(p, new(46, 76), 40), SpriteCanvas.Circle(p, new(82, 76), 40)) , dark)
            .Fill(p => MathF.Min(SpriteCanvas.Circle(p, new(46, 73), 36), SpriteCanvas.Circle(p, new(82, 73), 36)), red)
            .Fill(p => SpriteCanvas.Ellipse(p, new(44, 58), new(10, 16), 25), Color.White with { A = 0.5f })
            .Fill(p => SpriteCanvas.Capsule(p, new(64, 40), new(70, 14), 5), new Color(0.45f, 0.28f, 0.12f))
            .Fill(p => SpriteCanvas.Ellipse(p, new(88, 22), new(20, 9), -25), new Color(0.35f, 0.8f, 0.3f))
            .ToSprite("Food");
    }

    private static Sprite MakeJoystickBase() =>
        new SpriteCanvas(Icon, Icon)
            .Fill(p => SpriteCanvas.Circle(p, Mid, 62), Color.White with { A = 0.28f })
            .Fill(p => SpriteCanvas.Ring(p, Mid, 58, 4), Color.White)
            .ToSprite("JoystickBase");

    private static Sprite MakeJoystickKnob() =>
        new SpriteCanvas(Icon, Icon)
            .Fill(p => SpriteCanvas.Circle(p, Mid, 62), p => Color.Lerp(Color.White, new Color(0.78f, 0.8f, 0.86f), p.Y / Icon))
            .Fill(p => SpriteCanvas.Ring(p, Mid, 60, 2), new Color(0.6f, 0.62f, 0.7f))
            .ToSprite("JoystickKnob");

    private static Sprite MakeArrow()
    {
        Vector2[] shape = [new(40, 8), new(88, 8), new(88, 62), new(118, 62), new(64, 120), new(10, 62), new(40, 62)];
        // Adding 1 shrinks the outline by a pixel. The tip is the point (64, 120), so the arrow
        // points toward larger y on the canvas.
        return new SpriteCanvas(Icon, Icon).Fill(p => SpriteCanvas.Polygon(p, shape) + 1, Color.White).ToSprite("Arrow");
    }
}
