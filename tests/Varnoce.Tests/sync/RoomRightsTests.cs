/*
 * Sends hand-made writes to the back end double and checks which of them a game room takes. Most
 * tests open a table with a prepared round, bring the clients in with HandOver, start recording
 * pushes or snapshots, and then emit a write through Send. A refused write must leave the room's
 * properties as they were and log one refusal, and for some kinds the sender gets a snapshot
 * marked with the reason. An accepted one must be stored and pushed to the room. The last tests
 * cover address hashes, a change of master and the opening write.
 */
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;

namespace Varnoce.Tests.sync;

/// <summary>The back end decides which writes a game room takes; a refused one changes nothing and its sender gets the room to rebuild from.</summary>
[Collection(BackendCollection.Name)]
public class RoomRightsTests
{
    private readonly BackendDouble _double;

    public RoomRightsTests(BackendFixture fixture)
    {
        // The double outlives a test through the collection fixture, so its rooms and log are
        // cleared before each case.
        _double = fixture.Double;
        _double.Reset();
    }

    private static string L(string names) => LiveMoveTests.L(names);

    /// <summary>A two-player Italian round whose hands, piles and pots hold the whole deck once, chair 1 in turn.</summary>
    private static Dictionary<string, object> WholeDeckRound()
    {
        // Two packs of 52 and four jokers make 108 cards. They are dealt out in order with no
        // overlap: 11 and 11 to the hands, 1 to the discard pile, 22 to the pots and the remaining
        // 63 to the draw pile.
        var deck = new List<string>();
        for (int d = 0; d < 2; d++)
            for (int s = 0; s < 4; s++)
                for (int n = 0; n < 13; n++) deck.Add($"{s};{n};{d}|");
        // Jokers share colour 4 and number 0, so the deck number, 0 to 3 here, is what tells them
        // apart.
        for (int d = 0; d < 4; d++) deck.Add($"4;0;{d}|");
        string Take(int from, int count) => string.Concat(deck.Skip(from).Take(count));
        var round = (Dictionary<string, object>)LiveMoveTests.TwoPlayerRound();
        round["PH1"] = Take(0, 11);
        round["PH3"] = Take(11, 11);
        round["G"] = Take(22, 1);
        round["Pt"] = Take(23, 22);
        round["D"] = Take(45, deck.Count - 45);
        return round;
    }

    /// <summary>A draw for the chair in turn with the next move id, as a client writes it.</summary>
    private static Dictionary<string, object> Draw(int chair, int moveId, int inTurn, string hand = "3S 4S 5S 6S KS QH 7S") => new()
    {
        ["Cmd"] = 1,
        ["Cnt"] = chair + ",0;5;0",
        ["PH" + chair] = L(hand),
        ["CD"] = "1",
        ["D"] = L("8H 9H TH JH QD KD AD 3C 4C"),
        ["mId"] = moveId.ToString(),
        ["gameState"] = "1",
        ["PNT"] = inTurn,
        ["oldPlayerInTurn"] = inTurn.ToString(),
    };

    /// <summary>
    /// Emits the message straight on the app's socket, past the client's own game logic, so that a
    /// test can send writes a client would not make. The table, game and player ids are set after
    /// the delta and replace any such key in it; the player id is that of the sending app.
    /// </summary>
    private static void Send(LinkApp app, IDictionary<string, object> delta, string gameId)
    {
        var payload = new JObject { ["SetLDT"] = false };
        foreach (var (k, v) in delta) payload[k] = JToken.FromObject(v);
        payload["tableNameServer"] = LiveTable.Name;
        payload["gameId"] = gameId;
        payload["playerId"] = app.In(() => PlayerManager.PlayerId);
        app.In(() => app.Client.Emit("GameMove2", payload));
    }

