/*
 * Judges whether laying cards would leave a hand that may not close the round, returning 0 to
 * allow the move or 1 to 4 for the reason. RefuseNewMeld takes hand positions for a fresh meld,
 * while RefuseAddition gets an addition the meld check has already accepted. Both test in the same
 * order and move no cards, so the caller lays them.
 */
namespace Varnoce;

// The Italian closing checks of a meld laid or extended from the hand: a side that holds its pot
// ends the round only by discarding, with a buraco, and not on a wild card.
public sealed partial class ItalianRules
{
    public override int RefuseNewMeld<TCard>(TableHost<TCard> h, int sideIndex, List<int> cards, int seat, bool local)
    {
        var side = h.Sides[sideIndex];
        var hand = h.Hands[seat];
        int stays = hand.cards.Count - cards.Count;
        if (stays > 1) return 0;
        // One card left is refused too, since discarding it would empty the hand. A meld of
        // MinCards or more passes because it is itself the buraco.
        if (side.pointsSum.buracos == 0 && side.potTaken && cards.Count < BuracoClass.MinCards)
        {
            if (local) h.Events.PopUp("popupGcantendroundunlessburaco");
            return 1;
        }
        if (stays == 0 && side.potTaken)
        {
            if (local) h.Events.PopUp("popupCannotEndtheroundNotDiscarding");
            return 2;
        }
        int remaining = FirstNotIn(hand, cards);
        if (side.potTaken && stays == 1 && remaining >= 0 && hand.cards[remaining].number == 0)
        {
            if (local) h.Events.PopUp("popupGcantendroundwithjoker");
            return 3;
        }
        // Applies whether or not the pot is taken: the one card left could not be discarded this
        // turn.
        if (stays == 1 && remaining >= 0 && h.IsLastCardFromGarbage(seat, remaining)) return 4;
        return 0;
    }

    private static int FirstNotIn<TCard>(CardContainer<TCard> hand, List<int> cards) where TCard : TableCard
    {
        for (int i = 0; i < hand.cards.Count; i++)
            if (!cards.Contains(i)) return i;
        return -1;
    }

    public override bool ExplainsWrongAddition<TCard>(TableHost<TCard> h, int seat) => seat == 0;

    internal override int RefuseAddition<TCard>(TableHost<TCard> h, MeldSide<TCard> side, int runId, int seat, MeldAddition<TCard> a)
    {
        int left = a.Hand.cards.Count - a.Selected.Count;
        int remaining = left == 1 ? a.Unselected()[0] : -1;
        // Candidate includes the meld's own cards, so two cards added to a meld of five count as
        // seven.
        if (left <= 1 && side.pointsSum.buracos == 0 && side.potTaken && a.Candidate.Count < BuracoClass.MinCards)
        {
            if (seat == 0) h.Events.PopUp("popupGcantendroundunlessburaco");
            return 1;
        }
        if (left == 0 && side.potTaken)
        {
            if (seat == 0) h.Events.PopUp("popupCannotEndtheroundNotDiscarding");
            return 2;
        }
        if (left == 1 && side.potTaken && a.Hand.cards[remaining].number == 0)
        {
            if (seat == 0) h.Events.PopUp("popupGcantendroundwithjoker");
            return 3;
        }
        if (left == 1 && h.IsLastCardFromGarbage(seat, remaining)) return 4;
        return 0;
    }
}
