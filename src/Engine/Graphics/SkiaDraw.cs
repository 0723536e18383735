using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Engine;

/// <summary>
/// The painter's drawing, done by Skia straight into the target texture's bytes. Skia is told
/// they hold straight alpha, so it blends in premultiplied form and stores straight again, and the
/// texture keeps the format the renderer and the kept art expect. Each call makes and frees its
/// own Skia objects: nothing is shared between threads.
/// </summary>
internal static class SkiaDraw
{
    private static SKImageInfo Straight(int w, int h) => new(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);

    public static void Fill(Painter p, Path2D path, Matrix3x2 m, Brush brush)
    {
        using var sk = ToSkia(path, m);
        if (sk is null) return;
        using var paint = PaintOf(brush, m, p.Opacity);
        using var target = new Target(p);
        target.Canvas.DrawPath(sk, paint);
    }

    public static void Stroke(Painter p, Path2D path, Matrix3x2 m, float width, Brush brush, LineCap cap)
    {
        using var sk = ToSkia(path, m);
        if (sk is null) return;
        using var paint = PaintOf(brush, m, p.Opacity);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = width;
        paint.StrokeCap = cap switch { LineCap.Butt => SKStrokeCap.Butt, LineCap.Square => SKStrokeCap.Square, _ => SKStrokeCap.Round };
        paint.StrokeJoin = SKStrokeJoin.Round;
        using var target = new Target(p);
        target.Canvas.DrawPath(sk, paint);
    }

