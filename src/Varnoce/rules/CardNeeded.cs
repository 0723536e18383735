namespace Varnoce;

/// <summary>A card that would extend a meld: suit (-1 any suit), number and the meld's index on its side.</summary>
public readonly struct CardNeeded : ICardValue
{
    private readonly int _color;
    private readonly int _number;
    private readonly int _id;

    public CardNeeded(int color, int number, int id)
    {
        _color = color;
        _number = number;
        _id = id;
    }

    public int color => _color;
    public int number => _number;
    public int id => _id;

    public bool _IsJoker => CardPredicates.IsJoker(_color);
    public bool _Is2 => CardPredicates.Is2(_color, _number);
    public bool _IsWild => CardPredicates.IsWild(_color, _number);
    public bool _IsNotWild => CardPredicates.IsNotWild(_color, _number);
    public bool _IsAce => CardPredicates.IsAce(_color, _number);

    public override string ToString() => $"{_color};{_number};{_id}";
}
