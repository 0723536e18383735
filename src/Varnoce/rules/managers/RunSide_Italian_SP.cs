namespace Varnoce;

/// <summary>The Italian rules of one offline meld side.</summary>
public class RunSide_Italian_SP : SinglePlayer.RunSideMngr
{
    public override VariantRules Rules => VariantRules.Italian;

    /// <summary>Nothing of its own to reset under the Italian rules.</summary>
    public override void NewVariables() { }
}
