/*
 * Decodes glyph outlines from the font's loca and glyf tables and serves them as boxes, contours
 * or path commands. GlyphLocation finds a glyph's bytes; ReadGlyph then hands them to ReadSimple,
 * or to ReadComposite, which calls ReadGlyph again for each part with a combined matrix. All parts
 * append to one list, in font units with y up. AppendGlyph scales the contours and flips y, while
 * GlyphBox and InkExtent read only the stored box and decode no points.
 */
using System.Numerics;

namespace Engine.Text;

/// <summary>A point of a glyph outline in font units (y up); off-curve points are quadratic controls.</summary>
public readonly record struct GlyphPoint(float X, float Y, bool OnCurve);

public sealed partial class TrueTypeFont
{
    /// <summary>
    /// Depth starts at 0 and a composite met at depth 8 adds nothing, so a glyph that refers to
    /// itself ends instead of recursing without limit.
    /// </summary>
    private const int MaxCompositeDepth = 8;

    /// <summary>The glyph's box in font units (xMin, yMin, xMax, yMax); all zero for an empty glyph.</summary>
    public (short XMin, short YMin, short XMax, short YMax) GlyphBox(int glyph)
    {
        var (off, len) = GlyphLocation(glyph);
        // A record opens with ten bytes: the contour count, then the four box values. The zero
        // length GlyphLocation gives for a missing or empty glyph also ends here.
        if (len < 10) return default;
        return (S16(off + 2), S16(off + 4), S16(off + 6), S16(off + 8));
    }

    /// <summary>
    /// The contours of a glyph in font units, composite glyphs resolved into their parts.
    /// A glyph without outline (a space) has none; a damaged glyph yields what could be read.
    /// </summary>
    public List<GlyphPoint[]> GlyphContours(int glyph)
    {
        var result = new List<GlyphPoint[]>();
        ReadGlyph(glyph, Matrix3x2.Identity, result, 0);
        return result;
    }

    /// <summary>Adds a glyph's outline to a path: its origin at (x, baseline) in y-down space, font units times scale.</summary>
    public void AppendGlyph(Path2D path, int glyph, float x, float baseline, float scale)
    {
        foreach (var contour in GlyphContours(glyph))
        {
            int n = contour.Length;
            // A lone point encloses nothing, and the all-control case below needs contour[1] to
            // exist.
            if (n < 2) continue;
            Vector2 P(GlyphPoint g) => new(x + g.X * scale, baseline - g.Y * scale);

            // Begin at an on-curve point, or between two controls when there is none.
            int first = Array.FindIndex(contour, p => p.OnCurve);
            Vector2 start;
            if (first < 0)
            {
                // With first at 0 the loop visits point 1 first and point 0 last, so this midpoint
                // is where the outline both starts and ends.
                start = (P(contour[0]) + P(contour[1])) / 2;
                first = 0;
            }
            else start = P(contour[first]);
            path.MoveTo(start);
            Vector2? control = null;
            // k runs up to n itself, so the starting point comes round again and receives the
            // closing line or curve.
            for (int k = 1; k <= n; k++)
            {
                var gp = contour[(first + k) % n];
                var p = P(gp);
                if (gp.OnCurve)
                {
                    if (control is { } c) path.QuadTo(c, p); else path.LineTo(p);
                    control = null;
                }
                else
                {
                    // Two controls in a row imply an on-curve point midway: controls at x 0 and 10
                    // end this curve at 5.
                    if (control is { } c) path.QuadTo(c, (c + p) / 2);
                    control = p;
                }
            }
            // A control is still pending here only when the contour has no on-curve point.
            if (control is { } last) path.QuadTo(last, start);
            path.Close();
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
            // A space must not pull the extent to the baseline. If no glyph has a box, the
            // sentinels survive and the result is (0, 0).
            if (box == default) continue;
            yMax = Math.Max(yMax, box.YMax);
            yMin = Math.Min(yMin, box.YMin);
        }
        if (yMax == int.MinValue) return (0, 0);
        return (-yMax * s, -yMin * s);
    }

    /// <summary>
    /// Finds a glyph's bytes from two neighbouring loca entries, its start and the next glyph's
    /// start. An index out of range, a missing table or a bad entry gives (0, 0), which callers
    /// treat as an empty glyph.
    /// </summary>
    private (int Offset, int Length) GlyphLocation(int glyph)
    {
        if (glyph < 0 || glyph >= GlyphCount) return (0, 0);
        if (!TryGetTable("loca", out int loca, out int locaLen) || !TryGetTable("glyf", out int glyf, out int glyfLen)) return (0, 0);
        long a, b;
        if (IndexToLocFormat == 0)
        {
            // Both entries must fit: glyph 3 reads bytes 6 to 9, so the table needs ten.
            if ((glyph + 2) * 2 > locaLen) return (0, 0);
            // The short format stores half of each offset.
            a = U16(loca + glyph * 2) * 2L;
            b = U16(loca + glyph * 2 + 2) * 2L;
        }
        else
        {
            if ((glyph + 2) * 4 > locaLen) return (0, 0);
            a = U32(loca + glyph * 4);
            b = U32(loca + glyph * 4 + 4);
        }
        // Equal offsets mean a glyph without outline. Since a is below b, checking b against the
        // table covers both.
        if (b <= a || b > glyfLen) return (0, 0);
        return ((int)(glyf + a), (int)(b - a));
    }

