namespace Varnoce;

// Stand-in for what a logout asks of the chat: each call is kept.
public static partial class PhotonChatManager
{
    public static void OnLogout_Player() => _loginCalls.Value.Record("PhotonChatManager.OnLogout_Player()");
}
