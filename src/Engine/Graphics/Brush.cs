/*
 * Turns a point of user space into a colour. The factories and the implicit conversion from Color
 * build one of three sealed kinds. A solid brush ignores the point, while both gradients reduce it
 * to a single number t and pass that to the shared Sample, which blends between sorted stops. No
 * field is reassigned after construction.
 */
using System.Numerics;

namespace Engine;

/// <summary>What a painter fills with: a colour or a gradient, defined in the painter's user space.</summary>
public abstract class Brush
{
    // The painter knows how to fill with each kind below, and only with those.
    private protected Brush() { }

    /// <summary>The colour at a point of user space.</summary>
    public abstract Color At(Vector2 p);

    public static Brush Solid(Color c) => new SolidBrush(c);

    public static implicit operator Brush(Color c) => new SolidBrush(c);

    public static Brush Linear(Vector2 from, Vector2 to, params (float At, Color Color)[] stops) => new LinearGradient(from, to, stops);

    public static Brush Linear(Vector2 from, Vector2 to, Color a, Color b) => new LinearGradient(from, to, new[] { (0f, a), (1f, b) });

    public static Brush Radial(Vector2 centre, float radius, params (float At, Color Color)[] stops) => new RadialGradient(centre, radius, stops);

    public static Brush Radial(Vector2 centre, float radius, Color inner, Color outer) => new RadialGradient(centre, radius, new[] { (0f, inner), (1f, outer) });
}

public sealed class SolidBrush : Brush
{
    public SolidBrush(Color color) => Color = color;
    public Color Color { get; }
    public override Color At(Vector2 p) => Color;
}

/// <summary>Gradient stops, sorted; shared by the linear and radial gradients.</summary>
public abstract class GradientBrush : Brush
{
    private readonly (float At, Color Color)[] _stops;

    private protected GradientBrush((float At, Color Color)[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("A gradient needs at least one stop.", nameof(stops));
        // OrderBy builds a new array, so later changes to the caller's array don't reach the
        // brush. It is also stable: stops at the same position keep the order they were given in.
        _stops = stops.OrderBy(s => s.At).ToArray();
    }

    /// <summary>The stops, sorted by where they stand.</summary>
    internal IReadOnlyList<(float At, Color Color)> Stops => _stops;

    /// <summary>
    /// Relies on the sorted order. Outside the stops the end colours carry on. With stops at 0, 0.5
    /// and 1, t = 0.75 blends the last two by (0.75 - 0.5) / 0.5 = 0.5. Two stops at one position
    /// make a hard edge: exactly there the earlier wins, just past it the later.
    /// </summary>
    internal Color Sample(float t)
    {
        if (t <= _stops[0].At) return _stops[0].Color;
        for (int i = 1; i < _stops.Length; i++)
        {
            if (t <= _stops[i].At)
            {
                var (a, ca) = _stops[i - 1];
                var (b, cb) = _stops[i];
                return Color.Lerp(ca, cb, b > a ? (t - a) / (b - a) : 1);
            }
        }
        return _stops[^1].Color;
    }
}

public sealed class LinearGradient : GradientBrush
{
    private readonly Vector2 _from, _dir;
    private readonly float _lenSq;

    public LinearGradient(Vector2 from, Vector2 to, (float At, Color Color)[] stops) : base(stops)
    {
        From = from;
        To = to;
        _from = from;
        _dir = to - from;
        // The floor keeps At from dividing by zero when both ends coincide; every point then
        // samples t = 0.
        _lenSq = Math.Max(_dir.LengthSquared(), 1e-6f);
    }

    public Vector2 From { get; }
    public Vector2 To { get; }

    /// <summary>
    /// Projects the point onto the axis, so t is 0 at From and 1 at To. From (0, 0) to (10, 0), the
    /// point (5, 7) gives 50 / 100 = 0.5.
    /// </summary>
    public override Color At(Vector2 p) => Sample(Vector2.Dot(p - _from, _dir) / _lenSq);
}

public sealed class RadialGradient : GradientBrush
{
    private readonly Vector2 _centre;
    private readonly float _radius;

    public RadialGradient(Vector2 centre, float radius, (float At, Color Color)[] stops) : base(stops)
    {
        _centre = centre;
        // A zero or negative radius becomes 0.001, so At can divide by it; Radius reports this
        // adjusted value.
        _radius = Math.Max(radius, 1e-3f);
    }

    public Vector2 Centre => _centre;
    public float Radius => _radius;

    public override Color At(Vector2 p) => Sample(Vector2.Distance(p, _centre) / _radius);
}
