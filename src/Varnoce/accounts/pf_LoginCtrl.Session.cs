using Engine;

namespace Varnoce;

// Stand-ins for the logout and the resets the frame, the overlay and the pause policy call.
public partial class pf_LoginCtrl
{
    /// <summary>Logs out with the stored login method and no error, other-device or ban flag.</summary>
    public static void AutoLogout() => Logout(false, false, PlayerData.PF_loginType, false);

    /// <summary>Forgets the stored login, empties the REST queue, closes the socket, resets the login state and tells the subscribers.</summary>
    public static void Logout(bool onError, bool otherDevice, string loginType, bool accessBan)
    {
        PlayerData.PF_loginType = "";
        PlayerData.UserInfo = "";
        PlayerData.PF_Pass = "";
        // Emptied before the socket closes, so the disconnect fails no request of the old session.
        APICallSocketIO.CancelAll();
        FullPlayerReset();
        _onLoggedOut.Handlers?.Invoke();
    }

    /// <summary>Resets the login state without leaving the current screen.</summary>
    public static void FullPlayerReset()
    {
        IsLoggingIn = false;
        Guest = true;
        PlayerManagerProfileAPI.IsPlayerLoggedIn = false;
        OnContinuePlayerLoginProcessIsCalled = false;
        pf_AuthenticationCtrl.IsLoginProcessDone = false;
        _LoginTime = 0;
        IsEmailRegistration = false;
        n_nName = n_email = n_pass = null;
        statsValue = new Dictionary<string, string>();
        RLobbyManager.Enabled = false;
        SocketIONetworkManager.Instance?.Disconnect();
        UIManager.instance?.ResetNotifHolder();
    }
}
