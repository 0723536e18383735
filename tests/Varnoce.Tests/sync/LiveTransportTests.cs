/*
 * Checks how moves travel between the clients and the back end: lost, held back, never sent,
 * stamped with server time, or fetched later and replayed. An own move raises the client's
 * MoveId_S at once, so a lost one shows as a client ahead of the room's stored mId. Faults are
 * injected through the double, with game/drop losing a player's next messages and game/mute
 * keeping moves from reaching a player. Polls and time-outs depend on the app's clock, which
 * Seconds steps forward, so the order and size of those steps matter.
 */
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;
using Varnoce.Tests.rules;

namespace Varnoce.Tests.sync;

[Collection(BackendCollection.Name)]
public class LiveTransportTests
{
    private readonly BackendDouble _double;

    public LiveTransportTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    private static Game T => Game.instance!;

    /// <summary>
    /// A running total of the moves logged by the double, so tests take a baseline and compare
    /// after Settle, when nothing should still be on its way.
    /// </summary>
    private int Sent() => _double.Logged("GameMove2").Count();

    [Fact]
    public void A_lost_own_draw_ends_in_a_wrong_move_snapshot_and_a_rebuild_within_ten_seconds()
    {
        using var live = LiveMoveTests.TwoAtTable(_double);
        var (a, b) = (live.Apps[0], live.Apps[1]);
        // Recording starts once the table is up, so the snapshot of the hand-over is not counted
        // and the first entry is the answer to the poll.
        var snapshots = a.Record("GetFullGameRoomPropsResponse");
        _double.Control("game/drop", new { player = "p1", count = 1 });
        a.In(() => T.GivePlayerCard(0, true));
        Assert.Equal("1", a.In(() => GameNetwork.MoveId_S));
        TableLinks.Settle(_double, live.Apps);
        // RoomValue gives an empty text for a property the room lacks: no move has been stored,
        // while A already counts its lost draw as move 1.
        Assert.Equal("", live.RoomValue("mId"));
        Assert.Equal("0", b.In(() => GameNetwork.MoveId_S));

        // The poll asks from a move id ahead of the room: the room comes back as a snapshot.
        a.Seconds(5.1f);
        a.WaitUntil(() => snapshots.Count == 1, "the snapshot");
        // The wrongMId mark tells this snapshot, sent because A's move id did not fit, from an
        // ordinary one.
        Assert.NotNull(JObject.Parse(snapshots[0])["wrongMId"]);
        a.WaitUntil(() => GameSync.LoadGameCalls > 0, "the rebuild request");
        // Taking the snapshot withdraws the lost draw: A returns from move 1 to 0, where B has
        // been all along.
        Assert.Equal("0", a.In(() => GameNetwork.MoveId_S));
        // The time-out no longer compares the room with the sent move: it refreshes the link too.
        int drops = a.Disconnected;
        // With the 5.1 s above, A's clock is now at least 10.1 s past the draw. The count of
        // losses was saved before this step so that the refresh shows as one more.
        a.Seconds(5f);
        a.WaitUntil(() => a.Disconnected > drops, "the link refreshed after the move time-out");
    }

    [Fact]
    public void A_discard_of_a_card_not_in_the_hand_is_not_sent()
    {
        using var live = LiveMoveTests.TwoAtTable(_double);
        var a = live.Apps[0];
        a.In(() => T.GivePlayerCard(0, true));
        live.WaitInStep("1");
        int before = Sent();
        a.In(() =>
        {
            int seat = 0;
            // The seat goes by reference and therefore needs a variable. The call bypasses the
            // table's own selection of cards, so the check against the hand is what has to stop
            // the ace.
            GameSync.Send_DiscardCard(ref seat, Cards.Parse("AH"), false);
        });
        TableLinks.Settle(_double, live.Apps);
        Assert.Equal(before, Sent());
        Assert.Equal("1", a.In(() => GameNetwork.MoveId_S));
        // The log line shows that the discard was turned down for the missing card; an unchanged
        // count alone would not tell why nothing was sent.
        Assert.Contains(a.App.Log.RecentSnapshot(), l => l.Message.Contains("not in the hand"));
    }

