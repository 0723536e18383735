/*
 * Checks what a client does with another player's move, or its own coming back, when it does or
 * does not fit the table. Table deals a fixed position with seat 1 in turn, and the tests call the
 * Game.OnReceived methods on it directly. A move that does not fit must raise
 * GameSync.LoadGameCalls by one and leave hands, piles and melds as they were. One that fits must
 * change the table without a rebuild.
 */
using Varnoce.Tests.rules;

namespace Varnoce.Tests.sync;

/// <summary>A received move that does not fit the table moves no card and has the table rebuilt.</summary>
public class ReceivedMoveTests
{
    /// <summary>
    /// Four players, with seat 0 the local one. Hand index 4 is the discard pile, and the first
    /// card of cardDeck, 2H, is the next to be drawn. Whether seat 1 has drawn is left for each
    /// test to set.
    /// </summary>
    private static Game Table(Tables t)
    {
        var table = t.Online(1);
        table.currentNumberOfPlayers = 4;
        MeldFixtures.Deal(table, 0, "3S 4S KH");
        MeldFixtures.Deal(table, 1, "5D 6D 7D 9C");
        MeldFixtures.Deal(table, 4, "8C");
        table.cardDeck.CopyFrom(Cards.List("2H 3H 4H"));
        table.whichPlayerTurn = 1;
        GameSync.playerIsJoinedInGameRoom = true;
        return table;
    }

    /// <summary>
    /// Writes the position as one text for comparing before and after: four hands, the discard
    /// pile, the draw pile and the number of melds on both sides. Card order counts, so a card put
    /// back in another place would show as a change.
    /// </summary>
    private static string Cards_(Game table) =>
        string.Join("/", table.playerHands.Take(5).Select(h => MeldFixtures.Names(h.cards))) + "/" + Cards.Names(table.cardDeck) + "/" + table.runSides.Sum(s => s.runs.Count);

    [Theory]
    [InlineData("a draw named for seat 2 while seat 1 is in turn", false)]
    [InlineData("a draw of the pile's second card", false)]
    [InlineData("a draw after drawing", true)]
    [InlineData("a discard before drawing", false)]
    [InlineData("a discard of the card's twin of the other pack", true)]
    [InlineData("taking the pile after drawing", true)]
    [InlineData("a new meld of cards the seat holds two of", true)]
    [InlineData("a new meld before drawing", false)]
    [InlineData("an addition of a card the seat lacks", true)]
    [InlineData("all melds whose earlier card is missing", true)]
    public void A_move_that_does_not_fit_rebuilds_and_moves_no_card(string move, bool drawn)
    {
        using var t = new Tables();
        var table = Table(t);
        // Set for each case so that a move meant to fail on its cards is not already turned down
        // for coming before the draw.
        table.cardDrawn = drawn;
        string before = Cards_(table);
        switch (move)
        {
            case "a draw named for seat 2 while seat 1 is in turn": Game.OnReceived_GiveCard(2, Cards.Parse("2H")); break;
            case "a draw of the pile's second card": Game.OnReceived_GiveCard(1, Cards.Parse("3H")); break;
            case "a draw after drawing": Game.OnReceived_GiveCard(1, Cards.Parse("2H")); break;
            case "a discard before drawing": Game.OnReceived_DiscardCard(1, Cards.Parse("9C"), 30); break;
            // 9C and 9C' differ just in their deck number, and the seat holds 9C. Matching by
            // colour and rank alone would let this discard through.
            case "a discard of the card's twin of the other pack": Game.OnReceived_DiscardCard(1, Cards.Parse("9C'"), 30); break;
            case "taking the pile after drawing": Game.OnReceived_TakeDiscardPile(1); break;
            case "a new meld of cards the seat holds two of": Game.OnReceived_NewRun(1, Cards.List("5D 6D 8D"), []); break;
            case "a new meld before drawing": Game.OnReceived_NewRun(1, Cards.List("5D 6D 7D"), []); break;
            case "an addition of a card the seat lacks": Game.OnReceived_AddToRun(1, 0, Cards.List("8D"), []); break;
            // 4D is missing while 6D and 7D are held, so the cards must be checked before any
            // leaves the hand; otherwise the later two would be gone when the move is turned down.
            default: Game.OnReceived_AllPlayedRuns(1, [Cards.List("4D 6D 7D")]); break;
        }
        Assert.Equal(1, GameSync.LoadGameCalls);
        Assert.Equal(before, Cards_(table));
    }

    [Fact]
    public void The_local_seat_counts_a_card_only_at_an_index_its_move_named()
    {
        using var t = new Tables();
        var table = Table(t);
        table.whichPlayerTurn = 0;
        table.cardDrawn = true;
        // The card joins the end of the hand, which is now 3S 4S KH 5S with indexes 0 to 3.
        // Indexes 1, 3 and 5 therefore name 4S, 5S and a place beyond the hand.
        MeldFixtures.Deal(table, 0, "5S");
        // 3S is at index 0, which the indexes leave out.
        Game.OnReceived_NewRun(0, Cards.List("3S 4S 5S"), [1, 3, 5]);
        Assert.Equal(1, GameSync.LoadGameCalls);
        Assert.Empty(table.runSides[0].runs);

        // These indexes name exactly the three cards, so the meld is laid and KH stays. The
        // rebuild count is still 1 from the first move, as it is not reset in between.
        Game.OnReceived_NewRun(0, Cards.List("3S 4S 5S"), [0, 1, 3]);
        Assert.Equal(1, GameSync.LoadGameCalls);
        Assert.Equal("KH", MeldFixtures.Names(table.playerHands[0].cards));
        Assert.Single(table.runSides[0].runs);
    }

    [Theory]
    [InlineData("1", 1, "5D 6D 7D 9C 2H")]
    [InlineData("3", 0, "5D 6D 7D 9C 8C")]
    public void A_draw_or_a_pile_take_that_fits_is_applied_as_coming_from_the_sender(string cmd, int pileAfter, string hand)
    {
        using var t = new Tables();
        var table = Table(t);
        // cardDrawn has not been set, so either move opens the turn. The draw takes 2H off the
        // deck and leaves the pile's one card; the take empties the pile and puts 8C at the end of
        // the hand.
        if (cmd == "1") Game.OnReceived_GiveCard(1, Cards.Parse("2H"));
        else Game.OnReceived_TakeDiscardPile(1);
        Assert.Equal(0, GameSync.LoadGameCalls);
        Assert.Equal(hand, MeldFixtures.Names(table.playerHands[1].cards));
        Assert.Equal(pileAfter, table.playerHands[4].cards.Count);
        Assert.True(table.cardDrawn);
    }
}
