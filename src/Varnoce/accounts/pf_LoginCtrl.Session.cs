using Engine;

namespace Varnoce;

// Stand-ins for the login state the frame, the overlay and the pause policy read and reset.
public partial class pf_LoginCtrl
{
    private static readonly AppLocal<bool> _isLoggingIn = new();

    /// <summary>True from the start of a login attempt until it ends or the state is reset.</summary>
    public static bool IsLoggingIn { get => _isLoggingIn.Value; set => _isLoggingIn.Value = value; }

    /// <summary>Logs out with the stored login method and no error, other-device or ban flag.</summary>
    public static void AutoLogout() => Logout(false, false, PlayerData.PF_loginType, false);

    /// <summary>Forgets the stored login, closes the socket and resets the login state.</summary>
    public static void Logout(bool onError, bool otherDevice, string loginType, bool accessBan)
    {
        PlayerData.PF_loginType = "";
        PlayerData.UserInfo = "";
        FullPlayerReset();
        RaiseLoggedOut();
    }

    /// <summary>Resets the login state without leaving the current screen.</summary>
    public static void FullPlayerReset()
    {
        IsLoggingIn = false;
        PlayerManager._IsLogged = false;
        pf_AuthenticationCtrl.IsLoginProcessDone = false;
        SocketIONetworkManager.Instance?.Disconnect();
        UIManager.instance?.ResetNotifHolder();
    }
}
