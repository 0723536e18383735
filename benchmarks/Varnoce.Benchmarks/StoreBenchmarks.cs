/*
 * Times DB.AddPlayers for the same 10,000 players, against an empty store and against one that
 * already holds them. Each iteration gets its own app and folder from the setup named for its
 * benchmark, and Cleanup checks the stored count and removes both. The fields carry that state, so
 * a setup must run before either benchmark.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Varnoce;

namespace Varnoce.Benchmarks;

/// <summary>10,000 players stored through the local store's upsert, on a real file.</summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
[MemoryDiagnoser]
public class StoreBenchmarks
{
    private const int Count = 10_000;

    private App? _app;
    private string _dir = "";
    private List<DBPlayer> _players = new();

    private void StartStore()
    {
        _dir = Path.Combine(Path.GetTempPath(), "varnoce-bench-" + Guid.NewGuid().ToString("N"));
        _app = new App(new AppOptions { DataPath = _dir, Seed = 1 });
        _app.Log.WriteToConsole = false;
        _app.Run(() => new GameObject("DB").AddComponent<DB>());
        // Gives the new DB component a frame before players are stored.
        _app.Step();
        _players = Enumerable.Range(0, Count).Select(k => new DBPlayer("player" + k, "Name " + k, (k % 7).ToString())).ToList();
    }

    [IterationSetup(Target = nameof(AddPlayers_New))]
    public void SetupEmpty() => StartStore();

    [IterationSetup(Target = nameof(AddPlayers_Stored))]
    public void SetupStored()
    {
        StartStore();
        _app!.Run(() => DB.AddPlayers(_players));
        // Changes the same objects the timed call passes again, so its updates carry new values.
        foreach (var p in _players) p.n += " renamed";
    }

    [IterationCleanup]
    public void Cleanup()
    {
        // Counted while the app is alive; the folder goes only after the app is disposed, and the
        // check comes last so that a wrong count still leaves nothing behind.
        int stored = _app!.Run(DB.nPlayers);
        _app.Dispose();
        Directory.Delete(_dir, recursive: true);
        if (stored != Count) throw new InvalidOperationException($"{stored} players stored, {Count} expected.");
    }

    /// <summary>None stored yet: 10,000 updates that change nothing, then 10,000 inserts in one transaction.</summary>
    [Benchmark]
    public void AddPlayers_New() => _app!.Run(() => DB.AddPlayers(_players));

    /// <summary>All stored: 10,000 updates, each committed by itself.</summary>
    [Benchmark]
    public void AddPlayers_Stored() => _app!.Run(() => DB.AddPlayers(_players));
}
