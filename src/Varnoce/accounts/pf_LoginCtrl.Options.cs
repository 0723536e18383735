using Engine;

namespace Varnoce;

// Stand-ins for the login facts the menus and the options read.
public partial class pf_LoginCtrl
{
    public enum LoginTypes { facebook = 1, gameCenter = 2, pf_email = 3, googleAccount = 4, displayName = 5, apple = 6 }

    private static readonly AppLocal<LoginTypes> _loginMethodUsed = new(() => LoginTypes.pf_email);

    /// <summary>The login method of the current session.</summary>
    public static LoginTypes LoginMethodUsed { get => _loginMethodUsed.Value; set => _loginMethodUsed.Value = value; }

    /// <summary>A player is logged in and is not a guest.</summary>
    public static bool onlinePlayerIsLoggedIn => pf_playerAccountMngr.onlinePlayer;
}
