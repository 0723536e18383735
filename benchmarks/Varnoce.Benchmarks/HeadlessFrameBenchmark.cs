using BenchmarkDotNet.Attributes;
using Engine;

namespace Varnoce.Benchmarks;

/// <summary>One headless frame of a busy scene: 2,000 updating objects and 500 pending timers.</summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmark
{
    private sealed class Ticker : Behaviour
    {
        public int Frames;
        public void Fire() { }
        protected internal override void Update() => Frames++;
    }

    private App _app = null!;

    [GlobalSetup]
    public void Setup()
    {
        _app = new App(new AppOptions { Seed = 1 });
        _app.Log.WriteToConsole = false;
        _app.Run(() =>
        {
            // Twenty groups of a hundred, as screens nest their objects.
            for (int g = 0; g < 20; g++)
            {
                var group = new GameObject("group" + g);
                for (int i = 0; i < 100; i++)
                {
                    var t = new GameObject("obj" + i, group).AddComponent<Ticker>();
                    // Far in the future, so they stay pending for the whole run.
                    if (g * 100 + i < 500) t.Invoke("Fire", t.Fire, 1e9f);
                }
            }
        });
        _app.Step();
    }

    [Benchmark]
    public void Frame() => _app.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _app.Dispose();
}
