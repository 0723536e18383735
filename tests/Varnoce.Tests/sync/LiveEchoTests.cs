/*
 * Runs two or four client apps against one back-end double and compares their tables with the room
 * after moves whose echoes arrive on time, late or not at all. A test seats its apps through
 * LiveTable or LiveMoveTests.TwoAtTable, makes moves inside an app's In call, then waits until the
 * clients share a move id. The double is shared through the collection fixture, so the constructor
 * resets it before a test starts. Late and missing pushes are produced by muting a player and
 * advancing that app's time by hand.
 */
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;
using Varnoce.Tests.rules;

namespace Varnoce.Tests.sync;

/// <summary>Moves at a table of four, and echoes that come late, twice over or never.</summary>
[Collection(BackendCollection.Name)]
public class LiveEchoTests
{
    private readonly BackendDouble _double;

    public LiveEchoTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    /// <summary>
    /// Game.instance differs per app, so T is read inside an app's In call; there it gives that
    /// client's own table.
    /// </summary>
    private static Game T => Game.instance!;

    [Fact]
    public void At_a_table_of_four_the_move_of_chair_two_reaches_the_other_three_once()
    {
        using var live = LiveTable.Connect(_double, "p0", "p1", "p2", "p3");
        live.Open(4, new Dictionary<int, string> { [0] = "p0", [1] = "p1", [2] = "p2", [3] = "p3" }, LiveMoveTests.FourPlayerRound());
        live.HandOver();
        live.LoadTables();
        var c = live.Apps[2];
        c.In(() => T.GivePlayerCard(0, true));
        live.WaitInStep("1");
        c.In(() =>
        {
            MeldFixtures.Select(T.playerHands[0], "QH");
            T.OnGarbage(0);
        });
        live.WaitInStep("2");
        // Seats are numbered from the viewer's own chair, so ViewId translates chairs 2 and 3 for
        // the client being read. The hand gained 7S and lost QH, and the turn went on to chair 3.
        for (int chair = 0; chair < 4; chair++)
        {
            var x = live.Apps[chair];
            int seatOfC = x.In(() => GameSync.ViewId(2));
            Assert.Equal("3S 4S 5S 6S KS 7S", x.In(() => MeldFixtures.Names(T.playerHands[seatOfC].cards)));
            Assert.Equal("7C QH", x.In(() => MeldFixtures.Names(T.playerHands[TableModel.DiscardPile].cards)));
            Assert.Equal(x.In(() => GameSync.ViewId(3)), x.In(() => T.whichPlayerTurn));
        }
        // One draw and one discard make two moves; the seeded round itself is not counted.
        Assert.Equal(2, (int)live.Room()["moves"]!);
    }

    [Fact]
    public void The_echo_of_an_own_move_that_lands_after_the_next_own_move_is_dropped()
    {
        using var live = LiveMoveTests.TwoAtTable(_double);
        var (a, b) = (live.Apps[0], live.Apps[1]);
        // Two own moves in one frame: the first one's echo can only come after the second is shown.
        a.In(() =>
        {
            T.GivePlayerCard(0, true);
            T.NewRun(true, MeldFixtures.Positions(T.playerHands[0], "3S 4S 5S"), 0, true, false);
            // Both moves are applied locally at once, so the id is already 2 while move 1 still
            // waits among the pre-rendered moves for its echo.
            Assert.Equal("2", GameNetwork.MoveId_S);
            Assert.Contains("1", a.Manager.PreRenderedMoves.Keys);
        });
        live.WaitInStep("2");
        // Six cards plus the drawn 7S, less the three melded, leave four. A draw applied again by
        // its echo would show here as an extra card.
        Assert.Equal("6S KS QH 7S", a.In(() => MeldFixtures.Names(T.playerHands[0].cards)));
        Assert.Single(a.In(() => T.runSides[0].runs));
        Assert.Single(b.In(() => T.runSides[1].runs));
    }

    [Fact]
    public void An_end_of_turn_whose_echo_comes_six_seconds_late_releases_its_lock_and_the_game_goes_on()
    {
        using var live = LiveMoveTests.TwoAtTable(_double);
        var (a, b) = (live.Apps[0], live.Apps[1]);
        a.In(() => T.GivePlayerCard(0, true));
        live.WaitInStep("1");
        _double.Control("game/mute", new { player = "p1", on = true });
        a.In(() =>
        {
            MeldFixtures.Select(T.playerHands[0], "QH");
            T.OnGarbage(0);
            Assert.True(GameNetwork.IsWaitingForMyEndTurnResponse);
        });
        // A is muted, so B's move id is the sign that the discard reached the room.
        b.WaitUntil(() => GameNetwork.MoveId_S == "2", "the discard on B");
        var snapshots = a.Record("GetFullGameRoomPropsResponse");
        a.Seconds(5f);
        Assert.True(a.In(() => GameNetwork.IsWaitingForMyEndTurnResponse));
        a.Seconds(1f);
        // Read after more than 5 s, the lock lets go and asks the server about the game.
        Assert.False(a.In(() => GameNetwork.IsWaitingForMyEndTurnResponse));
        a.WaitUntil(() => snapshots.Count == 1, "the room's snapshot");

        // The echo itself arrives now, 6 s late: it is the own move already shown.
        _double.Control("game/mute", new { player = "p1", on = false });
        var room = live.Room();
        // The echo is built from the room's last move and its time, with p1 as the sender, so A
        // meets it as its own move.
        var echo = new JObject { ["gameProps"] = room["lastMove"]!.DeepClone(), ["players"] = new JArray("p1", "p2"), ["utc"] = room["props"]!["lastUpdateUnixTime"]!.DeepClone(), ["playerId"] = "p1" };
        _double.Push(new { player = "p1" }, "GameMoveResponse", echo);
        // Settling first gives the echo time to be handled; otherwise the checks below could pass
        // before it arrived.
        TableLinks.Settle(_double, live.Apps);
        Assert.False(a.In(() => GameNetwork.IsWaitingForMyEndTurnResponse));
        Assert.False(a.In(() => a.Manager.IsInvoking(nameof(SocketIONetworkManager.GameMoveTimeout))));
        Assert.Equal("7C QH", a.In(() => MeldFixtures.Names(T.playerHands[TableModel.DiscardPile].cards)));

        // B plays on and A follows.
        b.In(() => T.GivePlayerCard(0, true));
        live.WaitInStep("3");
    }

    [Fact]
    public void A_client_whose_poll_finds_the_game_ended_closes_it()
    {
        using var live = LiveMoveTests.TwoAtTable(_double);
        var b = live.Apps[1];
        // B hears nothing of the game's end, until its poll asks.
        _double.Control("game/mute", new { player = "p2", on = true });
        _double.Control("game/expire", new { table = LiveTable.Name });
        TableLinks.Settle(_double, live.Apps);
        // Without this check the later closing could have come from a push instead of the poll.
        Assert.Empty(b.In(() => GameNetwork.GameEnds));
        b.Seconds(5.1f);
        b.WaitUntil(() => GameNetwork.GameEnds.Contains("GameNetwork.OnGameClosed()"), "the game closed on B");
        b.In(() =>
        {
            Assert.True(T.gameOver);
            Assert.False(pf_LoginCtrl._IsInGame);
            Assert.False(GameSync.playerIsJoinedInGameRoom);
            Assert.Empty(SocketIONetworkManager.RoomProperties);
        });
    }
}
