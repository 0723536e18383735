namespace Varnoce.MultiPlayer;

/// <summary>The rule-variant manager of one online meld side.</summary>
public abstract class RunSideMngr : RunSideMngrBase<Card, RunSide>
{
    public virtual void newRun(ref List<Card> in_run, ref List<CardNeeded> in_neededCards, bool canBeClean) =>
        MeldSideRules.NewRun(Host, _RunSide, in_run, in_neededCards, canBeClean, enhanceNeededCards, LayOutUnlessLoading);

    public override int addToRun(ref int in_runId, ref bool in_fromSender, ref int in_playerId) =>
        in_fromSender
            ? MeldSideRules.ApplySelection(Host, _RunSide, in_runId, in_playerId, enhanceNeededCards, NewCardPositions)
            : MeldSideRules.AddToRun(Host, _RunSide, in_runId, in_playerId, enhanceNeededCards, NewCardPositions);

    public override void calculatePoints(ref int in_runId) => MeldSideRules.CalculatePoints(Host, _RunSide, in_runId, RefreshPointsText);

    /// <summary>The class of a meld given highest card first, under the rules in play.</summary>
    public virtual BuracoType GetBuracoType(List<Card> in_runCards)
    {
        var values = in_runCards.Select(c => c.ToCardInfo()).ToList();
        return GetBuracoType(ref values);
    }

    public virtual BuracoType GetBuracoType(ref List<CardInfo> in_runCards) => Rules.Reported(in_runCards);

    public bool _roundStartedWith1K { get => _RunSide._RoundStartedWith1K; set => _RunSide._RoundStartedWith1K = value; }
    public bool _InstantWin { get => _RunSide._InstantWin; set => _RunSide._InstantWin = value; }

    public void CalculatePoints(int in_runId) => _RunSide.CalculatePoints(in_runId, false);
    public override void enhanceNeededCards(List<Card> in_run) => _RunSide.enhanceNeededCards(ref in_run);

    /// <summary>The table of this side: the one its object belongs to.</summary>
    protected OnlineTableHost Host => (gameObject.parent?.GetComponent<Game>() ?? Game.instance ?? throw new InvalidOperationException("The online table is not loaded.")).Host;

    /// <summary>Lays the side out, except while the table is rebuilt from the room properties.</summary>
    protected void LayOutUnlessLoading()
    {
        if (!Host.Game.IsInLoadGame) NewCardPositions();
    }

    public override void NewCardPositions() => _RunSide.NewCardPositions();
    public void RefreshPointsText() => _RunSide.RefreshPointsText();
}
