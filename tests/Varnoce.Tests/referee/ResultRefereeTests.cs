/*
 * Checks ResultReferee.Judge, which returns null for a declaration it accepts and otherwise a text
 * saying why it refuses, with the computed result in its out parameter. Room builds the stored
 * values just before a closing discard, Closing builds that discard, and Round0 and Round1 give
 * the points the round then adds. The tests set the carried totals (LRS0, LRS1) so that the new
 * totals land where a case needs them. Round ends, leaves and deals go straight to the judge,
 * while the last test sends JSON through Program.Answer. Room and Closing return a new dictionary
 * per call, so a test may alter what it gets.
 */
using Newtonsoft.Json.Linq;
using Varnoce.Referee;
using Varnoce.Tests.rules;

namespace Varnoce.Tests.referee;

/// <summary>The referee's own result: what a round's end, a leave or a deal declares of the score, against the room's scoring.</summary>
public class ResultRefereeTests
{
    private static string L(string names) => GameSync.EncodeCards(Cards.List(names));

    /// <summary>
    /// A two-player round before chair 1 (side 0) discards its last card: side 0 holds its pot and
    /// one clean buraco of 45 card points, side 1 has "2D 9C" in hand, no meld and no pot.
    /// Italian (to 1005): side 0 scores 100 + 45 + 200, side 1 -30 - 100. Qatari (to 1505): side 0
    /// the same, side 1 -20 - 100 - 200 (no buraco).
    /// </summary>
    private static Dictionary<string, string> Room(int rule, int lrs0, int lrs1) => new()
    {
        ["gameRule"] = rule.ToString(),
        ["numberOfPlayers"] = "2",
        ["pointsToWin"] = rule == VariantRules.ItalianCode ? "0" : "1",
        ["PH1"] = L("KS"),
        ["PH3"] = L("2D 9C"),
        ["PH0"] = "",
        ["PH2"] = "",
        ["D"] = L("7S 8H 9H"),
        ["G"] = L("7C"),
        ["Pt"] = "",
        ["RS0"] = L("9S' 8S' 7S' 6S' 5S' 4S' 3S'") + "0-",
        ["RS1"] = "",
        ["CD"] = "1",
        ["PTT0"] = "1",
        ["PTT1"] = "0",
        ["PTTB0"] = "1",
        ["PTTB1"] = "-1",
        ["LRS0"] = lrs0.ToString(),
        ["LRS1"] = lrs1.ToString(),
        ["RO"] = "0",
        ["rId"] = "0",
        ["PNT"] = "1",
    };

    /// <summary>
    /// Side 0's points for the round of Room, the same under both variants: 100 + 45 + 200 = 345.
    /// </summary>
    private static int Round0() => 345;

    /// <summary>
    /// Side 1's points for the same round: -30 - 100 = -130 in Italian, -20 - 100 - 200 = -320 in
    /// Qatari. A change to side 1's hand, pot or melds in Room must be carried over here.
    /// </summary>
    private static int Round1(int rule) => rule == VariantRules.ItalianCode ? -130 : -320;

    /// <summary>The closing discard; with end = (won, t1, t2) it declares the game's end.</summary>
    private static Dictionary<string, string> Closing((string Won, int T1, int T2)? end)
    {
        // The KS leaves chair 1's hand empty and goes on top of the 7C already in G. These values
        // have to agree with Room, because MoveReferee judges the same delta before the result is
        // looked at.
        var d = new Dictionary<string, string>
        {
            ["Cmd"] = "2",
            ["Cnt"] = "1," + GameSync.EncodeCard(Cards.Parse("KS")),
            ["PH1"] = "",
            ["G"] = L("7C KS"),
            ["PNT"] = "3",
            ["CD"] = "0",
            ["RO"] = "1",
            ["rId"] = "1",
            ["gameState"] = "1",
        };
        if (end is { } e)
        {
            // The declared winner and scores are written as given, true or forged, and gameState
            // goes from "1" to "2". Without an end, none of the score keys is present.
            d["SetGameScore"] = "1";
            d["WonTeamId"] = e.Won;
            d["team1Score"] = e.T1.ToString();
            d["team2Score"] = e.T2.ToString();
            d["gameState"] = "2";
        }
        return d;
    }

    // what; side 0's total after the round, from the target; the declared end as offsets from the
    // computed totals (null: none declared, won "" the computed winner); refused with
    public static TheoryData<string, int, string?, int, int, string> Ends => new()
    {
        { "the end the totals make", 10, "", 0, 0, "" },
        { "an end not declared", 10, null, 0, 0, "the game ends at" },
        { "the other side declared the winner", 10, "2", 0, 0, "the result" },
        { "a forged score", 10, "", 9999, 0, "the result" },
        { "the loser's score raised", 10, "", 0, 1, "the result" },
        { "a round that does not reach the target", -50, null, 0, 0, "" },
        { "an end declared short of the target", -50, "", 0, 0, "the game does not end" },
    };

