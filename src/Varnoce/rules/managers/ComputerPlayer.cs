using System.Collections;
using Engine;

namespace Varnoce;

/// <summary>
/// The computer's whole turn at the offline table, "playAsAI": a first pause, the draw or the take
/// of the discard pile, cards added to the side's melds, the hand's meld phase, wild cards placed,
/// the last card, and the discard, with the pauses between the plays. None of the pauses follow the
/// game speed. One lives in each offline game manager; the rule variants differ only in the hooks.
/// </summary>
public abstract partial class ComputerPlayer<TCard> where TCard : TableCard
{
    public const float FirstPause = 2f;

    // The pot a seat has already paused for: its seat and the pot cards left after it was handed.
    private int _potPauseSeat = -1;
    private int _potPauseCards = -1;

    // ---- where the variants differ ----
    /// <summary>The Makart option makes a one-card hand draw rather than take a one-card pile.</summary>
    protected virtual bool DrawsByOption(IComputerTable<TCard> t, int seat) => false;
    /// <summary>Refused cards are tried again with their second copy (and, for groups, both copies).</summary>
    protected abstract bool TriesSecondCopy { get; }
    /// <summary>The index table is read again from the hand after an addition rather than updated in place.</summary>
    protected abstract bool RereadsIndex { get; }
    /// <summary>Wild cards are placed when fewer natural cards than this are left.</summary>
    protected abstract int WildPlacementBelow { get; }
    protected abstract bool IsPlacedWild(TCard card);
    /// <summary>A last card with no meld named for it is offered to the side's melds.</summary>
    protected abstract bool SearchesLastCard { get; }
    /// <summary>The discard is asked for only while the hand holds a card.</summary>
    protected abstract bool DiscardsOnlyWithCard { get; }

    private sealed class Run
    {
        public int playerId;
        public int side;
        public bool easyAIBadMove;
        public List<CardNeeded> cardsNeeded = new();
        public int[][][] numbersInColor = [];
        public int lastRunId = -1;
        public int howManyNonWild;
        public bool ended;
        /// <summary>An online run: an addition at its first try ends it, so the move reaches the others first.</summary>
        public bool online;
    }

    /// <summary>One run of the turn; a run that ends with the pot pause has the table start the next.</summary>
    public IEnumerator PlayAsAI(IComputerTable<TCard> t)
    {
        if (t.RoundOver)
        {
            t.DeactivateBot();
            yield break;
        }
        if (t.NPCTurn_Count >= t.NPCTurn_MaxCount)
        {
            FinishAtBound(t);
            yield break;
        }
        t.NPCTurn_Count++;
        t.IsNPCInTurn = true;
        var r = new Run { playerId = t.SeatInTurn };
        r.side = r.playerId % 2;
        r.easyAIBadMove = t.Difficulty == 0 && t.Random.Range(0, 2) == 0;
        var hand = t.Hand(r.playerId);
        hand._LastCardGoesToRunId = -1;
        yield return new WaitForSeconds(FirstPause);

        if (t.SeatInTurn != r.playerId)
        {
            t.IsNPCInTurn = false;
            yield break;
        }
        t.IsNPCInTurn = true;
        r.cardsNeeded = ComputerChoices.CardsNeeded(t.Side(r.side).needed);

        if (!t.CardDrawn)
        {
            DrawOrTake(t, r);
            yield return new WaitForSeconds(t.W8BetweenPlays);
        }

        yield return FirstScan(t, r);
        if (r.ended) yield break;
        yield return SecondScan(t, r);
        if (r.ended) yield break;

        r.howManyNonWild = ComputerChoices.HowManyNonWild(hand.cards);
        ClearSelection(hand);
        yield return t.HandStartAI(r.playerId);

        PlaceWilds(t, r);
        PlayLastCard(t, r);

        if (PotPauseDue(t, r.playerId))
        {
            yield return PotPause(t);
            yield break;
        }
        yield return new WaitForSeconds(t.W8BetweenPlays);

        if (!DiscardsOnlyWithCard || hand.cards.Count > 0)
        {
            t.SelectWorstCard(r.playerId);
            t.OnGarbage(r.playerId);
        }
        EndOfTurn(t, r.playerId);
    }

    // A discard that passed the turn has started the next seat's run, which owns the flag now.
    private static void EndOfTurn(IComputerTable<TCard> t, int seat)
    {
        if (t.SeatInTurn == seat) t.IsNPCInTurn = false;
    }

