/*
 * Checks what happens when selected cards are added to a meld already on the table: the code
 * answered, the popup shown and where the cards end up. The shared rows of Cases run in two ways,
 * once through AddToRun as a player's action and once as a TableMove split into CheckAddition and
 * ApplyAddition. An offline table lays accepted cards at once, while an online one only sends the
 * move and lays it when the move comes back. The remaining tests cover the kept card, other seats,
 * meld order and refusals of the online table.
 */
namespace Varnoce.Tests.rules;

public class AddToRunTests
{
    // Melds on side 0 are written highest card first and split by "|"; cards go to the last meld.
    // pot: side 0 has taken its pot; pots: cards left in container 9; taken: the card taken alone from the discard pile.
    public static IEnumerable<object[]> Cases()
    {
        // Columns: rule, melds, hand, selected, potTaken, pots, taken, direct, code, popup. Seven
        // cards in a meld turn several answers: with the pot taken and one card left, 5S on 8S 7S
        // 6S makes four and gives code 1, while 3S on 9S to 4S makes seven and gives 0. Under rule
        // 0 the kept card may complete the seven instead, as 7H does beside KH to 8H. One code can
        // carry different popups, so a row states both.
        object[][] rows =
        [
            // Italian
            [1, "8S 7S 6S", "5S 9H 9D 4C", "5S", false, 0, "", false, 0, ""],
            [1, "8S 7S 6S", "5S 9H 9D 4C", "9H", false, 0, "", false, 4, "popupGwrongcardstorun"],
            [1, "8S 7S 6S", "5S 9H", "5S", true, 0, "", false, 1, "popupGcantendroundunlessburaco"],
            [1, "9S 8S 7S 6S 5S 4S", "3S KH", "3S", true, 0, "", false, 0, ""],
            [1, "9S 8S 7S 6S 5S 4S", "3S", "3S", true, 0, "", false, 2, "popupCannotEndtheroundNotDiscarding"],
            [1, "9S 8S 7S 6S 5S 4S", "3S JK", "3S", true, 0, "", false, 3, "popupGcantendroundwithjoker"],
            [1, "9S 8S 7S 6S 5S 4S", "3S 2D", "3S", true, 0, "", false, 3, "popupGcantendroundwithjoker"],
            [1, "8S 7S 6S", "5S 9H", "5S", false, 0, "9H", false, 4, "popupGcantdiscardsinglecard"],
            [1, "8S 7S 6S", "5S 9H", "5S", false, 0, "", false, 0, ""],
            // Qatari
            [0, "8S 7S 6S", "5S 9H 9D 4C", "5S", false, 0, "", false, 0, ""],
            [0, "8S 7S 6S", "5S 9H 9D 4C", "9D", false, 0, "", false, 4, "popupGwrongcardstorun"],
            [0, "8S 7S 6S", "5S 9H 9H'", "5S", false, 0, "9H", false, 1, "popupGcantdiscardsinglecard"],
            [0, "8S 7S 6S", "5S 9H' 9H", "5S", false, 0, "9H", false, 1, "popupGcantdiscardsinglecard"],
            [0, "8S 7S 6S", "5S KH", "5S", true, 0, "", false, 1, "popupGcantendroundunlessburaco"],
            [0, "KH QH JH TH 9H 8H|8S 7S 6S", "5S 7H", "5S", true, 0, "", false, 0, ""],
            [0, "8S 7S 6S", "5S KH", "5S", false, 11, "", false, 5, "txtCantTakePotBuraco"],
            [0, "9S 8S 7S 6S 5S 4S", "3S KH", "3S", false, 11, "", false, 0, ""],
            // The other side took both pots: the last card still needs a buraco.
            [0, "8S 7S 6S", "5S KH", "5S", false, 0, "", false, 1, "popupGcantendroundunlessburaco"],
            [0, "KH QH JH TH 9H 8H|8S 7S 6S", "5S 7H", "5S", false, 0, "", false, 0, ""],
            [0, "9S 8S 7S 6S 5S 4S", "3S KH", "3S", false, 0, "", false, 0, ""],
            [0, "KD QD JD TD 9D 8D 7D|8S 7S 6S", "5S 9H", "5S", false, 0, "9H", false, 4, "popupGcantdiscardsinglecard"],
            [0, "9S 8S 7S 6S 5S 4S 3S|KH QH JH", "TH 5D", "TH", true, 11, "", false, 6, "txtTookFirstPotError"],
            [0, "9S 8S 7S 6S 5S 4S 3S|KH QH JH", "TH 9H", "TH", true, 11, "", false, 0, ""],
            [0, "9S 8S 7S 6S 5S 4S 3S|KH QH JH", "TH 5D", "TH", false, 11, "", true, 7, "txtCannotTakePotWithoutPlacingAll"],
            [0, "9S 8S 7S 6S 5S 4S 3S|KH QH JH", "TH 5D", "TH", false, 0, "", true, 7, "txtCannotFinishGameWithoutPlacingAll"],
            [0, "9S 8S 7S 6S 5S 4S 3S|KH QH JH", "TH TS", "TH", false, 11, "", true, 0, ""],
        ];
        // The kind goes last, matching the final parameter of both theories, so a row has to hold
        // for every kind in RuleTable.Kinds.
        foreach (var row in rows)
            foreach (var kind in RuleTable.Kinds)
                yield return [.. row, kind];
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Adding_to_a_meld_answers_its_code(int rule, string melds, string hand, string selected, bool potTaken, int pots, string taken,
        bool direct, int code, string popup, TableKind kind)
    {
        using var t = new Tables();
        bool online = kind == TableKind.Online;
        var r = Run(t, kind, rule, melds, hand, selected, potTaken, pots, taken, direct);
        Assert.Equal(code, r.Code);
        Assert.Equal(popup == "" ? [] : [popup], r.Popups);
        // After a refusal, or an accepted addition online, hand and meld must stand as dealt. Only
        // an accepted offline addition shortens the hand: 5S out of 5S 9H 9D 4C leaves three
        // cards.
        if (code != 0 || online)
        {
            Assert.Equal(Cards.Names(Cards.List(hand)), r.Hand);
            Assert.Equal(Cards.Names(Cards.List(melds.Split('|')[^1])), r.Meld);
        }
        else Assert.Equal(Cards.List(hand).Count - Cards.List(selected).Count, Cards.List(r.Hand).Count);
        // RunId is the zero-based index of the last meld, so two melds give 1. Nothing is sent
        // offline or on a refusal.
        Assert.Equal(online && code == 0 ? [new TableMove(TableMoveKind.AddToRun, 0, false) { RunId = melds.Split('|').Length - 1, Cards = Cards.List(selected) }] : [], r.Sent);
    }

    /// <summary>
    /// The same rows as moves of card strings: the check answers the row's code on both tables, and
    /// an addition it accepts is laid by the one apply, which moves no card of a move that makes no meld.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void An_addition_move_is_checked_and_applied_alike_on_both_tables(int rule, string melds, string hand, string selected, bool potTaken, int pots,
        string taken, bool direct, int code, string popup, TableKind kind)
    {
        using var t = new Tables();
        var table = RuleTable.Of(t, kind, rule);
        foreach (var meld in melds.Split('|')) table.Lay(0, meld);
        table.SetPotTaken(0, potTaken);
        table.Deal(0, hand);
        table.FillPots(pots);
        if (taken != "") table.LastTaken = taken;
        table.Direct = direct;
        table.Events.Clear();
        int last = table.Melds(0).Count - 1;
        string before = table.Melds(0)[last];
        var move = new TableMove(TableMoveKind.AddToRun, 0, false) { RunId = last, Cards = Cards.List(selected) };

        // The check must leave the table untouched, since the apply below starts from the same
        // hand and meld.
        Assert.Equal(code, table.CheckAddition(move));
        Assert.Equal(popup == "" ? [] : [popup], table.Events.PopUps);
        Assert.Empty(table.Events.Sent);
        Assert.Equal(Cards.Names(Cards.List(hand)), table.Hand(0));

        int applied = table.ApplyAddition(move);
        // Code 4 alone does not tell whether the cards fit the meld, so the popup is tested too.
        // With 9H taken from the pile and 5S 9H in hand, the check gives 4 for the single discard,
        // yet the apply still lays 5S: the meld grows from three cards to four and one stays in
        // hand.
        if (code == 4 && popup == "popupGwrongcardstorun")
        {
            Assert.Equal(4, applied);
            Assert.Equal(before, table.Melds(0)[last]);
            Assert.Equal(Cards.Names(Cards.List(hand)), table.Hand(0));
            return;
        }
        // The apply lays what it is given: the closing checks are the sender's, not the echo's.
        Assert.Equal(0, applied);
        Assert.Equal(Cards.List(before).Count + Cards.List(selected).Count, Cards.List(table.Melds(0)[last]).Count);
        Assert.Equal(Cards.List(hand).Count - Cards.List(selected).Count, Cards.List(table.Hand(0)).Count);
        Assert.Empty(table.Events.Sent);
    }

