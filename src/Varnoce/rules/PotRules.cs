using System.Collections;
using Engine;

namespace Varnoce;

/// <summary>
/// What happens when a seat's hand empties: it takes a pot and plays on, or its side closes the
/// round. The variant's rules say which and mark the sides; the table's host says how the cards
/// move on its table.
/// </summary>
public static class PotRules
{
    private const int PotSound = TableSounds.Buraco;
    private const int CardSound = TableSounds.Card;
    private const float NextRoundSeconds = MeldSideRules.RoundEndSeconds;

    /// <summary>
    /// What the seat's emptied hand leads to now, changing nothing: the seat takes a pot (a hand-over;
    /// the draw pile's holder takes the next shared pot), its side closes the round, or nothing (the
    /// hand still holds cards, or no pot is left to take). A pot is no move of its own: it is taken
    /// as part of the move that empties the hand, once per side or as the variant's shared pots say.
    /// </summary>
    public static PotStep Check<TCard>(TableHost<TCard> h, int seat) where TCard : TableCard
    {
        if (!IsHandThatEmpties(seat) || h.Hands[seat].cards.Count > 0) return PotStep.Nothing;
        if (seat == TableModel.DrawPileHolder && h.PotCards == 0) return PotStep.Nothing;
        return h.Rules.EmptyHandStep(h, seat);
    }

    /// <summary>
    /// Carries out what the seat's emptied hand leads to, as the last part of the move that emptied
    /// it (<paramref name="lastCardOnGarbage"/>: a discard): the pot is marked on its side and handed
    /// over card by card, or the round closes. A hand emptied while a pot is still arriving is judged
    /// once it has arrived. With <paramref name="computerPauses"/> a computer seat in turn pauses after
    /// its pot before it plays on.
    /// </summary>
    public static IEnumerator Apply<TCard>(TableHost<TCard> h, int seat, bool lastCardOnGarbage, bool computerPauses = false) where TCard : TableCard =>
        IsHandThatEmpties(seat) ? EmptiedHand(h, seat, computerPauses, lastCardOnGarbage, false) : NoSteps();

    /// <summary>A seat's hand, or the draw pile's holder that takes the shared pots; no other container takes a pot.</summary>
    private static bool IsHandThatEmpties(int seat) => seat is >= 0 and <= 3 || seat == TableModel.DrawPileHolder;

    private static IEnumerator NoSteps()
    {
        yield break;
    }

    /// <summary>
    /// The table's pot routine: <see cref="Apply"/>, or with <paramref name="force"/> a pot handed over
    /// whatever the hand holds; with <paramref name="computerPauses"/> a computer seat in turn pauses after its pot.
    /// </summary>
    public static IEnumerator GiveNewSetOfCardsIfEmptyHand<TCard>(TableHost<TCard> h, int seat, bool computerPauses, bool lastCardOnGarbage, bool force)
        where TCard : TableCard =>
        EmptiedHand(h, seat, computerPauses, lastCardOnGarbage, force);

    private static IEnumerator EmptiedHand<TCard>(TableHost<TCard> h, int seat, bool computerPauses, bool lastCardOnGarbage, bool force)
        where TCard : TableCard
    {
        if (h.Hands[seat].cards.Count > 0 && !force) yield break;
        if (seat == TableModel.DrawPileHolder && h.PotCards == 0) yield break;
        if (seat != TableModel.DrawPileHolder && !force && MustAwaitHandOver(h, seat))
        {
            while (MustAwaitHandOver(h, seat))
            {
                yield return null;
                if (h.RoundOver) yield break;
            }
            if (h.Hands[seat].cards.Count > 0) yield break;
        }
        h.ClearVictoryMarks();

        switch (h.Rules.OnEmptyHand(h, seat))
        {
            case PotStep.Nothing:
                yield break;
            case PotStep.CloseRound:
                h.Sides[seat % 2].victoryRound = h.ClosesWithVictory(seat);
                h.Rules.ClosingRound(h, seat);
                h.Events.RoundEnding(NextRoundSeconds, true);
                yield break;
        }
        if (seat != TableModel.DrawPileHolder)
        {
            h.GotPot = seat;
            h.Events.PotTaken(seat);
        }
        yield return HandOver(h, seat, computerPauses, lastCardOnGarbage);
    }

    /// <summary>
    /// A hand emptied while a pot is still arriving is judged once it has arrived: the seat that
    /// receives it is not out (it would take a second pot or close with the rest still coming),
    /// and a close must count every card the seats hold.
    /// </summary>
    private static bool MustAwaitHandOver<TCard>(TableHost<TCard> h, int seat) where TCard : TableCard =>
        h.Receives(seat) || (h.HandOverRunning && h.Rules.EmptyHandStep(h, seat) == PotStep.CloseRound);

    /// <summary>Hands one pot over card by card; never more cards than the pots still hold.</summary>
    private static IEnumerator HandOver<TCard>(TableHost<TCard> h, int seat, bool computerPauses, bool lastCardOnGarbage) where TCard : TableCard
    {
        h.Events.Sound(PotSound);
        var pots = h.Hands[TableModel.Pots];
        int count = Math.Min(h.CardsPerPot, pots.cards.Count);
        var taken = new List<TCard>(count);
        var positions = new List<int>(count);
        for (int k = 0; k < count; k++)
        {
            int i = h.PotCardPosition(k, pots.cards.Count);
            taken.Add(pots.cards[i]);
            positions.Add(i);
        }
        pots.RemoveCards(positions);
        h.HandOverStarted(seat);
        h.AddingCards = true;
        h.BeginHandOver(seat, taken, seat != TableModel.DrawPileHolder && !lastCardOnGarbage);

        var hand = h.Hands[seat];
        bool faceUp = (seat == 0 && h.ShowsOwnCards) || h.ShowsAllCards;
        bool refill = seat == TableModel.DrawPileHolder && h.Rules.SharedPots;
        foreach (var card in taken)
        {
            h.Events.Sound(CardSound);
            card.SetNewRotation(0, 0);
            card.newRotationY = faceUp ? 0 : 180;
            // A four-player seat that took its pot by discarding sees it only at the reveal.
            if (lastCardOnGarbage && seat == 0 && h.Players == 4) h.ForceHide(card);
            hand.AddCard(card);
            if (refill) h.AddToDrawPile(card.ToCardInfo());
            yield return h.WaitForSeconds(h.SpawnTime * 0.5f);
            h.AfterCardHandedOver();
        }

        bool computerTurn = computerPauses && !lastCardOnGarbage && h.IsNPCInTurn;
        yield return h.EndHandOver(seat, computerTurn);
        h.HandOverEnded(seat);
    }
}

/// <summary>What an emptied hand leads to.</summary>
public enum PotStep
{
    Nothing,
    CloseRound,
    HandOver,
}
