using System.Collections;
using Engine;

namespace Varnoce;

/// <summary>
/// What the meld and pot rules need of a table, the same for the offline and the online one, so
/// the rules are written once for both.
/// </summary>
public abstract class TableHost<TCard> where TCard : TableCard
{
    /// <summary>Where a move decided here goes: carried out at once, or as the room's echo of it comes back.</summary>
    public abstract IMoveLink Moves { get; }
    /// <summary>The rules of the variant in play at this table.</summary>
    public abstract VariantRules Rules { get; }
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
    /// <summary>The return-melds control of the 75-point opening is showing.</summary>
    public abstract bool ReturnRunsShown { get; }
    public abstract void ShowReturnRuns(bool shown);
    /// <summary>Shows the opening points the locked side has reached.</summary>
    public abstract void ShowOpeningTotal(int total);

    public int PotCards => Hands[TableModel.Pots].cards.Count;

    /// <summary>A pot is still on its way to a seat or into the draw pile.</summary>
    public virtual bool HandOverRunning => AddingCards;

    private readonly List<int> _receiving = new();

    /// <summary>The seat is still receiving a pot, so an empty hand is not out yet.</summary>
    public bool Receives(int seat) => HandOverRunning && _receiving.Contains(seat);

    /// <summary>Notes the seat a pot goes to; called before the hand-over is flagged.</summary>
    internal void HandOverStarted(int seat)
    {
        // A hand-over stopped with its round leaves its seat behind; none runs now.
        if (!HandOverRunning) _receiving.Clear();
        _receiving.Add(seat);
    }

    internal void HandOverEnded(int seat) => _receiving.Remove(seat);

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
    /// <summary>The seat's selected cards added to the side's meld as a decision of this table: checked, then sent or carried out.</summary>
    public abstract int AddToRun(int side, int runId, int seat);
    /// <summary>The seat's selected cards added to the side's meld at once, without the decision's checks, as its echo is.</summary>
    public abstract int ApplyAddition(int side, int runId, int seat);
    public abstract void CalculatePoints(int side, int runId);
    /// <summary>Marks beside a meld of the side the cards it still needs.</summary>
    public abstract void EnhanceNeededCards(int side, List<TCard> meld);
    /// <summary>Lays the side's melds out anew.</summary>
    public abstract void LayOutMelds(int side);
    /// <summary>The Qatari side manager's melds that are no longer clean this round; null under the Italian rules.</summary>
    public abstract List<int>? CannotBeCleanAnymore(int side);
    public abstract bool Locked(int side);
    public abstract void SetLocked(int side, bool value);
    public abstract void SetInstantWin(int side);

    /// <summary>
    /// The table's pot routine for the seat's hand; with <paramref name="computerPauses"/> a computer
    /// seat in turn pauses after its pot (not where a move comes as its echo, or a turn is forced).
    /// </summary>
    public abstract IEnumerator GiveNewSetOfCardsIfEmptyHand(int seat, bool computerPauses, bool lastCardOnGarbage, bool force);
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

    /// <summary>The end of a pot's hand-over, with the computer's pause before it plays on.</summary>
    public abstract IEnumerator EndHandOver(int seat, bool computerTurn);

    /// <summary>The position in the pots of the <paramref name="k"/>-th card of a pot handed over.</summary>
    public abstract int PotCardPosition(int k, int potCards);

    /// <summary>Clears both sides' closing marks before a pot routine, where the table keeps them per routine.</summary>
    public abstract void ClearVictoryMarks();

    /// <summary>Whether the side of a seat that closes the round by its emptied hand earns the closing bonus.</summary>
    public abstract bool ClosesWithVictory(int seat);

    /// <summary>Marks the round over at once where the table does not wait for its end of round.</summary>
    public abstract void MarkRoundOver();

    /// <summary>Whether a refusal is explained to the seat: the own seat, unless the computer plays it for an absent player.</summary>
    public abstract bool ExplainsTo(int seat);

    /// <summary>The table's own refusal of an addition before the rules look at it (0 none).</summary>
    public abstract int RefusesAddition(MeldSide<TCard> side, int runId);
    public abstract void AddToDrawPile(CardInfo card);

    public Coroutine StartRoutine(IEnumerator routine) => Table.StartCoroutine(routine);

    public int SideOf(MeldSide<TCard> side) => side._runPlayerId == -1 ? 0 : 1;
}
