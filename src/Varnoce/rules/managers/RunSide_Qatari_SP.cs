namespace Varnoce;

/// <summary>The Qatari rules of one offline meld side.</summary>
public class RunSide_Qatari_SP : SinglePlayer.RunSideMngr
{
    public override VariantRules Rules => VariantRules.Qatari;

    /// <summary>The side won outright with a buraco of only 2s.</summary>
    public bool _instantWin;
    /// <summary>The side started the round with 1000 points or more and has not opened yet.</summary>
    public bool _roundStartedWith1K;
    /// <summary>The side's melds that can never again count as clean this round.</summary>
    public List<int> _cannotBeCleanAnymore = new();

    public override List<int>? CannotBeCleanAnymore => _cannotBeCleanAnymore;
    public override bool Locked { get => _roundStartedWith1K; set => _roundStartedWith1K = value; }
    public override bool WonOutright { get => _instantWin; set => _instantWin = value; }

    public override void NewVariables()
    {
        _cannotBeCleanAnymore = new List<int>();
        _instantWin = false;
        _roundStartedWith1K = false;
    }

    public void calculateUnlockingPoints() => MeldSideRules.CalculateUnlockingPoints(Host, _RunSide);
}
