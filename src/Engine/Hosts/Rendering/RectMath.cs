using System.Numerics;

namespace Engine;

/// <summary>Rectangle sums the frame diff and the pictures share, in window pixels.</summary>
internal static class RectMath
{
    public static bool Overlaps(Rect a, Rect b)
        => a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    public static Rect Union(Rect a, Rect b)
    {
        float x0 = Math.Min(a.x, b.x), y0 = Math.Min(a.y, b.y);
        return new Rect(x0, y0, Math.Max(a.x + a.width, b.x + b.width) - x0, Math.Max(a.y + a.height, b.y + b.height) - y0);
    }

    /// <summary>The part of a rectangle inside the window.</summary>
    public static float Area(Rect r, Vector2 size)
    {
        float w = Math.Min(size.X, r.x + r.width) - Math.Max(0, r.x), h = Math.Min(size.Y, r.y + r.height) - Math.Max(0, r.y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    /// <summary>The four bands of <paramref name="outer"/> around <paramref name="inner"/>: above, below, left and right; some may be empty.</summary>
    public static void Bands(Rect outer, Rect inner, Span<Rect> into)
    {
        into[0] = new Rect(outer.x, outer.y, outer.width, inner.y - outer.y);
        into[1] = new Rect(outer.x, inner.y + inner.height, outer.width, outer.y + outer.height - inner.y - inner.height);
        into[2] = new Rect(outer.x, inner.y, inner.x - outer.x, inner.height);
        into[3] = new Rect(inner.x + inner.width, inner.y, outer.x + outer.width - inner.x - inner.width, inner.height);
    }

    /// <summary>The rectangle grown to whole window pixels with a margin for filtering and rounding, cut to the window; null when nothing is left.</summary>
    public static Rect? WholePixels(Rect r, Vector2 size)
    {
        float x0 = Math.Max(0, MathF.Floor(r.x) - 2), y0 = Math.Max(0, MathF.Floor(r.y) - 2);
        float x1 = Math.Min(size.X, MathF.Ceiling(r.x + r.width) + 2), y1 = Math.Min(size.Y, MathF.Ceiling(r.y + r.height) + 2);
        return x1 <= x0 || y1 <= y0 ? null : new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
