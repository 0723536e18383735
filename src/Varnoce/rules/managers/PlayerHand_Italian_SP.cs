using System.Collections;

namespace Varnoce;

/// <summary>The Italian rules of one offline container: the meld check, the discard rule, the card weights and the discard choice.</summary>
public class PlayerHand_Italian_SP : SinglePlayer.PlayerHandMngr
{
    public override RuleVariant Variant => RuleVariant.Italian;

    public override List<int> CheckIfRun(ref List<Card_SP> in_cardList) => RunMeldCheck(in_cardList, Variant);

    public override bool IsLastCardFromGarbage(ref int in_whichCard, bool showError, bool in_debug) => DiscardRule(in_whichCard, showError);

    public override List<int> GetCardsWeights(List<Card_SP> cardsToWeight, List<Card_SP> sourceCards, bool withRunsCheck, bool selfCheck) =>
        Weights(cardsToWeight, sourceCards, withRunsCheck, selfCheck);

    public override void SelectWorstCard() => ChooseDiscard(neededBonus: 4);

    // Operations of the table's later subsystems.
    public override IEnumerator StartAI() => throw RulesPending.NotBuilt(nameof(PlayerHand_Italian_SP), nameof(StartAI));
    public override void StopAI() => throw RulesPending.NotBuilt(nameof(PlayerHand_Italian_SP), nameof(StopAI));
}
