using Engine;

namespace Varnoce;

// Stand-in for what a logout asks of the private chat: each call is kept.
public partial class PrivateChat
{
    private static readonly AppLocal<StandInCalls> _logoutCalls = new(() => new StandInCalls());

    public static IReadOnlyList<string> LogoutCalls => _logoutCalls.Value;

    public static void OnPlayerLogout() => _logoutCalls.Value.Record("PrivateChat.OnPlayerLogout()");
}
