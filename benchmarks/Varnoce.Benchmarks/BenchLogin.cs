using Varnoce;

namespace Varnoce.Benchmarks;



/// <summary>The account state a finished login leaves, for benchmarks that need a logged-in player.</summary>
internal static class BenchLogin
{
    public static void As(string player)
    {
        pf_LoginCtrl.Guest = false;
        PlayerManagerProfileAPI.IsPlayerLoggedIn = true;
        pf_LoginCtrl.LoggedInUserInfo = new PMUserAccountInfo { PlayerId = player };
    }
}
