/*
 * Checks draws from the draw pile, which come in two sorts told apart by the move's container
 * number. A draw into a seat's hand takes the top card and marks the turn as drawn. While the
 * round is starting, a draw into a slot from 5 upwards only shows a card for choosing the first
 * player and leaves the pile untouched. `CheckDraw` judges the move without changing the table,
 * and `ApplyDraw` carries it out. Online and offline tables agree on hand draws but differ in
 * which card a slot may show.
 */
namespace Varnoce.Tests.rules;

public class DrawRuleTests
{
    private const string NoPopup = "";

    // rule, draw pile, seat in turn, drawn, round starting, container, card named ("" none), code, message for seat 0
    [Theory]
    [InlineData(1, "5S 7H", 0, false, false, 0, "", 0, NoPopup)]
    [InlineData(0, "5S 7H", 0, false, false, 0, "5S", 0, NoPopup)]
    [InlineData(1, "5S 7H", 1, false, false, 1, "5S", 0, NoPopup)]
    [InlineData(1, "5S 5S'", 0, false, false, 0, "5S'", 4, NoPopup)]
    [InlineData(1, "5S 7H", 0, false, false, 0, "7H", 4, NoPopup)]
    [InlineData(0, "", 0, false, false, 0, "", 4, NoPopup)]
    [InlineData(1, "5S 7H", 1, false, false, 0, "", 2, "popupGnotyetturn")]
    [InlineData(1, "5S 7H", 0, true, false, 0, "", 2, "popupGalreadytaken1card")]
    [InlineData(1, "5S 7H", 0, false, true, 0, "", 2, "popupGnotyetturn")]
    [InlineData(1, "5S 7H", 0, false, false, 2, "", 2, NoPopup)]
    [InlineData(1, "5S 7H", 0, false, false, TableModel.DiscardPile, "", 2, NoPopup)]
    [InlineData(1, "5S 7H", 0, false, false, TableModel.Pots, "", 2, NoPopup)]
    [InlineData(1, "5S 7H", 0, false, false, 5, "", 2, NoPopup)]
    public void A_draw_move_is_checked_and_carried_out_alike_on_both_tables(int rule, string deck, int turn, bool drawn, bool starting, int container,
        string card, int code, string popup)
    {
        foreach (var kind in RuleTable.Kinds)
        {
            using var t = new Tables();
            var table = RuleTable.Of(t, kind, rule);
            table.Players = 2;
            table.Deck = deck;
            table.Turn = turn;
            table.CardDrawn = drawn;
            table.Starting = starting;
            table.Events.Clear();
            // A move may leave its card open, and then whatever lies on top is drawn. A named card
            // must match the top one including its pack: with "5S 5S'" on the pile, naming 5S'
            // gives 4, and so does drawing from an empty pile.
            var move = new TableMove(TableMoveKind.TakeFromDeck, container, false) { Card = card == "" ? null : Cards.Parse(card) };

            // Code 2 covers a foreign turn, a second draw, a round still starting, and a container
            // that is no seat in play, such as 2 with two players.
            Assert.Equal(code, table.CheckDraw(move));
            Assert.Equal(popup == NoPopup ? [] : [popup], table.Events.PopUps);
            Assert.Equal(deck, table.Deck);
            // Only containers 0 to 3 are seats' hands. The discard pile, the pots and the slots
            // are left out of this check.
            if (container <= 3) Assert.Empty(table.Hand(container));
            Assert.Empty(table.Events.Sent);
            // `ApplyDraw` must catch a wrong card or an empty pile itself and return 4, with the
            // pile and the drawn mark unchanged.
            if (code == 4) Assert.Equal(4, table.ApplyDraw(move));
            if (code != 0)
            {
                Assert.Equal(deck, table.Deck);
                Assert.Equal(drawn, table.CardDrawn);
                continue;
            }

            Assert.Equal(0, table.ApplyDraw(move));
            var pile = Cards.List(deck);
            // The first card listed is the top of the pile. It goes to the hand, and the rest must
            // keep their order.
            Assert.Equal(Cards.Name(pile[0]), table.Hand(container));
            Assert.Equal(Cards.Names(pile.Skip(1)), table.Deck);
            Assert.True(table.CardDrawn);
            Assert.Empty(table.Events.Sent);
        }
    }