    /// <summary>
    /// Appends the glyph's contours, transformed by m, to the shared list. An out-of-range read
    /// ends only this glyph, and contours already added stay.
    /// </summary>
    private void ReadGlyph(int glyph, Matrix3x2 m, List<GlyphPoint[]> into, int depth)
    {
        var (off, len) = GlyphLocation(glyph);
        if (len < 10) return;
        int end = off + len;
        short contours = S16(off);
        try
        {
            // A negative contour count marks a composite glyph.
            if (contours >= 0) ReadSimple(off, end, contours, m, into);
            else if (depth < MaxCompositeDepth) ReadComposite(off, end, m, into, depth);
        }
        catch (ArgumentOutOfRangeException) { }
        catch (IndexOutOfRangeException) { }
    }

    /// <summary>
    /// The record holds contour ends, instructions, flags, x steps and y steps in that order. Each
    /// block's length follows from the earlier ones, so the reads can't be reordered.
    /// </summary>
    private void ReadSimple(int off, int end, int contours, Matrix3x2 m, List<GlyphPoint[]> into)
    {
        if (contours == 0) return;
        int p = off + 10;
        var ends = new int[contours];
        for (int i = 0; i < contours; i++) { ends[i] = U16(p); p += 2; }
        // Ends are point indexes, so ends of 3 and 7 mean eight points.
        int count = ends[^1] + 1;
        int instr = U16(p); p += 2 + instr;
        var flags = new byte[count];
        for (int i = 0; i < count;)
        {
            if (p >= end) return;
            byte f = _data[p++];
            flags[i++] = f;
            // Bit 8 says the next byte counts further points with the same flag: a count of 3
            // covers four points in all.
            if ((f & 8) != 0)
            {
                int rep = _data[p++];
                for (int r = 0; r < rep && i < count; r++) flags[i++] = f;
            }
        }
        var xs = new int[count];
        var ys = new int[count];
        int v = 0;
        for (int i = 0; i < count; i++)
        {
            byte f = flags[i];
            // Coordinates are steps from the previous point. With bit 2 the step is one byte and
            // bit 16 its sign, so 30 without bit 16 takes 100 to 70. Without bit 2, bit 16 means
            // no change and stores no bytes.
            if ((f & 2) != 0) { int d = _data[p++]; v += (f & 16) != 0 ? d : -d; }
            else if ((f & 16) == 0) { v += S16(p); p += 2; }
            xs[i] = v;
        }
        v = 0;
        for (int i = 0; i < count; i++)
        {
            byte f = flags[i];
            if ((f & 4) != 0) { int d = _data[p++]; v += (f & 32) != 0 ? d : -d; }
            else if ((f & 32) == 0) { v += S16(p); p += 2; }
            ys[i] = v;
        }
        // Reads past the record but still inside the font data don't throw, so this check drops
        // such a glyph before any contour is added.
        if (p > end) return;
        int startPt = 0;
        foreach (int e in ends)
        {
            // Ends must rise and stay within the points; a bad one stops here and keeps the
            // contours before it.
            if (e < startPt || e >= count) return;
            var c = new GlyphPoint[e - startPt + 1];
            for (int i = startPt; i <= e; i++)
            {
                var q = Vector2.Transform(new Vector2(xs[i], ys[i]), m);
                c[i - startPt] = new GlyphPoint(q.X, q.Y, (flags[i] & 1) != 0);
            }
            into.Add(c);
            startPt = e + 1;
        }
    }

    private void ReadComposite(int off, int end, Matrix3x2 m, List<GlyphPoint[]> into, int depth)
    {
        const int ArgWords = 0x1, ArgsXY = 0x2, HaveScale = 0x8, More = 0x20, XYScale = 0x40, TwoByTwo = 0x80;
        int p = off + 10;
        while (true)
        {
            if (p + 4 > end) return;
            int flags = U16(p);
            int glyph = U16(p + 2);
            p += 4;
            float dx, dy;
            // The arguments are stepped over even when they aren't offsets, so that p lands on the
            // scale values.
            if ((flags & ArgWords) != 0)
            {
                dx = (flags & ArgsXY) != 0 ? S16(p) : 0; dy = (flags & ArgsXY) != 0 ? S16(p + 2) : 0;
                p += 4;
            }
            else
            {
                dx = (flags & ArgsXY) != 0 ? (sbyte)_data[p] : 0; dy = (flags & ArgsXY) != 0 ? (sbyte)_data[p + 1] : 0;
                p += 2;
            }
            float a = 1, b = 0, c = 0, d = 1;
            if ((flags & HaveScale) != 0) { a = d = F2Dot14(p); p += 2; }
            else if ((flags & XYScale) != 0) { a = F2Dot14(p); d = F2Dot14(p + 2); p += 4; }
            else if ((flags & TwoByTwo) != 0) { a = F2Dot14(p); b = F2Dot14(p + 2); c = F2Dot14(p + 4); d = F2Dot14(p + 6); p += 8; }
            // Point-matched placement (args not x/y) is rare in text fonts; such parts sit at their origin.
            var part = new Matrix3x2(a, b, c, d, dx, dy) * m;
            // The part's own matrix applies first, then the parent's: scale 0.5 with dx 100 takes
            // x 40 to 120 before m acts.
            ReadGlyph(glyph, part, into, depth + 1);
            if ((flags & More) == 0) return;
        }
    }

    /// <summary>
    /// Signed fixed point with 14 fraction bits: 16384 reads as 1, and the range is -2 to just
    /// under 2.
    /// </summary>
    private float F2Dot14(int at) => S16(at) / 16384f;
}
