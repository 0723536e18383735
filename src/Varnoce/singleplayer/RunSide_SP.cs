using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>A team's meld area at the offline table; its rules manager lives on the same object.</summary>
public partial class RunSide_SP : MeldSide<Card_SP>
{
    public SinglePlayer.RunSideMngr? _RSManager { get; set; }

    public const float distanceXFactor = 1.125f;

    public Vector2 size;
    public Vector2 cardSize;
    /// <summary>The side's "score/total" label.</summary>
    public Text? pointsText;
    public int ICNIR_i;

    // The melds as last laid out, so a change the rules make without a layout is laid out on the next frame.
    private readonly List<(List<Card_SP> Run, int Count)> _laidOut = new();

    public int _RunPlayerId => _runPlayerId;

    /// <summary>Gives both meld sides the meld-side manager of the rules in play.</summary>
    public static void OnGameRulesChanged()
    {
        var table = Game_SP.instance ?? throw new InvalidOperationException("The offline table is not loaded.");
        var variant = VariantRules.FromCode(Game_SP._GameRules);
        foreach (var side in table.runSides)
            side._RSManager = VariantComponents.Attach<SinglePlayer.RunSideMngr, RunSide_Italian_SP, RunSide_Qatari_SP>(side.gameObject, variant);
    }

    public void CalculatePoints(int in_runId, bool in_cantBeCleanAnymore)
    {
        var manager = _RSManager ?? throw new InvalidOperationException("The meld side has no rules attached.");
        manager.calculatePoints(ref in_runId);
    }

    /// <summary>Resets the area for a round.</summary>
    public void NewVariables()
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
        _RSManager?.NewVariables();
        _laidOut.Clear();
    }

    public void RecalculateSize()
    {
        var r = transform.size;
        size = new Vector2(r.X, r.Y * 0.9f);
        cardSize = new Vector2(Game_SP.CardTemplateSize.X * 1.1f, Game_SP.CardTemplateSize.Y * 0.5f) * 1.3f;
    }

    /// <summary>Lays the melds out in columns from the left edge, squeezed to fit the area.</summary>
    public virtual void NewCardPositions()
    {
        if (size == Vector2.Zero) RecalculateSize();
        int R = runs.Count;
        float W = size.X, H = size.Y, cw = cardSize.X, ch = cardSize.Y;
        float a = cw * distanceXFactor;
        float step = W > a * R || R <= 1 ? a : (W - a) / (R - 1);
        for (int i = 0; i < R; i++)
        {
            var run = runs[i];
            int k = run.Count;
            float x = step * i - (W - a) / 2;
            float row = H > 1.25f * ch * k || k <= 1 ? 1.25f * ch : (H - 1.25f * ch) / (k - 1);
            var node = i < runObjects.Count ? runObjects[i] : null;
            for (int j = 0; j < k; j++)
            {
                var card = run[j];
                if (card.gameObject is { } go && node is not null)
                {
                    if (go.parent != node) go.SetParent(node, worldPositionStays: true);
                    go.SetSiblingIndex(j);
                    if (!go.activeSelf) go.SetActive(true);
                }
                card.SetNewPosition(new Vector3(x, (H - ch) / 2 - row * j, 0));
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
    internal void SyncView()
    {
        bool current = _laidOut.Count == runs.Count;
        for (int i = 0; current && i < runs.Count; i++)
            current = ReferenceEquals(_laidOut[i].Run, runs[i]) && _laidOut[i].Count == runs[i].Count;
        if (!current) NewCardPositions();
    }

    /// <summary>"score/total"; a restored game shows its stored total alone.</summary>
    public virtual void RefreshPointsText()
    {
        if (pointsText is null) return;
        int total = Game_SP.instance is { wasOffline: true } ? lastRoundScore : score + lastRoundScore;
        pointsText.text = score.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
    }
}
