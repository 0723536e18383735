namespace Varnoce;

/// <summary>The Italian rules of one online meld side.</summary>
public class RunSide_Italian : MultiPlayer.RunSideMngr
{
    public override RuleVariant Variant => RuleVariant.Italian;

    // Operations of the meld sides' own subsystem.
    public override void newRun(ref List<Card> in_run, ref List<CardNeeded> in_neededCards, bool canBeClean) => throw RulesPending.NotBuilt(nameof(RunSide_Italian), nameof(newRun));
    public override int addToRun(ref int in_runId, ref bool in_fromSender, ref int in_playerId) => throw RulesPending.NotBuilt(nameof(RunSide_Italian), nameof(addToRun));
    public override BuracoType GetBuracoType(List<Card> in_runCards) => throw RulesPending.NotBuilt(nameof(RunSide_Italian), nameof(GetBuracoType));
    public override BuracoType GetBuracoType(ref List<CardInfo> in_runCards) => throw RulesPending.NotBuilt(nameof(RunSide_Italian), nameof(GetBuracoType));
    public override void calculatePoints(ref int in_runId) => throw RulesPending.NotBuilt(nameof(RunSide_Italian), nameof(calculatePoints));
    public override void NewVariables() => throw RulesPending.NotBuilt(nameof(RunSide_Italian), nameof(NewVariables));
}
