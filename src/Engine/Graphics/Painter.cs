using System.Numerics;
using Engine.Text;

namespace Engine;

public enum LineCap { Butt, Round, Square }

/// <summary>
/// Draws anti-aliased vector shapes, gradients, shadows, text and images into a texture, so art
/// can be made headless. Fills use non-zero winding; colours blend source-over and the texture
/// keeps straight (not premultiplied) alpha. The transform maps user space to pixels. A painter
/// belongs to one thread; painters on different threads share nothing.
/// </summary>
public sealed class Painter
{
    private readonly byte[] _px;
    private readonly Stack<(Matrix3x2 M, float Opacity, ClipStep? Clip)> _saved = new();

    public Painter(Texture2D target)
    {
        Target = target;
        _px = target.Pixels;
        Width = target.Width;
        Height = target.Height;
    }

    public Texture2D Target { get; }
    public int Width { get; }
    public int Height { get; }
    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;
    /// <summary>Multiplies the alpha of everything drawn.</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>One outline the drawing is limited to, in pixels, inside those before it.</summary>
    internal sealed record ClipStep(Path2D Outline, ClipStep? Outer);

    internal byte[] PixelData => _px;
    internal ClipStep? Clipping { get; private set; }

    // State -------------------------------------------------------------------------------

    public void Save() => _saved.Push((Transform, Opacity, Clipping));

    public void Restore()
    {
        if (_saved.Count == 0) return;
        (Transform, Opacity, Clipping) = _saved.Pop();
    }

    public void Translate(float x, float y) => Transform = Matrix3x2.CreateTranslation(x, y) * Transform;
    public void Scale(float sx, float sy) => Transform = Matrix3x2.CreateScale(sx, sy) * Transform;
    public void Scale(float s) => Scale(s, s);
    /// <summary>Rotates user space by radians (clockwise on screen).</summary>
    public void Rotate(float radians) => Transform = Matrix3x2.CreateRotation(radians) * Transform;

    /// <summary>Rotates about a point of user space.</summary>
    public void RotateAbout(float radians, float cx, float cy)
    {
        Translate(cx, cy);
        Rotate(radians);
        Translate(-cx, -cy);
    }

    /// <summary>How much the transform scales lengths; strokes are this much wider in pixels.</summary>
    private float ScaleFactor => MathF.Sqrt(MathF.Abs(Transform.GetDeterminant()));

    /// <summary>Limits later drawing to the inside of a path (intersected with any clip in force) until <see cref="Restore"/>.</summary>
    public void Clip(Path2D path)
        // A copy in pixels: the path may change later, the clip may not.
        => Clipping = new ClipStep(new Path2D().Append(path, Transform), Clipping);

    // Drawing -----------------------------------------------------------------------------

    /// <summary>Sets every pixel to a colour, whatever the clip, transform and opacity.</summary>
    public void Clear(Color c)
    {
        byte r = c.R8, g = c.G8, b = c.B8, a = c.A8;
        for (int i = 0; i < _px.Length; i += 4) { _px[i] = r; _px[i + 1] = g; _px[i + 2] = b; _px[i + 3] = a; }
    }

    public void Fill(Path2D path, Brush brush) => SkiaDraw.Fill(this, path, Transform, brush);

    public void Stroke(Path2D path, float width, Brush brush, LineCap cap = LineCap.Round)
    {
        float w = width * ScaleFactor;
        if (w > 0) SkiaDraw.Stroke(this, path, Transform, w, brush, cap);
    }

    /// <summary>A soft shadow of a shape: its outline moved by an offset (pixels) and blurred (sigma, pixels).</summary>
    public void FillShadow(Path2D path, Color color, Vector2 offset, float blur)
        => SkiaDraw.Shadow(this, path, Transform * Matrix3x2.CreateTranslation(offset), 0, color, blur);

