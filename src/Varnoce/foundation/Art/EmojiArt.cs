/*
 * Draws the chat emoji as vector shapes and cuts the result into sprites. Sheet walks the cells,
 * moves the painter's origin to each one and calls DrawEmoji, which sends the low numbers to
 * DrawFace and picks the rest by a switch. DrawFace builds a face from a row of the Faces table,
 * in layers from the disc up to tears and sweat. The drawing methods work in cell coordinates, 0
 * to 64 with y pointing down, so they need the origin set beforehand. GameArt registers Sheet and
 * SleepyThumb as loaders for their paths.
 */
using System.Numerics;
using Engine;

namespace Varnoce;

/// <summary>
/// The chat emoji sheet: one texture of 64-pixel cells, sprites numbered in sheet order.
/// 0 to 39 are faces, 40 to 64 symbols, 65 to 70 the seasonal set, 71 a thumbs-up.
/// </summary>
public static class EmojiArt
{
    /// <summary>
    /// Count has to agree with the Faces table plus the numbers handled in DrawEmoji, because Sheet
    /// asks for a picture for each number below it.
    /// </summary>
    public const int Cell = 64, Columns = 12, Count = 72;
    private static Color Hex(string h) => CardArt.Hex(h);

    /// <summary>
    /// DrawFace switches on these values with no default branch, so a new value without its own
    /// case gives a face with no eyes.
    /// </summary>
    private enum Eyes { Dots, Happy, Wink, Hearts, Stars, Closed, Wide, Shades, Cross, Sad, Angry, Roll }
    /// <summary>
    /// As with the eyes, a value that DrawFace has no case for leaves the mouth out without an
    /// error.
    /// </summary>
    private enum Mouth { Smile, Grin, Open, Sad, Flat, O, Tongue, Kiss, Teeth, Wavy, Smirk, Laugh }

    /// <summary>
    /// One recipe for a face. Colour is the hex base colour from which DrawFace mixes highlight,
    /// shade and outline; the three flags are independent extras painted over the finished face.
    /// </summary>
    private readonly record struct Face(Eyes Eyes, Mouth Mouth, string Colour = "FFCA28", bool Tear = false, bool Blush = false, bool Sweat = false);

    /// <summary>
    /// The position in this table is the emoji number, so inserting or reordering rows changes
    /// which picture a number shows. The table holds 40 rows; a 41st would take number 40 away from
    /// the heart in DrawEmoji, since faces are checked first.
    /// </summary>
    private static readonly Face[] Faces =
    {
        new(Eyes.Dots, Mouth.Smile), new(Eyes.Happy, Mouth.Grin), new(Eyes.Happy, Mouth.Laugh, Tear: true), new(Eyes.Wink, Mouth.Smile),
        new(Eyes.Hearts, Mouth.Smile), new(Eyes.Stars, Mouth.Grin), new(Eyes.Shades, Mouth.Smile), new(Eyes.Dots, Mouth.Tongue),
        new(Eyes.Wink, Mouth.Tongue), new(Eyes.Closed, Mouth.Kiss, Blush: true), new(Eyes.Dots, Mouth.Flat), new(Eyes.Roll, Mouth.Flat),
        new(Eyes.Sad, Mouth.Sad), new(Eyes.Sad, Mouth.Sad, Tear: true), new(Eyes.Angry, Mouth.Sad, "FF7043"), new(Eyes.Wide, Mouth.O),
        new(Eyes.Wide, Mouth.Teeth), new(Eyes.Closed, Mouth.Flat), new(Eyes.Cross, Mouth.Wavy), new(Eyes.Dots, Mouth.Smirk),
        new(Eyes.Happy, Mouth.Smile, Blush: true), new(Eyes.Happy, Mouth.Grin, Sweat: true), new(Eyes.Dots, Mouth.Wavy, "AED581"), new(Eyes.Angry, Mouth.Teeth, "E53935"),
        new(Eyes.Wide, Mouth.Open, "90CAF9"), new(Eyes.Closed, Mouth.O), new(Eyes.Hearts, Mouth.Kiss), new(Eyes.Shades, Mouth.Grin),
        new(Eyes.Stars, Mouth.Open), new(Eyes.Wink, Mouth.Grin), new(Eyes.Sad, Mouth.Flat, Sweat: true), new(Eyes.Dots, Mouth.Laugh),
        new(Eyes.Happy, Mouth.Tongue), new(Eyes.Roll, Mouth.Smirk), new(Eyes.Closed, Mouth.Smile, Blush: true), new(Eyes.Wide, Mouth.Flat),
        new(Eyes.Cross, Mouth.O), new(Eyes.Angry, Mouth.Flat), new(Eyes.Dots, Mouth.Kiss, Blush: true), new(Eyes.Happy, Mouth.Open),
    };

