using System.Collections;
using Engine;

namespace Varnoce;

/// <summary>
/// The hand's meld phase in a computer turn at the offline table, "CO_AutoTurn": it lists the groups
/// and sequences the hand could form and lays them as new melds of its side, one per pass, reading
/// the hand afresh after each. It never draws, discards or adds to a meld on the table. Every pass
/// but the first waits the pause between plays, unless the hand is empty.
/// </summary>
public static partial class MeldPhaseRoutines
{
    /// <summary>The Italian phase: the easy level's weak pass lays nothing; the normal level waits for longer melds early in the round.</summary>
    public static IEnumerator Italian<TCard>(IComputerTable<TCard> t, int seat, Func<bool> isInAutoTurn, Action<bool> setInAutoTurn)
        where TCard : TableCard
    {
        var hand = t.Hand(seat);
        bool leftSide = seat % 2 == 0;
        while (true)
        {
            if (isInAutoTurn() && hand.cards.Count > 0) yield return new WaitForSeconds(CardContainer<TCard>.w8BetweenPlays);
            setInAutoTurn(true);
            hand.neededCards = new List<CardNeeded>();
            var v = new MeldPhaseValues(hand.cards.ToArray());
            bool weak = t.Difficulty == 0 && t.Random.Range(0, 2) == 0;
            var candidates = weak ? new List<MeldCandidate>() : MeldPhase.BuildCandidates(v);
            bool buracoOnTable = t.Side(0).runs.Any(r => r.Count >= BuracoClass.MinCards) || t.Side(1).runs.Any(r => r.Count >= BuracoClass.MinCards);
            var (smallest, groupLimit) = MeldPhase.ItalianLimits(t.Difficulty, buracoOnTable, hand.cards.Count, t.DrawPileCount);

            bool laid = false;
            foreach (var c in MeldPhase.Sorted(candidates))
            {
                List<CardNeeded> needed;
                var positions = c.IsGroup
                    ? MeldPhase.TakeItalianGroup(v, c, smallest, groupLimit, out needed)
                    : MeldPhase.TakeItalianSequence(v, c, smallest, out needed);
                if (positions is null) continue;
                hand.neededCards = needed;
                if (t.NewRun(leftSide, positions, seat) != 0) continue;
                v.MarkUsed(positions);
                laid = true;
                break;
            }
            if (laid) continue;
            setInAutoTurn(false);
            t.GiveNewSetOfCardsIfEmptyHand(seat);
            yield break;
        }
    }

    /// <summary>
    /// The Qatari phase: a side bound to open with 75 points lays nothing until its trial melds reach
    /// them; groups wait for a second pass unless the side is bound or the level is easy, which also
    /// considers only about half of its candidates.
    /// </summary>
    /// <param name="isLessThan75Points">The hand's opening trial over the sorted candidates, the pass's values and the smallest meld.</param>
    public static IEnumerator Qatari<TCard>(IComputerTable<TCard> t, int seat, Func<bool> isInAutoTurn, Action<bool> setInAutoTurn,
        Func<List<MeldCandidate>, MeldPhaseValues, int, bool> isLessThan75Points)
        where TCard : TableCard
    {
        var hand = t.Hand(seat);
        bool leftSide = seat % 2 == 0;
        int sideIndex = seat % 2;
        while (true)
        {
            if (isInAutoTurn() && hand.cards.Count > 0) yield return new WaitForSeconds(CardContainer<TCard>.w8BetweenPlays);
            setInAutoTurn(true);
            hand.neededCards = new List<CardNeeded>();
            var v = new MeldPhaseValues(hand.cards.ToArray());
            var ownSide = t.Side(sideIndex);
            bool obligation = t.OpeningObligation(sideIndex);
            var state = MeldPhase.QatariSide(ownSide, obligation);
            int smallest = MeldPhase.QatariSmallest(t.Difficulty, state.buracos, hand.cards.Count, t.DrawPileCount);
            var random = t.Random;
            var candidates = MeldPhase.BuildCandidates(v, t.Difficulty == 0 ? () => random.Range(0, 2) == 0 : null);
            if (candidates.Count == 0)
            {
                setInAutoTurn(false);
                t.GiveNewSetOfCardsIfEmptyHand(seat);
                yield break;
            }
            candidates = MeldPhase.Sorted(candidates);
            if (isLessThan75Points(candidates, v, smallest))
            {
                setInAutoTurn(false);
                yield break;
            }

            var (secondPass, groupsFromStart, groupFilter) = MeldPhase.QatariPasses(t.Difficulty, state);
            bool groups = groupsFromStart;
            bool laid = false;
            while (true)
            {
                foreach (var c in candidates)
                {
                    List<CardNeeded> needed;
                    List<int>? positions;
                    if (c.IsGroup)
                    {
                        if (!groups || MeldPhase.QatariSkipsGroup(state, groupFilter)) continue;
                        positions = MeldPhase.TakeQatariGroup(v, c, smallest, out needed);
                    }
                    else positions = MeldPhase.TakeQatariSequence(v, c, smallest, secondPass, out needed);
                    if (positions is null) continue;
                    hand.neededCards = needed;
                    if (t.NewRun(leftSide, positions, seat) != 0) continue;
                    v.MarkUsed(positions);
                    laid = true;
                    break;
                }
                if (laid || groups || !secondPass) break;
                groups = true;
            }
            if (laid) continue;
            setInAutoTurn(false);
            t.GiveNewSetOfCardsIfEmptyHand(seat);
            yield break;
        }
    }
}
