/*
 * Follows a room through its life as two clients see it: the start of a new game, a late or
 * repeated snapshot, the end of the game, and a back end that restarts in between. Tests that need
 * a dealt round begin with LiveMoveTests.TwoAtTable, and those about the start use
 * StartedWithoutDeal, which seeds no cards. Actions run inside one app through In; the outcome is
 * then compared between the clients' own copies of the room and what the back end holds. Where a
 * test claims that something did not happen, it lets the traffic settle before it looks.
 */
using Varnoce.Tests.net;
using Varnoce.Tests.rules;

namespace Varnoce.Tests.sync;

[Collection(BackendCollection.Name)]
public class LiveRoomTests
{
    private readonly BackendDouble _double;

    public LiveRoomTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    private static Game T => Game.instance!;

    /// <summary>
    /// The two cases reach the same end by different roads: with "3" client A reports the game
    /// corrupted, with "4" the double expires the table. The case value is also the gameState that
    /// both clients must hold afterwards.
    /// </summary>
    [Theory]
    [InlineData("3")]
    [InlineData("4")]
    public void A_corrupted_or_expired_game_closes_the_room_on_both_clients_and_leaves_the_table_list(string state)
    {
        using var live = LiveMoveTests.TwoAtTable(_double);
        var (a, b) = (live.Apps[0], live.Apps[1]);
        if (state == "3") a.In(() => GameNetwork.SendToPlayers_GameCorrupted());
        else _double.Control("game/expire", new { table = LiveTable.Name });
        live.WaitAll(() => live.Apps.All(x => x.In(() => GameNetwork.GameEnds.Contains("GameNetwork.OnGameClosed()"))), "the room closed on both");
        TableLinks.Settle(_double, live.Apps);
        foreach (var x in live.Apps)
        {
            // The client's copy of the room can still be read after it has left, so the end state
            // is checked there although the joined flag is already false.
            Assert.Equal(state, x.In(() => GameSync.PropText(SocketIONetworkManager.RoomProperties["gameState"])));
            Assert.False(x.In(() => GameNetwork.Instance!.gameObject.activeSelf));
            Assert.False(x.In(() => GameSync.playerIsJoinedInGameRoom));
        }
        var room = live.Room();
        Assert.True((bool)room["ended"]!);
        Assert.Empty(room["players"]!);
        // Nothing more is written to an ended game.
        a.In(() => GameNetwork.UpdateRoomProps(new OrderedDictionary<string, object?> { ["pa1"] = "0" }, true));
        TableLinks.Settle(_double, live.Apps);
        // An empty list shows that the client held the write back itself; had it been sent, the
        // ended room would have had to refuse it.
        Assert.Empty(_double.Logged("move refused"));
    }

    /// <summary>Two clients handed a table with no deal yet; each started its new game once.</summary>
    private LiveTable StartedWithoutDeal()
    {
        var live = LiveTable.Connect(_double, "p1", "p2");
        // No properties are passed, so the room opens without hands and the clients have to start
        // the new game themselves.
        live.Open(2, new Dictionary<int, string> { [1] = "p1", [3] = "p2" });
        live.HandOver();
        // PNT may be missing from a client's copy at first, hence the lookup that tolerates an
        // absent key; -1 is the value awaited before a test goes on.
        live.WaitAll(() => live.Apps.All(x => x.In(() => GameSync.PropText(SocketIONetworkManager.RoomProperties.GetValueOrDefault("PNT")) == "-1")), "the opening values");
        return live;
    }

    [Theory]
    [InlineData("snapshot")]
    [InlineData("hand-over")]
    [InlineData("wrongPNT")]
    public void A_late_room_update_after_the_start_starts_the_new_game_no_second_time(string late)
    {
        using var live = StartedWithoutDeal();
        var a = live.Apps[0];
        // Recording begins after the hand-over has brought its own snapshot, so a count of 1 below
        // means the late one.
        var snapshots = a.Record("GetFullGameRoomPropsResponse");
        var room = (Newtonsoft.Json.Linq.JObject)live.Room()["props"]!;
        // A mark a new game would overwrite: it outlives the late update only when nothing started again.
        a.In(() => Game.instance!.pointsToWin = -1);
        // What a slow machine gets after its table came up: the room once more.
        if (late == "hand-over") a.In(() => GameNetwork.OnTableReady(LiveTable.Name, false));
        else
        {
            // The pushed room is the stored one unchanged, so the client has no new content to
            // react to; the wrongPNT case differs only by its extra flag.
            var payload = new Newtonsoft.Json.Linq.JObject { ["gameProps"] = room, ["players"] = new Newtonsoft.Json.Linq.JArray("p1", "p2"), ["utc"] = 1 };
            if (late == "wrongPNT") payload["wrongPNT"] = true;
            _double.Push(new { player = "p1" }, "GetFullGameRoomPropsResponse", payload);
        }
        a.WaitUntil(() => snapshots.Count == 1, "the late room");
        TableLinks.Settle(_double, live.Apps);
        // The table screen comes up at most 0.5 s after a snapshot, so 1.1 s leaves a second start
        // enough time to overwrite the -1 before it is read.
        a.Seconds(1.1f);
        Assert.True(a.In(() => GameSync.playerIsJoinedInGameRoom));
        Assert.Equal(-1, a.In(() => Game.instance!.pointsToWin));
        Assert.False(a.In(() => GameSync._IsGoingToGame));
    }