    /// <summary>
    /// The names select the arms of the switch in the test below. "bad value" has no arm of its own
    /// and falls to the last one, which writes the key xyz.
    /// </summary>
    public static TheoryData<string> Refused => new()
    {
        "out of turn", "another chair's hand", "stale move id", "another's leave", "stray game score", "spectator", "bad value",
        "a draw that passes the turn", "a round end in a draw", "a round end into a later round", "a corrupted mark of a sound room",
        "a count outside a move", "a leave naming the leaver's own team",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_write_the_sender_has_no_right_to_is_refused_and_changes_nothing(string kind)
    {
        using var live = LiveTable.Connect(_double, "p1", "p2", "p3");
        var (a, b, spectator) = (live.Apps[0], live.Apps[1], live.Apps[2]);
        // The corrupted mark is tried on a round holding each card of the deck once, so the room's
        // own cards give no ground for the mark.
        live.Open(2, new Dictionary<int, string> { [1] = "p1", [3] = "p2" }, kind == "a corrupted mark of a sound room" ? WholeDeckRound() : LiveMoveTests.TwoPlayerRound());
        live.HandOver(a, b);
        spectator.In(() => spectator.Manager.JoinRoom(LiveTable.Name));
        // Recording starts after the clients have come in, so the snapshots they got on joining
        // are not counted.
        var snapshots = a.Record("GetFullGameRoomPropsResponse");
        var before = live.Room()["props"]!.ToString();
        // Each arm gives the sender, its write and the key expected in the snapshot sent back.
        // Null means that the refusal is logged and no snapshot follows. Most arms start from a
        // sound draw, for chair 1 with move id 1, and spoil one thing, such as id 5 or a PNT of 3,
        // so that the refusal can be laid to that change.
        var (sender, delta, mark) = kind switch
        {
            "out of turn" => (b, Draw(3, 1, 1, "2D 9C 4H 8D 7S"), "wrongPNT"),
            "another chair's hand" => (a, new Dictionary<string, object>(Draw(1, 1, 1)) { ["PH3"] = "" }, "wrongPNT"),
            "stale move id" => (a, Draw(1, 5, 1), "wrongMId"),
            "another's leave" => (a, new Dictionary<string, object> { ["l3"] = "1" }, null),
            "stray game score" => (a, new Dictionary<string, object> { ["SetGameScore"] = "1", ["gameState"] = "2", ["WonTeamId"] = "1" }, null),
            "spectator" => (spectator, new Dictionary<string, object> { ["pa1"] = "0" }, null),
            "a draw that passes the turn" => (a, new Dictionary<string, object>(Draw(1, 1, 1)) { ["PNT"] = 3 }, "wrongPNT"),
            "a round end in a draw" => (a, new Dictionary<string, object>(Draw(1, 1, 1)) { ["RO"] = "1", ["rId"] = 1 }, "wrongPNT"),
            "a round end into a later round" => (a, new Dictionary<string, object>(Draw(1, 1, 1)) { ["rId"] = 3 }, "wrongPNT"),
            // A client whose table cannot follow the room rebuilds; the room goes on for the others.
            "a corrupted mark of a sound room" => (a, new Dictionary<string, object> { ["gameState"] = "3" }, "wrongMId"),
            "a count outside a move" => (a, new Dictionary<string, object> { ["pcc3"] = "12" }, null),
            "a leave naming the leaver's own team" => (a, new Dictionary<string, object>
            {
                ["l1"] = "1", ["WonTeamId"] = "1", ["team1Score"] = 9999, ["team2Score"] = 0, ["SetGameScore"] = "1", ["gameState"] = "2",
            }, null),
            _ => (a, new Dictionary<string, object> { ["xyz"] = "1" }, null),
        };
        // A snapshot goes to the sender, so the recording moves to b when b writes. In the
        // spectator case the list watched is still that of a.
        if (sender == b) snapshots = b.Record("GetFullGameRoomPropsResponse");
        Send(sender, delta, live.GameId);
        // The write travels on the sender's socket, the settling marker on another road: the
        // refusal is awaited first, and what the refusal sends back arrives before the marker.
        live.WaitAll(() => _double.Logged("move refused").Any(), "the refusal at the back end");
        TableLinks.Settle(_double, live.Apps);
        // Comparing the whole property text also catches a write of which a part was stored before
        // the refusal.
        Assert.Equal(before, live.Room()["props"]!.ToString());
        Assert.Single(_double.Logged("move refused"));
        // The mark is looked up in the one snapshot received, so a second snapshot fails the test
        // as well.
        if (mark is null) Assert.Empty(snapshots);
        else Assert.NotNull(JObject.Parse(Assert.Single(snapshots))[mark]);
    }

    /// <summary>
    /// The two cases of the master share the last arm of the switch below: the same draw for chair
    /// 3, once for a person who left and once for a computer seat.
    /// </summary>
    public static TheoryData<string> Accepted => new()
    {
        "the master for an absent seat", "the master for a computer seat", "a fallback clearing a present player's mark", "the forfeit", "a leave",
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void A_write_the_sender_has_a_right_to_is_taken_and_told_to_the_room(string kind)
    {
        using var live = LiveTable.Connect(_double, "p1", "p2");
        var (a, b) = (live.Apps[0], live.Apps[1]);
        // Chair 3 is in turn while a, who sends the writes, sits on chair 1, so the draws here are
        // made for someone else's seat.
        var props = (Dictionary<string, object>)LiveMoveTests.TwoPlayerRound(inTurn: 3);
        // With eleven turns counted, the draw sent below brings the count to twelve, the number a
        // forfeit needs.
        if (kind == "the forfeit") props["pcc3"] = "11";
        live.Open(2, new Dictionary<int, string> { [1] = "p1", [3] = "p2" }, props, bots: kind == "the master for a computer seat" ? [3] : null);
        // B never comes to the table for the forfeit: eleven turns were played for him already.
        if (kind == "the forfeit") live.HandOver(a);
        else live.HandOver(a, b);
        if (kind is "the master for an absent seat")
        {
            // A seat counts as absent once its player is gone from the room's player list, so the
            // write has to wait until the back end shows that.
            b.In(() => b.Manager.LeaveRoom(LiveTable.Name));
            live.WaitAll(() => !live.Room()["players"]!.Values<string>().Contains("p2"), "B gone from the room");
        }
        var pushes = a.Record("GameMoveResponse");
        // The forfeit is a normal draw for chair 3 that also carries the twelfth count, the leave
        // mark and the result. It names team 1, the team of chair 1, as the winner.
        var delta = kind switch
        {
            "a fallback clearing a present player's mark" => new Dictionary<string, object> { ["Ding3"] = "0" },
            "a leave" => new Dictionary<string, object> { ["l1"] = "1" },
            "the forfeit" => new Dictionary<string, object>(Draw(3, 1, 3, "2D 9C 4H 8D 7S"))
            {
                ["pcc3"] = "12", ["l3"] = "1", ["WonTeamId"] = "1", ["team1Score"] = 0, ["team2Score"] = 0, ["SetGameScore"] = "1", ["gameState"] = "2",
            },
            _ => Draw(3, 1, 3, "2D 9C 4H 8D 7S"),
        };
        Send(a, delta, live.GameId);
        live.WaitAll(() => pushes.Count == 1, "the push of the write");
        Assert.Empty(_double.Logged("move refused"));
        var room = live.Room();
        // Values are compared by their text, because a number such as PNT may be sent as an
        // integer and kept as a string.
        foreach (var (k, v) in delta) Assert.Equal(GameSync.PropText(v is JValue j ? j.Value : v), GameSync.PropText(((JValue)room["props"]![k]!).Value));
        // The push holds exactly the write's keys.
        var told = (JObject)JObject.Parse(pushes[0])["gameProps"]!;
        // The table name is the one key of the envelope that is passed on; the game id, the player
        // id and SetLDT must not reach the other clients as game properties.
        Assert.Equal(delta.Keys.Append("tableNameServer").OrderBy(k => k), told.Properties().Select(p => p.Name).OrderBy(k => k));
        if (kind == "the forfeit")
        {
            // The result keys do more than get stored: they end the room and fill its result.
            Assert.True((bool)room["ended"]!);
            Assert.Equal("1", (string)room["result"]!["WonTeamId"]!);
        }
    }

    public static TheoryData<string> Uncounted => new() { "a count that jumps to the forfeit", "a count in a meld move", "a discard that counts again", "a forfeit outside a move" };

    [Theory]
    [MemberData(nameof(Uncounted))]
    public void The_turns_played_for_an_absent_seat_count_one_a_turn_and_a_forfeit_needs_twelve(string kind)
    {
        // B never comes to the table: A, the master, plays B's turns.
        using var live = LiveTable.Connect(_double, "p1", "p2");
        var a = live.Apps[0];
        var props = (Dictionary<string, object>)LiveMoveTests.TwoPlayerRound(inTurn: 3);
        // The stored count is set so that each write fails on its own rule: 11 is one short of a
        // forfeit, 1 is a turn already counted, and 0 is no turn played yet.
        props["pcc3"] = kind switch { "a forfeit outside a move" => "11", "a discard that counts again" => "1", _ => "0" };
        // Marks the card as drawn, so the discard belongs to the same turn as the draw. That turn
        // is already in the count of 1, and raising it to 2 would count it twice.
        if (kind == "a discard that counts again") props["CD"] = "1";
        live.Open(2, new Dictionary<int, string> { [1] = "p1", [3] = "p2" }, props);
        live.HandOver(a);
        var snapshots = a.Record("GetFullGameRoomPropsResponse");
        string mark = "wrongPNT";
        var before = live.Room()["props"]!.ToString();
        // The keys of a forfeit without any move; one case adds them to a draw and another sends
        // them alone.
        var score = new Dictionary<string, object> { ["l3"] = "1", ["WonTeamId"] = "1", ["team1Score"] = 0, ["team2Score"] = 0, ["SetGameScore"] = "1", ["gameState"] = "2" };
        Dictionary<string, object> delta;
        switch (kind)
        {
            case "a count that jumps to the forfeit":
                // A draw may raise the count by one, but here it goes from 0 to 12 in a single
                // write, together with the result.
                delta = new Dictionary<string, object>(Draw(3, 1, 3, "2D 9C 4H 8D 7S")) { ["pcc3"] = "12" };
                foreach (var (k, v) in score) delta[k] = v;
                break;
            case "a count in a meld move":
                // The count goes up by just one, yet the command is a new meld, and a turn is not
                // counted in a meld move.
                delta = new Dictionary<string, object>
                {
                    ["Cmd"] = 4, ["Cnt"] = "3,0|1|2," + L("2D 9C 4H"), ["PH3"] = L("8D"), ["RS1"] = L("2D 9C 4H") + "0-", ["mId"] = "1",
                    ["gameState"] = "1", ["PNT"] = 3, ["oldPlayerInTurn"] = "3", ["pcc3"] = "1",
                };
                break;
            case "a discard that counts again":
                // The discard passes the turn to chair 1 as usual; what is wrong is the count,
                // which rises again after the draw.
                delta = new Dictionary<string, object>
                {
                    ["Cmd"] = 2, ["Cnt"] = "3," + GameSync.EncodeCard(rules.Cards.Parse("8D")), ["PH3"] = L("2D 9C 4H"), ["G"] = L("7C 8D"), ["mId"] = "1",
                    ["gameState"] = "1", ["PNT"] = 1, ["oldPlayerInTurn"] = "3", ["pcc3"] = "2",
                };
                break;
            default:
                delta = score;
                // Without a move no snapshot is expected, so the test does not wait for one and
                // relies on Settle before it reads the log.
                mark = "";
                break;
        }
        Send(a, delta, live.GameId);
        if (mark.Length > 0) a.WaitUntil(() => snapshots.Count > 0, "the room to rebuild from");
        TableLinks.Settle(_double, live.Apps);
        Assert.Equal(before, live.Room()["props"]!.ToString());
        // The room must still be open: a refused forfeit may not end the game on its way.
        Assert.False((bool)live.Room()["ended"]!);
        Assert.Single(_double.Logged("move refused"));
        if (mark.Length == 0) Assert.Empty(snapshots);
        else Assert.NotNull(JObject.Parse(Assert.Single(snapshots))[mark]);
    }

    [Fact]
    public void The_game_room_shows_a_seat_by_the_hash_of_its_address_and_a_computer_seat_by_nothing()
    {
        using var live = LiveTable.Connect(_double, "p1");
        live.Open(2, new Dictionary<int, string> { [1] = "p1", [3] = "b3" }, LiveMoveTests.TwoPlayerRound(), bots: [3]);
        // Recorded before the client comes in, because the snapshot wanted here is the one sent on
        // joining. Both the stored room and that snapshot are checked below.
        var snapshots = live.Apps[0].Record("GetFullGameRoomPropsResponse");
        live.HandOver();
        var told = (JObject)JObject.Parse(snapshots[0])["gameProps"]!;
        foreach (var props in new[] { (JObject)live.Room()["props"]!, told })
        {
            string shown = (string)props["ip1"]!;
            // The seat's address is "k1"; a keyed hash of 22 random-looking characters may hold
            // those two letters by chance, so the shape is what shows the address is not sent.
            Assert.NotEqual("k1", shown);
            // The shape is the letter a and 22 characters of the URL-safe base64 alphabet, 23 in
            // all.
            Assert.Matches("^a[A-Za-z0-9_-]{22}$", shown);
            Assert.Equal("", (string)props["ip3"]!);
        }
        Assert.False(live.Apps[0].In(() => GameNetwork.IsBot(1)));
        // The client must still tell the computer seat from the person's, so its own view is
        // checked as well as the text sent.
        Assert.True(live.Apps[0].In(() => GameNetwork.IsBot(3)));
    }

    [Fact]
    public void A_former_master_writing_for_a_computer_seat_just_after_a_lower_chair_joined_is_refused_as_stale_and_the_new_master_plays()
    {
        // Chairs 0 and 2 are people, 1 and 3 the table's own; chair 1 is in turn.
        using var live = LiveTable.Connect(_double, "p0", "p2");
        var (low, former) = (live.Apps[0], live.Apps[1]);
        live.Open(4, new Dictionary<int, string> { [0] = "p0", [1] = "b1", [2] = "p2", [3] = "b3" }, LiveMoveTests.FourPlayerRound(inTurn: 1), bots: [1, 3]);
        // Chair 0 stays away at first, which leaves chair 2 as the lowest chair with a person
        // present and so the master.
        live.HandOver(former);
        former.WaitUntil(() => SocketIONetworkManager.IsMasterClient, "chair 2 the master");
        var pushes = former.Record("GameMoveResponse");
        // Chair 0 comes in and is the master from now on; chair 2 has not heard of it when it writes.
        low.In(() => low.Manager.JoinRoom(LiveTable.Name));
        low.WaitUntil(() => SocketIONetworkManager.IsMasterClient, "chair 0 the master");
        Assert.Contains("p0", live.Room()["players"]!.Values<string>());
        // Taken after the master has changed, so the snapshot counted below can come from the
        // refusal alone.
        var snapshots = former.Record("GetFullGameRoomPropsResponse");
        var before = live.Room()["props"]!.ToString();
        // One write serves both senders. Its move id 1 stays the next one after the refusal, so
        // the same text is stale from the old master and right from the new one.
        var draw = Draw(1, 1, 1, "8D 5H 6H 7S");
        Send(former, draw, live.GameId);
        former.WaitUntil(() => snapshots.Count == 1, "the snapshot to rebuild from");
        Assert.NotNull(JObject.Parse(snapshots[0])["wrongPNT"]);
        Assert.Single(_double.Logged("move refused"));
        Assert.Equal(before, live.Room()["props"]!.ToString());
        // A refused write is not told to the room, so the first push seen later must be that of
        // the accepted one.
        Assert.Empty(pushes);
        // The same move from the new master is taken.
        Send(low, draw, live.GameId);
        former.WaitUntil(() => pushes.Count == 1, "the push of the master's write");
        Assert.Single(_double.Logged("move refused"));
        Assert.Equal("1", live.RoomValue("mId"));
        Assert.Equal(L("8D 5H 6H 7S"), live.RoomValue("PH1"));
    }

    [Fact]
    public void Both_seated_clients_write_the_same_opening_values_and_each_starts_one_new_game()
    {
        using var live = LiveTable.Connect(_double, "p1", "p2");
        // Opened without a prepared round, so the clients have to write the opening values
        // themselves.
        live.Open(2, new Dictionary<int, string> { [1] = "p1", [3] = "p2" });
        Assert.Equal("0", live.RoomValue("gameState"));
        // Both joins reach the back end before either client reads its snapshot: each snapshot is
        // taken before the other's opening write, as at a table whose players come in together.
        foreach (var x in live.Apps) x.In(() => GameNetwork.OnTableReady(LiveTable.Name, false));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Polls the back end alone and touches no app, so neither client gets to act on its
        // snapshot before both have joined. It gives up after 30 seconds rather than hang.
        while (live.Room()["players"]!.Count() < 2)
        {
            if (watch.Elapsed.TotalSeconds > 30) throw new TimeoutException("both joins at the back end");
            Thread.Yield();
        }
        live.WaitAll(() => live.Apps.All(x => x.In(() => GameNetwork._TableName == LiveTable.Name && GameSync.playerIsJoinedInGameRoom)), "the snapshot on every app");
        // Gives each app time to send its opening write, and a surplus one if it had any, before
        // the log is counted.
        foreach (var x in live.Apps) x.Seconds(0.6f);
        TableLinks.Settle(_double, live.Apps);
        var opening = _double.Logged("GameMove2").Select(e => JObject.Parse((string)e["payload"]!)).ToList();
        Assert.Equal(2, opening.Count);
        // Leaves out the sender and the sending time, which differ between clients. The rest is
        // joined in the order sent, so the order of the keys has to agree too.
        string Values(JObject o) => string.Join(",", o.Properties().Where(p => p.Name is not ("playerId" or "sendDateTime")).Select(p => p.Name + "=" + p.Value));
        Assert.Equal(Values(opening[0]), Values(opening[1]));
        // Sent for the room, not shown as an own move.
        Assert.Equal("0", (string)opening[0]["sendAck"]!);
        Assert.Empty(_double.Logged("move refused"));
        Assert.Equal("1", live.RoomValue("gameState"));
        // The game is open but nobody is in turn yet, as there has been no deal.
        Assert.Equal("-1", live.RoomValue("PNT"));
        foreach (var app in live.Apps)
            Assert.Equal((2, 1, 1505, 60, true, false, false), app.In(() =>
            {
                var t = Game.instance!;
                return (t.currentNumberOfPlayers, Game._GameRules, t.pointsToWin, t.turnTime, t.ranked, Game.IsDirect, t.gameOver);
            }));
    }
}
