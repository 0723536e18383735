using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce.Tests.foundation;

/// <summary>
/// Fans of each face style and of the backs, drawn through the canvas in a real (hidden) window
/// and read back. With VARNOCE_SHOTS set the frames are written there as PNG, to be looked at.
/// </summary>
[Collection("raylib")]
public class CardFanWindowTests
{
    private static readonly Color Felt = Color.FromBytes(24, 84, 52);
    private const float CardW = 150, CardH = 210;

    private sealed record Fan(string Name, GameObject Root, List<(Image Card, Sprite Sprite)> Cards);

    private static Fan BuildFan(GameObject canvas, string name, string caption, IReadOnlyList<Sprite> sprites)
    {
        var root = new GameObject(name, canvas);
        root.transform.Stretch();
        var felt = new GameObject("felt", root);
        felt.transform.Stretch();
        felt.AddComponent<Image>().color = Felt;
        var title = new GameObject("caption", root);
        title.transform.sizeDelta = new Vector2(800, 50);
        title.transform.anchoredPosition = new Vector2(0, 300);
        var label = title.AddComponent<Text>();
        label.text = caption;
        label.fontSize = 32;
        label.alignment = TextAnchor.MiddleCenter;

        // A hand: the cards on an arc whose centre lies below the window, each turned to face it.
        var cards = new List<(Image, Sprite)>();
        float step = Math.Min(6f, 80f / Math.Max(1, sprites.Count - 1));
        for (int i = 0; i < sprites.Count; i++)
        {
            float a = (i - (sprites.Count - 1) / 2f) * step;
            float rad = a * MathF.PI / 180f;
            var go = new GameObject("card" + i, root);
            go.transform.sizeDelta = new Vector2(CardW, CardH);
            go.transform.anchoredPosition = new Vector2(0, -700) + new Vector2(MathF.Sin(rad), MathF.Cos(rad)) * 680;
            go.transform.localEulerAngles = new Vector3(0, 0, -a);
            var img = go.AddComponent<Image>();
            img.sprite = sprites[i];
            cards.Add((img, sprites[i]));
        }
        root.SetActive(false);
        return new Fan(name, root, cards);
    }

