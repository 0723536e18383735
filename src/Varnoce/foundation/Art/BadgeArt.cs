/*
 * Paints the game's small reward and club pictures from vector shapes, so no image files are read
 * here. The public methods return arrays in which the position carries the meaning (rank, colour,
 * place or icon number), and callers depend on that order. Behind them, one private method per
 * kind of picture gives UiArt.Draw a name, a size and a painting callback that lays shapes from
 * back to front. Colours come from hex strings through CardArt.Hex and suit marks from SuitShapes.
 * The tables are only read, which lets the badges and club icons be drawn in parallel.
 */
using System.Numerics;
using Engine;

namespace Varnoce;

/// <summary>Level badges, the two skulls, trophies and the built-in club icons.</summary>
public static class BadgeArt
{
    /// <summary>
    /// Seven metals times four shapes. Raising this without adding a pair to Metals would make
    /// index / 4 run past the table, since index 27 already uses the last entry, 6.
    /// </summary>
    public const int BadgeCount = 28;
    private static Color Hex(string h) => CardArt.Hex(h);

    // Seven metals from the lowest rank up; four shapes within each.
    private static readonly (string Light, string Dark)[] Metals =
    {
        ("E6A873", "8D5524"), ("F2F4F7", "8E99A6"), ("FFE38A", "C9901A"), ("D9F3F5", "5FA8B3"),
        ("9AF0B8", "1E8A4C"), ("FF9AA8", "A3162F"), ("D9C7FF", "5B3BB0"),
    };

    /// <summary>The 28 badges in order, index 0 the lowest.</summary>
    public static Sprite[] Badges()
    {
        var result = new Sprite[BadgeCount];
        // Each pass writes its own slot, so no lock is needed and the order holds whichever badge
        // finishes first. Parallel.For returns after the last pass, so the array is full when
        // handed back.
        Parallel.For(0, BadgeCount, i => result[i] = Badge(i));
        return result;
    }

    /// <summary>
    /// The quotient by 4 picks the metal and the suit, the remainder the shape and the number of
    /// pips. Index 13 gives metal 3, shape 1, suit 3 and two pips. With seven metals and four
    /// suits, metals 4 to 6 use suits 0 to 2 again.
    /// </summary>
    private static Sprite Badge(int index) => UiArt.Draw($"badge_{index}", 128, 128, p =>
    {
        var (lightHex, darkHex) = Metals[index / 4];
        Color light = Hex(lightHex), dark = Hex(darkHex);
        int shape = index % 4;
        const float c = 64;
        var metal = Brush.Linear(new Vector2(30, 10), new Vector2(98, 118), light, dark);
        Path2D outline = shape switch
        {
            0 => Path2D.Circle(c, c + 4, 44),
            1 => new Path2D().MoveTo(c, 14).LineTo(c + 46, 30).CubicTo(c + 46, 76, c + 30, 100, c, 118).CubicTo(c - 30, 100, c - 46, 76, c - 46, 30).Close(),
            2 => Path2D.Star(c, c + 6, 56, 30, 8),
            _ => Path2D.Polygon(new(c, 12), new(c + 50, 40), new(c + 50, 92), new(c, 120), new(c - 50, 92), new(c - 50, 40)),
        };
        // Ribbons behind the higher shapes.
        if (shape >= 2)
        {
            // Painted before the outline, so the badge body covers the upper ends of both ribbons
            // and just the tails show below it.
            p.Fill(Path2D.Polygon(new(c - 34, 86), new(c - 14, 90), new(c - 24, 124), new(c - 34, 114), new(c - 44, 122)), Hex("C62828"));
            p.Fill(Path2D.Polygon(new(c + 34, 86), new(c + 14, 90), new(c + 24, 124), new(c + 34, 114), new(c + 44, 122)), Hex("1E5BB8"));
        }
        p.FillShadow(outline, new Color(0, 0, 0, 0.35f), new Vector2(0, 3), 3);
        p.Fill(outline, metal);
        p.Stroke(outline, 3, dark);
        var inner = Path2D.Circle(c, c + 4, 26);
        p.Fill(inner, Brush.Linear(new Vector2(0, 40), new Vector2(0, 92), dark, Color.Lerp(dark, Color.black, 0.3f)));
        p.Stroke(inner, 2, light);
        // The rank's suit in the middle, and one pip per step inside the rank.
        p.Fill(SuitShapes.At(index / 4 % 4, c, c + 4, 26), light);
        for (int s = 0; s <= shape; s++)
        {
            // Subtracting shape / 2 centres the row on c whatever its length. For shape 3 the
            // offsets are -21, -7, 7 and 21, which puts the pips at x 43, 57, 71 and 85.
            float x = c + (s - shape / 2f) * 14;
            p.Fill(Path2D.Star(x, 22 + (shape == 2 ? -6 : 0), 6, 2.6f, 5), Hex("FFF8E1"));
            p.Stroke(Path2D.Star(x, 22 + (shape == 2 ? -6 : 0), 6, 2.6f, 5), 1, dark);
        }
    }, default, 128);

