using Engine;
using Engine.UI;

namespace Varnoce;

// The one full logout, the lighter reset after a login time-out, and their steps.
public partial class pf_LoginCtrl
{
    /// <summary>Logs out with the stored login method and no error, other-device or ban flag.</summary>
    public static void AutoLogout() => Logout(false, false, PlayerData.PF_loginType, false);

    /// <summary>
    /// Ends the login: stops the network traffic, signs out of the platforms, resets the account
    /// and the stored login, tells every subscriber, fades to the start menu and deletes the
    /// login-bound local rows. A guest's logout runs every step too.
    /// </summary>
    public static void Logout(bool onError, bool loginDifferentDevice, string method, bool accessBan)
    {
        if (!(GameplayManager._IsIn_Multi && Game.playerLeave)) LoadingSpinnerCall.Show();
        _LoginTime = 0;
        // Emptied before the socket closes, so the disconnect fails no request of the old session.
        APICallSocketIO.CancelAll();
        SocketIONetworkManager.Instance?.Disconnect();
        Cache_DBPlayerProfile.RemoveAll();
        CallFBLogout();
        if (method == nameof(LoginTypes.googleAccount))
        {
            SignIns.Google.LogOut();
            pg_googleId = "";
        }
        doUserReset();
        ClubManager.OnLoggedOut();
        _onLoggedOut.Handlers?.Invoke();
        goToLoginMenu(() => AfterLogoutFade(loginDifferentDevice, accessBan));
        PhotonChatManager.OnLogout_Player();
        RLobbyManager.Enabled = false;
        GameNetwork.Enabled = false;
        GameNetwork.OnLogout();
        UIManager.instance?.ResetNotifHolder();
        MenuMngr_SideMenu.instance?.ResetNotifs();
        PlayerData.Club_LastFetchedNewsId = "0";
        DBClub_Notification.DeleteAll();
        DB.DeleteAllForLogin();
        // The stored login is empty by now: the start menu shows its login buttons.
        if (UIManager.FromBackground) pf_AutoLoginCtrl.callDoAutoLogin();
    }

    /// <summary>After the logout's fade: another device or a ban ends the game on the tables and says why.</summary>
    private static void AfterLogoutFade(bool loginDifferentDevice, bool accessBan)
    {
        if (loginDifferentDevice || accessBan)
        {
            ResetGamePlay();
            FadeLobbyToStartMenu();
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey(accessBan ? "txtAccountHasBeenBanned" : "txtAccountLoggedFromOtherDevice"),
                false, FadeLobbyToStartMenu);
        }
        if (ErrorPopUp.MainErrorPopUp is { } p && p.gameObject.activeInHierarchy
            && SpectateManager.IsLoadingText(ErrorPopUp._ErrorText()))
            ErrorPopUp.Hide();
    }

    private static void FadeLobbyToStartMenu()
    {
        if (TablesManager.Enabled) ScreenFade.Fade(TablesManager.instance?.gameObject, NW_Menu.instance?.gameObject);
    }

    /// <summary>Fades every closable screen (and the online table) out and the start menu in, then runs the action once.</summary>
    public static void goToLoginMenu(Action? in_actionAfterwards)
    {
        LoadingSpinnerCall.Hide("goToLoginMenu");
        var menu = NW_Menu.instance?.gameObject;
        menu?.Find(pf_loginActionCtrl.Paths.LoginForm)?.SetActive(true);
        menu?.Find(pf_loginActionCtrl.Paths.EmailForm)?.SetActive(true);
        // The buttons stay hidden while an automatic login runs; a start menu after a logout always has them.
        menu?.Find(pf_loginActionCtrl.Paths.LoginButtons)?.SetActive(true);
        var from = new List<GameObject?>(UIManager.AllObjectsToClose);
        bool atTable = GameplayManager._IsIn_Multi;
        // One fade takes the table out with the screens, so the action runs once.
        if (atTable) from.Add(Game.instance?.gameObject);
        ScreenFade.Fade(from, menu, in_actionAfterwards);
        if (atTable && !Game.playerLeave)
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey(BatteryLevel._currentNetworkReachability == NetworkReachability.NotReachable
                ? "txtNoInternetConnection" : "txtPleaseCheckYourInternetConnection"));
    }

    /// <summary>Clears the login flags, the profile screen, the stored login and the player's lists.</summary>
    public static void doUserReset()
    {
        IsLoggingIn = false;
        OnContinuePlayerLoginProcessIsCalled = false;
        pf_AuthenticationCtrl.IsLoginProcessDone = false;
        UIManager.justLoggedIn = false;
        newLoginUser = false;
        IsEmailRegistration = false;
        Guest = true;
        pf_playerAccountInfo.DoResetUser();
        PlayerManagerProfileAPI.IsPlayerLoggedIn = false;
        PlayerData.PF_loginType = "";
        PlayerData.UserInfo = "";
        PlayerData.PF_Pass = "";
        PlayerData.AvatarString = "";
        PlayerData.sOnlineAvatar = "0";
        PlayerData.NNChgeCt = 0;
        PlayerManager.IsBannedToChat = false;
        PlayerDataOnline.AcceptedPrivacyPolicy = "0";
        statsValue = new Dictionary<string, string>();
        bool mainScene = App.Current.Scenes.ActiveSceneName != SplashScene.Name;
        pf_playerFriends.Clear();
        if (mainScene)
        {
            pf_playerFriends.ClearOnlineFriends();
            pf_FriendRequests.ClearView();
        }
        PrivateChat.OnPlayerLogout();
        Statistics.ResetBadges();
        if (mainScene) PlayerRankings.Reset();
        n_nName = "";
        n_email = "";
        n_pass = "";
    }

    /// <summary>Ends the game on the tables: the online table hides, its round and game over unless already over; the offline table hides.</summary>
    public static void ResetGamePlay()
    {
        if (Game.instance is { IsDestroyed: false } g)
        {
            g.gameObject.SetActive(false);
            if (!g.gameOver)
            {
                g.roundOver = true;
                g.gameOver = true;
            }
        }
        if (Game_SP.instance is { IsDestroyed: false } sp) sp.gameObject.SetActive(false);
    }

    /// <summary>
    /// The reset after a login that did not finish in time: no overlay, no fade, no message; the
    /// profile cache, the table, the club news and the local rows stay, and no automatic login follows.
    /// </summary>
    public static void FullPlayerReset()
    {
        _LoginTime = 0;
        APICallSocketIO.CancelAll();
        CallFBLogout();
        SignIns.Google.LogOut();
        pg_googleId = "";
        doUserReset();
        ClubManager.OnLoggedOut();
        PhotonChatManager.OnLogout_Player();
        SocketIONetworkManager.Instance?.Disconnect();
        RLobbyManager.Enabled = false;
        GameNetwork.Enabled = false;
        UIManager.instance?.ResetNotifHolder();
        MenuMngr_SideMenu.instance?.ResetNotifs();
        _onLoggedOut.Handlers?.Invoke();
    }
}
