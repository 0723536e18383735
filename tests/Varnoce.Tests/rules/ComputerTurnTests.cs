/*
 * Runs the computer player's turn for seat 1 on a FakeComputerTable, which records each move with
 * its kind, cards, meld and time on a stepped clock. A test lays melds and deals hands, sets the
 * state the turn begins in, calls Start and RunToEnd, and then reads the recorded moves. The setup
 * has to come before Start, because the run already plays up to its first wait inside that call.
 * The Accept and MeldPhase hooks script what the table takes and what the meld phase does, so a
 * refused attempt still shows which card was offered, where and in what order.
 */
using System.Collections;
using Engine;

namespace Varnoce.Tests.rules;

/// <summary>
/// One computer turn played against a scripted table: the waits, the order of the scans' attempts,
/// the wild placement and the last card, the pot pause and the bound of runs.
/// </summary>
public class ComputerTurnTests
{
    /// <summary>
    /// Only the computer player and the table's Variant follow the variant; anything else that
    /// differs is set by the test. The caller owns the returned Tables and must dispose it, which
    /// the tests do with a using on the next line.
    /// </summary>
    private static (Tables t, FakeComputerTable table) Table(RuleVariant variant, int seat = 1)
    {
        var t = new Tables();
        ComputerPlayer<Card_SP> computer = variant == RuleVariant.Italian ? new ComputerPlayer_Italian<Card_SP>() : new ComputerPlayer_Qatari<Card_SP>();
        var table = new FakeComputerTable(t.App, computer, seat) { Variant = variant };
        return (t, table);
    }

    /// <summary>
    /// Joins the kinds in the order they happened. Refused attempts are moves too and would show up
    /// as "refused add", so an exact match also proves that nothing was tried in between.
    /// </summary>
    private static string Kinds(FakeComputerTable table) => string.Join(", ", table.Moves.Select(m => m.Kind));

    [Fact]
    public void A_turn_draws_after_the_first_pause_and_discards_after_the_pauses_between_plays()
    {
        var (t, table) = Table(RuleVariant.Italian);
        using var _ = t;
        table.Deal(1, "3S 8D KH");
        // Index 4 is the discard pile, not a seat.
        table.Deal(4, "9C");
        table.DrawCards.Add(Cards.Parse("5H"));
        table.Start();
        // The run plays up to its first wait inside the start.
        Assert.True(table.IsNPCInTurn);
        Assert.Equal(1, table.NPCTurn_Count);
        table.RunToEnd();
        Assert.Equal("draw, meld phase, discard", Kinds(table));
        Assert.Equal(2.0, table.Of("draw").Single().Time, 2);
        // The pause after the draw, the end of the melding, the pause before the discard.
        Assert.Equal(2.0 + 1.35, table.Of("meld phase").Single().Time, 2);
        // 2.0 + 1.35 + 1.35 puts the discard at 4.70 s. Times are compared to two decimals, so a
        // changed or additional pause fails here.
        Assert.Equal(2.0 + 1.35 + 1.35, table.Of("discard").Single().Time, 2);
        Assert.False(table.IsNPCInTurn);
    }

    /// <summary>
    /// The finished run must not clear IsNPCInTurn after its discard: by then the flag may belong
    /// to the next seat's run, and clearing it would mark that seat as idle.
    /// </summary>
    [Fact]
    public void The_discard_leaves_the_flag_to_the_turn_it_started()
    {
        var (t, table) = Table(RuleVariant.Italian);
        using var _ = t;
        table.Deal(1, "3S 8D KH");
        table.CardDrawn = true;
        // The next seat is a computer seat too: its run begins inside the discard.
        table.AfterDiscard = () => table.IsNPCInTurn = true;
        table.Start();
        table.RunToEnd();
        Assert.Equal(2, table.SeatInTurn);
        Assert.True(table.IsNPCInTurn);
    }

    [Fact]
    public void A_restarted_run_skips_the_draw_but_still_pauses_first()
    {
        var (t, table) = Table(RuleVariant.Italian);
        using var _ = t;
        table.Deal(1, "3S 8D KH");
        // A card already drawn is what makes this run skip the draw, as when a run is started
        // again within the same turn.
        table.CardDrawn = true;
        table.Start();
        table.RunToEnd();
        Assert.Equal("meld phase, discard", Kinds(table));
        // With no draw there is no pause after one either, so the melding comes at 2.0 s instead
        // of 3.35 s.
        Assert.Equal(2.0, table.Of("meld phase").Single().Time, 2);
    }

