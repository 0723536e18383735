namespace Varnoce;

/// <summary>A card of the online table.</summary>
public partial class Card : TableCard
{
    /// <summary>The card's position index in the hand.</summary>
    public int constantIndex;
    public bool _forceHide;

    public Card(int color, int number, int deckId, int playerId = -1) : base(color, number, deckId, playerId) { }

    public bool forceHide => _forceHide;

    /// <summary>The card is, by the variant's sameness, the one taken alone from the discard pile.</summary>
    public bool isOneCardFromDiscarded => Game._LastCardFromDiscardPile.Equals(this);
}
