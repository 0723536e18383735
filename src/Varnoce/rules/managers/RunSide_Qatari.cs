namespace Varnoce;

/// <summary>The Qatari rules of one online meld side.</summary>
public class RunSide_Qatari : MultiPlayer.RunSideMngr
{
    public override VariantRules Rules => VariantRules.Qatari;

    /// <summary>The side's melds that can never again count as clean this round.</summary>
    public List<int> _cannotBeCleanAnymore = new();

    public override List<int>? CannotBeCleanAnymore => _cannotBeCleanAnymore;

    public override void newRun(ref List<Card> in_run, ref List<CardNeeded> in_neededCards, bool canBeClean) =>
        MeldSideRules.NewRun(Host, _RunSide, in_run, in_neededCards, canBeClean, enhanceNeededCards, LayOutUnlessLoading);

    public override int addToRun(ref int in_runId, ref bool in_fromSender, ref int in_playerId) =>
        MeldSideRules.AddToRunQatari(Host, _RunSide, in_runId, in_fromSender, in_playerId, enhanceNeededCards, NewCardPositions);

    public override void calculatePoints(ref int in_runId) => MeldSideRules.CalculatePoints(Host, _RunSide, in_runId, RefreshPointsText);

    /// <summary>The meld area clears its own lock and win flags before calling this.</summary>
    public override void NewVariables() => _cannotBeCleanAnymore = new List<int>();

    public void calculateUnlockingPoints() => MeldSideRules.CalculateUnlockingPoints(Host, _RunSide);
}
