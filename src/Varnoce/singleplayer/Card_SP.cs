namespace Varnoce;

/// <summary>A card of the offline table.</summary>
public partial class Card_SP : TableCard
{
    public Card_SP(int color, int number, int deckId, int playerId = -1) : base(color, number, deckId, playerId) { }

    /// <summary>The card is, by the variant's sameness, the one taken alone from the discard pile.</summary>
    public bool isOneCardFromDiscarded => Game_SP._LastCardFromDiscardPile.Equals(this);
}
