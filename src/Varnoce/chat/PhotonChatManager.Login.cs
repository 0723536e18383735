using Engine;

namespace Varnoce;

// What a login asks of the chat (each call is also kept): the histories of the player's channels.
public static partial class PhotonChatManager
{
    private static readonly AppLocal<StandInCalls> _loginCalls = new(() => new StandInCalls());

    /// <summary>The login's calls into the chat so far, one line each.</summary>
    public static IReadOnlyList<string> LoginCalls => _loginCalls.Value;

    public static void OnLoggedIn_Player()
    {
        _loginCalls.Value.Record("PhotonChatManager.OnLoggedIn_Player()");
        _gotDisconnected = false;
    }

    /// <summary>
    /// Asks for the histories: in a game room the table's channel; otherwise "All" and the own club's.
    /// The back end puts the socket in those channels as it answers (no join is sent for them).
    /// </summary>
    public static void GetMessagesList()
    {
        _loginCalls.Value.Record("PhotonChatManager.GetMessagesList()");
        if (!SocketIONetworkManager.GetIsConnected() || SocketIONetworkManager.Instance is not { } link) return;
        if (GameNetwork._IsInGameRoom)
        {
            if (ChatManager._channel_myRoomChat is { Length: > 0 } room) link.GetMessagesList(room);
            return;
        }
        link.GetMessagesList(ChatManager._channel_WorldChat_All);
        if (ChatManager._channel_myClubChat is { Length: > 0 } club) link.GetMessagesList(club);
    }
}
