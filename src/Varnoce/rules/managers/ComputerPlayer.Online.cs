using System.Collections;
using Engine;

namespace Varnoce;

// The run of a computer turn at the online table. A run makes one move that the others must see
// (a draw, a take, a first-try addition, melds of the automatic turn, the discard) and ends; the
// move's echo has the table start the next run.
public abstract partial class ComputerPlayer<TCard>
{
    public const float OnlineFirstPauseMin = 1f;
    public const float OnlineFirstPauseMax = 1.5f;
    public const float AutoTurnPoll = 1f;
    /// <summary>A seat's own player keeps his turn while more than this is left on his clock.</summary>
    public const float OwnerKeepsTurnAbove = 0.1f;

    // ---- where the variants differ online ----
    /// <summary>The online table never plays the easy level: the run forces the normal one.</summary>
    protected virtual bool ForcesNormalLevelOnline => false;
    /// <summary>A draw or take re-checks who plays the seat rather than only clearing the turn flag.</summary>
    protected virtual bool ChecksControlAfterDraw => false;
    /// <summary>A one-card hand first tries its card on the side's melds, and the 75-point opening is checked before the discard.</summary>
    protected virtual bool OneCardTriesOnline => false;
    /// <summary>Melds laid by the automatic turn also stop the table's restart routine.</summary>
    protected virtual bool StopsTableAfterAutoTurnMelds => false;

    /// <summary>One run of the online turn for the seat in turn.</summary>
    public IEnumerator PlayAsAIOnline(IOnlineComputerTable<TCard> t)
    {
        int inTurn = t.SeatInTurn;
        if (ShouldDeactivate(t, inTurn))
        {
            t.DeactivateBot();
            t.IsNPCInTurn = false;
            t.StopTableAI();
            yield break;
        }
        if (t.NPCTurn_Count >= t.NPCTurn_MaxCount)
        {
            t.IsNPCInTurn = false;
            t.StopTableAI();
            yield break;
        }
        t.NPCTurn_Count++;
        t.IsNPCInTurn = true;
        var r = new Run { playerId = inTurn, online = true };
        r.side = r.playerId % 2;
        var hand = t.Hand(r.playerId);
        hand._LastCardGoesToRunId = -1;
        if (ForcesNormalLevelOnline)
        {
            r.easyAIBadMove = false;
            t.Difficulty = 1;
        }
        else r.easyAIBadMove = t.Difficulty == 0 && t.Random.Range(0, 2) == 0;

        float pause = t.Random.Range(OnlineFirstPauseMin, OnlineFirstPauseMax);
        if (t.Timer < pause)
        {
            bool carryOn = false;
            if (OneCardTriesOnline && t.CardDrawn && hand.cards.Count == 1)
            {
                if (TryLastCardOnEveryMeld(t, r))
                {
                    yield return PotPauseOnline(t);
                    yield break;
                }
                carryOn = hand.cards.Count == 1 && t.PotTaken(r.side) && !t.PotTaken(1 - r.side) && t.PotCards > 0;
            }
            if (!carryOn)
            {
                if (t.CardDrawn)
                {
                    t.SelectWorstCard(r.playerId);
                    t.OnGarbage(r.playerId);
                }
                else
                {
                    t.Timer = 0;
                    t.GivePlayerCard(r.playerId);
                }
                yield break;
            }
            yield return null;
        }
        else yield return new WaitForSeconds(pause);

        if (t.RoundOver || t.GameOver || !t.IsShouldControlPlayer(t.SeatInTurn))
        {
            t.StopTableAI();
            yield break;
        }
        if (t.SeatInTurn != r.playerId)
        {
            t.IsNPCInTurn = false;
            t.StopTableAI();
            yield break;
        }
        t.IsNPCInTurn = true;
        r.cardsNeeded = ComputerChoices.CardsNeeded(t.Side(r.side).needed);

        if (!t.CardDrawn)
        {
            DrawOrTake(t, r);
            if (ChecksControlAfterDraw) t.CheckAndControlPlayer();
            else t.IsNPCInTurn = false;
            yield break;
        }

        yield return FirstScan(t, r);
        if (r.ended) yield break;
        yield return SecondScan(t, r);
        if (r.ended) yield break;

        r.howManyNonWild = ComputerChoices.HowManyNonWild(hand.cards);
        ClearSelection(hand);
        t.StartAutoTurn(r.playerId);
        while (t.IsInAutoTurn(r.playerId)) yield return new WaitForSeconds(AutoTurnPoll);
        if (t.TakePlayedCardsInAutoTurn(r.playerId))
        {
            if (StopsTableAfterAutoTurnMelds) t.StopTableAI();
            yield break;
        }

        PlaceWildsOnline(t, r);
        PlayNamedLastCard(t, r);

        if (PotPauseDue(t, r.playerId))
        {
            yield return PotPause(t);
            yield break;
        }
        yield return new WaitForSeconds(t.W8BetweenPlays);

        if (OneCardTriesOnline)
        {
            if (hand.cards.Count == 1 && TryLastCardOnEveryMeld(t, r))
            {
                yield return PotPauseOnline(t);
                yield break;
            }
            t.SelectWorstCard(r.playerId);
            if (t.OpeningObligation(r.side) && t.Side(r.side).score < MeldSideRules.OpeningPoints) t.ReturnRunsForOpening();
            if (hand.cards.Count > 0) t.OnGarbage(r.playerId);
        }
        else
        {
            t.SelectWorstCard(r.playerId);
            t.OnGarbage(r.playerId);
        }
        EndOfTurn(t, r.playerId);
    }

