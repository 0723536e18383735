/*
 * Checks which cards a seat may discard after taking a single card from the discard pile, and when
 * a discard or a take of that pile is a legal move. The first tests ask a hand or the static
 * `Game` directly. The last two go through `RuleTable`, where a check must leave the cards alone
 * and an apply carries the move out, with the same outcome on each table kind. The codes are 0 for
 * accepted, 1 for refused by a card rule or an empty pile, 2 for the wrong moment or seat, and 4
 * for a card the hand does not hold.
 */
namespace Varnoce.Tests.rules;

public class DiscardRuleTests
{
    private const string Single = "popupGcantdiscardsinglecard", Clone = "popupGCantDiscardCloneSingleCard", NoPopup = "";

    // variant, hand, card taken alone from the pile ("" none), position, refused, message for seat 0
    [Theory]
    [InlineData(RuleVariant.Italian, "5S 5S' 7H", "5S", 0, true, Single)]
    [InlineData(RuleVariant.Italian, "5S 5S' 7H", "5S", 1, false, NoPopup)]
    [InlineData(RuleVariant.Italian, "5S 5S' 7H", "5S", 2, false, NoPopup)]
    [InlineData(RuleVariant.Italian, "JK JK'", "JK'", 1, true, Single)]
    [InlineData(RuleVariant.Italian, "5S 7H", "", 0, false, NoPopup)]
    [InlineData(RuleVariant.Qatari, "5S 5S' 7H", "5S", 0, true, Single)]
    [InlineData(RuleVariant.Qatari, "5S 5S' 7H", "5S", 1, true, Clone)]
    [InlineData(RuleVariant.Qatari, "5S' 5S 7H", "5S", 0, true, Clone)]
    [InlineData(RuleVariant.Qatari, "5S 5S' 7H", "5S", 2, false, NoPopup)]
    [InlineData(RuleVariant.Qatari, "5S' 7H", "5S", 0, false, NoPopup)]
    [InlineData(RuleVariant.Qatari, "5H 7H", "5S", 0, false, NoPopup)]
    [InlineData(RuleVariant.Qatari, "5S 5S'", "", 0, false, NoPopup)]
    public void The_card_taken_alone_from_the_pile_stays_this_turn(RuleVariant v, string hand, string taken, int index, bool refused, string popup)
    {
        using var t = new Tables();
        var online = t.Online(Tables.CodeOf(v));
        var offline = t.Offline(Tables.CodeOf(v));
        foreach (var c in Cards.List(hand))
        {
            online.NewCard(c.color, c.number, c.deckId, 0);
            offline.NewCard(c.color, c.number, c.deckId, 0);
        }
        // An empty string stands for no single card taken. The offline side needs no clearing,
        // since a newly started table has no taken card.
        if (taken != "")
        {
            Game.SetLastCardFromDiscardPile(Cards.Parse(taken));
            Game_SP.SetLastCardFromDiscardPile(Cards.Parse(taken));
        }
        else Game._gameManager!.ClearLastCardFromDiscardPile();

        // Italian rules refuse only the very card taken, so 5S' may go while 5S stays. Qatari
        // rules refuse the twin too, but only while the taken card is still in the hand: "5S' 7H"
        // after taking 5S lets 5S' go. With the second argument false the answer comes without a
        // message.
        Assert.Equal(refused, online.playerHands[0].IsLastCardFromGarbage(index, false, false));
        Assert.Equal(refused, offline.playerHands[0].IsLastCardFromGarbage(index, false, false));
        Assert.Empty(t.Recorded);

        // With the second argument true the answer must stay the same, and a refusal now also
        // raises the popup.
        Assert.Equal(refused, online.playerHands[0].IsLastCardFromGarbage(index, true, false));
        Assert.Equal(refused, offline.playerHands[0].IsLastCardFromGarbage(index, true, false));
        if (popup == NoPopup) Assert.Empty(t.Recorded);
        else
        {
            // The key has the player's text.
            Tables.Text(popup);
            // Exactly one message per table. The key tells the taken card itself (`Single`) from
            // its twin (`Clone`).
            Assert.Equal([popup], t.OnlineEvents!.PopUps);
            Assert.Equal([popup], t.OfflineEvents!.PopUps);
        }
    }