    [Fact]
    public void A_failed_load_of_a_room_without_a_deal_starts_its_new_game_again()
    {
        using var live = StartedWithoutDeal();
        var a = live.Apps[0];
        int points = a.In(() => Game.instance!.pointsToWin);
        // The mark works the other way round here: it must disappear, and the value saved just
        // above must return, to show that the new game's set-up ran again.
        a.In(() => Game.instance!.pointsToWin = -1);
        a.In(() => GameSync.Instance!.OnUnableToLoadGame());
        a.WaitUntil(() => Game.instance!.pointsToWin != -1, "the new game started again");
        Assert.Equal(points, a.In(() => Game.instance!.pointsToWin));
    }

    [Fact]
    public void A_player_in_a_running_game_asking_whether_it_is_in_one_gets_its_room()
    {
        using var live = LiveMoveTests.TwoAtTable(_double);
        var a = live.Apps[0];
        var snapshots = a.Record("GetFullGameRoomPropsResponse");
        // Both possible answers are recorded before the question is asked, so the test can tell
        // that the room came instead of the plain reply and not in addition to it.
        var notInGame = a.Record("GetIsInGameResponse");
        a.In(() => a.Manager.GetIsInGame());
        a.WaitUntil(() => snapshots.Count == 1, "the room's snapshot");
        TableLinks.Settle(_double, a);
        Assert.Empty(notInGame);
        Assert.Equal(LiveTable.Name, (string?)Newtonsoft.Json.Linq.JObject.Parse(snapshots[0])["gameProps"]!["tableNameServer"]);
        Assert.True(a.In(() => GameNetwork._IsInGameRoom));
    }

    [Fact]
    public void A_restarted_back_end_gives_the_stored_room_on_reconnecting_and_takes_its_next_move()
    {
        var folder = Path.Combine(Path.GetTempPath(), "varnoce-live-" + Guid.NewGuid().ToString("N"));
        using var backend = BackendDouble.StartWithData(folder);
        try
        {
            using var live = LiveMoveTests.TwoAtTable(backend);
            var (a, b) = (live.Apps[0], live.Apps[1]);
            a.In(() => T.GivePlayerCard(0, true));
            live.WaitInStep("1");
            backend.Kill();
            // Exactly one loss per client is expected, and the links must then be closed, because
            // Reconnect passes over an app that still counts as connected.
            foreach (var x in live.Apps) x.WaitUntil(() => x.Disconnected == 1, "the link loss");
            foreach (var x in live.Apps) x.WaitUntilClosed();
            // A lost link leaves the room.
            Assert.All(live.Apps, x => Assert.False(x.In(() => GameNetwork._IsInGameRoom)));
            backend.Restart();
            live.Reconnect();
            // The stored room comes back as the running game in the connection reply: each client is in its room again.
            live.WaitAll(() => live.Apps.All(x => x.In(() => GameNetwork._IsInGameRoom)), "both back in the room");
            Assert.Equal("1", live.RoomValue("mId"));
            // Neither client had a move under way at the kill, so both return at move 1, the same
            // as the stored room.
            foreach (var x in live.Apps) Assert.Equal("1", x.In(() => GameNetwork.MoveId_S));

            a.In(() =>
            {
                MeldFixtures.Select(T.playerHands[0], "QH");
                T.OnGarbage(0);
            });
            // WaitInStep also asserts that LoadGameCalls is still 0, so both clients took up the
            // stored room without rebuilding their tables.
            live.WaitInStep("2");
        }
        finally
        {
            // Runs before the back end is disposed, so a file in use may block the deletion; that
            // is tolerated and the folder is left.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
