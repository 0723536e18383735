/*
 * Checks the laying of a new meld from a hand: the code returned, the pop-ups shown, and what
 * moves or is sent. Cases feeds two theories, one that lays from hand positions through NewRun and
 * one that passes a TableMove to CheckNewMeld and then ApplyNewMeld. RuleTable hides whether the
 * table is offline, where NewRun lays at once, or online, where it first sends the move and the
 * meld is laid later. Code 0 lets the meld through; the other codes name a refusal, except that 3
 * is also the answer when a set joins one the side already holds.
 */
namespace Varnoce.Tests.rules;

public class NewRunTests
{
    // Side 0's melds, highest first, split by "|"; lay: the hand cards in the meld check's order (low end first).
    public static IEnumerable<object[]> Cases()
    {
        // The columns are rule, melds, hand, cards to lay, pot taken, pots, last card taken,
        // direct, code and pop-ups. In the second row the pot is taken and laying three of four
        // cards leaves KH alone; the side has no buraco to end the round with, so the answer is 1.
        // A code has to be read with its rule and pop-ups: 3 stands for a lone joker left over,
        // for a set that joins another and for one that is turned away.
        object[][] rows =
        [
            // Italian
            [1, "", "3S 4S 5S KH QD", "3S 4S 5S", false, 0, "", false, 0, new[] { "" }],
            [1, "", "3S 4S 5S KH", "3S 4S 5S", true, 0, "", false, 1, new[] { "popupGcantendroundunlessburaco" }],
            [1, "", "3S 4S 5S 6S 7S 8S 9S KH", "3S 4S 5S 6S 7S 8S 9S", true, 0, "", false, 0, new[] { "" }],
            [1, "", "3S 4S 5S 6S 7S 8S 9S", "3S 4S 5S 6S 7S 8S 9S", true, 0, "", false, 2, new[] { "popupCannotEndtheroundNotDiscarding" }],
            [1, "", "3S 4S 5S 6S 7S 8S 9S JK", "3S 4S 5S 6S 7S 8S 9S", true, 0, "", false, 3, new[] { "popupGcantendroundwithjoker" }],
            [1, "", "3S 4S 5S KH", "3S 4S 5S", false, 0, "KH", false, 4, new[] { "popupGcantdiscardsinglecard" }],
            [1, "7S 7H 7D", "7C 7S' 7H' KH QD", "7C 7S' 7H'", false, 0, "", false, 3, new[] { "" }],
            [1, "7S 7H 2D", "2H 7C 7S' KH QD", "2H 7C 7S'", false, 0, "", false, 3, new[] { "popupGwrongcardstorun", "popupGcombinationAlreadyExists" }],
            // Qatari
            [0, "", "3S 4S 5S KH QD", "3S 4S 5S", false, 0, "", false, 0, new[] { "" }],
            [0, "", "3S 4S 5S 9H 9H'", "3S 4S 5S", false, 0, "9H", false, 1, new[] { "popupGcantdiscardsinglecard" }],
            [0, "", "3S 4S 5S 9H' 9H", "3S 4S 5S", false, 0, "9H", false, 1, new[] { "popupGcantdiscardsinglecard" }],
            [0, "", "3S 4S 5S KH", "3S 4S 5S", true, 0, "", false, 1, new[] { "popupGcantendroundunlessburaco" }],
            [0, "", "3S 4S 5S KH", "3S 4S 5S", false, 0, "", false, 1, new[] { "popupGcantendroundunlessburaco" }],
            [0, "", "3S 4S 5S KH", "3S 4S 5S", false, 11, "", false, 5, new[] { "txtCantTakePotBuraco" }],
            [0, "", "3S 4S 5S 6S 7S 8S 9S KH", "3S 4S 5S 6S 7S 8S 9S", false, 0, "KH", false, 4, new[] { "popupGcantdiscardsinglecard" }],
            [0, "9S 8S 7S 6S 5S 4S 3S", "3H 4H 5H KD", "3H 4H 5H", true, 11, "", false, 6, new[] { "txtTookFirstPotError" }],
            [0, "9S 8S 7S 6S 5S 4S 3S", "3H 4H 5H 6H", "3H 4H 5H", true, 11, "", false, 0, new[] { "" }],
            [0, "9S 8S 7S 6S 5S 4S 3S", "3H 4H 5H KD", "3H 4H 5H", false, 11, "", true, 7, new[] { "txtCannotTakePotWithoutPlacingAll" }],
            [0, "9S 8S 7S 6S 5S 4S 3S", "3H 4H 5H KD", "3H 4H 5H", false, 0, "", true, 7, new[] { "txtCannotFinishGameWithoutPlacingAll" }],
            [0, "9S 8S 7S 6S 5S 4S 3S|KD QD JD|8C 7C 6C", "3H 4H 5H 9C", "3H 4H 5H", false, 11, "", true, 0, new[] { "" }],
            [0, "7S 7H 7D", "7C 7S' 7H' KH QD", "7C 7S' 7H'", false, 0, "", false, 3, new[] { "" }],
        ];
        // The table kind is appended last to match the last parameter of both theories, so a row
        // runs once for each kind in RuleTable.Kinds.
        foreach (var row in rows)
            foreach (var kind in RuleTable.Kinds)
                yield return [.. row, kind];
    }