    /// <summary>
    /// Runs each row of Ends under both variants. An accepted row must have a null reason, and a
    /// refused one a reason that starts with the row's text and no result.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ends))]
    public void A_round_end_ends_the_game_exactly_as_the_totals_decide_under_either_variant(string what, int fromTarget, string? won, int t1Off, int t2Off, string refused)
    {
        foreach (int rule in new[] { VariantRules.ItalianCode, VariantRules.QatariCode })
        {
            int target = rule == VariantRules.ItalianCode ? 1005 : 1505;
            // Works back from the total wanted after the round. Italian with fromTarget 10: lrs0 =
            // 1005 + 10 - 345 = 670, so t1 = 1015 passes the target and t2 = 300 - 130 = 170. With
            // -50, t1 = 955 falls short and the game goes on.
            int lrs0 = target + fromTarget - Round0(), lrs1 = 300;
            int t1 = lrs0 + Round0(), t2 = lrs1 + Round1(rule);
            // A null won declares no end, an empty one names side 0's "1", and other text is
            // declared as it stands. The offsets forge the declared scores while t1 and t2 stay
            // the true ones.
            var end = won is null ? ((string, int, int)?)null : (won.Length == 0 ? "1" : won, t1 + t1Off, t2 + t2Off);
            var before = Room(rule, lrs0, lrs1);
            var delta = Closing(end);
            // The discard must pass the move's own checks first, so that a refusal below can come
            // from the score alone.
            Assert.True(MoveReferee.Judge(before, delta, global::Varnoce.Referee.Program.Table) is null, $"{what} ({rule}): the move itself is sound");
            string? reason = ResultReferee.Judge(before, delta, out var result);
            if (refused.Length > 0)
            {
                Assert.True(reason is not null && reason.StartsWith(refused), $"{what} ({rule}): {reason ?? "accepted"}");
                Assert.Null(result);
            }
            else
            {
                Assert.True(reason is null, $"{what} ({rule}): {reason}");
                // The expected result is built from t1 and t2, not from the declared scores. A
                // round that ends no game is accepted with a null result.
                Assert.Equal(end is null ? null : new GameResult("1", t1, t2), result);
            }
        }
    }

    /// <summary>
    /// The totals of 700 and 900 do not count here: the side that stays gets the 2000 points to win
    /// and the leaver 0, although side 1 was ahead. Naming the leaver's side or declaring 9999 is
    /// refused, with no result.
    /// </summary>
    [Theory]
    [InlineData("1", "2000", "0", false)]
    [InlineData("2", "2000", "0", true)]
    [InlineData("1", "9999", "0", true)]
    public void A_leave_gives_the_staying_side_the_game_with_the_points_to_win(string won, string t1, string t2, bool refused)
    {
        // Chair 3 (side 1) leaves a Qatari game played to 2000.
        var before = Room(VariantRules.QatariCode, 700, 900);
        before["pointsToWin"] = "2";
        var delta = new Dictionary<string, string> { ["l3"] = "1", ["WonTeamId"] = won, ["team1Score"] = t1, ["team2Score"] = t2, ["SetGameScore"] = "1", ["gameState"] = "2" };
        string? reason = ResultReferee.Judge(before, delta, out var result);
        Assert.Equal(refused, reason is not null);
        Assert.Equal(refused ? null : new GameResult("1", 2000, 0), result);
    }

    /// <summary>
    /// The deal's LRS0 and LRS1 must equal the old totals plus the round's points. From 200 and 300
    /// that is 545 and 170 in Italian, 545 and -20 in Qatari, so 550 or -21 is refused.
    /// </summary>
    [Theory]
    [InlineData(VariantRules.ItalianCode, 0, 0, true)]
    [InlineData(VariantRules.ItalianCode, 5, 0, false)]
    [InlineData(VariantRules.QatariCode, 0, 0, true)]
    [InlineData(VariantRules.QatariCode, 0, -1, false)]
    public void The_next_deal_carries_the_totals_the_last_round_ended_with(int rule, int off0, int off1, bool stands)
    {
        var before = Room(rule, 200, 300);
        // Lays the closing discard over the room, so the deal is judged against a round that has
        // ended (RO is "1") with its points not yet in LRS0 and LRS1.
        foreach (var (k, v) in Closing(null)) before[k] = v;
        int t1 = 200 + Round0(), t2 = 300 + Round1(rule);
        var deal = new Dictionary<string, string> { ["Cmd"] = "0", ["LRS0"] = (t1 + off0).ToString(), ["LRS1"] = (t2 + off1).ToString(), ["RO"] = "0" };
        Assert.Equal(stands, ResultReferee.Judge(before, deal, out _) is null);

        // The game's first deal carries nothing.
        var first = new Dictionary<string, string> { ["gameRule"] = rule.ToString(), ["numberOfPlayers"] = "2" };
        Assert.Null(ResultReferee.Judge(first, new Dictionary<string, string> { ["Cmd"] = "0", ["LRS0"] = "0", ["LRS1"] = "0" }, out _));
        // With no earlier round in the room, a first deal that brings 500 points is refused.
        Assert.NotNull(ResultReferee.Judge(first, new Dictionary<string, string> { ["Cmd"] = "0", ["LRS0"] = "500", ["LRS1"] = "0" }, out _));
    }

    /// <summary>
    /// Side 0 goes from 915 to 915 + 345 = 1260, past 1005, and side 1 from 300 to 300 - 130 = 170.
    /// The declared end matches, so the answer is ok and its scores come back as numbers, though
    /// the delta held them as text.
    /// </summary>
    [Fact]
    public void The_answer_to_a_move_that_ends_the_game_carries_the_computed_result()
    {
        var before = Room(VariantRules.ItalianCode, 915, 300);
        var request = new JObject { ["id"] = 7, ["props"] = JObject.FromObject(before), ["delta"] = JObject.FromObject(Closing(("1", 1260, 170))) };
        var answer = JObject.Parse(global::Varnoce.Referee.Program.Answer(request.ToString(Newtonsoft.Json.Formatting.None)));
        Assert.True((bool)answer["ok"]!, (string?)answer["reason"]);
        Assert.Equal("1", (string)answer["result"]!["WonTeamId"]!);
        Assert.Equal(1260, (int)answer["result"]!["team1Score"]!);
        Assert.Equal(170, (int)answer["result"]!["team2Score"]!);
    }
}
