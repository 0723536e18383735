/*
 * Takes the registration form from typed text to the request for a new account. Awake finds the
 * controls by path and wires them; RegisterUser reads the inputs, and ValidateInputs must pass
 * before pf_LoginCtrl.RegisterNewAccount is called. Consent lives in the static IsPrivacyAccepted,
 * which OnPrivacyChanged sets and ValidateInputs reads. Disabling the form clears inputs and
 * consent, so neither carries over to the next visit.
 */
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The registration form: nickname, e-mail, the password twice and the privacy-policy box. It
/// checks the input and hands it to the login controller's registration.
/// </summary>
public partial class pf_registerCtrl : Behaviour
{
    public const string BackName = "Back";
    /// <summary>
    /// Ends with the slash, so child names are appended directly; BackName lies outside this
    /// holder.
    /// </summary>
    private const string Holder = "FormHolder/";

    private static readonly AppLocal<bool> _isPrivacyAccepted = new();

    /// <summary>The privacy-policy box is ticked.</summary>
    public static bool IsPrivacyAccepted { get => _isPrivacyAccepted.Value; set => _isPrivacyAccepted.Value = value; }

    public InputField? username, email, pswrd1, pswrd2;
    public Button? register;
    private Toggle? _privacy;
    private GameObject? _checkmark;

    /// <summary>
    /// A control that is not found stays null. The other methods allow for that, and a missing
    /// input later reads as empty text.
    /// </summary>
    protected override void Awake()
    {
        username = gameObject.Find(Holder + "input_regUserName")?.GetComponent<InputField>();
        email = gameObject.Find(Holder + "input_regEmail")?.GetComponent<InputField>();
        pswrd1 = gameObject.Find(Holder + "input_regPassword")?.GetComponent<InputField>();
        pswrd2 = gameObject.Find(Holder + "input_regPassword2")?.GetComponent<InputField>();
        register = gameObject.Find(Holder + "RegisterBtn")?.GetComponent<Button>();
        _privacy = gameObject.Find(Holder + "Privacy/Toggle")?.GetComponent<Toggle>();
        _checkmark = gameObject.Find(Holder + "Privacy/Toggle/Checkmark");
        register?.onClick.AddListener(RegisterUser);
        _privacy?.onValueChanged.AddListener(OnPrivacyChanged);
        gameObject.Find(Holder + "Privacy/PrivacyBtn")?.GetComponent<Button>()?.onClick.AddListener(OnPrivacyButton);
        gameObject.Find(BackName)?.GetComponent<Button>()?.onClick.AddListener(BackToLogin);
    }

    private void OnPrivacyChanged(bool on)
    {
        // A change that arrives while the form is hidden leaves consent and checkmark as they
        // were.
        if (!gameObject.activeInHierarchy) return;
        if (pf_LoginCtrl.onlinePlayerIsLoggedIn) SoundManager.PlayClickSound();
        IsPrivacyAccepted = on;
        _checkmark?.SetActive(on);
    }

    private void OnPrivacyButton()
    {
        if (!gameObject.activeInHierarchy) return;
        if (pf_LoginCtrl.onlinePlayerIsLoggedIn) SoundManager.PlayClickSound();
        UIManager.instance?.ShowPrivacy(0);
    }

    protected override void OnDisable() => reg_ClearInputs();

    /// <summary>Empties the four inputs and unticks the privacy box.</summary>
    public void reg_ClearInputs()
    {
        foreach (var f in new[] { username, email, pswrd1, pswrd2 }) f?.SetTextWithoutNotify("");
        // The silent setter does not call OnPrivacyChanged, so the checkmark and the consent flag
        // have to be reset by hand below.
        _privacy?.SetIsOnWithoutNotify(false);
        _checkmark?.SetActive(false);
        IsPrivacyAccepted = false;
    }

    /// <summary>Back to the login form.</summary>
    public void BackToLogin()
    {
        // Hiding the form also runs OnDisable, which empties the inputs.
        gameObject.SetActive(false);
        NW_Menu.instance?.gameObject.Find(pf_loginActionCtrl.Paths.LoginForm)?.SetActive(true);
    }

    /// <summary>The OK of the registered message: the login form shows again, refilled with what was registered.</summary>
    public static void OnRegisteredOk()
    {
        var menu = NW_Menu.instance?.gameObject;
        menu?.Find(pf_loginActionCtrl.Paths.RegisterForm)?.SetActive(false);
        menu?.Find(pf_loginActionCtrl.Paths.LoginForm)?.SetActive(true);
        menu?.Find(pf_loginActionCtrl.Paths.LoginButtons)?.SetActive(true);
        pf_loginActionCtrl.instance?.Refill();
    }

    public void RegisterUser()
    {
        // Only the nickname is trimmed, so " Bob " counts as 3 characters and is refused; the
        // e-mail and passwords are passed on as typed.
        var nickname = (username?.text ?? "").Trim();
        var mail = email?.text ?? "";
        var p1 = pswrd1?.text ?? "";
        var p2 = pswrd2?.text ?? "";
        if (!CheckNetwork.IsConnected)
        {
            ErrorPopUp.ShowNoInternet();
            return;
        }
        if (!ValidateInputs(mail, p1, p2, nickname)) return;
        // Comes after validation, so a refused form never shows the spinner.
        LoadingSpinnerCall.Show();
        // All arguments are strings and the nickname comes first here but last in ValidateInputs,
        // so the compiler would not catch a swap.
        pf_LoginCtrl.RegisterNewAccount(nickname, mail, p1);
    }

    /// <summary>Equal texts, the first longer than 5 characters.</summary>
    public static bool ValidatePassword(string pswrd1, string pswrd2) => pswrd1 == pswrd2 && pswrd1.Length > 5;

    /// <summary>The first failing check shows its text and answers false.</summary>
    public static bool ValidateInputs(string email, string pass1, string pass2, string nickname)
    {
        string? key = null;
        // Only the first failure is reported, and the later checks can rely on non-empty text. The
        // nickname "Anna" passes the length check where "Bob" fails; "abcde" typed twice fails the
        // password check, since 5 is not more than 5.
        if (email.Length == 0 || pass1.Length == 0 || pass2.Length == 0 || nickname.Length == 0) key = "txtAllFieldsMustBeFilled";
        else if (!TestEmail.IsValidEmail(email)) key = "txtInvalidEmailFormat";
        else if (nickname.Length <= 3) key = "txtNicknameMustBeMinimumOf4Characters";
        else if (!Helper.IsValidNickname(nickname)) key = "txtInvalidNickname";
        else if (!ValidatePassword(pass1, pass2)) key = "txtPleaseCheckYourPasswords";
        else if (!IsPrivacyAccepted) key = "txtYouNeedToAcceptPrivacyPolicyToRegister";
        if (key is null) return true;
        ErrorPopUp.ShowError(LocalizationService.sGetTextByKey(key));
        return false;
    }
}