    /// <summary>0 the red skull, 1 the black skull.</summary>
    public static Sprite[] Skulls() => new[] { Skull("skull_red", Hex("E53935")), Skull("skull_black", Hex("263238")) };

    private static Sprite Skull(string name, Color colour) => UiArt.Draw(name, 128, 128, p =>
    {
        var bone = colour;
        // The arc starts at 0.85π and sweeps 1.3π over the top to 2.15π, so both ends sit at the
        // same height either side of x = 64. The two lines then close the jaw.
        var skull = new Path2D().Arc(64, 56, 40, 38, MathF.PI * 0.85f, MathF.PI * 1.3f, true).LineTo(90, 96).LineTo(38, 96).Close();
        p.FillShadow(skull, new Color(0, 0, 0, 0.3f), new Vector2(0, 3), 3);
        p.Fill(skull, Brush.Linear(new Vector2(0, 18), new Vector2(0, 110), Color.Lerp(bone, Color.white, 0.25f), bone));
        p.FillRoundedRect(44, 88, 40, 20, 6, bone);
        // Eyes, nose and tooth gaps are painted in opaque white over the bone, not cut out, so the
        // background does not show through them.
        var hole = Color.white;
        p.FillEllipse(48, 60, 11, 12, hole);
        p.FillEllipse(80, 60, 11, 12, hole);
        p.Fill(Path2D.Polygon(new(64, 72), new(70, 84), new(58, 84)), hole);
        for (int i = 0; i < 3; i++) p.Line(54 + i * 10, 94, 54 + i * 10, 106, 3, hole);
    }, default, 128);

    /// <summary>0 first place (gold), 1 second (silver), 2 third (bronze).</summary>
    public static Sprite[] Trophies() => new[] { Trophy("trophy_gold", Hex("FFE082"), Hex("F9A825")), Trophy("trophy_silver", Hex("F5F7FA"), Hex("9AA5B1")), Trophy("trophy_bronze", Hex("F3B98B"), Hex("A0612D")) };

    /// <summary>
    /// The last two arguments are left to the defaults of UiArt.Draw, where the other pictures pass
    /// 128. The shapes are laid out around x = 32 to match, so coordinates can't be copied between
    /// this and the others.
    /// </summary>
    private static Sprite Trophy(string name, Color light, Color dark) => UiArt.Draw(name, 96, 96, p =>
    {
        var metal = Brush.Linear(new Vector2(0, 8), new Vector2(0, 58), light, dark);
        // The handles go down before the cup, whose fill then hides their inner ends.
        p.Stroke(new Path2D().MoveTo(18, 16).CubicTo(6, 16, 6, 34, 22, 36), 4, dark);
        p.Stroke(new Path2D().MoveTo(46, 16).CubicTo(58, 16, 58, 34, 42, 36), 4, dark);
        var cup = new Path2D().MoveTo(16, 10).LineTo(48, 10).CubicTo(48, 32, 40, 40, 35, 41).LineTo(35, 48).LineTo(44, 54).LineTo(20, 54).LineTo(29, 48).LineTo(29, 41).CubicTo(24, 40, 16, 32, 16, 10).Close();
        p.Fill(cup, metal);
        p.Stroke(cup, 1.5f, dark);
        p.Fill(Path2D.Star(32, 24, 7, 3, 5), Color.white.WithAlpha(0.85f));
    });

