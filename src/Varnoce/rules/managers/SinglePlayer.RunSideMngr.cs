using Engine;

namespace Varnoce.SinglePlayer;

/// <summary>The rule-variant manager of one offline meld side.</summary>
public abstract class RunSideMngr : Behaviour
{
    private RunSide_SP? _side;

    /// <summary>The meld side on this manager's object.</summary>
    public RunSide_SP _RunSide => _side ??= GetComponent<RunSide_SP>() ?? throw new InvalidOperationException("A meld-side manager needs a meld side on its object.");

    protected override void Awake() => _side ??= GetComponent<RunSide_SP>();

    public abstract RuleVariant Variant { get; }

    // ---- slots, in their order ----
    public abstract void newRun(ref List<Card_SP> in_run, ref List<CardNeeded> in_neededCards);
    public abstract int addToRun(ref int runId, ref bool in_fromSender, ref int in_playerId);
    public abstract void calculatePoints(ref int in_runId);
    public abstract void NewVariables();

    // ---- facade over the side ----
    public Dictionary<int, BuracoType> RunsBuracoType => _RunSide._RunsBuracoType;
    public List<BuracoType> _l_RunsBuracoType { get => _RunSide._l_RunsBuracoType; set => _RunSide._l_RunsBuracoType = value; }
    public List<GameObject> runObjects => _RunSide.runObjects;
    public List<List<Card_SP>> runs => _RunSide.runs;
    public List<List<CardNeeded>> needed => _RunSide.needed;
    public List<Points> points => _RunSide.points;
    public int runPlayerId => _RunSide._runPlayerId;
    public int score { get => _RunSide.score; set => _RunSide.score = value; }
    public Points pointsSum { get => _RunSide.pointsSum; set => _RunSide.pointsSum = value; }
    public bool potTaken => _RunSide.potTaken;

    public void CalculatePoints(int in_runId) => _RunSide.CalculatePoints(in_runId, false);
    public void enhanceNeededCards(List<Card_SP> in_run) => _RunSide.enhanceNeededCards(ref in_run);

    /// <summary>The table of this side: the one its object belongs to.</summary>
    protected OfflineTableHost Host => new(gameObject.parent?.GetComponent<Game_SP>() ?? Game_SP.instance ?? throw new InvalidOperationException("The offline table is not loaded."));
    public void NewCardPositions() => _RunSide.NewCardPositions();
    public void RefreshPointsText() => _RunSide.RefreshPointsText();
}
