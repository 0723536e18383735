/*
 * Draws ten card faces by two routes, so that their time and memory can be compared. Each
 * benchmark loops over ranks 0 to 9 and builds a face per rank with PainterFace or SkiaFace. Both
 * builders take their outlines from Body, Pips, IndexText and SuitShapes, but each repeats the
 * shadow, edge and pip size numbers, so a change to one must be made in the other or the
 * comparison no longer holds. Setup runs before the timing and writes one face from each route.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using SkiaSharp;
using Varnoce;

/// <summary>
/// One face style, the ace to the ten of hearts (body with two soft shadows and a gradient, its
/// edge, the two corner indices in DejaVu Sans Bold, the pips), drawn through our painter (which
/// draws with Skia) and by SkiaSharp called directly, from the same outlines: what the painter's
/// layer costs over Skia itself. Both pictures are written to the temp folder as
/// "varnoce-face-*.png" for a look side by side.
/// </summary>
[MemoryDiagnoser]
public class SkiaFaceBenchmarks
{
    private const int W = CardArt.Width, H = CardArt.Height;
    private static readonly Color Face = CardArt.Hex("FFFFFF"), Bottom = Color.Lerp(CardArt.Hex("FFFFFF"), Color.black, 0.035f);
    private static readonly Color Border = CardArt.Hex("A9ADB3"), Ink = CardArt.Hex("C62828");
    /// <summary>
    /// Indexed by the zero-based rank: 0 is the ace and 9 the ten, so the pip count is the rank
    /// plus one.
    /// </summary>
    private static readonly string[] Labels = { "A", "2", "3", "4", "5", "6", "7", "8", "9", "10" };

    private static Path2D Body() => Path2D.RoundedRect(6, 4, W - 12, H - 12, 16);

    /// <summary>Where the pips of a rank stand: two columns and a middle one, rows evenly apart.</summary>
    private static IEnumerable<(float X, float Y, bool Flipped)> Pips(int count)
    {
        if (count == 1) { yield return (W / 2f, H / 2f, false); yield break; }
        // Seven pips give three rows in each column and one pip in the middle; eight give four
        // rows and no middle pip.
        int side = count / 2, middle = count % 2;
        for (int i = 0; i < side; i++)
        {
            // Rows run from 80 to H - 80: with four a side, at 0, 1/3, 2/3 and 1 of that span. A
            // single row takes 0.5, since i / (side - 1) would be 0 / 0 there, which is NaN in
            // floats. Only rows strictly below the centre are flipped.
            float y = 80 + (H - 160) * (side == 1 ? 0.5f : i / (float)(side - 1));
            yield return (W / 2f - 48, y, y > H / 2f);
            yield return (W / 2f + 48, y, y > H / 2f);
        }
        if (middle == 1) yield return (W / 2f, H / 2f, false);
    }

    private static Texture2D PainterFace(int rank)
    {
        var tex = new Texture2D(W, H);
        var p = new Painter(tex);
        var body = Body();
        p.FillShadow(body, new Color(0, 0, 0, 0.28f), new Vector2(0, 2.5f), 2.5f);
        p.FillShadow(body, new Color(0, 0, 0, 0.12f), new Vector2(0, 0.5f), 0.8f);
        p.Fill(body, Brush.Linear(new Vector2(0, 4), new Vector2(0, H - 8), Face, Bottom));
        // Half a unit inside the body on each side, with the corner radius less by the same half.
        p.Stroke(Path2D.RoundedRect(6.5f, 4.5f, W - 13, H - 13, 15.5f), 1.2f, Border);
        for (int corner = 0; corner < 2; corner++)
        {
            // The half turn for the second corner has to be undone before the pips, which are
            // placed in unrotated coordinates.
            p.Save();
            if (corner == 1) p.RotateAbout(MathF.PI, W / 2f, H / 2f);
            p.Fill(IndexText(rank), Ink);
            p.Fill(SuitShapes.At(1, 28, 66, 24), Ink);
            p.Restore();
        }
        float size = rank == 0 ? 110 : 44;
        foreach (var (x, y, flipped) in Pips(rank + 1)) p.Fill(SuitShapes.At(1, x, y, size, flipped), Ink);
        return tex;
    }

    private static Path2D IndexText(int rank)
    {
        string label = Labels[rank];
        // The two-character label is set smaller and tighter. The same size and tracking must go
        // to both PlaceText and TextPath, or the outline would not fit the position worked out for
        // it.
        float px = label == "10" ? 36 : 40, tracking = label == "10" ? -3.5f : 0;
        var (left, baseline) = Painter.PlaceText(GameFonts.Bold, label, 28, 32, px, 0.5f, true, tracking);
        return Painter.TextPath(GameFonts.Bold, label, left, baseline, px, tracking);
    }

    private static SKPath Sk(Path2D path, Matrix3x2 m) => SkiaDraw.ToSkia(path, m)!;

    private static SKColor C(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>
    /// The caller owns the returned bitmap and disposes it.
    /// </summary>
    private static SKBitmap SkiaFace(int rank)
    {
        var bmp = new SKBitmap(new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        var id = Matrix3x2.Identity;
        using var body = Sk(Body(), id);
        // The alpha, offset and blur triples repeat PainterFace's two FillShadow calls, in the
        // same order and beneath the body.
        foreach (var (alpha, dy, blur) in new[] { (0.28f, 2.5f, 2.5f), (0.12f, 0.5f, 0.8f) })
        {
            using var shadow = Sk(Body(), Matrix3x2.CreateTranslation(0, dy));
            using var sp = new SKPaint { IsAntialias = true, Color = C(new Color(0, 0, 0, alpha)), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur) };
            canvas.DrawPath(shadow, sp);
        }
        using (var fill = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 4), new SKPoint(0, H - 8), new[] { C(Face), C(Bottom) }, SKShaderTileMode.Clamp) })
            canvas.DrawPath(body, fill);
        using (var edge = Sk(Path2D.RoundedRect(6.5f, 4.5f, W - 13, H - 13, 15.5f), id))
        using (var stroke = new SKPaint { IsAntialias = true, IsStroke = true, StrokeWidth = 1.2f, Color = C(Border) })
            canvas.DrawPath(edge, stroke);
        using var ink = new SKPaint { IsAntialias = true, Color = C(Ink) };
        for (int corner = 0; corner < 2; corner++)
        {
            // The half turn goes into the converted paths, so the canvas matrix needs no save and
            // restore.
            var m = corner == 1 ? Matrix3x2.CreateRotation(MathF.PI, new Vector2(W / 2f, H / 2f)) : id;
            using var text = Sk(IndexText(rank), m);
            using var suit = Sk(SuitShapes.At(1, 28, 66, 24), m);
            canvas.DrawPath(text, ink);
            canvas.DrawPath(suit, ink);
        }
        float size = rank == 0 ? 110 : 44;
        foreach (var (x, y, flipped) in Pips(rank + 1))
        {
            using var pip = Sk(SuitShapes.At(1, x, y, size, flipped), id);
            canvas.DrawPath(pip, ink);
        }
        return bmp;
    }

    [GlobalSetup]
    public void Setup()
    {
        _ = GameFonts.Bold;
        var dir = Path.GetTempPath();
        // Rank 6 is the seven, which has both side columns and a middle pip.
        File.WriteAllBytes(Path.Combine(dir, "varnoce-face-painter.png"), ImageCodec.EncodePng(PainterFace(6)));
        using var skia = SkiaFace(6);
        File.WriteAllBytes(Path.Combine(dir, "varnoce-face-skia.png"), ImageCodec.EncodePng(new Texture2D(W, H, skia.Bytes)));
    }

    [Benchmark(Baseline = true)]
    public int ThroughPainter()
    {
        // The summed widths are returned so that the drawing has a result the benchmark consumes.
        int n = 0;
        for (int rank = 0; rank < 10; rank++) n += PainterFace(rank).Width;
        return n;
    }

    [Benchmark]
    public int SkiaDirectly()
    {
        int n = 0;
        for (int rank = 0; rank < 10; rank++) { using var b = SkiaFace(rank); n += b.Width; }
        return n;
    }
}
