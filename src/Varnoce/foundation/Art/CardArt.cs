/*
 * Paints playing cards into textures and wraps them as sprites: the thirteen faces of a suit, a
 * joker per style and the paired backs. A style number becomes a Style record of colours and
 * switches, Blank paints the empty card from it, and DrawFace or DrawJoker paints on a copy. Backs
 * take a separate path through Back, which picks one of four patterns, but share the card outline
 * from Body. Ranks run from 0 for the ace to 12 for the king and suits follow SuitFolders,
 * throughout. No drawn result is kept between calls, so a caller should hold on to the sprites.
 */
using System.Numerics;
using Engine;
using Engine.Text;

namespace Varnoce;

/// <summary>
/// Draws the card faces, jokers and backs. Four face styles: 0 classic, 1 large index,
/// 2 modern flat, 3 dark. Every face shares one drawn blank per style, copied before the
/// pips go on, so a style of 53 faces draws quickly.
/// </summary>
public static class CardArt
{
    /// <summary>
    /// The texture size in pixels. Many positions below are plain numbers chosen for this size,
    /// such as the pip area from 80 to 160 and 70 to 266, which is centred on (120, 168), so a new
    /// size means revising them too.
    /// </summary>
    public const int Width = 240, Height = 336;
    public const int StyleCount = 4;
    /// <summary>
    /// The position is the suit number used in the whole class: 0 spades, 1 diamonds, 2 clubs, 3
    /// hearts. Faces puts these words into the texture names.
    /// </summary>
    public static readonly string[] SuitFolders = { "spades", "diamonds", "clubs", "hearts" };

    // Card body inside the texture; the margin holds the shadow.
    private const float BodyX = 6, BodyY = 4, BodyW = Width - 12, BodyH = Height - 12, Radius = 16;

    /// <summary>
    /// Indexed by rank, so a number card shows rank + 1 pips and the courts are ranks 10, 11 and
    /// 12.
    /// </summary>
    private static readonly string[] RankLabels = { "A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K" };

    /// <summary>
    /// The switches change more than their names say. LargeIndex also replaces pips with one big
    /// suit and figures with letters; Modern also keeps the lower pips upright and changes the robe
    /// colours. There is no switch for a dark card: the code tests whether the red part of Face is
    /// below one half.
    /// </summary>
    private sealed record Style(
        Color Face, Color Border, Color Red, Color Black, Color Frame, Color Accent,
        bool Gradient, bool LargeIndex, bool Shadowed, bool Modern = false);

    /// <summary>
    /// Numbers without an arm of their own fall to the classic style, which is how style 0 is
    /// reached. The dark face of style 3 has a red part of 34 / 255, about 0.13, and so passes the
    /// darkness tests elsewhere.
    /// </summary>
    private static Style StyleOf(int style) => style switch
    {
        1 => new Style(Hex("FFFFFF"), Hex("B0B4BA"), Hex("C62828"), Hex("1B1B1F"), Hex("F3E6C4"), Hex("D4A017"), true, true, true),
        2 => new Style(Hex("FBFBF8"), Hex("D5D8DC"), Hex("E0453A"), Hex("24303F"), Hex("EAF2F8"), Hex("2BA39A"), false, false, true, true),
        3 => new Style(Hex("22262E"), Hex("C9A55A"), Hex("FF6B6B"), Hex("E9EDF2"), Hex("2E3440"), Hex("C9A55A"), true, false, true),
        _ => new Style(Hex("FFFFFF"), Hex("A9ADB3"), Hex("C62828"), Hex("1A1A1A"), Hex("FFF6E0"), Hex("D4A017"), true, false, true),
    };

    /// <summary>
    /// Reads two hex digits per channel after dropping any leading '#'. "E6A873" gives 230, 168,
    /// 115 and full opacity; eight digits or more supply the alpha from the fourth pair. Fewer than
    /// six digits, or a character that is not hex, throws.
    /// </summary>
    public static Color Hex(string hex)
    {
        hex = hex.TrimStart('#');
        byte b(int i) => Convert.ToByte(hex.Substring(i, 2), 16);
        return Color.FromBytes(b(0), b(2), b(4), hex.Length >= 8 ? b(6) : (byte)255);
    }

    private static TrueTypeFont Bold => GameFonts.Bold;

    // Faces -------------------------------------------------------------------------------

    /// <summary>The 13 faces of one suit in one style: the ace first, then the 2 to the king.</summary>
    public static Sprite[] Faces(int style, int suit)
    {
        // An unknown style is pulled into range, so 7 becomes 3 and -1 becomes 0. The suit gets no
        // such treatment and must be 0 to 3, or the lookup in SuitFolders throws inside the
        // parallel loop.
        style = Math.Clamp(style, 0, StyleCount - 1);
        var st = StyleOf(style);
        // Painted once before the loop starts, and from then on just copied by the passes.
        var blank = Blank(st);
        var result = new Sprite[13];
        Parallel.For(0, 13, r =>
        {
            // Every rank needs a texture of its own; painting on the blank itself would pile
            // thirteen faces onto one card from several threads.
            var tex = blank.ReadableCopy();
            var p = new Painter(tex);
            DrawFace(p, st, suit, r);
            // Gives names such as "style0_spades_A". It has to come before Sprite.Create, which is
            // handed the name.
            tex.name = $"style{style}_{SuitFolders[suit]}_{RankLabels[r]}";
            result[r] = Sprite.Create(tex, tex.name);
        });
        return result;
    }

    /// <summary>
    /// Follows the same route as one face, with the same clamping of the style. The blank is
    /// painted anew here rather than taken from Faces.
    /// </summary>
    public static Sprite Joker(int style)
    {
        style = Math.Clamp(style, 0, StyleCount - 1);
        var st = StyleOf(style);
        var tex = Blank(st).ReadableCopy();
        DrawJoker(new Painter(tex), st);
        tex.name = $"style{style}_joker";
        return Sprite.Create(tex, tex.name);
    }

    /// <summary>
    /// The outline shared by faces and backs, which keeps both sides of a card the same size. It is
    /// 228 by 324 at (6, 4), leaving 6 pixels at the sides, 4 above and 8 below, where the shadow
    /// falls.
    /// </summary>
    private static Path2D Body() => Path2D.RoundedRect(BodyX, BodyY, BodyW, BodyH, Radius);

