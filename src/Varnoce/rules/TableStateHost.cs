/*
 * Answers the rules' questions about a table from two sources: plain state comes from the table
 * object, and anything that needs a rule goes to the managers attached to it. A subclass supplies
 * the lookups Manager, HandRules and SideRules, which may return null. Operations that depend on a
 * manager turn that null into an InvalidOperationException, so the managers must be attached
 * before scores, meld checks or additions are asked for.
 */
using System.Collections;
using Engine;

namespace Varnoce;

/// <summary>The members of a table's host that read straight off the table's shared state and its rule managers.</summary>
public abstract class TableStateHost<TTable, TCard, THand, TSide> : TableHost<TCard>
    where TTable : TableState<TCard, THand, TSide>
    where TCard : TableCard
    where THand : CardContainer<TCard>, new()
    where TSide : MeldSide<TCard>, new()
{
    private readonly TTable _state;

    protected TableStateHost(TTable state) => _state = state;

    /// <summary>The table's game manager of the variant in play, if rules are attached.</summary>
    protected abstract GameMngrBase<TTable, TCard, THand, TSide>? Manager { get; }
    /// <summary>A container's hand manager, if it carries one.</summary>
    protected abstract PlayerHandMngrBase<TCard, THand, TSide>? HandRules(int container);
    /// <summary>A meld side's manager, if rules are attached.</summary>
    protected abstract RunSideMngrBase<TCard, TSide>? SideRules(int side);

    /// <summary>
    /// Asked for at each use and not in the constructor, so the host can be built before the rules
    /// are attached.
    /// </summary>
    private GameMngrBase<TTable, TCard, THand, TSide> GameRules => Manager ?? throw new InvalidOperationException("No rules are attached to the table.");

    public override VariantRules Rules => GameRules.Rules;
    public override int CardScore(TCard card) => GameRules.GetCardScore(ref card);

    /// <summary>
    /// Colour and number decide, and the pack only with notClone: a 7 from deck 0 matches the same
    /// 7 from deck 1 without it, but not with it.
    /// </summary>
    public override bool IsLastTaken(TCard card, bool notClone)
    {
        var last = GameRules._lastCardFromDiscardPile;
        return card.color == last.color && card.number == last.number && (!notClone || card.deckId == last.deckId);
    }

    public override List<int> CheckIfRun(int container, List<TCard> cards) =>
        (HandRules(container) ?? throw new InvalidOperationException($"Container {container} has no rules attached.")).CheckIfRun(ref cards);

    public override bool IsLastCardFromGarbage(int seat, int index) =>
        (HandRules(seat) ?? throw new InvalidOperationException($"Container {seat} has no rules attached.")).IsLastCardFromGarbage(ref index, true, false);

    private RunSideMngrBase<TCard, TSide> Side(int side) => SideRules(side) ?? throw new InvalidOperationException("The meld side has no rules attached.");

    /// <summary>
    /// With echo false the side's manager treats the addition as a decision still to be checked.
    /// The refs point at locals and parameters, so changes to them end here.
    /// </summary>
    public override int AddToRun(int side, int runId, int seat)
    {
        bool echo = false;
        return Side(side).addToRun(ref runId, ref echo, ref seat);
    }

    public override int ApplyAddition(int side, int runId, int seat)
    {
        // True marks the addition as already decided, which is the only difference from AddToRun.
        bool echo = true;
        return Side(side).addToRun(ref runId, ref echo, ref seat);
    }
    public override void CalculatePoints(int side, int runId) => Side(side).calculatePoints(ref runId);
    public override void EnhanceNeededCards(int side, List<TCard> meld) => Side(side).enhanceNeededCards(meld);
    public override void LayOutMelds(int side) => Side(side).NewCardPositions();
    /// <summary>
    /// Uses SideRules and not Side, so a side without a manager gives null where the calls above
    /// would throw.
    /// </summary>
    public override List<int>? CannotBeCleanAnymore(int side) => SideRules(side)?.CannotBeCleanAnymore;

    public override Behaviour Table => _state;
    public override IReadOnlyList<CardContainer<TCard>> Hands => _state.playerHands;
    public override MeldSide<TCard>[] Sides => _state.runSides;
    public override int SeatInTurn => _state.whichPlayerTurn;
    public override bool IsNPCInTurn => _state.isNPCInTurn;
    public override int PointsToWin => _state.pointsToWin;
    public override int Players => _state.currentNumberOfPlayers;
    public override bool RoundOver { get => _state.roundOver; set => _state.roundOver = value; }
    public override bool AddingCards { get => _state.addingCards; set => _state.addingCards = value; }
    public override int GotPot { set => _state.gotPot = value; }
    public override float SpawnTime => _state.spawnTime;
    public override int CardsPerPot => _state.numberOfCardsAtStart;
    public override void AddToDrawPile(CardInfo card) => _state.cardDeck.AddCard(card);
    public override ITableEvents Events => _state.Events;
    /// <summary>
    /// Throws when no link is set, so a move cannot be lost unnoticed; the link must be in place
    /// before the first move.
    /// </summary>
    public override IMoveLink Moves => _state.Moves ?? throw new InvalidOperationException("The table has no link for its moves.");
}
