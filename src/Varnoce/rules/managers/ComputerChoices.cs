using Engine;

namespace Varnoce;

/// <summary>
/// The computer player's turn choices as plain functions of what its seat may see: its hand, the
/// discard pile and the melds. The turn routine makes the moves these pick.
/// </summary>
public static class ComputerChoices
{
    /// <summary>The smallest and largest pile the computer always takes, drawn anew at each decision.</summary>
    public const int PileThresholdMin = 8, PileThresholdMax = 10;

    /// <summary>The cards that would extend the side's melds, each tagged with its meld's index.</summary>
    public static List<CardNeeded> CardsNeeded(IReadOnlyList<List<CardNeeded>?> needed)
    {
        var list = new List<CardNeeded>();
        for (int m = 0; m < needed.Count; m++)
        {
            var entries = needed[m];
            if (entries is null) continue;
            foreach (var e in entries) list.Add(new CardNeeded(e.color, e.number, m));
        }
        return list;
    }

    /// <summary>
    /// Whether the seat takes the discard pile rather than drawing. A pile of the threshold or more is
    /// taken, one holding a wild or a needed card too; otherwise the weights of the pile against the
    /// hand (A), against itself (B) and the melds the pile would make (C) decide. The weak move of the
    /// easy level always draws. An empty pile is never taken: there is nothing to take and the seat
    /// would be left without a card. C counts only the combinations the pile adds to the hand's own:
    /// counting those the hand already holds made a seat that keeps an unlaid sequence take every
    /// one-card pile, and four such seats pass the same cards round for ever while the draw pile
    /// never shrinks.
    /// </summary>
    public static bool TakesPile<TCard>(IReadOnlyList<TCard> pile, IReadOnlyList<TCard> hand, IReadOnlyList<CardNeeded> cardsNeeded,
        bool easyAIBadMove, int threshold, Func<IReadOnlyList<TCard>, IReadOnlyList<TCard>, bool, bool, List<int>> weights)
        where TCard : ICardValue
    {
        if (pile.Count == 0) return false;
        if (pile.Count >= threshold) return !easyAIBadMove;
        if (easyAIBadMove) return false;
        foreach (var card in pile)
        {
            if (card.color == 4 || card.number == 0) return true;
            foreach (var need in cardsNeeded)
                if (need.number == card.number && (need.color == card.color || need.color == -1)) return true;
        }
        var wh = weights(pile, hand, true, false);
        var wp = weights(pile, pile, true, true);
        int n = wh.Count;
        int a = 0, b = 0;
        for (int i = 0; i <= n - 2; i++)
        {
            a += wh[i];
            b += wp[i];
        }
        int c = wh[n - 1] - weights(Array.Empty<TCard>(), hand, true, false)[0];
        return b > 5 || a > 8 || c >= 1;
    }

    /// <summary>
    /// The hand index table: for each suit and number (2s included, jokers not) the positions of up
    /// to two such cards, slot 0 the first in hand order, -1 where there is none.
    /// </summary>
    public static int[][][] NumbersInColor<TCard>(IReadOnlyList<TCard> hand) where TCard : ICardValue
    {
        var table = new int[4][][];
        for (int s = 0; s < 4; s++)
        {
            table[s] = new int[13][];
            for (int n = 0; n < 13; n++) table[s][n] = [-1, -1];
        }
        for (int p = 0; p < hand.Count; p++)
        {
            int s = hand[p].color, n = hand[p].number;
            if (s < 0 || s > 3 || n < 0 || n > 12) continue;
            var slots = table[s][n];
            if (slots[0] == -1) slots[0] = p;
            else slots[1] = p;
        }
        return table;
    }

    /// <summary>Brings the index table up to date after the card in slot 0 of that suit and number left the hand.</summary>
    public static void RemoveFromIndex(int[][][] table, int suit, int number, int position)
    {
        foreach (var bySuit in table)
            foreach (var slots in bySuit)
                for (int k = 0; k < 2; k++)
                    if (slots[k] > position) slots[k]--;
        var used = table[suit][number];
        used[0] = used[1];
        used[1] = -1;
    }

    /// <summary>
    /// The melds a wild card is offered, in order: short melds of its suit that end with a 3, the other
    /// melds shorter than seven cards from the longest (equal lengths by index), then the buracos whose
    /// first two cards differ in colour, then the other buracos.
    /// </summary>
    public static List<int> WildPlacementOrder<TCard>(IReadOnlyList<List<TCard>> runs, int wildColor) where TCard : ICardValue
    {
        var first = new List<int>();
        var recorded = new List<int>();
        var l1 = new List<int>();
        var l2 = new List<int>();
        for (int m = 0; m < runs.Count; m++)
        {
            var run = runs[m];
            if (run.Count == 0) continue;
            if (run.Count >= BuracoClass.MinCards)
            {
                (run[0].color != run[1].color ? l1 : l2).Add(m);
            }
            else if (run[0].color == wildColor && run[^1].number == 1) first.Add(m);
            else recorded.Add(m);
        }
        var order = new List<int>(runs.Count);
        order.AddRange(first);
        order.AddRange(recorded.OrderByDescending(m => runs[m].Count));
        order.AddRange(l1);
        order.AddRange(l2);
        return order;
    }

    /// <summary>The melds a last single card is offered when no meld is named for it: sequences first, then groups.</summary>
    public static List<int> LastCardOrder<TCard>(IReadOnlyList<List<TCard>> runs) where TCard : ICardValue
    {
        var order = new List<int>();
        for (int m = 0; m < runs.Count; m++)
            if (runs[m].Count >= 2 && runs[m][0].number != runs[m][1].number) order.Add(m);
        for (int m = 0; m < runs.Count; m++)
            if (runs[m].Count >= 2 && runs[m][0].number == runs[m][1].number) order.Add(m);
        return order;
    }

    /// <summary>The hand cards that are neither a 2 nor a joker.</summary>
    public static int HowManyNonWild<TCard>(IReadOnlyList<TCard> hand) where TCard : ICardValue
    {
        int n = 0;
        foreach (var c in hand) if (c.number > 0) n++;
        return n;
    }
}
