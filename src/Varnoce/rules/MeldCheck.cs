namespace Varnoce;

/// <summary>
/// Decides whether a list of cards is a meld under a variant and in which order its cards lie,
/// low end first. A meld is a set (one number, any suits) or a sequence (one suit, consecutive
/// numbers, the ace low before the 2 or high after the king); 2s and jokers are wild. Italian
/// allows two wilds when one of them is the suit's 2 at its natural place; Qatari one wild, and
/// three or more 2s alone. Both tables' hand managers of a variant share this one check.
/// </summary>
public static class MeldCheck
{
    public const int MaxCards = 14;

    /// <summary>
    /// Returns the input positions in meld order (empty when the cards are no meld) and rebuilds
    /// the needed cards (every entry with id 0) and the number-to-position table.
    /// </summary>
    public static List<int> CheckIfRun<T>(IReadOnlyList<T> cards, RuleVariant variant, out List<CardNeeded> neededCards, out int[] numbersInRun)
        where T : ICardValue => CheckIfRun(cards, VariantRules.Of(variant), out neededCards, out numbersInRun);

    /// <remarks>
    /// The result depends on the cards alone, not on the order they come in: every table builds
    /// its candidate from its own hand order and its own copy of the meld, so the cards are read in
    /// one fixed order (colour, number, pack). Otherwise the tables of one room would keep a set's
    /// cards, or two equal wilds, in different orders, and a meld's class, which is read from its
    /// order, could differ from table to table.
    /// </remarks>
    public static List<int> CheckIfRun<T>(IReadOnlyList<T> cards, VariantRules rules, out List<CardNeeded> neededCards, out int[] numbersInRun)
        where T : ICardValue
    {
        int count = cards.Count;
        var fixedOrder = new int[count];
        for (int p = 0; p < count; p++)
        {
            // An insertion sort: melds hold at most a few more than 14 cards.
            int q = p;
            while (q > 0 && Before(cards[p], cards[fixedOrder[q - 1]]))
            {
                fixedOrder[q] = fixedOrder[q - 1];
                q--;
            }
            fixedOrder[q] = p;
        }
        var read = new T[count];
        for (int k = 0; k < count; k++) read[k] = cards[fixedOrder[k]];
        var order = CheckInReadOrder(read, rules, out neededCards, out numbersInRun);
        for (int k = 0; k < order.Count; k++) order[k] = fixedOrder[order[k]];
        for (int k = 0; k < numbersInRun.Length; k++)
            if (numbersInRun[k] >= 0) numbersInRun[k] = fixedOrder[numbersInRun[k]];
        return order;
    }

    private static bool Before<T>(T a, T b) where T : ICardValue =>
        a.color != b.color ? a.color < b.color : a.number != b.number ? a.number < b.number : a.deckId < b.deckId;

