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
    protected override void AfterDraw(int container)
    {
        if (gameStarts || cardDeck.Count > 0 || playerHands[Game.Pots].cards.Count == 0) return;
        playerHands[Game.DrawPileHolder].DeleteCards();
        table.GiveNewSetOfCards(Game.DrawPileHolder);
    }

    protected override void EndCall() => playerHands[Game.DiscardPile].forceSend = false;

    protected override bool RefuseDiscard(int seat, int index)
    {
        var t = table;
        var hand = playerHands[seat];
        bool lastCard = hand.cards.Count == 1;
        int potCards = playerHands[Game.Pots].cards.Count;
        var side = runSides[seat % 2];
        // A side cannot take the second pot by discarding its last card.
        if (lastCard && side.potTaken && !runSides[1 - seat % 2].potTaken && potCards > 0)
        {
            if (seat == 0) t.Events.PopUp("txtCantTakeSecondPot");
            return true;
        }
        if (base.RefuseDiscard(seat, index)) return true;
        if (seat == 0 && Host.ReturnRunsShown)
        {
            t.Events.PopUp("txtYouCanNotEndYourTurnUnlessYouHave75PointsOrHigher");
            return true;
        }
        if (lastCard && !IsDirect && side.pointsSum.buracos == 0)
        {
            if (whichPlayerTurn == 0 && !isNPCInTurn) t.Events.PopUp("popupGcantendroundunlessburaco");
            return true;
        }
        // Under Direct a hand is emptied only by laying all its cards.
        if (IsDirect && lastCard)
        {
            if (seat == 0) t.Events.RulePopUp(potCards > 0 ? "txtCannotTakePotWithoutPlacingAll" : "txtCannotFinishGameWithoutPlacingAll");
            return true;
        }
        return false;
    }

    protected override void AfterDiscard(int seat)
    {
        if (seat == 0) Host.ShowReturnRuns(false);
    }

    protected override bool RefuseTakeByOption(int seat)
    {
        if (!IsMakart || playerHands[seat].cards.Count != 1 || playerHands[Game.DiscardPile].cards.Count != 1) return false;
        if (seat == 0) table.Events.PopUp("txtCannotTakeSingleCardWithSingleHand");
        return true;
    }

    protected override bool RefuseTakeOfOneCard(int seat)
    {
        var pile = playerHands[Game.DiscardPile].cards;
        var hand = playerHands[seat];
        if (pile.Count != 1 || hand.cards.Count != 1) return false;
        bool allowed = PileTakeRule.IsTakeAllowed(runSides[seat % 2], runSides[1 - seat % 2], pile[0], hand.cards[0],
            playerHands[Game.Pots].cards.Count, IsDirect, IsMakart, list => hand.CheckIfRun(ref list).Count > 0);
        if (allowed) return false;
        if (seat == 0) table.Events.RulePopUp("popupGQatariRuleCanNotTake1CardInTheDiscardPile");
        return true;
    }

    private readonly ComputerPlayer<Card> _computer = new ComputerPlayer_Qatari<Card>();
    protected override ComputerPlayer<Card> Computer => _computer;
}
