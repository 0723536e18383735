using Engine;

namespace Varnoce;

/// <summary>
/// The login controller: it starts the nickname-or-e-mail login and the registration, takes
/// every accepted login reply, has it processed and continues into the end of the login. Its
/// state is class-level so every subsystem reads it without the object; the object owns the
/// calls scheduled by name.
/// </summary>
public partial class pf_LoginCtrl : Behaviour
{
    private sealed class LoginState
    {
        public long LoginTime;
        public string LoginUTCUnix = CONSTS._S_UTCTime;
        public bool Guest = true;
        public bool NewlyCreated;
        public bool NewLoginUser;
        public bool IsEmailRegistration;
        public string AndroidId = "";
        public bool IsInGame;
        public LoginTypes LoginMethodUsed;
        public PMUserAccountInfo? LoggedInUserInfo;
        public string? PlayerData;
        public List<PMStatistics>? Statistics;
        public List<PMOtherGenInfo>? OtherGenInfo;
        public bool IsLoggingIn;
        public string? NEmail, NPass, NName;
        public bool ContinueCalled;
        public Dictionary<string, string> StatsValue = new();
    }

    private static readonly AppLocal<pf_LoginCtrl?> _instance = new();
    private static readonly AppLocal<LoginState> _s = new(() => new LoginState());
    private static readonly AppEvent<LoggedOut> _onLoggedOut = new();
    private static readonly AppEvent<NewLogin> _onNewLogin = new();
    private static LoginState S => _s.Value;

    public delegate void LoggedOut();
    public delegate void NewLogin();

    public static pf_LoginCtrl? instance { get => _instance.Value; set => _instance.Value = value; }

    /// <summary>Server time of the last processed login in unix seconds; 0 while nobody is logged in.</summary>
    public static long _LoginTime { get => S.LoginTime; set => S.LoginTime = value; }
    public static string LoginUTCUnix { get => S.LoginUTCUnix; set => S.LoginUTCUnix = value; }
    /// <summary>The app is used without an online account.</summary>
    public static bool Guest { get => S.Guest; set => S.Guest = value; }
    public static bool newlyCreated { get => S.NewlyCreated; set => S.NewlyCreated = value; }
    public static bool newLoginUser { get => S.NewLoginUser; set => S.NewLoginUser = value; }
    /// <summary>An account was registered on this device since the app started.</summary>
    public static bool IsEmailRegistration { get => S.IsEmailRegistration; set => S.IsEmailRegistration = value; }
    public static string android_id { get => S.AndroidId; set => S.AndroidId = value; }
    public static string ios_id => "";
    /// <summary>The login reply said the player has a running online game.</summary>
    public static bool _IsInGame { get => S.IsInGame; set => S.IsInGame = value; }
    public static LoginTypes LoginMethodUsed { get => S.LoginMethodUsed; set => S.LoginMethodUsed = value; }
    /// <summary>The logged-in account record, the same object as <see cref="pf_playerAccountMngr.myAccountInfo"/>.</summary>
    public static PMUserAccountInfo? LoggedInUserInfo { get => S.LoggedInUserInfo; set => S.LoggedInUserInfo = value; }
    public static string? _playerData { get => S.PlayerData; set => S.PlayerData = value; }
    public static List<PMStatistics>? _pStatistics { get => S.Statistics; set => S.Statistics = value; }
    public static List<PMOtherGenInfo>? _pOtherGenInfo { get => S.OtherGenInfo; set => S.OtherGenInfo = value; }
    /// <summary>A login attempt runs: set when a login starts, cleared by the end of the login and the resets.</summary>
    public static bool IsLoggingIn { get => S.IsLoggingIn; set => S.IsLoggingIn = value; }
    public static string? n_email { get => S.NEmail; set => S.NEmail = value; }
    public static string? n_pass { get => S.NPass; set => S.NPass = value; }
    public static string? n_nName { get => S.NName; set => S.NName = value; }
    /// <summary>The continuation of the current login has run.</summary>
    public static bool OnContinuePlayerLoginProcessIsCalled { get => S.ContinueCalled; set => S.ContinueCalled = value; }
    /// <summary>The own statistics of the last processed reply under the 19 statistics keys.</summary>
    public static Dictionary<string, string> statsValue { get => S.StatsValue; set => S.StatsValue = value; }

    /// <summary>Raised by logout and the full reset, once the account state is reset.</summary>
    public static event LoggedOut OnLoggedOut { add => _onLoggedOut.Add(value); remove => _onLoggedOut.Remove(value); }

    /// <summary>Raised when an account other than the previous one logs in on this device.</summary>
    public static event NewLogin OnNewLogin { add => _onNewLogin.Add(value); remove => _onNewLogin.Remove(value); }

    /// <summary>Not a guest, and a login reply was accepted.</summary>
    public static bool onlinePlayerIsLoggedIn => !Guest && PlayerManagerProfileAPI.IsPlayerLoggedIn;

    public bool userIsLoggedIn => onlinePlayerIsLoggedIn;

    public void Init()
    {
        instance = this;
        IsEmailRegistration = false;
        Cache_DBPlayerProfile.RemoveAll();
        SocketIONetworkManager.OnConnected -= OnConnected;
        SocketIONetworkManager.OnConnected += OnConnected;
    }