    [Fact]
    public void A_spectator_sends_neither_moves_nor_refresh_requests()
    {
        // All three are connected, but only p1 and p2 get a chair in Open, which leaves p3 as the
        // spectator.
        using var live = LiveTable.Connect(_double, "p1", "p2", "p3");
        live.Open(2, new Dictionary<int, string> { [1] = "p1", [3] = "p2" }, LiveMoveTests.TwoPlayerRound());
        var watcher = live.Apps[2];
        live.HandOver(live.Apps[0], live.Apps[1]);
        // The spectator is handed the table separately and waits only for its name, because
        // HandOver also waits for a joined player and asserts a running game.
        watcher.In(() => GameNetwork.OnTableReady(LiveTable.Name, false));
        watcher.WaitUntil(() => GameNetwork._TableName == LiveTable.Name, "the spectator's snapshot");
        Assert.True(watcher.In(() => GameNetwork.IsSpectator));
        int before = Sent();
        watcher.In(() =>
        {
            GameNetwork.UpdateRoomProps(new OrderedDictionary<string, object?> { ["pa1"] = "0" }, true);
            GameNetwork.Send_RefreshGame();
        });
        TableLinks.Settle(_double, live.Apps);
        Assert.Equal(before, Sent());
        // Moves and refresh requests are logged under different names, so the unchanged move count
        // does not cover the refresh and this second check is needed.
        Assert.Empty(_double.Logged("simplyForward"));
    }

    [Fact]
    public void An_own_move_shows_the_server_time_of_the_move_once_its_echo_is_dropped()
    {
        using var live = LiveMoveTests.TwoAtTable(_double);
        var (a, b) = (live.Apps[0], live.Apps[1]);
        a.In(() => T.GivePlayerCard(0, true));
        live.WaitInStep("1");
        a.In(() =>
        {
            MeldFixtures.Select(T.playerHands[0], "QH");
            T.OnGarbage(0);
        });
        // The local copy carries this device's clock.
        long device = long.Parse(a.In(() => GameSync.PropText(SocketIONetworkManager.RoomProperties["LDT"])));
        // The device's own time had to be read before this wait: once the echo arrives, the
        // server's stamp replaces LDT in A's copy and the difference can no longer be seen.
        live.WaitInStep("2");
        string stamped = live.RoomValue("LDT");
        Assert.NotEqual(device.ToString(), stamped);
        Assert.Equal(stamped, a.In(() => GameSync.PropText(SocketIONetworkManager.RoomProperties["LDT"])));
        Assert.Equal(stamped, b.In(() => GameSync.PropText(SocketIONetworkManager.RoomProperties["LDT"])));
        Assert.Equal(a.In(() => SocketIONetworkManager.ServerTimestamp), b.In(() => SocketIONetworkManager.ServerTimestamp));
    }

    [Fact]
    public void A_move_with_a_null_value_sends_nothing_and_a_move_for_another_seat_waits_behind_an_unanswered_one()
    {
        using var live = LiveMoveTests.TwoAtTable(_double);
        var a = live.Apps[0];
        int before = Sent();
        a.In(() =>
        {
            var delta = new OrderedDictionary<string, object?> { ["Cmd"] = 1, ["mId"] = "1", ["X"] = null };
            bool shown = true;
            a.Manager.GameMove(ref delta, ref shown);
            // Checked within the same In as the call, before the app does anything else: a move
            // that was not sent must not leave a time-out waiting for its answer.
            Assert.False(a.Manager.IsInvoking(nameof(SocketIONetworkManager.GameMoveTimeout)));
        });
        TableLinks.Settle(_double, live.Apps);
        Assert.Equal(before, Sent());

        // An own move lost on the way leaves its time-out pending.
        _double.Control("game/drop", new { player = "p1", count = 1 });
        a.In(() => T.GivePlayerCard(0, true));
        TableLinks.Settle(_double, live.Apps);
        // The pending time-out is what marks the draw as unanswered, and the held-back move below
        // depends on it.
        Assert.True(a.In(() => a.Manager.IsInvoking(nameof(SocketIONetworkManager.GameMoveTimeout))));
        // Read after the lost draw, so it makes no difference whether the double logs a dropped
        // move.
        int afterOwn = Sent();
        a.In(() =>
        {
            // The three stand for a move for another seat, one for the own seat, and the deal.
            // Only the first must wait, so three calls add two sent moves.
            foreach (var (cmd, shown) in new[] { (5, false), (5, true), (0, false) })
            {
                var delta = new OrderedDictionary<string, object?> { ["Cmd"] = cmd, ["mId"] = "9" };
                // C# does not let a foreach variable be passed by reference, hence the copy.
                bool pg = shown;
                a.Manager.GameMove(ref delta, ref pg);
            }
        });
        TableLinks.Settle(_double, live.Apps);
        // The move for another seat is held back; the own seat's and the deal go.
        Assert.Equal(afterOwn + 2, Sent());
    }