    [Fact]
    public void Only_the_local_seat_is_told_why()
    {
        using var t = new Tables();
        var online = t.Online(0);
        // The refused card belongs to seat 1, so although the caller asks for a message, none may
        // reach the player at seat 0.
        online.NewCard(0, 3, 0, 1);
        Game.SetLastCardFromDiscardPile(new CardInfo(0, 3, 0));
        Assert.True(online.playerHands[1].IsLastCardFromGarbage(0, true, false));
        Assert.Empty(t.Recorded);
    }

    [Fact]
    public void A_fresh_offline_manager_refuses_no_card()
    {
        using var t = new Tables();
        var offline = t.Offline(0);
        offline.NewCard(0, 3, 0, 0);
        // No taken card has been set or cleared before this call, so the initial state itself must
        // match no card.
        Assert.False(offline.playerHands[0].IsLastCardFromGarbage(0, true, false));
        Assert.False(offline.playerHands[0].cards[0].isOneCardFromDiscarded);
    }

    [Fact]
    public void The_card_objects_know_the_taken_card_by_the_variants_sameness()
    {
        using var t = new Tables();
        var online = t.Online(0);
        online.NewCard(0, 3, 1, 0);
        online.NewCard(0, 3, 0, 0);
        Game.SetLastCardFromDiscardPile(new CardInfo(0, 3, 0));
        // The first card is 5S' and the taken one is 5S. Qatari sameness ignores the pack, so the
        // flag is set on the twin as well.
        Assert.True(online.playerHands[0].cards[0].isOneCardFromDiscarded);
        // The second argument decides whether the pack counts. With true, 5S' does not match the
        // taken 5S. With false it does, and 5S matches even with true.
        Assert.False(Game._IsLastCardFromGarbage(online.playerHands[0].cards[0], true));
        Assert.True(Game._IsLastCardFromGarbage(online.playerHands[0].cards[0], false));
        Assert.True(Game._IsLastCardFromGarbage(online.playerHands[0].cards[1], true));
    }

