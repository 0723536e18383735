using System.Collections;

namespace Varnoce;

/// <summary>The Qatari rules of the online table.</summary>
public class GameMngr_Qatari : MultiPlayer.GameMngr
{
    public override RuleVariant Variant => RuleVariant.Qatari;

    /// <summary>The round ends when the draw pile is empty and no pot is left to refill it.</summary>
    public override bool _isRoundFinishedByMinDeckCards => cardDeck.Count == 0 && playerHands[Game.Pots].cards.Count == 0;

    public override List<CardInfo> _newDeck => CardRules.NewDeck(Variant);

    public override int GetCardScore(ref Card in_card) => CardRules.GetCardScore(Variant, in_card.color, in_card.number);

    public override int GetCardScore(ref CardInfo in_card) => CardRules.GetCardScore(Variant, in_card.color, in_card.number);

    public override string[] GetScoreTextsKeys() => CardRules.GetScoreTextsKeys(Variant);

    public override bool IsSameCard(ref CardInfo in_card_a, ref CardInfo in_card_b) =>
        CardRules.IsSameCard(Variant, in_card_a.color, in_card_a.number, in_card_a.deckId, in_card_b.color, in_card_b.number, in_card_b.deckId);

    public override bool IsSameCard(ref CardInfo in_card_a, ref Card in_card_b) =>
        CardRules.IsSameCard(Variant, in_card_a.color, in_card_a.number, in_card_a.deckId, in_card_b.color, in_card_b.number, in_card_b.deckId);

    /// <summary>A side that enters the round with 1000 points or more must open with 75.</summary>
    public override void OnNewGame()
    {
        for (int s = 0; s < 2; s++) runSides[s]._RoundStartedWith1K = runSides[s].lastRoundScore >= 1000;
    }

    public override void OnWhichPlayerTurnChanged() { }

    public override void ShowTopDeckCardOnPlayer10() => ShowTopDeckCard();

    /// <summary>The other pack's twin of the card taken alone from the discard pile.</summary>
    public bool IsCloneOfLastCardFromDiscardPile(Card in_card) =>
        in_card.number == _lastCardFromDiscardPile.number && in_card.color == _lastCardFromDiscardPile.color && in_card.deckId != _lastCardFromDiscardPile.deckId;

    /// <summary>Reading it books the round: it is read once, at the round's end.</summary>
    public override int[][] OnGameScores => ScoreRound();

    public override List<int> GetRoundScoreFromGameData(Dictionary<string, string> in_GameData) => ScoreFromGameData(in_GameData);

    // Operations of the table's later subsystems.
    public override IEnumerator giveNewSetOfCardsIfEmptyHand(int in_plaId, bool in_fromSender, bool in_wasLastCardOnGarbage, bool in_forceGiveCards) => throw RulesPending.NotBuilt(nameof(GameMngr_Qatari), nameof(giveNewSetOfCardsIfEmptyHand));
    public override void givePlayerCard(ref int in_playerId, ref bool in_onCardDeckClick, ref bool in_fromSender) => throw RulesPending.NotBuilt(nameof(GameMngr_Qatari), nameof(givePlayerCard));
    public override int newRun(ref bool in_leftSide, ref List<int> in_cards, ref int in_playerId, ref bool in_withRemove, ref bool in_fromSender) => throw RulesPending.NotBuilt(nameof(GameMngr_Qatari), nameof(newRun));
    public override void StartAI() => throw RulesPending.NotBuilt(nameof(GameMngr_Qatari), nameof(StartAI));
    public override void StopAI() => throw RulesPending.NotBuilt(nameof(GameMngr_Qatari), nameof(StopAI));
    public override bool OnGarbage(ref int in_playerId, bool in_fromSender) => throw RulesPending.NotBuilt(nameof(GameMngr_Qatari), nameof(OnGarbage));
    public override bool CheckIfWillTakePotIfEmptyHanded(ref int in_playerId) => throw RulesPending.NotBuilt(nameof(GameMngr_Qatari), nameof(CheckIfWillTakePotIfEmptyHanded));
    public override bool CheckIfGameWillEndIfEmptyHanded(ref int in_playerId) => throw RulesPending.NotBuilt(nameof(GameMngr_Qatari), nameof(CheckIfGameWillEndIfEmptyHanded));
}