    /// <summary>
    /// Must equal the length of ClubColours, which ClubIcon indexes directly. It also makes two
    /// rounds of the eight marks.
    /// </summary>
    public const int ClubIconCount = 16;

    private static readonly string[] ClubColours =
    {
        "1E88E5", "E53935", "43A047", "FB8C00", "8E24AA", "00897B", "3949AB", "D81B60",
        "6D4C41", "546E7A", "C0CA33", "F4511E", "5E35B1", "039BE5", "7CB342", "FDD835",
    };

    /// <summary>The built-in club icons; icon 0 is the default.</summary>
    public static Sprite[] ClubIcons()
    {
        var result = new Sprite[ClubIconCount];
        Parallel.For(0, ClubIconCount, i => result[i] = ClubIcon(i));
        return result;
    }

    /// <summary>
    /// The mark repeats after eight icons, while the colour differs and the second round gains a
    /// band. Icon 13 takes mark 5, the crown, in colour 13 with the band on top.
    /// </summary>
    private static Sprite ClubIcon(int i) => UiArt.Draw($"club_icon_{i}", 128, 128, p =>
    {
        var c = Hex(ClubColours[i]);
        var shield = new Path2D().MoveTo(64, 8).LineTo(112, 24).CubicTo(112, 74, 94, 104, 64, 122).CubicTo(34, 104, 16, 74, 16, 24).Close();
        p.FillShadow(shield, new Color(0, 0, 0, 0.35f), new Vector2(0, 3), 3);
        p.Fill(shield, Brush.Linear(new Vector2(0, 8), new Vector2(0, 122), Color.Lerp(c, Color.white, 0.2f), Color.Lerp(c, Color.black, 0.25f)));
        p.Stroke(shield, 4, Color.white);
        var mark = Color.white;
        switch (i % 8)
        {
            case 0: p.Fill(SuitShapes.At(0, 64, 62, 50), mark); break;
            case 1: p.Fill(SuitShapes.At(3, 64, 62, 48), mark); break;
            case 2: p.Fill(SuitShapes.At(2, 64, 62, 50), mark); break;
            case 3: p.Fill(SuitShapes.At(1, 64, 62, 52), mark); break;
            case 4: p.Fill(Path2D.Star(64, 62, 28, 12, 5), mark); break;
            case 5:
                p.Fill(Path2D.Polygon(new(36, 78), new(36, 48), new(50, 60), new(64, 40), new(78, 60), new(92, 48), new(92, 78)), mark);
                break;
            case 6:
                p.Fill(new Path2D().MoveTo(70, 32).LineTo(48, 66).LineTo(62, 66).LineTo(56, 92).LineTo(80, 54).LineTo(66, 54).Close(), mark);
                break;
            default:
                p.StrokeCircle(64, 62, 22, 6, mark);
                p.FillCircle(64, 62, 8, mark);
                break;
        }
        if (i >= 8)
        {
            // The second eight carry a band across the shield.
            p.Save();
            // The band's corners reach x 16 and 112 at heights where the shield is already
            // narrower, so without the clip they would stick out. Restore lifts the clip again.
            p.Clip(shield);
            p.Fill(Path2D.Polygon(new(16, 96), new(112, 80), new(112, 92), new(16, 108)), Color.white.WithAlpha(0.75f));
            p.Restore();
        }
    }, default, 128);
}
