/*
 * Paints shapes, strokes, shadows, gradients, images and clips onto small textures and compares
 * the resulting pixels with values worked out from geometry. Two measures carry most tests: the
 * alpha at one pixel, and the sum of alpha over the texture, which equals the covered area for
 * opaque paint. Probes sit clear of edges unless the edge itself is under test, and tolerances
 * allow for curve flattening and rounding to bytes. The last test draws the same seeded pictures
 * on one thread and on several and requires identical bytes.
 */
using System.Numerics;

namespace Engine.Tests.Graphics;

public class PainterTests
{
    private static float Alpha(Texture2D t, int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3] / 255f;

    /// <summary>
    /// A fully opaque pixel adds 1 and a half covered one 0.5, so the sum is an area in pixels that
    /// can be compared with a formula.
    /// </summary>
    private static float AlphaSum(Texture2D t)
    {
        float s = 0;
        for (int i = 3; i < t.Pixels.Length; i += 4) s += t.Pixels[i] / 255f;
        return s;
    }

    [Theory]
    [InlineData(10f, 32f, 32f)]
    [InlineData(3.3f, 20.25f, 17.5f)]
    [InlineData(25f, 40f, 40f)]
    public void CircleCoversItsArea(float r, float cx, float cy)
    {
        var t = new Texture2D(80, 80);
        new Painter(t).FillCircle(cx, cy, r, Color.white);
        float expected = MathF.PI * r * r;
        // Curves are flattened to within a twentieth of a pixel: the error grows with the rim.
        float slack = 2 * MathF.PI * r * 0.06f + 0.5f;
        // For r = 10 the area is about 314.2 and the slack about 4.3.
        Assert.InRange(AlphaSum(t), expected - slack, expected + slack);
        Assert.Equal(1f, Alpha(t, (int)cx, (int)cy), 2);
        // Two pixels beyond the rim is past any softened edge.
        Assert.Equal(0f, Alpha(t, (int)(cx + r + 2), (int)cy), 2);
        // The rim is soft: some pixel on the edge is partly covered.
        bool partial = false;
        for (int y = 0; y < 80; y++)
            for (int x = 0; x < 80; x++) { float a = Alpha(t, x, y); if (a > 0.05f && a < 0.95f) partial = true; }
        Assert.True(partial);
    }

    [Fact]
    public void ShapesPartlyOutsideTheTextureAreClipped()
    {
        var t = new Texture2D(40, 40);
        // Only the quarter from 0 to 20 on both axes lies on the texture, which is 20 x 20 = 400
        // pixels.
        new Painter(t).FillRect(-20, -20, 40, 40, Color.white);
        Assert.InRange(AlphaSum(t), 399f, 401f);
        Assert.Equal(1f, Alpha(t, 0, 0), 2);
        Assert.Equal(0f, Alpha(t, 21, 5), 2);
    }

    [Fact]
    public void ReversedInnerContourMakesAHole()
    {
        var t = new Texture2D(40, 40);
        var ring = Path2D.Rect(5, 5, 30, 30);
        // Inner square wound the other way.
        ring.MoveTo(15, 15).LineTo(15, 25).LineTo(25, 25).LineTo(25, 15).Close();
        // The opposite windings cancel in the middle, leaving 30 x 30 - 10 x 10 = 800 pixels.
        new Painter(t).Fill(ring, Color.white);
        Assert.Equal(0f, Alpha(t, 20, 20), 2);
        Assert.Equal(1f, Alpha(t, 8, 20), 2);
        Assert.InRange(AlphaSum(t), 799f, 801f);
    }

    [Fact]
    public void OverlappingContoursOfOneDirectionFillOnce()
    {
        var t = new Texture2D(40, 40);
        // Both squares wind the same way. Their union is 400 + 400 - 100 = 700 pixels; an even-odd
        // rule would empty the shared 10 x 10 part, which the probe at (20, 20) would catch.
        var p = Path2D.Rect(5, 5, 20, 20).Append(Path2D.Rect(15, 15, 20, 20), Matrix3x2.Identity);
        new Painter(t).Fill(p, Color.white);
        Assert.Equal(1f, Alpha(t, 20, 20), 2);
        Assert.InRange(AlphaSum(t), 699f, 701f);
    }

    [Fact]
    public void StrokeOfALineCoversLengthTimesWidth()
    {
        var t = new Texture2D(100, 40);
        // Butt caps add nothing beyond the end points, so the area is 80 x 4 = 320. The width is
        // split around y = 20, covering rows 18 to 21.
        new Painter(t).Line(10, 20, 90, 20, 4, Color.white, LineCap.Butt);
        Assert.InRange(AlphaSum(t), 80 * 4 * 0.98f, 80 * 4 * 1.02f);
        Assert.Equal(1f, Alpha(t, 50, 19), 2);
        Assert.Equal(0f, Alpha(t, 50, 25), 2);
    }

