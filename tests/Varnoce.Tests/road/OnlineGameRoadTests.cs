using Varnoce.Tests.lobby;
using Varnoce.Tests.multiplayer;
using Varnoce.Tests.net;

namespace Varnoce.Tests.road;

/// <summary>
/// Two players, each a game booted the way the program boots, walked by clicks from the start
/// menu through a registration, the login and the lobby to one two-seat table, a round played by clicks on the
/// pile, cards, the discard pile and melds, the scoreboard and the next round.
/// </summary>
[Collection(BackendCollection.Name)]
public class OnlineGameRoadTests
{
    private readonly BackendFixture _backend;

    public OnlineGameRoadTests(BackendFixture backend) => _backend = backend;

    private static bool Dealt() => Game.instance is { gameStarts: false, isGiveCardsToAllPlayers: false, roundOver: false } t && t.cardsInPlay > t.cardsToGameStart;

    /// <summary>The lobby's "Create table" dialog by clicks: two players, the rest as offered; the creator sits at it. The table's server name.</summary>
    internal static string CreateTwoSeatTable(RoadDriver road)
    {
        var lobby = RoadDriver.PathOf(TablesManager.instance!.gameObject);
        // Clicked as soon as the lobby shows, as a player would: a click made before the link's
        // first answer waits for it in the lobby and then goes.
        road.Click(lobby + "/" + TablesManager.Paths.CreateTable);
        road.Until(() => CustomizeTable.IsActive, "the create-table dialog");
        string dialog = lobby + "/" + TablesManager.Paths.CustomizeTable;
        road.Click(dialog + "/Main/Players/2");
        road.Click(dialog + "/" + CustomizeTable.Paths.Create);
        road.UntilServer(() => { road.Frames(1); return TLRoomManager._IsPlayerSitOnTable; }, "the creator at the new table");
        ErrorPopUp.Hide();
        road.Frames(2);
        return TLRoomManager._PlayerTableName;
    }

    /// <summary>The table found in the lobby's slots and its free chair taken by a click, until the table is full.</summary>
    internal static void SitAtFreeChair(RoadDriver road, string table)
    {
        var lobby = RoadDriver.PathOf(TablesManager.instance!.gameObject);
        road.UntilServer(() => { road.Seconds(0.5f); return TablesManager.IsShowingTable(table); }, "the table in a slot");
        int at = Enumerable.Range(0, TablesManager.nTables).First(i => TablesManager.instance!.tables[i]._RoomName_Server == table);
        string chair = road.Shows(lobby + "/Tables/" + at + "/Chairs/3") ? "3" : "1";
        road.Click(lobby + "/Tables/" + at + "/Chairs/" + chair);
        road.UntilServer(() => { road.Frames(1); return TLRoomManager._PlayerTableName == table && TLRoomManager._IsTableFull; }, "seated at the full table");
    }

    [Fact]
    public void Two_players_walk_by_clicks_from_the_start_menu_to_one_table_play_a_round_by_clicks_and_reach_the_scoreboard_and_the_next_round()
    {
        var server = _backend.Double;
        server.Reset();
        server.Control("accounts", new
        {
            accounts = new[]
            {
                new { id = "402", nickname = "bruno4", email = "bruno@example.com", password = "secret5", playerData = new { AP = "1" } },
            },
        });
        // The second player plays from an address of his own: the server keeps one address off one table.
        server.Control("address", new { player = "402", ip = "10.9.0.7" });

        using var a = new RoadDriver(backend: server);
        using var b = new RoadDriver(backend: server);
        b.App.Run(() => b.Os.DeviceUniqueIdentifier = "device-bruno");
        void Both(Func<bool> done, string what, double seconds = 90)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (!done())
            {
                if (watch.Elapsed.TotalSeconds > seconds) Assert.Fail($"Not reached in {seconds} s of wall clock: {what}");
                a.Host.Step();
                b.Host.Step();
                Thread.Yield();
            }
        }

