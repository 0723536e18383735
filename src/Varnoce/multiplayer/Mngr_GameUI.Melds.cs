namespace Varnoce;

public partial class Mngr_GameUI
{
    /// <summary>The colour of the own team's score texts.</summary>
    public const string PlayerScoreColor_Hex = "#8D1B3D";
}
