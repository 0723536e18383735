/*
 * Runs the login form: Init finds the controls and attaches their listeners, and OnEnable refills
 * the fields from PlayerData. The login button leads to LoginWithNameOrEmail, which tests the
 * connection, picks the e-mail or nickname rules by the typed text, hands the pair to pf_LoginCtrl
 * and stores it in PlayerData, where the next refill finds it. Init must come first, since it
 * assigns the fields the handlers read. The registration form is opened from here too, and its
 * nickname field is filtered while the player types.
 */
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The login form inside the start menu: the nickname-or-e-mail and password fields with a
/// show-password toggle, the forgot-password form and the way to the registration form. It
/// checks the network and the typed values before a login starts.
/// </summary>
public partial class pf_loginActionCtrl : Behaviour
{
    /// <summary>The form's objects below the start menu.</summary>
    public static class Paths
    {
        /// <summary>
        /// The strings must match the object hierarchy. A wrong path looked up through Need stops
        /// Init with an exception; one looked up through Find with ?. is passed over in silence.
        /// </summary>
        public const string LoginForm = "LoginForm";
        public const string EmailForm = "LoginForm/EmailForm";
        public const string LoginButtons = "LoginForm/LoginButtons";
        public const string FaceBook = "LoginForm/LoginButtons/LoginIcons/FaceBook Button";
        public const string GameCenter = "LoginForm/LoginButtons/LoginIcons/GameCenter Button";
        public const string Apple = "LoginForm/LoginButtons/LoginIcons/Apple Button";
        public const string Google = "LoginForm/LoginButtons/LoginIcons/Google Button";
        public const string LoginButton = "LoginForm/LoginButtons/Login Button";
        public const string ForgotPW = "LoginForm/LoginButtons/ForgotPW";
        public const string Register = "LoginForm/LoginButtons/Register";
        public const string ForgotPwForm = "LoginForm/ForgotPwForm";
        public const string SendRecoveryEmail = "LoginForm/ForgotPwForm/popup_bg/Send";
        public const string CloseRecovery = "LoginForm/ForgotPwForm/popup_bg/Close";
        public const string EmailInput_ForgotPW = "LoginForm/ForgotPwForm/popup_bg/EmailInput";
        public const string ShowPW_Toggle = "LoginForm/EmailForm/input_password/ShowPW_Toggle";
        public const string RegisterForm = "RegisterForm";
        public const string RegUserName = "RegisterForm/FormHolder/input_regUserName";
    }

    private static readonly AppLocal<pf_loginActionCtrl?> _instance = new();
    public static pf_loginActionCtrl? instance { get => _instance.Value; set => _instance.Value = value; }

    private static readonly AppLocal<GameObject?> _emailLogins = new();
    private static readonly AppLocal<GameObject?> _loginBtns = new();
    private static readonly AppLocal<Toggle?> _showPW = new();

    public static GameObject? emailLogins { get => _emailLogins.Value; private set => _emailLogins.Value = value; }
    public static GameObject? loginBtns { get => _loginBtns.Value; private set => _loginBtns.Value = value; }
    public static Toggle? ShowPW_Toggle { get => _showPW.Value; private set => _showPW.Value = value; }

    public Button? btnLoginFb, btnLoginGameCenter, btnLoginApple, btnLoginGoogle, btnLoginEmail, btnForgotPW, btnOnRegister, btnSendRecoveryEmail;
    public InputField? field_email, field_password, EmailInput_ForgotPW, r_field_email;
    /// <summary>
    /// The last registration nickname that passed the filter, put back when an edit brings in an
    /// Arabic letter. It starts empty, so a refused first entry clears the field.
    /// </summary>
    private string _previousRegName = "";

    private T Need<T>(string path) where T : Component =>
        gameObject.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException("pf_loginActionCtrl no " + typeof(T).Name + " at \"" + path + "\"");

    public void Init()
    {
        instance = this;
        emailLogins = gameObject.Find(Paths.EmailForm);
        loginBtns = gameObject.Find(Paths.LoginButtons);
        // The four platform buttons are hidden further down, yet they must exist, because Need
        // throws for a missing one.
        btnLoginFb = Need<Button>(Paths.FaceBook);
        btnLoginGameCenter = Need<Button>(Paths.GameCenter);
        btnLoginApple = Need<Button>(Paths.Apple);
        btnLoginGoogle = Need<Button>(Paths.Google);
        btnLoginEmail = Need<Button>(Paths.LoginButton);
        btnForgotPW = Need<Button>(Paths.ForgotPW);
        btnOnRegister = Need<Button>(Paths.Register);
        btnSendRecoveryEmail = Need<Button>(Paths.SendRecoveryEmail);
        // These two are searched by name inside EmailForm and may stay null without an exception,
        // so their users test for null.
        field_email = emailLogins?.FindDeep("input_email")?.GetComponent<InputField>();
        field_password = emailLogins?.FindDeep("input_password")?.GetComponent<InputField>();
        ShowPW_Toggle = Need<Toggle>(Paths.ShowPW_Toggle);
        EmailInput_ForgotPW = Need<InputField>(Paths.EmailInput_ForgotPW);
        // r_field_email is the registration nickname input, whatever its name suggests;
        // OnRegNameChanged filters it.
        r_field_email = Need<InputField>(Paths.RegUserName);

        btnLoginEmail.onClick.AddListener(LoginWithNameOrEmail);
        btnOnRegister.onClick.AddListener(OnRegister);
        btnForgotPW.onClick.AddListener(() => gameObject.Find(Paths.ForgotPwForm)?.SetActive(true));
        btnSendRecoveryEmail.onClick.AddListener(() => pf_playerAccountInfo.ForgotPW(EmailInput_ForgotPW.text));
        gameObject.Find(Paths.CloseRecovery)?.GetComponent<Button>()?.onClick.AddListener(() => gameObject.Find(Paths.ForgotPwForm)?.SetActive(false));
        ShowPW_Toggle.onValueChanged.AddListener(OnShowPassword);
        r_field_email.onValueChanged.AddListener(OnRegNameChanged);
        // No sign-in platform is available on the desktop: every platform button stays hidden.
        btnLoginFb.gameObject.SetActive(false);
        btnLoginGameCenter.gameObject.SetActive(false);
        btnLoginApple.gameObject.SetActive(false);
        btnLoginGoogle.gameObject.SetActive(false);
    }

