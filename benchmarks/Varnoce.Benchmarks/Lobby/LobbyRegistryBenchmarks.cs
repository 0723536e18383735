/*
 * Measures what it costs to rebuild the lobby registry and to build one page of tables from it.
 * Setup makes 500 table rows from a fixed seed, hands them over in the static
 * SocketIONetworkManager._TableData and forces one AutoRefresh; the page benchmarks need that
 * first fill, as they call only RefreshTablesToView. Each benchmark enters the app, works on
 * static registry state and returns a list count, also kept in _count for Cleanup to print.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;
using Varnoce;

namespace Varnoce.Benchmarks.Lobby;

/// <summary>
/// The lobby registry over a list of 500 tables, the player seated at one of them: the rebuild
/// (<c>AutoRefresh</c>, forced, as a pause runs it) and the page build with the own table pinned,
/// on the first page and on a late one.
/// </summary>
[MemoryDiagnoser]
public class LobbyRegistryBenchmarks
{
    private const int Tables = 500;

    private App _app = null!;
    private TLRoomManager _registry = null!;
    private List<Hashtable> _rows = null!;
    private int _count;

    [GlobalSetup]
    public void Setup()
    {
        _app = new App(new AppOptions { Seed = 1 });
        _app.Log.WriteToConsole = false;
        var rand = new Rand(20261227);
        _rows = new List<Hashtable>(Tables);
        for (int i = 0; i < Tables; i++)
        {
            var seats = rand.Range(0, 2) == 0 ? 2 : 4;
            // The remainders fix the mix: of 500 rows, 72 have gameState 1, 46 are reserved and 50
            // have a password. The other rows keep the password key with a null value, which
            // Hashtable allows.
            var t = new Hashtable
            {
                ["tableNameServer"] = "t_p" + i + "01203045620261227", ["tableName"] = "Table " + i, ["gameRule"] = rand.Range(0, 2),
                ["pointsToWin"] = rand.Range(0, 4), ["turnTime"] = rand.Range(0, 4), ["numberOfPlayers"] = seats, ["gameState"] = i % 7 == 0 ? 1 : 0,
                ["reserved"] = i % 11 == 0 ? 1 : 0, ["password"] = i % 10 == 0 ? 1 : null, ["chatOn"] = true,
            };
            // Two-seat rows fill chair 1 and four-seat rows chairs 0 to 2, so player3 is still
            // unset in every row when the loop ends.
            foreach (var c in seats == 2 ? new[] { 1 } : new[] { 0, 1, 2 })
            {
                t["player" + c] = "p" + rand.Range(0, 100000);
                t["ip" + c] = "a" + rand.Range(0, 100000);
                t["player_name" + c] = "Player " + c;
            }
            _rows.Add(t);
        }
        // The player's own table: its rule no longer depends on the draw, and since 250 % 10 is 0
        // it also has a password.
        _rows[250]["player3"] = "me";
        _rows[250]["gameRule"] = 1;
        _rows[250]["gameState"] = 0;
        _app.Run(() =>
        {
            pf_LoginCtrl.Guest = false;
            PlayerManagerProfileAPI.IsPlayerLoggedIn = true;
            pf_LoginCtrl.LoggedInUserInfo = new PMUserAccountInfo { PlayerId = "me" };
            _registry = new GameObject("TLRoomManager").AddComponent<TLRoomManager>();
            SocketIONetworkManager._TableData = _rows;
            _registry.AutoRefresh(true);
            TablesManager._DesiredPage = 0;
            TablesManager._DesiredIdx = 3;
        });
    }

    [Benchmark]
    public int AutoRefresh()
    {
        using var _ = _app.Enter();
        _registry.AutoRefresh(true);
        return _count = TLRoomManager.TLProps.Count;
    }

    [Benchmark]
    public int PageBuildFirstPage()
    {
        using var _ = _app.Enter();
        TablesManager.page = 0;
        TLRoomManager.RefreshTablesToView();
        return _count = TLRoomManager.Tables_ToView.Count;
    }

    [Benchmark]
    public int PageBuildPage30()
    {
        using var _ = _app.Enter();
        TablesManager.page = 30;
        TLRoomManager.RefreshTablesToView();
        return _count = TLRoomManager.Tables_ToView.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The static lists are read inside the app and before it is disposed; an empty registry
        // would show here as 0 tables.
        Console.WriteLine("// registry " + _app.Run(() => TLRoomManager.TLProps.Count) + " tables, Italian list " + _app.Run(() => TLRoomManager.Tables_Italian.Count) + ", last count " + _count);
        _app.Dispose();
    }
}
