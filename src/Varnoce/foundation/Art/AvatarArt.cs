/*
 * Draws the square, round-framed portraits as vector shapes computed from code. The built-in faces
 * come from two tables of looks: each row is turned into a picture by one shared painting routine,
 * while the default, guest and offline pictures share a silhouette routine. The loading ring and
 * the robot have their own painting code. All of them end in the same helper, which fixes the
 * size. Painting order acts as depth, so moving a step changes what covers what, and y grows
 * downwards.
 */
using System.Numerics;
using Engine;

namespace Varnoce;

/// <summary>Round drawn portraits: the built-in female and male avatars and the stand-in pictures.</summary>
public static class AvatarArt
{
    /// <summary>
    /// Many coordinates below are plain pixels chosen for 256, such as the head centre at y 112, so
    /// changing this alone moves some shapes and leaves others where they are.
    /// </summary>
    public const int Size = 256;
    private static Color Hex(string h) => CardArt.Hex(h);

    /// <summary>
    /// A style can be painted in two places, behind the head and on top of it. The switch for the
    /// top has no default, so a new value without its own case gets no hair there.
    /// </summary>
    private enum Hair { Long, Bob, Ponytail, Bun, Curly, Short, Side, Spiky, Bald, Cap, Wavy }

    /// <summary>
    /// Colours are hex strings without a leading #, parsed when the portrait is painted. The hair
    /// colour also tints the eyebrows and the beard.
    /// </summary>
    private sealed record Look(string Bg, string Skin, string HairColour, Hair Hair, string Shirt, bool Beard = false, bool Glasses = false, bool Earrings = false);

    /// <summary>
    /// Row order matters, because the position in the table becomes the number in the picture's
    /// name. Append new looks at the end to keep the existing numbers.
    /// </summary>
    private static readonly Look[] Female =
    {
        new("F8BBD0", "F6D2B5", "6D4C41", Hair.Long, "8E24AA", Earrings: true),
        new("B3E5FC", "FFE0C7", "F2C35B", Hair.Bob, "1E88E5"),
        new("C8E6C9", "C98E66", "2B1B12", Hair.Ponytail, "E53935", Earrings: true),
        new("FFE0B2", "F1C7A5", "B5472E", Hair.Bun, "00897B", Glasses: true),
        new("D1C4E9", "8D5A3B", "1B1210", Hair.Curly, "F9A825"),
    };

    private static readonly Look[] Male =
    {
        new("BBDEFB", "F2CDB0", "4E342E", Hair.Short, "1565C0"),
        new("FFCCBC", "E0AC85", "1E1E1E", Hair.Side, "2E7D32", Beard: true),
        new("DCEDC8", "FFE0C7", "E0B552", Hair.Spiky, "C62828"),
        new("CFD8DC", "9C6B4A", "2B1B12", Hair.Bald, "6A1B9A", Beard: true, Glasses: true),
        new("FFF9C4", "F6D2B5", "8D6E63", Hair.Cap, "EF6C00"),
        new("B2DFDB", "6F4630", "121212", Hair.Wavy, "37474F", Glasses: true),
    };

    /// <summary>
    /// Numbers start at 100 here and at 200 for the male table, so the fourth male look is named
    /// avatar_203. More than 100 female looks would run into the male numbers.
    /// </summary>
    public static Sprite[] FemaleAvatars() => Female.Select((l, i) => Portrait($"avatar_{100 + i}", l)).ToArray();
    public static Sprite[] MaleAvatars() => Male.Select((l, i) => Portrait($"avatar_{200 + i}", l)).ToArray();

    private static Sprite Make(string name, Action<Painter> draw)
        => UiArt.Draw(name, Size, Size, draw, default, Size);

