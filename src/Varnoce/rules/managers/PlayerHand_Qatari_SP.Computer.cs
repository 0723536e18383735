using System.Collections;

namespace Varnoce;

public partial class PlayerHand_Qatari_SP
{
    /// <summary>Stops a running meld phase, starts a new one and ends when it ends.</summary>
    public override IEnumerator StartAI() => OfflineComputerTurn.StartAutoTurn(this, CO_AutoTurn());

    public override void StopAI() => OfflineComputerTurn.StopAutoTurn(this);

    /// <summary>The meld phase of this seat's computer turn.</summary>
    public IEnumerator CO_AutoTurn()
    {
        var table = OfflineComputerTurn.TableOf(this);
        bool leftSide = playerId % 2 == 0;
        return MeldPhaseRoutines.Qatari(table, playerId, () => IsInAutoTurn, value => IsInAutoTurn = value,
            (runs, values, smallest) => AI_IsLessThan75Points(ref leftSide, ref runs, ref values, ref smallest));
    }

    /// <summary>
    /// True when this seat's side must still open with 75 points and the melds the hand allows stay
    /// below them; the trial takes its wilds out of the pass's wild list.
    /// </summary>
    public bool AI_IsLessThan75Points(ref bool leftSide, ref List<MeldCandidate> possibleRuns, ref MeldPhaseValues values, ref int minCardsNRun)
    {
        var table = OfflineComputerTurn.TableOf(this);
        int side = leftSide ? 0 : 1;
        return MeldPhase.AI_IsLessThan75Points(leftSide, possibleRuns, values, minCardsNRun, table.Side(side), table.OpeningObligation(side),
            cards, list => table.CheckIfRun(playerId, list).Count > 0, table.CardScore);
    }
}
