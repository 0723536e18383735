using System.Collections;
using Engine;

namespace Varnoce;

/// <summary>The members of a table's host that read straight off the table's shared state.</summary>
public abstract class TableStateHost<TCard, THand, TSide> : TableHost<TCard>
    where TCard : TableCard
    where THand : CardContainer<TCard>, new()
    where TSide : MeldSide<TCard>, new()
{
    private readonly TableState<TCard, THand, TSide> _state;

    protected TableStateHost(TableState<TCard, THand, TSide> state) => _state = state;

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
}