    private static List<int> CheckInReadOrder<T>(IReadOnlyList<T> cards, VariantRules rules, out List<CardNeeded> neededCards, out int[] numbersInRun)
        where T : ICardValue
    {
        neededCards = new List<CardNeeded>();
        var nir = new int[13];
        Array.Fill(nir, -1);
        numbersInRun = nir;
        var empty = new List<int>();

        int count = cards.Count;
        var naturals = new List<int>(count);
        var wilds = new List<int>(2);
        int lastWild = -1, sameNumber = -1, suit = -1, low = 1000, high = 0, acePos = -1;
        bool has3 = false, hasK = false;

        for (int p = 0; p < count; p++)
        {
            int col = cards[p].color, num = cards[p].number;
            if (col == 4 || (col >= 0 && col < 4 && num == 0))
            {
                wilds.Add(p);
                lastWild = p;
                continue;
            }
            // Anything that is neither a wild nor a suit card of a real number is no card at all.
            if (col < 0 || col > 3 || num < 1 || num > 12) return empty;

            if (naturals.Count == 0)
            {
                sameNumber = num;
                suit = col;
                if (num == 12) acePos = p;
                else low = high = num;
                nir[num] = p;
            }
            else
            {
                if (col != suit)
                {
                    suit = -1;
                }
                else
                {
                    if (num == 12) { if (acePos == -1) acePos = p; }
                    else
                    {
                        if (num > high) high = num;
                        if (num < low) low = num;
                    }
                    // A sequence never holds a number twice, a second ace included.
                    if (nir[num] == -1) nir[num] = p;
                    else suit = -1;
                }
                if (num != sameNumber) sameNumber = -1;
            }
            naturals.Add(p);
            if (num == 1) has3 = true;
            if (num == 11) hasK = true;
        }

        int n = naturals.Count, w = wilds.Count;

        if (rules.WildsAloneMeld && w >= 2)
            return n == 0 && w >= 3 ? new List<int>(wilds) : empty;
        if (count > MaxCards) return empty;
        if (!((w == 0 && n >= 3) || (w == 1 && n >= 2) || (w == 2 && n >= 1))) return empty;

        if (sameNumber != -1 && w <= 1)
        {
            var set = new List<int>(count);
            if (w == 1) set.Add(wilds[0]);
            set.AddRange(naturals);
            neededCards.Add(new CardNeeded(-1, sameNumber, 0));
            return set;
        }

        int two = -1;
        if (suit != -1)
            foreach (int wp in wilds)
                if (cards[wp].color == suit) { two = wp; break; }
        int top = acePos != -1 ? 12 : high;

        bool fits = n == top - low + 1 || (w >= 1 && n == top - low);
        if (rules.AceWithoutKingReadsLow && fits && acePos != -1 && !hasK && w >= 1 && (has3 || (w == 2 && two != -1)))
            fits = false;
        bool aceLow = acePos != -1 && w >= 1 && low < 3 && (n == high + 1 || (n == high && w == 2));

        if (rules.AllowsTwoWilds && count == 3 && acePos != -1 && two != -1 && w == 2)
        {
            int other = wilds[0] == two ? wilds[1] : wilds[0];
            return [acePos, two, other];
        }

        if (suit == -1 || (!fits && !aceLow)) return empty;

        if (low - 1 >= 1) neededCards.Add(new CardNeeded(suit, low - 1, 0));
        if (top + 1 <= 12) neededCards.Add(new CardNeeded(suit, top + 1, 0));

        bool aceReadLow = aceLow && !fits;
        var result = new List<int>(count);
        int prev = -1, free = lastWild;

        if (aceReadLow)
        {
            result.Add(acePos);
            nir[12] = -1;
            if (w == 1)
            {
                result.Add(wilds[0]);
                prev = 0;
                free = -1;
            }
        }
        if (w == 2)
        {
            if (two == -1) return empty;
            result.Add(two);
            prev = 0;
            free = wilds[0] == two ? wilds[1] : wilds[0];
        }

        for (int k = 0; k <= 12; k++)
        {
            if (nir[k] == -1) continue;
            if (prev != -1)
            {
                int step = k - prev;
                if (step >= 3) return empty;
                if (step == 2)
                {
                    if (free == -1) return empty;
                    neededCards.Add(new CardNeeded(suit, prev + 1, 0));
                    result.Add(free);
                    free = -1;
                }
            }
            result.Add(nir[k]);
            prev = k;
        }

        // 3 to queen with the suit's 2 as the king and the ace on top may read as ace, 2, 3 to queen.
        if (rules.TwoAsKingReadsLow && result.Count == 12 && two != -1 && acePos != -1 && nir[11] == -1 && result.Contains(two))
        {
            int last = result[^1];
            result.RemoveAt(result.Count - 1);
            result.Remove(two);
            result.Insert(0, two);
            result.Insert(0, last);
        }

        if (free != -1)
        {
            if (aceReadLow) result.Add(free);
            else result.Insert(0, free);
        }
        return result;
    }
}
