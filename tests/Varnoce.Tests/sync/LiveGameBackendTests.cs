/*
 * Plays two-seat games between client apps and a back-end double, covering the deal, refused
 * writes, nudges, absent players, watchers, failed loads and pausing. GameRoomApps seats p1 in
 * chair 1 and p3 in chair 3; a test acts inside an app, waits for a visible result, then settles
 * the links before checking that something did not happen. Room reads a client's own copy of a
 * property while g.Prop reads the back end's, so comparing them shows whether a client was brought
 * back in line. The constructor resets the shared double, and time in an app moves when a test
 * calls Seconds.
 */
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;

namespace Varnoce.Tests.sync;

[Collection(BackendCollection.Name)]
public class LiveGameBackendTests
{
    private readonly BackendDouble _double;

    public LiveGameBackendTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    /// <summary>
    /// Reads the property as this app holds it, which may be behind or ahead of the room; a
    /// property not yet set reads as an empty string.
    /// </summary>
    private static string Room(LinkApp app, string key) => Varnoce.Tests.multiplayer.LiveRoundTests.Room(app, key);

    /// <summary>
    /// Reads the log afresh at each call, so a wait that calls it again sees new refusals. The
    /// logged payload is itself JSON text and has to be parsed before its reason and mark can be
    /// read.
    /// </summary>
    private IEnumerable<JObject> Refusals() => _double.Logged("move refused").Select(e => JObject.Parse((string)e["payload"]!));

    private static void Ask(LinkApp app) => app.In(GameSync.FetchAndSend_FindWhichPlayerFirst);

    [Fact]
    public void Both_ask_one_deal_lands_and_both_hold_the_cards_the_server_dealt()
    {
        using var g = new GameRoomApps(_double);
        var a = g[1];
        var b = g[3];
        Ask(a);
        Ask(b);
        g.WaitAll(() => Room(a, "Cmd") == "0" && Room(b, "Cmd") == "0", "the deal in both rooms");
        // The slower client's deal may still be on its way when both rooms show the first one;
        // settling lets its outcome reach the log before the counts are checked.
        g.Settle();

        var state = g.State;
        Assert.Equal(1, (int)state["moves"]!);
        foreach (var key in new[] { "PH1", "PH3", "D", "G", "Pt", "PNT", "DId", "Cnt" })
        {
            Assert.Equal(g.Prop(key), Room(a, key));
            Assert.Equal(g.Prop(key), Room(b, key));
        }
        // Chair 1 gets 11 cards, while chair 0 stays empty because only chairs 1 and 3 are taken.
        Assert.Equal(11, GameSync.Decode_ToList(g.Prop("PH1")).Count);
        Assert.Equal("", g.Prop("PH0"));
        Assert.Equal(("1", "1"), (g.Prop("Ding1"), g.Prop("Ding3")));
        // The first player holds the highest draw card, and the dealer sits before him.
        Assert.Equal(g.Prop("PNT") == "1" ? "3" : "1", g.Prop("DId"));
        foreach (var app in new[] { a, b })
            app.In(() =>
            {
                Assert.Equal(108, GameSync._DealingDeck.Count);
                Assert.Equal(GameSync.EncodeCards(GameSync._DealingDeck), g.Prop("Cnt").Split(',')[0]);
                // Each seat's one draw card, still in its list or shown in its slot.
                var t = Game.instance!;
                // The card moves from the seat's list to slot 5 + seat when it is shown. Joining
                // both places and demanding a single card makes the check independent of how far
                // the display has come, and also catches a card held in both.
                CardInfo Drawn(int seat)
                {
                    var shown = t.playerHands[5 + seat].cards.Select(c => c.ToCardInfo());
                    return Assert.Single(t.FWPF_PlayersCards[seat].Concat(shown));
                }
                // PNT is a chair number, while the draw lists follow the viewer. With PNT 3, b's
                // view gives 0 and its own card must be the higher; on a the other seat, 1, must
                // hold it.
                int own = GameSync.ViewId(int.Parse(g.Prop("PNT"))) == 0 ? 0 : 1;
                Assert.True(Drawn(own).number > Drawn(1 - own).number);
            });
        // Whoever lost the race sent nothing or was refused without a change.
        Assert.All(Refusals(), r => Assert.Contains((string?)r["mark"], new[] { "wrongCards", "wrongMId" }));
    }