    /// <summary>
    /// A turn started as often as the bound allows without its discard ends here: the seat draws if it
    /// has not, then discards its worst allowed card, so the game goes on.
    /// </summary>
    private void FinishAtBound(IComputerTable<TCard> t)
    {
        int seat = t.SeatInTurn;
        if (!t.CardDrawn) t.GivePlayerCard(seat);
        var hand = t.Hand(seat);
        if (hand.cards.Count == 0) return;
        t.SelectWorstCard(seat);
        t.OnGarbage(seat);
        EndOfTurn(t, seat);
    }

    private void DrawOrTake(IComputerTable<TCard> t, Run r)
    {
        int seat = r.playerId;
        if (DrawsByOption(t, seat))
        {
            t.GivePlayerCard(seat);
            return;
        }
        int threshold = t.Random.Range(ComputerChoices.PileThresholdMin, ComputerChoices.PileThresholdMax + 1);
        var hand = t.Hand(seat);
        bool take = ComputerChoices.TakesPile(t.DiscardPile, hand.cards, r.cardsNeeded, r.easyAIBadMove, threshold,
            (a, b, runs, self) => t.GetCardsWeights(seat, a, b, runs, self));
        if (!take)
        {
            t.GivePlayerCard(seat);
            return;
        }
        t.OnGarbage(seat);
        // A take the rules refused leaves the seat without a card; it draws instead.
        if (!t.CardDrawn) t.GivePlayerCard(seat);
    }

    // ---- melding ----

    /// <summary>The pause between plays, unless the attempt goes to the meld that took the latest card.</summary>
    private static IEnumerator PauseRule(IComputerTable<TCard> t, Run r, int runId)
    {
        if (runId == r.lastRunId) yield break;
        r.lastRunId = -1;
        yield return new WaitForSeconds(t.W8BetweenPlays);
    }

    private void RefreshIndex(CardContainer<TCard> hand, Run r, int suit, int number, int position)
    {
        if (RereadsIndex) r.numbersInColor = ComputerChoices.NumbersInColor(hand.cards);
        else ComputerChoices.RemoveFromIndex(r.numbersInColor, suit, number, position);
    }

    /// <summary>Cards of one suit, from the last needed entry back; the meld that grew is extended first.</summary>
    private IEnumerator FirstScan(IComputerTable<TCard> t, Run r)
    {
        var hand = t.Hand(r.playerId);
        r.numbersInColor = ComputerChoices.NumbersInColor(hand.cards);
        r.lastRunId = -1;
        int i = r.cardsNeeded.Count - 1;
        while (i >= 0)
        {
            var e = r.cardsNeeded[i];
            if (e.color < 0 || e.color > 3 || e.number < 0 || e.number > 12 || r.numbersInColor[e.color][e.number][0] == -1)
            {
                i--;
                continue;
            }
            var slots = r.numbersInColor[e.color][e.number];
            int first = slots[0];
            if (first >= hand.cards.Count)
            {
                // The hand changed under the table; read it again.
                r.numbersInColor = ComputerChoices.NumbersInColor(hand.cards);
                continue;
            }
            SelectOnly(hand, first);
            yield return PauseRule(t, r, e.id);
            int used = first;
            bool added = Attempt(t, r, e.id);
            if (!added && TriesSecondCopy && slots[1] != -1 && slots[1] < hand.cards.Count)
            {
                used = slots[1];
                SelectOnly(hand, used);
                added = Attempt(t, r, e.id);
            }
            if (added && r.online && used == first)
            {
                r.ended = true;
                yield break;
            }
            if (added)
            {
                r.lastRunId = e.id;
                var grown = t.Side(r.side).needed;
                if (e.id < grown.Count && grown[e.id] is { } more)
                    foreach (var n in more) r.cardsNeeded.Add(new CardNeeded(n.color, n.number, e.id));
                r.cardsNeeded.RemoveAt(i);
                RefreshIndex(hand, r, e.color, e.number, used);
                i = r.cardsNeeded.Count - 1;
                continue;
            }
            ClearSelection(hand);
            i--;
        }
        yield return EndOfScan(t, r);
    }