    [Fact]
    public void A_sequence_grows_card_after_card_after_one_pause()
    {
        var (t, table) = Table(RuleVariant.Italian);
        using var _ = t;
        table.Lay(1, "7S 6S 5S");
        // The three spades are dealt out of order on purpose. Only the 8 fits at first, the 9 fits
        // once the 8 is down and the 10 after that, so the scan has to look through the hand again
        // after each addition.
        table.Deal(1, "TS KD 9S 4H 8S");
        table.CardDrawn = true;
        table.Start();
        table.RunToEnd();
        var adds = table.Of("add").ToList();
        Assert.Equal("8S 9S 10S", string.Join(" ", adds.Select(a => a.Cards)));
        // The three additions share the time 3.35 s: one pause comes before the first card and
        // none between the cards.
        Assert.All(adds, a => Assert.Equal(2.0 + 1.35, a.Time, 2));
        Assert.Equal("10S 9S 8S 7S 6S 5S", MeldFixtures.Names(table.Side(1).runs[0]));
        // The scan that added cards ends with a pause.
        Assert.Equal(2.0 + 1.35 + 1.35, table.Of("meld phase").Single().Time, 2);
    }

    /// <summary>
    /// The attempts column lists the cards offered, refused or not; the added column lists those
    /// the table took.
    /// </summary>
    [Theory]
    [InlineData(RuleVariant.Italian, "8S", "")]
    [InlineData(RuleVariant.Qatari, "8S 8S'", "8S'")]
    public void Only_the_Qatari_seat_tries_the_second_copy_of_a_refused_card(RuleVariant variant, string attempts, string added)
    {
        var (t, table) = Table(variant);
        using var _ = t;
        table.Lay(1, "7S 6S 5S");
        // The apostrophe marks the second pack's copy, deckId 1. The 8S is therefore refused and
        // the 8S' would be taken, but the Italian seat never offers it.
        table.Deal(1, "8S KD 8S' 4H");
        table.CardDrawn = true;
        // Only the second pack's card fits.
        table.Accept = (run, cards) => cards.All(c => c.deckId == 1);
        table.Start();
        table.RunToEnd();
        // Matching the end of the kind catches both "add" and "refused add".
        var tries = table.Moves.Where(m => m.Kind.EndsWith("add")).ToList();
        Assert.Equal(attempts, string.Join(" ", tries.Select(m => m.Cards)));
        Assert.Equal(added, string.Join(" ", table.Of("add").Select(m => m.Cards)));
        // The second copy is tried at the same moment as the first, with no pause between them.
        if (tries.Count > 1) Assert.Equal(tries[0].Time, tries[1].Time, 3);
    }

    [Fact]
    public void A_group_is_offered_the_suits_in_order_and_the_scan_starts_over_after_each_addition()
    {
        var (t, table) = Table(RuleVariant.Italian);
        using var _ = t;
        table.Lay(1, "9S 9D 9C");
        table.Deal(1, "9H 3C 9D' KS");
        table.CardDrawn = true;
        table.Start();
        table.RunToEnd();
        // The 9H comes first in the hand, yet the 9D' is added first: the order of suits decides,
        // not the place in the hand.
        Assert.Equal("9D' 9H", string.Join(" ", table.Of("add").Select(m => m.Cards)));
        Assert.Equal(5, table.Side(1).runs[0].Count);
    }

    [Fact]
    public void A_Qatari_group_takes_both_copies_when_neither_alone_fits()
    {
        var (t, table) = Table(RuleVariant.Qatari);
        using var _ = t;
        table.Lay(1, "9S 9D 9C");
        table.Deal(1, "9H KS 9H' 4D");
        table.CardDrawn = true;
        // Taking nothing but pairs makes both single attempts fail, which is the only way to see
        // the pair offered.
        table.Accept = (run, cards) => cards.Count == 2;
        table.Start();
        table.RunToEnd();
        Assert.Equal("refused add 9H, refused add 9H', add 9H 9H'", string.Join(", ", table.Moves.Where(m => m.Kind.EndsWith("add")).Select(m => m.Kind + " " + m.Cards)));
        // Both nines have left the hand and the 4D was the discard, so the king alone remains.
        Assert.Equal("KS", MeldFixtures.Names(table.Hand(1).cards));
    }