    private static Texture2D Blank(Style st)
    {
        var tex = new Texture2D(Width, Height);
        var p = new Painter(tex);
        var body = Body();
        if (st.Shadowed)
        {
            // Two shadows are laid under the card: a wider one set 2.5 lower, then a fainter,
            // tighter one close to the edge. Both must precede the body fill, which covers their
            // middle.
            p.FillShadow(body, new Color(0, 0, 0, 0.28f), new Vector2(0, 2.5f), 2.5f);
            p.FillShadow(body, new Color(0, 0, 0, 0.12f), new Vector2(0, 0.5f), 0.8f);
        }
        if (st.Gradient)
        {
            // A faint fall of light from the top; stronger on the dark face, where it reads.
            var bottom = Color.Lerp(st.Face, Color.black, st.Face.r > 0.5f ? 0.035f : 0.25f);
            // The gradient spans the body and not the whole texture, so its end colours land on
            // the card's own top and bottom edges.
            p.Fill(body, Brush.Linear(new Vector2(0, BodyY), new Vector2(0, BodyY + BodyH), st.Face, bottom));
        }
        else p.Fill(body, st.Face);
        // Drawn half a pixel inside the body, so nearly all of the 1.2 wide line lies on the card
        // and not in the shadow. The radius shrinks by the same half to keep the corners parallel.
        p.Stroke(Path2D.RoundedRect(BodyX + 0.5f, BodyY + 0.5f, BodyW - 1, BodyH - 1, Radius - 0.5f), 1.2f, st.Border);
        // Dark cards get a second, fainter line in the accent colour, 6 pixels further in.
        if (st.Face.r < 0.5f)
            p.Stroke(Path2D.RoundedRect(BodyX + 6, BodyY + 6, BodyW - 12, BodyH - 12, Radius - 5), 1.2f, st.Accent.WithAlpha(0.55f));
        return tex;
    }

    private static Color Ink(Style st, int suit) => SuitShapes.IsRed(suit) ? st.Red : st.Black;

    /// <summary>
    /// The corner index goes on first in every case, then the middle is chosen by style and rank.
    /// Callers must pass a rank from 0 to 12, since it indexes RankLabels directly.
    /// </summary>
    private static void DrawFace(Painter p, Style st, int suit, int rank)
    {
        var ink = Ink(st, suit);
        DrawIndex(p, st, suit, RankLabels[rank], ink);
        // This branch returns early, so a large-index card never reaches DrawAce, DrawPips or
        // DrawFigureCourt. Its number cards show one suit in the middle and rely on the index for
        // the count.
        if (st.LargeIndex)
        {
            if (rank >= 10) DrawLetterCourt(p, st, suit, rank);
            else
            {
                float h = rank == 0 ? 110 : 92;
                p.Fill(SuitShapes.At(suit, Width / 2f, Height / 2f, h), ink);
                if (rank == 0) p.StrokeCircle(Width / 2f, Height / 2f, 68, 1.5f, st.Accent);
            }
            return;
        }
        // Rank 0 is the ace, ranks 1 to 9 are the 2 to the 10, hence rank + 1 pips, and what is
        // left is a court.
        if (rank == 0) DrawAce(p, st, suit, ink);
        else if (rank <= 9) DrawPips(p, suit, rank + 1, ink, upright: st.Modern);
        else DrawFigureCourt(p, st, suit, rank);
    }

    private static void DrawIndex(Painter p, Style st, int suit, string label, Color ink)
    {
        for (int corner = 0; corner < 2; corner++)
        {
            p.Save();
            // The second pass uses the same coordinates after a half turn about the card's centre,
            // so a label at (28, 32) lands upside down at (212, 304). Save and Restore keep that
            // turn from leaking into later drawing.
            if (corner == 1) p.RotateAbout(MathF.PI, Width / 2f, Height / 2f);
            if (st.LargeIndex)
            {
                // "10" is the one label with two characters, so it is set smaller and its
                // characters are pulled together to stay in the corner.
                float size = label == "10" ? 58 : 66;
                float tracking = label == "10" ? -5 : 0;
                p.DrawText(Bold, label, 40, 48, size, ink, align: 0.5f, centreInk: true, tracking: tracking);
                p.Fill(SuitShapes.At(suit, 40, 102, 40), ink);
            }
            else
            {
                float size = label == "10" ? 36 : 40;
                float tracking = label == "10" ? -3.5f : 0;
                // The modern style sets its index in the lighter face.
                p.DrawText(st.Modern ? GameFonts.Regular : Bold, label, 28, 32, size, ink, align: 0.5f, centreInk: true, tracking: tracking);
                p.Fill(SuitShapes.At(suit, 28, 66, 24), ink);
            }
            p.Restore();
        }
    }

    /// <summary>
    /// Three results are possible. Style 0 gives its ace of spades the ornament ring, the modern
    /// style puts a framed disc behind any ace, and the rest get a plain suit at size 96. The
    /// large-index style has its own ace in DrawFace.
    /// </summary>
    private static void DrawAce(Painter p, Style st, int suit, Color ink)
    {
        float cx = Width / 2f, cy = Height / 2f;
        if (suit == 0 && st.Face.r > 0.5f && !st.Modern)
        {
            // The ace of spades carries an ornament ring, as on a traditional deck.
            p.StrokeCircle(cx, cy, 66, 2f, st.Accent);
            p.StrokeCircle(cx, cy, 72, 1f, st.Accent.WithAlpha(0.6f));
            for (int i = 0; i < 16; i++)
            {
                // Sixteen dots, one each 22.5 degrees, on radius 69, which is halfway between the
                // rings at 66 and 72.
                float a = i * MathF.Tau / 16;
                p.FillCircle(cx + 69 * MathF.Cos(a), cy + 69 * MathF.Sin(a), 2.4f, st.Accent);
            }
            p.Fill(SuitShapes.At(suit, cx, cy, 104), ink);
            return;
        }
        if (st.Modern)
        {
            p.FillCircle(cx, cy, 72, st.Frame);
            p.StrokeCircle(cx, cy, 72, 2f, st.Accent);
        }
        p.Fill(SuitShapes.At(suit, cx, cy, 96), ink);
    }

