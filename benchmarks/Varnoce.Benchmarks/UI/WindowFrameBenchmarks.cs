/*
 * Compares drawing through the engine's canvas with direct raylib calls, in a real but hidden
 * window. Setup lays out the scene and records matching window positions for the bare loop, then
 * runs each path once. Both paths clear to the same green and draw white cards and labels, so the
 * difference is mainly the canvas and renderer work.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using Rl = Raylib_cs.Raylib;

namespace Varnoce.Benchmarks.UI;

/// <summary>
/// One drawn frame in a hidden window (run under a display, e.g. xvfb-run): 108 card
/// textures and 50 labels through the canvas, against a bare raylib loop drawing the same
/// textures and texts.
/// </summary>
public class WindowFrameBenchmarks
{
    private App _app = null!;
    private RaylibRenderer _renderer = null!;
    private Raylib_cs.Texture2D _bareCard;
    private Raylib_cs.Font _bareFont;
    private readonly Vector2[] _cardPos = new Vector2[108];
    private readonly (string text, Vector2 pos)[] _labels = new (string, Vector2)[50];

    [GlobalSetup]
    public void Setup()
    {
        if (!RaylibHost.DisplayAvailable()) throw new InvalidOperationException("This benchmark needs a display: run it under xvfb-run.");
        Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        // The hidden flag must be set before InitWindow, and the window must exist before textures
        // or fonts are loaded, as they need its graphics context.
        Rl.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        Rl.InitWindow(1280, 720, "bench");
        // Zero removes the frame cap, so EndDrawing does not wait and distort the timing.
        Rl.SetTargetFPS(0);
        _renderer = new RaylibRenderer();
        _app = new App(new AppOptions { Seed = 1 });
        _app.Screen.Width = 1280; _app.Screen.Height = 720;
        var cardTex = new Texture2D(64, 96);
        // Every byte at 255 gives opaque white, the same picture as the baseline's generated
        // image.
        for (int i = 0; i < cardTex.Pixels.Length; i++) cardTex.Pixels[i] = 255;
        using (_app.Enter())
        {
            var root = new GameObject("Canvas");
            root.AddComponent<Canvas>();
            var sprite = Sprite.Create(cardTex);
            for (int i = 0; i < 108; i++)
            {
                var go = new GameObject("card" + i, root);
                go.transform.sizeDelta = new Vector2(64, 96);
                go.transform.anchoredPosition = new Vector2(-600 + (i % 18) * 66, 300 - (i / 18) * 100);
                go.AddComponent<Image>().sprite = sprite;
                // Turns the card's centre offset into a top-left corner in the window: 640 - 600 -
                // 32 = 8 and 360 - 300 - 48 = 12. Card 20 lands at (140, 112).
                _cardPos[i] = new Vector2(8 + (i % 18) * 66, 12 + (i / 18) * 100);
            }
            for (int i = 0; i < 50; i++)
            {
                var go = new GameObject("label" + i, root);
                go.transform.sizeDelta = new Vector2(200, 30);
                go.transform.anchoredPosition = new Vector2(-500 + (i % 5) * 220, -250 - (i / 5) * 10);
                var t = go.AddComponent<Text>();
                t.text = "Player " + i + " 1005";
                t.fontSize = 20;
                t.enableWordWrapping = false;
                // The same conversion for a 200 by 30 label: 640 - 500 - 100 = 40 and 360 + 250 -
                // 15 = 595.
                _labels[i] = (t.text, new Vector2(40 + (i % 5) * 220, 595 + (i / 5) * 10));
            }
            _app.Step();
        }
        var img = Rl.GenImageColor(64, 96, Raylib_cs.Color.White);
        _bareCard = Rl.LoadTextureFromImage(img);
        // The texture now lives on the graphics card, so the image in memory can go.
        Rl.UnloadImage(img);
        var font = Fonts.ShippedRegular!;
        // Loaded at 20 pixels, the size BareRaylib draws at, so the glyphs are not scaled.
        _bareFont = Rl.LoadFontFromMemory(".ttf", font.Ttf, 20, font.Codepoints.ToArray(), font.Codepoints.Count);
        // Warm both paths (texture uploads, font atlases).
        BareRaylib();
        ThroughCanvas();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Rl.UnloadTexture(_bareCard);
        Rl.UnloadFont(_bareFont);
        _renderer.Dispose();
        _app.Dispose();
        // The window closes last because unloading textures and fonts still needs its graphics
        // context.
        Rl.CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public void BareRaylib()
    {
        Rl.BeginDrawing();
        Rl.ClearBackground(Raylib_cs.Color.DarkGreen);
        var src = new Raylib_cs.Rectangle(0, 0, 64, 96);
        foreach (var p in _cardPos)
            Rl.DrawTexturePro(_bareCard, src, new Raylib_cs.Rectangle(p.X, p.Y, 64, 96), Vector2.Zero, 0, Raylib_cs.Color.White);
        foreach (var (text, pos) in _labels) Rl.DrawTextEx(_bareFont, text, pos, 20, 0, Raylib_cs.Color.White);
        Rl.EndDrawing();
    }

    [Benchmark]
    public void ThroughCanvas()
    {
        Rl.BeginDrawing();
        _renderer.BeginFrame();
        // These bytes equal raylib's DarkGreen, which the baseline clears to.
        _renderer.Clear(Color.FromBytes(0, 117, 44));
        _app.Draw(_renderer);
        Rl.EndDrawing();
    }
}
