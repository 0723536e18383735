using System.Collections;

namespace Varnoce;

/// <summary>The Qatari rules of one online container: its discard choice (the meld check, discard rule and card weights follow the variant in the base).</summary>
public class PlayerHand_Qatari : MultiPlayer.PlayerHandMngr
{
    public override VariantRules Rules => VariantRules.Qatari;

    public override void SelectWorstCard() => ChooseDiscard(neededBonus: 2);

    // Operations of the table's later subsystems.
    public override void StartAI() => throw RulesPending.NotBuilt(nameof(PlayerHand_Qatari), nameof(StartAI));
    public override void StopAI() => throw RulesPending.NotBuilt(nameof(PlayerHand_Qatari), nameof(StopAI));
}