    [Fact]
    public void A_refused_card_never_stays_selected()
    {
        var (t, table) = Table(RuleVariant.Italian);
        using var _ = t;
        table.Lay(1, "7S 6S 5S");
        table.Lay(1, "9D 9C 9H");
        // The 8S and 4S fit the two ends of the sequence and the 9S' fits the group, while the KD
        // fits neither. That gives the three attempts counted below.
        table.Deal(1, "8S 4S 9S' KD");
        table.CardDrawn = true;
        table.Accept = (run, cards) => false;
        table.Start();
        // Were a refused card left selected, the next attempt would offer two cards at once.
        table.RunToEnd();
        // Each attempt offered exactly one card.
        Assert.All(table.Moves.Where(m => m.Kind == "refused add"), m => Assert.Single(m.Cards.Split(' ')));
        Assert.Equal(3, table.Of("refused add").Count());
    }

    [Fact]
    public void Wild_cards_go_to_the_melds_in_their_order_from_the_hand_s_last_card()
    {
        var (t, table) = Table(RuleVariant.Italian);
        using var _ = t;
        table.Lay(1, "KD QD JD TD 9D 8D 7D");
        table.Lay(1, "6S 5S 4S 3S");
        table.Lay(1, "9H 8H 7H");
        table.Lay(1, "QC JC TC 9C");
        table.Deal(1, "2S JK KS");
        table.CardDrawn = true;
        table.Accept = (run, cards) => false;
        table.Start();
        table.RunToEnd();
        // Each entry is card@meld, where the meld number is the order of laying, from 0. The melds
        // hold 7, 4, 3 and 4 cards, and the joker visits the two of four cards, then the one of
        // three, and the seven-card one last.
        var tries = table.Of("refused add").Select(m => m.Cards + "@" + m.RunId);
        // The joker, the later wild in the hand, first: no meld takes it at once; then the 2 of spades, first to the spades ending with a 3.
        Assert.Equal("JK@1 JK@3 JK@2 JK@0 2S@1 2S@3 2S@2 2S@0", string.Join(" ", tries));
    }

    [Theory]
    // Two natural cards: the Italian seat places its wilds, the Qatari seat keeps them; with one both place.
    [InlineData(RuleVariant.Italian, "2S KD QH", true)]
    [InlineData(RuleVariant.Qatari, "2S KD QH", false)]
    [InlineData(RuleVariant.Italian, "2S KD", true)]
    [InlineData(RuleVariant.Qatari, "2S KD", true)]
    // The Qatari seat places no joker.
    [InlineData(RuleVariant.Qatari, "JK KD", false)]
    public void Wild_placement_by_the_natural_cards_left(RuleVariant variant, string hand, bool places)
    {
        var (t, table) = Table(variant);
        using var _ = t;
        table.Lay(1, "9H 8H 7H");
        // The kings and the queen fit nowhere on 9H 8H 7H, so a refused attempt in this test can
        // only come from a wild card.
        table.Deal(1, hand);
        table.CardDrawn = true;
        table.Accept = (run, cards) => false;
        table.Start();
        table.RunToEnd();
        Assert.Equal(places, table.Of("refused add").Any());
    }

    /// <summary>
    /// Three clubs are counted before the meld phase, too many for placing wilds. The phase then
    /// leaves the 2S alone in the hand, but the earlier count still holds, so the 2S is discarded
    /// without being offered. A count taken afterwards would find no natural card and offer it to
    /// the hearts.
    /// </summary>
    [Fact]
    public void The_natural_cards_are_counted_before_the_meld_phase()
    {
        var (t, table) = Table(RuleVariant.Italian);
        using var _ = t;
        table.Lay(1, "9H 8H 7H");
        table.Deal(1, "2S 5C 6C 7C");
        table.CardDrawn = true;
        table.Accept = (run, cards) => false;
        // The meld phase lays the three clubs; the 2 is left alone with no natural card.
        table.MeldPhase = seat => LayClubs(table.Hand(seat));
        table.Start();
        table.RunToEnd();
        Assert.Empty(table.Of("refused add"));
        Assert.Equal("2S", table.Of("discard").Single().Cards);
    }

