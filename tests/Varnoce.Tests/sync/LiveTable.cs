using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;
using Varnoce.Tests.rules;

namespace Varnoce.Tests.sync;

/// <summary>
/// A game room on the back end double with one live app per seated player, each at the table:
/// connected, in the room, and its table model loaded from the room's properties.
/// </summary>
internal sealed class LiveTable : IDisposable
{
    public const string Name = "t_live";

    private readonly BackendDouble _double;

    public LinkApp[] Apps { get; }
    public Dictionary<string, int> Chairs { get; } = new();
    public string GameId { get; private set; } = "";

    private LiveTable(BackendDouble backend, LinkApp[] apps)
    {
        _double = backend;
        Apps = apps;
    }

    /// <summary>Connects one app per player id; the room is not open yet.</summary>
    /// <summary>"p1" at chair 1 and "p2" at chair 3 of the two-player round, both handed the table.</summary>
    public static LiveTable TwoSeated(BackendDouble backend)
    {
        var live = Connect(backend, "p1", "p2");
        try
        {
            live.Open(2, new Dictionary<int, string> { [1] = "p1", [3] = "p2" }, LiveMoveTests.TwoPlayerRound());
            live.HandOver(live.Apps[0], live.Apps[1]);
            return live;
        }
        catch
        {
            live.Dispose();
            throw;
        }
    }

    public static LiveTable Connect(BackendDouble backend, params string[] players)
    {
        var apps = players.Select(p => new LinkApp(backend, device: "device-" + p)).ToArray();
        for (int i = 0; i < apps.Length; i++) apps[i].ConnectFromStart(players[i]);
        return new LiveTable(backend, apps);
    }

    /// <summary>Opens the room with these seats (chair to player id; a bot has no address) and any seeded properties.</summary>
    public void Open(int players, IDictionary<int, string> seats, object? props = null, int rule = 1, IEnumerable<int>? bots = null)
    {
        var botChairs = new HashSet<int>(bots ?? []);
        var seatObjects = new JObject();
        foreach (var (chair, id) in seats)
        {
            Chairs[id] = chair;
            seatObjects[chair.ToString()] = JObject.FromObject(new { id, bot = botChairs.Contains(chair), address = botChairs.Contains(chair) ? "" : "k" + chair, name = "name-" + id });
        }
        var values = new { tableNameServer = Name, tableName = "Live", gameRule = rule.ToString(), numberOfPlayers = players.ToString(), pointsToWin = "1", turnTime = "0" };
        GameId = (string)_double.Control("game/open", new { table = Name, values, seats = seatObjects, props })["gameId"]!;
    }

    /// <summary>Each app takes the hand-over of the table, as the lobby gives it, and waits for its table screen.</summary>
    public void HandOver(params LinkApp[] apps)
    {
        var those = apps.Length > 0 ? apps : Apps;
        foreach (var a in those) a.In(() => GameNetwork.OnTableReady(Name, false));
        WaitAll(() => those.All(a => a.In(() => GameNetwork._TableName == Name && GameSync.playerIsJoinedInGameRoom)), "the snapshot on every app");
        // The table screen comes up 0.5 s after the snapshot while the lobby shows, else 0.1 s.
        foreach (var a in those) a.Seconds(0.6f);
        Assert.All(those, a => Assert.False(a.In(() => Game.instance!.gameOver), "a new game on " + a.Device));
    }

    /// <summary>Loads each app's table from its copy of the room, as a rebuild would.</summary>
    public void LoadTables(int rule = 1)
    {
        foreach (var a in Apps) a.In(() => LoadTable(rule));
    }

    public static void LoadTable(int rule)
    {
        var t = Game.instance!;
        t.gameObject.SetActive(true);
        // The loaded round replaces the new game's set-up: its request, draw, deal and tick stop.
        t.StopAllRoutines();
        t.gameStarts = false;
        Game._GameRules = rule;
        string P(string k) => GameSync.PropText(SocketIONetworkManager.RoomProperties.GetValueOrDefault(k));
        int n = int.Parse(P("numberOfPlayers"));
        t.currentNumberOfPlayers = n;
        Game.nPlayers = n;
        t.turnTime = 30;
        foreach (var h in t.playerHands) h.DeleteCards();
        foreach (var side in t.runSides) side.runs.Clear();
        for (int seat = 0; seat < n; seat++)
            foreach (var c in GameSync.Decode_ToList(P("PH" + GameSync.SendChairId(seat)))) t.NewCard(c.color, c.number, c.deckId, seat);
        foreach (var c in GameSync.Decode_ToList(P("G"))) t.NewCard(c.color, c.number, c.deckId, TableModel.DiscardPile);
        foreach (var c in GameSync.Decode_ToList(P("Pt"))) t.NewCard(c.color, c.number, c.deckId, TableModel.Pots);
        t.cardDeck.CopyFrom(GameSync.Decode_ToList(P("D")));
        for (int i = 0; i < 2; i++)
        {
            var types = new List<BuracoType>();
            foreach (var run in GameSync.Decode_ToRuns(P("RS" + i), ref types)) MeldFixtures.Lay(t, GameSync.ViewSideOfServerSide(i), Cards.Names(run));
        }
        t.whichPlayerTurn = GameSync.ViewId(int.Parse(P("PNT")));
        t.cardDrawn = P("CD") == "1";
        t.roundOver = false;
        // The room's round is dealt: no seat is still dealing on this table.
        t.cardsToGameStart = n * 11 + 22;
        t.cardsInPlay = t.cardsToGameStart + 1;
    }

    /// <summary>After a restart of the back end: each app connects again at its next checks, a connect the back end was not ready for tried again.</summary>
    public void Reconnect()
    {
        foreach (var x in Apps)
            for (int check = 0; check < 6 && !x.IsConnected; check++)
            {
                x.Seconds(5f);
                x.Seconds(1.05f);
                x.TryWaitUntil(() => x.IsConnected, 15);
            }
    }

    public LinkApp Of(string player) => Apps[Chairs.Keys.ToList().IndexOf(player)];

    public JObject Room() => (JObject)_double.Control("game/state", new { table = Name });

    public string RoomValue(string key) => Room()["props"]![key] is JValue v ? GameSync.PropText(v.Value) : "";

    public void WaitAll(Func<bool> condition, string what, double seconds = 120)
    {
        try { TableLinks.WaitAll(Apps, condition, what, seconds); }
        catch (TimeoutException ex)
        {
            var logs = Apps.Select(a => "--- " + a.Device + " (move " + a.In(() => GameNetwork.MoveId_S) + ") ---\n"
                + string.Join("\n", a.App.Log.RecentSnapshot().TakeLast(15).Select(l => l.Type + " " + l.Message)));
            throw new TimeoutException(ex.Message + "\n" + string.Join("\n", logs) + "\n--- double ---\n" + _double.Tail());
        }
    }

    /// <summary>Every app holds the room's move id and a table in step with its copy, without a rebuild.</summary>
    public void WaitInStep(string moveId)
    {
        WaitAll(() => Apps.All(a => a.In(() => GameNetwork.MoveId_S) == moveId), "move " + moveId + " on every app");
        TableLinks.Settle(_double, Apps);
        foreach (var a in Apps)
        {
            Assert.True(a.In(() => GameSync.IsSynced), "the table of " + a.Device + " is in step with its room copy");
            Assert.Equal(0, a.In(() => GameSync.LoadGameCalls));
        }
        Assert.Equal(moveId, RoomValue("mId"));
    }

    public void Dispose()
    {
        foreach (var a in Apps) a.Dispose();
    }
}