    public static Sprite[] Sheet()
    {
        // Rounds up to whole rows: 72 emoji in 12 columns give 6 rows, a texture of 768 by 384.
        int rows = (Count + Columns - 1) / Columns;
        var tex = new Texture2D(Columns * Cell, rows * Cell) { name = "Emoticons32x32-New" };
        var p = new Painter(tex);
        var sprites = new Sprite[Count];
        for (int i = 0; i < Count; i++)
        {
            // Number 41, for example, is column 5 of row 3, so its cell starts at 320, 192.
            int cx = i % Columns * Cell, cy = i / Columns * Cell;
            // Save and Restore undo the clip and the shift after each emoji. Without them the
            // shifts would add up, and number 2 would land at x 192 instead of 128.
            p.Save();
            // The clip comes before the shift because its rectangle is in sheet coordinates. It
            // keeps shapes that run over the edge out of the neighbouring cells.
            p.Clip(Path2D.Rect(cx, cy, Cell, Cell));
            p.Translate(cx, cy);
            DrawEmoji(p, i);
            p.Restore();
            // Each sprite is a view of the shared texture, with its centre as pivot and its number
            // as name.
            sprites[i] = new Sprite(tex, new Rect(cx, cy, Cell, Cell), new Vector2(0.5f, 0.5f), 100f, i.ToString());
        }
        return sprites;
    }

    /// <summary>The separate sleepy thumbs-up picture the emoji strip shows on button 19.</summary>
    public static Sprite SleepyThumb() => UiArt.Draw("sleepythumb", Cell, Cell, p =>
    {
        // The hand goes down first so the letters lie on top; the second z is smaller, higher and
        // further right, as if drifting away.
        Thumb(p);
        p.DrawText(GameFonts.Bold, "z", 52, 14, 14, Hex("5C6BC0"), align: 0.5f, centreInk: true);
        p.DrawText(GameFonts.Bold, "z", 58, 6, 10, Hex("5C6BC0"), align: 0.5f, centreInk: true);
    });