    [Fact]
    public void HalfTransparentPaintBlendsOverWhatIsThere()
    {
        var t = new Texture2D(10, 10);
        var p = new Painter(t);
        p.Clear(Color.white);
        p.FillRect(0, 0, 10, 10, new Color(1, 0, 0, 0.5f));
        var c = t.GetPixel(5, 5);
        Assert.Equal(1f, c.r, 2);
        // Half of white's green remains under the half opaque red, while alpha stays full because
        // the background was opaque.
        Assert.Equal(0.5f, c.g, 1);
        Assert.Equal(1f, c.a, 2);
    }

    [Fact]
    public void LinearGradientRunsBetweenItsEnds()
    {
        var t = new Texture2D(100, 4);
        // A pixel takes the colour at its centre: column 2 lies at 2.5 / 100 = 0.025, column 50 at
        // 0.505 and column 97 at 0.975.
        new Painter(t).FillRect(0, 0, 100, 4, Brush.Linear(new Vector2(0, 0), new Vector2(100, 0), Color.black, Color.white));
        Assert.InRange(t.GetPixel(2, 1).r, 0f, 0.05f);
        Assert.InRange(t.GetPixel(50, 1).r, 0.45f, 0.55f);
        Assert.InRange(t.GetPixel(97, 1).r, 0.95f, 1f);
    }

    [Fact]
    public void ShadowIsSoftAndOffset()
    {
        var t = new Texture2D(60, 60);
        // The square at 20..40 moves to 25..45 on both axes, so its middle is (35, 35) and its
        // right edge lies at x = 45.
        new Painter(t).FillShadow(Path2D.Rect(20, 20, 20, 20), Color.black, new Vector2(5, 5), 3);
        // Centre of the moved square is dark, far outside is clear, the edge is in between.
        Assert.True(Alpha(t, 35, 35) > 0.9f);
        Assert.True(Alpha(t, 10, 10) < 0.01f);
        // Column 45 begins exactly on the moved edge, where a blur leaves roughly half the weight.
        float edge = Alpha(t, 45, 35);
        Assert.InRange(edge, 0.2f, 0.8f);
        // Blurring keeps the shadow's total weight.
        Assert.InRange(AlphaSum(t), 400 * 0.97f, 400 * 1.03f);
    }

    [Fact]
    public void ClipLimitsDrawingToThePath()
    {
        var t = new Texture2D(40, 40);
        var p = new Painter(t);
        p.Save();
        p.Clip(Path2D.Rect(0, 0, 20, 40));
        p.FillRect(0, 0, 40, 40, Color.white);
        // Restore has to bring back the unclipped state saved above; the second fill proves it by
        // reaching the right half.
        p.Restore();
        Assert.Equal(1f, Alpha(t, 10, 10), 2);
        Assert.Equal(0f, Alpha(t, 30, 10), 2);
        p.FillRect(0, 0, 40, 40, Color.white);
        Assert.Equal(1f, Alpha(t, 30, 10), 2);
    }

    [Fact]
    public void TransformMovesAndRotates()
    {
        var t = new Texture2D(40, 40);
        var p = new Painter(t);
        // With y pointing down, a quarter turn sends an offset (dx, dy) from the centre to (-dy,
        // dx). The bar at x 22..36, y 18..22 therefore lands at x 18..22, y 22..36.
        p.RotateAbout(MathF.PI / 2, 20, 20);
        // A bar to the right of the centre ends up below it.
        p.FillRect(22, 18, 14, 4, Color.white);
        Assert.Equal(1f, Alpha(t, 20, 30), 2);
        Assert.Equal(0f, Alpha(t, 30, 20), 2);
    }

    [Fact]
    public void StrokedRingCoversPerimeterTimesWidth()
    {
        var t = new Texture2D(80, 80);
        new Painter(t).StrokeCircle(40, 40, 25, 3, Color.white);
        // The ring runs from radius 23.5 to 26.5, and the difference of those two discs is exactly
        // perimeter times width, about 471.
        float expected = 2 * MathF.PI * 25 * 3;
        Assert.InRange(AlphaSum(t), expected * 0.97f, expected * 1.03f);
        Assert.Equal(0f, Alpha(t, 40, 40), 2);
        Assert.Equal(1f, Alpha(t, 65, 40), 2);
    }

