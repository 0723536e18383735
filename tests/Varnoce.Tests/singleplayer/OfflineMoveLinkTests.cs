/*
 * Verifies that the offline table sends a seat's accepted moves through its IMoveLink and that the
 * link changes the table before the call returns. A recording wrapper is put around the table's
 * own link, so each test can compare the list of moves handed over with the resulting hands,
 * melds, discard pile and turn. Tests set whichPlayerTurn and cardDrawn by hand, because these
 * decide what a call such as OnGarbage does. Moves the rules refuse, and cards handed out by the
 * deal, must leave the list empty.
 */
using Varnoce.Tests.rules;

namespace Varnoce.Tests.singleplayer;

/// <summary>The offline table hands every move a seat decides to its link, which carries it out at once.</summary>
public class OfflineMoveLinkTests
{
    /// <summary>Notes each move handed to the offline table's own link before that link carries it out.</summary>
    private sealed class Watching(IMoveLink inner) : IMoveLink
    {
        public List<TableMove> Carried { get; } = new();
        /// <summary>
        /// Answers as the wrapped link does, so the table behaves as it would without the wrapper.
        /// </summary>
        public bool CarriesOutAtOnce => inner.CarriesOutAtOnce;
        /// <summary>
        /// Goes through Carry, so a move is noted exactly once whichever of the two methods the
        /// table calls.
        /// </summary>
        public void Submit(TableMove move) => Carry(move);
        public int Carry(TableMove move)
        {
            // Noted before it is carried out, so a move that makes the inner link throw is still
            // in the list.
            Carried.Add(move);
            return inner.Carry(move);
        }
    }

    /// <summary>
    /// Opens an offline table for the rule code and wraps the link it already has. The wrapping
    /// must come before any move the test wants to see. With two players the turn passes from seat
    /// 0 to seat 1.
    /// </summary>
    private static (Game_SP Table, Watching Link) Table(Tables t, int rule)
    {
        var table = t.Offline(rule);
        table.currentNumberOfPlayers = 2;
        var link = new Watching(table.Moves!);
        table.Moves = link;
        return (table, link);
    }

    [Fact]
    public void A_new_meld_an_addition_and_a_discard_pass_the_link_and_are_carried_out_at_once()
    {
        using var t = new Tables();
        var (table, link) = Table(t, 1);
        MeldFixtures.Deal(table, 0, "3H 4H 5H 6H 9C KD");
        table.whichPlayerTurn = 0;
        // With a card already drawn, OnGarbage means a discard; without one, it means taking the
        // pile.
        table.cardDrawn = true;

        Assert.Equal(0, table.NewRun(true, MeldFixtures.Positions(table.playerHands[0], "3H 4H 5H"), 0, true, false));
        // Cards are selected by name at each step, because the meld just laid has removed three
        // cards and shifted the positions of the rest.
        MeldFixtures.Select(table.playerHands[0], "6H");
        Assert.Equal(0, table.runSides[0].AddToRun(0, false, 0));
        MeldFixtures.Select(table.playerHands[0], "KD");
        table.OnGarbage(0);

        Assert.Equal([TableMoveKind.NewRun, TableMoveKind.AddToRun, TableMoveKind.DiscardCard], link.Carried.Select(m => m.Kind));
        // The move lists the cards in hand order, 3H 4H 5H, while the meld on the table runs from
        // high to low.
        Assert.Equal(Cards.List("3H 4H 5H"), link.Carried[0].Cards);
        Assert.Equal(Cards.List("6H"), link.Carried[1].Cards);
        Assert.Equal(0, link.Carried[1].RunId);
        Assert.Equal(Cards.Parse("KD"), link.Carried[2].Card);
        Assert.Equal("6H 5H 4H 3H", MeldFixtures.Names(table.runSides[0].runs[0]));
        Assert.Equal("9C", MeldFixtures.Names(table.playerHands[0].cards));
        Assert.Equal("KD", MeldFixtures.Names(table.playerHands[TableModel.DiscardPile].cards));
        Assert.Equal(1, table.whichPlayerTurn);
    }

