namespace Varnoce;

/// <summary>A card of the offline table.</summary>
public partial class Card_SP : TableCard
{
    /// <summary>The card stays face down, as a pot taken by discarding does until the partner's turn.</summary>
    public bool _forceHide;

    public Card_SP(int color, int number, int deckId, int playerId = -1) : base(color, number, deckId, playerId) { }

    /// <summary>The card is, by the variant's sameness, the one taken alone from the discard pile.</summary>
    public bool isOneCardFromDiscarded => Game_SP._LastCardFromDiscardPile.Equals(this);
}
