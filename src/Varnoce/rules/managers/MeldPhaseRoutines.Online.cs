using System.Collections;
using Engine;

namespace Varnoce;

// The hand's automatic turn at the online table, "CO_AutoTurn": one pass lists the groups and
// sequences of the hand and lays them in order until one is laid; it goes on only while the seat
// adds cards by hand or has just got its pot.
public static partial class MeldPhaseRoutines
{
    /// <summary>The smallest meld the online pass lays.</summary>
    public const int OnlineSmallest = 3;
    /// <summary>The kind of <see cref="IOnlineComputerTable{TCard}.WaitLikeAHuman"/> wait after a Qatari meld.</summary>
    public const int AfterMeldWait = 2;

    /// <summary>The state of one hand's automatic turn that the computer player watches.</summary>
    public interface IAutoTurnFlags
    {
        bool IsInAutoTurn { get; set; }
        bool isPlayedCardsInAutoTurn { get; set; }
    }

    /// <summary>The Italian automatic turn: a hand with cards waits the pause between plays first, then one pass.</summary>
    public static IEnumerator OnlineItalian<TCard>(IOnlineComputerTable<TCard> t, int seat, IAutoTurnFlags flags, Behaviour owner)
        where TCard : TableCard
    {
        flags.IsInAutoTurn = true;
        if (t.Hand(seat).cards.Count > 0) yield return new WaitForSeconds(CardContainer<TCard>.w8BetweenPlays);
        yield return OnlinePass(t, seat, flags, owner, null);
    }

    /// <summary>
    /// The Qatari automatic turn: a pass at once; a side bound to open with 75 points lays nothing
    /// until the hand's trial melds reach them, and then lays on to 75 and sends every meld in one move.
    /// </summary>
    /// <param name="isLessThan75Points">The hand's opening trial over the sorted candidates, the pass's values and the smallest meld.</param>
    public static IEnumerator OnlineQatari<TCard>(IOnlineComputerTable<TCard> t, int seat, IAutoTurnFlags flags, Behaviour owner,
        Func<List<MeldCandidate>, MeldPhaseValues, int, bool> isLessThan75Points)
        where TCard : TableCard =>
        OnlinePass(t, seat, flags, owner, isLessThan75Points);

    private static IEnumerator OnlinePass<TCard>(IOnlineComputerTable<TCard> t, int seat, IAutoTurnFlags flags, Behaviour owner,
        Func<List<MeldCandidate>, MeldPhaseValues, int, bool>? qatariCheck)
        where TCard : TableCard
    {
        var hand = t.Hand(seat);
        bool leftSide = seat % 2 == 0;
        int sideIndex = seat % 2;
        bool qatari = qatariCheck is not null;
        MeldPhaseValues? v = null;
        List<MeldCandidate> candidates = [];
        int next = 0;
        while (true)
        {
            flags.isPlayedCardsInAutoTurn = false;
            flags.IsInAutoTurn = true;
            hand.neededCards = new List<CardNeeded>();
            if (v is null)
            {
                v = new MeldPhaseValues(hand.cards.ToArray());
                candidates = MeldPhase.Sorted(MeldPhase.BuildCandidates(v));
                next = 0;
                if (qatariCheck is not null && qatariCheck(candidates, v, OnlineSmallest))
                {
                    flags.IsInAutoTurn = false;
                    yield break;
                }
            }

            bool laid = false;
            var before = hand.cards.ToList();
            for (; next < candidates.Count && !laid; next++)
            {
                var c = candidates[next];
                var positions = c.IsGroup
                    ? MeldPhase.TakeQatariGroup(v, c, OnlineSmallest, out var needed)
                    : MeldPhase.TakeQatariSequence(v, c, OnlineSmallest, true, out needed);
                if (positions is null) continue;
                hand.neededCards = needed;
                if (t.NewRun(leftSide, positions, seat) != 0) continue;
                v.MarkUsed(positions);
                laid = true;
            }
            if (!laid)
            {
                flags.IsInAutoTurn = false;
                t.GiveNewSetOfCardsIfEmptyHand(seat);
                yield break;
            }
            // Laid cards that left the hand at once (a bound side, the own seat's local copy) move
            // the rest: the walk starts over the hand as it is now. A sent meld stays in the hand
            // until its echo, so the pass's values, which mark those cards used, still hold.
            if (!hand.cards.SequenceEqual(before)) v = null;
            if (t.AddingCards || t.GotPot == seat) continue;
            if (!qatari)
            {
                flags.isPlayedCardsInAutoTurn = true;
                flags.IsInAutoTurn = false;
                yield break;
            }
            bool bound = t.OpeningObligation(sideIndex);
            if (!bound) yield return owner.StartCoroutine(t.WaitLikeAHuman(AfterMeldWait));
            flags.isPlayedCardsInAutoTurn = true;
            if (t.IsNPCInTurn && bound)
            {
                if (t.Side(sideIndex).score < MeldSideRules.OpeningPoints) continue;
                t.SendAllPlayedRuns(seat);
            }
            flags.IsInAutoTurn = false;
            yield break;
        }
    }
}
