/*
 * Draws the side menu's icons and the status bar's marks in code and hands them to the resource
 * registry. Register gives ArtCache one path and one factory per picture; the factories lead to
 * Icon, Batteries or Network, which pass a drawing callback to UiArt.Draw. Paths yields the same
 * 23 paths from the same arrays and constants, without drawing. A new entry in Icons reaches both,
 * but it also needs a case in Icon or Glyph, because Glyph draws nothing for a name it does not
 * know.
 */
using System.Numerics;
using Engine;

namespace Varnoce;

/// <summary>The side menu's icons and the status bar's battery and network marks.</summary>
public static class SideMenuArt
{
    /// <summary>
    /// Keeps its trailing slash because names are appended directly, as in
    /// "Sprites/UI/SideMenu/tile".
    /// </summary>
    public const string Folder = "Sprites/UI/SideMenu/";
    public const string BatteryPath = "Sprites/UI/Battery";
    public const string NetworkFolder = "Sprites/UI/Network/";

    /// <summary>The strip's glyphs by name; the panel toggles use their id as the name.</summary>
    public static readonly string[] Icons =
    {
        "tile", "tile_on", "1", "2", "3", "4", "5", "6", "7", "9", "10", "11", "12", "Exit", "Score", "ChatHistory", "guide", "back", "panel",
    };

    public static readonly string[] NetworkNames = { "data", "wifi", "off" };

    private static Color Hex(string h) => CardArt.Hex(h);
    private static readonly Color W = Color.white;

    /// <summary>
    /// Hands over lambdas, not finished sprites, so a picture is drawn only when its factory is
    /// invoked. The battery path stands for an array of four sprites, the other paths for one
    /// sprite each.
    /// </summary>
    public static void Register(ResourceRegistry r)
    {
        foreach (var name in Icons)
        {
            string n = name;
            ArtCache.Register(r, Folder + n, () => Icon(n));
        }
        ArtCache.Register(r, BatteryPath, Batteries);
        foreach (var name in NetworkNames)
        {
            string n = name;
            ArtCache.Register(r, NetworkFolder + n, () => Network(n));
        }
    }

    /// <summary>
    /// Must list what Register registers; a path added by hand to one has to be added to the other.
    /// </summary>
    public static IEnumerable<string> Paths()
    {
        foreach (var n in Icons) yield return Folder + n;
        yield return BatteryPath;
        foreach (var n in NetworkNames) yield return NetworkFolder + n;
    }

    /// <summary>
    /// Tiles and the panel have their own branches; other names go to Glyph in a 64-unit space at
    /// 1.5 pixels per unit. The panel uses a design size of 128, so its units are pixels, and its
    /// border of 30 clears the corners, which end at 2 + 20 = 22.
    /// </summary>
    public static Sprite Icon(string name) => name switch
    {
        "tile" => Tile(name, Hex("2A4A7F"), Hex("16294D"), Hex("5C7DB8")),
        "tile_on" => Tile(name, Hex("FFD54F"), Hex("F29B0C"), Hex("FFF3C4")),
        "panel" => UiArt.Draw(name, 128, 128, p =>
        {
            var shape = Path2D.RoundedRect(2, 2, 124, 124, 20);
            p.Fill(shape, Brush.Linear(new Vector2(0, 0), new Vector2(0, 128), Hex("1C3563"), Hex("0E1C3A")));
            p.Stroke(Path2D.RoundedRect(3, 3, 122, 122, 19), 2, Hex("3D5E99"));
        }, new Vector4(30, 30, 30, 30), 128),
        _ => UiArt.Draw(name, 96, 96, p => Glyph(p, name)),
    };

    /// <summary>
    /// The edge runs one unit inside the shape. At 1.5 wide it reaches out to 4.25, so it stays
    /// within the fill that starts at 4.
    /// </summary>
    private static Sprite Tile(string name, Color top, Color bottom, Color edge) => UiArt.Draw(name, 96, 96, p =>
    {
        var shape = Path2D.RoundedRect(4, 4, 56, 56, 14);
        p.FillShadow(shape, new Color(0, 0, 0, 0.4f), new Vector2(0, 2), 2);
        p.Fill(shape, Brush.Linear(new Vector2(0, 4), new Vector2(0, 60), top, bottom));
        p.Stroke(Path2D.RoundedRect(5, 5, 54, 54, 13), 1.5f, edge);
    });