    /// <summary>Cards of any suit for the groups, from the first entry; the scan starts over after each addition.</summary>
    private IEnumerator SecondScan(IComputerTable<TCard> t, Run r)
    {
        var hand = t.Hand(r.playerId);
        r.lastRunId = -1;
        int i = 0;
        while (i < r.cardsNeeded.Count)
        {
            var e = r.cardsNeeded[i];
            if (e.color != -1 || e.number < 0 || e.number > 12)
            {
                i++;
                continue;
            }
            bool added = false;
            for (int s = 0; s < 4 && !added; s++)
            {
                var slots = r.numbersInColor[s][e.number];
                if (slots[0] == -1 || slots[0] >= hand.cards.Count) continue;
                int first = slots[0];
                SelectOnly(hand, first);
                yield return PauseRule(t, r, e.id);
                int used = first;
                added = Attempt(t, r, e.id);
                if (!added && TriesSecondCopy && slots[1] != -1 && slots[1] < hand.cards.Count)
                {
                    int second = slots[1];
                    SelectOnly(hand, second);
                    used = second;
                    added = Attempt(t, r, e.id);
                    if (!added)
                    {
                        hand.selectedCards[first] = true;
                        added = Attempt(t, r, e.id);
                        used = -1;
                    }
                }
                if (added && r.online && used == first)
                {
                    r.ended = true;
                    yield break;
                }
                if (added)
                {
                    r.lastRunId = e.id;
                    if (RereadsIndex || used < 0) r.numbersInColor = ComputerChoices.NumbersInColor(hand.cards);
                    else RefreshIndex(hand, r, s, e.number, used);
                }
                else
                {
                    ClearSelection(hand);
                    if (RereadsIndex && slots[1] == -1) r.numbersInColor = ComputerChoices.NumbersInColor(hand.cards);
                }
            }
            i = added ? 0 : i + 1;
        }
        yield return EndOfScan(t, r);
    }

    private static bool Attempt(IComputerTable<TCard> t, Run r, int runId) => t.AddToRun(r.side, runId, r.playerId) == 0;

    /// <summary>After a scan that added cards: the pot pause when the seat is receiving its pot, else the pause between plays.</summary>
    private IEnumerator EndOfScan(IComputerTable<TCard> t, Run r)
    {
        if (r.lastRunId == -1) yield break;
        r.lastRunId = -1;
        if (PotPauseDue(t, r.playerId))
        {
            r.ended = true;
            yield return PotPause(t);
            yield break;
        }
        yield return new WaitForSeconds(t.W8BetweenPlays);
    }

    /// <summary>
    /// The pot pause is made once per pot: a seat that can lay nothing more with its new hand goes on
    /// to its discard instead of starting over until the bound.
    /// </summary>
    private bool PotPauseDue(IComputerTable<TCard> t, int seat) =>
        t.GotPot == seat && !(_potPauseSeat == seat && _potPauseCards == t.PotCards);

    private IEnumerator PotPause(IComputerTable<TCard> t)
    {
        _potPauseSeat = t.GotPot;
        _potPauseCards = t.PotCards;
        yield return new WaitForSeconds(t.W8ForPot);
        t.RestartNPCTurn();
    }

    /// <summary>With few natural cards left, each wild of the hand, from the last, goes to the first meld that takes it.</summary>
    private void PlaceWilds(IComputerTable<TCard> t, Run r)
    {
        var hand = t.Hand(r.playerId);
        if (r.howManyNonWild >= WildPlacementBelow || hand.cards.Count == 0) return;
        for (int i = hand.cards.Count - 1; i >= 0; i--)
        {
            if (i >= hand.cards.Count) continue;
            var card = hand.cards[i];
            if (!IsPlacedWild(card)) continue;
            SelectOnly(hand, i);
            bool placed = false;
            foreach (int m in ComputerChoices.WildPlacementOrder(t.Side(r.side).runs, card.color))
                if (Attempt(t, r, m)) { placed = true; break; }
            if (!placed) ClearSelection(hand);
        }
    }

    /// <summary>A last single card goes to the meld the rules named for it; the Qatari seat also looks for one.</summary>
    private void PlayLastCard(IComputerTable<TCard> t, Run r)
    {
        var hand = t.Hand(r.playerId);
        if (t.GotPot == r.playerId || hand.cards.Count != 1) return;
        var runs = t.Side(r.side).runs;
        int named = hand._LastCardGoesToRunId;
        if (named >= 0 && named < runs.Count)
        {
            SelectOnly(hand, 0);
            if (!Attempt(t, r, named)) ClearSelection(hand);
            return;
        }
        if (!SearchesLastCard) return;
        SelectOnly(hand, 0);
        foreach (int m in ComputerChoices.LastCardOrder(runs))
            if (Attempt(t, r, m)) return;
        ClearSelection(hand);
    }

    private static void SelectOnly(CardContainer<TCard> hand, int index)
    {
        while (hand.selectedCards.Count < hand.cards.Count) hand.selectedCards.Add(false);
        for (int k = 0; k < hand.selectedCards.Count; k++) hand.selectedCards[k] = k == index;
    }

    private static void ClearSelection(CardContainer<TCard> hand)
    {
        for (int k = 0; k < hand.selectedCards.Count; k++) hand.selectedCards[k] = false;
    }
}
