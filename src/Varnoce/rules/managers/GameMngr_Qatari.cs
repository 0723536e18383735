using System.Collections;

namespace Varnoce;

/// <summary>The Qatari rules of the online table.</summary>
public partial class GameMngr_Qatari : MultiPlayer.GameMngr
{
    public override VariantRules Rules => VariantRules.Qatari;

    /// <summary>The round ends when the draw pile is empty and no pot is left to refill it.</summary>
    public override bool _isRoundFinishedByMinDeckCards => cardDeck.Count == 0 && playerHands[Game.Pots].cards.Count == 0;

    /// <summary>A side that enters the round with 1000 points or more must open with 75.</summary>
    protected override void NewRound()
    {
        for (int s = 0; s < 2; s++) runSides[s]._RoundStartedWith1K = runSides[s].lastRoundScore >= RoundScoring.OpeningThreshold;
    }

    /// <summary>The draw that empties the pile turns the next pot into the draw pile.</summary>
    protected override void AfterDraw(int container) => QatariRefillAfterDraw();

    protected override void EndCall() => playerHands[Game.DiscardPile].forceSend = false;

    protected override bool RefuseDiscard(int seat, int index) => QatariRefusesDiscard(seat, index, forced: false);

    /// <summary>Online a side without a buraco cannot discard its last card either (outside Direct, which refuses any last discard).</summary>
    protected override bool RefusesLastCardWithoutBuraco(int seat, bool lastCard)
    {
        if (!lastCard || IsDirect || runSides[seat % 2].pointsSum.buracos != 0) return false;
        if (whichPlayerTurn == 0 && !isNPCInTurn) table.Events.PopUp("popupGcantendroundunlessburaco");
        return true;
    }

    protected override void AfterDiscard(int seat)
    {
        if (seat == 0) Host.ShowReturnRuns(false);
    }

    protected override bool RefuseTakeByOption(int seat) => MakartRefusesTake(seat);

    protected override bool RefuseTakeOfOneCard(int seat) => QatariRefusesTakeOfOneCard(seat);

    private readonly ComputerPlayer<Card> _computer = new ComputerPlayer_Qatari<Card>();
    protected override ComputerPlayer<Card> Computer => _computer;
}
