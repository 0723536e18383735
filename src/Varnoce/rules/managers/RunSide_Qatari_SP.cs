namespace Varnoce;

/// <summary>The Qatari rules of one offline meld side.</summary>
public class RunSide_Qatari_SP : SinglePlayer.RunSideMngr
{
    public override RuleVariant Variant => RuleVariant.Qatari;

    /// <summary>The side won outright with a buraco of only 2s.</summary>
    public bool _instantWin;
    /// <summary>The side started the round with 1000 points or more and has not opened yet.</summary>
    public bool _roundStartedWith1K;

    // Operations of the meld sides' own subsystem.
    public override void newRun(ref List<Card_SP> in_run, ref List<CardNeeded> in_neededCards) => throw RulesPending.NotBuilt(nameof(RunSide_Qatari_SP), nameof(newRun));
    public override int addToRun(ref int runId, ref bool in_fromSender, ref int in_playerId) => throw RulesPending.NotBuilt(nameof(RunSide_Qatari_SP), nameof(addToRun));
    public override void calculatePoints(ref int in_runId) => throw RulesPending.NotBuilt(nameof(RunSide_Qatari_SP), nameof(calculatePoints));
    public override void NewVariables() => throw RulesPending.NotBuilt(nameof(RunSide_Qatari_SP), nameof(NewVariables));
}
