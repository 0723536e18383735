/*
 * Builds picture bytes in memory, both whole and damaged, and checks how they are recognised,
 * limited, loaded and cropped. Header tests read format and size from a stream, while loading
 * tests write the same bytes to a temporary folder first; both pick their input by a short name.
 * The cropping tests use a picture whose central square is green and whose surroundings are red or
 * blue, so a wrong cut shows as a wrong colour.
 */
namespace Engine.Tests.Graphics;

/// <summary>Picture files a player picks: the header read first, the limits, the centred square.</summary>
public class PictureFileTests
{
    /// <summary>Columns in three colours: red left of the centred square, green in it, blue right of it.</summary>
    private static Texture2D Bands(int w, int h)
    {
        var px = new byte[w * h * 4];
        // For 300 x 200 the side is 200 and left is 50: columns 0 to 49 are red, 50 to 249 green
        // and the rest blue. In a tall picture the bands lie above and below instead. An odd
        // remainder leaves the extra line on the blue side.
        int side = Math.Min(w, h), left = (w - side) / 2, top = (h - side) / 2;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            bool inside = x >= left && x < left + side && y >= top && y < top + side;
            int i = (y * w + x) * 4;
            px[i] = (byte)(inside ? 0 : x < left || y < top ? 255 : 0);
            px[i + 1] = (byte)(inside ? 255 : 0);
            px[i + 2] = (byte)(inside ? 0 : x < left || y < top ? 0 : 255);
            px[i + 3] = 255;
        }
        return new Texture2D(w, h, px);
    }

    /// <summary>The first bytes of a PNG whose header announces the size; no pixels follow.</summary>
    private static byte[] PngHeaderOnly(int w, int h)
    {
        // Room for the 8-byte signature and one header chunk: 4 bytes of length, 4 of type, 13 of
        // data and 4 of checksum. The checksum stays zero.
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        // Bit depth 8, followed by colour type 6, which is red, green, blue and alpha.
        b[24] = 8;
        b[25] = 6;
        return b;
    }

    // A JPEG with a large metadata segment ahead of its frame header.
    private static byte[] JpegWithMetadata(int w, int h)
    {
        var jpg = ImageCodec.EncodeJpg(Bands(w, h));
        var app = new byte[4 + 40000];
        // The segment's length counts its own two bytes but not the marker, hence 40002 for 40000
        // bytes of content.
        app[0] = 0xFF; app[1] = 0xE1; app[2] = (40002 >> 8) & 0xFF; app[3] = 40002 & 0xFF;
        // The segment goes right after the two-byte start marker, so a reader must skip over 40000
        // bytes to reach the size.
        return [.. jpg[..2], .. app, .. jpg[2..]];
    }

    /// <summary>
    /// Each row is an input name, the expected format and the expected size. The format text must
    /// match a PictureFormat name, since the test parses it. The header-only row still reports its
    /// full size because no pixels are needed for that.
    /// </summary>
    public static TheoryData<string, string, int, int> Headers => new()
    {
        { "png", "Png", 300, 200 },
        { "png-header-only", "Png", 20000, 20000 },
        { "jpeg", "Jpeg", 120, 90 },
        { "jpeg-metadata", "Jpeg", 64, 48 },
        { "text", "None", 0, 0 },
        { "cut-jpeg", "None", 0, 0 },
        { "empty", "None", 0, 0 },
    };

    /// <summary>
    /// Any name not listed gives empty bytes, which is how "empty" works; a misspelt name would
    /// quietly test that case too.
    /// </summary>
    private static byte[] Bytes(string kind) => kind switch
    {
        "png" => ImageCodec.EncodePng(Bands(300, 200)),
        "png-header-only" => PngHeaderOnly(20000, 20000),
        "jpeg" => ImageCodec.EncodeJpg(Bands(120, 90)),
        "jpeg-metadata" => JpegWithMetadata(64, 48),
        "text" => "hello, this is no picture at all"u8.ToArray(),
        "cut-jpeg" => ImageCodec.EncodeJpg(Bands(120, 90))[..20],
        _ => [],
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void The_header_says_the_format_and_size_without_decoding(string kind, string format, int w, int h)
    {
        using var s = new MemoryStream(Bytes(kind));
        Assert.Equal(new PictureHeader(Enum.Parse<PictureFormat>(format), w, h), PictureFile.ReadHeader(s));
    }

    // File; whether it loads; the size loaded.
    [Theory]
    [InlineData("png", true, 300, 200)]
    [InlineData("jpeg-metadata", true, 64, 48)]
    [InlineData("png-header-only", false, 0, 0)]
    [InlineData("text", false, 0, 0)]
    [InlineData("cut-jpeg", false, 0, 0)]
    public void Only_a_PNG_or_JPEG_within_the_pixel_bound_is_loaded(string kind, bool loads, int w, int h)
    {
        using var dir = new TempFolder();
        // The name has no extension, so the format has to come from the content.
        var file = dir.Sub("picture");
        File.WriteAllBytes(file, Bytes(kind));
        var load = PictureFile.Load(file);
        Assert.Equal(loads, load.Ok);
        // An error text is present exactly when loading failed.
        Assert.Equal(loads, load.Error.Length == 0);
        if (loads) Assert.Equal((w, h), (load.Texture!.Width, load.Texture.Height));
    }

    [Fact]
    public void A_header_over_the_bound_is_refused_by_its_size_and_a_missing_file_by_its_error()
    {
        using var dir = new TempFolder();
        var file = dir.Sub("p.png");
        File.WriteAllBytes(file, ImageCodec.EncodePng(Bands(300, 200)));
        // The picture has 300 x 200 = 60,000 pixels. A bound one lower refuses it and names the
        // size, while a bound equal to the count lets it through.
        Assert.Contains("300 x 200", PictureFile.Load(file, maxPixels: 59_999).Error);
        Assert.True(PictureFile.Load(file, maxPixels: 60_000).Ok);
        // A missing file comes back as a failed result and not as an exception.
        Assert.False(PictureFile.Load(dir.Sub("gone.png")).Ok);
    }

    // Source size; the side of the result.
    [Theory]
    [InlineData(3000, 2000, 1024)]
    [InlineData(2000, 3000, 1024)]
    [InlineData(1500, 1500, 1024)]
    [InlineData(601, 800, 601)]
    public void The_centred_square_is_cut_and_scaled_to_at_most_the_side(int w, int h, int side)
    {
        // From 3000 x 2000 a 2000 pixel square is cut and reduced to 1024; from 601 x 800 the 601
        // pixel square is already under the limit and is not enlarged.
        var square = PictureFile.CentredSquare(Bands(w, h), 1024);
        Assert.Equal((side, side), (square.Width, square.Height));
        // Every edge of the result is the square's green: nothing from the bands beside it.
        foreach (var (x, y) in new[] { (0, 0), (side - 1, 0), (0, side - 1), (side - 1, side - 1), (side / 2, side / 2), (0, side / 2), (side - 1, side / 2) })
        {
            var c = square.GetPixel(x, y);
            // The margins allow for rounding in the scaling but not for a visible share of red or
            // blue.
            Assert.True(c.G8 > 200 && c.R8 < 40 && c.B8 < 40, $"({x}, {y}) is {c.R8},{c.G8},{c.B8}");
        }
    }

    [Fact]
    public void A_copied_rectangle_holds_exactly_its_pixels_and_one_off_the_picture_is_refused()
    {
        var t = Bands(40, 20);
        // Columns 5 to 14 cross from red into green at column 10, so a copy shifted sideways would
        // not match.
        var part = PictureFile.Copy(t, 5, 3, 10, 7);
        Assert.Equal((10, 7), (part.Width, part.Height));
        for (int y = 0; y < 7; y++)
        for (int x = 0; x < 10; x++)
            Assert.Equal(t.GetPixel(5 + x, 3 + y), part.GetPixel(x, y));
        // 35 + 10 = 45 runs past the width of 40; the call must throw and not return a shortened
        // copy.
        Assert.Throws<ArgumentOutOfRangeException>(() => PictureFile.Copy(t, 35, 0, 10, 5));
    }
}
