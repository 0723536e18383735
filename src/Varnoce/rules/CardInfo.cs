namespace Varnoce;

/// <summary>
/// One card as a value: suit colour (0 spades, 1 diamonds, 2 clubs, 3 hearts, 4 joker), number
/// (0 is the 2, 1 to 11 the 3 to the king, 12 the ace; a joker has 0) and which pack it comes from
/// (0 or 1; jokers 0 to 3). A cleared card holds -1 in all three fields and stands for no card.
/// </summary>
/// <remarks>
/// <see cref="Equals(CardInfo)"/> is the active variant's sameness, not the value's identity;
/// lists and dictionaries keep comparing all three fields because the struct does not implement
/// <see cref="IEquatable{T}"/>.
/// </remarks>
public struct CardInfo : ICardValue
{
    public int color;
    public int number;
    public int deckId;

    public CardInfo(int color, int number, int deckId)
    {
        this.color = color;
        this.number = number;
        this.deckId = deckId;
    }

    int ICardValue.color => color;
    int ICardValue.number => number;
    int ICardValue.deckId => deckId;

    public readonly bool _IsJoker => CardPredicates.IsJoker(color);
    public readonly bool _Is2 => CardPredicates.Is2(color, number);
    public readonly bool _IsWild => CardPredicates.IsWild(color, number);
    public readonly bool _IsNotWild => CardPredicates.IsNotWild(color, number);
    public readonly bool _IsAce => CardPredicates.IsAce(color, number);

    public void Clear()
    {
        color = -1;
        number = -1;
        deckId = -1;
    }

    /// <summary>The physical card: all three numbers equal.</summary>
    public readonly bool Equals_WDeckId(CardInfo other) => color == other.color && number == other.number && deckId == other.deckId;

    public readonly bool Equals_WDeckId(Card other) => color == other.color && number == other.number && deckId == other.deckId;

    public readonly bool Equals_WDeckId(Card_SP other) => color == other.color && number == other.number && deckId == other.deckId;

    /// <summary>Sameness under the rules of the table in play.</summary>
    public readonly bool Equals(CardInfo other)
    {
        var a = this;
        return GameplayManager._IsIn_Single ? Game_SP.IsSameCard(a, other) : Game.IsSameCard(ref a, ref other);
    }

    public readonly bool Equals(Card_SP other) => Game_SP.IsSameCard(this, other);

    public readonly bool Equals(Card other)
    {
        var a = this;
        return Game.IsSameCard(ref a, ref other);
    }

    public override readonly string ToString() => $"{color};{number};{deckId}";
}
