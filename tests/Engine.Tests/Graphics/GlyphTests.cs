/*
 * Draws single glyphs with a real font onto a small texture and checks the alpha left behind, then
 * reads outlines straight from the font to check contour counts, curve points, composites and bad
 * indices. The drawing tests go through one helper that centres the text, so their probe
 * coordinates are relative to the texture's middle. The last test edits the font's bytes in
 * memory, parses them again and expects an empty outline rather than an exception.
 */
using Engine.Text;

namespace Engine.Tests.Graphics;

public class GlyphTests
{
    private static TrueTypeFont Font => TestFonts.Regular;

    /// <summary>
    /// The text is anchored at the texture's centre at 0.8 of its size, so the default is a 51.2
    /// pixel font around (32, 32). The fixed coordinates in the tests hold only for that default.
    /// </summary>
    private static Texture2D Render(string text, int size = 64)
    {
        var t = new Texture2D(size, size);
        new Painter(t).DrawText(Font, text, size / 2f, size / 2f, size * 0.8f, Color.white, align: 0.5f, centreInk: true);
        return t;
    }

    /// <summary>
    /// Pixels are four bytes each, row by row, with alpha last; the result is scaled to 0..1.
    /// </summary>
    private static float A(Texture2D t, int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3] / 255f;

    [Fact]
    public void CapitalIIsAVerticalBar()
    {
        var t = Render("I");
        int inked = 0, cols = 0;
        for (int x = 0; x < 64; x++)
        {
            bool any = false;
            for (int y = 0; y < 64; y++) if (A(t, x, y) > 0.5f) { any = true; inked++; }
            if (any) cols++;
        }
        // Narrow and tall: a few columns, each filled over most of the letter height.
        Assert.InRange(cols, 3, 10);
        for (int y = 22; y < 42; y++) Assert.True(A(t, 32, y) > 0.9f, $"row {y}");
        // More than 25 inked pixels per counted column on average rules out a short or broken bar.
        Assert.True(inked > cols * 25);
    }

    [Fact]
    public void CapitalOHasAnEmptyCentre()
    {
        var t = Render("O");
        Assert.True(A(t, 32, 32) < 0.05f);
        // The ring is there on both sides of the centre.
        Assert.Contains(Enumerable.Range(0, 30), x => A(t, x, 32) > 0.9f);
        // Range takes a start and a count, so this scans columns 34 to 63.
        Assert.Contains(Enumerable.Range(34, 30), x => A(t, x, 32) > 0.9f);
    }

    [Fact]
    public void SpaceHasNoOutlineAndLettersHaveQuadraticContours()
    {
        Assert.Empty(Font.GlyphContours(Font.GlyphIndex(' ')));
        var o = Font.GlyphContours(Font.GlyphIndex('O'));
        Assert.Equal(2, o.Count);
        // An off-curve point is a quadratic control point, so a round letter must have some.
        Assert.Contains(o[0], p => !p.OnCurve);
    }

    [Fact]
    public void CompositeGlyphIsBuiltFromItsParts()
    {
        // An accented letter is usually a composite of the base letter and the accent.
        int e = Font.GlyphIndex('e'), eAcute = Font.GlyphIndex('é');
        var plain = Font.GlyphContours(e);
        var accented = Font.GlyphContours(eAcute);
        Assert.True(accented.Count > plain.Count);
        var box = Font.GlyphBox(eAcute);
        float top = accented.SelectMany(c => c).Max(p => p.Y);
        // Heights are in font units, not pixels: the accent has to rise clearly above the plain
        // letter, and the next check ties that top to the glyph's stored box.
        Assert.True(top > Font.GlyphContours(e).SelectMany(c => c).Max(p => p.Y) + 100);
        Assert.InRange(top, box.YMax - 2, box.YMax + 2);
    }

    [Fact]
    public void SuitSymbolsAreDrawn()
    {
        var t = Render("\u2665");
        float sum = 0;
        // Starts at the first alpha byte and steps a whole pixel, giving the inked area in pixels.
        for (int i = 3; i < t.Pixels.Length; i += 4) sum += t.Pixels[i] / 255f;
        Assert.True(sum > 300);
    }

    [Fact]
    public void OutOfRangeGlyphsHaveNoOutline()
    {
        Assert.Empty(Font.GlyphContours(-1));
        // Ten past the count is beyond the last valid index, which is the count minus one.
        Assert.Empty(Font.GlyphContours(Font.GlyphCount + 10));
    }

    [Theory]
    [InlineData(12)]
    [InlineData(30)]
    [InlineData(-6)]
    public void GlyphCutShortHasNoOutline(int keep)
    {
        var bytes = File.ReadAllBytes(TestFonts.Find("DejaVuSans.ttf"));
        var font = new TrueTypeFont(bytes);
        int a = font.GlyphIndex('A');
        Assert.NotEmpty(font.GlyphContours(a));
        // Move the start of the next glyph so that 'A' ends early (long offsets: 4 bytes each).
        int loca = Table(bytes, "loca");
        // Entry a + 1 is both the end of glyph a and the start of the next one, so lowering it
        // shortens 'A' without touching its data.
        int at = loca + (a + 1) * 4;
        int start = ReadU32(bytes, loca + a * 4), end = ReadU32(bytes, at);
        // A positive keep counts from the glyph's start and a negative one back from its end: 12
        // leaves the first 12 bytes, -6 drops the last six.
        int cut = keep > 0 ? start + keep : end + keep;
        bytes[at] = (byte)(cut >> 24); bytes[at + 1] = (byte)(cut >> 16); bytes[at + 2] = (byte)(cut >> 8); bytes[at + 3] = (byte)cut;
        var damaged = new TrueTypeFont(bytes);
        Assert.Empty(damaged.GlyphContours(a));
        // Drawing it is harmless.
        new Painter(new Texture2D(32, 32)).DrawText(damaged, "A", 2, 28, 24, Color.white);
    }

    /// <summary>
    /// Font files store numbers with the high byte first.
    /// </summary>
    private static int ReadU32(byte[] b, int at) => (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];

    /// <summary>
    /// Walks the font's table directory: the table count is at byte 4, and 16-byte records start at
    /// byte 12 with the tag first and the offset 8 bytes in. The third record, for example, starts
    /// at 44 and has its offset at 52. An absent tag throws.
    /// </summary>
    private static int Table(byte[] b, string tag)
    {
        int n = (b[4] << 8) | b[5];
        for (int i = 0; i < n; i++)
            if (System.Text.Encoding.ASCII.GetString(b, 12 + i * 16, 4) == tag) return ReadU32(b, 12 + i * 16 + 8);
        throw new InvalidDataException(tag);
    }
}
