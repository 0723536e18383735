using System.Collections;

namespace Varnoce;

/// <summary>The Qatari rules of the online table.</summary>
public partial class GameMngr_Qatari : MultiPlayer.GameMngr
{
    public override VariantRules Rules => VariantRules.Qatari;

    /// <summary>The round ends when the draw pile is empty and no pot is left to refill it.</summary>
    public override bool _isRoundFinishedByMinDeckCards => cardDeck.Count == 0 && playerHands[Game.Pots].cards.Count == 0;

    protected override void EndCall() => playerHands[Game.DiscardPile].forceSend = false;

    protected override bool RefuseDiscard(int seat, int index, bool forced) => QatariRefusesDiscard(seat, index, forced);

    /// <summary>Online a side without a buraco cannot discard its last card either (outside Direct, which refuses any last discard).</summary>
    protected override bool RefusesLastCardWithoutBuraco(int seat, bool lastCard)
    {
        if (!lastCard || IsDirect || runSides[seat % 2].pointsSum.buracos != 0) return false;
        if (whichPlayerTurn == 0 && !isNPCInTurn) table.Events.PopUp("popupGcantendroundunlessburaco");
        return true;
    }

    private readonly ComputerPlayer<Card> _computer = new ComputerPlayer_Qatari<Card>();
    protected override ComputerPlayer<Card> Computer => _computer;
}