    protected override void OnDestroy()
    {
        SocketIONetworkManager.OnConnected -= OnConnected;
        if (instance == this) instance = null;
    }

    // ---- the nickname-or-e-mail login ----

    /// <summary>Logs in with the text and password as typed; the form has checked them.</summary>
    public static void LoginWithDisplayNameOrEmail(string dispNameOrEmail, string in_password) => LoginWithDisplayNameOrEmail(dispNameOrEmail, in_password, null);

    /// <summary>The same; <paramref name="onFailed"/> runs after any failure (true: no reply came).</summary>
    public static void LoginWithDisplayNameOrEmail(string dispNameOrEmail, string in_password, Action<bool>? onFailed)
    {
        if (TestEmail.IsEmail(dispNameOrEmail))
        {
            LoginMethodUsed = LoginTypes.pf_email;
            PlayerData.REM_email = dispNameOrEmail;
            PlayerData.REM_DName = "";
        }
        else
        {
            LoginMethodUsed = LoginTypes.displayName;
            PlayerData.REM_DName = dispNameOrEmail;
            PlayerData.REM_email = "";
        }
        PlayerData.REM_Pass = in_password;
        var request = new LoginByDisplayNameOrEmailRequest { displayNameOrEmail = dispNameOrEmail, password = in_password };
        IsLoggingIn = true;
        PlayerManagerProfileAPI.LoginByDisplayNameOrEmail(request, On_PMLoginResult, OnLoginError, onFailed);
    }

    private static void OnLoginError(APIErrors.APIError err)
    {
        var code = (int)err.code;
        if (code == 405) ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtAccountHasBeenBanned"));
        else if (code == 403) ErrorPopUp.ShowError(LocalizationService.sGetTextByKey((err.message ?? "").Replace("Forbidden: ", "", StringComparison.Ordinal)));
        else
        {
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtSomethingWentWrongWithYourLogin"));
            if (err.message != "Forbidden")
                App.Current.Log.Error("LoginWithDisplayNameOrEmail Error: " + err + " err.error.code: " + code + " err.Message: " + err.message);
        }
    }

    /// <summary>The handler of every accepted login reply.</summary>
    public static void On_PMLoginResult(PMPlayerProfileResult in_playerData)
    {
        try
        {
            SocketClient.ConnectionAttempts = 0;
            SocketClient.DoForceLogout = false;
            DB.DeleteAllForLogin();
            _IsInGame = false;
            Guest = false;
            newlyCreated = in_playerData.NewlyCreated;
            newLoginUser = true;
            Cache_DBPlayerProfile.RemoveAll();
            ProcessGetPlayerProfileData(in_playerData, OnContinuePlayerLoginProcess, null, false);
        }
        catch (Exception e)
        {
            App.Current.Log.Error(string.Format("LoginResult e:{0} \nmsg:{1} \nst:{2}", e.GetType().Name, e.Message, e.StackTrace));
        }
    }

    /// <summary>The continuation after the reply was processed; once per login.</summary>
    public static void OnContinuePlayerLoginProcess()
    {
        if (OnContinuePlayerLoginProcessIsCalled) return;
        LoginUTCUnix = CONSTS._S_UTCTime;
        OnContinuePlayerLoginProcessIsCalled = true;
        UIManager.FromBackground = false;
        PhotonChatManager.OnLoggedIn_Player();
        Call_PM_ProcessOtherGenInfo();
        pf_AuthenticationCtrl.OnEndOfLoginProcess();
    }

    /// <summary>On every connection of the socket: the friends list, and the contacts once a login was processed.</summary>
    private static void OnConnected()
    {
        if (!APICallSocketIO.IsInQueue("players/friends/list.json/" + PlayerManager.PlayerId))
            PlayerManager.Instance?.GetFriendsWithTag(null, null, "login", false);
        if (_LoginTime > 0 && !APICallSocketIO.IsInQueue("messages/contactsList/"))
            MessageManager.GetContacts();
    }

    // ---- registration ----

    public static void RegisterNewAccount(string username, string email, string pswrd1)
    {
        n_nName = username;
        n_email = email;
        n_pass = pswrd1;
        var request = new RegisterByEmailRequest { DisplayName = username, Email = email, Password = pswrd1 };
        PlayerManagerProfileAPI.RegisterByEmail(request, On_PMRegisterResult, OnRegisterError);
    }

    private static void On_PMRegisterResult(PMPlayerProfileResult _)
    {
        PlayerData.REM_email = n_email ?? "";
        PlayerData.REM_DName = "";
        PlayerData.PF_Pass = n_pass ?? "";
        PlayerData.REM_Pass = n_pass ?? "";
        n_pass = null;
        LoginMethodUsed = LoginTypes.pf_email;
        IsEmailRegistration = true;
        LoadingSpinnerCall.Hide("RegisterNewAccount");
        ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtAccountRegistered"), false, pf_registerCtrl.OnRegisteredOk);
    }

    private static void OnRegisterError(APIErrors.APIError err)
    {
        var code = (int)err.code;
        if (code is 405 or 403) ErrorPopUp.ShowError(LocalizationService.sGetTextByKey(err.error?.ErrorMessageLanguageKey));
    }
}
