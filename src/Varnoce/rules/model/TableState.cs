using Engine;
using Varnoce.CommonClasses;

namespace Varnoce;

/// <summary>
/// The state of one card table as plain data, shared by the offline and the online table: the
/// containers by index (see <see cref="TableModel"/>), the two meld sides, the draw pile and the turn.
/// The rule managers read and change it; the table's views follow it.
/// </summary>
public abstract class TableState<TCard, THand, TSide> : TableModel
    where TCard : TableCard
    where THand : CardContainer<TCard>, new()
    where TSide : MeldSide<TCard>, new()
{
    public bool roundOver;
    public bool gameOver;
    public bool _gameStarts;
    public bool cardDrawn;
    public int _whichPlayerTurn;
    public int currentNumberOfPlayers = 4;
    public bool isNPCInTurn;
    public List<THand> playerHands = new();
    public TSide[] runSides = [];
    private readonly CardDeck<CardInfo> _cardDeck = new();
    private ITableEvents? _events;
    public bool addingCards;
    public int gotPot = -1;
    public float timer;
    public int turnTime;
    public float spawnTime = 0.3f;
    public int numberOfCardsAtStart = 11;
    public bool observerCardsShown;
    public int sortingCards;
    public GameObject? handObject;
    public int pointsToWin;
    public int difficulty;
    public int NPCTurn_Count;
    public float w8ForPot;

    protected TableState() => _cardDeck.CardAdded = () => Events.DrawPileChanged(true);

    /// <summary>Where the rules announce what happened at this table: the table itself unless a listener is put in its place.</summary>
    public ITableEvents Events
    {
        get => _events ?? OwnEvents;
        set => _events = value;
    }

    /// <summary>The table's own answer to the rules' events.</summary>
    protected abstract ITableEvents OwnEvents { get; }

    private IMoveLink? _moves;

    /// <summary>Where a move decided here goes: carried out at once, or as the room's echo of it comes back.</summary>
    public IMoveLink? Moves
    {
        get => _moves ?? OwnMoves;
        set => _moves = value;
    }

    /// <summary>The table's own link for its moves.</summary>
    protected virtual IMoveLink? OwnMoves => null;

    public bool gameStarts
    {
        get => _gameStarts;
        set => _gameStarts = value;
    }

    /// <summary>The draw pile, top card at index 0; assigning copies into the same list object.</summary>
    public CardDeck<CardInfo> cardDeck
    {
        get => _cardDeck;
        set => _cardDeck.CopyFrom(value);
    }

    public int whichPlayerTurn
    {
        get => _whichPlayerTurn;
        set
        {
            if (value != _whichPlayerTurn)
            {
                cardDrawn = false;
                NPCTurn_Count = 0;
                isNPCInTurn = false;
                OnSeatInTurnLeaving();
            }
            _whichPlayerTurn = value;
            OnSeatInTurnSet();
        }
    }

    /// <summary>What this table clears besides the common flags when the turn passes to another seat.</summary>
    protected virtual void OnSeatInTurnLeaving() { }

    /// <summary>Tells the table's game manager that a seat was put in turn.</summary>
    protected abstract void OnSeatInTurnSet();

    /// <summary>Makes a card object of this table.</summary>
    protected abstract TCard CreateCard(int color, int number, int deckId);

    /// <summary>Creates a card with the given values in a container.</summary>
    public TCard NewCard(int color, int number, int deckId, int playerId, bool onCardDeckClick = false)
    {
        if (playerId < 0 || playerId >= playerHands.Count)
            throw new ArgumentOutOfRangeException(nameof(playerId), playerId, "No such container on the table.");
        var card = CreateCard(color, number, deckId);
        playerHands[playerId].AddCard(card);
        OnCardCreated(card, playerId, onCardDeckClick);
        return card;
    }

    /// <summary>What the table does with a card it has just made into a container: counting it, facing it.</summary>
    protected virtual void OnCardCreated(TCard card, int container, bool onCardDeckClick) { }

    /// <summary>Builds the eleven containers and the two meld sides under the table's object.</summary>
    public void BuildContainers()
    {
        if (playerHands.Count > 0) throw new InvalidOperationException("The table's containers are built already.");
        for (int i = 0; i < ContainerCount; i++)
        {
            var go = new GameObject(gameObject.App, "PlayerHand" + i, gameObject);
            var hand = go.AddComponent<THand>();
            hand.playerId = i;
            playerHands.Add(hand);
        }
        runSides = new TSide[2];
        for (int s = 0; s < 2; s++)
        {
            var go = new GameObject(gameObject.App, "RunSide" + s, gameObject);
            var side = go.AddComponent<TSide>();
            side._runPlayerId = -1 - s;
            runSides[s] = side;
        }
    }
}