    /// <summary>
    /// Paints from back to front: disc, rear hair, body, neck, ears, head, top hair, face, then the
    /// white rim.
    /// </summary>
    private static Sprite Portrait(string name, Look look) => Make(name, p =>
    {
        const float c = Size / 2f;
        var disc = Path2D.Circle(c, c, c - 2);
        var bg = Hex(look.Bg);
        p.Fill(disc, Brush.Radial(new Vector2(c, c * 0.8f), c * 1.3f, Color.Lerp(bg, Color.white, 0.35f), Color.Lerp(bg, Color.black, 0.1f)));
        p.Save();
        // Hair and shoulders run past the circle, so they are cut to the disc until the matching
        // Restore.
        p.Clip(disc);
        var skin = Hex(look.Skin);
        var hair = Hex(look.HairColour);
        var line = Color.Lerp(skin, Color.black, 0.55f);
        // Head centre and half width, from which the hair and the face are placed. The shoulders
        // use fixed heights, so moving hy also means adjusting the body.
        float hx = c, hy = 112, hr = 50;

        // Hair behind the head.
        if (look.Hair is Hair.Long or Hair.Curly or Hair.Wavy)
        {
            var back = new Path2D().MoveTo(hx - hr - 8, hy - 10).CubicTo(hx - hr - 18, hy + 60, hx - hr - 10, hy + 90, hx - hr + 6, hy + 100)
                .LineTo(hx + hr - 6, hy + 100).CubicTo(hx + hr + 10, hy + 90, hx + hr + 18, hy + 60, hx + hr + 8, hy - 10).Close();
            // Wavy replaces the long fall of hair with an ellipse 60 wide and 54 high in half
            // axes. The head is 50 by 56, so about 10 pixels show at each side.
            if (look.Hair == Hair.Wavy) back = Path2D.Ellipse(hx, hy - 6, hr + 10, hr + 4);
            p.Fill(back, hair);
            if (look.Hair == Hair.Curly)
                for (int i = 0; i < 14; i++)
                {
                    // Fourteen curls need 13 steps to go from 0.9π to 2.1π, over the top of the
                    // head and a little below its centre at both ends.
                    float a = MathF.PI * 0.9f + i * MathF.PI * 1.2f / 13;
                    p.FillCircle(hx + (hr + 6) * MathF.Cos(a), hy + (hr + 2) * MathF.Sin(a), 15, hair);
                }
        }
        // The bun spans y 32 to 76 and the head starts at y 56, so painting it first lets the head
        // hide its lower part.
        if (look.Hair == Hair.Bun) p.FillCircle(hx, hy - hr - 8, 22, hair);
        if (look.Hair == Hair.Ponytail)
            p.Fill(new Path2D().MoveTo(hx + hr - 8, hy - 30).CubicTo(hx + hr + 40, hy - 20, hx + hr + 30, hy + 50, hx + hr + 8, hy + 70)
                .CubicTo(hx + hr + 14, hy + 30, hx + hr + 10, hy, hx + hr - 14, hy - 12).Close(), hair);

        // Shoulders and shirt.
        var shirt = Hex(look.Shirt);
        // The outline ends 4 pixels below the picture so that no edge shows at the bottom.
        var body = new Path2D().MoveTo(28, Size + 4).CubicTo(30, 196, 70, 178, c, 178).CubicTo(Size - 70, 178, Size - 30, 196, Size - 28, Size + 4).Close();
        p.Fill(body, Brush.Linear(new Vector2(0, 178), new Vector2(0, Size), Color.Lerp(shirt, Color.white, 0.15f), Color.Lerp(shirt, Color.black, 0.2f)));
        // The skin-coloured neckline goes over the shirt, then the neck over both. The neck starts
        // at y 148 and the head reaches y 168, so the head painted next covers the join.
        p.Fill(new Path2D().MoveTo(c - 22, 180).QuadTo(c, 204, c + 22, 180).Close(), skin);
        p.FillRect(c - 14, hy + 36, 28, 34, Color.Lerp(skin, Color.black, 0.08f));

        // Head.
        p.FillEllipse(hx - hr + 2, hy + 6, 8, 12, skin);
        p.FillEllipse(hx + hr - 2, hy + 6, 8, 12, skin);
        p.FillEllipse(hx, hy, hr, hr + 6, Brush.Radial(new Vector2(hx - 14, hy - 18), hr * 1.8f, Color.Lerp(skin, Color.white, 0.2f), Color.Lerp(skin, Color.black, 0.06f)));
        if (look.Earrings)
        {
            p.FillCircle(hx - hr + 1, hy + 22, 4, Hex("FFD54F"));
            p.FillCircle(hx + hr - 1, hy + 22, 4, Hex("FFD54F"));
        }

        // Hair on top.
        switch (look.Hair)
        {
            // In this switch the arcs take a start angle and a sweep: from π through π runs from
            // the left side over the crown to the right. The curve back to the start forms the
            // hairline.
            case Hair.Long:
            case Hair.Wavy:
                p.Fill(new Path2D().Arc(hx, hy - 4, hr + 4, hr + 6, MathF.PI, MathF.PI, true).CubicTo(hx + 20, hy - 30, hx - 10, hy - 36, hx - hr - 4, hy - 4).Close(), hair);
                break;
            case Hair.Bob:
                p.Fill(new Path2D().MoveTo(hx - hr - 6, hy + 30).Arc(hx, hy - 4, hr + 6, hr + 8, MathF.PI, MathF.PI).LineTo(hx + hr + 6, hy + 30)
                    .LineTo(hx + hr - 6, hy + 30).CubicTo(hx + hr - 4, hy - 20, hx + 10, hy - 30, hx - 20, hy - 26)
                    .CubicTo(hx - hr + 4, hy - 20, hx - hr + 4, hy, hx - hr + 6, hy + 30).Close(), hair);
                break;
            // These three share one top. The ponytail and the bun differ from short hair only by
            // what was painted behind the head.
            case Hair.Ponytail:
            case Hair.Bun:
            case Hair.Short:
                p.Fill(new Path2D().Arc(hx, hy - 6, hr + 2, hr + 4, MathF.PI * 1.02f, MathF.PI * 0.96f, true).CubicTo(hx + 20, hy - 34, hx - 20, hy - 30, hx - hr - 1, hy - 4).Close(), hair);
                break;
            case Hair.Curly:
                for (int i = 0; i < 9; i++)
                {
                    float a = MathF.PI * 1.05f + i * MathF.PI * 0.9f / 8;
                    p.FillCircle(hx + hr * 0.85f * MathF.Cos(a), hy - 8 + (hr + 2) * MathF.Sin(a), 14, hair);
                }
                break;
            // Same outer arc as short hair, but the control points of the returning curve are
            // uneven, which gives a slanted hairline.
            case Hair.Side:
                p.Fill(new Path2D().Arc(hx, hy - 6, hr + 2, hr + 4, MathF.PI * 1.02f, MathF.PI * 0.96f, true).CubicTo(hx + 30, hy - 20, hx - 30, hy - 50, hx - hr - 1, hy - 4).Close(), hair);
                break;
            case Hair.Spiky:
                {
                    var spikes = new Path2D().MoveTo(hx - hr - 2, hy - 4);
                    for (int i = 0; i <= 14; i++)
                    {
                        float a = MathF.PI + i * MathF.PI / 14;
                        // Even points lie at radius 52 and odd ones at 62. Running i from 0 to 14
                        // starts and ends on an inner point, with seven tips between.
                        float r = i % 2 == 0 ? hr + 2 : hr + 12;
                        spikes.LineTo(hx + r * MathF.Cos(a), hy - 8 + r * MathF.Sin(a));
                    }
                    spikes.CubicTo(hx + 20, hy - 26, hx - 20, hy - 26, hx - hr - 2, hy - 4).Close();
                    p.Fill(spikes, hair);
                    break;
                }
            // Two patches at the temples, 0.9π to 1.12π and 1.88π to 2.1π, leave the crown bare.
            case Hair.Bald:
                p.Fill(new Path2D().Arc(hx, hy, hr + 1, hr + 7, MathF.PI * 0.9f, MathF.PI * 0.22f, true).LineTo(hx - hr + 8, hy - 6).Close(), hair);
                p.Fill(new Path2D().Arc(hx, hy, hr + 1, hr + 7, MathF.PI * 1.88f, MathF.PI * 0.22f, true).LineTo(hx + hr - 8, hy + 8).Close(), hair);
                break;
            case Hair.Cap:
                {
                    // The cap has its own fixed colour, so for this style the look's hair colour
                    // shows only in the eyebrows, or in a beard if it has one.
                    var cap = Hex("1E88E5");
                    p.Fill(new Path2D().Arc(hx, hy - 10, hr + 3, hr, MathF.PI, MathF.PI, true).Close(), cap);
                    // The peak is centred 26 pixels to the right, so the cap seems turned to that
                    // side.
                    p.Fill(Path2D.Ellipse(hx + 26, hy - 10, 46, 9), Color.Lerp(cap, Color.black, 0.25f));
                    p.FillCircle(hx, hy - hr - 8, 5, Color.Lerp(cap, Color.white, 0.3f));
                    break;
                }
        }

        // Face.
        float ey = hy + 4;
        p.FillEllipse(hx - 18, ey, 5.5f, 6.5f, Hex("2B1B12"));
        p.FillEllipse(hx + 18, ey, 5.5f, 6.5f, Hex("2B1B12"));
        // Both highlights sit 2 pixels to the right of their eye's centre, not mirrored, so the
        // light seems to come from one side.
        p.FillCircle(hx - 16, ey - 2, 1.8f, Color.white);
        p.FillCircle(hx + 20, ey - 2, 1.8f, Color.white);
        p.Stroke(new Path2D().MoveTo(hx - 26, ey - 13).QuadTo(hx - 18, ey - 17, hx - 10, ey - 13), 3, Color.Lerp(hair, Color.black, 0.2f));
        p.Stroke(new Path2D().MoveTo(hx + 10, ey - 13).QuadTo(hx + 18, ey - 17, hx + 26, ey - 13), 3, Color.Lerp(hair, Color.black, 0.2f));
        p.FillCircle(hx - 28, ey + 18, 7, Hex("F48FB1").WithAlpha(0.35f));
        p.FillCircle(hx + 28, ey + 18, 7, Hex("F48FB1").WithAlpha(0.35f));
        p.Stroke(new Path2D().MoveTo(hx - 2, ey + 8).QuadTo(hx - 5, ey + 18, hx + 2, ey + 19), 2.2f, line.WithAlpha(0.6f));
        if (look.Beard)
        {
            // The outer curve sags to about y 161 in the middle and the inner one to about y 136,
            // leaving a band along the jaw.
            var beard = new Path2D().MoveTo(hx - hr + 2, hy + 4).CubicTo(hx - hr + 6, hy + 64, hx + hr - 6, hy + 64, hx + hr - 2, hy + 4)
                .CubicTo(hx + 30, hy + 30, hx - 30, hy + 30, hx - hr + 2, hy + 4).Close();
            p.Fill(beard, hair);
            // The lips go on after the beard so that it doesn't cover them, and sit 5 pixels lower
            // than on a shaven face.
            p.Fill(new Path2D().MoveTo(hx - 14, ey + 33).QuadTo(hx, ey + 41, hx + 14, ey + 33).QuadTo(hx, ey + 37, hx - 14, ey + 33).Close(), Hex("B5524A"));
        }
        else
        {
            var mouth = new Path2D().MoveTo(hx - 14, ey + 28).QuadTo(hx, ey + 42, hx + 14, ey + 28).QuadTo(hx, ey + 34, hx - 14, ey + 28).Close();
            p.Fill(mouth, Hex("B5524A"));
        }
        if (look.Glasses)
        {
            var frame = Hex("263238");
            p.StrokeCircle(hx - 18, ey, 12, 3, frame);
            p.StrokeCircle(hx + 18, ey, 12, 3, frame);
            // The lenses have radius 12 around eyes 18 from the middle, so the gap between them is
            // exactly hx - 6 to hx + 6.
            p.Line(hx - 6, ey - 1, hx + 6, ey - 1, 3, frame);
        }
        p.Restore();
        // Stroked after the clip is lifted. A width of 4 at radius 125 covers 123 to 127, which
        // hides the disc's edge at 126.
        p.Stroke(Path2D.Circle(c, c, c - 3), 4, Color.white);
    });

