/*
 * Checks that totals worked out from a room's values agree with the totals worked out from the
 * table built out of those same values. For each named state and rule, the test lays the state's
 * values over a common base, enters the room, seats the players and lets LoadGame rebuild the
 * table; only then are the two sets of totals compared. A second class plays against the back end
 * double: one client leaves a dealt game, and the result written to the room is read once the room
 * is marked as ended.
 */
using Varnoce.Tests.rules;

namespace Varnoce.Tests.sync;

/// <summary>
/// The game's end is decided from the room's values, the board from the table: over one table state
/// both must come to the same totals, or one client ends the game while another deals on.
/// </summary>
public class ScoringAgreementTests
{
    private static string Text(string cards) => GameSync.EncodeCards(Cards.List(cards));

    /// <summary>
    /// A meld is its encoded cards, then 1 for dirty or 0 for clean, then a dash. One clean meld
    /// therefore ends in "0-", and two melds simply follow each other.
    /// </summary>
    private static string Side(params (string Cards, bool Dirty)[] melds) => string.Concat(melds.Select(m => Text(m.Cards) + (m.Dirty ? "1" : "0") + "-"));

    /// <summary>
    /// Five states under two rules make ten cases. A name added here needs its own arm in State,
    /// which throws for a name it doesn't know.
    /// </summary>
    public static TheoryData<string, int> Cases()
    {
        var data = new TheoryData<string, int>();
        foreach (int rule in new[] { CONSTS.GameRule_Ita, CONSTS.GameRule_Prof })
            foreach (var name in new[] { "clean", "dirty", "pot not taken", "closing", "earlier rounds" })
                data.Add(name, rule);
        return data;
    }

    /// <summary>The room of a two-player round at chair 1's table in one of the named states.</summary>
    private static (string, object?)[] State(string name) => name switch
    {
        "clean" => [("PH1", Text("KD 4C")), ("PH3", Text("9H QH AS")), ("RS0", Side(("9S 8S 7S 6S 5S 4S 3S", false))), ("RS1", Side(("KH QH JH", false))),
            ("PTT0", "1"), ("PTTB0", "1"), ("PTT1", "1"), ("PTTB1", "3")],
        "dirty" => [("PH1", Text("KD")), ("PH3", Text("9H")), ("RS0", Side(("9S 8S 7S 6S 5S JK 3S", true))), ("RS1", Side(("KH QH JH 10H 9H' 8H 7H", false))),
            ("PTT0", "1"), ("PTTB0", "1"), ("PTT1", "1"), ("PTTB1", "3")],
        "pot not taken" => [("PH1", Text("KD 2C")), ("PH3", Text("9H 4D")), ("RS0", Side(("9S 8S 7S", false))), ("RS1", Side(("KH QH JH", false))),
            ("PTT0", "0"), ("PTTB0", "-1"), ("PTT1", "1"), ("PTTB1", "3")],
        "closing" => [("PH1", ""), ("PH3", Text("9H 4D AC")), ("RS0", Side(("9S 8S 7S 6S 5S 4S 3S", false), ("KD KC KH", false))), ("RS1", Side(("KH' QH JH", false))),
            ("PTT0", "1"), ("PTTB0", "1"), ("PTT1", "0"), ("PTTB1", "-1")],
        "earlier rounds" => [("PH1", Text("5D")), ("PH3", Text("9H")), ("RS0", Side(("9S 8S 7S", false))), ("RS1", Side(("KH QH JH", false))),
            ("PTT0", "1"), ("PTTB0", "1"), ("PTT1", "1"), ("PTTB1", "3"), ("LRS0", "640"), ("LRS1", "215")],
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_ends_check_and_the_board_come_to_the_same_totals(string state, int rule)
    {
        using var t = new Tables();
        var table = t.Online(rule);
        // The base that the states share: chairs 1 and 3 are taken and both earlier totals are
        // zero. LDT carries the same number that ServerTimestamp is given below, so change them
        // together.
        var keys = new List<(string, object?)>
        {
            ("numberOfPlayers", "2"), ("gameRule", rule.ToString()), ("pointsToWin", "0"), ("turnTime", "1"),
            ("D", Text("4H 5H")), ("G", Text("9D")), ("Pt", ""), ("PNT", "1"), ("LDT", 1_000_000L), ("Cmd", "2"), ("mId", "30"),
            ("player1", "p1"), ("ip1", "h1"), ("player3", "p3"), ("ip3", "h3"), ("LRS0", "0"), ("LRS1", "0"),
        };
        // A state's value replaces the base value of the same key, so the old entry is removed
        // first. In "earlier rounds" LRS0 goes from 0 to 640 and stays in the list once.
        foreach (var (k, v) in State(state)) { keys.RemoveAll(x => x.Item1 == k); keys.Add((k, v)); }
        RoomFixture.Enter("t_1", "1", keys.ToArray());
        GameNetwork.SetSeats(["", "p1", "", "p3"], 1);
        GameSync.playerIsJoinedInGameRoom = true;
        SocketIONetworkManager.ServerTimestamp = 1_000_000L;
        GameSync.LoadGame();
        Assert.True(GameSync.IsSynced, "the table holds the room's state");

        // Room values are of mixed types, LDT being a long, while the room's scoring is handed
        // text, so each value goes through PropText first.
        var data = SocketIONetworkManager.RoomProperties.ToDictionary(kv => kv.Key, kv => GameSync.PropText(kv.Value));
        var fromRoom = Game._gameManager!.GetRoundScoreFromGameData(data);
        var board = ScoreBoard.Totals(Game.OnGameScores);
        // The board's columns are view sides; the room's totals are server sides.
        Assert.Equal(fromRoom[0], board[GameSync.ViewSideOfServerSide(0)]);
        Assert.Equal(fromRoom[1], board[GameSync.ViewSideOfServerSide(1)]);
    }
}

/// <summary>A leave ends the game with the totals every board shows for it, against the real back end.</summary>
[Collection(Varnoce.Tests.net.BackendCollection.Name)]
public class LiveLeaveTotalsTests
{
    private readonly Varnoce.Tests.net.BackendDouble _double;