    /// <summary>A glow around a stroked outline, e.g. for a lit edge or a halo.</summary>
    public void StrokeShadow(Path2D path, float width, Color color, Vector2 offset, float blur)
    {
        float w = width * ScaleFactor;
        if (w > 0) SkiaDraw.Shadow(this, path, Transform * Matrix3x2.CreateTranslation(offset), w, color, blur);
    }

    public void FillRect(float x, float y, float w, float h, Brush brush) => Fill(Path2D.Rect(x, y, w, h), brush);
    public void FillRoundedRect(float x, float y, float w, float h, float r, Brush brush) => Fill(Path2D.RoundedRect(x, y, w, h, r), brush);
    public void FillCircle(float cx, float cy, float r, Brush brush) => Fill(Path2D.Circle(cx, cy, r), brush);
    public void FillEllipse(float cx, float cy, float rx, float ry, Brush brush) => Fill(Path2D.Ellipse(cx, cy, rx, ry), brush);
    public void StrokeCircle(float cx, float cy, float r, float width, Brush brush) => Stroke(Path2D.Circle(cx, cy, r), width, brush);

    public void Line(float x0, float y0, float x1, float y1, float width, Brush brush, LineCap cap = LineCap.Round)
        => Stroke(new Path2D().MoveTo(x0, y0).LineTo(x1, y1), width, brush, cap);

    // Text --------------------------------------------------------------------------------

    /// <summary>
    /// The outline of a line of text at a pixel size; <paramref name="x"/> is the left end of the
    /// advance box and <paramref name="baseline"/> the baseline, in user space.
    /// </summary>
    public static Path2D TextPath(TrueTypeFont font, string text, float x, float baseline, float pixelSize, float tracking = 0)
    {
        var path = new Path2D();
        float scale = font.Scale(pixelSize);
        float pen = x;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            font.AppendGlyph(path, font.GlyphIndex(cp), pen, baseline, scale);
            pen += font.Advance(cp, pixelSize) + tracking;
        }
        return path;
    }

    /// <summary>Width of a text with extra spacing between letters.</summary>
    public static float MeasureText(TrueTypeFont font, string text, float pixelSize, float tracking = 0)
        => font.Measure(text, pixelSize) + tracking * Math.Max(0, text.Length - 1);

    /// <summary>
    /// Fills a line of text. <paramref name="align"/> places it horizontally (0 left end at x, 0.5
    /// centred, 1 right end); with <paramref name="centreInk"/> the letters' ink is centred
    /// vertically on y, otherwise y is the baseline.
    /// </summary>
    public void DrawText(TrueTypeFont font, string text, float x, float y, float pixelSize, Brush brush,
        float align = 0, bool centreInk = false, float tracking = 0)
    {
        var (left, baseline) = PlaceText(font, text, x, y, pixelSize, align, centreInk, tracking);
        Fill(TextPath(font, text, left, baseline, pixelSize, tracking), brush);
    }

    /// <summary>Where a text placed as <see cref="DrawText"/> places it starts: its left end and baseline.</summary>
    public static (float Left, float Baseline) PlaceText(TrueTypeFont font, string text, float x, float y, float pixelSize,
        float align = 0, bool centreInk = false, float tracking = 0)
    {
        float w = MeasureText(font, text, pixelSize, tracking);
        float left = x - w * align;
        float baseline = y;
        if (centreInk)
        {
            var (top, bottom) = font.InkExtent(text, pixelSize);
            baseline = y - (top + bottom) / 2;
        }
        return (left, baseline);
    }

    // Images ------------------------------------------------------------------------------

    /// <summary>Draws a texture region scaled into a rectangle of user space, sampled bilinearly.</summary>
    public void DrawImage(Texture2D src, Rect source, Rect dest, float alpha = 1f)
        => SkiaDraw.Image(this, src, source, dest, alpha * Opacity);

    /// <summary>Copies a whole texture of the same size over the target, pixels as they are.</summary>
    public void CopyFrom(Texture2D src)
    {
        if (src.Width != Width || src.Height != Height) throw new ArgumentException("Textures differ in size.", nameof(src));
        Array.Copy(src.Pixels, _px, _px.Length);
    }
}
