using Engine;
using Varnoce.CommonClasses;

namespace Varnoce;

/// <summary>
/// What the game managers of both tables share: the facade over the table's shared state and the
/// bookkeeping of the discard pile's card and the paid cards.
/// </summary>
public abstract class GameMngrBase<TTable, TCard, THand, TSide> : Behaviour
    where TTable : TableState<TCard, THand, TSide>
    where TCard : TableCard
    where THand : CardContainer<TCard>, new()
    where TSide : MeldSide<TCard>, new()
{
    public int[] paidCards = new int[4];
    public CardInfo _lastCardFromDiscardPile;

    private TTable? _game;

    /// <param name="noCard">What the discard pile's card is before one is remembered.</param>
    protected GameMngrBase(CardInfo noCard) => _lastCardFromDiscardPile = noCard;

    /// <summary>The table this manager serves: the one on its own object.</summary>
    protected TTable table => _game ??= GetComponent<TTable>() ?? throw new InvalidOperationException("A game manager needs the table on its object.");

    /// <summary>The rules of the variant this manager plays.</summary>
    public abstract VariantRules Rules { get; }

    public RuleVariant Variant => Rules.Variant;

    /// <summary>The table as the shared rules see it.</summary>
    protected abstract TableHost<TCard> Host { get; }

    /// <summary>A card's points under the table's rules.</summary>
    protected abstract int CardScore(TCard card);

    // ---- slots every variant answers from the card rules ----
    public virtual List<CardInfo> _newDeck => Rules.NewDeck();
    public virtual int GetCardScore(ref TCard in_card) => Rules.CardScore(in_card.color, in_card.number);
    public virtual string[] GetScoreTextsKeys() => Rules.ScoreTextKeys;

    public virtual bool IsSameCard(ref CardInfo in_card_a, ref CardInfo in_card_b) =>
        Rules.IsSameCard(in_card_a.color, in_card_a.number, in_card_a.deckId, in_card_b.color, in_card_b.number, in_card_b.deckId);

    public virtual bool IsSameCard(ref CardInfo in_card_a, ref TCard in_card_b) =>
        Rules.IsSameCard(in_card_a.color, in_card_a.number, in_card_a.deckId, in_card_b.color, in_card_b.number, in_card_b.deckId);

    // ---- facade over the table ----
    public CardInfo _LastCardFromDiscardPile => _lastCardFromDiscardPile;
    public List<THand> playerHands => table.playerHands;
    public TSide[] runSides => table.runSides;
    public float w8ForPot => table.w8ForPot;
    public CardDeck<CardInfo> cardDeck => table.cardDeck;
    public bool addingCards { get => table.addingCards; set => table.addingCards = value; }
    public bool isNPCInTurn { get => table.isNPCInTurn; set => table.isNPCInTurn = value; }
    public bool observerCardsShown => table.observerCardsShown;
    public bool gameStarts => table._gameStarts;
    public bool cardDrawn { get => table.cardDrawn; set => table.cardDrawn = value; }
    public bool roundOver => table.roundOver;
    public float timer { get => table.timer; set => table.timer = value; }
    public int whichPlayerTurn => table._whichPlayerTurn;
    public int turnTime => table.turnTime;
    public int gotPot { get => table.gotPot; set => table.gotPot = value; }
    public int numberOfCardsAtStart => table.numberOfCardsAtStart;
    public int currentNumberOfPlayers => table.currentNumberOfPlayers;
    public int NPCTurn_Count { get => table.NPCTurn_Count; set => table.NPCTurn_Count = value; }
    public int difficulty { get => table.difficulty; set => table.difficulty = value; }

    // ---- shared operations ----
    /// <summary>The other pack's twin of the card taken alone from the discard pile; only packs alike have twins.</summary>
    public bool IsCloneOfLastCardFromDiscardPile(TCard in_card)
    {
        var last = _lastCardFromDiscardPile;
        return in_card.deckId != last.deckId && Rules.IsSameCard(in_card.color, in_card.number, in_card.deckId, last.color, last.number, last.deckId);
    }

    public void ClearLastCardFromDiscardPile() => _lastCardFromDiscardPile.Clear();

    /// <summary>Remembers the discard pile's card when it is the pile's only card; otherwise forgets.</summary>
    public void UpdateLastCardFromDiscardPile()
    {
        var pile = playerHands[TableModel.DiscardPile].cards;
        if (pile.Count == 1) _lastCardFromDiscardPile = pile[0].ToCardInfo();
        else _lastCardFromDiscardPile.Clear();
    }

    /// <summary>
    /// Moves every card of the discard pile into the seat's hand, oldest first: face up only where
    /// this client may see them; seat 0 sorts them in while its hand is in its sort order.
    /// </summary>
    protected void MovePileInto(int seat)
    {
        var pile = playerHands[TableModel.DiscardPile];
        var hand = playerHands[seat];
        var host = Host;
        bool keepSorted = seat == 0 && host.ManualCardSorting && hand.AreCardsSorted(table.sortingCards);
        bool faceUp = (seat == 0 && host.ShowsOwnCards) || host.ShowsAllCards;
        foreach (var card in pile.cards.ToList())
        {
            card.SetNewRotation(faceUp ? 0 : 180, 0);
            if (seat == 0) hand.InsertCard(card, keepSorted);
            else hand.AddCard(card);
        }
    }

    /// <summary>Moves a seat's card onto the discard pile, face up.</summary>
    protected void MoveToPile(int seat, int index)
    {
        var hand = playerHands[seat];
        var card = hand.cards[index];
        hand.RemoveCards([index]);
        card.SetNewRotation(0, 0);
        playerHands[TableModel.DiscardPile].AddCard(card);
        ClearLastCardFromDiscardPile();
    }

    public void NewCard(int in_col, int in_num, int in_deckId, int in_playerId, bool in_onCardDeckClick) =>
        table.NewCard(in_col, in_num, in_deckId, in_playerId, in_onCardDeckClick);

    /// <summary>Sums the points of the cards left in a seat's hand and keeps the sum per seat.</summary>
    public int CalculatePaidCards(int in_playerId)
    {
        if (in_playerId < 0 || in_playerId >= paidCards.Length)
            throw new ArgumentOutOfRangeException(nameof(in_playerId), in_playerId, "Paid cards are kept for seats 0 to 3.");
        int sum = 0;
        foreach (var card in playerHands[in_playerId].cards) sum += CardScore(card);
        paidCards[in_playerId] = sum;
        return sum;
    }

    protected static string Text(string key) => LocalizationService.sGetTextByKey(key);
}
