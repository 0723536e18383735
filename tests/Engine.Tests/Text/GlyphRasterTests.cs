using Engine.Text;
using Engine.Tests.Graphics;
using Engine.UI;

namespace Engine.Tests.Text;

/// <summary>The glyphs of an atlas as Skia rasterises them, headless: the pen moves by what the layout measures, and the ink lies on the outline.</summary>
public class GlyphRasterTests
{
    private static TrueTypeFont Font => TestFonts.Regular;

    [Theory]
    [InlineData('H', 20)]
    [InlineData('W', 31)]
    [InlineData(' ', 14)]
    // A no-break space has no outline but an advance: it must move the pen as far as it is measured.
    [InlineData('\u00A0', 14)]
    // A combining mark has no advance: it moves the pen by its bitmap's width.
    [InlineData('\u064E', 24)]
    [InlineData('\uFEE0', 27)]
    public void A_glyph_moves_the_pen_as_far_as_the_layout_measures(char c, int size)
    {
        var glyph = GlyphRaster.Rasterise(Font, c, size);

        Assert.Equal(GlyphRaster.Advance(Font, c, size), glyph.Advance);
        Assert.True(glyph.Advance > 0, $"U+{(int)c:X4} does not move the pen");
        Assert.Equal(Fonts.MeasureDrawn(Fonts.ShippedRegular!, c.ToString(), size), glyph.Advance);
    }

    [Fact]
    public void The_ink_of_a_capital_fills_its_stems_and_sits_on_the_baseline()
    {
        const int size = 40;
        var h = GlyphRaster.Rasterise(Font, 'H', size);
        float scale = Font.Scale(size);
        var box = Font.GlyphBox(Font.GlyphIndex('H'));
        int At(int x, int y) => h.Coverage![y * h.Width + x];

        // The bitmap is the outline's whole-pixel box, its bottom on the baseline (H stands on it).
        Assert.Equal((int)MathF.Ceiling(box.XMax * scale) - (int)MathF.Floor(box.XMin * scale), h.Width);
        Assert.Equal((int)(Font.Ascender * scale), h.OffsetY + h.Height);
        // The left stem is solid across its middle rows; the gap between the stems above the bar is empty.
        int stem = (int)MathF.Round((box.XMin + 90) * scale) - h.OffsetX;
        Assert.Equal(255, At(stem, h.Height / 4));
        Assert.Equal(0, At(h.Width / 2, h.Height / 4));
        // Anti-aliased edges: some pixels are partly covered.
        Assert.Contains(h.Coverage!, a => a is > 0 and < 255);
    }
}
