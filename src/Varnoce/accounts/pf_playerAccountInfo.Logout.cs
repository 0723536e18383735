using Engine;

namespace Varnoce;

// Stand-in for what a logout asks of the profile screen: each call is kept, and the levels seen go back to none.
public partial class pf_playerAccountInfo
{
    private static readonly AppLocal<StandInCalls> _logoutCalls = new(() => new StandInCalls());

    public static IReadOnlyList<string> LogoutCalls => _logoutCalls.Value;

    internal static void RecordLogoutCall(string line) => _logoutCalls.Value.Record(line);

    public static void DoResetUser()
    {
        RecordLogoutCall("pf_playerAccountInfo.DoResetUser()");
        ResetLevels();
    }
}
