using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// A team's meld area of either table with its view: the melds in columns, the points label and
/// the needed cards its melds accept beyond their check. It reaches its table through <see cref="Table"/>.
/// </summary>
public abstract class MeldArea<TCard> : MeldSide<TCard> where TCard : TableCardView
{
    public const float distanceXFactor = MeldLayout.distanceXFactor;

    public Vector2 size;
    public Vector2 cardSize;
    /// <summary>The side's "score/total" label.</summary>
    public Text? pointsText;
    /// <summary>The label that tells this side has taken its pot.</summary>
    public GameObject? potTakenText;
    public int ICNIR_i;

    // The melds as last laid out, so a change the rules make without a layout is laid out on the next frame.
    private readonly List<(List<TCard> Run, int Count)> _laidOut = new();

    protected abstract ICardTable? Table { get; }

    public int _RunPlayerId => _runPlayerId;

    /// <summary>Resets the area for a round.</summary>
    public virtual void NewVariables()
    {
        needed = new();
        runs = new();
        numberRuns = new();
        runObjects = new();
        points = new();
        _RunsBuracoType = new();
        _l_RunsBuracoType = new();
        RecalculateSize();
        score = 0;
        if (pointsText is not null) pointsText.text = "0/" + lastRoundScore.ToString(CultureInfo.InvariantCulture);
        victoryRound = false;
        potTaken = false;
        _potTakenBy = -1;
        if (_runPlayerId == -1) potTakenText?.SetActive(false);
        pointsSum = new Points(0);
        _laidOut.Clear();
    }

    public void RecalculateSize()
    {
        size = MeldLayout.UsableSize(transform.size);
        cardSize = MeldLayout.CardCell(Table?.CardTemplateSize ?? Vector2.Zero);
    }

    /// <summary>Lays the melds out in columns from the left edge, squeezed to fit the area.</summary>
    public virtual void NewCardPositions()
    {
        if (size == Vector2.Zero) RecalculateSize();
        var columns = MeldLayout.Columns(runs.Select(r => r.Count).ToList(), size, cardSize);
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var node = i < runObjects.Count ? runObjects[i] : null;
            for (int j = 0; j < run.Count; j++)
            {
                var card = run[j];
                if (card.gameObject is { } go && node is not null)
                {
                    if (go.parent != node) go.SetParent(node, worldPositionStays: true);
                    go.SetSiblingIndex(j);
                    if (!go.activeSelf) go.SetActive(true);
                }
                card.SetNewPosition(columns[i][j]);
            }
        }
        RememberLayout();
    }

    private void RememberLayout()
    {
        _laidOut.Clear();
        foreach (var run in runs) _laidOut.Add((run, run.Count));
    }

    /// <summary>Once a frame: melds the rules changed without a layout are laid out.</summary>
    public void SyncView()
    {
        bool current = _laidOut.Count == runs.Count;
        for (int i = 0; current && i < runs.Count; i++)
            current = ReferenceEquals(_laidOut[i].Run, runs[i]) && _laidOut[i].Count == runs[i].Count;
        if (!current) NewCardPositions();
    }

    /// <summary>The running total the label shows after the round's points.</summary>
    protected virtual int ShownTotal => score + lastRoundScore;

    /// <summary>"score/total".</summary>
    public virtual void RefreshPointsText()
    {
        if (pointsText is null) return;
        pointsText.text = score.ToString(CultureInfo.InvariantCulture) + "/" + ShownTotal.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>True when the side holds no set of that number yet.</summary>
    public bool NumberRunPossible(int num) => !numberRuns.Contains(num);

    /// <summary>The first meld whose first two cards both have that number, or -1.</summary>
    public int GetNumberRunId(int in_number) => runs.FindIndex(r => r.Count >= 2 && r[0].number == in_number && r[1].number == in_number);

    /// <summary>Adds to a sequence's needed cards those that extend it by moving its wild, or beside an ace.</summary>
    public virtual void enhanceNeededCards(ref List<TCard> Run) => NeededCards.Enhance(Run, needed);

    /// <summary>Whether a meld's needed list holds a card of that number and colour.</summary>
    public bool isCardNeededInRun(ref CardNeeded in_neededCard, bool dntCompareId) => NeededCards.IsNeeded(needed, in_neededCard, dntCompareId);
}
