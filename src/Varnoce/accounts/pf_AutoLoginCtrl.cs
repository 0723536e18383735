using Engine;

namespace Varnoce;

/// <summary>
/// Logs the player in automatically when the app starts with a stored login; otherwise the
/// start menu shows its login buttons.
/// </summary>
public partial class pf_AutoLoginCtrl : Behaviour
{
    private static readonly AppLocal<pf_AutoLoginCtrl?> _instance = new();

    public static pf_AutoLoginCtrl? instance { get => _instance.Value; private set => _instance.Value = value; }

    public GameObject? newLoginMenu;
    public GameObject? loginButtons;
    public RectTransform? myTransform;

    private const float NoInternetDelay = 1.5f;
    private const float CardsDelay = 0.2f;

    protected override void Awake()
    {
        instance = this;
        newLoginMenu = gameObject;
        myTransform = gameObject.transform;
        loginButtons = gameObject.Find(pf_loginActionCtrl.Paths.LoginButtons);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // Start runs once, on the first frame the start menu is shown.
    protected override void Start() => DoAutoLogin();

    /// <summary>Runs the automatic login on the registered start menu.</summary>
    public static void callDoAutoLogin() => instance?.DoAutoLogin();

    public void DoAutoLogin()
    {
        bool stored = PlayerData.PF_loginType.Length > 0 && PlayerData.UserInfo.Length > 0;
        if (!stored)
        {
            newLoginMenu?.SetActive(true);
            UIManager.instance?.DoAnimateBGcards(CardsDelay, true);
            ShowLoginButtons();
            if (!CheckNetwork.IsConnected) ScheduleNoInternet();
            return;
        }
        if (CheckNetwork.IsConnected)
        {
            ReadLoginDataRecord();
            return;
        }
        pf_LoginCtrl.Logout(false, false, "", false);
        pf_LoginCtrl.goToLoginMenu(null);
        PlayerManagerProfileAPI.IsPlayerLoggedIn = false;
        ShowLoginButtons();
        ScheduleNoInternet();
    }

    private void ScheduleNoInternet()
    {
        CancelInvoke(nameof(ShowNoInternet));
        Invoke(nameof(ShowNoInternet), NoInternetDelay);
    }

    public void ShowNoInternet() => ErrorPopUp.ShowNoInternet();

    /// <summary>
    /// Logs in with the stored method. A stored login that cannot send a request (no remembered
    /// password, or a platform this desktop cannot sign in with) leaves the login buttons shown.
    /// </summary>
    public void ReadLoginDataRecord()
    {
        LoadingSpinnerCall.Show();
        var stored = PlayerData.PF_loginType;
        if (stored.Length == 0 || !Enum.TryParse<pf_LoginCtrl.LoginTypes>(stored, out var method))
        {
            LoadingSpinnerCall.Hide("ReadLoginDataRecord");
            ShowLoginButtons();
            return;
        }
        if (!CheckNetwork.IsConnected)
        {
            ErrorPopUp.ShowNoInternet();
            ShowLoginButtons();
            return;
        }
        pf_LoginCtrl.IsLoggingIn = true;
        switch (method)
        {
            case pf_LoginCtrl.LoginTypes.facebook:
                ShowLoginButtons();
                pf_LoginCtrl.StartFacebookLogin();
                break;
            case pf_LoginCtrl.LoginTypes.gameCenter:
                ShowLoginButtons();
                pf_LoginCtrl.StartGameCenterLogin();
                break;
            case pf_LoginCtrl.LoginTypes.googleAccount:
                ShowLoginButtons();
                pf_LoginCtrl.StartGoogleAccountLogin();
                break;
            case pf_LoginCtrl.LoginTypes.pf_email:
            case pf_LoginCtrl.LoginTypes.displayName:
                if (PlayerData.UserInfo.Length == 0) return;
                var name = method == pf_LoginCtrl.LoginTypes.displayName ? PlayerData.REM_DName : PlayerData.REM_email;
                if (name.Length == 0 || PlayerData.PF_Pass.Length == 0)
                {
                    LoadingSpinnerCall.Hide("ReadLoginDataRecord");
                    ShowLoginButtons();
                    return;
                }
                pf_LoginCtrl.LoginWithDisplayNameOrEmail(name, PlayerData.REM_Pass, OnAutoLoginFailed);
                break;
            default:
                LoadingSpinnerCall.Hide("ReadLoginDataRecord");
                ShowLoginButtons();
                break;
        }
    }

    /// <summary>
    /// A refused automatic login (a password changed elsewhere) or one that got no reply (the
    /// back end is down) leaves the player on the start menu able to log in by hand: its buttons,
    /// the form refilled with what is remembered, and a word why. A refusal has said its own text.
    /// </summary>
    private void OnAutoLoginFailed(bool noReply)
    {
        var menu = NW_Menu.instance?.gameObject ?? newLoginMenu;
        menu?.SetActive(true);
        menu?.Find(pf_loginActionCtrl.Paths.LoginForm)?.SetActive(true);
        menu?.Find(pf_loginActionCtrl.Paths.EmailForm)?.SetActive(true);
        ShowLoginButtons();
        pf_loginActionCtrl.instance?.Refill();
        if (noReply) ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtPleaseCheckYourInternetConnection"));
    }

    private void ShowLoginButtons() => loginButtons?.SetActive(true);
}
