using SkiaSharp;

namespace Engine.Text;

/// <summary>One glyph of an atlas: where its bitmap sits from the pen (top-left, whole pixels), how far it moves the pen, and its coverage.</summary>
public readonly record struct AtlasGlyph(int OffsetX, int OffsetY, int Advance, int Width, int Height, byte[]? Coverage);

/// <summary>
/// The glyphs of a glyph atlas at one pixel size, rasterised by Skia from the font's outlines.
/// Each glyph moves the pen by its whole-pixel advance (a mark without advance by its bitmap's
/// width), and that is the advance the layout measures with, so what is measured is what is drawn.
/// </summary>
public static class GlyphRaster
{
    /// <summary>How far a character moves the pen in an atlas of <paramref name="size"/> pixels.</summary>
    public static int Advance(TrueTypeFont font, int codepoint, int size)
    {
        int glyph = font.GlyphIndex(codepoint);
        float scale = font.Scale(size);
        int advance = (int)(font.AdvanceUnits(glyph) * scale);
        if (advance != 0 || codepoint == ' ') return advance;
        return Box(font, glyph, scale).Width;
    }

    /// <summary>The glyph of a character in an atlas of <paramref name="size"/> pixels, its coverage one byte a pixel, rows top first.</summary>
    public static AtlasGlyph Rasterise(TrueTypeFont font, int codepoint, int size)
    {
        int glyph = font.GlyphIndex(codepoint);
        float scale = font.Scale(size);
        int advance = (int)(font.AdvanceUnits(glyph) * scale);
        // A space keeps a cell as wide as its advance and as high as the size, empty.
        if (codepoint == ' ') return new AtlasGlyph(0, 0, advance, advance, size, new byte[Math.Max(0, advance) * size]);
        var (x0, y0, w, h) = Box(font, glyph, scale);
        if (advance == 0) advance = w;
        if (w <= 0 || h <= 0) return new AtlasGlyph(0, 0, advance, 0, 0, null);
        var coverage = new byte[w * h];
        var path = new Path2D();
        // The outline with its origin at the bitmap's top-left corner.
        font.AppendGlyph(path, glyph, -x0, -y0, scale);
        using (var sk = SkiaDraw.ToSkia(path, System.Numerics.Matrix3x2.Identity))
        unsafe
        {
            fixed (byte* p = coverage)
            {
                using var bitmap = new SKBitmap();
                bitmap.InstallPixels(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul), (nint)p, w);
                using var canvas = new SKCanvas(bitmap);
                using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
                if (sk is not null) canvas.DrawPath(sk, paint);
                canvas.Flush();
            }
        }
        // The bitmap's top, from the line's top: the ascent lies above the baseline.
        return new AtlasGlyph(x0, y0 + (int)(font.Ascender * scale), advance, w, h, coverage);
    }

    /// <summary>The whole-pixel box of a glyph's outline at a scale, y down from the baseline.</summary>
    private static (int X0, int Y0, int Width, int Height) Box(TrueTypeFont font, int glyph, float scale)
    {
        var b = font.GlyphBox(glyph);
        if (b == default) return default;
        int x0 = (int)MathF.Floor(b.XMin * scale), y0 = (int)MathF.Floor(-b.YMax * scale);
        int x1 = (int)MathF.Ceiling(b.XMax * scale), y1 = (int)MathF.Ceiling(-b.YMin * scale);
        return (x0, y0, x1 - x0, y1 - y0);
    }
}
