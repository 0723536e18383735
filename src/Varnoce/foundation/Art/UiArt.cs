/*
 * Draws the interface's sprites from vector shapes at run time. Nearly all of them go through
 * Draw, which makes a texture, scales a painter to a design space, runs the caller's callback and
 * wraps the result; Felt alone works on its texture directly, because it also edits pixels. Named
 * is an iterator, so each sprite is drawn when the caller steps to it, and a second enumeration
 * draws everything again. Names repeats its names in the same order by hand, so an addition,
 * removal or renaming must be made in both.
 */
using System.Numerics;
using Engine;

namespace Varnoce;

/// <summary>The named interface sprites: white icons, buttons, toggles, title banners and backgrounds.</summary>
public static class UiArt
{
    /// <summary>
    /// Colours here are six hex digits without a prefix; transparency is added separately with
    /// WithAlpha.
    /// </summary>
    private static Color Hex(string h) => CardArt.Hex(h);
    private static readonly Color W = Color.white;

    /// <summary>A sprite drawn in a square design space of 64 units, scaled to the texture.</summary>
    internal static Sprite Draw(string name, int width, int height, Action<Painter> draw, Vector4 border = default, float design = 64)
    {
        // The callback runs before this method returns, so callers may capture loop variables and
        // locals in it without their changing before use.
        var tex = new Texture2D(width, height) { name = name };
        var p = new Painter(tex);
        // The shorter side spans the design size and the longer side gets proportionally more
        // units. A 96 by 96 icon has 1.5 pixels per unit; a 128 by 64 button has a scale of 1 and
        // is therefore 128 units wide; the 256 by 160 table with design 80 has a scale of 2 and
        // measures 128 by 80.
        p.Scale(Math.Min(width, height) / design);
        draw(p);
        // The border is passed on as given, while the drawing is scaled. Every sprite that sets
        // one uses a scale of 1, so its border and its shapes share the same numbers; at another
        // scale the border would have to be converted.
        return new Sprite(tex, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f), 100f, name) { border = border };
    }

    /// <summary>
    /// The usual icon format: a coordinate of 32 is the middle, and one unit is 1.5 pixels.
    /// </summary>
    private static Sprite Icon(string name, Action<Painter> draw) => Draw(name, 96, 96, draw);

    // Icon parts in a 64-unit box --------------------------------------------------------

    private static void Person(Painter p, float cx, float cy, float s, Brush b)
    {
        // The head stops at cy - 0.5s and the body begins at cy + 1s, so a thin gap parts them.
        // The figure reaches from cy - 17.5s to cy + 20s, so cy is not its exact middle.
        p.FillCircle(cx, cy - 9 * s, 8.5f * s, b);
        var body = new Path2D().MoveTo(cx - 15 * s, cy + 20 * s).CubicTo(cx - 15 * s, cy + 4 * s, cx - 8 * s, cy + 1 * s, cx, cy + 1 * s)
            .CubicTo(cx + 8 * s, cy + 1 * s, cx + 15 * s, cy + 4 * s, cx + 15 * s, cy + 20 * s).Close();
        p.Fill(body, b);
    }

    /// <summary>
    /// The radius is fixed at 11. The mark is painted last, over disc and rim, and works in the
    /// icon's coordinates, not relative to the badge, so callers repeat the centre inside their
    /// callback.
    /// </summary>
    private static void Badge(Painter p, float cx, float cy, Color fill, Action<Painter> mark)
    {
        p.FillCircle(cx, cy, 11, fill);
        p.StrokeCircle(cx, cy, 11, 2.5f, W);
        mark(p);
    }

    /// <summary>
    /// r is half the length of an arm, measured from the centre.
    /// </summary>
    private static void Plus(Painter p, float cx, float cy, float r, float w, Brush b)
    {
        p.Line(cx - r, cy, cx + r, cy, w, b);
        p.Line(cx, cy - r, cx, cy + r, w, b);
    }

    /// <summary>
    /// r is the offset along each axis, so a diagonal arm is longer than r: with r = 9 it reaches
    /// about 12.7 units from the centre.
    /// </summary>
    private static void Cross(Painter p, float cx, float cy, float r, float w, Brush b)
    {
        p.Line(cx - r, cy - r, cx + r, cy + r, w, b);
        p.Line(cx - r, cy + r, cx + r, cy - r, w, b);
    }

    /// <summary>
    /// d mirrors the shape about cx. The tip lies 6s to one side and the ends 6s to the other, so
    /// cx is the middle of the width, not the tip: at cx = 30, s = 1.3 and facing left, the tip is
    /// at 22.2 and the ends are at 37.8.
    /// </summary>
    private static void Chevron(Painter p, float cx, float cy, float s, bool right, float w, Brush b)
    {
        float d = right ? 1 : -1;
        p.Stroke(new Path2D().MoveTo(cx - 6 * s * d, cy - 12 * s).LineTo(cx + 6 * s * d, cy).LineTo(cx - 6 * s * d, cy + 12 * s), w, b);
    }

    private static void Arrow(Painter p, bool right)
    {
        float d = right ? 1 : -1;
        // Mirrored about x = 32 by d. Facing right, the shaft runs from 14 to 48 and the tip is at
        // 49; facing left, it runs from 50 to 16 with the tip at 15.
        p.Line(32 - 18 * d, 32, 32 + 16 * d, 32, 6, W);
        p.Stroke(new Path2D().MoveTo(32 + 2 * d, 18).LineTo(32 + 17 * d, 32).LineTo(32 + 2 * d, 46), 6, W);
    }

    /// <summary>
    /// Spans 20s to each side, 22s above cy and 24s below. It returns a closed outline, so callers
    /// can stroke it, as the club icons do, or fill it, as the club notification does.
    /// </summary>
    private static Path2D Shield(float cx, float cy, float s)
        => new Path2D().MoveTo(cx, cy - 22 * s).CubicTo(cx + 10 * s, cy - 16 * s, cx + 16 * s, cy - 16 * s, cx + 20 * s, cy - 16 * s)
            .CubicTo(cx + 20 * s, cy + 4 * s, cx + 14 * s, cy + 16 * s, cx, cy + 24 * s)
            .CubicTo(cx - 14 * s, cy + 16 * s, cx - 20 * s, cy + 4 * s, cx - 20 * s, cy - 16 * s)
            .CubicTo(cx - 16 * s, cy - 16 * s, cx - 10 * s, cy - 16 * s, cx, cy - 22 * s).Close();

    /// <summary>
    /// Only the dome, closed by a flat bottom at cy + 12s; the rim, clapper and knob are added by
    /// the caller.
    /// </summary>
    private static Path2D BellShape(float cx, float cy, float s)
        => new Path2D().MoveTo(cx - 18 * s, cy + 12 * s).CubicTo(cx - 12 * s, cy + 6 * s, cx - 14 * s, cy - 18 * s, cx, cy - 18 * s)
            .CubicTo(cx + 14 * s, cy - 18 * s, cx + 12 * s, cy + 6 * s, cx + 18 * s, cy + 12 * s).Close();

    /// <summary>
    /// Cup, stem and foot form one closed contour, so an outline shows no inner lines where they
    /// meet. The handles are separate because they are open curves that can only be stroked.
    /// </summary>
    private static Path2D Trophy(float cx, float cy, float s)
    {
        var cup = new Path2D().MoveTo(cx - 14 * s, cy - 20 * s).LineTo(cx + 14 * s, cy - 20 * s)
            .CubicTo(cx + 14 * s, cy, cx + 8 * s, cy + 6 * s, cx + 3 * s, cy + 7 * s).LineTo(cx + 3 * s, cy + 14 * s)
            .LineTo(cx + 11 * s, cy + 20 * s).LineTo(cx - 11 * s, cy + 20 * s).LineTo(cx - 3 * s, cy + 14 * s)
            .LineTo(cx - 3 * s, cy + 7 * s).CubicTo(cx - 8 * s, cy + 6 * s, cx - 14 * s, cy, cx - 14 * s, cy - 20 * s).Close();
        return cup;
    }

    /// <summary>
    /// Takes the same centre and scale as Trophy, and must be given the same values: the curves
    /// start and end at offsets chosen to meet the sides of that cup.
    /// </summary>
    private static void TrophyHandles(Painter p, float cx, float cy, float s, float w, Brush b)
    {
        p.Stroke(new Path2D().MoveTo(cx - 14 * s, cy - 16 * s).CubicTo(cx - 24 * s, cy - 16 * s, cx - 22 * s, cy - 2 * s, cx - 11 * s, cy - 2 * s), w, b);
        p.Stroke(new Path2D().MoveTo(cx + 14 * s, cy - 16 * s).CubicTo(cx + 24 * s, cy - 16 * s, cx + 22 * s, cy - 2 * s, cx + 11 * s, cy - 2 * s), w, b);
    }

    // Named sprites ----------------------------------------------------------------------

    /// <summary>The names <see cref="Named"/> draws, known without drawing.</summary>
    public static readonly string[] Names =
    {
        "UISprite", "dblue_button", "w_btn_1", "w-new-button", "w-new-button-blueclear", "next_button",
        "ic_menu", "new-arrow", "clearButton", "w-arrow", "w-arrowL", "w_prev",
        "w_next", "w_user", "w_add-user", "w_remove-user", "w_add-friend", "w_cancel-friend-request",
        "w_add-to-block", "w_unfriend", "w_unblock", "w_report", "w_currentP-rank", "w_currentP-rank-on",
        "facebook-white", "ic_insta", "w_club-info", "w_clubKick", "w_addClub", "w_bell",
        "sort234on", "sort234off", "sort432on", "sort432off", "sortKKKon", "sortKKKoff",
        "Chat", "chat-bubbleOVAL_SMALLER_TAIL", "notif_message", "notif_friend_request", "notif_club", "notif_dot",
        "loading_spinner", "emoji_button", "close_button", "gear", "radio_on", "radio_off",
        "checkmark",
        "lobby_table", "lobby_seat", "lobby_lock", "lobby_nochat", "lobby_direct",
    };

    /// <summary>Every named interface sprite, by its name.</summary>
    public static IEnumerable<Sprite> Named()
    {
        // Panels and buttons (nine-sliced).
        yield return Draw("UISprite", 64, 64, p =>
        {
            // The corners end at 1 + 14 = 15, within the border of 18, so stretching the middle
            // leaves them round.
            p.FillRoundedRect(1, 1, 62, 62, 14, W);
        }, new Vector4(18, 18, 18, 18));
        yield return Button("dblue_button", Hex("2D5FA8"), Hex("173A73"), Hex("0F2A55"));
        yield return Button("w_btn_1", Hex("FFFFFF"), Hex("E6EAF0"), Hex("B8C0CC"));
        yield return Button("w-new-button", Hex("FFB547"), Hex("F08A1C"), Hex("B8620A"));
        yield return Draw("w-new-button-blueclear", 128, 64, p =>
        {
            // A faint fill under a nearly opaque rim lets the background show through. The corners
            // end at 28, inside the border of 30.
            p.FillRoundedRect(2, 2, 124, 60, 26, Hex("4FC3F7").WithAlpha(0.35f));
            p.Stroke(Path2D.RoundedRect(3, 3, 122, 58, 25), 2.5f, W.WithAlpha(0.9f));
        }, new Vector4(30, 30, 30, 30), 64 * 1f);
        // No border is set: the chevron sits in the middle, the part that nine-slicing would
        // stretch. The shape stops at y = 58 to leave room for the shadow, and the chevron is
        // centred on the shape at 30, not on the texture at 32.
        yield return Draw("next_button", 128, 64, p =>
        {
            var shape = Path2D.RoundedRect(2, 2, 124, 56, 26);
            p.FillShadow(shape, new Color(0, 0, 0, 0.35f), new Vector2(0, 3), 2);
            p.Fill(shape, Brush.Linear(new Vector2(0, 2), new Vector2(0, 58), Hex("5CD65C"), Hex("2E9E3E")));
            p.Stroke(Path2D.RoundedRect(3, 3, 122, 54, 25), 1.5f, W.WithAlpha(0.5f));
            Chevron(p, 64, 30, 1.1f, true, 7, W);
        });

        // Icons, white on clear.
        yield return Icon("ic_menu", p => { for (int i = 0; i < 3; i++) p.Line(14, 20 + i * 12, 50, 20 + i * 12, 6, W); });
        yield return Icon("new-arrow", p =>
        {
            p.FillCircle(32, 32, 26, Brush.Linear(new Vector2(0, 6), new Vector2(0, 58), Hex("42A5F5"), Hex("1565C0")));
            p.StrokeCircle(32, 32, 26, 2.5f, W);
            Chevron(p, 34, 32, 1f, true, 6, W);
        });
        yield return Icon("clearButton", p =>
        {
            p.FillCircle(32, 32, 22, Hex("9AA3AE"));
            Cross(p, 32, 32, 9, 5, W);
        });
        yield return Icon("w-arrow", p => Arrow(p, true));
        yield return Icon("w-arrowL", p => Arrow(p, false));
        yield return Icon("w_prev", p => Chevron(p, 30, 32, 1.3f, false, 6.5f, W));
        yield return Icon("w_next", p => Chevron(p, 34, 32, 1.3f, true, 6.5f, W));
        yield return Icon("w_user", p => Person(p, 32, 30, 1.35f, W));
        yield return Icon("w_add-user", p => { Person(p, 26, 30, 1.2f, W); Plus(p, 50, 22, 7, 4.5f, W); });
        yield return Icon("w_remove-user", p => { Person(p, 26, 30, 1.2f, W); p.Line(43, 22, 57, 22, 4.5f, W); });
        yield return Icon("w_add-friend", p =>
        {
            Person(p, 24, 30, 1.15f, W);
            // The callback repeats 47, 42 because Badge does not move the origin; moving the badge
            // means changing both pairs.
            Badge(p, 47, 42, Hex("43A047"), q => Plus(q, 47, 42, 5.5f, 3.5f, W));
        });
        yield return Icon("w_cancel-friend-request", p =>
        {
            Person(p, 24, 30, 1.15f, W);
            Badge(p, 47, 42, Hex("E53935"), q => Cross(q, 47, 42, 4.5f, 3.5f, W));
        });
        yield return Icon("w_add-to-block", p =>
        {
            Person(p, 24, 30, 1.15f, W);
            p.StrokeCircle(46, 42, 10, 3.5f, W);
            // Passes through the ring's centre and ends about 9.9 units from it, so the slash
            // meets the ring of radius 10 on both sides.
            p.Line(39, 49, 53, 35, 3.5f, W);
        });
        yield return Icon("w_unfriend", p =>
        {
            Person(p, 24, 30, 1.15f, W);
            Badge(p, 47, 42, Hex("757575"), q => q.Line(41.5f, 42, 52.5f, 42, 3.5f, W));
        });
        yield return Icon("w_unblock", p =>
        {
            // The shackle rises on the left and sweeps 0.85π over the top, short of the half turn
            // that would bring it level. Its right end stays in the air near (41, 15), which makes
            // the lock read as open.
            p.Stroke(new Path2D().MoveTo(22, 28).LineTo(22, 20).Arc(32, 20, 10, 10, MathF.PI, MathF.PI * 0.85f), 5, W, LineCap.Butt);
            p.FillRoundedRect(14, 28, 36, 26, 5, W);
            p.FillCircle(32, 39, 4, Hex("90A4AE"));
        });
        yield return Icon("w_report", p =>
        {
            p.Line(18, 10, 18, 56, 5, W);
            p.Fill(new Path2D().MoveTo(20, 12).CubicTo(30, 6, 36, 18, 48, 12).LineTo(48, 34).CubicTo(36, 40, 30, 28, 20, 34).Close(), W);
        });
        yield return Icon("w_currentP-rank", p =>
        {
            p.Stroke(Trophy(32, 32, 1.1f), 4, W);
            TrophyHandles(p, 32, 32, 1.1f, 4, W);
        });
        yield return Icon("w_currentP-rank-on", p =>
        {
            var gold = Brush.Linear(new Vector2(0, 8), new Vector2(0, 56), Hex("FFE082"), Hex("F9A825"));
            // One brush serves handles and cup, so the gradient runs unbroken across both. The
            // handles go first, and the filled cup then covers their ends.
            TrophyHandles(p, 32, 32, 1.1f, 4, gold);
            p.Fill(Trophy(32, 32, 1.1f), gold);
            p.Fill(Path2D.Star(32, 20, 7, 3, 5), W);
        });
        yield return Icon("facebook-white", p =>
        {
            p.Stroke(Path2D.RoundedRect(10, 10, 44, 44, 10), 4, W);
            p.DrawText(GameFonts.Bold, "f", 36, 34, 40, W, align: 0.5f, centreInk: true);
        });
        yield return Icon("ic_insta", p =>
        {
            p.Stroke(Path2D.RoundedRect(11, 11, 42, 42, 12), 4.5f, W);
            p.StrokeCircle(32, 32, 10, 4.5f, W);
            p.FillCircle(44, 20, 3, W);
        });
        yield return Icon("w_club-info", p =>
        {
            p.Stroke(Shield(32, 32, 1.05f), 4.5f, W);
            p.FillCircle(32, 20, 3.2f, W);
            p.Line(32, 28, 32, 42, 5, W, LineCap.Butt);
        });
        yield return Icon("w_clubKick", p =>
        {
            // Smaller and further left than the other shields: its right edge is at 45, so the
            // arrow from 36 to 56 crosses it and reads as leaving.
            p.Stroke(Shield(26, 32, 0.95f), 4.5f, W);
            p.Line(36, 32, 56, 32, 4.5f, W);
            p.Stroke(new Path2D().MoveTo(49, 25).LineTo(56, 32).LineTo(49, 39), 4.5f, W);
        });
        yield return Icon("w_addClub", p =>
        {
            p.Stroke(Shield(32, 32, 1.05f), 4.5f, W);
            Plus(p, 32, 31, 8, 4.5f, W);
        });
        yield return Icon("w_bell", p =>
        {
            // The dome's flat bottom lies at 43.8 and the rim starts at 43, so the two overlap
            // without a gap.
            p.Fill(BellShape(32, 30, 1.15f), W);
            p.FillRoundedRect(9, 43, 46, 5, 2.5f, W);
            p.FillCircle(32, 53, 4.5f, W);
            p.FillCircle(32, 10, 3.5f, W);
        });

        // The table's sort toggles: a small fan of three cards with the order they sort to.
        foreach (var (key, labels) in new[] { ("sort234", new[] { "2", "3", "4" }), ("sort432", new[] { "4", "3", "2" }), ("sortKKK", new[] { "K", "K", "K" }) })
        {
            // The "on" sprite comes before the "off" sprite, as in Names.
            yield return SortToggle(key + "on", labels, true);
            yield return SortToggle(key + "off", labels, false);
        }

        yield return Icon("Chat", p =>
        {
            // The arc starts at 0.62π and sweeps 1.9π, leaving a small gap at the lower left. The
            // line to (12, 56) and the closing line bridge that gap and form the tail.
            var bubble = new Path2D().Arc(32, 28, 24, 19, MathF.PI * 0.62f, MathF.PI * 1.9f, true).LineTo(12, 56).Close();
            p.Fill(bubble, W);
            for (int i = -1; i <= 1; i++) p.FillCircle(32 + i * 11, 28, 3.5f, Hex("1E88E5"));
        });
        yield return Draw("chat-bubbleOVAL_SMALLER_TAIL", 128, 96, p =>
        {
            // Built like the Chat bubble but with a narrower gap and so a slimmer tail. The tip at
            // (22, 92) falls in the bottom left corner piece of the border, which keeps its size
            // when the bubble is stretched.
            var bubble = new Path2D().Arc(64, 42, 60, 38, MathF.PI * 0.6f, MathF.PI * 1.95f, true).LineTo(22, 92).Close();
            p.FillShadow(bubble, new Color(0, 0, 0, 0.25f), new Vector2(0, 2), 2);
            p.Fill(bubble, W);
        }, new Vector4(40, 40, 40, 40), 96);

        // Notification marks of the top bar and the side menu.
        yield return Icon("notif_message", p => NotifCircle(p, Hex("E53935"), q =>
        {
            q.FillRoundedRect(18, 22, 28, 20, 3, W);
            q.Stroke(new Path2D().MoveTo(19, 24).LineTo(32, 34).LineTo(45, 24), 2.5f, Hex("E53935"));
        }));
        yield return Icon("notif_friend_request", p => NotifCircle(p, Hex("1E88E5"), q => { Person(q, 29, 32, 0.85f, W); Plus(q, 45, 26, 4.5f, 3, W); }));
        yield return Icon("notif_club", p => NotifCircle(p, Hex("43A047"), q => q.Fill(Shield(32, 32, 0.7f), W)));
        yield return Draw("notif_dot", 32, 32, p =>
        {
            // The texture is 32 pixels for 64 units, so everything is halved: the radius becomes
            // 13 pixels and the rim 2.5, which is why the rim is given twice the usual width.
            p.FillCircle(32, 32, 26, Hex("E53935"));
            p.StrokeCircle(32, 32, 26, 5, W);
        });
        yield return Draw("loading_spinner", 96, 96, p =>
        {
            for (int i = 0; i < 12; i++)
            {
                float a = i * MathF.Tau / 12;
                // Twelve dots, 30 degrees apart, run clockwise because y grows downwards. From
                // first to last the radius grows from 2 to about 5.1 and the opacity from 0.25 to
                // 0.91, so the largest dot sits next to the smallest.
                p.FillCircle(32 + 22 * MathF.Cos(a), 32 + 22 * MathF.Sin(a), 2 + i * 0.28f, W.WithAlpha(0.25f + i * 0.06f));
            }
        });
        yield return Draw("emoji_button", 96, 96, p =>
        {
            p.StrokeCircle(32, 32, 24, 4.5f, W);
            p.FillCircle(24, 27, 3.2f, W);
            p.FillCircle(40, 27, 3.2f, W);
            p.Stroke(new Path2D().MoveTo(21, 37).QuadTo(32, 48, 43, 37), 4, W);
        });
        yield return Draw("close_button", 96, 96, p =>
        {
            p.FillShadow(Path2D.Circle(32, 32, 24), new Color(0, 0, 0, 0.3f), new Vector2(0, 2), 2);
            p.FillCircle(32, 32, 24, Brush.Linear(new Vector2(0, 8), new Vector2(0, 56), Hex("EF5350"), Hex("C62828")));
            p.StrokeCircle(32, 32, 24, 2.5f, W);
            Cross(p, 32, 32, 9, 5.5f, W);
        });
        yield return Draw("gear", 96, 96, p =>
        {
            for (int i = 0; i < 8; i++)
            {
                // Restore drops each tooth's rotation before the next; without it the angles would
                // add up and the teeth would land unevenly. The disc drawn afterwards starts at y
                // = 13 and covers the inner ends of the teeth, which reach 20.
                p.Save();
                p.RotateAbout(i * MathF.Tau / 8, 32, 32);
                p.FillRoundedRect(27, 6, 10, 14, 2, W);
                p.Restore();
            }
            p.FillCircle(32, 32, 19, W);
            // The hub is painted in a colour, not cut out, so it does not show the background.
            p.FillCircle(32, 32, 8, Hex("607D8B"));
        });
        yield return Draw("radio_on", 64, 64, p =>
        {
            p.FillCircle(32, 32, 26, Hex("FFFFFF"));
            p.StrokeCircle(32, 32, 26, 3, Hex("1E88E5"));
            p.FillCircle(32, 32, 14, Hex("1E88E5"));
        });
        yield return Draw("radio_off", 64, 64, p =>
        {
            // Same disc and rim size as radio_on, so swapping the two changes only the colour and
            // the dot.
            p.FillCircle(32, 32, 26, Hex("FFFFFF"));
            p.StrokeCircle(32, 32, 26, 3, Hex("9AA3AE"));
        });
        yield return Draw("checkmark", 64, 64, p => p.Stroke(new Path2D().MoveTo(14, 34).LineTo(27, 46).LineTo(51, 18), 7, Hex("2E7D32")));

        // The lobby: a green felt table with a wooden rim, an empty seat, and the slot's markers.
        yield return Draw("lobby_table", 256, 160, p =>
        {
            // Design size 80 gives a space of 128 by 80 units. Rim, felt and gold line are nested
            // rounded rectangles painted from the outside in; each inset also reduces the corner
            // radius by the same amount, which keeps the bands evenly wide around the corners.
            var rim = Path2D.RoundedRect(4, 4, 120, 72, 34);
            p.FillShadow(rim, new Color(0, 0, 0, 0.45f), new Vector2(0, 3), 3);
            p.Fill(rim, Brush.Linear(new Vector2(0, 4), new Vector2(0, 76), Hex("8A5A2B"), Hex("4E2F12")));
            p.Fill(Path2D.RoundedRect(10, 10, 108, 60, 28), Brush.Radial(new Vector2(64, 34), 64, Hex("2FA85A"), Hex("145C2E")));
            p.Stroke(Path2D.RoundedRect(15, 15, 98, 50, 23), 1.2f, Hex("FFC300").WithAlpha(0.55f));
        }, default, 80);
        yield return Draw("lobby_seat", 96, 96, p =>
        {
            p.FillShadow(Path2D.Circle(32, 32, 26), new Color(0, 0, 0, 0.4f), new Vector2(0, 2), 2);
            p.FillCircle(32, 32, 26, Brush.Radial(new Vector2(28, 26), 32, Hex("3A4F78"), Hex("1B2944")));
            p.StrokeCircle(32, 32, 26, 2.5f, Hex("FFC300").WithAlpha(0.8f));
            Plus(p, 32, 32, 10, 5, W);
        });
        yield return Icon("lobby_lock", p =>
        {
            // Both ends of the shackle stop at 30, two units below the top of the body, so the
            // body covers them and the lock looks shut, unlike w_unblock.
            p.Stroke(new Path2D().MoveTo(21, 30).LineTo(21, 22).CubicTo(21, 10, 43, 10, 43, 22).LineTo(43, 30), 6, Hex("FFC300"));
            p.FillRoundedRect(14, 28, 36, 26, 5, Hex("FFC300"));
            p.FillCircle(32, 39, 4, Hex("4E2F12"));
            p.Line(32, 40, 32, 47, 3.5f, Hex("4E2F12"));
        });
        yield return Icon("lobby_nochat", p =>
        {
            p.Fill(new Path2D().MoveTo(12, 16).LineTo(52, 16).LineTo(52, 42).LineTo(30, 42).LineTo(20, 52).LineTo(21, 42).LineTo(12, 42).Close(), W);
            p.Line(10, 54, 54, 10, 6, Hex("E53935"));
        });
        yield return Icon("lobby_direct", p =>
        {
            p.FillCircle(32, 32, 24, Hex("FFC300"));
            p.Stroke(new Path2D().MoveTo(20, 32).LineTo(42, 32), 6, Hex("4E2F12"));
            p.Stroke(new Path2D().MoveTo(34, 22).LineTo(44, 32).LineTo(34, 42), 6, Hex("4E2F12"));
        });
    }

    private static void NotifCircle(Painter p, Color c, Action<Painter> mark)
    {
        p.FillShadow(Path2D.Circle(32, 32, 26), new Color(0, 0, 0, 0.35f), new Vector2(0, 2), 2);
        // The gradient's centre lies up and to the left of the disc's, so the lighter tint looks
        // like a highlight.
        p.FillCircle(32, 32, 26, Brush.Radial(new Vector2(26, 24), 36, Color.Lerp(c, Color.white, 0.25f), c));
        p.StrokeCircle(32, 32, 26, 2.5f, W);
        mark(p);
    }

    /// <summary>
    /// Nine-sliced plate for the plain buttons. The corners end at 2 + 22 = 24, inside the border
    /// of 28. The fill stops at y = 58, which leaves room below for the shadow.
    /// </summary>
    private static Sprite Button(string name, Color top, Color bottom, Color edge)
        => Draw(name, 128, 64, p =>
        {
            var shape = Path2D.RoundedRect(2, 2, 124, 56, 22);
            p.FillShadow(shape, new Color(0, 0, 0, 0.3f), new Vector2(0, 3), 2);
            p.Fill(shape, Brush.Linear(new Vector2(0, 2), new Vector2(0, 58), top, bottom));
            // The inset of 0.75 is half the stroke width, so the edge's outer side coincides with
            // the fill's.
            p.Stroke(Path2D.RoundedRect(2.75f, 2.75f, 122.5f, 54.5f, 21), 1.5f, edge);
            p.Stroke(new Path2D().MoveTo(22, 5.5f).LineTo(106, 5.5f), 1.5f, Color.white.WithAlpha(0.45f));
        }, new Vector4(28, 28, 28, 28));

    /// <summary>
    /// Needs at least three labels: the loop reads exactly three, a shorter array throws and
    /// further entries are ignored. The on flag changes only the plate's colours, so both states
    /// show the same cards.
    /// </summary>
    private static Sprite SortToggle(string name, string[] labels, bool on)
        => Draw(name, 120, 80, p =>
        {
            var plate = Path2D.RoundedRect(2, 2, 116, 72, 16);
            p.FillShadow(plate, new Color(0, 0, 0, 0.3f), new Vector2(0, 3), 2);
            p.Fill(plate, on
                ? Brush.Linear(new Vector2(0, 2), new Vector2(0, 74), Hex("FFD54F"), Hex("F9A825"))
                : Brush.Linear(new Vector2(0, 2), new Vector2(0, 74), Hex("5C6B7A"), Hex("37424D")));
            p.Stroke(Path2D.RoundedRect(2.75f, 2.75f, 114.5f, 70.5f, 15), 1.5f, on ? Hex("FFF3C4") : Hex("8895A3"));
            for (int i = 0; i < 3; i++)
            {
                p.Save();
                // Turns the cards by -0.26, 0 and 0.26 radians, about 15 degrees, around a point
                // 12 units below their bottom edge, which spreads them as a fan. Card and label
                // are drawn under the same rotation, and Restore ends it before the next card.
                p.RotateAbout((i - 1) * 0.26f, 60, 70);
                var card = Path2D.RoundedRect(44, 12, 32, 46, 5);
                p.FillShadow(card, new Color(0, 0, 0, 0.25f), new Vector2(1, 1), 1.2f);
                p.Fill(card, Color.white);
                p.Stroke(card, 1f, Hex("9AA3AE"));
                // The label sits in the card's upper left corner because the next card covers part
                // of the right side.
                p.DrawText(GameFonts.Bold, labels[i], 50, 24, 15, i == 1 ? Hex("C62828") : Hex("1A1A1A"), align: 0.5f, centreInk: true);
                p.Restore();
            }
        }, default, 80);

    // Title banners --------------------------------------------------------------------

    /// <summary>Title banners in language order: 0 Portuguese, 1 English (any other), 2 Italian, 3 Spanish.</summary>
    public static Sprite[] Titles(string key, string[] texts, Color colour)
    {
        // One sprite per text, in the order given; an empty array yields an empty result.
        var result = new Sprite[texts.Length];
        for (int i = 0; i < texts.Length; i++)
        {
            string text = texts[i];
            result[i] = Draw($"{key}_{i}", 512, 112, p =>
            {
                var c = colour;
                // Ribbon tails behind the banner.
                foreach (int side in new[] { -1, 1 })
                {
                    // Side is -1 for the left tail and 1 for the right, and subtracting its
                    // multiples always moves inwards. On the left the tail spans 0 to 64 with a
                    // notch at 22. The band is painted later and starts at 40, so it hides the
                    // inner 24 units.
                    float x = side < 0 ? 0 : 512;
                    var tail = Path2D.Polygon(new(x, 34), new(x - side * 64, 34), new(x - side * 64, 92), new(x, 92), new(x - side * 22, 63));
                    p.Fill(tail, Color.Lerp(c, Color.black, 0.35f));
                }
                var band = Path2D.RoundedRect(40, 14, 432, 78, 18);
                p.FillShadow(band, new Color(0, 0, 0, 0.4f), new Vector2(0, 4), 4);
                p.Fill(band, Brush.Linear(new Vector2(0, 14), new Vector2(0, 92), Color.Lerp(c, Color.white, 0.25f), Color.Lerp(c, Color.black, 0.2f)));
                p.Stroke(Path2D.RoundedRect(46, 20, 420, 66, 13), 2, Hex("FFE082"));
                float size = 44;
                float width = Painter.MeasureText(GameFonts.Bold, text, size, 1);
                // A long title is shrunk in proportion: a measured width of 475 gives 44 × 380 /
                // 475 = 35.2. There is no lower limit. This must come before the placement below,
                // which uses the final size.
                if (width > 380) size *= 380 / width;
                // Centred on the capitals, so accents and descenders do not shift a title.
                var (left, _) = Painter.PlaceText(GameFonts.Bold, text, 256, 53, size, 0.5f, false, 1);
                var (capTop, _) = GameFonts.Bold.InkExtent("H", size);
                // The band's middle is 14 + 39 = 53. With the top of an H measured from the
                // baseline, negative upwards, half of it is taken off: a top of -32 gives a
                // baseline of 69 and capitals from 37 to 69, centred on 53. PlaceText is used for
                // the left edge only.
                float baseline = 53 - capTop / 2;
                var path = Painter.TextPath(GameFonts.Bold, text, left, baseline, size, 1);
                p.FillShadow(path, new Color(0, 0, 0, 0.45f), new Vector2(0, 3), 1.5f);
                p.Fill(path, Color.white);
            }, default, 112);
        }
        return result;
    }

    /// <summary>
    /// The side menu's toggle: 0 lit (after a panel was used), 1 at rest. The strip changes the
    /// image on its own schedule, not with its open state, so the mark shows no direction.
    /// </summary>
    public static Sprite[] ArrowPointer() => new[]
    {
        Draw("ArrowPointer_on", 64, 64, p =>
        {
            // Lit and resting versions share the disc, rim width and bars, so only the colours
            // change when they are swapped.
            p.FillCircle(32, 32, 26, Brush.Linear(new Vector2(0, 6), new Vector2(0, 58), Hex("FFD54F"), Hex("F57F17")));
            p.StrokeCircle(32, 32, 26, 2.5f, W);
            MenuBars(p);
        }),
        Draw("ArrowPointer_off", 64, 64, p =>
        {
            p.FillCircle(32, 32, 26, W.WithAlpha(0.25f));
            p.StrokeCircle(32, 32, 26, 2.5f, W.WithAlpha(0.9f));
            MenuBars(p);
        }),
    };

    private static void MenuBars(Painter p)
    {
        // The rectangle is placed by its top, so half the height of 5 is subtracted to centre the
        // bars on 23, 32 and 41.
        for (int i = -1; i <= 1; i++) p.FillRoundedRect(19, 32 + i * 9 - 2.5f, 26, 5, 2.5f, W);
    }

    // Backgrounds ----------------------------------------------------------------------

    public static Sprite Felt(string name, Color centre, Color edge)
    {
        const int S = 512;
        var tex = new Texture2D(S, S) { name = name };
        var p = new Painter(tex);
        // The gradient's radius is 384 pixels while a corner is about 362 from the centre, so even
        // the corners stop a little short of the full edge colour.
        p.FillRect(0, 0, S, S, Brush.Radial(new Vector2(S / 2f, S / 2f), S * 0.75f, centre, edge));
        // Fine fibres so the cloth does not look flat.
        var rnd = new System.Random(7);
        // The loop writes through px and never assigns it back, so it relies on Pixels giving
        // access to the texture's own data. The fixed seed makes the grain repeat from one call to
        // the next.
        var px = tex.Pixels;
        // Steps one pixel at a time, four bytes each; the fourth byte is left untouched.
        for (int i = 0; i < px.Length; i += 4)
        {
            // The upper bound is exclusive, so n runs from -6 to 6. Adding the same n to three
            // channels shifts the brightness and hardly the hue.
            int n = rnd.Next(-6, 7);
            // Clamped before the cast, because a byte would wrap: 253 + 6 = 259 would become 3, a
            // dark speck on a bright area.
            px[i] = (byte)Math.Clamp(px[i] + n, 0, 255);
            px[i + 1] = (byte)Math.Clamp(px[i + 1] + n, 0, 255);
            px[i + 2] = (byte)Math.Clamp(px[i + 2] + n, 0, 255);
        }
        return Sprite.Create(tex, name);
    }

    public static Sprite MenuBackground()
        => Draw("menu_background", 512, 288, p =>
        {
            p.FillRect(0, 0, 512, 288, Brush.Linear(new Vector2(0, 0), new Vector2(0, 288), Hex("1F3A68"), Hex("0C1A33")));
            // The glow fades to full transparency exactly at the circle's radius, so no rim shows
            // where it ends.
            p.FillCircle(256, 120, 260, Brush.Radial(new Vector2(256, 120), 260, Hex("3C6BB0").WithAlpha(0.5f), Hex("3C6BB0").WithAlpha(0)));
        }, default, 288);

    /// <summary>The four suit watermarks of the menus, a picture of their own so a stretched background leaves their shape alone.</summary>
    public static Sprite MenuSuits()
        => Draw("menu_suits", 512, 96, p =>
        {
            // Centres fall at x = 70, 194, 318 and 442, leaving 70 units at either end. The index
            // doubles as the suit number of SuitShapes, which gives spades, diamonds, clubs and
            // hearts from left to right.
            for (int s = 0; s < 4; s++)
                p.Fill(SuitShapes.At(s, 70 + s * 124, 48, 38), Color.white.WithAlpha(0.05f));
        }, default, 96);

    public static Sprite Sunburst()
        => Draw("sunburst", 512, 512, p =>
        {
            var rays = new Path2D();
            for (int i = 0; i < 24; i++)
            {
                // Each of the 24 rays takes half of its 15 degree step, so rays and gaps are
                // equally wide.
                float a0 = i * MathF.Tau / 24, a1 = a0 + MathF.Tau / 48;
                rays.MoveTo(256, 256).LineTo(256 + 400 * MathF.Cos(a0), 256 + 400 * MathF.Sin(a0)).LineTo(256 + 400 * MathF.Cos(a1), 256 + 400 * MathF.Sin(a1)).Close();
            }
            p.Save();
            // The rays reach out to 400, well past the circle, and the clip trims their straight
            // ends to a round outline. The gradient fades out at 256, just beyond it, so the cut
            // is barely visible.
            p.Clip(Path2D.Circle(256, 256, 255));
            p.Fill(rays, Brush.Radial(new Vector2(256, 256), 256, Color.white.WithAlpha(0.35f), Color.white.WithAlpha(0)));
            p.Restore();
        }, default, 512);
}
