using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using Varnoce;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlRect = Raylib_cs.Rectangle;

namespace Varnoce.Benchmarks;

/// <summary>
/// One table frame in a real (hidden) window: 108 cards, fanned in the hand, laid out in melds,
/// held sideways by the neighbours and thrown on the discard pile, and 50 labels. Drawn once
/// through the canvas and the renderer, and once by a bare raylib loop issuing the same textured
/// quads and strings with the same GPU textures and font. Run under xvfb-run.
/// </summary>
[InProcess]
[MemoryDiagnoser]
[MedianColumn]
public class RenderBenchmarks
{
    public const int Width = 1280, Height = 720;
    public const float CardW = 80, CardH = 112;

    /// <summary>A card in canvas units: centre (origin at the window centre, Y up) and rotation, counter-clockwise.</summary>
    public readonly record struct CardPlace(Sprite Sprite, Vector2 Centre, float Degrees);

    /// <summary>A one-line label: top-left corner in canvas units.</summary>
    public readonly record struct LabelPlace(string Text, Vector2 TopLeft, float Size);

    private static readonly RlColor Felt = new(30, 91, 58, 255);

    // Raylib has one window and one GL context per process; every benchmark case shares them.
    private static bool _windowOpen;
    private static IntPtr _glDisplay, _glContext;
    private static nuint _glDrawable;
    private static App? _app;
    private static RaylibRenderer? _renderer;
    private static List<CardPlace> _cards = new();
    private static List<LabelPlace> _labels = new();
    private static (Raylib_cs.Texture2D Tex, RlRect Src, RlRect Dst, Vector2 Origin, float Rot)[] _bareCards = [];
    private static (Raylib_cs.Font Font, string Text, Vector2 Pos, float Size)[] _bareLabels = [];

    [GlobalSetup]
    public void Setup()
    {
        OpenWindowOnThisThread();
        if (_app is not null) return;
        var app = new App(new AppOptions { Seed = 7 });
        app.Screen.Width = Width;
        app.Screen.Height = Height;
        GameArt.Register(app);
        (_cards, _labels) = BuildTable(app);
        BuildCanvas(app, _cards, _labels);
        app.Step();
        _app = app;
        _renderer = new RaylibRenderer();
        BuildBare(_renderer, _cards, _labels);
        CompareOnce();
        Interleaved(400);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The next case may run on another thread: let go of the context here.
        if (_glDisplay != IntPtr.Zero) Glx.glXMakeCurrent(_glDisplay, 0, IntPtr.Zero);
    }

    [Benchmark(Baseline = true)]
    public void BareRaylib()
    {
        Rl.BeginDrawing();
        DrawBare();
        Rl.EndDrawing();
    }

    [Benchmark]
    public void ThroughCanvas()
    {
        Rl.BeginDrawing();
        DrawCanvas();
        Rl.EndDrawing();
    }

    private static void DrawBare()
    {
        Rl.ClearBackground(Felt);
        foreach (var c in _bareCards) Rl.DrawTexturePro(c.Tex, c.Src, c.Dst, c.Origin, c.Rot, RlColor.White);
        foreach (var l in _bareLabels) Rl.DrawTextEx(l.Font, l.Text, l.Pos, l.Size, 0, RlColor.White);
    }

    private static void DrawCanvas()
    {
        _renderer!.BeginFrame();
        _renderer.Clear(Color.FromBytes(Felt.R, Felt.G, Felt.B));
        _app!.Draw(_renderer);
    }

    private static void OpenWindowOnThisThread()
    {
        if (!_windowOpen)
        {
            if (!RaylibHost.DisplayAvailable()) throw new InvalidOperationException("No display: run this benchmark under xvfb-run.");
            Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            Rl.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
            Rl.InitWindow(Width, Height, "render benchmark");
            if (!Rl.IsWindowReady()) throw new InvalidOperationException("Raylib could not open its window.");
            Rl.SetTargetFPS(0);
            _glDisplay = Glx.glXGetCurrentDisplay();
            _glContext = Glx.glXGetCurrentContext();
            _glDrawable = Glx.glXGetCurrentDrawable();
            if (_glContext == IntPtr.Zero) throw new InvalidOperationException("The window has no GLX context to share between cases.");
            _windowOpen = true;
            return;
        }
        if (Glx.glXGetCurrentContext() != _glContext && !Glx.glXMakeCurrent(_glDisplay, _glDrawable, _glContext))
            throw new InvalidOperationException("Could not make the window's GL context current on this thread.");
    }

