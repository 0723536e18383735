using System.Collections;

namespace Varnoce;

/// <summary>The Italian rules of the offline table.</summary>
public partial class GameMngr_Italian_SP : SinglePlayer.GameMngr
{
    public override VariantRules Rules => VariantRules.Italian;

    /// <summary>The largest draw-pile size at which an Italian round is over.</summary>
    public const int minCardsToFinishDeck = ItalianRules.MinCardsToFinishDeck;

    public override bool _isRoundFinishedByMinDeckCards => cardDeck.Count <= minCardsToFinishDeck;

    /// <summary>The draw pile's top card shows once the round is over by the pile, or the hand is out after its side's pot.</summary>
    protected override void ShowTopCardAtDiscard(int seat)
    {
        if (cardDeck.Count == 0) return;
        if (!_isRoundFinishedByMinDeckCards && !(playerHands[seat].cards.Count == 0 && runSides[seat % 2].potTaken)) return;
        var top = cardDeck[0];
        NewCard(top.color, top.number, top.deckId, Game_SP.DrawPileHolder, false);
    }
}
