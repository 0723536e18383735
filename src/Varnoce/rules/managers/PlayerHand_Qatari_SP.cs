using System.Collections;

namespace Varnoce;

/// <summary>The Qatari rules of one offline container: its discard choice (the meld check, discard rule and card weights follow the variant in the base).</summary>
public partial class PlayerHand_Qatari_SP : SinglePlayer.PlayerHandMngr
{
    public override VariantRules Rules => VariantRules.Qatari;

    public override void SelectWorstCard() => ChooseDiscard(neededBonus: 2);
}
