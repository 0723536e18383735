using System.Collections;

namespace Varnoce;

public partial class GameMngr_Qatari_SP
{
    private readonly ComputerPlayer<Card_SP> _computer = new ComputerPlayer_Qatari<Card_SP>();

    public override void StartAI() => OfflineComputerTurn.StartAI(this, playAsAI());

    public override void StopAI() => OfflineComputerTurn.StopAI(this);

    /// <summary>One run of the computer's turn for the seat in turn.</summary>
    public IEnumerator playAsAI() => _computer.PlayAsAI(new OfflineComputerTable(table));
}
