namespace Varnoce;

/// <summary>
/// The two numbers of a card that the rules look at: <see cref="CardInfo"/> and the tables'
/// card objects all offer them, so one meld check and one card value serve every card kind.
/// </summary>
public interface ICardValue
{
    int color { get; }
    int number { get; }
}