    /// <summary>
    /// The head ends at cy - 0.5s and the shoulders start at cy + 1s, which leaves a gap of 1.5s
    /// between them. The figure spans about 15s above and below cy.
    /// </summary>
    private static void Person(Painter p, float cx, float cy, float s)
    {
        p.FillCircle(cx, cy - 8 * s, 7.5f * s, W);
        p.Fill(new Path2D().MoveTo(cx - 13 * s, cy + 15 * s).CubicTo(cx - 13 * s, cy + 3 * s, cx - 7 * s, cy + 1 * s, cx, cy + 1 * s)
            .CubicTo(cx + 7 * s, cy + 1 * s, cx + 13 * s, cy + 3 * s, cx + 13 * s, cy + 15 * s).Close(), W);
    }

    private static void Bubble(Painter p, float x, float y, float w, float h)
    {
        p.Fill(Path2D.RoundedRect(x, y, w, h, 7), W);
        // The tail starts one unit inside the bubble so no seam shows, and its tip hangs 8 units
        // below, which callers must leave room for.
        p.Fill(Path2D.Polygon(new(x + 8, y + h - 1), new(x + 6, y + h + 8), new(x + 17, y + h - 1)), W);
    }

    private static void Glyph(Painter p, string name)
    {
        var ink = Hex("16294D");
        switch (name)
        {
            case "1" or "7":
                for (int i = 0; i < 8; i++)
                {
                    // Eight teeth, 45 degrees apart, run from radius 14 to 21. The ring drawn next
                    // covers radius 10 to 16 and so hides their inner ends.
                    float a = i * MathF.PI / 4;
                    p.Line(32 + MathF.Cos(a) * 14, 32 + MathF.Sin(a) * 14, 32 + MathF.Cos(a) * 21, 32 + MathF.Sin(a) * 21, 7, W, LineCap.Butt);
                }
                p.StrokeCircle(32, 32, 13, 6, W);
                if (name == "7") p.FillCircle(32, 32, 4, W);
                break;
            case "2": Person(p, 32, 32, 1.25f); break;
            case "3":
                Person(p, 24, 34, 1f);
                Person(p, 41, 30, 1f);
                break;
            case "4":
                Person(p, 28, 32, 1.1f);
                p.FillCircle(44, 42, 11, Hex("E53935"));
                p.StrokeCircle(44, 42, 11, 2, W);
                p.Line(37, 49, 51, 35, 3, W);
                break;
            case "5":
                p.Fill(Path2D.RoundedRect(13, 19, 38, 27, 4), W);
                p.Stroke(new Path2D().MoveTo(15, 22).LineTo(32, 35).LineTo(49, 22), 3, ink);
                break;
            case "6":
                Bubble(p, 11, 14, 32, 22);
                p.Fill(Path2D.RoundedRect(25, 27, 28, 19, 6), Hex("9CC3FF"));
                p.Fill(Path2D.Polygon(new(46, 45), new(49, 52), new(40, 45)), Hex("9CC3FF"));
                break;
            case "9":
                p.StrokeCircle(28, 28, 12, 5, W);
                // Starts about 12.7 units from the lens centre, inside the ring's stroke of 9.5 to
                // 14.5, so handle and ring join.
                p.Line(37, 37, 49, 49, 7, W);
                break;
            case "10":
                // Each bar's top plus its height is 50, which keeps the three on one baseline;
                // change both numbers together.
                p.FillRect(12, 34, 12, 16, W);
                p.FillRect(26, 22, 12, 28, Hex("FFD54F"));
                p.FillRect(40, 29, 12, 21, W);
                p.DrawText(GameFonts.Bold, "1", 32, 30, 11, ink, align: 0.5f, centreInk: true);
                break;
            case "11":
                p.Fill(new Path2D().MoveTo(32, 11).LineTo(50, 18).CubicTo(50, 34, 44, 45, 32, 53).CubicTo(20, 45, 14, 34, 14, 18).Close(), W);
                p.Fill(Path2D.Star(32, 30, 9, 4, 5), Hex("F29B0C"));
                break;
            case "12":
                p.Fill(new Path2D().MoveTo(12, 18).CubicTo(20, 15, 27, 16, 31, 20).LineTo(31, 49).CubicTo(27, 45, 20, 45, 12, 47).Close(), W);
                p.Fill(new Path2D().MoveTo(52, 18).CubicTo(44, 15, 37, 16, 33, 20).LineTo(33, 49).CubicTo(37, 45, 44, 45, 52, 47).Close(), W);
                for (int i = 0; i < 3; i++) p.Line(37, 25 + i * 6, 47, 24 + i * 6, 1.8f, ink);
                break;
            case "Exit":
                p.Stroke(new Path2D().MoveTo(30, 14).LineTo(16, 14).LineTo(16, 50).LineTo(30, 50), 5, W);
                p.Line(26, 32, 48, 32, 5, W);
                p.Stroke(new Path2D().MoveTo(40, 23).LineTo(49, 32).LineTo(40, 41), 5, W);
                break;
            case "Score":
                p.Fill(Path2D.RoundedRect(14, 12, 36, 40, 5), W);
                for (int i = 0; i < 4; i++) p.Line(20, 21 + i * 8, 44, 21 + i * 8, 2, ink);
                p.Line(32, 17, 32, 47, 2, ink);
                break;
            case "ChatHistory":
                Bubble(p, 11, 13, 42, 30);
                // The lines end at 46, 40 and 34, like the ragged end of a paragraph.
                for (int i = 0; i < 3; i++) p.Line(18, 21 + i * 7, 46 - i * 6, 21 + i * 7, 2.5f, ink);
                break;
            case "guide":
                p.FillCircle(32, 32, 22, W);
                p.DrawText(GameFonts.Bold, "?", 32, 32, 30, ink, align: 0.5f, centreInk: true);
                break;
            case "back":
                p.Stroke(new Path2D().MoveTo(36, 17).LineTo(21, 32).LineTo(36, 47), 6, W);
                break;
        }
    }