    /// <summary>b's link is slow: a's deal lands in the room and has not reached b yet.</summary>
    private (LinkApp A, LinkApp B) DealtWhileTheOtherLinkIsHeld(GameRoomApps g)
    {
        // The hold keeps pushes from b, but what b sends still gets through. Callers have to lift
        // it before they expect b to see the room's deal.
        _double.Control("game/hold", new { player = GameRoomApps.Id(3), on = true });
        Ask(g[1]);
        // Waits on the back end's property, because b's own copy cannot change while its link is
        // held.
        g[1].WaitUntil(() => g.Prop("Cmd") == "0", "the first deal in the room");
        return (g[1], g[3]);
    }

    [Fact]
    public void The_deal_sent_again_by_a_client_that_has_not_seen_it_yet_is_dropped_without_a_rebuild()
    {
        using var g = new GameRoomApps(_double);
        var (_, b) = DealtWhileTheOtherLinkIsHeld(g);
        // Counted before b sends, so that a rebuild caused by the repeated deal would show as a
        // difference.
        int rebuilds = b.In(() => GameSync.LoadGameCalls);
        Ask(b);
        // The hold is lifted only after b's copy is logged. Lifted earlier, it could let the first
        // deal reach b before b had sent its own.
        g.WaitAll(() => _double.Logged("deal sent again").Any(), "b's copy of the deal");
        _double.Control("game/hold", new { player = GameRoomApps.Id(3), on = false });
        g.WaitAll(() => Room(b, "Cmd") == "0", "the deal in b's room");
        g.Settle();

        Assert.Equal(GameRoomApps.Id(3), (string?)_double.Logged("deal sent again").Single()["player"]);
        Assert.Empty(Refusals());
        // The repeated deal is neither refused nor counted, so the room stays at one move.
        Assert.Equal(1, (int)g.State["moves"]!);
        // b holds the deal it sent, which is the room's, and was never rebuilt.
        Assert.Equal(rebuilds, b.In(() => GameSync.LoadGameCalls));
        foreach (var key in new[] { "mId", "PH1", "PH3", "D", "G", "Pt", "PNT", "DId" }) Assert.Equal(g.Prop(key), Room(b, key));
        Assert.Equal(g.Prop("Cnt").Split(',')[0], b.In(() => GameSync.EncodeCards(GameSync._DealingDeck)));
    }

    [Theory]
    // The served cards, but b booked the last round otherwise: its copy carries another total for side 0.
    [InlineData(false)]
    // Cards the server never dealt.
    [InlineData(true)]
    public void Another_deal_under_the_deals_move_id_is_refused_and_its_sender_rebuilt_to_the_room(bool forged)
    {
        using var g = new GameRoomApps(_double);
        var (_, b) = DealtWhileTheOtherLinkIsHeld(g);
        int rebuilds = b.In(() => GameSync.LoadGameCalls);
        // b's own room copy is still empty: its deal goes out under the deal's move id.
        if (forged)
            b.In(() =>
            {
                // Sends a handmade deal directly, without asking for the served cards. The scores,
                // hands and draws are locals because the call takes them by reference.
                string s0 = "0", s1 = "0";
                var hands = new List<string> { "", "0;12;0|0;12;1|", "", "1;3;0|" };
                var draws = new List<List<CardInfo>>();
                GameCommands.Send_FindWhichPlayer1st(3, 1, ref s0, ref s1, ref hands, "", "2;2;0|", "", "", "0", "mine", ref draws);
            });
        else
        {
            // The side is translated to b's view first, so it is the room's side 0 whose score
            // differs. The cards remain the served ones, which shows that equal cards alone do not
            // make a deal count as sent again.
            b.In(() => Game.instance!.runSides[GameSync.ViewSideOfServerSide(0)].lastRoundScore = 100);
            Ask(b);
        }
        g.WaitAll(() => Refusals().Any(), "the refusal");
        _double.Control("game/hold", new { player = GameRoomApps.Id(3), on = false });
        g.WaitAll(() => b.In(() => GameSync.LoadGameCalls) > rebuilds, "b's rebuild");
        g.Settle();
        // The same handmade cards are marked wrongCards in a room without a deal; here the deal's
        // move id is already taken, and both cases are marked wrongMId.
        Assert.Equal("wrongMId", (string?)Refusals().Single()["mark"]);
        Assert.Empty(_double.Logged("deal sent again"));
        Assert.Equal(1, (int)g.State["moves"]!);
        // LRS0 is among the keys because b had booked 100 there: equality shows that the rebuild
        // replaced b's own figure with the room's.
        foreach (var key in new[] { "mId", "PH1", "PH3", "LRS0" }) Assert.Equal(g.Prop(key), Room(b, key));
    }

