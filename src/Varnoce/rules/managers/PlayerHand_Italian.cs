using System.Collections;

namespace Varnoce;

/// <summary>The Italian rules of one online container: its discard choice (the meld check, discard rule and card weights follow the variant in the base).</summary>
public class PlayerHand_Italian : MultiPlayer.PlayerHandMngr
{
    public override VariantRules Rules => VariantRules.Italian;

    public override void SelectWorstCard() => ChooseDiscard(neededBonus: 2);

    public override IEnumerator CO_AutoTurn() => MeldPhaseRoutines.OnlineItalian(Table, _PHand.playerId, this, this);
}