    /// <summary>A blurred fill of the outline (or, with a width, of its stroke) in one colour.</summary>
    public static void Shadow(Painter p, Path2D path, Matrix3x2 m, float strokeWidth, Color color, float sigma)
    {
        using var sk = ToSkia(path, m);
        if (sk is null) return;
        using var paint = new SKPaint { IsAntialias = true, ColorF = ColorOf(color, p.Opacity) };
        if (strokeWidth > 0)
        {
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = strokeWidth;
            paint.StrokeCap = SKStrokeCap.Round;
            paint.StrokeJoin = SKStrokeJoin.Round;
        }
        // A blur under a third of a pixel would not show; the outline is drawn sharp.
        using var blur = sigma > 0.3f ? SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma) : null;
        paint.MaskFilter = blur;
        using var target = new Target(p);
        target.Canvas.DrawPath(sk, paint);
    }

    public static void Image(Painter p, Texture2D src, Rect source, Rect dest, float alpha)
    {
        // Only the source region is handed to Skia, so sampling never reads outside it.
        int x0 = Math.Clamp((int)MathF.Floor(source.x), 0, src.Width), y0 = Math.Clamp((int)MathF.Floor(source.y), 0, src.Height);
        int x1 = Math.Clamp((int)MathF.Ceiling(source.x + source.width), 0, src.Width);
        int y1 = Math.Clamp((int)MathF.Ceiling(source.y + source.height), 0, src.Height);
        if (x1 <= x0 || y1 <= y0 || alpha <= 0 || dest.width == 0 || dest.height == 0) return;
        var pin = GCHandle.Alloc(src.Pixels, GCHandleType.Pinned);
        try
        {
            var at = pin.AddrOfPinnedObject() + (y0 * src.Width + x0) * 4;
            using var image = SKImage.FromPixels(Straight(x1 - x0, y1 - y0), at, src.Width * 4);
            if (image is null) return;
            using var paint = new SKPaint { ColorF = new SKColorF(1, 1, 1, Math.Clamp(alpha, 0, 1)) };
            using var target = new Target(p);
            target.Canvas.SetMatrix(ToSkia(p.Transform));
            var from = new SKRect(source.x - x0, source.y - y0, source.x - x0 + source.width, source.y - y0 + source.height);
            target.Canvas.DrawImage(image, from, new SKRect(dest.x, dest.y, dest.x + dest.width, dest.y + dest.height),
                new SKSamplingOptions(SKFilterMode.Linear), paint);
        }
        finally
        {
            pin.Free();
        }
    }

    /// <summary>A canvas over the painter's pixels with its clip in force; the pixels stay pinned until disposed.</summary>
    private sealed class Target : IDisposable
    {
        private GCHandle _pin;
        private readonly SKBitmap _bitmap;
        public readonly SKCanvas Canvas;

        public Target(Painter p)
        {
            _pin = GCHandle.Alloc(p.PixelData, GCHandleType.Pinned);
            _bitmap = new SKBitmap();
            if (!_bitmap.InstallPixels(Straight(p.Width, p.Height), _pin.AddrOfPinnedObject(), p.Width * 4))
            {
                _bitmap.Dispose();
                _pin.Free();
                throw new InvalidOperationException("Skia refused the texture's pixels.");
            }
            Canvas = new SKCanvas(_bitmap);
            for (var step = p.Clipping; step is not null; step = step.Outer)
            {
                using var outline = ToSkia(step.Outline, Matrix3x2.Identity);
                if (outline is null) { Canvas.ClipRect(SKRect.Empty); break; }
                Canvas.ClipPath(outline, SKClipOperation.Intersect, antialias: true);
            }
        }

        public void Dispose()
        {
            Canvas.Dispose();
            _bitmap.Dispose();
            _pin.Free();
        }
    }

    // Paint ---------------------------------------------------------------------------------

    private static SKColorF ColorOf(Color c, float opacity)
        => new(Math.Clamp(c.r, 0, 1), Math.Clamp(c.g, 0, 1), Math.Clamp(c.b, 0, 1), Math.Clamp(c.a * opacity, 0, 1));

    /// <summary>A paint for a brush defined in user space; <paramref name="m"/> maps it to pixels.</summary>
    private static SKPaint PaintOf(Brush brush, Matrix3x2 m, float opacity)
    {
        var paint = new SKPaint { IsAntialias = true };
        switch (brush)
        {
            case SolidBrush s:
                paint.ColorF = ColorOf(s.Color, opacity);
                break;
            case GradientBrush g when g.Stops.Count == 1:
                paint.ColorF = ColorOf(g.Stops[0].Color, opacity);
                break;
            case LinearGradient lin:
            {
                // Skia's stops lie in [0, 1]; ours may lie beyond, so the ends move out to them.
                var stops = lin.Stops;
                float lo = Math.Min(0, stops[0].At), hi = Math.Max(1, stops[^1].At);
                var d = lin.To - lin.From;
                var from = lin.From + d * lo;
                var to = lin.From + d * hi;
                var (colors, at) = Stops(stops, lo, hi);
                paint.ColorF = new SKColorF(1, 1, 1, Math.Clamp(opacity, 0, 1));
                paint.Shader = SKShader.CreateLinearGradient(new SKPoint(from.X, from.Y), new SKPoint(to.X, to.Y), colors, null, at,
                    SKShaderTileMode.Clamp, ToSkia(m));
                break;
            }
            case RadialGradient rad:
            {
                // Distances are never negative: stops before 0 only set the colour at 0.
                var stops = rad.Stops.Where(s => s.At > 0).ToList();
                if (rad.Stops[0].At < 0 || stops.Count == 0 || stops[0].At > 0) stops.Insert(0, (0, rad.Sample(0)));
                float hi = Math.Max(1, stops[^1].At);
                var (colors, at) = Stops(stops, 0, hi);
                paint.ColorF = new SKColorF(1, 1, 1, Math.Clamp(opacity, 0, 1));
                paint.Shader = SKShader.CreateRadialGradient(new SKPoint(rad.Centre.X, rad.Centre.Y), rad.Radius * hi, colors, null, at,
                    SKShaderTileMode.Clamp, ToSkia(m));
                break;
            }
        }
        return paint;
    }

    private static (SKColorF[] Colors, float[] At) Stops(IReadOnlyList<(float At, Color Color)> stops, float lo, float hi)
    {
        var colors = new SKColorF[stops.Count];
        var at = new float[stops.Count];
        for (int i = 0; i < stops.Count; i++)
        {
            colors[i] = ColorOf(stops[i].Color, 1);
            at[i] = Math.Clamp((stops[i].At - lo) / (hi - lo), 0, 1);
        }
        return (colors, at);
    }

    // Geometry ------------------------------------------------------------------------------

    private static SKMatrix ToSkia(Matrix3x2 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);

    /// <summary>The path in pixels, curves kept as curves; null when it draws nothing or has a point that is not finite.</summary>
    internal static SKPath? ToSkia(Path2D path, Matrix3x2 m)
    {
        var ops = path.Ops;
        var pts = path.Points;
        if (ops.Count == 0) return null;
        foreach (var q in pts)
        {
            var d = Vector2.Transform(q, m);
            if (!float.IsFinite(d.X) || !float.IsFinite(d.Y)) return null;
        }
        using var b = new SKPathBuilder { FillType = SKPathFillType.Winding };
        int pi = 0;
        SKPoint P(int i) { var v = Vector2.Transform(pts[i], m); return new SKPoint(v.X, v.Y); }
        foreach (var op in ops)
        {
            switch (op)
            {
                case Path2D.Op.Move: b.MoveTo(P(pi)); pi++; break;
                case Path2D.Op.Line: b.LineTo(P(pi)); pi++; break;
                case Path2D.Op.Quad: b.QuadTo(P(pi), P(pi + 1)); pi += 2; break;
                case Path2D.Op.Cubic: b.CubicTo(P(pi), P(pi + 1), P(pi + 2)); pi += 3; break;
                case Path2D.Op.Close: b.Close(); break;
            }
        }
        return b.Detach();
    }
}