    /// <summary>Draws both frames once and says how far apart they are, so a layout slip between them shows.</summary>
    private static void CompareOnce()
    {
        Texture2D Shot(Action draw)
        {
            Rl.BeginDrawing();
            draw();
            var t = _renderer!.CaptureScreen();
            Rl.EndDrawing();
            return t;
        }
        var bare = Shot(DrawBare);
        var ours = Shot(DrawCanvas);
        int differ = 0, n = bare.Width * bare.Height;
        for (int i = 0; i < n; i++)
        {
            int d = 0;
            for (int k = 0; k < 3; k++) d = Math.Max(d, Math.Abs(bare.Pixels[i * 4 + k] - ours.Pixels[i * 4 + k]));
            if (d > 24) differ++;
        }
        Console.WriteLine($"// The two frames differ in {100.0 * differ / n:F2}% of the pixels.");
        if (Environment.GetEnvironmentVariable("VARNOCE_SHOTS") is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, "bench_bare.png"), ImageCodec.EncodePng(bare));
            File.WriteAllBytes(Path.Combine(dir, "bench_canvas.png"), ImageCodec.EncodePng(ours));
        }
    }

    /// <summary>
    /// Frames of both kinds one after the other, so a machine whose load drifts between the two
    /// measured cases still gets a like-for-like figure in the same run.
    /// </summary>
    private static void Interleaved(int frames)
    {
        var bare = new double[frames];
        var ours = new double[frames];
        var sw = new System.Diagnostics.Stopwatch();
        for (int i = -50; i < frames; i++)
        {
            sw.Restart();
            Rl.BeginDrawing(); DrawBare(); Rl.EndDrawing();
            double b = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            Rl.BeginDrawing(); DrawCanvas(); Rl.EndDrawing();
            double o = sw.Elapsed.TotalMilliseconds;
            if (i >= 0) { bare[i] = b; ours[i] = o; }
        }
        Array.Sort(bare);
        Array.Sort(ours);
        double mb = bare[frames / 2], mo = ours[frames / 2];
        Console.WriteLine($"// Interleaved over {frames} frames each: bare median {mb:F3} ms, canvas median {mo:F3} ms, ratio {mo / mb:F3}.");
    }

    /// <summary>The table: a hand of 15, six melds of 11, two neighbours' hands of 11 backs, a discard pile of 4 and the stock.</summary>
    public static (List<CardPlace> Cards, List<LabelPlace> Labels) BuildTable(App app)
    {
        var faces = new Sprite[4][][];
        for (int style = 0; style < 4; style++)
        {
            faces[style] = new Sprite[4][];
            for (int suit = 0; suit < 4; suit++) faces[style][suit] = app.Resources.LoadAll<Sprite>(GameArt.FacesPath(style, suit));
        }
        var backs = app.Resources.LoadAll<Sprite>(GameArt.CardBacksPath);
        var cards = new List<CardPlace>();

        // The hand: a fan on an arc whose centre lies below the window.
        var arc = new Vector2(0, -700);
        const float radius = 420, step = 4f;
        for (int i = 0; i < 15; i++)
        {
            float a = (i - 7) * step;
            float rad = a * MathF.PI / 180f;
            cards.Add(new CardPlace(faces[0][i % 4][(i * 5) % 13], arc + new Vector2(MathF.Sin(rad), MathF.Cos(rad)) * radius, -a));
        }
        // Six melds of 11, three per team, each a strip of overlapping cards.
        for (int m = 0; m < 6; m++)
        {
            float x0 = m < 3 ? -460 : 200;
            float y = 130 - (m % 3) * 115;
            for (int k = 0; k < 11; k++)
                cards.Add(new CardPlace(faces[1 + m % 3][m % 4][(k + m) % 13], new Vector2(x0 + k * 20, y), 0));
        }
        // The neighbours hold their cards sideways.
        for (int side = 0; side < 2; side++)
            for (int k = 0; k < 11; k++)
                cards.Add(new CardPlace(backs[2 * 2 + side], new Vector2(side == 0 ? -590 : 590, -60 + k * 20), side == 0 ? -90 : 90));
        // The discard pile, thrown a little askew, and the stock.
        float[] askew = { -12, 7, -4, 15 };
        for (int k = 0; k < 4; k++) cards.Add(new CardPlace(faces[0][k][(k * 3 + 1) % 13], new Vector2(60 + k * 6, 250 - k * 3), askew[k]));
        cards.Add(new CardPlace(backs[2 * 2], new Vector2(-70, 250), 0));

        string[] words = { "Ana", "Bruno", "Carla", "Dario", "Team A", "Team B", "Round", "Stock", "Dead", "Meld" };
        float[] sizes = { 16, 18, 20, 24 };
        var labels = new List<LabelPlace>();
        for (int i = 0; i < 50; i++)
        {
            var pos = new Vector2(-620 + (i % 5) * 250, 350 - (i / 5) * 70);
            labels.Add(new LabelPlace($"{words[i % words.Length]} {100 + i * 37}", pos, sizes[i % sizes.Length]));
        }
        return (cards, labels);
    }

    /// <summary>The same table as a canvas of images and labels.</summary>
    public static GameObject BuildCanvas(App app, IReadOnlyList<CardPlace> cards, IReadOnlyList<LabelPlace> labels)
    {
        using var _ = app.Enter();
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        int n = 0;
        foreach (var c in cards)
        {
            var go = new GameObject("card" + n++, root);
            go.transform.sizeDelta = new Vector2(CardW, CardH);
            go.transform.anchoredPosition = c.Centre;
            go.transform.localEulerAngles = new Vector3(0, 0, c.Degrees);
            go.AddComponent<Image>().sprite = c.Sprite;
        }
        n = 0;
        foreach (var l in labels)
        {
            var go = new GameObject("label" + n++, root);
            go.transform.pivot = new Vector2(0, 1);
            go.transform.sizeDelta = new Vector2(240, 40);
            go.transform.anchoredPosition = l.TopLeft;
            var t = go.AddComponent<Text>();
            t.enableWordWrapping = false;
            t.fontSize = l.Size;
            t.text = l.Text;
        }
        return root;
    }

    /// <summary>The same quads and strings as raylib calls, in window pixels.</summary>
    private static void BuildBare(RaylibRenderer renderer, IReadOnlyList<CardPlace> cards, IReadOnlyList<LabelPlace> labels)
    {
        static Vector2 Px(Vector2 canvas) => new(Width / 2f + canvas.X, Height / 2f - canvas.Y);
        _bareCards = cards.Select(c =>
        {
            var p = Px(c.Centre);
            var src = new RlRect(c.Sprite.rect.x, c.Sprite.rect.y, c.Sprite.rect.width, c.Sprite.rect.height);
            // Canvas angles turn counter-clockwise with Y up; raylib's turn clockwise with Y down.
            return (renderer.GpuTexture(c.Sprite.texture), src, new RlRect(p.X, p.Y, CardW, CardH), new Vector2(CardW / 2, CardH / 2), -c.Degrees);
        }).ToArray();
        var font = Fonts.ShippedRegular ?? throw new FileNotFoundException("The shipped font was not found.");
        _bareLabels = labels.Select(l => (renderer.GpuFont(font, l.Size), l.Text, Px(l.TopLeft), MathF.Round(l.Size))).ToArray();
    }

    private static class Glx
    {
        [DllImport("libGL.so.1")] public static extern IntPtr glXGetCurrentDisplay();
        [DllImport("libGL.so.1")] public static extern IntPtr glXGetCurrentContext();
        [DllImport("libGL.so.1")] public static extern nuint glXGetCurrentDrawable();
        [DllImport("libGL.so.1")] public static extern bool glXMakeCurrent(IntPtr display, nuint drawable, IntPtr context);
    }
}
