using System.Numerics;
using Engine;

namespace Varnoce;

/// <summary>The score screens' drawn pictures: the title by language, the trophy and the board's panel.</summary>
internal static class ScoreArt
{
    /// <summary>The titles, in the order the score table picks them: Portuguese, English, Italian, Spanish.</summary>
    public const string TitlesFolder = "Sprites/UI/Scores";
    public const string TrophyPath = TableArt_SP.Folder + "trophy";
    public const string BoardPath = TableArt_SP.Folder + "score_board";
    public const string CardPath = TableArt_SP.Folder + "score_card";

    private static readonly string[] TitleWords = { "PONTUAÇÃO", "SCORE", "PUNTEGGIO", "PUNTUACIÓN" };

    private static Color Hex(string h) => CardArt.Hex(h);

    public static void Register(ResourceRegistry r)
    {
        ArtCache.Register(r, TitlesFolder, () => TitleWords.Select((w, i) => Title(w, i)).ToArray());
        ArtCache.Register(r, TrophyPath, Trophy);
        ArtCache.Register(r, BoardPath, Board);
        ArtCache.Register(r, CardPath, ScoreCard);
    }

    public static Sprite? TrophySprite => App.Current.Resources.Load<Sprite>(TrophyPath);
    public static Sprite? BoardSprite => App.Current.Resources.Load<Sprite>(BoardPath);
    public static Sprite? CardSprite => App.Current.Resources.Load<Sprite>(CardPath);

    /// <summary>A gold word on a navy ribbon with folded ends.</summary>
    private static Sprite Title(string word, int index)
    {
        const int W = 640, H = 120;
        var tex = new Texture2D(W, H) { name = "score_title_" + index };
        var p = new Painter(tex);
        var fold = Hex("0B1B2E");
        p.Fill(Path2D.Polygon(new(0, 30), new(70, 30), new(70, 110), new(0, 110), new(22, 70)), fold);
        p.Fill(Path2D.Polygon(new(W, 30), new(W - 70, 30), new(W - 70, 110), new(W, 110), new(W - 22, 70)), fold);
        var band = Path2D.RoundedRect(40, 10, W - 80, 88, 12);
        p.FillShadow(band, new Color(0, 0, 0, 0.4f), new Vector2(0, 4), 5);
        p.Fill(band, Brush.Linear(new Vector2(0, 10), new Vector2(0, 98), Hex("2D4F8C"), Hex("1B2A4A")));
        p.Stroke(band, 3, Hex("FFD54F"));
        float size = 58;
        while (size > 24 && Painter.MeasureText(GameFonts.Bold, word, size, 2) > W - 150) size -= 2;
        p.DrawText(GameFonts.Bold, word, W / 2f, 54, size, Hex("FFD54F"), align: 0.5f, centreInk: true, tracking: 2);
        return Sprite.Create(tex, tex.name);
    }

    /// <summary>A gold cup with two handles on a dark base, a star on its bowl.</summary>
    private static Sprite Trophy()
    {
        const int S = 200;
        var tex = new Texture2D(S, S) { name = "trophy" };
        var p = new Painter(tex);
        var gold = Brush.Linear(new Vector2(40, 0), new Vector2(160, 0), (0f, Hex("B8860B")), (0.45f, Hex("FFE082")), (1f, Hex("C99A12")));
        var line = Hex("7A5A00");
        foreach (float side in new[] { -1f, 1f })
        {
            var handle = new Path2D().Arc(100 + side * 58, 62, 26, 30, side < 0 ? MathF.PI / 2 : -MathF.PI / 2, MathF.PI, newContour: true);
            p.Stroke(handle, 10, line);
            p.Stroke(handle, 6, Hex("FFD54F"));
        }
        var bowl = new Path2D().MoveTo(48, 28).LineTo(152, 28).CubicTo(152, 92, 128, 118, 100, 122).CubicTo(72, 118, 48, 92, 48, 28).Close();
        p.FillShadow(bowl, new Color(0, 0, 0, 0.35f), new Vector2(0, 4), 4);
        p.Fill(bowl, gold);
        p.Stroke(bowl, 3, line);
        p.FillEllipse(100, 28, 52, 8, Hex("FFECB3"));
        p.Fill(Path2D.Star(100, 68, 22, 9, 5), Hex("FFF8E1"));
        p.Fill(Path2D.Polygon(new(90, 120), new(110, 120), new(116, 150), new(84, 150)), gold);
        p.FillRoundedRect(66, 148, 68, 14, 4, gold);
        p.FillRoundedRect(56, 160, 88, 26, 6, Hex("3E2723"));
        p.FillRoundedRect(74, 166, 52, 12, 3, Hex("FFD54F"));
        return Sprite.Create(tex, tex.name);
    }

    /// <summary>The scoreboard's panel: deep navy with a gold line, nine-sliced.</summary>
    private static Sprite Board() => Panel("score_board", Hex("1E3A66"), Hex("0E1D36"), Hex("FFD54F"), Hex("FFD54F").WithAlpha(0.45f));

    /// <summary>The in-game score table's panel: warm paper with a navy line, so its navy numbers read.</summary>
    private static Sprite ScoreCard() => Panel("score_card", Hex("FBF8F1"), Hex("ECE5D6"), Hex("1B2A4A"), Hex("C9A227"));

    /// <summary>A rounded panel with an outer and a thin inner line, nine-sliced so it stretches to any size.</summary>
    private static Sprite Panel(string name, Color top, Color bottom, Color line, Color inner)
    {
        const int S = 96;
        var tex = new Texture2D(S, S) { name = name };
        var p = new Painter(tex);
        var body = Path2D.RoundedRect(3, 3, S - 6, S - 6, 22);
        p.Fill(body, Brush.Linear(new Vector2(0, 0), new Vector2(0, S), top, bottom));
        p.Stroke(body, 4, line);
        p.Stroke(Path2D.RoundedRect(11, 11, S - 22, S - 22, 15), 1.5f, inner);
        return new Sprite(tex, new Rect(0, 0, S, S), new Vector2(0.5f, 0.5f), 100f, name) { border = new Vector4(32, 32, 32, 32) };
    }
}
