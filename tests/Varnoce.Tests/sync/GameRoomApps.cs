using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;

namespace Varnoce.Tests.sync;

/// <summary>
/// Two or more live clients seated at one started game on the back end: each logs in, connects,
/// loads the online table model and joins the game room, whose snapshot seats it.
/// </summary>
internal sealed class GameRoomApps : IDisposable
{
    public const string Table = "t_game";

    private readonly BackendDouble _double;

    public GameRoomApps(BackendDouble backend, int players = 2, int rules = 1, params int[] botChairs)
    {
        _double = backend;
        Chairs = players == 2 ? [1, 3] : [0, 1, 2, 3];
        var seats = new Dictionary<string, object>();
        foreach (int chair in Chairs)
        {
            bool bot = botChairs.Contains(chair);
            seats[chair.ToString()] = new { id = Id(chair), bot, address = bot ? "" : "h" + chair, name = "name-" + chair };
        }
        GameId = (string)backend.Control("game/open", new
        {
            table = Table,
            values = new { tableName = "Game", gameRule = rules.ToString(), numberOfPlayers = players.ToString(), pointsToWin = "0", turnTime = "1" },
            seats,
        })["gameId"]!;
        foreach (int chair in Chairs.Where(c => !botChairs.Contains(c))) Apps[chair] = Start(chair, players, rules);
        // The seated clients have written the room's opening values.
        WaitAll(() => Apps.Values.All(a => a.In(() => GameSync.PropText(SocketIONetworkManager.RoomProperties.GetValueOrDefault("gameState")) == "1")), "the opening values");
    }

    public int[] Chairs { get; }
    public string GameId { get; }
    public Dictionary<int, LinkApp> Apps { get; } = new();
    public LinkApp this[int chair] => Apps[chair];

    public static string Id(int chair) => "p" + chair;

    /// <summary>A client for the chair's player (or a watcher when the id holds no chair), in the game room.</summary>
    public LinkApp Start(int chair, int players, int rules, string? id = null)
    {
        var app = new LinkApp(_double, device: "device-" + (id ?? Id(chair)));
        app.ConnectFromStart(id ?? Id(chair));
        // The connection reply may hold the room already; the join's own answer is waited for, so
        // that it cannot land in the middle of the test.
        var joined = app.Record("GetFullGameRoomPropsResponse");
        app.In(() =>
        {
            var table = Game.CreateModel();
            Game._GameRules = rules;
            Game.nPlayers = players;
            table.currentNumberOfPlayers = players;
            table.turnTime = 45;
            table.cardsToGameStart = players * 11 + 22;
            app.Manager.JoinRoom(Table);
        });
        app.WaitUntil(() => joined.Count > 0 && GameNetwork._PlayersIds is not null && GameNetwork._IsInGameRoom, "the game room's snapshot");
        return app;
    }

    public void WaitAll(Func<bool> condition, string what, double seconds = 60)
    {
        try { TableLinks.WaitAll(Apps.Values.ToArray(), condition, what, seconds); }
        catch (TimeoutException ex)
        {
            var logs = Apps.Select(a => "--- " + a.Value.Device + " (chair " + a.Key + ", state " + a.Value.In(() => GameSync.PropText(SocketIONetworkManager.RoomProperties.GetValueOrDefault("gameState"))) + ") ---\n"
                + string.Join("\n", a.Value.App.Log.RecentSnapshot().TakeLast(15).Select(l => l.Type + " " + l.Message)));
            throw new TimeoutException(ex.Message + "\n" + string.Join("\n", logs) + "\n--- double ---\n" + _double.Tail());
        }
    }

    /// <summary>Every push sent so far has reached every client.</summary>
    public void Settle() => TableLinks.Settle(_double, Apps.Values.ToArray());

    public JObject State => (JObject)_double.Control("game/state", new { table = Table });

    public string Prop(string key) => State["props"]?[key]?.ToString() ?? "";

    public void Dispose()
    {
        foreach (var app in Apps.Values) app.Dispose();
    }
}
