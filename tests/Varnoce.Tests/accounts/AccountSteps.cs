namespace Varnoce.Tests.accounts;

/// <summary>
/// The account state a finished login leaves, for tests that need a logged-in player but not
/// the login itself. Every such test goes through here.
/// </summary>
internal static class AccountSteps
{
    public static void LogIn(string player = "p1", string name = "", string method = "displayName", bool store = true)
    {
        pf_LoginCtrl.Guest = false;
        PlayerManagerProfileAPI.IsPlayerLoggedIn = true;
        pf_LoginCtrl.LoggedInUserInfo = new PMUserAccountInfo { PlayerId = player, DisplayName = name };
        pf_LoginCtrl.LoginMethodUsed = Enum.Parse<pf_LoginCtrl.LoginTypes>(method);
        if (!store) return;
        PlayerData.PF_loginType = method;
        PlayerData.UserInfo = AccountJson.Write(pf_LoginCtrl.LoggedInUserInfo);
    }

    /// <summary>The logged-in flag alone drops, as a lost login leaves it.</summary>
    public static void Drop() => PlayerManagerProfileAPI.IsPlayerLoggedIn = false;
}
