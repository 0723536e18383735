using Engine;

namespace Varnoce;

/// <summary>
/// Chooses the card a seat discards when it is not played by hand: the lowest weight among the
/// cards the discard rule lets go, a tie drawn at random. Careful play also weighs the cards the
/// own melds need and the cards on the discard pile; at the easy level only one choice in every
/// two to four is careful.
/// </summary>
public static class DiscardChoice
{
    /// <summary>Selects exactly one allowed card; false, with nothing selected, when the rule refuses every card.</summary>
    public static bool SelectWorstCard<TCard>(CardContainer<TCard> hand, IEnumerable<List<CardNeeded>?> ownNeeded, IReadOnlyList<TCard> discardPile,
        int difficulty, int neededBonus, Func<int, bool> refused, Func<TCard, bool> isOneCardFromDiscarded, Rand random)
        where TCard : TableCard
    {
        var cards = hand.cards;
        while (hand.selectedCards.Count < cards.Count) hand.selectedCards.Add(false);
        if (cards.Count == 0) return false;
        if (cards.Count == 1)
        {
            if (refused(0)) return false;
            hand.selectedCards[0] = true;
            return true;
        }
        if (cards.Count == 2)
        {
            // The other card goes only when the rule lets it go; a twin of the taken card may be held back too.
            if (isOneCardFromDiscarded(cards[0]) && !refused(1)) return SelectOnly(hand, 1);
            if (isOneCardFromDiscarded(cards[1]) && !refused(0)) return SelectOnly(hand, 0);
        }

        hand._NextWrongCardDiscarded--;
        var baseWeights = CardWeights.GetCardsWeights(cards, cards, false, true);
        bool careful = difficulty == 1 || (difficulty == 0 && hand._NextWrongCardDiscarded <= 0);

        var bonus = new int[cards.Count];
        if (careful)
            foreach (var list in ownNeeded)
            {
                if (list is null) continue;
                foreach (var need in list)
                    for (int i = 0; i < cards.Count; i++)
                        if (cards[i].color == need.color && cards[i].number == need.number) bonus[i] += neededBonus;
            }
        var pileWeights = CardWeights.GetCardsWeights(cards, discardPile, false, false);

        int best = 100000;
        var candidates = new List<int>();
        for (int i = 0; i < cards.Count; i++)
        {
            if (hand.selectedCards[i]) hand.SelectCard(i);
            int weight = careful ? baseWeights[i] + bonus[i] + pileWeights[i] / 2 : baseWeights[i];
            if (refused(i)) continue;
            if (weight < best) { best = weight; candidates.Clear(); candidates.Add(i); }
            else if (weight == best) candidates.Add(i);
        }

        if (hand._NextWrongCardDiscarded <= 0) hand._NextWrongCardDiscarded = random.Range(2, 5);
        if (candidates.Count == 0) return false;
        hand.selectedCards[candidates[random.Range(0, candidates.Count)]] = true;
        return true;
    }

    private static bool SelectOnly<TCard>(CardContainer<TCard> hand, int index) where TCard : TableCard
    {
        for (int i = 0; i < hand.selectedCards.Count; i++) hand.selectedCards[i] = false;
        hand.selectedCards[index] = true;
        return true;
    }
}