    [Fact]
    public void A_player_muted_for_three_moves_fetches_and_replays_them_in_order_half_a_second_apart()
    {
        using var live = LiveMoveTests.TwoAtTable(_double);
        var (a, b) = (live.Apps[0], live.Apps[1]);
        _double.Control("game/mute", new { player = "p2", on = true });
        a.In(() => T.GivePlayerCard(0, true));
        // The waits look at the stored room and not at both clients, since the muted B cannot
        // follow. Each move must be stored before the next, so that B later has 1, 2 and 3 to
        // fetch in order.
        a.WaitUntil(() => live.RoomValue("mId") == "1", "move 1 in the room");
        a.In(() => T.NewRun(true, MeldFixtures.Positions(T.playerHands[0], "3S 4S 5S"), 0, true, false));
        a.WaitUntil(() => live.RoomValue("mId") == "2", "move 2 in the room");
        a.In(() =>
        {
            MeldFixtures.Select(T.playerHands[0], "QH");
            T.OnGarbage(0);
        });
        a.WaitUntil(() => live.RoomValue("mId") == "3", "move 3 in the room");
        _double.Control("game/mute", new { player = "p2", on = false });
        // Lifting the mute does not deliver the missed moves; B stays at 0 until its own poll asks
        // for them.
        Assert.Equal("0", b.In(() => GameNetwork.MoveId_S));

        // B's poll runs 5 s after its last change; the fetched moves follow 0.5 s apart. The
        // answer may come while the clock is stepped, so it is stepped in short chunks: the first
        // move is then seen at most 0.05 s after it was applied.
        for (int i = 0; i < 102 && b.In(() => GameNetwork.MoveId_S) == "0"; i++) b.Seconds(0.05f);
        b.WaitUntil(() => GameNetwork.MoveId_S == "1", "the first replayed move");
        Assert.True(b.In(() => SocketIONetworkManager.IsProcessingMissedGameMoves));
        // Move 1 is 0 to 0.05 s old when seen, so this makes 0.40 to 0.45 s, still short of the
        // 0.5 s gap.
        b.Seconds(0.4f);
        Assert.Equal("1", b.In(() => GameNetwork.MoveId_S));
        // Now 0.55 to 0.60 s after move 1, so the second is in.
        b.Seconds(0.15f);
        Assert.Equal("2", b.In(() => GameNetwork.MoveId_S));
        // Now 0.90 to 0.95 s, just before the third move falls due at 1.0 s.
        b.Seconds(0.35f);
        Assert.Equal("2", b.In(() => GameNetwork.MoveId_S));
        // Now 1.05 to 1.10 s: the third move is in and the replay has ended.
        b.Seconds(0.15f);
        Assert.Equal("3", b.In(() => GameNetwork.MoveId_S));
        Assert.False(b.In(() => SocketIONetworkManager.IsProcessingMissedGameMoves));
        // Seat 0 is the app's own place, so after A's discard it is B's turn, which the draw below
        // needs.
        Assert.Equal(0, b.In(() => T.whichPlayerTurn));

        // A live push after the replay is applied as it comes.
        b.In(() => T.GivePlayerCard(0, true));
        // This also asserts that neither app ever loaded its table: B caught up by replaying the
        // moves, not by a rebuild.
        live.WaitInStep("4");
    }
}
