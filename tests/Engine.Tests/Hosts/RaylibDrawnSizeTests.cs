using System.Numerics;

namespace Engine.Tests.Hosts;

[Collection("raylib")]
public class RaylibDrawnSizeTests
{
    /// <summary>A card-sized picture of fine detail (seeded noise and hairlines), so every level of its chain differs from the next.</summary>
    private static Texture2D Card(int seed)
    {
        var t = new Texture2D(240, 336) { Smooth = true, name = $"card{seed}" };
        var rnd = new System.Random(seed);
        for (int y = 0; y < 336; y++)
            for (int x = 0; x < 240; x++)
            {
                bool line = x % 7 == 0 || y % 11 == 0;
                t.SetPixel(x, y, line ? Color.FromBytes(20, 20, 30) : Color.FromBytes((byte)rnd.Next(256), (byte)rnd.Next(256), (byte)rnd.Next(256), 255));
            }
        return t;
    }

    /// <summary>Corners of a w x h quad centred at (cx, cy), turned by the angle in degrees.</summary>
    private static Vector2[] Quad(float cx, float cy, float w, float h, float degrees = 0)
    {
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        Vector2 P(float x, float y) => new(cx + x * c - y * s, cy + x * s + y * c);
        return new[] { P(-w / 2, -h / 2), P(w / 2, -h / 2), P(w / 2, h / 2), P(-w / 2, h / 2) };
    }

    /// <summary>Draws, each frame, what the frame's entry of the script says; a frame past the script draws the last one.</summary>
    private sealed class Script : Behaviour, IDrawRoot
    {
        public List<List<(Texture2D Texture, Vector2[] Corners)>> Frames = new();
        public int Frame;
        public int DrawOrder => 0;

        protected internal override void Update() => Frame++;

        public void Draw(IRenderer r)
        {
            r.Clear(Color.FromBytes(10, 80, 40));
            foreach (var (t, corners) in Frames[Math.Min(Frame, Frames.Count) - 1])
                r.DrawTexturedQuad(t, new Rect(0, 0, t.Width, t.Height), corners, Color.white);
        }
    }

    private static (Dictionary<int, Texture2D> Shots, Dictionary<int, Dictionary<Texture2D, (int W, int H, int Level)?>> Held, int PartlyRedrawn, int Reused) Run(
        bool holdDrawnSize, List<List<(Texture2D, Vector2[])>> frames, int maxFrames, params int[] shotFrames)
    {
        using var app = new App();
        app.Run(() => new GameObject("script").AddComponent<Script>().Frames = frames);
        var textures = frames.SelectMany(f => f.Select(d => d.Item1)).Distinct().ToList();
        var shots = new Dictionary<int, Texture2D>();
        var held = new Dictionary<int, Dictionary<Texture2D, (int, int, int)?>>();
        int partly = 0, reused = 0;
        Assert.Equal(RaylibHost.ExitOk, RaylibHost.Run(app, new RaylibHostOptions
        {
            Hidden = true, MaxFrames = maxFrames, TargetFps = 0,
            OnStart = (_, r) => r.HoldDrawnSize = holdDrawnSize,
            AfterFrame = (_, r, frame) =>
            {
                held[frame] = textures.ToDictionary(t => t, t => r.HeldSize(t));
                if (shotFrames.Contains(frame)) shots[frame] = r.CaptureScreen();
                (partly, reused) = (r.PartlyRedrawnFrames, r.ReusedFrames);
            },
        }));
        return (shots, held, partly, reused);
    }

    private static void Holds(int width, int height, int level, (int, int, int)? held) => Assert.Equal(((int, int, int)?)(width, height, level), held);

