using Engine;

namespace Varnoce;

// Stand-ins for what a login asks of the chat: each call is kept.
public static partial class PhotonChatManager
{
    private static readonly AppLocal<StandInCalls> _loginCalls = new(() => new StandInCalls());

    /// <summary>The login's calls into the chat so far, one line each.</summary>
    public static IReadOnlyList<string> LoginCalls => _loginCalls.Value;

    public static void OnLoggedIn_Player() => _loginCalls.Value.Record("PhotonChatManager.OnLoggedIn_Player()");

    public static void GetMessagesList() => _loginCalls.Value.Record("PhotonChatManager.GetMessagesList()");
}