    [Fact]
    public void A_position_outside_the_hand_is_a_clear_error()
    {
        using var t = new Tables();
        var online = t.Online(1);
        online.NewCard(0, 3, 0, 0);
        // The hand has one card, so position 3 is out of range. The message must name the count,
        // which tells the caller how the index went wrong.
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => online.playerHands[0].IsLastCardFromGarbage(3, false, false));
        Assert.Contains("holds 1 cards", ex.Message);
    }

    // rule, hand, card taken alone from the pile ("" none), seat in turn, drawn, card discarded, code, message for seat 0
    [Theory]
    [InlineData(1, "5S 7H", "", 0, true, "5S", 0, NoPopup)]
    [InlineData(1, "5S 5S' 7H", "5S", 0, true, "5S", 1, Single)]
    [InlineData(1, "5S 5S' 7H", "5S", 0, true, "5S'", 0, NoPopup)]
    [InlineData(0, "5S 5S' 7H", "5S", 0, true, "5S'", 1, Clone)]
    [InlineData(0, "5S 5S' 7H", "5S", 0, true, "7H", 0, NoPopup)]
    [InlineData(1, "5S 7H", "", 1, true, "5S", 2, "popupGnotyetturn")]
    [InlineData(0, "5S 7H", "", 0, false, "5S", 2, NoPopup)]
    [InlineData(1, "5S 7H", "", 0, true, "9C", 4, NoPopup)]
    [InlineData(1, "5S 7H", "", 0, true, "5S'", 4, NoPopup)]
    public void A_discard_move_is_checked_and_carried_out_alike_on_both_tables(int rule, string hand, string taken, int turn, bool drawn, string card,
        int code, string popup)
    {
        // Each kind gets its own `Tables`, so events and static state from one table cannot leak
        // into the next.
        foreach (var kind in RuleTable.Kinds)
        {
            using var t = new Tables();
            var table = RuleTable.Of(t, kind, rule);
            table.Players = 2;
            table.Deal(0, hand);
            table.LastTaken = taken;
            table.Turn = turn;
            table.CardDrawn = drawn;
            // Clears what the setup may have recorded, because the assertions below compare the
            // complete list of popups.
            table.Events.Clear();
            var move = new TableMove(TableMoveKind.DiscardCard, 0, false) { Card = Cards.Parse(card) };

            // The order of cards does not hide the pack: "5S 7H" with 5S' discarded gives 4, as
            // only the other copy is held. Code 2 covers both a foreign turn, which shows a
            // message, and a discard before drawing, which shows none.
            Assert.Equal(code, table.CheckDiscard(move));
            Assert.Equal(popup == NoPopup ? [] : [popup], table.Events.PopUps);
            // A check may raise a popup but must not move a card or send anything, even when it
            // accepts the move.
            Assert.Equal(Cards.Names(Cards.List(hand)), table.Hand(0));
            Assert.Empty(table.Hand(TableModel.DiscardPile));
            Assert.Empty(table.Events.Sent);
            // Applying directly must also notice the missing card and return 4, leaving the hand
            // as it was. Codes 1 and 2 are asserted on the check only.
            if (code == 4) Assert.Equal(4, table.ApplyDiscard(move));
            if (code != 0)
            {
                Assert.Equal(Cards.Names(Cards.List(hand)), table.Hand(0));
                continue;
            }

            Assert.Equal(0, table.ApplyDiscard(move));
            var left = Cards.List(hand).ToList();
            // The pack has to be compared here. Discarding 5S' from "5S 5S' 7H" must leave "5S
            // 7H", and a match on color and number alone would remove the wrong copy.
            left.RemoveAt(left.FindIndex(c => c.Equals_WDeckId(Cards.Parse(card))));
            Assert.Equal(Cards.Names(left), table.Hand(0));
            Assert.Equal(Cards.Names([Cards.Parse(card)]), table.Hand(TableModel.DiscardPile));
            // With two players the turn passes from seat 0 to seat 1, and the drawn mark is reset
            // so that the next seat has to draw first.
            Assert.Equal((1, false), (table.Turn, table.CardDrawn));
            Assert.Empty(table.Events.Sent);
        }
    }

    // rule, hand, discard pile, seat in turn, drawn, code, message for seat 0
    [Theory]
    [InlineData(1, "5S 7H", "9C", 0, false, 0, NoPopup)]
    [InlineData(0, "5S 7H", "9C KD", 0, false, 0, NoPopup)]
    [InlineData(1, "5S 7H", "", 0, false, 1, "txtNoCardsGarbage")]
    [InlineData(1, "5S 7H", "9C", 0, true, 2, NoPopup)]
    [InlineData(1, "5S 7H", "9C", 1, false, 2, "popupGnotyetturn")]
    public void A_take_move_is_checked_and_carried_out_alike_on_both_tables(int rule, string hand, string pile, int turn, bool drawn, int code, string popup)
    {
        foreach (var kind in RuleTable.Kinds)
        {
            using var t = new Tables();
            var table = RuleTable.Of(t, kind, rule);
            table.Players = 2;
            table.Deal(0, hand);
            if (pile != "") table.Deal(TableModel.DiscardPile, pile);
            table.Turn = turn;
            table.CardDrawn = drawn;
            table.Events.Clear();
            var move = new TableMove(TableMoveKind.TakeDiscardPile, 0, false);

            // An empty pile gives 1 with a message. A seat that has already drawn gets 2 silently,
            // and one out of turn gets 2 with a message.
            Assert.Equal(code, table.CheckTake(move));
            Assert.Equal(popup == NoPopup ? [] : [popup], table.Events.PopUps);
            Assert.Equal(Cards.Names(Cards.List(hand)), table.Hand(0));
            Assert.Equal(Cards.Names(Cards.List(pile)), table.Hand(TableModel.DiscardPile));
            Assert.Empty(table.Events.Sent);
            if (code != 0) continue;

            Assert.Equal(0, table.ApplyTake(move));
            // Both sides are sorted because a take may change the order of the hand. The
            // comparison still catches a lost or doubled card.
            Assert.Equal(Cards.List(hand).Concat(Cards.List(pile)).Select(Cards.Name).Order(), Cards.List(table.Hand(0)).Select(Cards.Name).Order());
            Assert.Empty(table.Hand(TableModel.DiscardPile));
            // Taking the pile counts as the turn's draw, so the same seat cannot draw again before
            // it discards.
            Assert.True(table.CardDrawn);
            Assert.Empty(table.Events.Sent);
        }
    }
}
