namespace Varnoce.SinglePlayer;

/// <summary>The rule-variant manager of one offline meld side.</summary>
public abstract class RunSideMngr : RunSideMngrBase<Card_SP, RunSide_SP>
{
    public virtual void newRun(ref List<Card_SP> in_run, ref List<CardNeeded> in_neededCards) =>
        MeldSideRules.NewRun(Host, _RunSide, in_run, in_neededCards, true, enhanceNeededCards, NewCardPositions);

    public override int addToRun(ref int in_runId, ref bool in_fromSender, ref int in_playerId) =>
        in_fromSender
            ? MeldSideRules.ApplySelection(Host, _RunSide, in_runId, in_playerId, enhanceNeededCards, NewCardPositions)
            : MeldSideRules.AddToRun(Host, _RunSide, in_runId, in_playerId, enhanceNeededCards, NewCardPositions);

    public override void calculatePoints(ref int in_runId) => MeldSideRules.CalculatePoints(Host, _RunSide, in_runId, RefreshPointsText);

    /// <summary>The side must still open with 75 points; only the Qatari rules lock a side.</summary>
    public virtual bool Locked { get => false; set { } }

    /// <summary>The side won the game outright; only the Qatari rules have such a win.</summary>
    public virtual bool WonOutright { get => false; set { } }

    public void CalculatePoints(int in_runId) => _RunSide.CalculatePoints(in_runId, false);
    public override void enhanceNeededCards(List<Card_SP> in_run) => _RunSide.enhanceNeededCards(ref in_run);

    /// <summary>The table of this side: the one its object belongs to.</summary>
    protected OfflineTableHost Host => (gameObject.parent?.GetComponent<Game_SP>() ?? Game_SP.instance ?? throw new InvalidOperationException("The offline table is not loaded.")).Host;
    public override void NewCardPositions() => _RunSide.NewCardPositions();
    public void RefreshPointsText() => _RunSide.RefreshPointsText();
}