    /// <summary>
    /// Paints emoji i into the current cell. The caller must already have moved the origin to the
    /// cell's corner, and restores the painter afterwards.
    /// </summary>
    private static void DrawEmoji(Painter p, int i)
    {
        if (i < Faces.Length) { DrawFace(p, Faces[i]); return; }
        switch (i)
        {
            case 40: p.Fill(Scaled(SuitShapes.Heart(), 32, 33, 26), Hex("E53935")); break;
            case 41:
                // The same heart as number 40, with a white zigzag over it as the crack.
                p.Fill(Scaled(SuitShapes.Heart(), 32, 33, 26), Hex("E53935"));
                p.Stroke(new Path2D().MoveTo(33, 16).LineTo(27, 28).LineTo(36, 36).LineTo(29, 50), 3.5f, Color.white);
                break;
            case 42: p.Fill(Path2D.Star(32, 34, 26, 11, 5), Hex("FFC107")); p.Stroke(Path2D.Star(32, 34, 26, 11, 5), 1.5f, Hex("F57F17")); break;
            // Path2D.Star is built twice, once to fill and once to outline, so both calls in this
            // line need the same numbers.
            case 43: p.Fill(SuitShapes.At(0, 32, 32, 48), Hex("212121")); break;
            case 44: p.Fill(SuitShapes.At(3, 32, 32, 46), Hex("C62828")); break;
            case 45: p.Fill(SuitShapes.At(2, 32, 32, 48), Hex("212121")); break;
            case 46: p.Fill(SuitShapes.At(1, 32, 32, 50), Hex("C62828")); break;
            case 47: p.FillCircle(32, 32, 26, Hex("43A047")); p.Stroke(new Path2D().MoveTo(19, 33).LineTo(28, 42).LineTo(45, 22), 6, Color.white); break;
            case 48:
                p.FillCircle(32, 32, 26, Hex("E53935"));
                p.Line(22, 22, 42, 42, 6, Color.white); p.Line(22, 42, 42, 22, 6, Color.white);
                break;
            case 49: p.FillCircle(32, 32, 26, Hex("1E88E5")); p.DrawText(GameFonts.Bold, "?", 32, 32, 40, Color.white, align: 0.5f, centreInk: true); break;
            case 50: p.FillCircle(32, 32, 26, Hex("FB8C00")); p.DrawText(GameFonts.Bold, "!", 32, 32, 40, Color.white, align: 0.5f, centreInk: true); break;
            case 51:
                p.Fill(Path2D.Polygon(new(10, 46), new(10, 20), new(22, 32), new(32, 14), new(42, 32), new(54, 20), new(54, 46)), Hex("FFC107"));
                p.FillRect(10, 46, 44, 6, Hex("F9A825"));
                break;
            case 52:
                for (int k = 0; k < 5; k++)
                {
                    // Five petals 72 degrees apart. Taking off a quarter turn puts the first at
                    // the top, at 32, 20, because y points down.
                    float a = k * MathF.Tau / 5 - MathF.PI / 2;
                    p.FillCircle(32 + 12 * MathF.Cos(a), 32 + 12 * MathF.Sin(a), 10, Hex("F06292"));
                }
                // Painted after the petals to cover the middle, where they meet.
                p.FillCircle(32, 32, 7, Hex("FFEB3B"));
                break;
            case 53:
                for (int k = 0; k < 12; k++)
                {
                    float a = k * MathF.Tau / 12;
                    // Rays run from 18 to 27 units out, leaving a gap of 4 around the disc of
                    // radius 14.
                    p.Line(32 + 18 * MathF.Cos(a), 32 + 18 * MathF.Sin(a), 32 + 27 * MathF.Cos(a), 32 + 27 * MathF.Sin(a), 3.5f, Hex("FFB300"));
                }
                p.FillCircle(32, 32, 14, Hex("FFCA28"));
                break;
            case 54:
                {
                    // A crescent: the disc less a smaller one wound the other way.
                    var moon = Path2D.Circle(30, 32, 24);
                    p.Save();
                    // The smaller circle reaches x 62, past the disc's edge at x 54. That overhang
                    // would be filled as well, so the clip cuts it off.
                    p.Clip(Path2D.Circle(30, 32, 24));
                    moon.Arc(42, 26, 20, 20, 0, -MathF.Tau, true).Close();
                    p.Fill(moon, Hex("FFD54F"));
                    p.Restore();
                }
                break;
            case 55: p.Fill(Path2D.Polygon(new(36, 6), new(16, 36), new(30, 36), new(24, 58), new(48, 26), new(34, 26)), Hex("FFC107")); break;
            case 56:
                p.FillEllipse(22, 46, 9, 7, Hex("5E35B1"));
                p.FillEllipse(44, 40, 9, 7, Hex("5E35B1"));
                p.Line(30, 46, 30, 14, 3.5f, Hex("5E35B1")); p.Line(52, 40, 52, 10, 3.5f, Hex("5E35B1"));
                p.Fill(Path2D.Polygon(new(28, 12), new(54, 6), new(54, 14), new(28, 20)), Hex("5E35B1"));
                break;
            case 57:
                p.Fill(new Path2D().MoveTo(32, 6).CubicTo(44, 20, 52, 30, 50, 42).CubicTo(48, 56, 16, 56, 14, 42).CubicTo(12, 30, 26, 24, 32, 6).Close(), Hex("FF7043"));
                // The inner flame must follow the outer one, which would otherwise hide it.
                p.Fill(new Path2D().MoveTo(32, 26).CubicTo(38, 34, 42, 40, 40, 46).CubicTo(38, 54, 26, 54, 24, 46).CubicTo(22, 40, 28, 36, 32, 26).Close(), Hex("FFCA28"));
                break;
            case 58: p.Fill(new Path2D().MoveTo(32, 8).CubicTo(44, 26, 50, 34, 50, 42).CubicTo(50, 56, 14, 56, 14, 42).CubicTo(14, 34, 20, 26, 32, 8).Close(), Hex("29B6F6")); break;
            case 59:
                for (int k = 0; k < 4; k++)
                {
                    // Quarter turns place the four leaves right, below, left and above the point
                    // 32, 28; the stem then covers part of the lower leaf.
                    float a = k * MathF.PI / 2;
                    p.FillCircle(32 + 11 * MathF.Cos(a), 28 + 11 * MathF.Sin(a), 10, Hex("43A047"));
                }
                p.Line(32, 30, 38, 56, 3.5f, Hex("2E7D32"));
                break;
            case 60:
                p.Fill(Path2D.Polygon(new(18, 12), new(46, 12), new(58, 26), new(32, 56), new(6, 26)), Hex("4FC3F7"));
                // The facet lines meet the outline at y 26, where the gem is widest, and run down
                // to its tip at 32, 56.
                p.Stroke(Path2D.Polygon(new(6, 26), new(58, 26)), 2, Color.white.WithAlpha(0.7f));
                p.Stroke(Path2D.Polygon(new(22, 26), new(32, 56), new(42, 26)), 1.5f, Color.white.WithAlpha(0.6f));
                break;
            case 61:
                p.FillCircle(32, 32, 24, Hex("FFB300")); p.StrokeCircle(32, 32, 18, 2.5f, Hex("FFE082"));
                p.DrawText(GameFonts.Bold, "$", 32, 32, 26, Hex("FFF8E1"), align: 0.5f, centreInk: true);
                break;
            case 62:
                // Rings come from stacking discs, largest first; another order would bury the
                // smaller ones.
                p.FillCircle(32, 32, 26, Hex("E53935")); p.FillCircle(32, 32, 18, Color.white); p.FillCircle(32, 32, 10, Hex("E53935"));
                break;
            case 63:
                p.Fill(Path2D.RoundedRect(10, 24, 44, 30, 4), Hex("EC407A"));
                p.FillRect(29, 24, 6, 30, Hex("FFEB3B"));
                // The lid overlaps the top 4 units of box and ribbon, so it comes after them, and
                // the bow is stroked last from the lid's top edge.
                p.Fill(Path2D.RoundedRect(8, 18, 48, 10, 3), Hex("F06292"));
                p.Stroke(new Path2D().MoveTo(32, 18).CubicTo(20, 4, 14, 16, 32, 18).CubicTo(50, 16, 44, 4, 32, 18), 3, Hex("FFEB3B"));
                break;
            case 64:
                p.FillCircle(22, 30, 12, Hex("9E9E9E")); p.FillCircle(36, 24, 15, Hex("BDBDBD")); p.FillCircle(46, 34, 11, Hex("9E9E9E"));
                // Fills the space between the puffs and gives the cloud a flatter base.
                p.FillRect(18, 34, 32, 10, Hex("BDBDBD"));
                break;
            // Seasonal set.
            case 65:
                p.Fill(Path2D.Polygon(new(32, 6), new(50, 30), new(42, 30), new(56, 48), new(8, 48), new(22, 30), new(14, 30)), Hex("2E7D32"));
                p.FillRect(28, 48, 8, 10, Hex("6D4C41"));
                p.Fill(Path2D.Star(32, 8, 6, 2.5f, 5), Hex("FFD54F"));
                p.FillCircle(24, 38, 2.5f, Hex("E53935")); p.FillCircle(40, 42, 2.5f, Hex("FFD54F")); p.FillCircle(34, 24, 2.5f, Hex("42A5F5"));
                break;
            case 66:
                p.Fill(new Path2D().MoveTo(10, 46).CubicTo(14, 20, 34, 8, 50, 18).LineTo(46, 46).Close(), Hex("E53935"));
                // The white brim covers the hat's lower edge, so it has to come after the red
                // shape.
                p.FillRoundedRect(6, 42, 46, 12, 6, Color.white);
                p.FillCircle(52, 18, 7, Color.white);
                break;
            case 67:
                for (int k = 0; k < 3; k++)
                {
                    // Three lines straight through the centre, 60 degrees apart, make the six
                    // arms.
                    float a = k * MathF.PI / 3;
                    p.Line(32 - 24 * MathF.Cos(a), 32 - 24 * MathF.Sin(a), 32 + 24 * MathF.Cos(a), 32 + 24 * MathF.Sin(a), 3.5f, Hex("4FC3F7"));
                }
                for (int k = 0; k < 6; k++)
                {
                    float a = k * MathF.PI / 3;
                    float x = 32 + 15 * MathF.Cos(a), y = 32 + 15 * MathF.Sin(a);
                    // Two barbs per arm start 15 units out and lean 0.8 radians to either side.
                    // They end about 19 units along the arm, short of its tip at 24.
                    p.Line(x, y, x + 6 * MathF.Cos(a + 0.8f), y + 6 * MathF.Sin(a + 0.8f), 2.5f, Hex("4FC3F7"));
                    p.Line(x, y, x + 6 * MathF.Cos(a - 0.8f), y + 6 * MathF.Sin(a - 0.8f), 2.5f, Hex("4FC3F7"));
                }
                break;
            case 68:
                p.FillRoundedRect(10, 26, 44, 30, 3, Hex("43A047"));
                p.FillRect(29, 26, 6, 30, Hex("E53935"));
                p.FillRoundedRect(8, 20, 48, 10, 3, Hex("66BB6A"));
                p.Stroke(new Path2D().MoveTo(32, 20).CubicTo(20, 6, 14, 18, 32, 20).CubicTo(50, 18, 44, 6, 32, 20), 3, Hex("E53935"));
                break;
            case 69:
                p.Fill(UiBell(), Hex("FFC107"));
                // The clapper spans y 45 to 55 and the bell ends at y 46, so nearly all of it
                // hangs below the rim.
                p.FillCircle(32, 50, 5, Hex("F57F17"));
                p.Fill(Path2D.Polygon(new(24, 10), new(32, 16), new(40, 10), new(36, 18), new(28, 18)), Hex("E53935"));
                break;
            case 70:
                p.FillCircle(32, 42, 16, Color.white); p.StrokeCircle(32, 42, 16, 1.5f, Hex("B0BEC5"));
                p.FillCircle(32, 20, 11, Color.white); p.StrokeCircle(32, 20, 11, 1.5f, Hex("B0BEC5"));
                p.FillCircle(28, 18, 1.8f, Hex("212121")); p.FillCircle(36, 18, 1.8f, Hex("212121"));
                p.Fill(Path2D.Polygon(new(32, 21), new(42, 23), new(32, 24)), Hex("FB8C00"));
                // The scarf covers the join where the head, ending at y 31, overlaps the body,
                // starting at y 26.
                p.FillRect(22, 29, 20, 4, Hex("E53935"));
                break;
            // From Sheet, just number 71 gets here. If Count were raised without a new case, the
            // added numbers would show this thumb too.
            default: Thumb(p); break;
        }
    }