    /// <summary>Battery icons, fullest first: four, three, two and one bar.</summary>
    public static Sprite[] Batteries()
    {
        var result = new Sprite[4];
        string[] colours = { "66BB6A", "9CCC65", "FFA726", "EF5350" };
        for (int i = 0; i < 4; i++)
        {
            // The index runs opposite to the charge: 0 has four green bars and 3 has one red bar,
            // so a caller picks 4 minus the number of bars.
            int bars = 4 - i;
            var c = Hex(colours[i]);
            result[i] = UiArt.Draw("battery_" + i, 96, 48, p =>
            {
                p.Stroke(Path2D.RoundedRect(3, 5, 54, 22, 4), 2.5f, W);
                p.FillRect(58, 12, 3.5f, 8, W);
                // Design size 32 on a 96 by 48 texture gives a space of 64 by 32 units. The fourth
                // bar ends at 7 + 37.5 + 10.5 = 55, just inside the outline's inner edge at 55.75.
                for (int b = 0; b < bars; b++) p.FillRoundedRect(7 + b * 12.5f, 9, 10.5f, 14, 1.5f, c);
            }, default, 32);
        }
        return result;
    }

    public static Sprite Network(string name) => UiArt.Draw("net_" + name, 64, 64, p =>
    {
        switch (name)
        {
            case "wifi":
                // Radii 10, 20 and 30 share the dot's centre. Each arc starts at -0.78π and sweeps
                // 0.56π to -0.22π, which is symmetric about straight up because y grows downwards.
                for (int i = 0; i < 3; i++)
                    p.Stroke(new Path2D().Arc(32, 48, 10 + i * 10, 10 + i * 10, -MathF.PI * 0.78f, MathF.PI * 0.56f, newContour: true), 5, W);
                p.FillCircle(32, 48, 4.5f, W);
                break;
            case "data":
                // Heights of 9, 18, 27 and 36 are subtracted from 48, so the bars grow upwards
                // from a common base.
                for (int i = 0; i < 4; i++) p.FillRoundedRect(10 + i * 12, 48 - (i + 1) * 9, 8, (i + 1) * 9, 2, W);
                break;
            // Serves "off" and also any name without a case above.
            default:
                p.Line(12, 12, 52, 52, 7, Hex("EF5350"));
                p.Line(52, 12, 12, 52, 7, Hex("EF5350"));
                break;
        }
    });
}
