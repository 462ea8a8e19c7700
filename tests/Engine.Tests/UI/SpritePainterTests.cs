/*
 * Checks the software painter behind Sprite.Paint by reading single pixels of small sprites. Each
 * test paints one shape through the callback and probes points well inside, well outside and, for
 * the circle, on the soft edge. Distances are taken from pixel centres, so pixel 7 lies at 7.5.
 * Blending, clipping and registration as a resource are covered as well.
 */
using System.Numerics;
using Timberstead.Engine.Content;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.UI;

namespace Timberstead.Engine.Tests.UI;

public class SpritePainterTests
{
    private static readonly Color Gold = Color.FromBytes(255, 200, 0);

    /// <summary>
    /// Pixels are stored row by row, four bytes each, with alpha last.
    /// </summary>
    private static byte AlphaAt(Sprite s, int x, int y) => s.Pixels[(y * s.Width + x) * 4 + 3];

    [Fact]
    public void AFilledCircleIsSolidInsideClearOutsideAndSoftOnItsEdge()
    {
        var s = Sprite.Paint("coin", 32, 32, p => p.FillCircle(16f, 16f, 10f, Gold));

        Assert.Equal(Gold, s.GetPixel(16, 16));
        Assert.Equal(0, AlphaAt(s, 1, 1));
        Assert.Equal(0, AlphaAt(s, 16, 3));
        // Pixel centres about 8.5, 9.5 and 10.5 from the centre: inside, on the one-pixel edge band, outside it.
        Assert.Equal(255, AlphaAt(s, 16, 7));
        Assert.InRange(AlphaAt(s, 16, 6), 1, 254);
        Assert.Equal(0, AlphaAt(s, 16, 5));
    }

    [Fact]
    public void ARoundedRectLeavesItsCornersClear()
    {
        var s = Sprite.Paint("badge", 40, 20, p => p.FillRoundedRect(0f, 0f, 40f, 20f, 8f, Color.White));

        // The corner pixel's centre is 7.5 from the arc's centre on both axes, about 10.6 away and
        // so beyond the radius of 8. Pixels halfway along the straight edges are fully covered.
        Assert.Equal(0, AlphaAt(s, 0, 0));
        Assert.Equal(0, AlphaAt(s, 39, 19));
        Assert.Equal(255, AlphaAt(s, 20, 0));
        Assert.Equal(255, AlphaAt(s, 0, 10));
        Assert.Equal(255, AlphaAt(s, 20, 10));
    }

    [Fact]
    public void ALineCoversItsStrokeOnly()
    {
        // A width of 4 around y = 10 covers 8 to 12, so rows 9 and 10 are solid while rows 4 and
        // 15 are untouched.
        var s = Sprite.Paint("stroke", 20, 20, p => p.Line(2f, 10f, 18f, 10f, 4f, Color.Black));

        Assert.Equal(255, AlphaAt(s, 10, 9));
        Assert.Equal(255, AlphaAt(s, 10, 10));
        Assert.Equal(0, AlphaAt(s, 10, 4));
        Assert.Equal(0, AlphaAt(s, 10, 15));
    }

    [Fact]
    public void APolygonFillsItsInsideWhateverItsWinding()
    {
        Vector2[] check = { new(2f, 2f), new(8f, 14f), new(18f, 4f) }; // a check mark's triangle, clockwise on screen
        var cw = Sprite.Paint("cw", 20, 20, p => p.FillPolygon(check, Color.White));
        // Reverses the array in place, giving the same triangle with the opposite winding.
        Array.Reverse(check);
        var ccw = Sprite.Paint("ccw", 20, 20, p => p.FillPolygon(check, Color.White));

        foreach (var s in new[] { cw, ccw })
        {
            Assert.Equal(255, AlphaAt(s, 9, 7));
            Assert.Equal(0, AlphaAt(s, 2, 16));
            Assert.Equal(0, AlphaAt(s, 17, 17));
        }

        Assert.Equal(cw.Pixels, ccw.Pixels);
    }

    [Fact]
    public void PaintBlendsOverWhatIsThere()
    {
        // The 0.5 alpha is stored as 128 of 255, so red takes that share and blue keeps the
        // remaining 127; the result stays opaque because the ground was.
        var s = Sprite.Paint("mix", 4, 4, p => p.Clear(new Color(0f, 0f, 1f)).FillRect(0f, 0f, 4f, 4f, new Color(1f, 0f, 0f, 0.5f)));
        var c = s.GetPixel(1, 1);

        Assert.Equal(128f / 255f, c.R, 0.01f);
        Assert.Equal(127f / 255f, c.B, 0.01f);
        Assert.Equal(1f, c.A);

        // Over a clear ground the colour must stay full red, with only alpha carrying the half: it
        // is not darkened towards the empty pixels.
        var onClear = Sprite.Paint("glass", 4, 4, p => p.FillRect(0f, 0f, 4f, 4f, new Color(1f, 0f, 0f, 0.5f))).GetPixel(1, 1);
        Assert.Equal(new Color(1f, 0f, 0f, 128f / 255f), onClear);
    }

    [Fact]
    public void ARingIsHollow()
    {
        // The stroke is centred on the radius and covers distances 9 to 11. Pixel (16, 6) is about
        // 9.5 from the centre, pixel (16, 1) about 14.5.
        var s = Sprite.Paint("ring", 32, 32, p => p.StrokeCircle(16f, 16f, 10f, 2f, Color.White));

        Assert.Equal(0, AlphaAt(s, 16, 16));
        Assert.Equal(255, AlphaAt(s, 16, 6));
        Assert.Equal(0, AlphaAt(s, 16, 1));
    }

    [Fact]
    public void PaintingOutsideTheSpriteIsClipped()
    {
        // Both shapes reach past the sprite's bounds. Pixel (7, 7) is about 16.3 from the circle's
        // centre, inside its radius of 20, and the line only touches rows 3 and 4.
        var s = Sprite.Paint("edge", 8, 8, p => p.FillCircle(-4f, -4f, 20f, Color.White).Line(-10f, 4f, 30f, 4f, 2f, Color.Black));

        Assert.Equal(255, AlphaAt(s, 7, 7));
        Assert.True(s.Version > 0);
    }

    [Fact]
    public void ASpriteRegistersUnderItsResourcePath()
    {
        // Register returns the sprite itself, so the call can be chained and Load must hand back
        // the same instance.
        var s = new Sprite("levelCompleted", 2, 2).Register("Tests/UI/levelCompleted");

        Assert.Same(s, Resources.Load<Sprite>("Tests/UI/levelCompleted"));
    }
}