    /// <summary>Side 0's melds (a meld of one number in several suits counts as the side's set of it), seat 0's hand and selection, and the pots.</summary>
    private static RuleTable SetUp(Tables t, TableKind kind, int rule, string melds, string hand, string cards, bool potTaken, int pots)
    {
        // An empty melds string gives no melds at all, since empty entries are dropped from the
        // split. The second theory passes an empty string for the cards and so starts without a
        // selection.
        var table = RuleTable.Of(t, kind, rule);
        foreach (var meld in melds.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            table.Lay(0, meld);
            // A 2 has number 0 and is left out, so 7S 7H 2D comes down to the single number 5,
            // that of the 7s. With more than one suit present the meld is then entered as side 0's
            // set of that number, which is what a later set of 7s is matched against.
            var naturals = Cards.List(meld).Where(c => c.number != 0).Select(c => c.number).Distinct().ToList();
            if (naturals.Count == 1 && Cards.List(meld).Select(c => c.color).Distinct().Count() > 1) table.SetNumberRun(0, naturals[0]);
        }
        table.SetPotTaken(0, potTaken);
        table.Deal(0, hand);
        table.FillPots(pots);
        table.Select(0, cards);
        return table;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Laying_a_new_meld_answers_its_code(int rule, string melds, string hand, string lay, bool potTaken, int pots, string taken,
        bool direct, int code, string[] popups, TableKind kind)
    {
        using var t = new Tables();
        var table = SetUp(t, kind, rule, melds, hand, lay, potTaken, pots);
        bool online = table.Online;
        if (taken != "") table.LastTaken = taken;
        table.Direct = direct;
        var positions = table.Positions(0, lay);
        var events = table.Events;
        // Setting up may record events of its own; clearing them here makes the checks below see
        // only what NewRun caused.
        events.Clear();
        int result = table.NewRun(true, positions, 0);
        var sideMelds = table.Melds(0);
        string handAfter = table.Hand(0);

        Assert.Equal(code, result);
        // An empty string in a row means that no pop-up is expected, so it is dropped before
        // comparing.
        Assert.Equal(popups.Where(p => p != ""), events.PopUps);
        int before = melds.Split('|', StringSplitOptions.RemoveEmptyEntries).Length;
        // Cards are laid low end first but a side keeps its melds highest first, hence the
        // reversal: 3S 4S 5S is found as 5S 4S 3S.
        var laid = string.Join(" ", Cards.List(lay).Select(Cards.Name).Reverse());
        if (code == 0 && !online)
        {
            Assert.Equal(before + 1, sideMelds.Count);
            Assert.Equal(laid, sideMelds[^1]);
            Assert.Equal(Cards.List(hand).Count - Cards.List(lay).Count, Cards.List(handAfter).Count);
        }
        else if (code == 0)
        {
            // Online, code 0 means only that the move was accepted and sent. The side and the hand
            // stay as they were, and the move lists the cards in the order of the positions given.
            Assert.Equal(before, sideMelds.Count);
            Assert.Equal(Cards.Names(Cards.List(hand)), handAfter);
            Assert.Equal([new TableMove(TableMoveKind.NewRun, 0, false) { Cards = positions.Select(p => Cards.List(hand)[p]).ToList() }], events.Sent);
        }
        else if (code == 3 && popups[0] == "")
        {
            // The set went to the side's set of its number (online: that addition was sent).
            Assert.Equal(before, sideMelds.Count);
            // An addition names its cards in hand order, hence the sorted positions, and RunId 0
            // is the side's only meld. Offline the three 7s join the three on the table, which
            // makes 6 cards in one meld.
            if (online) Assert.Equal([new TableMove(TableMoveKind.AddToRun, 0, false) { RunId = 0, Cards = positions.Order().Select(p => Cards.List(hand)[p]).ToList() }], events.Sent);
            else Assert.Equal(6, Cards.List(sideMelds[0]).Count);
        }
        else
        {
            // A refusal leaves melds and hand untouched and sends nothing. The set 2H 7C 7S' ends
            // here as well: its code is 3, but it comes with pop-ups and isn't merged.
            Assert.Equal(before, sideMelds.Count);
            Assert.Equal(Cards.Names(Cards.List(hand)), handAfter);
            Assert.Empty(events.Sent);
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_new_meld_move_is_checked_and_applied_alike_on_both_tables(int rule, string melds, string hand, string lay, bool potTaken, int pots,
        string taken, bool direct, int code, string[] popups, TableKind kind)
    {
        using var t = new Tables();
        var table = SetUp(t, kind, rule, melds, hand, "", potTaken, pots);
        if (taken != "") table.LastTaken = taken;
        table.Direct = direct;
        table.Events.Clear();
        // The move names the cards themselves, not positions in the hand, so this path needs no
        // selection.
        var move = new TableMove(TableMoveKind.NewRun, 0, false) { Cards = Cards.List(lay) };
        // Works out from the row whether the cards form a set whose number the side already holds.
        // For 7C 7S' 7H' against 7S 7H 7D there is one number, more than one card of it, and a
        // meld of that number in several suits. The lone joker row also has code 3 but has no
        // melds, so it stays an ordinary refusal.
        var naturals = Cards.List(lay).Where(c => c.number != 0).Select(c => c.number).Distinct().ToList();
        int before = melds.Split('|', StringSplitOptions.RemoveEmptyEntries).Length;
        // A set of a number the side holds passes the check and goes to that set as it is laid.
        bool toSet = naturals.Count == 1 && Cards.List(lay).Count(c => c.number == naturals[0]) > 1 &&
            melds.Split('|', StringSplitOptions.RemoveEmptyEntries).Any(m => Cards.List(m).All(c => c.number == naturals[0] || c.number == 0) &&
                Cards.List(m).Select(c => c.color).Distinct().Count() > 1);

        int check = table.CheckNewMeld(move);
        // For such a set the check answers 0 without a pop-up, although the row says 3; the 3
        // comes only from ApplyNewMeld below.
        Assert.Equal(toSet ? 0 : code, check);
        Assert.Equal(toSet ? [] : popups.Where(p => p != ""), table.Events.PopUps);
        // The check must not change anything: hand, melds and sent moves are compared with the
        // state before it.
        Assert.Equal(Cards.Names(Cards.List(hand)), table.Hand(0));
        Assert.Empty(table.Events.Sent);
        Assert.Equal(before, table.Melds(0).Count);
        if (check != 0) return;

        table.Events.Clear();
        int applied = table.ApplyNewMeld(move);
        if (toSet)
        {
            // The answer is 3 and no new meld appears, so a caller can't take a nonzero code from
            // ApplyNewMeld after a passed check as a plain refusal.
            Assert.Equal(3, applied);
            Assert.Equal(before, table.Melds(0).Count);
            return;
        }
        Assert.Equal(0, applied);
        Assert.Equal(before + 1, table.Melds(0).Count);
        Assert.Equal(string.Join(" ", Cards.List(lay).Select(Cards.Name).Reverse()), table.Melds(0)[^1]);
        Assert.Equal(Cards.List(hand).Count - Cards.List(lay).Count, Cards.List(table.Hand(0)).Count);
        // Applying a move lays it on the online table too and sends nothing, or the move would go
        // out a second time.
        Assert.Empty(table.Events.Sent);
    }

    // A move naming a card the hand does not hold (here a second deck's copy) is refused whole.
    [Theory]
    [InlineData(TableKind.Offline)]
    [InlineData(TableKind.Online)]
    public void A_new_meld_of_cards_not_in_the_hand_moves_nothing(TableKind kind)
    {
        using var t = new Tables();
        var table = SetUp(t, kind, 1, "", "3S 4S 5S KH QD", "", false, 0);
        table.Events.Clear();
        var move = new TableMove(TableMoveKind.NewRun, 0, false) { Cards = Cards.List("3S 4S 5S'") };
        // The hand holds 5S but not the 5S' of the move. The answer is 4, the code that the rows
        // above give for keeping just the card last taken, and applying without heeding the check
        // is refused in the same way.
        Assert.Equal(4, table.CheckNewMeld(move));
        Assert.Equal(4, table.ApplyNewMeld(move));
        Assert.Empty(table.Melds(0));
        Assert.Equal("3S 4S 5S KH QD", table.Hand(0));
        Assert.Empty(table.Events.Sent);
    }

    // Seat 1 in turn lays on side 1: the refusal codes stand, and only the seat at this screen is told why.
    [Theory]
    [InlineData(1, "", "3S 4S 5S KH", "3S 4S 5S", true, 0, false, 1)]
    [InlineData(1, "", "3S 4S 5S 6S 7S 8S 9S", "3S 4S 5S 6S 7S 8S 9S", true, 0, false, 2)]
    [InlineData(1, "", "3S 4S 5S 6S 7S 8S 9S JK", "3S 4S 5S 6S 7S 8S 9S", true, 0, false, 3)]
    [InlineData(0, "", "3S 4S 5S KH", "3S 4S 5S", true, 0, false, 1)]
    [InlineData(0, "", "3S 4S 5S KH", "3S 4S 5S", false, 11, false, 5)]
    [InlineData(0, "9S 8S 7S 6S 5S 4S 3S", "3H 4H 5H KD", "3H 4H 5H", true, 11, false, 6)]
    [InlineData(0, "9S 8S 7S 6S 5S 4S 3S", "3H 4H 5H KD", "3H 4H 5H", false, 11, true, 7)]
    public void Refusals_in_another_seats_turn_show_nothing(int rule, string melds, string hand, string lay, bool potTaken, int pots,
        bool direct, int code)
    {
        foreach (var kind in RuleTable.Kinds)
        {
            // Declared inside the loop so that one table is disposed before the next kind is
            // built.
            using var t = new Tables();
            var table = RuleTable.Of(t, kind, rule);
            foreach (var m in melds.Split('|', StringSplitOptions.RemoveEmptyEntries)) table.Lay(1, m);
            table.SetPotTaken(1, potTaken);
            table.Deal(1, hand);
            table.FillPots(pots);
            table.Turn = 1;
            table.Direct = direct;
            table.Select(1, lay);
            var positions = table.Positions(1, lay);
            table.Events.Clear();
            // The first argument is false here and true in the calls for seat 0. The codes match
            // those of the same hands in Cases, while the pop-ups listed there stay away.
            int result = table.NewRun(false, positions, 1);
            Assert.Equal(code, result);
            Assert.Empty(table.Events.PopUps);
            Assert.Equal(Cards.Names(Cards.List(hand)), table.Hand(1));
            Assert.Empty(table.Events.Sent);
        }
    }

    [Theory]
    [InlineData("3H 4H 5H 6H", 3, TableKind.Offline)]
    [InlineData("3H 4H 5H 9C", 2, TableKind.Offline)]
    [InlineData("3H 4H 5H 6H", 3, TableKind.Online)]
    [InlineData("3H 4H 5H 9C", 2, TableKind.Online)]
    public void The_card_kept_is_bound_to_the_meld_it_fits(string hand, int meld, TableKind kind)
    {
        using var t = new Tables();
        var table = SetUp(t, kind, 0, "9S 8S 7S 6S 5S 4S 3S|KD QD JD|8C 7C 6C", hand, "3H 4H 5H", false, 11);
        // With direct set, the one card left must fit a meld; a KD that fits none is refused with
        // 7 in Cases. The side holds melds 0 to 2, so 9C goes to the clubs at index 2 and 6H to
        // the new hearts at index 3.
        table.Direct = true;
        // A card that joins the meld being laid names the index that meld gets.
        int code = table.NewRun(true, table.Positions(0, "3H 4H 5H"), 0);
        Assert.Equal(0, code);
        Assert.Equal(meld, table.LastCardGoesTo(0));
    }

    [Theory]
    [InlineData(1, "5S 4S 3S")]
    [InlineData(0, "5S 4S 3S")]
    [InlineData(1, "7C 7H 7S")]
    [InlineData(0, "2D 2H 2S")]
    public void A_laid_meld_lands_from_its_high_end_with_the_sides_mark(int rule, string expected)
    {
        using var t = new Tables();
        var table = t.Offline(rule);
        var lay = string.Join(" ", expected.Split(' ').Reverse());
        MeldFixtures.Deal(table, 0, lay + " KH QD");
        MeldFixtures.Select(table.playerHands[0], lay);
        Assert.Equal(0, table.NewRun(true, MeldFixtures.Positions(table.playerHands[0], lay), 0, true, false));
        var meld = table.runSides[0].runs[0];
        Assert.Equal(expected, MeldFixtures.Names(meld));
        // The cards carried the seat's mark in the hand; on the table playerId is -1 for all of
        // them.
        Assert.All(meld, c => Assert.Equal((-1, 0), (c.playerId, c.id)));
        Assert.Equal("KH QD", MeldFixtures.Names(table.playerHands[0].cards));
        // Card names here have two characters, so index 3 is the rank of the second card: equal
        // ranks mean a set. A set is entered in numberRuns by its number, which for the three 2s
        // is 0, while a sequence leaves the list empty.
        bool set = expected[0] == expected[3];
        Assert.Equal(set ? [Cards.Parse(expected.Split(' ')[0]).number] : [], table.runSides[0].numberRuns);
    }

    [Fact]
    public void An_online_meld_is_laid_when_the_move_comes_back()
    {
        using var t = new Tables();
        var table = t.Online(1);
        var events = Tables.Record(table);
        MeldFixtures.Deal(table, 0, "3S 4S 5S KH QD");
        var positions = MeldFixtures.Positions(table.playerHands[0], "3S 4S 5S");
        // The last argument tells the two steps apart: false checks and sends, true lays the meld.
        // The first step leaves the hand as it is, so the same positions still point at the same
        // cards in the second.
        Assert.Equal(0, table.NewRun(true, positions, 0, true, false));
        Assert.Empty(table.runSides[0].runs);
        Assert.Equal(0, table.NewRun(true, positions, 0, true, true));
        Assert.Equal("5S 4S 3S", MeldFixtures.Names(table.runSides[0].runs[0]));
        Assert.Equal("KH QD", MeldFixtures.Names(table.playerHands[0].cards));
        // One move after both calls shows that the laying step doesn't send again.
        Assert.Equal([new TableMove(TableMoveKind.NewRun, 0, false) { Cards = Cards.List("3S 4S 5S") }], events.Sent);
    }

    [Fact]
    public void Two_online_cards_are_neither_sent_nor_laid()
    {
        using var t = new Tables();
        var table = t.Online(1);
        var events = Tables.Record(table);
        MeldFixtures.Deal(table, 0, "3S 4S KH QD");
        var positions = MeldFixtures.Positions(table.playerHands[0], "3S 4S");
        // Two cards are too few for a meld, yet both steps answer 0. Code 0 is therefore no proof
        // that something was sent or laid.
        Assert.Equal(0, table.NewRun(true, positions, 0, true, false));
        Assert.Equal(0, table.NewRun(true, positions, 0, true, true));
        Assert.Empty(table.runSides[0].runs);
        Assert.Empty(events.Sent);
    }
}
