namespace Varnoce;

public partial class Mngr_GameUI
{
    /// <summary>The gold of the lobby's labels, and its intense shade.</summary>
    public const string PlayerScoreColor_Hex_Gold = "#FFC300FF";
    public const string PlayerScoreColor_Hex_IntenseGold = "#FFDB67FF";
}