    [Fact]
    public void A_deal_the_server_did_not_serve_is_refused_and_its_sender_gets_the_room_back()
    {
        using var g = new GameRoomApps(_double);
        var a = g[1];
        a.In(() =>
        {
            string s0 = "0", s1 = "0";
            var hands = new List<string> { "", "0;12;0|0;12;1|", "", "1;3;0|" };
            var draws = new List<List<CardInfo>>();
            GameCommands.Send_FindWhichPlayer1st(3, 1, ref s0, ref s1, ref hands, "", "2;2;0|", "", "", "0", "mine", ref draws);
        });
        a.WaitUntil(() => Refusals().Any(), "the refusal");
        g.Settle();
        Assert.Equal(("a deal the server never dealt", "wrongCards"), ((string?)Refusals().Single()["reason"], (string?)Refusals().Single()["mark"]));
        Assert.Equal(0, (int)g.State["moves"]!);
        // A sender shows its deal before the answer comes, so the empty values mean that the
        // refused deal was taken back from a's own copy.
        Assert.Equal("", Room(a, "Cmd"));
        Assert.Equal("", Room(a, "PH1"));

        // The round's real deal, once served and sent, lands; a second one is refused.
        Ask(a);
        a.WaitUntil(() => g.Prop("Cmd") == "0", "the served deal");
        var b = g[3];
        // The deal has to reach b before the next step, which builds its second deal from b's own
        // copy of the room.
        g.Settle();
        string ph3 = g.Prop("PH3");
        b.In(() =>
        {
            string s0 = "0", s1 = "0";
            // Both chairs get chair 1's hand, so this deal would change PH3 if it were accepted;
            // the unchanged PH3 below is the proof that it was not.
            var hands = new List<string> { "", Room(b, "PH1"), "", Room(b, "PH1") };
            var draws = new List<List<CardInfo>>();
            GameCommands.Send_FindWhichPlayer1st(1, 3, ref s0, ref s1, ref hands, Room(b, "Pt"), Room(b, "G"), Room(b, "D"), Room(b, "Cnt"), "0", "again", ref draws);
        });
        // The count is 2 because a's refusal from the first half of the test is still in the log.
        b.WaitUntil(() => Refusals().Count() == 2, "the second refusal");
        g.Settle();
        Assert.Equal(1, (int)g.State["moves"]!);
        Assert.Equal("the round is dealt already", (string?)Refusals().Last()["reason"]);
        Assert.Equal(ph3, Room(b, "PH3"));
    }

