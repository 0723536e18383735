/*
 * Checks how the offline table picks its starting seat and in what order it then deals. Cards are
 * placed in slots that stand for seats, and DecideFirst gives the seat, or -1 for a new draw; the
 * dealing test instead runs a live table and watches the hands grow.
 */
using Varnoce.Tests.rules;

namespace Varnoce.Tests.singleplayer;

public class FirstPlayerTests
{
    /// <summary>
    /// KS and KD tie in the first row, so nobody starts; AH in the second beats that tie and seat 3
    /// starts. JK voids the draw even beside an ace.
    /// </summary>
    [Theory]
    [InlineData("7S KS KD 5H", -1)]
    [InlineData("7S KS KD AH", 3)]
    [InlineData("7S JK AH 5H", -1)]
    [InlineData("2S 3D 3C 4H", 3)]
    [InlineData("AS KS QD JH", 0)]
    [InlineData("KS 7D KD AH", 3)]
    public void The_highest_last_slot_card_starts_and_a_joker_or_an_unbeaten_tie_draws_again(string slots, int first)
    {
        using var t = new Tables();
        var table = t.Offline(1);
        table.currentNumberOfPlayers = 4;
        var cards = Cards.List(slots);
        // Slot 5 + s belongs to seat s.
        for (int s = 0; s < 4; s++) table.NewCard(cards[s].color, cards[s].number, cards[s].deckId, 5 + s);
        Assert.Equal(first, table.DecideFirst());
    }

    [Fact]
    public void Only_the_last_card_of_each_slot_counts()
    {
        using var t = new Tables();
        var table = t.Offline(1);
        table.currentNumberOfPlayers = 2;
        foreach (var (slot, card) in new[] { (5, "KS"), (6, "KD"), (5, "3H"), (6, "4C") })
        {
            var c = Cards.Parse(card);
            table.NewCard(c.color, c.number, c.deckId, slot);
        }
        Assert.Equal(1, table.DecideFirst());
    }

    [Fact]
    public void A_round_started_by_seat_2_deals_each_pass_from_seat_1_the_dealer()
    {
        using var t = new TableApp(gameSpeed: 4);
        t.Start(4, 1);
        t.StepUntil(() => t.Table.gameCanStart || t.Table.isGiveCardsToAllPlayers, 30);
        t.Table.StopGiveCardsToAllPlayers();
        t.Table.FindWhichPlayerFirst_Stop();
        foreach (var h in t.Table.playerHands.Take(4)) h.cards.Clear();
        t.Table.whichPlayerTurn = 2;
        t.Table.firstId = 2;
        var order = new List<int>();
        var counts = new int[4];
        t.Table.StartCoroutine(t.Table.GiveCardsToAllPlayers());
        t.StepUntil(() =>
        {
            // Small steps and a count per seat record who got each new card; the deal opens one
            // seat before firstId.
            for (int s = 0; s < 4; s++)
                if (t.Table.playerHands[s].cards.Count > counts[s]) { order.Add(s); counts[s]++; }
            return order.Count >= 8;
        }, 30, 1f / 240f);
        Assert.Equal([1, 2, 3, 0, 1, 2, 3, 0], order.Take(8));
    }
}