    [DisplayFact]
    public void ATextureHeldAtTheSizeItIsDrawnLooksTheSameAsTheWholeChain()
    {
        // Each draw has a texture of its own, so each holds what that draw reads.
        var draws = new List<(Texture2D, Vector2[])>
        {
            (Card(1), Quad(100, 120, 105, 147)),          // a hand card: under half size
            (Card(2), Quad(260, 120, 56, 78)),            // a card on the table: under a quarter
            (Card(3), Quad(420, 140, 72, 101, 17)),       // turned, as a card thrown on the pile
            (Card(4), Quad(560, 140, 12, 147)),           // squeezed flat in a turn-over
            (Card(5), Quad(760, 200, 240, 336)),          // at its own size
            (Card(6), Quad(1060, 200, 150, 210, -8)),     // over half size, turned
        };
        var frames = new List<List<(Texture2D, Vector2[])>> { draws };
        var whole = Run(false, frames, 2, 2);
        var held = Run(true, frames, 2, 2);

        Assert.Equal(whole.Shots[2].Pixels, held.Shots[2].Pixels);
        var sizes = draws.Select(d => held.Held[2][d.Item1]).ToArray();
        Holds(120, 168, 1, sizes[0]);
        Holds(60, 84, 2, sizes[1]);
        Holds(120, 168, 1, sizes[2]);
        // Squeezed on one side only: the other side still reads the half size.
        Holds(120, 168, 1, sizes[3]);
        Holds(240, 336, 0, sizes[4]);
        Holds(240, 336, 0, sizes[5]);
        Assert.All(draws, d => Holds(240, 336, 0, whole.Held[2][d.Item1]));
    }

    [DisplayFact]
    public void ATextureDrawnLargerThanItsCopyHoldsIsUploadedAgainAsSharpAsEver()
    {
        var card = Card(7);
        var small = new List<(Texture2D, Vector2[])> { (card, Quad(200, 200, 50, 70)) };
        var large = new List<(Texture2D, Vector2[])> { (card, Quad(640, 360, 240, 336, 5)) };
        var grows = Run(true, new() { small, small, large }, 4, 4);
        var fromStart = Run(true, new() { large }, 4, 4);

        Holds(60, 84, 2, grows.Held[2][card]);
        Holds(240, 336, 0, grows.Held[3][card]);
        Assert.Equal(fromStart.Shots[4].Pixels, grows.Shots[4].Pixels);
        // Drawn small again, it keeps what it holds rather than going back and forth.
        var back = Run(true, new() { large, small }, 3);
        Holds(240, 336, 0, back.Held[3][card]);
    }

    [DisplayFact]
    public void ATextureLeftUndrawnLetsItsCopyGoAndComesBackTheSame()
    {
        var left = Card(8);
        var stays = Card(9);
        var first = new List<(Texture2D, Vector2[])> { (left, Quad(300, 300, 110, 154)), (stays, Quad(800, 300, 110, 154)) };
        // The frames between move the card that stays, so each is drawn, not shown from the kept picture.
        var frames = new List<List<(Texture2D, Vector2[])>> { first };
        for (int i = 0; i < RaylibRenderer.UndrawnFramesKept + 260; i++) frames.Add(new() { (stays, Quad(800 + i % 2, 300, 110, 154)) });
        frames.Add(first);
        int back = frames.Count;
        var run = Run(true, frames, back, 1, back);

        Assert.NotNull(run.Held[back - 1][stays]);
        Assert.Null(run.Held[back - 1][left]);
        Holds(120, 168, 1, run.Held[back][left]);
        Assert.Equal(run.Shots[1].Pixels, run.Shots[back].Pixels);
    }

    [DisplayFact]
    public void APictureShownStillKeepsWhatItShows()
    {
        var card = Card(10);
        var moving = Card(11);
        int frames = RaylibRenderer.UndrawnFramesKept + 260;
        // The same frame throughout: after the first two, each is shown from the kept picture.
        var still = Run(true, new() { new() { (card, Quad(300, 300, 110, 154)) } }, frames);
        Assert.NotNull(still.Held[frames][card]);
        Assert.True(still.Reused > frames / 2);

        // A small card moving far from it: only the moving card's part is drawn again.
        var script = new List<List<(Texture2D, Vector2[])>>();
        for (int i = 0; i < frames; i++) script.Add(new() { (card, Quad(300, 300, 110, 154)), (moving, Quad(1000 + i % 2, 500, 30, 42)) });
        var partly = Run(true, script, frames);
        Assert.NotNull(partly.Held[frames][card]);
        Assert.True(partly.PartlyRedrawn > frames / 2);
    }
}