    /// <summary>No avatar chosen: a plain silhouette.</summary>
    public static Sprite DefaultAvatar() => Silhouette("avatar_default", Hex("B0BEC5"), Hex("ECEFF1"), null);

    public static Sprite GuestAvatar() => Silhouette("avatar_guest", Hex("90A4AE"), Hex("E3F2FD"), "?");

    public static Sprite OfflineAvatar() => Silhouette("avatar_offline", Hex("9E9E9E"), Hex("E0E0E0"), null, offline: true);

    public static Sprite LoadingAvatar() => Make("avatar_loading", p =>
    {
        const float c = Size / 2f;
        p.FillCircle(c, c, c - 2, Hex("ECEFF1"));
        for (int i = 0; i < 12; i++)
        {
            // Twelve dots 30 degrees apart, growing and darkening along the ring: the first has
            // radius 6 and opacity 0.2, the last 12.6 and about 0.92.
            float a = i * MathF.Tau / 12;
            p.FillCircle(c + 70 * MathF.Cos(a), c + 70 * MathF.Sin(a), 6 + i * 0.6f, Hex("78909C").WithAlpha(0.2f + i * 0.065f));
        }
        p.Stroke(Path2D.Circle(c, c, c - 3), 4, Color.white);
    });

    /// <summary>A computer player: a friendly robot.</summary>
    public static Sprite CpuAvatar() => Make("avatar_cpu", p =>
    {
        const float c = Size / 2f;
        var disc = Path2D.Circle(c, c, c - 2);
        p.Fill(disc, Brush.Radial(new Vector2(c, c * 0.8f), c * 1.3f, Hex("B3E5FC"), Hex("4FC3F7")));
        p.Save();
        p.Clip(disc);
        // The gradient is set in picture coordinates, so head, ears and body share one shading
        // from y 60 to y 200 instead of each starting afresh.
        var metal = Brush.Linear(new Vector2(0, 60), new Vector2(0, 200), Hex("ECEFF1"), Hex("90A4AE"));
        var line = Hex("455A64");
        p.Line(c, 58, c, 36, 5, line);
        p.FillCircle(c, 32, 9, Hex("EF5350"));
        var head = Path2D.RoundedRect(c - 66, 58, 132, 112, 26);
        p.FillShadow(head, new Color(0, 0, 0, 0.25f), new Vector2(0, 4), 4);
        p.Fill(head, metal);
        p.Stroke(head, 3, line);
        p.FillRoundedRect(c - 50, 78, 100, 54, 16, Hex("263238"));
        p.FillCircle(c - 24, 104, 12, Hex("80DEEA"));
        p.FillCircle(c + 24, 104, 12, Hex("80DEEA"));
        p.FillCircle(c - 20, 100, 4, Color.white);
        p.FillCircle(c + 28, 100, 4, Color.white);
        for (int i = 0; i < 5; i++) p.FillRoundedRect(c - 36 + i * 15, 146, 10, 12, 2, line);
        // Each ear overlaps the side of the head by 2 pixels, so no gap shows between them.
        p.FillRoundedRect(c - 78, 96, 14, 34, 5, metal);
        p.FillRoundedRect(c + 64, 96, 14, 34, 5, metal);
        p.Fill(new Path2D().MoveTo(30, Size).CubicTo(34, 200, 70, 186, c, 186).CubicTo(Size - 70, 186, Size - 34, 200, Size - 30, Size).Close(), metal);
        p.Restore();
        p.Stroke(Path2D.Circle(c, c, c - 3), 4, Color.white);
    });

