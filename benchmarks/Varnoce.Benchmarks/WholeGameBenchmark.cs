using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.UI;
using Varnoce.Managers;

namespace Varnoce.Benchmarks;

/// <summary>
/// One whole four-computer offline game, headless, at game speed 4 in frames of 1/30 s: from the
/// first deal to the final board and back to the single-player menu. The boot is not timed.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class WholeGameBenchmark
{
    private OfflineGame _game = null!;

    [Params(RuleVariant.Italian, RuleVariant.Qatari)]
    public RuleVariant Variant { get; set; }

    [IterationSetup]
    public void Boot() => _game = new OfflineGame(Variant, 7);

    [Benchmark]
    public long Game() => _game.Play();

    [IterationCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>The CPU time of whole games, one by one, for a quick figure without the harness.</summary>
    public static void Report(int games)
    {
        foreach (var variant in new[] { RuleVariant.Italian, RuleVariant.Qatari })
            for (int seed = 1; seed <= games; seed++)
            {
                using var g = new OfflineGame(variant, seed);
                var cpu = Process.GetCurrentProcess().TotalProcessorTime;
                long bytes = GC.GetTotalAllocatedBytes(true);
                int gcs = GC.CollectionCount(0);
                var pause = GC.GetTotalPauseDuration();
                var wall = Stopwatch.StartNew();
                long frames = g.Play();
                var used = Process.GetCurrentProcess().TotalProcessorTime - cpu;
                bytes = GC.GetTotalAllocatedBytes(true) - bytes;
                Console.WriteLine($"{variant} seed {seed}: {g.Rounds} rounds, {frames} frames ({frames / 30.0:0} s of game), CPU {used.TotalSeconds:0.00} s, wall {wall.Elapsed.TotalSeconds:0.00} s, " +
                    $"allocated {bytes / 1e6:0} MB, {GC.CollectionCount(0) - gcs} collections, GC pauses {(GC.GetTotalPauseDuration() - pause).TotalSeconds:0.00} s");
            }
    }
}

/// <summary>The game booted headless on a virtual clock, its offline table loaded, ready to play one four-computer game.</summary>
public sealed class OfflineGame : IDisposable
{
    private readonly App _app;
    private readonly App.Scope _scope;
    private readonly RuleVariant _variant;

    public int Rounds { get; private set; }

    public OfflineGame(RuleVariant variant, int seed)
    {
        _variant = variant;
        _app = new App(new AppOptions { Seed = seed, Clock = new VirtualClock() });
        _app.Log.WriteToConsole = false;
        _app.Screen.Width = 1920;
        _app.Screen.Height = 1080;
        GameBoot.Register(_app);
        _scope = _app.Enter();
        _app.Scenes.LoadScene(MainScene.Name);
        _app.Step();
        UIManager.instance!.gameSpeed = 4;
        GameplayManager.Instance!.LoadSinglePlayerGame();
    }

    /// <summary>Plays the game to the menu; returns the frames it took.</summary>
    public long Play()
    {
        var table = Game_SP.instance!;
        var rules = VariantRules.Of(_variant);
        int code = rules.Code;
        // The variant's first points-to-win choice: 1005 Italian, 1505 Qatari.
        int points = rules.PointsToWinChoices[0].Points;
        ScreenFade.Fade(UIManager.AllMainMenus, table.gameObject, () =>
        {
            table.NewGame(4, false, false, code, points, false, 0, false, false, 1, false, false);
            Game_SP._AutoPlay = true;
        });
        var board = table.bigScoreCanvas!;
        long frames = 0;
        bool final = false;
        while (!(final && !table.gameObject.activeSelf))
        {
            _app.Step(1f / 30f);
            frames++;
            if (board.endGame && board.gameObject.activeSelf) final = true;
            if (frames > 30L * 4 * 3600) throw new TimeoutException("The game did not end.");
        }
        Rounds = table.roundNumber + 1;
        return frames;
    }

    public void Dispose()
    {
        _scope.Dispose();
        _app.Dispose();
    }
}