        // Anna registers on the start menu, Bruno has an account; both log in on the start menu's
        // form and go to the lobby by "Play online".
        a.App.Run(() =>
        {
            PlayerRoadTests.RegisterByClicks(a, "anna 4", "anna@example.com", "secret4");
            LobbyRoadTests.LogInAndPlayOnline(a);
        });
        b.App.Run(() => LobbyRoadTests.ToLobby(b, "bruno4", "secret5"));

        // Anna creates a two-seat table in the dialog and sits at it; Bruno finds it in his lobby
        // and takes its free chair; both count down to the start.
        string table = a.App.Run(() => CreateTwoSeatTable(a));
        b.App.Run(() => SitAtFreeChair(b, table));
        Both(() => a.App.Run(() => GameNetwork._TableName == table && GameSync.playerIsJoinedInGameRoom) && b.App.Run(() => GameNetwork._TableName == table && GameSync.playerIsJoinedInGameRoom),
            "both handed over to the game room");
        Both(() => a.App.Run(Dealt) && b.App.Run(Dealt), "the first round dealt on both tables");
        Assert.Equal(a.App.Run(() => GameNetwork._PlayerRealIdx) == 1 ? 3 : 1, b.App.Run(() => GameNetwork._PlayerRealIdx));

        // The round, every turn by clicks: the pile, a run of three of a suit when the hand holds
        // one, a card added to a meld, a discard; the round ends when the pile runs low.
        var taps = new LiveWholeGame(server, dt => { a.Host.Step(dt); b.Host.Step(dt); });
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!(a.App.Run(() => Game.instance!.roundOver) && b.App.Run(() => Game.instance!.roundOver)))
        {
            if (watch.Elapsed.TotalSeconds > 420) Assert.Fail($"the round did not end: taps {string.Join(", ", taps.Taps)}, pile {a.App.Run(() => Game.instance!.cardDeck.Count)}");
            if (!taps.PlayTurnByTaps(a.App) && !taps.PlayTurnByTaps(b.App)) taps.Step(1f / 60f);
        }
        Assert.True(taps.Taps["draw"] >= 4 && taps.Taps["discard"] >= 4 && taps.Taps["meld"] >= 1, string.Join(", ", taps.Taps));

        // Both see the scoreboard with the same rows by team, then take the next round by its button.
        static bool BoardUp() => Game.instance!.bigScoreCanvas is { gameObject.activeInHierarchy: true, BigScore.activeInHierarchy: true };
        Both(() => a.App.Run(BoardUp) && b.App.Run(BoardUp), "the scoreboard on both tables", 120);
        static string Rows()
        {
            var board = Game.instance!.bigScoreCanvas!;
            return string.Join(" | ", Enumerable.Range(0, 2).Select(i => string.Join(",", board.scoreNumbers[GameSync.ViewSideOfServerSide(i)]!.numberTexts.Select(t => t.text))));
        }
        Both(() => a.App.Run(Rows) == b.App.Run(Rows) && a.App.Run(Rows).Split(',').All(n => n.Length > 0), "the same rows on both boards", 30);
        Assert.False(a.App.Run(() => Game.instance!.gameOver));
        foreach (var road in new[] { a, b })
            road.App.Run(() =>
            {
                var next = road.WaitFor(RoadDriver.PathOf(Game.instance!.bigScoreCanvas!.nextRoundButton!), 15f);
                road.Click(next);
            });
        Both(() => a.App.Run(Dealt) && b.App.Run(Dealt), "the next round dealt on both tables", 120);
        Assert.Equal("1", a.App.Run(() => GameSync.PropText(SocketIONetworkManager.RoomProperties.GetValueOrDefault("rId"))));
        Assert.False(a.App.Run(BoardUp) || b.App.Run(BoardUp), "the board put away for the new round");
        Assert.Empty(a.App.Run(() => a.Errors.ToList()));
        Assert.Empty(b.App.Run(() => b.Errors.ToList()));
    }
}
