namespace Varnoce;

/// <summary>
/// The numbers of a card that the rules look at: <see cref="CardInfo"/> and the tables'
/// card objects all offer them, so one meld check and one card value serve every card kind.
/// </summary>
public interface ICardValue
{
    int color { get; }
    int number { get; }

    /// <summary>The pack the card comes from: it only tells two equal cards apart (0 for a value without one).</summary>
    int deckId => 0;
}