    /// <summary>
    /// Stands in for a meld phase by taking the clubs, color 2, out of the hand without laying a
    /// meld. ToList fixes the indices before RemoveCards changes the list they are read from. The
    /// body runs when the coroutine is stepped, not when it is created, and it ends without a wait.
    /// </summary>
    private static IEnumerator LayClubs(CardContainer<Card_SP> hand)
    {
        hand.RemoveCards(Enumerable.Range(0, hand.cards.Count).Where(i => hand.cards[i].color == 2).ToList());
        yield break;
    }

    /// <summary>
    /// The sequence is tried before the group although the group was laid first, so the kind of
    /// meld sets the order and not its number.
    /// </summary>
    [Fact]
    public void A_Qatari_last_card_looks_for_a_sequence_then_a_group()
    {
        var (t, table) = Table(RuleVariant.Qatari);
        using var _ = t;
        table.Lay(1, "9S 9D 9H");
        table.Lay(1, "QC JC TC");
        table.Deal(1, "9C");
        table.CardDrawn = true;
        table.Accept = (run, cards) => false;
        table.Start();
        table.RunToEnd();
        // The scans try the 9C on the sequence (it needs it) and the group; the last-card search tries both again.
        Assert.Equal("1 0 1 0", string.Join(" ", table.Of("refused add").Select(m => m.RunId)));
    }

    [Theory]
    [InlineData(RuleVariant.Italian, "")]
    [InlineData(RuleVariant.Qatari, "1 0")]
    public void A_last_card_with_no_meld_named_is_searched_only_by_the_Qatari_seat(RuleVariant variant, string tries)
    {
        var (t, table) = Table(variant);
        using var _ = t;
        table.Lay(1, "5S 5D 5H");
        table.Lay(1, "QC JC TC");
        // The king fits neither meld, so the ordinary scans never offer it. Any attempt recorded
        // here comes from the search for the last card.
        table.Deal(1, "KD");
        table.CardDrawn = true;
        table.Accept = (run, cards) => false;
        table.Start();
        table.RunToEnd();
        Assert.Equal(tries, string.Join(" ", table.Of("refused add").Select(m => m.RunId)));
    }

    /// <summary>
    /// Same melds and card as in the search without a name, which tries 1 and then 0. Once the meld
    /// phase has named meld 0, the seat tries that one alone.
    /// </summary>
    [Fact]
    public void A_last_card_goes_to_the_meld_named_for_it()
    {
        var (t, table) = Table(RuleVariant.Qatari);
        using var _ = t;
        table.Lay(1, "5S 5D 5H");
        table.Lay(1, "QC JC TC");
        table.Deal(1, "KD");
        table.CardDrawn = true;
        table.Accept = (run, cards) => false;
        table.MeldPhase = seat => Name(table.Hand(seat), 0);
        table.Start();
        table.RunToEnd();
        Assert.Equal("0", string.Join(" ", table.Of("refused add").Select(m => m.RunId)));
    }

    /// <summary>
    /// Sets the meld for the last card while the meld phase runs, so the value is in place when the
    /// turn comes to its last card.
    /// </summary>
    private static IEnumerator Name(CardContainer<Card_SP> hand, int run)
    {
        hand._LastCardGoesToRunId = run;
        yield break;
    }

    [Fact]
    public void A_seat_that_can_lay_nothing_after_its_pot_discards_after_one_pause()
    {
        var (t, table) = Table(RuleVariant.Italian);
        using var _ = t;
        table.Deal(1, "3S 8D KH 5C 9S JD");
        table.CardDrawn = true;
        table.GotPot = 1;
        table.Start();
        table.RunToEnd();
        Assert.Equal(1, table.Restarts);
        // The second meld phase is followed by the discard and not by another restart: a pot that
        // has been paused for once does not restart the turn again.
        Assert.Equal("meld phase, restart, meld phase, discard", Kinds(table));
        // The pot pause follows the pause-free end of the melding; the restarted run pauses 2 s again.
        Assert.Equal(2.0 + 2.05, table.Of("restart").Single().Time, 2);
        // The restart comes at 4.05 s; the new run's first pause and the pause before the discard
        // bring the discard to 7.40 s.
        Assert.Equal(2.0 + 2.05 + 2.0 + 1.35, table.Of("discard").Single().Time, 2);
    }