    [Fact]
    public async Task The_deal_is_served_only_through_the_tunnel_to_a_player_seated_at_that_game()
    {
        using var g = new GameRoomApps(_double);
        using var http = new HttpClient();
        var res = await http.GetAsync($"{_double.ApiBase}game/cards/{g.GameId}/0/2/1/4");
        // A plain HTTP request, outside any client's link, gets 403 both as its status and as the
        // error code in the body.
        Assert.Equal(403, (int)res.StatusCode);
        Assert.Equal(403, (int)JObject.Parse(await res.Content.ReadAsStringAsync())["error"]!["code"]!);

        using var stranger = new LinkApp(_double, device: "device-p9");
        stranger.ConnectFromStart("p9");
        string? body = null;
        // The stranger is logged in and uses the link, so the seat at this game is what it lacks.
        // The answer comes through a callback, and body stays null until then.
        stranger.In(() => APICallSocketIO.GET(CONSTS.serverLink2 + $"game/cards/{g.GameId}/0/2/1/4", null, r => body = r.text, true));
        stranger.WaitUntil(() => body is not null, "the stranger's answer");
        Assert.Equal(403, (int)JObject.Parse(body!)["error"]!["code"]!);
        Assert.Equal("", g.Prop("Cmd"));
    }

    [Fact]
    public void A_403_asks_again_and_other_failures_are_asked_again_by_the_master_with_doubling_pauses()
    {
        using var g = new GameRoomApps(_double);
        var a = g[1];
        var b = g[3];
        // Each failure is the named player's own: no other request (the other client's, or a late one
        // of an earlier test on a busy machine) can take it and leave the master's retry a success.
        _double.Control("game/dealError", new { code = 403, count = 1, player = "p1" });
        Ask(a);
        a.WaitUntil(() => Game.instance!.isAskingForDeal, "the routine restarted as the deal's requester");
        // The restarted request would ask again after its pause; the failures below are asked by hand.
        a.In(() => Game.instance!.FindWhichPlayerFirst_Stop());

        // Both requests answer 500: the master (chair 1) asks again after 2 s, then after 4 s.
        _double.Control("game/dealError", new { code = 500, count = 2, player = "p1" });
        _double.Control("game/dealError", new { code = 500, count = 1, player = "p3" });
        Ask(a);
        Ask(b);
        bool Retrying(LinkApp app) => app.In(() => GameSync.Instance!.IsInvoking(nameof(GameSync.RetryDeal)));
        g.WaitAll(() => Retrying(a) && Retrying(b), "both retries armed");
        // DealRetryPause holds the pause for the next failure, not the one running: it reads 4
        // while the 2-s retry is armed, and 8 once the 4-s retry is.
        Assert.Equal(4f, a.In(() => GameSync.DealRetryPause));
        a.Seconds(2.05f);
        // b's clock has to move too, or its armed retry would still be pending below. Once fired
        // it is not armed again and no deal appears, since b is not the master.
        b.Seconds(2.05f);
        a.WaitUntil(() => a.In(() => GameSync.DealRetryPause) == 8f, "the master's second failure");
        Assert.False(Retrying(b));
        Assert.Equal("", g.Prop("Cmd"));
        // The master's 4-s pause ends, and with both of its failures used up the request succeeds.
        a.Seconds(4.05f);
        g.WaitAll(() => Room(a, "Cmd") == "0" && Room(b, "Cmd") == "0", "the deal after the retries");
        Assert.Equal(1, (int)g.State["moves"]!);
    }

    [Fact]
    public void A_draw_while_a_chair_deals_is_refused_and_the_mark_of_a_player_gone_is_cleared()
    {
        using var g = new GameRoomApps(_double);
        var a = g[1];
        var b = g[3];
        Ask(a);
        g.WaitAll(() => Room(a, "Cmd") == "0" && Room(b, "Cmd") == "0", "the deal");
        // A's deal is complete on screen; B's player is gone before his deal ended.
        a.In(() => Game.instance!.cardsInPlay = Game.instance.cardsToGameStart + 1);
        b.Dispose();
        // A disposed app is also taken out of the set, so that later waits and settling do not
        // touch it.
        g.Apps.Remove(3);
        a.In(() => a.Manager.GetGameRoomPlayers(GameRoomApps.Table));
        // An empty list would also lack p3, so the count makes sure that a real list of players
        // has arrived.
        a.WaitUntil(() => !SocketIONetworkManager.GameRoomPlayers.Contains("p3") && SocketIONetworkManager.GameRoomPlayers.Count > 0, "B gone");
        // A reports the end of its own deal, and this also clears the mark of chair 3, whose
        // player is no longer in the room.
        a.In(() => GameSync.Send_FinishedDealing(0, false));
        a.WaitUntil(() => Room(a, "Ding1") == "0" && Room(a, "Ding3") == "0", "both marks cleared");
        Assert.Equal(("0", "0"), (g.Prop("Ding1"), g.Prop("Ding3")));
        Assert.True(a.In(() => GameSync._AllFinishedDealing));
        // The complete local deal armed the 20-s fallback.
        Assert.True(a.In(() => GameSync.Instance!.IsInvoking(nameof(GameSync.Send_FinishedDealingAll))));
    }

