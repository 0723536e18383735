using System.Collections;

namespace Varnoce;

/// <summary>The Qatari rules of the offline table.</summary>
public partial class GameMngr_Qatari_SP : SinglePlayer.GameMngr
{
    public override VariantRules Rules => VariantRules.Qatari;

    /// <summary>Offline the draw pile is refilled from the next pot as soon as it runs empty, so only an empty pile ends the round.</summary>
    public override bool _isRoundFinishedByMinDeckCards => cardDeck.Count == 0;

    /// <summary>A side that enters the round with 1000 points or more must open with 75.</summary>
    protected override void NewRound()
    {
        foreach (var side in runSides)
            if (side._RSManager is { } rules) rules.Locked = side.lastRoundScore >= RoundScoring.OpeningThreshold;
    }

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

    /// <summary>The draw that empties the pile turns the next pot into the draw pile.</summary>
    protected override void AfterDraw(int container)
    {
        if (gameStarts || cardDeck.Count > 0 || playerHands[Game_SP.Pots].cards.Count == 0) return;
        playerHands[Game_SP.DrawPileHolder].DeleteCards();
        table.GiveNewSetOfCards(Game_SP.DrawPileHolder);
    }

    protected override bool RefuseDiscard(int seat, int index, bool fromSender)
    {
        var t = table;
        var hand = playerHands[seat];
        bool lastCard = hand.cards.Count == 1;
        int potCards = playerHands[Game_SP.Pots].cards.Count;
        // A side cannot take the second pot by discarding its last card.
        if (!fromSender && lastCard && runSides[seat % 2].potTaken && !runSides[1 - seat % 2].potTaken && potCards > 0)
        {
            if (seat == 0) t.Events.PopUp("txtCantTakeSecondPot");
            return true;
        }
        if (base.RefuseDiscard(seat, index, fromSender)) return true;
        if (seat == 0 && Host.ReturnRunsShown)
        {
            t.Events.PopUp("txtYouCanNotEndYourTurnUnlessYouHave75PointsOrHigher");
            return true;
        }
        // Under Direct a hand is emptied only by laying all its cards.
        if (!fromSender && IsDirect && lastCard)
        {
            if (seat == 0) t.Events.RulePopUp(potCards > 0 ? "txtCannotTakePotWithoutPlacingAll" : "txtCannotFinishGameWithoutPlacingAll");
            return true;
        }
        return false;
    }

    protected override void ShowTopCardAtDiscard(int seat) => ShowTopDeckCardOnPlayer10(ref seat);

    protected override void AfterDiscard(int seat)
    {
        if (seat == 0) Host.ShowReturnRuns(false);
    }

    protected override bool RefuseTakeByOption(int seat)
    {
        if (!IsMakart || playerHands[seat].cards.Count != 1 || playerHands[Game_SP.DiscardPile].cards.Count != 1) return false;
        if (seat == 0) table.Events.PopUp("txtCannotTakeSingleCardWithSingleHand");
        return true;
    }

    protected override bool RefuseTakeOfOneCard(int seat)
    {
        var pile = playerHands[Game_SP.DiscardPile].cards;
        var hand = playerHands[seat];
        if (pile.Count != 1 || hand.cards.Count != 1) return false;
        var side = runSides[seat % 2];
        int potCards = playerHands[Game_SP.Pots].cards.Count;
        bool allowed = PileTakeRule.IsTakeAllowed(side, runSides[1 - seat % 2], pile[0], hand.cards[0], potCards, IsDirect, IsMakart,
            list => hand.CheckIfRun(ref list).Count > 0);
        if (allowed) return false;
        if (seat == 0)
            table.Events.RulePopUp(side.potTaken && potCards > 0 ? "txtTookFirstPotError" : "popupGQatariRuleCanNotTake1CardInTheDiscardPile");
        return true;
    }
}
