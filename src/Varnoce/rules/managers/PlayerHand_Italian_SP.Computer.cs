using System.Collections;

namespace Varnoce;

public partial class PlayerHand_Italian_SP
{
    /// <summary>Stops a running meld phase, starts a new one and ends when it ends.</summary>
    public override IEnumerator StartAI() => OfflineComputerTurn.StartAutoTurn(this, CO_AutoTurn());

    public override void StopAI() => OfflineComputerTurn.StopAutoTurn(this);

    /// <summary>The meld phase of this seat's computer turn.</summary>
    public IEnumerator CO_AutoTurn() =>
        MeldPhaseRoutines.Italian(OfflineComputerTurn.TableOf(this), playerId, () => IsInAutoTurn, value => IsInAutoTurn = value);
}
