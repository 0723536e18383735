using System.Collections;

namespace Varnoce;

/// <summary>The Qatari rules of the offline table.</summary>
public class GameMngr_Qatari_SP : SinglePlayer.GameMngr
{
    public override RuleVariant Variant => RuleVariant.Qatari;

    /// <summary>Offline the draw pile is refilled from the next pot as soon as it runs empty, so only an empty pile ends the round.</summary>
    public override bool _isRoundFinishedByMinDeckCards => cardDeck.Count == 0;

    public override List<CardInfo> _newDeck => CardRules.NewDeck(Variant);

    public override int GetCardScore(ref Card_SP in_card) => CardRules.GetCardScore(Variant, in_card.color, in_card.number);

    public override string[] GetScoreTextsKeys() => CardRules.GetScoreTextsKeys(Variant);

    public override bool IsSameCard(ref CardInfo in_card_a, ref CardInfo in_card_b) =>
        CardRules.IsSameCard(Variant, in_card_a.color, in_card_a.number, in_card_a.deckId, in_card_b.color, in_card_b.number, in_card_b.deckId);

    public override bool IsSameCard(ref CardInfo in_card_a, ref Card_SP in_card_b) =>
        CardRules.IsSameCard(Variant, in_card_a.color, in_card_a.number, in_card_a.deckId, in_card_b.color, in_card_b.number, in_card_b.deckId);

    /// <summary>A side that enters the round with 1000 points or more must open with 75.</summary>
    public override void OnNewGame()
    {
        foreach (var side in runSides)
        {
            var rules = side.GetComponent<RunSide_Qatari_SP>();
            if (rules is not null) rules._roundStartedWith1K = side.lastRoundScore >= 1000;
        }
    }

    public override void OnWhichPlayerTurnChanged() { }

    /// <summary>The other pack's twin of the card taken alone from the discard pile.</summary>
    public bool IsCloneOfLastCardFromDiscardPile(Card_SP in_card) =>
        in_card.number == _lastCardFromDiscardPile.number && in_card.color == _lastCardFromDiscardPile.color && in_card.deckId != _lastCardFromDiscardPile.deckId;

    /// <summary>
    /// Shows the draw pile's top card in its holder once the seat has emptied its hand with no pot
    /// left and none on its way.
    /// </summary>
    public void ShowTopDeckCardOnPlayer10(ref int in_playerId)
    {
        if (playerHands[Game_SP.DrawPileHolder].cards.Count > 0) return;
        if (playerHands[in_playerId].cards.Count > 0) return;
        if (cardDeck.Count == 0 || playerHands[Game_SP.Pots].cards.Count > 0 || addingCards) return;
        var top = cardDeck[0];
        NewCard(top.color, top.number, top.deckId, Game_SP.DrawPileHolder, false);
    }

    /// <summary>Reading it books the round: it is read once, at the round's end.</summary>
    public override int[][] OnGameScores => ScoreRound();

    protected override bool IsOutrightWinner(RunSide_SP side) => side.GetComponent<RunSide_Qatari_SP>()?._instantWin ?? false;

    // Operations of the table's later subsystems.
    public override IEnumerator giveNewSetOfCardsIfEmptyHand(int in_plaId, bool in_fromSender, bool in_wasLastCardOnGarbage, bool in_forceGiveCards) => throw RulesPending.NotBuilt(nameof(GameMngr_Qatari_SP), nameof(giveNewSetOfCardsIfEmptyHand));
    public override void givePlayerCard(ref int in_playerId, ref bool in_onCardDeckClick) => throw RulesPending.NotBuilt(nameof(GameMngr_Qatari_SP), nameof(givePlayerCard));
    public override int newRun(ref bool in_leftSide, ref List<int> in_cards, ref int in_playerId, ref bool in_withRemove, ref bool in_fromSender) => throw RulesPending.NotBuilt(nameof(GameMngr_Qatari_SP), nameof(newRun));
    public override void StartAI() => throw RulesPending.NotBuilt(nameof(GameMngr_Qatari_SP), nameof(StartAI));
    public override void StopAI() => throw RulesPending.NotBuilt(nameof(GameMngr_Qatari_SP), nameof(StopAI));
    public override void OnGarbage(ref int in_plaId, bool in_fromSender) => throw RulesPending.NotBuilt(nameof(GameMngr_Qatari_SP), nameof(OnGarbage));
}
