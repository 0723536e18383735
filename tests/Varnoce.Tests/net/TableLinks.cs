using System.Collections;
using System.Diagnostics;
using Newtonsoft.Json.Linq;

namespace Varnoce.Tests.net;

/// <summary>Lobby-side helpers for the table-list tests: the cache, the registry's recorded calls, and waits over several apps.</summary>
internal static class TableLinks
{
    public static List<Hashtable> Tables(this LinkApp app) => app.In(SocketIONetworkManager.GetTableValues);

    public static Hashtable? Table(this LinkApp app, string name) =>
        app.Tables().SingleOrDefault(t => SocketIONetworkManager.TableText(t["tableNameServer"]) == name);

    public static string? Value(this LinkApp app, string table, string key) =>
        app.Table(table) is { } t ? SocketIONetworkManager.TableText(t[key]) : null;

    public static TLRoomManager Lobby(this LinkApp app) => app.In(() => TLRoomManager.Instance!);

    /// <summary>How many times the lobby page was rebuilt and redrawn: once per list answer, and per seat event of the own table.</summary>
    public static int Refreshes(this LinkApp app) => app.In(() => TablesManager.Refreshes);

    /// <summary>The registry's entry of that table, as the lobby reads it.</summary>
    public static string? Listed(this LinkApp app, string table, string key) =>
        app.In(() => TLRoomManager.TLProps.TryGetValue(table, out var t) ? TLRoomManager.V(t, key) : null);

    /// <summary>Logs in, connects and waits for the list the lobby asks for on each connect, which locks table actions until it comes.</summary>
    public static void ConnectToLobby(this LinkApp app, string player)
    {
        app.In(() => TLRoomManager.Instance!.gameObject.SetActive(true));
        app.ConnectFromStart(player);
        app.WaitUntil(() => app.Double!.Logged("getTableList2").Any(e => (string?)e["player"] == player), "the first list request after the connect");
        app.WaitUntil(() => !SocketIONetworkManager._LockTableListInteractionsUntilResponse, "the first list after the connect");
    }

    public static bool Locked(this LinkApp app) => app.In(() => SocketIONetworkManager._LockTableListInteractionsUntilResponse);

    public static bool AnswerTimerArmed(this LinkApp app) => app.In(() => app.Manager.IsInvoking(nameof(SocketIONetworkManager.GetTableListCallTimeout)));

    /// <summary>Asks for the list and waits for its answer, which also joins the lobby room on the double.</summary>
    public static void FetchList(this LinkApp app, bool locked = false)
    {
        int before = app.Refreshes();
        app.In(() => app.Manager.GetTableList(locked));
        app.WaitUntil(() => app.Refreshes() > before, "the list answer");
    }

    /// <summary>Keeps the text of every push of that name the client receives.</summary>
    public static List<string> Record(this LinkApp app, string ev)
    {
        var seen = new List<string>();
        app.In(() => app.Client.On(ev, e => seen.Add(e.data)));
        return seen;
    }

    public static void Sit(this LinkApp app, string table, int chair, string? password = null, int players = 4, string reserved = "0", string name = "Table")
    {
        var set = new Hashtable
        {
            ["tableNameServer"] = table,
            ["tableName"] = name,
            ["numberOfPlayers"] = players.ToString(),
            ["gameRule"] = "1",
            ["pointsToWin"] = "0",
            ["turnTime"] = "1",
            ["reserved"] = reserved,
        };
        if (password is not null) set["password"] = password;
        app.In(() => app.Manager.JoinOrCreateTable(set, chair.ToString(), "name-" + PlayerManager.PlayerId, "", "10", "", "", "", false, "0", "0"));
    }

    /// <summary>Steps every app's zero-length frames until the condition holds, bounded by the wall clock.</summary>
    public static void WaitAll(LinkApp[] apps, Func<bool> condition, string what, double seconds = 60)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            foreach (var a in apps) a.App.Step(0f);
            if (condition()) return;
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"waited {seconds} s for: {what}");
            Thread.Yield();
        }
    }

    /// <summary>
    /// Waits until a marker pushed after everything so far reached every app: what the double sent
    /// each of them before it has then arrived too (one link, one order).
    /// </summary>
    public static void Settle(BackendDouble backend, params LinkApp[] apps)
    {
        var seen = apps.Select(a => a.Record("testMarker")).ToArray();
        foreach (var a in apps) backend.Push(new { socket = SocketOf(backend, a) }, "testMarker", new { });
        WaitAll(apps, () => seen.All(s => s.Count > 0), "the marker");
    }

    private static string SocketOf(BackendDouble backend, LinkApp app)
    {
        var player = app.In(() => PlayerManager.PlayerId);
        return backend.Sockets().OfType<JObject>().Where(s => (string?)s["player"] == player).Select(s => (string)s["id"]!).Last();
    }
}
