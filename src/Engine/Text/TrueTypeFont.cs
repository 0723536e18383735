using System.Numerics;
using SkiaSharp;

namespace Engine.Text;

/// <summary>A point of a glyph outline in font units (y up); off-curve points are quadratic controls.</summary>
public readonly record struct GlyphPoint(float X, float Y, bool OnCurve);

/// <summary>
/// A font's character map, advance widths, line metrics and glyph outlines, as Skia reads them
/// from the font's bytes. Everything is in font units, read at one em to the unit, and scaled
/// here as the atlases are drawn (pixel height over ascender minus descender), so headless layout
/// and the window agree.
/// </summary>
public sealed class TrueTypeFont
{
    private readonly SKTypeface _face;
    /// <summary>The face at one em to the unit: its metrics and outlines are font units.</summary>
    private readonly SKFont _units;
    private readonly object _gate = new();
    private readonly float[] _advances;

    public TrueTypeFont(byte[] data)
    {
        // Skia keeps reading the bytes for as long as the face lives.
        using var bytes = SKData.CreateCopy(data);
        _face = SKTypeface.FromData(bytes) ?? throw new InvalidDataException("Not a TrueType font.");
        UnitsPerEm = _face.UnitsPerEm;
        GlyphCount = _face.GlyphCount;
        // No hinting and linear advances: the outlines and widths are the font's own, unrounded.
        _units = new SKFont(_face, UnitsPerEm) { Hinting = SKFontHinting.None, Subpixel = true, LinearMetrics = true, Edging = SKFontEdging.Antialias };
        var m = _units.Metrics;
        Ascender = (short)MathF.Round(-m.Ascent);
        Descender = (short)MathF.Round(-m.Descent);
        LineGap = (short)MathF.Round(m.Leading);
        _advances = new float[GlyphCount];
        Array.Fill(_advances, float.NaN);
    }

    public int UnitsPerEm { get; }
    public short Ascender { get; }
    public short Descender { get; }
    public short LineGap { get; }
    public int GlyphCount { get; }

    /// <summary>Font units to pixels for a given pixel size.</summary>
    public float Scale(float pixelSize) => pixelSize / (Ascender - Descender);

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    public int GlyphIndex(int codepoint)
    {
        if (codepoint is < 0 or > 0x10FFFF) return 0;
        lock (_gate) return _units.GetGlyph(codepoint);
    }

    /// <summary>The advance of a glyph in font units.</summary>
    public float AdvanceUnits(int glyph)
    {
        if (glyph < 0 || glyph >= GlyphCount) return 0;
        lock (_gate)
        {
            float a = _advances[glyph];
            if (float.IsNaN(a)) _advances[glyph] = a = _units.GetGlyphWidths([(ushort)glyph])[0];
            return a;
        }
    }

    /// <summary>Advance of one character in pixels.</summary>
    public float Advance(int codepoint, float pixelSize) => AdvanceUnits(GlyphIndex(codepoint)) * Scale(pixelSize);

