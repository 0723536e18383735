using System.Collections;

namespace Varnoce;

/// <summary>The Italian rules of one offline container: its discard choice (the meld check, discard rule and card weights follow the variant in the base).</summary>
public class PlayerHand_Italian_SP : SinglePlayer.PlayerHandMngr
{
    public override VariantRules Rules => VariantRules.Italian;

    public override void SelectWorstCard() => ChooseDiscard(neededBonus: 4);

    // Operations of the table's later subsystems.
    public override IEnumerator StartAI() => throw RulesPending.NotBuilt(nameof(PlayerHand_Italian_SP), nameof(StartAI));
    public override void StopAI() => throw RulesPending.NotBuilt(nameof(PlayerHand_Italian_SP), nameof(StopAI));
}
