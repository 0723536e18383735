namespace Varnoce;

/// <summary>The Qatari rules of one online meld side.</summary>
public class RunSide_Qatari : MultiPlayer.RunSideMngr
{
    public override VariantRules Rules => VariantRules.Qatari;

    /// <summary>The side's melds that can never again count as clean this round.</summary>
    public List<int> _cannotBeCleanAnymore = new();

    public override List<int>? CannotBeCleanAnymore => _cannotBeCleanAnymore;

    /// <summary>The meld area clears its own lock and win flags before calling this.</summary>
    public override void NewVariables() => _cannotBeCleanAnymore = new List<int>();

    public void calculateUnlockingPoints() => MeldSideRules.CalculateUnlockingPoints(Host, _RunSide);
}
