/*
 * Plays hand-written moves from one of two seated clients against a back end started with
 * "--referee", and checks what the room, the log and the other client show afterwards. A refused
 * move sends a full room snapshot back to its mover and leaves one "move refused" entry in the
 * log. The tests start their recorders before sending, because they wait on the recorded lists. An
 * honest move then follows on the same room, which shows that the refusal did not block play. Send
 * carries every move, and the deltas come from Move, HonestDraw, Closing or a local builder.
 */
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;
using Varnoce.Tests.sync;

namespace Varnoce.Tests.referee;

/// <summary>A back end started with its referee: every move judged by the game's rules before the room takes it.</summary>
[Collection(BackendCollection.Name)]
public sealed class LiveRefereeTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test case, so each theory row starts its own back end.
    /// The checks for exactly one "move refused" entry rely on a log that starts without any.
    /// </summary>
    private readonly BackendDouble _double = BackendDouble.Start("--referee");

    public void Dispose() => _double.Dispose();

    private static string L(string names) => LiveMoveTests.L(names);

    /// <summary>
    /// Encodes one card, for the "Cnt" of a draw or a discard; the "Cnt" of a meld lists its cards
    /// and is built with L.
    /// </summary>
    private static string C(string name) => GameSync.EncodeCard(rules.Cards.Parse(name));

    /// <summary>A move of chair 1 with the next move id; the room's fixture holds "3S 4S 5S 6S KS QH", the draw pile "7S 8H ...", the pile "7C".</summary>
    private static Dictionary<string, object> Move(int cmd, string cnt, params (string Key, string Value)[] keys)
    {
        // These defaults suit a move that keeps the turn with chair 1. A refused move does not use
        // up its id, so the honest move after it carries "mId" 1 again.
        var d = new Dictionary<string, object> { ["Cmd"] = cmd, ["Cnt"] = cnt, ["mId"] = "1", ["gameState"] = "1", ["PNT"] = 1, ["oldPlayerInTurn"] = "1" };
        // Assigning by index lets a caller replace a default, where Add would throw: a discard
        // passes "PNT" 3 over the 1 above, and Closing later sets "gameState" to 2.
        foreach (var (k, v) in keys) d[k] = v;
        return d;
    }

    /// <summary>
    /// The hand gains 7S, the draw pile loses that same first card, and "CD" records the draw. It
    /// is valid only on the untouched fixture, so its acceptance after a refusal also shows that
    /// the refused move changed nothing.
    /// </summary>
    internal static Dictionary<string, object> HonestDraw() =>
        Move(1, "1," + C("7S"), ("PH1", L("3S 4S 5S 6S KS QH 7S")), ("D", L("8H 9H TH JH QD KD AD 3C 4C")), ("CD", "1"));

    /// <summary>A room delta written by that app as its own move, as a client sends one.</summary>
    internal static void Send(LinkApp app, IDictionary<string, object> delta, string gameId)
    {
        var payload = new JObject { ["SetLDT"] = false };
        foreach (var (k, v) in delta) payload[k] = JToken.FromObject(v);
        // The table, game and player keys are written after the delta is copied, so a delta
        // holding one of them cannot replace it.
        payload["tableNameServer"] = LiveTable.Name;
        payload["gameId"] = gameId;
        payload["playerId"] = app.In(() => PlayerManager.PlayerId);
        app.In(() => app.Client.Emit("GameMove2", payload));
    }

    /// <summary>
    /// The texts pick the arms of the switch in the test, and its last arm is the default. A row
    /// added here without its own arm would silently run as the pile take.
    /// </summary>
    public static TheoryData<string> Illegal => new()
    {
        "a draw from under the top", "a card from nowhere", "a discard of a card not in the hand", "a meld that is no meld", "a pile take that keeps a card back",
    };

    [Theory]
    [MemberData(nameof(Illegal))]
    public void An_illegal_move_is_refused_with_the_room_to_rebuild_from_and_the_honest_move_after_it_is_taken(string kind)
    {
        using var live = LiveTable.TwoSeated(_double);
        var (a, b) = (live.Apps[0], live.Apps[1]);
        // The mover records the snapshot it must rebuild from, and the other client records moves
        // told to the room. Both start before the send so that no answer is missed.
        var snapshots = a.Record("GetFullGameRoomPropsResponse");
        var pushes = b.Record("GameMoveResponse");
        var before = live.Room()["props"]!.ToString();
        // Each delta breaks one thing. The first takes 8H while 7S lies on top; the second gains
        // 7S but sends no shorter "D", so the card would exist twice; the last empties the
        // one-card pile yet also brings 7S in from the draw pile.
        var delta = kind switch
        {
            "a draw from under the top" => Move(1, "1," + C("8H"), ("PH1", L("3S 4S 5S 6S KS QH 8H")), ("D", L("7S 9H TH JH QD KD AD 3C 4C")), ("CD", "1")),
            "a card from nowhere" => Move(1, "1," + C("7S"), ("PH1", L("3S 4S 5S 6S KS QH 7S")), ("CD", "1")),
            "a discard of a card not in the hand" => Move(2, "1," + C("AS"), ("PH1", L("3S 4S 5S 6S KS QH")), ("G", L("7C AS")), ("PNT", "3")),
            "a meld that is no meld" => Move(4, "1,0|4|5," + L("3S KS QH"), ("PH1", L("4S 5S 6S")), ("RS0", L("KS QH 3S") + "0-")),
            _ => Move(3, "1", ("PH1", L("3S 4S 5S 6S KS QH 7C 7S")), ("G", ""), ("D", L("8H 9H TH JH QD KD AD 3C 4C")), ("CD", "1")),
        };
        Send(a, delta, live.GameId);
        a.WaitUntil(() => snapshots.Count == 1, "the room to rebuild from");
        Assert.NotNull(JObject.Parse(snapshots[0])["wrongPNT"]);
        var refused = Assert.Single(_double.Logged("move refused"));
        // The log entry's payload is itself JSON text, hence the second parse. The prefix shows
        // that the refusal came from the referee.
        Assert.StartsWith("referee: ", (string)JObject.Parse((string)refused["payload"]!)["reason"]!);
        Assert.Equal(before, live.Room()["props"]!.ToString());
        Assert.Empty(pushes);

        Send(a, HonestDraw(), live.GameId);
        b.WaitUntil(() => pushes.Count == 1, "the honest draw told to the room");
        // Still one entry in the log: the honest draw added no refusal of its own.
        Assert.Single(_double.Logged("move refused"));
        Assert.Equal("1", live.RoomValue("mId"));
        Assert.Equal(L("3S 4S 5S 6S KS QH 7S"), live.RoomValue("PH1"));
    }

    [Fact]
    public void A_referee_killed_mid_game_is_started_again_and_the_next_moves_are_judged_by_it()
    {
        using var live = LiveTable.TwoSeated(_double);
        var (a, b) = (live.Apps[0], live.Apps[1]);
        var first = _double.Control("game/referee");
        // Kept from before the kill, to be compared with the process that answers afterwards.
        int pid = (int)first["pid"]!;
        _double.Control("game/referee", new { kill = true });
        var snapshots = a.Record("GetFullGameRoomPropsResponse");
        var pushes = b.Record("GameMoveResponse");
        // Sent while the referee is down: it waits for the new one, then is judged.
        Send(a, Move(1, "1," + C("8H"), ("PH1", L("3S 4S 5S 6S KS QH 8H")), ("D", L("7S 9H TH JH QD KD AD 3C 4C")), ("CD", "1")), live.GameId);
        // The explicit limit leaves time for a new referee process to start before it judges the
        // waiting move.
        a.WaitUntil(() => snapshots.Count == 1, "the refusal of the new referee", 60);
        Send(a, HonestDraw(), live.GameId);
        b.WaitUntil(() => pushes.Count == 1, "the honest draw after the restart", 60);
        var after = _double.Control("game/referee");
        Assert.NotEqual(pid, (int)after["pid"]!);
        // At least one, not exactly one: the test needs a restart to have happened, whatever the
        // count. The zero below shows that no move is still waiting for an answer.
        Assert.True((int)after["restarts"]! >= 1);
        Assert.Equal(0, (int)after["waiting"]!);
        Assert.Single(_double.Logged("move refused"));
        Assert.Equal("1", live.RoomValue("mId"));
    }

    // Texts the game's codec cannot read, in a move of the player in turn: before, the referee ended on
    // each, and the server started it again and sent it the same move, so no room's move was judged again.
    public static TheoryData<string> Unreadable => new()
    {
        "a hand of cards that do not read", "a draw pile card past any number", "a meld of a two-field card", "a pile taken into a card with a blank field",
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_move_the_codec_cannot_read_is_refused_and_the_referee_runs_on(string kind)
    {
        using var live = LiveTable.TwoSeated(_double);
        var (a, b) = (live.Apps[0], live.Apps[1]);
        // Read before the bad move, so that the end of the test can show the same process is still
        // running.
        int pid = (int)_double.Control("game/referee")["pid"]!;
        var snapshots = a.Record("GetFullGameRoomPropsResponse");
        var pushes = b.Record("GameMoveResponse");
        var before = live.Room()["props"]!.ToString();
        // Each delta is a plausible move with one broken card text: letters for numbers,
        // 99999999999 where a 32-bit number ends at 2147483647, two fields instead of three, or an
        // empty third field. The default arm serves the last row, so a new row needs its own arm.
        var delta = kind switch
        {
            "a hand of cards that do not read" => Move(1, "1," + C("7S"), ("PH1", "x;y;z|" + L("3S 4S 5S 6S KS QH 7S")), ("D", L("8H 9H TH JH QD KD AD 3C 4C")), ("CD", "1")),
            "a draw pile card past any number" => Move(1, "1," + C("7S"), ("PH1", L("3S 4S 5S 6S KS QH 7S")), ("D", "99999999999;1;0|" + L("8H 9H TH JH QD KD AD 3C 4C")), ("CD", "1")),
            "a meld of a two-field card" => Move(4, "1,0|1|2," + L("3S 4S 5S"), ("PH1", L("6S KS QH")), ("RS0", L("5S 4S 3S") + "1;3|0-")),
            _ => Move(3, "1", ("PH1", L("3S 4S 5S 6S KS QH 7C") + "1;3;|"), ("G", ""), ("CD", "1")),
        };
        Send(a, delta, live.GameId);
        a.WaitUntil(() => snapshots.Count == 1, "the room to rebuild from after " + kind, 60);
        Assert.NotNull(JObject.Parse(snapshots[0])["wrongPNT"]);
        Assert.StartsWith("referee: ", (string)JObject.Parse((string)Assert.Single(_double.Logged("move refused"))["payload"]!)["reason"]!);
        Assert.Equal(before, live.Room()["props"]!.ToString());

        Send(a, HonestDraw(), live.GameId);
        b.WaitUntil(() => pushes.Count == 1, "the honest draw after " + kind, 60);
        var status = _double.Control("game/referee");
        // The same pid and no restarts mean the refusal was an answer and not the end of the
        // process; none waiting means that both moves were answered.
        Assert.Equal((pid, 0, 0), ((int)status["pid"]!, (int)status["restarts"]!, (int)status["waiting"]!));
        Assert.Equal(L("3S 4S 5S 6S KS QH 7S"), live.RoomValue("PH1"));
    }

    /// <summary>Chair 1 holds its last card and has drawn; side 0 took its pot, has a clean buraco of 45 card points and 1500 from the rounds before.</summary>
    private static object LastCardRound()
    {
        var round = (Dictionary<string, object>)LiveMoveTests.TwoPlayerRound(handA: "KS", handB: "2D 9C");
        // Seven spades in a row with no wild card make the clean buraco. Its 45 points are 10 each
        // for 9S and 8S and 5 each for 7S down to 3S.
        round["RS0"] = L("9S' 8S' 7S' 6S' 5S' 4S' 3S'") + "0-";
        round["CD"] = "1";
        round["PTT0"] = "1";
        round["PTTB0"] = "1";
        // 1500 is just short of the 1505 needed, so this close ends the game and not only the
        // round.
        round["LRS0"] = "1500";
        return round;
    }

    /// <summary>The closing discard of chair 1, declaring the game's end as given (won null: none).</summary>
    private static Dictionary<string, object> Closing(string? won, int t1, int t2)
    {
        // Discarding KS empties the hand, so the move declares the round over with "RO".
        var d = Move(2, "1," + C("KS"), ("PH1", ""), ("G", L("7C KS")), ("PNT", "3"), ("CD", "0"), ("RO", "1"), ("rId", "1"));
        // Without a winner the move closes the round but says nothing of the game's end, and both
        // scores are ignored. That is the "an end not declared" row.
        if (won is null) return d;
        d["SetGameScore"] = "1";
        d["WonTeamId"] = won;
        d["team1Score"] = t1;
        d["team2Score"] = t2;
        d["gameState"] = "2";
        return d;
    }

    // Italian to 1505: side 0 ends on 1500 + 100 (the close) + 45 (the meld's cards) + 200 (clean) = 1845; side 1 on -30 (2D 9C) - 100 (no pot).
    public static TheoryData<string, string?, int, int> ForgedEnds => new()
    {
        { "a forged score", "1", 9999, -130 },
        { "the losing side named the winner", "2", 1845, -130 },
        { "an end not declared", null, 0, 0 },
    };

    /// <summary>
    /// Each forged row gets one thing wrong: the score with the right winner, the winner with the
    /// right scores, or the missing declaration. "WonTeamId" counts from 1, so side 0 is "1".
    /// </summary>
    [Theory]
    [MemberData(nameof(ForgedEnds))]
    public void A_forged_result_is_refused_and_the_stored_result_is_the_referees(string kind, string? won, int t1, int t2)
    {
        using var live = LiveTable.Connect(_double, "p1", "p2");
        var (a, b) = (live.Apps[0], live.Apps[1]);
        live.Open(2, new Dictionary<int, string> { [1] = "p1", [3] = "p2" }, LastCardRound());
        live.HandOver(a, b);
        var snapshots = a.Record("GetFullGameRoomPropsResponse");
        var pushes = b.Record("GameMoveResponse");
        var before = live.Room()["props"]!.ToString();

        Send(a, Closing(won, t1, t2), live.GameId);
        a.WaitUntil(() => snapshots.Count == 1, "the room to rebuild from after " + kind);
        var refused = Assert.Single(_double.Logged("move refused"));
        Assert.StartsWith("referee: ", (string)JObject.Parse((string)refused["payload"]!)["reason"]!);
        Assert.Equal(before, live.Room()["props"]!.ToString());
        Assert.Empty(pushes);

        // The same closing discard can be sent again because the refusal left KS in the hand and
        // the round open.
        Send(a, Closing("1", 1845, -130), live.GameId);
        b.WaitUntil(() => pushes.Count == 1, "the honest end told to the room");
        var room = live.Room();
        Assert.True((bool)room["ended"]!);
        var result = (JObject)room["result"]!;
        Assert.Equal("2", (string)result["state"]!);
        Assert.Equal("1", (string)result["WonTeamId"]!);
        Assert.Equal("1845", (string)result["team1Score"]!);
        Assert.Equal("-130", (string)result["team2Score"]!);
        // The honest move declares the very numbers checked above, so they alone cannot tell the
        // referee's result from a copy of the client's. This flag does.
        Assert.True((bool)result["computed"]!);
    }

    [Fact]
    public void A_leave_with_a_forged_score_is_refused_and_the_stored_result_gives_the_staying_side_the_points_to_win()
    {
        using var live = LiveTable.TwoSeated(_double);
        var (a, b) = (live.Apps[0], live.Apps[1]);
        // The roles are swapped here: the second client is the one leaving, so it records the
        // snapshots and the first records the pushes.
        var snapshots = b.Record("GetFullGameRoomPropsResponse");
        var pushes = a.Record("GameMoveResponse");
        var before = live.Room()["props"]!.ToString();
        // Chair 3 (side 1) leaves: side 0 wins with the points to win (1505 in this Italian game), side 1 has none.
        Dictionary<string, object> Leave(int t1) => new() { ["l3"] = "1", ["WonTeamId"] = "1", ["team1Score"] = t1, ["team2Score"] = 0, ["SetGameScore"] = "1", ["gameState"] = "2" };

        Send(b, Leave(9999), live.GameId);
        b.WaitUntil(() => snapshots.Count == 1, "the room to rebuild from after a forged leave");
        Assert.StartsWith("referee: ", (string)JObject.Parse((string)Assert.Single(_double.Logged("move refused"))["payload"]!)["reason"]!);
        Assert.Equal(before, live.Room()["props"]!.ToString());
        Assert.Empty(pushes);

        // Only the winner's score differs from the refused leave, so 9999 is what the referee
        // objected to.
        Send(b, Leave(1505), live.GameId);
        a.WaitUntil(() => pushes.Count == 1, "the honest leave told to the room");
        var room = live.Room();
        Assert.True((bool)room["ended"]!);
        var result = (JObject)room["result"]!;
        Assert.Equal(("1", "1505", "0"), ((string)result["WonTeamId"]!, (string)result["team1Score"]!, (string)result["team2Score"]!));
        Assert.True((bool)result["computed"]!);
    }
}
