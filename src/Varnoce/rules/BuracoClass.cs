namespace Varnoce;

/// <summary>
/// The buraco class of a meld stored highest card first. A meld of fewer than seven cards is no
/// buraco. The class follows from one scan in meld order: natural cards count, a 2 of a sequence
/// counts in its natural place (one of the last two cards, under the 3 of its suit), any other wild spoils it.
/// </summary>
public static class BuracoClass
{
    public const int MinCards = 7;

    /// <summary>Cards of one number, told by a natural card of another colour than the first card or of the same number as the natural before it.</summary>
    public static bool IsSet<T>(IReadOnlyList<T> meld) where T : ICardValue
    {
        if (meld.Count == 0) return false;
        int firstColor = meld[0].color;
        int previous = int.MinValue;
        foreach (var c in meld)
        {
            if (CardPredicates.IsWild(c.color, c.number)) continue;
            if (c.color != firstColor || c.number == previous) return true;
            previous = c.number;
        }
        return false;
    }

    /// <summary>A 2 under the 3 of its own suit at the low end of the meld.</summary>
    private static bool IsTwoInPlace<T>(IReadOnlyList<T> meld, int i) where T : ICardValue
    {
        var c = meld[i];
        if (!CardPredicates.Is2(c.color, c.number) || i == 0 || i < meld.Count - 2) return false;
        var before = meld[i - 1];
        return before.color == c.color && before.number == 1;
    }

    /// <summary>Italian: Clean, SemiClean or Dirty; NON below seven cards.</summary>
    public static BuracoType Italian<T>(IReadOnlyList<T> meld) where T : ICardValue
    {
        int n = meld.Count;
        if (n < MinCards) return BuracoType.NON;
        bool set = IsSet(meld);
        bool broken = false;
        int current = 0, before = 0;
        for (int i = 0; i < n; i++)
        {
            var c = meld[i];
            // A set has no natural place for a 2: there it is always a wild, wherever the set's order puts it.
            if (broken || CardPredicates.IsNotWild(c.color, c.number) || (!set && IsTwoInPlace(meld, i)))
            {
                current++;
                continue;
            }
            broken = true;
            if (set) continue;
            // In a sequence the wild ends the stretch before it.
            before = Math.Max(before, current);
            current = 0;
        }
        if (!broken) return BuracoType.Clean;
        if (n == MinCards) return BuracoType.Dirty;
        return before >= MinCards || current >= MinCards ? BuracoType.SemiClean : BuracoType.Dirty;
    }

    /// <summary>
    /// Qatari: Clean or Dirty (NON below seven cards); <paramref name="only2s"/> tells a buraco made
    /// only of 2s, which is dirty by the scan. A stuck meld is dirty whatever its cards.
    /// </summary>
    public static BuracoType Qatari<T>(IReadOnlyList<T> meld, bool stuck, out bool only2s) where T : ICardValue
    {
        int n = meld.Count;
        only2s = false;
        if (n < MinCards) return BuracoType.NON;
        bool set = IsSet(meld);
        bool dirty = false;
        int stretch = 0;
        only2s = true;
        for (int i = 0; i < n; i++)
        {
            var c = meld[i];
            if (c.number != 0)
            {
                only2s = false;
                stretch++;
                continue;
            }
            if (set)
            {
                if (n == MinCards) dirty = true;
                continue;
            }
            if (IsTwoInPlace(meld, i)) stretch++;
            else
            {
                dirty = true;
                stretch = 0;
            }
        }
        if (only2s || stuck) return BuracoType.Dirty;
        return !dirty && stretch == n ? BuracoType.Clean : BuracoType.Dirty;
    }

    /// <summary>The class the online table reports for a meld: Qatari tells a buraco of 2s apart as <see cref="BuracoType.Only2s"/>.</summary>
    public static BuracoType Reported<T>(RuleVariant variant, IReadOnlyList<T> meld) where T : ICardValue => VariantRules.Of(variant).Reported(meld);
}
