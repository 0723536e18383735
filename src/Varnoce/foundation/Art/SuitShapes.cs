using System.Numerics;
using Engine;

namespace Varnoce;

/// <summary>
/// The four suit symbols as outlines about the origin, about two units tall (y down). Colour
/// numbers follow the card model: 0 spades, 1 diamonds, 2 clubs, 3 hearts.
/// </summary>
public static class SuitShapes
{
    public static Path2D Of(int suit) => suit switch
    {
        0 => Spade(),
        1 => Diamond(),
        2 => Club(),
        _ => Heart(),
    };

    public static bool IsRed(int suit) => suit == 1 || suit == 3;

    /// <summary>A suit symbol centred at (x, y), <paramref name="height"/> tall, upside down when asked.</summary>
    public static Path2D At(int suit, float x, float y, float height, bool flipped = false)
    {
        var m = Matrix3x2.CreateScale(height / 2f);
        if (flipped) m *= Matrix3x2.CreateRotation(MathF.PI);
        m *= Matrix3x2.CreateTranslation(x, y);
        return new Path2D().Append(Of(suit), m);
    }

    public static Path2D Heart()
    {
        var p = new Path2D();
        p.MoveTo(0, 1.0f);
        p.CubicTo(-0.42f, 0.62f, -1.0f, 0.22f, -1.0f, -0.32f);
        p.CubicTo(-1.0f, -0.72f, -0.72f, -0.96f, -0.47f, -0.96f);
        p.CubicTo(-0.22f, -0.96f, -0.06f, -0.8f, 0, -0.58f);
        p.CubicTo(0.06f, -0.8f, 0.22f, -0.96f, 0.47f, -0.96f);
        p.CubicTo(0.72f, -0.96f, 1.0f, -0.72f, 1.0f, -0.32f);
        p.CubicTo(1.0f, 0.22f, 0.42f, 0.62f, 0, 1.0f);
        return p.Close();
    }

    public static Path2D Diamond()
    {
        var p = new Path2D();
        p.MoveTo(0, -1);
        p.QuadTo(0.32f, -0.45f, 0.8f, 0);
        p.QuadTo(0.32f, 0.45f, 0, 1);
        p.QuadTo(-0.32f, 0.45f, -0.8f, 0);
        p.QuadTo(-0.32f, -0.45f, 0, -1);
        return p.Close();
    }

    public static Path2D Spade()
    {
        var p = new Path2D();
        p.MoveTo(0, -1.0f);
        p.CubicTo(0.28f, -0.62f, 1.0f, -0.3f, 1.0f, 0.18f);
        p.CubicTo(1.0f, 0.52f, 0.76f, 0.7f, 0.5f, 0.7f);
        p.CubicTo(0.32f, 0.7f, 0.16f, 0.62f, 0.08f, 0.48f);
        p.QuadTo(0.12f, 0.86f, 0.42f, 1.0f);
        p.LineTo(-0.42f, 1.0f);
        p.QuadTo(-0.12f, 0.86f, -0.08f, 0.48f);
        p.CubicTo(-0.16f, 0.62f, -0.32f, 0.7f, -0.5f, 0.7f);
        p.CubicTo(-0.76f, 0.7f, -1.0f, 0.52f, -1.0f, 0.18f);
        p.CubicTo(-1.0f, -0.3f, -0.28f, -0.62f, 0, -1.0f);
        return p.Close();
    }

    public static Path2D Club()
    {
        const float r = 0.44f;
        var p = new Path2D();
        p.Append(Path2D.Circle(0, -0.54f, r), Matrix3x2.Identity);
        p.Append(Path2D.Circle(-0.52f, 0.12f, r), Matrix3x2.Identity);
        p.Append(Path2D.Circle(0.52f, 0.12f, r), Matrix3x2.Identity);
        // The three circles run clockwise on screen; the centre and the stem do too, so overlaps stay filled.
        p.MoveTo(0, -0.5f).LineTo(0.5f, 0.12f).LineTo(-0.5f, 0.12f).Close();
        p.MoveTo(0.08f, 0.1f).QuadTo(0.12f, 0.82f, 0.42f, 1.0f).LineTo(-0.42f, 1.0f).QuadTo(-0.12f, 0.82f, -0.08f, 0.1f).Close();
        return p;
    }
}
