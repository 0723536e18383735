using System.Collections;

namespace Varnoce;

/// <summary>The Italian rules of one online container: the meld check, the discard rule, the card weights and the discard choice.</summary>
public class PlayerHand_Italian : MultiPlayer.PlayerHandMngr
{
    public override RuleVariant Variant => RuleVariant.Italian;

    public override List<int> CheckIfRun(ref List<Card> in_cardList) => RunMeldCheck(in_cardList, Variant);

    public override bool IsLastCardFromGarbage(ref int in_whichCard, bool showError, bool in_debug) => DiscardRule(in_whichCard, showError);

    public override List<int> GetCardsWeights(List<Card> cardsToWeight, List<Card> sourceCards, bool withRunsCheck, bool selfCheck) =>
        Weights(cardsToWeight, sourceCards, withRunsCheck, selfCheck);

    public override void SelectWorstCard() => ChooseDiscard(neededBonus: 2);

    // Operations of the table's later subsystems.
    public override void StartAI() => throw RulesPending.NotBuilt(nameof(PlayerHand_Italian), nameof(StartAI));
    public override void StopAI() => throw RulesPending.NotBuilt(nameof(PlayerHand_Italian), nameof(StopAI));
}
