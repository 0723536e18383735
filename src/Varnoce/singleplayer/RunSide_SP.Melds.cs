/*
 * Hands new melds and additions to the attached rules manager, wrapping by-value arguments for its
 * ref parameters; without a manager the calls throw.
 */
namespace Varnoce;

public partial class RunSide_SP
{
    private SinglePlayer.RunSideMngr Rules => _RSManager ?? throw new InvalidOperationException("The meld side has no rules attached.");

    public void NewRun(List<Card_SP> in_run, List<CardNeeded> in_neededCards) => Rules.newRun(ref in_run, ref in_neededCards);

    public int AddToRun(int in_runId, bool in_fromSender, int in_playerId) => Rules.addToRun(ref in_runId, ref in_fromSender, ref in_playerId);
}
