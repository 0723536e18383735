using Engine;

namespace Varnoce;

/// <summary>What the meld-side managers of both tables share: the slots alike on both and the facade over their side.</summary>
public abstract class RunSideMngrBase<TCard, TSide> : Behaviour
    where TCard : TableCard
    where TSide : MeldSide<TCard>
{
    private TSide? _side;

    /// <summary>The meld side on this manager's object.</summary>
    public TSide _RunSide => _side ??= GetComponent<TSide>() ?? throw new InvalidOperationException("A meld-side manager needs a meld side on its object.");

    protected override void Awake() => _side ??= GetComponent<TSide>();

    /// <summary>The rules of the variant this manager plays.</summary>
    public abstract VariantRules Rules { get; }

    public RuleVariant Variant => Rules.Variant;

    // ---- slots, in their order (newRun is the table's own) ----
    public abstract int addToRun(ref int in_runId, ref bool in_fromSender, ref int in_playerId);
    public abstract void calculatePoints(ref int in_runId);
    public abstract void NewVariables();
    public abstract void enhanceNeededCards(List<TCard> in_run);
    /// <summary>Lays the side's melds out anew.</summary>
    public abstract void NewCardPositions();

    /// <summary>The side's melds that can never again count as clean this round; null where the variant keeps none.</summary>
    public virtual List<int>? CannotBeCleanAnymore => null;

    // ---- facade over the side ----
    public Dictionary<int, BuracoType> RunsBuracoType => _RunSide._RunsBuracoType;
    public List<BuracoType> _l_RunsBuracoType { get => _RunSide._l_RunsBuracoType; set => _RunSide._l_RunsBuracoType = value; }
    public List<GameObject> runObjects => _RunSide.runObjects;
    public List<List<TCard>> runs => _RunSide.runs;
    public List<List<CardNeeded>> needed => _RunSide.needed;
    public List<Points> points => _RunSide.points;
    public int runPlayerId => _RunSide._runPlayerId;
    public int score { get => _RunSide.score; set => _RunSide.score = value; }
    public Points pointsSum { get => _RunSide.pointsSum; set => _RunSide.pointsSum = value; }
    public bool potTaken => _RunSide.potTaken;
}
