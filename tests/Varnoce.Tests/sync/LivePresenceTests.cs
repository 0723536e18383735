/*
 * Puts two live clients at one table on a back end double and follows who counts as present when a
 * client vanishes, loses its link, or the back end itself goes down and returns. A is "p1" at
 * chair 1 and B is "p2" at chair 3. Client state such as GameNetwork and GameSync belongs to one
 * app, so it is read inside that app's In or WaitUntil, while live.RoomValue reads what the back
 * end has stored. The tests wait for a recorded event or a state first and assert afterwards,
 * because the news reaches the other client with a delay.
 */
using Varnoce.Tests.net;
using Varnoce.Tests.rules;

namespace Varnoce.Tests.sync;

[Collection(BackendCollection.Name)]
public class LivePresenceTests
{
    private readonly BackendDouble _double;

    public LivePresenceTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        // xUnit constructs the class anew for every test while the fixture hands out the same
        // double, so the reset comes before each test's own set-up.
        _double.Reset();
    }

    /// <summary>
    /// Looked up at every use, so it gives the table of the app whose In or WaitUntil is running; a
    /// table taken in one app must not be carried into another.
    /// </summary>
    private static Game T => Game.instance!;

    private static string Room(LinkApp app, string key) => Varnoce.Tests.multiplayer.LiveRoundTests.Room(app, key);

    /// <summary>
    /// Matches on the recorded text: the added bracket keeps a longer handler name from counting,
    /// and the quotes around p1 keep an id such as p10 out.
    /// </summary>
    private static int Calls(string handler) =>
        PhotonChatManager.ReceivedCalls.Count(c => c.StartsWith(handler + "(", StringComparison.Ordinal) && c.Contains("\"p1\""));

    // The chat's room handler heard more than so many joins or leaves of A.
    private static bool Told(LinkApp app, string handler, int before) => app.In(() => Calls(handler)) > before;

    [Fact]
    public void A_player_gone_from_the_table_channel_is_away_the_master_draws_for_his_seat_and_his_return_is_seen()
    {
        using var live = LiveMoveTests.TwoAtTable(_double);
        var (a, b) = (live.Apps[0], live.Apps[1]);
        // Taken before A leaves, so that the later "greater than" shows a control check caused by
        // the leave. The seat is A's place as B sees it, which differs from the chair number 1.
        int checks = b.In(() => GameSync.ControlChecks);
        int seatOfA = b.In(() => GameSync.ViewId(1));

        // A's app goes without a goodbye in his own turn: B learns it from the table channel.
        a.Dispose();
        b.WaitUntil(() => Told(b, "OnChannelUnsubscribed", 0), "A's leave of the table channel on B");
        // _PlayerStatus is indexed by chair (1 for A, 3 for B), whereas IsShouldControlPlayer and
        // AIStart take the seat in B's view.
        b.In(() =>
        {
            Assert.DoesNotContain("p1", SocketIONetworkManager.GameRoomPlayers);
            Assert.True(SocketIONetworkManager.IsMasterClient);
            Assert.Equal(GameNetwork.PlayerStatus.Away, GameNetwork._PlayerStatus[1]);
            Assert.Equal(GameNetwork.PlayerStatus.Playing, GameNetwork._PlayerStatus[3]);
            Assert.True(GameSync.ControlChecks > checks);
            Assert.True(GameSync.IsShouldControlPlayer(seatOfA));
            Assert.Contains("AIStart(" + seatOfA + ")", Game.RoundCalls);
        });

        // The computer player draws for A's seat: the room counts a turn played for A.
        b.In(() =>
        {
            // The test makes the computer's move itself: the flag is raised first, then B's app
            // draws for A's seat.
            T.isNPCInTurn = true;
            T.GivePlayerCard(seatOfA);
        });
        b.WaitUntil(() => GameNetwork.MoveId_S == "1", "the draw for A back on B");
        Assert.Equal("1", live.RoomValue("pcc1"));
        Assert.Equal("1", Room(b, "pcc1"));
        // PH1 is the stored hand of chair 1, here with the drawn card already in it.
        Assert.Equal(7, GameSync.Decode_ToList(live.RoomValue("PH1")).Count);

        // Joins of p1 may already be on record, so the wait below asks for more than this number.
        int joins = b.In(() => Calls("OnChannelSubscribed"));
        // A comes back in a new app: his connection alone puts him in the room, and B sees him there
        // before he asks for anything.
        var back = new LinkApp(_double, device: "device-p1");
        // The returning app is not among live.Apps, so disposing live would not close it; the
        // finally does, also after a failed assertion.
        try
        {
            back.ConnectFromStart("p1");
            b.WaitUntil(() => Told(b, "OnChannelSubscribed", joins), "A's join of the table channel on B");
            Assert.Contains("p1", b.In(() => SocketIONetworkManager.GameRoomPlayers));
            Assert.False(b.In(() => SocketIONetworkManager.IsMasterClient));

            back.In(() =>
            {
                // This app takes no HandOver, so the test builds its table model before asking for
                // the room. The 44 agrees with the n * 11 + 22 of LiveTable.LoadTable for two
                // players: 2 * 11 + 22.
                var table = Game.CreateModel();
                Game._GameRules = 1;
                Game.nPlayers = 2;
                table.currentNumberOfPlayers = 2;
                table.turnTime = 45;
                table.cardsToGameStart = 44;
                back.Manager.JoinRoom(LiveTable.Name);
            });
            // LoadGameCalls above zero keeps the wait from passing before a rebuild was asked for,
            // and IsInLoadGame keeps it from passing in the middle of one.
            back.WaitUntil(() => GameSync.LoadGameCalls > 0 && !GameSync.IsInLoadGame && GameSync.IsSynced, "A's table rebuilt to the room");
            back.WaitUntil(() => live.RoomValue("pcc1") == "0", "A's count reset");
            b.WaitUntil(() => GameNetwork._PlayerStatus[1] == GameNetwork.PlayerStatus.Playing, "A playing again on B");
            Assert.Equal(live.RoomValue("PH1"), back.In(() => GameSync.EncodeCards(T.playerHands[0].cards)));
            Assert.False(b.In(() => GameSync.IsShouldControlPlayer(seatOfA)));

            // Play goes on: A ends the turn that was drawn for him.
            back.In(() =>
            {
                MeldFixtures.Select(T.playerHands[0], "QH");
                T.OnGarbage(0);
            });
            b.WaitUntil(() => GameNetwork.MoveId_S == "2", "A's discard on B");
            TableLinks.Settle(_double, back, b);
            Assert.True(b.In(() => GameSync.IsSynced));
            Assert.True(back.In(() => GameSync.IsSynced));
            Assert.Equal("7C QH", b.In(() => MeldFixtures.Names(T.playerHands[TableModel.DiscardPile].cards)));
        }
        finally
        {
            back.Dispose();
        }
    }

    [Fact]
    public void A_lost_link_at_the_table_leaves_the_room_until_the_connections_snapshot_puts_the_player_back()
    {
        using var live = LiveMoveTests.TwoAtTable(_double);
        var a = live.Apps[0];
        Assert.True(a.In(() => GameSync.playerIsJoinedInGameRoom));

        // The client connects again at once: the room is left from the drop to the connection's answer.
        _double.Control("disconnect", new { player = "p1" });
        // This wait has to come first: the joined flag is still true from before the drop, so the
        // next wait alone could pass without any loss having been noticed.
        a.WaitUntil(() => !GameSync.playerIsJoinedInGameRoom, "a lost link leaves the room");
        a.WaitUntil(() => GameSync.playerIsJoinedInGameRoom && GameNetwork._IsInGameRoom && GameSync.IsSynced, "back in the room by the connection's snapshot");
    }

    [Fact]
    public void A_back_end_restarted_mid_round_gives_both_the_stored_room_the_one_out_of_step_rebuilds_and_play_goes_on()
    {
        // A back end of its own with a data folder, since the test kills it; the shared double has
        // to stay up for other tests. The GUID keeps runs from meeting in one folder.
        var folder = Path.Combine(Path.GetTempPath(), "varnoce-presence-" + Guid.NewGuid().ToString("N"));
        using var backend = BackendDouble.StartWithData(folder);
        try
        {
            using var live = LiveMoveTests.TwoAtTable(backend);
            var (a, b) = (live.Apps[0], live.Apps[1]);
            a.In(() => T.GivePlayerCard(0, true));
            // Besides the move id, this asserts that no app has loaded its table so far, which
            // makes LoadGameCalls above zero further down evidence of a rebuild after the restart.
            live.WaitInStep("1");
            // A's discard is lost with the back end that goes down: A shows it, the stored room has not.
            backend.Control("game/drop", new { player = "p1", count = 1 });
            a.In(() =>
            {
                MeldFixtures.Select(T.playerHands[0], "QH");
                T.OnGarbage(0);
            });
            TableLinks.Settle(backend, live.Apps);
            // An own move raises A's id at once, without an answer, so A stands at 2 while the
            // room is still at 1.
            Assert.Equal("2", a.In(() => GameNetwork.MoveId_S));
            backend.Kill();
            // Reconnect skips an app that still counts as connected, so both links must be closed
            // before the back end returns.
            foreach (var x in live.Apps) x.WaitUntilClosed();
            backend.Restart();
            live.Reconnect();
            // B held move 1 throughout; A has to fall back from 2 to 1.
            live.WaitAll(() => live.Apps.All(x => x.In(() => GameNetwork._IsInGameRoom && GameNetwork.MoveId_S == "1")), "both back at the stored move");
            // A's table is rebuilt to the stored room (the discard undone); B's was in step all along.
            a.WaitUntil(() => GameSync.LoadGameCalls > 0 && !GameSync.IsInLoadGame && GameSync.IsSynced, "A's rebuild");
            Assert.Contains("QH", a.In(() => MeldFixtures.Names(T.playerHands[0].cards)));
            Assert.Equal(0, a.In(() => T.whichPlayerTurn));
            Assert.True(b.In(() => GameSync.IsSynced));

            a.In(() =>
            {
                MeldFixtures.Select(T.playerHands[0], "QH");
                T.OnGarbage(0);
            });
            live.WaitAll(() => live.Apps.All(x => x.In(() => GameNetwork.MoveId_S) == "2"), "the discard on both");
            TableLinks.Settle(backend, live.Apps);
            Assert.Equal("2", live.RoomValue("mId"));
            Assert.All(live.Apps, x => Assert.True(x.In(() => GameSync.IsSynced)));
            Assert.Equal("7C QH", b.In(() => MeldFixtures.Names(T.playerHands[4].cards)));
        }
        finally
        {
            // The back end is disposed only when the method ends, after this deletion, so a file
            // still in use may raise an IOException; the folder then stays behind and the test
            // result is unaffected.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
