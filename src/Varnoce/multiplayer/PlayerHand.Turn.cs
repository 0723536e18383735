namespace Varnoce;

public partial class PlayerHand
{
    /// <summary>Turns every card face up.</summary>
    public void ShowAllCards(bool reverseOrder)
    {
        foreach (var card in cards) card._forceHide = false;
    }

    /// <summary>Tries the selected cards as a new meld; written to the app log until melds are laid.</summary>
    public void CheckIfSelectedAreRun(bool playerddntClick) => App.Log.Info("PlayerHand CheckIfSelectedAreRun " + playerId);
}
