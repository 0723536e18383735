namespace Varnoce;

/// <summary>
/// How much each card is worth keeping, measured against a set of cards: its twins of the same
/// number and its neighbours in its suit. Wild cards are always kept.
/// </summary>
public static class CardWeights
{
    public const int WildWeight = 100;

    public static List<int> GetCardsWeights<T>(IReadOnlyList<T> cardsToWeight, IReadOnlyList<T> sourceCards, bool withRunsCheck, bool selfCheck)
        where T : ICardValue
    {
        var counts = new int[4, 13];
        Count(counts, sourceCards);

        var weights = new List<int>(cardsToWeight.Count + 1);
        foreach (var c in cardsToWeight)
        {
            int s = c.color, n = c.number;
            if (n == 0 || s == 4) { weights.Add(WildWeight); continue; }
            if (!IsCountable(s, n)) { weights.Add(0); continue; }

            int w = 0;
            if (selfCheck)
            {
                // The card itself is in the source: its own suit counts only with a duplicate.
                for (int suit = 0; suit < 4; suit++)
                    if (counts[suit, n] >= (suit == s ? 2 : 1)) { w += 2; break; }
            }
            else if (counts[s, n] >= 1)
            {
                w += 8;
            }
            if (n - 2 >= 0) w += counts[s, n - 2];
            if (n - 1 >= 0) w += 2 * counts[s, n - 1];
            if (n + 2 <= 12) w += counts[s, n + 2];
            if (n + 1 <= 12) w += 2 * counts[s, n + 1];
            weights.Add(w);
        }

        if (withRunsCheck)
        {
            Count(counts, cardsToWeight);
            int potential = 0;
            for (int n = 1; n <= 12; n++)
                if (counts[0, n] + counts[1, n] + counts[2, n] + counts[3, n] >= 3) potential++;
            for (int s = 0; s < 4; s++)
            {
                int stretch = 0;
                for (int n = 1; n <= 12; n++)
                {
                    stretch = counts[s, n] >= 1 ? stretch + 1 : 0;
                    if (stretch >= 3) potential++;
                }
            }
            weights.Add(potential);
        }
        return weights;
    }

    private static bool IsCountable(int color, int number) => color >= 0 && color < 4 && number >= 1 && number <= 12;

    private static void Count<T>(int[,] counts, IReadOnlyList<T> cards) where T : ICardValue
    {
        foreach (var c in cards)
            if (IsCountable(c.color, c.number)) counts[c.color, c.number]++;
    }
}