    private static List<Fan> BuildFans(App app)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var fans = new List<Fan>();
        for (int style = 0; style < CardArt.StyleCount; style++)
        {
            var suits = Enumerable.Range(0, 4).Select(s => app.Resources.LoadAll<Sprite>(GameArt.FacesPath(style, s))).ToArray();
            // Every rank once, the suits in turn, and the style's joker first.
            var hand = new List<Sprite> { app.Resources.LoadAll<Sprite>(GameArt.JokerPath(style))[0] };
            for (int rank = 0; rank < 13; rank++) hand.Add(suits[rank % 4][rank]);
            fans.Add(BuildFan(canvas, $"fan_style{style}", $"Face style {style}", hand));
        }
        fans.Add(BuildFan(canvas, "fan_backs", "Card backs", app.Resources.LoadAll<Sprite>(GameArt.CardBacksPath)));
        return fans;
    }

    /// <summary>
    /// How many points of a part of the top card (u, v: fractions of the sprite, v from the top) the
    /// window shows as the sprite has them where the card's transform puts it: the
    /// sprite's pixels are looked up at points inside the card and compared with the frame.
    /// </summary>
    private static (int Points, int Matched) CompareTopCard(Texture2D frame, Sprite sprite, Matrix3x2 toPixels, float u0, float u1, float v0, float v1)
    {
        int points = 0, matched = 0;
        var tex = sprite.texture;
        var s = sprite.rect;
        for (float v = v0; v <= v1; v += 0.01f)
        for (float u = u0; u <= u1; u += 0.01f)
        {
            var expected = tex.GetPixel((int)(s.x + u * s.width), (int)(s.y + v * s.height));
            if (expected.a < 0.99f) continue;
            // Texture rows run from the top; local Y grows upward.
            var p = Vector2.Transform(new Vector2((u - 0.5f) * CardW, (0.5f - v) * CardH), toPixels);
            // The card is drawn smaller than its sprite: a thin line may land a pixel away.
            bool ok = false;
            for (int dy = -1; dy <= 1 && !ok; dy++)
            for (int dx = -1; dx <= 1 && !ok; dx++)
            {
                var seen = frame.GetPixel((int)MathF.Round(p.X) + dx, (int)MathF.Round(p.Y) + dy);
                ok = Math.Max(Math.Abs(seen.R8 - expected.R8), Math.Max(Math.Abs(seen.G8 - expected.G8), Math.Abs(seen.B8 - expected.B8))) <= 48;
            }
            points++;
            if (ok) matched++;
        }
        return (points, matched);
    }

    [DisplayFact]
    public void EveryFaceStyleAndTheBacksFanOutUprightInTheWindow()
    {
        using var app = new App(new AppOptions { Seed = 5 });
        GameArt.Register(app);
        var fans = app.Run(() => BuildFans(app));
        var shots = new List<(Fan Fan, Texture2D Frame, Matrix3x2 TopToPixels, Vector2[] Centres)>();

        int code = RaylibHost.Run(app, new RaylibHostOptions
        {
            Hidden = true,
            MaxFrames = fans.Count + 1,
            OnStart = (_, _) => fans[0].Root.SetActive(true),
            AfterFrame = (a, r, frame) =>
            {
                // Frame 1 lays the first fan out; from frame 2 each frame shows the next one.
                if (frame < 2) return;
                var fan = fans[frame - 2];
                var top = fan.Cards[^1].Card.transform;
                var canvas = a.Run(() => fan.Root.parent!.GetComponent<Canvas>()!.CanvasToPixels);
                var centres = fan.Cards.Select(c => Vector2.Transform(Vector2.Zero, c.Card.transform.LocalToWorld * canvas)).ToArray();
                shots.Add((fan, r.CaptureScreen(), top.LocalToWorld * canvas, centres));
                fan.Root.SetActive(false);
                if (frame - 1 < fans.Count) fans[frame - 1].Root.SetActive(true);
            },
        });

        Assert.Equal(RaylibHost.ExitOk, code);
        Assert.Equal(fans.Count, shots.Count);
        var dir = Environment.GetEnvironmentVariable("VARNOCE_SHOTS");
        if (dir is { Length: > 0 }) Directory.CreateDirectory(dir);
        foreach (var (fan, frame, topToPixels, centres) in shots)
        {
            if (dir is { Length: > 0 }) File.WriteAllBytes(Path.Combine(dir, fan.Name + ".png"), ImageCodec.EncodePng(frame));
            Assert.Equal((1280, 720), (frame.Width, frame.Height));
            // The felt shows around the fan; the caption is drawn in light pixels above it.
            Assert.Equal(Felt, frame.GetPixel(10, 10));
            int light = 0;
            for (int y = 40; y < 80; y++)
            for (int x = 440; x < 840; x++)
                if (frame.GetPixel(x, y).R8 > 200) light++;
            Assert.True(light > 200, $"{fan.Name}: the caption left only {light} light pixels");
            var top = fan.Cards[^1].Sprite;
            var whole = CompareTopCard(frame, top, topToPixels, 0.1f, 0.9f, 0.08f, 0.92f);
            Assert.True(whole.Matched >= whole.Points * 0.97, $"{fan.Name}: the top card matches its sprite at {whole.Matched} of {whole.Points} points");
            // The index corner tells a mirrored or misplaced card from a right one.
            var corner = CompareTopCard(frame, top, topToPixels, 0.04f, 0.3f, 0.03f, 0.25f);
            Assert.True(corner.Matched >= corner.Points * 0.95, $"{fan.Name}: the top card's corner matches at {corner.Matched} of {corner.Points} points");
            // Every card of the fan covers the window at its centre.
            foreach (var c in centres) Assert.NotEqual(Felt, frame.GetPixel((int)c.X, (int)c.Y));
        }
    }
}
