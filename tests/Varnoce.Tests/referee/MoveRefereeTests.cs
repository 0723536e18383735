using Varnoce.Referee;
using Varnoce.Tests.rules;

namespace Varnoce.Tests.referee;

/// <summary>The referee's judgement of one move over the room's values, on card strings.</summary>
public class MoveRefereeTests
{
    /// <summary>The referee's judgement with the clients' own table as its second judge, as the process judges.</summary>
    private static string? Judge(Dictionary<string, string> room, Dictionary<string, string> delta) => MoveReferee.Judge(room, delta, global::Varnoce.Referee.Program.Table);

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
        ["Pt"] = L(Pots),
        ["RS0"] = Side(Meld),
        ["RS1"] = "",
        ["CD"] = drawn,
        ["PTT0"] = pot0,
        ["PNT"] = "1",
    };

    private const string Meld = "5S' 4S' 3S'|0";

    /// <summary>Twelve pot cards: one pot's eleven, then the first of the next.</summary>
    private const string Pots = "AD AC AH AS 7D 3C 4C 5C 6C 9D TD JD";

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
            if (k is "Cmd" or "CD" or "PNT" or "RO" || k.StartsWith("PTT")) delta[k] = v;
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
            string? reason = Judge(room, delta);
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
        // The side holds a buraco: a Qatari side without one may not empty its hand into a pot.
        var room = Room(rule, "1", pot0: "1");
        room["PH1"] = L("3S 4S 5S");
        room["RS0"] = Side(Buraco);
        var delta = Delta(["Cmd=4", "Cnt=1,0|1|2,@3S 4S 5S", "PH1=" + FirstPot, "Pt=JD", "RS0=" + Buraco + "-5S 4S 3S|0"]);
        delta["PTT0"] = "1";
        delta["PTTB0"] = "1";
        Assert.Equal(second, Judge(room, delta));
        room["PTT0"] = "0";
        Assert.Null(Judge(room, delta));
    }

    private const string FirstPot = "AD AC AH AS 7D 3C 4C 5C 6C 9D TD";

    // what; the hand before the move; the delta; refused with ("" accepted). Chair 1's side has taken no pot; twelve pot cards are left.
    public static TheoryData<string, string, string[], string> PotMoves => new()
    {
        { "the pot of an emptied hand", "3S 4S 5S", ["Cmd=4", "Cnt=1,0|1|2,@3S 4S 5S", "PH1=" + FirstPot, "Pt=JD", "RS0=" + Buraco + "-5S 4S 3S|0", "PTT0=1", "PTTB0=1"], "" },
        { "a pot taken with cards in hand", "3S 4S 5S 6S", ["Cmd=4", "Cnt=1,0|1|2,@3S 4S 5S", "PH1=6S " + FirstPot, "Pt=JD", "RS0=" + Buraco + "-5S 4S 3S|0", "PTT0=1", "PTTB0=1"], "a pot taken with cards in hand" },
        { "a pot from the pots' end", "3S 4S 5S", ["Cmd=4", "Cnt=1,0|1|2,@3S 4S 5S", "PH1=AC AH AS 7D 3C 4C 5C 6C 9D TD JD", "Pt=AD", "RS0=" + Buraco + "-5S 4S 3S|0", "PTT0=1", "PTTB0=1"], "the pot taken is not the pots' first cards" },
        { "an emptied hand without its pot", "3S 4S 5S", ["Cmd=4", "Cnt=1,0|1|2,@3S 4S 5S", "PH1=", "RS0=" + Buraco + "-5S 4S 3S|0"], "an emptied hand that does not take its pot" },
        { "a pot that marks no side", "3S 4S 5S", ["Cmd=4", "Cnt=1,0|1|2,@3S 4S 5S", "PH1=" + FirstPot, "Pt=JD", "RS0=" + Buraco + "-5S 4S 3S|0"], "the pot taken does not mark its side and taker" },
        { "the other side's pot mark", "3S 4S 5S 6S KS QH", ["Cmd=1", "Cnt=1,@7S", "PH1=3S 4S 5S 6S KS QH 7S", "D=8H 9H", "CD=1", "PTT1=1"], "PTT1 changes without its pot" },
    };

    [Theory]
    [MemberData(nameof(PotMoves))]
    public void A_pot_comes_only_into_the_hand_the_move_empties_under_either_variant(string what, string hand, string[] keys, string refused)
    {
        foreach (int rule in new[] { VariantRules.ItalianCode, VariantRules.QatariCode })
        {
            var room = Room(rule, "1");
            room["PH1"] = L(hand);
            // The side holds a buraco: a Qatari side without one may not empty its hand into a pot.
            room["RS0"] = Side(Buraco);
            var delta = Delta(keys);
            if (delta.ContainsKey("CD")) room["CD"] = "0";
            string? reason = Judge(room, delta);
            if (refused.Length == 0) Assert.True(reason is null, $"{what} ({rule}): {reason}");
            else Assert.True(reason is not null && reason.StartsWith(refused), $"{what} ({rule}): {reason ?? "accepted"}");
        }
    }

    private const string Buraco = "9S' 8S' 7S' 6S' 5S' 4S' 3S'|0";

    // what; the variant; the hand; the side's melds; the pots; the room's options; the delta; refused with ("" accepted).
    // Chair 1 has drawn; its side has taken its pot unless the pots are gone.
    public static TheoryData<string, int, string, string, string, string, string[], string> Closings => new()
    {
        { "an Italian close with a buraco", VariantRules.ItalianCode, "KS", Buraco, Pots, "", ["Cmd=2", "Cnt=1,@KS", "PH1=", "G=7C 8C KS", "PNT=3", "RO=1"], "" },
        { "an Italian close without a buraco", VariantRules.ItalianCode, "KS", Meld, Pots, "", ["Cmd=2", "Cnt=1,@KS", "PH1=", "G=7C 8C KS", "PNT=3", "RO=1"], "a round closed without a buraco" },
        { "an Italian close on a wild card", VariantRules.ItalianCode, "2H", Buraco, Pots, "", ["Cmd=2", "Cnt=1,@2H", "PH1=", "G=7C 8C 2H", "PNT=3", "RO=1"], "a round closed on a wild card" },
        { "an Italian close not declared", VariantRules.ItalianCode, "KS", Buraco, Pots, "", ["Cmd=2", "Cnt=1,@KS", "PH1=", "G=7C 8C KS", "PNT=3"], "the discard closes the round" },
        { "an Italian close by a meld", VariantRules.ItalianCode, "KS QS JS", Buraco, Pots, "", ["Cmd=4", "Cnt=1,0|1|2,@KS QS JS", "PH1=", "RS0=" + Buraco + "-KS QS JS|0", "RO=1"], "a meld ends the round the variant does not close" },
        { "a Qatari close with a buraco", VariantRules.QatariCode, "KS", Buraco, "", "", ["Cmd=2", "Cnt=1,@KS", "PH1=", "G=7C 8C KS", "PNT=3", "RO=1"], "" },
        { "a Qatari close without a buraco", VariantRules.QatariCode, "KS", Meld, "", "", ["Cmd=2", "Cnt=1,@KS", "PH1=", "G=7C 8C KS", "PNT=3", "RO=1"], "a round closed without a buraco" },
        { "a Qatari close not declared", VariantRules.QatariCode, "KS", Buraco, "", "", ["Cmd=2", "Cnt=1,@KS", "PH1=", "G=7C 8C KS", "PNT=3"], "the discard closes the round" },
        { "a Qatari close by a meld", VariantRules.QatariCode, "KS QS JS", Buraco, "", "", ["Cmd=4", "Cnt=1,0|1|2,@KS QS JS", "PH1=", "RS0=" + Buraco + "-KS QS JS|0", "RO=1"], "" },
        // The card kept fits the side's meld: with the only pot taken so far, the game refuses a meld that keeps one that fits none.
        { "a Qatari meld of 2s that closes", VariantRules.QatariCode, "2S 2S' 2D' 2C 2C' 2H 2H' 6S", Meld, Pots, "",
            ["Cmd=4", "Cnt=1,0|1|2|3|4|5|6,@2S 2S' 2D' 2C 2C' 2H 2H'", "PH1=6S", "RS0=" + Meld + "-2S 2S' 2D' 2C 2C' 2H 2H'|0", "RO=1"], "" },
        { "a Qatari meld that ends with cards in hand", VariantRules.QatariCode, "KS QS JS TS", Buraco, Pots, "", ["Cmd=4", "Cnt=1,0|1|2,@KS QS JS", "PH1=TS", "RS0=" + Buraco + "-KS QS JS|0", "RO=1"], "a meld ends the round the variant does not close" },
        { "a one-card pile of the hand's card", VariantRules.QatariCode, "7C'", Meld, Pots, "", ["Cmd=3", "Cnt=1", "PH1=7C' 7C", "G=", "CD=1"], "a one-card pile of the card the hand holds" },
        { "the same under Direct, no meld taking it", VariantRules.QatariCode, "7C'", Meld, Pots, "isDirect", ["Cmd=3", "Cnt=1", "PH1=7C' 7C", "G=", "CD=1"], "a one-card pile under Direct that the side's melds do not open" },
        // Under Direct a side with no clean or dirty buraco may take the card only onto a meld it makes a buraco of.
        { "Direct, no buraco, the card extends a meld of 6", VariantRules.QatariCode, "KH", "8S' 7S' 6S' 5S' 4S' 3S'|0", Pots, "isDirect", ["Cmd=3", "Cnt=1", "PH1=KH 9S", "G=", "CD=1"], "" },
        { "Direct, no buraco, the card extends a meld of 5 only", VariantRules.QatariCode, "KH", "7S' 6S' 5S' 4S' 3S'|0", Pots, "isDirect", ["Cmd=3", "Cnt=1", "PH1=KH 8S", "G=", "CD=1"], "a one-card pile under Direct that the side's melds do not open" },
        { "Direct, a clean buraco and no pot taken, the card extends a meld", VariantRules.QatariCode, "KH", Buraco, Pots, "isDirect", ["Cmd=3", "Cnt=1", "PH1=KH TS", "G=", "CD=1"], "" },
        { "no option, a card unlike the hand's that fits no meld", VariantRules.QatariCode, "KH", Meld, Pots, "", ["Cmd=3", "Cnt=1", "PH1=KH 7C", "G=", "CD=1"], "" },
        { "a one-card pile under Makart", VariantRules.QatariCode, "KS", Meld, Pots, "isMakart", ["Cmd=3", "Cnt=1", "PH1=KS 7C", "G=", "CD=1"], "a one-card pile taken with a one-card hand under Makart" },
        { "an Italian one-card pile of the hand's card", VariantRules.ItalianCode, "7C'", Meld, Pots, "", ["Cmd=3", "Cnt=1", "PH1=7C' 7C", "G=", "CD=1"], "" },
    };

    [Theory]
    [MemberData(nameof(Closings))]
    public void A_round_closes_only_as_the_variant_allows_and_a_pile_take_follows_its_rules(string what, int rule, string hand, string melds, string pots, string option, string[] keys, string refused)
    {
        bool pileTake = keys[0] == "Cmd=3";
        var room = Room(rule, pileTake ? "0" : "1", pot0: pots.Length > 0 && !pileTake ? "1" : "0");
        room["PH1"] = L(hand);
        room["RS0"] = Side(melds);
        room["Pt"] = L(pots);
        // The pile's one card: what the take brings into the hand.
        if (pileTake) room["G"] = L(TakenCard(hand, keys.Single(k => k.StartsWith("PH1=", StringComparison.Ordinal))[4..]));
        if (option.Length > 0) room[option] = "1";
        string? reason = Judge(room, Delta(keys));
        if (refused.Length == 0) Assert.True(reason is null, $"{what}: {reason}");
        else Assert.True(reason is not null && reason.StartsWith(refused), $"{what}: {reason ?? "accepted"}");
    }

    // what; the variant; the hand; the side's melds; the side's pot taken; the card last taken alone from the pile ("" none; "undrawn":
    // none, and chair 1 has not drawn yet); the delta; the text key the game's table refuses it with ("" whichever; "~text" a part of the reason). Unless said,
    // chair 1 has drawn; twelve pot cards are left.
    // Each move keeps every card where the room's values say and so passes the values' checks: only the game's own table refuses it.
    public static TheoryData<string, int, string, string, string, string, string[], string> TableRefusals => new()
    {
        { "an Italian meld that keeps a lone wild card, the pot taken", VariantRules.ItalianCode, "3S 4S 5S 2H", Buraco, "1", "",
            ["Cmd=4", "Cnt=1,0|1|2,@3S 4S 5S", "PH1=2H", "RS0=" + Buraco + "-5S 4S 3S|0"], "popupGcantendroundwithjoker" },
        { "an Italian addition that leaves one card, the pot taken, no buraco", VariantRules.ItalianCode, "6S KS", Meld, "1", "",
            ["Cmd=5", "Cnt=1,0,3,@6S", "PH1=KS", "RS0=6S 5S' 4S' 3S'|0"], "popupGcantendroundunlessburaco" },
        { "a Qatari meld that empties the hand into a pot without a buraco", VariantRules.QatariCode, "3S 4S 5S", Meld, "0", "",
            ["Cmd=4", "Cnt=1,0|1|2,@3S 4S 5S", "PH1=" + FirstPot, "Pt=JD", "RS0=" + Meld + "-5S 4S 3S|0", "PTT0=1", "PTTB0=1"], "txtCantTakePotBuraco" },
        { "a Qatari addition that empties the hand into a pot without a buraco", VariantRules.QatariCode, "6S", Meld, "0", "",
            ["Cmd=5", "Cnt=1,0,3,@6S", "PH1=" + FirstPot, "Pt=JD", "RS0=6S 5S' 4S' 3S'|0", "PTT0=1", "PTTB0=1"], "txtCantTakePotBuraco" },
        { "a Qatari meld of 2s that keeps a card no meld takes, the only pot taken", VariantRules.QatariCode, "2S 2S' 2D' 2C 2C' 2H 2H' KS", Meld, "1", "",
            ["Cmd=4", "Cnt=1,0|1|2|3|4|5|6,@2S 2S' 2D' 2C 2C' 2H 2H'", "PH1=KS", "RS0=" + Meld + "-2S 2S' 2D' 2C 2C' 2H 2H'|0", "RO=1"], "txtTookFirstPotError" },
        { "an Italian discard of the card just taken alone from the pile", VariantRules.ItalianCode, "3S 4S KS QH", Meld, "0", "KS",
            ["Cmd=2", "Cnt=1,@KS", "PH1=3S 4S QH", "G=7C 8C KS", "PNT=3"], "" },
        { "a Qatari discard of the card just taken alone from the pile", VariantRules.QatariCode, "3S 4S KS QH", Meld, "0", "KS",
            ["Cmd=2", "Cnt=1,@KS", "PH1=3S 4S QH", "G=7C 8C KS", "PNT=3"], "" },
        // Carried out by the table as the room's echo is laid, the move leaves other melds than it writes.
        { "an addition laid in another meld than it names", VariantRules.ItalianCode, "2C KS", "5S' 4S' 3S'|0-9H' 8H' 7H'|0", "0", "",
            ["Cmd=5", "Cnt=1,0,0,@2C", "PH1=KS", "RS0=5S' 4S' 3S'|0-9H' 8H' 7H' 2C|0"], "~other melds than the addition writes" },
        { "a new meld laid into a meld of the side", VariantRules.ItalianCode, "6S' 7S' 8S' KS", Meld, "0", "",
            ["Cmd=4", "Cnt=1,0|1|2,@6S' 7S' 8S'", "PH1=KS", "RS0=8S' 7S' 6S' 5S' 4S' 3S'|0"], "~other melds than the new meld writes" },
        { "an Italian discard before the draw", VariantRules.ItalianCode, "3S 4S KS QH", Meld, "0", "undrawn",
            ["Cmd=2", "Cnt=1,@KS", "PH1=3S 4S QH", "G=7C 8C KS", "PNT=3"], "~not the seat's time for it" },
        { "a Qatari discard before the draw", VariantRules.QatariCode, "3S 4S KS QH", Meld, "0", "undrawn",
            ["Cmd=2", "Cnt=1,@KS", "PH1=3S 4S QH", "G=7C 8C KS", "PNT=3"], "~not the seat's time for it" },
    };

    [Theory]
    [MemberData(nameof(TableRefusals))]
    public void A_move_the_values_allow_is_refused_by_the_games_own_table_as_the_movers_client_refuses_it(string what, int rule, string hand, string melds, string potTaken,
        string lastTaken, string[] keys, string key)
    {
        bool undrawn = lastTaken == "undrawn";
        var room = Room(rule, undrawn ? "0" : "1", pot0: potTaken);
        room["PH1"] = L(hand);
        room["RS0"] = Side(melds);
        if (lastTaken.Length > 0 && !undrawn) room["LCG"] = C(lastTaken);
        var delta = Delta(keys);
        Assert.True(MoveReferee.Judge(room, delta) is null, $"{what}: the values alone refuse it: {MoveReferee.Judge(room, delta)}");
        string? reason = Judge(room, delta);
        Assert.True(reason is not null && reason.StartsWith("the table's own ", StringComparison.Ordinal), $"{what}: {reason ?? "accepted"}");
        // "~text": the reason says so; else the text key the mover's client shows.
        if (key.StartsWith('~')) Assert.Contains(key[1..], reason);
        else if (key.Length > 0) Assert.Contains("(" + key + ")", reason);
        // The judgement changed nothing the next one reads: the room's honest discard of another card is taken.
        var honest = Delta(["Cmd=2", "Cnt=1,@" + hand.Split(' ')[0], "PH1=" + string.Join(" ", hand.Split(' ').Skip(1)), "G=7C 8C " + hand.Split(' ')[0], "PNT=3"]);
        room["LCG"] = "-1;-1;-1";
        room["CD"] = "1";
        if (hand.Split(' ').Length > 1) Assert.Null(Judge(room, honest));
    }

    [Fact]
    public void The_games_table_keeps_nothing_scheduled_from_one_judgement_to_the_next()
    {
        // Its rebuild schedules what a client's table would run next; the referee's table never runs a frame.
        var table = new TableJudge();
        var room = Room(VariantRules.ItalianCode, "1");
        var delta = Delta(["Cmd=2", "Cnt=1,@KS", "PH1=3S 4S 5S 6S QH", "G=7C 8C KS", "PNT=3"]);
        Assert.Null(MoveReferee.Judge(room, delta, table));
        var first = table.Scheduled();
        for (int i = 0; i < 20; i++) Assert.Null(MoveReferee.Judge(room, delta, table));
        Assert.Equal(first, table.Scheduled());
        Assert.Equal((0, 0, 0), first);
    }

    /// <summary>The card names of the hand after a take less those of the hand before it.</summary>
    private static string TakenCard(string before, string after)
    {
        var left = after.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        foreach (var name in before.Split(' ', StringSplitOptions.RemoveEmptyEntries)) left.Remove(name);
        return string.Join(" ", left);
    }

    [Theory]
    [InlineData("not json", "the request does not read")]
    [InlineData("{\"id\":4,\"props\":{},\"delta\":{\"Cmd\":\"2\",\"Cnt\":\"1\"}}", "the move does not read")]
    [InlineData("{\"id\":5,\"props\":{},\"delta\":{\"Cmd\":\"9\",\"Cnt\":\"\"}}", "Cmd 9 is no move")]
    // Card texts of the room's values that the codec cannot read: refused, never the end of the process.
    [InlineData("{\"id\":6,\"props\":{\"PH1\":\"1;3;0|\",\"G\":\"\"},\"delta\":{\"Cmd\":\"2\",\"Cnt\":\"1,1;3;0\",\"PH1\":\"x;y;z|\",\"G\":\"1;3;0|\"}}", "the move cannot be judged")]
    [InlineData("{\"id\":7,\"props\":{\"D\":\"1;3;0|\"},\"delta\":{\"Cmd\":\"1\",\"Cnt\":\"1,1;3;0\",\"D\":\"99999999999;1;0|\"}}", "the move cannot be judged")]
    [InlineData("{\"id\":8,\"props\":{\"PH1\":\"1;3;0|\"},\"delta\":{\"Cmd\":\"4\",\"Cnt\":\"1,0,1;3;0|\",\"PH1\":\"\",\"RS0\":\"1;3|0-\"}}", "the move cannot be judged")]
    [InlineData("{\"id\":9,\"props\":{\"G\":\"1;3;0|\"},\"delta\":{\"Cmd\":\"3\",\"Cnt\":\"1\",\"G\":\"\",\"PH1\":\"1;3;-;|\"}}", "the move cannot be judged")]
    public void A_request_that_does_not_read_is_refused_with_its_reason(string line, string reason)
    {
        var answer = Newtonsoft.Json.Linq.JObject.Parse(global::Varnoce.Referee.Program.Answer(line));
        Assert.False((bool)answer["ok"]!);
        // The server matches each answer to its move by the id.
        if (line.StartsWith('{')) Assert.True(Newtonsoft.Json.Linq.JToken.DeepEquals(Newtonsoft.Json.Linq.JObject.Parse(line)["id"], answer["id"]));
        Assert.StartsWith(reason, (string)answer["reason"]!);
    }
}
