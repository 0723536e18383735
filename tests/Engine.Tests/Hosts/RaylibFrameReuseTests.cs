using System.Numerics;
using Engine.UI;

namespace Engine.Tests.Hosts;

[Collection("raylib")]
public class RaylibFrameReuseTests
{
    private static Vector2[] Box(float x, float y, float w, float h) => new[] { new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h) };

    /// <summary>A still picture with half-transparent layers, text, a texture and a clip; frame <see cref="ChangeAt"/> on it changes one way or another.</summary>
    private sealed class Still : Behaviour, IDrawRoot
    {
        public readonly Texture2D Texture = new(2, 2) { Smooth = false };
        public int ChangeAt = int.MaxValue, Frame;
        public string Kind = "";
        public float QuadX = 100;
        public int DrawOrder => 0;

        protected internal override void Update()
        {
            if (++Frame != ChangeAt) return;
            switch (Kind)
            {
                case "texture": Texture.SetPixel(0, 0, Color.red); Texture.Apply(); break;
                case "move": QuadX = 140; break;
            }
        }

        public void Draw(IRenderer r)
        {
            r.Clear(Color.FromBytes(20, 30, 90));
            r.DrawTexturedQuad(Texture, new Rect(0, 0, 2, 2), Box(0, 0, 1280, 720), new Color(1, 1, 1, 0.4f));
            r.DrawQuad(Box(QuadX, 100, 300, 200), new Color(1f, 0.5f, 0f, 0.55f));
            r.PushClip(new Rect(120, 380, 180, 60));
            r.DrawText(Fonts.ShippedRegular!, "Buraco Ação", new Vector2(100, 380), 40, Color.white);
            r.PopClip();
            r.DrawCircle(new Vector2(900, 400), 80, new Color(0f, 1f, 0.5f, 0.3f));
        }
    }

    private static (Texture2D First, Texture2D Kept, Texture2D Changed, int Reused) Run(string kind)
    {
        using var app = new App();
        var still = app.Run(() => new GameObject("still").AddComponent<Still>());
        still.Texture.SetPixel(0, 0, Color.white); still.Texture.SetPixel(1, 1, Color.green);
        still.Kind = kind;
        still.ChangeAt = 6;
        Texture2D? first = null, kept = null, changed = null;
        int reused = 0;
        Assert.Equal(RaylibHost.ExitOk, RaylibHost.Run(app, new RaylibHostOptions
        {
            Hidden = true, MaxFrames = 6,
            AfterFrame = (_, r, frame) =>
            {
                if (frame == 1) first = r.CaptureScreen();
                if (frame == 5) { kept = r.CaptureScreen(); reused = r.ReusedFrames; }
                if (frame == 6) changed = r.CaptureScreen();
            },
        }));
        return (first!, kept!, changed!, reused);
    }

    [DisplayTheory]
    [InlineData("texture")]
    [InlineData("move")]
    public void AStillFrameIsShownFromThePictureKeptAndAChangeShowsAtOnce(string kind)
    {
        var (first, kept, changed, reused) = Run(kind);
        // Frames 1 and 2 are drawn (the second into the kept picture), 3 to 5 come from it.
        Assert.Equal(3, reused);
        Assert.Equal(first.Pixels, kept.Pixels);
        Assert.NotEqual(kept.Pixels, changed.Pixels);
        if (kind == "texture") Assert.True(changed.GetPixel(2, 2).G8 < kept.GetPixel(2, 2).G8);
        else Assert.NotEqual(kept.GetPixel(420, 200), changed.GetPixel(420, 200));
    }

    [DisplayFact]
    public void ACharacterNewToAnAtlasIsAddedToItNotDrawnAsAQuestionMark()
    {
        using var app = new App();
        var font = Fonts.ShippedRegular!;
        float logo = 0, arrowsAfter = 0, marks = 0;
        int builds = 0;
        Assert.Equal(RaylibHost.ExitOk, RaylibHost.Run(app, new RaylibHostOptions
        {
            Hidden = true, MaxFrames = 1,
            AfterFrame = (_, r, _) =>
            {
                logo = r.MeasureText(font, "VARNOCE", 90).X;
                int start = r.FontAtlasBuilds;
                arrowsAfter = r.MeasureText(font, "VARNOCE ←→", 90).X;
                marks = r.MeasureText(font, "VARNOCE ??", 90).X;
                builds = r.FontAtlasBuilds - start;
            },
        }));
        // The arrows now have their own glyphs; the question marks needed no new build.
        Assert.Equal(1, builds);
        Assert.True(arrowsAfter > logo);
        Assert.Equal(Fonts.MeasureDrawn(font, "VARNOCE ←→", 90), arrowsAfter, 0.5f);
        Assert.NotEqual(marks, arrowsAfter);
    }
}
