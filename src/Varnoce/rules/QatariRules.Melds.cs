namespace Varnoce;

// The Qatari closing checks of a meld laid or extended from the hand: a side empties its hand
// only with a buraco, never holding just the taken card and its twin, and with the first pot
// taken (or under Direct) its last card must still fit a meld.
public sealed partial class QatariRules
{
    public override int RefuseNewMeld<TCard>(TableHost<TCard> h, int sideIndex, List<int> cards, int seat, bool local)
    {
        var side = h.Sides[sideIndex];
        var hand = h.Hands[seat];
        int stays = hand.cards.Count - cards.Count;
        var rest = Enumerable.Range(0, hand.cards.Count).Where(i => !cards.Contains(i)).ToList();
        if (stays == 2 && rest.Count == 2 && h.IsLastTaken(hand.cards[rest[0]], false) && h.IsLastTaken(hand.cards[rest[1]], false))
        {
            h.IsLastCardFromGarbage(seat, h.IsLastTaken(hand.cards[rest[0]], true) ? rest[0] : rest[1]);
            return 1;
        }
        if (stays > 1) return 0;

        int pots = h.PotCards;
        if (side.pointsSum.buracos == 0 && (side.potTaken || pots == 0) && cards.Count < BuracoClass.MinCards)
        {
            if (local) h.Events.PopUp("popupGcantendroundunlessburaco");
            return 1;
        }
        if (!side.potTaken && pots > 0 && side.pointsSum.buracos == 0 && cards.Count < BuracoClass.MinCards)
        {
            if (local) h.Events.PopUp("txtCantTakePotBuraco");
            return 5;
        }
        int remaining = rest.Count == 1 ? rest[0] : -1;
        if (remaining >= 0 && h.IsLastTaken(hand.cards[remaining], true) && h.IsLastCardFromGarbage(seat, remaining)) return 4;

        bool firstPot = side.potTaken && !h.Sides[1 - sideIndex].potTaken && pots > 0;
        if (remaining < 0 || !(firstPot || h.IsDirect)) return 0;
        var keptCard = hand.cards[remaining];
        var withSelected = Enumerable.Range(0, hand.cards.Count)
            .Where(i => i < hand.selectedCards.Count && hand.selectedCards[i] && i != remaining)
            .Select(i => hand.cards[i]).Append(keptCard).ToList();
        if (h.CheckIfRun(seat, withSelected).Count > 0)
        {
            hand._LastCardGoesToRunId = side.runs.Count;
            return 0;
        }
        for (int m = 0; m < side.runs.Count; m++)
        {
            if (h.CheckIfRun(seat, new List<TCard>(side.runs[m]) { keptCard }).Count > 0)
            {
                hand._LastCardGoesToRunId = m;
                return 0;
            }
        }
        if (firstPot)
        {
            if (local) h.Events.RulePopUp("txtTookFirstPotError");
            return 6;
        }
        if (seat != 0) return 7;
        h.Events.RulePopUp(pots > 0 ? "txtCannotTakePotWithoutPlacingAll" : "txtCannotFinishGameWithoutPlacingAll");
        return 7;
    }

    public override bool ExplainsWrongAddition<TCard>(TableHost<TCard> h, int seat) => h.ExplainsTo(seat);

    internal override int RefuseAddition<TCard>(TableHost<TCard> h, MeldSide<TCard> side, int runId, int seat, MeldAddition<TCard> a)
    {
        bool messages = h.ExplainsTo(seat);
        int kept = -1;
        int left = a.Hand.cards.Count - a.Selected.Count;
        var unselected = a.Unselected();
        if (left == 2)
        {
            TCard first = a.Hand.cards[unselected[0]], second = a.Hand.cards[unselected[1]];
            // Holding only the taken card and its twin from the other pack is no way to go on.
            if (h.IsLastTaken(first, false) && h.IsLastTaken(second, false))
            {
                h.IsLastCardFromGarbage(seat, h.IsLastTaken(first, true) ? unselected[0] : unselected[1]);
                return 1;
            }
        }
        if (left <= 1)
        {
            if (left == 1) kept = unselected[0];
            bool couldMakeBuraco = kept >= 0 && CouldMakeBuraco(h, side, runId, seat, a, a.Hand.cards[kept]);
            // With no pot left to take, a side without its pot is where one with it is: the last
            // card cannot be discarded without a buraco, and the turn could never end.
            if ((side.potTaken || h.PotCards == 0) && side.pointsSum.buracos == 0 && a.Order.Count < BuracoClass.MinCards && !couldMakeBuraco)
            {
                if (messages) h.Events.PopUp("popupGcantendroundunlessburaco");
                return 1;
            }
            if (!side.potTaken && h.PotCards > 0 && !couldMakeBuraco && side.pointsSum.buracos == 0 && a.Candidate.Count < BuracoClass.MinCards)
            {
                if (seat == 0) h.Events.PopUp("txtCantTakePotBuraco");
                return 5;
            }
            if (kept >= 0 && h.IsLastTaken(a.Hand.cards[kept], true) && h.IsLastCardFromGarbage(seat, kept)) return 4;
        }
        return kept >= 0 ? PlaceKeptCard(h, side, runId, seat, a, a.Hand.cards[kept]) : 0;
    }

    /// <summary>Whether the one card kept in the hand could still bring some meld of the side to a buraco (checked on the acting hand).</summary>
    private static bool CouldMakeBuraco<TCard>(TableHost<TCard> h, MeldSide<TCard> side, int runId, int seat, MeldAddition<TCard> a, TCard keptCard)
        where TCard : TableCard
    {
        for (int m = 0; m < side.runs.Count; m++)
        {
            var cards = new List<TCard>(m == runId ? a.Candidate : side.runs[m]) { keptCard };
            if (cards.Count > BuracoClass.MinCards - 1 && h.CheckIfRun(seat, cards).Count > 0) return true;
        }
        return false;
    }

    /// <summary>
    /// With the only pot taken so far, or under Direct, the card kept must still fit a meld of the side;
    /// the hand remembers which. 0 when it fits or nothing requires it, else the refusal code.
    /// </summary>
    private static int PlaceKeptCard<TCard>(TableHost<TCard> h, MeldSide<TCard> side, int runId, int seat, MeldAddition<TCard> a, TCard keptCard)
        where TCard : TableCard
    {
        int own = h.SideOf(side);
        var other = h.Sides[1 - own];
        bool firstPot = side.potTaken && !other.potTaken && h.PotCards > 0;
        if (!firstPot && !h.IsDirect) return 0;

        if (h.CheckIfRun(TableModel.DiscardPile, new List<TCard>(a.NewMeld()) { keptCard }).Count > 0)
        {
            a.Hand._LastCardGoesToRunId = runId;
            return 0;
        }
        for (int m = 0; m < side.runs.Count; m++)
        {
            if (m == runId) continue;
            if (h.CheckIfRun(TableModel.DiscardPile, new List<TCard>(side.runs[m]) { keptCard }).Count > 0)
            {
                a.Hand._LastCardGoesToRunId = m;
                return 0;
            }
        }
        if (firstPot)
        {
            if (seat == 0) h.Events.RulePopUp("txtTookFirstPotError");
            return 6;
        }
        if (seat == 0) h.Events.RulePopUp(h.PotCards > 0 ? "txtCannotTakePotWithoutPlacingAll" : "txtCannotFinishGameWithoutPlacingAll");
        return 7;
    }

}
