/*
 * Times two club updates against a database in a temporary folder: storing a full club list and
 * processing a batch of news. Setup and Cleanup surround every iteration, so each one gets a new
 * app, an empty store and freshly built input. All work on the app goes through its Run method,
 * and the logged-in player is p1.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Newtonsoft.Json.Linq;

namespace Varnoce.Benchmarks.Clubs;

/// <summary>
/// The club list sync's reply of 2,000 clubs stored in the local store (a real file), and a batch
/// of 500 club news entries turned into texts, flags and stored rows.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10)]
[MemoryDiagnoser]
public class ClubBenchmarks
{
    private const int Clubs = 2000;
    private const int News = 500;

    private App? _app;
    private string _dir = "";
    private JObject _list = new();
    private JArray _news = new();

    [IterationSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "varnoce-bench-clubs-" + Guid.NewGuid().ToString("N"));
        _app = new App(new AppOptions { DataPath = _dir, Seed = 1 });
        _app.Log.WriteToConsole = false;
        _app.Run(() => new GameObject("DB").AddComponent<DB>());
        _app.Step();
        _app.Run(() => BenchLogin.As("p1"));
        var records = new JArray();
        for (int k = 0; k < Clubs; k++)
            records.Add(new JArray((k + 1).ToString(), "Club " + k, (k % 3).ToString(), "A club of friends, number " + k, "0", (k % 16).ToString(),
                "p" + k, "12", "2", "340", "15", (k % 2).ToString(), "400", "3|30", "1|30"));
        _list = new JObject { ["utc"] = "1700000000000", ["c"] = records, ["dc"] = new JArray() };
        _news = new JArray();
        for (int k = 0; k < News; k++)
        {
            // Every fifth entry, 100 in all, is about the logged-in p1. The others never are,
            // because of the + 2: k = 7 gives p9 and k = 41 gives p3.
            string subject = k % 5 == 0 ? "p1" : "p" + (k % 40 + 2);
            var message = new JArray(subject, "7", "Kings", "0", "Name " + k, "3").ToString(Newtonsoft.Json.Formatting.None);
            // The message is nested as JSON text, not as an array. The third value cycles through
            // 0 to 11, and the last rises by one per entry, so the entries are in order.
            _news.Add(new JArray(k + 1, message, k % 12, 1700000000000 + k));
        }
    }

    [IterationCleanup]
    public void Cleanup()
    {
        // The app goes first because its database file lives in the folder deleted next.
        _app!.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public int SyncClubList() => _app!.Run(() =>
    {
        ClubManager.ApplyClubList(_list);
        // Counting the stored clubs is part of the measured time, and a partial sync throws
        // instead of passing as a quick one.
        return ClubManager.GetDBClubsCount() == Clubs ? Clubs : throw new InvalidOperationException("clubs not stored");
    });

    [Benchmark]
    public int NewsBatch() => _app!.Run(() =>
    {
        ClubManager._ProcessHistory(_news, false);
        return ClubManager.historyMsgs.Count;
    });
}
