using System.Collections;

namespace Varnoce;

/// <summary>The Qatari rules of one online container: its discard choice (the meld check, discard rule and card weights follow the variant in the base).</summary>
public class PlayerHand_Qatari : MultiPlayer.PlayerHandMngr
{
    public override VariantRules Rules => VariantRules.Qatari;

    public override void SelectWorstCard() => ChooseDiscard(neededBonus: 2);

    public override IEnumerator CO_AutoTurn()
    {
        var table = Table;
        int seat = _PHand.playerId;
        bool leftSide = seat % 2 == 0;
        return MeldPhaseRoutines.OnlineQatari(table, seat, this, this,
            (runs, values, smallest) => AI_IsLessThan75Points(ref leftSide, ref runs, ref values, ref smallest));
    }

    /// <summary>
    /// True when this seat's side must still open with 75 points and the melds the hand allows stay
    /// below them; the trial takes its wilds out of the pass's wild list.
    /// </summary>
    public bool AI_IsLessThan75Points(ref bool leftSide, ref List<MeldCandidate> possibleRuns, ref MeldPhaseValues values, ref int minCardsNRun)
    {
        var table = Table;
        int side = leftSide ? 0 : 1;
        int seat = _PHand.playerId;
        return MeldPhase.AI_IsLessThan75Points(leftSide, possibleRuns, values, minCardsNRun, table.Side(side), table.OpeningObligation(side),
            _PHand.cards, list => table.CheckIfRun(seat, list).Count > 0, table.CardScore);
    }
}
