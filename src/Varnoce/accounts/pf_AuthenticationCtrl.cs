using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// Closes a successful login: marks it done, enables the game re-entry checker (which connects
/// the socket), stores the login for the next start and hands the screen over to the mode menu,
/// followed by the privacy popup while the policy is not accepted.
/// </summary>
public partial class pf_AuthenticationCtrl : Behaviour
{
    private static readonly AppLocal<pf_AuthenticationCtrl?> _instance = new();
    private static readonly AppLocal<bool> _isLoginProcessDone = new();

    public static pf_AuthenticationCtrl? instance { get => _instance.Value; private set => _instance.Value = value; }

    /// <summary>True once the whole login, its end included, has finished; false at start and after every reset.</summary>
    public static bool IsLoginProcessDone { get => _isLoginProcessDone.Value; set => _isLoginProcessDone.Value = value; }

    protected override void Awake()
    {
        instance = this;
        IsLoginProcessDone = false;
    }

    protected override void Start()
    {
        IsLoginProcessDone = false;
        pf_LoginCtrl.OnLoggedOut += OnLoggedOut;
    }

    protected override void OnDestroy()
    {
        pf_LoginCtrl.OnLoggedOut -= OnLoggedOut;
        if (instance == this) instance = null;
    }

    private void OnLoggedOut()
    {
        if (UIManager.FromBackground) return;
        ScreenFade.Fade(UIManager.AllObjectsToClose, NW_Menu.instance?.gameObject);
    }

    /// <summary>The end of a successful login, called by the login's continuation.</summary>
    public static void OnEndOfLoginProcess()
    {
        if (App.Current.Scenes.ActiveSceneName == SplashScene.Name || !PlayerManager._IsLogged) return;
        IsLoginProcessDone = true;
        pf_LoginCtrl.IsLoggingIn = false;
        RLobbyManager.Enabled = true;
        if (pf_LoginCtrl.statsValue.Count > 0) Statistics.ShowFetchedStatistics(pf_LoginCtrl.statsValue, 0);
        if (pf_LoginCtrl.newlyCreated && !ModeMenuShown) instance?.goToMultiplayerMenu();
        if (pf_LoginCtrl.LoggedInUserInfo is { } acc)
        {
            PlayerData.UserInfo = AccountJson.Write(acc);
            pf_playerAccountMngr.myAccountInfo = acc;
        }
        PlayerData.PF_loginType = pf_LoginCtrl.LoginMethodUsed.ToString();
        if (!pf_LoginCtrl._IsInGame)
        {
            LoadingSpinnerCall.Hide("OnEndOfLoginProcess");
            if (!pf_LoginCtrl.newlyCreated) instance?.goToMultiplayerMenu();
        }
        PlayerRankings._isLoadingList = true;
        PlayerManager.GetRankings("general", 10, 0, true);
        if (PlayerManager.PlayerAvatarUrl.Length > 0 && !pf_playerAccountInfo.avatarLoaded)
            pf_playerAccountMngr.mySetPlayerAvatar(PlayerManager.PlayerAvatarUrl);
    }

    private static bool ModeMenuShown => NW_MultiplayerMenu.instance is { } m && m.gameObject.activeInHierarchy;

    /// <summary>Fades from the start menu to the mode menu; the login form's e-mail area shows again for next time.</summary>
    public void goToMultiplayerMenu()
    {
        var menu = NW_Menu.instance?.gameObject;
        if (menu is { activeInHierarchy: true } && !ModeMenuShown)
            ScreenFade.Fade(UIManager.AllObjectsToClose, NW_MultiplayerMenu.instance?.gameObject, DoNext);
        menu?.Find(pf_loginActionCtrl.Paths.EmailForm)?.SetActive(true);
    }

    /// <summary>After the fade: the gates again, then the privacy popup while the policy is not accepted.</summary>
    public void DoNext()
    {
        pf_LoginCtrl.Call_PM_ProcessOtherGenInfo();
        int.TryParse(PlayerDataOnline.AcceptedPrivacyPolicy, out int accepted);
        if (accepted <= 0 && !pf_LoginCtrl.IsEmailRegistration && !UIManager.IsPrivacyShowing)
            UIManager.instance?.ShowPrivacy(UIManager.PrivacyAfterLogin);
    }
}
