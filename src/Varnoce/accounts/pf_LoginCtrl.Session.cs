using Engine;

namespace Varnoce;

// Stand-ins for the login state the frame, the overlay and the pause policy read and reset.
public partial class pf_LoginCtrl
{
    private static readonly AppLocal<bool> _isLoggingIn = new();
    private static readonly AppLocal<bool> _guest = new(() => true);

    /// <summary>The app is used without an online account: true at start, set again by the start menu's skip.</summary>
    public static bool Guest { get => _guest.Value; set => _guest.Value = value; }
    private static readonly AppEvent<Action> _onLoggedOut = new();

    /// <summary>Raised at the end of every logout, after the account reset.</summary>
    public static event Action OnLoggedOut { add => _onLoggedOut.Add(value); remove => _onLoggedOut.Remove(value); }

    /// <summary>True from the start of a login attempt until it ends or the state is reset.</summary>
    public static bool IsLoggingIn { get => _isLoggingIn.Value; set => _isLoggingIn.Value = value; }

    /// <summary>Logs out with the stored login method and no error, other-device or ban flag.</summary>
    public static void AutoLogout() => Logout(false, false, PlayerData.PF_loginType, false);

    /// <summary>Forgets the stored login, empties the REST queue, closes the socket and resets the login state.</summary>
    public static void Logout(bool onError, bool otherDevice, string loginType, bool accessBan)
    {
        PlayerData.PF_loginType = "";
        PlayerData.UserInfo = "";
        // Emptied before the socket closes, so the disconnect fails no request of the old session.
        APICallSocketIO.CancelAll();
        FullPlayerReset();
        _onLoggedOut.Handlers?.Invoke();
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