    [Fact]
    public void A_nudge_reaches_the_nudged_player_once_and_forged_or_outside_nudges_are_dropped()
    {
        using var g = new GameRoomApps(_double);
        var a = g[1];
        var b = g[3];
        // The argument is a seat in a's view: seat 1 is chair 3, where p3 sits. The bubble names
        // the sender, so both clients show p1.
        a.In(() => GameSync.Send_AlarmPlayer(1));
        b.WaitUntil(() => InGameChat.AlarmBubbles.Count > 0, "the nudge");
        Assert.Equal(new[] { "p1" }, b.In(() => InGameChat.AlarmBubbles.ToList()));
        Assert.Equal(new[] { "p1" }, a.In(() => InGameChat.AlarmBubbles.ToList()));
        Assert.True(a.In(() => GameSync.SentAlarm[1]));
        // The sender's own flag for that seat is still set right after the nudge and is released
        // once 5 s have passed.
        a.Seconds(5.05f);
        Assert.False(a.In(() => GameSync.SentAlarm[1]));

        using var outsider = new LinkApp(_double, device: "device-p9");
        outsider.ConnectFromStart("p9");
        // The first of three refusals: p9 gives its own name but has no place at this table.
        outsider.In(() => outsider.Manager.simplyForward("p3", "gameAlarm", "p9"));
        // Moves the back end's clock more than a second past the first nudge, so that the limit of
        // one per second does not swallow the valid one below.
        _double.Control("clock", new { addMs = 1100 });
        a.In(() =>
        {
            // Three nudges in one frame: the first names p9 although p1 sends it and is refused,
            // the second passes, and the third falls within the same second and is refused. With
            // the outsider's that makes three refusals and one new bubble.
            a.Manager.simplyForward("p3", "gameAlarm", "p9");
            a.Manager.simplyForward("p3", "gameAlarm", "p1");
            a.Manager.simplyForward("p3", "gameAlarm", "p1");
        });
        b.WaitUntil(() => _double.Logged("simplyForward refused").Count() >= 3, "the refusals");
        g.Settle();
        // One more within the second from the same sender is dropped: one nudge arrives.
        Assert.Equal(new[] { "p1", "p1" }, b.In(() => InGameChat.AlarmBubbles.ToList()));
        Assert.Equal(3, _double.Logged("simplyForward refused").Count());
    }

    [Fact]
    public void The_master_plays_an_absent_seat_and_its_owner_back_resets_the_count()
    {
        using var g = new GameRoomApps(_double);
        var a = g[1];
        var b = g[3];
        // A's app is torn down without a goodbye; B, now alone, becomes the master.
        a.Dispose();
        g.Apps.Remove(1);
        // The player list is asked for again so that b learns a is gone, which is what makes b the
        // master.
        b.In(() => b.Manager.GetGameRoomPlayers(GameRoomApps.Table));
        b.WaitUntil(() => SocketIONetworkManager.IsMasterClient, "B the master");
        // Three turns were played for A's seat since.
        _double.Control("game/props", new { table = GameRoomApps.Table, props = new { pcc1 = "3" } });
        b.In(() =>
        {
            // _PlayerStatus is indexed by chair, while whichPlayerTurn and IsShouldControlPlayer
            // below take seats in b's view, where 0 is b itself and 1 is the absent p1.
            Assert.Equal(GameNetwork.PlayerStatus.Away, GameNetwork._PlayerStatus[1]);
            Assert.Equal(GameNetwork.PlayerStatus.Playing, GameNetwork._PlayerStatus[3]);
            Game.instance!.whichPlayerTurn = 1;
            Assert.True(GameSync.IsShouldControlPlayer(1));
            Assert.False(GameSync.IsShouldControlPlayer(0));
            GameSync.CheckAndControlPlayer();
            // The last recorded call shows that the check started the automatic play for seat 1.
            Assert.Equal("AIStart(1)", Game.RoundCalls[^1]);
            // The count grows only in the seat's own moves, never by a bare write.
            GameNetwork.UpdateRoomProps(new OrderedDictionary<string, object?> { ["pcc1"] = "12" }, false);
        });
        b.WaitUntil(() => Refusals().Any(), "the bare count refused");
        Assert.Equal("3", g.Prop("pcc1"));

        // A comes back in a new app: its snapshot seats it and its return resets the count.
        var back = g.Start(1, 2, 1);
        g.Apps[1] = back;
        back.WaitUntil(() => g.Prop("pcc1") == "0", "the count reset");
        Assert.Equal(1, back.In(() => GameNetwork._PlayerRealIdx));
        Assert.False(back.In(() => GameNetwork.IsSpectator));
    }