    /// <summary>Each showing of the start menu refills the form with the remembered nickname (else e-mail) and password.</summary>
    protected override void OnEnable()
    {
        if (field_email is null || field_password is null) return;
        // A refilled password never shows in the clear to whoever sits down next.
        ShowPW_Toggle?.SetIsOnWithoutNotify(false);
        // SetIsOnWithoutNotify does not run the toggle's listener, so the field is masked by a
        // direct call.
        OnShowPassword(false);
        // Both can be set: a login clears one of them, but a later nickname change writes
        // REM_DName and leaves REM_email. The nickname then wins.
        var name = PlayerData.REM_DName.Length > 0 ? PlayerData.REM_DName : PlayerData.REM_email;
        if (name.Length == 0) return;
        field_email.text = name;
        field_password.text = PlayerData.REM_Pass;
    }

    /// <summary>Refills the form now, as a showing of the start menu does.</summary>
    public void Refill() => OnEnable();

    public void LoginWithNameOrEmail()
    {
        if (!CheckNetwork.IsConnected)
        {
            ErrorPopUp.ShowNoInternet();
            return;
        }
        var text = field_email?.text ?? "";
        var pass = field_password?.text ?? "";
        bool isEmail = TestEmail.IsEmail(text);
        if (!(isEmail ? ValidateEmailInputs(text, pass) : ValidateNicknameInputs(text, pass))) return;
        // Shown only after the checks, so refused input leaves no spinner behind.
        LoadingSpinnerCall.Show();
        pf_LoginCtrl.LoginWithDisplayNameOrEmail(text, pass);
        PlayerData.PF_Pass = pass;
        // Kept exactly as typed, because the password change compares the old password with it
        // character by character.
        PlayerData.REM_Pass = pass;
        if (isEmail)
        {
            PlayerData.REM_email = text;
            // The other name is emptied, since OnEnable prefers REM_DName: an old nickname left
            // here would be refilled instead of the e-mail just used.
            PlayerData.REM_DName = "";
        }
        else
        {
            PlayerData.REM_DName = text;
            PlayerData.REM_email = "";
        }
    }

    /// <summary>A nickname of letters a to z, A to Z and digits, and a password of at least 6 characters.</summary>
    public static bool ValidateNicknameInputs(string name, string pass1)
    {
        if (name.Length == 0 || pass1.Length == 0) return Fail("txtAllFieldsMustBeFilled");
        // Explicit ranges keep out accented letters and other scripts, which char.IsLetter would
        // accept. "Ab3" with "secret" passes; "Ab_3" fails on the underscore, and the password
        // "secre" fails with 5 characters.
        if (pass1.Length >= 6 && name.All(c => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9')) return true;
        // Text from LoginWithNameOrEmail has already failed IsEmail, so it gets the nickname
        // message; the e-mail message serves a direct call with an address.
        return Fail(TestEmail.IsEmail(name) ? "txtInvalidEmailAddressOrPassword" : "txtInvalidNicknameOrPassword");
    }

    /// <summary>An e-mail with a password of at least 6 characters.</summary>
    public static bool ValidateEmailInputs(string email, string pass1)
    {
        if (email.Length == 0 || pass1.Length == 0) return Fail("txtAllFieldsMustBeFilled");
        // The address itself is not checked here; LoginWithNameOrEmail comes here only after
        // IsEmail accepted it.
        if (pass1.Length >= 6) return true;
        return Fail(TestEmail.IsEmail(email) ? "txtInvalidEmailAddressOrPassword" : "txtInvalidNicknameOrPassword");
    }

    private static bool Fail(string key)
    {
        ErrorPopUp.ShowError(LocalizationService.sGetTextByKey(key));
        return false;
    }

    private void OnShowPassword(bool on)
    {
        if (field_password is null) return;
        field_password.contentType = on ? ContentType.Standard : ContentType.Password;
        // The switch of content type leaves the text unchanged, so the label is told to redraw.
        field_password.ForceLabelUpdate();
        field_password.MoveTextEnd(false);
    }

    public void OnRegister()
    {
        if (!CheckNetwork.IsConnected)
        {
            ErrorPopUp.ShowNoInternet();
            return;
        }
        gameObject.Find(Paths.LoginForm)?.SetActive(false);
        gameObject.Find(Paths.RegisterForm)?.SetActive(true);
    }

    /// <summary>The registration nickname refuses an Arabic letter and loses emojis and blanks as it is typed.</summary>
    private void OnRegNameChanged(string text)
    {
        if (r_field_email is null) return;
        if (Helper.hasOneArabicCharacter(text))
        {
            // The whole edit is dropped, a pasted text included, and the old text is written back
            // without notifying, so this handler does not call itself.
            r_field_email.SetTextWithoutNotify(_previousRegName);
            return;
        }
        var clean = new string(Helper.RemoveEmojis(text).Where(c => !char.IsWhiteSpace(c)).ToArray());
        // "Al i" becomes "Ali" and is written back; text that was clean already is left alone.
        if (clean != text) r_field_email.SetTextWithoutNotify(clean);
        _previousRegName = clean;
    }
}