    /// <summary>
    /// The bell's outline in cell coordinates; Close draws the flat rim from 50, 46 back to 14, 46.
    /// </summary>
    private static Path2D UiBell()
        => new Path2D().MoveTo(14, 46).CubicTo(20, 40, 16, 14, 32, 14).CubicTo(48, 14, 44, 40, 50, 46).Close();

    /// <summary>
    /// Scales a shape drawn around the origin, then moves it to x, y. The order matters: with half
    /// 26, the point 1, 0 lands at 58, 33 for a centre of 32, 33, while moving first would multiply
    /// the centre by 26 as well.
    /// </summary>
    private static Path2D Scaled(Path2D unit, float x, float y, float half)
        => new Path2D().Append(unit, Matrix3x2.CreateScale(half) * Matrix3x2.CreateTranslation(x, y));

    private static void Thumb(Painter p)
    {
        var skin = Hex("FFCA28");
        var line = Hex("E65100");
        var hand = new Path2D().MoveTo(22, 28).LineTo(30, 10).CubicTo(36, 6, 40, 12, 38, 18).LineTo(36, 26).LineTo(50, 26)
            .CubicTo(56, 26, 56, 34, 52, 36).CubicTo(56, 38, 54, 46, 50, 46).CubicTo(52, 50, 50, 56, 44, 56).LineTo(22, 56).Close();
        p.Fill(hand, skin);
        p.Stroke(hand, 2, line);
        // The cuff ends at x 22, where the hand begins, and is painted last to cover the outer
        // half of the hand's outline there.
        p.FillRoundedRect(8, 28, 14, 30, 3, Hex("1E88E5"));
    }

