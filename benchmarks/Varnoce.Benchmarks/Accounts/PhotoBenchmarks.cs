using BenchmarkDotNet.Attributes;
using Engine;

namespace Varnoce.Benchmarks.Accounts;

/// <summary>
/// The photo avatar's costs: the crop of a 3000 x 2000 picture to its centred square at 1024 px,
/// and the JPEG (quality 75) and Base64 of a 1024 x 1024 draft as the upload makes them, with
/// the managed StbImageWriteSharp encoder beside it for comparison.
/// </summary>
public class PhotoBenchmarks
{
    private Texture2D _picture = null!;
    private Texture2D _draft = null!;

    /// <summary>Smooth gradients with grain, so the JPEG is about a photo's size.</summary>
    private static Texture2D PhotoLike(int w, int h)
    {
        var px = new byte[w * h * 4];
        var rand = new System.Random(7);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int i = (y * w + x) * 4, grain = rand.Next(-12, 13);
            px[i] = (byte)Math.Clamp(255 * x / w + grain, 0, 255);
            px[i + 1] = (byte)Math.Clamp(255 * y / h + grain, 0, 255);
            px[i + 2] = (byte)Math.Clamp(128 + (int)(100 * Math.Sin((x + y) / 40.0)) + grain, 0, 255);
            px[i + 3] = 255;
        }
        return new Texture2D(w, h, px);
    }

    [GlobalSetup]
    public void Setup()
    {
        _picture = PhotoLike(3000, 2000);
        _draft = PictureFile.CentredSquare(_picture, 1024);
    }

    [Benchmark]
    public int CropTo1024() => PictureFile.CentredSquare(_picture, 1024).Width;

    [Benchmark]
    public int Jpeg1024() => ImageCodec.EncodeJpg(_draft, 75).Length;

    /// <summary>What the upload does with the draft: its rectangle copied, JPEG 75, Base64.</summary>
    [Benchmark]
    public int UploadText1024() => Varnoce.ImageUploader.Encode(PictureFile.Copy(_draft, 0, 0, 1024, 1024)).Length;

    /// <summary>The managed encoder the engine used before, for comparison.</summary>
    [Benchmark]
    public int StbJpeg1024()
    {
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(_draft.Pixels, 1024, 1024, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, 75);
        return (int)ms.Length;
    }

    /// <summary>"--photo [rounds]": the wall time of each, median and worst of the rounds, and the JPEG sizes.</summary>
    public static void Report(int rounds)
    {
        var b = new PhotoBenchmarks();
        b.Setup();
        Console.WriteLine($"JPEG 75 of the 1024 x 1024 draft: {b.Jpeg1024() / 1024} KB (Skia, the upload's), {b.StbJpeg1024() / 1024} KB (stb); Base64 {b.UploadText1024() / 1024} KB");
        WallTimes.Report(rounds, "", "F1",
            ("crop 3000 x 2000 to 1024 x 1024", b.CropTo1024),
            ("JPEG 75 of 1024 x 1024 (the upload's encoder)", b.Jpeg1024),
            ("copy + JPEG 75 + Base64 of 1024 x 1024 (the upload)", b.UploadText1024),
            ("JPEG 75 of 1024 x 1024 (StbImageWriteSharp, for comparison)", b.StbJpeg1024));
    }
}
