using Engine;

namespace Varnoce;

/// <summary>The offline table's screen manager.</summary>
public partial class Mngr_GameUI_SP : Behaviour
{
    /// <summary>The colour of the own team's score texts.</summary>
    public const string PlayerScoreColor_Hex = "#8D1B3D";
}
