namespace Varnoce;

/// <summary>The Italian rules of one offline meld side.</summary>
public class RunSide_Italian_SP : SinglePlayer.RunSideMngr
{
    public override RuleVariant Variant => RuleVariant.Italian;

    // Operations of the meld sides' own subsystem.
    public override void newRun(ref List<Card_SP> in_run, ref List<CardNeeded> in_neededCards) => throw RulesPending.NotBuilt(nameof(RunSide_Italian_SP), nameof(newRun));
    public override int addToRun(ref int runId, ref bool in_fromSender, ref int in_playerId) => throw RulesPending.NotBuilt(nameof(RunSide_Italian_SP), nameof(addToRun));
    public override void calculatePoints(ref int in_runId) => throw RulesPending.NotBuilt(nameof(RunSide_Italian_SP), nameof(calculatePoints));
    public override void NewVariables() => throw RulesPending.NotBuilt(nameof(RunSide_Italian_SP), nameof(NewVariables));
}
