using System.Collections;
using Engine;

namespace Varnoce;

/// <summary>
/// What happens when a seat's hand empties: it takes a pot and plays on, or its side closes the
/// round. Italian: one pot per side, the side's second empty hand closes. Qatari: the pots are one
/// shared stack; a hand that empties with no pot left closes, and the draw pile's holder (container
/// 10) takes the next pot when the draw pile runs out, marking no side.
/// </summary>
public static class PotRules
{
    private const int PotSound = TableSounds.Buraco;
    private const int CardSound = TableSounds.Card;
    private const float NextRoundSeconds = MeldSideRules.RoundEndSeconds;

    public static IEnumerator GiveNewSetOfCardsIfEmptyHand<TCard>(TableHost<TCard> h, int seat, bool fromSender, bool lastCardOnGarbage, bool force)
        where TCard : TableCard
    {
        if (h.Hands[seat].cards.Count > 0 && !force) yield break;
        if (seat == TableModel.DrawPileHolder && h.PotCards == 0) yield break;
        if (h.Online) foreach (var s in h.Sides) s.victoryRound = false;
        var side = h.Sides[seat % 2];

        if (h.Variant == RuleVariant.Italian)
        {
            if (side.potTaken)
            {
                side.victoryRound = !h.Online || h.Hands[seat].cards.Count == 0;
                if (h.Online) h.RoundOver = true;
                h.Events.RoundEnding(NextRoundSeconds, true);
                yield break;
            }
            if (h.PotCards == 0) yield break;
            TakenBy(h, seat);
            side.potTaken = true;
            side._potTakenBy = seat;
            h.Events.PotTaken(seat);
        }
        else
        {
            // With no card left in the pots a hand-over under way cannot serve this hand either.
            if ((h.PotCards <= 10 && !h.AddingCards) || h.PotCards == 0)
            {
                side.victoryRound = !h.Online || h.Hands[seat].cards.Count == 0;
                if (!h.Online) h.ShowTopDeckCardOnPlayer10(seat);
                h.Events.RoundEnding(NextRoundSeconds, true);
                yield break;
            }
            if (seat != TableModel.DrawPileHolder)
            {
                TakenBy(h, seat);
                var mark = side.potTaken ? h.Sides[1 - seat % 2] : side;
                mark.potTaken = true;
                mark._potTakenBy = seat;
                h.Events.PotTaken(seat);
            }
        }
        yield return HandOver(h, seat, fromSender, lastCardOnGarbage);
    }

    private static void TakenBy<TCard>(TableHost<TCard> h, int seat) where TCard : TableCard => h.GotPot = seat;

    /// <summary>
    /// Hands one pot over card by card. The online table takes it from the front of container 9,
    /// the offline table from the back; never more cards than the pots still hold.
    /// </summary>
    private static IEnumerator HandOver<TCard>(TableHost<TCard> h, int seat, bool fromSender, bool lastCardOnGarbage) where TCard : TableCard
    {
        h.Events.Sound(PotSound);
        var pots = h.Hands[TableModel.Pots];
        int count = Math.Min(h.CardsPerPot, pots.cards.Count);
        var taken = new List<TCard>(count);
        var positions = new List<int>(count);
        for (int k = 0; k < count; k++)
        {
            int i = h.Online ? k : pots.cards.Count - 1 - k;
            taken.Add(pots.cards[i]);
            positions.Add(i);
        }
        pots.RemoveCards(positions);
        h.AddingCards = true;
        h.BeginHandOver(seat, taken, seat != TableModel.DrawPileHolder && !lastCardOnGarbage);

        var hand = h.Hands[seat];
        bool faceUp = (seat == 0 && h.ShowsOwnCards) || h.ShowsAllCards;
        foreach (var card in taken)
        {
            h.Events.Sound(CardSound);
            card.SetNewRotation(0, 0);
            card.newRotationY = faceUp ? 0 : 180;
            // A four-player seat that took its pot by discarding sees it only at the reveal.
            if (lastCardOnGarbage && seat == 0 && h.Players == 4) h.ForceHide(card);
            hand.AddCard(card);
            if (h.Variant == RuleVariant.Qatari && seat == TableModel.DrawPileHolder) h.AddToDrawPile(card.ToCardInfo());
            yield return h.WaitForSeconds(h.SpawnTime * 0.5f);
            h.AfterCardHandedOver();
        }

        bool computerTurn = !fromSender && !lastCardOnGarbage && h.IsNPCInTurn;
        if (h.Online)
        {
            h.EndHandOver(seat);
            if (computerTurn) yield return new WaitForSeconds(h.W8BetweenPlays);
        }
        else
        {
            if (computerTurn) yield return new WaitForSeconds(h.W8BetweenPlays);
            // The holder carries a pot only while it moves into the draw pile.
            if (seat == TableModel.DrawPileHolder) hand.DeleteCards();
            h.AddingCards = false;
        }
    }
}
