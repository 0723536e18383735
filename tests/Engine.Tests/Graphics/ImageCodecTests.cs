/*
 * Encodes a small picture of four colour blocks and decodes it again, expecting exact pixels from
 * PNG and near ones from JPEG. The other tests feed the decoder empty, foreign and truncated bytes
 * and expect null instead of an exception. The truncation test finds where the JPEG's scan begins
 * and tries each cut from the start marker up to that point.
 */
namespace Engine.Tests.Graphics;

public class ImageCodecTests
{
    /// <summary>A picture with flat colour blocks (JPEG keeps those close) and a transparent corner.</summary>
    private static Texture2D Known(bool alpha)
    {
        var t = new Texture2D(32, 16);
        for (int y = 0; y < 16; y++)
        for (int x = 0; x < 32; x++)
        {
            // Each block is 16 by 8 pixels. With alpha on, the bottom right block keeps a colour
            // under its zero alpha, so an exact comparison also notices a codec that drops the
            // colour of invisible pixels.
            var c = (x < 16, y < 8) switch
            {
                (true, true) => Color.FromBytes(230, 41, 55),
                (false, true) => Color.FromBytes(0, 121, 241),
                (true, false) => Color.FromBytes(253, 249, 0),
                _ => alpha ? Color.FromBytes(10, 200, 30, 0) : Color.FromBytes(255, 255, 255),
            };
            t.SetPixel(x, y, c);
        }
        return t;
    }

    [Fact]
    public void APngDecodesToTheExactPixelsAndEncodesBack()
    {
        var src = Known(alpha: true);
        var png = ImageCodec.EncodePng(src);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        var back = ImageCodec.Decode(png)!;
        Assert.Equal((32, 16), (back.Width, back.Height));
        Assert.Equal(src.Pixels, back.Pixels);
        // A second trip must change nothing, so a decoded picture can be saved again without
        // drift.
        Assert.Equal(back.Pixels, ImageCodec.Decode(ImageCodec.EncodePng(back))!.Pixels);
    }

    /// <summary>
    /// Each row is a point well inside one of the four blocks, followed by that block's colour.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 230, 41, 55)]
    [InlineData(24, 4, 0, 121, 241)]
    [InlineData(3, 12, 253, 249, 0)]
    [InlineData(27, 12, 255, 255, 255)]
    public void AJpegDecodesCloseToTheEncodedPixels(int x, int y, int r, int g, int b)
    {
        var jpg = ImageCodec.EncodeJpg(Known(alpha: false), 95);
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, jpg[..2]);
        var back = ImageCodec.Decode(jpg)!;
        Assert.Equal((32, 16), (back.Width, back.Height));
        // Away from the block edges the colour survives within a small tolerance.
        var c = back.GetPixel(x, y);
        Assert.InRange(Math.Abs(c.R8 - r), 0, 12);
        Assert.InRange(Math.Abs(c.G8 - g), 0, 12);
        Assert.InRange(Math.Abs(c.B8 - b), 0, 12);
        // JPEG stores no alpha, so the decoder has to fill in full opacity.
        Assert.Equal(255, c.A8);
    }

    [Fact]
    public void LowerJpegQualityGivesFewerBytes()
    {
        var noisy = new Texture2D(64, 64);
        // The fixed seed gives the same noise on each run. Noise is full of fine detail, which is
        // what a lower quality throws away, so the sizes differ clearly.
        var rnd = new System.Random(3);
        rnd.NextBytes(noisy.Pixels);
        Assert.True(ImageCodec.EncodeJpg(noisy, 20).Length < ImageCodec.EncodeJpg(noisy, 95).Length);
    }

    /// <summary>
    /// The cases are no bytes, too few bytes, a PNG signature with nothing usable after it, and a
    /// JPEG start that stops inside its first segment.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 16, 0x4A, 0x46, 0x49, 0x46 })]
    public void BytesThatAreNoImageDecodeToNull(byte[] bytes) => Assert.Null(ImageCodec.Decode(bytes));

    [Fact]
    public void AJpegCutOffAnywhereInItsHeadersDecodesToNull()
    {
        var jpg = ImageCodec.EncodeJpg(Known(alpha: false), 90);
        // The whole file must pass first, or the nulls below would prove nothing.
        Assert.True(ImageCodec.JpegHeadersComplete(jpg));
        // Every cut before the scan data, with and without an end marker stuck on.
        int scan = FindStartOfScan(jpg);
        // Starts with the two-byte start marker alone. The last cut, scan + 3, keeps the scan
        // marker and one byte of its two-byte length, so the scan header is still incomplete.
        for (int cut = 2; cut <= scan + 3; cut++)
        {
            Assert.Null(ImageCodec.Decode(jpg[..cut]));
            // With the end marker added the data finishes like a whole JPEG, so a check of the
            // last two bytes alone would let it through.
            Assert.Null(ImageCodec.Decode([.. jpg[..cut], 0xFF, 0xD9]));
        }
    }

    /// <summary>
    /// Returns the index of the 0xFF byte of the first FF DA pair. The search begins after the
    /// start marker and stops one byte early so that the pair always fits.
    /// </summary>
    private static int FindStartOfScan(byte[] jpg)
    {
        for (int i = 2; i + 1 < jpg.Length; i++) if (jpg[i] == 0xFF && jpg[i + 1] == 0xDA) return i;
        throw new InvalidDataException("no scan");
    }
}
