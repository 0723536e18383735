using System.Numerics;
using Engine.UI;

namespace Engine.Tests.Hosts;

[Collection("raylib")]
public class RaylibFrameReuseTests
{
    /// <summary>The largest difference in any colour channel between two pictures of one size.</summary>
    private static int MostApart(Texture2D shown, Texture2D whole)
    {
        int most = 0;
        var a = shown.Pixels;
        var b = whole.Pixels;
        for (int i = 0; i < a.Length; i += 4)
            for (int ch = 0; ch < 3; ch++) most = Math.Max(most, Math.Abs(a[i + ch] - b[i + ch]));
        return most;
    }

    private static Vector2[] Box(float x, float y, float w, float h) => new[] { new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h) };

    /// <summary>A still picture with half-transparent layers, text, a texture and a clip; its texture changes at frame 6 and its quad moves at frame 10.</summary>
    private sealed class Still : Behaviour, IDrawRoot
    {
        public readonly Texture2D Texture = new(2, 2) { Smooth = true };
        public int Frame;
        public float QuadX = 100;
        public int DrawOrder => 0;

        protected internal override void Update()
        {
            Frame++;
            if (Frame == 6) { Texture.SetPixel(0, 0, Color.red); Texture.Apply(); }
            if (Frame == 10) QuadX = 140;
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

    [DisplayFact]
    public void AStillFrameIsShownFromThePictureKeptAndAChangeShowsAtOnce()
    {
        using var app = new App();
        var still = app.Run(() => new GameObject("still").AddComponent<Still>());
        still.Texture.SetPixel(0, 0, Color.white);
        still.Texture.SetPixel(1, 1, Color.green);
        var shots = new Dictionary<int, Texture2D>();
        var reused = new Dictionary<int, int>();
        Assert.Equal(RaylibHost.ExitOk, RaylibHost.Run(app, new RaylibHostOptions
        {
            Hidden = true, MaxFrames = 10,
            AfterFrame = (_, r, frame) => { shots[frame] = r.CaptureScreen(); reused[frame] = r.ReusedFrames; },
        }));
        // Frames 1 and 2 are drawn (the second into the kept picture), 3 to 5 come from it.
        Assert.Equal(3, reused[5]);
        Assert.Equal(shots[1].Pixels, shots[5].Pixels);
        // A texture changed in place shows in the very frame it changed, then is kept anew.
        Assert.Equal(3, reused[6]);
        Assert.True(shots[6].GetPixel(2, 2).G8 < shots[5].GetPixel(2, 2).G8);
        Assert.Equal(shots[6].Pixels, shots[9].Pixels);
        Assert.Equal(5, reused[9]);
        // So does a quad that moved.
        Assert.Equal(5, reused[10]);
        Assert.NotEqual(shots[9].GetPixel(420, 200), shots[10].GetPixel(420, 200));
    }

    /// <summary>
    /// A screen where a little changes every frame over a half-transparent full-window layer: a
    /// quad moving, a texture changed in place, a counter, a turning label, a mark that comes
    /// and goes, and a clip that grows.
    /// </summary>
    private sealed class Busy : Behaviour, IDrawRoot
    {
        public readonly Texture2D Layer = new(2, 2) { Smooth = true };
        public readonly Texture2D Badge = new(2, 2);
        public int Frame;
        public int DrawOrder => 0;

        protected internal override void Update()
        {
            Frame++;
            if (Frame % 3 == 0) { Badge.SetPixel(Frame / 3 % 2, 0, Color.FromBytes((byte)(Frame * 20), 40, 200)); Badge.Apply(); }
        }

        public void Draw(IRenderer r)
        {
            r.Clear(Color.FromBytes(20, 30, 90));
            r.DrawTexturedQuad(Layer, new Rect(0, 0, 2, 2), Box(0, 0, 1280, 720), new Color(1, 1, 1, 0.4f));
            r.DrawQuad(Box(200, 150, 500, 300), new Color(0.2f, 0.8f, 0.3f, 0.5f));
            r.DrawQuad(Box(100 + 9 * Frame, 200, 120, 80), new Color(1f, 0.5f, 0f, 0.55f));
            r.DrawTexturedQuad(Badge, new Rect(0, 0, 2, 2), Box(900, 500, 64, 64), Color.white);
            r.DrawText(Fonts.ShippedRegular!, "Frame " + Frame, new Vector2(40, 40), 28, Color.white);
            r.DrawText(Fonts.ShippedRegular!, "Buraco", new Vector2(1000, 200), 30, Color.white, 10f * Frame, 1f, new Vector2(1050, 215));
            if (Frame is >= 5 and < 9) r.DrawCircle(new Vector2(600, 600), 40, new Color(1f, 1f, 0f, 0.6f));
            r.PushClip(new Rect(300, 500, Frame < 12 ? 100 : 240, 60));
            r.DrawText(Fonts.ShippedRegular!, "Ação clipped text", new Vector2(300, 500), 36, Color.white);
            r.PopClip();
        }
    }

    [DisplayFact]
    public void AFrameThatChangesALittleIsDrawnAgainOnlyThereAndLooksAsIfDrawnWhole()
    {
        using var app = new App();
        var busy = app.Run(() => new GameObject("busy").AddComponent<Busy>());
        busy.Layer.SetPixel(0, 0, Color.white);
        busy.Layer.SetPixel(1, 1, Color.green);
        var worst = new Dictionary<int, int>();
        int partly = 0;
        Assert.Equal(RaylibHost.ExitOk, RaylibHost.Run(app, new RaylibHostOptions
        {
            Hidden = true, MaxFrames = 16,
            AfterFrame = (_, r, frame) =>
            {
                var shown = r.CaptureScreen();
                // The same frame drawn whole, off the screen.
                var whole = r.RenderToTexture(busy.Draw, shown.Width, shown.Height);
                worst[frame] = MostApart(shown, whole);
                partly = r.PartlyRedrawnFrames;
            },
        }));
        // Frame 1 goes straight to the screen, frame 2 whole into the kept picture; from then on
        // each frame draws only what changed, the mark coming (5) and going (9) and the clip (12) too.
        Assert.Equal(14, partly);
        // Where the quad was, the picture is restored; everything matches a whole drawing.
        Assert.All(worst, kv => Assert.True(kv.Value <= 1, $"frame {kv.Key} is off by {kv.Value}"));
    }

    /// <summary>Half-transparent full-window layers that stay, a mark moving among them, a turning backdrop over them, and a panel of many calls on top.</summary>
    private sealed class Turning : Behaviour, IDrawRoot
    {
        public readonly Texture2D Layer = new(2, 2) { Smooth = true };
        public int Frame;
        public int DrawOrder => 0;

        protected internal override void Update() => Frame++;

        public void Draw(IRenderer r)
        {
            r.Clear(Color.FromBytes(20, 30, 90));
            r.DrawTexturedQuad(Layer, new Rect(0, 0, 2, 2), Box(0, 0, 1280, 720), new Color(1, 1, 1, 0.4f));
            r.DrawQuad(Box(0, 0, 1280, 720), new Color(0f, 0f, 0f, 0.3f));
            r.PushClip(new Rect(0, 0, 640, 720));
            r.DrawText(Fonts.ShippedRegular!, "Under the backdrop", new Vector2(40, 40), 28, Color.white);
            r.PopClip();
            // A mark moving under the backdrop is drawn again in the picture.
            r.DrawQuad(Box(50 + 6 * Frame, 600, 40, 40), new Color(1f, 1f, 1f, 0.7f));
            // Frame 7 changes a layer below the backdrop: the picture of them is made again.
            r.DrawQuad(Box(0, 0, 1280, 720), new Color(0.5f, 0.2f, 0.2f, Frame < 7 ? 0.2f : 0.3f));
            float turn = Frame * 0.05f, c = MathF.Cos(turn) * 900, s = MathF.Sin(turn) * 900;
            var mid = new Vector2(640, 360);
            r.DrawTexturedQuad(Layer, new Rect(0, 0, 2, 2), new[] { mid + new Vector2(-c + s, -s - c), mid + new Vector2(c + s, s - c), mid + new Vector2(c - s, s + c), mid + new Vector2(-c - s, -s + c) }, new Color(1, 1, 0.5f, 0.25f));
            // The panel's edge is half-transparent over the backdrop; its rows are many calls.
            r.DrawQuad(Box(290, 140, 700, 440), new Color(0.1f, 0.1f, 0.3f, 0.45f));
            r.DrawQuad(Box(300, 150, 680, 420), new Color(0.95f, 0.95f, 0.9f, 1f));
            r.DrawText(Fonts.ShippedRegular!, "Options", new Vector2(560, 180), 40, Color.black);
            for (int row = 0; row < 6; row++)
            {
                r.DrawText(Fonts.ShippedRegular!, "Setting " + row, new Vector2(330, 250 + row * 45), 26, Color.FromBytes(30, 30, 60));
                r.DrawQuad(Box(700, 250 + row * 45, 240, 34), new Color(0.3f, 0.4f, 0.9f, 0.6f));
            }
        }
    }

    [DisplayFact]
    public void AFrameThatChangesBetweenUnchangedLayersShowsPicturesOfThemAndDrawsOnlyWhatChanged()
    {
        using var app = new App();
        var turning = app.Run(() => new GameObject("turning").AddComponent<Turning>());
        turning.Layer.SetPixel(0, 0, Color.white);
        turning.Layer.SetPixel(1, 1, Color.green);
        var worst = new Dictionary<int, int>();
        int over = 0, underTop = 0;
        Assert.Equal(RaylibHost.ExitOk, RaylibHost.Run(app, new RaylibHostOptions
        {
            Hidden = true, MaxFrames = 12,
            AfterFrame = (_, r, frame) =>
            {
                var shown = r.CaptureScreen();
                var whole = r.RenderToTexture(turning.Draw, shown.Width, shown.Height);
                worst[frame] = MostApart(shown, whole);
                over = r.FramesOverBase;
                underTop = r.FramesUnderTop;
            },
        }));
        // Frame 1 has no frame before it; frame 2 makes the picture, frame 7 makes it again
        // without the changed layer, and frame 8 with it, as it stays.
        Assert.Equal(8, over);
        // The panel, the same in every frame, is laid from its own picture from frame 2 on.
        Assert.Equal(11, underTop);
        // Laid on premultiplied, a half-transparent pixel of it may round one step apart.
        Assert.All(worst, kv => Assert.True(kv.Value <= 2, $"frame {kv.Key} is off by {kv.Value}"));
    }

    [Fact]
    public void TheSmallerLevelsAverageTwoByTwoPixelsDownToOne()
    {
        var t = new Texture2D(5, 3);
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++) t.SetPixel(x, y, Color.FromBytes((byte)(x * 50), (byte)(y * 100), 10, 255));
        var data = RaylibRenderer.WithSmallerLevels(t, out int levels);
        // 5 x 3, then 2 x 1, then 1 x 1.
        Assert.Equal(3, levels);
        Assert.Equal((15 + 2 + 1) * 4, data.Length);
        Assert.Equal(t.Pixels, data[..60]);
        int l1 = 60;
        // The first pixel of the second level: reds 0, 50, 0, 50 and greens 0, 0, 100, 100.
        Assert.Equal(new byte[] { 25, 50, 10, 255 }, data[l1..(l1 + 4)]);
        Assert.Equal(new byte[] { 125, 50, 10, 255 }, data[(l1 + 4)..(l1 + 8)]);
        Assert.Equal(new byte[] { 75, 50, 10, 255 }, data[(l1 + 8)..]);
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
