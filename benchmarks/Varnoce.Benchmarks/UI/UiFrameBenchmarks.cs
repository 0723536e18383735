/*
 * Measures the processor cost of a UI frame without a window, since NullRenderer takes the calls.
 * Setup builds one canvas of cards and labels and, beside it, plain arrays of quads and strings
 * for the baseline. CanvasFrame draws the scene as the last step left it, while StepAndDraw also
 * advances it, so the gap between them shows the cost of stepping.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Varnoce.Benchmarks.UI;

/// <summary>
/// The CPU side of one UI frame: 108 card images and 50 labels walked, laid out and handed to
/// a renderer that draws nothing, against a loop that hands it the same calls directly.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private App _app = null!;
    private NullRenderer _renderer = null!;
    private Texture2D _cards = null!;
    private FontAsset _font = null!;
    private readonly Vector2[] _quads = new Vector2[108 * 4];
    private readonly (string text, Vector2 pos)[] _labels = new (string, Vector2)[50];

    [GlobalSetup]
    public void Setup()
    {
        _app = new App(new AppOptions { Seed = 1 });
        _app.Screen.Width = 1280; _app.Screen.Height = 720;
        _renderer = new NullRenderer(new Vector2(1280, 720));
        _cards = new Texture2D(64, 96);
        _font = Fonts.ShippedRegular!;
        using var _ = _app.Enter();
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var sprite = Sprite.Create(_cards);
        for (int i = 0; i < 108; i++)
        {
            var go = new GameObject("card" + i, root);
            go.transform.sizeDelta = new Vector2(64, 96);
            go.transform.anchoredPosition = new Vector2(-600 + (i % 18) * 66, 300 - (i / 18) * 100);
            // The tilt cycles through -3 to 3 degrees. Card 20 is column 2, row 1: offset (-468,
            // 200), tilted 3 degrees, while its baseline quad below starts at (172, 110) and is
            // upright.
            go.transform.localEulerAngles = new Vector3(0, 0, (i % 7) - 3);
            go.AddComponent<Image>().sprite = sprite;
            float x = 40 + (i % 18) * 66, y = 10 + (i / 18) * 100;
            // Four corners per card, going round the rectangle from (x, y); DirectCalls slices
            // them back out at i * 4.
            _quads[i * 4] = new(x, y); _quads[i * 4 + 1] = new(x + 64, y); _quads[i * 4 + 2] = new(x + 64, y + 96); _quads[i * 4 + 3] = new(x, y + 96);
        }
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("label" + i, root);
            go.transform.sizeDelta = new Vector2(200, 30);
            go.transform.anchoredPosition = new Vector2(-500 + (i % 5) * 220, -250 + (i / 5) * 10);
            var t = go.AddComponent<Text>();
            t.text = "Player " + i + " <color=#E8B83A>1005</color>";
            t.fontSize = 20;
            // The baseline string leaves out the colour tag that the canvas label carries.
            _labels[i] = ("Player " + i + " 1005", new Vector2(100 + (i % 5) * 220, 600 + (i / 5) * 10));
        }
        // Steps once here so that the first step of the new scene is not measured.
        _app.Step();
    }

    [Benchmark(Baseline = true)]
    public void DirectCalls()
    {
        for (int i = 0; i < 108; i++)
            _renderer.DrawTexturedQuad(_cards, new Rect(0, 0, 64, 96), _quads.AsSpan(i * 4, 4), Color.white);
        foreach (var (text, pos) in _labels) _renderer.DrawText(_font, text, pos, 20, Color.white);
    }

    [Benchmark]
    public void CanvasFrame() => _app.Draw(_renderer);

    [Benchmark]
    public void StepAndDraw()
    {
        _app.Step();
        _app.Draw(_renderer);
    }
}
