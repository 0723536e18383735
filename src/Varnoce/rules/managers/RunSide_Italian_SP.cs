namespace Varnoce;

/// <summary>The Italian rules of one offline meld side.</summary>
public class RunSide_Italian_SP : SinglePlayer.RunSideMngr
{
    public override VariantRules Rules => VariantRules.Italian;

    public override void newRun(ref List<Card_SP> in_run, ref List<CardNeeded> in_neededCards) =>
        MeldSideRules.NewRun(Host, _RunSide, in_run, in_neededCards, true, enhanceNeededCards, NewCardPositions);

    public override int addToRun(ref int runId, ref bool in_fromSender, ref int in_playerId) =>
        MeldSideRules.AddToRunItalian(Host, _RunSide, runId, in_fromSender, in_playerId, enhanceNeededCards, NewCardPositions);

    public override void calculatePoints(ref int in_runId) => MeldSideRules.CalculatePoints(Host, _RunSide, in_runId, RefreshPointsText);

    /// <summary>Nothing of its own to reset under the Italian rules.</summary>
    public override void NewVariables() { }
}
