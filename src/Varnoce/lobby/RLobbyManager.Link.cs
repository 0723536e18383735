using Engine;

namespace Varnoce;

// The server's answer that the player is in no game.
public partial class RLobbyManager
{
    private static readonly AppLocal<int> _notInGame = new();

    public static int NotInGameNotices => _notInGame.Value;

    /// <summary>Switches the checker off and clears the in-game marks; ending a game still on screen is not built yet.</summary>
    public static void OnNotInGame()
    {
        _notInGame.Value++;
        Enabled = false;
        ClearInGameMarks();
    }

    private static void ClearInGameMarks()
    {
        if (!pf_LoginCtrl._IsInGame) return;
        if (!UIManager.FromBackground) LoadingSpinnerCall.Hide("RLobbyManager");
        pf_LoginCtrl._IsInGame = false;
        PlayerManager.OnGameFinished();
        if (NW_Menu.instance is { } menu && menu.gameObject.activeInHierarchy) pf_AuthenticationCtrl.instance?.goToMultiplayerMenu();
    }
}
