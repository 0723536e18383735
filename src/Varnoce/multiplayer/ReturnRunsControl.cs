using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>The return-melds control of the Qatari 75-point opening, as both tables show it.</summary>
public static class ReturnRunsControl
{
    /// <summary>The paths below the control.</summary>
    public static class Paths
    {
        /// <summary>The label with the side's opening points; the control may come without one.</summary>
        public const string Label = "ReturnRunsToHandTxt";
    }

    /// <summary>Shows the opening points reached, in the own team's colour, against the 75 needed.</summary>
    public static void ShowTotal(GameObject? control, string colorHex, int total)
    {
        if (control?.FindDeep(Paths.Label)?.GetComponent<Text>() is { } label) label.text = MeldSideRules.OpeningText(colorHex, total);
    }
}