    /// <summary>
    /// The seat is not the computer's to play: the round is over, its hand is empty after its draw
    /// (an empty hand before it draws, and then discards what it drew, so its turn still ends), or it is its
    /// player's own turn with time left and no one has played for him.
    /// </summary>
    public static bool ShouldDeactivate(IOnlineComputerTable<TCard> t, int seat) =>
        t.RoundOver
        || t.Hand(seat).cards.Count == 0 && t.CardDrawn
        || (!t.IsBot(seat) && t.Timer > OwnerKeepsTurnAbove && t.ControlCount(seat) == 0);

    // The one card of the hand, tried on the side's melds in index order.
    private static bool TryLastCardOnEveryMeld(IOnlineComputerTable<TCard> t, Run r)
    {
        var hand = t.Hand(r.playerId);
        int melds = t.Side(r.side).runs.Count;
        for (int m = 0; m < melds; m++)
        {
            if (hand.cards.Count != 1) return false;
            SelectOnly(hand, 0);
            if (Attempt(t, r, m)) return true;
        }
        ClearSelection(hand);
        return false;
    }

    private static IEnumerator PotPauseOnline(IOnlineComputerTable<TCard> t)
    {
        yield return new WaitForSeconds(t.W8ForPot);
        t.RestartNPCTurn();
    }

    /// <summary>With at most one natural card left, each 2 or joker of the hand, from the last, goes to the first meld in index order that takes it.</summary>
    private static void PlaceWildsOnline(IComputerTable<TCard> t, Run r)
    {
        var hand = t.Hand(r.playerId);
        if (r.howManyNonWild > 1) return;
        for (int i = hand.cards.Count - 1; i >= 0; i--)
        {
            if (i >= hand.cards.Count || hand.cards[i].number != 0) continue;
            int melds = t.Side(r.side).runs.Count;
            for (int m = 0; m < melds; m++)
            {
                SelectOnly(hand, i);
                if (Attempt(t, r, m)) break;
                ClearSelection(hand);
            }
        }
    }

    /// <summary>A last single card goes only to the meld the rules named for it.</summary>
    private static void PlayNamedLastCard(IComputerTable<TCard> t, Run r)
    {
        var hand = t.Hand(r.playerId);
        if (t.GotPot == r.playerId || hand.cards.Count != 1) return;
        int named = hand._LastCardGoesToRunId;
        if (named < 0 || named >= t.Side(r.side).runs.Count) return;
        SelectOnly(hand, 0);
        if (!Attempt(t, r, named)) ClearSelection(hand);
    }
}
