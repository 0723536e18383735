namespace Varnoce;

/// <summary>A team's meld area at the offline table; its rules manager lives on the same object.</summary>
public partial class RunSide_SP : MeldSide<Card_SP>
{
    public SinglePlayer.RunSideMngr? _RSManager { get; set; }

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

    /// <summary>Lays the melds out again; the side's view does that.</summary>
    public virtual void NewCardPositions() { }

    /// <summary>Refreshes the side's points label; the side's view does that.</summary>
    public virtual void RefreshPointsText() { }
}
