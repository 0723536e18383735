using Engine;

namespace Varnoce;

// Stand-ins for what a logout asks of the friends screens: each call is kept.
public partial class pf_playerFriends
{
    private static readonly AppLocal<StandInCalls> _logoutCalls = new(() => new StandInCalls());

    public static IReadOnlyList<string> LogoutCalls => _logoutCalls.Value;

    internal static void RecordLogoutCall(string line) => _logoutCalls.Value.Record(line);

    /// <summary>Empties the friends list.</summary>
    public static void Clear() => RecordLogoutCall("pf_playerFriends.Clear()");

    /// <summary>Empties the panel's list of online friends.</summary>
    public static void ClearOnlineFriends() => RecordLogoutCall("pf_playerFriends.ClearOnlineFriends()");
}

public partial class pf_FriendRequests
{
    public static void ClearView() => pf_playerFriends.RecordLogoutCall("pf_FriendRequests.ClearView()");
}