    [Fact]
    public void A_new_pot_is_paused_for_again()
    {
        var (t, table) = Table(RuleVariant.Qatari);
        using var _ = t;
        table.Deal(1, "3S 8D KH");
        table.CardDrawn = true;
        table.GotPot = 1;
        // The second pot arrives while the restarted run melds.
        table.MeldPhase = seat => NewPot(table);
        table.Start();
        table.RunToEnd();
        // Run one restarts for the first pot. Run two sees the pots shrink and restarts once more.
        // In run three the pots stay as they are, so it goes on to its single discard.
        Assert.Equal(2, table.Restarts);
        Assert.Single(table.Of("discard"));
    }

    /// <summary>
    /// Takes 11 cards from the pots only while the restart count is 1, that is, during the second
    /// run. Without that condition each run would find a new pot and restart again.
    /// </summary>
    private static IEnumerator NewPot(FakeComputerTable table)
    {
        if (table.Restarts == 1) table.PotCards -= 11;
        yield break;
    }

    [Theory]
    [InlineData(false, "draw, discard")]
    [InlineData(true, "discard")]
    public void A_turn_at_the_bound_of_runs_draws_if_needed_and_discards(bool drawn, string moves)
    {
        var (t, table) = Table(RuleVariant.Italian);
        using var _ = t;
        table.Deal(1, "3S 8D KH");
        table.CardDrawn = drawn;
        // With the count already at 10, Start goes straight to the closing moves: no meld phase
        // and no new run.
        table.NPCTurn_Count = 10;
        table.Start();
        table.RunToEnd();
        Assert.Equal(moves, Kinds(table));
        // The last move is made at time 0, so this way out has no pauses and the turn is over
        // before the clock is stepped.
        Assert.Equal(0, table.Moves[^1].Time, 3);
        Assert.Equal(2, table.SeatInTurn);
    }

    [Fact]
    public void A_run_after_the_round_ended_makes_no_move()
    {
        var (t, table) = Table(RuleVariant.Italian);
        using var _ = t;
        table.Deal(1, "3S 8D KH");
        table.RoundOver = true;
        table.Start();
        table.RunToEnd();
        Assert.Empty(table.Moves);
        Assert.True(table.Deactivated);
        // A run that finds the round over stops before it is counted.
        Assert.Equal(0, table.NPCTurn_Count);
    }

    [Fact]
    public void A_turn_that_passed_during_the_first_pause_makes_no_move()
    {
        var (t, table) = Table(RuleVariant.Italian);
        using var _ = t;
        table.Deal(1, "3S 8D KH");
        table.Start();
        // One second is still inside the 2 s first pause, so the turn passes while the run is
        // waiting.
        t.App.StepSeconds(1f, 0.1f);
        table.SeatInTurn = 2;
        table.RunToEnd();
        Assert.Empty(table.Moves);
        // No discard was made, yet the run clears the flag when it gives up; otherwise the table
        // would still show a computer seat at play.
        Assert.False(table.IsNPCInTurn);
    }

    /// <summary>
    /// The draw needs both the Qatari player and Makart. Without Makart the Qatari seat takes the
    /// pile, and the Italian seat takes it even with the flag set.
    /// </summary>
    [Theory]
    // Makart: a one-card hand draws rather than take a one-card pile holding a 2.
    [InlineData(RuleVariant.Qatari, true, "draw")]
    [InlineData(RuleVariant.Qatari, false, "take")]
    [InlineData(RuleVariant.Italian, true, "take")]
    public void Makart_keeps_a_one_card_hand_off_a_one_card_pile(RuleVariant variant, bool makart, string first)
    {
        var (t, table) = Table(variant);
        using var _ = t;
        table.Deal(1, "KD");
        table.Deal(4, "2H");
        table.IsMakart = makart;
        table.Start();
        table.RunToEnd();
        Assert.Equal(first, table.Moves[0].Kind);
    }
}
