namespace Varnoce.Tests.singleplayer;

/// <summary>
/// A Qatari table on screen, scripted around one pot still on its way to seat 0 while something
/// else happens in the same frame: the round closes only once the pot is in, a seat never gets a
/// second pot while its first arrives, and the board counts every card the closer's side holds.
/// </summary>
public class PotArrivalTests
{
    public enum Then
    {
        /// <summary>Seat 0 lays its first pot card at once, emptying its hand again.</summary>
        LaysFirstCard,
        /// <summary>Seat 1 empties its hand.</summary>
        OtherSeatOut,
        /// <summary>The round ends by the draw pile (the pot was reached by discarding).</summary>
        RoundEnds,
    }

    [Theory]
    // Side 0 holds a pot and seat 0 takes the last one: it is not out while the rest arrives.
    [InlineData(11, true, Then.LaysFirstCard, 60, 10, 0, -1)]
    // Both pots in the pile: seat 0 takes one of them only.
    [InlineData(22, false, Then.LaysFirstCard, 60, 10, 11, -1)]
    [InlineData(22, false, Then.LaysFirstCard, 10, 10, 11, -1)]
    // Seat 1 is out with no pot left: side 1 closes once seat 0 holds its whole pot.
    [InlineData(11, true, Then.OtherSeatOut, 10, 11, 0, 1)]
    [InlineData(11, true, Then.OtherSeatOut, 60, 11, 0, 1)]
    // The round ends while the pot arrives one card a frame: the board waits for the last card.
    [InlineData(22, false, Then.RoundEnds, 10, 11, 11, -1)]
    public void A_pot_still_arriving_is_in_before_the_round_closes_or_scores(int pots, bool sideHoldsPot, Then then, int fps, int seat0Cards, int potsLeft, int closingSide)
    {
        using var t = EndRoundTests.EmptyRound(0, 4, 1505, 0, 0);
        var table = t.Table;
        for (int s = 0; s < 2; s++) (table.runSides[s].potTaken, table.runSides[s]._potTakenBy) = (false, -1);
        if (sideHoldsPot) (table.runSides[0].potTaken, table.runSides[0]._potTakenBy) = (true, 2);
        for (int i = 0; i < pots; i++) table.NewCard(i % 4, i / 4 + 1, 0, Game_SP.Pots);
        var hand = table.playerHands[0];

        table.StartCoroutine(table.GiveNewSetOfCardsIfEmptyHand(0, false, then == Then.RoundEnds, false));
        Assert.Single(hand.cards);
        switch (then)
        {
            case Then.LaysFirstCard:
                hand.RemoveCards([0]);
                table.StartCoroutine(table.GiveNewSetOfCardsIfEmptyHand(0, true, false, false));
                break;
            case Then.OtherSeatOut:
                table.StartCoroutine(table.GiveNewSetOfCardsIfEmptyHand(1, true, false, false));
                break;
            case Then.RoundEnds:
                table.RoundEnding(10, true);
                break;
        }

        var board = EndRoundTests.Board(t);
        double start = t.App.Clock.Time;
        while (t.App.Clock.Time - start < 4 && !board.gameObject.activeSelf) t.App.Step(1f / fps);

        Assert.Equal((seat0Cards, potsLeft), (hand.cards.Count, table.playerHands[Game_SP.Pots].cards.Count));
        Assert.True(table.runSides.Count(s => s._potTakenBy == 0) <= 1, "seat 0 marked two pots");
        for (int s = 0; s < 2; s++)
        {
            Assert.Equal(s == closingSide, table.runSides[s].victoryRound);
            if (table.runSides[s].victoryRound)
                Assert.Contains(table.playerHands, h => h.playerId % 2 == s && h.playerId < 4 && h.cards.Count == 0);
        }
        bool scored = closingSide >= 0 || then == Then.RoundEnds;
        Assert.Equal(scored, board.gameObject.activeSelf);
        if (!scored) return;
        var rows = board.scoreNumbers.Select(c => c!.numberTexts.Select(x => int.Parse(x.text)).ToArray()).ToArray();
        // Every card seat 0 holds at the board counts against side 0; only the closing side has the bonus.
        Assert.Equal(-hand.cards.Sum(c => Game_SP.GetCardScore(c)), rows[0][6]);
        for (int s = 0; s < 2; s++) Assert.Equal(s == closingSide, rows[s][4] > 0);
    }
}
