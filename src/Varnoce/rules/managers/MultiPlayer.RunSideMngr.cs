using Engine;

namespace Varnoce.MultiPlayer;

/// <summary>The rule-variant manager of one online meld side.</summary>
public abstract class RunSideMngr : Behaviour
{
    private RunSide? _side;

    /// <summary>The meld side on this manager's object.</summary>
    public RunSide _RunSide => _side ??= GetComponent<RunSide>() ?? throw new InvalidOperationException("A meld-side manager needs a meld side on its object.");

    protected override void Awake() => _side ??= GetComponent<RunSide>();

    public abstract RuleVariant Variant { get; }

    // ---- slots, in their order ----
    public abstract void newRun(ref List<Card> in_run, ref List<CardNeeded> in_neededCards, bool canBeClean);
    public abstract int addToRun(ref int in_runId, ref bool in_fromSender, ref int in_playerId);
    public abstract void calculatePoints(ref int in_runId);
    public abstract void NewVariables();
    /// <summary>The class of a meld given highest card first, under the rules in play.</summary>
    public virtual BuracoType GetBuracoType(List<Card> in_runCards)
    {
        var values = in_runCards.Select(c => c.ToCardInfo()).ToList();
        return GetBuracoType(ref values);
    }

    public virtual BuracoType GetBuracoType(ref List<CardInfo> in_runCards) => BuracoClass.Reported(Variant, in_runCards);

    // ---- facade over the side ----
    public Dictionary<int, BuracoType> RunsBuracoType => _RunSide._RunsBuracoType;
    public List<BuracoType> _l_RunsBuracoType { get => _RunSide._l_RunsBuracoType; set => _RunSide._l_RunsBuracoType = value; }
    public List<GameObject> runObjects => _RunSide.runObjects;
    public List<List<Card>> runs => _RunSide.runs;
    public List<List<CardNeeded>> needed => _RunSide.needed;
    public List<Points> points => _RunSide.points;
    public int runPlayerId => _RunSide._runPlayerId;
    public int score { get => _RunSide.score; set => _RunSide.score = value; }
    public Points pointsSum { get => _RunSide.pointsSum; set => _RunSide.pointsSum = value; }
    public bool potTaken => _RunSide.potTaken;
    public bool _roundStartedWith1K { get => _RunSide._RoundStartedWith1K; set => _RunSide._RoundStartedWith1K = value; }
    public bool _InstantWin { get => _RunSide._InstantWin; set => _RunSide._InstantWin = value; }

    public void CalculatePoints(int in_runId) => _RunSide.CalculatePoints(in_runId, false);
    public void enhanceNeededCards(List<Card> in_run) => _RunSide.enhanceNeededCards(ref in_run);

    /// <summary>The table of this side: the one its object belongs to.</summary>
    protected OnlineTableHost Host => new(gameObject.parent?.GetComponent<Game>() ?? Game.instance ?? throw new InvalidOperationException("The online table is not loaded."));

    /// <summary>Lays the side out, except while the table is rebuilt from the room properties.</summary>
    protected void LayOutUnlessLoading()
    {
        if (!GameSync.IsInLoadGame) NewCardPositions();
    }

    public void NewCardPositions() => _RunSide.NewCardPositions();
    public void RefreshPointsText() => _RunSide.RefreshPointsText();
}
