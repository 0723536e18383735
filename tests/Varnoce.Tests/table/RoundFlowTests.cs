/*
 * Covers the rules of RoundFlow that take a round from the draw for the first player to the dealt
 * hands. Most cases call a function with plain values and compare the result. The deal is
 * different: it is a coroutine over a table model, so a helper steps through it with a RoundPolicy
 * that records the gives and waits, and the online and offline models must produce the same
 * record.
 */
using System.Collections;
using Varnoce.Tests.rules;

namespace Varnoce.Tests.table;

public class RoundFlowTests
{
    [Theory]
    [InlineData(new[] { 3, 9, 12, 8 }, false, 2)]
    [InlineData(new[] { 7, 12, 3, 9 }, false, 1)]
    [InlineData(new[] { 10, 4 }, false, 0)]
    [InlineData(new[] { 12, 5, 12, 3 }, false, -1)]
    [InlineData(new[] { 11, 5, 11, 12 }, false, 3)]
    public void The_highest_last_draw_card_starts_and_an_unbeaten_tie_decides_nothing(int[] numbers, bool jokerRedraws, int first)
    {
        var cards = numbers.Select((n, s) => (CardInfo?)new CardInfo(s % 4, n, 0)).ToList();
        // The result is a position in the list, or -1 when the highest number is shared. In 11, 5,
        // 11, 12 the two elevens do not matter, because the 12 beats both and position 3 starts.
        Assert.Equal(first, RoundFlow.HighestDraw(cards, jokerRedraws));
    }

    [Fact]
    public void A_joker_draws_again_only_where_the_table_says_so_and_an_empty_slot_is_left_out()
    {
        var cards = new List<CardInfo?> { new(4, 0, 1), null, new(0, 7, 0) };
        Assert.Equal(-1, RoundFlow.HighestDraw(cards, jokerRedraws: true));
        // Without a redraw the joker competes with its number 0, so the 7 wins. The answer is 2
        // and not 1 because the empty slot keeps its place in the count.
        Assert.Equal(2, RoundFlow.HighestDraw(cards, jokerRedraws: false));
    }

    [Theory]
    [InlineData(2, 4, 1)]
    [InlineData(0, 4, 3)]
    [InlineData(1, 2, 0)]
    [InlineData(0, 2, 1)]
    public void The_dealer_sits_before_the_first_player(int first, int players, int dealer)
    {
        // The two calls undo each other and wrap round the table: with four players, the dealer
        // before seat 0 is seat 3.
        Assert.Equal(dealer, RoundFlow.DealerBefore(first, players));
        Assert.Equal(first, RoundFlow.FirstAfter(dealer, players));
    }

    [Fact]
    public void The_pots_hold_the_second_pot_reversed_then_the_first_reversed()
    {
        var dealt = Enumerable.Range(1, 22).ToList();
        // The dealt cards go to the two pots by turns, so the first pot gets the odd numbers and
        // the second the even ones. Each is then read from its last card to its first.
        var expected = new[] { 22, 20, 18, 16, 14, 12, 10, 8, 6, 4, 2, 21, 19, 17, 15, 13, 11, 9, 7, 5, 3, 1 };
        Assert.Equal(expected, RoundFlow.SplitPots(dealt));
        // More than eleven in a pot: only eleven of each stay.
        Assert.Equal(22, RoundFlow.SplitPots(Enumerable.Range(1, 26).ToList()).Count);
    }

    [Theory]
    [InlineData("Go", false, 1.25f)]
    [InlineData("one two three four five six", false, 2.25f)]
    [InlineData("a  b", false, 1.25f)]
    [InlineData("Ann starts", true, 5f)]
    public void A_table_message_stays_by_its_length_or_five_seconds_during_the_draw(string text, bool draw, float seconds)
    {
        // The double blank in "a  b" earns no extra time: it stays 1.25 s, like a single word.
        Assert.Equal(seconds, RoundFlow.PopUpSeconds(text, draw));
        Assert.Equal(8f, RoundFlow.PopUpSeconds(string.Join(' ', Enumerable.Repeat("w", 30)), false));
    }

    [Theory]
    [InlineData(1, 2, 2)]
    [InlineData(0, 2, 0)]
    [InlineData(1, 4, 1)]
    [InlineData(-1, 4, -1)]
    public void The_lit_position_and_the_plain_frames_follow_the_number_of_players(int which, int players, int lit)
    {
        // With two players, seat 1 is lit at position 2, as only positions 0 and 2 are taken. A
        // seat of -1 lights nothing, which leaves a plain frame at each seated position.
        Assert.Equal(lit, RoundFlow.HighlightPosition(which, players));
        var plain = Enumerable.Range(0, 4).Where(p => RoundFlow.PlainFrameShown(p, lit, players)).ToArray();
        var seated = players == 4 ? new[] { 0, 1, 2, 3 } : new[] { 0, 2 };
        Assert.Equal(seated.Where(p => p != lit), plain);
    }

    /// <summary>Runs the shared deal on a table model: each give draws the pile's top card, each wait is recorded.</summary>
    private static (List<int> Order, int Waits) Deal<TCard, THand, TSide>(TableState<TCard, THand, TSide> table, int dealer, int players, int alreadyFull)
        where TCard : TableCard where THand : CardContainer<TCard>, new() where TSide : MeldSide<TCard>, new()
    {
        table.currentNumberOfPlayers = players;
        // Eleven cards make a full hand, so the deal has to pass this seat over.
        for (int i = 0; i < 11; i++) table.NewCard(0, 0, 0, alreadyFull);
        var order = new List<int>();
        int waits = 0;
        var policy = new RoundPolicy(seat =>
        {
            order.Add(seat);
            // The card goes into the seat's hand at once, so the model's hands grow while the deal
            // is still running.
            table.NewCard(1, 1, 0, seat);
        }, s =>
        {
            waits++;
            return s;
        });
        IEnumerator r = RoundFlow.DealHands(table, dealer, policy);
        // Stepping by hand drops whatever the coroutine yields, so the recorded waits take no real
        // time.
        while (r.MoveNext()) { }
        return (order, waits);
    }

    [Fact]
    public void Both_tables_deal_eleven_passes_from_the_dealer_and_skip_a_full_seat_without_a_pause()
    {
        using var t = new Tables();
        var online = Deal(Game.CreateModel(), dealer: 1, players: 4, alreadyFull: 3);
        var offline = Deal(Game_SP.CreateModel(), dealer: 1, players: 4, alreadyFull: 3);
        // Dealing starts with the dealer, seat 1, and goes on to 2 and 0, as seat 3 is full.
        // Eleven passes of three cards make 33 gives and 33 waits, so the skipped seat adds no
        // wait.
        var pass = new[] { 1, 2, 0 };
        Assert.Equal(Enumerable.Repeat(pass, 11).SelectMany(p => p), online.Order);
        Assert.Equal(33, online.Waits);
        Assert.Equal(online.Order, offline.Order);
        Assert.Equal(online.Waits, offline.Waits);
    }
}