    [Fact]
    public void A_watcher_sees_chair_one_is_listed_and_writes_nothing_even_after_five_failed_loads()
    {
        using var g = new GameRoomApps(_double);
        var a = g[1];
        // p5 takes no chair and looks through chair 1, which is why the real index is 1 and the
        // observed player is p1 although this client is a spectator.
        using var c = g.Start(0, 2, 1, id: "p5");
        c.In(() =>
        {
            Assert.True(GameNetwork.IsSpectator);
            Assert.True(Game.IsSpectator);
            Assert.Equal(1, GameNetwork._PlayerRealIdx);
            Assert.Equal("p1", GameNetwork.Observed_PlayerId);
            // Five failures from a seated player would mark the game corrupted. These and the two
            // calls after them are attempts to write that a spectator must not send.
            for (int i = 0; i < 5; i++) GameSync.Instance!.OnUnableToLoadGame();
            GameSync.Send_FinishedDealing(0, false);
            GameNetwork.Save_PlayerLeft(1);
        });
        a.In(() => a.Manager.GetGameRoomPlayers(GameRoomApps.Table));
        a.WaitUntil(() => GameNetwork.Spectators.Contains("p5"), "C listed");
        TableLinks.Settle(_double, a, c);
        Assert.Equal(new[] { "p5" }, a.In(() => GameNetwork.Spectators.ToList()));
        // Checks the log for moves sent by p5 and not just the room's values, since a refused
        // write would leave the room unchanged too.
        Assert.DoesNotContain(_double.Log().OfType<JObject>(), e => (string?)e["name"] == "GameMove2" && (string?)e["player"] == "p5");
        Assert.NotEqual("3", g.Prop("gameState"));
    }

    [Fact]
    public void Five_failed_loads_in_a_row_mark_the_game_corrupted_for_everyone()
    {
        using var g = new GameRoomApps(_double);
        var a = g[1];
        // The room has no deal yet, and that decides the outcome: here the mark is accepted and
        // ends the game, whereas in a dealt, sound room it is refused.
        for (int i = 0; i < 5; i++) a.In(() => GameSync.Instance!.OnUnableToLoadGame());
        g.WaitAll(() => Room(g[3], "gameState") == "3", "the corrupted game on B");
        Assert.Equal("3", g.Prop("gameState"));
        Assert.True((bool)g.State["ended"]!);
    }