    private sealed record Outcome(int Code, List<string> Popups, string Hand, string Meld, int LastCardGoesTo, List<TableMove> Sent);

    /// <summary>
    /// Builds a table, adds the selected cards to the side's last meld and captures the result.
    /// Seats of the same parity share a side, so seat 2 plays on side 0. Cards are dealt before
    /// they are selected, and events are cleared last, so that the Outcome holds only what came
    /// from AddToRun onwards.
    /// </summary>
    private static Outcome Run(Tables t, TableKind kind, int rule, string melds, string hand, string selected, bool potTaken, int pots, string taken,
        bool direct, int seat = 0)
    {
        var table = RuleTable.Of(t, kind, rule);
        int side = seat % 2;
        foreach (var meld in melds.Split('|')) table.Lay(side, meld);
        table.SetPotTaken(side, potTaken);
        table.Deal(seat, hand);
        table.FillPots(pots);
        if (taken != "") table.LastTaken = taken;
        table.Direct = direct;
        table.Select(seat, selected);
        table.Events.Clear();
        int code = table.AddToRun(side, table.Melds(side).Count - 1, seat);
        return new Outcome(code, table.Events.PopUps, table.Hand(seat), table.Melds(side)[^1], table.LastCardGoesTo(seat), table.Events.Sent);
    }

