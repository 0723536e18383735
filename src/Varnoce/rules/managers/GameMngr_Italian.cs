using System.Collections;

namespace Varnoce;

/// <summary>The Italian rules of the online table.</summary>
public partial class GameMngr_Italian : MultiPlayer.GameMngr
{
    public override VariantRules Rules => VariantRules.Italian;

    /// <summary>The largest draw-pile size at which an Italian round is over.</summary>
    public const int minCardsToFinishDeck = ItalianRules.MinCardsToFinishDeck;

    public override bool _isRoundFinishedByMinDeckCards => cardDeck.Count <= minCardsToFinishDeck;

    public override void OnNewGame() { }

    public override void OnWhichPlayerTurnChanged() { }

    public override void ShowTopDeckCardOnPlayer10() => ShowTopDeckCard();

    /// <summary>Reading it books the round: it is read once, at the round's end.</summary>
    public override int[][] OnGameScores => ScoreRound();

    public override List<int> GetRoundScoreFromGameData(Dictionary<string, string> in_GameData) => ScoreFromGameData(in_GameData);

    public override void givePlayerCard(ref int in_playerId, ref bool in_onCardDeckClick, ref bool in_fromSender) =>
        DrawCard(in_playerId, in_onCardDeckClick, in_fromSender);

    public override bool OnGarbage(ref int in_playerId, bool in_fromSender) => Garbage(in_playerId, in_fromSender);

    // Operations of the table's later subsystems.
    public override void StartAI() => throw RulesPending.NotBuilt(nameof(GameMngr_Italian), nameof(StartAI));
    public override void StopAI() => throw RulesPending.NotBuilt(nameof(GameMngr_Italian), nameof(StopAI));
}