    [Fact]
    public void Five_failed_loads_of_a_dealt_game_the_server_vouches_for_rebuild_that_client_and_the_game_goes_on()
    {
        using var g = new GameRoomApps(_double);
        var (a, b) = (g[1], g[3]);
        Ask(a);
        g.WaitAll(() => Room(a, "Cmd") == "0" && Room(b, "Cmd") == "0", "the deal");
        g.Settle();
        // Recording starts before the failures, so the snapshot asked for by the fifth one cannot
        // be missed.
        var snapshots = a.Record("GetFullGameRoomPropsResponse");
        for (int i = 0; i < 5; i++) a.In(() => GameSync.Instance!.OnUnableToLoadGame());
        a.WaitUntil(() => snapshots.Count > 0, "the room to rebuild from");
        // The mark travels on the client's link, the settling marker is asked for over the control
        // API: a busy back end can read the mark after it pushed the marker, so the wait is for the refusal itself.
        g.WaitAll(() => Refusals().Any(r => (string?)r["reason"] == "gameState 3 of a sound room"), "the corrupted mark refused");
        g.Settle();
        Assert.Equal("1", g.Prop("gameState"));
        Assert.False((bool)g.State["ended"]!);
        // B still reads 1, so the refused mark did not reach the other client either.
        Assert.Equal("1", Room(b, "gameState"));
    }

    [Fact]
    public void A_client_killed_mid_round_comes_back_and_rebuilds_its_table_to_the_room()
    {
        using var g = new GameRoomApps(_double);
        Ask(g[1]);
        g.WaitAll(() => Room(g[1], "Cmd") == "0" && Room(g[3], "Cmd") == "0", "the deal");
        g[1].Dispose();
        g.Apps.Remove(1);
        var back = g.Start(1, 2, 1);
        g.Apps[1] = back;
        // Both conditions are needed: the count shows that a rebuild has begun, the flag that none
        // is still running.
        back.WaitUntil(() => GameSync.LoadGameCalls > 0 && !GameSync.IsInLoadGame, "the rebuild");
        back.In(() =>
        {
            Assert.True(GameSync.IsSynced);
            // In a's view its own hand is seat 0 and chair 3 is seat 1, hence PH1 against index 0
            // and PH3 against index 1.
            Assert.Equal(g.Prop("PH1"), GameSync.EncodeCards(Game.instance!.playerHands[0].cards));
            Assert.Equal(g.Prop("PH3"), GameSync.EncodeCards(Game.instance.playerHands[1].cards));
            // Cards in play and cards left in the deck must add up to the full 108, so a card lost
            // or doubled by the rebuild would show.
            Assert.Equal(108, Game.instance.cardsInPlay + Game.instance.cardDeck.Count);
            Assert.False(GameSync.Instance!.IsInvoking(nameof(GameSync.OnUnableToLoadGame)));
        });
    }

    /// <summary>A dealt round with A's table rebuilt to the room, A's turn 30 s old.</summary>
    private static void DealtAndInStep(GameRoomApps g, LinkApp a)
    {
        Ask(a);
        g.WaitAll(() => Room(a, "Cmd") == "0" && Room(g[3], "Cmd") == "0", "the deal");
        a.In(() =>
        {
            // Rebuilds directly from the room instead of waiting for the deal to play out on the
            // table; IsSynced is checked in the same call and so must hold as soon as LoadGame
            // returns.
            GameSync.LoadGame();
            Assert.True(GameSync.IsSynced);
        });
    }

    [Fact]
    public void Minimised_and_restored_the_table_resumes_its_clock_from_the_room()
    {
        using var g = new GameRoomApps(_double);
        var a = g[1];
        DealtAndInStep(g, a);
        // The model table has no screen: it gets the screen's connecting marker.
        a.In(() =>
        {
            var root = Game.instance!.gameObject;
            root.AddComponent<Mngr_GameUI>();
            root.FindOrCreate(Mngr_GameUI.Paths.Connecting).SetActive(false);
        });
        a.App.Pause(true);
        // The seat in the room is given up at once on pausing, while the socket closes a little
        // later and has to be waited for.
        Assert.False(a.In(() => GameSync.playerIsJoinedInGameRoom));
        a.WaitUntil(() => !SocketIONetworkManager.GetIsConnected(), "the socket closed");
        a.App.Pause(false);
        a.In(() =>
        {
            Assert.True(GameNetwork.IsAppFromBackground);
            Assert.True(Mngr_GameUI.ConnectingShown);
            Assert.True(GameNetwork.Instance!.IsInvoking(nameof(GameNetwork.HideLoadingPopup)));
        });
        // Taken after the return, so the comparison below covers the reconnection alone and not
        // the rebuild made while preparing the table.
        int rebuilds = a.In(() => GameSync.LoadGameCalls);
        // The socket opens again 0.5 s after the return, behind the link's 1-s start delay.
        a.Seconds(0.6f);
        a.Seconds(1.05f);
        a.WaitUntil(() => !GameNetwork.IsAppFromBackground, "back in the room");
        a.In(() =>
        {
            // Dealt, in step and far from the own time-out: the clock resumes, with no rebuild.
            Assert.Equal(rebuilds, GameSync.LoadGameCalls);
            Assert.True(GameSync.IsSynced);
            Assert.False(Mngr_GameUI.ConnectingShown);
            Assert.False(GameNetwork.Instance!.IsInvoking(nameof(GameNetwork.HideLoadingPopup)));
            // The turn was 30 s old in the room, so a clock restarted from zero would fall below
            // this range.
            Assert.InRange(Game.instance!.timer, 30f, 45f);
            Assert.True(GameSync.playerIsJoinedInGameRoom);
        });
    }

