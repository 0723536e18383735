namespace Varnoce;

/// <summary>
/// The sort modes of the own hand as plain functions: 0 and 2 the two suit orders, 1 by rank,
/// 3 the player's order, 4 none. Wild cards are the cards of number 0 (the 2s and the jokers).
/// </summary>
public static class HandSort
{
    /// <summary>Whether two neighbours stand the wrong way round in a mode's order.</summary>
    public static bool OutOfOrder(int m, TableCard a, TableCard b)
    {
        switch (m)
        {
            case 0:
                if (a.number != 0 && b.number == 0) return true;
                return a.number != 0 && b.number != 0 && (a.color > b.color || (a.color == b.color && a.number > b.number));
            case 1:
                if (a.number != 0 && b.number == 0) return true;
                return a.number != 0 && b.number != 0 && (a.number > b.number || (a.number == b.number && a.color > b.color));
            case 2:
                if (a.number == 0 && b.number != 0) return true;
                return a.number != 0 && b.number != 0 && (a.color > b.color || (a.color == b.color && a.number < b.number));
            default: return false;
        }
    }

    /// <summary>
    /// Orders the cards by a mode with neighbour exchanges, so cards equal under it keep their
    /// order; without the rule order the cards return to <paramref name="shownOrder"/>.
    /// </summary>
    public static void Sort<TCard>(List<TCard> cards, int m, bool ruleOrder, List<int> shownOrder) where TCard : TableCard
    {
        int n = cards.Count;
        for (int pass = 0; pass < n; pass++)
            for (int j = 0; j < n - 1; j++)
            {
                if (!ruleOrder)
                {
                    if (shownOrder[j] > shownOrder[j + 1])
                    {
                        (cards[j], cards[j + 1]) = (cards[j + 1], cards[j]);
                        (shownOrder[j], shownOrder[j + 1]) = (shownOrder[j + 1], shownOrder[j]);
                    }
                    continue;
                }
                if (OutOfOrder(m, cards[j], cards[j + 1])) (cards[j], cards[j + 1]) = (cards[j + 1], cards[j]);
                if (m is 0 or 1 && cards[j]._IsJoker && cards[j + 1]._Is2) (cards[j], cards[j + 1]) = (cards[j + 1], cards[j]);
                if (m == 2 && cards[j]._Is2 && cards[j + 1]._IsJoker) (cards[j], cards[j + 1]) = (cards[j + 1], cards[j]);
            }
    }

    /// <summary>Whether the cards are already in a mode's order (modes other than 0 and 1 are read as 2).</summary>
    public static bool AreCardsSorted<TCard>(IReadOnlyList<TCard> cards, int sorting) where TCard : TableCard
    {
        for (int j = 0; j + 1 < cards.Count; j++)
        {
            var a = cards[j];
            var b = cards[j + 1];
            bool wrong = sorting switch
            {
                1 => (a.number != 0 && b.number == 0) || (a.number != 0 && b.number != 0 && (a.number > b.number || (a.number == b.number && a.color > b.color))) || (a._IsJoker && b._Is2),
                0 => a._IsJoker && b._Is2,
                _ => (a.number == 0 && b.number != 0) || (a.number != 0 && b.number != 0 && (a.color > b.color || (a.color == b.color && a.number < b.number))) || (a._Is2 && b._IsJoker),
            };
            if (wrong) return false;
        }
        return true;
    }
}
