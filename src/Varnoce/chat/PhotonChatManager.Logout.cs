namespace Varnoce;

// What a logout asks of the chat (each call is also kept): no reload of the private messages is owed any more.
public static partial class PhotonChatManager
{
    public static void OnLogout_Player()
    {
        _loginCalls.Value.Record("PhotonChatManager.OnLogout_Player()");
        _gotDisconnected = false;
        Disconnect(true);
    }
}
