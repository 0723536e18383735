namespace Varnoce;

/// <summary>The Italian rules of one online meld side.</summary>
public class RunSide_Italian : MultiPlayer.RunSideMngr
{
    public override VariantRules Rules => VariantRules.Italian;

    /// <summary>Nothing of its own to reset under the Italian rules.</summary>
    public override void NewVariables() { }
}
