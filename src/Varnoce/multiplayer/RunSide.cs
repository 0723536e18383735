using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>A team's meld area at the online table; its rules manager lives on the same object.</summary>
public partial class RunSide : MeldArea<Card>
{
    public bool _RoundStartedWith1K;
    /// <summary>The side won the game outright.</summary>
    public bool _InstantWin;

    public MultiPlayer.RunSideMngr? _RSManager { get; set; }

    protected override ICardTable? Table => Game.instance;

    /// <summary>Gives both meld sides the meld-side manager of the rules in play.</summary>
    public static void OnGameRulesChanged()
    {
        var table = Game.instance ?? throw new InvalidOperationException("The online table is not loaded.");
        var variant = VariantRules.FromCode(Game._GameRules);
        foreach (var side in table.runSides)
            side._RSManager = VariantComponents.Attach<MultiPlayer.RunSideMngr, RunSide_Italian, RunSide_Qatari>(side.gameObject, variant);
    }

    /// <summary>The side's points label and, for the own side, the pot marker.</summary>
    public void Init(Text? in_pointsHolder, GameObject? in_potTaken)
    {
        pointsText = in_pointsHolder;
        potTakenText = in_potTaken;
    }

    /// <summary>Resets the area, its match flags and its rules for a round.</summary>
    public override void NewVariables()
    {
        base.NewVariables();
        _InstantWin = false;
        _RoundStartedWith1K = false;
        _RSManager?.NewVariables();
    }

    public void CalculatePoints(int in_runId, bool in_cantBeCleanAnymore)
    {
        var manager = _RSManager ?? throw new InvalidOperationException("The meld side has no rules attached.");
        manager.calculatePoints(ref in_runId);
    }
}