    /// <summary>
    /// Paints one face into the current cell. Later layers cover earlier ones, so the order of
    /// disc, eyes, mouth and extras has to stay.
    /// </summary>
    private static void DrawFace(Painter p, Face f)
    {
        var face = Hex(f.Colour);
        var ink = Hex("4E342E");
        // The gradient's centre sits up and to the left of the disc's centre at 32, 33, which
        // makes the face look lit from that side.
        p.FillCircle(32, 33, 27, Brush.Radial(new Vector2(24, 22), 40, Color.Lerp(face, Color.white, 0.35f), Color.Lerp(face, Color.black, 0.12f)));
        p.StrokeCircle(32, 33, 27, 1.5f, Color.Lerp(face, Color.black, 0.3f));
        float ey = 27;
        foreach (int side in new[] { -1, 1 })
        {
            // Side is -1 for the left eye at x 22 and 1 for the right eye at x 42; multiplying an
            // offset by it mirrors the shape.
            float ex = 32 + side * 10;
            switch (f.Eyes)
            {
                case Eyes.Dots: p.FillEllipse(ex, ey, 3, 4, ink); break;
                case Eyes.Happy: p.Stroke(new Path2D().MoveTo(ex - 5, ey + 2).QuadTo(ex, ey - 5, ex + 5, ey + 2), 2.6f, ink); break;
                case Eyes.Wink:
                    // The left eye stays open and the right one becomes a line.
                    if (side < 0) p.FillEllipse(ex, ey, 3, 4, ink);
                    else p.Stroke(new Path2D().MoveTo(ex - 5, ey).LineTo(ex + 5, ey), 2.6f, ink);
                    break;
                case Eyes.Hearts: p.Fill(Scaled(SuitShapes.Heart(), ex, ey, 6), Hex("E53935")); break;
                case Eyes.Stars: p.Fill(Path2D.Star(ex, ey, 7, 3, 5), Hex("FF8F00")); break;
                case Eyes.Closed: p.Stroke(new Path2D().MoveTo(ex - 5, ey - 1).QuadTo(ex, ey + 4, ex + 5, ey - 1), 2.6f, ink); break;
                case Eyes.Wide: p.FillCircle(ex, ey, 6, Color.white); p.StrokeCircle(ex, ey, 6, 1.5f, ink); p.FillCircle(ex, ey, 2.8f, ink); break;
                // Nothing per eye: the glasses are one piece and are painted once after the loop.
                case Eyes.Shades: break;
                case Eyes.Cross: p.Line(ex - 4, ey - 4, ex + 4, ey + 4, 2.5f, ink); p.Line(ex - 4, ey + 4, ex + 4, ey - 4, 2.5f, ink); break;
                case Eyes.Sad:
                    p.FillEllipse(ex, ey + 1, 3, 4, ink);
                    // The brow's inner end is the higher one: for the right eye it runs from 37,
                    // 19 down to 46, 22.
                    p.Line(ex - 5 * side, ey - 8, ex + 4 * side, ey - 5, 2.2f, ink);
                    break;
                case Eyes.Angry:
                    p.FillEllipse(ex, ey + 1, 3, 3.5f, ink);
                    // The reverse slope of the sad brow: for the right eye it rises from 37, 22 to
                    // 47, 18, which gives the frown.
                    p.Line(ex - 5 * side, ey - 5, ex + 5 * side, ey - 9, 2.6f, ink);
                    break;
                // The pupil's offset is not multiplied by side, so both eyes look the same way, up
                // and slightly right.
                case Eyes.Roll: p.FillCircle(ex, ey, 5.5f, Color.white); p.StrokeCircle(ex, ey, 5.5f, 1.2f, ink); p.FillCircle(ex + 1, ey - 3, 2.5f, ink); break;
            }
        }
        if (f.Eyes == Eyes.Shades)
        {
            var glass = Hex("212121");
            p.Fill(Path2D.RoundedRect(14, 22, 16, 10, 4), glass);
            p.Fill(Path2D.RoundedRect(34, 22, 16, 10, 4), glass);
            // The bridge runs 2 units into each lens, so no gap shows between them.
            p.Line(28, 24, 36, 24, 2.5f, glass);
        }
        float my = 44;
        var red = Hex("C62828");
        switch (f.Mouth)
        {
            // A quadratic curve gets halfway to its control point: the ends are at y 41 and the
            // control at y 50, so the smile's lowest point is y 45.5.
            case Mouth.Smile: p.Stroke(new Path2D().MoveTo(22, my - 3).QuadTo(32, my + 6, 42, my - 3), 2.6f, ink); break;
            case Mouth.Grin:
                p.Fill(new Path2D().MoveTo(20, my - 4).QuadTo(32, my + 12, 44, my - 4).Close(), ink);
                // The teeth taper from 20 to 16 units wide so that their lower corners stay inside
                // the curved mouth.
                p.Fill(new Path2D().MoveTo(22, my - 3).LineTo(42, my - 3).LineTo(40, my).LineTo(24, my).Close(), Color.white);
                break;
            case Mouth.Laugh:
                p.Fill(new Path2D().MoveTo(18, my - 5).QuadTo(32, my + 16, 46, my - 5).Close(), ink);
                p.Fill(new Path2D().MoveTo(26, my + 3).QuadTo(32, my + 9, 38, my + 3).Close(), Hex("EF5350"));
                break;
            case Mouth.Open: p.FillEllipse(32, my, 7, 6, ink); break;
            case Mouth.Sad: p.Stroke(new Path2D().MoveTo(23, my + 3).QuadTo(32, my - 5, 41, my + 3), 2.6f, ink); break;
            case Mouth.Flat: p.Line(24, my, 40, my, 2.6f, ink); break;
            case Mouth.O: p.StrokeCircle(32, my, 4, 2.4f, ink); break;
            case Mouth.Tongue:
                p.Stroke(new Path2D().MoveTo(22, my - 3).QuadTo(32, my + 6, 42, my - 3), 2.6f, ink);
                // Painted over the smile line, so the tongue hides the middle of it.
                p.Fill(Path2D.RoundedRect(28, my, 9, 10, 4.5f), Hex("EF5350"));
                break;
            case Mouth.Kiss:
                p.Stroke(new Path2D().MoveTo(30, my - 5).QuadTo(36, my - 2, 30, my).QuadTo(36, my + 2, 30, my + 5), 2.4f, ink);
                p.Fill(Scaled(SuitShapes.Heart(), 46, my - 6, 4), red);
                break;
            case Mouth.Teeth:
                p.Fill(Path2D.RoundedRect(21, my - 5, 22, 10, 3), Color.white);
                p.Stroke(Path2D.RoundedRect(21, my - 5, 22, 10, 3), 2, ink);
                p.Line(21, my, 43, my, 1.2f, ink);
                break;
            case Mouth.Wavy: p.Stroke(new Path2D().MoveTo(22, my).QuadTo(25, my - 3, 28, my).QuadTo(31, my + 3, 34, my).QuadTo(37, my - 3, 40, my), 2.4f, ink); break;
            case Mouth.Smirk: p.Stroke(new Path2D().MoveTo(24, my).QuadTo(34, my + 2, 41, my - 4), 2.6f, ink); break;
        }
        if (f.Blush)
        {
            // Half transparent, so the face colour shows through the cheeks.
            p.FillEllipse(16, 37, 5, 3, Hex("F06292").WithAlpha(0.5f));
            p.FillEllipse(48, 37, 5, 3, Hex("F06292").WithAlpha(0.5f));
        }
        // The drop starts at y 30, by the outer side of the left eye, and is painted after the
        // eyes so that it lies over them.
        if (f.Tear) p.Fill(new Path2D().MoveTo(16, 30).QuadTo(12, 38, 16, 40).QuadTo(20, 38, 16, 30).Close(), Hex("29B6F6"));
        if (f.Sweat) p.Fill(new Path2D().MoveTo(50, 12).QuadTo(44, 22, 50, 24).QuadTo(56, 22, 50, 12).Close(), Hex("29B6F6"));
    }
}