    /// <summary>
    /// A null mark draws no text. A given mark is centred on the head circle at y 104, in white
    /// over the figure's colour.
    /// </summary>
    private static Sprite Silhouette(string name, Color figure, Color bg, string? mark, bool offline = false) => Make(name, p =>
    {
        const float c = Size / 2f;
        var disc = Path2D.Circle(c, c, c - 2);
        p.Fill(disc, bg);
        p.Save();
        p.Clip(disc);
        p.FillCircle(c, 104, 48, figure);
        p.Fill(new Path2D().MoveTo(34, Size + 4).CubicTo(36, 190, 74, 170, c, 170).CubicTo(Size - 74, 170, Size - 36, 190, Size - 34, Size + 4).Close(), figure);
        p.Restore();
        if (mark != null) p.DrawText(GameFonts.Bold, mark, c, 104, 58, Color.white, align: 0.5f, centreInk: true);
        if (offline)
        {
            // The badge's rim reaches about 139 pixels from the centre, beyond the disc's 126, so
            // it must come after Restore or the clip would cut it.
            p.FillCircle(206, 206, 26, Hex("757575"));
            p.StrokeCircle(206, 206, 26, 6, Color.white);
        }
        p.Stroke(Path2D.Circle(c, c, c - 3), 4, Color.white);
    });
}
