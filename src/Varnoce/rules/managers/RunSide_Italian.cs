namespace Varnoce;

/// <summary>The Italian rules of one online meld side.</summary>
public class RunSide_Italian : MultiPlayer.RunSideMngr
{
    public override VariantRules Rules => VariantRules.Italian;

    /// <summary>The Italian rules never mark a meld as no longer clean, so the flag is not used.</summary>
    public override void newRun(ref List<Card> in_run, ref List<CardNeeded> in_neededCards, bool canBeClean) =>
        MeldSideRules.NewRun(Host, _RunSide, in_run, in_neededCards, true, enhanceNeededCards, LayOutUnlessLoading);

    public override int addToRun(ref int in_runId, ref bool in_fromSender, ref int in_playerId) =>
        MeldSideRules.AddToRunItalian(Host, _RunSide, in_runId, in_fromSender, in_playerId, enhanceNeededCards, NewCardPositions);

    public override void calculatePoints(ref int in_runId) => MeldSideRules.CalculatePoints(Host, _RunSide, in_runId, RefreshPointsText);

    /// <summary>Nothing of its own to reset under the Italian rules.</summary>
    public override void NewVariables() { }
}
