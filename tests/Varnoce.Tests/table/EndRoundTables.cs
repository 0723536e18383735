namespace Varnoce.Tests.table;

/// <summary>The end-of-round fixtures' common step on either table.</summary>
internal static class EndRoundTables
{
    /// <summary>Every container emptied and both sides holding their own pots, with the earlier totals given.</summary>
    public static void EmptyWithPotsTaken<TCard>(IEnumerable<CardContainer<TCard>> containers, IReadOnlyList<MeldSide<TCard>> sides, int left, int right)
        where TCard : TableCardView
    {
        foreach (var container in containers)
        {
            foreach (var c in container.cards) c.gameObject?.SetActive(false);
            container.cards.Clear();
            container.selectedCards.Clear();
        }
        for (int s = 0; s < 2; s++)
        {
            sides[s].potTaken = true;
            sides[s]._potTakenBy = s;
        }
        sides[0].lastRoundScore = left;
        sides[1].lastRoundScore = right;
    }
}
