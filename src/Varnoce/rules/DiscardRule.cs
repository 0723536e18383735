namespace Varnoce;

/// <summary>
/// A card taken as a one-card discard pile may not be discarded again in the same turn. Under
/// the Qatari sameness its twin of the other pack is held back as well, while the taken card
/// itself is still in the hand.
/// </summary>
public static class DiscardRule
{
    public const string SingleCardKey = "popupGcantdiscardsinglecard";
    public const string CloneKey = "popupGCantDiscardCloneSingleCard";

    /// <summary>True when the card at <paramref name="index"/> may not be discarded now.</summary>
    public static bool IsLastCardFromGarbage<TCard>(VariantRules rules, CardContainer<TCard> hand, int index, bool showError,
        CardInfo lastTaken, Action<string> showPopUp) where TCard : TableCard
    {
        if (index < 0 || index >= hand.cards.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Container {hand.playerId} holds {hand.cards.Count} cards.");
        var card = hand.cards[index];
        bool same = rules.IsSameCard(lastTaken.color, lastTaken.number, lastTaken.deckId, card.color, card.number, card.deckId);
        if (!same) return false;

        bool clone = card.deckId != lastTaken.deckId;
        if (clone)
        {
            bool takenStillHeld = hand.cards.Exists(c => lastTaken.Equals_WDeckId(c.ToCardInfo()));
            if (!takenStillHeld) return false;
        }
        if (showError && hand.playerId == 0)
            showPopUp(clone ? CloneKey : SingleCardKey);
        return true;
    }
}
