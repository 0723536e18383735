using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using Varnoce.Managers;
using Rl = Raylib_cs.Raylib;

namespace Varnoce.Benchmarks.UI;

/// <summary>
/// One frame of the single-player table mid-round in a hidden window (run under a display, e.g.
/// xvfb-run): the game's own step and draw, against a bare raylib loop drawing the same card
/// pictures at the same places over the same felt.
/// </summary>
public class TableFrameBenchmarks
{
    private App _app = null!;
    private RaylibRenderer _renderer = null!;
    private readonly Dictionary<Engine.Texture2D, Raylib_cs.Texture2D> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Raylib_cs.Texture2D Tex, Raylib_cs.Rectangle Dest, float Rotation)> _bare = new();
    private Raylib_cs.Texture2D _felt;

    public int CardsOnTable { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        if (!RaylibHost.DisplayAvailable()) throw new InvalidOperationException("This benchmark needs a display: run it under xvfb-run.");
        Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        Rl.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        Rl.InitWindow(1280, 720, "bench");
        Rl.SetTargetFPS(0);
        _renderer = new RaylibRenderer();
        _app = new App(new AppOptions { Seed = 2, Clock = new VirtualClock() });
        _app.Log.WriteToConsole = false;
        _app.Screen.Width = 1280;
        _app.Screen.Height = 720;
        GameBoot.Register(_app);
        using (_app.Enter())
        {
            _app.Scenes.LoadScene(MainScene.Name);
            _app.Step();
            UIManager.instance!.gameSpeed = 4;
            GameplayManager.Instance!.LoadSinglePlayerGame();
            var table = Game_SP.instance!;
            ScreenFade.Fade(UIManager.AllMainMenus, table.gameObject, () => table.NewGame(4, false, false, 1, 1505, false, 0, false, false, 1, false, false));
            // The deal and the first round of turns, then every card at rest.
            _app.StepSeconds(30f);
            Collect(table);
        }
        ThroughGame();
        BareRaylib();
    }

    /// <summary>Every shown card's picture and window rectangle, for the bare loop.</summary>
    private void Collect(Game_SP table)
    {
        var canvas = GameObject.FindByName("Canvas")!.GetComponent<Canvas>()!;
        var toPixels = canvas.CanvasToPixels;
        var cards = table.playerHands.SelectMany(h => h.cards).Concat(table.runSides.SelectMany(s => s.runs.SelectMany(r => r)));
        foreach (var card in cards)
        {
            if (card.gameObject is not { activeInHierarchy: true } go || card.image?.sprite is not { } sprite) continue;
            var c = go.transform.GetWorldCorners().Select(p => Vector2.Transform(p, toPixels)).ToArray();
            float w = Vector2.Distance(c[0], c[3]), h = Vector2.Distance(c[0], c[1]);
            var centre = (c[0] + c[2]) / 2;
            float rot = MathF.Atan2(c[3].Y - c[0].Y, c[3].X - c[0].X) * 180 / MathF.PI;
            _bare.Add((Upload(sprite.texture), new Raylib_cs.Rectangle(centre.X, centre.Y, w, h), rot));
        }
        CardsOnTable = _bare.Count;
        if (table.backgroundImage?.sprite is { } felt) _felt = Upload(felt.texture);
    }

    private unsafe Raylib_cs.Texture2D Upload(Engine.Texture2D tex)
    {
        if (_uploaded.TryGetValue(tex, out var done)) return done;
        fixed (byte* px = tex.Pixels)
        {
            var img = new Raylib_cs.Image { Data = px, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            var gpu = Rl.LoadTextureFromImage(img);
            Rl.SetTextureFilter(gpu, Raylib_cs.TextureFilter.Bilinear);
            _uploaded[tex] = gpu;
            return gpu;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var t in _uploaded.Values) Rl.UnloadTexture(t);
        _renderer.Dispose();
        _app.Dispose();
        Rl.CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public void BareRaylib()
    {
        Rl.BeginDrawing();
        Rl.ClearBackground(Raylib_cs.Color.DarkGreen);
        Rl.DrawTexturePro(_felt, new Raylib_cs.Rectangle(0, 0, _felt.Width, _felt.Height), new Raylib_cs.Rectangle(0, 0, 1280, 720), Vector2.Zero, 0, Raylib_cs.Color.White);
        foreach (var (tex, dest, rot) in _bare)
            Rl.DrawTexturePro(tex, new Raylib_cs.Rectangle(0, 0, tex.Width, tex.Height), dest, new Vector2(dest.Width / 2, dest.Height / 2), rot, Raylib_cs.Color.White);
        Rl.EndDrawing();
    }

    /// <summary>The table's frame: the step (tick, card animation and the views following the model) and the draw.</summary>
    [Benchmark]
    public void ThroughGame()
    {
        // No time passes, so the round stands still while it is measured.
        _app.Step(0f);
        Rl.BeginDrawing();
        _renderer.BeginFrame();
        _renderer.Clear(Color.black);
        _app.Draw(_renderer);
        Rl.EndDrawing();
    }

    /// <summary>The step alone: the table's tick, card animation and views following the model.</summary>
    [Benchmark]
    public void StepOnly() => _app.Step(0f);

    /// <summary>The draw alone: every canvas of the app, the table's screen over the frame's background.</summary>
    [Benchmark]
    public void DrawOnly()
    {
        Rl.BeginDrawing();
        _renderer.BeginFrame();
        _renderer.Clear(Color.black);
        _app.Draw(_renderer);
        Rl.EndDrawing();
    }
}