    [Fact]
    public void A_discard_forced_by_the_clock_passes_the_link_marked_as_forced()
    {
        using var t = new Tables();
        var (table, link) = Table(t, VariantRules.QatariCode);
        MeldFixtures.Deal(table, 0, "KD");
        table.whichPlayerTurn = 0;
        table.cardDrawn = true;
        // Under Direct a chosen discard of the last card is refused; a forced one is not.
        Game_SP.IsDirect = true;
        try
        {
            MeldFixtures.Select(table.playerHands[0], "KD");
            table.OnGarbage(0, false);
            // The refusal happens before the link is reached, so the list is still empty and the
            // forced discard below is its only entry.
            Assert.Empty(link.Carried);

            MeldFixtures.Select(table.playerHands[0], "KD");
            table.OnGarbage(0, true);
        }
        finally { Game_SP.IsDirect = false; }

        // The expected move is a new object, so this compares by value, including the Forced mark.
        Assert.Equal([new TableMove(TableMoveKind.DiscardCard, 0, false) { Card = Cards.Parse("KD"), Forced = true }], link.Carried);
        Assert.Empty(table.playerHands[0].cards);
        Assert.Equal("KD", MeldFixtures.Names(table.playerHands[TableModel.DiscardPile].cards));
        Assert.Equal(1, table.whichPlayerTurn);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_seats_draw_passes_the_link_and_the_deals_cards_do_not(int rule)
    {
        using var t = new Tables();
        var (table, link) = Table(t, rule);
        // Cards leave from the front: 5S goes to seat 0, 7H to the discard pile and KD to seat 1.
        // Only 9C is left, as the first-player slot takes nothing out of the pile.
        table.cardDeck.CopyFrom(Cards.List("5S 7H KD 9C"));
        // While gameStarts is true, a card given to a seat or to the discard pile belongs to the
        // deal and is no move. Slot 6 is the exception and is recorded even then.
        table.gameStarts = true;
        table.GivePlayerCard(0);
        table.GivePlayerCard(TableModel.DiscardPile);
        Assert.Empty(link.Carried);

        // A first-player slot draws while the round starts, and shows a card the pile keeps.
        table.GivePlayerCard(6);
        table.gameStarts = false;
        // Once the deal is over, the same call for the seat whose turn it is counts as its draw:
        // it passes the link and sets cardDrawn.
        table.whichPlayerTurn = 1;
        table.GivePlayerCard(1);

        Assert.Equal([new TableMove(TableMoveKind.TakeFromDeck, 6, false), new TableMove(TableMoveKind.TakeFromDeck, 1, false)], link.Carried);
        Assert.Equal("5S", MeldFixtures.Names(table.playerHands[0].cards));
        Assert.Equal("7H", MeldFixtures.Names(table.playerHands[TableModel.DiscardPile].cards));
        Assert.Single(table.playerHands[6].cards);
        Assert.Equal("KD", MeldFixtures.Names(table.playerHands[1].cards));
        Assert.Equal("9C", Cards.Names(table.cardDeck));
        Assert.True(table.cardDrawn);
    }

    [Fact]
    public void An_addition_carried_through_the_link_lays_the_very_card_the_seat_chose()
    {
        using var t = new Tables();
        var (table, link) = Table(t, 1);
        MeldFixtures.Lay(table, 0, "5H 4H 3H");
        // Two cards of one value in a hand: the move's value alone cannot tell them apart.
        MeldFixtures.Deal(table, 0, "6H 6H 9C KD");
        table.whichPlayerTurn = 0;
        table.cardDrawn = true;
        var chosen = table.playerHands[0].cards[1];
        var kept = table.playerHands[0].cards[0];
        table.playerHands[0].selectedCards[1] = true;
        // Guards the setup: the selection has one flag for each of the four cards, and the first
        // six is not selected.
        Assert.True(table.playerHands[0].selectedCards.Count == 4 && !table.playerHands[0].selectedCards[0]);

        Assert.Equal(0, table.runSides[0].AddToRun(0, false, 0));

        // Selected holds positions in the hand, which is what tells the second 6H from the first.
        Assert.Equal([1], Assert.Single(link.Carried).Selected);
        Assert.Contains(chosen, table.runSides[0].runs[0]);
        // Compares references, as a comparison by value would also pass if the wrong six had been
        // laid.
        Assert.Same(kept, table.playerHands[0].cards[0]);
    }

    [Fact]
    public void A_refused_move_never_reaches_the_link()
    {
        using var t = new Tables();
        var (table, link) = Table(t, 1);
        // A side holding its pot cannot end the round without a buraco.
        MeldFixtures.Deal(table, 0, "3S 4S 5S KH");
        // Melding three of the four cards would leave only KH, and with the pot already taken the
        // side needs a buraco to go out. NewRun answers 1 and the hand, the melds and the link
        // stay untouched.
        table.runSides[0].potTaken = true;
        table.whichPlayerTurn = 0;
        table.cardDrawn = true;

        Assert.Equal(1, table.NewRun(true, MeldFixtures.Positions(table.playerHands[0], "3S 4S 5S"), 0, true, false));
        Assert.Empty(link.Carried);
        Assert.Equal("3S 4S 5S KH", MeldFixtures.Names(table.playerHands[0].cards));
        Assert.Empty(table.runSides[0].runs);
    }

    [Fact]
    public void The_take_of_the_pile_passes_the_link()
    {
        using var t = new Tables();
        var (table, link) = Table(t, 1);
        MeldFixtures.Deal(table, 0, "KD");
        MeldFixtures.Deal(table, TableModel.DiscardPile, "9C");
        table.whichPlayerTurn = 0;
        // cardDrawn is not set here, so the same call that discards elsewhere takes the whole pile
        // and counts as the seat's draw.
        table.OnGarbage(0);

        Assert.Equal([new TableMove(TableMoveKind.TakeDiscardPile, 0, false)], link.Carried);
        // Sorted by name before comparing, so the test does not depend on where the hand places
        // the new card.
        Assert.Equal(["9C", "KD"], MeldFixtures.Names(table.playerHands[0].cards).Split(' ').Order());
        Assert.True(table.cardDrawn);
    }

    [Fact]
    public void A_move_only_the_online_table_makes_is_a_clear_error_and_moves_nothing()
    {
        using var t = new Tables();
        var table = t.Offline(0);
        MeldFixtures.Deal(table, 0, "3H 4H 5H");
        var move = new TableMove(TableMoveKind.AllPlayedRuns, 0, false) { Melds = [Cards.List("5H 4H 3H")] };

        // Calls the table's own link directly, without the wrapper. The exception must come before
        // any card moves, which the next two checks confirm.
        Assert.Throws<ArgumentOutOfRangeException>(() => table.Moves!.Carry(move));
        Assert.Equal("3H 4H 5H", MeldFixtures.Names(table.playerHands[0].cards));
        Assert.Empty(table.runSides[0].runs);
    }
}
