using System.Collections;

namespace Varnoce;

public partial class PlayerHand_SP
{
    /// <summary>Turns every card face up.</summary>
    public void ShowAllCards(bool reverseOrder)
    {
        foreach (var card in cards) card._forceHide = false;
    }

    /// <summary>Tries the selected cards as a new meld; written to the app log until melds are laid.</summary>
    public void CheckIfSelectedAreRun(bool playerddntClick) => App.Log.Info("PlayerHand_SP CheckIfSelectedAreRun " + playerId);

    /// <summary>The bot's turn for a seat; written to the app log until the bot is built.</summary>
    public IEnumerator Bot(int seat)
    {
        App.Log.Info("PlayerHand_SP Bot " + seat);
        yield break;
    }
}