    public LiveLeaveTotalsTests(Varnoce.Tests.net.BackendFixture fixture)
    {
        // The double comes from the collection's fixture and outlives this test, so it is reset
        // before use.
        _double = fixture.Double;
        _double.Reset();
    }

    [Fact]
    public void A_leave_writes_the_games_totals_the_staying_side_the_points_to_win_and_not_the_rounds_points()
    {
        using var live = Varnoce.Tests.multiplayer.LiveRoundTests.Dealt(_double, 2);
        var leaver = live.Of("p1");
        int chair = live.Chairs["p1"];
        // Points of the round on the leaver's side: they are no total of the game.
        leaver.In(() => Game.instance!.runSides[0].score = 85);
        // The leave is sent from the leaver's own client, and the result is read only after the
        // room reports the end.
        leaver.In(() => GameNetwork.Save_PlayerLeft(chair));
        live.WaitAll(() => (bool)live.Room()["ended"]!, "the game ended by the leave");

        // Side 0 is team 1 and side 1 is team 2. If the leaver sits on side 0, WonTeamId is "2",
        // team1Score is "0" and team2Score is the winner's points, so the 85 set above must not
        // show up.
        var result = (Newtonsoft.Json.Linq.JObject)live.Room()["result"]!;
        int toWin = RoundScoring.WinnerPoints(leaver.In(() => Game.instance!.pointsToWin));
        int leaverSide = leaver.In(() => GameSync.ChairId_PlayerRunSide(chair));
        Assert.Equal(leaverSide == 0 ? "2" : "1", (string?)result["WonTeamId"]);
        Assert.Equal(leaverSide == 0 ? "0" : toWin.ToString(), (string?)result["team1Score"]);
        Assert.Equal(leaverSide == 0 ? toWin.ToString() : "0", (string?)result["team2Score"]);
    }
}
