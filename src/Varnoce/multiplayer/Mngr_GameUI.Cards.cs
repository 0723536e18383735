using Engine.UI;

namespace Varnoce;

// What the cards read of the table screen: their travel speed and the seats' card-count labels.
public partial class Mngr_GameUI
{
    /// <summary>The speed every card's glide and turn runs at.</summary>
    public static float CardTravelSpeed => 0.7f;

    /// <summary>The seat's card-count label, below "BackgroundImage/CardCount"; none when the screen has no card-count group.</summary>
    public static Text? Get_Text_PlayerCardsCount(int playerIdx)
    {
        if (instance?.FindChild("BackgroundImage/CardCount") is not { } counts || playerIdx < 0 || playerIdx >= counts.childCount) return null;
        return counts.GetChild(playerIdx).Find("Text")?.GetComponent<Text>();
    }
}
