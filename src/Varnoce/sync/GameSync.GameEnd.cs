namespace Varnoce;

// The end of a played game, as the table hands it over.
public partial class GameSync
{
    /// <summary>The table decided the game: the lobby's list is stale, the board offers what follows, the room closes.</summary>
    public static void OnGameFinished(bool in_localWon)
    {
        TLRoomManager.TLProps.Clear();
        OnReceive_SubmitedScore();
        GameNetwork.OnGameFinished();
    }

    public static void OnReceive_SubmitedScore()
    {
        Game.OnSaveGameDone();
        GameNetwork.OnGameClosed();
    }
}