    /// <summary>
    /// Indexed by the number of pips, so the entries for 0 and 1 are empty fillers that keep the
    /// positions right. Each point is a fraction of the pip area, with 0 at the left or top and 1
    /// at the right or bottom, and each list must hold as many points as its index.
    /// </summary>
    private static readonly (float X, float Y)[][] PipLayouts =
    {
        Array.Empty<(float, float)>(),
        Array.Empty<(float, float)>(),
        new[] { (0.5f, 0f), (0.5f, 1f) },
        new[] { (0.5f, 0f), (0.5f, 0.5f), (0.5f, 1f) },
        new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) },
        new[] { (0f, 0f), (1f, 0f), (0.5f, 0.5f), (0f, 1f), (1f, 1f) },
        new[] { (0f, 0f), (1f, 0f), (0f, 0.5f), (1f, 0.5f), (0f, 1f), (1f, 1f) },
        new[] { (0f, 0f), (1f, 0f), (0.5f, 0.25f), (0f, 0.5f), (1f, 0.5f), (0f, 1f), (1f, 1f) },
        new[] { (0f, 0f), (1f, 0f), (0.5f, 0.25f), (0f, 0.5f), (1f, 0.5f), (0.5f, 0.75f), (0f, 1f), (1f, 1f) },
        new[] { (0f, 0f), (1f, 0f), (0f, 1 / 3f), (1f, 1 / 3f), (0.5f, 0.5f), (0f, 2 / 3f), (1f, 2 / 3f), (0f, 1f), (1f, 1f) },
        new[] { (0f, 0f), (1f, 0f), (0.5f, 1 / 6f), (0f, 1 / 3f), (1f, 1 / 3f), (0f, 2 / 3f), (1f, 2 / 3f), (0.5f, 5 / 6f), (0f, 1f), (1f, 1f) },
    };

    private static void DrawPips(Painter p, int suit, int count, Color ink, bool upright)
    {
        const float left = 80, right = 160, top = 70, bottom = 266, size = 42;
        var path = new Path2D();
        foreach (var (fx, fy) in PipLayouts[count])
        {
            // Scales the fractions to pixels. The seventh pip of a 7, at (0.5, 0.25), comes to x
            // 120 and y 70 + 196 × 0.25 = 119.
            float x = left + (right - left) * fx, y = top + (bottom - top) * fy;
            // Pips below the middle are turned over unless the style wants them upright. One
            // exactly on the middle line stays upright, because the test is strictly greater than
            // 0.5. The shapes are gathered in one path and filled together.
            path.Append(SuitShapes.At(suit, x, y, size, flipped: !upright && fy > 0.5f), Matrix3x2.Identity);
        }
        p.Fill(path, ink);
    }

    // Court cards -------------------------------------------------------------------------

    private const float FrameX = 50, FrameY = 42, FrameW = Width - 100, FrameH = Height - 84;

    /// <summary>
    /// Paints the framed panel of a court card and hands its path back, because the callers clip
    /// their drawing to that same shape.
    /// </summary>
    private static void CourtFrame(Painter p, Style st, int suit, out Path2D frame)
    {
        // The large index takes the corners, so its frame is narrower.
        frame = st.LargeIndex
            ? Path2D.RoundedRect(FrameX + 24, FrameY + 14, FrameW - 48, FrameH - 28, 6)
            : Path2D.RoundedRect(FrameX, FrameY, FrameW, FrameH, 6);
        var ink = Ink(st, suit);
        if (st.Gradient)
            p.Fill(frame, Brush.Linear(new Vector2(0, FrameY), new Vector2(0, FrameY + FrameH), st.Frame, Color.Lerp(st.Frame, Color.black, 0.06f)));
        else p.Fill(frame, st.Frame);
        p.Stroke(frame, 1.6f, ink.WithAlpha(0.85f));
        float k = st.LargeIndex ? 1 : 0;
        p.Stroke(Path2D.RoundedRect(FrameX + 4 + 24 * k, FrameY + 4 + 14 * k, FrameW - 8 - 48 * k, FrameH - 8 - 28 * k, 4), 0.8f, st.Accent.WithAlpha(0.8f));
    }

    /// <summary>A court card of large letters: the letter with a crown above it, mirrored in the lower half.</summary>
    private static void DrawLetterCourt(Painter p, Style st, int suit, int rank)
    {
        var ink = Ink(st, suit);
        CourtFrame(p, st, suit, out var frame);
        string letter = RankLabels[rank];
        for (int half = 0; half < 2; half++)
        {
            p.Save();
            p.Clip(frame);
            if (half == 1) p.RotateAbout(MathF.PI, Width / 2f, Height / 2f);
            // Set after the turn, so this rectangle turns along with the drawing and covers the
            // lower half on the second pass. Without it each half could paint over the other.
            p.Clip(Path2D.Rect(0, 0, Width, Height / 2f));
            DrawCrown(p, rank, Width / 2f, 98, 54, st.Accent, ink);
            p.DrawText(Bold, letter, Width / 2f, 135, 50, ink, align: 0.5f, centreInk: true);
            p.Restore();
        }
        // The divider and the middle suit are drawn once, after both halves and outside their
        // clips, so they cover the seam.
        p.Line(FrameX + 34, Height / 2f, FrameX + FrameW - 34, Height / 2f, 1.2f, st.Accent);
        p.Fill(SuitShapes.At(suit, Width / 2f, Height / 2f, 20), ink);
    }

    /// <summary>
    /// Draws the headgear for both kinds of court card, with baseY as its lower edge and w as its
    /// width. Rank 10 gets a cap and leaves early; the queen and king share the crown code with
    /// different heights and numbers of points.
    /// </summary>
    private static void DrawCrown(Painter p, int rank, float cx, float baseY, float w, Color gold, Color jewel)
    {
        var outline = new Color(0.35f, 0.25f, 0.05f, 0.9f);
        if (rank == 10)
        {
            // The jack's cap with a feather.
            var cap = new Path2D().MoveTo(cx - w / 2, baseY).CubicTo(cx - w / 2, baseY - 30, cx + w / 2, baseY - 34, cx + w / 2, baseY).Close();
            p.Fill(cap, jewel);
            p.Stroke(cap, 1.2f, outline);
            // The band reaches 2 past the cap on each side and covers the cap's lower outline.
            p.FillRect(cx - w / 2 - 2, baseY - 4, w + 4, 7, gold);
            var feather = new Path2D().MoveTo(cx + 10, baseY - 22).CubicTo(cx + 30, baseY - 50, cx + 48, baseY - 44, cx + 52, baseY - 54)
                .CubicTo(cx + 44, baseY - 30, cx + 30, baseY - 24, cx + 10, baseY - 22).Close();
            p.Fill(feather, gold);
            p.Stroke(feather, 1f, outline);
            return;
        }
        // Counts the steps between tips, and both ends are tips, so the king's crown shows six and
        // the queen's four.
        int spikes = rank == 12 ? 5 : 3;
        float h = rank == 12 ? 30 : 24;
        var crown = new Path2D().MoveTo(cx - w / 2, baseY);
        for (int i = 0; i <= spikes * 2; i++)
        {
            float x = cx - w / 2 + w * i / (spikes * 2);
            // Even points are tips at full height, odd ones are valleys at 45 percent of it. For
            // the queen that is 24 and 10.8 above the base.
            float y = i % 2 == 0 ? baseY - h : baseY - h * 0.45f;
            crown.LineTo(x, y);
        }
        crown.LineTo(cx + w / 2, baseY).Close();
        p.Fill(crown, Brush.Linear(new Vector2(0, baseY - h), new Vector2(0, baseY), Color.Lerp(gold, Color.white, 0.35f), gold));
        p.Stroke(crown, 1.2f, outline);
        // Stepping by two visits just the tips, repeating the x formula above so that each ball
        // sits on its point.
        for (int i = 0; i <= spikes * 2; i += 2)
        {
            float x = cx - w / 2 + w * i / (spikes * 2);
            p.FillCircle(x, baseY - h - 2, 3.2f, gold);
            p.StrokeCircle(x, baseY - h - 2, 3.2f, 0.8f, outline);
        }
        p.FillRect(cx - w / 2, baseY - 6, w, 6, Color.Lerp(gold, Color.black, 0.15f));
        p.FillCircle(cx, baseY - 3, 3, jewel);
    }

    private sealed record Palette(Color Robe, Color RobeDark, Color Trim, Color Skin, Color Hair, Color Line, Color Collar);

    /// <summary>
    /// Settles the figure's colours from suit, rank and style. Hair depends on rank alone, trim is
    /// the style's accent, and the outline is darker on a dark card.
    /// </summary>
    private static Palette PaletteOf(Style st, int suit, int rank)
    {
        bool red = SuitShapes.IsRed(suit);
        var primary = red ? Hex("B71C1C") : Hex("1F3C88");
        var second = red ? Hex("1F3C88") : Hex("B71C1C");
        if (st.Modern)
        {
            primary = red ? Hex("E0453A") : Hex("2E4A6B");
            second = red ? Hex("2BA39A") : Hex("E8A33D");
        }
        // The queen wears the second colour, which sets her apart from the king and jack of her
        // suit. In the classic red suits they wear red and she wears blue.
        var robe = rank == 11 ? second : primary;
        var hair = rank switch { 12 => Hex("8D8D8D"), 11 => Hex("E0B04A"), _ => Hex("6D4C2F") };
        return new Palette(robe, Color.Lerp(robe, Color.black, 0.35f), st.Accent, Hex("F6D7B8"), hair,
            st.Face.r < 0.5f ? Hex("0E0F12") : Hex("2A1E14"), Hex("FFFFFF"));
    }

    /// <summary>A double-headed court figure, as on a traditional deck: the upper half drawn, then turned for the lower.</summary>
    private static void DrawFigureCourt(Painter p, Style st, int suit, int rank)
    {
        var ink = Ink(st, suit);
        CourtFrame(p, st, suit, out var frame);
        var pal = PaletteOf(st, suit, rank);
        for (int half = 0; half < 2; half++)
        {
            p.Save();
            p.Clip(frame);
            if (half == 1) p.RotateAbout(MathF.PI, Width / 2f, Height / 2f);
            p.Clip(Path2D.Rect(0, 0, Width, Height / 2f));
            // Must follow both clips, which are given in card coordinates. From here on the origin
            // is the frame's top left corner, so the suit at (18, 22) below lands at (68, 64) on
            // the card.
            p.Translate(FrameX, FrameY);
            DrawFigure(p, st, rank, pal, FrameW, Height / 2f - FrameY);
            p.Fill(SuitShapes.At(suit, 18, 22, 20), ink);
            p.Restore();
        }
        // Covers the join of the two halves, in card coordinates again now that the shift has been
        // undone.
        p.Line(FrameX + 2, Height / 2f, FrameX + FrameW - 2, Height / 2f, 1.4f, ink.WithAlpha(0.8f));
    }

    /// <summary>
    /// Paints the upper half of a king, queen or jack from back to front: robe, panel, collar,
    /// hair, head, face, headgear, then the held object. Later shapes hide the edges of earlier
    /// ones, so the order matters. It works in a space w wide and h high, 140 by 126 as called, and
    /// mirrored points are written as w - x or cx ± x.
    /// </summary>
    private static void DrawFigure(Painter p, Style st, int rank, Palette pal, float w, float h)
    {
        float cx = w / 2;
        // The rest of the head hangs on these two numbers. The headgear's base is at 54 - 19 + 6 =
        // 41, so the king's tips reach 11 and their balls are centred at 9, still inside the
        // frame.
        float headY = 54, headR = 19;
        bool flat = !st.Gradient;
        // Gives a plain colour in styles without gradients, otherwise a vertical blend from a
        // lighter to a darker tone between y0 and y1.
        Brush Shade(Color c, float y0, float y1) => flat ? c : Brush.Linear(new Vector2(0, y0), new Vector2(0, y1), Color.Lerp(c, Color.white, 0.15f), Color.Lerp(c, Color.black, 0.2f));

        // Robe and shoulders.
        // Shoulders narrowing to the waist, where the two halves meet.
        var robe = new Path2D().MoveTo(30, h + 2).CubicTo(22, 118, 12, 112, 12, 102).CubicTo(12, 92, 26, 87, 44, 85).LineTo(cx - 14, 80).LineTo(cx + 14, 80)
            .LineTo(w - 44, 85).CubicTo(w - 26, 87, w - 12, 92, w - 12, 102).CubicTo(w - 12, 112, w - 22, 118, w - 30, h + 2).Close();
        p.Fill(robe, Shade(pal.Robe, 80, h));
        // The robe path ends at h + 2, beyond the caller's clip at h, so its bottom outline stays
        // hidden and the two halves join without a line from it. The panel does the same.
        p.Stroke(robe, 1.2f, pal.Line);
        // Front panel with trim.
        var panel = new Path2D().MoveTo(cx - 16, 82).LineTo(cx + 16, 82).LineTo(cx + 20, h + 2).LineTo(cx - 20, h + 2).Close();
        p.Fill(panel, flat ? pal.Trim : Brush.Linear(new Vector2(cx - 26, 0), new Vector2(cx + 26, 0), Color.Lerp(pal.Trim, Color.white, 0.3f), pal.Trim));
        p.Stroke(panel, 1f, pal.Line);
        for (int i = 0; i < 3; i++) p.FillCircle(cx, 94 + i * 10, 2.2f, pal.RobeDark);
        // Sleeve stripes.
        p.Stroke(new Path2D().MoveTo(38, h).CubicTo(30, 114, 26, 104, 34, 94), 3f, pal.Trim);
        p.Stroke(new Path2D().MoveTo(w - 38, h).CubicTo(w - 30, 114, w - 26, 104, w - 34, 94), 3f, pal.Trim);

        // Collar.
        var collar = new Path2D().MoveTo(cx - 26, 80);
        // Nine points 6.5 apart span the full 52 from cx - 26 to cx + 26, switching between
        // heights 80 and 88 for the pointed edge. A different number of points needs a different
        // spacing.
        for (int i = 0; i <= 8; i++) collar.LineTo(cx - 26 + i * 6.5f, i % 2 == 0 ? 80 : 88);
        collar.LineTo(cx + 26, 76).LineTo(cx - 26, 76).Close();
        p.Fill(collar, pal.Collar);
        p.Stroke(collar, 0.9f, pal.Line);

        // Hair behind the head (the queen's falls to the shoulders).
        if (rank == 11)
        {
            var hair = new Path2D().MoveTo(cx - headR - 4, headY - 6).CubicTo(cx - headR - 10, headY + 20, cx - headR - 6, headY + 28, cx - headR + 2, headY + 30)
                .LineTo(cx + headR - 2, headY + 30).CubicTo(cx + headR + 6, headY + 28, cx + headR + 10, headY + 20, cx + headR + 4, headY - 6).Close();
            p.Fill(hair, pal.Hair);
            p.Stroke(hair, 1f, pal.Line);
        }
        // Neck and head.
        p.FillRect(cx - 6, headY + 12, 12, 12, pal.Skin);
        p.FillShadow(Path2D.Circle(cx, headY, headR), new Color(0, 0, 0, 0.2f), new Vector2(0, 1.5f), 1.5f);
        p.FillCircle(cx, headY, headR, flat ? pal.Skin : Brush.Radial(new Vector2(cx - 5, headY - 6), headR * 1.6f, Color.Lerp(pal.Skin, Color.white, 0.3f), Color.Lerp(pal.Skin, Color.black, 0.08f)));
        p.StrokeCircle(cx, headY, headR, 1.1f, pal.Line);
        // The beard and moustache lie over the finished head, and so come after its fill and
        // outline.
        if (rank == 12)
        {
            // The king's beard.
            var beard = new Path2D().MoveTo(cx - headR + 1, headY + 2).CubicTo(cx - headR + 2, headY + 26, cx + headR - 2, headY + 26, cx + headR - 1, headY + 2)
                .CubicTo(cx + 8, headY + 10, cx - 8, headY + 10, cx - headR + 1, headY + 2).Close();
            p.Fill(beard, pal.Hair);
            p.Stroke(beard, 1f, pal.Line);
            p.Stroke(new Path2D().MoveTo(cx - 7, headY + 6).QuadTo(cx, headY + 3, cx + 7, headY + 6), 2f, pal.Hair);
        }
        else if (rank == 10)
        {
            // The jack's short hair at the sides.
            p.Fill(new Path2D().Arc(cx, headY, headR + 1, headR + 1, MathF.PI * 0.85f, MathF.PI * 0.5f, true).LineTo(cx - 6, headY - 8).Close(), pal.Hair);
            // Mirrors the left lock: that arc runs from 0.85π to 1.35π and this one from 1.65π to
            // 2.15π. Their radius is one more than the head's, so the hair covers the outline
            // there.
            p.Fill(new Path2D().Arc(cx, headY, headR + 1, headR + 1, MathF.PI * 1.65f, MathF.PI * 0.5f, true).LineTo(cx + 6, headY - 8).Close(), pal.Hair);
        }
        // Face.
        p.FillEllipse(cx - 6, headY - 1, 1.8f, 2.2f, pal.Line);
        p.FillEllipse(cx + 6, headY - 1, 1.8f, 2.2f, pal.Line);
        p.Stroke(new Path2D().MoveTo(cx - 4, headY + 8).QuadTo(cx, headY + 11, cx + 4, headY + 8), 1.2f, rank == 12 ? pal.Line : Hex("B5524A"));
        if (rank == 11)
        {
            p.FillCircle(cx - 9, headY + 5, 2.5f, Hex("F4A6A0").WithAlpha(0.7f));
            p.FillCircle(cx + 9, headY + 5, 2.5f, Hex("F4A6A0").WithAlpha(0.7f));
        }

        // Headwear.
        DrawCrown(p, rank, cx, headY - headR + 6, rank == 10 ? 40 : 38, pal.Trim, pal.RobeDark);

        // What each holds: the king a sceptre, the queen a flower, the jack a halberd.
        var line = pal.Line;
        // The object is drawn last, in front of the robe. The closing else stands for the jack,
        // which is sound because DrawFace sends just ranks 10 to 12 here.
        if (rank == 12)
        {
            p.Line(w - 24, h, w - 40, 60, 3.5f, Color.Lerp(pal.Trim, Color.black, 0.1f));
            p.FillCircle(w - 40, 58, 6, pal.Trim);
            p.StrokeCircle(w - 40, 58, 6, 1f, line);
            p.Fill(Path2D.Star(w - 40, 58, 4, 1.8f, 4), Color.white.WithAlpha(0.8f));
        }
        else if (rank == 11)
        {
            p.Stroke(new Path2D().MoveTo(26, h).QuadTo(22, 100, 32, 76), 2f, Hex("3E8E41"));
            for (int i = 0; i < 5; i++)
            {
                // Five petals 72 degrees apart around (32, 70). The trim-coloured dot drawn
                // afterwards covers the point where they meet.
                float a = i * MathF.Tau / 5;
                p.FillCircle(32 + 5 * MathF.Cos(a), 70 + 5 * MathF.Sin(a), 4.5f, Hex("E85D75"));
            }
            p.FillCircle(32, 70, 3, pal.Trim);
        }
        else
        {
            p.Line(w - 22, h, w - 26, 44, 2.5f, Hex("7A5230"));
            var blade = new Path2D().MoveTo(w - 26, 30).LineTo(w - 18, 46).LineTo(w - 26, 52).LineTo(w - 34, 46).Close();
            p.Fill(blade, Hex("C8CDD3"));
            p.Stroke(blade, 1f, line);
        }
    }

    // Joker -------------------------------------------------------------------------------

    private static void DrawJoker(Painter p, Style st)
    {
        // The purple used on light cards would be hard to see on a dark face, so the accent takes
        // its place there.
        var ink = st.Face.r < 0.5f ? st.Accent : Hex("6A1B9A");
        var red = st.Red;
        // Writes the word down two opposite corners, red at the top left and in ink after the half
        // turn. Letters are 24 apart from y 30 to 126, and the star follows at 30 + 120 + 2 = 152.
        for (int corner = 0; corner < 2; corner++)
        {
            p.Save();
            if (corner == 1) p.RotateAbout(MathF.PI, Width / 2f, Height / 2f);
            const string word = "JOKER";
            for (int i = 0; i < word.Length; i++)
                p.DrawText(Bold, word[i].ToString(), 26, 30 + i * 24, 22, corner == 0 ? red : ink, align: 0.5f, centreInk: true);
            p.Fill(Path2D.Star(26, 30 + word.Length * 24 + 2, 8, 3.5f, 5), st.Accent);
            p.Restore();
        }
        // The middle picture is drawn once and upright, not mirrored as a court is, and hangs 6
        // below the card's centre.
        float cx = Width / 2f, cy = Height / 2f + 6;
        // A jester's hat with three bells above a smiling face.
        p.FillCircle(cx, cy - 84, 70, Brush.Radial(new Vector2(cx, cy - 84), 70, st.Accent.WithAlpha(0.25f), st.Accent.WithAlpha(0)));
        var left = new Path2D().MoveTo(cx - 40, cy - 10).CubicTo(cx - 62, cy - 50, cx - 80, cy - 70, cx - 62, cy - 96).CubicTo(cx - 44, cy - 62, cx - 20, cy - 40, cx - 8, cy - 22).Close();
        var mid = new Path2D().MoveTo(cx - 16, cy - 18).CubicTo(cx - 14, cy - 60, cx - 6, cy - 90, cx, cy - 108).CubicTo(cx + 6, cy - 90, cx + 14, cy - 60, cx + 16, cy - 18).Close();
        var right = new Path2D().MoveTo(cx + 40, cy - 10).CubicTo(cx + 62, cy - 50, cx + 80, cy - 70, cx + 62, cy - 96).CubicTo(cx + 44, cy - 62, cx + 20, cy - 40, cx + 8, cy - 22).Close();
        var line = Hex("2A1E14");
        p.Fill(left, red); p.Stroke(left, 1.3f, line);
        p.Fill(right, Hex("1F3C88")); p.Stroke(right, 1.3f, line);
        // The middle horn goes on after the side ones and overlaps their inner edges.
        p.Fill(mid, Hex("2E7D32")); p.Stroke(mid, 1.3f, line);
        // These are the tips of the three horns written out again, so moving a tip in a path above
        // means moving its bell here.
        foreach (var (bx, by) in new[] { (cx - 62, cy - 96), (cx, cy - 108), (cx + 62, cy - 96) })
        {
            p.FillCircle(bx, by, 7, Brush.Radial(new Vector2(bx - 2, by - 2), 9, Color.Lerp(st.Accent, Color.white, 0.5f), st.Accent));
            p.StrokeCircle(bx, by, 7, 1f, line);
        }
        // Runs from cy - 22 to cy - 8 and hides the lower edges of all three horns.
        var band = Path2D.RoundedRect(cx - 46, cy - 22, 92, 14, 6);
        p.Fill(band, st.Accent); p.Stroke(band, 1.1f, line);
        var skin = Hex("F6D7B8");
        p.FillCircle(cx, cy + 20, 30, Brush.Radial(new Vector2(cx - 8, cy + 10), 44, Color.Lerp(skin, Color.white, 0.3f), skin));
        p.StrokeCircle(cx, cy + 20, 30, 1.3f, line);
        p.FillEllipse(cx - 10, cy + 14, 2.6f, 3.4f, line);
        p.FillEllipse(cx + 10, cy + 14, 2.6f, 3.4f, line);
        p.FillCircle(cx, cy + 22, 4, red);
        p.Stroke(new Path2D().MoveTo(cx - 14, cy + 30).QuadTo(cx, cy + 42, cx + 14, cy + 30), 2f, line);
        // Ruff collar.
        var ruff = new Path2D().MoveTo(cx - 48, cy + 52);
        // Thirteen points 8 apart cover the full 96 from cx - 48 to cx + 48, switching height to
        // make the folds.
        for (int i = 0; i <= 12; i++) ruff.LineTo(cx - 48 + i * 8, i % 2 == 0 ? cy + 52 : cy + 66);
        ruff.LineTo(cx + 48, cy + 48).QuadTo(cx, cy + 40, cx - 48, cy + 48).Close();
        p.Fill(ruff, Color.white); p.Stroke(ruff, 1.2f, line);
        p.DrawText(Bold, "JOKER", cx, cy + 92, 26, ink, align: 0.5f, centreInk: true, tracking: 2);
    }

    // Backs -------------------------------------------------------------------------------

    public const int BackStyleCount = 4;
    /// <summary>
    /// A style number, not a position in the array from Backs, where this style's pair sits at 4
    /// and 5.
    /// </summary>
    public const int DefaultBackStyle = 2;

    /// <summary>Two backs per style, one after the other: the two decks of a table show the pair.</summary>
    public static Sprite[] Backs()
    {
        var result = new Sprite[BackStyleCount * 2];
        Parallel.For(0, result.Length, i =>
        {
            // The sprite at i has style i / 2 and variant i % 2, so 5 is the second back of style
            // 2, named "back2_1". Looking one up goes the other way, with style × 2 + variant.
            var tex = Back(i / 2, i % 2);
            tex.name = $"back{i / 2}_{i % 2}";
            result[i] = Sprite.Create(tex, tex.name);
        });
        return result;
    }

    /// <summary>
    /// Indexed by style, then by variant. Backs needs BackStyleCount rows of two, so a new style
    /// needs a row here as well as a case in Back.
    /// </summary>
    private static readonly (string Main, string Dark, string Light)[][] BackColours =
    {
        new[] { ("C0392B", "8E1E14", "F5D6D2"), ("1F5FA8", "123C6E", "D3E3F6") },
        new[] { ("2E7D4F", "1B4D30", "D4EDDD"), ("6A3FA0", "43246B", "E4D9F2") },
        new[] { ("1B2A4A", "0E1730", "D9B45B"), ("6E1423", "430A14", "D9B45B") },
        new[] { ("0F7C86", "07525A", "CFF1F3"), ("D35400", "8F3900", "FBE3D2") },
    };

    /// <summary>
    /// Paints a whole back without using Blank, so it looks the same beside every face style. The
    /// white body shows as a margin around a coloured panel, and the pattern goes inside that
    /// panel.
    /// </summary>
    private static Texture2D Back(int style, int variant)
    {
        var (mainHex, darkHex, lightHex) = BackColours[style][variant];
        Color main = Hex(mainHex), dark = Hex(darkHex), light = Hex(lightHex);
        var tex = new Texture2D(Width, Height);
        var p = new Painter(tex);
        var body = Body();
        p.FillShadow(body, new Color(0, 0, 0, 0.28f), new Vector2(0, 2.5f), 2.5f);
        p.Fill(body, Color.white);
        p.Stroke(Path2D.RoundedRect(BodyX + 0.5f, BodyY + 0.5f, BodyW - 1, BodyH - 1, Radius - 0.5f), 1.2f, Hex("A9ADB3"));
        const float inset = 10;
        var inner = Path2D.RoundedRect(BodyX + inset, BodyY + inset, BodyW - 2 * inset, BodyH - 2 * inset, Radius - 6);
        p.Save();
        // Lets the pattern methods run past the panel's edges without measuring them; they count
        // on this clip and set none themselves.
        p.Clip(inner);
        p.Fill(inner, Brush.Radial(new Vector2(Width / 2f, Height / 2f), Height * 0.62f, Color.Lerp(main, Color.white, 0.08f), dark));
        switch (style)
        {
            case 0: Lattice(p, light, dark); break;
            case 1: Rosettes(p, light, main); break;
            case 2: Emblem(p, light, main, dark); break;
            default: Chevrons(p, light, main); break;
        }
        p.Restore();
        // Stroked after Restore, since the clip would cut away the outer half of this line. Style
        // 2 uses its gold, the others white.
        p.Stroke(inner, 2f, style == 2 ? light : Color.white.WithAlpha(0.9f));
        p.Stroke(Path2D.RoundedRect(BodyX + inset + 5, BodyY + inset + 5, BodyW - 2 * inset - 10, BodyH - 2 * inset - 10, Radius - 9), 1f, light.WithAlpha(0.7f));
        return tex;
    }

    private static void Lattice(Painter p, Color light, Color dark)
    {
        const float step = 22;
        var lines = new Path2D();
        // Starts a full height to the left and ends one to the right, because each line shifts
        // sideways by Height on its way down. A narrower range would leave empty triangles at the
        // lower corners.
        for (float d = -Height; d < Width + Height; d += step)
        {
            lines.MoveTo(d, 0).LineTo(d + Height, Height);
            lines.MoveTo(d, 0).LineTo(d - Height, Height);
        }
        p.Stroke(lines, 1.6f, light.WithAlpha(0.55f));
        var dots = new Path2D();
        for (float y = 0; y < Height + step; y += step)
            for (float x = (y / step % 2 == 0) ? 0 : step / 2; x < Width + step; x += step)
                dots.Append(Path2D.Circle(x + step / 2, y, 2.2f), Matrix3x2.Identity);
        // Rows of dots are staggered by half a step: the first has them at x 11, 33 and so on, the
        // next at 22, 44 and so on.
        p.Fill(dots, light.WithAlpha(0.8f));
        // A central diamond cartouche.
        float cx = Width / 2f, cy = Height / 2f;
        var cart = Path2D.Polygon(new(cx, cy - 58), new(cx + 42, cy), new(cx, cy + 58), new(cx - 42, cy));
        p.Fill(cart, dark);
        p.Stroke(cart, 2f, light);
        p.Fill(Path2D.Polygon(new(cx, cy - 40), new(cx + 28, cy), new(cx, cy + 40), new(cx - 28, cy)), light.WithAlpha(0.9f));
        p.Fill(SuitShapes.At(1, cx, cy, 38), dark);
    }

    private static void Rosettes(Painter p, Color light, Color main)
    {
        const float step = 36;
        // Odd rows start half a step in, so each rosette sits between two of the row above. Both
        // loops run past the card's edge so that no gap is left there.
        for (float y = 0; y < Height + step; y += step)
            for (float x = ((int)(y / step) % 2 == 0) ? 0 : step / 2; x < Width + step; x += step)
            {
                var ring = new Path2D();
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.Tau / 6;
                    // The circles have radius 7 and lie 7 from the middle, so all six pass through
                    // (x, y) and their crossings form the petals.
                    ring.Append(Path2D.Circle(x + 7 * MathF.Cos(a), y + 7 * MathF.Sin(a), 7), Matrix3x2.Identity);
                }
                p.Stroke(ring, 1.1f, light.WithAlpha(0.45f));
                p.FillCircle(x, y, 2.2f, light.WithAlpha(0.8f));
            }
        float cx = Width / 2f, cy = Height / 2f;
        p.FillCircle(cx, cy, 56, main);
        // Rings at radii 56, 47 and 38, with a thicker line for the one on the disc's edge.
        for (int r = 0; r < 3; r++) p.StrokeCircle(cx, cy, 56 - r * 9, r == 0 ? 2.2f : 1f, light);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            p.Save();
            // The angle is measured from zero each time, so the turn has to be undone after every
            // petal or the angles would add up. The same upright ellipse thus appears at 12
            // places, 30 degrees apart.
            p.RotateAbout(a, cx, cy);
            p.Fill(Path2D.Ellipse(cx, cy - 20, 6, 14), light.WithAlpha(0.85f));
            p.Restore();
        }
        p.FillCircle(cx, cy, 7, light);
    }

    private static void Emblem(Painter p, Color gold, Color main, Color dark)
    {
        var stripes = new Path2D();
        // These stripes slope one way only, down to the right, so starting at -Height is what
        // fills the lower left corner.
        for (float d = -Height; d < Width + Height; d += 9) stripes.MoveTo(d, 0).LineTo(d + Height, Height);
        p.Stroke(stripes, 1f, gold.WithAlpha(0.16f));
        float cx = Width / 2f, cy = Height / 2f;
        // Corner fans.
        foreach (var (x, y, a) in new[] { (BodyX + 16f, BodyY + 16f, 0f), (BodyX + BodyW - 16f, BodyY + 16f, MathF.PI / 2), (BodyX + BodyW - 16f, BodyY + BodyH - 16f, MathF.PI), (BodyX + 16f, BodyY + BodyH - 16f, MathF.PI * 1.5f) })
        {
            p.Save();
            // The arcs are written for the top left corner, where 0 to π/2 points into the card.
            // Turning by the corner's own angle points them inwards at the other three.
            p.RotateAbout(a, x, y);
            for (int r = 0; r < 3; r++)
                p.Stroke(new Path2D().Arc(x, y, 20 + r * 8, 20 + r * 8, 0, MathF.PI / 2, true), 1.4f, gold.WithAlpha(0.8f - r * 0.2f));
            p.Restore();
        }
        // Medallion with the four suits around a star.
        p.FillShadow(Path2D.Circle(cx, cy, 62), new Color(0, 0, 0, 0.35f), new Vector2(0, 2), 4);
        p.FillCircle(cx, cy, 62, Brush.Radial(new Vector2(cx - 12, cy - 14), 80, Color.Lerp(main, Color.white, 0.18f), dark));
        p.StrokeCircle(cx, cy, 62, 2.5f, gold);
        p.StrokeCircle(cx, cy, 55, 1f, gold.WithAlpha(0.8f));
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.Tau / 24;
            // Beads 15 degrees apart at radius 58.5, midway between the gold rings at 55 and 62.
            p.FillCircle(cx + 58.5f * MathF.Cos(a), cy + 58.5f * MathF.Sin(a), 1.5f, gold);
        }
        for (int s = 0; s < 4; s++)
        {
            // Starts at the top and goes round clockwise: spades above, diamonds to the right,
            // clubs below, hearts to the left.
            float a = -MathF.PI / 2 + s * MathF.PI / 2;
            p.Fill(SuitShapes.At(s, cx + 34 * MathF.Cos(a), cy + 34 * MathF.Sin(a), 20), gold);
        }
        p.Fill(Path2D.Star(cx, cy, 17, 7, 8), gold);
        // Ornaments above and below the medallion.
        for (int k = -1; k <= 1; k += 2)
        {
            // k is -1 above the medallion and 1 below, giving y 68 and 268. Multiplying the other
            // offsets by k mirrors the ornament, so both stars lie on the side facing the
            // medallion.
            float y = cy + k * 100;
            var leaf = new Path2D().MoveTo(cx - 50, y).CubicTo(cx - 25, y - 14 * k, cx + 25, y - 14 * k, cx + 50, y)
                .CubicTo(cx + 25, y + 6 * k, cx - 25, y + 6 * k, cx - 50, y).Close();
            p.Fill(leaf, gold.WithAlpha(0.85f));
            p.Fill(Path2D.Star(cx, y - 18 * k, 6, 2.5f, 4), gold);
        }
    }

    private static void Chevrons(Painter p, Color light, Color main)
    {
        const float step = 24;
        var chev = new Path2D();
        for (float y = -step; y < Height + step; y += step)
        {
            chev.MoveTo(-10, y);
            // Points come every 20 pixels and switch between y + 10 and y: x 0 is low, 20 high, 40
            // low. The rows begin one step above the card and end past its right edge, so the
            // zigzag has no visible ends.
            for (float x = -10; x < Width + 20; x += 20) chev.LineTo(x + 10, y + ((int)((x + 10) / 20) % 2 == 0 ? 10 : 0));
        }
        p.Stroke(chev, 2.4f, light.WithAlpha(0.4f));
        float cx = Width / 2f, cy = Height / 2f;
        // The radius is half the width, which makes both ends full half circles. The inner line,
        // 80 wide with radius 40, keeps that shape 8 further in.
        var badge = Path2D.RoundedRect(cx - 48, cy - 64, 96, 128, 48);
        p.Fill(badge, main);
        p.Stroke(badge, 2.5f, light);
        p.Stroke(Path2D.RoundedRect(cx - 40, cy - 56, 80, 112, 40), 1f, light.WithAlpha(0.8f));
        p.Fill(SuitShapes.At(0, cx, cy - 20, 30), light);
        p.Fill(SuitShapes.At(3, cx, cy + 22, 30), light);
    }
}
