/*
 * Checks what the UI hands to the renderer: the quads and glyphs, their order, colours, texture
 * coordinates and clip rectangles. Each test builds nodes under the fixture's root, calls Draw and
 * inspects the recorded calls, which come in drawing order, back to front. Expected positions are
 * in a 1920 by 1080 space whose centre is (960, 540) and whose y axis points up, and boxes are
 * placed by their offset from that centre. A recording shows the state at the time of its Draw, so
 * tests that change a node draw again.
 */
using System.Numerics;
using Engine.Text;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class DrawingTests : UiFixture
{
    /// <summary>
    /// W and H subtract along one axis only, so they give a quad's true size just while it is
    /// unrotated.
    /// </summary>
    private static float W(RecordingTarget.QuadCall q) => q.Br.X - q.Bl.X;
    private static float H(RecordingTarget.QuadCall q) => q.Tl.Y - q.Bl.Y;

    [Fact]
    public void AnImageWithoutASpriteIsOnePlainQuadOverItsRectangle()
    {
        var rt = Box(root, "Plain", new Vector2(100, 50), new Vector2(200, 80));
        AddImage(rt).color = new Color(1, 0, 0, 0.5f);
        var q = Assert.Single(Draw().Quads);
        Assert.Null(q.Sprite);
        // The box's centre lies at (1060, 590) and its half size is (100, 40), which gives corners
        // (960, 550) and (1160, 630).
        Assert.Equal(new Vector2(960 + 100 - 100, 540 + 50 - 40), q.Bl);
        Assert.Equal(new Vector2(960 + 100 + 100, 540 + 50 + 40), q.Tr);
        Assert.Equal(new Color(1, 0, 0, 0.5f), q.Color);
    }

    [Fact]
    public void ASlicedSpriteKeepsItsBordersAndShrinksThemInSmallRectangles()
    {
        var sprite = UiSprites.RoundedRect;
        float border = sprite.BorderUnits.X;
        var big = Box(root, "Big", Vector2.Zero, new Vector2(400, 200));
        var img = AddImage(big);
        img.sprite = sprite;
        img.type = ImageType.Sliced;
        var quads = Draw().Quads;
        // Three rows of three, starting at the bottom left and running right: index 0 is the
        // lower-left corner and index 1 the stretched piece beside it.
        Assert.Equal(9, quads.Count);
        Assert.Equal(border, W(quads[0]), 3);       // lower-left corner keeps its size
        Assert.Equal(400 - 2 * border, W(quads[1]), 3);
        // Texture coordinates are the border in sprite pixels divided by the sprite's size. The
        // drawn size above uses BorderUnits instead, so the two must not be mixed up.
        Assert.Equal(new Rect(0, 0, sprite.Border.X / sprite.Width, sprite.Border.Y / sprite.Height), quads[0].Uv);

        // A strip 10 high: the vertical borders shrink to 5 each, the middle row vanishes.
        big.SizeDelta = new Vector2(400, 10);
        quads = Draw().Quads;
        // Two rows of three remain. The 400 width still has room for both side borders, so
        // shrinking applies per axis and the corners keep their full width.
        Assert.Equal(6, quads.Count);
        Assert.Equal(5, H(quads[0]), 3);
        Assert.Equal(border, W(quads[0]), 3);
    }

    /// <summary>
    /// Origin 0 fills from the left and 1 from the right, and the texture is cut along with the
    /// quad. An amount of 0.25 from the right gives a quad 200 wide starting at 1360 - 200 = 1160
    /// and showing 0.75 to 1 of the texture. An amount of 1.5 counts as 1.
    /// </summary>
    [Theory]
    [InlineData(0.62f, 0, 0, 0.62f)]
    [InlineData(0.25f, 1, 0.75f, 1f)]
    [InlineData(1.5f, 0, 0, 1f)]
    public void AFilledImageShowsItsShareFromTheStartEdge(float amount, int origin, float u0, float u1)
    {
        var rt = Box(root, "Bar", Vector2.Zero, new Vector2(800, 60));
        var img = AddImage(rt);
        img.type = ImageType.Filled;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        var q = Assert.Single(Draw().Quads);
        Assert.Equal(800 * MathF.Min(1, amount), W(q), 3);
        // The bar spans x 560 to 1360. The right-hand formula uses the amount unclamped, so rows
        // with origin 1 need an amount of at most 1.
        Assert.Equal(origin == 0 ? 560 : 1360 - 800 * amount, q.Bl.X, 3);
        Assert.Equal(u0, q.Uv.XMin, 4);
        Assert.Equal(u1, q.Uv.XMax, 4);
    }

    [Fact]
    public void AnEmptyFillDrawsNothing()
    {
        var img = AddImage(Box(root, "Bar", Vector2.Zero, new Vector2(800, 60)));
        img.type = ImageType.Filled;
        // A zero share must give no quad at all, not one of zero width.
        img.fillAmount = 0;
        Assert.Empty(Draw().Quads);
    }

    [Fact]
    public void PreserveAspectFitsTheSpriteCentredOnThePivot()
    {
        var rt = Box(root, "Icon", Vector2.Zero, new Vector2(300, 100));
        var img = AddImage(rt);
        img.sprite = UiSprites.Coin; // square
        img.preserveAspect = true;
        var q = Assert.Single(Draw().Quads);
        // Height is the tighter limit, so the square becomes 100 by 100. With the pivot in the
        // middle its left edge moves in from 810 to 910.
        Assert.Equal(100, W(q), 3);
        Assert.Equal(960 - 50, q.Bl.X, 3);
    }

    [Fact]
    public void AnOutlineDrawsFourOffsetCopiesBeneathInItsColour()
    {
        var rt = Box(root, "Window", Vector2.Zero, new Vector2(100, 100));
        AddImage(rt).color = new Color(1, 1, 1, 0.5f);
        var outline = rt.GameObject.AddComponent<Outline>();
        outline.effectColor = new Color(1, 0, 0, 0.9f);
        outline.effectDistance = new Vector2(4, -4);
        var quads = Draw().Quads;
        Assert.Equal(5, quads.Count);
        // (910, 490) is the lower-left corner of the image itself. Comparing sets checks the four
        // sign combinations of the distance without fixing their order.
        var offsets = quads.Take(4).Select(q => q.Bl - new Vector2(910, 490)).ToHashSet();
        Assert.Equal(new HashSet<Vector2> { new(4, -4), new(4, 4), new(-4, -4), new(-4, 4) }, offsets);
        // The outline's alpha is multiplied by the image's: 0.9 * 0.5 = 0.45. Opaque blue below
        // therefore comes out at 0.5.
        Assert.All(quads.Take(4), q => Assert.Equal(new Color(1, 0, 0, 0.45f), q.Color));
        Assert.Equal(new Color(1, 1, 1, 0.5f), quads[4].Color);
        // The colour can change at run time.
        outline.effectColor = Color.Blue;
        Assert.Equal(new Color(0, 0, 1, 0.5f), Draw().Quads[0].Color);
    }

    [Fact]
    public void SiblingOrderIsDrawingOrder()
    {
        var a = Box(root, "A", Vector2.Zero, new Vector2(100, 100));
        AddImage(a).color = Color.Red;
        var b = Box(root, "B", Vector2.Zero, new Vector2(100, 100));
        AddImage(b).color = Color.Blue;
        Assert.Equal([Color.Red, Color.Blue], Draw().Quads.Select(q => q.Color));
        // Both boxes cover the same area, so moving B to the front of the sibling list puts it
        // underneath.
        b.SetAsFirstSibling();
        Assert.Equal([Color.Blue, Color.Red], Draw().Quads.Select(q => q.Color));
    }

    [Fact]
    public void MasksClipTheirChildrenAndNestedMasksClipToTheOverlap()
    {
        var outer = Box(root, "Outer", Vector2.Zero, new Vector2(400, 400));
        // The mask nodes have no image, so the three quads below come from the three small boxes.
        // InOuter is created after Inner and is thus drawn after Inner's child.
        outer.GameObject.AddComponent<Mask>();
        var inner = Box(outer, "Inner", new Vector2(150, 0), new Vector2(200, 100));
        inner.GameObject.AddComponent<Mask>();
        AddImage(Box(outer, "InOuter", Vector2.Zero, new Vector2(10, 10)));
        AddImage(Box(inner, "InInner", Vector2.Zero, new Vector2(10, 10)));
        AddImage(Box(root, "Outside", Vector2.Zero, new Vector2(10, 10)));
        var quads = Draw().Quads;
        // Drawing order: the inner mask's child, then the outer mask's, then the unmasked one.
        // Inner spans x 1010..1210; the outer mask ends at 1160.
        Assert.Equal(new Rect(1010, 490, 150, 100), quads[0].Clip);
        // Outer is 400 wide around the centre, hence 760 to 1160 across and 340 to 740 up. The
        // overlap with Inner is therefore 150 wide, not 200.
        Assert.Equal(new Rect(760, 340, 400, 400), quads[1].Clip);
        Assert.Null(quads[2].Clip);
    }

    [Fact]
    public void CanvasGroupsMultiplyAlphaDownTheTree()
    {
        var outer = Box(root, "Outer", Vector2.Zero, new Vector2(100, 100));
        outer.GameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = Box(outer, "Inner", Vector2.Zero, new Vector2(50, 50));
        inner.GameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        AddImage(inner, alpha: 0.8f);
        var q = Assert.Single(Draw().Quads);
        // 0.5 * 0.5 * 0.8 = 0.2: both groups and the image's own alpha multiply.
        Assert.Equal(0.2f, q.Color.A, 4);
        outer.GameObject.GetComponent<CanvasGroup>()!.alpha = 0;
        // At a total alpha of 0 the image is skipped and not recorded as an invisible quad.
        Assert.Empty(Draw().Quads);
    }

    [Fact]
    public void InactiveNodesAndDisabledGraphicsAreNotDrawn()
    {
        var a = Box(root, "A", Vector2.Zero, new Vector2(100, 100));
        var img = AddImage(a);
        AddImage(Box(a, "Child", Vector2.Zero, new Vector2(10, 10)));
        // Switching off the node hides its child too. Disabling only the image, as below, leaves
        // the child drawn, so one quad remains.
        a.GameObject.SetActive(false);
        Assert.Empty(Draw().Quads);
        a.GameObject.SetActive(true);
        img.Enabled = false;
        Assert.Single(Draw().Quads);
    }

    [Fact]
    public void ATextDrawsItsOutlineBeneathItsLettersInItsColours()
    {
        var rt = Box(root, "Text", Vector2.Zero, new Vector2(600, 100));
        var label = rt.GameObject.AddComponent<Label>();
        label.text = "Hi <color=#FFD54A>You</color>";
        label.fontSize = 40;
        label.color = new Color(1, 1, 1, 0.5f);
        label.material = new TextMaterial { outlineColor = Color.Black };
        var glyphs = Draw().Glyphs;
        // "Hi You" has five visible letters, since neither the space nor the tags are drawn. Each
        // letter appears twice: five outline glyphs first, then the five fills, so index 5 is "H"
        // and index 7 is "Y".
        Assert.Equal(10, glyphs.Count);
        Assert.All(glyphs.Take(5), g => Assert.True(g.Outline));
        Assert.All(glyphs.Skip(5), g => Assert.False(g.Outline));
        Assert.Equal(new Color(1, 1, 1, 0.5f), glyphs[5].Color);
        var gold = Color.FromHex("#FFD54A");
        // The tag replaces the colour but the label's alpha of 0.5 still applies, as it does to
        // the black outline.
        Assert.Equal(gold with { A = 0.5f }, glyphs[7].Color);
        Assert.Equal(new Color(0, 0, 0, 0.5f), glyphs[0].Color);
    }

    [Theory]
    [InlineData(TextAlign.Left, 0f)]
    [InlineData(TextAlign.Center, 0.5f)]
    [InlineData(TextAlign.Right, 1f)]
    public void TextAlignsInsideItsMargins(TextAlign align, float factor)
    {
        var rt = Box(root, "Text", Vector2.Zero, new Vector2(600, 100));
        var label = rt.GameObject.AddComponent<Label>();
        label.text = "AB";
        label.fontSize = 40;
        label.alignment = align;
        // X is the left margin and Z the right one.
        label.margin = new Vector4(36, 0, 120, 0);
        var glyphs = Draw().Glyphs;
        var m = FontMetrics.Approximate;
        float width = m.Advance('A', 40) + m.Advance('B', 40);
        // The text area starts at 696 and is 444 wide. The factor is the share of spare width
        // placed before the text: none, half or all of it.
        float left = 960 - 300 + 36, inner = 600 - 36 - 120;
        Assert.Equal(left + (inner - width) * factor, glyphs[0].Origin.X, 2);
        // Vertically centred: the line's box is centred in the rectangle.
        float lineHeight = m.LineHeight(40);
        // The line's top is half a line height above 540, and the baseline lies one ascent below
        // that top.
        Assert.Equal(540 + lineHeight / 2 - m.Ascent(40), glyphs[0].Origin.Y, 2);
    }

    [Fact]
    public void TopLeftTextStartsAtTheTopCorner()
    {
        var rt = Box(root, "Text", Vector2.Zero, new Vector2(600, 100));
        var label = rt.GameObject.AddComponent<Label>();
        label.text = "2x Cash 4:59\n2x Training 1:00";
        label.fontSize = 28;
        label.alignment = TextAlign.TopLeft;
        var glyphs = Draw().Glyphs;
        var m = FontMetrics.Approximate;
        // The box spans 660 to 1260 across and 490 to 590 up, so (660, 590) is its upper-left
        // corner.
        Assert.Equal(660, glyphs[0].Origin.X, 2);
        Assert.Equal(590 - m.Ascent(28), glyphs[0].Origin.Y, 2);
        // The first line holds no capital "T", so this finds the one in "Training". Its baseline
        // is one line height lower.
        var second = glyphs.First(g => g.Codepoint == 'T');
        Assert.Equal(590 - m.LineHeight(28) - m.Ascent(28), second.Origin.Y, 2);
    }
}
