using System.Collections;
using Engine;

namespace Varnoce;

/// <summary>
/// What the meld and pot rules need of a table, the same for the offline and the online one, so
/// the rules are written once for both.
/// </summary>
public abstract class TableHost<TCard> where TCard : TableCard
{
    public abstract bool Online { get; }
    public abstract RuleVariant Variant { get; }
    public abstract Behaviour Table { get; }
    public abstract IReadOnlyList<CardContainer<TCard>> Hands { get; }
    public abstract MeldSide<TCard>[] Sides { get; }

    public abstract int SeatInTurn { get; }
    public abstract bool IsNPCInTurn { get; }
    public abstract bool IsDirect { get; }
    public abstract int PointsToWin { get; }
    public abstract bool LearnHowToPlay { get; }
    public abstract int Players { get; }
    public abstract bool RoundOver { get; set; }
    public abstract bool AddingCards { get; set; }
    public abstract int GotPot { set; }
    public abstract float SpawnTime { get; }
    public abstract int CardsPerPot { get; }
    public abstract float W8BetweenPlays { get; }
    /// <summary>The local seat's cards are shown face up (not watching, or watching with the cards shown, or a test build).</summary>
    public abstract bool ShowsOwnCards { get; }
    public abstract GameObject? ReturnRunsButton { get; }
    public abstract string ScoreColorHex { get; }

    public int PotCards => Hands[TableModel.Pots].cards.Count;

    /// <summary>The meld check of a container's hand manager; its needed cards stay on that container.</summary>
    public abstract List<int> CheckIfRun(int container, List<TCard> cards);
    /// <summary>The hand manager's discard rule on one card (message on).</summary>
    public abstract bool IsLastCardFromGarbage(int seat, int index);
    /// <summary>The card matches the card taken alone from the discard pile (all three numbers with <paramref name="notClone"/>).</summary>
    public abstract bool IsLastTaken(TCard card, bool notClone);
    public abstract int CardScore(TCard card);

    /// <summary>Where the rules announce what happened at this table.</summary>
    public abstract ITableEvents Events { get; }

    public abstract void NewRun(int side, List<TCard> run, List<CardNeeded> needed);
    public abstract int AddToRun(int side, int runId, bool fromSender, int seat);
    public abstract void CalculatePoints(int side, int runId);
    /// <summary>The Qatari side manager's melds that are no longer clean this round; null under the Italian rules.</summary>
    public abstract List<int>? CannotBeCleanAnymore(int side);
    public abstract bool Locked(int side);
    public abstract void SetLocked(int side, bool value);
    public abstract void SetInstantWin(int side);

    public abstract IEnumerator GiveNewSetOfCardsIfEmptyHand(int seat, bool fromSender, bool lastCardOnGarbage, bool force);
    public abstract object WaitForSeconds(float seconds);
    public abstract void TutorialStep(float seconds);
    public abstract void ShowTopDeckCardOnPlayer10(int seat);

    /// <summary>Every card is shown face up to this client (a test build, the power administrator).</summary>
    public abstract bool ShowsAllCards { get; }
    public abstract void ForceHide(TCard card);
    /// <summary>The player sorts the own hand by hand.</summary>
    public abstract bool ManualCardSorting { get; }

    /// <summary>A pot's cards leave container 9 for a seat (or the draw pile's holder).</summary>
    public virtual void BeginHandOver(int seat, List<TCard> cards, bool resetTurnClock) { }
    public virtual void AfterCardHandedOver() { }
    public virtual void EndHandOver(int seat) { }
    public abstract void AddToDrawPile(CardInfo card);

    public Coroutine StartRoutine(IEnumerator routine) => Table.StartCoroutine(routine);

    public int SideOf(MeldSide<TCard> side) => side._runPlayerId == -1 ? 0 : 1;
}
