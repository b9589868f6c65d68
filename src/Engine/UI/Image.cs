namespace Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal }

/// <summary>Draws a sprite, or plain colour without one. Simple stretches it over the rectangle (or fits it,
/// centred on the pivot, with <see cref="preserveAspect"/>); sliced keeps the sprite's borders at their size
/// and stretches the middle, shrinking the borders when the rectangle is smaller than they are; filled shows
/// the first <see cref="fillAmount"/> of it from the left (or from the right with fill origin 1).</summary>
public sealed class Image : Graphic, ILayoutElement
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public bool preserveAspect;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>0 fills from the left edge, 1 from the right.</summary>
    public int fillOrigin;

    public float fillAmount = 1f;

    private static readonly Rect FullUv = new(0, 0, 1, 1);

    protected internal override void Draw(UiPainter painter, Rect rect)
    {
        switch (type)
        {
            case ImageType.Sliced when sprite != null && sprite.HasBorder:
                DrawSliced(painter, rect, sprite);
                break;
            case ImageType.Filled:
                DrawFilled(painter, rect);
                break;
            default:
                painter.Quad(preserveAspect && sprite != null ? FitAspect(rect, sprite.Size, RectTransform.Pivot) : rect,
                    FullUv, sprite, color);
                break;
        }
    }

    /// <summary>The largest part of <paramref name="rect"/> with the sprite's aspect, placed by the pivot.</summary>
    public static Rect FitAspect(Rect rect, Vector2 spriteSize, Vector2 pivot)
    {
        if (spriteSize.X <= 0 || spriteSize.Y <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        float spriteRatio = spriteSize.X / spriteSize.Y, rectRatio = rect.Width / rect.Height;
        if (spriteRatio > rectRatio)
        {
            float h = rect.Width / spriteRatio;
            return new Rect(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
        }
        float w = rect.Height * spriteRatio;
        return new Rect(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
    }

    /// <summary>Sprite borders in canvas units (left, bottom, right, top), scaled down per axis when the
    /// rectangle is smaller than the two borders together.</summary>
    public static Vector4 AdjustedBorders(Vector4 border, Rect rect)
    {
        float horizontal = border.X + border.Z;
        if (horizontal > 0 && rect.Width < horizontal)
        {
            float k = rect.Width / horizontal;
            border.X *= k;
            border.Z *= k;
        }
        float vertical = border.Y + border.W;
        if (vertical > 0 && rect.Height < vertical)
        {
            float k = rect.Height / vertical;
            border.Y *= k;
            border.W *= k;
        }
        return border;
    }

    private void DrawSliced(UiPainter painter, Rect rect, Sprite s)
    {
        var b = AdjustedBorders(s.BorderUnits, rect);
        var px = s.Border;
        Span<float> xs = [rect.XMin, rect.XMin + b.X, rect.XMax - b.Z, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + b.Y, rect.YMax - b.W, rect.YMax];
        Span<float> us = [0, px.X / s.Width, 1 - px.Z / s.Width, 1];
        Span<float> vs = [0, px.Y / s.Height, 1 - px.W / s.Height, 1];
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            var local = new Rect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
            var uv = new Rect(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]);
            painter.Quad(local, uv, s, color);
        }
    }

    private void DrawFilled(UiPainter painter, Rect rect)
    {
        float amount = Mathx.Clamp01(fillAmount);
        if (amount <= 0) return;
        float w = rect.Width * amount;
        var local = fillOrigin == 1 ? new Rect(rect.XMax - w, rect.Y, w, rect.Height) : new Rect(rect.X, rect.Y, w, rect.Height);
        var uv = fillOrigin == 1 ? new Rect(1 - amount, 0, amount, 1) : new Rect(0, 0, amount, 1);
        painter.Quad(local, uv, sprite, color);
    }

    // ---- layout: the sprite's own size (a sliced sprite asks only for its borders) -----------------

    public float MinWidth => 0;
    public float MinHeight => 0;
    public float PreferredWidth => sprite == null ? 0 : type == ImageType.Sliced ? sprite.BorderUnits.X + sprite.BorderUnits.Z : sprite.Size.X;
    public float PreferredHeight => sprite == null ? 0 : type == ImageType.Sliced ? sprite.BorderUnits.Y + sprite.BorderUnits.W : sprite.Size.Y;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}
