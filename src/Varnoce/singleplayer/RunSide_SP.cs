namespace Varnoce;

/// <summary>A team's meld area at the offline table; its rules manager lives on the same object.</summary>
public partial class RunSide_SP : MeldArea<Card_SP>
{
    public SinglePlayer.RunSideMngr? _RSManager { get; set; }

    protected override ICardTable? Table => Game_SP.instance;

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

    /// <summary>Resets the area and its rules for a round.</summary>
    public override void NewVariables()
    {
        base.NewVariables();
        _RSManager?.NewVariables();
    }

    // A restored game shows its stored total alone.
    protected override int ShownTotal => Game_SP.instance is { wasOffline: true } ? lastRoundScore : base.ShownTotal;
}
