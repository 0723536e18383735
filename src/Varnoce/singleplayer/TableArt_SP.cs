using System.Numerics;
using Engine;

namespace Varnoce;

/// <summary>The offline table's drawn pictures: frames, the stack edges of the draw pile and the message panel.</summary>
internal static class TableArt_SP
{
    public const string Folder = "Sprites/UI/Table/";
    /// <summary>The draw pile's stack edges: element 0 a thick stack, element 1 a thin one.</summary>
    public const string ThreeDEffectPath = Folder + "ThreeDEffect";
    public const string SeatFrame = "seat_frame", SeatHighlight = "seat_highlight", MeldBorder = "meld_border",
        Panel = "table_panel", Slot = "card_slot", Badge = "count_badge", PointingHand = "pointing_hand";

    private static Color Hex(string h) => CardArt.Hex(h);

    public static void Register(ResourceRegistry r)
    {
        ArtCache.Register(r, ThreeDEffectPath, () => new[] { Stack("stack_thick", 7), Stack("stack_thin", 3) });
        ArtCache.Register(r, Folder + SeatFrame, () => Frame(SeatFrame, Color.white.WithAlpha(0.10f), Color.white.WithAlpha(0.35f), 3));
        ArtCache.Register(r, Folder + SeatHighlight, () => Frame(SeatHighlight, Hex("FFD54F").WithAlpha(0.22f), Hex("FFD54F"), 5));
        ArtCache.Register(r, Folder + MeldBorder, () => Frame(MeldBorder, Color.black.WithAlpha(0.12f), Color.white.WithAlpha(0.45f), 2.5f));
        ArtCache.Register(r, Folder + Panel, () => Frame(Panel, Hex("0B1B2E").WithAlpha(0.86f), Hex("FFD54F").WithAlpha(0.9f), 3));
        ArtCache.Register(r, Folder + Slot, () => Frame(Slot, Color.black.WithAlpha(0.15f), Color.white.WithAlpha(0.25f), 2));
        ArtCache.Register(r, Folder + Badge, () => Frame(Badge, Hex("1B2A4A").WithAlpha(0.92f), Color.white.WithAlpha(0.8f), 2));
        ArtCache.Register(r, Folder + PointingHand, Hand);
    }

    public static Sprite? Sprite(string name) => App.Current.Resources.Load<Sprite>(Folder + name);

    /// <summary>A nine-sliced rounded frame: a tinted body and a line round it.</summary>
    private static Sprite Frame(string name, Color body, Color line, float width)
    {
        const int S = 64;
        var tex = new Texture2D(S, S) { name = name };
        var p = new Painter(tex);
        p.FillRoundedRect(2, 2, S - 4, S - 4, 14, body);
        p.Stroke(Path2D.RoundedRect(2 + width / 2, 2 + width / 2, S - 4 - width, S - 4 - width, 14 - width / 2), width, line);
        return new Sprite(tex, new Rect(0, 0, S, S), new Vector2(0.5f, 0.5f), 100f, name) { border = new Vector4(20, 20, 20, 20) };
    }

    /// <summary>The edges of a stack of cards seen from above, offset down and right under the top card.</summary>
    private static Sprite Stack(string name, int layers)
    {
        const int W = 240, H = 336;
        var tex = new Texture2D(W, H) { name = name };
        var p = new Painter(tex);
        float step = 3.2f;
        for (int i = layers; i >= 1; i--)
        {
            float o = i * step;
            var body = Path2D.RoundedRect(6 + o, 4 + o, W - 12 - layers * step, H - 12 - layers * step, 16);
            if (i == layers) p.FillShadow(body, new Color(0, 0, 0, 0.35f), new Vector2(0, 3), 4);
            p.Fill(body, i % 2 == 0 ? Hex("F4F1EA") : Hex("DCD6C8"));
            p.Stroke(body, 1.2f, Hex("9A9385"));
        }
        // The top of the stack reads as a card's back where no top card lies on it.
        var top = Path2D.RoundedRect(6 + step, 4 + step, W - 12 - layers * step, H - 12 - layers * step, 16);
        p.Fill(top, Brush.Radial(new Vector2(W / 2f, H / 2f), H * 0.6f, Hex("2B3F6B"), Hex("121C33")));
        p.Stroke(Path2D.RoundedRect(18 + step, 16 + step, W - 36 - layers * step, H - 36 - layers * step, 10), 3f, Hex("D9B45B").WithAlpha(0.8f));
        return Engine.Sprite.Create(tex, name);
    }

    /// <summary>A gloved hand pointing up, its fingertip at the top middle.</summary>
    private static Sprite Hand()
    {
        const int W = 240, H = 300;
        var tex = new Texture2D(W, H) { name = PointingHand };
        var p = new Painter(tex);
        // Drawn pointing down, then turned: the fingertip ends at the top middle.
        p.RotateAbout(MathF.PI, W / 2f, H / 2f);
        var finger = Path2D.RoundedRect(98, 130, 46, 166, 23);
        var palm = Path2D.RoundedRect(58, 58, 146, 132, 40);
        var thumb = Path2D.RoundedRect(30, 92, 64, 40, 20);
        var knuckles = new[] { Path2D.Circle(168, 182, 22), Path2D.Circle(186, 150, 21), Path2D.Circle(190, 114, 20) };
        var cuff = Path2D.RoundedRect(64, 6, 134, 58, 14);
        var outline = Hex("2B2B2B");
        p.FillShadow(palm, new Color(0, 0, 0, 0.35f), new Vector2(4, 6), 8);
        foreach (var part in knuckles.Append(finger).Append(palm).Append(thumb)) p.Stroke(part, 10, outline);
        p.Stroke(cuff, 8, outline);
        foreach (var part in knuckles.Append(finger).Append(palm).Append(thumb)) p.Fill(part, Color.white);
        p.Fill(cuff, Hex("FFD54F"));
        p.Line(84, 74, 178, 74, 3, Hex("C9A227"));
        // The folds of the bent fingers.
        p.Line(150, 168, 178, 168, 4, Hex("B0B0B0"));
        p.Line(156, 134, 184, 134, 4, Hex("B0B0B0"));
        p.Line(96, 118, 64, 118, 4, Hex("B0B0B0"));
        return new Sprite(tex, new Rect(0, 0, W, H), new Vector2(0.5f, 0.5f), 100f, PointingHand);
    }
}
