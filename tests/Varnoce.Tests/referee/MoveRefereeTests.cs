using Varnoce.Referee;
using Varnoce.Tests.rules;

namespace Varnoce.Tests.referee;

/// <summary>The referee's judgement of one move over the room's values, on card strings.</summary>
public class MoveRefereeTests
{
    private static string L(string names) => GameSync.EncodeCards(Cards.List(names));

    private static string C(string name) => GameSync.EncodeCard(Cards.Parse(name));

    /// <summary>A two-player round, chair 1 (side 0, one meld down) in turn.</summary>
    private static Dictionary<string, string> Room(int rule, string drawn = "0", string pot0 = "0") => new()
    {
        ["gameRule"] = rule.ToString(),
        ["numberOfPlayers"] = "2",
        ["PH1"] = L("3S 4S 5S 6S KS QH"),
        ["PH3"] = L("2D 9C 4H 8D"),
        ["PH0"] = "",
        ["PH2"] = "",
        ["D"] = L("7S 8H 9H"),
        ["G"] = L("7C 8C"),
        ["Pt"] = L("AD AC AH"),
        ["RS0"] = Side(Meld),
        ["RS1"] = "",
        ["CD"] = drawn,
        ["PTT0"] = pot0,
        ["PNT"] = "1",
    };

    private const string Meld = "5S' 4S' 3S'|0";

    /// <summary>A meld side from melds written "cards|mark", joined by "-".</summary>
    private static string Side(string melds) =>
        string.Concat(melds.Split('-', StringSplitOptions.RemoveEmptyEntries).Select(m => L(m[..m.LastIndexOf('|')]) + m[(m.LastIndexOf('|') + 1)..] + "-"));

    // what, the room's "CD", the delta's keys (name=value, cards as names), refused with this reason ("" accepted)
    public static TheoryData<string, string, string[], string> Moves => new()
    {
        { "the draw", "0", ["Cmd=1", "Cnt=1,@7S", "PH1=3S 4S 5S 6S KS QH 7S", "D=8H 9H", "CD=1"], "" },
        { "a second draw", "1", ["Cmd=1", "Cnt=1,@7S", "PH1=3S 4S 5S 6S KS QH 7S", "D=8H 9H"], "a second draw in one turn" },
        { "a draw from under the top", "0", ["Cmd=1", "Cnt=1,@8H", "PH1=3S 4S 5S 6S KS QH 8H", "D=7S 9H"], "the card drawn is not the top of the draw pile" },
        { "a draw of a card from nowhere", "0", ["Cmd=1", "Cnt=1,@7S", "PH1=3S 4S 5S 6S KS QH 7S"], "the move makes or loses cards" },
        { "the discard", "1", ["Cmd=2", "Cnt=1,@KS", "PH1=3S 4S 5S 6S QH", "G=7C 8C KS", "PNT=3"], "" },
        { "a discard of a card not in the hand", "1", ["Cmd=2", "Cnt=1,@AS", "PH1=3S 4S 5S 6S KS QH", "G=7C 8C AS"], "the move makes or loses cards" },
        { "a discard kept in the hand", "1", ["Cmd=2", "Cnt=1,@KS", "PH1=3S 4S 5S 6S KS QH", "G=7C 8C KS"], "the move makes or loses cards" },
        { "a discard of another card than named", "1", ["Cmd=2", "Cnt=1,@KS", "PH1=3S 4S 5S 6S KS", "G=7C 8C QH"], "the hand does not lose exactly the card discarded" },
        { "the pile take", "0", ["Cmd=3", "Cnt=1", "PH1=3S 4S 5S 6S KS QH 7C 8C", "G=", "CD=1"], "" },
        { "a pile take after the draw", "1", ["Cmd=3", "Cnt=1", "PH1=3S 4S 5S 6S KS QH 7C 8C", "G="], "a pile take after the draw" },
        { "a pile take that keeps a card back", "0", ["Cmd=3", "Cnt=1", "PH1=3S 4S 5S 6S KS QH 7C 8C 7S", "G=", "D=8H 9H"], "the hand does not gain exactly the cards taken" },
        { "a new meld", "1", ["Cmd=4", "Cnt=1,0|1|2,@3S 4S 5S", "PH1=6S KS QH", "RS0=" + Meld + "-5S 4S 3S|0"], "" },
        { "a meld that is no meld", "1", ["Cmd=4", "Cnt=1,0|4|5,@3S KS QH", "PH1=4S 5S 6S", "RS0=" + Meld + "-KS QH 3S|0"], "a meld that is no meld: " },
        { "a meld of a card the hand keeps", "1", ["Cmd=4", "Cnt=1,0|1|2,@3S 4S 5S", "PH1=3S 6S KS QH", "RS0=" + Meld + "-5S 4S 3S|0"], "the move makes or loses cards" },
        { "a meld of a card from the pile", "1", ["Cmd=4", "Cnt=1,0|1|2,@6S 7C 8C", "PH1=3S 4S 5S KS QH", "G=", "RS0=" + Meld + "-8C 7C 6S|0"], "the cards laid are not the cards that left the hand" },
        { "an addition", "1", ["Cmd=5", "Cnt=1,0,3,@6S", "PH1=3S 4S 5S KS QH", "RS0=6S 5S' 4S' 3S'|0"], "" },
        { "a meld that leaves a meld", "1", ["Cmd=5", "Cnt=1,0,3,@6S", "PH1=3S 4S 5S KS QH 3S'", "RS0=6S 5S' 4S'|0"], "a meld move gives the hand cards" },
        { "a meld taken off the side", "1", ["Cmd=5", "Cnt=1,0,3,@6S", "PH1=3S 4S 5S KS QH", "RS0=6S 5S' 4S'|0", "G=7C 8C 3S'"], "a meld move takes cards off the side" },
    };

