using Engine;

namespace Varnoce;

// Stand-ins for what a logout asks of the profile screen, the statistics and the rankings: each call is kept.
public partial class pf_playerAccountInfo
{
    private static readonly AppLocal<StandInCalls> _logoutCalls = new(() => new StandInCalls());

    public static IReadOnlyList<string> LogoutCalls => _logoutCalls.Value;

    internal static void RecordLogoutCall(string line) => _logoutCalls.Value.Record(line);

    public static void DoResetUser() => RecordLogoutCall("pf_playerAccountInfo.DoResetUser()");
}

public partial class PlayerRankings
{
    public static void Reset() => pf_playerAccountInfo.RecordLogoutCall("PlayerRankings.Reset()");
}