    [Theory]
    [InlineData("TH 9H", 1)]
    [InlineData("TH TS", 0)]
    public void The_card_kept_must_still_go_to_a_meld(string hand, int meld)
    {
        using var t = new Tables();
        // TH goes onto KH QH JH in both rows, and LastCardGoesTo then names the meld for the card
        // left: 9H extends the hearts (index 1), TS the spades from 9S to 3S (index 0).
        var r = Run(t, TableKind.Offline, 0, "9S 8S 7S 6S 5S 4S 3S|KH QH JH", hand, "TH", false, 11, "", true);
        Assert.Equal((0, meld), (r.Code, r.LastCardGoesTo));
    }

    [Fact]
    public void Under_direct_another_seat_is_refused_without_a_message()
    {
        using var t = new Tables();
        // The same position gives seat 0 code 7 with a popup in Cases; seat 2, also on side 0,
        // gets the code alone.
        var r = Run(t, TableKind.Offline, 0, "9S 8S 7S 6S 5S 4S 3S|KH QH JH", "TH 5D", "TH", false, 11, "", true, seat: 2);
        Assert.Equal(7, r.Code);
        Assert.Empty(r.Popups);
    }

    [Fact]
    public void A_refusal_for_another_seat_shows_nothing()
    {
        using var t = new Tables();
        // Seat 2 still gets code 1 for keeping one card without a buraco; only the popup is left
        // out.
        var r = Run(t, TableKind.Offline, 1, "8S 7S 6S", "5S 9H", "5S", true, 0, "", false, seat: 2);
        Assert.Equal(1, r.Code);
        Assert.Empty(r.Popups);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void An_added_meld_is_stored_highest_first_with_the_sides_marks(int rule)
    {
        using var t = new Tables();
        var audio = t.UiSounds();
        var table = t.Offline(rule);
        // Rule 0 gets 2H as its wild in place of the joker, in the same spot above the 8.
        MeldFixtures.Lay(table, 1, "JK 8S 7S 6S".Replace("JK ", rule == 1 ? "JK " : "2H "));
        MeldFixtures.Deal(table, 1, "9S 5S 4S KD");
        MeldFixtures.Select(table.playerHands[1], "9S 5S");
        var events = Tables.Record(table);
        Assert.Equal(0, table.runSides[1].AddToRun(0, false, 1));
        var meld = table.runSides[1].runs[0];
        // The wild that stood above the 8 now sits below the 5.
        Assert.Equal(rule == 1 ? "9S 8S 7S 6S 5S JK" : "9S 8S 7S 6S 5S 2H", MeldFixtures.Names(meld));
        // Holds for the cards already in the meld as well as for the two added.
        Assert.All(meld, c => Assert.Equal((0, -2), (c.id, c.playerId)));
        Assert.Equal("4S KD", MeldFixtures.Names(table.playerHands[1].cards));
        Assert.Equal([TableSounds.Meld], events.Sounds);
        Assert.Equal(["place0"], audio.Played);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void The_online_table_refuses_a_meld_it_does_not_hold_and_any_addition_while_hidden(int rule)
    {
        using var t = new Tables();
        var table = t.Online(rule);
        var events = Tables.Record(table);
        MeldFixtures.Lay(table, 0, "8S 7S 6S");
        MeldFixtures.Deal(table, 0, "5S 9H");
        MeldFixtures.Select(table.playerHands[0], "5S");
        events.Clear();
        // Only meld 0 exists, so index 1 is refused with 9. The second call names the valid index
        // 0, so its 10 comes from the inactive table object alone.
        Assert.Equal(9, table.runSides[0].AddToRun(1, false, 0));
        table.gameObject.SetActive(false);
        Assert.Equal(10, table.runSides[0].AddToRun(0, false, 0));
        Assert.Empty(events.All);
        Assert.Equal("5S 9H", MeldFixtures.Names(table.playerHands[0].cards));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void An_online_addition_is_laid_when_the_move_comes_back(int rule)
    {
        using var t = new Tables();
        var audio = t.UiSounds();
        var table = t.Online(rule);
        MeldFixtures.Lay(table, 0, "8S 7S 6S");
        MeldFixtures.Deal(table, 0, "5S 9H 9D");
        MeldFixtures.Select(table.playerHands[0], "5S");
        var events = Tables.Record(table);
        Assert.Equal(0, table.runSides[0].AddToRun(0, false, 0));
        Assert.Equal("8S 7S 6S", MeldFixtures.Names(table.runSides[0].runs[0]));
        Assert.Equal([new MoveSent(new TableMove(TableMoveKind.AddToRun, 0, false) { RunId = 0, Cards = Cards.List("5S") })], events.All);
        Assert.Empty(audio.Played);
        // The second argument separates the two steps: false checks and sends, leaving the meld at
        // three cards, while true lays the returned move, takes 5S from the hand and plays the
        // sound.
        Assert.Equal(0, table.runSides[0].AddToRun(0, true, 0));
        Assert.Equal("8S 7S 6S 5S", MeldFixtures.Names(table.runSides[0].runs[0]));
        Assert.Equal("9H 9D", MeldFixtures.Names(table.playerHands[0].cards));
        Assert.Equal(["place0"], audio.Played);
    }
}
