using System.Collections;

namespace Varnoce;

/// <summary>The Qatari rules of the offline table.</summary>
public partial class GameMngr_Qatari_SP : SinglePlayer.GameMngr
{
    public override VariantRules Rules => VariantRules.Qatari;

    /// <summary>Offline the draw pile is refilled from the next pot as soon as it runs empty, so only an empty pile ends the round.</summary>
    public override bool _isRoundFinishedByMinDeckCards => cardDeck.Count == 0;

    /// <summary>
    /// Shows the draw pile's top card in its holder once the seat has emptied its hand with no pot
    /// left and none on its way.
    /// </summary>
    public override void ShowTopDeckCardOnPlayer10(ref int in_playerId)
    {
        if (playerHands[Game_SP.DrawPileHolder].cards.Count > 0) return;
        if (playerHands[in_playerId].cards.Count > 0) return;
        if (cardDeck.Count == 0 || playerHands[Game_SP.Pots].cards.Count > 0 || addingCards) return;
        var top = cardDeck[0];
        NewCard(top.color, top.number, top.deckId, Game_SP.DrawPileHolder, false);
    }

    protected override bool IsOutrightWinner(RunSide_SP side) => side._RSManager?.WonOutright ?? false;

    protected override bool RefuseDiscard(int seat, int index, bool forced) => QatariRefusesDiscard(seat, index, forced);

    protected override void ShowTopCardAtDiscard(int seat) => ShowTopDeckCardOnPlayer10(ref seat);

    /// <summary>Offline a side that holds its pot is told the rule of the first pot.</summary>
    protected override string OneCardTakeRefusalKey(bool ownPotTaken) =>
        ownPotTaken ? "txtTookFirstPotError" : base.OneCardTakeRefusalKey(ownPotTaken);
}
