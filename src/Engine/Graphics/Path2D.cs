/*
 * Records an outline as two lists, steps and the points they consume, which must stay in step
 * because a reader finds a step's points only by counting. Arcs, shapes and appended paths all go
 * through MoveTo, LineTo, QuadTo, CubicTo and Close, which alone write the lists and the pen
 * state. The building methods return the path itself, so calls chain.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A vector outline: contours of lines, quadratic and cubic Béziers and arcs, in the painter's
/// user space, kept as curves, so one path can be drawn at any transform.
/// </summary>
public sealed class Path2D
{
    internal enum Op : byte { Move, Line, Quad, Cubic, Close }

    private readonly List<Op> _ops = new();
    private readonly List<Vector2> _pts = new();
    /// <summary>
    /// _start is where Close returns to and _current is where the next step begins. Both are (0, 0)
    /// in a new path, so a LineTo without a MoveTo starts at the origin.
    /// </summary>
    private Vector2 _start, _current;
    /// <summary>
    /// True from a MoveTo until the next Close.
    /// </summary>
    private bool _open;

    public bool IsEmpty => _ops.Count == 0;

    /// <summary>The path's steps; each takes its points in order from <see cref="Points"/> (move, line 1, quad 2, cubic 3, close 0).</summary>
    internal List<Op> Ops => _ops;
    internal List<Vector2> Points => _pts;
    public Vector2 Current => _current;

    public Path2D MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public Path2D MoveTo(Vector2 p)
    {
        _ops.Add(Op.Move); _pts.Add(p);
        _start = _current = p;
        _open = true;
        return this;
    }

    public Path2D LineTo(float x, float y) => LineTo(new Vector2(x, y));

    public Path2D LineTo(Vector2 p)
    {
        // After a Close, or in a new path, this opens a contour at the current point, so a drawing
        // step always has a Move before it in its contour.
        if (!_open) MoveTo(_current);
        _ops.Add(Op.Line); _pts.Add(p);
        _current = p;
        return this;
    }

    public Path2D QuadTo(float cx, float cy, float x, float y) => QuadTo(new Vector2(cx, cy), new Vector2(x, y));

    public Path2D QuadTo(Vector2 c, Vector2 p)
    {
        if (!_open) MoveTo(_current);
        _ops.Add(Op.Quad); _pts.Add(c); _pts.Add(p);
        _current = p;
        return this;
    }

    public Path2D CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
        => CubicTo(new Vector2(c1x, c1y), new Vector2(c2x, c2y), new Vector2(x, y));

    public Path2D CubicTo(Vector2 c1, Vector2 c2, Vector2 p)
    {
        if (!_open) MoveTo(_current);
        _ops.Add(Op.Cubic); _pts.Add(c1); _pts.Add(c2); _pts.Add(p);
        _current = p;
        return this;
    }

    /// <summary>
    /// An elliptical arc about a centre, angles in radians (0 along +x, growing clockwise on
    /// screen since y grows downward). Joins the current point with a line unless it starts a contour.
    /// </summary>
    public Path2D Arc(float cx, float cy, float rx, float ry, float startAngle, float sweep, bool newContour = false)
    {
        // One cubic covers at most a quarter turn, as wider ones stray from the true curve. The
        // small subtraction stops rounding error from adding a segment: a full turn gives 4, not
        // 5. The minimum of 1 keeps a zero sweep from dividing by zero.
        int segs = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / (MathF.PI / 2) - 1e-4f));
        float step = sweep / segs;
        // Length of the control handles for a unit circle, about 0.5523 for a quarter turn. It
        // takes the sign of the sweep, so negative sweeps need no separate case.
        float k = 4f / 3f * MathF.Tan(step / 4);
        var p0 = new Vector2(cx + rx * MathF.Cos(startAngle), cy + ry * MathF.Sin(startAngle));
        if (newContour || !_open) MoveTo(p0); else LineTo(p0);
        float a = startAngle;
        for (int i = 0; i < segs; i++)
        {
            float b = a + step;
            float ca = MathF.Cos(a), sa = MathF.Sin(a), cb = MathF.Cos(b), sb = MathF.Sin(b);
            // The handles lie along the tangents, forward from the segment's start and back from
            // its end, so neighbouring segments join smoothly.
            var c1 = new Vector2(cx + rx * (ca - k * sa), cy + ry * (sa + k * ca));
            var c2 = new Vector2(cx + rx * (cb + k * sb), cy + ry * (sb - k * cb));
            var p = new Vector2(cx + rx * cb, cy + ry * sb);
            CubicTo(c1, c2, p);
            a = b;
        }
        return this;
    }

    public Path2D Close()
    {
        // Closing twice, or before anything is drawn, adds no step.
        if (!_open) return this;
        _ops.Add(Op.Close);
        // A LineTo straight after Close then begins a new contour at the old one's start.
        _current = _start;
        _open = false;
        return this;
    }

    /// <summary>Appends every contour of another path, each moved by an offset.</summary>
    public Path2D Append(Path2D other, Matrix3x2 transform)
    {
        // Index of the next unread point; each case must advance it by exactly the number its step
        // owns. Control points are transformed too, which is exact for an affine matrix. The other
        // path must not be this one, since the loop would be adding to the list it reads.
        int pi = 0;
        foreach (var op in other._ops)
        {
            switch (op)
            {
                case Op.Move: MoveTo(Vector2.Transform(other._pts[pi++], transform)); break;
                case Op.Line: LineTo(Vector2.Transform(other._pts[pi++], transform)); break;
                case Op.Quad: QuadTo(Vector2.Transform(other._pts[pi], transform), Vector2.Transform(other._pts[pi + 1], transform)); pi += 2; break;
                case Op.Cubic: CubicTo(Vector2.Transform(other._pts[pi], transform), Vector2.Transform(other._pts[pi + 1], transform), Vector2.Transform(other._pts[pi + 2], transform)); pi += 3; break;
                case Op.Close: Close(); break;
            }
        }
        return this;
    }

    // Shapes ------------------------------------------------------------------------------

    public static Path2D Rect(float x, float y, float w, float h)
        => new Path2D().MoveTo(x, y).LineTo(x + w, y).LineTo(x + w, y + h).LineTo(x, y + h).Close();

    public static Path2D RoundedRect(float x, float y, float w, float h, float r)
    {
        // Limits the radius to half the shorter side so corners can't overlap: 100 by 20 with
        // radius 15 uses 10. Width and height must not be negative, because Clamp throws when its
        // upper limit is below 0.
        r = Math.Clamp(r, 0, Math.Min(w, h) / 2);
        if (r <= 0) return Rect(x, y, w, h);
        var p = new Path2D();
        const float H = MathF.PI / 2;
        // Corners run clockwise on screen from the top right. Only this first arc opens a contour;
        // the later ones join with a line, which draws the straight sides, and Close adds the top.
        p.Arc(x + w - r, y + r, r, r, -H, H, true);
        p.Arc(x + w - r, y + h - r, r, r, 0, H);
        p.Arc(x + r, y + h - r, r, r, H, H);
        p.Arc(x + r, y + r, r, r, 2 * H, H);
        return p.Close();
    }

    public static Path2D Ellipse(float cx, float cy, float rx, float ry)
        => new Path2D().Arc(cx, cy, rx, ry, 0, MathF.PI * 2, true).Close();

    public static Path2D Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    public static Path2D Polygon(params Vector2[] points)
    {
        var p = new Path2D();
        if (points.Length == 0) return p;
        p.MoveTo(points[0]);
        for (int i = 1; i < points.Length; i++) p.LineTo(points[i]);
        return p.Close();
    }

    /// <summary>A star of <paramref name="points"/> tips, the first pointing up.</summary>
    public static Path2D Star(float cx, float cy, float outer, float inner, int points)
    {
        // Tips and inner corners alternate, so five tips make ten vertices 36 degrees apart, even
        // indices on the outer radius. Zero tips give an empty path.
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Polygon(pts);
    }
}
