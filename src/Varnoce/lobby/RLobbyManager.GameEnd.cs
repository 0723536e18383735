namespace Varnoce;

// Stand-in until the lobby's re-entry checker is merged: the server has no game for this player.
public partial class RLobbyManager
{
    public static void OnGameNotFound()
    {
        PlayerManager.OnGameFinished();
        if (GameplayManager._IsIn_Multi) GameNetwork.OnGameClosed();
    }
}
