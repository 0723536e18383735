namespace Varnoce;

// Stand-in until the lobby's re-entry checker is merged: the question whether the player is in a game.
public partial class SocketIONetworkManager
{
    public void GetIsInGame()
    {
        if (!GetIsConnected()) return;
        Send("GetIsInGame", CreatePayload());
    }
}