    private static Dictionary<string, string> Delta(string[] keys)
    {
        var delta = new Dictionary<string, string>();
        string cmd = keys.First(k => k.StartsWith("Cmd="))[4..];
        foreach (var kv in keys)
        {
            int eq = kv.IndexOf('=');
            string k = kv[..eq], v = kv[(eq + 1)..];
            int at = v.IndexOf('@');
            if (k is "Cmd" or "CD" or "PNT") delta[k] = v;
            // "@cards" stands for the move's cards as the room writes them: one card of a draw or a discard, else a list.
            else if (k == "Cnt") delta[k] = at < 0 ? v : v[..at] + (cmd is "1" or "2" ? C(v[(at + 1)..]) : L(v[(at + 1)..]));
            else if (k.StartsWith("RS")) delta[k] = Side(v);
            else delta[k] = L(v);
        }
        return delta;
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_move_stands_only_when_it_moves_exactly_its_cards_under_either_variant(string what, string drawn, string[] keys, string refused)
    {
        foreach (int rule in new[] { VariantRules.ItalianCode, VariantRules.QatariCode })
        {
            var room = Room(rule, drawn);
            var delta = Delta(keys);
            string? reason = MoveReferee.Judge(room, delta);
            if (refused.Length == 0) Assert.True(reason is null, $"{what} ({rule}): {reason}");
            else Assert.True(reason is not null && reason.StartsWith(refused), $"{what} ({rule}): {reason ?? "accepted"}");
        }
    }

    [Theory]
    [InlineData(VariantRules.ItalianCode, "a side takes its pot twice")]
    [InlineData(VariantRules.QatariCode, null)]
    public void An_Italian_side_takes_its_pot_once_a_Qatari_one_whenever_a_pot_is_left(int rule, string? second)
    {
        // The last card laid empties the hand and the pot comes in; the side had taken one already.
        var room = Room(rule, "1", pot0: "1");
        room["PH1"] = L("3S 4S 5S");
        var delta = Delta(["Cmd=4", "Cnt=1,0|1|2,@3S 4S 5S", "PH1=AD AC AH", "Pt=", "RS0=" + Meld + "-5S 4S 3S|0"]);
        delta["PTT0"] = "1";
        Assert.Equal(second, MoveReferee.Judge(room, delta));
        room["PTT0"] = "0";
        Assert.Null(MoveReferee.Judge(room, delta));
    }

    [Theory]
    [InlineData("not json", "the request does not read")]
    [InlineData("{\"id\":4,\"props\":{},\"delta\":{\"Cmd\":\"2\",\"Cnt\":\"1\"}}", "the move does not read")]
    [InlineData("{\"id\":5,\"props\":{},\"delta\":{\"Cmd\":\"9\",\"Cnt\":\"\"}}", "Cmd 9 is no move")]
    public void A_request_that_does_not_read_is_refused_with_its_reason(string line, string reason)
    {
        var answer = Newtonsoft.Json.Linq.JObject.Parse(global::Varnoce.Referee.Program.Answer(line));
        Assert.False((bool)answer["ok"]!);
        Assert.StartsWith(reason, (string)answer["reason"]!);
    }
}
