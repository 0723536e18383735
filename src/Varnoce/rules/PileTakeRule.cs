namespace Varnoce;

/// <summary>
/// Qatari: whether a seat holding one card may take a discard pile of one card. Without the table
/// options only the same card is refused; with Direct or Makart the take must be open through the
/// side's melds (a semi-clean buraco does not count as a buraco here).
/// </summary>
public static class PileTakeRule
{
    public static bool IsTakeAllowed<TCard>(MeldSide<TCard> side, MeldSide<TCard> other, TCard pileCard, TCard handCard,
        int potCards, bool direct, bool makart, Func<List<TCard>, bool> isMeld) where TCard : TableCard =>
        IsTakeAllowed(side.runs, side._RunsBuracoType.Values, side.potTaken, other.potTaken, pileCard, handCard, potCards, direct, makart, isMeld);

    /// <summary>
    /// The same over plain melds: the side's melds in their order and their classes, whether the
    /// side and the other side have taken a pot (the back end judges a take from the room's values).
    /// </summary>
    public static bool IsTakeAllowed<TCard>(IReadOnlyList<List<TCard>> melds, IEnumerable<BuracoType> meldTypes, bool potTaken, bool otherPotTaken,
        TCard pileCard, TCard handCard, int potCards, bool direct, bool makart, Func<List<TCard>, bool> isMeld) where TCard : ICardValue
    {
        if (!direct && !makart)
            return !(handCard.number == pileCard.number && handCard.color == pileCard.color);

        bool hasBuraco = meldTypes.Any(t => t is BuracoType.Clean or BuracoType.Dirty);
        var a = new List<int>();
        var b = new List<int>();
        var c = new List<int>();
        bool a7 = false, b7 = false, c7 = false;
        for (int m = 0; m < melds.Count; m++)
        {
            var meld = melds[m];
            if (isMeld([.. meld, pileCard])) { a.Add(m); a7 |= meld.Count > 5; }
            if (isMeld([.. meld, pileCard, handCard])) { b.Add(m); b7 |= meld.Count > 4; }
            if (isMeld([.. meld, handCard])) { c.Add(m); c7 |= meld.Count > 5; }
        }

        bool bothLaid = b.Count > 0 || a.Any(x => c.Any(y => y != x));
        bool open = hasBuraco
            ? (a.Count > 0 && (!potTaken || potCards == 0)) || (potTaken && !otherPotTaken && bothLaid)
            : a7 || b7 || (c7 && a.Count > 0);
        // Under Direct the taken card and its twin may not be discarded, and neither may stay alone
        // in the hand: a seat that cannot lay both would have no way to end its turn.
        if (direct && open && handCard.number == pileCard.number && handCard.color == pileCard.color) return bothLaid;
        return open;
    }
}
