using System.Numerics;

namespace Engine.Tests.Graphics;

public class PainterTests
{
    private static float Alpha(Texture2D t, int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3] / 255f;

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
        Assert.InRange(AlphaSum(t), expected - slack, expected + slack);
        Assert.Equal(1f, Alpha(t, (int)cx, (int)cy), 2);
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
        new Painter(t).Fill(ring, Color.white);
        Assert.Equal(0f, Alpha(t, 20, 20), 2);
        Assert.Equal(1f, Alpha(t, 8, 20), 2);
        Assert.InRange(AlphaSum(t), 799f, 801f);
    }

    [Fact]
    public void OverlappingContoursOfOneDirectionFillOnce()
    {
        var t = new Texture2D(40, 40);
        var p = Path2D.Rect(5, 5, 20, 20).Append(Path2D.Rect(15, 15, 20, 20), Matrix3x2.Identity);
        new Painter(t).Fill(p, Color.white);
        Assert.Equal(1f, Alpha(t, 20, 20), 2);
        Assert.InRange(AlphaSum(t), 699f, 701f);
    }

    [Fact]
    public void StrokeOfALineCoversLengthTimesWidth()
    {
        var t = new Texture2D(100, 40);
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
        Assert.Equal(0.5f, c.g, 1);
        Assert.Equal(1f, c.a, 2);
    }

    [Fact]
    public void LinearGradientRunsBetweenItsEnds()
    {
        var t = new Texture2D(100, 4);
        new Painter(t).FillRect(0, 0, 100, 4, Brush.Linear(new Vector2(0, 0), new Vector2(100, 0), Color.black, Color.white));
        Assert.InRange(t.GetPixel(2, 1).r, 0f, 0.05f);
        Assert.InRange(t.GetPixel(50, 1).r, 0.45f, 0.55f);
        Assert.InRange(t.GetPixel(97, 1).r, 0.95f, 1f);
    }

    [Fact]
    public void ShadowIsSoftAndOffset()
    {
        var t = new Texture2D(60, 60);
        new Painter(t).FillShadow(Path2D.Rect(20, 20, 20, 20), Color.black, new Vector2(5, 5), 3);
        // Centre of the moved square is dark, far outside is clear, the edge is in between.
        Assert.True(Alpha(t, 35, 35) > 0.9f);
        Assert.True(Alpha(t, 10, 10) < 0.01f);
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
        p.RotateAbout(MathF.PI / 2, 20, 20);
        // A bar to the right of the centre ends up below it.
        p.FillRect(22, 18, 14, 4, Color.white);
        Assert.Equal(1f, Alpha(t, 20, 30), 2);
        Assert.Equal(0f, Alpha(t, 30, 20), 2);
    }
}