    /// <summary>Width of a run of text in pixels (no kerning, no spacing).</summary>
    public float Measure(ReadOnlySpan<char> text, float pixelSize)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            w += Advance(cp, pixelSize);
        }
        return w;
    }

    /// <summary>Distance between baselines in pixels.</summary>
    public float LineHeight(float pixelSize) => (Ascender - Descender + LineGap) * Scale(pixelSize);

    public float AscentPixels(float pixelSize) => Ascender * Scale(pixelSize);

    /// <summary>The outline of a glyph in font units, y down as Skia gives it; empty for a glyph without one (a space) or out of range.</summary>
    private SKPath Outline(int glyph)
    {
        if (glyph < 0 || glyph >= GlyphCount) return new SKPath();
        lock (_gate) return _units.GetGlyphPath((ushort)glyph) ?? new SKPath();
    }

    /// <summary>The glyph's box in font units (xMin, yMin, xMax, yMax), around all its outline's points; all zero for an empty glyph.</summary>
    public (short XMin, short YMin, short XMax, short YMax) GlyphBox(int glyph)
    {
        using var path = Outline(glyph);
        if (path.IsEmpty) return default;
        var b = path.Bounds;
        return ((short)MathF.Floor(b.Left), (short)MathF.Floor(-b.Bottom), (short)MathF.Ceiling(b.Right), (short)MathF.Ceiling(-b.Top));
    }

    /// <summary>
    /// The contours of a glyph in font units, composite glyphs resolved into their parts. A glyph
    /// without outline (a space) has none; a damaged glyph has none either.
    /// </summary>
    public List<GlyphPoint[]> GlyphContours(int glyph)
    {
        var result = new List<GlyphPoint[]>();
        var contour = new List<GlyphPoint>();
        using var path = Outline(glyph);
        Walk(path, 1, new Vector2(0, 0), -1,
            move: p => { Flush(); contour.Add(new(p.X, p.Y, true)); },
            line: p => contour.Add(new(p.X, p.Y, true)),
            quad: (c, p) => { contour.Add(new(c.X, c.Y, false)); contour.Add(new(p.X, p.Y, true)); },
            cubic: (c1, c2, p) => { contour.Add(new(c1.X, c1.Y, false)); contour.Add(new(c2.X, c2.Y, false)); contour.Add(new(p.X, p.Y, true)); },
            close: Flush);
        Flush();
        return result;

        void Flush()
        {
            if (contour.Count > 0) result.Add(contour.ToArray());
            contour.Clear();
        }
    }

    /// <summary>Adds a glyph's outline to a path: its origin at (x, baseline) in y-down space, font units times scale.</summary>
    public void AppendGlyph(Path2D path, int glyph, float x, float baseline, float scale)
    {
        using var outline = Outline(glyph);
        Walk(outline, scale, new Vector2(x, baseline), 1,
            move: p => path.MoveTo(p), line: p => path.LineTo(p), quad: (c, p) => path.QuadTo(c, p),
            cubic: (c1, c2, p) => path.CubicTo(c1, c2, p), close: () => path.Close());
    }

    /// <summary>Goes along an outline, each point scaled, its y multiplied by <paramref name="ySign"/>, and moved by <paramref name="origin"/>.</summary>
    private static void Walk(SKPath outline, float scale, Vector2 origin, float ySign, Action<Vector2> move, Action<Vector2> line,
        Action<Vector2, Vector2> quad, Action<Vector2, Vector2, Vector2> cubic, Action close)
    {
        Vector2 P(SKPoint p) => new(origin.X + p.X * scale, origin.Y + ySign * p.Y * scale);
        using var it = outline.CreateRawIterator();
        var pts = new SKPoint[4];
        SKPathVerb verb;
        while ((verb = it.Next(pts)) != SKPathVerb.Done)
        {
            switch (verb)
            {
                case SKPathVerb.Move: move(P(pts[0])); break;
                case SKPathVerb.Line: line(P(pts[1])); break;
                case SKPathVerb.Quad: quad(P(pts[1]), P(pts[2])); break;
                case SKPathVerb.Cubic: cubic(P(pts[1]), P(pts[2]), P(pts[3])); break;
                case SKPathVerb.Close: close(); break;
            }
        }
    }

    /// <summary>Top and bottom of the ink of a text, in pixels below the baseline (top is negative).</summary>
    public (float Top, float Bottom) InkExtent(string text, float pixelSize)
    {
        float s = Scale(pixelSize);
        int yMax = int.MinValue, yMin = int.MaxValue;
        foreach (var r in text.EnumerateRunes())
        {
            var box = GlyphBox(GlyphIndex(r.Value));
            if (box == default) continue;
            yMax = Math.Max(yMax, box.YMax);
            yMin = Math.Min(yMin, box.YMin);
        }
        if (yMax == int.MinValue) return (0, 0);
        return (-yMax * s, -yMin * s);
    }
}
