namespace Varnoce;

// The table's rich-text colour codes, read by the score texts, the boards and other screens.
public partial class Mngr_GameUI
{
    /// <summary>The colour of the own team's score texts.</summary>
    public const string PlayerScoreColor_Hex = "#8D1B3D";
    public const string PlayerScoreColor_Hex_White = "#FFFFFF";
    public const string PlayerScoreColor_Hex_Blue = "#344264FF";
    public const string Background_Hex_Red = "#C20203";
    public const string Background_Hex_Blue = "#191547";
}
