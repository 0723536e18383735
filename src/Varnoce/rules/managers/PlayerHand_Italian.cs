using System.Collections;

namespace Varnoce;

/// <summary>The Italian rules of one online container: its discard choice (the meld check, discard rule and card weights follow the variant in the base).</summary>
public class PlayerHand_Italian : MultiPlayer.PlayerHandMngr
{
    public override VariantRules Rules => VariantRules.Italian;

    public override void SelectWorstCard() => ChooseDiscard(neededBonus: 2);

    // Operations of the table's later subsystems.
    public override void StartAI() => throw RulesPending.NotBuilt(nameof(PlayerHand_Italian), nameof(StartAI));
    public override void StopAI() => throw RulesPending.NotBuilt(nameof(PlayerHand_Italian), nameof(StopAI));
}
