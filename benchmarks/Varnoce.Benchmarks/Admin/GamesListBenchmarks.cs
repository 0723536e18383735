using System.Collections;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Engine;
using Varnoce.Benchmarks.Accounts;

namespace Varnoce.Benchmarks.Admin;

/// <summary>
/// The administrator panel's running games in the game's main scene: 500 started four-seat tables
/// handed over, every row built (with no search, and searched by a name that marks one seat in
/// every tenth table), then one frame laid out and drawn headless.
/// </summary>
public class GamesListBenchmarks
{
    public const int Tables = 500;
    private App _app = null!;
    private App.Scope _scope;
    private List<Hashtable> _tables = new();

    [GlobalSetup]
    public void Setup()
    {
        _app = new App(new AppOptions { Seed = 7 });
        _app.Log.WriteToConsole = false;
        GameBoot.Register(_app);
        _scope = _app.Enter();
        _app.Scenes.LoadScene(MainScene.Name);
        _app.Step();
        AdminManager.Instance!.ShowWatchGames();
        _app.Step();
        _tables = Enumerable.Range(0, Tables).Select(i =>
        {
            var t = new Hashtable { ["tableNameServer"] = "t_" + i.ToString(CultureInfo.InvariantCulture), ["gameState"] = "1" };
            for (int chair = 0; chair < 4; chair++)
            {
                var c = chair.ToString(CultureInfo.InvariantCulture);
                t["player" + c] = (20000 + i * 4 + chair).ToString(CultureInfo.InvariantCulture);
                t["player_name" + c] = (i % 10 == 0 && chair == 1 ? "bobby" : "player") + (i * 4 + chair).ToString(CultureInfo.InvariantCulture);
                t["ip" + c] = chair == 3 ? "" : "10.0.0." + c;
            }
            return t;
        }).ToList();
    }

    private int Run(string search)
    {
        var field = AdminManager.Instance!.gameObject.Find("AMViewHolder/ActiveGames/Search")!.GetComponent<Engine.UI.InputField>()!;
        field.SetTextWithoutNotify(search);
        AdminManager.OnGamesChanged(_tables);
        _app.Step(1f / 60f);
        return AdminManager.Instance!.GameRows.Count;
    }

    [Benchmark]
    public int AllTables500() => Run("");

    [Benchmark]
    public int Searched500() => Run("bob");

    /// <summary>"--games [rounds]": the wall time, median and worst of the rounds.</summary>
    public static void Report(int rounds)
    {
        var b = new GamesListBenchmarks();
        b.Setup();
        try
        {
            WallTimes.Report(rounds, "", "F2",
                ("500 started tables, every row built and drawn", b.AllTables500),
                ("500 started tables searched, 50 rows kept and drawn", b.Searched500));
        }
        finally { b.Cleanup(); }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scope.Dispose();
        _app.Dispose();
    }
}
