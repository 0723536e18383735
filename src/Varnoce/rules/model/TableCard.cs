namespace Varnoce;

/// <summary>
/// A card lying on a table, as data: its three numbers and the container that holds it
/// (0 to 10, or -1 and -2 for the meld sides). Both tables' card objects build on it; their
/// views follow it.
/// </summary>
public abstract partial class TableCard : ICardValue
{
    public int color;
    public int number;
    public int deckId;
    /// <summary>The card's index in its container, or its meld's index on a meld side.</summary>
    public int id;
    private int _playerId;

    protected TableCard(int color, int number, int deckId, int playerId = -1)
    {
        this.color = color;
        this.number = number;
        this.deckId = deckId;
        _playerId = playerId;
    }

    int ICardValue.color => color;
    int ICardValue.number => number;
    int ICardValue.deckId => deckId;

    public virtual int playerId
    {
        get => _playerId;
        set => _playerId = value;
    }

    public bool _IsJoker => CardPredicates.IsJoker(color);
    public bool _Is2 => CardPredicates.Is2(color, number);
    public bool _IsWild => CardPredicates.IsWild(color, number);
    public bool _IsNotWild => CardPredicates.IsNotWild(color, number);
    public bool _IsAce => CardPredicates.IsAce(color, number);

    public CardInfo ToCardInfo() => new(color, number, deckId);

    public override string ToString() => $"{color};{number};{deckId}";
}