    [Fact]
    public void ImageIsScaledIntoItsRectangle()
    {
        var src = new Texture2D(2, 2);
        src.SetPixel(0, 0, Color.red); src.SetPixel(1, 0, Color.green);
        src.SetPixel(0, 1, Color.blue); src.SetPixel(1, 1, Color.white);
        var t = new Texture2D(40, 40);
        new Painter(t).DrawImage(src, new Rect(0, 0, 2, 2), new Rect(10, 10, 20, 20));
        // Each source pixel becomes a 10 x 10 block. Column 12 maps to 0.25 in the source, outside
        // the first pixel's centre at 0.5, so even smooth scaling has no neighbour to mix in and
        // exact colours can be expected.
        Assert.Equal(Color.red, t.GetPixel(12, 12));
        Assert.Equal(Color.green, t.GetPixel(27, 12));
        Assert.Equal(Color.blue, t.GetPixel(12, 27));
        Assert.Equal(Color.white, t.GetPixel(27, 27));
        Assert.Equal(0f, Alpha(t, 5, 5));
        Assert.Equal(0f, Alpha(t, 31, 20));
    }

    [Fact]
    public void RadialGradientFadesOutward()
    {
        var t = new Texture2D(60, 60);
        new Painter(t).FillRect(0, 0, 60, 60, Brush.Radial(new Vector2(30, 30), 30, Color.white, Color.black));
        Assert.True(t.GetPixel(30, 30).r > 0.95f);
        // The pixel's centre is about 15.5 from the middle, or 0.52 of the radius, so the
        // brightness is near 0.48.
        Assert.InRange(t.GetPixel(45, 30).r, 0.4f, 0.6f);
        // The corner lies about 42 from the middle, beyond the radius of 30, where the last colour
        // has to continue.
        Assert.True(t.GetPixel(0, 0).r < 0.05f);
    }

