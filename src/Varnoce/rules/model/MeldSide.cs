using Engine;

namespace Varnoce;

/// <summary>
/// A team's meld area as data: its melds (each stored highest card first), the cards that would
/// extend each, their points and buraco classes, and the side's round and match state.
/// </summary>
public abstract class MeldSide<TCard> : Behaviour where TCard : TableCard
{
    public List<List<TCard>> runs = new();
    /// <summary>The numbers of the sets on the side (0 for a set of wilds).</summary>
    public List<int> numberRuns = new();
    public List<List<CardNeeded>> needed = new();
    public List<Points> points = new();
    public Dictionary<int, BuracoType> _RunsBuracoType = new();
    public List<BuracoType> _l_RunsBuracoType = new();
    /// <summary>The meld views, one per meld; the model keeps none.</summary>
    public List<GameObject> runObjects = new();
    /// <summary>-1 for side 0 (seats 0 and 2), -2 for side 1.</summary>
    public int _runPlayerId = -1;
    public int score;
    public Points pointsSum = new(0);
    public bool potTaken;
    public int _potTakenBy = -1;
    public bool victoryRound;
    /// <summary>The side's match total before this round.</summary>
    public int lastRoundScore;
}