    /// <summary>A two-player table whose round starts, its draw pile "5S 7H KD".</summary>
    private static RuleTable Starting(Tables t, TableKind kind)
    {
        var table = RuleTable.Of(t, kind, 1);
        table.Players = 2;
        table.Deck = "5S 7H KD";
        // This state opens the first-player slots and at the same time blocks draws into hands,
        // which are refused with 2.
        table.Starting = true;
        return table;
    }

    // table, slot's card named, code
    [Theory]
    [InlineData(TableKind.Offline, "7H", 0)]
    [InlineData(TableKind.Offline, "7H'", 4)]
    [InlineData(TableKind.Online, "KD", 0)]
    [InlineData(TableKind.Online, "7H", 4)]
    public void A_first_player_draw_shows_its_card_in_the_slot_and_leaves_the_pile_whole(TableKind kind, string card, int code)
    {
        using var t = new Tables();
        var table = Starting(t, kind);
        // Deals KD to seat 1, whose slot is 6. Online, only this card is accepted there, so 7H
        // gives 4. Offline, a card from anywhere in the pile will do, so 7H passes although it is
        // not on top, but 7H' is not in the pile and gives 4.
        table.DealFirstPlayerCard(1, "KD");
        var move = new TableMove(TableMoveKind.TakeFromDeck, 6, false) { Card = Cards.Parse(card) };

        Assert.Equal(code, table.CheckDraw(move));
        Assert.Equal(code, table.ApplyDraw(move));
        Assert.Equal(code == 0 ? card : "", table.Hand(6));
        // The slots show a card the pile still holds; the deal comes from the whole pile.
        Assert.Equal("5S 7H KD", table.Deck);
        // Showing a card is not a turn's draw, so the seat that starts can still draw normally.
        Assert.False(table.CardDrawn);
        Assert.Empty(table.Events.PopUps);
    }

    // table, the slot's card the room dealt ("" none), what the slot shows ("*": any card of the pile)
    [Theory]
    [InlineData(TableKind.Offline, "", "*")]
    [InlineData(TableKind.Online, "KD", "KD")]
    [InlineData(TableKind.Online, "", "")]
    public void A_first_player_draw_the_table_makes_is_carried_out_there_and_never_sent(TableKind kind, string dealt, string shown)
    {
        using var t = new Tables();
        var table = Starting(t, kind);
        if (dealt != "") table.DealFirstPlayerCard(1, dealt);
        table.Events.Clear();

        // Here the table picks the card itself. Offline it may be any of the three in the pile.
        // Online it is the card dealt to the seat, and with none dealt the slot stays empty.
        table.DrawAtTable(6);

        if (shown == "*") Assert.Contains(table.Hand(6), new[] { "5S", "7H", "KD" });
        else Assert.Equal(shown, table.Hand(6));
        Assert.Equal("5S 7H KD", table.Deck);
        Assert.False(table.CardDrawn);
        Assert.Empty(table.Events.Sent);
    }

    [Theory]
    [MemberData(nameof(RuleTable.BothTables), MemberType = typeof(RuleTable))]
    public void A_first_player_draw_goes_only_while_the_round_starts_and_only_for_a_seat_at_the_table(TableKind kind)
    {
        using var t = new Tables();
        var table = RuleTable.Of(t, kind, 1);
        table.Players = 2;
        table.Deck = "5S 7H KD";
        table.DealFirstPlayerCard(0, "7H");
        // Seat 2 gets a card although only two play, so the later refusal of slot 7 cannot be put
        // down to a missing card.
        table.DealFirstPlayerCard(2, "7H");
        var move = new TableMove(TableMoveKind.TakeFromDeck, 5, false) { Card = Cards.Parse("7H") };

        // The round is not starting yet, so the slot is refused with 2. The same move passes once
        // `Starting` is set.
        Assert.Equal(2, table.CheckDraw(move));
        table.Starting = true;
        Assert.Equal(0, table.CheckDraw(move));
        // Slot 7 belongs to seat 2, which is not at a two-player table. The copy made by `with`
        // changes only the container.
        Assert.Equal(2, table.CheckDraw(move with { Seat = 7 }));
        // Checks alone, even an accepted one, must not put a card in the slot.
        Assert.Equal("", table.Hand(5));
    }
}
