using Engine;

namespace Varnoce;

public partial class RunSide_SP
{
    /// <summary>The label that tells this side has taken its pot.</summary>
    public GameObject? potTakenText;

    private SinglePlayer.RunSideMngr Rules => _RSManager ?? throw new InvalidOperationException("The meld side has no rules attached.");

    public void NewRun(List<Card_SP> in_run, List<CardNeeded> in_neededCards) => Rules.newRun(ref in_run, ref in_neededCards);

    public int AddToRun(int in_runId, bool in_fromSender, int in_playerId) => Rules.addToRun(ref in_runId, ref in_fromSender, ref in_playerId);

    /// <summary>True when the side holds no set of that number yet.</summary>
    public bool NumberRunPossible(int num) => !numberRuns.Contains(num);

    /// <summary>The first meld whose first two cards both have that number, or -1.</summary>
    public int GetNumberRunId(int in_number) => runs.FindIndex(r => r.Count >= 2 && r[0].number == in_number && r[1].number == in_number);

    /// <summary>Adds the needed cards that move a wild or go beside an ace; the side's view builds it, the checker's list stands.</summary>
    public virtual void enhanceNeededCards(ref List<Card_SP> Run) { }
}