    [Fact]
    public void Restored_without_a_connection_for_eleven_seconds_the_player_is_logged_out_and_the_app_stays_open()
    {
        using var g = new GameRoomApps(_double);
        var a = g[1];
        DealtAndInStep(g, a);
        a.App.Pause(true);
        a.WaitUntil(() => !SocketIONetworkManager.GetIsConnected(), "the socket closed");
        // Connections are refused before the app returns; otherwise it could reconnect and the
        // log-out would not be reached.
        _double.Control("refuse", new { on = true });
        a.App.Pause(false);
        a.Seconds(10.05f);
        // Just past 10 s the flag that keeps the app open is set, and within the next second the
        // log-out itself is done. HasQuit then shows that the app did not close with it.
        Assert.True(a.In(() => pf_LoginCtrl.DoForceLogoutKeepAppOpen));
        a.Seconds(1f);
        _double.Control("refuse", new { on = false });
        Assert.False(a.IsLoggedIn);
        Assert.False(a.App.HasQuit);
    }

    [Fact]
    public void No_leave_record_is_written_while_anybody_deals_and_one_player_in_two_chairs_corrupts_the_game()
    {
        // The first game lives in its own block so that its apps are gone before the double is
        // reset for the second half.
        using (var g = new GameRoomApps(_double))
        {
            var a = g[1];
            Ask(a);
            g.WaitAll(() => Room(a, "Cmd") == "0" && Room(g[3], "Cmd") == "0", "the deal");
            // The marks of the deal are still "1": the exit writes nothing.
            a.In(() => GameNetwork.Save_PlayerLeft(1));
            // Settling gives a wrongly sent leave record time to arrive, so an empty l1 means that
            // none was written.
            g.Settle();
            Assert.Equal("", g.Prop("l1"));
            Assert.Equal("1", g.Prop("gameState"));
        }

        _double.Reset();
        var seat = new { id = "p1", bot = false, address = "h1", name = "n" };
        // The same seat object is put in chairs 1 and 3, so p1 sits twice at a table opened for
        // two.
        _double.Control("game/open", new { table = "t_twice", values = new { gameRule = "1", numberOfPlayers = "2" }, seats = new Dictionary<string, object> { ["1"] = seat, ["3"] = seat } });
        using var app = new LinkApp(_double, device: "device-p1");
        app.ConnectFromStart("p1");
        app.In(() =>
        {
            // The table model has to exist before the join, because the room's answer is handled
            // against it.
            Game.CreateModel();
            app.Manager.JoinRoom("t_twice");
        });
        // Reads the state from the back end, so the wait ends when the mark set by the joining
        // client has been accepted there.
        app.WaitUntil(() => (string?)_double.Control("game/state", new { table = "t_twice" })["props"]?["gameState"] == "3", "the corrupted game");
        Assert.True((bool)_double.Control("game/state", new { table = "t_twice" })["ended"]!);
        Assert.True(app.In(GameNetwork.MyGameHasDuplicatePlayers));
    }
}