    [Theory]
    [InlineData(255, 255, 255)]
    [InlineData(200, 40, 20)]
    [InlineData(10, 120, 250)]
    public void AnEdgePixelKeepsItsStraightColourAndGetsPartialAlpha(byte r, byte g, byte b)
    {
        // The right edge at x = 10.5 covers column 10 by half.
        var t = new Texture2D(20, 4);
        new Painter(t).FillRect(0, 0, 10.5f, 4, Color.FromBytes(r, g, b));
        // Column 10 of row 1, the half covered pixel.
        int i = (1 * t.Width + 10) * 4;
        var px = t.Pixels;
        // Half of 255 is 127.5; the range leaves ten levels or so either way.
        Assert.InRange(px[i + 3], 118, 138);
        // Straight alpha, as the renderer and the kept art read it: the colour is not darkened.
        Assert.InRange(px[i], r - 2, r + 2);
        Assert.InRange(px[i + 1], g - 2, g + 2);
        Assert.InRange(px[i + 2], b - 2, b + 2);
        Assert.Equal(new byte[] { r, g, b, 255 }, px.AsSpan((t.Width + 3) * 4, 4).ToArray());
        // Column 15 is past the shape, so all four of its bytes must still be zero.
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, px.AsSpan((t.Width + 15) * 4, 4).ToArray());
    }

    [Fact]
    public void TranslucentPaintOverTranslucentPixelsBlendsAsStraightAlpha()
    {
        var t = new Texture2D(4, 4);
        // Pixels written by hand before the painter draws are what it blends over.
        for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++) t.SetPixel(x, y, new Color(1, 0, 0, 0.5f));
        new Painter(t).FillRect(0, 0, 4, 4, new Color(0, 0, 1, 0.5f));
        var c = t.GetPixel(2, 2);
        // Over: alpha 0.5 + 0.5 x 0.5; colour (0.25 red + 0.5 blue) / 0.75.
        Assert.Equal(0.75f, c.a, 0.01f);
        Assert.Equal(1 / 3f, c.r, 0.015f);
        Assert.Equal(0f, c.g, 0.01f);
        Assert.Equal(2 / 3f, c.b, 0.015f);
    }

    [Fact]
    public void ClipOpacityAndTransformWorkTogether()
    {
        var t = new Texture2D(60, 60);
        var p = new Painter(t);
        p.Save();
        p.Translate(10, 10);
        // The scale applies inside the translation, so a user coordinate u lands at 10 + 2u.
        p.Scale(2);
        // The clip is taken in the user space in force when it is set: pixels 10..30 across, 10..50 down.
        p.Clip(Path2D.Rect(0, 0, 10, 20));
        // This shift is doubled by the scale already in force, so x now lands at 20 + 2u. The clip
        // set before it must stay where it was.
        p.Translate(5, 0);
        p.Opacity = 0.5f;
        // Drawn at pixels 20..60 across, 10..50 down, half opaque, inside the clip only.
        p.FillRect(0, 0, 20, 20, Color.white);
        p.Restore();
        Assert.Equal(0.5f, Alpha(t, 25, 30), 0.02f);
        // The probes go left of the drawn rectangle, then right of the clip, then below both.
        Assert.Equal(0f, Alpha(t, 15, 30), 0.01f);
        Assert.Equal(0f, Alpha(t, 35, 30), 0.01f);
        Assert.Equal(0f, Alpha(t, 25, 55), 0.01f);
        Assert.Equal(1f, t.GetPixel(25, 30).r, 0.01f);
        // Clip and rectangle overlap in pixels 20..30 across and 10..50 down, which is 400 pixels
        // at half opacity, or 200.
        Assert.InRange(AlphaSum(t), 10 * 40 * 0.5f - 2, 10 * 40 * 0.5f + 2);
        // Restore ended the clip and the opacity.
        p.FillRect(40, 0, 10, 10, Color.white);
        Assert.Equal(1f, Alpha(t, 45, 5), 0.01f);
    }

    [Fact]
    public void NestedClipsIntersect()
    {
        var t = new Texture2D(40, 40);
        var p = new Painter(t);
        p.Clip(Path2D.Rect(0, 0, 30, 40));
        // The second clip narrows the first to 10..30 instead of replacing it; a replacement would
        // let paint through at x = 35.
        p.Clip(Path2D.Rect(10, 0, 30, 40));
        p.FillRect(0, 0, 40, 40, Color.white);
        Assert.Equal(0f, Alpha(t, 5, 20), 0.01f);
        Assert.Equal(1f, Alpha(t, 20, 20), 0.01f);
        Assert.Equal(0f, Alpha(t, 35, 20), 0.01f);
    }

    [Theory]
    [InlineData(6f, 0f)]
    [InlineData(0f, 6f)]
    [InlineData(-6f, -4f)]
    public void ShadowMovesByItsOffsetInPixelsWhateverTheScale(float dx, float dy)
    {
        var t = new Texture2D(80, 80);
        var p = new Painter(t);
        p.Scale(2);
        // The square covers pixels 30..50; its shadow is centred 2 x 20 + offset.
        p.FillShadow(Path2D.Rect(15, 15, 10, 10), Color.black, new Vector2(dx, dy), 2);
        // Gathers the alpha-weighted centre of the shadow, using pixel centres. Blur spreads
        // evenly, so this centre moves by the offset alone.
        float sx = 0, sy = 0, sum = 0;
        for (int y = 0; y < 80; y++)
            for (int x = 0; x < 80; x++) { float a = Alpha(t, x, y); sx += a * (x + 0.5f); sy += a * (y + 0.5f); sum += a; }
        // For dx = 6 the centre must be 46; an offset multiplied by the scale would give 52.
        Assert.Equal(40 + dx, sx / sum, 0.2f);
        Assert.Equal(40 + dy, sy / sum, 0.2f);
        Assert.InRange(sum, 400 * 0.97f, 400 * 1.03f);
    }

    [Fact]
    public void AStrokedShadowGlowsAroundTheOutlineOnly()
    {
        var t = new Texture2D(80, 80);
        // The stroke covers radius 23 to 27. Blurring so thin a band lowers its peak, so the probe
        // on it asks for more than 0.6 and not full alpha.
        new Painter(t).StrokeShadow(Path2D.Circle(40, 40, 25), 4, Color.white, new Vector2(0, 0), 1.5f);
        Assert.True(Alpha(t, 65, 40) > 0.6f);
        Assert.True(Alpha(t, 40, 40) < 0.01f);
        Assert.True(Alpha(t, 2, 2) < 0.01f);
    }

    /// <summary>
    /// Supplies the brushes for the test below. In the first linear one with outer stops, positions
    /// -0.5 and 1.5 on points 20 and 40 put the ends at x = 10 and x = 50. In the last radial one
    /// the centre is position 0, halfway between the stops at -1 and 1, so it starts as an even mix
    /// of red and blue.
    /// </summary>
    public static IEnumerable<object[]> Gradients() => new[]
    {
        new object[] { Brush.Linear(new Vector2(10, 0), new Vector2(50, 20), new Color(1, 0, 0, 1), new Color(0, 0, 1, 0.2f)) },
        // Stops before 0 and past 1 stretch the gradient beyond its two points.
        new object[] { Brush.Linear(new Vector2(20, 0), new Vector2(40, 0), (-0.5f, Color.black), (0.5f, Color.white), (1.5f, Color.red)) },
        new object[] { Brush.Radial(new Vector2(30, 30), 20, (0.2f, Color.white), (0.6f, Color.green), (1f, Color.black.WithAlpha(0.5f))) },
        new object[] { Brush.Radial(new Vector2(20, 40), 15, (-1f, Color.red), (1f, Color.blue), (2f, Color.white)) },
    };

    [Theory]
    [MemberData(nameof(Gradients))]
    public void AGradientFillsEachPixelWithTheBrushColourAtItsCentre(Brush brush)
    {
        var t = new Texture2D(64, 64);
        var p = new Painter(t);
        // Under a transform, so the brush is laid in user space too.
        p.Translate(2, 2);
        // Starting at -2 undoes the translation, so the rectangle covers the whole texture.
        p.FillRect(-2, -2, 64, 64, brush);
        for (int y = 0; y < 64; y += 3)
            for (int x = 0; x < 64; x += 3)
            {
                // The brush itself gives the expected colour. The pixel's centre is x + 0.5, and
                // subtracting the translation turns it into user space.
                var want = brush.At(new Vector2(x + 0.5f - 2, y + 0.5f - 2));
                var got = t.GetPixel(x, y);
                Assert.Equal(want.a, got.a, 0.02f);
                Assert.Equal(want.r, got.r, 0.03f);
                Assert.Equal(want.g, got.g, 0.03f);
                Assert.Equal(want.b, got.b, 0.03f);
            }
    }

    [Fact]
    public void AnImageRegionNeverSamplesBeyondItself()
    {
        var src = new Texture2D(4, 2);
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++) src.SetPixel(x, y, x < 2 ? Color.red : Color.blue);
        var t = new Texture2D(40, 40);
        // The last column maps to about 1.98 in the source, past the centre of the last red pixel
        // at 1.5. Smooth scaling would draw on the blue pixel next to it unless sampling stops at
        // the region's edge.
        new Painter(t).DrawImage(src, new Rect(0, 0, 2, 2), new Rect(0, 0, 40, 40));
        for (int x = 0; x < 40; x++)
        {
            var c = t.GetPixel(x, 20);
            Assert.Equal(0f, c.b, 0.01f);
            Assert.Equal(1f, c.a, 0.01f);
        }
    }

    /// <summary>Shapes, a gradient, shadows, a clip and text: most of what art draws.</summary>
    private static Texture2D Busy(int seed)
    {
        var t = new Texture2D(120, 90);
        var p = new Painter(t);
        // The lines are the only random part, so one seed gives one picture.
        var rnd = new System.Random(seed);
        p.FillShadow(Path2D.RoundedRect(8, 6, 100, 74, 10), new Color(0, 0, 0, 0.3f), new Vector2(0, 2), 2.5f);
        p.FillRoundedRect(8, 6, 100, 74, 10, Brush.Linear(new Vector2(0, 6), new Vector2(0, 80), Color.white, Color.gray));
        p.Save();
        p.Clip(Path2D.Circle(60, 45, 30));
        for (int i = 0; i < 12; i++)
            p.Line(rnd.Next(120), rnd.Next(90), rnd.Next(120), rnd.Next(90), 1 + rnd.Next(4), new Color(rnd.NextSingle(), 0.3f, 0.6f, 0.8f));
        // Ends the circular clip before the text is drawn, and leaves the rotation below to affect
        // the text alone.
        p.Restore();
        p.RotateAbout(0.3f, 60, 45);
        p.DrawText(TestFonts.Regular, "Qg8", 60, 45, 28, Color.black, 0.5f, true);
        return t;
    }

    [Fact]
    public void PaintersOnManyThreadsDrawWhatOneThreadDraws()
    {
        // The reference pictures are finished on one thread before any parallel drawing begins.
        var want = Enumerable.Range(0, 4).Select(s => Busy(s).Pixels).ToArray();
        var got = new byte[32][];
        // Each of the four seeds is drawn eight times. Every call has its own texture and painter
        // and writes only its own slot, so a difference can come only from state shared between
        // painters.
        Parallel.For(0, got.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => got[i] = Busy(i % 4).Pixels);
        for (int i = 0; i < got.Length; i++) Assert.Equal(want[i % 4], got[i]);
        // Different seeds must give different pictures, or a mix-up between threads could go
        // unnoticed.
        Assert.NotEqual(want[0], want[1]);
    }
}
